using LittleDiner.Engine.Core;
using LittleDiner.Engine.Rendering;
using LittleDiner.Game.Core;
using LittleDiner.Game.Counter;
using LittleDiner.Game.Stations;


namespace LittleDiner.Balance;

/// <summary>
/// How a player plays: the seconds from the moment it notices something to do to its tap (drawn
/// uniformly from the range; a tap of its own is a change too), the chance that a tap lands on
/// any other target, the chance that a press of a station button lands on its look-alike
/// neighbour in the same row, and whether it switches bin mode off at its very next look.
/// </summary>
public sealed record PlayerStyle(string Name, float MinReactionSeconds, float MaxReactionSeconds, double StrayTapChance,
    double LookAlikeChance, bool MindsTheBin)
{
    /// <summary>A quick, sure player: a tap about 0.3 s after each change, never astray, the bin switched off at once.</summary>
    public static readonly PlayerStyle Expert = new("expert", 0.3f, 0.3f, 0, 0, MindsTheBin: true);
    /// <summary>
    /// A young child: a tap 1.5 to 3.25 s after it notices a change, one tap in ten onto any other
    /// target (the bin, coins, trays and glasses included), one press in seven of a station button on
    /// its neighbour in the row; it just taps what it wants with bin mode on, and switches the bin off
    /// only after that tap.
    /// </summary>
    public static readonly PlayerStyle Child = new("child", 1.5f, 3.25f, 0.1, 1 / 7.0, MindsTheBin: false);
}

