using LittleDiner.Game;
using System.Diagnostics;
using LittleDiner.Engine.Core;
using LittleDiner.Game.Core;
using LittleDiner.Game.Counter;
using LittleDiner.Game.Pizza;

namespace LittleDiner.Bench;

/// <summary>
/// The engine's frame on a real kitchen in play: the burger kitchen at level 20 (the busiest pace),
/// or the pizza kitchen, customers arriving with their bars, faces and bubbles, and the station
/// buttons tapped as a child would, so grills, ovens, clocks, pop-ins and flights all run. Prints
/// the time and the bytes allocated per frame, over all frames, the tapped ones included (with the
/// sounds of each frame drained, as the window does), and how many of those bytes came on the frames
/// that wrote the settings store. KITCHEN_ALLOC=1 prints each frame that allocated.
/// dotnet run -c Release --project bench -- kitchen [frames]
/// dotnet run -c Release --project bench -- pizza [frames]
/// </summary>
public static class KitchenHarness
{
    // KITCHEN_ALLOC set: every counted frame that allocated is printed, to find what allocates.
    private static bool TracesAllocations => Environment.GetEnvironmentVariable("KITCHEN_ALLOC") != null;

    private static readonly string[] Taps = { "PattyBtn", "BurgerBunBtn", "ChickenBtn", "FriesBtn", "SausageBtn", "HotdogBunBtn" };
    // Dough, toppings, into an oven, the fryer, the baked pizza onto a plate, the plate and a glass served.
    private static readonly string[] PizzaTaps =
        { "DoughBtn", "CheeseBtn", "OliveBtn", "BakeBtn", "chipsbtn", "DoughBtn", "CheeseBtn", "BakeBtn", "owen_pizza3", "owen_pizza1", "plate1", "drink3" };

    public static void Run(int frames) => Run(frames, "Burger", "burger kitchen, level 20", Taps);

    public static void RunPizza(int frames) => Run(frames, "PizzaKitchen", "pizza kitchen", PizzaTaps);

    /// <summary>
    /// A kitchen (the burger kitchen unless another scene is named; the pizza kitchen too) at level 20
    /// played by the balance proof's scripted expert (a tap about every 0.3 s): cooked food moved into
    /// buns, burgers topped, pizzas built and baked, items served to the orders they fit, customers
    /// sent off content, coins banked (each a write of the settings store). Counts the engine's frames
    /// only, not the player's own looking.
    /// </summary>
    public static void RunServed(int frames, string scene = "Burger")
    {
        GameComponents.Register();
        var times = new List<double>();
        long allocated = 0, measured = 0, tapBytes = 0, tapFrames = 0, hearts = 0, writeBytes = 0, writes = 0;
        var data = Directory.CreateTempSubdirectory("ld-served-").FullName;
        using (var host = new HeadlessHost(data))
        {
            host.Runtime.Audio.KeepHistory = false;
            for (var round = 0; round < 6; round++) // round 0 warms up and is not counted
            {
                host.Runtime.Random.Reseed(round);
                GameManager3.Instance.name = "20";
                GameManager3.Instance.SceneName = scene;
                if (!host.Load(scene)) throw new InvalidOperationException($"the {scene} scene did not load");
                host.Run(8); // the scene started and the first customers in, as in the kitchen bench
                host.Runtime.Audio.Drain(static _ => { });
                var counted = 0;
                var written = host.Runtime.Store.WriteCount;
                host.FrameMeasured = (bytes, took) =>
                {
                    var wrote = host.Runtime.Store.WriteCount != written;
                    written = host.Runtime.Store.WriteCount;
                    host.Runtime.Audio.Drain(static _ => { }); // the window plays the frame's sounds and forgets them
                    counted++;
                    if (round == 0) return;
                    allocated += bytes;
                    measured++;
                    var input = host.Runtime.Input;
                    if (input.MouseDown || input.MouseUp) { tapBytes += bytes; tapFrames++; }
                    if (wrote) { writeBytes += bytes; writes++; }
                    if (bytes > 0 && TracesAllocations)
                        Console.WriteLine($"round {round} frame {counted}: {bytes} bytes{(wrote ? ", the store written" : "")}");
                    times.Add(took.TotalMilliseconds);
                };
                var player = new LittleDiner.Balance.ScriptedPlayer(host, LittleDiner.Balance.PlayerStyle.Expert, seed: round);
                player.PlayUntil(() => counted >= frames, frames * host.Step + 10);
                if (round > 0) hearts += host.Runtime.FindObjectOfType<CharacterManager>()?.TargetHeart ?? host.Runtime.FindObjectOfType<PizzaKitchenManager>()?.heartcounter ?? 0;
                host.FrameMeasured = null;
            }
        }
        Directory.Delete(data, recursive: true);
        times.Sort();
        Console.WriteLine($"{scene}, level 20, played by the scripted expert, {times.Count} frames, {hearts} customers served: " +
                          $"median {times[times.Count / 2]:F3} ms, 99th {times[(int)(times.Count * 0.99)]:F3} ms, worst {times[^1]:F3} ms; " +
                          $"{allocated} bytes allocated in all, {(double)allocated / measured:F1} per frame over all frames " +
                          $"({(double)tapBytes / Math.Max(1, tapFrames):F0} on a press or release frame, {(double)(allocated - tapBytes) / (measured - tapFrames):F1} on the others); " +
                          $"{writes} frames wrote the settings store, {writeBytes} of those bytes");
    }

