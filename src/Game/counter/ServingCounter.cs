using System.Globalization;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.Scheduling;
using LittleDiner.Engine.UI;
using LittleDiner.Game.Core;

namespace LittleDiner.Game.Counter;

/// <summary>
/// The serving counter of a counter kitchen: the plates, grill holders and glasses with the sprites
/// that show what lies on them, the pace of the level, and the coins waiting on the counter. It
/// holds what the scene sets and hands the work to its parts: the level's draw
/// (<see cref="LevelDraw"/>), the coins on the counter (<see cref="CounterCoins"/>), cooked items
/// from the grills to the plates (<see cref="GrillToPlate"/>), serving and the bin
/// (<see cref="Serving"/>) and the burger kitchen's drink machine (<see cref="GlassMachine"/>).
/// Which holders a kitchen owns, and what it does differently, come from the kitchen table.
///
/// What a holder holds is kept in the scene: a holder is empty at local x scale 0, and an item is
/// what its sprite's name says (each topping appends one letter to that name).
/// </summary>
public abstract class ServingCounter : Component, IGlassRefiller, ILevelGoal
{
    public int CounterCoin1;
    public int CounterCoin2;
    public int CounterCoin3;
    public int CounterCoin4;

    /// <summary>Customers of the level (one more than this comes); also the base of both goals.</summary>
    public int CustomerCounter = 5;
    /// <summary>Seconds between two calls for a customer.</summary>
    public int CustomerCallTime = 20;
    /// <summary>Seconds of patience of each customer.</summary>
    public int barTime = 30;
    /// <summary>Items in each order (1 to 3); the places left out are done from the start and not shown.</summary>
    public int OrderSize = 3;

    /// <summary>The menu of order place 2.</summary>
    public List<Sprite> OrderPLaceOne = new();
    /// <summary>The menu of order place 1.</summary>
    public List<Sprite> OrderPLaceTwo = new();
    /// <summary>The menu of order place 0.</summary>
    public List<Sprite> OrderPLaceThree = new();

    /// <summary>Shown on a served order place ("order_complete").</summary>
    public Sprite? orderMatch;
    /// <summary>The plain burger bun on a plate ("burger icon").</summary>
    public Sprite? BunBurger;
    /// <summary>The empty hotdog bun on a plate ("ht").</summary>
    public Sprite? BunHotdog;
    /// <summary>A cooked sausage in its bun ("ht-meat").</summary>
    public Sprite? HalfCookedHotDog;
    /// <summary>A cooked patty in its bun: the base that toppings are added to.</summary>
    public Sprite? HalfCookedBurger;
    /// <summary>The chicken piece on a plate (the plain donut in the donut kitchen).</summary>
    public Sprite? HalfCookedChicken;
    public Sprite? HalfCookedFish;
    public Sprite? HalfCookedSteak;
    /// <summary>Raw patty, cooked patty ("meat-cooked").</summary>
    public List<Sprite> MeatBall = new();
    /// <summary>Every decorated plate item, found by its exact name.</summary>
    public List<Sprite> Burger = new();
    /// <summary>Raw sausage, cooked sausage ("susage-cooked"), hotdog with yellow sauce, with red sauce.</summary>
    public List<Sprite> Hotdog = new();
    /// <summary>Raw chicken, cooked chicken ("Fill-Chicken-Piece"); in the donut kitchen the raw and the fried donut.</summary>
    public List<Sprite> Chicken = new();
    public List<GameObject> Plate = new();
    public List<GameObject> Grill = new();
    /// <summary>The glass holders "Glass1", "Glass2", "Glass3".</summary>
    public List<GameObject> Drink = new();

    private readonly List<IGlassRefiller> _refillers = new(2);
    private readonly Serving _serving;
    private readonly GrillToPlate _grillToPlate;

    /// <summary>The coins waiting on the counter.</summary>
    internal CounterCoins Coins { get; }

    public ServingCounter()
    {
        _fillGlass = FillGlass;
        _serving = new Serving(this);
        _grillToPlate = new GrillToPlate(this);
        Coins = new CounterCoins(this);
    }

    /// <summary>Whether a tapped item is thrown away instead of served.</summary>
    public bool BinMode => _serving.BinMode;

    /// <summary>The kitchen this counter serves; null in a scene that is no kitchen.</summary>
    public Kitchen? Kitchen => Kitchens.ForScene(Runtime.ActiveSceneName);

