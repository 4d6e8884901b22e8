using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Input;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.UI;
using LittleDiner.Game.Presentation;

namespace LittleDiner.App;

/// <summary>
/// A seeded monkey that plays the real scenes headless for a given game time: taps (mostly on
/// something tappable), drags and two-finger touches through the engine's input, moving on to the
/// next scene every <see cref="SliceSeconds"/> so every scene gets played. It fails on an exception,
/// a scene that could not be loaded, a stuck screen (nothing tappable changes for
/// <see cref="StuckSeconds"/>) or memory that keeps growing; the seed replays a run exactly.
/// </summary>
public sealed class MonkeySoak
{
    public const float SliceSeconds = 90f;
    public const float StuckSeconds = 60f;
    /// <summary>How much more the heap may hold at the start of a round of the scenes than at its smallest.</summary>
    public const long MemoryGrowthLimit = 32L << 20;

    private readonly HeadlessHost _host;
    private readonly Random _random;
    private readonly List<BoxCollider> _colliders = new();
    private readonly List<UIButton> _buttons = new();
    private readonly List<GameObject> _tappable = new();
    private int _buttonCount;
    private float _time;
    private float _sliceTime;
    private float _unchangedTime;
    private int _signature;
    private string? _failure;

    public int Taps { get; private set; }
    public int Drags { get; private set; }
    public int Touches { get; private set; }
    public int SceneLoads { get; private set; }
    public int Rounds { get; private set; }
    public HashSet<string> ScenesPlayed { get; } = new(StringComparer.Ordinal);
    public List<long> MemoryAtRounds { get; } = new();

    public MonkeySoak(HeadlessHost host, int seed)
    {
        _host = host;
        _random = new Random(seed);
    }

    /// <summary>How many web pages the monkey's taps asked for: counted, never opened.</summary>
    public int WebPagesAsked => _pages.Count;

    private readonly PageCounter _pages = new();

    private sealed class PageCounter : IWebPageOpener
    {
        public int Count;

        public bool Open(string url)
        {
            Count++;
            return true;
        }
    }

    /// <summary>Plays for <paramref name="seconds"/> of game time; the failure, or null.</summary>
    public string? Play(float seconds)
    {
        var scenes = _host.Loader.SceneNames.ToList();
        if (scenes.Count == 0) return "there are no scenes to play";
        var next = 0;
        // The monkey taps the web links too: keep the pages from opening in a browser.
        var opener = WebPages.Opener;
        WebPages.Opener = _pages;
        try
        {
            while (_time < seconds && _failure == null)
            {
                if (_time == 0 || _sliceTime >= SliceSeconds)
                {
                    if (next == 0 && !CheckMemory()) break;
                    var scene = scenes[next];
                    next = (next + 1) % scenes.Count;
                    if (!_host.Load(scene)) return $"scene \"{scene}\" could not be loaded: {_host.Log.Lines.LastOrDefault()}";
                    _sliceTime = 0;
                    _unchangedTime = 0;
                }
                Act();
            }
        }
        catch (Exception e)
        {
            return $"{e.GetType().Name}: {e.Message}\n{e.StackTrace}";
        }
        finally
        {
            WebPages.Opener = opener;
        }
        return _failure;
    }

    /// <summary>Where the soak was: for the failure message.</summary>
    public string Where => $"at {_time:0.00} s of game time in scene \"{_host.Runtime.ActiveSceneName}\"";

    private void Act()
    {
        var roll = _random.Next(100);
        if (roll < 55) Tap(PointOnTappable());
        else if (roll < 70) Tap(RandomPoint());
        else if (roll < 85) Drag();
        else if (roll < 95) TwoFingers();
        else Wait(_random.Next(60, 300));
        Wait(_random.Next(0, 30));
    }

    private void Tap(Vector2 at)
    {
        Taps++;
        _host.Runtime.Input.SetPointer(at, true);
        Wait(_random.Next(1, 4));
        _host.Runtime.Input.SetPointer(at, false);
        Wait(1);
    }

    private void Drag()
    {
        Drags++;
        var at = _random.Next(2) == 0 ? PointOnTappable() : RandomPoint();
        _host.Runtime.Input.SetPointer(at, true);
        Wait(1);
        for (var i = _random.Next(5, 20); i > 0; i--)
        {
            at = Clamp(at + new Vector2(_random.Next(-60, 61), _random.Next(-60, 61)));
            _host.Runtime.Input.SetPointer(at, true);
            Wait(1);
        }
        _host.Runtime.Input.SetPointer(at, false);
        Wait(1);
    }

