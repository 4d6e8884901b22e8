namespace LittleDiner.Engine.Core;

/// <summary>
/// Turns the host's frame step into game time (scaled, stopped at time scale 0) and real time.
/// Nothing in the engine reads a wall clock: time only moves when the host steps a frame.
/// </summary>
public sealed class GameClock
{
    public double GameTime { get; private set; }
    public double RealTime { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public long Frame { get; private set; }

    private float _timeScale = 1f;
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    internal void Advance(float dt)
    {
        Frame++;
        UnscaledDeltaTime = dt;
        DeltaTime = dt * _timeScale;
        RealTime += dt;
        GameTime += DeltaTime;
    }
}
