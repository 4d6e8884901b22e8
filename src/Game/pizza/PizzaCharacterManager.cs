using LittleDiner.Engine.Core;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.Scenes;
using LittleDiner.Engine.Scheduling;
using LittleDiner.Game.Core;
using LittleDiner.Game.Counter;

namespace LittleDiner.Game.Pizza;

/// <summary>
/// The customers of the pizza kitchen. Four come to the counter in turn, at most one every 10
/// seconds, each wanting a pizza with toppings, fries and a drink. A tapped plate, fries portion
/// or full glass goes to the first waiting customer whose order it matches; a customer served in
/// full pays 50 coins, counts towards the level goal and leaves; one not served within 35 seconds
/// leaves without paying. On the Relaxed pace customers wait twice as long, come every 20 seconds,
/// order only cheese pizzas on the first levels, with one topping more each later level, and a
/// customer who left unserved orders afresh next time.
///
/// A customer's name is its stored key: 0 while it waits, 1 once its whole order was served. The
/// scene binds this component's fields and operations; each job is done by a part it owns
/// (<see cref="CustomerDoor"/>, <see cref="PizzaOrders"/>, <see cref="PizzaServing"/>,
/// <see cref="ItemFlights"/>, <see cref="PizzaPayments"/>, <see cref="PizzaPatience"/>); what the
/// customer objects look like is <see cref="PizzaCustomer"/>'s.
/// </summary>
public sealed class PizzaCharacterManager : Component
{
    /// <summary>Replaces a served order item; its name must be "order_complete".</summary>
    public Sprite? orderComplete;
    /// <summary>An ordered pizza, on which the ordered topping layers show.</summary>
    public Sprite? raw;
    /// <summary>The customer slot to call next, 0 to 3.</summary>
    public int characterIndex;
    /// <summary>The customers of slots 0 to 3.</summary>
    [AtLeast(4)] public GameObject[] Characters = new GameObject[4];
    /// <summary>Topping layers of the pizza being served (1 where shown).</summary>
    [AtLeast(PizzaKitchenManager.Toppings)] public int[] pizzaOnReady = new int[PizzaKitchenManager.Toppings];
    /// <summary>Topping layers of the compared customer's ordered pizza (1 where shown).</summary>
    [AtLeast(PizzaKitchenManager.Toppings)] public int[] pizzaOnDemand = new int[PizzaKitchenManager.Toppings];

    public const string OrderCompleteName = "order_complete";
    public const int Payment = 50;
    /// <summary>Seconds from a call to the patience check (Classic pace).</summary>
    public const float Patience = 35f;
    /// <summary>Seconds between two calls (Classic pace).</summary>
    public const int CallEvery = 10;
    /// <summary>Seconds the patience bar takes to run down (Classic pace), after its 5 s delay.</summary>
    public const float BarSeconds = 30f;

    private readonly PizzaOrders _orders;
    private readonly CustomerDoor _door;
    private readonly ItemFlights _flights;
    private readonly PizzaServing _serving;
    private readonly PizzaPayments _payments;
    private readonly PizzaPatience _patience;

    public PizzaCharacterManager()
    {
        _orders = new PizzaOrders(this);
        _door = new CustomerDoor(this);
        _flights = new ItemFlights(this);
        _serving = new PizzaServing(this, _flights);
        _payments = new PizzaPayments(this, _door);
        _patience = new PizzaPatience(this, _door);
    }

    // The Relaxed pace doubles the patience and spaces the calls, as in the counter kitchens.
    internal bool Relaxed => LevelPace.Current(Store) == Pace.Relaxed;

    /// <summary>Two losses in a row on the Relaxed pace: this try is gentler (more patience, the fries or the drink done from the start).</summary>
    internal bool Helped { get; private set; }

    /// <summary>Seconds from a call to the patience check at the pace in force.</summary>
    public float PatienceNow => LevelPace.PizzaPatience(Patience, Relaxed ? Pace.Relaxed : Pace.Classic, Helped);


    /// <summary>Seconds between two calls at the pace in force.</summary>
    public int CallEveryNow => Relaxed ? LevelPace.RelaxedCallTime(CallEvery) : CallEvery;

