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
    public void OptionsAreCheckedWithAClearMessage(string[] args, string? error)
    {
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
    }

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
        var help = Launch("--help");
        Assert.Equal(Launcher.Ok, help.Code);
        Assert.Contains("--screenshot FILE", help.Out);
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
        Assert.Contains("\"Demo\" stopped after 60 frames", File.ReadAllText(Path.Combine(_data, "little-diner.log")));
    }
}
