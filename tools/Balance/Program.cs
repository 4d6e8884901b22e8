/*
 * Runs as a parent or, with --worker, as one of the processes the parent starts. The parent makes
 * a job of each kitchen, pace, style and level, and RunWorker launches this same program for it.
 * The worker plays the job's seeds in turn and prints a result line for each, which the parent
 * parses into one shared list. When all jobs are done, the list is grouped into series for the
 * chart and tables. Progress and errors go to standard error, which leaves standard output to
 * results and tables.
 */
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
// The chart goes to --out, the per-level tables to the same name with ".md".
//
// Each level and player runs in a process of its own (the game keeps run-wide state), up to J at once.

var options = Options.Parse(args);
// Parse has already printed what was wrong; this adds the usage.
if (options == null)
{
    Console.Error.WriteLine("usage: Balance [--seeds N] [--out FILE] [--jobs J] [--levels N] [--paces P,..] [--styles S,..] [--kitchens SCENE,..]");
    return 2;
}
var assets = Assets.FindRoot() ?? throw new InvalidOperationException("the game's assets folder was not found");

// The parent reads this output, so only result lines go to standard output and the trace goes to
// standard error.
if (options.Worker is { } w)
{
    // Level 3 with 20 seeds plays 3001 to 3020, one after another in this process.
    foreach (var seed in Seeds(w.Level, options.Seeds))
        Console.WriteLine(BalanceRun.Play(assets, w.Kitchen, w.Pace, w.Style, w.Level, seed, options.Trace ? Console.Error : null).ToLine());
    return 0;
}

// A filter that was not given is null and lets everything through.
var styles = new[] { PlayerStyle.Child, PlayerStyle.Expert }.Where(s => options.Styles == null || options.Styles.Contains(s.Name)).ToArray();
var paces = new[] { Pace.Relaxed, Pace.Classic }.Where(p => options.Paces == null || options.Paces.Contains(p)).ToArray();
var kitchens = BalanceRun.Kitchens.Where(k => options.KitchenScenes == null || options.KitchenScenes.Contains(k.Scene)).ToArray();
// Unfiltered, 4 kitchens, 2 paces, 2 styles and 20 levels make 320 jobs; at 20 seeds that is 6400
// levels played.
var jobs = (from kitchen in kitchens from pace in paces from style in styles from level in Enumerable.Range(1, options.Levels)
    select (kitchen, pace, style, level)).ToList();
// Filled in whatever order the workers finish. The grouping below selects by kitchen, pace, style
// and level, so the order does not matter.
var results = new List<LevelResult>();
var clock = Stopwatch.StartNew();
// All the tasks start at once, but each waits here for a slot before it launches its process.
using (var slots = new SemaphoreSlim(options.Jobs))
{
    var tasks = jobs.Select(async job =>
    {
        await slots.WaitAsync();
        try
        {
            var lines = await RunWorker(job.kitchen, job.pace, job.style, job.level, options.Seeds);
            // Tasks can finish at the same moment on different threads, and List does not allow
            // concurrent adds.
            lock (results) results.AddRange(lines);
        }
        finally { slots.Release(); }
    }).ToArray();
    // Must finish inside the using block, as the tasks still release their slots. A failed
    // worker's exception surfaces here, so no chart is drawn from partial results.
    await Task.WhenAll(tasks);
}
Console.Error.WriteLine($"{results.Count} levels played in {clock.Elapsed.TotalSeconds:0} s");

