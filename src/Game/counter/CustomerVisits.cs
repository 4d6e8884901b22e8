using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.Scheduling;
using LittleDiner.Engine.Tweening;
using LittleDiner.Game.Core;
using LittleDiner.Game.Presentation;

namespace LittleDiner.Game.Counter;

/// <summary>
/// A counter customer's visits: it walks up to its counter place with a new order, waits out its
/// patience and leaves, or is sent away content once its order is all served, with a heart and a
/// coin on the counter.
///
/// The same four customers come again and again. A visit's later steps and its bar and face
/// routines belong to that visit only: a customer who left content and was called again must not
/// be sent off, recoloured or frowned at by what is left of its earlier visit.
/// </summary>
internal sealed class CustomerVisits(CharacterManager customers, Patience patience)
{
    private const float WalkSpeed = 5f, OffStageX = -15f;

    // Room for the four customers from the start, so a visit allocates no table room.
    private readonly Dictionary<GameObject, int> _visitOf = new(4);
    private readonly Dictionary<GameObject, List<Routine>> _visitRoutines = new(4);
    private readonly HashSet<GameObject> _sentAway = new(4);
    private int _visits;

    /// <summary>Each customer's list of visit routines, made once with the scene.</summary>
    public void Prepare()
    {
        foreach (var customer in customers.Customer) _visitRoutines.TryAdd(customer, new List<Routine>(2));
    }

    /// <summary>One visit: walk in, order, wait out the patience time, leave.</summary>
    public IEnumerator<Wait> Visit(ServingCounter counter)
    {
        if (WalkIn(counter) is not { } customer) yield break;
        var visit = _visitOf[customer];
        yield return Wait.ForSeconds(3f);

        // The order is up: the face starts to change.
        customers.SetOrderLayer(customer, "+");
        Keep(customer, customers.StartRoutine(customers.ChangeExpression(customer)));
        yield return Wait.ForSeconds(counter.barTime);

        // Patience over. Called again meanwhile, the new visit leaves in its own time.
        if (_visitOf[customer] != visit) yield break;
        Leave(customer, counter);
        yield return Wait.ForSeconds(5f);
        customers.SetOrderLayer(customer, "+");
    }

    /// <summary>A customer comes to its counter place with a new order; the bubble opens 3 seconds later. Null when nobody comes.</summary>
    private GameObject? WalkIn(ServingCounter counter)
    {
        var all = customers.Customer;
        var index = all[customers.characterSeq].Position.X < -10 ? customers.characterSeq : 0;
        var customer = all[index];
        // Nobody comes when the chosen customer has not quite left the stage yet.
        if (customer.Position.X >= -11) return null;

        customers.characterSeq = customers.characterSeq == 3 ? 0 : customers.characterSeq + 1;
        customers.countCustomer++;
        Begin(customer);

        if (customers.PlaceOf(customer.Name) is var place and >= 0) customers.counterPositions = place;
        patience.Begin(customer);

        var places = CustomerFigure.OrderHolder(customer);
        for (var k = 0; k < 3; k++) places.GetChild(k).LocalScale = new Vector3(0.9f);
        SceneParts.SetSprite(places.GetChild(2), Pick(counter.OrderPLaceOne));
        SceneParts.SetSprite(places.GetChild(1), Pick(counter.OrderPLaceTwo));
        SceneParts.SetSprite(places.GetChild(0), Pick(counter.OrderPLaceThree));
        // A shorter order leaves places out at random: done from the start, and not shown.
        for (var left = 3 - Math.Clamp(counter.OrderSize, 1, 3); left > 0; left--)
        {
            var k = customers.Random.Range(0, 3);
            while (places.GetChild(k).LocalScale.X <= 0) k = (k + 1) % 3;
            SceneParts.SetSprite(places.GetChild(k), counter.orderMatch);
            places.GetChild(k).LocalScale = Vector3.Zero;
        }

        customers.SetOrderLayer(customer, "-");
        var helper = Helper.In(customers.Runtime);
        helper?.PlaySound("s_customer_come", 2);
        customer.MoveXY(customers.CustomerPlaceHolder[customers.counterPositions], customer.LocalPosition.Y, WalkSpeed).SetSpeedBased().SetEase(Ease.Linear);
        CustomerFigure.Bubble(customer).ScaleTo(new Vector3(0.6f), 0.3f).SetDelay(3f).SetEase(Ease.OutQuad);
        helper?.PlaySound("s_order", 3);
        var bar = CustomerFigure.Bar(customer);
        Patience.Greened(bar);
        Keep(customer, customers.StartRoutine(customers.BarColorControll(bar)));
        bar.ScaleY(0f, counter.barTime).SetDelay(3f).SetEase(Ease.Linear);
        return customer;
    }

