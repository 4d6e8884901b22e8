using System.Globalization;
using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.Scheduling;
using LittleDiner.Engine.Tweening;
using LittleDiner.Engine.UI;

namespace LittleDiner.Game;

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

    private static readonly HashSet<string> TakesNoTopping = new(StringComparer.Ordinal)
        { "ht", "ht-meat", "ht-red", "ht-yellow", "Fill-Chicken-Piece" };

    private PlaceHolderManager Counter => FindObjectOfType<PlaceHolderManager>()
        ?? throw new InvalidOperationException("the kitchen scene has no PlaceHolderManager");

    protected override void Start()
    {
        if (Find("TextCoin")?.GetComponent<UIText>() is { } label) label.Text = Store.GetInt("coin").ToString(CultureInfo.InvariantCulture);
    }

    // ---- grills ----

    public void ChickenBtn() => PutOnGrill(Counter.Chicken, chicken: true);

    public void MeatBallBtn() => PutOnGrill(Counter.MeatBall, chicken: false);

    private void PutOnGrill(List<Sprite> sprites, bool chicken)
    {
        var grill = FreeGrill(Counter, Store);
        if (grill == null) return;
        StationMotions.PopIn(grill, 1f);
        StationMotions.SetSprite(grill, sprites.Count > 0 ? sprites[0] : null);
        StartRoutine(chicken ? CookChicken(grill) : Cook(grill));
        StationMotions.LocalJump(grill);
        StationMotions.PlaySound(Runtime, "s_fry");
    }

    /// <summary>The first free grill (scale 0) that is usable: the first two always, the others once bought.</summary>
    internal static GameObject? FreeGrill(PlaceHolderManager counter, Engine.Storage.SettingsStore store)
    {
        for (var i = 0; i < counter.Grill.Count; i++)
        {
            var grill = counter.Grill[i];
            if (grill.LocalScale.X > 0) continue;
            if (i < 2 || store.GetInt("Grill" + (i + 1) + "Lock") == 1) return grill;
        }
        return null;
    }

    /// <summary>The first empty plate (item at scale 0) that is usable: the first two always, the others once bought.</summary>
    internal static GameObject? EmptyPlate(PlaceHolderManager counter, Engine.Storage.SettingsStore store)
    {
        for (var i = 0; i < counter.Plate.Count; i++)
        {
            var plate = counter.Plate[i];
            if (plate.GetChild(0).LocalScale.X > 0) continue;
            if (i < 2 || store.GetInt("Plate" + (i + 1) + "Lock") == 1) return plate;
        }
        return null;
    }

    public IEnumerator<Wait> Cook(GameObject go)
    {
        StartRoutine(GrillTimer(go.GetChild(0)));
        yield return Wait.ForSeconds(3f);
        go.LocalScale = Vector3.Zero;
        StationMotions.PopIn(go, 1f);
        StartRoutine(JellyAffect(go));
        StationMotions.PlaySound(Runtime, "s_fry");
        StationMotions.LocalJump(go);
        var meat = Counter.MeatBall;
        if (meat.Count > 1) StationMotions.SetSprite(go, meat[1]);
    }

    public IEnumerator<Wait> CookChicken(GameObject go)
    {
        StartRoutine(GrillTimer(go.GetChild(0)));
        yield return Wait.ForSeconds(3f);
        StationMotions.PlaySound(Runtime, "s_fry");
        var chicken = Counter.Chicken;
        if (chicken.Count > 1) StationMotions.SetSprite(go, chicken[1]);
        StationMotions.LocalJump(go);
        StartRoutine(JellyAffect(go));
    }

    public IEnumerator<Wait> GrillTimer(GameObject go) => StationMotions.GrillClock(go);

    // ---- plates ----

    public void BunBtn()
    {
        var counter = Counter;
        var plate = EmptyPlate(counter, Store);
        if (plate == null) return;
        var item = plate.GetChild(0);
        StationMotions.SetSprite(item, counter.BunBurger);
        StationMotions.PopIn(item, 1f);
        StartRoutine(JellyAffect(item));
        StationMotions.LocalJump(plate);
    }

    public void TomatoBtn() => AddTopping('t');
    public void SpinigBtn() => AddTopping('p');
    public void OnionBtn() => AddTopping('o');
    public void CheesBtn() => AddTopping('c');

    /// <summary>The topping goes onto the first plate item that can take it and does not have it yet.</summary>
    private void AddTopping(char letter)
    {
        foreach (var plate in Counter.Plate)
        {
            var item = plate.GetChild(0);
            if (item.LocalScale.X <= 0) continue;
            var name = StationMotions.SpriteName(item);
            if (TakesNoTopping.Contains(name) || name.Contains(letter)) continue;
            ChangeBurger(item, name + letter);
            StationMotions.PopIn(item, 1.5f);
            return;
        }
    }

    /// <summary>Gives the item the decorated picture of that recipe name, if there is one.</summary>
    public void ChangeBurger(GameObject go, string name)
    {
        foreach (var sprite in Counter.Burger)
        {
            if (sprite.Name != name) continue;
            go.LocalScale = Vector3.Zero;
            StationMotions.PopIn(go, 1f);
            StationMotions.SetSprite(go, sprite);
            StartRoutine(JellyAffect(go));
            StationMotions.LocalJump(go);
        }
    }

    // ---- the fryer ----

    /// <summary>Fries a portion into the first empty usable tray; it is ready after 5 seconds.</summary>
    public IEnumerator<Wait> ChipsReady()
    {
        GameObject? tray = null;
        for (var i = 0; i < ChipsTray.Count && tray == null; i++)
        {
            var t = ChipsTray[i];
            var empty = t.GetChild(0).LocalScale.X < 0.2f || t.LocalScale.X < 0.2f;
            if (empty && (i == 0 || Store.GetInt("Chips" + (i + 1) + "Lock") == 1)) tray = t;
        }
        if (tray == null) yield break;

        var helper = StationMotions.Helper(Runtime);
        helper?.PlaySound("s_fries", 1.5f);
        helper?.PlayParticle("smoke2", 0);
        StartRoutine(FriesClock());
        yield return Wait.ForSeconds(5f);

        var portion = tray.GetChild(0);
        StationMotions.PopIn(portion, 1f, 0.1f);
        tray.ScaleTo(Vector3.One, 0.1f).SetEase(Ease.OutQuad);
        StartRoutine(JellyAffect(portion));
        StationMotions.Helper(Runtime)?.PlaySound("s_ready", 0);
        if (Find("fries_canvas") is { } clock)
        {
            clock.LocalScale = Vector3.Zero;
            if (StationMotions.ClockFill(clock) is { } fill) fill.FillAmount = 0;
        }
    }

    /// <summary>The fryer's clock: shown at 0.1, it fills by 0.013 every 0.05 seconds; the fryer hides it.</summary>
    public IEnumerator<Wait> FriesClock()
    {
        var clock = Find("fries_canvas");
        if (clock == null) yield break;
        clock.LocalScale = new Vector3(0.1f);
        var fill = StationMotions.ClockFill(clock);
        while (fill != null && fill.FillAmount < 1f)
        {
            yield return Wait.ForSeconds(0.05f);
            fill.FillAmount += 0.013f;
        }
    }

    public IEnumerator<Wait> JellyAffect(GameObject go) => StationMotions.Wobble(go);

    public void home() => Runtime.LoadSceneAsync("MainMenu");
}
