using System.Diagnostics;
using System.Globalization;
using System.Text;
using LittleDiner.Balance;
using LittleDiner.Engine.Core;
using SkiaSharp;
using LittleDiner.Game.Core;

// The balance proof: a child-paced and an expert player play every level of each kitchen
// (burger, donut, fish, pizza) on both paces over many seeds; the chart goes to a PNG
// and the tables to the standard output.
//
//   dotnet run -c Release --project tools/Balance -- [--seeds N] [--out docs/balance.png] [--jobs J]
//
// Each level and player runs in a process of its own (the game keeps run-wide state), up to J at once.

var options = Options.Parse(args);
if (options == null)
{
    Console.Error.WriteLine("usage: Balance [--seeds N] [--out FILE] [--jobs J] [--levels N]");
    return 2;
}
var assets = Assets.FindRoot() ?? throw new InvalidOperationException("the game's assets folder was not found");

if (options.Worker is { } w)
{
    foreach (var seed in Seeds(w.Level, options.Seeds))
        Console.WriteLine(BalanceRun.Play(assets, w.Kitchen, w.Pace, w.Style, w.Level, seed, options.Trace ? Console.Error : null).ToLine());
    return 0;
}

var styles = new[] { PlayerStyle.Child, PlayerStyle.Expert };
var paces = new[] { Pace.Relaxed, Pace.Classic };
var jobs = (from kitchen in BalanceRun.Kitchens from pace in paces from style in styles from level in Enumerable.Range(1, options.Levels)
    select (kitchen, pace, style, level)).ToList();
var results = new List<LevelResult>();
var clock = Stopwatch.StartNew();
using (var slots = new SemaphoreSlim(options.Jobs))
{
    var tasks = jobs.Select(async job =>
    {
        await slots.WaitAsync();
        try
        {
            var lines = await RunWorker(job.kitchen, job.pace, job.style, job.level, options.Seeds);
            lock (results) results.AddRange(lines);
        }
        finally { slots.Release(); }
    }).ToArray();
    await Task.WhenAll(tasks);
}
Console.Error.WriteLine($"{results.Count} levels played in {clock.Elapsed.TotalSeconds:0} s");

var colours = new Dictionary<string, SKColor> { ["child"] = new(0x2a, 0x9d, 0x3f), ["expert"] = new(0x2b, 0x6f, 0xd6) };
var charts = new List<(string Title, IReadOnlyList<Series> Series)>();
var inv = CultureInfo.InvariantCulture;
var tables = new StringBuilder();
var summary = new StringBuilder("| Kitchen | Player | Levels 1-5 won | Levels 16-20 won |\n|---|---|---|---|\n");
foreach (var kitchen in BalanceRun.Kitchens)
{
    var series = new List<Series>();
    foreach (var pace in paces)
        foreach (var style in styles)
        {
            var rows = Enumerable.Range(1, options.Levels)
                .Select(l => results.Where(r => r.Kitchen == kitchen.Scene && r.Pace == pace && r.Style == style.Name && r.Level == l).ToList()).ToList();
            series.Add(new Series($"{pace} {style.Name}", colours[style.Name], pace == Pace.Classic,
                rows.Select(r => r.Count == 0 ? 0 : r.Count(x => x.Complete) / (double)r.Count).ToList(),
                rows.Select(r => Median(r.Select(x => x.Earned / (double)x.Goal))).ToList()));
        }
    var name = kitchen == Kitchens.Burger ? "Burger kitchen" : kitchen == Kitchens.Donut ? "Donut kitchen" : kitchen == Kitchens.Fish ? "Fish kitchen"
        : kitchen == Kitchens.Pizza ? "Pizza kitchen" : kitchen.Scene;
    charts.Add(($"{name}, no upgrades, {options.Seeds} seeds a level", series));

    // Win rate and median coins earned against the goal per level, then the targets.
    tables.AppendLine(inv, $"{name}:");
    tables.AppendLine();
    tables.AppendLine("| Level | " + string.Join(" | ", series.Select(s => s.Label)) + " |");
    tables.AppendLine("|---|" + string.Concat(series.Select(_ => "---|")));
    for (var l = 0; l < options.Levels; l++)
        tables.AppendLine(string.Format(inv, "| {0} | ", l + 1) + string.Join(" | ", series.Select(s => string.Format(inv, "{0:0} % ({1:0.00}x)", s.WinRate[l] * 100, s.EarnedOverGoal[l]))) + " |");
    tables.AppendLine();
    foreach (var s in series)
        summary.AppendLine(string.Format(inv, "| {0} | {1} | {2:0} % | {3:0} % |", name, s.Label, s.WinRate.Take(5).Average() * 100, s.WinRate.Skip(15).DefaultIfEmpty(0).Average() * 100));
}
BalanceChart.Write(options.Out, charts, options.Levels, Path.Combine(assets, "fonts", "Fredoka-SemiBold.ttf"));
Console.Error.WriteLine($"chart written to {options.Out}");
Console.Write(summary.ToString());
Console.WriteLine();
Console.Write(tables.ToString());
return 0;

