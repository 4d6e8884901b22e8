namespace LittleDiner.Engine.Core;

/// <summary>
/// Finds the game's assets folder: beside the program (or, in a macOS app bundle, in the bundle's
/// Contents/Resources), or in a parent of the program's folder or of the working folder.
/// </summary>
public static class Assets
{
    public static string? FindRoot(string? start = null) => FindRoot(start, AppContext.BaseDirectory, Environment.CurrentDirectory);

    public static string? FindRoot(string? start, string programDir, string workingDir)
    {
        foreach (var dir in new[] { start, programDir, workingDir })
        {
            for (var d = dir == null ? null : new DirectoryInfo(dir); d != null; d = d.Parent)
            {
                foreach (var candidate in new[] { Path.Combine(d.FullName, "assets"), Path.Combine(d.FullName, "Resources", "assets") })
                    if (Directory.Exists(Path.Combine(candidate, "scenes"))) return candidate;
            }
        }
        return null;
    }

    public static string Root => FindRoot() ?? throw new DirectoryNotFoundException("the game's assets folder (assets/scenes) was not found");
}
