namespace LittleDiner.Engine.Core;

/// <summary>Finds the game's assets folder: beside the program, or in a parent of it or of the working folder.</summary>
public static class Assets
{
    public static string? FindRoot(string? start = null)
    {
        foreach (var dir in new[] { start, AppContext.BaseDirectory, Environment.CurrentDirectory })
        {
            for (var d = dir == null ? null : new DirectoryInfo(dir); d != null; d = d.Parent)
            {
                var candidate = Path.Combine(d.FullName, "assets");
                if (Directory.Exists(Path.Combine(candidate, "scenes"))) return candidate;
            }
        }
        return null;
    }

    public static string Root => FindRoot() ?? throw new DirectoryNotFoundException("the game's assets folder (assets/scenes) was not found");
}
