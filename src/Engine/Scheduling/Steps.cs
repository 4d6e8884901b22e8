namespace LittleDiner.Engine.Scheduling;

/// <summary>
/// A routine body written as numbered steps in an object that is used again: for the routines a
/// kitchen starts on every tap and every customer. A C# iterator is a new object each time it is
/// started; a step object is handed out by <see cref="Scheduler.Rent{T}"/> and goes back to that
/// scheduler when its routine ends or is stopped, so starting one in play allocates nothing.
///
/// It runs exactly as the iterator it stands for: step 0 runs when the routine is started, and each
/// step ends with the wait before the next (or with null, the routine's end).
/// </summary>
public abstract class Steps : IEnumerator<Wait>
{
    private Stack<Steps>? _home;
    private bool _running, _inStep;

    /// <summary>The step that runs next, 0 first. A step sets it before it returns its wait.</summary>
    protected int Step;

    public Wait Current { get; private set; }
    object System.Collections.IEnumerator.Current => Current;

    /// <summary>Runs step <paramref name="step"/>; returns the wait before the next step, or null when the routine is over.</summary>
    protected abstract Wait? Run(int step);

    /// <summary>Forgets what the routine held (objects, components), so a body at rest keeps no scene alive.</summary>
    protected abstract void Clear();

    internal void Rented(Stack<Steps> home)
    {
        _home = home;
        _running = true;
        Step = 0;
    }

    public bool MoveNext()
    {
        if (!_running) return false;
        _inStep = true;
        Wait? wait;
        try { wait = Run(Step); }
        finally { _inStep = false; }
        if (!_running)
        {
            // Stopped from inside its own step (its object switched off): back now that the step is over.
            GoHome();
            return false;
        }
        if (wait is not { } next) return false; // over: the scheduler disposes it
        Current = next;
        return true;
    }

    public void Dispose()
    {
        if (!_running) return;
        _running = false;
        // A step still running goes home when it returns (see MoveNext), never while its code still uses its fields.
        if (!_inStep) GoHome();
    }

    private void GoHome()
    {
        Clear();
        var home = _home;
        _home = null;
        home?.Push(this);
    }

    void System.Collections.IEnumerator.Reset() => throw new NotSupportedException();
}
