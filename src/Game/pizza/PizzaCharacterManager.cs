using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Particles;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.Scheduling;
using LittleDiner.Engine.Tweening;
using LittleDiner.Game.Core;
using LittleDiner.Game.Counter;
using LittleDiner.Game.Presentation;

namespace LittleDiner.Game.Pizza;

/// <summary>
/// The customers of the pizza kitchen. Four come to the counter in turn, at most one every 10
/// seconds, each wanting a pizza with toppings, fries and a drink. A tapped plate, fries portion
/// or full glass goes to the first waiting customer whose order it matches; a customer served in
/// full pays 50 coins, counts towards the level goal and leaves; one not served within 35 seconds
/// leaves without paying. On the Relaxed pace customers wait twice as long, come every 20 seconds,
/// and order only cheese pizzas on the first levels, with one topping more each later level.
///
/// A customer's name is its stored key: 0 while it waits, 1 once its whole order was served.
/// Where a customer is and what it wants is kept in the scene: outside below x -12.5, servable
/// above x -10 with its bubble open; an order item is served when its sprite is "order_complete".
/// </summary>
public sealed class PizzaCharacterManager : Component
{
    /// <summary>Replaces a served order item; its name must be "order_complete".</summary>
    public Sprite? orderComplete;
    /// <summary>An ordered pizza, on which the ordered topping layers show.</summary>
    public Sprite? raw;
    /// <summary>The customer slot to call next, 0 to 3.</summary>
    public int characterIndex;
    public GameObject[] Characters = new GameObject[4];
    /// <summary>Topping layers of the pizza being served (1 where shown).</summary>
    public int[] pizzaOnReady = new int[6];
    /// <summary>Topping layers of the compared customer's ordered pizza (1 where shown).</summary>
    public int[] pizzaOnDemand = new int[6];

    public const string OrderCompleteName = "order_complete";
    public const int Payment = 50;
    /// <summary>Seconds from a call to the patience check (Classic pace).</summary>
    public const float Patience = 35f;
    /// <summary>Seconds between two calls (Classic pace).</summary>
    public const int CallEvery = 10;
    /// <summary>Seconds the patience bar takes to run down (Classic pace), after its 5 s delay.</summary>
    public const float BarSeconds = 30f;

    private static readonly (float X, float Walk)[] Slots = { (5.73f, 5f), (-7.94f, 3f), (-2.96f, 5f), (1.3f, 5f) };
    private static readonly Vector3 BubbleShown = new(0.7f, 0.7f, 0f);
    private static readonly Vector3 OrderedPizza = new(0.3f, 0.3f, 0f);
    private const float FlyDelay = 0.2f, FlyTime = 0.5f, Landed = 0.7f, BackHome = 1.2f;

    // Plates, fries portions and glasses on their way to a customer: an item in flight serves once,
    // so until it is back on its place a second tap on it serves nobody.
    private readonly HashSet<GameObject> _flying = new(8);

    // Fries and drink orders a portion or glass is on its way to: a second one tapped before the
    // first lands goes to the next customer who wants it, not to the same order again.
    private readonly HashSet<GameObject> _coming = new(8);

    // The Relaxed pace doubles the patience and spaces the calls, as in the counter kitchens.
    private bool Relaxed => LevelPace.Current(Store) == Pace.Relaxed;

    /// <summary>Seconds from a call to the patience check at the pace in force.</summary>
    public float PatienceNow => Relaxed ? Patience * LevelPace.PatienceFactor : Patience;

    /// <summary>Seconds between two calls at the pace in force.</summary>
    public int CallEveryNow => Relaxed ? LevelPace.RelaxedCallTime(CallEvery) : CallEvery;

    protected override void Start()
    {
        _level = LevelPace.LevelNow();
        if (Relaxed) _newTopping = LevelPace.NewPizzaToppingAt(_level);
        SpellHomeNames();
        InvokeRepeating(nameof(MoveCustomer), 2f, CallEveryNow);
        InvokeRepeating(nameof(OrderCheck), 5f, 2f);
    }

