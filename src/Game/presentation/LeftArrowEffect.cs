using System.Numerics;

namespace LittleDiner.Game.Presentation;

/// <summary>An arrow pointing left: 0.1 to the right and back, at 0.5 units a second.</summary>
public sealed class LeftArrowEffect : BobbingEffect
{
    protected override Vector2 Offset => new(0.1f, 0);
    protected override float Leg => 0.5f;
    protected override bool BySpeed => true;
}
