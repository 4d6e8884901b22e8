using System.Collections.Concurrent;
using System.Diagnostics;
using LittleDiner.Engine.Storage;

namespace LittleDiner.Engine.Tests;

/// <summary>
/// Kills a real process that writes the settings store as fast as it can, at random moments, and
/// checks after every kill that the folder holds one whole batch of its writes, never a damaged file.
/// </summary>
public sealed class StoreKillTests
{
    private const int Runs = 30;

    [Fact]
    public void KilledAtAnyMomentTheStoreHoldsAWholeBatchAndNeverGoesBack()
    {
        var program = StressProgram();
        using var dir = new TempDir();
        var seed = Environment.TickCount;
        var random = new Random(seed);
        var last = 0;
        var advanced = 0;

        for (var run = 0; run < Runs; run++)
        {
            var output = new ConcurrentQueue<string>();
            using var process = Start(program, dir.Path, output);
            // Every other run is killed counted from its launch (perhaps while it opens the store),
            // the others counted from when it has opened the store and begun writing.
            if (run % 2 == 1 && !WaitForLine(output, process, "start", TimeSpan.FromSeconds(20)))
                Assert.Fail($"the stress program did not start: {string.Join(" | ", output)}");
            Thread.Sleep(random.Next(50, 401));
            process.Kill();
            process.WaitForExit();

            var log = TestWorld.QuietLog();
            var store = new SettingsStore(dir.Path, log);
            var context = $"run {run}, seed {seed}";
            Assert.True(log.Lines.Count == 0, $"{context}: {string.Join(" | ", log.Lines)}");
            Assert.Empty(Directory.GetFiles(dir.Path, "*.damaged"));
            Assert.DoesNotContain(output, l => l.Contains("cannot", StringComparison.Ordinal));

            var a = store.GetInt("a");
            Assert.True(a == store.GetInt("b"), $"{context}: a {a} but b {store.GetInt("b")}");
            Assert.Equal(a * 2, store.GetInt("coin"));
            Assert.Equal(-a, store.GetInt("z"));
            Assert.True(a >= last, $"{context}: went back from {last} to {a}");
            if (a > last) advanced++;
            last = a;
        }

        Assert.True(advanced >= Runs / 3, $"only {advanced} of {Runs} runs wrote anything (last value {last})");
    }

    private static Process Start(string program, string dataDir, ConcurrentQueue<string> output)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(program);
        info.ArgumentList.Add(dataDir);
        var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) => { if (e.Data != null) output.Enqueue(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) output.Enqueue(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static bool WaitForLine(ConcurrentQueue<string> output, Process process, string prefix, TimeSpan limit)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < limit)
        {
            if (output.Any(l => l.StartsWith(prefix, StringComparison.Ordinal))) return true;
            if (process.HasExited) return false;
            Thread.Sleep(5);
        }
        return false;
    }

    /// <summary>The stress program built beside this test project, in the same configuration.</summary>
    private static string StressProgram()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        var framework = here.Name;
        var configuration = here.Parent?.Name ?? "Debug";
        for (var d = here; d != null; d = d.Parent)
        {
            var project = Path.Combine(d.FullName, "tests", "StoreStress");
            if (!Directory.Exists(project)) continue;
            var expected = Path.Combine(project, "bin", configuration, framework, "StoreStress.dll");
            if (File.Exists(expected)) return expected;
            var bin = Path.Combine(project, "bin");
            var any = Directory.Exists(bin)
                ? Directory.GetFiles(bin, "StoreStress.dll", SearchOption.AllDirectories).OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault()
                : null;
            if (any != null) return any;
            Assert.Fail($"StoreStress.dll is not built under {bin}; build tests/StoreStress first");
        }
        var beside = Path.Combine(here.FullName, "StoreStress.dll");
        if (File.Exists(beside)) return beside;
        Assert.Fail($"tests/StoreStress was not found above {here.FullName}");
        return "";
    }
}
