using LittleDiner.Engine.Core;
using LittleDiner.Engine.UI;

namespace LittleDiner.Engine.Rendering;

/// <summary>The colour of whatever an object draws: its sprite, else its UI image, else its text.</summary>
public static class Tint
{
    public static Color4 Get(GameObject o)
    {
        if (o.GetComponent<SpriteRenderer>() is { } s) return s.Color;
        if (o.GetComponent<UIImage>() is { } i) return i.Color;
        if (o.GetComponent<UIText>() is { } t) return t.Color;
        return Color4.White;
    }

    public static void Set(GameObject o, Color4 c)
    {
        if (o.GetComponent<SpriteRenderer>() is { } s) s.Color = c;
        else if (o.GetComponent<UIImage>() is { } i) i.Color = c;
        else if (o.GetComponent<UIText>() is { } t) t.Color = c;
    }
}
