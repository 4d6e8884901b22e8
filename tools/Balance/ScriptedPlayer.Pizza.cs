using LittleDiner.Engine.Core;
using LittleDiner.Engine.Input;
using LittleDiner.Game.Core;
using LittleDiner.Game.Pizza;
using LittleDiner.Game.Presentation;

namespace LittleDiner.Balance;

/// <summary>
/// The scripted player at the pizza kitchen: it serves whatever a waiting customer wants, moves
/// baked pizzas to free plates, builds the pizza that is wanted and not yet being made (dough, the
/// ordered toppings, into a free oven), fries when fries are wanted, and throws away a pizza nobody
/// wants when the plates are full. A stray tap lands on a wrong topping, the dough, the oven button,
/// an oven, a plate, a fries portion or a glass, so some pizzas come out wrong; a pizza on the board
/// that no order wants any more is baked as it is and binned later.
/// </summary>
public sealed partial class ScriptedPlayer
{
    private static readonly string[] PizzaToppingButtons = { "CheeseBtn", "MeatBtn", "TomatoBtn", "OliveBtn", "MushroomBtn", "ChickenBtn" };
    // The pizza kitchen's look-alike buttons: the dough and the toppings.
    private static readonly string[] PizzaLookAlikes = PizzaToppingButtons.Prepend("DoughBtn").ToArray();
    private static readonly string[] PizzaStrayTargets = PizzaToppingButtons
        .Concat(new[] { "DoughBtn", "BakeBtn", "chipsbtn", "BinBtn" })
        .Concat(Enumerable.Range(1, 3).SelectMany(n => new[] { "owen_pizza" + n, "plate" + n, "chips" + n, "drink" + n }))
        .ToArray();

    // The places that start behind a video badge: a stray tap never goes there while it is locked.
    private static readonly Dictionary<string, string> PizzaLockedAtFirst = new()
    {
        ["owen_pizza2"] = StoredKeys.PizzaOffers.Oven2, ["plate2"] = StoredKeys.PizzaOffers.Plate2,
        ["chips2"] = StoredKeys.PizzaOffers.Chips2, ["drink2"] = StoredKeys.PizzaOffers.Drink2,
    };

    private IEnumerable<string> PizzaStrays(string meant) => PizzaStrayTargets
        .Where(n => n != meant && (!PizzaLockedAtFirst.TryGetValue(n, out var offer) || Unlocked(offer)));

    private PizzaKitchenManager? PizzaKitchen => Runtime.FindObjectOfType<PizzaKitchenManager>();
    private PizzaCharacterManager PizzaCustomers => Runtime.FindObjectOfType<PizzaCharacterManager>()!;

    // The toppings of the pizza on the board, as the player means it to be.
    private int[]? _building;
    // Pizza places just tapped: their item is on its way, they are not tapped again meanwhile.
    private readonly Dictionary<string, double> _pizzaTappedAt = new();

    private sealed record PizzaWish(GameObject Customer, float Patience);

    private GameObject O(string name) => Runtime.Find(name)!;
    private static bool Holds(GameObject o) => o.LocalScale.X >= 0.1f;
    private bool Unlocked(string offer) => new Progress(Runtime.Store).IsOfferUnlocked(offer);
    private bool PizzaSettled(string name) => !_pizzaTappedAt.TryGetValue(name, out var t) || Runtime.Clock.GameTime - t > 1.3;
    private bool ButtonOn(string name) => O(name).GetComponent<SpriteButton>() is { Enabled: true };
    private static int[] Layers(GameObject pizza) => Enumerable.Range(0, PizzaKitchenManager.Toppings).Where(k => pizza.GetChild(k).LocalScale.X > 0).ToArray();
    private static string Recipe(IEnumerable<int> layers) => string.Join(",", layers);
    private static GameObject OrderItem(GameObject c, int k) => c.GetChild(1).GetChild(1).GetChild(k);

    private List<PizzaWish> PizzaWishes()
    {
        var list = new List<PizzaWish>();
        foreach (var c in PizzaCustomers.Characters)
            if (c.LocalPosition.X > -10 && c.GetChild(1).LocalScale.X > 0)
                list.Add(new PizzaWish(c, c.GetChild(1).GetChild(0).LocalScale.Y));
        return list.OrderBy(w => w.Patience).ToList();
    }

    // Each waiting customer's pizza (its layers), fries and drink as the bubble shows them, for a trace.
    private IEnumerable<string> PizzaTraceWishes() => PizzaWishes().Select(w =>
        $"{w.Customer.Name}:{(Name(OrderItem(w.Customer, 0)) == "pizza" ? Recipe(Layers(OrderItem(w.Customer, 0))) : "-")}"
        + $"/{(Name(OrderItem(w.Customer, 1)) == "fries" ? "f" : "-")}{(Name(OrderItem(w.Customer, 2)) == "fill-glass" ? "d" : "-")}@{w.Patience:0.00}");

    /// <summary>Plates that take pizzas from the ovens (plate 1 always, 2 and 3 with their oven).</summary>
    private bool OvenOpen(int n) => n == 1 || Unlocked(n == 2 ? StoredKeys.PizzaOffers.Oven2 : StoredKeys.PizzaOffers.Oven3);

    // A plate takes pizzas once its oven is open and its own video badge is gone (its button on).
    private bool PlateTakes(int n) => OvenOpen(n) && O("plate" + n).GetComponent<SpriteButton>() is { Enabled: true };

