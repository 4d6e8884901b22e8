using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Particles;
using LittleDiner.Engine.Scheduling;
using LittleDiner.Engine.Tweening;
using LittleDiner.Game.Core;

namespace LittleDiner.Game.Pizza;

/// <summary>
/// Serving by taps: a plate's pizza goes to the first waiting customer (slot 0 first) who ordered
/// exactly its toppings, a fries portion or full glass to the first who still wants one. The item
/// flies to the order, which turns into the tick once it has landed; a glass comes back empty. In
/// bin mode a tapped plate's pizza or fries portion is thrown away instead, even one a customer wants.
/// </summary>
internal sealed class PizzaServing(PizzaCharacterManager customers, ItemFlights flights)
{
    private const float FlyDelay = 0.2f, FlyTime = 0.5f, Landed = 0.7f, BackHome = 1.2f, Ticked = 0.8f, PizzaTicked = 1f;
    private const int Toppings = PizzaKitchenManager.Toppings;

    // Fries and drink orders a portion or glass is on its way to: a second one tapped before the
    // first lands goes to the next customer who wants it, not to the same order again.
    private readonly HashSet<GameObject> _coming = new(8);

    /// <summary>Serves or bins the plate's pizza; false (nothing done) for an empty plate or a pizza nobody ordered.</summary>
    public bool ServePlate(GameObject plate, PizzaKitchenManager kitchen)
    {
        var pizza = plate.GetChild(0);
        // An empty plate holds no pizza: it serves nothing and there is nothing to throw away.
        if (PizzaPlaces.IsEmpty(pizza)) return false;
        if (kitchen.bincounter != 0)
        {
            ThrowAway(pizza, kitchen);
            return true;
        }
        if (WhoOrdered(pizza) is not { } customer) return false;

        var item = PizzaCustomer.OrderItem(customer, PizzaCustomer.PizzaItem);
        SceneParts.PlaySound(customers.Runtime, "s_match");
        plate.MoveTo(item.Position, FlyTime).SetDelay(FlyDelay);
        pizza.ScaleTo(Vector3.Zero, 0f).SetDelay(Landed);
        customers.StartRoutine(customers.movePLate(item));
        for (var k = 1; k < Toppings; k++) item.GetChild(k).LocalScale = Vector3.Zero;
        item.GetChild(0).LocalScale = Vector3.Zero;
        // The cheese stays on the plate pizza: every baked pizza has it.
        for (var k = 1; k < Toppings; k++) pizza.GetChild(k).LocalScale = Vector3.Zero;
        if (flights.Home(plate) is { } home) plate.MoveTo(home.Position, 0f).SetDelay(Landed);
        flights.FlyingFor(plate, Landed);
        return true;
    }

    private static void ThrowAway(GameObject pizza, PizzaKitchenManager kitchen)
    {
        pizza.LocalScale = Vector3.Zero;
        for (var k = 1; k < Toppings; k++) pizza.GetChild(k).LocalScale = Vector3.Zero;
        kitchen.ThrownAway();
    }

    /// <summary>The first waiting customer whose ordered pizza shows exactly the layers of this one.</summary>
    private GameObject? WhoOrdered(GameObject pizza)
    {
        var ready = customers.pizzaOnReady;
        var demand = customers.pizzaOnDemand;
        for (var k = 0; k < Toppings; k++) ready[k] = PizzaPlaces.HasLayer(pizza, k) ? 1 : 0;
        foreach (var c in customers.Characters)
        {
            if (c == null || !PizzaCustomer.IsWaiting(c)) continue;
            var ordered = PizzaCustomer.OrderItem(c, PizzaCustomer.PizzaItem);
            for (var k = 0; k < Toppings; k++) demand[k] = PizzaPlaces.HasLayer(ordered, k) ? 1 : 0;
            if (demand.AsSpan().SequenceEqual(ready)) return c;
        }
        return null;
    }

