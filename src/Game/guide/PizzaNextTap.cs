using LittleDiner.Engine.Core;
using LittleDiner.Engine.Input;
using LittleDiner.Game.Core;
using LittleDiner.Game.Pizza;
using LittleDiner.Game.Presentation;

namespace LittleDiner.Game.Guide;

/// <summary>
/// The next tap at the pizza kitchen: whatever of the order is ready is served first; then the
/// pizza (the dough, each ordered topping, into a free oven, from the oven onto a free plate), the
/// fryer for fries; the glasses fill themselves. A pizza on the board with a topping the order has
/// not is baked all the same (the board is freed no other way), and a plate that stands in the way
/// is cleared: served, when another customer wants its pizza, else thrown away through the bin.
/// </summary>
public sealed class PizzaNextTap : NextTap
{
    private const string Done = PizzaCharacterManager.OrderCompleteName;
    private const int Places = 3;

    private readonly PizzaKitchenManager _kitchen;
    private readonly PizzaCharacterManager _guests;
    private readonly GameObject?[] _ovens = new GameObject?[Places], _plates = new GameObject?[Places], _platePizzas = new GameObject?[Places],
        _chips = new GameObject?[Places], _glasses = new GameObject?[Places], _homes = new GameObject?[3 * Places];
    private readonly GameObject?[] _toppingButtons;
    private readonly GameObject? _dough, _bake, _bin, _fryer;
    private readonly List<GameObject> _customers = new(4);
    private readonly List<GameObject> _controls = new(24);

    private static readonly string[] ToppingButtons = { "CheeseBtn", "MeatBtn", "TomatoBtn", "OliveBtn", "MushroomBtn", "ChickenBtn" };
    // Oven n (and the plate below it) is there once unlocked; the first always is.
    private static readonly string?[] OvenKeys = { null, StoredKeys.PizzaOffers.Oven2, StoredKeys.PizzaOffers.Oven3 };

    public PizzaNextTap(Runtime runtime, PizzaKitchenManager kitchen, PizzaCharacterManager guests) : base(runtime)
    {
        (_kitchen, _guests) = (kitchen, guests);
        for (var n = 0; n < Places; n++)
        {
            _ovens[n] = Object("owen_pizza" + (n + 1));
            _plates[n] = Object("plate" + (n + 1));
            _platePizzas[n] = _plates[n] is { ChildCount: > 0 } plate ? plate.GetChild(0) : null;
            _chips[n] = Object("chips" + (n + 1));
            _glasses[n] = Object("drink" + (n + 1));
            _homes[n] = Object("plate" + (n + 1) + "_place");
            _homes[Places + n] = Object("chips" + (n + 1) + "_place");
            _homes[2 * Places + n] = Object("drink" + (n + 1) + "_place");
        }
        _toppingButtons = Array.ConvertAll(ToppingButtons, Object);
        (_dough, _bake, _bin, _fryer) = (Object("DoughBtn"), Object("BakeBtn"), Object("BinBtn"), Object("chipsbtn"));
        foreach (var c in guests.Characters)
            if (c != null) _customers.Add(c);
        foreach (var o in _toppingButtons.Concat(new[] { _dough, _bake, _bin, _fryer }).Concat(_ovens).Concat(_plates).Concat(_chips).Concat(_glasses))
            if (o != null) _controls.Add(o);
    }

    public override IReadOnlyList<GameObject> Customers => _customers;

    private static GameObject Bubble(GameObject c) => c.GetChild(1);
    private static GameObject OrderItem(GameObject c, int k) => c.GetChild(1).GetChild(1).GetChild(k);

    public override bool IsWaiting(GameObject customer) => customer.LocalPosition.X > -10f && Bubble(customer).LocalScale.X >= 0.3f;

    public override bool IsServed(GameObject customer)
    {
        for (var k = 0; k < 3; k++)
            if (Name(OrderItem(customer, k)) != Done) return false;
        return true;
    }

