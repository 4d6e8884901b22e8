using LittleDiner.Desktop.Art;
using LittleDiner.Desktop.Window;
using LittleDiner.Engine.Audio;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.Storage;
using LittleDiner.Game.Shell;

namespace LittleDiner.App;

/// <summary>Puts the game together from the command line and runs it, in a window or headless.</summary>
public static class Launcher
{
    public const int Ok = 0, Failed = 1, BadOption = 2, BadScene = 3, BadAssets = 4;

    public const string FirstScene = "Splash", FallbackScene = "Demo";

    /// <summary>The folder in the assets where a release keeps its ready-made pictures (tools/Release makes it).</summary>
    public const string ReadyMadeFolder = "ready-made";

    /// <param name="assetsRoot">the game's assets folder; by default found beside the program or the working folder</param>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, string? assetsRoot = null)
    {
        var options = AppOptions.Parse(args, out var error);
        if (options == null)
        {
            stderr.WriteLine($"LittleDiner: {error}");
            stderr.WriteLine(AppOptions.Usage);
            return BadOption;
        }
        if (options.Version)
        {
            stdout.WriteLine($"Little Diner {Game.Shell.GameVersion.Text}");
            return Ok;
        }
        if (options.Help)
        {
            stdout.WriteLine(AppOptions.Usage);
            return Ok;
        }
        if (options.Soak is { } soakSeconds) return RunSoak(soakSeconds, options.Seed ?? Environment.TickCount, assetsRoot, stdout, stderr);

        var dataDir = Path.GetFullPath(options.DataDir ?? DefaultDataDir());
        var homeless = options.DataDir == null && IsHomeless(dataDir);
        // A folder that cannot be had is no reason to keep a child from playing: the game plays
        // on with this run's progress in memory, as it does when the folder refuses writes.
        var unfit = PrepareDataFolder(dataDir, homeless);
        // One copy of the game per data folder, checked before anything there is written.
        string? lockProblem = null;
        using var folderLock = unfit == null ? DataFolderLock.TryTake(dataDir, out lockProblem) : null;
        if (unfit == null && folderLock == null)
        {
            stderr.WriteLine($"LittleDiner: the game is already running with the data folder {dataDir}");
            return Failed;
        }
        using var log = new Log();
        Log.Current = log;
        // The log file and what the folder check found; for a window on the thread that puts the
        // game together, so that the window's opening does not wait for them either.
        void StartLog()
        {
            if (unfit != null)
            {
                log.Write($"{unfit}; the game plays on, and this run's progress is kept in memory only (give --data-dir to choose a folder)");
                return;
            }
            log.OpenFile(Path.Combine(dataDir, "little-diner.log"));
            if (lockProblem != null) log.Write(lockProblem);
            if (homeless)
            {
                var home = Environment.GetEnvironmentVariable("HOME");
                log.Write($"{(string.IsNullOrEmpty(home) ? "no home folder is set" : $"the home folder {home} does not exist")}; progress is kept in {dataDir} for now (give --data-dir to choose a folder)");
            }
        }
        PreparedGame StartLogAndPrepare(bool window)
        {
            StartLog();
            var assets = assetsRoot ?? Assets.FindRoot();
            if (assets == null)
            {
                log.Write("the game's assets folder (assets/scenes) was not found beside the program or the working folder");
                return new PreparedGame { Failure = BadAssets };
            }
            var cacheDir = options.DataDir != null ? (unfit == null ? Path.Combine(dataDir, "cache") : null) : UsableCacheDir();
            return Prepare(options, assets, unfit == null ? dataDir : null, cacheDir, log, window);
        }

        if (options.Headless)
        {
            using var game = StartLogAndPrepare(window: false);
            return game.Failure ?? RunHeadless(game.Host!, game.Scene, options, log);
        }
        // Without a usable display the window library dies in native code before it can say anything.
        if (NoDisplay() is { } why)
        {
            StartLog();
            log.Write(why);
            return Failed;
        }
        // Opening the window is much of a start (most of it under Wine): the game is put together
        // on another thread meanwhile. Nothing there touches the window, and this thread writes
        // nothing to the log until the game is ready.
        var preparing = Task.Run(() => StartLogAndPrepare(window: true));
        var settings = new WindowSettings
        {
            Fullscreen = options.Fullscreen,
            Mute = options.Mute,
            Seconds = options.Seconds,
            Screenshot = options.Screenshot,
        };
        var opened = GameWindow.Open(settings);
        try
        {
            using var ready = preparing.GetAwaiter().GetResult();
            if (ready.Failure is { } failure) return failure;
            if (!opened)
            {
                log.Write("the window cannot be opened (is there a display?)");
                return Failed;
            }
            return RunWindow(ready, settings, log);
        }
        finally
        {
            if (opened) GameWindow.Close();
        }
    }

