using System.Globalization;
using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.Scenes;
using LittleDiner.Engine.Scheduling;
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
    [AtLeast(4)] public List<GameObject> Customer = new();
    /// <summary>Index into <see cref="Customer"/> of the customer whose turn is next.</summary>
    public int characterSeq;
    [EmptySlots] public List<GameObject?> temp = new() { null, null, null, null };
    /// <summary>Faces of customers 1 to 4, calm first.</summary>
    public List<Sprite> CharOneExp = new();
    public List<Sprite> CharTwoExp = new();
    public List<Sprite> CharThreeExp = new();
    public List<Sprite> CharFourExp = new();
    /// <summary>The x of counter places 0 to 3.</summary>
    [AtLeast(4)] public float[] CustomerPlaceHolder = { 1.6f, -3.2f, 6.12f, -6.92f };

    private readonly Patience _patience;
    private readonly CustomerVisits _visits;
    private readonly OrderChoice _orders;

    public CharacterManager()
    {
        _patience = new Patience(this);
        _visits = new CustomerVisits(this, _patience);
        _orders = new OrderChoice(this);
    }

    private ServingCounter? Counter => SceneParts.Require<ServingCounter>(this);

    protected override void Start()
    {
        TargetHeart = 0;
        _visits.Prepare();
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
    public IEnumerator<Wait> MoveCutomer() => Counter is { } counter ? _visits.Visit(counter) : Nothing();

    private static IEnumerator<Wait> Nothing()
    {
        yield break;
    }

    /// <summary>The patience bar goes green, then yellow at half the patience time, then red.</summary>
    public IEnumerator<Wait> BarColorControll(GameObject go) => Counter is { } counter ? Patience.BarColours(go, counter.barTime) : Nothing();

    /// <summary>Steps the customer's face through its face list, calm to angry, over the patience time.</summary>
    public IEnumerator<Wait> ChangeExpression(GameObject go) => Counter is { } counter ? _patience.Faces(go, counter.barTime) : Nothing();

    /// <summary>"+" draws the customer's figure higher, "-" lower; a visit always pairs them.</summary>
    public void SetOrderLayer(GameObject go, string signs)
    {
        var sign = signs == "+" ? 1 : signs == "-" ? -1 : 0;
        if (sign == 0) return;
        CustomerLayers.Shift(go, sign);
    }

    // ---- serving ----

    /// <summary>
    /// The waiting order place that an item of that name fits: of the customers whose orders fit,
    /// the one with the least patience left, and its first fitting place; null when none fits.
    /// </summary>
    public GameObject? OrderPlaceFor(string? item) => _orders.PlaceFor(item, FindObjectOfType<ServingCounter>());

    /// <summary>
    /// <see cref="OrderPlaceFor"/> the tapped holder's item, kept in <see cref="Target"/>; leaves it as
    /// it is when nothing fits. The serving counter asks <see cref="OrderPlaceFor"/> itself.
    /// </summary>
    public void CheckCustomerOrder()
    {
        var tapped = GetGameObject.ClickedGameObject is { ChildCount: > 0 } holder ? SceneParts.SpriteName(holder.GetChild(0)) : null;
        if (OrderPlaceFor(tapped) is { } place) Target = place.Name;
    }

    /// <summary>The letter match of an order and an item (toppings added in any order still fit).</summary>
    public static bool Fits(string order, string item) => OrderChoice.Fits(order, item);

    /// <summary>Sends away, with a heart and a coin of 50 to 99 on the counter, every customer whose order is all served.</summary>
    public void CheckOrderComplete()
    {
        if (Counter is not { } counter) return;
        for (var i = 0; i < Customer.Count; i++)
        {
            var customer = Customer[i];
            if (!_visits.SendAwayContent(customer, counter)) continue;
            TargetHeart++;
            SceneParts.PlaySound(Runtime, "s_heart");
            if (Find("heart") is { } heart) StationMotions.Cheer(heart);
            counter.SetLabel("TargetCoin", counter.HeartsText(TargetHeart));
            counter.Coins.Leave(customer.Name, Random.Range(50, 100));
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
        var stars = complete ? LevelRecord.StarsForCoins(play.TargetMoney, counter.CoinGoal) : 0;
        LevelRecord.Finished(Store, counter.Kitchen, LevelPace.LevelNow(), stars);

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
        if (Find(complete ? "LevelComplete" : "LevelFailed") is { } panel)
        {
            panel.LocalScale = new Vector3(1.1f, 1.2f, 0f);
            if (complete) panel.GetComponent<ResultStars>()?.Fill(stars);
        }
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

    // ---- the customer's seat ----

    /// <summary>The counter place (0 to 3) of a customer by its name; -1 for another name.</summary>
    internal int PlaceOf(string name) => name switch
    {
        "Character1" => 0,
        "Character2" => 1,
        "Character3" => 2,
        "Character4" => 3,
        _ => -1,
    };

    /// <summary>The face list of a customer by its name, calm first; null for another name.</summary>
    internal List<Sprite>? FacesOf(string name) => PlaceOf(name) switch
    {
        0 => CharOneExp,
        1 => CharTwoExp,
        2 => CharThreeExp,
        3 => CharFourExp,
        _ => null,
    };
}
