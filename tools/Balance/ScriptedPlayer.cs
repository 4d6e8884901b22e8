using LittleDiner.Engine.Core;
using LittleDiner.Engine.Rendering;
using LittleDiner.Game.Core;
using LittleDiner.Game.Counter;
using LittleDiner.Game.Stations;


namespace LittleDiner.Balance;

/// <summary>
/// How a player at a counter kitchen plays: seconds between two looks at the counter (drawn
/// uniformly from the range), and the chance that a tap lands on a wrong button or holder.
/// </summary>
public sealed record PlayerStyle(string Name, float MinThinkSeconds, float MaxThinkSeconds, double StrayTapChance)
{
    /// <summary>A quick, sure player: a tap about every 0.3 s, never astray.</summary>
    public static readonly PlayerStyle Expert = new("expert", 0.3f, 0.3f, 0);
    /// <summary>A young child: a tap every 1.5 to 3 s, one in ten on a wrong target (so some wrong items).</summary>
    public static readonly PlayerStyle Child = new("child", 1.5f, 3f, 0.1);
}

/// <summary>
/// A player at the burger kitchen (and at the donut, fish and pizza kitchens, each in its own file): it looks at the
/// counter, then taps one station button, holder or counter coin through the real hit-testing, at
/// its style's pace. It collects coins, serves whatever fits a waiting order, moves cooked food into
/// buns, tops burgers and sauces hotdogs for the orders it sees, starts new food for orders nothing
/// is being made for, and bins what no one wants when the plates are full. A stray tap goes to a
/// wrong ingredient button or holder instead. Between levels it buys what its coins allow in the
/// upgrades shop, through the locks and their buy buttons.
/// </summary>
public sealed partial class ScriptedPlayer(HeadlessHost host, PlayerStyle? style = null, int seed = 0)
{
    private readonly PlayerStyle _style = style ?? PlayerStyle.Expert;
    private readonly Random _random = new(seed);
    private static readonly string[] StrayButtons =
    {
        "PattyBtn", "ChickenBtn", "BurgerBunBtn", "TomatoBtn", "SpinachBtn", "OnionBtn", "CheeseBtn",
        "SausageBtn", "HotdogBunBtn", "KetchupBtn", "MustardBtn", "FriesBtn",
        "DonutBtn", "ChocolateBtn", "PinkBtn", "SprinklesBtn", "CoconutBtn",
        "FishBtn", "SteakBtn", "ChilliBtn", "SoupBtn",
    };
    private static readonly string[] Letters = { "t", "p", "o", "c" };
    private static readonly Dictionary<string, string> ToppingButton = new()
        { ["t"] = "TomatoBtn", ["p"] = "SpinachBtn", ["o"] = "OnionBtn", ["c"] = "CheeseBtn" };
    private static readonly HashSet<string> NoTopping = new() { "ht", "ht-meat", "ht-red", "ht-yellow", "Fill-Chicken-Piece" };

    private Runtime Runtime => host.Runtime;
    private PlaceHolderManager Counter => Runtime.FindObjectOfType<PlaceHolderManager>()!;
    private CharacterManager Customers => Runtime.FindObjectOfType<CharacterManager>()!;

    public int Taps { get; private set; }
    /// <summary>Told every tap, for a look at how a level went.</summary>
    public Action<string>? Trace { get; set; }

    /// <summary>Plays until a result panel shows; returns whether the level was complete.</summary>
    public bool PlayLevel(float maxSeconds = 900)
    {
        var end = Runtime.Clock.GameTime + maxSeconds;
        while (Runtime.Clock.GameTime < end)
        {
            if (Shows("LevelComplete")) return true;
            if (Shows("LevelFailed")) return false;
            if (!Act()) host.Frames(ThinkFrames());
        }
        throw new TimeoutException("no result panel within " + maxSeconds + " s");
    }

    /// <summary>Plays until the condition holds (checked between taps) or the time is up.</summary>
    public bool PlayUntil(Func<bool> condition, float maxSeconds)
    {
        var end = Runtime.Clock.GameTime + maxSeconds;
        while (Runtime.Clock.GameTime < end)
        {
            if (condition()) return true;
            if (!Act()) host.Frames(ThinkFrames());
        }
        return condition();
    }

    /// <summary>Taps that went astray.</summary>
    public int StrayTaps { get; private set; }

    private int ThinkFrames()
    {
        var seconds = _style.MinThinkSeconds + (float)_random.NextDouble() * (_style.MaxThinkSeconds - _style.MinThinkSeconds);
        return Math.Max(2, (int)MathF.Round(seconds / host.Step));
    }

