using LittleDiner.Engine.Core;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.UI;

namespace LittleDiner.Game.Presentation;

/// <summary>Changes the picture an object shows, whether it is a world sprite or a UI image.</summary>
public static class SpriteLooks
{
    public static void Show(GameObject? o, Sprite? sprite)
    {
        if (o == null) return;
        if (o.GetComponent<SpriteRenderer>() is { } s) s.Sprite = sprite;
        else if (o.GetComponent<UIImage>() is { } i) i.Sprite = sprite;
    }

    /// <summary>Mirrors a world sprite left to right (true) or shows it the right way round (false).</summary>
    public static void Mirror(GameObject? o, bool mirrored)
    {
        if (o?.GetComponent<SpriteRenderer>() is { } s) s.FlipX = mirrored;
    }
}
