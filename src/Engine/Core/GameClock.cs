namespace LittleDiner.Engine.Core;

/// <summary>
/// Turns the host's frame step into game time (scaled, stopped while the game is held) and real time.
/// Nothing in the engine reads a wall clock: time only moves when the host steps a frame.
///
/// The game stops for reasons (a pause screen, a question, an ad over the game, a level's end): each
/// holds the clock by its owner, an object or component, and lets go of its own hold only. Game time
/// runs while nothing holds it, so the end of one reason never starts a game that another still
/// holds. A hold whose owner is destroyed (with its scene) is let go of at the end of that frame, so
/// a scene left while paused never leaves the next one stopped.
/// </summary>
public sealed class GameClock
{
    public double GameTime { get; private set; }
    public double RealTime { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public long Frame { get; private set; }

    private readonly List<object> _holds = new(4);
    private float _speed = 1f;

    /// <summary>How fast game time runs while nothing holds it (1; a test may slow it down).</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value < 0 ? 0 : value;
    }

    /// <summary>Game seconds per real second now: 0 while anything holds the game, else <see cref="Speed"/>.</summary>
    public float TimeScale => _holds.Count > 0 ? 0 : _speed;

    /// <summary>Whether anything holds the game.</summary>
    public bool IsHeld => _holds.Count > 0;

    /// <summary>Whether that owner holds the game.</summary>
    public bool IsHeldBy(object owner) => _holds.Contains(owner);

    /// <summary>Stops game time for this owner (holding twice is one hold).</summary>
    public void Hold(object owner)
    {
        if (!_holds.Contains(owner)) _holds.Add(owner);
    }

    /// <summary>Lets go of this owner's hold; the game runs again once no other owner holds it.</summary>
    public void Release(object owner) => _holds.Remove(owner);

    /// <summary>Lets go of every hold whose owner was destroyed.</summary>
    internal void ReleaseDestroyedOwners()
    {
        for (var i = _holds.Count - 1; i >= 0; i--)
            if (_holds[i] is GameObject { IsDestroyed: true } or Component { IsDestroyed: true }) _holds.RemoveAt(i);
    }

    internal void Advance(float dt)
    {
        Frame++;
        UnscaledDeltaTime = dt;
        DeltaTime = dt * TimeScale;
        RealTime += dt;
        GameTime += DeltaTime;
    }
}
