/*
 * Checks how command-line options are parsed and what a launch does with them, judging a run by
 * its exit code, the text it wrote to the two writers, or little-diner.log in the data folder.
 * xUnit builds a new instance for each case, so each works in its own temporary folder, which
 * Dispose deletes with all it holds. Tests that need a broken scene or picture spoil a copy of the
 * assets inside that folder and hand its path to Launcher.Run. The missing home folder is tested
 * on the built game, started as a separate process.
 */
using LittleDiner.App;

namespace LittleDiner.Desktop.Tests;

public sealed class LauncherTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("ld-app-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--data-dir", "/tmp/x", "--scene", "Burger", "--seed", "-7", "--headless", "--seconds", "2.5", "--mute", "--fullscreen" }, null)]
    [InlineData(new[] { "--seconds", "0" }, null)]
    [InlineData(new[] { "--frobnicate" }, "unknown option \"--frobnicate\"")]
    [InlineData(new[] { "--scene" }, "--scene needs a value")]
    [InlineData(new[] { "--scene", "--headless" }, "--scene needs a value")]
    [InlineData(new[] { "--seed", "lots" }, "--seed needs a whole number")]
    [InlineData(new[] { "--seconds", "-1" }, "--seconds needs a number")]
    [InlineData(new[] { "--seconds", "NaN" }, "--seconds needs a number")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--screenshot needs the window")]
    [InlineData(new[] { "--pace", "Classic" }, null)]
    [InlineData(new[] { "--pace", "fast" }, "--pace needs relaxed or classic, not \"fast\"")]
    [InlineData(new[] { "--pace" }, "--pace needs a value")]
    [InlineData(new[] { "--soak", "0" }, "--soak needs a number of seconds above 0")]
    [InlineData(new[] { "--soak", "lots" }, "--soak needs a number of seconds above 0")]
    [InlineData(new[] { "--soak", "60", "--screenshot", "a.png" }, "--screenshot needs the window")]
    public void OptionsAreCheckedWithAClearMessage(string[] args, string? error)
    {
        // Parse gives either options or a message, and the other one is null. The expected error
        // is matched as a part of the message, so the wording around it may change freely.
        var options = AppOptions.Parse(args, out var message);
        if (error == null)
        {
            Assert.NotNull(options);
            Assert.Null(message);
        }
        else
        {
            Assert.Null(options);
            Assert.Contains(error, message);
        }
    }

    [Fact]
    public void ParsedValuesArriveWhereTheyBelong()
    {
        var o = AppOptions.Parse(new[] { "--data-dir", "d", "--scene", "Burger", "--seed", "42", "--seconds", "1.5", "--screenshot", "s.png", "--mute" }, out _)!;
        Assert.Equal(("d", "Burger", 42, 1.5f, "s.png", true, false), (o.DataDir, o.Scene, o.Seed, o.Seconds, o.Screenshot, o.Mute, o.Headless));
        // Pace stays null when the option is absent, so "not asked for" can be told from an
        // explicit relaxed.
        Assert.Null(o.Pace);
        Assert.Equal(Game.Core.Pace.Relaxed, AppOptions.Parse(new[] { "--pace", "relaxed" }, out _)!.Pace);
    }

    [Fact]
    public void A_pace_for_one_run_leaves_the_remembered_pace_alone()
    {
        // The check further down looks for this exact text, spacing included, so it also fails if
        // the run rewrites the file in another layout.
        File.WriteAllText(Path.Combine(_data, "settings.json"), "{ \"pace\": 1 }");
        var (code, _, _) = Launch("--data-dir", _data, "--headless", "--seconds", "0", "--pace", "relaxed");
        Assert.Equal(Launcher.Ok, code);
        Assert.Equal(Game.Core.Pace.Relaxed, Game.Core.LevelPace.ThisRun);
        Assert.Contains("\"pace\": 1", File.ReadAllText(Path.Combine(_data, "settings.json")));
        // ThisRun is static and outlives a launch within the test process. A second launch without
        // --pace must therefore set it back to null, or the first run's pace would leak into this
        // one.
        Launch("--data-dir", _data, "--headless", "--seconds", "0");
        Assert.Null(Game.Core.LevelPace.ThisRun);
    }

    /// <summary>
    /// Passes no assets folder, so these launches use the launcher's default one; tests with
    /// spoiled assets call Launcher.Run themselves.
    /// </summary>
    private (int Code, string Out, string Err) Launch(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Launcher.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void BadOptionPrintsTheProblemAndTheUsage()
    {
        var (code, _, err) = Launch("--sceen", "Demo");
        Assert.Equal(Launcher.BadOption, code);
        Assert.Contains("unknown option \"--sceen\"", err);
        Assert.Contains("Usage:", err);
        // Help that was asked for is a success and goes to standard output, while the usage after
        // a bad option goes to standard error.
        var help = Launch("--help");
        Assert.Equal(Launcher.Ok, help.Code);
        Assert.Contains("--screenshot FILE", help.Out);
    }

    [Fact]
    public void Version_prints_the_version_the_build_stamped_and_touches_no_data()
    {
        // When the pattern finds nothing, the group's value is an empty string, which the next
        // line catches before it could be compared with the output.
        var stamped = System.Text.RegularExpressions.Regex.Match(File.ReadAllText(Path.Combine(Paths.RepoRoot, "Directory.Build.props")), "<Version>([^<]+)</Version>").Groups[1].Value;
        Assert.NotEmpty(stamped);
        var (code, output, _) = Launch("--version", "--data-dir", Path.Combine(_data, "unmade"));
        Assert.Equal((Launcher.Ok, $"Little Diner {stamped}"), (code, output.Trim()));
        // The folder named on the command line was never created beforehand, so finding it here
        // would mean that --version had set up a data folder.
        Assert.False(Directory.Exists(Path.Combine(_data, "unmade")));
    }

    [Fact]
    public void MissingSceneFailsWithTheLoadersMessage()
    {
        var code = Launcher.Run(new[] { "--headless", "--data-dir", _data, "--scene", "NoSuchScene" }, TextWriter.Null, TextWriter.Null);
        Assert.Equal(Launcher.BadScene, code);
        var log = File.ReadAllText(Path.Combine(_data, "little-diner.log"));
        Assert.Contains("scene \"NoSuchScene\" not found", log);
    }

    [Fact]
    public void HeadlessRunStepsTheSceneForItsGameTimeAndStopsCleanly()
    {
        var code = Launcher.Run(new[] { "--headless", "--data-dir", _data, "--scene", "Demo", "--seconds", "1", "--seed", "3" }, TextWriter.Null, TextWriter.Null);
        Assert.Equal(Launcher.Ok, code);
        // One second of game time is 60 steps, so the frame count in the log shows that the run
        // was measured in game time and not by the clock.
        Assert.Contains("\"Demo\" stopped after 60 frames", File.ReadAllText(Path.Combine(_data, "little-diner.log")));
    }

    /// <summary>A private copy of the game's assets in which a test may break a scene or a picture.</summary>
    private string CopyOfAssets()
    {
        // The copy lies under the test's own folder, so Dispose removes it too. File.Copy refuses
        // to overwrite, so this can be called only once in a test.
        var root = Path.Combine(_data, "assets");
        foreach (var file in Directory.GetFiles(Paths.Assets, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(root, Path.GetRelativePath(Paths.Assets, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return root;
    }

    /// <summary>
    /// Stores the answer in the settings of the data folder before the launch. Without it the
    /// splash would hold on the consent panel and never reach the menu.
    /// </summary>
    private void GiveConsent()
    {
        var store = new LittleDiner.Engine.Storage.SettingsStore(_data, new LittleDiner.Engine.Core.Log { EchoToStdErr = false });
        store.SetInt("consent", 1);
        store.Flush();
    }

    [Fact]
    public void HeadlessRunFailsWithExit3WhenASceneLaterOnTheRoadIsBroken()
    {
        var assets = CopyOfAssets();
        var menu = Path.Combine(assets, "scenes", "MainMenu.json");
        // Adds a field that the MainMenu component does not have. If the scene's text no longer
        // held this exact pattern, Replace would change nothing and the exit code check below
        // would fail.
        File.WriteAllText(menu, File.ReadAllText(menu).Replace("\"type\": \"MainMenu\"", "\"type\": \"MainMenu\", \"Speed\": 3"));
        GiveConsent();
        // The splash itself is sound; the menu it opens after 4 s is not.
        var code = Launcher.Run(new[] { "--headless", "--data-dir", _data, "--seconds", "6" }, TextWriter.Null, TextWriter.Null, assets);
        Assert.Equal(Launcher.BadScene, code);
        var log = File.ReadAllText(Path.Combine(_data, "little-diner.log"));
        // The log must tell the whole chain: the loader's reason with file, object and field, then
        // the switch to the Trouble scene, then the end of the run. Showing the substitute scene
        // does not make a headless run succeed.
        Assert.Contains("MainMenu.json: object \"MainMenu\": field \"MainMenu.Speed\": MainMenu has no field \"Speed\"", log);
        Assert.Contains("scene \"MainMenu\" could not be loaded; showing \"Trouble\" instead", log);
        Assert.Contains("headless run stopped: scene \"MainMenu\" could not be loaded", log);
    }

    [Theory]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\"><path d=", "logo", "logo_title.svg is not a readable SVG")]
    [InlineData(null, "logo", "logo_title.svg cannot be read")]
    // An embedded picture that fetches an address.
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"9\" height=\"9\"><image width=\"9\" height=\"9\" href=\"data:image/svg+xml;base64,"
        + "PHN2ZyB4bWxucz0iaHR0cDovL3d3dy53My5vcmcvMjAwMC9zdmciPjxpbWFnZSBocmVmPSJodHRwOi8vMTI3LjAuMC4xOjkveC5wbmciLz48L3N2Zz4=\"/></svg>",
        "logo", "logo_title.svg refers to something outside itself (in an embedded picture: href=\"http://127.0.0.1:9/x.png\")")]
    public void HeadlessRunChecksTheArtAsTheWindowDoes(string? brokenText, string sprite, string problem)
    {
        var assets = CopyOfAssets();
        var svg = Path.Combine(assets, "art", "ui", "logo_title.svg");
        // File.Delete is silent about a missing file and WriteAllText would create one, so without
        // this check a moved picture would leave the real logo unspoiled.
        Assert.True(File.Exists(svg), "the logo's picture moved; pick another");
        if (brokenText == null) File.Delete(svg);
        else File.WriteAllText(svg, brokenText);
        // Zero seconds is a valid length, so the art has to be checked at the start and not when a
        // picture is first drawn.
        var code = Launcher.Run(new[] { "--headless", "--data-dir", _data, "--scene", "Demo", "--seconds", "0" }, TextWriter.Null, TextWriter.Null, assets);
        Assert.Equal(Launcher.BadAssets, code);
        var log = File.ReadAllText(Path.Combine(_data, "little-diner.log"));
        Assert.Contains($"sprite \"{sprite}\"", log);
        Assert.Contains(problem, log);
    }

    [Fact]
    public void WithoutAHomeFolderTheDataGoesToTheTemporaryFolderNotBesideTheWorkingFolder()
    {
        var work = Directory.CreateDirectory(Path.Combine(_data, "work")).FullName;
        var temp = Directory.CreateDirectory(Path.Combine(_data, "temp")).FullName;
        // HOME, TMPDIR and the working folder belong to a whole process, so they are changed for a
        // child and not for the test run itself.
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { WorkingDirectory = work, RedirectStandardError = true };
        foreach (var a in new[] { Paths.GameDll, "--headless", "--scene", "Demo", "--seconds", "0" }) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = Path.Combine(_data, "no-such-home");
        psi.Environment["TMPDIR"] = temp;
        // The child inherits the environment of the test run, where these could name a usable
        // folder and hide the missing home.
        psi.Environment.Remove("XDG_DATA_HOME");
        psi.Environment.Remove("XDG_CACHE_HOME");
        using var game = System.Diagnostics.Process.Start(psi)!;
        // Reading to the end before waiting keeps the child from blocking on a full pipe. The text
        // also serves as the failure message if no log is found.
        var err = game.StandardError.ReadToEnd();
        Assert.True(game.WaitForExit(60_000), "the headless run did not end");
        Assert.Equal(Launcher.Ok, game.ExitCode);
        // The working folder started empty, so any entry in it was put there by the game.
        Assert.Empty(Directory.GetFileSystemEntries(work));
        var log = Path.Combine(temp, "little-diner-" + Environment.UserName, "data", "little-diner.log");
        Assert.True(File.Exists(log), err);
        Assert.Contains("the home folder " + Path.Combine(_data, "no-such-home") + " does not exist", File.ReadAllText(log));
        // The temporary folder is everyone's: the game's folder in it is this user's alone.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.Combine(temp, "little-diner-" + Environment.UserName)));
    }
}
