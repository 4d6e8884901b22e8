namespace LittleDiner.Engine.Scheduling;

/// <summary>
/// What a routine waits for before its next step. A small value type, so that yielding one
/// allocates nothing. Any wait, even of 0 seconds, ends on a later frame than the one it began in.
/// </summary>
public readonly struct Wait
{
    public enum WaitKind : byte { Frame, GameSeconds, RealSeconds }

    public readonly WaitKind Kind;
    public readonly float Seconds;

    private Wait(WaitKind kind, float seconds)
    {
        Kind = kind;
        Seconds = seconds;
    }

    /// <summary>Wait for the next frame.</summary>
    public static Wait Frame => new(WaitKind.Frame, 0);

    /// <summary>Wait seconds of game time (stops while the time scale is 0).</summary>
    public static Wait ForSeconds(float seconds) => new(WaitKind.GameSeconds, seconds);

    /// <summary>Wait seconds of real time (runs on while the game is paused).</summary>
    public static Wait ForRealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds);
}
