namespace LittleDiner.Desktop.Input;

/// <summary>
/// Makes sure every press reaches the engine. The window is polled once per drawn frame but the
/// engine may run no step in that frame, or the button may go down and up between two steps:
/// a press seen by the window is held for the next step, and the release follows on the step after.
/// </summary>
public sealed class PointerLatch
{
    private bool _pressSeen;

    /// <summary>Records the window's state for this drawn frame.</summary>
    public void Observe(bool pressedThisFrame)
    {
        if (pressedThisFrame) _pressSeen = true;
    }

    /// <summary>Whether the engine's next step should see the button held.</summary>
    public bool HeldForStep(bool heldNow)
    {
        var held = heldNow || _pressSeen;
        _pressSeen = false;
        return held;
    }
}
