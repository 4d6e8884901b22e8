using System.Globalization;
using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.Scenes;
using LittleDiner.Engine.Scheduling;
using LittleDiner.Engine.Tweening;
using LittleDiner.Game.Core;
using LittleDiner.Game.Presentation;

namespace LittleDiner.Game.Counter;

/// <summary>
/// The customers of a counter kitchen. A repeating call brings one of the four customers at a time
/// to its counter place with an order of three items; its patience bar runs down while its face
/// grows angrier. A complete order sends the customer away with a heart and a coin on the counter;
/// when the level's customers have all come, the next call ends the level with a result panel.
///
/// A customer object: child 0 the figure (its child 0 the face, child 1 a further part), child 1
/// the order bubble (child 0 the patience bar, child 1 the holder of the three order places).
/// </summary>
public sealed class CharacterManager : Component
{
    /// <summary>Customers that have come in this level.</summary>
    public int countCustomer;
    /// <summary>Served order places counted by the leave step, shared by all customers.</summary>
    public int orderCompleted;
    /// <summary>Customers that are or were at the counter, sorted by patience left when an item is tapped.</summary>
    [EmptySlots] public List<GameObject?> goList = new() { null, null, null, null };
    /// <summary>Counter place (0 to 3) of the customer being called.</summary>
    public int counterPositions;
    /// <summary>Name of the order place chosen for the item just tapped; "" when none is pending.</summary>
    public string Target = "";
    /// <summary>Hearts won in this level.</summary>
    public int TargetHeart;
    /// <summary>"Character1" to "Character4".</summary>
    public List<GameObject> Customer = new();
    /// <summary>Index into <see cref="Customer"/> of the customer whose turn is next.</summary>
    public int characterSeq;
    [EmptySlots] public List<GameObject?> temp = new() { null, null, null, null };
    /// <summary>Faces of customers 1 to 4, calm first.</summary>
    public List<Sprite> CharOneExp = new();
    public List<Sprite> CharTwoExp = new();
    public List<Sprite> CharThreeExp = new();
    public List<Sprite> CharFourExp = new();
    /// <summary>The x of counter places 0 to 3.</summary>
    public float[] CustomerPlaceHolder = { 1.6f, -3.2f, 6.12f, -6.92f };

    private const float WalkSpeed = 5f, OffStageX = -15f;

    // The same four customers come again and again. A visit's later steps and its bar and face
    // routines belong to that visit only: a customer who left content and was called again must
    // not be sent off, recoloured or frowned at by what is left of its earlier visit.
    // Room for the four customers from the start, so a visit allocates nothing.
    private readonly Dictionary<GameObject, int> _visitOf = new(4);
    private readonly Dictionary<GameObject, List<Routine>> _visitRoutines = new(4);
    private readonly HashSet<GameObject> _sentAway = new(4);
    private int _visits;
    private static readonly Vector3 FullBar = new(0.96f, 0.99f, 0f);

    private ServingCounter? Counter => SceneParts.Require<ServingCounter>(this);

    protected override void Start()
    {
        TargetHeart = 0;
        // Each customer's list of visit routines is made once, with the scene.
        foreach (var customer in Customer) _visitRoutines.TryAdd(customer, new List<Routine>(2));
        if (Counter is { } counter) InvokeRepeating(nameof(CallCustomer), 2f, counter.CustomerCallTime);
    }

    /// <summary>Brings the next customer, or ends the level once all its customers have come.</summary>
    public void CallCustomer()
    {
        if (Counter is not { } counter) return;
        if (countCustomer > counter.CustomerCounter) StartRoutine(LoadFinalPanel());
        else StartRoutine(MoveCutomer());
    }

    // ---- a customer's visit ----

    /// <summary>One visit: walk in, order, wait out the patience time, leave.</summary>
    public IEnumerator<Wait> MoveCutomer()
    {
        if (Counter is not { } counter || WalkIn(counter) is not { } customer) yield break;
        var visit = _visitOf[customer];
        var bar = Bar(customer);
        yield return Wait.ForSeconds(3f);

        // The order is up: the face starts to change.
        SetOrderLayer(customer, "+");
        _visitRoutines[customer].Add(StartRoutine(ChangeExpression(customer)));
        yield return Wait.ForSeconds(counter.barTime);

        // Patience over. Called again meanwhile, the new visit leaves in its own time.
        if (_visitOf[customer] != visit) yield break;
        Leave(customer, bar, OrderHolder(customer));
        yield return Wait.ForSeconds(5f);
        SetOrderLayer(customer, "+");
    }

