using LittleDiner.Engine.Scheduling;

namespace LittleDiner.Engine.Core;

/// <summary>
/// A behaviour attached to a scene object. Lifecycle: Awake (when its object is first active),
/// OnEnable, Start (once, before its first frame; a component that starts disabled starts when
/// first enabled), Update (every frame while active and enabled), OnDisable, OnDestroy.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public bool IsDestroyed { get; internal set; }
    internal bool Started;
    internal bool Awoken;
    internal bool EnabledCalled;
    internal bool InUpdateList;
    /// <summary>This component's operations bound by name so far (see <see cref="Operations"/>).</summary>
    internal Dictionary<string, BoundOperation?>? BoundOperations;

    public string Name => GameObject.Name;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject.LayoutVersion++; // a touch area switched on or off changes what a ray hits
            if (GameObject?.Runtime is { } rt && GameObject.ActiveInHierarchy) rt.ComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, not destroyed, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject != null && GameObject.ActiveInHierarchy;

    /// <summary>The runtime that runs this component's scene.</summary>
    public Runtime Runtime => GameObject?.Runtime ?? Runtime.Current ?? throw new InvalidOperationException("no runtime");

    // ---- lifecycle, overridden by behaviours ----
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>A touch or click began on this object's touch area (nearest hit).</summary>
    protected internal virtual void OnPointerDown() { }
    /// <summary>
    /// A finger, any finger, began touching this object's touch area (nearest hit, not under the UI).
    /// The pointer's own press comes as <see cref="OnPointerDown"/> as well.
    /// </summary>
    protected internal virtual void OnTouchDown() { }
    /// <summary>Every frame while the touch that began on this object is held.</summary>
    protected internal virtual void OnPointerDrag() { }
    /// <summary>The touch that began on this object was released (wherever it is).</summary>
    protected internal virtual void OnPointerUp() { }

    // ---- conveniences for behaviours ----

    public GameClock Time => Runtime.Clock;
    public GameRandom Random => Runtime.Random;
    public Storage.SettingsStore Store => Runtime.Store;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Finds an active scene object by name (null when missing or inactive).</summary>
    public GameObject? Find(string name) => Runtime.Find(name);

    public T? FindObjectOfType<T>() where T : class => Runtime.FindObjectOfType<T>();

    /// <summary>Starts a timed routine owned by this component; it runs to its first wait at once.</summary>
    public Routine StartRoutine(IEnumerator<Wait> routine) => Runtime.Scheduler.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine is { } r) Runtime.Scheduler.Stop(r);
    }

    public void StopAllRoutines() => Runtime.Scheduler.StopAll(this);

    /// <summary>Calls the named operation of this component after a delay of game time.</summary>
    public void Invoke(string operation, float delay) => Runtime.Scheduler.Invoke(this, operation, delay, -1);

    /// <summary>Calls the named operation after <paramref name="delay"/>, then every <paramref name="interval"/> seconds.</summary>
    public void InvokeRepeating(string operation, float delay, float interval) =>
        Runtime.Scheduler.Invoke(this, operation, delay, interval);

    public void CancelInvoke(string operation) => Runtime.Scheduler.CancelInvoke(this, operation);
    public void CancelInvoke() => Runtime.Scheduler.CancelInvoke(this, null);
    public bool IsInvoking(string operation) => Runtime.Scheduler.IsInvoking(this, operation);

    public void Destroy(GameObject obj) => Runtime.Destroy(obj);
    public void Destroy(Component component) => Runtime.Destroy(component);

    public override string ToString() => $"{GetType().Name} on {GameObject?.Path}";
}
