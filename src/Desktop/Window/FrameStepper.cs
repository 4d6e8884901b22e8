namespace LittleDiner.Desktop.Window;

/// <summary>
/// Turns the window's uneven frame times into whole engine steps of 1/60 s. A long frame (a drag
/// of the window, a breakpoint) is capped, at most a few steps run per drawn frame, and whatever
/// is still owed after that is dropped, so the game slows down rather than spiralling.
/// </summary>
public sealed class FrameStepper
{
    public const float Step = 1f / 60f;
    public const float MaxFrame = 0.25f;
    public const int MaxStepsPerFrame = 4;

    private float _debt;

    /// <summary>Time owed to the engine that did not make a whole step yet.</summary>
    public float Debt => _debt;

    /// <summary>How many steps to run for a frame that took <paramref name="frameSeconds"/>.</summary>
    public int Advance(float frameSeconds)
    {
        if (!(frameSeconds > 0)) return 0; // also catches NaN
        _debt += MathF.Min(frameSeconds, MaxFrame);
        var steps = 0;
        // A small tolerance keeps a steady 60 Hz display from alternating between 0 and 2 steps.
        while (_debt >= Step - 1e-4f && steps < MaxStepsPerFrame)
        {
            _debt -= Step;
            steps++;
        }
        if (_debt < 0) _debt = 0;
        if (steps == MaxStepsPerFrame && _debt >= Step) _debt = 0;
        return steps;
    }
}