    private PizzaKitchenManager? Kitchen => FindObjectOfType<PizzaKitchenManager>();

    // ---- the customer object ----

    private static GameObject Bubble(GameObject c) => c.GetChild(1);
    private static GameObject Bar(GameObject c) => c.GetChild(1).GetChild(0);
    private static GameObject OrderItem(GameObject c, int k) => c.GetChild(1).GetChild(1).GetChild(k);
    private static bool IsOutside(GameObject c) => c.LocalPosition.X < -12.5f;
    private static bool IsWaiting(GameObject c) => c.LocalPosition.X > -10f && Bubble(c).LocalScale.X > 0;

    // ---- calling a customer ----

    /// <summary>Brings the next customer in, unless it is still inside: then the same slot is tried next time.</summary>
    public void MoveCustomer()
    {
        if (characterIndex > 3) characterIndex = 0;
        var c = Characters[characterIndex];
        if (c == null || !IsOutside(c)) return;
        var (x, walk) = Slots[characterIndex];
        c.LocalMoveX(x, walk).SetEase(Ease.Linear);
        Bubble(c).ScaleTo(BubbleShown, 0.2f).SetDelay(walk);
        var bar = Bar(c);
        var patience = PatienceNow;
        bar.ScaleY(0f, BarSeconds * patience / Patience).SetEase(Ease.Linear).SetDelay(5f);
        StartRoutine(GoBack(c, patience));
        StartRoutine(SetOrderLayer(c, "-", 0f));
        StartRoutine(SetOrderLayer(c, "+", walk));
        bar.LocalScale = new Vector3(bar.LocalScale.X, 0.99f, bar.LocalScale.Z);
        new Progress(Store).SetPizzaCustomerServed(c.Name, false);
        RandomOrder(c);
        characterIndex += 1;
    }

    /// <summary>
    /// Adds 1 to 4 random toppings (with cheese) to the customer's ordered pizza, or none at all.
    /// Layers are only switched on here: toppings left from an unserved visit stay in the order.
    /// </summary>
    public void RandomOrder(GameObject c)
    {
        var n = Random.Range(1, 6);
        if (n == 1) return;
        var pizza = OrderItem(c, 0);
        // On the Relaxed pace the menu grows: a level's toppings are the first few of the board's.
        var toppings = Relaxed ? LevelPace.PizzaToppingsAt(_level) : PizzaKitchenManager.Toppings - 1;
        for (var i = 0; i < n - 1; i++)
        {
            pizza.GetChild(0).LocalScale = Vector3.One;
            if (toppings > 0) pizza.GetChild(Random.Range(1, 1 + toppings)).LocalScale = Vector3.One;
            pizza.LocalScale = OrderedPizza;
            SceneParts.SetSprite(pizza, raw);
        }
    }

    // The topping new on this Relaxed level, until the first order that shows it gets its arrow.
    private int _newTopping = -1;
    private int _level = 1;

    /// <summary>The topping layer (1 to 5) still waiting for its arrow on this level, or -1.</summary>
    public int NewToppingToPoint => _newTopping;

    protected override void Update()
    {
        if (_newTopping < 0) return;
        foreach (var c in Characters)
        {
            if (c == null || !IsWaiting(c) || Bubble(c).LocalScale.X < 0.5f) continue;
            var pizza = OrderItem(c, 0);
            if (SceneParts.SpriteName(pizza) != raw?.Name || pizza.GetChild(_newTopping).LocalScale.X <= 0) continue;
            _newTopping = -1;
            FindObjectOfType<KitchenControls>()?.PointAt(pizza, Bubble(c));
            return;
        }
    }

    // ---- serving ----