    /// <summary>The game put together for a run: its host with the first scene chosen, the art and the art check.</summary>
    private sealed class PreparedGame : IDisposable
    {
        public HeadlessHost? Host { get; init; }
        public SvgLibrary? Svgs { get; init; }
        public string Scene { get; init; } = "";
        public ArtCache? Art { get; init; }
        public Task? ArtCheck { get; init; }
        /// <summary>The exit code when the game cannot be played; null when it is ready.</summary>
        public int? Failure { get; init; }

        public void Dispose()
        {
            Svgs?.Dispose();
            Host?.Dispose();
        }
    }

    /// <summary>
    /// Builds the game from its assets: the host, the run-wide settings, the art. For a window the
    /// art is checked on a thread of its own and the first scene is loaded; headless, the art is
    /// checked here (so a broken picture fails a test run as it fails the window).
    /// </summary>
    private static PreparedGame Prepare(AppOptions options, string assets, string? dataDir, string? cacheDir, Log log, bool window)
    {
        // A release's first pictures are read while the rest is put together and the window opens.
        var art = new ArtCache(cacheDir != null ? Path.Combine(cacheDir, "sprites") : null, Path.Combine(assets, ReadyMadeFolder, "sprites"));
        if (window) art.StartReadingAhead();
        Game.GameComponents.Register();
        HeadlessHost host;
        try
        {
            host = new HeadlessHost(dataDir, options.Seed ?? Environment.TickCount, assets, log);
        }
        catch (Exception e) when (e is SpriteCatalogException or SoundCatalogException)
        {
            log.Write(e.Message);
            return new PreparedGame { Failure = BadAssets };
        }
        SvgLibrary? svgs = null;
        var handedOver = false;
        try
        {
            // A scene broken later on the road shows a card with a way home instead of freezing.
            host.Runtime.TroubleScene = TroubleCard.SceneName;
            // The grown-ups' play-time limit decides every scene from the first on.
            Game.Shell.PlayTime.Of(host.Runtime);
            Game.Core.LevelPace.ThisRun = options.Pace;
            Game.Shell.SoundLevels.Apply(host.Runtime);
            var scene = options.Scene ?? (host.Loader.Exists(FirstScene) ? FirstScene : FallbackScene);
            var catalog = host.Runtime.Sprites;
            var artRoot = catalog.ArtRoot.Length > 0 ? catalog.ArtRoot : Path.Combine(host.AssetsRoot, "art");
            var checkedList = cacheDir != null ? Path.Combine(cacheDir, "checked-svgs.txt") : null;
            // A release brings the first scene's pictures and the icon ready-made, and the list of
            // its art files checked when it was made: its first start parses no SVG.
            var readyMade = Path.Combine(host.AssetsRoot, ReadyMadeFolder);
            var readyMadeList = Path.Combine(readyMade, "checked-svgs.txt");
            svgs = new SvgLibrary(artRoot);
            Task? check = null;
            if (window)
            {
                // The window checks the art on another thread (with its own parsed copies) while it
                // opens and draws: a broken picture still ends the run with BadAssets, within the
                // first second of the splash, and the first frame does not wait for every SVG.
                check = Task.Run(() =>
                {
                    using var checker = new SvgLibrary(artRoot);
                    checker.CheckAll(catalog, checkedList, readyMadeList);
                });
                host.Runtime.Audio.KeepHistory = false;
                if (!host.Load(scene)) return new PreparedGame { Failure = BadScene };
            }
            else
            {
                try
                {
                    svgs.CheckAll(catalog, checkedList, readyMadeList);
                }
                catch (ArtException e)
                {
                    log.Write(e.Message);
                    return new PreparedGame { Failure = BadAssets };
                }
            }
            handedOver = true;
            return new PreparedGame { Host = host, Svgs = svgs, Scene = scene, Art = art, ArtCheck = check };
        }
        finally
        {
            if (!handedOver)
            {
                svgs?.Dispose();
                host.Dispose();
            }
        }
    }

