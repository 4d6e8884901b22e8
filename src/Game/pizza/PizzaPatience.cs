using LittleDiner.Engine.Core;
using LittleDiner.Engine.Scheduling;

namespace LittleDiner.Game.Pizza;

/// <summary>
/// A customer's patience: its check comes when the bar has run out (35 seconds after the call at
/// the Classic pace); a customer still not served then leaves a second later, without paying.
/// </summary>
internal sealed class PizzaPatience(PizzaCharacterManager customers, CustomerDoor door)
{
    // Each call of a customer is a visit of its own: a patience check belongs to its visit, so one
    // from a visit served early must not send away the customer's next visit when the patience is
    // longer than the time until the seat is called again. (Room for the four seats from the start.)
    private readonly Dictionary<GameObject, int> _visitOf = new(4);
    private int _visits;

    public IEnumerator<Wait> CheckAfter(GameObject c, float seconds)
    {
        var visit = _visitOf[c] = ++_visits;
        return customers.Runtime.Scheduler.After(seconds, static s =>
        {
            if (s.Patience._visitOf.TryGetValue(s.Customer, out var now) && now != s.Visit) return;
            s.Customers.StartRoutine(s.Customers.OrderNotComplete(s.Customer));
        }, (Patience: this, Customers: customers, Customer: c, Visit: visit));
    }

    public IEnumerator<Wait> LeavingUnserved(GameObject c)
    {
        if (customers.Served(c)) yield break;
        yield return Wait.ForSeconds(1f);
        door.SeeOut(c);
        // On the Relaxed pace a seat whose customer left unserved orders afresh, so a child who
        // falls behind is not asked for ever larger pizzas.
        if (customers.Relaxed)
        {
            var pizza = PizzaCustomer.OrderItem(c, PizzaCustomer.PizzaItem);
            for (var k = 0; k < PizzaKitchenManager.Toppings; k++) pizza.GetChild(k).LocalScale = System.Numerics.Vector3.Zero;
        }
    }
}
