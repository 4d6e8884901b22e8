using System.Numerics;
using LittleDiner.Engine.Audio;
using LittleDiner.Engine.Input;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.Scenes;
using LittleDiner.Engine.Storage;
using LittleDiner.Engine.UI;

namespace LittleDiner.Engine.Core;

/// <summary>
/// Runs the game with no window: real scene files, a fixed time step, and taps on objects by
/// name through the real hit-testing. Used by the headless command line and by the tests.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultStep = 1f / 60f;

    /// <param name="dataDir">where progress is kept; null keeps it in memory for this run</param>
    public HeadlessHost(string? dataDir, int seed = 0, string? assetsRoot = null, Log? log = null, float step = DefaultStep)
    {
        AssetsRoot = assetsRoot ?? Assets.Root;
        Step = step;
        Log = log ?? new Log { EchoToStdErr = false };
        Loader = new SceneLoader(Path.Combine(AssetsRoot, "scenes"));
        var sprites = LoadSprites(AssetsRoot);
        var sounds = LoadSounds(AssetsRoot);
        Runtime = new Runtime(dataDir != null ? new SettingsStore(dataDir, Log) : new SettingsStore(Log), seed, Log, sprites, sounds, Loader.Build, Loader.Exists);
        Runtime.Audio.KeepHistory = true;
    }

    public static SpriteCatalog LoadSprites(string assetsRoot)
    {
        var path = Path.Combine(assetsRoot, "art", "sprites.json");
        return File.Exists(path) ? SpriteCatalog.Load(path) : new SpriteCatalog();
    }

    public static SoundCatalog? LoadSounds(string assetsRoot)
    {
        var path = Path.Combine(assetsRoot, "sounds", "sounds.json");
        return File.Exists(path) ? SoundCatalog.Load(path) : null;
    }

    public string AssetsRoot { get; }
    public float Step { get; }
    public Log Log { get; }
    public SceneLoader Loader { get; }
    public Runtime Runtime { get; }

    public bool Load(string scene) => Runtime.LoadSceneNow(scene);

    public void Frame()
    {
        if (FrameMeasured is not { } told)
        {
            Runtime.Step(Step);
            return;
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        Runtime.Step(Step);
        var took = System.Diagnostics.Stopwatch.GetElapsedTime(start);
        told(GC.GetAllocatedBytesForCurrentThread() - before, took);
    }

    /// <summary>When set, told the bytes allocated and the time taken by each frame (for the bench's figures of play).</summary>
    public Action<long, TimeSpan>? FrameMeasured { get; set; }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Frame();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real (host) time have passed.</summary>
    public void Run(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / Step - 1e-4f);
        Frames(frames);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the time limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        var frames = (int)(maxSeconds / Step);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    public GameObject Find(string name) =>
        Runtime.Find(name) ?? throw new InvalidOperationException($"no active object \"{name}\" in scene \"{Runtime.ActiveSceneName}\"");

    /// <summary>Where on the screen an object is tapped: the centre of its touch area or UI element.</summary>
    public Vector2 ScreenPointOf(GameObject obj)
    {
        var world = obj.GetComponent<BoxCollider>() is { } box ? box.WorldCenter : obj.Position;
        var cam = Runtime.MainCamera;
        if (cam != null) return cam.WorldToScreenPoint(world);
        var k = 10f / Camera.ScreenHeight;
        return new Vector2(world.X / k + Camera.ScreenWidth / 2, Camera.ScreenHeight / 2 - world.Y / k);
    }

    /// <summary>Presses at a screen point for one frame and releases on the next.</summary>
    public void TapAt(Vector2 screen, int holdFrames = 1)
    {
        Runtime.Input.SetPointer(screen, true);
        Frames(holdFrames);
        Runtime.Input.SetPointer(screen, false);
        Frame();
    }

    /// <summary>Taps the active object of that name where it is on the screen.</summary>
    public void Tap(string name, int holdFrames = 1) => TapAt(ScreenPointOf(Find(name)), holdFrames);

    public void Tap(GameObject obj, int holdFrames = 1) => TapAt(ScreenPointOf(obj), holdFrames);

    public void PointerDown(Vector2 screen)
    {
        Runtime.Input.SetPointer(screen, true);
        Frame();
    }

    public void PointerMove(Vector2 screen)
    {
        Runtime.Input.SetPointer(screen, true);
        Frame();
    }

    public void PointerUp(Vector2 screen)
    {
        Runtime.Input.SetPointer(screen, false);
        Frame();
    }

    /// <summary>The text shown by a label.</summary>
    public string TextOf(string name) => Find(name).GetComponent<UIText>()?.Text ?? throw new InvalidOperationException($"\"{name}\" has no text");

    public void Dispose() => Runtime.Dispose();
}
