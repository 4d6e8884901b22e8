using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Tweening;
using LittleDiner.Game.Core;

namespace LittleDiner.Game.Presentation;

/// <summary>
/// A tap on a button that cannot act now is still answered, so a child sees it was heard: the
/// button wags a few degrees each way and the soft "s_locked" sounds. A kitchen operation that finds
/// no place for its work (no free grill, no plate that takes the topping, nothing to serve) answers
/// false, and the sprite button that sent it shakes once the operation returns.
///
/// The grown-ups' gate, asked from inside many handlers, says that it is shut for now through
/// <see cref="NothingToDo"/>, which the button listens for while its handler runs.
/// </summary>
public static class TapRefusal
{
    public const string SoftSound = "s_locked";

    // A handler runs on the thread of its runtime's frame; each runtime's thread listens for itself.
    [ThreadStatic] private static bool _listening;
    [ThreadStatic] private static bool _refused;

    /// <summary>True while a button's handler runs, so a refusal now is answered by that button.</summary>
    public static bool Listening => _listening;

    /// <summary>The handler of the tap being answered found nothing it could do now.</summary>
    public static void NothingToDo()
    {
        if (_listening) _refused = true;
    }

    /// <summary>Starts listening for a handler's refusal; returns what to hand back to <see cref="EndTap"/>.</summary>
    public static bool BeginTap()
    {
        var outer = _listening;
        _listening = true;
        _refused = false;
        return outer;
    }

    /// <summary>Stops listening; true when the handler found nothing to do.</summary>
    public static bool EndTap(bool outer)
    {
        var refused = _refused;
        _listening = outer;
        _refused = false;
        return refused;
    }

    /// <summary>A quick wag of a few degrees each way, back upright, on real time, with the soft sound.</summary>
    public static void Shake(GameObject button)
    {
        button.LocalEulerAngles = Vector3.Zero;
        button.RotateTo(new Vector3(0, 0, 8), 0.06f).SetLoops(4, LoopType.PingPong).SetEase(Ease.InOutSine).SetUpdateRealTime();
        SceneParts.PlaySound(button.Runtime!, SoftSound);
    }
}