    /// <summary>
    /// The leave step, when the patience is over. It runs in every case, also when the customer
    /// already left content: two served places of leaving customers (counted across them all) leave a small coin.
    /// </summary>
    private void Leave(GameObject customer, ServingCounter counter)
    {
        customers.SetOrderLayer(customer, "-");
        customer.MoveXY(OffStageX, customer.LocalPosition.Y, WalkSpeed).SetSpeedBased().SetEase(Ease.Linear);
        var places = CustomerFigure.OrderHolder(customer);
        for (var k = 0; k < 3; k++)
        {
            // A place left out of a short order was never served: it earns nothing.
            if (SceneParts.SpriteName(places.GetChild(k)) != "order_complete" || places.GetChild(k).LocalScale.X <= 0
                || customer.LocalPosition.X <= -10) continue;
            customers.orderCompleted++;
            if (customers.orderCompleted == 2)
            {
                counter.Coins.Show(customer);
                customers.orderCompleted = 0;
                counter.Coins.Leave(customer.Name, customers.Random.Range(10, 20));
            }
        }
        CustomerFigure.Bubble(customer).ScaleTo(Vector3.Zero, 0.1f).SetEase(Ease.OutQuad);
        CustomerFigure.Bar(customer).ScaleTo(Patience.FullBar, 0.3f).SetEase(Ease.OutQuad);
    }

    /// <summary>
    /// Sends a customer whose order is all served away content, once a visit: it walks off smiling
    /// and leaves a coin of 50 to 99. False when it is not at the counter with its order all served,
    /// or was sent away already.
    /// </summary>
    public bool SendAwayContent(GameObject customer, ServingCounter counter)
    {
        var places = CustomerFigure.OrderHolder(customer);
        for (var k = 0; k < 3; k++)
            if (SceneParts.SpriteName(places.GetChild(k)) != "order_complete") return false;
        if (!CustomerFigure.AtCounter(customer)) return false;
        // Still walking away after its order was complete: it has had its heart and coin.
        if (!_sentAway.Add(customer)) return false;

        customer.MoveXY(OffStageX, customer.LocalPosition.Y, WalkSpeed).SetSpeedBased().SetEase(Ease.Linear);
        CustomerFigure.Bubble(customer).ScaleTo(Vector3.Zero, 0.1f).SetEase(Ease.OutBack);
        CustomerFigure.Bar(customer).LocalScale = Patience.FullBar;
        // Its face stops growing impatient and smiles as it walks off.
        StopRoutines(customer);
        patience.ShowCalm(customer);
        counter.Coins.Show(customer);
        return true;
    }

    private void Begin(GameObject customer)
    {
        if (!StopRoutines(customer)) _visitRoutines[customer] = new List<Routine>(2);
        _sentAway.Remove(customer);
        _visitOf[customer] = ++_visits;
    }

    private void Keep(GameObject customer, Routine routine) => _visitRoutines[customer].Add(routine);

    /// <summary>Stops the visit's bar and face routines; false when the customer has no list of them yet.</summary>
    private bool StopRoutines(GameObject customer)
    {
        if (!_visitRoutines.TryGetValue(customer, out var routines)) return false;
        foreach (var r in routines) customers.StopRoutine(r);
        routines.Clear();
        return true;
    }

    private Sprite? Pick(List<Sprite> menu) => menu.Count == 0 ? null : menu[customers.Random.Range(0, menu.Count)];
}
