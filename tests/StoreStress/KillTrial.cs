using System.Collections.Concurrent;
using System.Diagnostics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Storage;

namespace LittleDiner.StoreStress;

/// <summary>
/// Kills a real process that writes the settings store as fast as it can, at random moments, and
/// checks after every kill that the folder holds the last write the store acknowledged (or the one
/// after it, which may have reached the disk before its acknowledgement was printed), whole: never
/// an older one, never a mix of two, never a damaged file or a word in the log.
/// </summary>
public static class KillTrial
{
    public sealed record Report(int Kills, int Advanced, int Writes, TimeSpan Elapsed, int Seed, IReadOnlyList<string> Failures)
    {
        public override string ToString() =>
            $"{Kills} kills in {Elapsed.TotalSeconds:0} s (seed {Seed}): {Failures.Count} failed, {Advanced} found new writes, {Writes} acknowledged writes checked"
            + string.Concat(Failures.Take(5).Select(f => "\n  " + f));
    }

    /// <summary>
    /// Runs <paramref name="kills"/> kills over <paramref name="parallel"/> folders at once, and
    /// stops early when <paramref name="limit"/> has passed. Each worker draws its waits from the seed
    /// plus its number, and a failure names the seed and the kill.
    /// </summary>
    public static Report Run(int kills, int seed, int parallel, TimeSpan limit, Action<string>? progress = null, int throttle = 1)
    {
        var watch = Stopwatch.StartNew();
        var failures = new ConcurrentQueue<string>();
        var done = 0;
        var advanced = 0;
        var writes = 0L;
        var workers = Enumerable.Range(0, Math.Max(1, parallel)).Select(w => Task.Run(() =>
        {
            var random = new Random(seed + w);
            var dir = Directory.CreateTempSubdirectory("diner-kill-").FullName;
            try
            {
                var last = 0;
                for (var run = 0; watch.Elapsed < limit && failures.IsEmpty; run++)
                {
                    var n = Interlocked.Increment(ref done);
                    if (n > kills) { Interlocked.Decrement(ref done); break; }
                    var context = $"worker {w}, kill {run}, seed {seed}";
                    var result = KillOnce(dir, random, run, throttle);
                    var problem = Check(dir, result, last);
                    if (problem != null)
                    {
                        failures.Enqueue($"{context}: {problem}");
                        break;
                    }
                    var now = Read(dir).GetInt("a");
                    if (now > last) Interlocked.Increment(ref advanced);
                    Interlocked.Add(ref writes, now - last);
                    last = now;
                    if (n % 500 == 0) progress?.Invoke($"{n} kills, {watch.Elapsed.TotalSeconds:0} s");
                }
            }
            finally
            {
                try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
            }
        })).ToArray();
        Task.WaitAll(workers);
        return new Report(Math.Min(done, kills), advanced, (int)Math.Min(writes, int.MaxValue), watch.Elapsed, seed, failures.ToArray());
    }

    private sealed record Killed(int? Start, int? LastAck, string Output);

    // Every other run is killed counted from its launch (perhaps while it opens the store), the
    // others counted from when it has opened the store and begun writing.
    private static Killed KillOnce(string dir, Random random, int run, int throttle)
    {
        var lines = new ConcurrentQueue<string>();
        int? start = null, lastAck = null;
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(typeof(KillTrial).Assembly.Location);
        info.ArgumentList.Add("write");
        info.ArgumentList.Add(dir);
        if (throttle > 1)
        {
            info.ArgumentList.Add("--throttle");
            info.ArgumentList.Add(throttle.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        using var process = new Process { StartInfo = info };
        var started = new ManualResetEventSlim();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            if (e.Data.StartsWith("ack ", StringComparison.Ordinal)) lastAck = int.Parse(e.Data.AsSpan(4));
            else if (e.Data.StartsWith("start ", StringComparison.Ordinal)) { start = int.Parse(e.Data.AsSpan(6)); started.Set(); }
            else lines.Enqueue(e.Data);
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (run % 2 == 1) started.Wait(TimeSpan.FromSeconds(20));
        Thread.Sleep(random.Next(50, 401));
        try { process.Kill(); }
        catch (InvalidOperationException) { } // it had already ended: the check below says why
        process.WaitForExit(); // also waits for the last printed lines
        return new Killed(start, lastAck, string.Join(" | ", lines));
    }

    private static string? Check(string dir, Killed k, int previous)
    {
        if (k.Output.Length > 0) return $"the writer said: {k.Output}";
        var log = new Log { EchoToStdErr = false };
        var store = new SettingsStore(dir, log);
        if (log.Lines.Count > 0) return $"the store said: {string.Join(" | ", log.Lines)}";
        if (Directory.GetFiles(dir, "*.damaged").Length > 0) return "a damaged file was kept aside";
        var a = store.GetInt("a");
        if (store.GetInt("b") != a || store.GetInt("coin") != a * 2 || store.GetInt("z") != -a || (a > 0 && store.GetInt("burger_" + (a % 20 + 1)) != a))
            return $"not one whole batch: a {a}, b {store.GetInt("b")}, coin {store.GetInt("coin")}, z {store.GetInt("z")}";
        // The last acknowledged write, else the value the writer started from, else the last check's.
        var acknowledged = k.LastAck ?? k.Start ?? previous;
        if (a < acknowledged) return $"the store holds {a}, but {acknowledged} was acknowledged";
        if (a > acknowledged + 1) return $"the store holds {a}, but only {acknowledged} was acknowledged";
        return null;
    }

    private static SettingsStore Read(string dir) => new(dir, new Log { EchoToStdErr = false });
}