    // ---- the level ----

    protected override void Awake() => DrawLevelParameters();

    /// <summary>Draws the pace of the level from its number: more, quicker customers in later levels.</summary>
    private void DrawLevelParameters()
    {
        var text = PlayState.Instance.name;
        if (!LevelDraw.TryParse(text, out var level))
        {
            Runtime.Log.Write($"level number \"{text}\" is not a number: the scene's level values stay");
            return;
        }
        if (LevelDraw.For(level, Random) is not { } drawn) return;
        (CustomerCounter, CustomerCallTime, barTime) = (drawn.Customers, drawn.CallSeconds, drawn.Patience);
        var pace = LevelPace.Current(Store);
        var helped = LevelRecord.Helped(Store, Kitchen, level, pace);
        LevelPace.Apply(pace, level, helped, ref barTime, ref CustomerCallTime, OrderPLaceOne, OrderPLaceTwo, OrderPLaceThree);
        OrderSize = LevelPace.OrderItems(level, pace, helped);
    }

    private string[] _heartTexts = Array.Empty<string>();

    /// <summary>
    /// The hearts label: the hearts won, a plain count ("3"). The hearts have no goal of their own:
    /// the level's one goal is its coins (<see cref="CoinGoal"/>), on the goal bar.
    /// </summary>
    public string HeartsText(int hearts) =>
        hearts >= 0 && hearts < _heartTexts.Length ? _heartTexts[hearts] : hearts.ToString(CultureInfo.InvariantCulture);

    /// <summary>The coins the level needs: the goal bar fills towards it and the result is judged by it.</summary>
    public int CoinGoal => KitchenControls.CoinsPerCustomer * CustomerCounter;

    /// <summary>Whether the coins banked in this level reach <see cref="CoinGoal"/>: the goal bar's star and the result say the same.</summary>
    public bool CoinGoalReached => PlayState.Instance.TargetMoney >= CoinGoal;

    /// <summary>The coins banked towards <see cref="CoinGoal"/>.</summary>
    public bool TryReadGoal(out float fill, out bool reached)
    {
        fill = Math.Clamp(PlayState.Instance.TargetMoney / (float)Math.Max(1, CoinGoal), 0f, 1f);
        reached = CoinGoalReached;
        return true;
    }

    protected override void Start()
    {
        PlayState.Instance.TargetMoney = 0;
        var hearts = FindObjectOfType<CharacterManager>()?.TargetHeart ?? 0;
        // Every count the level can reach is spelt once, here, so a heart won allocates nothing.
        _heartTexts = new string[CustomerCounter + 2];
        for (var k = 0; k < _heartTexts.Length; k++) _heartTexts[k] = k.ToString(CultureInfo.InvariantCulture);
        SetLabel("TargetCoin", HeartsText(hearts));

        _serving.Start();
        if (Kitchen?.FillsGlassesAtStart == true)
        {
            StartRoutine(FillGlass1());
            StartRoutine(FillGlass2());
        }
    }

    internal void SetLabel(string name, string text)
    {
        if (Find(name)?.GetComponent<UIText>() is { } label) label.Text = text;
        else Runtime.Log.Write($"no text label \"{name}\"");
    }

    // ---- the holders ----

    /// <summary>Holder <paramref name="index"/> (from 0) of that kind is there to use in this kitchen: free, or bought.</summary>
    public bool Owns(HolderKind kind, int index) =>
        Kitchen is { } kitchen ? new Progress(Store).Owns(kitchen, kind, index) : index < Kitchen.FreeHolders(kind);

    /// <summary>The first free grill (nothing on it, nothing on its way) that the kitchen owns, or null.</summary>
    public GameObject? FreeGrill()
    {
        for (var i = 0; i < Grill.Count; i++)
            if (!StationMotions.IsTaken(Grill[i]) && Owns(HolderKind.Grill, i)) return Grill[i];
        return null;
    }

    /// <summary>The first empty plate (nothing on it, nothing on its way) that the kitchen owns, or null.</summary>
    public GameObject? EmptyPlate()
    {
        for (var i = 0; i < Plate.Count; i++)
            if (Plate[i].ChildCount > 0 && !StationMotions.IsTaken(Plate[i].GetChild(0)) && Owns(HolderKind.Plate, i)) return Plate[i];
        return null;
    }

    /// <summary>The item is on its way to an order: it is no longer on its holder to change.</summary>
    public bool IsFlying(GameObject item) => _serving.IsFlying(item);