    /// <summary>Taps the object of that name, or a stray one; returns the name tapped.</summary>
    private string Press(string name, bool mayStray = true)
    {
        if (mayStray && _style.StrayTapChance > 0 && _random.NextDouble() < _style.StrayTapChance && StrayTarget(name) is { } stray)
        {
            name = stray;
            StrayTaps++;
        }
        Trace?.Invoke($"{Runtime.Clock.GameTime,7:F2} {name}" + $"  [{string.Join(" ", PizzaKitchen == null ? Wishes().Select(w => w.Recipe) : PizzaTraceWishes())}]");
        host.Tap(name);
        host.Frames(ThinkFrames() - 2);
        Taps++;
        return name;
    }

    // A wrong ingredient button or a wrong plate or grill (never the bin: its mode would stay on).
    private string? StrayTarget(string meant)
    {
        var targets = PizzaKitchen != null ? PizzaStrays(meant).ToList() : StrayButtons.Concat(UsablePlates().Select(p => p.Name)).Concat(UsableGrills().Select(g => g.Name))
            .Where(n => n != meant && Runtime.Find(n) != null).ToList();
        return targets.Count == 0 ? null : targets[_random.Next(targets.Count)];
    }

    private bool Shows(string name) => Runtime.Find(name) is { } o && o.LocalScale.X > 0.05f;
    private static string Name(GameObject o) => o.GetComponent<SpriteRenderer>()?.Sprite?.Name ?? "";
    private static bool Filled(GameObject o) => o.LocalScale.X > 0.05f;

    private sealed record Wish(string Recipe, float Patience);

