using LittleDiner.Engine.Core;

namespace LittleDiner.Engine.Tweening;

/// <summary>
/// Chained motion written as a chain: each appended tween starts when the chain so far has
/// ended, a joined one starts with the tween appended last, intervals wait and callbacks run at
/// their place in the chain. The tweens are ordinary tweens on the runner (started in the order
/// they were added, so a later one on the same value still wins); the sequence only places them
/// in time by their delays, so a tween's own delay counts from its place.
/// A sequence's tweens use fixed durations: a speed-based leg has no length until it starts.
/// A small value (nothing to allocate): keep the one a chain returns to go on appending.
/// </summary>
public struct TweenSequence
{
    private readonly GameObject _owner;
    private float _end, _lastStart;

    /// <param name="owner">Callbacks belong to this object and die with it.</param>
    public TweenSequence(GameObject owner) => _owner = owner;

    /// <summary>Seconds from the start of the sequence to the end of its last step.</summary>
    public float Duration => _end;

    /// <summary>The tween starts when everything before it has ended.</summary>
    public TweenSequence Append(Tween tween)
    {
        _lastStart = _end;
        Place(tween, _end);
        return this;
    }

    /// <summary>The tween starts together with the tween appended last.</summary>
    public TweenSequence Join(Tween tween)
    {
        Place(tween, _lastStart);
        return this;
    }

    /// <summary>Nothing happens for that long.</summary>
    public TweenSequence AppendInterval(float seconds)
    {
        _end += Math.Max(0f, seconds);
        return this;
    }

    /// <summary>The action runs when everything before it has ended, on the frame that ends it.</summary>
    public TweenSequence AppendCallback(Action action)
    {
        var runtime = _owner.Runtime ?? Runtime.Current ?? throw new InvalidOperationException("sequence outside a runtime");
        var call = runtime.Tweens.Add(_owner, TweenProperty.None, default, 0, 0);
        call.OnComplete(action);
        _lastStart = _end;
        Place(call, _end);
        return this;
    }

    private void Place(Tween handle, float at)
    {
        if (handle.Core is not { } tween) return; // a tween that already ended has no place left
        if (tween.SpeedBased) throw new InvalidOperationException("a speed-based tween has no fixed length to place in a sequence");
        tween.Delay += at;
        var plays = tween.Loops < 0 ? throw new InvalidOperationException("an endless tween never ends its sequence") : tween.Loops;
        _end = Math.Max(_end, tween.Delay + tween.Duration * plays);
    }
}

public static class TweenSequenceExtensions
{
    /// <summary>A new, empty sequence owned by this object.</summary>
    public static TweenSequence Sequence(this GameObject owner) => new(owner);
}
