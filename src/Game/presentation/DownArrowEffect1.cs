using System.Numerics;

namespace LittleDiner.Game.Presentation;

/// <summary>
/// A small quick bob down and back (0.1 in 0.2 s). Kitchen pictures that are not yet usable carry
/// it switched off; it starts bobbing from where it stands when it is first switched on.
/// </summary>
public sealed class DownArrowEffect1 : BobbingEffect
{
    protected override Vector2 Offset => new(0, -0.1f);
    protected override float Leg => 0.2f;
}
