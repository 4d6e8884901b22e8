using System.Globalization;
using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Particles;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.Scheduling;
using LittleDiner.Engine.Tweening;
using LittleDiner.Engine.UI;

namespace LittleDiner.Game;

/// <summary>
/// The serving counter of a counter kitchen: the plates, grill holders and glasses with the sprites
/// that show what lies on them, the pace of the level, and the coins waiting on the counter.
/// It moves cooked items from the grills to the plates, serves a tapped item to the order it fits
/// (or throws it away in bin mode) and runs the burger kitchen's drink machine.
///
/// What a holder holds is kept in the scene: a holder is empty at local x scale 0, and an item is
/// what its sprite's name says (each topping appends one letter to that name).
/// </summary>
public sealed class PlaceHolderManager : Component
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
    /// <summary>Raw chicken, cooked chicken ("Fill-Chicken-Piece").</summary>
    public List<Sprite> Chicken = new();
    public List<GameObject> Plate = new();
    public List<GameObject> Grill = new();
    /// <summary>The glass holders "Glass1", "Glass2", "Glass3".</summary>
    public List<GameObject> Drink = new();

    private bool binFlag;
    // Items on their way to an order: until they are back on their holder, hidden, a second tap
    // must not send the same item to a second order.
    private readonly HashSet<GameObject> _flying = new();

    /// <summary>Whether a tapped item is thrown away instead of served.</summary>
    public bool BinMode => binFlag;

    private const string BurgerScene = "Burger", FishScene = "FishKitchen", DonutScene = "DonutKitchen";

    // ---- the level ----

    protected override void Awake() => DrawLevelParameters();

    /// <summary>Draws the pace of the level from its number: more, quicker customers in later levels.</summary>
    private void DrawLevelParameters()
    {
        var text = GameManager3.Instance.name;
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
    }

    protected override void Start()
    {
        GameManager3.Instance.TargetMoney = 0;
        var hearts = FindObjectOfType<CharacterManager>()?.TargetHeart ?? 0;
        SetLabel("TargetCoin", hearts + "/" + CustomerCounter / 2);

        binFlag = false;
        if (Runtime.ActiveSceneName == BurgerScene)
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

    // ---- grill to plate ----

    /// <summary>Moves the tapped cooked item from its grill to the first plate that takes it.</summary>
    public void HalfCookedItem()
    {
        if (GetGameObject.ClickedGameObject is not { } grillItem) return;
        var n = StationMotions.SpriteName(grillItem);
        var scene = Runtime.ActiveSceneName;

        if (scene == BurgerScene && n != "Fill-Chicken-Piece")
        {
            // A cooked patty or sausage goes into the first bun waiting for it.
            foreach (var plate in Plate)
            {
                var item = plate.GetChild(0);
                if (item.LocalScale.X <= 0) continue;
                var bun = StationMotions.SpriteName(item);
                if (bun == "ht" && n == "susage-cooked")
                {
                    PutOnPlate(grillItem, item, HalfCookedHotDog, 1.5f);
                    return;
                }
                if (bun == "burger icon" && n == "meat-cooked")
                {
                    PutOnPlate(grillItem, item, HalfCookedBurger, 1.5f);
                    return;
                }
            }
            return;
        }

        // Chicken, fish, steak and donuts go onto the first empty plate.
        for (var i = 0; i < Plate.Count; i++)
        {
            var item = Plate[i].GetChild(0);
            if (item.LocalScale.X >= 1) continue;
            if (i >= 2 && Store.GetInt(PlateKey(scene, i)) != 1) continue;
            // The first usable empty plate ends the search, whether or not it takes the item.
            if (scene == FishScene)
            {
                if (n is "fh" or "st") PutOnPlate(grillItem, item, n == "fh" ? HalfCookedFish : HalfCookedSteak, 1f);
            }
            else if (scene is BurgerScene or DonutScene) PutOnPlate(grillItem, item, HalfCookedChicken, 1.5f);
            return;
        }
    }

    /// <summary>
    /// Empties a holder at once. A pop-in still running would grow it back, leaving a copy of the
    /// item behind that could be used twice, so its tweens stop first.
    /// </summary>
    /// <summary>
    /// Empties the grill and shows the cooked item on the plate: new picture, wobble, hop and pop-in,
    /// all started in the same frame (they drive different values, so their order does not matter).
    /// </summary>
    private void PutOnPlate(GameObject grillItem, GameObject plateItem, Sprite? placed, float size)
    {
        Hide(grillItem);
        StationMotions.SetSprite(plateItem, placed);
        StartRoutine(JellyAffect(plateItem));
        StationMotions.LocalJump(plateItem);
        StationMotions.PopIn(plateItem, size);
    }

    private void Hide(GameObject holder)
    {
        Runtime.Tweens.KillTweensOf(holder);
        holder.LocalScale = Vector3.Zero;
    }

    private static string PlateKey(string scene, int index) => scene switch
    {
        FishScene => "Plate" + (index + 1) + "Lock-fish",
        DonutScene => "Plate" + (index + 1) + "Lock-donut",
        _ => "Plate" + (index + 1) + "Lock",
    };

    // ---- serving ----

    /// <summary>Serves the tapped holder's item to the waiting order it fits, or bins it in bin mode.</summary>
    public void PlateBtn()
    {
        if (GetGameObject.ClickedGameObject is not { } holder || holder.ChildCount == 0) return;
        var item = holder.GetChild(0);
        if (_flying.Contains(item)) return;
        var helper = StationMotions.Helper(Runtime);
        helper?.SetParticlePosition("p_plate", holder.Name);
        helper?.PlayParticle("p_plate", 0);
        // An empty holder still carries the picture of what it last held (a served tray keeps
        // "fries" at scale 0): a tap on it must not serve or bin that again.
        if (item.LocalScale.X <= 0) return;
        // A glass that is still filling is the glass itself, not a drink: there is nothing to
        // throw away, and binning it would leave the slot empty with no refill to come.
        if (binFlag && Drink.Contains(item) && StationMotions.SpriteName(item) != "fill-glass") return;

        var customers = FindObjectOfType<CharacterManager>();
        if (customers == null)
        {
            Runtime.Log.Write("no CharacterManager in this scene: nothing can be served");
            return;
        }
        // Each tap chooses afresh: an item that fits no order must not fly to a place
        // chosen for an earlier item that was never served.
        customers.Target = "";
        customers.CheckCustomerOrder();

        if (!binFlag)
        {
            var target = customers.Target;
            if (target == "") return;
            var bubble = Find(target)?.Parent?.Parent;
            if (bubble != null && bubble.LocalScale.X > 0)
            {
                AnimateOrder(item, target);
                StationMotions.PlaySound(Runtime, "s_serve");
                StationMotions.PlaySound(Runtime, "s_serve_move");
            }
            if (StationMotions.SpriteName(item) == "fill-glass") StartRoutine(ResetGlasses(item));
            return;
        }

        helper?.PlayParticle("p_bin", 0.2f);
        Hide(item);
        StationMotions.PlaySound(Runtime, "s_bin");
        if (StationMotions.SpriteName(item) == "fill-glass")
        {
            if (Runtime.ActiveSceneName == FishScene)
            {
                CallFishMachine(item);
            }
            else StartRoutine(ResetGlasses(item));
        }
    }

    /// <summary>The fish kitchen refills its glasses through its own station.</summary>
    private void CallFishMachine(GameObject glass)
    {
        var all = new List<Component>();
        Runtime.FindObjectsOfType(all);
        var fish = all.Find(static c => c.GetType().Name == "FishManager");
        var refill = fish?.GetType().GetMethod("RestingMachine", new[] { typeof(GameObject) });
        if (fish == null || refill == null)
        {
            Runtime.Log.Write("no FishManager.RestingMachine in this scene to refill the glass");
            return;
        }
        if (refill.Invoke(fish, new object[] { glass }) is IEnumerator<Wait> routine) fish.StartRoutine(routine);
    }

    /// <summary>Flies the item through "CurvePoint" to the order place and back, hidden, onto its holder.</summary>
    public void AnimateOrder(GameObject go, string target)
    {
        var parent = go.Parent;
        if (parent?.GetComponent<SpriteRenderer>() is { } holderSprite) holderSprite.Visible = true;
        var curve = Find("CurvePoint")?.LocalPosition ?? Vector3.Zero;
        var place = Find(target);
        var placePos = place?.Position ?? go.Position;
        go.MoveXY(curve.X, curve.Y, 0.1f).SetEase(Ease.Linear);
        go.MoveXY(placePos.X, placePos.Y, 0.3f).SetDelay(0.11f).SetEase(Ease.Linear);
        if (FindObjectOfType<CharacterManager>() is { } customers) customers.Target = "";
        var home = parent?.Position ?? go.Position;
        go.MoveXY(home.X, home.Y + 0.2f, 0f).SetDelay(0.42f).SetEase(Ease.Linear);
        go.ScaleXY(0, 0, 0f).SetDelay(0.43f).SetEase(Ease.Linear);
        place?.ScaleXY(0, 0, 0f).SetDelay(0.45f).SetEase(Ease.Linear);
        _flying.Add(go);
        StartRoutine(Land(go));
        StartRoutine(CallBackOrderMatch(target));
    }

    private IEnumerator<Wait> Land(GameObject go)
    {
        yield return Wait.ForSeconds(0.43f);
        _flying.Remove(go);
    }

    /// <summary>Marks the order place served once the item has arrived, and lets complete orders leave.</summary>
    public IEnumerator<Wait> CallBackOrderMatch(string target)
    {
        yield return Wait.ForSeconds(0.46f);
        var place = Find(target);
        place?.ScaleXY(1, 1, 0.1f).SetEase(Ease.InOutBack);
        Find("p_match")?.GetComponent<ParticleEmitter>()?.Play();
        StationMotions.PlaySound(Runtime, "s_match");
        StationMotions.Helper(Runtime)?.SetParticlePosition("p_match", target);
        if (place != null) StationMotions.SetSprite(place, orderMatch);
        FindObjectOfType<CharacterManager>()?.CheckOrderComplete();
    }

    /// <summary>Switches bin mode; the bin button looks pressed in while it is on.</summary>
    public void CheckBin()
    {
        binFlag = !binFlag;
        if (Find("BinBtn")?.GetComponent<SpriteRenderer>() is { } sprite) sprite.Visible = !binFlag;
    }

    public IEnumerator<Wait> JellyAffect(GameObject go) => StationMotions.Wobble(go);

    // ---- the drink machine ----

    /// <summary>Empties a glass holder a second after it was served or binned, then fills it again.</summary>
    public IEnumerator<Wait> ResetGlasses(GameObject go)
    {
        yield return Wait.ForSeconds(1f);
        go.LocalScale = Vector3.One;
        var drinks = FindObjectOfType<DrinkManager>();
        if (drinks != null && drinks.Glass.Count > 0) StationMotions.SetSprite(go, drinks.Glass[0]);
        switch (go.Name)
        {
            case "Glass1": StartRoutine(FillGlass1()); break;
            case "Glass2": StartRoutine(FillGlass2()); break;
            case "Glass3": StartRoutine(FillGlass3()); break;
        }
    }

    public void RestingMachine(GameObject go) => StartRoutine(ResetGlasses(go));

    public IEnumerator<Wait> FillGlass1() => Fill(0, null, 1, playReady: true, stopBeforeJump: true);

    public IEnumerator<Wait> FillGlass2() => Fill(1, "Drink2Lock", 1, playReady: false, stopBeforeJump: false);

    public IEnumerator<Wait> FillGlass3() => Fill(2, "Drink3Lock", 2, playReady: false, stopBeforeJump: false);

    /// <summary>One filling of a glass: pour for 3 seconds, then show it full. Glasses 2 and 3 pour only once bought.</summary>
    private IEnumerator<Wait> Fill(int glass, string? key, int fullSprite, bool playReady, bool stopBeforeJump)
    {
        if (key != null && Store.GetInt(key) != 1) yield break;
        var drinks = FindObjectOfType<DrinkManager>();
        if (drinks?.DrinkMachine == null || Drink.Count <= glass)
        {
            Runtime.Log.Write("the drink machine or its glass is missing");
            yield break;
        }
        var pour = drinks.DrinkMachine.ChildCount > glass ? drinks.DrinkMachine.GetChild(glass).GetComponent<ParticleEmitter>() : null;
        pour?.Play();
        StationMotions.PlaySound(Runtime, "s_machine");
        StationMotions.PlaySound(Runtime, "s_pour");
        yield return Wait.ForSeconds(3f);
        var holder = Drink[glass];
        if (drinks.Glass.Count > fullSprite) StationMotions.SetSprite(holder, drinks.Glass[fullSprite]);
        if (stopBeforeJump) pour?.Stop();
        StationMotions.LocalJump(holder);
        if (!stopBeforeJump) pour?.Stop();
        if (playReady) StationMotions.PlaySound(Runtime, "s_ready");
    }
}
