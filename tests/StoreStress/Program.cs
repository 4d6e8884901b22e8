using System.Globalization;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Storage;
using LittleDiner.StoreStress;

// StoreStress write DIR [--throttle N | --count N]
//   Opens the settings store in DIR and writes it for ever, one batch per "frame": "a" and "b"
//   (and a few others) all get the same counter, which goes on from what the store held. After
//   each write the store acknowledged it prints "ack N". With --throttle N it writes only every
//   Nth batch but still acknowledges each: a faulty store, which the kill trial must catch.
//   With --count N it stops after N batches (for a traced run).
// StoreStress kill KILLS [--seed N] [--parallel P] [--max-seconds S]
//   Runs the kill trial: see KillTrial.
if (args.Length >= 2 && args[0] == "write")
{
    var throttle = args.Length == 4 && args[2] == "--throttle" ? int.Parse(args[3], CultureInfo.InvariantCulture) : 1;
    var count = args.Length == 4 && args[2] == "--count" ? int.Parse(args[3], CultureInfo.InvariantCulture) : int.MaxValue;
    var store = new SettingsStore(args[1], new Log { EchoToStdErr = true });
    var i = store.GetInt("a");
    Console.WriteLine($"start {i}");
    for (var batch = 0; batch < count; batch++)
    {
        i++;
        store.SetInt("a", i);
        store.SetInt("b", i);
        store.SetInt("coin", i * 2);
        store.SetInt("burger_" + (i % 20 + 1), i);
        store.SetInt("z", -i);
        if (i % throttle == 0) store.Flush();
        if (!store.IsDirty || throttle > 1) Console.WriteLine($"ack {i}");
    }
    return 0;
}
if (args.Length >= 2 && args[0] == "kill" && int.TryParse(args[1], out var kills))
{
    int Option(string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
    }
    var report = KillTrial.Run(kills, Option("--seed", Environment.TickCount), Option("--parallel", 1),
        TimeSpan.FromSeconds(Option("--max-seconds", 600)), Console.WriteLine);
    Console.WriteLine(report);
    return report.Failures.Count == 0 ? 0 : 1;
}
Console.Error.WriteLine("usage: StoreStress write DATA-DIR [--throttle N] | StoreStress kill KILLS [--seed N] [--parallel P] [--max-seconds S]");
return 2;
