using LittleDiner.Engine.Core;
using LittleDiner.Engine.Storage;

// Opens the settings store in the folder given on the command line and writes it for ever, one
// batch per "frame": "a" and "b" (and a few others) all get the same counter, which goes on
// from what the store held. Killed at any moment, the folder must still hold one whole batch.
if (args.Length != 1 || args[0].Length == 0)
{
    Console.Error.WriteLine("usage: StoreStress DATA-DIR");
    return 2;
}

var store = new SettingsStore(args[0], new Log { EchoToStdErr = true });
var i = store.GetInt("a");
Console.WriteLine($"start {i}");
Console.Out.Flush();
while (true)
{
    i++;
    store.SetInt("a", i);
    store.SetInt("b", i);
    store.SetInt("coin", i * 2);
    store.SetInt("burger_" + (i % 20 + 1), i);
    store.SetInt("z", -i);
    store.Flush();
    if (i % 1000 == 0)
    {
        Console.WriteLine(i);
        Console.Out.Flush();
    }
}