/// <summary>
/// A player at the burger kitchen (and at the donut, fish and pizza kitchens, each in its own file): it
/// keeps an eye on the counter and, its style's reaction time after it notices something to do, taps
/// one station button, holder or counter coin through the real hit-testing. It collects coins, serves
/// whatever fits a waiting order, moves cooked food into buns, tops burgers and sauces hotdogs for the
/// orders it sees, starts new food for orders nothing is being made for, and bins what no one wants
/// when the plates are full. A stray tap goes to any other target of the kitchen instead (the bin,
/// coins, trays and glasses included); a look-alike slip presses the button's neighbour in its row.
/// Between levels it buys what its coins allow in the upgrades shop, through the locks and their buy buttons.
/// </summary>
public sealed partial class ScriptedPlayer(HeadlessHost host, PlayerStyle? style = null, int seed = 0)
{
    private readonly PlayerStyle _style = style ?? PlayerStyle.Expert;
    private readonly Random _random = new(seed);
    private static readonly string[] StationButtons =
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
    /// <summary>Taps that went astray, onto any other target.</summary>
    public int StrayTaps { get; private set; }
    /// <summary>Presses that landed on the look-alike neighbour of the button meant.</summary>
    public int LookAlikeTaps { get; private set; }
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
            Look();
        }
        throw new TimeoutException("no result panel within " + maxSeconds + " s");
    }

    /// <summary>Plays until the condition holds (checked between looks) or the time is up.</summary>
    public bool PlayUntil(Func<bool> condition, float maxSeconds)
    {
        var end = Runtime.Clock.GameTime + maxSeconds;
        while (Runtime.Clock.GameTime < end)
        {
            if (condition()) return true;
            Look();
        }
        return condition();
    }

    // ---- noticing and reacting ----

    // What the player means to tap next, since when, and how long it takes to react to it. A tap of
    // its own is a change too: whatever it means to do after a tap, it does a reaction time later.
    private string? _meant;
    private bool _justTapped = true;
    private double _noticedAt;
    private float _reaction;
    // The rest of a run of taps decided at once (the bin, then the item to throw away); each waits its reaction time.
    private readonly Queue<(string Name, Func<bool>? StillWanted)> _plan = new();

    /// <summary>
    /// One look at the counter: what the player would tap now. Something new starts the reaction
    /// time; once it has passed with the same thing still to do, the tap is made.
    /// </summary>
    private void Look()
    {
        while (_plan.Count > 0 && _plan.Peek().StillWanted is { } wanted && !wanted()) _plan.Dequeue();
        var intent = _plan.Count > 0 ? _plan.Peek().Name : Intent();
        var now = Runtime.Clock.GameTime;
        if (_justTapped || intent != _meant)
        {
            _meant = intent;
            _justTapped = false;
            _noticedAt = now;
            _reaction = _style.MinReactionSeconds + (float)_random.NextDouble() * (_style.MaxReactionSeconds - _style.MinReactionSeconds);
        }
        if (intent != null && now - _noticedAt >= _reaction - host.Step / 2)
        {
            if (_plan.Count > 0) Press(_plan.Dequeue().Name);
            else Act();
            _justTapped = true;
        }
        else host.Frames(LookFrames());
    }

    // How often the player looks: often enough that its reaction time is what delays it.
    private int LookFrames() => Math.Max(1, (int)MathF.Round(Math.Min(0.25f, _style.MinReactionSeconds / 3) / host.Step));

    // While deciding what it would do, nothing is tapped: the first press is the intent.
    private bool _deciding;
    private string? _intent;
    private sealed class Decided : Exception;

    /// <summary>The name of the target the player would tap now, or null when there is nothing to do.</summary>
    private string? Intent()
    {
        _deciding = true;
        _intent = null;
        try { Act(); }
        catch (Decided) { }
        finally { _deciding = false; }
        return _intent;
    }

    /// <summary>Taps the object of that name, or its look-alike neighbour, or a stray target; returns the name tapped.</summary>
    private string Press(string name, bool mayStray = true)
    {
        if (_deciding)
        {
            _intent = name;
            throw new Decided();
        }
        if (mayStray && _style.LookAlikeChance > 0 && LookAlike(name) is { } twin && _random.NextDouble() < _style.LookAlikeChance)
        {
            name = twin;
            LookAlikeTaps++;
        }
        else if (mayStray && _style.StrayTapChance > 0 && _random.NextDouble() < _style.StrayTapChance && StrayTarget(name) is { } stray)
        {
            name = stray;
            StrayTaps++;
        }
        Trace?.Invoke($"{Runtime.Clock.GameTime,7:F2} {name}" + $"  [{string.Join(" ", PizzaKitchen == null ? Wishes().Select(w => w.Recipe) : PizzaTraceWishes())}]");
        _tapsInBinMode = BinOn() ? _tapsInBinMode + 1 : 0;
        host.Tap(name);
        Taps++;
        return name;
    }

    /// <summary>
    /// Throws away what lies on that holder: the bin, then the holder, each a reaction time after the
    /// last; a player who minds the bin then switches it off again if it is still on.
    /// </summary>
    private void Bin(string bin, string holder)
    {
        Press(bin);
        _plan.Enqueue((holder, null));
        if (_style.MindsTheBin) _plan.Enqueue((bin, BinOn));
    }

    // Taps made while bin mode was on: a player who does not mind the bin switches it off only after
    // it tapped on with the bin on (what the game then did with that tap counts).
    private int _tapsInBinMode;
    private bool BinOn() => PizzaKitchen is { } pizza ? pizza.bincounter != 0 : Counter.BinMode;
    private bool SwitchesBinOff() => BinOn() && (_style.MindsTheBin || _tapsInBinMode > 0);

    // Any other target of the kitchen a finger can land on: its buttons, the bin, the holders that
    // can be used, the coins waiting on the counter.
    private string? StrayTarget(string meant)
    {
        var targets = (PizzaKitchen != null ? PizzaStrays(meant) : CounterTargets()).Where(n => n != meant && Runtime.Find(n) != null).Distinct().ToList();
        return targets.Count == 0 ? null : targets[_random.Next(targets.Count)];
    }

    private IEnumerable<string> CounterTargets()
    {
        foreach (var b in StationButtons) yield return b;
        yield return "BinButton";
        foreach (var p in UsablePlates()) yield return p.Name;
        foreach (var g in UsableGrills()) yield return g.Name;
        foreach (var t in Counter.Kitchen == Kitchens.Fish ? SoupPlaces() : ChipsTrays()) yield return t.Name;
        for (var i = 0; i < Math.Min(3, Counter.Drink.Count); i++)
            if (Counter.Owns(HolderKind.Drink, i) && Counter.Drink[i].Parent is { } glass) yield return glass.Name;
        if (Counter.Kitchen == Kitchens.Donut && Runtime.Find("Drink") is { } cups)
            foreach (var place in cups.Children) yield return place.Name;
        for (var n = 1; n <= 4; n++)
            if (Runtime.Find("Character" + n + "-coin") is { } coin && coin.LocalScale.X > 0.2f) yield return coin.Name;
    }

    // The station buttons' rows as they stand on the screen, each button's neighbours left and right.
    private Dictionary<string, List<string>>? _neighbours;

    /// <summary>A neighbour in the same row of that station button (drawn at random when it has two), or null.</summary>
    private string? LookAlike(string button)
    {
        _neighbours ??= Neighbours(PizzaKitchen != null ? PizzaLookAlikes : StationButtons);
        return _neighbours.TryGetValue(button, out var n) && n.Count > 0 ? n[_random.Next(n.Count)] : null;
    }

    private Dictionary<string, List<string>> Neighbours(IEnumerable<string> buttons)
    {
        const float SameRow = 40f; // screen pixels between two buttons' centres, up or down
        var placed = buttons.Select(b => Runtime.Find(b)).OfType<GameObject>().Select(o => (o.Name, At: host.ScreenPointOf(o))).ToList();
        var result = new Dictionary<string, List<string>>();
        foreach (var (name, at) in placed)
        {
            var row = placed.Where(o => o.Name != name && MathF.Abs(o.At.Y - at.Y) < SameRow).ToList();
            var left = row.Where(o => o.At.X < at.X).OrderByDescending(o => o.At.X).Select(o => o.Name).Take(1);
            var right = row.Where(o => o.At.X > at.X).OrderBy(o => o.At.X).Select(o => o.Name).Take(1);
            result[name] = left.Concat(right).ToList();
        }
        return result;
    }

    /// <summary>The station buttons' rows, each button with its neighbours, for a look at the layout.</summary>
    public IReadOnlyDictionary<string, List<string>> ButtonNeighbours() =>
        _neighbours ??= Neighbours(PizzaKitchen != null ? PizzaLookAlikes : StationButtons);

    private bool Shows(string name) => Runtime.Find(name) is { } o && o.LocalScale.X > 0.05f;
    private static string Name(GameObject o) => o.GetComponent<SpriteRenderer>()?.Sprite?.Name ?? "";
    private static bool Filled(GameObject o) => o.LocalScale.X > 0.05f;

    private sealed record Wish(string Recipe, float Patience);

    /// <summary>One look and at most one tap (or a short run of taps for the bin); false when there was nothing to do.</summary>
    private bool Act()
    {
        if (PizzaKitchen is { } pizza) return ActAtPizza(pizza);

        // 0. A bin left on (it shows) is switched off first; a child does so only after one more tap.
        if (SwitchesBinOff()) { Press("BinButton"); return true; }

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
            Press(holder.Name);
            _tappedAt[holder] = Runtime.Clock.GameTime;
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

        // 5b. A cooked patty or sausage with no bun to go into (a slip or a stray made it) would hold its
        // grill for ever: a bun for it, so it can leave the grill (and be served or thrown away).
        if (emptyPlates > 0)
        {
            if (bareBuns == 0 && grills.Any(g => Filled(g) && Name(g) == "meat-cooked")) { Press("BurgerBunBtn"); return true; }
            if (hotdogBuns == 0 && grills.Any(g => Filled(g) && Name(g) == "susage-cooked")) { Press("HotdogBunBtn"); return true; }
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

        // 7. Nothing else to do and something nobody wants on a plate (it fills a plate, or takes the
        // toppings meant for a burger behind it): throw it away.
        if (wishes.Count > 0)
        {
            var junk = plates.FirstOrDefault(p => !Useful(Name(p.GetChild(0)), wishes, targets.ContainsKey(p)));
            if (junk != null)
            {
                Bin("BinButton", junk.Name);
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
            host.Frames(ReactionFrames());
            host.Tap(next.Lock.GetChild(0).FindChild("Card/BuyBtn")!);
            host.Frames(ReactionFrames());
            if (!progress.IsUpgradeBought(next.Lock.Name)) throw new InvalidOperationException("the buy button did not buy " + next.Lock.Name);
            bought.Add(next.Lock.Name);
        }
    }

    private int ReactionFrames() => Math.Max(2, (int)MathF.Round(_style.MaxReactionSeconds / host.Step));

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
