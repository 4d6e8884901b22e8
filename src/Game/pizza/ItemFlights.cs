using LittleDiner.Engine.Core;

namespace LittleDiner.Game.Pizza;

/// <summary>
/// Plates, fries portions and glasses on their way to a customer and back to their place (the
/// scene object named after the item with "_place"). An item in flight serves once: until it is
/// home again a second tap on it serves nobody. The home names are spelt when the level starts,
/// so a served item allocates nothing.
/// </summary>
internal sealed class ItemFlights(PizzaCharacterManager customers)
{
    private static readonly string[] ServableItems = { "Plate", "Chips" };

    private readonly HashSet<GameObject> _flying = new(8);
    private readonly Dictionary<string, string> _homeNames = new(StringComparer.Ordinal);

    public void SpellHomeNames()
    {
        foreach (var items in ServableItems)
            if (customers.Find(items) is { } parent)
                for (var i = 0; i < parent.ChildCount; i++) HomeName(parent.GetChild(i));
        foreach (var glass in PizzaGlasses.Names)
            if (customers.Find(glass) is { } item) HomeName(item);
    }

    public bool Flying(GameObject item) => _flying.Contains(item);

    /// <summary>The item flies until it is back on its place, that many seconds from now.</summary>
    public void FlyingFor(GameObject item, float seconds)
    {
        _flying.Add(item);
        customers.StartRoutine(customers.Runtime.Scheduler.After(seconds, static s => s.Flights._flying.Remove(s.Item), (Flights: this, Item: item)));
    }

    /// <summary>The item's place, or null when the scene has none.</summary>
    public GameObject? Home(GameObject item) => customers.Find(HomeName(item));

    private string HomeName(GameObject item)
    {
        if (!_homeNames.TryGetValue(item.Name, out var home)) _homeNames[item.Name] = home = item.Name + "_place";
        return home;
    }
}
