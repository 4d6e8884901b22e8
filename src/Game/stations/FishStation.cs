using System.Globalization;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.Scheduling;
using LittleDiner.Engine.UI;
using LittleDiner.Game.Core;
using LittleDiner.Game.Counter;

namespace LittleDiner.Game.Stations;

/// <summary>
/// The fish kitchen's station: fish and steak onto the grills (cooked in 3 seconds under a small
/// clock), chilli, spinach and onion onto the plates, the soup machine that fills a soup place in
/// 5 seconds, and the drink machine whose glasses fill themselves and fill again after a full
/// glass was served or thrown away. The grills, plates and glasses belong to the serving counter.
///
/// A topping appends its letter to the item's name ("c" chilli, "g" spinach, "o" onion), so the
/// cooked items on a plate ("fish", "steak") carry none of these letters.
/// <see cref="FishManager"/> is this station; <see cref="PlainFishStation"/> is its variant whose
/// fish leaves the grill's picture as it is.
/// </summary>
public abstract class FishStation : Component
{
    /// <summary>Raw steak on a grill, cooked steak ("st", which the counter moves to a plate).</summary>
    public List<Sprite> steak = new();
    /// <summary>The soup places; child 0 of each is its portion. Places after the first need their upgrade.</summary>
    public List<GameObject> soup = new();

    // Onion also goes on an item still growing onto its plate; chilli and spinach wait until it shows.
    private const float OnionAbove = 0f, LeafAbove = 0.1f;
    private static readonly IReadOnlySet<string> EveryItemTakesToppings = new HashSet<string>();

    // Bound once with the station, so a tap allocates nothing.
    private readonly Func<GameObject, IEnumerator<Wait>> _cookFish, _cookSteak;
    private readonly Func<int, IEnumerator<Wait>> _fill;

    public FishStation() => (_cookFish, _cookSteak, _fill) = (CookChicken, Cook, FillGlass);

    /// <summary>The fish's picture on a grill, raw (0) or cooked (1); null leaves the grill's picture as it is.</summary>
    protected abstract Sprite? FishPicture(int stage);

    private ServingCounter? Counter => SceneParts.Require<ServingCounter>(this);

    protected override void Start()
    {
        StartRoutine(FillGlass1());
        StartRoutine(FillGlass2());
        StartRoutine(FillGlass3());
        if (Find("TextCoin")?.GetComponent<UIText>() is { } label) label.Text = new Progress(Store).Coins.ToString(CultureInfo.InvariantCulture);
    }

    // ---- grills ----

    // A button's operation answers false when it found nothing to do now: the button shakes its head.

    public bool FishBtn() => Counter is { } counter && GrillCooking.PutOnGrill(this, counter, FishPicture(0), _cookFish) != null;

    public bool SteakBtn() => Counter is { } counter && GrillCooking.PutOnGrill(this, counter, GrillCooking.Stage(steak, 0), _cookSteak) != null;

    /// <summary>The fish: done, it turns cooked ("fh") where it lies, sizzling.</summary>
    public IEnumerator<Wait> CookChicken(GameObject go) => GrillCooking.Cook(this, go, FishPicture(1), Doneness.Sizzling);

    /// <summary>The steak: done, it pops in again as "st".</summary>
    public IEnumerator<Wait> Cook(GameObject go) => GrillCooking.Cook(this, go, GrillCooking.Stage(steak, 1), Doneness.Popped);

    public IEnumerator<Wait> GrillTimer(GameObject go) => StationMotions.GrillClock(go);

    // ---- toppings ----

    public bool ChilliBtn() => AddTopping('c', LeafAbove);
    public bool SpinigBtn() => AddTopping('g', LeafAbove);
    public bool OnionBtn() => AddTopping('o', OnionAbove);

    private bool AddTopping(char letter, float itemAbove) =>
        Counter is { } counter && Toppings.Add(this, counter, letter, itemAbove, EveryItemTakesToppings);

    /// <summary>Gives the item the topped picture of that recipe name, if there is one.</summary>
    public void ChangeBurger(GameObject go, string spName)
    {
        if (Counter is { } counter) Toppings.ChangeBurger(this, counter, go, spName);
    }

    // ---- the soup machine ----

    // The places with a run on them: taken until their portion is ready.
    private readonly HashSet<GameObject> _frying = new(3);

    /// <summary>Fills the first empty usable soup place after 5 seconds; the empty bowl gives way to the full one.</summary>
    public bool ChipsReady() => Fryer.Fry(this, soup, _frying, Counter?.Kitchen, hidesPlace: true);

    public IEnumerator<Wait> FriesClock() => Fryer.Clock(Runtime);

    // ---- the drink machine ----

    public IEnumerator<Wait> FillGlass1() => FillGlass(0);
    public IEnumerator<Wait> FillGlass2() => FillGlass(1);
    public IEnumerator<Wait> FillGlass3() => FillGlass(2);

    // The glass stays in sight while it waits and pours.
    private IEnumerator<Wait> FillGlass(int index) => GlassMachine.Fill(this, index, showsGlass: true);

    /// <summary>Shows the glass empty a second later and pours it again ("Glass1" to "Glass3"; any other holder is only emptied).</summary>
    public IEnumerator<Wait> ResetGlasses(GameObject go) => GlassMachine.Reset(this, go, showsGlass: true, _fill);

    /// <summary>A served or binned full glass, or a drink machine just bought: its refill cycle starts.</summary>
    public void RestingMachine(GameObject go) => StartRoutine(ResetGlasses(go));

    public IEnumerator<Wait> JellyAffect(GameObject go) => StationMotions.Wobble(go);

    public void home() => Runtime.LoadSceneAsync("MainMenu");
}
