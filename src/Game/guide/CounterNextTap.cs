using LittleDiner.Engine.Core;
using LittleDiner.Game.Core;
using LittleDiner.Game.Counter;
using LittleDiner.Game.Stations;

namespace LittleDiner.Game.Guide;

/// <summary>
/// The next tap at a counter kitchen (burger, fish, donut), worked out from the order's bubble and
/// what lies on the counter. First anything of the order that is ready is served; then, item by
/// item, the step that brings it closer: the raw item onto a grill, a bun onto a plate, the cooked
/// item off its grill, the toppings one by one, the fryer or soup machine. A plate that stands in
/// the way (no plate free for the dish, or a topping button that would land on it first) is cleared:
/// served, when another customer wants it, else thrown away through the bin (on, the plate, off).
/// Each kitchen says what its dishes are made of.
/// </summary>
public abstract class CounterNextTap : NextTap
{
    private const string Done = "order_complete";

    protected readonly ServingCounter Counter;
    private readonly CharacterManager _customers;
    private readonly GameObject? _bin;
    private readonly GameObject? _clock;
    // The donut kitchen's juice cup places, which the juicer fills by itself; null elsewhere.
    private readonly GameObject? _cups;
    // Holders the steps planned so far rely on: another item of the same order must not use them too.
    private readonly HashSet<GameObject> _claimed = new(8);
    // The fries trays or soup places, the glass slots and the juice cup places: served as plates are.
    private readonly List<GameObject> _sideHolders = new(8);
    private readonly List<GameObject> _controls = new(40);

    protected CounterNextTap(Runtime runtime, ServingCounter counter, CharacterManager customers) : base(runtime)
    {
        (Counter, _customers) = (counter, customers);
        _bin = Object("BinButton");
        _clock = Object("fries_canvas");
        _cups = counter.Kitchen == Kitchens.Donut ? Object("Drink") : null;
    }

    /// <summary>The fries trays or soup places (child 0 of each is its portion), in the kitchen's order; empty when there are none.</summary>
    protected abstract IReadOnlyList<GameObject> Portions { get; }

    /// <summary>The next step for one item of the order (its recipe code); <see cref="Step.Wait"/> when there is nothing to tap for it now.</summary>
    protected abstract Step Plan(string recipe);

    /// <summary>A plate item of that code can still become the recipe (or is it).</summary>
    protected abstract bool CanBecome(string item, string recipe);

    public override IReadOnlyList<GameObject> Customers => _customers.Customer;

    private static GameObject Bubble(GameObject c) => c.GetChild(1);
    private static GameObject Places(GameObject c) => c.GetChild(1).GetChild(1);

    public override bool IsWaiting(GameObject customer) => customer.Position.X > -10 && Bubble(customer).LocalScale.X >= 0.3f;

    public override bool IsServed(GameObject customer)
    {
        var places = Places(customer);
        for (var k = 0; k < places.ChildCount; k++)
            if (Name(places.GetChild(k)) != Done) return false;
        return true;
    }

    public override float Patience(GameObject customer) => Bubble(customer).GetChild(0).LocalScale.Y;

    public override GameObject? Next(GameObject customer)
    {
        _claimed.Clear();
        var places = Places(customer);
        var step = Step.Wait;
        // Whatever of the order is ready goes first: one tap, and the customer is closer to content.
        for (var k = 0; k < places.ChildCount && step.Target == null; k++)
            if (Wanted(places.GetChild(k)) is { } recipe && ReadyHolder(recipe) is { } ready) step = Step.Tap(ready);
        for (var k = 0; k < places.ChildCount && step.Target == null; k++)
            if (Wanted(places.GetChild(k)) is { } recipe) step = Plan(recipe);

        // Bin mode throws away whatever is tapped: only the plate to clear, else the bin again to switch it off.
        if (Counter.BinMode) return step.Clears ? step.Target : _bin;
        if (step.Clears) return FitsAWaitingOrder(Name(step.Target!.GetChild(0))) ? step.Target : _bin;
        return step.Target;
    }

    private string? Wanted(GameObject place)
    {
        var recipe = Name(place);
        return recipe.Length == 0 || recipe == Done || Counter.IsAwaited(place.Name) ? null : recipe;
    }

