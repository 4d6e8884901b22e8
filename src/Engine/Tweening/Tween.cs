using System.Numerics;
using LittleDiner.Engine.Core;

namespace LittleDiner.Engine.Tweening;

public enum LoopType { Restart, PingPong }

public enum TweenProperty { Position, LocalPosition, Scale, Rotation, LocalRotation, Jump, LocalJump, Color, None }

/// <summary>
/// A handle to one animation of one value of a target object towards an end value. The start value
/// is read when the tween starts, after its delay; a speed-based tween computes its duration then.
/// Of two tweens on the same value, the one started later is applied later each frame and wins.
///
/// The animation behind a handle is pooled and reused once it ended: the handle remembers which use
/// it was made for, so a handle kept after its tween ended or was killed changes nothing (setters,
/// Kill and OnComplete do nothing, IsActive is false) and can never drive a later tween.
/// </summary>
public readonly struct Tween
{
    private readonly TweenCore? _core;
    private readonly int _generation;

    internal Tween(TweenCore core)
    {
        _core = core;
        _generation = core.Generation;
    }

    /// <summary>The animation while it still belongs to this handle.</summary>
    internal TweenCore? Core => _core != null && _core.Generation == _generation ? _core : null;

    public bool IsActive => Core is { IsActive: true };
    public GameObject? TargetObject => Core?.Target;

    public Tween SetDelay(float seconds)
    {
        if (Core is { } c) c.Delay = seconds;
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        if (Core is { } c) c.EaseType = ease;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times in all (-1: endlessly).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Core is { } c)
        {
            c.Loops = loops == 0 ? 1 : loops;
            c.LoopKind = type;
        }
        return this;
    }

    /// <summary>The given duration is a speed (units or degrees per second) instead.</summary>
    public Tween SetSpeedBased()
    {
        if (Core is { } c) c.SpeedBased = true;
        return this;
    }

    public Tween SetUpdateRealTime()
    {
        if (Core is { } c) c.RealTime = true;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        if (Core is { } c) c.Completed += action;
        return this;
    }

    public void Kill()
    {
        if (Core is { } c) c.IsActive = false;
    }

    /// <summary>The signed difference from a to b the shorter way round, in (-180, 180].</summary>
    public static float DeltaAngle(float a, float b) => TweenCore.DeltaAngle(a, b);
}

/// <summary>The state of one animation; pooled by the tween runner, reached by the game only through <see cref="Tween"/>.</summary>
internal sealed class TweenCore
{
    internal GameObject Target = null!;
    internal TweenProperty Property;
    internal byte Axes = 0b1111; // which components of the value are written: x, y, z, w
    internal Vector4 From, To;
    internal float Duration, Delay, JumpHeight;
    // Kept in double: summing a float frame step drifts, and a 2.5 s tween would end a frame late.
    internal double Elapsed, DelayElapsed;
    internal int JumpCount = 1;
    internal Ease EaseType = Ease.OutQuad;
    internal int Loops = 1; // total plays, -1 endless
    internal LoopType LoopKind = LoopType.Restart;
    internal bool SpeedBased, Started, RealTime, Relative, SpinOnly;
    internal int CompletedLoops;
    internal Action? Completed;
    internal bool IsActive;
    /// <summary>Goes up each time the animation is put back in the pool, which makes older handles stale.</summary>
    internal int Generation;

    /// <summary>Makes a fresh animation of this object (the pool hands out used ones).</summary>
    internal void Reset(GameObject target, TweenProperty property, Vector4 to, float duration, byte axes)
    {
        Target = target;
        Property = property;
        Axes = axes;
        From = default;
        To = to;
        Duration = duration;
        Delay = 0;
        JumpHeight = 0;
        Elapsed = DelayElapsed = 0;
        JumpCount = 1;
        EaseType = Ease.OutQuad;
        Loops = 1;
        LoopKind = LoopType.Restart;
        SpeedBased = Started = RealTime = Relative = SpinOnly = false;
        CompletedLoops = 0;
        Completed = null;
        IsActive = true;
    }

