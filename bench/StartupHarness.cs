using System.Diagnostics;
using System.Text.RegularExpressions;
using LittleDiner.Engine.Core;

namespace LittleDiner.Bench;

/// <summary>
/// Start-up to the first drawn frame of the real game, with a cold art cache (a new data folder)
/// and then warm (the same folder again), as the game itself reports it. Needs a display:
/// tools/xvfb.sh dotnet run -c Release --project bench -- startup [scene]
/// </summary>
public static partial class StartupHarness
{
    public static void Run(string scene, int warmRuns)
    {
        var root = Path.GetDirectoryName(Assets.Root)!;
        var dll = Directory.GetFiles(Path.Combine(root, "src", "App", "bin"), "LittleDiner.dll", SearchOption.AllDirectories)
            .OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault()
            ?? throw new InvalidOperationException("build the game first: dotnet build -c Release src/App");
        var data = Directory.CreateTempSubdirectory("ld-start-").FullName;
        Console.WriteLine($"game: {dll}");
        Console.WriteLine($"cold: {Once(dll, scene, data)}");
        var warm = Enumerable.Range(0, warmRuns).Select(_ => Once(dll, scene, data)).ToArray();
        foreach (var w in warm) Console.WriteLine($"warm: {w}");
        Directory.Delete(data, true);
    }

    private static string Once(string dll, string scene, string data)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { dll, "--scene", scene, "--seconds", "0", "--data-dir", data, "--mute" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        var m = FirstFrame().Match(err);
        return m.Success ? m.Value : $"no first frame (exit {p.ExitCode}): {err}";
    }

    [GeneratedRegex(@"first frame drawn .*")]
    private static partial Regex FirstFrame();
}