    public override void Controls(List<GameObject> into)
    {
        if (_controls.Count == 0) CollectControls();
        into.AddRange(_controls);
    }

    private void CollectControls()
    {
        if (Object("bg") is { } buttons)
            for (var i = 0; i < buttons.ChildCount; i++) _controls.Add(buttons.GetChild(i));
        for (var i = 0; i < Counter.Plate.Count; i++)
            if (Counter.Owns(HolderKind.Plate, i)) _controls.Add(Counter.Plate[i]);
        for (var i = 0; i < Counter.Grill.Count; i++)
            if (Counter.Owns(HolderKind.Grill, i) && Counter.Grill[i].Parent is { } place) _controls.Add(place);
        foreach (var name in Machines)
            if (Object(name) is { } machine) _controls.Add(machine);
        CollectSideHolders();
        _controls.AddRange(_sideHolders);
    }

    private static readonly string[] Machines = { "Fryer", "SoupMachine", "JuicerMachine" };

    // A glass slot fills by itself from the moment its glass is served or thrown away until it shows
    // the full glass again; a juice cup's place, while the juicer has yet to make its cup (the juicer
    // takes any cup smaller than a full one for empty, and makes it).
    public override bool IsFilling(GameObject holder)
    {
        for (var i = 0; i < Counter.Drink.Count; i++)
        {
            var glass = Counter.Drink[i];
            if (glass.Parent == holder) return Counter.Owns(HolderKind.Drink, i) && !(GlassMachine.IsFull(glass) && glass.LocalScale.X >= 0.99f);
        }
        return _cups != null && holder.Parent == _cups && holder.ChildCount > 0 && holder.GetChild(0).LocalScale.X < DonutManager.FullCup;
    }

    private void CollectSideHolders()
    {
        _sideHolders.Clear();
        for (var i = 0; i < Portions.Count; i++)
            if (Counter.Owns(HolderKind.Chips, i)) _sideHolders.Add(Portions[i]);
        for (var i = 0; i < Counter.Drink.Count; i++)
            if (Counter.Owns(HolderKind.Drink, i) && Counter.Drink[i].Parent is { } slot) _sideHolders.Add(slot);
        if (_cups != null)
            for (var i = 0; i < _cups.ChildCount; i++) _sideHolders.Add(_cups.GetChild(i));
    }

    // ---- serving ----

    /// <summary>A plate, tray, glass or cup whose item is ready and fits the recipe, not yet planned for another item.</summary>
    private GameObject? ReadyHolder(string recipe)
    {
        for (var i = 0; i < Counter.Plate.Count; i++)
        {
            var plate = Counter.Plate[i];
            if (!Counter.Owns(HolderKind.Plate, i) || plate.ChildCount == 0 || _claimed.Contains(plate)) continue;
            var item = plate.GetChild(0);
            if (Shows(item) && !Counter.IsFlying(item) && CharacterManager.Fits(recipe, Name(item))) return Claim(plate);
        }
        if (_sideHolders.Count == 0) CollectSideHolders();
        foreach (var holder in _sideHolders)
        {
            if (holder.ChildCount == 0 || _claimed.Contains(holder)) continue;
            var item = holder.GetChild(0);
            // A portion or cup counts once it is full; a glass once it shows the full picture.
            if (item.LocalScale.X < 0.99f || Counter.IsFlying(item) || !CharacterManager.Fits(recipe, Name(item))) continue;
            return Claim(holder);
        }
        return null;
    }

    private bool FitsAWaitingOrder(string item) => WantedByAWaitingOrder(item, orOnTheWay: false);

    // Useful: it fits a waiting order, or toppings can still make it one.
    private bool UsefulToAWaitingOrder(string item) => WantedByAWaitingOrder(item, orOnTheWay: true);

    private bool WantedByAWaitingOrder(string item, bool orOnTheWay)
    {
        foreach (var customer in _customers.Customer)
        {
            if (!IsWaiting(customer)) continue;
            var places = Places(customer);
            for (var k = 0; k < places.ChildCount; k++)
                if (Wanted(places.GetChild(k)) is { } recipe
                    && (CharacterManager.Fits(recipe, item) || (orOnTheWay && CanBecome(item, recipe)))) return true;
        }
        return false;
    }