    /// <summary>Retires the animation: every handle to it goes stale.</summary>
    internal void Retire()
    {
        Generation++;
        IsActive = false;
        Target = null!;
        Completed = null;
    }

    internal bool IsRotation => Property is TweenProperty.Rotation or TweenProperty.LocalRotation;

    internal Vector4 Read()
    {
        switch (Property)
        {
            case TweenProperty.Position:
            case TweenProperty.Jump: return new Vector4(Target.Position, 0);
            case TweenProperty.LocalPosition:
            case TweenProperty.LocalJump: return new Vector4(Target.LocalPosition, 0);
            case TweenProperty.Scale: return new Vector4(Target.LocalScale, 0);
            case TweenProperty.Rotation: return new Vector4(Target.EulerAngles, 0);
            case TweenProperty.LocalRotation: return new Vector4(Target.LocalEulerAngles, 0);
            case TweenProperty.Color:
                var c = Rendering.Tint.Get(Target);
                return new Vector4(c.R, c.G, c.B, c.A);
            default: return default;
        }
    }

    internal void Write(Vector4 v)
    {
        var current = Axes == 0b1111 ? v : Read();
        if ((Axes & 1) != 0) current.X = v.X;
        if ((Axes & 2) != 0) current.Y = v.Y;
        if ((Axes & 4) != 0) current.Z = v.Z;
        if ((Axes & 8) != 0) current.W = v.W;
        var v3 = new Vector3(current.X, current.Y, current.Z);
        switch (Property)
        {
            case TweenProperty.Position:
            case TweenProperty.Jump: Target.Position = v3; break;
            case TweenProperty.LocalPosition:
            case TweenProperty.LocalJump: Target.LocalPosition = v3; break;
            case TweenProperty.Scale: Target.LocalScale = v3; break;
            // Angles are kept in [0, 360), so a turn to 350 the short way reads 350 and not -10.
            case TweenProperty.Rotation: Target.EulerAngles = Wrap(v3); break;
            case TweenProperty.LocalRotation: Target.LocalEulerAngles = Wrap(v3); break;
            case TweenProperty.Color: Rendering.Tint.Set(Target, new Color4(current.X, current.Y, current.Z, current.W)); break;
            case TweenProperty.None: break; // a sequence's callback: only its completion matters
        }
    }

    /// <summary>Reads the start value and, for rotations, picks the shorter way round each axis.</summary>
    internal void Begin()
    {
        Started = true;
        From = Read();
        if (Relative) To += From;
        // Axes the tween does not drive stay where they are (and do not count towards a speed-based distance).
        if ((Axes & 1) == 0) To.X = From.X;
        if ((Axes & 2) == 0) To.Y = From.Y;
        if ((Axes & 4) == 0) To.Z = From.Z;
        if ((Axes & 8) == 0) To.W = From.W;
        if (IsRotation && !SpinOnly)
        {
            To = new Vector4(From.X + DeltaAngle(From.X, To.X), From.Y + DeltaAngle(From.Y, To.Y), From.Z + DeltaAngle(From.Z, To.Z), 0);
        }
        if (SpeedBased)
        {
            var d = To - From;
            var distance = IsRotation
                ? MathF.Max(MathF.Abs(d.X), MathF.Max(MathF.Abs(d.Y), MathF.Abs(d.Z)))
                : new Vector3(d.X, d.Y, d.Z).Length();
            Duration = Duration > 0 ? distance / Duration : 0;
        }
    }

    private static Vector3 Wrap(Vector3 e) => new(GameObject.Wrap360(e.X), GameObject.Wrap360(e.Y), GameObject.Wrap360(e.Z));

    internal static float DeltaAngle(float a, float b)
    {
        var d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }

    internal void Apply(float fraction)
    {
        var e = Easing.Evaluate(EaseType, fraction);
        var v = From + (To - From) * e;
        if (Property is TweenProperty.Jump or TweenProperty.LocalJump && fraction < 1f)
        {
            var f = fraction * JumpCount;
            f -= MathF.Floor(f);
            v.Y += JumpHeight * 4f * f * (1f - f);
        }
        Write(v);
    }
}