    private static void Run(int frames, string scene, string label, string[] taps)
    {
        GameComponents.Register();
        var times = new List<double>();
        long allocated = 0, measured = 0, pressBytes = 0, presses = 0, writeBytes = 0, writes = 0;
        // One host for all rounds, as the game keeps one runtime and loads its scenes into it: round 0
        // warms up the JIT and the runtime's pools of routines, tweens and calls, and is not counted.
        var data = Directory.CreateTempSubdirectory("ld-kitchen-").FullName;
        using (var host = new HeadlessHost(data))
        {
            host.Runtime.Audio.KeepHistory = false;
            for (var round = 0; round < 6; round++)
            {
                host.Runtime.Random.Reseed(round);
                GameManager3.Instance.name = "20";
                if (!host.Load(scene)) throw new InvalidOperationException($"the {scene} scene did not load");
                host.Run(8); // the first customers are in
                host.Runtime.Audio.Drain(static _ => { });
                var tap = 0;
                for (var i = 0; i < frames; i++)
                {
                    // A tap every half second, pressed on one frame and released on the next (outside the timing).
                    if (i % 30 == 0 && host.Runtime.Find(taps[tap++ % taps.Length]) is { } button)
                        host.Runtime.Input.SetPointer(host.ScreenPointOf(button), true);
                    else if (i % 30 == 1)
                        host.Runtime.Input.SetPointer(default, false);
                    var written = host.Runtime.Store.WriteCount;
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    var t0 = Stopwatch.GetTimestamp();
                    host.Frame();
                    host.Runtime.Audio.Drain(static _ => { }); // the window plays the frame's sounds and forgets them
                    var t1 = Stopwatch.GetTimestamp();
                    var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                    if (round == 0) continue;
                    var wrote = host.Runtime.Store.WriteCount != written;
                    if (wrote) { writeBytes += bytes; writes++; }
                    if (bytes > 0 && TracesAllocations)
                        Console.WriteLine($"round {round} frame {i} (tap phase {i % 30}): {bytes} bytes{(wrote ? ", the store written" : "")}");
                    allocated += bytes;
                    measured++;
                    if (i % 30 <= 1) { pressBytes += bytes; presses++; } // the press and the release frames
                    var ms = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
                    if (ms > 1 && Environment.GetEnvironmentVariable("KITCHEN_SLOW") != null)
                        Console.WriteLine($"slow frame {i} (tap phase {i % 30}): {ms:F2} ms, {bytes} bytes, gen0 {GC.CollectionCount(0)}");
                    times.Add(ms);
                        }
            }
        }
        Directory.Delete(data, recursive: true);
        times.Sort();
        Console.WriteLine($"{label}, {times.Count} frames: median {times[times.Count / 2]:F3} ms, " +
                          $"99th {times[(int)(times.Count * 0.99)]:F3} ms, worst {times[^1]:F3} ms; " +
                          $"{allocated} bytes allocated in all, {(double)allocated / measured:F1} per frame over all frames " +
                          $"({(double)pressBytes / presses:F0} on a press or release frame, {(double)(allocated - pressBytes) / (measured - presses):F1} on the others); " +
                          $"{writes} frames wrote the settings store, {writeBytes} of those bytes");
    }
}