    /// <summary>
    /// Serves the tapped fries portion or glass (order item k) to the first waiting customer whose
    /// order shows the same picture and has none on its way yet; false (nothing done) when nobody does.
    /// </summary>
    public bool Deliver(GameObject tapped, int k, PizzaKitchenManager? kitchen)
    {
        var drink = k == PizzaCustomer.DrinkItem;
        // In bin mode a fries portion waiting by the fryer is thrown away, as a plate's pizza is.
        if (!drink && kitchen is { bincounter: not 0 })
        {
            if (PizzaPlaces.IsEmpty(tapped)) return false;
            customers.Runtime.Tweens.KillTweensOf(tapped);
            tapped.LocalScale = Vector3.Zero;
            kitchen.ThrownAway();
            return true;
        }
        if (Wanting(SceneParts.SpriteName(tapped), k) is not { } item) return false;
        _coming.Add(item);

        tapped.MoveTo(item.Position, FlyTime).SetDelay(FlyDelay);
        tapped.ScaleTo(Vector3.Zero, 0f).SetDelay(Landed);
        if (drink) tapped.ScaleTo(Vector3.One, 0f).SetDelay(BackHome);
        if (flights.Home(tapped) is { } home) tapped.LocalMoveTo(home.LocalPosition, 0f).SetDelay(BackHome);
        flights.FlyingFor(tapped, BackHome);
        if (drink)
        {
            kitchen?.Glass();
            customers.StartRoutine(customers.ChangeSprite(item, Ticked, tapped));
        }
        else customers.StartRoutine(customers.FriesSprite(item, Ticked));
        return true;
    }

    private GameObject? Wanting(string picture, int k)
    {
        foreach (var c in customers.Characters)
        {
            if (c == null || !PizzaCustomer.IsWaiting(c)) continue;
            var item = PizzaCustomer.OrderItem(c, k);
            if (SceneParts.SpriteName(item) == picture && !_coming.Contains(item)) return item;
        }
        return null;
    }

    /// <summary>
    /// The served pizza order turns into the tick once the plate has arrived, as big as the fries'
    /// and drink's ticks beside it, so it stays in its place in the bubble.
    /// </summary>
    public IEnumerator<Wait> PizzaTickOnLanding(GameObject item) => customers.Runtime.Scheduler.After(PizzaTicked, static s =>
    {
        SceneParts.SetSprite(s.Item, s.Customers.orderComplete);
        s.Item.LocalScale = s.Item.Parent is { ChildCount: > 1 } places ? places.GetChild(1).LocalScale : Vector3.One;
    }, (Customers: customers, Item: item));

    public IEnumerator<Wait> TickAfter(GameObject item, float seconds) =>
        customers.Runtime.Scheduler.After(seconds, static s => s.Serving.MarkServed(s.Item), (Serving: this, Item: item));

    /// <summary>
    /// The drink order is marked served and the glass comes back empty. The glass is the one that
    /// was served, not whatever was tapped since: a quick second tap must not empty another glass
    /// and leave the served one full.
    /// </summary>
    public IEnumerator<Wait> DrinkTickAfter(GameObject item, float seconds, GameObject glass) => customers.Runtime.Scheduler.After(seconds, static s =>
    {
        s.Serving.MarkServed(s.Item);
        SceneParts.SetSprite(s.Glass, s.Serving.EmptyGlass);
    }, (Serving: this, Item: item, Glass: glass));

    private Engine.Rendering.Sprite? EmptyGlass => customers.FindObjectOfType<PizzaKitchenManager>()?.emptyglass;

    private void MarkServed(GameObject item)
    {
        _coming.Remove(item);
        SceneParts.PlaySound(customers.Runtime, "s_match");
        SceneParts.SetSprite(item, customers.orderComplete);
        if (customers.Find("p_match") is { } effect)
        {
            effect.Position = item.Position;
            effect.GetComponent<ParticleEmitter>()?.Play();
        }
    }
}
