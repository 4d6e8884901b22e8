using LittleDiner.Engine.Core;
using LittleDiner.Engine.Input;
using LittleDiner.Engine.Rendering;

namespace LittleDiner.Game.Tests.Pizza;

/// <summary>
/// A quick child at the pizza kitchen, for the tests: it looks at the counter, then taps one button,
/// oven, plate, fries portion or glass by name about every 0.3 seconds. It serves whatever a waiting
/// customer wants, moves baked pizzas to free plates, builds the pizza that is wanted and not yet
/// being made (dough, the ordered toppings, into a free oven), fries when fries are wanted, and
/// throws away a pizza nobody wants when the plates are full.
/// </summary>
public sealed class PizzaScriptedPlayer(HeadlessHost host)
{
    private const int TapFrames = 18;
    private static readonly string[] ToppingButtons = { "CheeseBtn", "MeatBtn", "TomatoBtn", "OliveBtn", "MushroomBtn", "ChickenBtn" };

    private Runtime Runtime => host.Runtime;
    private PizzaKitchenManager Kitchen => Runtime.FindObjectOfType<PizzaKitchenManager>()!;
    private PizzaCharacterManager Customers => Runtime.FindObjectOfType<PizzaCharacterManager>()!;

    public int Taps { get; private set; }
    public Action<string>? Trace { get; set; }

    private int[]? _building;
    private readonly Dictionary<string, double> _tappedAt = new();

    /// <summary>Plays until a result panel shows; returns whether the level was complete.</summary>
    public bool PlayLevel(float maxSeconds = 600)
    {
        var end = Runtime.Clock.GameTime + maxSeconds;
        while (Runtime.Clock.GameTime < end)
        {
            if (Panel("LevelComplete")) return true;
            if (Panel("LevelFailed")) return false;
            if (!Act()) host.Frames(TapFrames);
        }
        throw new TimeoutException("no result panel within " + maxSeconds + " s");
    }

    private bool Panel(string name) => Runtime.Find(name) is { } o && o.LocalScale.X > 0.5f;

    private void Press(string name)
    {
        Trace?.Invoke($"{Runtime.Clock.GameTime,7:F2} {name}");
        _tappedAt[name] = Runtime.Clock.GameTime;
        host.Tap(name);
        host.Frames(TapFrames - 2);
        Taps++;
    }

    private GameObject O(string name) => Runtime.Find(name)!;
    private static bool Holds(GameObject o) => o.LocalScale.X >= 0.1f;
    private static string Sprite(GameObject o) => o.GetComponent<SpriteRenderer>()?.Sprite?.Name ?? "";
    private int Key(string key) => Runtime.Store.GetInt(key);
    private bool Settled(string name) => !_tappedAt.TryGetValue(name, out var t) || Runtime.Clock.GameTime - t > 1.3;
    private bool ButtonOn(string name) => O(name).GetComponent<SpriteButton>() is { Enabled: true };
    private static int[] Layers(GameObject pizza) => Enumerable.Range(0, 6).Where(k => pizza.GetChild(k).LocalScale.X > 0).ToArray();
    private static string Recipe(IEnumerable<int> layers) => string.Join(",", layers);

    private sealed record Wish(GameObject Customer, float Patience);

    private List<Wish> Waiting()
    {
        var list = new List<Wish>();
        foreach (var c in Customers.Characters)
            if (c.LocalPosition.X > -10 && c.GetChild(1).LocalScale.X > 0)
                list.Add(new Wish(c, c.GetChild(1).GetChild(0).LocalScale.Y));
        return list.OrderBy(w => w.Patience).ToList();
    }

    private static GameObject Item(GameObject c, int k) => c.GetChild(1).GetChild(1).GetChild(k);

    /// <summary>Plates that take pizzas from the ovens (plate 1 always, 2 and 3 with their oven).</summary>
    private bool PlateTakes(int n) => n == 1 || Key(n == 2 ? StoredKeys.PizzaOffers.Oven2 : StoredKeys.PizzaOffers.Oven3) == 1;

    private bool OvenFree(int n) => !Holds(O("owen_pizza" + n))
        && (n == 1 || Key(n == 2 ? StoredKeys.PizzaOffers.Oven2 : StoredKeys.PizzaOffers.Oven3) == 1);

