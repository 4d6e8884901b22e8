using System.Numerics;
using LittleDiner.Engine.Core;

namespace LittleDiner.Game.Presentation;

/// <summary>
/// A drag handle that leaves its object where it is dropped. The background strip "bg" of a wide
/// screen slides only sideways, within ±2.49 of its middle, at its own height 1.06.
/// </summary>
public sealed class DragSelection : Component
{
    public const string Background = "bg";
    public const float BackgroundY = 1.06f;
    public const float BackgroundReach = 2.49f;

    /// <summary>Never set: the touch is turned into a world point at depth 0.</summary>
    public Vector3 screenPoint;
    /// <summary>Object position minus the touch's world point, taken at touch down.</summary>
    public Vector3 offset;

    public event Action? ActionDownEvent;
    public event Action? ActionMoveEvent;
    public event Action? ActionUpEvent;

    // One finger only, for the whole game: two fingers would pull the strip two ways.
    protected override void Start() => Runtime.Input.MultiTouchEnabled = false;

    protected override void OnPointerDown()
    {
        offset = GameObject.Position - Drag9.WorldPointUnderTouch(Runtime, screenPoint.Z);
        Runtime.Input.CursorVisible = true;
        ActionDownEvent?.Invoke();
    }

    protected override void OnPointerDrag()
    {
        GameObject.Position = Drag9.WorldPointUnderTouch(Runtime, screenPoint.Z) + offset;
        ActionMoveEvent?.Invoke();
        if (GameObject.Name != Background) return;
        var p = GameObject.LocalPosition;
        GameObject.LocalPosition = new Vector3(Math.Clamp(p.X, -BackgroundReach, BackgroundReach), BackgroundY, p.Z);
    }

    protected override void OnPointerUp()
    {
        Runtime.Input.CursorVisible = true;
        ActionUpEvent?.Invoke();
    }
}
