using System.Numerics;
using LittleDiner.Engine.Audio;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.Scenes;
using LittleDiner.Engine.Storage;

namespace LittleDiner.Engine.Tests;

/// <summary>A folder under the system temp folder that is removed when the test ends.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir() => System.IO.Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "diner-tests-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { System.IO.Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Runtimes, scenes built from text and hosts over scene files written by the test.</summary>
public static class TestWorld
{
    public const float Dt = 1f / 60f;
    public const string SoundsJson =
        """
        { "sounds": { "s_coin": { "notes": [
            { "wave": "sine", "from": 440, "to": 440, "start": 0, "length": 0.5, "attack": 0.01, "release": 0.1 } ] } } }
        """;

    static TestWorld() => ComponentTypes.Register(typeof(TestWorld).Assembly);

    /// <summary>Makes sure the test components can be named in scene text.</summary>
    public static void EnsureRegistered() { }

    public static Log QuietLog() => new() { EchoToStdErr = false };

    public static Runtime NewRuntime(SettingsStore? store = null, Log? log = null,
        Func<string, Runtime, IReadOnlyList<GameObject>>? scenes = null)
    {
        EnsureRegistered();
        log ??= QuietLog();
        return new Runtime(store ?? new SettingsStore(log), seed: 1, log: log,
            sprites: SpriteCatalog.FromNames("box", "bun"), sounds: SoundCatalog.Parse(SoundsJson, "sounds.json"),
            sceneSource: scenes);
    }

    /// <summary>A runtime whose scenes are the given texts by name.</summary>
    public static Runtime WithScenes(IReadOnlyDictionary<string, string> scenes, Log? log = null) =>
        NewRuntime(log: log, scenes: (name, rt) => scenes.TryGetValue(name, out var text)
            ? SceneLoader.BuildFromText(text, name + ".json", rt)
            : throw SceneLoadException.At(name + ".json", null, null, $"scene \"{name}\" not found"));

    /// <summary>Builds scene text into the runtime's scene, giving every probe the journal before anything wakes.</summary>
    public static IReadOnlyList<GameObject> Load(Runtime rt, string json, Journal? journal = null)
    {
        EnsureRegistered();
        var roots = SceneLoader.BuildFromText(json, "test.json", rt);
        if (journal != null)
            foreach (var r in roots) GiveJournal(r, journal);
        foreach (var r in roots) rt.AddRoot(r);
        return roots;
    }

    public static void GiveJournal(GameObject o, Journal journal)
    {
        foreach (var c in o.Components)
            if (c is Probe p) p.Journal = journal;
        foreach (var child in o.Children) GiveJournal(child, journal);
    }

    public static void Steps(this Runtime rt, int frames, float dt = Dt)
    {
        for (var i = 0; i < frames; i++) rt.Step(dt);
    }

    /// <summary>Frames for that many seconds of host time at the test step.</summary>
    public static int FramesFor(float seconds) => (int)MathF.Round(seconds / Dt);

    /// <summary>A host over a temp assets folder holding the given scene files and a small sprite set.</summary>
    public static HeadlessHost Host(TempDir dir, IReadOnlyDictionary<string, string> scenes)
    {
        EnsureRegistered();
        var assets = System.IO.Path.Combine(dir.Path, "assets");
        System.IO.Directory.CreateDirectory(System.IO.Path.Combine(assets, "scenes"));
        System.IO.Directory.CreateDirectory(System.IO.Path.Combine(assets, "art"));
        System.IO.Directory.CreateDirectory(System.IO.Path.Combine(assets, "sounds"));
        File.WriteAllText(System.IO.Path.Combine(assets, "art", "sprites.json"),
            """{ "sprites": { "box": { "layers": ["box.svg"] }, "bun": { "layers": ["bun.svg"] } } }""");
        File.WriteAllText(System.IO.Path.Combine(assets, "sounds", "sounds.json"), SoundsJson);
        foreach (var (name, text) in scenes)
            File.WriteAllText(System.IO.Path.Combine(assets, "scenes", name + ".json"), text);
        return new HeadlessHost(System.IO.Path.Combine(dir.Path, "data"), seed: 1, assetsRoot: assets);
    }

    public static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Two angles that are the same direction.</summary>
    public static void SameAngle(float expected, float actual, float tolerance = 1e-2f)
    {
        var d = MathF.Abs(((actual - expected) % 360f + 540f) % 360f - 180f);
        Assert.True(d <= tolerance, $"expected angle {expected}, got {actual}");
    }
}

/// <summary>What the probes of one test saw, in order.</summary>
public sealed class Journal
{
    public List<string> Entries { get; } = new();
    public void Add(string entry) => Entries.Add(entry);
    public void Clear() => Entries.Clear();
}

/// <summary>Writes each lifecycle call and touch into the journal as "Tag.Call".</summary>
public class Probe : Component
{
    public string Tag = "";
    public Journal? Journal;

    private string Who => Tag.Length > 0 ? Tag : Name;
    private void Note(string call) => Journal?.Add(Who + "." + call);

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnPointerDown() => Note("Down");
    protected override void OnPointerDrag() => Note("Drag");
    protected override void OnPointerUp() => Note("Up");
}

/// <summary>A component with fields of the common kinds, set from scene text.</summary>
public sealed class Settings : Component
{
    public float Speed;
    public int Count;
    public string Label = "";
    public bool Flag;
    public Vector3 Offset;
    public List<string> Names = new();
    public Sprite[] Pictures = Array.Empty<Sprite>();
}

/// <summary>A button target: counts the calls of its operation.</summary>
public sealed class Counter : Component
{
    public int Calls;
    public void Press() => Calls++;
    public void Ping() => Calls++;
}