    /// <summary>A customer comes to its counter place with a new order; the bubble opens 3 seconds later. Null when nobody comes.</summary>
    private GameObject? WalkIn(ServingCounter counter)
    {
        var index = 0;
        if (Customer[characterSeq].Position.X < -10) index = characterSeq;
        var customer = Customer[index];
        // Nobody comes when the chosen customer has not quite left the stage yet.
        if (customer.Position.X >= -11) return null;

        characterSeq = characterSeq == 3 ? 0 : characterSeq + 1;
        countCustomer++;
        BeginVisit(customer);

        var (place, faces, _) = Seat(customer.Name);
        if (place >= 0) counterPositions = place;
        if (faces is { Count: > 0 }) SceneParts.SetSprite(Face(customer), faces[0]);
        var bar = Bar(customer);
        Runtime.Tweens.KillTweensOf(bar);
        bar.LocalScale = FullBar;

        var places = OrderHolder(customer);
        for (var k = 0; k < 3; k++) places.GetChild(k).LocalScale = new Vector3(0.9f);
        SceneParts.SetSprite(places.GetChild(2), Pick(counter.OrderPLaceOne));
        SceneParts.SetSprite(places.GetChild(1), Pick(counter.OrderPLaceTwo));
        SceneParts.SetSprite(places.GetChild(0), Pick(counter.OrderPLaceThree));

        SetOrderLayer(customer, "-");
        var helper = Helper.In(Runtime);
        helper?.PlaySound("s_customer_come", 2);
        customer.MoveXY(CustomerPlaceHolder[counterPositions], customer.LocalPosition.Y, WalkSpeed).SetSpeedBased().SetEase(Ease.Linear);
        Bubble(customer).ScaleTo(new Vector3(0.6f), 0.3f).SetDelay(3f).SetEase(Ease.OutQuad);
        helper?.PlaySound("s_order", 3);
        BarTint(bar, new Color4(152 / 255f, 1f, 0f, 207 / 255f));
        _visitRoutines[customer].Add(StartRoutine(BarColorControll(bar)));
        bar.ScaleY(0f, counter.barTime).SetDelay(3f).SetEase(Ease.Linear);
        return customer;
    }

    /// <summary>
    /// The leave step, when the patience is over. It runs in every case, also when the customer
    /// already left content.
    /// </summary>
    private void Leave(GameObject customer, GameObject bar, GameObject places)
    {
        SetOrderLayer(customer, "-");
        customer.MoveXY(OffStageX, customer.LocalPosition.Y, WalkSpeed).SetSpeedBased().SetEase(Ease.Linear);
        for (var k = 0; k < 3; k++)
        {
            if (SceneParts.SpriteName(places.GetChild(k)) != "order_complete" || customer.LocalPosition.X <= -10) continue;
            orderCompleted++;
            if (orderCompleted == 2)
            {
                ShowCounterCoin(customer);
                orderCompleted = 0;
                SetCounterCoin(customer.Name, Random.Range(10, 20));
            }
        }
        Bubble(customer).ScaleTo(Vector3.Zero, 0.1f).SetEase(Ease.OutQuad);
        bar.ScaleTo(FullBar, 0.3f).SetEase(Ease.OutQuad);
    }

    private void BeginVisit(GameObject customer)
    {
        if (!StopVisitRoutines(customer)) _visitRoutines[customer] = new List<Routine>(2);
        _sentAway.Remove(customer);
        _visitOf[customer] = ++_visits;
    }

    /// <summary>A content customer: its face stops growing impatient and smiles as it walks off.</summary>
    private void WalkOffSmiling(GameObject customer)
    {
        StopVisitRoutines(customer);
        if (Seat(customer.Name).Faces is { Count: > 0 } faces) SceneParts.SetSprite(Face(customer), faces[0]);
    }