    private static int RunHeadless(HeadlessHost host, string scene, AppOptions options, Log log)
    {
        // Nothing listens for the history of sounds outside tests; keep it from growing.
        host.Runtime.Audio.KeepHistory = false;
        if (!host.Load(scene)) return BadScene;
        var seconds = options.Seconds ?? AppOptions.DefaultHeadlessSeconds;
        var frames = (int)MathF.Ceiling(seconds / host.Step - 1e-4f);
        for (var i = 0; i < frames; i++)
        {
            host.Frame();
            host.Runtime.Audio.Drain(static _ => { });
            if (host.Runtime.FailedScene is { } broken)
            {
                log.Write($"headless run stopped: scene \"{broken}\" could not be loaded");
                return BadScene;
            }
        }
        log.Write($"headless run of \"{host.Runtime.ActiveSceneName}\" stopped after {frames} frames");
        return Ok;
    }

    /// <summary>Plays the prepared game in the open window.</summary>
    private static int RunWindow(PreparedGame game, WindowSettings settings, Log log)
    {
        var host = game.Host!;
        // The game was put together on another thread: from here on it runs on this one.
        Runtime.Current = host.Runtime;
        settings = settings with
        {
            FontPath = Path.Combine(host.AssetsRoot, "fonts", "Fredoka-SemiBold.ttf"),
            MuteMemory = new StoredMute(host.Runtime.Store),
            ArtCheck = game.ArtCheck,
        };
        var window = new GameWindow(host.Runtime, host.Runtime.Sprites, game.Svgs!, game.Art!, settings, log);
        try
        {
            return window.Run();
        }
        catch (ArtException e)
        {
            log.Write(e.Message);
            return BadAssets;
        }
    }

