using System.Numerics;

namespace LittleDiner.Game.Presentation;

/// <summary>A big arrow pointing down: a whole unit down and back, half a second each way.</summary>
public sealed class DownArrowEffect : BobbingEffect
{
    protected override Vector2 Offset => new(0, -1f);
    protected override float Leg => 0.5f;
}
