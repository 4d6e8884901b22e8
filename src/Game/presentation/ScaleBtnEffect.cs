using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Tweening;

namespace LittleDiner.Game.Presentation;

/// <summary>Makes its object pulse gently in size for as long as the effect is on it.</summary>
public sealed class ScaleBtnEffect : Component
{
    private Tween? _pulse;

    protected override void Start()
    {
        var s = GameObject.LocalScale;
        // The pulse adds 0.1 to the scale rather than multiplying, so small and large buttons grow alike.
        _pulse = GameObject.ScaleTo(new Vector3(s.X + 0.1f, s.Y + 0.1f, s.Z), 0.5f)
            .SetEase(Ease.OutElastic)
            .SetLoops(-1, LoopType.PingPong);
    }

    protected override void OnDestroy()
    {
        _pulse?.Kill();
        _pulse = null;
    }
}
