using LittleDiner.Engine.Core;
using LittleDiner.Engine.Scheduling;

namespace LittleDiner.Game.Pizza;

/// <summary>
/// A customer's patience: its check comes when the bar has run out (35 seconds after the call at
/// the Classic pace); a customer still not served then leaves a second later, without paying.
/// </summary>
internal sealed class PizzaPatience(PizzaCharacterManager customers, CustomerDoor door)
{
    public IEnumerator<Wait> CheckAfter(GameObject c, float seconds) =>
        customers.Runtime.Scheduler.After(seconds, static s => s.Customers.StartRoutine(s.Customers.OrderNotComplete(s.Customer)), (Customers: customers, Customer: c));

    public IEnumerator<Wait> LeavingUnserved(GameObject c)
    {
        if (customers.Served(c)) yield break;
        yield return Wait.ForSeconds(1f);
        door.SeeOut(c);
    }
}