// Keyed by the styles' names; a new style needs an entry here or the lookup below throws.
var colours = new Dictionary<string, SKColor> { ["child"] = new(0x2a, 0x9d, 0x3f), ["expert"] = new(0x2b, 0x6f, 0xd6) };
var charts = new List<(string Title, IReadOnlyList<Series> Series)>();
var inv = CultureInfo.InvariantCulture;
var tables = new StringBuilder();
var summary = new StringBuilder("| Kitchen | Player | Levels 1-5 won | Lowest level 6-20 | Three stars |\n|---|---|---|---|---|\n");
foreach (var kitchen in kitchens)
{
    var series = new List<Series>();
    // Runs parallel to series: starRows[i][l] holds the tries of series i at level l + 1.
    var starRows = new List<List<List<LevelResult>>>();
    foreach (var pace in paces)
        foreach (var style in styles)
        {
            // A level without results keeps an empty list, so that index l still means level l +
            // 1.
            var rows = Enumerable.Range(1, options.Levels)
                .Select(l => results.Where(r => r.Kitchen == kitchen.Scene && r.Pace == pace && r.Style == style.Name && r.Level == l).ToList()).ToList();
            // The win rate is the share of tries completed: 15 of 20 gives 0.75. The casts to
            // double prevent whole-number division.
            series.Add(new Series($"{pace} {style.Name}", colours[style.Name], pace == Pace.Classic,
                rows.Select(r => r.Count == 0 ? 0 : r.Count(x => x.Complete) / (double)r.Count).ToList(),
                rows.Select(r => Median(r.Select(x => x.Earned / (double)x.Goal))).ToList()));
            starRows.Add(rows);
        }
    var name = kitchen == Kitchens.Burger ? "Burger kitchen" : kitchen == Kitchens.Donut ? "Donut kitchen" : kitchen == Kitchens.Fish ? "Fish kitchen"
        : kitchen == Kitchens.Pizza ? "Pizza kitchen" : kitchen.Scene;
    charts.Add(($"{name}, no upgrades, {options.Seeds} seeds a level", series));

    // Win rate, median coins earned (pizza: customers served) against the goal and the mean stars per level.
    tables.AppendLine(inv, $"## {name}");
    tables.AppendLine();
    tables.AppendLine("| Level | " + string.Join(" | ", series.Select(s => s.Label)) + " |");
    tables.AppendLine("|---|" + string.Concat(series.Select(_ => "---|")));
    // One row a level and one cell a series, such as "75 % (1.20x, 2.1 stars)".
    for (var l = 0; l < options.Levels; l++)
        tables.AppendLine(string.Format(inv, "| {0} | ", l + 1) + string.Join(" | ", series.Select((s, i) => string.Format(inv, "{0:0} % ({1:0.00}x, {2:0.0} stars)",
            s.WinRate[l] * 100, s.EarnedOverGoal[l], starRows[i][l].Select(r => (double)r.Stars).DefaultIfEmpty(0).Average()))) + " |");
    tables.AppendLine();
    for (var i = 0; i < series.Count; i++)
    {
        var s = series[i];
        var all = starRows[i].SelectMany(r => r).ToList();
        // The index is attached before the first five are skipped, so it still counts from level
        // 1: L = 7 is printed as level 8. On a tie the earliest level wins. With five levels or
        // fewer the default prints 0 % at level 0.
        var later = s.WinRate.Select((w, l) => (W: w, L: l)).Skip(5).DefaultIfEmpty((W: 0, L: -1)).MinBy(x => x.W);
        // The first share is the mean of the per-level win rates, with the worst level in
        // brackets. The three-star share counts all tries, lost ones too.
        summary.AppendLine(string.Format(inv, "| {0} | {1} | {2:0} % (lowest {3:0} %) | {4:0} % (level {5}) | {6:0} % of tries |", name, s.Label,
            s.WinRate.Take(5).Average() * 100, s.WinRate.Take(5).Min() * 100, later.W * 100, later.L + 1,
            all.Count == 0 ? 0 : all.Count(r => r.Stars == 3) * 100.0 / all.Count));
    }
}
BalanceChart.Write(options.Out, charts, options.Levels, Path.Combine(assets, "fonts", "Fredoka-SemiBold.ttf"));
Console.Error.WriteLine($"chart written to {options.Out}");
// The per-level tables beside the chart, as a page of their own.
var page = Path.ChangeExtension(options.Out, ".md");
File.WriteAllText(page, $"# Can a child win? The balance proof, level by level\n\n"
    + $"Made by `dotnet run -c Release --project tools/Balance -- --seeds {options.Seeds}` ({results.Count.ToString(inv)} levels played in {clock.Elapsed.TotalSeconds.ToString("0", inv)} s on {options.Jobs.ToString(inv)} processes; chart: [{Path.GetFileName(options.Out)}]({Path.GetFileName(options.Out)})). "
    + "Each cell: the share of tries won, in brackets the median of coins earned (pizza: customers served) over the level's goal and the mean stars of the tries (a lost try has none).\n\n"
    + summary + "\n" + tables);
Console.Error.WriteLine($"tables written to {page}");
Console.Write(summary.ToString());
Console.WriteLine();
Console.Write(tables.ToString());
return 0;

// Each level its own seeds, so that levels of one band are not the same draws again.
static IEnumerable<int> Seeds(int level, int count) => Enumerable.Range(1, count).Select(s => level * 1000 + s);

// The middle value, or the mean of the middle two: 1, 2, 4, 8 gives 3. An empty list gives 0, so a
// level without results still has a point on the chart.
static double Median(IEnumerable<double> values)
{
    var v = values.OrderBy(x => x).ToList();
    if (v.Count == 0) return 0;
    return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
}