    public override float Patience(GameObject customer) => Bubble(customer).GetChild(0).LocalScale.Y;

    public override void Controls(List<GameObject> into) => into.AddRange(_controls);

    // Glass n pours by itself while it shows the empty glass, once its place is unlocked (glass 3 always is).
    private static readonly string?[] DrinkKeys = { StoredKeys.PizzaOffers.Drink1, StoredKeys.PizzaOffers.Drink2, null };

    public override bool IsFilling(GameObject holder)
    {
        for (var n = 0; n < Places; n++)
            if (_glasses[n] == holder)
                return Name(holder) == PizzaKitchenManager.EmptyGlassName && (DrinkKeys[n] is not { } offer || new Progress(Runtime.Store).IsOfferUnlocked(offer));
        return false;
    }

    private static bool Holds(GameObject? o) => o != null && !PizzaPlaces.IsEmpty(o);

    private bool Unlocked(int n) => OvenKeys[n] is not { } offer || new Progress(Runtime.Store).IsOfferUnlocked(offer);

    // A plate, fries portion or glass away from its place is flying to a customer.
    private bool AtHome(int kind, int n)
    {
        var o = kind == 0 ? _plates[n] : kind == 1 ? _chips[n] : _glasses[n];
        return o != null && (_homes[kind * Places + n] is not { } home || (o.Position - home.Position).LengthSquared() < 0.0025f);
    }

    /// <summary>The two pizzas carry the same topping layers.</summary>
    private static bool SameLayers(GameObject a, GameObject b)
    {
        for (var k = 0; k < PizzaKitchenManager.Toppings; k++)
            if (k < a.ChildCount && k < b.ChildCount && a.GetChild(k).LocalScale.X > 0 != b.GetChild(k).LocalScale.X > 0) return false;
        return true;
    }

    private static bool HasNoneBut(GameObject pizza, GameObject order)
    {
        for (var k = 0; k < PizzaKitchenManager.Toppings && k < pizza.ChildCount && k < order.ChildCount; k++)
            if (pizza.GetChild(k).LocalScale.X > 0 && order.GetChild(k).LocalScale.X <= 0) return false;
        return true;
    }

    private static bool Ordered(GameObject pizzaOrder)
    {
        if (Name(pizzaOrder) != "pizza") return false;
        for (var k = 0; k < PizzaKitchenManager.Toppings && k < pizzaOrder.ChildCount; k++)
            if (pizzaOrder.GetChild(k).LocalScale.X > 0) return true;
        return false;
    }

    private bool OvenFree()
    {
        for (var n = 0; n < Places; n++)
            if (_ovens[n] != null && !Holds(_ovens[n]) && Unlocked(n)) return true;
        return false;
    }

    private bool PlateFree(int n) =>
        _platePizzas[n] != null && !Holds(_platePizzas[n]) && Unlocked(n) && _plates[n]!.GetComponent<SpriteButton>() is { IsActiveAndEnabled: true };

    private bool AnyPlateFree()
    {
        for (var n = 0; n < Places; n++)
            if (PlateFree(n)) return true;
        return false;
    }

    public override GameObject? Next(GameObject customer)
    {
        var (target, clears) = Plan(customer);
        if (_kitchen.bincounter != 0) return clears ? target : _bin;
        if (clears) return AWaitingCustomerWants(target!.GetChild(0)) ? target : _bin;
        return target;
    }

