using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.UI;

namespace LittleDiner.Game.Presentation;

/// <summary>
/// Builds small screen-canvas pieces in code (pictures, labels, buttons) for the panels that the
/// game makes itself rather than loads from a scene: the stand-in ads and the grown-ups' gate.
/// </summary>
public static class UiBuilder
{
    public static readonly Color4 Brown = new(0.35f, 0.2f, 0.1f);

    public static GameObject Image(GameObject parent, string name, string sprite, Vector2 size, Vector2 at, int order)
    {
        var runtime = RuntimeOf(parent);
        var o = runtime.CreateObject(name, parent);
        o.LocalPosition = new Vector3(at, 0);
        var image = o.AddComponent<UIImage>();
        image.Sprite = runtime.Sprites.Find(sprite);
        image.Size = size;
        image.SortingOrder = order;
        return o;
    }

    /// <summary>A picture that never takes a press.</summary>
    public static GameObject Picture(GameObject parent, string name, string sprite, Vector2 size, Vector2 at, int order)
    {
        var o = Image(parent, name, sprite, size, at, order);
        o.GetComponent<UIImage>()!.RaycastTarget = false;
        return o;
    }

    public static GameObject Text(GameObject parent, string name, string text, float fontSize, Vector2 at, Vector2 size, int order)
    {
        var o = RuntimeOf(parent).CreateObject(name, parent);
        o.LocalPosition = new Vector3(at, 0);
        var label = o.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Size = size;
        label.SortingOrder = order;
        label.Color = Brown;
        return o;
    }

    public static GameObject Button(GameObject parent, string name, string sprite, Vector2 size, Vector2 at, int order, Action onClick) =>
        Button(parent, name, sprite, size, at, order, () => { onClick(); return true; });

    /// <summary>A button whose handler may find nothing to do now (false): the tap is then answered with a shake.</summary>
    public static GameObject Button(GameObject parent, string name, string sprite, Vector2 size, Vector2 at, int order, Func<bool> onTap)
    {
        var o = Image(parent, name, sprite, size, at, order);
        var button = o.AddComponent<UIButton>();
        button.Size = size;
        button.SortingOrder = order;
        button.Clicked += b =>
        {
            if (!onTap()) TapRefusal.Shake(b.GameObject);
        };
        return o;
    }

    /// <summary>A wide green button with a white label.</summary>
    public static GameObject WideButton(GameObject parent, string name, string label, Vector2 at, int order, Action onClick)
    {
        var o = Button(parent, name, "btn_wide", new Vector2(340, 110), at, order, onClick);
        var text = Text(o, "Label", label, 34, Vector2.Zero, new Vector2(320, 90), order + 1).GetComponent<UIText>()!;
        text.Color = Color4.White;
        text.Outline = new Color4(0.1f, 0.35f, 0.1f);
        return o;
    }

    private static Runtime RuntimeOf(GameObject parent) =>
        parent.Runtime ?? throw new InvalidOperationException($"{parent.Name} is not in a running scene");

    /// <summary>A full-screen dimmed cover that takes every press, so the game below cannot be touched; made hidden.</summary>
    public static GameObject Cover(GameObject parent, string name, int order)
    {
        var cover = Image(parent, name, "dim", new Vector2(1280, 720), Vector2.Zero, order);
        cover.SetActive(false);
        return cover;
    }
}