    private void TwoFingers()
    {
        Touches++;
        var a = PointOnTappable();
        var b = RandomPoint();
        for (var i = _random.Next(2, 10); i > 0; i--)
        {
            _host.Runtime.Input.SetTouches(new[] { (0, a), (1, b) });
            Wait(1);
            b = Clamp(b + new Vector2(_random.Next(-30, 31), _random.Next(-30, 31)));
        }
        _host.Runtime.Input.ClearTouches();
        Wait(1);
    }

    private void Wait(int frames)
    {
        for (var i = 0; i < frames && _failure == null; i++)
        {
            var scene = _host.Runtime.ActiveSceneName;
            _host.Frame();
            _host.Runtime.Audio.Drain(static _ => { });
            _time += _host.Step;
            _sliceTime += _host.Step;
            if (_host.Runtime.FailedScene is { } broken) _failure = $"scene \"{broken}\" could not be loaded";
            if (_host.Runtime.ActiveSceneName != scene) SceneLoads++;
            ScenesPlayed.Add(_host.Runtime.ActiveSceneName ?? "");
            CheckStuck();
        }
    }

    private void CheckStuck()
    {
        var signature = TappableSignature();
        if (signature != _signature)
        {
            _signature = signature;
            _unchangedTime = 0;
            return;
        }
        _unchangedTime += _host.Step;
        if (_unchangedTime >= StuckSeconds && !IsShowcase(_host.Runtime.ActiveSceneName))
            _failure = $"stuck: nothing tappable changed for {StuckSeconds:0} s (time scale {_host.Runtime.Clock.TimeScale}; tappable: {string.Join(", ", _tappable.Select(o => o.Path).Distinct().Take(12))}{(_tappable.Count > 12 ? ", ..." : "")})";
    }

    /// <summary>
    /// The developer showcases ("Demo", "AdsDemo", "LeaderBoardDemo") are not on a child's road and
    /// have no way out by design; they are played for exceptions and memory, not held to the stuck rule.
    /// </summary>
    public static bool IsShowcase(string? scene) => scene != null && scene.EndsWith("Demo", StringComparison.Ordinal);

    /// <summary>The scene and what can be tapped in it: where, how big, showing what.</summary>
    private int TappableSignature()
    {
        CollectTappable();
        var hash = new HashCode();
        hash.Add(_host.Runtime.ActiveSceneName);
        // Holders show and hide by their scale and say what they hold by their sprite, so both count.
        foreach (var o in _tappable)
        {
            hash.Add(o.Name);
            var p = _host.ScreenPointOf(o);
            hash.Add((int)p.X);
            hash.Add((int)p.Y);
            hash.Add((int)(o.LocalScale.X * 100));
            hash.Add((int)(o.LocalScale.Y * 100));
            hash.Add(o.GetComponent<SpriteRenderer>()?.Sprite?.Name);
        }
        return hash.ToHashCode();
    }

    private void CollectTappable()
    {
        _tappable.Clear();
        _colliders.Clear();
        _buttons.Clear();
        _host.Runtime.FindObjectsOfType(_colliders);
        _host.Runtime.FindObjectsOfType(_buttons);
        // Buttons first: they sit on top, and a child's eye goes to them.
        foreach (var b in _buttons)
            if (b.IsActiveAndEnabled && b.Interactable) _tappable.Add(b.GameObject!);
        _buttonCount = _tappable.Count;
        foreach (var c in _colliders)
            if (c.IsActiveAndEnabled) _tappable.Add(c.GameObject!);
    }

    private Vector2 PointOnTappable()
    {
        CollectTappable();
        if (_tappable.Count == 0) return RandomPoint();
        // Half the taps go to a button when there is one, the others to anything tappable.
        var pick = _buttonCount > 0 && _random.Next(2) == 0 ? _random.Next(_buttonCount) : _random.Next(_tappable.Count);
        return Clamp(_host.ScreenPointOf(_tappable[pick]));
    }

    private Vector2 RandomPoint() => new(_random.Next((int)Camera.ScreenWidth), _random.Next((int)Camera.ScreenHeight));

    private static Vector2 Clamp(Vector2 p) =>
        Vector2.Clamp(p, Vector2.Zero, new Vector2(Camera.ScreenWidth - 1, Camera.ScreenHeight - 1));

    /// <summary>At the start of each round of the scenes: the heap must not keep growing.</summary>
    private bool CheckMemory()
    {
        if (_time > 0) Rounds++;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var now = GC.GetTotalMemory(forceFullCollection: true);
        MemoryAtRounds.Add(now);
        // The first round warms up caches and pools; later rounds are compared with the smallest since.
        if (MemoryAtRounds.Count < 3) return true;
        var least = MemoryAtRounds.Skip(1).Min();
        if (now - least <= MemoryGrowthLimit) return true;
        _failure = $"memory keeps growing: {least >> 20} MB at the smallest, {now >> 20} MB after {Rounds} rounds of the scenes";
        return false;
    }
}
