using LittleDiner.Engine.Core;
using LittleDiner.Engine.Scheduling;
using LittleDiner.Engine.Tweening;
using LittleDiner.Game.Core;

namespace LittleDiner.Game.Pizza;

/// <summary>
/// The fryer: one portion at a time, 3 seconds, into fries place 2 or 3 when unlocked and empty,
/// else place 1 ("Chips": children 0 to 2). Its button takes no taps while it fries, and its bar
/// ("chips_bar") grows meanwhile.
/// </summary>
internal sealed class PizzaFryer(PizzaKitchenManager kitchen)
{
    public const float FrySeconds = 3f;
    private static readonly string?[] UnlockKeys = { null, StoredKeys.PizzaOffers.Chips2, StoredKeys.PizzaOffers.Chips3 };

    /// <summary>Starts frying one portion; false (nothing started) when no place can take it.</summary>
    public bool Fry()
    {
        if (PlaceToFry() is not { } portion) return false;
        kitchen.StartRoutine(Frying(portion));
        return true;
    }

    private IEnumerator<Wait> Frying(GameObject portion)
    {
        var button = kitchen.Find("chipsbtn");
        var bar = kitchen.Find("chips_bar");
        SceneParts.PlaySound(kitchen.Runtime, "s_fry");
        if (button != null) PizzaPlaces.SetTouch(button, false);
        bar?.ScaleY(0.48f, FrySeconds).SetEase(Ease.OutQuad);
        PizzaPlaces.PlayEffect(kitchen.Runtime, "p_chips");

        yield return Wait.ForSeconds(FrySeconds);

        if (button != null) PizzaPlaces.SetTouch(button, true);
        PizzaPlaces.Stop(kitchen.Runtime, "p_chips");
        SceneParts.PlaySound(kitchen.Runtime, "s_cooked");
        PizzaPlaces.Stop(kitchen.Runtime, "s_fry");
        portion.LocalScale = System.Numerics.Vector3.One;
        bar?.ScaleY(0f, 0f);
    }

    /// <summary>
    /// The portion the fryer fills next, or null when none can take one: with place 1 full and no
    /// unlocked place free, the fryer only shows its bar empty.
    /// </summary>
    private GameObject? PlaceToFry()
    {
        if (kitchen.Find("Chips") is not { } places) return null;
        var firstEmpty = -1;
        for (var i = 0; i < places.ChildCount && i < UnlockKeys.Length; i++)
            if (PizzaPlaces.IsEmpty(places.GetChild(i))) { firstEmpty = i; break; }
        if (firstEmpty < 0) return null;

        for (var i = 1; i < places.ChildCount && i < UnlockKeys.Length; i++)
            if (new Progress(kitchen.Store).IsOfferUnlocked(UnlockKeys[i]!) && PizzaPlaces.IsEmpty(places.GetChild(i))) return places.GetChild(i);
        if (firstEmpty == 0) return places.GetChild(0);
        kitchen.Find("chips_bar")?.ScaleY(0f, 0f);
        return null;
    }
}