    private (GameObject? Target, bool Clears) Plan(GameObject customer)
    {
        var pizza = OrderItem(customer, 0);
        var wantsPizza = Ordered(pizza);
        var wantsFries = Name(OrderItem(customer, 1)) == "fries" && NothingFlying(1);
        var wantsDrink = Name(OrderItem(customer, 2)) == "fill-glass" && NothingFlying(2);

        // Ready things first.
        for (var n = 0; n < Places && wantsPizza; n++)
            if (Holds(_platePizzas[n]) && _plates[n]!.GetComponent<SpriteButton>() is { IsActiveAndEnabled: true } && AtHome(0, n) && SameLayers(_platePizzas[n]!, pizza))
                return (_plates[n], false);
        for (var n = 0; n < Places && wantsFries; n++)
            if (Holds(_chips[n]) && AtHome(1, n)) return (_chips[n], false);
        for (var n = 0; n < Places && wantsDrink; n++)
            if (_glasses[n] is { } glass && Name(glass) == "fill-glass" && Enabled(glass) && glass.GetComponent<SpriteButton>() is { IsActiveAndEnabled: true } && AtHome(2, n))
                return (glass, false);

        if (wantsPizza && PizzaStep(pizza) is { Target: not null } step) return step;
        if (wantsFries && _fryer != null && Enabled(_fryer) && FryerHasRoom()) return (_fryer, false);
        return (null, false);
    }

    private bool NothingFlying(int kind)
    {
        for (var n = 0; n < Places; n++)
            if ((kind == 1 ? _chips[n] : _glasses[n]) != null && !AtHome(kind, n)) return false;
        return true;
    }

    private (GameObject? Target, bool Clears) PizzaStep(GameObject order)
    {
        // Ours in an oven: taken out once baked, onto a free plate.
        for (var n = 0; n < Places; n++)
        {
            if (!Holds(_ovens[n]) || !SameLayers(_ovens[n]!, order)) continue;
            if (!Enabled(_ovens[n]!)) return (null, false);
            return AnyPlateFree() ? (_ovens[n], false) : ClearAPlate();
        }
        var board = _kitchen.raw;
        if (board is { ActiveSelf: true })
        {
            // A topping the order has not: more toppings cannot mend it, so it is baked as it is, to free the board.
            if (!HasNoneBut(board, order)) return OvenFree() ? (_bake, false) : BakedOutOfTheWay();
            for (var k = 0; k < PizzaKitchenManager.Toppings && k < board.ChildCount && k < order.ChildCount; k++)
                if (order.GetChild(k).LocalScale.X > 0 && board.GetChild(k).LocalScale.X <= 0) return (_toppingButtons[k], false);
            return OvenFree() ? (_bake, false) : BakedOutOfTheWay();
        }
        if (OvenFree()) return (_dough, false);
        return BakedOutOfTheWay();
    }

    // Every oven is full: a baked pizza nobody here ordered goes onto a plate (to be served or binned).
    private (GameObject? Target, bool Clears) BakedOutOfTheWay()
    {
        for (var n = 0; n < Places; n++)
            if (Holds(_ovens[n]) && Enabled(_ovens[n]!)) return AnyPlateFree() ? (_ovens[n], false) : ClearAPlate();
        return (null, false);
    }

    // Fries places 2 and 3 take a portion once unlocked; the first always does.
    private static readonly string?[] ChipsKeys = { null, StoredKeys.PizzaOffers.Chips2, StoredKeys.PizzaOffers.Chips3 };

    private bool FryerHasRoom()
    {
        for (var n = 0; n < Places; n++)
            if (_chips[n] != null && !Holds(_chips[n]) && (ChipsKeys[n] is not { } offer || new Progress(Runtime.Store).IsOfferUnlocked(offer))) return true;
        return false;
    }

    /// <summary>A plate whose pizza no waiting customer wants, else one that another customer wants as it is.</summary>
    private (GameObject? Target, bool Clears) ClearAPlate()
    {
        GameObject? wanted = null;
        for (var n = 0; n < Places; n++)
        {
            if (!Holds(_platePizzas[n]) || !Unlocked(n) || !AtHome(0, n)) continue;
            if (!AWaitingCustomerWants(_platePizzas[n]!)) return (_plates[n], true);
            wanted ??= _plates[n];
        }
        return (wanted, wanted != null);
    }

    private bool AWaitingCustomerWants(GameObject pizza)
    {
        foreach (var c in _customers)
            if (IsWaiting(c) && Ordered(OrderItem(c, 0)) && SameLayers(OrderItem(c, 0), pizza)) return true;
        return false;
    }
}
