using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Game.Core;
using LittleDiner.Game.Counter;

namespace LittleDiner.Game.Pizza;

/// <summary>
/// What a called customer orders: always fries and a drink (put back as it leaves), and a pizza
/// with cheese and 0 to 4 topping draws (duplicates allowed). Layers are only switched on here, so
/// toppings left from an unserved visit stay in the order. On the Relaxed pace the menu grows: a
/// level's toppings are the first few of the board's, and the topping new on a level gets an arrow
/// the first time an order shows it.
/// </summary>
internal sealed class PizzaOrders(PizzaCharacterManager customers)
{
    private static readonly Vector3 OrderedPizza = new(0.3f, 0.3f, 0f);

    private int _level = 1;
    private bool _relaxed;

    /// <summary>The topping layer (1 to 5) still waiting for its arrow on this level, or -1.</summary>
    public int NewTopping { get; private set; } = -1;

    public void BeginLevel(int level, bool relaxed)
    {
        (_level, _relaxed) = (level, relaxed);
        NewTopping = relaxed ? LevelPace.NewPizzaToppingAt(level) : -1;
    }

    /// <summary>
    /// Draws the customer's pizza. One draw in five adds no topping: a cheese pizza, never no pizza at
    /// all, which would leave a customer whose pizza was served last time showing its old tick.
    /// </summary>
    public void Draw(GameObject c)
    {
        var n = customers.Random.Range(1, 6);
        var pizza = PizzaCustomer.OrderItem(c, PizzaCustomer.PizzaItem);
        var toppings = _relaxed ? LevelPace.PizzaToppingsAt(_level) : PizzaKitchenManager.Toppings - 1;
        pizza.GetChild(0).LocalScale = Vector3.One;
        // A Relaxed pizza has at most two topping draws.
        var draws = _relaxed ? Math.Min(n - 1, LevelPace.RelaxedPizzaToppingDraws) : n - 1;
        for (var i = 0; i < draws; i++)
            if (toppings > 0) pizza.GetChild(customers.Random.Range(1, 1 + toppings)).LocalScale = Vector3.One;
        pizza.LocalScale = OrderedPizza;
        SceneParts.SetSprite(pizza, customers.raw);
    }

    /// <summary>The first open bubble whose pizza shows the level's new topping gets the arrow, once.</summary>
    public void PointAtNewTopping()
    {
        if (NewTopping < 0) return;
        foreach (var c in customers.Characters)
        {
            if (c == null || !PizzaCustomer.IsWaiting(c) || PizzaCustomer.Bubble(c).LocalScale.X < 0.5f) continue;
            var pizza = PizzaCustomer.OrderItem(c, PizzaCustomer.PizzaItem);
            if (SceneParts.SpriteName(pizza) != customers.raw?.Name || !PizzaPlaces.HasLayer(pizza, NewTopping)) continue;
            NewTopping = -1;
            customers.FindObjectOfType<KitchenControls>()?.PointAt(pizza, PizzaCustomer.Bubble(c));
            return;
        }
    }
}
