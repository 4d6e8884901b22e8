using LittleDiner.Game;
using System.Diagnostics;
using LittleDiner.Engine.Core;
using LittleDiner.Game.Core;

namespace LittleDiner.Bench;

/// <summary>
/// The engine's frame on the menus with their effects running (the rocking play button, the
/// swinging logo and its twinkles, the new player's arrow, the shop's bobbing play arrows):
/// time and bytes allocated per frame, nothing tapped.
/// dotnet run -c Release --project bench -- screens [frames]
/// </summary>
public static class ScreensHarness
{
    private static readonly string[] Screens = { "MainMenu", "SelectionBurger", "ManageKitchen" };

    public static void Run(int frames)
    {
        GameComponents.Register();
        foreach (var scene in Screens)
        {
            var times = new List<double>();
            long allocated = 0;
            for (var round = 0; round < 4; round++) // round 0 warms the JIT up and is not counted
            {
                var data = Directory.CreateTempSubdirectory("ld-screens-").FullName;
                using (var host = new HeadlessHost(data, seed: round))
                {
                    host.Runtime.Audio.KeepHistory = false;
                    // Every kitchen open, so the shop shows all three play arrows bobbing.
                    foreach (var price in new[] { 1000, 2000, 3000 }) host.Runtime.Store.SetInt(StoredKeys.KitchenBought(price), 1);
                    if (!host.Load(scene)) throw new InvalidOperationException($"the {scene} scene did not load");
                    host.Run(2);
                    for (var i = 0; i < frames; i++)
                    {
                        var before = GC.GetAllocatedBytesForCurrentThread();
                        var t0 = Stopwatch.GetTimestamp();
                        host.Frame();
                        var t1 = Stopwatch.GetTimestamp();
                        if (round == 0) continue;
                        allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                        times.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
                    }
                }
                Directory.Delete(data, recursive: true);
            }
            times.Sort();
            Console.WriteLine($"{scene}, {times.Count} frames: median {times[times.Count / 2]:F3} ms, " +
                              $"99th {times[(int)(times.Count * 0.99)]:F3} ms, worst {times[^1]:F3} ms; " +
                              $"{(double)allocated / times.Count:F1} bytes allocated per frame");
        }
    }
}
