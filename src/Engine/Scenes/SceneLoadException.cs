namespace LittleDiner.Engine.Scenes;

/// <summary>A scene file that cannot be built; the message names the file, the object path and the field.</summary>
public sealed class SceneLoadException(string message) : Exception(message)
{
    public static SceneLoadException At(string file, string? objectPath, string? field, string problem)
    {
        var where = file;
        if (!string.IsNullOrEmpty(objectPath)) where += $": object \"{objectPath}\"";
        if (!string.IsNullOrEmpty(field)) where += $": field \"{field}\"";
        return new SceneLoadException($"{where}: {problem}");
    }
}
