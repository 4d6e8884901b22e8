using System.Numerics;

namespace LittleDiner.Desktop.Input;

/// <summary>
/// Makes sure every press and release reaches the engine, in order, however short. The window may
/// receive several between two engine steps (a click that goes down and up within one frame, a
/// double tap during a slow frame), or the engine may run no step in a frame. Each one waits here
/// and the engine's steps take them one at a time, so each step sees at most one change of the
/// button; only when none is waiting does a step see the live state.
/// </summary>
public sealed class PointerQueue
{
    private readonly Queue<(bool Down, Vector2 Position)> _waiting = new();
    private bool _lastHeld;

    public int Waiting => _waiting.Count;

    /// <summary>The window received a press (down) or a release at this point.</summary>
    public void Add(bool down, Vector2 position) => _waiting.Enqueue((down, position));

    /// <summary>What the engine's next step should see, given the button and pointer as they are now.</summary>
    public (bool Held, Vector2 Position) ForStep(bool heldNow, Vector2 positionNow)
    {
        while (_waiting.TryDequeue(out var e))
        {
            if (e.Down == _lastHeld) continue; // no change to hand over
            _lastHeld = e.Down;
            return (e.Down, e.Position);
        }
        _lastHeld = heldNow;
        return (heldNow, positionNow);
    }
}
