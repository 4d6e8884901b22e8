using System.Numerics;
using LittleDiner.Desktop.Rendering;
using LittleDiner.Engine.Input;
using Raylib_cs;

namespace LittleDiner.Desktop.Input;

/// <summary>
/// Reads the mouse and the touch screen once per drawn frame and feeds them to the engine before
/// each step, in design-frame pixels (the letterbox undone), so hit-testing is right at any window
/// size. Every press and release the window received since the last frame is queued, so a click
/// shorter than a frame still reaches the game. A single finger also drives the pointer; the
/// engine's cursor switch shows or hides the cursor.
/// </summary>
public sealed class WindowInput
{
    private readonly PointerQueue _queue = new();
    private readonly List<ButtonEvents.ButtonEvent> _events = new(ButtonEvents.Capacity);
    private readonly List<(int Id, Vector2 Pos)> _touches = new(10);
    private Vector2 _pointer;
    private bool _held;
    private bool _cursorShown = true;

    public Vector2 Pointer => _pointer;

    public void Poll(Letterbox box)
    {
        _pointer = box.ToDesign(Raylib.GetMousePosition());
        _held = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (ButtonEvents.Installed)
        {
            ButtonEvents.Drain(_events);
            foreach (var e in _events) _queue.Add(e.Down, box.ToDesign(e.Position));
            _events.Clear();
        }
        else
        {
            // Without the window library's events only this frame's changes of state are known.
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) _queue.Add(true, _pointer);
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) _queue.Add(false, _pointer);
        }
        _touches.Clear();
        var count = Raylib.GetTouchPointCount();
        for (var i = 0; i < count; i++)
            _touches.Add((Raylib.GetTouchPointId(i), box.ToDesign(Raylib.GetTouchPosition(i))));
        if (count == 1 && !_held)
        {
            _pointer = _touches[0].Pos;
            _held = true;
        }
    }

    /// <summary>Hands the input to the engine for its next step: the oldest press or release not yet seen, else the live state.</summary>
    public void FeedStep(InputState input)
    {
        var (held, position) = _queue.ForStep(_held, _pointer);
        input.SetPointer(position, held);
        input.SetTouches(_touches);
        if (input.CursorVisible != _cursorShown)
        {
            _cursorShown = input.CursorVisible;
            if (_cursorShown) Raylib.ShowCursor();
            else Raylib.HideCursor();
        }
    }
}
