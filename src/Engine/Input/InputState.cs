using System.Numerics;

namespace LittleDiner.Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

/// <summary>
/// Pointer and touches as the engine sees them, in design-frame pixels (1280 x 720, origin top
/// left). The window or a test feeds the raw state before each frame; the phases are derived here.
/// </summary>
public sealed class InputState
{
    private readonly List<Touch> _touches = new();
    private readonly List<(int Id, Vector2 Pos)> _rawTouches = new();
    private readonly List<(int Id, Vector2 Pos)> _prevTouches = new();
    private bool _rawHeld;
    private Vector2 _rawPos;

    public Vector2 MousePosition { get; private set; }
    public bool MouseHeld { get; private set; }
    /// <summary>The primary button went down this frame.</summary>
    public bool MouseDown { get; private set; }
    /// <summary>The primary button went up this frame.</summary>
    public bool MouseUp { get; private set; }
    /// <summary>This frame's press went to a UI element, so world objects do not see it.</summary>
    public bool PressTakenByUi { get; internal set; }

    /// <summary>
    /// The text typed since the last frame, a character each: '\b' for a backspace, '\n' for
    /// the enter key; empty when nothing was typed.
    /// </summary>
    public string Typed { get; private set; } = "";
    /// <summary>A text field is being typed into, so letters are text now, not the window's shortcuts.</summary>
    public bool WantsText { get; set; }
    private readonly System.Text.StringBuilder _rawTyped = new();

    public IReadOnlyList<Touch> Touches => _touches;
    public bool MultiTouchEnabled { get; set; } = true;
    public bool CursorVisible { get; set; } = true;

    /// <summary>Feeds the mouse (or a single finger acting as the pointer) for the next frame.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        _rawPos = position;
        _rawHeld = held;
    }

    /// <summary>Feeds the fingers on the screen for the next frame; ids must stay the same while a finger is down.</summary>
    public void SetTouches(IEnumerable<(int Id, Vector2 Pos)> fingers)
    {
        _rawTouches.Clear();
        _rawTouches.AddRange(fingers);
    }

    public void ClearTouches() => _rawTouches.Clear();

    /// <summary>Feeds typed text for the next frame ('\b' a backspace, '\n' the enter key).</summary>
    public void Type(string text) => _rawTyped.Append(text);

    public void Type(char c) => _rawTyped.Append(c);

    internal void BeginFrame()
    {
        MouseDown = _rawHeld && !MouseHeld;
        MouseUp = !_rawHeld && MouseHeld;
        MouseHeld = _rawHeld;
        MousePosition = _rawPos;
        PressTakenByUi = false;
        if (_rawTyped.Length > 0)
        {
            Typed = _rawTyped.ToString();
            _rawTyped.Clear();
        }
        else if (Typed.Length > 0) Typed = "";

        _touches.Clear();
        foreach (var (id, pos) in _rawTouches)
        {
            if (!MultiTouchEnabled && _touches.Count > 0) break;
            var prev = IndexOf(_prevTouches, id);
            var phase = prev < 0 ? TouchPhase.Began : _prevTouches[prev].Pos == pos ? TouchPhase.Stationary : TouchPhase.Moved;
            _touches.Add(new Touch(id, pos, phase));
        }
        foreach (var (id, pos) in _prevTouches)
            if (IndexOf(_rawTouches, id) < 0) _touches.Add(new Touch(id, pos, TouchPhase.Ended));
        _prevTouches.Clear();
        foreach (var t in _touches)
            if (t.Phase != TouchPhase.Ended) _prevTouches.Add((t.FingerId, t.Position));
    }

    // A loop, not FindIndex with a lambda: the lambda would capture the id and allocate every frame.
    private static int IndexOf(List<(int Id, Vector2 Pos)> fingers, int id)
    {
        for (var i = 0; i < fingers.Count; i++)
            if (fingers[i].Id == id) return i;
        return -1;
    }

    /// <summary>The touch with this finger id, if it is still on the screen this frame.</summary>
    public bool TryGetTouch(int fingerId, out Touch touch)
    {
        foreach (var t in _touches)
            if (t.FingerId == fingerId) { touch = t; return true; }
        touch = default;
        return false;
    }
}
