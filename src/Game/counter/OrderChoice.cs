using LittleDiner.Engine.Core;
using LittleDiner.Game.Core;

namespace LittleDiner.Game.Counter;

/// <summary>
/// Which waiting order place a tapped item goes to: of the customers whose orders it fits, the one
/// with the least patience left, and that customer's first fitting place. A place an item is
/// already on its way to is taken.
/// </summary>
internal sealed class OrderChoice(CharacterManager customers)
{
    /// <summary>The order place for an item of that name, or null when it fits no waiting order (or there is no item).</summary>
    public GameObject? PlaceFor(string? item, ServingCounter? counter)
    {
        var waiting = customers.goList;
        // The customers at the counter join the list; those who left keep their entries.
        for (var i = 0; i < customers.Customer.Count && i < waiting.Count; i++)
            if (CustomerFigure.AtCounter(customers.Customer[i])) waiting[i] = customers.Customer[i];

        // Fullest bar first; empty entries keep their places.
        for (var i = 0; i < waiting.Count - 1; i++)
            for (var j = i + 1; j < waiting.Count; j++)
            {
                if (waiting[i] is not { } a || waiting[j] is not { } b) continue;
                if (CustomerFigure.Bar(a).LocalScale.Y < CustomerFigure.Bar(b).LocalScale.Y) (waiting[i], waiting[j]) = (b, a);
            }

        if (item == null) return null;
        // The last customer that fits is the least patient one.
        GameObject? chosen = null;
        foreach (var customer in waiting)
        {
            if (customer == null) continue;
            var places = CustomerFigure.OrderHolder(customer);
            for (var k = 0; k < 3; k++)
            {
                var place = places.GetChild(k);
                if (counter != null && counter.IsAwaited(place.Name)) continue;
                if (!Fits(SceneParts.SpriteName(place), item)) continue;
                chosen = place;
                break;
            }
        }
        return chosen;
    }

    /// <summary>
    /// The letter match: an order fits an item of the same name, or of the same length whose every
    /// letter occurs in the order's name (so toppings added in any order still fit).
    /// </summary>
    public static bool Fits(string order, string item)
    {
        if (order == item) return true;
        if (order.Length != item.Length) return false;
        var found = 0;
        foreach (var letter in item)
            if (order.Contains(letter)) found++;
        return found == order.Length;
    }
}