    /// <summary>Stops the visit's bar and face routines; false when the customer has no list of them yet.</summary>
    private bool StopVisitRoutines(GameObject customer)
    {
        if (!_visitRoutines.TryGetValue(customer, out var routines)) return false;
        foreach (var r in routines) StopRoutine(r);
        routines.Clear();
        return true;
    }

    private Sprite? Pick(List<Sprite> menu) => menu.Count == 0 ? null : menu[Random.Range(0, menu.Count)];

    /// <summary>The patience bar goes green, then yellow at half the patience time, then red.</summary>
    public IEnumerator<Wait> BarColorControll(GameObject go)
    {
        if (Counter is not { } counter) yield break;
        float patience = counter.barTime;
        yield return Wait.ForSeconds(patience / 2);
        BarTint(go, new Color4(225 / 255f, 204 / 255f, 0f, 207 / 255f));
        yield return Wait.ForSeconds(patience / 3);
        BarTint(go, new Color4(222 / 255f, 15 / 255f, 0f, 203 / 255f));
    }

    private static void BarTint(GameObject bar, Color4 colour)
    {
        if (bar.GetComponent<SpriteRenderer>() is { } sprite) sprite.Color = colour;
    }

    /// <summary>Steps the customer's face through its face list, calm to angry, over the patience time.</summary>
    public IEnumerator<Wait> ChangeExpression(GameObject go)
    {
        var (_, faces, _) = Seat(go.Name);
        if (faces == null || Counter is not { } counter) yield break;
        // A sixth of the patience time in whole seconds.
        float step = counter.barTime / 6;
        var face = Face(go);
        for (var k = 0; k < faces.Count; k++)
        {
            SceneParts.SetSprite(face, faces[k]);
            yield return Wait.ForSeconds(step);
        }
    }

    /// <summary>"+" draws the customer's figure higher, "-" lower; a visit always pairs them.</summary>
    public void SetOrderLayer(GameObject go, string signs)
    {
        var sign = signs == "+" ? 1 : signs == "-" ? -1 : 0;
        if (sign == 0) return;
        CustomerLayers.Shift(go, sign);
    }

    // ---- serving ----

    /// <summary>
    /// Chooses the waiting order place that the tapped item fits: of the customers whose orders fit,
    /// the one with the least patience left, and its first fitting place. Leaves <see cref="Target"/>
    /// as it is when nothing fits.
    /// </summary>
    public void CheckCustomerOrder()
    {
        for (var i = 0; i < Customer.Count && i < goList.Count; i++)
            if (Customer[i].LocalPosition.X > -10) goList[i] = Customer[i];

        for (var i = 0; i < goList.Count - 1; i++)
            for (var j = i + 1; j < goList.Count; j++)
            {
                if (goList[i] is not { } a || goList[j] is not { } b) continue;
                if (Bar(a).LocalScale.Y < Bar(b).LocalScale.Y) (goList[i], goList[j]) = (b, a);
            }

        if (GetGameObject.ClickedGameObject is not { ChildCount: > 0 } tapped) return;
        var item = SceneParts.SpriteName(tapped.GetChild(0));
        var counter = FindObjectOfType<ServingCounter>();
        foreach (var waiting in goList)
        {
            if (waiting == null) continue;
            var places = OrderHolder(waiting);
            for (var k = 0; k < 3; k++)
            {
                var place = places.GetChild(k);
                // A place whose item is already on its way is taken, though it still shows the order.
                if (counter != null && counter.IsAwaited(place.Name)) continue;
                if (!Fits(SceneParts.SpriteName(place), item)) continue;
                Target = place.Name;
                break;
            }
        }
    }

    /// <summary>
    /// The letter match: an order fits an item of the same name, or of the same length whose every
    /// letter occurs in the order's name (so toppings added in any order still fit).
    /// </summary>
    public static bool Fits(string order, string item)
    {
        if (order == item) return true;
        if (order.Length != item.Length) return false;
        var found = 0;
        foreach (var letter in item)
            if (order.Contains(letter)) found++;
        return found == order.Length;
    }