    protected override void Start()
    {
        _orders.BeginLevel(LevelPace.LevelNow(), Relaxed);
        Helped = LevelRecord.Helped(Store, Kitchens.Pizza, LevelPace.LevelNow(), LevelPace.Current(Store));
        _flights.SpellHomeNames();
        InvokeRepeating(nameof(MoveCustomer), 2f, CallEveryNow);
        InvokeRepeating(nameof(OrderCheck), 5f, 2f);
    }

    private PizzaKitchenManager? Kitchen => FindObjectOfType<PizzaKitchenManager>();

    /// <summary>The customer's whole order was served, as stored under its name.</summary>
    internal bool Served(GameObject c) => new Progress(Store).IsPizzaCustomerServed(c.Name);

    // ---- calling a customer and its order ----

    /// <summary>Brings the next customer in, unless it is still inside: then the same slot is tried next time.</summary>
    public void MoveCustomer() => _door.CallNext();

    /// <summary>Draws the customer's pizza: cheese and 0 to 4 topping draws; toppings left from an unserved visit stay.</summary>
    public void RandomOrder(GameObject c) => _orders.Draw(c);

    /// <summary>The topping layer (1 to 5) still waiting for its arrow on this level, or -1.</summary>
    public int NewToppingToPoint => _orders.NewTopping;

    protected override void Update() => _orders.PointAtNewTopping();

    // ---- serving ----

    // A tap's operation answers whether it could act: false, and the tapped item shakes its head. An
    // item tapped again in flight is not refused: that tap is still its first one's.

    /// <summary>Serves the tapped plate's pizza to the first waiting customer who ordered exactly it; in bin mode throws it away.</summary>
    public bool PizzaReady()
    {
        var plate = Find(GetName.ObjName);
        if (plate == null || plate.ChildCount == 0 || Kitchen is not { } kitchen || _flights.Flying(plate)) return true;
        return _serving.ServePlate(plate, kitchen);
    }

    public bool FriesDeliever() => Deliver(PizzaCustomer.FriesItem);
    public bool GlassDeliever() => Deliver(PizzaCustomer.DrinkItem);

    private bool Deliver(int k)
    {
        var tapped = Find(GetName.ObjName);
        if (tapped == null || _flights.Flying(tapped)) return true;
        return _serving.Deliver(tapped, k, Kitchen);
    }

    /// <summary>The served pizza order turns into the tick a second later, once the plate has arrived.</summary>
    public IEnumerator<Wait> movePLate(GameObject item) => _serving.PizzaTickOnLanding(item);

    public IEnumerator<Wait> FriesSprite(GameObject item, float seconds) => _serving.TickAfter(item, seconds);

    /// <summary>The drink order is marked served and the served glass comes back empty.</summary>
    public IEnumerator<Wait> ChangeSprite(GameObject item, float seconds, GameObject glass) => _serving.DrinkTickAfter(item, seconds, glass);

    // ---- paying and leaving ----

    /// <summary>The first customer whose three order items are all served is marked served and pays.</summary>
    public void OrderCheck() => _payments.CheckOrders();

    public IEnumerator<Wait> OrderCheckComplete(GameObject c) => _payments.Paying(c);

    /// <summary>The patience check, 35 seconds after the call at the Classic pace.</summary>
    public IEnumerator<Wait> GoBack(GameObject c, float seconds) => _patience.CheckAfter(c, seconds);

    /// <summary>A customer still not served leaves a second later, without paying.</summary>
    public IEnumerator<Wait> OrderNotComplete(GameObject c) => _patience.LeavingUnserved(c);

    /// <summary>
    /// Draws a walking customer lower: "-" takes 8 off the figure and 10 off its first two
    /// children and theirs, "+" gives it back. A wait of 0 still waits one frame.
    /// </summary>
    public IEnumerator<Wait> SetOrderLayer(GameObject c, string sign, float seconds) =>
        Runtime.Scheduler.After(Math.Max(seconds, 0f), static s => CustomerLayers.Shift(s.Customer, s.Sign), (Customer: c, Sign: sign == "+" ? 1 : -1));
}
