using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Rendering;
using LittleDiner.Game.Core;

namespace LittleDiner.Game.Counter;

/// <summary>
/// A cooked item tapped on its grill goes onto the counter: a patty or sausage into the first bun
/// waiting for it (the burger kitchen), anything else onto the first empty plate the kitchen owns,
/// if that plate takes it (the fish kitchen's plate takes fish or steak, the donut kitchen's a fried donut).
/// </summary>
internal sealed class GrillToPlate(ServingCounter counter)
{
    // The sprite names the counter tells items by.
    private const string BurgerBun = "burger icon", HotdogBun = "ht", CookedPatty = "meat-cooked",
        CookedSausage = "susage-cooked", CookedChicken = "Fill-Chicken-Piece", CookedFish = "fh", CookedSteak = "st";

    /// <summary>The grill's item is done: what a tap moves to a plate, or bins. A raw one stays until it is.</summary>
    public bool IsCooked(GameObject grillItem)
    {
        if (grillItem.LocalScale.X <= 0) return false;
        var n = SceneParts.SpriteName(grillItem);
        return n is CookedPatty or CookedSausage or CookedChicken or CookedFish or CookedSteak || n == counter.Chicken.ElementAtOrDefault(1)?.Name;
    }

    /// <summary>Moves the grill's item to the plate that takes it; false when none does.</summary>
    public bool Move(GameObject grillItem, Kitchen kitchen)
    {
        var n = SceneParts.SpriteName(grillItem);
        var plates = counter.Plate;

        if (kitchen.FillsBuns && n != CookedChicken)
        {
            foreach (var plate in plates)
            {
                var item = plate.GetChild(0);
                if (!StationMotions.IsTaken(item)) continue;
                var bun = SceneParts.SpriteName(item);
                if (bun == HotdogBun && n == CookedSausage)
                {
                    Put(grillItem, item, counter.HalfCookedHotDog, 1.5f);
                    return true;
                }
                if (bun == BurgerBun && n == CookedPatty)
                {
                    Put(grillItem, item, counter.HalfCookedBurger, 1.5f);
                    return true;
                }
            }
            return false;
        }

        // A plate whose dish is still popping in (just placed, just topped) is taken: a second quick
        // tap must not land on that dish.
        for (var i = 0; i < plates.Count; i++)
        {
            var item = plates[i].GetChild(0);
            if (StationMotions.IsTaken(item)) continue;
            if (!counter.Owns(HolderKind.Plate, i)) continue;
            // The first usable empty plate ends the search, whether or not it takes the item.
            switch (kitchen.Plating)
            {
                case Plating.FishOrSteak:
                    if (n is not (CookedFish or CookedSteak)) return false;
                    Put(grillItem, item, n == CookedFish ? counter.HalfCookedFish : counter.HalfCookedSteak, 1f);
                    return true;
                case Plating.CookedAsPlacedItem:
                    // A donut still in the oil stays there until it is fried.
                    if (n != counter.Chicken.ElementAtOrDefault(1)?.Name) return false;
                    Put(grillItem, item, counter.HalfCookedChicken, 1.5f);
                    return true;
                default:
                    Put(grillItem, item, counter.HalfCookedChicken, 1.5f);
                    return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Empties the grill and shows the cooked item on the plate: new picture, wobble, hop and pop-in,
    /// all started in the same frame (they drive different values, so their order does not matter).
    /// </summary>
    private void Put(GameObject grillItem, GameObject plateItem, Sprite? placed, float size)
    {
        Hide(grillItem);
        SceneParts.SetSprite(plateItem, placed);
        SeatOnPlate(plateItem, size);
        counter.StartRoutine(counter.JellyAffect(plateItem));
        StationMotions.LocalJump(plateItem);
        StationMotions.PopIn(plateItem, size);
    }

    /// <summary>
    /// Stands a plate's item on the plate: its picture's bottom a little below the plate's middle line
    /// (the plate is seen from above), at the scale it is growing to. A flat hotdog or fish sits as
    /// low as a tall burger. Call it after the picture is set, before the item hops.
    /// </summary>
    public static void SeatOnPlate(GameObject item, float scale)
    {
        if (item.Parent is not { ChildCount: > 1 } plate || item.GetComponent<SpriteRenderer>()?.Sprite is not { } picture) return;
        var art = plate.GetChild(1);
        if (art.GetComponent<SpriteRenderer>()?.Sprite is not { } plateArt) return;
        var surface = art.LocalPosition.Y - plateArt.Size.Y * art.LocalScale.Y / 8;
        var p = item.LocalPosition;
        item.LocalPosition = new Vector3(p.X, surface + picture.Size.Y * scale / 2, p.Z);
    }

    /// <summary>
    /// Empties a holder at once. A pop-in still running would grow it back, leaving a copy of the
    /// item behind that could be used twice, so its tweens stop first.
    /// </summary>
    public static void Hide(GameObject holder)
    {
        holder.Runtime!.Tweens.KillTweensOf(holder);
        holder.LocalScale = Vector3.Zero;
    }
}
