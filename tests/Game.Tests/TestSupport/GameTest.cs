using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Scenes;
using LittleDiner.Game.Core;
using LittleDiner.Game.Presentation;

namespace LittleDiner.Game.Tests.TestSupport;

/// <summary>
/// Base of the game's headless tests: a fresh data folder (settings store and log), a private copy
/// of the assets folder to which a test may add its own small scenes, and a headless host over both.
/// The run-wide statics (play state, tap selection, helper) are reset, and web pages are recorded
/// instead of opened.
/// </summary>
public abstract class GameTest : IDisposable
{
    private readonly string _root;
    private HeadlessHost? _host;

    // Test components (recorders, probes) may be named in test scenes like the game's own.
    static GameTest()
    {
        GameComponents.Register();
        ComponentTypes.Register(typeof(GameTest).Assembly);
    }

    protected GameTest(int seed = 0)
    {
        Seed = seed;
        _root = Path.Combine(Path.GetTempPath(), "littlediner-test-" + Guid.NewGuid().ToString("N"));
        DataDir = Path.Combine(_root, "data");
        AssetsDir = Path.Combine(_root, "assets");
        Directory.CreateDirectory(DataDir);
        CopyAssets(Assets.Root, AssetsDir);

        var play = GameManager3.Instance;
        play.name = "";
        play.SceneName = "";
        play.TargetMoney = 0;
        play.KitchenToOpen = null;
        GetName.ObjName = "";
        GetGameObject.ClickedGameObject = null;
        Helper.Instance = null;
        WebOpener = new RecordingWebPageOpener();
        WebPages.Opener = WebOpener;
        // The game's original figures unless a test asks for the Relaxed pace (a new data folder's).
        LevelPace.ThisRun = Pace.Classic;
    }

    protected int Seed { get; }
    protected string DataDir { get; }
    /// <summary>A copy of the game's assets: the sprite and sound manifests and the real scenes.</summary>
    protected string AssetsDir { get; }
    protected RecordingWebPageOpener WebOpener { get; }

    /// <summary>The host, made on first use (add scenes before or after; they are read when loaded).</summary>
    protected HeadlessHost Host => _host ??= new HeadlessHost(DataDir, Seed, AssetsDir);

    /// <summary>Closes the game and starts it again on the same data folder, as a relaunch does.</summary>
    protected void Relaunch()
    {
        _host?.Dispose();
        _host = null;
    }
    protected Runtime Runtime => Host.Runtime;
    protected Log Log => Host.Log;

    /// <summary>Writes a scene file into the test's assets folder.</summary>
    protected void AddScene(string name, string json) =>
        File.WriteAllText(Path.Combine(AssetsDir, "scenes", name + ".json"), json);

    /// <summary>Loads a scene by name; a scene that cannot be built fails the test with the loader's message.</summary>
    protected void Load(string name)
    {
        if (!Host.Load(name))
            throw new InvalidOperationException($"scene \"{name}\" did not load: {(Log.Lines.Count > 0 ? Log.Lines[^1] : "(no message)")}");
    }

    /// <summary>Adds a scene from JSON text under the given name and loads it.</summary>
    protected void LoadScene(string json, string name = "Test")
    {
        AddScene(name, json);
        Load(name);
    }

    protected GameObject Find(string name) => Host.Find(name);
    protected T Get<T>(string name) where T : class =>
        Find(name).GetComponent<T>() ?? throw new InvalidOperationException($"\"{name}\" has no {typeof(T).Name}");

    protected void Frame() => Host.Frame();
    protected void Frames(int n) => Host.Frames(n);
    /// <summary>Steps frames for the given seconds of host time (game time at time scale 1).</summary>
    protected void Run(float seconds) => Host.Run(seconds);
    protected void Tap(string name) => Host.Tap(name);
    protected Vector2 ScreenPointOf(string name) => Host.ScreenPointOf(Find(name));

    /// <summary>
    /// Taps the named button and checks that it refused: a small shake back to upright, the soft
    /// sound, none of the kitchen's own sounds, and the kitchen's state (as <paramref name="state"/> tells it) unchanged.
    /// </summary>
    protected void AssertTapRefused(string tapped, string situation, IReadOnlyCollection<string> kitchenSounds, Func<string> state) =>
        AssertTapRefused(Find(tapped), situation, kitchenSounds, state);