    /// <summary>One look and at most one tap (or a short run of taps for the bin); false when there was nothing to do.</summary>
    private bool Act()
    {
        if (PizzaKitchen is { } pizza) return ActAtPizza(pizza);

        // 0. A bin left on (it shows) is switched off before anything else.
        if (Counter.BinMode) { Press("BinButton", mayStray: false); return true; }

        // 1. Coins first: they are the point of it all.
        for (var n = 1; n <= 4; n++)
        {
            var coin = Runtime.Find("Character" + n + "-coin")!;
            if (coin.LocalScale.X > 0.2f && !_coinTapped.Contains(coin))
            {
                if (Press(coin.Name) == coin.Name) _coinTapped.Add(coin);
                return true;
            }
            if (coin.LocalScale.X <= 0.2f) _coinTapped.Remove(coin);
        }

        var wishes = Wishes();
        var plates = UsablePlates();
        var grills = UsableGrills();

        // 2. Serve anything that fits a waiting order.
        foreach (var holder in ServingHolders())
        {
            var item = Name(holder.GetChild(0));
            if (!Settled(holder) || !wishes.Any(w => CharacterManager.Fits(w.Recipe, item))) continue;
            _tappedAt[holder] = Runtime.Clock.GameTime;
            Press(holder.Name);
            return true;
        }

        if (Counter.Kitchen == Kitchens.Donut) return ActAtDonuts(wishes, plates, grills);
        if (Counter.Kitchen == Kitchens.Fish) return ActAtFish(wishes, plates, grills);

        var burgerPlates = plates.Where(p => Filled(p.GetChild(0)) && Name(p.GetChild(0)).StartsWith("burger-beef", StringComparison.Ordinal)).ToList();
        var bareBuns = plates.Count(p => Filled(p.GetChild(0)) && Name(p.GetChild(0)) == "burger icon");
        var hotdogBuns = plates.Count(p => Filled(p.GetChild(0)) && Name(p.GetChild(0)) == "ht");
        var emptyPlates = plates.Count(p => !Filled(p.GetChild(0)));

        // 3. Cooked food off the grills, where a bun or a plate waits for it.
        foreach (var grill in grills.Where(Filled))
        {
            var n = Name(grill);
            if ((n == "meat-cooked" && bareBuns > 0) || (n == "susage-cooked" && hotdogBuns > 0)
                || (n == "Fill-Chicken-Piece" && emptyPlates > 0 && Wanted(wishes, "Fill-Chicken-Piece") > Count(plates, "Fill-Chicken-Piece")))
            {
                Press(grill.Name);
                return true;
            }
        }

        // 4. Sauce for the first hotdog that has its sausage.
        var firstMeat = plates.FirstOrDefault(p => Filled(p.GetChild(0)) && Name(p.GetChild(0)) == "ht-meat");
        if (firstMeat != null)
        {
            if (Wanted(wishes, "ht-red") > Count(plates, "ht-red")) { Press("KetchupBtn"); return true; }
            if (Wanted(wishes, "ht-yellow") > Count(plates, "ht-yellow")) { Press("MustardBtn"); return true; }
        }

        // 5. Toppings: the button tops the first plate without that topping, so press it only
        // when that plate's burger is meant to have it.
        var targets = BurgerTargets(burgerPlates, wishes);
        foreach (var letter in Letters)
        {
            var first = plates.FirstOrDefault(p => Filled(p.GetChild(0)) && !NoTopping.Contains(Name(p.GetChild(0))) && !Name(p.GetChild(0)).Contains(letter, StringComparison.Ordinal));
            if (first != null && targets.TryGetValue(first, out var recipe) && recipe.Contains(letter, StringComparison.Ordinal)
                && Name(first.GetChild(0)).StartsWith("burger-beef", StringComparison.Ordinal))
            {
                Press(ToppingButton[letter]);
                return true;
            }
        }

        // 6. Start food for the most impatient order that nothing is being made for.
        var freeGrills = grills.Count(g => !Filled(g));
        var patties = grills.Count(g => Filled(g) && Name(g).StartsWith("meat", StringComparison.Ordinal));
        var sausages = grills.Count(g => Filled(g) && Name(g).StartsWith("susage", StringComparison.Ordinal));
        var chickens = grills.Count(g => Filled(g) && Name(g).StartsWith("chicken", StringComparison.Ordinal) || Name(g) == "Fill-Chicken-Piece" && Filled(g));
        if (bareBuns > patties && freeGrills > 0) { Press("PattyBtn"); return true; }
        if (hotdogBuns > sausages && freeGrills > 0) { Press("SausageBtn"); return true; }

        var burgersWanted = wishes.Count(w => w.Recipe.StartsWith("burger-beef", StringComparison.Ordinal));
        var hotdogsWanted = Wanted(wishes, "ht-red") + Wanted(wishes, "ht-yellow");
        var hotdogsMade = Count(plates, "ht-red") + Count(plates, "ht-yellow") + Count(plates, "ht-meat") + hotdogBuns;
        var chickenWanted = Wanted(wishes, "Fill-Chicken-Piece") - Count(plates, "Fill-Chicken-Piece") - chickens;
        var friesWanted = Wanted(wishes, "fries") - ChipsTrays().Count(t => Filled(t.GetChild(0)));
        var frying = Shows("fries_canvas");
        foreach (var wish in wishes)
        {
            var r = wish.Recipe;
            if (r.StartsWith("burger-beef", StringComparison.Ordinal) && burgersWanted > burgerPlates.Count + bareBuns && emptyPlates > 0 && freeGrills > 0)
            { Press("BurgerBunBtn"); return true; }
            if (r.StartsWith("ht-", StringComparison.Ordinal) && hotdogsWanted > hotdogsMade && emptyPlates > 0 && freeGrills > 0)
            { Press("HotdogBunBtn"); return true; }
            if (r == "Fill-Chicken-Piece" && chickenWanted > 0 && freeGrills > 0)
            { Press("ChickenBtn"); return true; }
            if (r == "fries" && friesWanted > 0 && !frying && ChipsTrays().Any(t => !Filled(t.GetChild(0))))
            { Press("FriesBtn"); return true; }
        }

        // 7. Plates full of things nobody wants: throw one away.
        if (emptyPlates == 0 && wishes.Count > 0)
        {
            var junk = plates.FirstOrDefault(p => !Useful(Name(p.GetChild(0)), wishes, targets.ContainsKey(p)));
            if (junk != null)
            {
                Press("BinButton", mayStray: false);
                Press(junk.Name, mayStray: false);
                Press("BinButton", mayStray: false);
                return true;
            }
        }
        return false;
    }

    // ---- the upgrades shop ----

    /// <summary>
    /// Buys what the coins allow, cheapest first, through the shop's own taps: the lock, then its
    /// popup's buy button. Returns the locks bought.
    /// </summary>
    public List<string> BuyUpgrades()
    {
        var bought = new List<string>();
        while (true)
        {
            var progress = new Progress(Runtime.Store);
            var coins = progress.Coins;
            var next = Runtime.Find("Lock")!.Children
                .Where(l => l.LocalScale.X > 0 && !progress.IsUpgradeBought(l.Name))
                .Select(l => (Lock: l, Price: int.Parse(l.GetChild(0).Name, System.Globalization.CultureInfo.InvariantCulture)))
                .Where(l => l.Price <= coins)
                .OrderBy(l => l.Price).FirstOrDefault();
            if (next.Lock == null) return bought;
            Press(next.Lock.Name, mayStray: false);
            host.Tap(next.Lock.GetChild(0).FindChild("Card/BuyBtn")!);
            host.Frames(ThinkFrames());
            if (!progress.IsUpgradeBought(next.Lock.Name)) throw new InvalidOperationException("the buy button did not buy " + next.Lock.Name);
            bought.Add(next.Lock.Name);
        }
    }