    /// <summary>Serves the tapped plate's pizza to the first waiting customer who ordered exactly it; in bin mode throws it away.</summary>
    public void PizzaReady()
    {
        var plate = Find(GetName.ObjName);
        var kitchen = Kitchen;
        if (plate == null || plate.ChildCount == 0 || kitchen == null || _flying.Contains(plate)) return;
        var pizza = plate.GetChild(0);
        // An empty plate holds no pizza: it serves nothing and there is nothing to throw away.
        if (PizzaKitchenManager.IsEmpty(pizza)) { TapRefusal.NothingToDo(); return; }

        if (kitchen.bincounter != 0)
        {
            pizza.LocalScale = Vector3.Zero;
            for (var k = 1; k < PizzaKitchenManager.Toppings; k++) pizza.GetChild(k).LocalScale = Vector3.Zero;
            Play("p_bin");
            SceneParts.PlaySound(Runtime, "s_bin");
            kitchen.ThrownAway();
            return;
        }

        for (var k = 0; k < PizzaKitchenManager.Toppings; k++) pizzaOnReady[k] = pizza.GetChild(k).LocalScale.X > 0 ? 1 : 0;
        GameObject? match = null;
        foreach (var c in Characters)
        {
            if (c == null || !IsWaiting(c)) continue;
            var ordered = OrderItem(c, 0);
            for (var k = 0; k < PizzaKitchenManager.Toppings; k++) pizzaOnDemand[k] = ordered.GetChild(k).LocalScale.X > 0 ? 1 : 0;
            if (pizzaOnDemand.AsSpan().SequenceEqual(pizzaOnReady)) { match = c; break; }
        }
        if (match == null) { TapRefusal.NothingToDo(); return; }

        var item = OrderItem(match, 0);
        SceneParts.PlaySound(Runtime, "s_match");
        plate.MoveTo(item.Position, FlyTime).SetDelay(FlyDelay);
        pizza.ScaleTo(Vector3.Zero, 0f).SetDelay(Landed);
        StartRoutine(movePLate(item));
        for (var k = 1; k < PizzaKitchenManager.Toppings; k++) item.GetChild(k).LocalScale = Vector3.Zero;
        item.GetChild(0).LocalScale = Vector3.Zero;
        for (var k = 1; k < PizzaKitchenManager.Toppings; k++) pizza.GetChild(k).LocalScale = Vector3.Zero;
        if (Find(HomeName(plate)) is { } home) plate.MoveTo(home.Position, 0f).SetDelay(Landed);
        InFlightUntil(plate, Landed);
    }

    /// <summary>The item flies until it is back on its place, that many seconds from now.</summary>
    private void InFlightUntil(GameObject item, float seconds)
    {
        _flying.Add(item);
        StartRoutine(Runtime.Scheduler.After(seconds, static s => s.Customers._flying.Remove(s.Item), (Customers: this, Item: item)));
    }

    /// <summary>
    /// The served pizza order turns into the "done" picture once the plate has arrived, as big as
    /// the fries' and drink's ticks beside it, so it stays in its place in the bubble.
    /// </summary>
    public IEnumerator<Wait> movePLate(GameObject item) => Runtime.Scheduler.After(1f, static s =>
    {
        SceneParts.SetSprite(s.Item, s.Customers.orderComplete);
        s.Item.LocalScale = s.Item.Parent is { ChildCount: > 1 } places ? places.GetChild(1).LocalScale : Vector3.One;
    }, (Customers: this, Item: item));

    // An item's home is the scene object named after it with "_place". The names of the plates,
    // fries portions and glasses are spelt when the level starts, so a served item allocates nothing.
    private readonly Dictionary<string, string> _homeNames = new(StringComparer.Ordinal);

    private void SpellHomeNames()
    {
        foreach (var items in ServableItems)
            if (Find(items) is { } parent)
                for (var i = 0; i < parent.ChildCount; i++) HomeName(parent.GetChild(i));
        foreach (var glass in PizzaKitchenManager.GlassNames)
            if (Find(glass) is { } item) HomeName(item);
    }