    /// <summary>As above, for a button that shares its name with others (each popup's buy button).</summary>
    protected void AssertTapRefused(GameObject button, string situation, IReadOnlyCollection<string> kitchenSounds, Func<string> state)
    {
        var before = state();
        Runtime.Audio.ClearHistory();
        Host.Tap(button);
        var tilt = MaxTilt(button, 0.5f);

        Assert.True(tilt > 2f, $"{situation}: the button did not shake (largest tilt {tilt:0.0} degrees)");
        Assert.Equal(0f, button.LocalEulerAngles.Z, 3);
        Assert.Contains(TapRefusal.SoftSound, Runtime.Audio.History);
        Assert.DoesNotContain(Runtime.Audio.History, kitchenSounds.Contains);
        Assert.Equal(before, state());
    }

    /// <summary>
    /// One finger on <paramref name="first"/>, a second one on <paramref name="second"/> that many
    /// frames later (0: in the same frame); each lifts <paramref name="holdFrames"/> frames after it landed.
    /// </summary>
    protected void TwoFingers(GameObject first, GameObject second, int framesApart, int holdFrames = 1)
    {
        var (a, b) = (Host.ScreenPointOf(first), Host.ScreenPointOf(second));
        for (var f = 0; f <= framesApart + holdFrames; f++)
        {
            var down = new List<(int, Vector2)>();
            if (f < holdFrames) down.Add((1, a));
            if (f >= framesApart && f < framesApart + holdFrames) down.Add((2, b));
            Runtime.Input.SetTouches(down);
            Frame();
        }
        Runtime.Input.ClearTouches();
    }

    /// <summary>The largest tilt of the object over that many seconds of frames (a refused tap's shake).</summary>
    protected float MaxTilt(GameObject o, float seconds)
    {
        var most = 0f;
        for (var t = 0f; t < seconds; t += 1f / 60)
        {
            Frame();
            most = Math.Max(most, Math.Abs(o.LocalEulerAngles.Z));
        }
        return most;
    }

    /// <summary>Answers the open grown-ups' gate as a grown-up does: holds the named number's tile until the ring is full.</summary>
    protected void PassGate()
    {
        var gate = ParentalGate.Of(Runtime);
        Assert.True(gate.IsOpen, "the grown-ups' gate is not open");
        var tile = ScreenPointOf("GateChoice" + (gate.Numbers.ToList().IndexOf(gate.Answer) + 1));
        Host.PointerDown(tile);
        Assert.True(Host.RunUntil(() => !gate.IsOpen, ParentalGate.HoldSeconds + 0.5f), "held the right tile, yet the gate stayed shut");
        Host.PointerUp(tile);
    }

    private static void CopyAssets(string from, string to)
    {
        foreach (var sub in new[] { "art", "sounds", "scenes" })
            Directory.CreateDirectory(Path.Combine(to, sub));
        CopyIfPresent(Path.Combine(from, "art", "sprites.json"), Path.Combine(to, "art", "sprites.json"));
        CopyIfPresent(Path.Combine(from, "sounds", "sounds.json"), Path.Combine(to, "sounds", "sounds.json"));
        foreach (var scene in Directory.GetFiles(Path.Combine(from, "scenes"), "*.json"))
            File.Copy(scene, Path.Combine(to, "scenes", Path.GetFileName(scene)));
        // The templates files the kitchens include.
        var shared = Path.Combine(from, "scenes", SceneLoader.SharedFolder);
        if (Directory.Exists(shared))
        {
            Directory.CreateDirectory(Path.Combine(to, "scenes", SceneLoader.SharedFolder));
            foreach (var file in Directory.GetFiles(shared, "*.json"))
                File.Copy(file, Path.Combine(to, "scenes", SceneLoader.SharedFolder, Path.GetFileName(file)));
        }
    }

    private static void CopyIfPresent(string from, string to)
    {
        if (File.Exists(from)) File.Copy(from, to);
    }

    public void Dispose()
    {
        _host?.Dispose();
        WebPages.Opener = new RecordingWebPageOpener();
        LevelPace.ThisRun = null;
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}
