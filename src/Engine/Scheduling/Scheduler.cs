using LittleDiner.Engine.Core;

namespace LittleDiner.Engine.Scheduling;

/// <summary>
/// Runs timed routines and delayed or repeating calls by operation name. Routines belong to their
/// component's object and die with it or when it is deactivated. Within a frame the delayed calls
/// due run first, in the order they were scheduled, then the routines due, in the order they were started.
/// </summary>
public sealed class Scheduler
{
    private readonly Runtime _runtime;
    // Room for a busy kitchen from the start, so a burst of routines in play does not grow the lists.
    private readonly List<RoutineRunner> _routines = new(256);
    private readonly List<Invocation> _invokes = new(64);
    // Finished runners and calls wait here for reuse, so starting one in play allocates nothing.
    private readonly Stack<RoutineRunner> _freeRunners = new(256);
    private readonly Stack<Invocation> _freeInvokes = new(64);
    // The bodies of single waits, by the type of what they are handed (a Stack<Later<T>> each).
    private readonly Dictionary<Type, object> _freeLater = new();
    private const double Epsilon = 1e-6;

    private sealed class Invocation
    {
        public Component Owner = null!;
        public string Operation = "";
        public BoundOperation? Bound;
        public double Due;
        public long NotBeforeFrame;
        public float Interval; // below 0: once
        public bool Cancelled;
    }

    internal Scheduler(Runtime runtime) => _runtime = runtime;

    public int RunningRoutines
    {
        get
        {
            var n = 0;
            foreach (var r in _routines) if (r.Body != null) n++;
            return n;
        }
    }

    /// <summary>
    /// The body of a routine that waits <paramref name="seconds"/> of game time, then calls
    /// <paramref name="then"/> with <paramref name="state"/>. The body is kept here and used again
    /// once its routine is over, so with a static lambda starting one allocates nothing.
    /// </summary>
    public IEnumerator<Wait> After<T>(float seconds, Action<T> then, T state)
    {
        if (!_freeLater.TryGetValue(typeof(T), out var pool)) _freeLater[typeof(T)] = pool = new Stack<Later<T>>();
        var free = (Stack<Later<T>>)pool;
        return (free.Count > 0 ? free.Pop() : new Later<T>()).Of(free, seconds, then, state);
    }

    public Routine Start(Component owner, IEnumerator<Wait> body)
    {
        var r = _freeRunners.Count > 0 ? _freeRunners.Pop() : new RoutineRunner();
        r.Owner = owner;
        r.Body = body;
        _routines.Add(r);
        var handle = new Routine(r);
        Advance(r);
        return handle;
    }

    public void Stop(Routine routine)
    {
        if (routine.Runner is { } r) Stop(r);
    }

    private static void Stop(RoutineRunner r)
    {
        if (r.Body == null) return;
        var body = r.Body;
        r.Body = null;
        r.Owner = null;
        r.Generation++;
        body.Dispose();
    }

    public void StopAll(Component owner)
    {
        for (var i = 0; i < _routines.Count; i++)
            if (_routines[i].Owner == owner) Stop(_routines[i]);
    }

    internal void StopAllOf(GameObject obj)
    {
        for (var i = 0; i < _routines.Count; i++)
            if (_routines[i].Owner is { } owner && owner.GameObject == obj) Stop(_routines[i]);
        foreach (var inv in _invokes)
            if (inv.Owner.GameObject == obj) inv.Cancelled = true;
    }

    public void Invoke(Component owner, string operation, float delay, float interval)
    {
        var bound = Operations.Bind(owner, operation);
        if (bound == null)
        {
            _runtime.Log.Write($"{owner.GetType().Name} has no operation '{operation}' to call");
            return;
        }
        var inv = _freeInvokes.Count > 0 ? _freeInvokes.Pop() : new Invocation();
        inv.Owner = owner;
        inv.Operation = operation;
        inv.Bound = bound;
        inv.Due = _runtime.Clock.GameTime + Math.Max(0, delay);
        inv.NotBeforeFrame = _runtime.Clock.Frame + 1;
        inv.Interval = interval;
        inv.Cancelled = false;
        _invokes.Add(inv);
    }

    public void CancelInvoke(Component owner, string? operation)
    {
        foreach (var inv in _invokes)
            if (inv.Owner == owner && (operation == null || inv.Operation == operation)) inv.Cancelled = true;
    }

    public bool IsInvoking(Component owner, string operation)
    {
        foreach (var inv in _invokes)
            if (!inv.Cancelled && inv.Owner == owner && inv.Operation == operation) return true;
        return false;
    }

    /// <summary>Runs what is due this frame.</summary>
    internal void Tick()
    {
        var clock = _runtime.Clock;
        var count = _invokes.Count;
        for (var i = 0; i < count; i++)
        {
            var inv = _invokes[i];
            if (inv.Cancelled || clock.Frame < inv.NotBeforeFrame || clock.GameTime + Epsilon < inv.Due) continue;
            if (inv.Owner.IsDestroyed || !inv.Owner.GameObject.ActiveInHierarchy) { inv.Cancelled = true; continue; }
            if (inv.Interval < 0) inv.Cancelled = true;
            else
            {
                inv.Due += Math.Max(inv.Interval, 1e-4f);
                inv.NotBeforeFrame = clock.Frame + 1;
            }
            if (!inv.Owner.IsDestroyed) inv.Bound!.Invoke(null);
        }
        var kept = 0;
        for (var i = 0; i < _invokes.Count; i++)
        {
            var inv = _invokes[i];
            if (!inv.Cancelled) { _invokes[kept++] = inv; continue; }
            inv.Owner = null!;
            inv.Bound = null;
            _freeInvokes.Push(inv);
        }
        _invokes.RemoveRange(kept, _invokes.Count - kept);

        count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.Body == null) continue;
            if (r.Owner == null || r.Owner.IsDestroyed || !r.Owner.GameObject.ActiveInHierarchy) { Stop(r); continue; }
            if (clock.Frame < r.ResumeFrame) continue;
            var now = r.Kind == Wait.WaitKind.RealSeconds ? clock.RealTime : clock.GameTime;
            if (r.Kind != Wait.WaitKind.Frame && now + Epsilon < r.ResumeTime) continue;
            Advance(r);
        }

        // Compact the finished routines away, their runners back to the pool.
        var w = 0;
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.Body != null) _routines[w++] = r;
            else _freeRunners.Push(r);
        }
        _routines.RemoveRange(w, _routines.Count - w);
    }

    private void Advance(RoutineRunner r)
    {
        var body = r.Body!;
        var gen = r.Generation;
        bool more;
        more = body.MoveNext();
        if (r.Generation != gen || r.Body != body) return; // stopped from inside its own step
        if (!more) { Stop(r); return; }
        var wait = body.Current;
        var clock = _runtime.Clock;
        r.Kind = wait.Kind;
        r.ResumeFrame = clock.Frame + 1;
        r.ResumeTime = wait.Kind switch
        {
            Wait.WaitKind.GameSeconds => clock.GameTime + wait.Seconds,
            Wait.WaitKind.RealSeconds => clock.RealTime + wait.Seconds,
            _ => 0,
        };
    }
}
