using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Tweening;

namespace LittleDiner.Game.Counter;

/// <summary>
/// Bin mode shown plainly, in every kitchen: while it is on, the bin stands open (its picture in the
/// scene) and pulses, so a child sees that the next tapped thing goes into it.
/// </summary>
public static class BinLook
{
    /// <summary>The bin's look pulses up from <paramref name="rest"/> and back, until <see cref="Still"/>.</summary>
    public static void Pulse(GameObject look, Vector3 rest)
    {
        Still(look, rest);
        look.ScaleTo(new Vector3(rest.X * 1.12f, rest.Y * 1.12f, rest.Z), 0.35f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.PingPong);
    }

    /// <summary>The pulse stops; the look stays at that scale.</summary>
    public static void Still(GameObject look, Vector3 scale)
    {
        look.Runtime!.Tweens.KillTweensOf(look);
        look.LocalScale = scale;
    }
}
