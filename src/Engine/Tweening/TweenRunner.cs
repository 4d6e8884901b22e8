using LittleDiner.Engine.Core;

namespace LittleDiner.Engine.Tweening;

/// <summary>Advances every live tween once a frame, in the order they were started.</summary>
public sealed class TweenRunner
{
    private readonly Runtime _runtime;
    // Room for a busy kitchen from the start, so a burst of tweens in play does not grow the lists.
    private readonly List<TweenCore> _tweens = new(512);
    // Ended animations wait here for reuse, so a tween started in play allocates nothing.
    private readonly Stack<TweenCore> _free = new(512);

    internal TweenRunner(Runtime runtime) => _runtime = runtime;

    public int Count => _tweens.Count;

    internal Tween Add(GameObject target, TweenProperty property, System.Numerics.Vector4 to, float duration, byte axes)
    {
        var t = _free.Count > 0 ? _free.Pop() : new TweenCore();
        t.Reset(target, property, to, duration, axes);
        _tweens.Add(t);
        return new Tween(t);
    }

    /// <summary>Kills every tween of an object (and, when asked, of its descendants).</summary>
    public void KillTweensOf(GameObject target)
    {
        foreach (var t in _tweens)
            if (t.Target == target) t.IsActive = false;
    }

    /// <summary>Where the object's latest local jump still in the air lands; false when none is.</summary>
    public bool TryGetLandingOfJump(GameObject target, out System.Numerics.Vector3 landing)
    {
        for (var i = _tweens.Count - 1; i >= 0; i--)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.Target != target || t.Property != TweenProperty.LocalJump) continue;
            landing = new System.Numerics.Vector3(t.To.X, t.To.Y, t.To.Z);
            return true;
        }
        landing = default;
        return false;
    }

    /// <summary>
    /// The scale the object is left at once its scale tweens (running, or waiting for their delay)
    /// have run: on each axis, the value of the tween driving it that ends last; false when none
    /// drives its scale. An object popping in from nothing is thus known to be on its way to showing.
    /// </summary>
    public bool TryGetScaleGoal(GameObject target, out System.Numerics.Vector3 goal)
    {
        var now = target.LocalScale;
        goal = now;
        var found = false;
        Span<double> lastEnd = stackalloc double[3] { double.NegativeInfinity, double.NegativeInfinity, double.NegativeInfinity };
        foreach (var t in _tweens)
        {
            if (!t.IsActive || t.Target != target || t.Property != TweenProperty.Scale) continue;
            var end = t.Loops < 0 ? double.PositiveInfinity
                : (t.Started ? 0 : t.Delay - t.DelayElapsed) + t.Duration * (t.Loops - t.CompletedLoops) - t.Elapsed;
            // A ping-pong played an even number of times ends where it began; a relative tween not
            // yet started adds to the scale now.
            var to = t.LoopKind == LoopType.PingPong && t.Loops % 2 == 0 ? (t.Started ? t.From : new System.Numerics.Vector4(now, 0))
                : t.Relative && !t.Started ? t.To + new System.Numerics.Vector4(now, 0) : t.To;
            for (var axis = 0; axis < 3; axis++)
            {
                // Of two ending together the later one writes last.
                if ((t.Axes & (1 << axis)) == 0 || end < lastEnd[axis]) continue;
                lastEnd[axis] = end;
                goal[axis] = to[axis];
                found = true;
            }
        }
        return found;
    }

    public bool IsTweening(GameObject target)
    {
        foreach (var t in _tweens)
            if (t.IsActive && t.Target == target) return true;
        return false;
    }


    internal void Tick()
    {
        var clock = _runtime.Clock;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive) continue;
            if (t.Target.IsDestroyed) { t.IsActive = false; continue; }
            var dt = t.RealTime ? clock.UnscaledDeltaTime : clock.DeltaTime;
            if (!t.Started)
            {
                t.DelayElapsed += dt;
                if (t.DelayElapsed + 1e-6 < t.Delay) continue;
                dt = (float)(t.DelayElapsed - t.Delay);
                t.Begin();
            }
            Step(t, dt);
        }

        var w = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive) _tweens[w++] = t;
            else
            {
                t.Retire();
                _free.Push(t);
            }
        }
        _tweens.RemoveRange(w, _tweens.Count - w);
    }

    private static void Step(TweenCore t, float dt)
    {
        if (t.Duration <= 0f)
        {
            t.Apply(1f);
            Finish(t);
            return;
        }
        t.Elapsed += dt;
        while (t.Elapsed + 1e-6 >= t.Duration)
        {
            var reversed = t.LoopKind == LoopType.PingPong && (t.CompletedLoops & 1) == 1;
            t.CompletedLoops++;
            if (t.Loops > 0 && t.CompletedLoops >= t.Loops)
            {
                t.Apply(reversed ? 0f : 1f);
                Finish(t);
                return;
            }
            t.Elapsed -= t.Duration;
        }
        var backwards = t.LoopKind == LoopType.PingPong && (t.CompletedLoops & 1) == 1;
        var f = (float)(t.Elapsed / t.Duration);
        t.Apply(backwards ? 1f - f : f);
    }

    private static void Finish(TweenCore t)
    {
        t.IsActive = false;
        t.Completed?.Invoke();
    }
}