    private bool OvenFree(int n) => !Holds(O("owen_pizza" + n)) && OvenOpen(n);

    private void PressPizza(string name, bool mayStray = true)
    {
        name = Press(name, mayStray);
        _pizzaTappedAt[name] = Runtime.Clock.GameTime;
    }

    /// <summary>One look and at most one tap (three for the bin); false when there was nothing to do.</summary>
    private bool ActAtPizza(PizzaKitchenManager kitchen)
    {
        // 0. A bin left on (it shows) is switched off first; a child does so only after one more tap.
        if (SwitchesBinOff()) { PressPizza("BinBtn"); return true; }

        var waiting = PizzaWishes();
        // A pizza just served shows no toppings for a second before it turns into the tick.
        var pizzasWanted = waiting.Where(w => Name(OrderItem(w.Customer, 0)) == "pizza" && Layers(OrderItem(w.Customer, 0)).Length > 0)
            .Select(w => Recipe(Layers(OrderItem(w.Customer, 0)))).ToList();
        var friesWanted = waiting.Count(w => Name(OrderItem(w.Customer, 1)) == "fries");
        var drinksWanted = waiting.Count(w => Name(OrderItem(w.Customer, 2)) == "fill-glass");

        // 1. Serve what is ready.
        for (var n = 1; n <= 3; n++)
        {
            var plate = "plate" + n;
            var pizza = O("plate_pizza" + n);
            if (Holds(pizza) && ButtonOn(plate) && PizzaSettled(plate) && pizzasWanted.Contains(Recipe(Layers(pizza)))) { PressPizza(plate); return true; }
        }
        for (var n = 1; n <= 3 && friesWanted > 0; n++)
            if (Holds(O("chips" + n)) && PizzaSettled("chips" + n)) { PressPizza("chips" + n); return true; }
        for (var n = 1; n <= 3 && drinksWanted > 0; n++)
            if (Name(O("drink" + n)) == "fill-glass" && ButtonOn("drink" + n) && PizzaSettled("drink" + n)) { PressPizza("drink" + n); return true; }

        // 2. Baked pizzas onto free plates.
        var freePlates = Enumerable.Range(1, 3).Count(n => PlateTakes(n) && !Holds(O("plate_pizza" + n)));
        for (var n = 1; n <= 3 && freePlates > 0; n++)
        {
            var oven = O("owen_pizza" + n);
            if (Holds(oven) && oven.GetComponent<BoxCollider>()!.Enabled) { PressPizza(oven.Name); return true; }
        }

        // 3. Fries when more are wanted than are ready: the fryer works on while the pizzas are made.
        var ready = Enumerable.Range(1, 3).Count(n => Holds(O("chips" + n)));
        var fryerFree = !Holds(O("chips1"))
            || (Unlocked(StoredKeys.PizzaOffers.Chips2) && !Holds(O("chips2"))) || (Unlocked(StoredKeys.PizzaOffers.Chips3) && !Holds(O("chips3")));
        if (friesWanted > ready && O("chipsbtn").GetComponent<BoxCollider>()!.Enabled && fryerFree) { PressPizza("chipsbtn"); return true; }

        // What the ovens and plates already hold for the orders.
        var made = new List<string>();
        for (var n = 1; n <= 3; n++)
        {
            if (Holds(O("owen_pizza" + n))) made.Add(Recipe(Layers(O("owen_pizza" + n))));
            if (Holds(O("plate_pizza" + n))) made.Add(Recipe(Layers(O("plate_pizza" + n))));
        }
        var unmade = new List<string>(pizzasWanted);
        foreach (var m in made) unmade.Remove(m);

        // 4. The pizza on the board: the toppings of the order it is for, then into a free oven. One
        // that went wrong (a stray topping) is given to another order it can still become, or baked as it is.
        var raw = kitchen.raw!;
        if (raw.ActiveSelf)
        {
            var on = Layers(raw);
            if (_building == null || !on.All(_building.Contains) || !unmade.Contains(Recipe(_building)))
                _building = unmade.Select(r => r.Split(',').Select(int.Parse).ToArray()).FirstOrDefault(r => on.All(r.Contains))
                    ?? on.Append(0).Distinct().Order().ToArray();
            var missing = _building.FirstOrDefault(k => !on.Contains(k), -1);
            if (missing >= 0) { PressPizza(PizzaToppingButtons[missing]); return true; }
            if (Enumerable.Range(1, 3).Any(OvenFree)) { PressPizza("BakeBtn"); _building = null; return true; }
        }

        // 5. A new pizza for the most impatient order that nothing is being made for.
        if (!raw.ActiveSelf && Enumerable.Range(1, 3).Any(OvenFree) && unmade.Count > 0)
        {
            _building = unmade[0].Split(',').Select(int.Parse).ToArray();
            PressPizza("DoughBtn");
            return true;
        }

        // 6. Plates full of pizzas nobody wants: throw one away.
        if (freePlates == 0)
            for (var n = 1; n <= 3; n++)
            {
                var pizza = O("plate_pizza" + n);
                if (!PlateTakes(n) || !Holds(pizza) || pizzasWanted.Contains(Recipe(Layers(pizza)))) continue;
                Bin("BinBtn", "plate" + n);
                return true;
            }
        return false;
    }
}
