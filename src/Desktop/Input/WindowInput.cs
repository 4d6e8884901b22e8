using System.Numerics;
using LittleDiner.Desktop.Rendering;
using LittleDiner.Engine.Input;
using Raylib_cs;

namespace LittleDiner.Desktop.Input;

/// <summary>
/// Reads the mouse and the touch screen once per drawn frame and feeds them to the engine before
/// each step, in design-frame pixels (the letterbox undone), so hit-testing is right at any window
/// size. A single finger also drives the pointer; the engine's cursor switch shows or hides the cursor.
/// </summary>
public sealed class WindowInput
{
    private readonly PointerLatch _latch = new();
    private readonly List<(int Id, Vector2 Pos)> _touches = new(10);
    private Vector2 _pointer;
    private bool _held;
    private bool _cursorShown = true;

    public Vector2 Pointer => _pointer;

    public void Poll(Letterbox box)
    {
        _pointer = box.ToDesign(Raylib.GetMousePosition());
        _held = Raylib.IsMouseButtonDown(MouseButton.Left);
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        _touches.Clear();
        var count = Raylib.GetTouchPointCount();
        for (var i = 0; i < count; i++)
            _touches.Add((Raylib.GetTouchPointId(i), box.ToDesign(Raylib.GetTouchPosition(i))));
        if (count == 1 && !_held)
        {
            _pointer = _touches[0].Pos;
            _held = true;
        }
        _latch.Observe(pressed);
    }

    /// <summary>Hands this frame's input to the engine for its next step.</summary>
    public void FeedStep(InputState input)
    {
        input.SetPointer(_pointer, _latch.HeldForStep(_held));
        input.SetTouches(_touches);
        if (input.CursorVisible != _cursorShown)
        {
            _cursorShown = input.CursorVisible;
            if (_cursorShown) Raylib.ShowCursor();
            else Raylib.HideCursor();
        }
    }
}
