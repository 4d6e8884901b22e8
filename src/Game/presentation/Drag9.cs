using System.Numerics;
using LittleDiner.Engine.Core;

namespace LittleDiner.Game.Presentation;

/// <summary>
/// Lets the player drag a sprite with one finger. It keeps the grab offset and the depth while the
/// finger moves, tells its subscribers about down, move and release, and puts the object back where
/// it was picked up once the release has been reported: a subscriber that wants the object to stay
/// elsewhere moves it later.
/// </summary>
public sealed class Drag9 : Component
{
    /// <summary>Its depth is the screen depth used to turn a touch into a world point.</summary>
    public Vector3 screenPoint;
    /// <summary>Object position minus the touch's world point, taken at touch down.</summary>
    public Vector3 offset;

    public event Action? ActionDownEvent;
    public event Action? ActionMoveEvent;
    public event Action? ActionUpEvent;

    /// <summary>Where the object returns when the touch is released.</summary>
    public Vector3 pos;

    // One finger only: a second finger would fight the first over the same sprite.
    protected override void Start() => Runtime.Input.MultiTouchEnabled = false;

    protected override void OnPointerDown()
    {
        offset = GameObject.Position - WorldPointUnderTouch(Runtime, screenPoint.Z);
        Runtime.Input.CursorVisible = true;
        ActionDownEvent?.Invoke();
        // Taken after the subscribers: one that moves the object on touch down moves its home too.
        pos = GameObject.Position;
    }

    protected override void OnPointerDrag()
    {
        GameObject.Position = WorldPointUnderTouch(Runtime, screenPoint.Z) + offset;
        ActionMoveEvent?.Invoke();
    }

    protected override void OnPointerUp()
    {
        Runtime.Input.CursorVisible = true;
        ActionUpEvent?.Invoke();
        GameObject.Position = pos;
    }

    /// <summary>The world point under the touch, at the given screen depth.</summary>
    internal static Vector3 WorldPointUnderTouch(Runtime runtime, float depth)
    {
        var screen = runtime.Input.MousePosition;
        if (runtime.MainCamera is { } camera) return camera.ScreenToWorldPoint(new Vector3(screen, depth));
        return runtime.ScreenToWorld(screen, depth);
    }
}
