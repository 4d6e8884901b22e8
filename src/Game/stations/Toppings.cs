using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Game.Core;
using LittleDiner.Game.Counter;
using LittleDiner.Game.Presentation;

namespace LittleDiner.Game.Stations;

/// <summary>
/// The topping step of the counter kitchens: a topping appends its letter to a plate item's name
/// (its recipe code), and the item takes the decorated picture of that name from the counter.
/// </summary>
public static class Toppings
{
    /// <summary>
    /// Puts the topping on the first plate item that shows (scale above <paramref name="minScale"/>),
    /// takes toppings and does not have this letter yet; it pops to 1.5. Other plates are passed over.
    /// </summary>
    /// <param name="takesNone">Plain items of the kitchen that never take a topping (a hotdog, a chicken piece).</param>
    /// <returns>Whether a plate item took the topping.</returns>
    public static bool Add(Component station, ServingCounter counter, char letter, float minScale, IReadOnlySet<string> takesNone) =>
        AddWhere(station, counter, letter, minScale, takesNone, accepts: null);

    /// <summary>
    /// Puts the topping on the first plate item that shows and whose code is one of
    /// <paramref name="accepts"/>: for a kitchen where a topping needs another first (a donut's
    /// sprinkles need its glaze). Other plates are passed over; with no plate that takes it, the tapped
    /// button shakes its head.
    /// </summary>
    /// <returns>Whether a plate item took the topping.</returns>
    public static bool AddTo(Component station, ServingCounter counter, char letter, IReadOnlySet<string> accepts) =>
        AddWhere(station, counter, letter, 0f, takesNone: null, accepts);

    /// <summary>One of the two sets is given: the items that never take a topping, or the only items that take this one.</summary>
    private static bool AddWhere(Component station, ServingCounter counter, char letter, float minScale,
        IReadOnlySet<string>? takesNone, IReadOnlySet<string>? accepts)
    {
        foreach (var plate in counter.Plate)
        {
            if (plate.ChildCount == 0) continue;
            var item = plate.GetChild(0);
            if (item.LocalScale.X <= minScale || counter.IsFlying(item)) continue;
            var name = SceneParts.SpriteName(item);
            var takes = accepts?.Contains(name) ?? (!takesNone!.Contains(name) && !name.Contains(letter));
            if (!takes) continue;
            Decorate(station, counter, item, name, letter, 1.5f);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Gives the item the decorated picture of that recipe code: from nothing it pops in, wobbles and
    /// hops. Without a picture of that name the item keeps its own.
    /// </summary>
    public static void ChangeBurger(Component station, ServingCounter counter, GameObject go, string name) =>
        Decorate(station, counter, go, name, letter: null, 1f);

    /// <summary>
    /// The picture of the code followed by the letter, matched without spelling the new code out (a
    /// tap allocates nothing); the item pops in to <paramref name="scale"/>, standing on its plate.
    /// </summary>
    private static void Decorate(Component station, ServingCounter counter, GameObject go, string code, char? letter, float scale)
    {
        foreach (var sprite in counter.Burger)
        {
            var n = sprite.Name;
            var match = letter is { } l
                ? n.Length == code.Length + 1 && n[^1] == l && n.StartsWith(code, StringComparison.Ordinal)
                : n == code;
            if (!match) continue;
            go.LocalScale = Vector3.Zero;
            StationMotions.PopIn(go, scale);
            SceneParts.SetSprite(go, sprite);
            ServingCounter.SeatOnPlate(go, scale);
            station.StartRoutine(StationMotions.Wobble(go));
            StationMotions.LocalJump(go);
        }
    }
}
