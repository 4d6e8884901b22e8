using LittleDiner.Engine.Core;

namespace LittleDiner.Engine.Scheduling;

/// <summary>
/// A handle to a timed routine started on a component. The runner behind it is pooled and reused
/// by later routines; the handle remembers which use it belongs to, so a handle kept after its
/// routine ended neither stops nor reports the routine that reuses the runner.
/// </summary>
public readonly struct Routine
{
    private readonly RoutineRunner? _runner;
    private readonly int _generation;

    internal Routine(RoutineRunner runner)
    {
        _runner = runner;
        _generation = runner.Generation;
    }

    /// <summary>The runner while it still runs this handle's routine.</summary>
    internal RoutineRunner? Runner => _runner != null && _runner.Generation == _generation ? _runner : null;

    public bool IsRunning => Runner is { Body: not null };
}

/// <summary>One running routine: its body and when it resumes. Pooled by the scheduler.</summary>
internal sealed class RoutineRunner
{
    internal Component? Owner;
    internal IEnumerator<Wait>? Body;
    internal long ResumeFrame;
    internal double ResumeTime;
    internal Wait.WaitKind Kind;
    /// <summary>Goes up each time the runner's routine ends, which makes older handles stale.</summary>
    internal int Generation;
}
