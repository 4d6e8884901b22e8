using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Tweening;

namespace LittleDiner.Game.Presentation;

/// <summary>
/// The arrows' shared motion: from where the object stands when it starts, it glides a little way
/// and back, endlessly, with a soft stop at each end. Each arrow says which way, how far and how fast.
/// </summary>
public abstract class BobbingEffect : Component
{
    /// <summary>How far the arrow glides (world units).</summary>
    protected abstract Vector2 Offset { get; }
    /// <summary>Seconds per leg, or units per second when <see cref="BySpeed"/>.</summary>
    protected abstract float Leg { get; }
    protected virtual bool BySpeed => false;

    protected override void Start()
    {
        var p = GameObject.Position;
        var bob = GameObject.MoveTo(new Vector3(p.X + Offset.X, p.Y + Offset.Y, 0), Leg)
            .SetEase(Ease.OutSine)
            .SetLoops(-1, LoopType.PingPong);
        if (BySpeed) bob.SetSpeedBased();
    }
}
