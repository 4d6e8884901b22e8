using LittleDiner.Engine.Core;

namespace LittleDiner.Engine.Scheduling;

/// <summary>A timed routine started on a component; stopping it after it ended does nothing.</summary>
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