    protected GameObject Claim(GameObject holder)
    {
        _claimed.Add(holder);
        return holder;
    }

    // ---- steps the kitchens share ----

    /// <summary>The first plate the kitchen owns with nothing on it and nothing on its way to it.</summary>
    protected GameObject? EmptyPlate()
    {
        for (var i = 0; i < Counter.Plate.Count; i++)
        {
            var plate = Counter.Plate[i];
            if (plate.ChildCount > 0 && !StationMotions.IsTaken(plate.GetChild(0)) && Counter.Owns(HolderKind.Plate, i)) return plate;
        }
        return null;
    }

    /// <summary>The first plate (not yet planned for) whose item shows and has that code.</summary>
    protected GameObject? PlateWith(string item)
    {
        for (var i = 0; i < Counter.Plate.Count; i++)
        {
            var plate = Counter.Plate[i];
            if (!Counter.Owns(HolderKind.Plate, i) || plate.ChildCount == 0 || _claimed.Contains(plate)) continue;
            var on = plate.GetChild(0);
            if (StationMotions.IsTaken(on) && !Counter.IsFlying(on) && Name(on) == item) return plate;
        }
        return null;
    }

    /// <summary>A grill the kitchen owns (not yet planned for) showing that item.</summary>
    protected GameObject? GrillWith(string item)
    {
        for (var i = 0; i < Counter.Grill.Count; i++)
        {
            var grill = Counter.Grill[i];
            if (Counter.Owns(HolderKind.Grill, i) && Shows(grill) && !_claimed.Contains(grill) && Name(grill) == item) return grill;
        }
        return null;
    }

    /// <summary>
    /// A dish that goes from a grill straight onto an empty plate (chicken, fish, steak, a donut):
    /// the cooked one is tapped off its grill when a plate is free (else a plate is cleared), a raw
    /// one is waited for, and with none the raw item's button puts one on a free grill.
    /// </summary>
    protected Step GrillToPlate(string cooked, string raw, string button)
    {
        if (GrillWith(cooked) is { } done) return EmptyPlate() != null ? Step.Tap(Claim(done)) : ClearAPlate();
        if (GrillWith(raw) is { } cooking)
        {
            Claim(cooking);
            return Step.Wait;
        }
        return Counter.FreeGrill() != null ? Step.Tap(Object(button)) : Step.Wait;
    }

    /// <summary>
    /// A dish built on a plate around a cooked grill item (a burger's patty in its bun, a hotdog's
    /// sausage): the raw item goes onto a grill first, the bun onto a free plate while it cooks, then
    /// the cooked item into the bun.
    /// </summary>
    protected Step InBun(string bun, string cooked, string raw, string grillButton, string bunButton)
    {
        var onGrill = GrillWith(cooked) ?? GrillWith(raw);
        if (PlateWith(bun) is { } waiting)
        {
            Claim(waiting);
            if (onGrill == null) return Counter.FreeGrill() != null ? Step.Tap(Object(grillButton)) : Step.Wait;
            Claim(onGrill);
            return Name(onGrill) == cooked ? Step.Tap(onGrill) : Step.Wait;
        }
        if (onGrill == null && Counter.FreeGrill() != null) return Step.Tap(Object(grillButton));
        if (onGrill != null) Claim(onGrill);
        return EmptyPlate() != null ? Step.Tap(Object(bunButton)) : ClearAPlate();
    }

    /// <summary>
    /// The next topping for the recipe on a plate that can become it. A topping button tops the
    /// first plate that takes it, so it is pressed only when that is a plate that can become the
    /// recipe; when another plate would take it first, that plate is cleared. False when no plate
    /// holds the dish yet (the caller starts one).
    /// </summary>
    /// <param name="prefix">The dish's code before its topping letters ("burger-beef", "fish", "bm").</param>
    protected bool Toppings(string recipe, string prefix, out Step step)
    {
        GameObject? found = null;
        GameObject? blocker = null;
        for (var i = 0; i < Counter.Plate.Count; i++)
        {
            var plate = Counter.Plate[i];
            if (!Counter.Owns(HolderKind.Plate, i) || plate.ChildCount == 0 || _claimed.Contains(plate)) continue;
            var item = plate.GetChild(0);
            var code = Name(item);
            if (!StationMotions.IsTaken(item) || Counter.IsFlying(item) || !IsBaseOf(code, recipe, prefix)) continue;
            found ??= plate;
            for (var l = prefix.Length; l < recipe.Length; l++)
            {
                var letter = recipe[l];
                if (code.Contains(letter) || !Eligible(letter, code)) continue;
                var first = FirstTaker(letter);
                if (first == plate)
                {
                    Claim(plate);
                    step = Step.Tap(Object(ButtonFor(letter)));
                    return true;
                }
                if (first != null && blocker == null && !IsBaseOf(Name(first.GetChild(0)), recipe, prefix)) blocker = first;
            }
        }
        step = Step.Wait;
        if (found == null) return false;
        Claim(found);
        if (blocker != null) step = Step.Clear(blocker);
        return true;
    }

