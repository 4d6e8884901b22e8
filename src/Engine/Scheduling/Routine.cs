using LittleDiner.Engine.Core;

namespace LittleDiner.Engine.Scheduling;

/// <summary>A running timed routine. Runners are pooled; a handle is only valid while <see cref="IsRunning"/>.</summary>
public sealed class Routine
{
    internal Component? Owner;
    internal IEnumerator<Wait>? Body;
    internal long ResumeFrame;
    internal double ResumeTime;
    internal Wait.WaitKind Kind;
    internal int Generation;

    public bool IsRunning => Body != null;
}
