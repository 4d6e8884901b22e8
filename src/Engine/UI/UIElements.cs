using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Rendering;

namespace LittleDiner.Engine.UI;

/// <summary>
/// The screen canvas: its children are laid out in reference pixels (1280 x 720, origin at the
/// centre, y up) and drawn over the world. The canvas object is placed on the camera and scaled so
/// that one pixel is one pixel of the design frame; hit-testing then works like for sprites.
/// </summary>
public sealed class Canvas : Component
{
    public int SortingOrder;

    protected internal override void Awake() => Fit();

    /// <summary>Keeps the canvas over the main camera.</summary>
    public void Fit()
    {
        var cam = Runtime.MainCamera;
        var k = cam?.UnitsPerPixel ?? 10f / Camera.ScreenHeight;
        var p = cam?.GameObject.Position ?? Vector3.Zero;
        GameObject.Position = new Vector3(p.X, p.Y, 0);
        GameObject.LocalScale = new Vector3(k, k, 1);
        GameObject.LocalEulerAngles = Vector3.Zero;
    }
}

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>A UI element: a rectangle of <see cref="Size"/> (pixels on the canvas, world units elsewhere) centred on its object.</summary>
public abstract class UIElement : Component
{
    public Vector2 Size = new(100, 100);
    /// <summary>Whether a press on it is taken by the UI (and so hidden from the world below).</summary>
    public bool RaycastTarget = true;
    public int SortingOrder;

    /// <summary>The screen canvas it sits on, if any (else it is drawn among the sprites, in world units).</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    public bool ContainsWorldPoint(Vector3 world)
    {
        if (!GameObject.TryGetWorldToLocal(out var inv)) return false;
        var p = Vector3.Transform(world, inv);
        return MathF.Abs(p.X) <= Size.X / 2f && MathF.Abs(p.Y) <= Size.Y / 2f;
    }
}

/// <summary>A UI picture; with a fill method it shows only <see cref="FillAmount"/> of itself (clocks, bars).</summary>
public sealed class UIImage : UIElement
{
    public Sprite? Sprite;
    public Color4 Color = Color4.White;
    public FillMethod FillMethod = FillMethod.None;
    public float FillAmount = 1f;
    /// <summary>Radial fills run clockwise from the top; horizontal from the left; vertical from the bottom.</summary>
    public bool FillClockwise = true;
    public bool Visible = true;
}

public enum TextAlign { Left, Center, Right }

/// <summary>A UI text label in the game's font.</summary>
public sealed class UIText : UIElement
{
    public string Text = "";
    public float FontSize = 32;
    public Color4 Color = Color4.White;
    public TextAlign Align = TextAlign.Center;
    /// <summary>An outline drawn behind the letters so text reads on any background.</summary>
    public Color4 Outline = new(0, 0, 0, 0);
    public bool Visible = true;

    public UIText() => RaycastTarget = false;
}

/// <summary>
/// A UI button: clicks on release inside, when interactable; calls the named operation on the
/// components of its target and records itself as the UI's currently selected object.
/// </summary>
public sealed class UIButton : UIElement
{
    public bool Interactable = true;
    public GameObject? Target;
    [OperationOf(nameof(Target))] public string OnClick = "";
    /// <summary>Pressed look: the button shrinks a little while held.</summary>
    public float PressedScale = 0.92f;

    public event Action<UIButton>? Clicked;
    /// <summary>Tapped while it cannot act (not interactable): the game answers with a shake and a soft sound.</summary>
    public event Action<UIButton>? Refused;
    /// <summary>
    /// Any button's operation answered false (there was nothing it could do now). The game answers
    /// every such tap alike, on whichever screen and window the button is.
    /// </summary>
    public static event Action<UIButton>? OperationRefused;

    internal bool Pressed;
    private Vector3 _restScale;

    /// <summary>A press that began on this button is still held (press-and-hold controls read it).</summary>
    public bool IsPressed => Pressed;

    /// <summary>A press that began on this button is still held, and the pointer has not slid off it onto something else.</summary>
    public bool IsPressedInside =>
        Pressed && Runtime.UiHit(Runtime.Input.MousePosition) is { } over && over.GameObject.GetComponentInParent<UIButton>() == this;

    internal void PressBegan()
    {
        Pressed = true;
        _restScale = GameObject.LocalScale;
        GameObject.LocalScale = _restScale * PressedScale;
    }

    internal void PressEnded(bool inside)
    {
        if (!Pressed) return;
        Pressed = false;
        GameObject.LocalScale = _restScale;
        if (!inside || !IsActiveAndEnabled) return;
        if (!Interactable)
        {
            Refused?.Invoke(this);
            return;
        }
        Runtime.Ui.SelectedObject = GameObject;
        Clicked?.Invoke(this);
        if (Target == null || OnClick.Length == 0) return;
        if (Target.SendMessage(OnClick, null, out var refused) == 0)
            Runtime.Log.Write($"button {GameObject.Path}: no operation '{OnClick}' on {Target.Path}");
        else if (refused) OperationRefused?.Invoke(this);
    }
}

/// <summary>The UI's shared state.</summary>
public sealed class UiState
{
    /// <summary>The UI object clicked last (the event system's selected object).</summary>
    public GameObject? SelectedObject { get; set; }
    internal UIButton? PressedButton;
}

/// <summary>Marks a text field as the name of an operation on the object in another field; the scene loader checks it exists.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class OperationOfAttribute(string targetField) : Attribute
{
    public string TargetField { get; } = targetField;
}
