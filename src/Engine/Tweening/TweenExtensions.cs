/*
 * Turns calls on a scene object into entries on the runtime's tween runner. Each method packs its
 * end value into a Vector4, picks the property and a mask of driven axes, and goes through Make,
 * which returns the handle for chaining. Nothing moves during the call: the runner reads the start
 * value and first writes on a later tick, so options set on the returned handle straight away
 * still count.
 */
using System.Numerics;
using LittleDiner.Engine.Core;

namespace LittleDiner.Engine.Tweening;

/// <summary>Tweens started on a scene object. Each returns the tween, to set delay, curve and loops.</summary>
public static class TweenExtensions
{
    /// <summary>
    /// Bits of the axis mask that TweenCore tests when it writes; for colours they stand for red,
    /// green, blue and alpha.
    /// </summary>
    private const byte X = 1, Y = 2, Z = 4, W = 8, XYZ = X | Y | Z;

    private static Tween Make(GameObject target, TweenProperty property, Vector4 to, float duration, byte axes = XYZ)
    {
        // The object's own runtime comes first, the current one is the fallback; with neither, the
        // call throws.
        var runtime = target.Runtime ?? Runtime.Current ?? throw new InvalidOperationException("tween outside a runtime");
        return runtime.Tweens.Add(target, property, to, duration, axes);
    }

    private static Vector4 V(Vector3 v) => new(v, 0);

    public static Tween MoveTo(this GameObject o, Vector3 to, float time) => Make(o, TweenProperty.Position, V(to), time);
    /// <summary>
    /// The zero for z is only a filler: z is not in the mask, so the start value replaces it and
    /// another tween may drive z meanwhile.
    /// </summary>
    public static Tween MoveXY(this GameObject o, float x, float y, float time) => Make(o, TweenProperty.Position, new Vector4(x, y, 0, 0), time, X | Y);
    public static Tween MoveX(this GameObject o, float x, float time) => Make(o, TweenProperty.Position, new Vector4(x, 0, 0, 0), time, X);
    public static Tween MoveY(this GameObject o, float y, float time) => Make(o, TweenProperty.Position, new Vector4(0, y, 0, 0), time, Y);
    public static Tween LocalMoveTo(this GameObject o, Vector3 to, float time) => Make(o, TweenProperty.LocalPosition, V(to), time);
    public static Tween LocalMoveX(this GameObject o, float x, float time) => Make(o, TweenProperty.LocalPosition, new Vector4(x, 0, 0, 0), time, X);
    public static Tween LocalMoveY(this GameObject o, float y, float time) => Make(o, TweenProperty.LocalPosition, new Vector4(0, y, 0, 0), time, Y);
    public static Tween ScaleTo(this GameObject o, Vector3 to, float time) => Make(o, TweenProperty.Scale, V(to), time);
    public static Tween ScaleTo(this GameObject o, float uniform, float time) => Make(o, TweenProperty.Scale, V(new Vector3(uniform)), time);
    public static Tween ScaleXY(this GameObject o, float x, float y, float time) => Make(o, TweenProperty.Scale, new Vector4(x, y, 0, 0), time, X | Y);
    public static Tween ScaleX(this GameObject o, float x, float time) => Make(o, TweenProperty.Scale, new Vector4(x, 0, 0, 0), time, X);
    public static Tween ScaleY(this GameObject o, float y, float time) => Make(o, TweenProperty.Scale, new Vector4(0, y, 0, 0), time, Y);

    /// <summary>Turns to the given angles, each axis the shorter way round; world or local angles.</summary>
    public static Tween RotateTo(this GameObject o, Vector3 euler, float time, bool local = true) =>
        Make(o, local ? TweenProperty.LocalRotation : TweenProperty.Rotation, V(euler), time);

    /// <summary>Turns one axis (0 x, 1 y, 2 z) to an angle the shorter way; the others keep their angles.</summary>
    public static Tween RotateAxisTo(this GameObject o, int axis, float angle, float time, bool local = true)
    {
        var v = Vector4.Zero;
        if (axis == 0) v.X = angle; else if (axis == 1) v.Y = angle; else v.Z = angle;
        // The shift yields the same bits as X, Y and Z (axis 2 gives 4), so axis must be 0 to 2.
        return Make(o, local ? TweenProperty.LocalRotation : TweenProperty.Rotation, v, time, (byte)(1 << axis));
    }

    /// <summary>Turns by the given angles (not the shorter way: 360 is a whole turn).</summary>
    public static Tween RotateBy(this GameObject o, Vector3 by, float time)
    {
        var t = Make(o, TweenProperty.LocalRotation, V(by), time);
        // Added to the start angle when the tween begins: from 350, a turn by 360 aims at 710 and,
        // wrapped on writing, ends at 350.
        t.Core!.Relative = true;
        // Without this the shorter-way step would reduce a whole turn to no movement.
        t.Core.SpinOnly = true;
        return t;
    }

    public static Tween Jump(this GameObject o, Vector3 to, float height, int jumps, float time) =>
        Init(Make(o, TweenProperty.Jump, V(to), time), height, jumps);

    /// <summary>
    /// TryGetLandingOfJump finds only this kind of jump, not the world-space one.
    /// </summary>
    public static Tween LocalJump(this GameObject o, Vector3 to, float height, int jumps, float time) =>
        Init(Make(o, TweenProperty.LocalJump, V(to), time), height, jumps);

    private static Tween Init(Tween t, float height, int jumps)
    {
        // Peak of each hop above the eased path; with two jumps, the first peaks at a quarter of
        // the time.
        t.Core!.JumpHeight = height;
        // Zero jumps would flatten the arc, so at least one is made.
        t.Core.JumpCount = Math.Max(1, jumps);
        return t;
    }

    /// <summary>Tints the object's sprite, image or text.</summary>
    public static Tween ColorTo(this GameObject o, Color4 to, float time) =>
        Make(o, TweenProperty.Color, new Vector4(to.R, to.G, to.B, to.A), time, XYZ | W);

    /// <summary>
    /// Only alpha is driven; red, green and blue are read back at each write and kept.
    /// </summary>
    public static Tween FadeTo(this GameObject o, float alpha, float time) =>
        Make(o, TweenProperty.Color, new Vector4(0, 0, 0, alpha), time, W);
}
