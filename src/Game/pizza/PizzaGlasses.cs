using LittleDiner.Engine.Scheduling;
using LittleDiner.Game.Core;

namespace LittleDiner.Game.Pizza;

/// <summary>
/// The three glasses ("drink1" to "drink3"), which refill themselves: an empty glass whose place
/// is unlocked (glass 3 always is) pours for 3 seconds, then is full. Each refill is started only
/// for a glass that needs it, so the kitchen's call every second starts nothing while they are full.
/// </summary>
internal sealed class PizzaGlasses(PizzaKitchenManager kitchen)
{
    public const float PourSeconds = 3f;
    internal static readonly string[] Names = { "drink1", "drink2", "drink3" };
    private static readonly string[] PourEffects = { "p_d1", "p_d2", "p_d3" };
    private static readonly string?[] UnlockKeys = { StoredKeys.PizzaOffers.Drink1, StoredKeys.PizzaOffers.Drink2, null };

    /// <summary>Starts the refill of every glass that is empty and unlocked.</summary>
    public void RefillEmpty()
    {
        for (var k = 0; k < Names.Length; k++)
            if (NeedsRefill(k)) kitchen.StartRoutine(Refilling(k));
    }

    private bool NeedsRefill(int k) =>
        kitchen.Find(Names[k]) is { } glass && SceneParts.SpriteName(glass) == PizzaKitchenManager.EmptyGlassName
        && (UnlockKeys[k] is not { } key || new Progress(kitchen.Store).IsOfferUnlocked(key));

    /// <summary>Glass k pours for 3 seconds and is full; a glass that is not empty, or locked, is left alone.</summary>
    public IEnumerator<Wait> Refilling(int k)
    {
        if (!NeedsRefill(k)) yield break;
        var glass = kitchen.Find(Names[k])!;
        PizzaPlaces.PlayEffect(kitchen.Runtime, PourEffects[k]);
        SceneParts.PlaySound(kitchen.Runtime, "s_m");
        SceneParts.PlaySound(kitchen.Runtime, "s_d");

        yield return Wait.ForSeconds(PourSeconds);

        PizzaPlaces.Stop(kitchen.Runtime, "s_m");
        PizzaPlaces.Stop(kitchen.Runtime, "s_d");
        SceneParts.SetSprite(glass, kitchen.fullglass);
        PizzaPlaces.Stop(kitchen.Runtime, PourEffects[k]);
    }
}
