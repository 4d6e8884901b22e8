namespace LittleDiner.App;

/// <summary>
/// Where Windows and macOS keep a program's files for the user: progress and the log in the roaming
/// application data (Windows) or Application Support (macOS), the art cache, which can be made again,
/// in the local application data or Caches. Linux follows XDG in the launcher.
/// </summary>
public static class SystemFolders
{
    /// <summary>The folder name on the systems that show it to people.</summary>
    public const string AppFolder = "Little Diner";

    public enum Kind { Data, Cache }

    /// <summary>The game's folder of this kind on this system, or null where XDG (or nothing) decides.</summary>
    public static string? For(Kind kind) =>
        For(kind, OperatingSystem.IsWindows(), OperatingSystem.IsMacOS(), Environment.GetFolderPath);

    /// <summary>The same choice with the system and its known folders given, so that each system's can be checked anywhere.</summary>
    public static string? For(Kind kind, bool windows, bool macOS, Func<Environment.SpecialFolder, string> knownFolder)
    {
        if (windows)
        {
            // Either is "" when the user's profile has no such folder; then the caller's fallback decides.
            var root = knownFolder(kind == Kind.Data ? Environment.SpecialFolder.ApplicationData : Environment.SpecialFolder.LocalApplicationData);
            return Rooted(root) ? Path.Join(root, AppFolder, kind == Kind.Cache ? "Cache" : null) : null;
        }
        if (macOS)
        {
            var home = knownFolder(Environment.SpecialFolder.UserProfile);
            if (!Rooted(home)) return null;
            return Path.Join(home, "Library", kind == Kind.Data ? "Application Support" : "Caches", AppFolder);
        }
        return null;
    }

    private static bool Rooted(string path) => path.Length > 0 && Path.IsPathRooted(path);
}
