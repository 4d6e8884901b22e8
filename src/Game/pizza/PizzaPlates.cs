using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Game.Core;
using LittleDiner.Game.Presentation;

namespace LittleDiner.Game.Pizza;

/// <summary>
/// The three plates ("Plate": child 0 of each is its plate pizza), where a baked pizza waits to be
/// served. A tapped oven's pizza goes onto plate 1, else plate 2 or 3 when their oven is unlocked and
/// the child can tap the plate (a plate still under its video badge would hide the pizza).
/// </summary>
internal sealed class PizzaPlates(PizzaKitchenManager kitchen, PizzaOvens ovens)
{
    private static readonly Vector3 OnPlate = new(0.4f, 0.35f, 0f);

    /// <summary>Moves oven n's baked pizza onto a plate; false (nothing done) when it has none or no plate takes it.</summary>
    public bool TakeFrom(int oven)
    {
        var source = ovens.Pizza(oven);
        if (source == null || PizzaPlaces.IsEmpty(source) || Free() is not { } plate) return false;

        for (var j = 0; j < plate.ChildCount; j++)
        {
            if (!PizzaPlaces.HasLayer(source, j)) continue;
            SceneParts.PlaySound(kitchen.Runtime, "s_btn");
            plate.GetChild(j).LocalScale = Vector3.One;
        }
        ovens.Release(oven);
        PizzaPlaces.Stop(kitchen.Runtime, "p_1");
        PizzaPlaces.PlayEffect(kitchen.Runtime, "pl1");
        plate.LocalScale = OnPlate;
        return true;
    }

    /// <summary>The plate pizza of the first plate that takes a pizza now, or null.</summary>
    private GameObject? Free()
    {
        if (kitchen.Find("Plate") is not { } plates) return null;
        for (var p = 0; p < plates.ChildCount && p < PizzaOvens.Count; p++)
            if (Takes(plates.GetChild(p), p)) return plates.GetChild(p).GetChild(0);
        return null;
    }

    /// <summary>The plate is empty, its oven unlocked, and its button on: the child can serve from it.</summary>
    private bool Takes(GameObject plate, int p) =>
        PizzaPlaces.IsEmpty(plate.GetChild(0)) && ovens.Unlocked(p) && plate.GetComponent<SpriteButton>() is { IsActiveAndEnabled: true };
}
