using LittleDiner.Engine.Core;
using LittleDiner.Game.Core;

namespace LittleDiner.Game.Pizza;

/// <summary>
/// A pizza customer as the scene holds it: outside below x -12.5, at the counter above x -10;
/// child 1 is its order bubble, whose child 0 is the patience bar and whose child 1 holds the
/// three order items (the pizza, with the topping layers as its children, the fries, the drink).
/// An order item is served once its sprite is "order_complete".
/// </summary>
public static class PizzaCustomer
{
    public const int PizzaItem = 0, FriesItem = 1, DrinkItem = 2, Items = 3;

    public static GameObject Bubble(GameObject c) => c.GetChild(1);
    public static GameObject PatienceBar(GameObject c) => c.GetChild(1).GetChild(0);
    public static GameObject OrderItem(GameObject c, int k) => c.GetChild(1).GetChild(1).GetChild(k);

    public static bool IsOutside(GameObject c) => c.LocalPosition.X < -12.5f;

    /// <summary>At the counter with its bubble open: it can be served.</summary>
    public static bool IsWaiting(GameObject c) => c.LocalPosition.X > -10f && Bubble(c).LocalScale.X > 0;

    /// <summary>All three order items show the tick.</summary>
    public static bool IsServed(GameObject c)
    {
        for (var k = 0; k < Items; k++)
            if (SceneParts.SpriteName(OrderItem(c, k)) != PizzaCharacterManager.OrderCompleteName) return false;
        return true;
    }
}
