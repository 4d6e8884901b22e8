using System.Globalization;
using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Particles;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.Scheduling;
using LittleDiner.Engine.UI;
using LittleDiner.Game.Core;
using LittleDiner.Game.Counter;

namespace LittleDiner.Game.Stations;

/// <summary>
/// The donut station: donuts into the fryer places (fried in 3 seconds under a small clock), a
/// chocolate or pink glaze on a plain donut, then sprinkles and coconut in either order, and the
/// juice machine that fills the first empty cup, 4 seconds a cup, started again every 3 seconds.
/// The fryer places and plates are the serving counter's grills and plates, found at each use.
///
/// A decoration appends its letter to the donut's code: "bm" plain, "k" chocolate, "p" pink,
/// "t" sprinkles, "c" coconut ("bmkt", "bmpct", ...). A glaze comes first and there is only one.
/// </summary>
public sealed class DonutManager : Component
{
    /// <summary>The raw donut on a fryer place; the fried donut.</summary>
    public List<Sprite> Donut = new();

    public const float JuiceSeconds = 4f, JuiceFirstRun = 1f, JuiceEvery = 3f;
    /// <summary>A cup below this x scale is empty.</summary>
    public const float FullCup = 1f;

    private static readonly HashSet<string> Plain = new(StringComparer.Ordinal) { "bm" };
    private static readonly HashSet<string> TakesSprinkles = new(StringComparer.Ordinal) { "bmk", "bmp", "bmkc", "bmpc" };
    private static readonly HashSet<string> TakesCoconut = new(StringComparer.Ordinal) { "bmk", "bmp", "bmkt", "bmpt" };

    private ServingCounter? Counter => SceneParts.Require<ServingCounter>(this);

    // Bound once with the station, so a tap on the donut button allocates nothing.
    private readonly Func<GameObject, IEnumerator<Wait>> _fry;

    public DonutManager() => _fry = CookChicken;

    protected override void Start()
    {
        // The coin counter shows the player's coins from the start, not only after the first payment.
        if (Find("TextCoin")?.GetComponent<UIText>() is { } label) label.Text = new Progress(Store).Coins.ToString(CultureInfo.InvariantCulture);
        InvokeRepeating(nameof(DrinkManager), JuiceFirstRun, JuiceEvery);
    }

    // ---- the fryer ----

    /// <summary>A donut into the first free pan; false (the button shakes its head) with none.</summary>
    public bool DonutBtn() => Counter is { } counter && GrillCooking.PutOnGrill(this, counter, GrillCooking.Stage(Donut, 0), _fry) != null;

    /// <summary>The donut: fried, it turns golden where it lies, sizzling.</summary>
    public IEnumerator<Wait> CookChicken(GameObject go) => GrillCooking.Cook(this, go, GrillCooking.Stage(Donut, 1), Doneness.Sizzling);

    public IEnumerator<Wait> GrillTimer(GameObject go) => StationMotions.GrillClock(go);

    // ---- glazes and toppings ----

    public bool ChocolateBtn() => Decorate('k', Plain, "s_sause");
    public bool PinkBtn() => Decorate('p', Plain, "s_sause");
    public bool TopingBtn() => Decorate('t', TakesSprinkles, null);
    public bool CoconutBtn() => Decorate('c', TakesCoconut, null);

    /// <summary>The glaze or topping onto the first donut that takes it; false (the button shakes its head) with none.</summary>
    private bool Decorate(char letter, IReadOnlySet<string> accepts, string? sound)
    {
        if (Counter is not { } counter || !Toppings.AddTo(this, counter, letter, accepts)) return false;
        if (sound != null) SceneParts.PlaySound(Runtime, sound);
        return true;
    }

    /// <summary>Gives the donut the decorated picture of that code, if there is one.</summary>
    public void ChangeBurger(GameObject go, string spName)
    {
        if (Counter is { } counter) Toppings.ChangeBurger(this, counter, go, spName);
    }

    // ---- the juice machine ----

    /// <summary>The juice machine's repeating call: one more preparation.</summary>
    public void DrinkManager() => StartRoutine(PrepareDrink());

    /// <summary>
    /// Fills the first empty cup under "Drink" after 4 seconds, with the machine's clock running and
    /// "layer" shown meanwhile. A cup still being made counts as empty, so the next run, 3 seconds
    /// later, makes the same cup again. With every cup full the run ends at once, silently.
    /// </summary>
    public IEnumerator<Wait> PrepareDrink()
    {
        var cups = Find("Drink");
        var index = cups == null ? -1 : EmptyCup(cups);
        if (cups == null || index < 0) yield break;

        var layer = Find("layer");
        if (layer != null) layer.LocalScale = Vector3.One;
        Find("smoke2")?.GetComponent<ParticleEmitter>()?.Play();
        SceneParts.PlaySound(Runtime, "s_machine");
        if (Find("JuicerMachine") is { ChildCount: > 0 } machine) StartRoutine(GrillTimer(machine.GetChild(0)));
        yield return Wait.ForSeconds(JuiceSeconds);

        // Made: the cup shows full.
        if (index < cups.ChildCount && cups.GetChild(index).ChildCount > 0)
        {
            var cup = cups.GetChild(index).GetChild(0);
            StartRoutine(JellyAffect(cup));
            cup.LocalScale = new Vector3(1f, 1f, 0f);
        }
        if (layer != null) layer.LocalScale = Vector3.Zero;
    }

    private static int EmptyCup(GameObject cups)
    {
        for (var i = 0; i < cups.ChildCount; i++)
        {
            var place = cups.GetChild(i);
            if (place.ChildCount > 0 && place.GetChild(0).LocalScale.X < FullCup) return i;
        }
        return -1;
    }

    public IEnumerator<Wait> JellyAffect(GameObject go) => StationMotions.Wobble(go);
}
