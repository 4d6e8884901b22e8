using System.Globalization;
using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Particles;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.Scheduling;
using LittleDiner.Engine.Tweening;
using LittleDiner.Engine.UI;
using LittleDiner.Game.Core;
using LittleDiner.Game.Presentation;

namespace LittleDiner.Game.Counter;

/// <summary>
/// The serving counter of a counter kitchen: the plates, grill holders and glasses with the sprites
/// that show what lies on them, the pace of the level, and the coins waiting on the counter.
/// It moves cooked items from the grills to the plates, serves a tapped item to the order it fits
/// (or throws it away in bin mode) and runs the burger kitchen's drink machine. Which holders a
/// kitchen owns, and what it does differently, come from the kitchen table.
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

    private bool binFlag;
    // Items on their way to an order: until they are back on their holder, hidden, a second tap
    // must not send the same item to a second order.
    // (Room made with the scene, so the first serving allocates nothing.)
    private readonly HashSet<GameObject> _flying = new(8);
    // Order places with an item on its way: taken, until the item has arrived and marked them served.
    private readonly HashSet<string> _awaited = new(12, StringComparer.Ordinal);
    private readonly List<IGlassRefiller> _refillers = new(2);

    /// <summary>Whether a tapped item is thrown away instead of served.</summary>
    public bool BinMode => binFlag;

    // The sprite names the counter tells items by.
    private const string BurgerBun = "burger icon", HotdogBun = "ht", CookedPatty = "meat-cooked",
        CookedSausage = "susage-cooked", CookedChicken = "Fill-Chicken-Piece", CookedFish = "fh", CookedSteak = "st";

    /// <summary>The kitchen this counter serves; null in a scene that is no kitchen.</summary>
    public Kitchen? Kitchen => Kitchens.ForScene(Runtime.ActiveSceneName);

    // ---- the level ----

    protected override void Awake() => DrawLevelParameters();

    /// <summary>Draws the pace of the level from its number: more, quicker customers in later levels.</summary>
    private void DrawLevelParameters()
    {
        var text = PlayState.Instance.name;
        // Until a level has been chosen (the kitchen opened straight from the command line) it is level 1.
        if (string.IsNullOrEmpty(text)) text = "1";
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var level))
        {
            Runtime.Log.Write($"level number \"{text}\" is not a number: the scene's level values stay");
            return;
        }
        int lo, hi, callLo, callHi;
        if (level <= 5) (lo, hi, callLo, callHi) = (5, 9, 20, 24);
        else if (level <= 10) (lo, hi, callLo, callHi) = (8, 11, 15, 19);
        else if (level <= 15) (lo, hi, callLo, callHi) = (12, 14, 10, 14);
        else if (level <= 20) (lo, hi, callLo, callHi) = (15, 19, 5, 9);
        else return;
        CustomerCounter = Random.Range(lo, hi + 1);
        CustomerCallTime = Random.Range(callLo, callHi + 1);
        barTime = Random.Range(30, 40);
        LevelPace.Apply(LevelPace.Current(Store), level, ref barTime, ref CustomerCallTime, OrderPLaceOne, OrderPLaceTwo, OrderPLaceThree);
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

        binFlag = false;
        if (BinButton() is { } bin) _binRest = bin.LocalScale;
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
    public bool IsFlying(GameObject item) => _flying.Contains(item);

    /// <summary>An item is on its way to that order place: the place is taken.</summary>
    public bool IsAwaited(string orderPlace) => _awaited.Contains(orderPlace);

    /// <summary>The coin waiting at counter place <paramref name="place"/> (1 to 4) is taken: its value, and the place is empty.</summary>
    public int TakeCounterCoin(int place)
    {
        ref var coin = ref CounterCoinAt(place);
        var value = coin;
        coin = 0;
        return value;
    }

    /// <summary>
    /// A paying customer leaves a coin at counter place <paramref name="place"/> (1 to 4). A coin
    /// still waiting there from an earlier visit is not lost: the two add up.
    /// </summary>
    public void LeaveCounterCoin(int place, int value) => CounterCoinAt(place) += value;

    private ref int CounterCoinAt(int place)
    {
        switch (place)
        {
            case 1: return ref CounterCoin1;
            case 2: return ref CounterCoin2;
            case 3: return ref CounterCoin3;
            default: return ref CounterCoin4;
        }
    }

    // ---- grill to plate ----

    /// <summary>Moves the tapped cooked item from its grill to the first plate that takes it; false (the grill item shakes its head) with none.</summary>
    public bool HalfCookedItem()
    {
        if (GetGameObject.ClickedGameObject is not { } grillItem) return false;
        if (Kitchen is not { IsCounterKitchen: true } kitchen) return false;
        var n = SceneParts.SpriteName(grillItem);

        if (kitchen.FillsBuns && n != CookedChicken)
        {
            // A cooked patty or sausage goes into the first bun waiting for it.
            foreach (var plate in Plate)
            {
                var item = plate.GetChild(0);
                if (!StationMotions.IsTaken(item)) continue;
                var bun = SceneParts.SpriteName(item);
                if (bun == HotdogBun && n == CookedSausage)
                {
                    PutOnPlate(grillItem, item, HalfCookedHotDog, 1.5f);
                    return true;
                }
                if (bun == BurgerBun && n == CookedPatty)
                {
                    PutOnPlate(grillItem, item, HalfCookedBurger, 1.5f);
                    return true;
                }
            }
            return false;
        }

        // Everything else goes onto the first empty plate. A plate whose dish is still popping in
        // (just placed, just topped) is taken: a second quick tap must not land on that dish.
        for (var i = 0; i < Plate.Count; i++)
        {
            var item = Plate[i].GetChild(0);
            if (StationMotions.IsTaken(item)) continue;
            if (!Owns(HolderKind.Plate, i)) continue;
            // The first usable empty plate ends the search, whether or not it takes the item.
            switch (kitchen.Plating)
            {
                case Plating.FishOrSteak:
                    if (n is not (CookedFish or CookedSteak)) return false;
                    PutOnPlate(grillItem, item, n == CookedFish ? HalfCookedFish : HalfCookedSteak, 1f);
                    return true;
                case Plating.CookedAsPlacedItem:
                    // A donut still in the oil stays there until it is fried.
                    if (n != Chicken.ElementAtOrDefault(1)?.Name) return false;
                    PutOnPlate(grillItem, item, HalfCookedChicken, 1.5f);
                    return true;
                default:
                    PutOnPlate(grillItem, item, HalfCookedChicken, 1.5f);
                    return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Empties the grill and shows the cooked item on the plate: new picture, wobble, hop and pop-in,
    /// all started in the same frame (they drive different values, so their order does not matter).
    /// </summary>
    private void PutOnPlate(GameObject grillItem, GameObject plateItem, Sprite? placed, float size)
    {
        Hide(grillItem);
        SceneParts.SetSprite(plateItem, placed);
        SeatOnPlate(plateItem, size);
        StartRoutine(JellyAffect(plateItem));
        StationMotions.LocalJump(plateItem);
        StationMotions.PopIn(plateItem, size);
    }

    /// <summary>
    /// Stands a plate's item on the plate: its picture's bottom a little below the plate's middle line
    /// (the plate is seen from above), at the scale it is growing to. A flat hotdog or fish sits as
    /// low as a tall burger. Call it after the picture is set, before the item hops.
    /// </summary>
    public static void SeatOnPlate(GameObject item, float scale)
    {
        if (item.Parent is not { ChildCount: > 1 } plate || item.GetComponent<SpriteRenderer>()?.Sprite is not { } picture) return;
        var art = plate.GetChild(1);
        if (art.GetComponent<SpriteRenderer>()?.Sprite is not { } plateArt) return;
        var surface = art.LocalPosition.Y - plateArt.Size.Y * art.LocalScale.Y / 8;
        var p = item.LocalPosition;
        item.LocalPosition = new Vector3(p.X, surface + picture.Size.Y * scale / 2, p.Z);
    }

    /// <summary>
    /// Empties a holder at once. A pop-in still running would grow it back, leaving a copy of the
    /// item behind that could be used twice, so its tweens stop first.
    /// </summary>
    private void Hide(GameObject holder)
    {
        Runtime.Tweens.KillTweensOf(holder);
        holder.LocalScale = Vector3.Zero;
    }

    // ---- serving ----

    /// <summary>
    /// Serves the tapped holder's item to the waiting order it fits, or bins it in bin mode; false
    /// (the holder shakes its head) with nothing to serve or bin.
    /// </summary>
    public bool PlateBtn()
    {
        if (GetGameObject.ClickedGameObject is not { } holder || holder.ChildCount == 0) return false;
        var item = holder.GetChild(0);
        if (_flying.Contains(item)) return false;
        var helper = Helper.In(Runtime);
        helper?.SetParticlePosition("p_plate", holder.Name);
        helper?.PlayParticle("p_plate", 0);
        // An empty holder still carries the picture of what it last held (a served tray keeps
        // "fries" at scale 0): a tap on it must not serve or bin that again.
        if (item.LocalScale.X <= 0) return false;
        var glass = GlassMachine.IsFull(item);
        // A glass that is still filling is the glass itself, not a drink: there is nothing to
        // throw away, and binning it would leave the slot empty with no refill to come.
        if (binFlag && Drink.Contains(item) && !glass) return false;

        if (SceneParts.Require<CharacterManager>(this) is not { } customers) return false;
        // Each tap chooses afresh: an item that fits no order must not fly to a place
        // chosen for an earlier item that was never served.
        customers.Target = "";
        customers.CheckCustomerOrder();

        if (!binFlag)
        {
            var target = customers.Target;
            if (target == "") return false;
            var bubble = Find(target)?.Parent?.Parent;
            // While the order's bubble is still closed nothing is served, and a full glass stays full.
            if (bubble == null || bubble.LocalScale.X <= 0) return false;
            AnimateOrder(item, target);
            SceneParts.PlaySound(Runtime, "s_serve");
            SceneParts.PlaySound(Runtime, "s_serve_move");
            if (glass) Refill(item);
            return true;
        }

        helper?.PlayParticle("p_bin", 0.2f);
        Hide(item);
        SceneParts.PlaySound(Runtime, "s_bin");
        if (glass) Refill(item);
        // On the Relaxed pace the bin takes one thing: the next tap serves again, as a child expects.
        if (LevelPace.Current(Store) == Pace.Relaxed) SetBinMode(false);
        return true;
    }

    /// <summary>A served or binned glass is filled again by whoever fills this kitchen's glasses.</summary>
    private void Refill(GameObject glass)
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
    public void AnimateOrder(GameObject go, string target)
    {
        var parent = go.Parent;
        if (parent?.GetComponent<SpriteRenderer>() is { } holderSprite) holderSprite.Visible = true;
        var curve = Find("CurvePoint")?.LocalPosition ?? Vector3.Zero;
        var place = Find(target);
        var placePos = place?.Position ?? go.Position;
        // Where the item rests on its holder (where a hop still in the air lands): it is put back there.
        if (!Runtime.Tweens.TryGetLandingOfJump(go, out var rest)) rest = go.LocalPosition;
        if (FindObjectOfType<CharacterManager>() is { } customers) customers.Target = "";
        var flight = go.Sequence()
            .Append(go.MoveXY(curve.X, curve.Y, 0.1f).SetEase(Ease.Linear))
            .AppendInterval(0.01f)
            .Append(go.MoveXY(placePos.X, placePos.Y, 0.3f).SetEase(Ease.Linear))
            .AppendInterval(0.01f)
            // Back on its holder, hidden: the holder is empty again.
            .Append(go.LocalMoveTo(rest, 0f).SetEase(Ease.Linear))
            .AppendInterval(0.01f)
            .Append(go.ScaleXY(0, 0, 0f).SetEase(Ease.Linear));
        if (place != null) flight.AppendInterval(0.02f).Append(place.ScaleXY(0, 0, 0f).SetEase(Ease.Linear));
        _flying.Add(go);
        _awaited.Add(target);
        StartRoutine(Land(go));
        StartRoutine(CallBackOrderMatch(target));
    }

    /// <summary>The served item has landed 0.43 seconds after the tap: it can be tapped again.</summary>
    private IEnumerator<Wait> Land(GameObject go) =>
        Runtime.Scheduler.After(0.43f, static s => s.Counter._flying.Remove(s.Item), (Counter: this, Item: go));

    /// <summary>Marks the order place served once the item has arrived, and lets complete orders leave.</summary>
    public IEnumerator<Wait> CallBackOrderMatch(string target) =>
        Runtime.Scheduler.After(0.46f, static s => s.Counter.OrderArrived(s.Target), (Counter: this, Target: target));

    private void OrderArrived(string target)
    {
        _awaited.Remove(target);
        var place = Find(target);
        place?.ScaleXY(1, 1, 0.1f).SetEase(Ease.InOutBack);
        Find("p_match")?.GetComponent<ParticleEmitter>()?.Play();
        SceneParts.PlaySound(Runtime, "s_match");
        Helper.In(Runtime)?.SetParticlePosition("p_match", target);
        if (place != null) SceneParts.SetSprite(place, orderMatch);
        FindObjectOfType<CharacterManager>()?.CheckOrderComplete();
    }

    /// <summary>Switches bin mode. While it is on, the closed bin ("BinBtn") gives way to the open one under it, which pulses.</summary>
    public void CheckBin() => SetBinMode(!binFlag);

    private Vector3 _binRest = Vector3.One;

    private void SetBinMode(bool on)
    {
        binFlag = on;
        if (Find("BinBtn")?.GetComponent<SpriteRenderer>() is { } sprite) sprite.Visible = !on;
        if (BinButton() is not { } button) return;
        if (on) BinLook.Pulse(button, _binRest);
        else BinLook.Still(button, _binRest);
    }

    /// <summary>The bin button: the parent of the closed bin "BinBtn".</summary>
    private GameObject? BinButton() => Find("BinBtn")?.Parent;

    public IEnumerator<Wait> JellyAffect(GameObject go) => StationMotions.Wobble(go);

    // ---- the drink machine ----

    /// <summary>Empties a glass holder a second after it was served or binned, then fills it again.</summary>
    public IEnumerator<Wait> ResetGlasses(GameObject go) => GlassMachine.Reset(this, go, showsGlass: false, _fillGlass);

    public void RestingMachine(GameObject go) => StartRoutine(ResetGlasses(go));

    // Bound once with the counter, so a served glass allocates nothing.
    private readonly Func<int, IEnumerator<Wait>> _fillGlass;

    public ServingCounter() => _fillGlass = FillGlass;

    public IEnumerator<Wait> FillGlass1() => FillGlass(0);

    public IEnumerator<Wait> FillGlass2() => FillGlass(1);

    public IEnumerator<Wait> FillGlass3() => FillGlass(2);

    private IEnumerator<Wait> FillGlass(int index) => GlassMachine.Fill(this, index, showsGlass: false);
}
