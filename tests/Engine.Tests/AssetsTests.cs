/*
 * Checks which assets folder Assets.FindRoot picks, using empty directory trees built under a temp
 * folder. Make creates a folder and returns its full path, so it both lays out a case and supplies
 * the paths to search from. xUnit builds a new instance per test case, so no case sees another's
 * folders, and Dispose removes them.
 */
using LittleDiner.Engine.Core;

namespace LittleDiner.Engine.Tests;

public sealed class AssetsTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("ld-assets-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string Make(string relative)
    {
        var dir = Path.Combine(_root, relative);
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Theory]
    // An installed game: the assets beside the program.
    [InlineData("opt/game/assets/scenes", "opt/game", "opt/game/assets")]
    // A macOS app bundle: the program in Contents/MacOS, the assets in Contents/Resources.
    [InlineData("Little Diner.app/Contents/Resources/assets/scenes", "Little Diner.app/Contents/MacOS", "Little Diner.app/Contents/Resources/assets")]
    // The repository: a build folder below the assets' parent.
    [InlineData("repo/assets/scenes", "repo/src/App/bin/Debug/net10.0", "repo/assets")]
    public void The_assets_are_found_where_each_layout_keeps_them(string scenes, string program, string expected)
    {
        Make(scenes);
        var elsewhere = Make("elsewhere");
        Assert.Equal(Path.Combine(_root, expected), Assets.FindRoot(null, Make(program), elsewhere));
    }

    [Fact]
    public void The_programs_own_assets_win_over_a_folder_of_that_name_where_it_was_started()
    {
        Make("game/assets/scenes");
        Make("downloads/assets/scenes");
        Assert.Equal(Path.Combine(_root, "game", "assets"), Assets.FindRoot(null, Path.Combine(_root, "game"), Path.Combine(_root, "downloads")));
        // Neither start folder has assets/scenes beside or above it within the temp folder: the
        // two made earlier sit under the siblings game and downloads.
        Assert.Null(Assets.FindRoot(null, Make("empty/bin"), Make("empty/work")));
    }
}
