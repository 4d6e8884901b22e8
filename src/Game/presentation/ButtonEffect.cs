using LittleDiner.Engine.Core;
using LittleDiner.Engine.Tweening;

namespace LittleDiner.Game.Presentation;

/// <summary>Rocks a button gently from +5 to −5 degrees and back, at 45 degrees a second, to invite a tap.</summary>
public sealed class ButtonEffect : Component
{
    protected override void Start()
    {
        Turn(GameObject, 5);
        GameObject.RotateAxisTo(2, -5, 45, local: false).SetSpeedBased().SetEase(Ease.Linear).SetLoops(-1, LoopType.PingPong);
    }

    /// <summary>Turns the object about the screen axis at once.</summary>
    internal static void Turn(GameObject o, float degrees)
    {
        var e = o.LocalEulerAngles;
        o.LocalEulerAngles = e with { Z = e.Z + degrees };
    }
}
