using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Tweening;
using LittleDiner.Engine.UI;
using LittleDiner.Game.Core;

namespace LittleDiner.Game.Presentation;

/// <summary>
/// A tap on a button that cannot act now is still answered, so a child sees it was heard: the
/// button wags a few degrees each way and the soft "s_locked" sounds. An operation that finds
/// nothing it can do now (no free grill, no plate that takes the topping, the grown-ups' gate shut
/// for a while) answers false, and the button that sent it, a sprite button or a screen button,
/// shakes once the operation returns.
/// </summary>
public static class TapRefusal
{
    public const string SoftSound = "s_locked";

    /// <summary>Every screen button whose operation answered false shakes; called once, as the game starts.</summary>
    public static void AnswerRefusedScreenButtons() => UIButton.OperationRefused += static b =>
    {
        if (b.GameObject.ActiveInHierarchy) Shake(b.GameObject);
    };

    /// <summary>A quick wag of a few degrees each way, back upright, on real time, with the soft sound.</summary>
    public static void Shake(GameObject button)
    {
        button.LocalEulerAngles = Vector3.Zero;
        button.RotateTo(new Vector3(0, 0, 8), 0.06f).SetLoops(4, LoopType.PingPong).SetEase(Ease.InOutSine).SetUpdateRealTime();
        SceneParts.PlaySound(button.Runtime!, SoftSound);
    }
}
