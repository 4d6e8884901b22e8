namespace LittleDiner.Engine.Scheduling;

/// <summary>
/// The commonest routine: a wait of game time, then one call, given what it needs as a value
/// (<see cref="Scheduler.After{T}"/>). A served item's landing and an order place's tick start one
/// on every tap, so this body is not an iterator, which would be a new object each time: it goes
/// back to its scheduler's pool when its routine ends or is stopped, and is handed out again.
/// </summary>
internal sealed class Later<T> : IEnumerator<Wait>
{
    private Stack<Later<T>>? _home;
    private float _seconds;
    private Action<T>? _then;
    private T _state = default!;
    private bool _running, _waited, _calling, _stoppedInCall;

    public Wait Current => Wait.ForSeconds(_seconds);
    object System.Collections.IEnumerator.Current => Current;

    internal Later<T> Of(Stack<Later<T>> home, float seconds, Action<T> then, T state)
    {
        (_home, _seconds, _then, _state) = (home, seconds, then, state);
        (_running, _waited, _stoppedInCall) = (true, false, false);
        return this;
    }

    public bool MoveNext()
    {
        if (!_running) return false;
        if (!_waited)
        {
            _waited = true;
            return true;
        }
        _calling = true;
        try { _then!(_state); }
        finally { _calling = false; }
        // The call stopped this routine (its object switched off): home now that the call is over.
        if (_stoppedInCall) GoHome();
        return false;
    }

    public void Dispose()
    {
        if (!_running) return;
        _running = false;
        // A call still running goes home when it returns, never while it runs.
        if (_calling) _stoppedInCall = true;
        else GoHome();
    }

    private void GoHome()
    {
        var home = _home;
        (_home, _then, _state) = (null, null, default!);
        home?.Push(this);
    }

    void System.Collections.IEnumerator.Reset() => throw new NotSupportedException();
}