// Plays one job in a process of its own and returns its parsed results. It throws, naming the job,
// if the process can't start or ends with a code other than 0.
static async Task<List<LevelResult>> RunWorker(Kitchen kitchen, Pace pace, PlayerStyle style, int level, int seeds)
{
    var self = Environment.ProcessPath!;
    var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    // Started as "dotnet LittleDiner.Balance.dll": start the same way.
    if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(BalanceRun).Assembly.Location);
    // Parse reads the four values after --worker by position, so this order must match it. The
    // trace option is not passed on.
    foreach (var a in new[] { "--worker", kitchen.Scene, pace.ToString(), style.Name, level.ToString(CultureInfo.InvariantCulture), "--seeds", seeds.ToString(CultureInfo.InvariantCulture) })
        info.ArgumentList.Add(a);
    using var process = Process.Start(info) ?? throw new InvalidOperationException("a worker could not be started");
    var output = await process.StandardOutput.ReadToEndAsync();
    var errors = await process.StandardError.ReadToEndAsync();
    await process.WaitForExitAsync();
    if (process.ExitCode != 0) throw new InvalidOperationException($"worker {kitchen.Scene} {pace} {style.Name} level {level} failed ({process.ExitCode}): {errors}");
    // Lines that are not results parse to null and OfType drops them. Trim removes the carriage
    // return of Windows line ends.
    return output.Split('\n').Select(l => LevelResult.FromLine(l.Trim())).OfType<LevelResult>().ToList();
}

internal sealed record Worker(Kitchen Kitchen, Pace Pace, PlayerStyle Style, int Level);

/// <summary>
/// A Worker that is not null selects worker mode. Null in Paces, Styles or KitchenScenes means no
/// filter.
/// </summary>
internal sealed record Options(int Seeds, string Out, int Jobs, int Levels, Worker? Worker, bool Trace = false,
    Pace[]? Paces = null, string[]? Styles = null, string[]? KitchenScenes = null)
{
    /// <summary>
    /// Starts from the defaults and replaces one value for each option, so a repeated option takes
    /// its last value. On a bad option it prints the reason and returns null.
    /// </summary>
    public static Options? Parse(string[] args)
    {
        // The machine is shared: four processes at most unless asked.
        var o = new Options(20, "docs/balance.png", Math.Clamp(Environment.ProcessorCount - 1, 1, 4), 20, null);
        for (var i = 0; i < args.Length; i++)
        {
            // Moves i on to the value, so the loop's own step then goes to the next option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException(args[i] + " needs a value");
            // After Next, i stands on the value, so args[i - 1] is the option's name for the
            // message. Zero and negative numbers are refused, which guarantees at least one seed,
            // job and level.
            int Number() => int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : throw new FormatException(args[i - 1] + " needs a positive whole number");
            try
            {
                switch (args[i])
                {
                    case "--seeds": o = o with { Seeds = Number() }; break;
                    case "--jobs": o = o with { Jobs = Number() }; break;
                    // More than 20 is quietly cut to 20.
                    case "--levels": o = o with { Levels = Math.Min(20, Number()) }; break;
                    case "--out": o = o with { Out = Next() }; break;
                    case "--trace": o = o with { Trace = true }; break;
                    // A part of the proof only, while tuning: "--paces Relaxed", "--styles child", "--kitchens Burger,PizzaKitchen".
                    case "--paces": o = o with { Paces = Next().Split(',').Select(Enum.Parse<Pace>).ToArray() }; break;
                    case "--styles": o = o with { Styles = Next().Split(',') }; break;
                    case "--kitchens": o = o with { KitchenScenes = Next().Split(',') }; break;
                    // Takes four values in a fixed order: scene, pace, style and level.
                    case "--worker":
                        var kitchen = Kitchens.ForScene(Next()) ?? throw new FormatException("--worker needs a kitchen scene");
                        var pace = Enum.Parse<Pace>(Next());
                        var styleName = Next();
                        // Any name but the child's plays as the expert.
                        var style = styleName == PlayerStyle.Child.Name ? PlayerStyle.Child : PlayerStyle.Expert;
                        var level = int.Parse(Next(), CultureInfo.InvariantCulture);
                        o = o with { Worker = new Worker(kitchen, pace, style, level) };
                        break;
                    default: throw new FormatException("unknown option " + args[i]);
                }
            }
            catch (Exception e) when (e is FormatException or ArgumentException)
            {
                // Enum.Parse reports an unknown pace with an ArgumentException, so it ends here
                // like the other bad values.
                Console.Error.WriteLine(e.Message);
                return null;
            }
        }
        return o;
    }
}
