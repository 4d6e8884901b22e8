using LittleDiner.Engine.Core;

namespace LittleDiner.Engine.Rendering;

/// <summary>Draws a sprite at its object's transform, in world units, ordered by <see cref="SortingOrder"/>.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite;
    public Color4 Color = Color4.White;
    public bool FlipX;
    public int SortingOrder;
    /// <summary>The drawing switch: off hides the sprite but the object stays active and touchable.</summary>
    public bool Visible = true;
    /// <summary>The wobble effect: a soft jelly squash while on.</summary>
    public bool Wobble;
    /// <summary>Real time at which the wobble was last switched on, so the window can start its squash.</summary>
    public double WobbleSince;

    public void SetWobble(bool on)
    {
        if (on && !Wobble) WobbleSince = Runtime.Clock.RealTime;
        Wobble = on;
    }
}