    private static readonly string[] ServableItems = { "Plate", "Chips" };

    private string HomeName(GameObject item)
    {
        if (!_homeNames.TryGetValue(item.Name, out var home)) _homeNames[item.Name] = home = item.Name + "_place";
        return home;
    }

    public void FriesDeliever() => Deliver(1, drink: false);
    public void GlassDeliever() => Deliver(2, drink: true);

    /// <summary>
    /// Serves the tapped fries portion or glass to the first waiting customer whose order shows the
    /// same picture and has none on its way yet.
    /// </summary>
    private void Deliver(int k, bool drink)
    {
        var tapped = Find(GetName.ObjName);
        if (tapped == null || _flying.Contains(tapped)) return;
        var wanted = SceneParts.SpriteName(tapped);
        GameObject? item = null;
        foreach (var c in Characters)
        {
            if (c == null || c.LocalPosition.X <= -10f || Bubble(c).LocalScale.Y <= 0) continue;
            if (SceneParts.SpriteName(OrderItem(c, k)) != wanted || _coming.Contains(OrderItem(c, k))) continue;
            item = OrderItem(c, k);
            break;
        }
        if (item == null) { TapRefusal.NothingToDo(); return; }
        _coming.Add(item);

        tapped.MoveTo(item.Position, FlyTime).SetDelay(FlyDelay);
        tapped.ScaleTo(Vector3.Zero, 0f).SetDelay(Landed);
        if (drink) tapped.ScaleTo(Vector3.One, 0f).SetDelay(BackHome);
        if (Find(HomeName(tapped)) is { } home) tapped.LocalMoveTo(home.LocalPosition, 0f).SetDelay(BackHome);
        InFlightUntil(tapped, BackHome);
        if (drink)
        {
            Kitchen?.Glass();
            StartRoutine(ChangeSprite(item, 0.8f, tapped));
        }
        else StartRoutine(FriesSprite(item, 0.8f));
    }

    public IEnumerator<Wait> FriesSprite(GameObject item, float seconds) =>
        Runtime.Scheduler.After(seconds, static s => s.Customers.MarkServed(s.Item), (Customers: this, Item: item));

    /// <summary>
    /// The drink order is marked served and the glass comes back empty. The glass is the one that
    /// was served, not whatever was tapped since: a quick second tap must not empty another glass
    /// and leave the served one full.
    /// </summary>
    public IEnumerator<Wait> ChangeSprite(GameObject item, float seconds, GameObject glass) => Runtime.Scheduler.After(seconds, static s =>
    {
        s.Customers.MarkServed(s.Item);
        SceneParts.SetSprite(s.Glass, s.Customers.Kitchen?.emptyglass);
    }, (Customers: this, Item: item, Glass: glass));

    private void MarkServed(GameObject item)
    {
        _coming.Remove(item);
        SceneParts.PlaySound(Runtime, "s_match");
        SceneParts.SetSprite(item, orderComplete);
        if (Find("p_match") is { } effect)
        {
            effect.Position = item.Position;
            effect.GetComponent<ParticleEmitter>()?.Play();
        }
    }

    // ---- paying and leaving ----

    /// <summary>The first customer whose three order items are all served is marked served and pays.</summary>
    public void OrderCheck()
    {
        foreach (var c in Characters)
        {
            if (c == null) continue;
            var done = true;
            for (var k = 0; k < 3; k++)
                if (SceneParts.SpriteName(OrderItem(c, k)) != OrderCompleteName) done = false;
            if (!done) continue;
            new Progress(Store).SetPizzaCustomerServed(c.Name, true);
            StartRoutine(OrderCheckComplete(c));
            return;
        }
    }

    public IEnumerator<Wait> OrderCheckComplete(GameObject c) => Runtime.Scheduler.Rent<PaySteps>().Of(this, c);

    // The paying customer's voices "s1" to "s7".
    private static readonly string[] Voices = { "s1", "s2", "s3", "s4", "s5", "s6", "s7" };

