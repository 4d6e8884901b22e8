using System.Diagnostics;
using SkiaSharp;

namespace LittleDiner.Desktop.Tests;

/// <summary>Runs the built game in a virtual screen of its own with a bash script around it, and reads back its screenshot.</summary>
internal static class WindowRun
{
    public static string? FindTool(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    public static void RequireTools(params string[] tools)
    {
        foreach (var t in new[] { "Xvfb" }.Concat(tools))
            Assert.True(FindTool(t) != null, $"{t} is not installed; .ci/run installs it (apt-get install xvfb xauth xdotool)");
    }

    /// <summary>
    /// Runs <paramref name="script"/> in bash inside a fresh virtual screen of 1280 x 720. The script
    /// finds the game command in $GAME. Returns the exit code and everything printed.
    /// </summary>
    public static (int Code, string Output) Run(string script, TimeSpan limit) => Run(script, limit, null, "1280x720", null);

    /// <summary>
    /// The same with another game command in $GAME (null: the test run's build), screen size and
    /// further environment variables.
    /// </summary>
    public static (int Code, string Output) Run(string script, TimeSpan limit, string? game, string screen, IReadOnlyDictionary<string, string>? environment)
    {
        if (game == null) Assert.True(File.Exists(Paths.GameDll), $"the game is not built at {Paths.GameDll}");
        using var display = new VirtualScreen(screen);
        var psi = new ProcessStartInfo("bash")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Paths.RepoRoot,
        };
        foreach (var a in new[] { "-c", "set -e\n" + script }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Display;
        psi.Environment["XAUTHORITY"] = display.Authority;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["GAME"] = game ?? $"dotnet {Paths.GameDll}";
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) psi.Environment[key] = value;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        var finished = p.WaitForExit(limit);
        if (!finished) p.Kill(entireProcessTree: true);
        // The screen goes first: anything the script left running in it (a game sent to the
        // background) then loses its display and lets go of the output.
        display.Dispose();
        p.WaitForExit();
        var output = stdout.Result + stderr.Result;
        Assert.True(finished, $"the window run did not finish within {limit.TotalSeconds} s:\n{output}");
        return (p.ExitCode, output);
    }

    public static SKBitmap LoadPng(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        return SKBitmap.Decode(path) ?? throw new InvalidOperationException($"{path} is not a PNG");
    }

    public static void AssertColor(SKBitmap shot, int x, int y, (byte R, byte G, byte B) expected, string what, int tolerance = 24)
    {
        var c = shot.GetPixel(x, y);
        var ok = Math.Abs(c.Red - expected.R) <= tolerance && Math.Abs(c.Green - expected.G) <= tolerance && Math.Abs(c.Blue - expected.B) <= tolerance;
        Assert.True(ok, $"{what}: pixel ({x}, {y}) is #{c.Red:x2}{c.Green:x2}{c.Blue:x2}, expected #{expected.R:x2}{expected.G:x2}{expected.B:x2}");
    }

    public static bool IsMagenta(SKColor c) => c.Red > 200 && c.Green < 80 && c.Blue > 200;
}
