using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.Scheduling;
using LittleDiner.Engine.Tweening;
using LittleDiner.Game.Core;
using LittleDiner.Game.Counter;
using LittleDiner.Game.Presentation;

namespace LittleDiner.Game.Stations;

/// <summary>
/// The fryer of the burger kitchen and the soup machine of the fish kitchen: one run fills the first
/// empty place the kitchen owns after <see cref="FrySeconds"/>, under the clock "fries_canvas".
/// </summary>
public static class Fryer
{
    public const float FrySeconds = 5f;
    /// <summary>A place, or its portion, below this x scale is empty.</summary>
    public const float EmptyBelow = 0.2f;

    /// <summary>
    /// One run into the first empty place the kitchen owns. A place still frying is taken, so a
    /// second press fills the next place. With no empty place nothing starts, with no sound of the
    /// fryer: false, and the tapped button shakes its head.
    /// </summary>
    /// <param name="places">The trays or soup places; child 0 of each is its portion.</param>
    /// <param name="frying">The station's places with a run on them, kept by the station.</param>
    /// <param name="hidesPlace">The place's own picture is switched off when the portion is ready (the soup pot).</param>
    public static bool Fry(Component station, IReadOnlyList<GameObject> places, ISet<GameObject> frying, Kitchen? kitchen, bool hidesPlace)
    {
        if (EmptyPlace(station, places, frying, kitchen) is not { } place) return false;
        frying.Add(place);
        station.StartRoutine(Frying(station, place, frying, hidesPlace));
        return true;
    }

    private static IEnumerator<Wait> Frying(Component station, GameObject place, ISet<GameObject> frying, bool hidesPlace)
    {
        var helper = Helper.In(station.Runtime);
        helper?.PlaySound("s_fries", 1.5f);
        helper?.PlayParticle("smoke2", 0);
        station.StartRoutine(Clock(station.Runtime));
        yield return Wait.ForSeconds(FrySeconds);
        frying.Remove(place);

        // Fried: the portion pops in and the clock is put away.
        if (hidesPlace && place.GetComponent<SpriteRenderer>() is { } pot) pot.Visible = false;
        var portion = place.GetChild(0);
        StationMotions.PopIn(portion, 1f, 0.1f);
        place.ScaleTo(Vector3.One, 0.1f).SetEase(Ease.OutQuad);
        station.StartRoutine(StationMotions.Wobble(portion));
        Helper.In(station.Runtime)?.PlaySound("s_ready", 0);
        if (station.Find("fries_canvas") is { } clock)
        {
            clock.LocalScale = Vector3.Zero;
            if (StationMotions.ClockFill(clock) is { } fill) fill.FillAmount = 0;
        }
    }

    private static GameObject? EmptyPlace(Component station, IReadOnlyList<GameObject> places, ISet<GameObject> frying, Kitchen? kitchen)
    {
        for (var i = 0; i < places.Count; i++)
        {
            var p = places[i];
            if (p.ChildCount == 0 || frying.Contains(p)) continue;
            var empty = p.GetChild(0).LocalScale.X < EmptyBelow || p.LocalScale.X < EmptyBelow;
            if (empty && Owns(kitchen, i, station)) return p;
        }
        return null;
    }

    private static bool Owns(Kitchen? kitchen, int index, Component station) =>
        kitchen != null ? new Progress(station.Store).Owns(kitchen, HolderKind.Chips, index) : index < Kitchen.FreeHolders(HolderKind.Chips);

    /// <summary>The fryer's clock "fries_canvas": shown at 0.1, it fills by 0.013 every 0.05 seconds; the run hides it.</summary>
    public static IEnumerator<Wait> Clock(Runtime runtime)
    {
        var clock = runtime.Find("fries_canvas");
        if (clock == null) yield break;
        clock.LocalScale = new Vector3(0.1f);
        var fill = StationMotions.ClockFill(clock);
        if (fill == null) yield break;
        while (fill.FillAmount < 1f)
        {
            yield return Wait.ForSeconds(0.05f);
            fill.FillAmount += 0.013f;
        }
    }
}
