/*
 * Checks which folders SystemFolders.For gives for progress and for the cache. The system flags
 * and the lookup of known folders are passed in, so the Windows and macOS rules can be tested on
 * any machine; the last test uses the real system instead. A null result means that the caller has
 * to use its own fallback.
 */
using LittleDiner.App;
using static System.Environment;

namespace LittleDiner.Desktop.Tests;

public sealed class SystemFoldersTests
{
    private static readonly Dictionary<SpecialFolder, string> Profile = new()
    {
        [SpecialFolder.ApplicationData] = "/profile/AppData/Roaming",
        [SpecialFolder.LocalApplicationData] = "/profile/AppData/Local",
        [SpecialFolder.UserProfile] = "/Users/sam",
    };

    [Theory]
    [InlineData("windows", SystemFolders.Kind.Data, "/profile/AppData/Roaming/Little Diner")]
    [InlineData("windows", SystemFolders.Kind.Cache, "/profile/AppData/Local/Little Diner/Cache")]
    [InlineData("macos", SystemFolders.Kind.Data, "/Users/sam/Library/Application Support/Little Diner")]
    [InlineData("macos", SystemFolders.Kind.Cache, "/Users/sam/Library/Caches/Little Diner")]
    [InlineData("linux", SystemFolders.Kind.Data, null)]
    [InlineData("linux", SystemFolders.Kind.Cache, null)]
    public void Each_system_keeps_progress_and_the_cache_in_its_own_places(string system, SystemFolders.Kind kind, string? expected)
    {
        // A folder missing from Profile comes back as an empty string, as
        // Environment.GetFolderPath does for one it cannot find.
        var folder = SystemFolders.For(kind, system == "windows", system == "macos", f => Profile.GetValueOrDefault(f, ""));
        Assert.Equal(expected, folder);
    }

    [Theory]
    [InlineData("")]
    [InlineData("relative/AppData")]
    public void A_missing_or_relative_system_folder_leaves_the_choice_to_the_fallback(string known)
    {
        foreach (var kind in new[] { SystemFolders.Kind.Data, SystemFolders.Kind.Cache })
        {
            // A relative path would depend on the current directory, so it is turned down just
            // like an empty one.
            Assert.Null(SystemFolders.For(kind, windows: true, macOS: false, _ => known));
            Assert.Null(SystemFolders.For(kind, windows: false, macOS: true, _ => known));
        }
    }

    [Fact]
    public void On_this_system_the_launcher_uses_them()
    {
        var data = SystemFolders.For(SystemFolders.Kind.Data);
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            Assert.Equal(data, Launcher.DefaultDataDir());
        else
            Assert.Null(data);
    }
}
