using LittleDiner.Engine.Core;
using LittleDiner.Engine.Scheduling;
using LittleDiner.Game.Core;

namespace LittleDiner.Game.Pizza;

/// <summary>
/// Paying: every 2 seconds the first customer (slot 0 first) whose three order items all show the
/// tick is marked served under its name; it cheers, a second later pays 50 coins and counts towards
/// the level's goal, and leaves.
/// </summary>
internal sealed class PizzaPayments(PizzaCharacterManager customers, CustomerDoor door)
{
    // The paying customer's voices "s1" to "s7".
    private static readonly string[] Voices = { "s1", "s2", "s3", "s4", "s5", "s6", "s7" };

    /// <summary>Marks the first customer served in full and starts its paying; at most one a check.</summary>
    public void CheckOrders()
    {
        foreach (var c in customers.Characters)
        {
            if (c == null || !PizzaCustomer.IsServed(c)) continue;
            new Progress(customers.Store).SetPizzaCustomerServed(c.Name, true);
            customers.StartRoutine(customers.OrderCheckComplete(c));
            return;
        }
    }

    /// <summary>A customer marked served cheers, pays a second later and leaves; the ovens' effect stops a second after.</summary>
    public IEnumerator<Wait> Paying(GameObject c)
    {
        if (!customers.Served(c)) yield break;
        SceneParts.PlaySound(customers.Runtime, Voices[customers.Random.Range(1, 8) - 1]);
        PizzaPlaces.PlayEffect(customers.Runtime, "p");
        yield return Wait.ForSeconds(1f);

        if (customers.FindObjectOfType<PizzaKitchenManager>() is { } kitchen) kitchen.heartcounter += 1;
        new Progress(customers.Store).Earn(PizzaCharacterManager.Payment);
        door.SeeOut(c);
        yield return Wait.ForSeconds(1f);

        if (customers.Find("p_1")?.GetComponent<Engine.Particles.ParticleEmitter>() is { } ovens) ovens.Stop();
    }
}
