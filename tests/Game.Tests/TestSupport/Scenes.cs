namespace LittleDiner.Game.Tests.TestSupport;

/// <summary>Pieces of scene files that most test scenes need.</summary>
public static class Scenes
{
    /// <summary>The main camera at (0, 0, -10): 10 world units high, one unit is 72 pixels.</summary>
    public const string Camera = """{ "name": "Main Camera", "pos": [0, 0, -10], "components": [ { "type": "Camera" } ] }""";

    /// <summary>A scene file of the given objects (JSON object texts) after the main camera.</summary>
    public static string With(params string[] objects) =>
        "{ \"objects\": [ " + string.Join(", ", new[] { Camera }.Concat(objects)) + " ] }";
}
