using LittleDiner.Engine.Core;
using LittleDiner.Game.Core;

namespace LittleDiner.Game.Shell;

/// <summary>
/// A pointer for a child who is new to the game: shown until the step it points at has been done
/// once, which the stored key <see cref="DoneKey"/> tells (it reads 1 from then on).
/// </summary>
public sealed class FirstVisitHint : Component
{
    /// <summary>The stored key that reads 1 once the child has done what the hint points at.</summary>
    public string DoneKey = "";

    protected override void Awake()
    {
        if (new Progress(Store).IsDone(DoneKey)) GameObject.SetActive(false);
    }
}