    /// <summary>An item is on its way to that order place: the place is taken.</summary>
    public bool IsAwaited(string orderPlace) => _serving.IsAwaited(orderPlace);

    /// <summary>The coin waiting at counter place <paramref name="place"/> (1 to 4) is taken: its value, and the place is empty.</summary>
    public int TakeCounterCoin(int place) => Coins.Take(place);

    /// <summary>
    /// A paying customer leaves a coin at counter place <paramref name="place"/> (1 to 4). A coin
    /// still waiting there from an earlier visit is not lost: the two add up.
    /// </summary>
    public void LeaveCounterCoin(int place, int value) => Coins.Leave(place, value);

    // ---- grill to plate ----

    /// <summary>
    /// Moves the tapped cooked item from its grill to the first plate that takes it, or bins it in
    /// bin mode; false (the grill item shakes its head) with no plate that takes it, or when it is still cooking.
    /// </summary>
    public bool HalfCookedItem()
    {
        if (GetGameObject.ClickedGameObject is not { } grillItem || Kitchen is not { IsCounterKitchen: true } kitchen) return false;
        if (!_serving.BinMode) return _grillToPlate.Move(grillItem, kitchen);
        if (!_grillToPlate.IsCooked(grillItem)) return false;
        _serving.Bin(grillItem);
        return true;
    }

    /// <summary>Stands a plate's item on the plate, at the scale it is growing to (see <see cref="GrillToPlate.SeatOnPlate"/>).</summary>
    public static void SeatOnPlate(GameObject item, float scale) => GrillToPlate.SeatOnPlate(item, scale);

    // ---- serving ----

    /// <summary>
    /// Serves the tapped holder's item to the waiting order it fits, or bins it in bin mode; false
    /// (the holder shakes its head) with nothing to serve or bin.
    /// </summary>
    public bool PlateBtn() => GetGameObject.ClickedGameObject is { } holder && _serving.ServeOrBin(holder);

    /// <summary>A served or binned glass is filled again by whoever fills this kitchen's glasses.</summary>
    internal void Refill(GameObject glass)
    {
        if (Kitchen?.Refill == GlassRefill.None) return;
        if (GlassRefiller() is { } refiller) refiller.RestingMachine(glass);
    }

    /// <summary>Who fills this kitchen's glasses: the counter itself, or the station the kitchen table names.</summary>
    public IGlassRefiller? GlassRefiller()
    {
        if (Kitchen?.Refill != GlassRefill.Station) return this;
        _refillers.Clear();
        Runtime.FindObjectsOfType(_refillers);
        foreach (var refiller in _refillers)
            if (!ReferenceEquals(refiller, this)) return refiller;
        Runtime.Log.Write("no station in this scene refills the glasses: the glass stays empty");
        return null;
    }

    /// <summary>Flies the item through "CurvePoint" to the order place and back, hidden, onto its holder.</summary>
    public void AnimateOrder(GameObject go, string target) => _serving.Fly(go, target, Find(target));

    /// <summary>Marks the order place served once the item has arrived, and lets complete orders leave.</summary>
    public IEnumerator<Wait> CallBackOrderMatch(string target) => _serving.Arrival(target);

    /// <summary>Switches bin mode. While it is on, the closed bin ("BinBtn") gives way to the open one under it, which pulses.</summary>
    public void CheckBin() => _serving.SetBinMode(!_serving.BinMode);

    public IEnumerator<Wait> JellyAffect(GameObject go) => StationMotions.Wobble(go);

    // ---- the drink machine ----

    /// <summary>Empties a glass holder a second after it was served or binned, then fills it again.</summary>
    public IEnumerator<Wait> ResetGlasses(GameObject go) => GlassMachine.Reset(this, go, showsGlass: false, _fillGlass);

    public void RestingMachine(GameObject go) => StartRoutine(ResetGlasses(go));

    // Bound once with the counter, so a served glass allocates nothing.
    private readonly Func<int, IEnumerator<Wait>> _fillGlass;

    public IEnumerator<Wait> FillGlass1() => FillGlass(0);

    public IEnumerator<Wait> FillGlass2() => FillGlass(1);

    public IEnumerator<Wait> FillGlass3() => FillGlass(2);

    private IEnumerator<Wait> FillGlass(int index) => GlassMachine.Fill(this, index, showsGlass: false);
}
