using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Game;
using LittleDiner.Game.Core;
using LittleDiner.Game.Counter;
using LittleDiner.Game.Pizza;
using LittleDiner.Game.Presentation;

namespace LittleDiner.Bench;

/// <summary>
/// Whether a player could notice what the game allocates: ten minutes of a busy kitchen (level 20,
/// one level after another) played by the balance proof's scripted expert, counting the gen-0
/// collections that come during play. A collection while a scene loads is allowed and counted apart.
///
/// The scripted player's own looks at the counter allocate (lists, queries) and would set off
/// collections the game never causes, so the play is taken twice: the expert plays and the pointer
/// of every frame is written down; then the same frames are played again from that record alone, in
/// a fresh host with the same seed, and only this second run is counted. The game is deterministic
/// for a seed and its input, so both runs serve the same customers (checked: the hearts agree).
/// dotnet run -c Release --project bench -- gen0 [minutes] [scene ...]
/// </summary>
public static class Gen0Harness
{
    private static readonly string[] CounterKitchens = { "Burger", "FishKitchen", "DonutKitchen", "PizzaKitchen" };

    public static void Run(float minutes, IReadOnlyList<string> scenes)
    {
        GameComponents.Register();
        if (scenes.Count == 0) scenes = CounterKitchens;
        var failed = false;
        foreach (var scene in scenes)
        {
            var record = Record(scene, minutes);
            var played = Replay(scene, record);
            if (played.Hearts != record.Hearts)
                Console.WriteLine($"{scene}: the replay served {played.Hearts} customers, the expert {record.Hearts}: the figures below are of another play");
            Console.WriteLine($"{scene}: {played.Frames / 3600.0:F1} min of play at level 20 ({played.Levels} levels, {played.Hearts} customers served, {record.Taps} taps): " +
                              $"{played.PlayCollections} gen-0 collections during play, {played.LoadCollections} at scene loads; " +
                              $"the game allocated {played.PlayBytes / 1024.0:F0} KB during play ({(double)played.PlayBytes / played.Frames:F1} bytes a frame)");
            failed |= played.PlayCollections > 0;
        }
        Environment.ExitCode = failed ? 1 : 0;
    }

    private sealed record Recording(List<int> LevelFrames, List<(Vector2 At, bool Held)> Pointer, int Hearts, int Taps);

    private sealed record Counts(int Frames, int Levels, int Hearts, int PlayCollections, int LoadCollections, long PlayBytes);

    private const int Seed = 7;

    /// <summary>The expert plays levels until the minutes are up; every frame's pointer is written down.</summary>
    private static Recording Record(string scene, float minutes)
    {
        var frames = (int)(minutes * 60 * 60);
        var pointer = new List<(Vector2, bool)>(frames + 1000);
        var levelFrames = new List<int>();
        var hearts = 0;
        var taps = 0;
        WithHost(host =>
        {
            var total = 0;
            var level = 0;
            while (total < frames)
            {
                StartLevel(host, scene);
                var inLevel = 0;
                host.FrameMeasured = (_, _) =>
                {
                    // Each frame's pointer as the frame saw it.
                    pointer.Add((host.Runtime.Input.MousePosition, host.Runtime.Input.MouseHeld));
                    total++;
                    inLevel++;
                };
                var player = new LittleDiner.Balance.ScriptedPlayer(host, LittleDiner.Balance.PlayerStyle.Expert, seed: Seed + level);
                player.PlayUntil(() => total >= frames || LevelOver(host), 900);
                host.FrameMeasured = null;
                levelFrames.Add(inLevel);
                hearts += Hearts(host);
                taps += player.Taps;
                level++;
            }
        });
        return new Recording(levelFrames, pointer, hearts, taps);
    }

    /// <summary>The recorded frames again, the pointer set from the record alone, counting the collections.</summary>
    private static Counts Replay(string scene, Recording record)
    {
        var counts = new Counts(0, 0, 0, 0, 0, 0);
        WithHost(host =>
        {
            var frame = 0;
            int hearts = 0, inPlay = 0, atLoad = 0;
            long bytes = 0;
            foreach (var levelFrames in record.LevelFrames)
            {
                var beforeLoad = GC.CollectionCount(0);
                StartLevel(host, scene);
                var beforePlay = GC.CollectionCount(0);
                atLoad += beforePlay - beforeLoad;
                var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < levelFrames; i++, frame++)
                {
                    host.Runtime.Input.SetPointer(record.Pointer[frame].At, record.Pointer[frame].Held);
                    host.Frame();
                    host.Runtime.Audio.Drain(static _ => { }); // the window plays the frame's sounds and forgets them
                }
                bytes += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
                inPlay += GC.CollectionCount(0) - beforePlay;
                hearts += Hearts(host);
            }
            counts = new Counts(frame, record.LevelFrames.Count, hearts, inPlay, atLoad, bytes);
        });
        return counts;
    }

    private static void WithHost(Action<HeadlessHost> play)
    {
        var data = Directory.CreateTempSubdirectory("ld-gen0-").FullName;
        try
        {
            // The run-wide state a fresh start of the game has, the same for both runs.
            LevelPace.ThisRun = Pace.Classic; // the busier pace: more customers, sooner
            GetName.ObjName = "";
            GetGameObject.ClickedGameObject = null;
            Helper.Instance = null;
            using var host = new HeadlessHost(data, Seed);
            host.Runtime.Audio.KeepHistory = false;
            play(host);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static void StartLevel(HeadlessHost host, string scene)
    {
        var play = GameManager3.Instance;
        play.name = "20";
        play.SceneName = scene;
        play.TargetMoney = 0;
        if (!host.Load(scene)) throw new InvalidOperationException($"the {scene} scene did not load");
    }

    private static bool LevelOver(HeadlessHost host) =>
        Shows(host, "LevelComplete") || Shows(host, "LevelFailed");

    private static bool Shows(HeadlessHost host, string name) => host.Runtime.Find(name) is { } o && o.LocalScale.X > 0.05f;

    private static int Hearts(HeadlessHost host) =>
        host.Runtime.FindObjectOfType<CharacterManager>()?.TargetHeart ?? host.Runtime.FindObjectOfType<PizzaKitchenManager>()?.heartcounter ?? 0;
}
