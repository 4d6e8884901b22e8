using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.Scheduling;
using LittleDiner.Game.Core;
using LittleDiner.Game.Counter;
using LittleDiner.Game.Presentation;

namespace LittleDiner.Game.Stations;

/// <summary>How a grill item shows that it is done: popped in again from nothing, with a sizzle, or both.</summary>
public readonly record struct Doneness(bool PopsIn, bool Sizzles)
{
    /// <summary>Patty, steak: it shrinks to nothing and pops back cooked, sizzling.</summary>
    public static readonly Doneness Popped = new(true, true);
    /// <summary>Chicken, fish: it changes in place, sizzling.</summary>
    public static readonly Doneness Sizzling = new(false, true);
    /// <summary>Sausage: it changes in place; only the clock rings.</summary>
    public static readonly Doneness Quiet = new(false, false);
}

/// <summary>
/// Raw to cooked on a grill, the step every counter kitchen's grill buttons share: the raw item
/// goes onto the first free grill the kitchen owns, a small clock runs beside it, and after
/// <see cref="CookSeconds"/> the item takes its cooked picture, whatever the clock shows.
/// </summary>
public static class GrillCooking
{
    public const float CookSeconds = 3f;

    /// <summary>
    /// Puts the raw picture on the first free usable grill: pop-in, picture, the clock, the cooking
    /// routine, a hop and "s_fry". Nothing happens (and nothing of the kitchen sounds) when no grill
    /// is free: then it is null, and the tapped button shakes its head instead.
    /// Without a raw picture the grill keeps the one it shows (the fish station's variant).
    /// </summary>
    /// <param name="cook">The station's own cooking routine for the item, given the grill.</param>
    public static GameObject? PutOnGrill(Component station, ServingCounter counter, Sprite? raw, Func<GameObject, IEnumerator<Wait>> cook)
    {
        var grill = counter.FreeGrill();
        if (grill == null) return null;
        StationMotions.PopIn(grill, 1f);
        if (raw != null) SceneParts.SetSprite(grill, raw);
        if (grill.ChildCount > 0) station.StartRoutine(StationMotions.GrillClock(grill.GetChild(0)));
        station.StartRoutine(cook(grill));
        StationMotions.LocalJump(grill);
        SceneParts.PlaySound(station.Runtime, "s_fry");
        return grill;
    }

    /// <summary>Waits out the cooking time, then shows the grill item cooked: its picture (if one is given), a wobble and a hop.</summary>
    public static IEnumerator<Wait> Cook(Component station, GameObject grill, Sprite? cooked, Doneness done) =>
        station.Runtime.Scheduler.After(CookSeconds, static s => Cooked(s.Station, s.Grill, s.Cooked, s.Done),
            (Station: station, Grill: grill, Cooked: cooked, Done: done));

    private static void Cooked(Component station, GameObject grill, Sprite? cooked, Doneness done)
    {
        if (done.PopsIn)
        {
            grill.LocalScale = Vector3.Zero;
            StationMotions.PopIn(grill, 1f);
        }
        if (cooked != null) SceneParts.SetSprite(grill, cooked);
        station.StartRoutine(StationMotions.Wobble(grill));
        StationMotions.LocalJump(grill);
        if (done.Sizzles) SceneParts.PlaySound(station.Runtime, "s_fry");
    }

    /// <summary>Element <paramref name="index"/> of a kitchen's sprite list (raw 0, cooked 1), or none.</summary>
    public static Sprite? Stage(IReadOnlyList<Sprite>? sprites, int index) =>
        sprites != null && sprites.Count > index ? sprites[index] : null;
}