// Each level its own seeds, so that levels of one band are not the same draws again.
static IEnumerable<int> Seeds(int level, int count) => Enumerable.Range(1, count).Select(s => level * 1000 + s);

static double Median(IEnumerable<double> values)
{
    var v = values.OrderBy(x => x).ToList();
    if (v.Count == 0) return 0;
    return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
}

static async Task<List<LevelResult>> RunWorker(Kitchen kitchen, Pace pace, PlayerStyle style, int level, int seeds)
{
    var self = Environment.ProcessPath!;
    var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    // Started as "dotnet LittleDiner.Balance.dll": start the same way.
    if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(BalanceRun).Assembly.Location);
    foreach (var a in new[] { "--worker", kitchen.Scene, pace.ToString(), style.Name, level.ToString(CultureInfo.InvariantCulture), "--seeds", seeds.ToString(CultureInfo.InvariantCulture) })
        info.ArgumentList.Add(a);
    using var process = Process.Start(info) ?? throw new InvalidOperationException("a worker could not be started");
    var output = await process.StandardOutput.ReadToEndAsync();
    var errors = await process.StandardError.ReadToEndAsync();
    await process.WaitForExitAsync();
    if (process.ExitCode != 0) throw new InvalidOperationException($"worker {kitchen.Scene} {pace} {style.Name} level {level} failed ({process.ExitCode}): {errors}");
    return output.Split('\n').Select(l => LevelResult.FromLine(l.Trim())).OfType<LevelResult>().ToList();
}

internal sealed record Worker(Kitchen Kitchen, Pace Pace, PlayerStyle Style, int Level);

internal sealed record Options(int Seeds, string Out, int Jobs, int Levels, Worker? Worker, bool Trace = false)
{
    public static Options? Parse(string[] args)
    {
        var o = new Options(10, "docs/balance.png", Math.Max(1, Environment.ProcessorCount - 1), 20, null);
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException(args[i] + " needs a value");
            int Number() => int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : throw new FormatException(args[i - 1] + " needs a positive whole number");
            try
            {
                switch (args[i])
                {
                    case "--seeds": o = o with { Seeds = Number() }; break;
                    case "--jobs": o = o with { Jobs = Number() }; break;
                    case "--levels": o = o with { Levels = Math.Min(20, Number()) }; break;
                    case "--out": o = o with { Out = Next() }; break;
                    case "--trace": o = o with { Trace = true }; break;
                    case "--worker":
                        var kitchen = Kitchens.ForScene(Next()) ?? throw new FormatException("--worker needs a kitchen scene");
                        var pace = Enum.Parse<Pace>(Next());
                        var styleName = Next();
                        var style = styleName == PlayerStyle.Child.Name ? PlayerStyle.Child : PlayerStyle.Expert;
                        var level = int.Parse(Next(), CultureInfo.InvariantCulture);
                        o = o with { Worker = new Worker(kitchen, pace, style, level) };
                        break;
                    default: throw new FormatException("unknown option " + args[i]);
                }
            }
            catch (Exception e) when (e is FormatException or ArgumentException)
            {
                Console.Error.WriteLine(e.Message);
                return null;
            }
        }
        return o;
    }
}