    // A coin tapped once is on its way to the counter until it disappears; it is not tapped again.
    private readonly HashSet<GameObject> _coinTapped = new();

    // A holder just tapped is still flying its item to the order; it is not tapped again meanwhile.
    private readonly Dictionary<GameObject, double> _tappedAt = new();
    private bool Settled(GameObject holder) => !_tappedAt.TryGetValue(holder, out var t) || Runtime.Clock.GameTime - t > 0.6;

    private static int Wanted(List<Wish> wishes, string recipe) => wishes.Count(w => w.Recipe == recipe);
    private static int Count(List<GameObject> plates, string item) => plates.Count(p => Filled(p.GetChild(0)) && Name(p.GetChild(0)) == item);

    private static bool Useful(string item, List<Wish> wishes, bool isTargetedBurger) => item switch
    {
        "burger icon" => wishes.Any(w => w.Recipe.StartsWith("burger-beef", StringComparison.Ordinal)),
        "ht" or "ht-meat" => wishes.Any(w => w.Recipe.StartsWith("ht-", StringComparison.Ordinal)),
        _ when item.StartsWith("burger-beef", StringComparison.Ordinal) => isTargetedBurger,
        _ => wishes.Any(w => CharacterManager.Fits(w.Recipe, item)),
    };

    /// <summary>Which order each burger on the counter is being made for: one whose toppings include all it has.</summary>
    private static Dictionary<GameObject, string> BurgerTargets(List<GameObject> burgerPlates, List<Wish> wishes)
    {
        var open = wishes.Where(w => w.Recipe.StartsWith("burger-beef", StringComparison.Ordinal)).Select(w => w.Recipe).ToList();
        var targets = new Dictionary<GameObject, string>();
        foreach (var plate in burgerPlates.OrderByDescending(p => Name(p.GetChild(0)).Length))
        {
            var has = Name(plate.GetChild(0))["burger-beef".Length..];
            var best = open.Where(r => has.All(c => r.Contains(c)))
                .OrderBy(r => r.Length).FirstOrDefault();
            if (best == null) continue;
            targets[plate] = best;
            open.Remove(best);
        }
        return targets;
    }

    /// <summary>Every order place still waiting at a customer whose bubble is open, least patience first.</summary>
    private List<Wish> Wishes()
    {
        var list = new List<Wish>();
        foreach (var customer in Customers.Customer)
        {
            var bubble = customer.GetChild(1);
            if (customer.Position.X <= -10 || bubble.LocalScale.X < 0.3f) continue;
            var patience = bubble.GetChild(0).LocalScale.Y;
            for (var k = 0; k < 3; k++)
            {
                var recipe = Name(bubble.GetChild(1).GetChild(k));
                if (recipe != "order_complete") list.Add(new Wish(recipe, patience));
            }
        }
        list.Sort((a, b) => a.Patience.CompareTo(b.Patience));
        return list;
    }

    private List<GameObject> UsablePlates() =>
        Counter.Plate.Where((p, i) => Counter.Owns(HolderKind.Plate, i)).ToList();

    private List<GameObject> UsableGrills() =>
        Counter.Grill.Where((g, i) => Counter.Owns(HolderKind.Grill, i)).ToList();

    private List<GameObject> ChipsTrays() =>
        Runtime.FindObjectOfType<FastFoodManager>()?.ChipsTray.Where((t, i) => Counter.Owns(HolderKind.Chips, i)).ToList() ?? new();

    /// <summary>Plates with an item, full fries trays, full glasses and juice cups that can be tapped.</summary>
    private IEnumerable<GameObject> ServingHolders()
    {
        foreach (var plate in UsablePlates())
            if (Filled(plate.GetChild(0))) yield return plate;
        foreach (var tray in Counter.Kitchen == Kitchens.Fish ? SoupPlaces() : ChipsTrays())
            if (Filled(tray.GetChild(0)) && tray.GetChild(0).LocalScale.X >= 0.99f) yield return tray;
        foreach (var cup in FullJuiceCups()) yield return cup;
        for (var i = 0; i < Math.Min(3, Counter.Drink.Count); i++)
        {
            if (!Counter.Owns(HolderKind.Drink, i)) continue;
            var glass = Counter.Drink[i];
            if (Filled(glass) && Name(glass) == "fill-glass") yield return glass.Parent!;
        }
    }
}
