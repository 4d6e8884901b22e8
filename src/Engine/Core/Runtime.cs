using System.Numerics;
using LittleDiner.Engine.Audio;
using LittleDiner.Engine.Input;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.Scheduling;
using LittleDiner.Engine.Storage;
using LittleDiner.Engine.Tweening;
using LittleDiner.Engine.UI;

namespace LittleDiner.Engine.Core;

/// <summary>
/// The engine: one scene tree, its components and services, advanced by <see cref="Step"/>.
///
/// The order of work inside one frame is fixed, so that a run is the same for a given seed and step:
///  1. the clock advances (game time by dt times the time scale, real time by dt; see GameClock);
///  2. input: touch phases are derived, a press is hit-tested (UI first, then the nearest touch
///     area in the world), and press, drag and release callbacks run;
///  3. components enabled since the last frame run Start, in the order they were enabled;
///  4. Update of every active, enabled component, in the order they were created;
///  5. delayed and repeating calls that are due, then timed routines that are due;
///  6. tweens, in the order they were started (a later tween on the same value wins);
///  7. end of frame: destroyed objects are removed (and the holds on the clock they owned let go),
///     a requested scene load happens (and the new scene's components run Start at once, so the
///     frame drawn next shows the scene as its Starts leave it, not the scene file's defaults), and
///     the settings store writes its changes (at most once a frame).
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? _current;
    /// <summary>The runtime of this thread (one game runs on one thread).</summary>
    public static Runtime? Current { get => _current; set => _current = value; }

    private readonly List<GameObject> _roots = new();
    private readonly List<GameObject> _persistent = new();
    private readonly List<Component> _updates = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<BoxCollider> _colliders = new();
    private readonly List<UIElement> _uiElements = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<GameObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly Func<string, Runtime, IReadOnlyList<GameObject>>? _sceneSource;
    private readonly Func<string, bool>? _sceneExists;
    private string? _pendingScene;
    private GameObject? _pressedObject;

    public Runtime(SettingsStore? store = null, int seed = 0, Log? log = null,
        SpriteCatalog? sprites = null, SoundCatalog? sounds = null,
        Func<string, Runtime, IReadOnlyList<GameObject>>? sceneSource = null, Func<string, bool>? sceneExists = null)
    {
        _sceneExists = sceneExists;
        Log = log ?? Log.Current;
        Store = store ?? new SettingsStore(Log);
        Random = new GameRandom(seed);
        Sprites = sprites ?? new SpriteCatalog();
        Sounds = sounds;
        _sceneSource = sceneSource;
        Scheduler = new Scheduler(this);
        Tweens = new TweenRunner(this);
        Current = this;
    }

    public GameClock Clock { get; } = new();
    public GameRandom Random { get; }
    public SettingsStore Store { get; }
    public InputState Input { get; } = new();
    public Scheduler Scheduler { get; }
    public TweenRunner Tweens { get; }
    public AudioQueue Audio { get; } = new();
    public UiState Ui { get; } = new();
    public Log Log { get; }
    public SpriteCatalog Sprites { get; }
    public SoundCatalog? Sounds { get; }

    /// <summary>The name of the scene now loaded ("" before the first).</summary>
    public string ActiveSceneName { get; private set; } = "";
    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>Every sprite the active scene's file names (on its objects and in its components' lists): the pictures it can show.</summary>
    public IReadOnlyCollection<Sprite> SceneSprites { get; private set; } = Array.Empty<Sprite>();

    /// <summary>The sprites named by the scene just built, until it becomes the active scene.</summary>
    internal IReadOnlyCollection<Sprite>? SpritesBuilt { get; set; }
    public IReadOnlyList<GameObject> PersistentRoots => _persistent;
    /// <summary>A scene load asked for and not done yet (it happens at the end of the frame).</summary>
    public string? PendingScene => _pendingScene;
    public event Action<string>? SceneLoaded;
    /// <summary>
    /// The scene shown instead when a scene asked for during play cannot be built (a card with a
    /// way home); none: the current scene stays.
    /// </summary>
    public string? TroubleScene { get; set; }
    /// <summary>
    /// Asked for every scene a scene asks for during play, as it is loaded: the scene to load in its
    /// place (the same name to load it). None: every scene loads as asked.
    /// </summary>
    public Func<string, string>? SceneRedirect { get; set; }
    /// <summary>The last scene asked for during play that could not be built (null while all went well).</summary>
    public string? FailedScene { get; private set; }

    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    /// <summary>The clip of a sound by name (its length from the sound catalogue; 1 s when there is none).</summary>
    public AudioClip Clip(string name)
    {
        if (!_clips.TryGetValue(name, out var clip))
        {
            var length = Sounds != null && Sounds.Contains(name) ? Sounds.Duration(name) : 1f;
            _clips[name] = clip = new AudioClip(name, length);
        }
        return clip;
    }

    // ---- scenes ----

    /// <summary>Loads a scene by name at the end of this frame. An unknown scene is logged and nothing changes.</summary>
    public void LoadScene(string name) => _pendingScene = name;

    /// <summary>Whether a scene of that name can be loaded (asked of the scene source's host; unknown counts as yes).</summary>
    public bool SceneExists(string name) => _sceneExists?.Invoke(name) ?? _sceneSource != null;

    /// <summary>
    /// Loads a scene "in the background": the files are read and built at the end of the frame,
    /// and the returned operation reports done from then on.
    /// </summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        _pendingScene = name;
        var op = new SceneLoadOperation(name);
        void Done(string n) { if (n == name) { op.IsDone = true; SceneLoaded -= Done; } }
        SceneLoaded += Done;
        return op;
    }

    /// <summary>Loads a scene now (used by hosts at start-up). Returns false, with a log line, when it cannot be built.</summary>
    public bool LoadSceneNow(string name)
    {
        if (_sceneSource == null) throw new InvalidOperationException("no scene source");
        IReadOnlyList<GameObject> built;
        try
        {
            built = _sceneSource(name, this);
        }
        catch (Scenes.SceneLoadException e)
        {
            Log.Write(e.Message);
            return false;
        }
        UnloadScene();
        ActiveSceneName = name;
        SceneSprites = SpritesBuilt ?? Array.Empty<Sprite>();
        SpritesBuilt = null;
        // Every object of the scene is in place before the first Awake, so Awake may look up any of them.
        foreach (var root in built) { _roots.Add(root); Register(root); }
        foreach (var root in built) Activate(root);
        SceneLoaded?.Invoke(name);
        return true;
    }

    private void UnloadScene()
    {
        foreach (var root in _roots.ToArray()) DestroyNow(root);
        _roots.Clear();
        Ui.SelectedObject = null;
        _pressedObject = null;
        Ui.PressedButton = null;
        CompactLists();
    }

    /// <summary>Keeps an object (a root) alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject obj)
    {
        while (obj.Parent != null) obj = obj.Parent;
        if (obj.Persistent) return;
        obj.Persistent = true;
        _roots.Remove(obj);
        _persistent.Add(obj);
    }

    /// <summary>Puts a built object tree into the scene and runs Awake and OnEnable for its active parts.</summary>
    public GameObject AddRoot(GameObject root)
    {
        _roots.Add(root);
        Register(root);
        Activate(root);
        return root;
    }

    /// <summary>Creates an empty object at the root of the scene.</summary>
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var o = new GameObject(name);
        if (parent != null)
        {
            o.SetParent(parent);
            Register(o);
            if (o.ActiveInHierarchy) Activate(o);
        }
        else AddRoot(o);
        return o;
    }

    private void Register(GameObject o)
    {
        o.Runtime = this;
        foreach (var c in o.Components) Track(c);
        foreach (var child in o.Children) Register(child);
    }

    private void Track(Component c)
    {
        var has = Scenes.ComponentTypes.Of(c.GetType()).HasUpdate;
        if (has && !c.InUpdateList) { c.InUpdateList = true; _updates.Add(c); }
        switch (c)
        {
            case BoxCollider b: _colliders.Add(b); GameObject.LayoutVersion++; break;
            case UIElement e: _uiElements.Add(e); break;
            case Camera cam: _cameras.Add(cam); break;
        }
    }

    /// <summary>Awake then OnEnable, object by object, for the active part of a tree.</summary>
    private void Activate(GameObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        for (var i = 0; i < o.Components.Count; i++) Wake(o.Components[i]);
        for (var i = 0; i < o.Children.Count; i++) Activate(o.Children[i]);
    }

    private void Wake(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            c.Awake();
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            c.OnEnable();
            if (!c.Started) _pendingStart.Add(c);
        }
    }

    // By index, as Activate: an object switched off in play (the pizza board after each bake) allocates nothing.
    private void Sleep(GameObject o)
    {
        for (var i = 0; i < o.Children.Count; i++)
            if (o.Children[i].ActiveSelf) Sleep(o.Children[i]);
        Scheduler.StopAllOf(o);
        for (var i = 0; i < o.Components.Count; i++)
            if (o.Components[i] is { EnabledCalled: true } c) { c.EnabledCalled = false; c.OnDisable(); }
        if (_pressedObject == o) _pressedObject = null;
    }

    internal void ObjectActivated(GameObject o) => Activate(o);
    internal void ObjectDeactivated(GameObject o) => Sleep(o);

    internal void ComponentAdded(Component c)
    {
        Track(c);
        if (c.GameObject.ActiveInHierarchy) Wake(c);
    }

    internal void ComponentEnabledChanged(Component c)
    {
        if (c.Enabled) Wake(c);
        else if (c.EnabledCalled) { c.EnabledCalled = false; c.OnDisable(); }
    }

    public void Destroy(GameObject o)
    {
        if (!o.IsDestroyed && !_destroyObjects.Contains(o)) _destroyObjects.Add(o);
    }

    public void Destroy(Component c)
    {
        if (!c.IsDestroyed && !_destroyComponents.Contains(c)) _destroyComponents.Add(c);
    }

    private void DestroyNow(GameObject o)
    {
        if (o.IsDestroyed) return;
        if (o.ActiveInHierarchy) Sleep(o);
        DestroyTree(o);
        if (o.Parent != null) o.DetachFromParent();
        else { _roots.Remove(o); _persistent.Remove(o); }
    }

    private void DestroyTree(GameObject o)
    {
        foreach (var child in o.Children) DestroyTree(child);
        foreach (var c in o.Components)
        {
            if (c.IsDestroyed) continue;
            if (c.Awoken) c.OnDestroy();
            c.IsDestroyed = true;
        }
        Scheduler.StopAllOf(o);
        o.IsDestroyed = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledCalled) { c.EnabledCalled = false; c.OnDisable(); }
        if (c.Awoken) c.OnDestroy();
        Scheduler.StopAll(c);
        c.IsDestroyed = true;
        c.GameObject.RemoveComponentInternal(c);
    }

    // ---- lookups ----

    /// <summary>The first active object of that name, in scene order (persistent objects last).</summary>
    public GameObject? Find(string name)
    {
        foreach (var r in _roots)
            if (FindIn(r, name) is { } f) return f;
        foreach (var r in _persistent)
            if (FindIn(r, name) is { } f) return f;
        return null;
    }

    private static GameObject? FindIn(GameObject o, string name)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return null;
        if (o.Name == name) return o;
        for (var i = 0; i < o.Children.Count; i++)
            if (FindIn(o.Children[i], name) is { } f) return f;
        return null;
    }

    /// <summary>The first component of that type on an active object of the scene.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var r in _roots)
            if (FindTypeIn<T>(r) is { } f) return f;
        foreach (var r in _persistent)
            if (FindTypeIn<T>(r) is { } f) return f;
        return null;
    }

    private static T? FindTypeIn<T>(GameObject o) where T : class
    {
        if (!o.ActiveSelf || o.IsDestroyed) return null;
        if (o.GetComponent<T>() is { } t) return t;
        for (var i = 0; i < o.Children.Count; i++)
            if (FindTypeIn<T>(o.Children[i]) is { } f) return f;
        return null;
    }

    public void FindObjectsOfType<T>(List<T> into) where T : class
    {
        foreach (var r in _roots) CollectIn(r, into);
        foreach (var r in _persistent) CollectIn(r, into);
    }

    private static void CollectIn<T>(GameObject o, List<T> into) where T : class
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        o.GetComponents(into);
        for (var i = 0; i < o.Children.Count; i++) CollectIn(o.Children[i], into);
    }

    /// <summary>Visits every object, active or not, in scene order.</summary>
    public void ForEachObject(Action<GameObject> visit)
    {
        static void Walk(GameObject o, Action<GameObject> v)
        {
            v(o);
            foreach (var c in o.Children) Walk(c, v);
        }
        foreach (var r in _roots) Walk(r, visit);
        foreach (var r in _persistent) Walk(r, visit);
    }

    /// <summary>The first main camera of an active object in scene order, else the first camera of the scene.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? main = null, any = null;
            for (var i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) continue;
                if (c.IsMain && (main == null || TreeOrder(c.GameObject, main.GameObject) < 0)) main = c;
                if (!c.GameObject.Persistent && (any == null || TreeOrder(c.GameObject, any.GameObject) < 0)) any = c;
            }
            return main ?? any;
        }
    }

    /// <summary>Compares two objects' places in a walk of the scene (roots in order, persistent roots last).</summary>
    public int TreeOrder(GameObject a, GameObject b)
    {
        if (a == b) return 0;
        var da = Depth(a);
        var db = Depth(b);
        // Climb to the same depth, then together until the two paths meet under one parent.
        while (da > db) { if (a.Parent == b) return 1; a = a.Parent!; da--; }
        while (db > da) { if (b.Parent == a) return -1; b = b.Parent!; db--; }
        while (a.Parent != b.Parent) { a = a.Parent!; b = b.Parent!; }
        if (a.Parent is { } p)
        {
            for (var i = 0; i < p.ChildCount; i++)
            {
                var child = p.GetChild(i);
                if (child == a) return -1;
                if (child == b) return 1;
            }
            return 0;
        }
        return RootIndex(a).CompareTo(RootIndex(b));
    }

    private static int Depth(GameObject o)
    {
        var d = 0;
        for (var p = o.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    private int RootIndex(GameObject root)
    {
        var i = _roots.IndexOf(root);
        if (i >= 0) return i;
        i = _persistent.IndexOf(root);
        return i >= 0 ? _roots.Count + i : int.MaxValue;
    }

    // ---- hit-testing ----

    // The nearest hit of the last ray cast, kept while nothing moved: every button under a press asks
    // about the same ray in the same frame, and one walk of the touch areas answers them all.
    private Ray _lastRay;
    private long _lastRayFrame = -1;
    private int _lastRayLayout;
    private bool _lastRayHit;
    private RaycastHit _lastRayResult;

    /// <summary>The nearest enabled touch area along the ray, at any distance; shared by all who ask in one frame.</summary>
    public bool NearestHit(Ray ray, out RaycastHit hit)
    {
        if (_lastRayFrame != Clock.Frame || _lastRayLayout != GameObject.LayoutVersion || _lastRay != ray)
        {
            _lastRayHit = Raycast(ray, float.PositiveInfinity, out _lastRayResult);
            _lastRay = ray;
            _lastRayFrame = Clock.Frame;
            _lastRayLayout = GameObject.LayoutVersion;
        }
        hit = _lastRayResult;
        return _lastRayHit;
    }

    /// <summary>The nearest enabled touch area of an active object along the ray, within maxDistance.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var best = float.PositiveInfinity;
        foreach (var c in _colliders)
        {
            if (c.IsDestroyed || !c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
            if (c.Raycast(ray, maxDistance, out var d) && d < best)
            {
                best = d;
                hit = new RaycastHit(c, d, ray.At(d));
            }
        }
        return best < float.PositiveInfinity;
    }

    /// <summary>Converts a design-frame point to the world through the main camera (0, 0 camera when none).</summary>
    public Vector3 ScreenToWorld(Vector2 screen, float depth = 0)
    {
        if (MainCamera is { } cam) return cam.ScreenToWorldPoint(new Vector3(screen, depth));
        var k = 10f / Camera.ScreenHeight;
        return new Vector3((screen.X - Camera.ScreenWidth / 2) * k, (Camera.ScreenHeight / 2 - screen.Y) * k, depth);
    }

    public Ray ScreenRay(Vector2 screen)
    {
        if (MainCamera is { } cam) return cam.ScreenPointToRay(screen);
        var p = ScreenToWorld(screen);
        return new Ray(new Vector3(p.X, p.Y, -10f), Vector3.UnitZ);
    }

    /// <summary>The topmost UI element on a screen canvas that takes presses at this point, if any.</summary>
    public UIElement? UiHit(Vector2 screen)
    {
        var world = ScreenToWorld(screen);
        UIElement? top = null;
        var topOrder = int.MinValue;
        for (var i = 0; i < _uiElements.Count; i++)
        {
            var e = _uiElements[i];
            if (!e.Enabled || e.IsDestroyed || !e.RaycastTarget) continue;
            if (e is UIImage { Visible: false } or UIText { Visible: false }) continue;
            if (!e.GameObject.ActiveInHierarchy) continue;
            var p = new Vector3(world.X, world.Y, e.GameObject.Position.Z);
            if (!e.ContainsWorldPoint(p) || e.Canvas is not { } canvas) continue;
            var order = canvas.SortingOrder * 100000 + e.SortingOrder;
            // Of equal orders the one later in the tree is drawn on top.
            if (order > topOrder || (order == topOrder && TreeOrder(e.GameObject, top!.GameObject) > 0)) { top = e; topOrder = order; }
        }
        return top;
    }

    public bool IsOverUi(Vector2 screen) => UiHit(screen) != null;

    /// <summary>
    /// Whether anything that takes a touch lies partly inside the screen rectangle (design pixels,
    /// y down): a box collider of the world, or a UI button on a canvas drawn below
    /// <paramref name="belowCanvasOrder"/>. Something shrunk to nothing takes no touch and does not count.
    /// </summary>
    public bool TouchAreaWithin(Vector2 min, Vector2 max, int belowCanvasOrder)
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            if (Overlaps(c.GameObject, new Vector2(c.Center.X, c.Center.Y), new Vector2(c.Size.X, c.Size.Y), min, max)) return true;
        }
        for (var i = 0; i < _uiElements.Count; i++)
        {
            if (_uiElements[i] is not UIButton b || b.IsDestroyed || !b.IsActiveAndEnabled || !b.RaycastTarget) continue;
            if (b.Canvas is not { } canvas || canvas.SortingOrder >= belowCanvasOrder) continue;
            if (Overlaps(b.GameObject, Vector2.Zero, b.Size, min, max)) return true;
        }
        return false;
    }

    // The screen box around an object's rectangle (its corners through the world and the main camera) against a screen rectangle.
    private bool Overlaps(GameObject o, Vector2 centre, Vector2 size, Vector2 min, Vector2 max)
    {
        var m = o.LocalToWorld;
        Vector2 lo = new(float.MaxValue), hi = new(float.MinValue);
        for (var k = 0; k < 4; k++)
        {
            var corner = centre + new Vector2((k & 1) == 0 ? -size.X / 2 : size.X / 2, (k & 2) == 0 ? -size.Y / 2 : size.Y / 2);
            var screen = WorldToScreen(Vector3.Transform(new Vector3(corner, 0), m));
            lo = Vector2.Min(lo, screen);
            hi = Vector2.Max(hi, screen);
        }
        if (hi.X - lo.X < 0.5f || hi.Y - lo.Y < 0.5f) return false;
        return lo.X < max.X && min.X < hi.X && lo.Y < max.Y && min.Y < hi.Y;
    }

    /// <summary>Converts a world point to the design frame through the main camera (the inverse of <see cref="ScreenToWorld"/>).</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        if (MainCamera is { } cam) return cam.WorldToScreenPoint(world);
        var k = 10f / Camera.ScreenHeight;
        return new Vector2(world.X / k + Camera.ScreenWidth / 2, Camera.ScreenHeight / 2 - world.Y / k);
    }

    /// <summary>Whether the window has the player's attention (focused and not minimised); the window sets it each frame.</summary>
    public bool Focused { get; set; } = true;

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        Current = this;
        Clock.Advance(dt);
        DispatchInput();
        RunStarts();
        RunUpdates();
        Scheduler.Tick();
        Tweens.Tick();
        EndFrame();
    }

    private void DispatchInput()
    {
        Input.BeginFrame();
        var pos = Input.MousePosition;
        if (Input.MouseDown)
        {
            var ui = UiHit(pos);
            if (ui != null)
            {
                Input.PressTakenByUi = true;
                var button = ui.GameObject.GetComponentInParent<UIButton>();
                if (button != null && button.IsActiveAndEnabled)
                {
                    Ui.PressedButton = button;
                    button.PressBegan();
                }
            }
            else if (NearestHit(ScreenRay(pos), out var hit) && hit.Distance <= 1e8f)
            {
                _pressedObject = hit.GameObject;
                var comps = hit.GameObject.Components;
                // By index over the count at the press: a handler may add components (removals wait for the frame's end).
                for (int i = 0, n = comps.Count; i < n && i < comps.Count; i++)
                    if (comps[i].IsActiveAndEnabled) comps[i].OnPointerDown();
            }
        }
        else if (Input.MouseHeld && _pressedObject is { } held && held.ActiveInHierarchy)
        {
            var comps = held.Components;
            for (int i = 0, n = comps.Count; i < n && i < comps.Count; i++)
                if (comps[i].IsActiveAndEnabled) comps[i].OnPointerDrag();
        }
        // Every finger that lands tells its object, so a second finger is known as well as the first.
        var touches = Input.Touches;
        for (var t = 0; t < touches.Count; t++)
        {
            if (touches[t].Phase != TouchPhase.Began || UiHit(touches[t].Position) != null) continue;
            if (!Raycast(ScreenRay(touches[t].Position), 1e8f, out var touched)) continue;
            var components = touched.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i].IsActiveAndEnabled) components[i].OnTouchDown();
        }
        if (Input.MouseUp)
        {
            if (_pressedObject is { } released)
            {
                _pressedObject = null;
                var comps = released.Components;
                for (int i = 0, n = comps.Count; i < n && i < comps.Count; i++)
                    if (comps[i].IsActiveAndEnabled) comps[i].OnPointerUp();
            }
            if (Ui.PressedButton is { } b)
            {
                Ui.PressedButton = null;
                var inside = UiHit(pos) is { } over && over.GameObject.GetComponentInParent<UIButton>() == b;
                b.PressEnded(inside);
            }
        }
    }

    private void RunStarts()
    {
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.Started || c.IsDestroyed) continue;
            if (!c.IsActiveAndEnabled) continue; // starts when next enabled
            c.Started = true;
            c.Start();
        }
        _pendingStart.RemoveAll(static c => c.Started || c.IsDestroyed);
    }

    private void RunUpdates()
    {
        var count = _updates.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _updates[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            c.Update();
        }
    }

    private void EndFrame()
    {
        // By index: a component's OnDisable or OnDestroy may ask for more to be destroyed, which happens here too.
        if (_destroyComponents.Count > 0)
        {
            for (var i = 0; i < _destroyComponents.Count; i++) DestroyComponentNow(_destroyComponents[i]);
            _destroyComponents.Clear();
        }
        if (_destroyObjects.Count > 0)
        {
            for (var i = 0; i < _destroyObjects.Count; i++) DestroyNow(_destroyObjects[i]);
            _destroyObjects.Clear();
        }
        if (_pendingScene is { } next)
        {
            _pendingScene = null;
            if (SceneRedirect != null) next = SceneRedirect(next);
            if (!LoadSceneNow(next)) SceneFailed(next);
            RunStarts();
        }
        CompactLists();
        Store.Flush();
    }

    private void SceneFailed(string scene)
    {
        FailedScene = scene;
        if (TroubleScene is { } trouble && trouble != scene && LoadSceneNow(trouble))
            Log.Write($"scene \"{scene}\" could not be loaded; showing \"{trouble}\" instead");
        else
            Log.Write($"scene \"{scene}\" could not be loaded; staying in \"{ActiveSceneName}\"");
    }

    private void CompactLists()
    {
        if (_updates.Exists(static c => c.IsDestroyed)) _updates.RemoveAll(static c => c.IsDestroyed);
        if (_colliders.Exists(static c => c.IsDestroyed)) _colliders.RemoveAll(static c => c.IsDestroyed);
        if (_uiElements.Exists(static c => c.IsDestroyed)) _uiElements.RemoveAll(static c => c.IsDestroyed);
        if (_cameras.Exists(static c => c.IsDestroyed)) _cameras.RemoveAll(static c => c.IsDestroyed);
        Clock.ReleaseDestroyedOwners();
    }

    public void Dispose()
    {
        // The last chance to save: a write still waiting for its retry is tried now.
        Store.Close();
        if (Current == this) Current = null;
    }
}

/// <summary>A scene load in progress.</summary>
public sealed class SceneLoadOperation(string scene)
{
    public string Scene { get; } = scene;
    public bool IsDone { get; internal set; }
    public float Progress => IsDone ? 1f : 0.9f;
}
