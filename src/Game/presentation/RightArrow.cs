using System.Numerics;

namespace LittleDiner.Game.Presentation;

/// <summary>An arrow pointing right that nudges towards what it points at: 0.1 to the left and back, at 0.5 units a second.</summary>
public sealed class RightArrow : BobbingEffect
{
    protected override Vector2 Offset => new(-0.1f, 0);
    protected override float Leg => 0.5f;
    protected override bool BySpeed => true;
}