    /// <summary>Sends away, with a heart and a coin of 50 to 99 on the counter, every customer whose order is all served.</summary>
    public void CheckOrderComplete()
    {
        if (Counter is not { } counter) return;
        for (var i = 0; i < Customer.Count; i++)
        {
            var customer = Customer[i];
            var places = OrderHolder(customer);
            var complete = true;
            for (var k = 0; k < 3; k++)
                if (SceneParts.SpriteName(places.GetChild(k)) != "order_complete") complete = false;
            if (!complete || customer.LocalPosition.X <= -10) continue;
            // Still walking away after its order was complete: it has had its heart and coin.
            if (!_sentAway.Add(customer)) continue;

            customer.MoveXY(OffStageX, customer.LocalPosition.Y, WalkSpeed).SetSpeedBased().SetEase(Ease.Linear);
            Bubble(customer).ScaleTo(Vector3.Zero, 0.1f).SetEase(Ease.OutBack);
            Bar(customer).LocalScale = FullBar;
            WalkOffSmiling(customer);
            ShowCounterCoin(customer);
            TargetHeart++;
            SceneParts.PlaySound(Runtime, "s_heart");
            if (Find("heart") is { } heart) StationMotions.Cheer(heart);
            counter.SetLabel("TargetCoin", counter.HeartsText(TargetHeart));
            SetCounterCoin(customer.Name, Random.Range(50, 100));
        }
    }

    // ---- the end of the level ----

    /// <summary>Stops the calls and, a third of the patience time later, decides the result and shows its panel.</summary>
    public IEnumerator<Wait> LoadFinalPanel()
    {
        CancelInvoke(nameof(CallCustomer));
        if (Counter is not { } counter) yield break;
        var play = PlayState.Instance;
        yield return Wait.ForSeconds(counter.barTime / 3);
        // Decided as the panel opens: coins the child banked during the wait count, and the
        // panel's figure always agrees with its result.
        var complete = counter.CoinGoalReached;

        // The next level opens now: the panel's buttons are the child's to tap or not.
        if (complete) LevelUnlock.AfterWin(Runtime);
        var helper = Helper.In(Runtime);
        if (complete)
        {
            helper?.PlaySound("s_win", 0);
            helper?.PlaySound("s_win2", 2);
        }
        else
        {
            helper?.PlaySound("s_btn", 0);
            helper?.PlaySound("s_lose", 0);
        }
        helper?.PlayParticle("p_final", 0);
        if (Find(complete ? "LevelComplete" : "LevelFailed") is { } panel) panel.LocalScale = new Vector3(1.1f, 1.2f, 0f);
        if (Find("bg") is { } bg) bg.LocalScale = Vector3.Zero;
        // The level's coins beside a coin picture: what the number is needs no word.
        counter.SetLabel(complete ? "CoinEarnedComplete" : "CoinEarnedFailed", play.TargetMoney.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Reverses the order of the customers (the argument changes nothing).</summary>
    public void ShuffleCustomers(string strs)
    {
        for (var j = 0; j < 4 && j < temp.Count; j++) temp[j] = Customer[3 - j];
        for (var j = 0; j < Customer.Count && j < temp.Count; j++) Customer[j] = temp[j]!;
    }

    // ---- the customer's parts ----

    /// <summary>Counter place, face list and coin field of a customer by its name (-1 and none for another name).</summary>
    private (int Place, List<Sprite>? Faces, int Coin) Seat(string name) => name switch
    {
        "Character1" => (0, CharOneExp, 1),
        "Character2" => (1, CharTwoExp, 2),
        "Character3" => (2, CharThreeExp, 3),
        "Character4" => (3, CharFourExp, 4),
        _ => (-1, null, 0),
    };

    private void SetCounterCoin(string customer, int value)
    {
        var place = Seat(customer).Coin;
        if (place > 0) Counter?.LeaveCounterCoin(place, value);
    }

    private void ShowCounterCoin(GameObject customer)
    {
        var place = Seat(customer.Name).Coin;
        if (place > 0 && Find(CoinManager.CounterCoinName(place)) is { } coin) coin.LocalScale = new Vector3(0.3f);
        else Runtime.Log.Write($"no counter coin \"{customer.Name}-coin\"");
    }

    private static GameObject Face(GameObject customer) => customer.GetChild(0).GetChild(0);
    private static GameObject Bubble(GameObject customer) => customer.GetChild(1);
    private static GameObject Bar(GameObject customer) => customer.GetChild(1).GetChild(0);
    private static GameObject OrderHolder(GameObject customer) => customer.GetChild(1).GetChild(1);
}
