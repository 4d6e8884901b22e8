using System.Globalization;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Scheduling;
using LittleDiner.Engine.UI;
using LittleDiner.Game.Core;
using LittleDiner.Game.Counter;

namespace LittleDiner.Game.Stations;

/// <summary>
/// The burger station: patties and chicken onto the grills (cooked in 3 seconds), buns onto the
/// plates, the four toppings onto the burgers, and the fryer that fills a fries tray in 5 seconds.
/// The grills, plates and pictures belong to the serving counter, found in the scene at each use.
///
/// A topping appends its letter to the item's sprite name ("t" tomato, "p" spinach, "o" onion,
/// "c" cheese) and the item takes the decorated picture of that name.
/// </summary>
public sealed class FastFoodManager : Component
{
    /// <summary>The fries trays; child 0 of each is its portion. Trays after the first need their upgrade.</summary>
    public List<GameObject> ChipsTray = new();

    // Hotdogs and the chicken piece are finished as they are; a bare bun waits for its patty
    // (its own name holds topping letters, so a topping on it would find no picture).
    private static readonly HashSet<string> TakesNoTopping = new(StringComparer.Ordinal)
        { "ht", "ht-meat", "ht-red", "ht-yellow", "Fill-Chicken-Piece", "burger icon" };

    private ServingCounter? Counter => SceneParts.Require<ServingCounter>(this);

    // Made once, so that a tap allocates only the routine it starts.
    // Bound once with the station, so a tap on a grill button allocates nothing.
    private readonly Func<GameObject, IEnumerator<Wait>> _cookPatty, _cookChicken;

    public FastFoodManager() => (_cookPatty, _cookChicken) = (Cook, CookChicken);

    protected override void Start()
    {
        if (Find("TextCoin")?.GetComponent<UIText>() is { } label) label.Text = new Progress(Store).Coins.ToString(CultureInfo.InvariantCulture);
    }

    // ---- grills ----

    // A button's operation answers false when it found nothing to do now (no free grill, no plate
    // that takes it): the button shakes its head.

    public bool ChickenBtn() =>
        Counter is { } counter && GrillCooking.PutOnGrill(this, counter, GrillCooking.Stage(counter.Chicken, 0), _cookChicken) != null;

    public bool MeatBallBtn() =>
        Counter is { } counter && GrillCooking.PutOnGrill(this, counter, GrillCooking.Stage(counter.MeatBall, 0), _cookPatty) != null;

    /// <summary>The patty: done, it pops in again as "meat-cooked".</summary>
    public IEnumerator<Wait> Cook(GameObject go) => GrillCooking.Cook(this, go, GrillCooking.Stage(Counter?.MeatBall, 1), Doneness.Popped);

    /// <summary>The chicken: done, it turns into "Fill-Chicken-Piece" where it lies.</summary>
    public IEnumerator<Wait> CookChicken(GameObject go) => GrillCooking.Cook(this, go, GrillCooking.Stage(Counter?.Chicken, 1), Doneness.Sizzling);

    public IEnumerator<Wait> GrillTimer(GameObject go) => StationMotions.GrillClock(go);

    // ---- plates ----

    public bool BunBtn()
    {
        if (Counter is not { } counter || counter.EmptyPlate() is not { } plate) return false;
        var item = plate.GetChild(0);
        SceneParts.SetSprite(item, counter.BunBurger);
        ServingCounter.SeatOnPlate(item, 1f);
        StationMotions.PopIn(item, 1f);
        StartRoutine(JellyAffect(item));
        StationMotions.LocalJump(plate);
        return true;
    }

    public bool TomatoBtn() => AddTopping('t');
    public bool SpinigBtn() => AddTopping('p');
    public bool OnionBtn() => AddTopping('o');
    public bool CheesBtn() => AddTopping('c');

    private bool AddTopping(char letter) => Counter is { } counter && Toppings.Add(this, counter, letter, 0f, TakesNoTopping);

    /// <summary>Gives the item the decorated picture of that recipe name, if there is one.</summary>
    public void ChangeBurger(GameObject go, string name)
    {
        if (Counter is { } counter) Toppings.ChangeBurger(this, counter, go, name);
    }

    // ---- the fryer ----

    // The places with a run on them: taken until their portion is ready.
    private readonly HashSet<GameObject> _frying = new(3);

    /// <summary>Fries a portion into the first empty usable tray; it is ready after 5 seconds.</summary>
    public bool ChipsReady() => Fryer.Fry(this, ChipsTray, _frying, Counter?.Kitchen, hidesPlace: false);

    public IEnumerator<Wait> FriesClock() => Fryer.Clock(Runtime);

    public IEnumerator<Wait> JellyAffect(GameObject go) => StationMotions.Wobble(go);

    public void home() => Runtime.LoadSceneAsync("MainMenu");
}