    /// <summary>The steps of one customer's routine: the customers' manager and the customer it is for.</summary>
    private abstract class CustomerSteps : Steps
    {
        protected PizzaCharacterManager Customers = null!;
        protected GameObject Customer = null!;

        public CustomerSteps Of(PizzaCharacterManager customers, GameObject customer)
        {
            (Customers, Customer) = (customers, customer);
            return this;
        }

        protected bool Served => new Progress(Customers.Store).IsPizzaCustomerServed(Customer.Name);

        protected sealed override void Clear() => (Customers, Customer) = (null!, null!);
    }

    /// <summary>A customer served in full cheers, pays a second later and leaves; the ovens' effect stops a second after.</summary>
    private sealed class PaySteps : CustomerSteps
    {
        protected override Wait? Run(int step)
        {
            switch (step)
            {
                case 0:
                    if (!Served) return null;
                    SceneParts.PlaySound(Customers.Runtime, Voices[Customers.Random.Range(1, 8) - 1]);
                    Customers.Play("p");
                    Step = 1;
                    return Wait.ForSeconds(1f);
                case 1:
                    if (Customers.Kitchen is { } kitchen) kitchen.heartcounter += 1;
                    new Progress(Customers.Store).Earn(Payment);
                    Customers.Leave(Customer);
                    Step = 2;
                    return Wait.ForSeconds(1f);
                default:
                    if (Customers.Find("p_1")?.GetComponent<ParticleEmitter>() is { } ovens) ovens.Stop();
                    return null;
            }
        }
    }

    /// <summary>The patience check, 35 seconds after the call at the Classic pace.</summary>
    public IEnumerator<Wait> GoBack(GameObject c, float seconds) =>
        Runtime.Scheduler.After(seconds, static s => s.Customers.StartRoutine(s.Customers.OrderNotComplete(s.Customer)), (Customers: this, Customer: c));

    /// <summary>A customer still not served leaves a second later, without paying.</summary>
    public IEnumerator<Wait> OrderNotComplete(GameObject c) => Runtime.Scheduler.Rent<UnservedSteps>().Of(this, c);

    private sealed class UnservedSteps : CustomerSteps
    {
        protected override Wait? Run(int step)
        {
            if (step == 0)
            {
                if (Served) return null;
                Step = 1;
                return Wait.ForSeconds(1f);
            }
            Customers.Leave(Customer);
            return null;
        }
    }

    /// <summary>Walks out; the fries and drink orders are wanted again next time, the pizza order stays as it is.</summary>
    private void Leave(GameObject c)
    {
        c.LocalMoveX(-13f, 2f).SetEase(Ease.OutQuad);
        Bubble(c).ScaleTo(Vector3.Zero, 0f);
        Bar(c).ScaleY(0.99f, 0f);
        var kitchen = Kitchen;
        SceneParts.SetSprite(OrderItem(c, 1), kitchen?.fries);
        SceneParts.SetSprite(OrderItem(c, 2), kitchen?.fullglass);
        StartRoutine(SetOrderLayer(c, "-", 0f));
        StartRoutine(SetOrderLayer(c, "+", 3f));
    }

    /// <summary>
    /// Draws a walking customer lower: "-" takes 8 off the figure and 10 off its first two
    /// children and theirs, "+" gives it back. A wait of 0 still waits one frame.
    /// </summary>
    public IEnumerator<Wait> SetOrderLayer(GameObject c, string sign, float seconds) =>
        Runtime.Scheduler.After(Math.Max(seconds, 0f), static s => CustomerLayers.Shift(s.Customer, s.Sign), (Customer: c, Sign: sign == "+" ? 1 : -1));

    private void Play(string effect)
    {
        if (Find(effect)?.GetComponent<ParticleEmitter>() is { } e) e.Play();
        else Runtime.Log.Write($"no particle effect \"{effect}\" to play");
    }
}