    /// <summary>The monkey soak, in a data folder of its own so that it starts the same every time.</summary>
    private static int RunSoak(float seconds, int seed, string? assetsRoot, TextWriter stdout, TextWriter stderr)
    {
        var assets = assetsRoot ?? Assets.FindRoot();
        if (assets == null)
        {
            stderr.WriteLine("LittleDiner: the game's assets folder (assets/scenes) was not found");
            return BadAssets;
        }
        Game.GameComponents.Register();
        // The run-wide state a fresh start has, so that a replay in the same process starts the same.
        Game.Core.LevelPace.ThisRun = null;
        var play = Game.Core.GameManager3.Instance;
        (play.name, play.SceneName, play.TargetMoney) = ("", "", 0);
        Game.Core.GetName.ObjName = "";
        Game.Core.GetGameObject.ClickedGameObject = null;
        string? dataDir = null;
        try { dataDir = Directory.CreateTempSubdirectory("little-diner-soak-").FullName; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"LittleDiner: the soak's data folder cannot be made in the temporary folder {Path.GetTempPath()} ({e.Message}); the soak plays on with its progress in memory");
        }
        using var log = new Log { EchoToStdErr = false };
        Log.Current = log;
        if (dataDir != null) log.OpenFile(Path.Combine(dataDir, "little-diner.log"));
        string? failure;
        MonkeySoak soak;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        using (var host = new HeadlessHost(dataDir, seed, assets, log))
        {
            host.Runtime.Audio.KeepHistory = false;
            soak = new MonkeySoak(host, seed);
            failure = soak.Play(seconds);
            failure ??= log.Lines.FirstOrDefault(l => l.Contains("could not be loaded", StringComparison.Ordinal));
            if (failure != null) failure = $"{soak.Where}: {failure}";
        }
        var replay = $"--soak {seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)} --seed {seed}";
        if (failure != null)
        {
            stderr.WriteLine($"LittleDiner: soak failed {failure}");
            stderr.WriteLine($"LittleDiner: replay it with {replay}{(dataDir != null ? $"; its data folder is kept at {dataDir}" : "")}");
            return Failed;
        }
        if (dataDir != null) Directory.Delete(dataDir, recursive: true);
        stdout.WriteLine($"soak {replay}: {seconds / 3600:0.##} h of game time in {watch.Elapsed.TotalSeconds:0} s, scenes played: {string.Join(", ", soak.ScenesPlayed.Order(StringComparer.Ordinal))}; "
            + $"{soak.Taps} taps, {soak.Drags} drags, {soak.Touches} two-finger touches, {soak.SceneLoads} scene changes, {soak.WebPagesAsked} web pages asked for (not opened), {soak.Rounds} rounds of the scenes, "
            + $"heap at the start of a round {soak.MemoryAtRounds.Skip(1).DefaultIfEmpty(0).Min() >> 10}-{soak.MemoryAtRounds.DefaultIfEmpty(0).Max() >> 10} KB; {log.Lines.Count} log lines");
        return Ok;
    }

    /// <summary>Why no window can be opened here, or null when a display is there to open one on.</summary>
    public static string? NoDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        const string Advice = "start the game from a desktop session, or use --headless";
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return $"no display to open the window on (DISPLAY is not set); {Advice}";
        return DisplayProbe.Problem(display) is { } problem ? $"no window can be opened: {problem}; {Advice}" : null;
    }

    public static string DefaultDataDir() =>
        SystemFolders.For(SystemFolders.Kind.Data) ?? (XdgDir("XDG_DATA_HOME", ".local/share") is { } dir ? Path.Combine(dir, "little-diner") : Path.Combine(HomelessDir(), "data"));

    public static string DefaultCacheDir() =>
        SystemFolders.For(SystemFolders.Kind.Cache) ?? (XdgDir("XDG_CACHE_HOME", ".cache") is { } dir ? Path.Combine(dir, "little-diner") : Path.Combine(HomelessDir(), "cache"));

    /// <summary>
    /// Where the game keeps its files for a user whose home folder is unset or missing: the system's
    /// temporary folder, never a folder relative to wherever the game was started. That folder is
    /// shared with every user, so the game's folder in it must be private (see <see cref="PrepareDataFolder"/>).
    /// </summary>
    public static string HomelessDir() => Path.Combine(Path.GetTempPath(), "little-diner-" + Environment.UserName);

    private static bool IsHomeless(string dir) => dir.StartsWith(HomelessDir() + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>
    /// Makes the data folder, or says why it cannot be had. In the shared temporary folder the
    /// game's folder is made for this user alone (mode 0700) and one that another user made, or a
    /// link, is refused: its files could be links into the victim's own files.
    /// </summary>
    public static string? PrepareDataFolder(string dataDir, bool homeless)
    {
        if (homeless)
            return DataFiles.MakePrivateFolder(HomelessDir()) ?? DataFiles.MakePrivateFolder(dataDir);
        try
        {
            Directory.CreateDirectory(dataDir);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the data folder {dataDir} cannot be made ({e.Message})";
        }
    }

    /// <summary>The default cache folder, or null when it would be in the shared temporary folder and that is not private.</summary>
    private static string? UsableCacheDir()
    {
        var dir = Path.GetFullPath(DefaultCacheDir());
        return !IsHomeless(dir) || DataFiles.MakePrivateFolder(HomelessDir()) == null ? dir : null;
    }

    /// <summary>The folder the variable names, else the fallback in the home folder; null without a home folder.</summary>
    private static string? XdgDir(string variable, string fallback)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value)) return value;
        // Either folder is "" when it does not exist.
        var home = Environment.GetFolderPath(OperatingSystem.IsWindows() ? Environment.SpecialFolder.LocalApplicationData : Environment.SpecialFolder.UserProfile);
        if (!Path.IsPathRooted(home)) return null;
        return OperatingSystem.IsWindows() ? home : Path.Combine(home, fallback);
    }
}
