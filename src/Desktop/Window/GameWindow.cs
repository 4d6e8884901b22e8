using System.Diagnostics;
using System.Runtime.InteropServices;
using LittleDiner.Desktop.Art;
using LittleDiner.Desktop.Audio;
using LittleDiner.Desktop.Input;
using LittleDiner.Desktop.Rendering;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Rendering;
using Raylib_cs;

namespace LittleDiner.Desktop.Window;

/// <summary>
/// The game in a native window: opens it, then each frame reads input, runs whole engine steps of
/// 1/60 s for the time that passed, plays what the game asked for and draws the scene. F11 toggles
/// full screen and M the sound (remembered under the settings' mute key). A TERM signal (a
/// logout, a script that has seen what it waited for) ends the run as the end of its time does:
/// the last frame saved when asked, the progress written.
/// </summary>
public sealed class GameWindow
{
    public const string Title = "Little Diner";

    private readonly Runtime _runtime;
    private readonly SpriteCatalog _catalog;
    private readonly SvgLibrary _svgs;
    private readonly ArtCache _cache;
    private readonly WindowSettings _settings;
    private readonly Log _log;

    private bool Remembered() => _settings.MuteMemory?.Muted ?? false;

    public GameWindow(Runtime runtime, SpriteCatalog catalog, SvgLibrary svgs, ArtCache cache, WindowSettings settings, Log log)
    {
        _runtime = runtime;
        _catalog = catalog;
        _svgs = svgs;
        _cache = cache;
        _settings = settings;
        _log = log;
    }

    /// <summary>Milliseconds from the process start to the first drawn frame.</summary>
    public double FirstFrameMilliseconds { get; private set; }
    public int FramesDrawn { get; private set; }

    private volatile bool _endAsked;

