using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.Scheduling;
using LittleDiner.Engine.Tweening;
using LittleDiner.Engine.UI;
using LittleDiner.Game.Core;

namespace LittleDiner.Game.Counter;

/// <summary>
/// The little motions every kitchen station shares: the pop-in, the local jump, the wobble,
/// the grill clock and the counter icon's cheer.
/// </summary>
public static class StationMotions
{
    /// <summary>A scale tween to (s, s, s), curve ease out back.</summary>
    public static Tween PopIn(GameObject go, float s, float time = 0.2f) =>
        go.ScaleTo(new Vector3(s, s, s), time).SetEase(Ease.OutBack);

    /// <summary>
    /// A holder's item is taken from the moment something is sent to it: it shows, or a pop-in is
    /// on its way to showing it. A dish still growing onto a plate must not count as an empty plate.
    /// </summary>
    public static bool IsTaken(GameObject item) =>
        item.LocalScale.X > 0 || (item.Runtime!.Tweens.TryGetScaleGoal(item, out var goal) && goal.X > 0);

    /// <summary>
    /// A hop on the spot: a jump tween to the object's own local position, height 0.5, one jump,
    /// 0.1 seconds. A hop asked for while the object is still in the air lands where the hop in the
    /// air lands, so quick taps never leave an item floating above its plate.
    /// </summary>
    public static Tween LocalJump(GameObject go)
    {
        if (!go.Runtime!.Tweens.TryGetLandingOfJump(go, out var rest)) rest = go.LocalPosition;
        return go.LocalJump(rest, 0.5f, 1, 0.1f);
    }

    /// <summary>The wobble: the sprite's wobble effect on for half a second.</summary>
    public static IEnumerator<Wait> Wobble(GameObject go)
    {
        var sprite = go.GetComponent<SpriteRenderer>();
        sprite?.SetWobble(true);
        yield return Wait.ForSeconds(0.5f);
        sprite?.SetWobble(false);
    }

    /// <summary>
    /// The small clock over a grill: shown at (0.05, 0.05, 0.05), its fill image (child 1 of its
    /// child 0) grows by 0.0105 every 0.02 seconds; full, it is reset, hidden and rings "s_ready".
    /// It runs beside the cooking and does not decide when the food is done.
    /// </summary>
    public static IEnumerator<Wait> GrillClock(GameObject clock)
    {
        clock.LocalScale = new Vector3(0.05f);
        var fill = ClockFill(clock);
        if (fill != null)
        {
            while (fill.FillAmount < 1f)
            {
                yield return Wait.ForSeconds(0.02f);
                fill.FillAmount += 0.0105f;
            }
            fill.FillAmount = 0;
        }
        // Full: reset, hidden, and it rings.
        clock.LocalScale = Vector3.Zero;
        if (clock.Runtime is { } runtime) SceneParts.PlaySound(runtime, "s_ready");
    }

    /// <summary>The fill image of a clock: child 1 of its child 0.</summary>
    public static UIImage? ClockFill(GameObject clock) =>
        clock.ChildCount > 0 && clock.GetChild(0).ChildCount > 1 ? clock.GetChild(0).GetChild(1).GetComponent<UIImage>() : null;

    /// <summary>
    /// A counter icon's cheer ("coin", "heart"): it pulses five times quickly, then settles back to
    /// its size a second after it began.
    /// </summary>
    public static void Cheer(GameObject icon) => icon.Sequence()
        .Append(icon.ScaleTo(new Vector3(1.1f, 1.1f, 0f), 0.1f).SetLoops(5, LoopType.PingPong))
        .AppendInterval(0.5f)
        .Append(icon.ScaleTo(new Vector3(1f, 1f, 0f), 0.1f).SetLoops(1, LoopType.PingPong));
}
