using System.Diagnostics;

namespace LittleDiner.Desktop.Tests;

/// <summary>
/// A test of the Windows build, run under Wine in a virtual screen. Skipped, with the reason, only
/// on a developer's machine without Wine; under CI (CI=true) Wine is required.
/// </summary>
public sealed class WineFactAttribute : FactAttribute
{
    public WineFactAttribute()
    {
        var missing = new[] { "Xvfb", "xdotool" }.Where(t => WindowRun.FindTool(t) == null).ToList();
        if (WineBuild.Loader == null) missing.Add("wine64");
        if (missing.Count > 0 && Environment.GetEnvironmentVariable("CI") != "true")
            Skip = $"{string.Join(" and ", missing)} not installed (apt-get install wine64 xvfb xauth xdotool); the Windows build is tried under Wine";
    }
}

/// <summary>
/// The Windows build of the game (LITTLE_DINER_WINDOWS_BUILD when set, as CI sets it to the
/// release's build; else published here once) and a Wine folder of its own.
/// </summary>
public sealed class WineBuild : IDisposable
{
    /// <summary>Debian's wine64 keeps its loader off the PATH.</summary>
    public static string? Loader =>
        new[] { "/usr/lib/wine/wine64" }.FirstOrDefault(File.Exists) ?? WindowRun.FindTool("wine64") ?? WindowRun.FindTool("wine");

    public static string Server => Path.Combine(Path.GetDirectoryName(Loader!)!, "wineserver");

    public string Dir { get; }
    public string Prefix { get; } = Directory.CreateTempSubdirectory("ld-wine-").FullName;

    public WineBuild()
    {
        var given = Environment.GetEnvironmentVariable("LITTLE_DINER_WINDOWS_BUILD");
        Dir = !string.IsNullOrEmpty(given) ? given : Publish();
        Assert.True(File.Exists(Path.Combine(Dir, "LittleDiner.exe")), $"no LittleDiner.exe in {Dir}");
    }

    public IReadOnlyDictionary<string, string> WineEnvironment => new Dictionary<string, string>
    {
        ["WINEPREFIX"] = Prefix,
        ["WINEDEBUG"] = "-all",
        ["WINEDLLOVERRIDES"] = "mscoree,mshtml=", // no prompts to fetch Wine's .NET or browser
    };

    public string Game => $"{Loader} {Path.Combine(Dir, "LittleDiner.exe")}";

    private static string Publish()
    {
        var dir = Path.Combine(Paths.RepoRoot, "out", "build", "test-win-x64");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Paths.RepoRoot };
        // Built as the release builds it (tools/Release): trimmed, with ReadyToRun code.
        foreach (var a in new[] { "publish", "src/App/App.csproj", "-c", "Release", "-r", "win-x64", "--self-contained", "-o", dir, "-nologo",
                     "-p:PublishTrimmed=true", "-p:PublishReadyToRun=true", "-p:InvariantGlobalization=true", "-p:DebugType=none" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"the Windows build failed:\n{output.Result}{errors.Result}");
        CopyAssets(Path.Combine(Paths.RepoRoot, "assets"), Path.Combine(dir, "assets"));
        return dir;
    }

    private static void CopyAssets(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    public void Dispose()
    {
        // The Wine server of this folder goes with it.
        try
        {
            using var p = Process.Start(new ProcessStartInfo(Server, "-k") { Environment = { ["WINEPREFIX"] = Prefix } });
            p?.WaitForExit(10_000);
        }
        catch (System.ComponentModel.Win32Exception) { }
        Directory.Delete(Prefix, recursive: true);
    }
}

/// <summary>
/// The Windows build in a real window under Wine: quick clicks (down and up with no pause, inside
/// one frame) reach the game's buttons there as on Linux. The music's minus button of the
/// grown-ups' corner is at (510, 275) of the 1280 x 720 window; each click takes 20 % off.
/// </summary>
// Slow: a real window in a virtual screen (the quick loop leaves it out; CI runs it).
[Trait("Category", "Slow")]
public sealed class WineWindowTests(WineBuild wine) : IClassFixture<WineBuild>
{
    [WineFact]
    public void Every_quick_click_reaches_a_button_under_wine()
    {
        var data = Path.Combine(wine.Prefix, "drive_c", "ldtest");
        // A screen taller than the window, so that Wine keeps the window's full 720 pixels.
        var script = """
            source tools/game-window.sh
            log=$DATA/little-diner.log
            $GAME --scene GrownUps --seconds 25 --mute --data-dir 'C:\ldtest' &
            game=$!
            first_frame
            # Each click once the one before it is stored: a lost one leaves the volume as it was.
            for volume in 80 60 40; do
              xdotool mousemove --window "$wid" 510 275 click 1
              wait_until "the music at $volume %" grep -q "\"music_volume\": $volume" "$DATA/settings.json"
            done
            cp "$DATA/settings.json" "$DATA/after-clicks.json"
            wait $game
            # Wine's own processes keep the output open until its server stops.
            "$WINESERVER" -k || true
            """;
        var env = new Dictionary<string, string>(wine.WineEnvironment) { ["DATA"] = data, ["WINESERVER"] = WineBuild.Server };
        var (code, output) = WindowRun.Run(script, TimeSpan.FromSeconds(150), wine.Game, "1280x800", env);
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        var log = File.ReadAllText(Path.Combine(data, "little-diner.log"));
        Assert.DoesNotContain("clicks shorter than a frame may be missed", log);
        // Three clicks, three steps down from full: none lost between two frames.
        Assert.Contains("\"music_volume\": 40", File.ReadAllText(Path.Combine(data, "after-clicks.json")));
    }
}