    /// <summary>One look and at most one tap (three for the bin); false when there was nothing to do.</summary>
    private bool Act()
    {
        var waiting = Waiting();
        // A pizza just served shows no toppings for a second before it turns into the tick.
        var pizzasWanted = waiting.Where(w => Sprite(Item(w.Customer, 0)) == "pizza" && Layers(Item(w.Customer, 0)).Length > 0)
            .Select(w => Recipe(Layers(Item(w.Customer, 0)))).ToList();
        var friesWanted = waiting.Count(w => Sprite(Item(w.Customer, 1)) == "fries");
        var drinksWanted = waiting.Count(w => Sprite(Item(w.Customer, 2)) == "fill-glass");

        // 1. Serve what is ready.
        for (var n = 1; n <= 3; n++)
        {
            var plate = "plate" + n;
            var pizza = O("plate_pizza" + n);
            if (Holds(pizza) && ButtonOn(plate) && Settled(plate) && pizzasWanted.Contains(Recipe(Layers(pizza)))) { Press(plate); return true; }
        }
        for (var n = 1; n <= 3 && friesWanted > 0; n++)
            if (Holds(O("chips" + n)) && Settled("chips" + n)) { Press("chips" + n); return true; }
        for (var n = 1; n <= 3 && drinksWanted > 0; n++)
            if (Sprite(O("drink" + n)) == "fill-glass" && ButtonOn("drink" + n) && Settled("drink" + n)) { Press("drink" + n); return true; }

        // 2. Baked pizzas onto free plates.
        var freePlates = Enumerable.Range(1, 3).Count(n => PlateTakes(n) && !Holds(O("plate_pizza" + n)));
        for (var n = 1; n <= 3 && freePlates > 0; n++)
        {
            var oven = O("owen_pizza" + n);
            if (Holds(oven) && oven.GetComponent<BoxCollider>()!.Enabled) { Press(oven.Name); return true; }
        }

        // 3. The pizza being built: the ordered toppings, then into a free oven.
        var raw = Kitchen.raw!;
        if (raw.ActiveSelf && _building != null)
        {
            var on = Layers(raw);
            var missing = _building.FirstOrDefault(k => !on.Contains(k), -1);
            if (missing >= 0) { Press(ToppingButtons[missing]); return true; }
            if (Enumerable.Range(1, 3).Any(OvenFree)) { Press("BakeBtn"); _building = null; return true; }
        }

        // 4. A new pizza for the most impatient order that nothing is being made for.
        if (!raw.ActiveSelf && Enumerable.Range(1, 3).Any(OvenFree))
        {
            var made = new List<string>();
            for (var n = 1; n <= 3; n++)
            {
                if (Holds(O("owen_pizza" + n))) made.Add(Recipe(Layers(O("owen_pizza" + n))));
                if (Holds(O("plate_pizza" + n))) made.Add(Recipe(Layers(O("plate_pizza" + n))));
            }
            foreach (var recipe in pizzasWanted)
            {
                if (made.Remove(recipe)) continue;
                _building = recipe.Split(',').Select(int.Parse).ToArray();
                Press("DoughBtn");
                return true;
            }
        }

        // 5. Fries when more are wanted than are ready.
        var ready = Enumerable.Range(1, 3).Count(n => Holds(O("chips" + n)));
        if (friesWanted > ready && O("chipsbtn").GetComponent<BoxCollider>()!.Enabled && !Holds(O("chips1"))) { Press("chipsbtn"); return true; }
        if (friesWanted > ready && O("chipsbtn").GetComponent<BoxCollider>()!.Enabled
            && ((Key(StoredKeys.PizzaOffers.Chips2) == 1 && !Holds(O("chips2"))) || (Key(StoredKeys.PizzaOffers.Chips3) == 1 && !Holds(O("chips3")))))
        { Press("chipsbtn"); return true; }

        // 6. Plates full of pizzas nobody wants: throw one away.
        if (freePlates == 0)
            for (var n = 1; n <= 3; n++)
            {
                var pizza = O("plate_pizza" + n);
                if (!PlateTakes(n) || !Holds(pizza) || pizzasWanted.Contains(Recipe(Layers(pizza)))) continue;
                Press("BinBtn");
                Press("plate" + n);
                Press("BinBtn");
                return true;
            }
        return false;
    }
}