    /// <summary>The plate's code is the recipe's dish with some of its toppings (and no other).</summary>
    protected static bool IsBaseOf(string code, string recipe, string prefix)
    {
        if (!code.StartsWith(prefix, StringComparison.Ordinal) || !recipe.StartsWith(prefix, StringComparison.Ordinal) || code.Length >= recipe.Length) return false;
        for (var i = prefix.Length; i < code.Length; i++)
            if (recipe.IndexOf(code[i], prefix.Length) < 0) return false;
        return true;
    }

    /// <summary>The plate a topping button of that letter would top: the first whose item takes it.</summary>
    private GameObject? FirstTaker(char letter)
    {
        foreach (var plate in Counter.Plate)
        {
            if (plate.ChildCount == 0) continue;
            var item = plate.GetChild(0);
            if (item.LocalScale.X <= ToppingNeedsScale(letter) || Counter.IsFlying(item)) continue;
            if (Takes(letter, Name(item))) return plate;
        }
        return null;
    }

    /// <summary>A plate item of that code takes the topping of that letter (the station's own rule).</summary>
    protected abstract bool Takes(char letter, string code);

    /// <summary>The topping of that letter may go on a dish of that code now (a donut's glaze comes first).</summary>
    protected virtual bool Eligible(char letter, string code) => true;

    /// <summary>How far a plate item must have grown in before that topping lands on it.</summary>
    protected virtual float ToppingNeedsScale(char letter) => 0f;

    /// <summary>The station button of a topping letter.</summary>
    protected abstract string ButtonFor(char letter);

    /// <summary>The fryer or soup machine: pressed when a place is empty and it is not already working.</summary>
    protected Step Fry(string button)
    {
        if (_clock != null && Shows(_clock)) return Step.Wait;
        for (var i = 0; i < Portions.Count; i++)
        {
            var place = Portions[i];
            if (!Counter.Owns(HolderKind.Chips, i) || place.ChildCount == 0) continue;
            if (place.GetChild(0).LocalScale.X < Fryer.EmptyBelow || place.LocalScale.X < Fryer.EmptyBelow) return Step.Tap(Object(button));
        }
        return Step.Wait;
    }

    /// <summary>
    /// A plate to make room on: one whose item nobody waiting can use, else one that another
    /// customer wants as it is (serving it frees the plate too).
    /// </summary>
    protected Step ClearAPlate()
    {
        GameObject? wanted = null;
        for (var i = 0; i < Counter.Plate.Count; i++)
        {
            var plate = Counter.Plate[i];
            if (!Counter.Owns(HolderKind.Plate, i) || plate.ChildCount == 0 || _claimed.Contains(plate)) continue;
            var item = plate.GetChild(0);
            if (!Shows(item) || Counter.IsFlying(item)) continue;
            var code = Name(item);
            if (!UsefulToAWaitingOrder(code)) return Step.Clear(plate);
            if (wanted == null && FitsAWaitingOrder(code)) wanted = plate;
        }
        return wanted != null ? Step.Clear(wanted) : Step.Wait;
    }

    /// <summary>One step of a plan: the object to tap (none while waiting), and whether it is a plate to clear.</summary>
    protected readonly record struct Step(GameObject? Target, bool Clears)
    {
        /// <summary>Nothing to tap for this item now; the next item of the order is looked at.</summary>
        public static readonly Step Wait = new(null, false);
        public static Step Tap(GameObject? target) => new(target, false);
        public static Step Clear(GameObject plate) => new(plate, true);
    }
}
