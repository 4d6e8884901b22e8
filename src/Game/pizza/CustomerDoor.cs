using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Tweening;
using LittleDiner.Game.Core;

namespace LittleDiner.Game.Pizza;

/// <summary>
/// Customers coming in and going out. The slots are called in turn, 0 to 3; a slot whose customer
/// is still inside holds the calls up until it has gone. A called customer walks to its counter
/// place, opens its bubble, and its patience bar starts to run down 5 seconds after the call; one
/// leaving walks out, and its fries and drink are wanted again next time.
/// </summary>
internal sealed class CustomerDoor(PizzaCharacterManager customers)
{
    private static readonly (float X, float Walk)[] Slots = { (5.73f, 5f), (-7.94f, 3f), (-2.96f, 5f), (1.3f, 5f) };
    private static readonly Vector3 BubbleShown = new(0.7f, 0.7f, 0f);
    private const float BarFull = 0.99f, BarDelay = 5f, Outside = -13f;

    /// <summary>Brings the next slot's customer in, unless it is still inside: then the same slot is tried next time.</summary>
    public void CallNext()
    {
        if (customers.characterIndex > 3) customers.characterIndex = 0;
        var c = customers.Characters[customers.characterIndex];
        if (c == null || !PizzaCustomer.IsOutside(c)) return;
        var (x, walk) = Slots[customers.characterIndex];
        c.LocalMoveX(x, walk).SetEase(Ease.Linear);
        PizzaCustomer.Bubble(c).ScaleTo(BubbleShown, 0.2f).SetDelay(walk);
        var bar = PizzaCustomer.PatienceBar(c);
        var patience = customers.PatienceNow;
        bar.ScaleY(0f, PizzaCharacterManager.BarSeconds * patience / PizzaCharacterManager.Patience).SetEase(Ease.Linear).SetDelay(BarDelay);
        customers.StartRoutine(customers.GoBack(c, patience));
        customers.StartRoutine(customers.SetOrderLayer(c, "-", 0f));
        customers.StartRoutine(customers.SetOrderLayer(c, "+", walk));
        bar.LocalScale = new Vector3(bar.LocalScale.X, BarFull, bar.LocalScale.Z);
        new Progress(customers.Store).SetPizzaCustomerServed(c.Name, false);
        customers.RandomOrder(c);
        // A helped try's orders hold one item fewer: the fries or the drink is done from the start.
        if (customers.Helped)
            SceneParts.SetSprite(PizzaCustomer.OrderItem(c, customers.Random.Range(0, 2) == 0 ? PizzaCustomer.FriesItem : PizzaCustomer.DrinkItem), customers.orderComplete);
        customers.characterIndex += 1;
    }

    /// <summary>Walks the customer out; its pizza order stays as it is.</summary>
    public void SeeOut(GameObject c)
    {
        c.LocalMoveX(Outside, 2f).SetEase(Ease.OutQuad);
        PizzaCustomer.Bubble(c).ScaleTo(Vector3.Zero, 0f);
        PizzaCustomer.PatienceBar(c).ScaleY(BarFull, 0f);
        var kitchen = customers.FindObjectOfType<PizzaKitchenManager>();
        SceneParts.SetSprite(PizzaCustomer.OrderItem(c, PizzaCustomer.FriesItem), kitchen?.fries);
        SceneParts.SetSprite(PizzaCustomer.OrderItem(c, PizzaCustomer.DrinkItem), kitchen?.fullglass);
        customers.StartRoutine(customers.SetOrderLayer(c, "-", 0f));
        customers.StartRoutine(customers.SetOrderLayer(c, "+", 3f));
    }
}