    /// <summary>
    /// Opens the native window on this thread, the one that will run it. The launcher opens it
    /// while the game is still being put together on another thread; <see cref="Run"/> opens it
    /// itself when it is not open yet. False when no window could be opened.
    /// </summary>
    public static bool Open(WindowSettings settings)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(settings.Width, settings.Height, Title);
        return Raylib.IsWindowReady();
    }

    public static void Close() => Raylib.CloseWindow();

    /// <summary>
    /// Runs until the window is closed or the time is up, in the window <see cref="Open"/> opened
    /// (which its opener closes) or else in one of its own. Returns the exit code.
    /// </summary>
    public int Run()
    {
        if (Raylib.IsWindowReady()) return RunOpen();
        if (!Open(_settings))
        {
            _log.Write("the window cannot be opened (is there a display?)");
            return 1;
        }
        try
        {
            return RunOpen();
        }
        finally
        {
            Close();
        }
    }

    private int RunOpen()
    {
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetExitKey(KeyboardKey.Null); // a child's stray Escape must not quit the game
        if (!ButtonEvents.Install(out var noEvents))
            _log.Write($"input: clicks shorter than a frame may be missed ({noEvents})");
        Rlgl.DisableBackfaceCulling();        // mirrored sprites turn their quads around
        var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(refresh >= 60 ? refresh : 60);

        using var textures = new SpriteTextures(_catalog, _svgs, _cache, _log);
        SetIcon(textures);
        using var text = new TextDrawer(_settings.FontPath);
        using var particles = new ParticleDrawer(textures);
        var renderer = new SceneRenderer(textures, text, particles);
        var cliMute = _settings.Mute;
        using var audio = new BackgroundSound(_runtime.Sounds, _log, muted: cliMute || Remembered());
        // Made once: a method group handed to Drain on every step would be a new delegate each time.
        Action<Engine.Audio.AudioCommand> play = audio.Handle;
        var input = new WindowInput();
        var stepper = new FrameStepper();
        using var term = OperatingSystem.IsWindows() ? null : PosixSignalRegistration.Create(PosixSignal.SIGTERM, AskToEnd);
        if (_settings.Fullscreen) Raylib.ToggleBorderlessWindowed();

        var stopping = false;
        var shotSaved = true;
        // After a scene's first frame, the pictures it can show are asked for, to be made on the frames after.
        var newScene = true;
        string? aheadFor = null;
        long aheadSince = 0;
        void SceneLoaded(string _)
        {
            newScene = true;
            textures.BeginScene();
        }
        _runtime.SceneLoaded += SceneLoaded;
        try
        {
            while (true)
            {
                var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                // Every key press of the last frame, even one already released again, is in raylib's queue.
                for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
                {
                    if (key == KeyboardKey.F11) Raylib.ToggleBorderlessWindowed();
                    if (key == KeyboardKey.Backspace) _runtime.Input.Type('\b');
                    if (key is KeyboardKey.Enter or KeyboardKey.KpEnter) _runtime.Input.Type('\n');
                    if (key == KeyboardKey.M && !_runtime.Input.WantsText)
                    {
                        var muted = cliMute || Remembered();
                        cliMute = false;
                        if (_settings.MuteMemory is { } memory) memory.Muted = !muted;
                    }
                }
                // What is typed, as text, for a name being written in the grown-ups' corner.
                for (var c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
                    if (_runtime.Input.WantsText && c is >= 32 and <= 0xFFFF) _runtime.Input.Type((char)c);
                var wantMute = cliMute || Remembered();
                if (wantMute != audio.Muted) audio.Muted = wantMute;

                _runtime.Focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
                input.Poll(box);
                // The first frame draws the scene as loaded; time starts with the second.
                var steps = FramesDrawn == 0 ? 0 : stepper.Advance(Raylib.GetFrameTime());
                for (var i = 0; i < steps; i++)
                {
                    input.FeedStep(_runtime.Input);
                    _runtime.Step(FrameStepper.Step);
                    _runtime.Audio.Drain(play);
                }
                if (steps == 0 && FramesDrawn == 0) _runtime.Audio.Drain(play);
                audio.Update();

                if (_settings.Seconds is { } limit && _runtime.Clock.RealTime >= limit - 1e-6) stopping = true;
                if (Raylib.WindowShouldClose() || _endAsked) stopping = true;

                Raylib.BeginDrawing();
                renderer.Draw(_runtime, box);
                if (stopping && _settings.Screenshot is { } shot) shotSaved = SaveScreenshot(shot);
                Raylib.EndDrawing();
                FramesDrawn++;
                if (FramesDrawn == 1)
                {
                    FirstFrameMilliseconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                    _log.Write($"first frame drawn {FirstFrameMilliseconds:F0} ms after the start ({textures.Count} pictures, {textures.Rasterised} rasterised, {textures.MillisecondsSpent:F0} ms on art)");
                }
                // A broken picture found by the art check ends the run; a run that stops waits for the check's word.
                if (_settings.ArtCheck is { } check && (check.IsCompleted || stopping)) check.GetAwaiter().GetResult();
                if (stopping) break;
                if (newScene)
                {
                    newScene = false;
                    // The scene is on the screen and takes taps from the next frame: whoever watches the log can go on.
                    _log.Write($"scene \"{_runtime.ActiveSceneName}\" drawn");
                    renderer.WantScenePictures(_runtime, box);
                    // What the scene before showed and this one does not is let go, not kept for the whole run.
                    var released = textures.ReleaseUnused();
                    if (released > 0) _log.Write($"{released} pictures of the scene before let go ({textures.Count} kept)");
                    aheadFor = textures.Wanted > 0 ? _runtime.ActiveSceneName : null;
                    aheadSince = Stopwatch.GetTimestamp();
                }
                // Work the first frame did not wait for: one piece a frame (the font atlases, then
                // pictures a scene can show: about 2 ms of them), so no frame waits long for it.
                if (!text.BuildOneMore()) textures.MakeWanted(2);
                if (aheadFor != null && textures.Wanted == 0)
                {
                    _log.Write($"the pictures {aheadFor} can show are made, {Stopwatch.GetElapsedTime(aheadSince).TotalMilliseconds:F0} ms after its first frame ({textures.Count} pictures in all)");
                    aheadFor = null;
                    // The scene has what it can show: the parsed art and the pixel buffers of its
                    // making are let go, and the memory they held goes back to the system.
                    _svgs.ReleaseParsed();
                    _cache.StopReadingAhead();
                    GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                    FreedMemory.GiveBack();
                }
            }
        }
        finally { _runtime.SceneLoaded -= SceneLoaded; }
        _runtime.Store.Flush();
        return shotSaved ? 0 : 1;
    }

    /// <summary>Handled here rather than by the runtime's default (an exit on the spot): the frame loop ends the run.</summary>
    private void AskToEnd(PosixSignalContext context)
    {
        context.Cancel = true;
        _endAsked = true;
    }

    private bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (Raylib.ExportImage(image, full))
            {
                _log.Write($"screenshot saved to {full}");
                return true;
            }
            _log.Write($"screenshot could not be saved to {full}");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            _log.Write($"screenshot could not be saved to {path}: {e.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private unsafe void SetIcon(SpriteTextures textures)
    {
        var sprite = _catalog.Find(_settings.IconSprite) ?? _catalog.Find("logo");
        if (sprite == null) return;
        const int size = 64;
        var pixels = textures.Pixels(sprite, size, size);
        fixed (byte* p = pixels)
            Raylib.SetWindowIcon(new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }
}
