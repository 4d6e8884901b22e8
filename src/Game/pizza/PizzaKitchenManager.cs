using System.Globalization;
using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Input;
using LittleDiner.Engine.Particles;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.Scheduling;
using LittleDiner.Engine.Tweening;
using LittleDiner.Engine.UI;
using LittleDiner.Game.Core;
using LittleDiner.Game.Counter;
using LittleDiner.Game.Presentation;
using LittleDiner.Game.Stations;

namespace LittleDiner.Game.Pizza;

/// <summary>
/// The cooking side of the pizza kitchen and its level clock: a goal of 5 to 9 customers with
/// 50 seconds for each, the dough and six toppings that build one pizza at a time, three ovens
/// that bake it in 3 seconds, three plates, the fryer with three places, three glasses that
/// refill themselves, and bin mode. Customers and serving are <see cref="PizzaCharacterManager"/>'s.
///
/// A place (oven pizza, plate pizza, fries portion) is empty while its local x scale is below 0.1;
/// a topping layer is on a pizza while its x scale is above 0. The topping keys "0" to "6" record
/// which toppings went on the pizza being built.
/// </summary>
public sealed class PizzaKitchenManager : Component, ILevelGoal
{
    /// <summary>The pizza being built; inactive while none is. Children 0 to 5 are the topping layers.</summary>
    public GameObject? raw;
    /// <summary>A fries portion ("fries"), put back on a customer's fries order.</summary>
    public Sprite? fries;
    /// <summary>A full glass, set on a glass that has refilled and on a customer's drink order.</summary>
    public Sprite? fullglass;
    /// <summary>An empty glass; its name must be "empty glass", by which the refill knows an empty glass.</summary>
    public Sprite? emptyglass;
    /// <summary>The unbaked pizza and its grated cheese: on the board, and in an oven until the bake ends.</summary>
    public Sprite? unbaked;
    public Sprite? gratedCheese;
    /// <summary>The baked pizza and its melted cheese: in an oven once baked, and on the plates.</summary>
    public Sprite? baked;
    public Sprite? meltedCheese;
    /// <summary>1 while bin mode is on.</summary>
    public int bincounter;
    /// <summary>Customers to serve in this level.</summary>
    public int heart;
    /// <summary>Customers served so far.</summary>
    public int heartcounter;
    /// <summary>Seconds left on the level clock.</summary>
    public int time;

    public const string EmptyGlassName = "empty glass";
    public const int Toppings = 6;
    /// <summary>Seconds on the clock for each customer of the goal.</summary>
    public const int SecondsPerCustomer = 50;

    private static readonly Vector3 OvenPizzaScale = new(0.57449f, 0.35f, 0f);
    private static readonly Vector3 PlatePizzaScale = new(0.4f, 0.35f, 0f);
    private const float BakeBarHeight = 1.415544f;
    private const float EmptyBelow = 0.1f;

    // Counts the bakes of each oven: a pizza that replaces the one in oven 1 bakes its own
    // 3 seconds, and the replaced pizza's bake ends without making the oven ready.
    private readonly Dictionary<GameObject, int> _bakes = new(3);
    private bool _won;

    /// <summary>The level was won: the clock stopped and only "LevelComplete" shows.</summary>
    public bool Won => _won;

    protected override void Start()
    {
        var a = Random.Range(5, 10);
        time = SecondsPerCustomer * a;
        heart = a;
        SpellServedTexts();
        ShowHearts();
        ShowCoins();
        ShowTime();
        StartRoutine(Timer());
        InvokeRepeating(nameof(CheckHeart), 1f, 1f);
        InvokeRepeating(nameof(Glass), 1f, 1f);
    }

    // ---- the level clock ----

    /// <summary>
    /// One tick a second. The goal reached stops the clock and shows "LevelComplete"; the clock
    /// run out shows "LevelFailed". Both then pause the game 2 seconds later. A level won in its
    /// last second is won: once the goal is reached the clock never shows the failed panel.
    /// </summary>
    public IEnumerator<Wait> Timer()
    {
        while (true)
        {
            if (time <= 0)
            {
                ShowPanel("LevelFailed");
                StartRoutine(cc());
                yield break;
            }
            yield return Wait.ForSeconds(1f);
            time -= 1;
            ShowTime();
            if (heartcounter >= heart)
            {
                _won = true;
                // Opened as the goal is reached: the panel a second later may meet a tap meant for the kitchen.
                LevelUnlock.AfterWin(Runtime);
                ShowPanel("LevelComplete");
                StartRoutine(cc());
                yield break;
            }
        }
    }

    private void ShowPanel(string panel)
    {
        _servedAtEnd = ServedShown;
        ShowHearts();
        Helper.In(Runtime)?.SetScale(panel, 1.2f, 1.2f, 0f, 1f);
    }

    /// <summary>The pause at the end of a level: the kitchen holds the game until a result button leaves the scene.</summary>
    public IEnumerator<Wait> cc() => Runtime.Scheduler.After(2f, static kitchen =>
    {
        kitchen.ShowHearts();
        kitchen.Time.Hold(kitchen);
    }, this);

    public void CheckHeart()
    {
        ShowHearts();
        ShowCoins();
    }

    // The served counts' texts are spelt when the level starts, so the ticking labels allocate nothing.
    private string[] _heartTexts = Array.Empty<string>();
    private int _heartTextsGoal;
    // The coins change only when a customer pays: spelt again then, not every second.
    private int _coinsShown;
    private string? _coinText;

    private void SpellServedTexts()
    {
        _heartTextsGoal = heart;
        _heartTexts = new string[Math.Max(heart, 0) + 1];
        for (var n = 0; n < _heartTexts.Length; n++) _heartTexts[n] = SpellServed(n);
    }

    private string SpellServed(int served) =>
        served.ToString(CultureInfo.InvariantCulture) + "/" + heart.ToString(CultureInfo.InvariantCulture);

    private int _servedAtEnd = -1;

    /// <summary>
    /// The customers served as the labels and the goal bar show them: never past the goal, and
    /// held at the level's end, so a customer who pays after the level failed (or after it was
    /// won) never makes a screen say the goal was reached on a failed level.
    /// </summary>
    public int ServedShown => _servedAtEnd >= 0 ? _servedAtEnd : Math.Min(heartcounter, heart);

    /// <summary>The customers served towards the level's <see cref="heart"/>; no goal until the level has drawn one.</summary>
    public bool TryReadGoal(out float fill, out bool reached)
    {
        (fill, reached) = (0f, false);
        if (heart <= 0) return false;
        fill = Math.Clamp(ServedShown / (float)heart, 0f, 1f);
        reached = ServedShown >= heart;
        return true;
    }

    private void ShowHearts()
    {
        if (_heartTextsGoal != heart) SpellServedTexts(); // the goal was changed since
        var shown = ServedShown;
        var served = shown >= 0 && shown < _heartTexts.Length ? _heartTexts[shown] : SpellServed(shown);
        SetLabel("heartText", served);
        // The result panels repeat it beside a heart, so a child sees how many were happy.
        foreach (var panel in ResultCounts)
            if (Find(panel)?.GetComponent<UIText>() is { } count) count.Text = served;
    }

    private static readonly string[] ResultCounts = { "ServedComplete", "ServedFailed" };

    private void ShowCoins()
    {
        var coins = new Progress(Store).Coins;
        if (_coinText == null || coins != _coinsShown) (_coinsShown, _coinText) = (coins, coins.ToString(CultureInfo.InvariantCulture));
        SetLabel("coinText", _coinText);
    }

    private void ShowTime()
    {
        // The clock's face empties as the level's time runs out: no seconds a child would have to read.
        if (Find("timeFill")?.GetComponent<UIImage>() is { } fill && heart > 0)
            fill.FillAmount = Math.Clamp(time / (float)(SecondsPerCustomer * heart), 0f, 1f);
    }

    private void SetLabel(string name, string text)
    {
        if (Find(name)?.GetComponent<UIText>() is { } label) label.Text = text;
        else Runtime.Log.Write($"no text label \"{name}\"");
    }

    // ---- building a pizza ----

    /// <summary>A fresh dough, unless a pizza is being built already.</summary>
    public void DouBtn()
    {
        if (raw == null || raw.ActiveSelf) { TapRefusal.NothingToDo(); return; }
        raw.SetActive(true);
        for (var k = 0; k < Toppings && k < raw.ChildCount; k++) raw.GetChild(k).LocalScale = Vector3.Zero;
        var progress = new Progress(Store);
        for (var k = 0; k <= Toppings; k++) progress.SetTopping(k, false);
    }

    public void CheesBtn() => AddTopping(0, sound: false);
    public void MeatBtn() => AddTopping(1, sound: false);
    public void TomatoBtn() => AddTopping(2, sound: true);
    public void OliveBtn() => AddTopping(3, sound: true);
    public void MashroomBtn() => AddTopping(4, sound: true);
    public void ChickenBtn() => AddTopping(5, sound: true);

    private void AddTopping(int k, bool sound)
    {
        if (raw == null || !raw.ActiveSelf || raw.ChildCount <= k) { TapRefusal.NothingToDo(); return; }
        raw.GetChild(k).ScaleTo(Vector3.One, 0.1f).SetEase(Ease.OutBack);
        new Progress(Store).SetTopping(k, true);
        if (sound) SceneParts.PlaySound(Runtime, "s_btn");
    }

    /// <summary>Sends the pizza being built to an oven; a pizza without cheese cannot be baked.</summary>
    public void PizzaBtn()
    {
        if (raw == null || !raw.ActiveSelf || raw.ChildCount == 0 || raw.GetChild(0).LocalScale.X <= 0 || bincounter != 0)
        {
            TapRefusal.NothingToDo();
            return;
        }
        SceneParts.PlaySound(Runtime, "s_btn");
        CheckOwenAvaible();
    }

    /// <summary>Oven 2, then oven 3 (each when unlocked and empty), else oven 1 whatever it holds.</summary>
    public void CheckOwenAvaible()
    {
        var ovens = Find("Owen");
        if (bincounter != 0 || ovens == null || ovens.ChildCount == 0 || raw == null) return;
        var i = 0;
        var progress = new Progress(Store);
        if (ovens.ChildCount > 1 && IsEmpty(ovens.GetChild(1)) && progress.IsOfferUnlocked(StoredKeys.PizzaOffers.Oven2)) i = 1;
        else if (ovens.ChildCount > 2 && IsEmpty(ovens.GetChild(2)) && progress.IsOfferUnlocked(StoredKeys.PizzaOffers.Oven3)) i = 2;

        var pizza = ovens.GetChild(i);
        // The emptying still to come of the pizza that left this oven just now must not hide this one.
        Runtime.Tweens.KillTweensOf(pizza);
        pizza.LocalScale = OvenPizzaScale;
        SetTouch(pizza, false);
        _bakes[pizza] = _bakes.GetValueOrDefault(pizza) + 1;
        StartRoutine(timerController(pizza, BakeBarHeight));
        Play("p_1");
        for (var j = 0; j < pizza.ChildCount && j <= Toppings; j++) pizza.GetChild(j).LocalScale = Vector3.Zero;
        OwenPizzaCompare(pizza);
        ShowBaked(pizza, false);
        SceneParts.PlaySound(Runtime, "s_m");

        for (var j = 0; j < raw.ChildCount; j++) raw.GetChild(j).LocalScale = Vector3.Zero;
        raw.SetActive(false);
    }

    /// <summary>Shows on the oven pizza exactly the toppings whose keys say they went on.</summary>
    public void OwenPizzaCompare(GameObject pizza)
    {
        var progress = new Progress(Store);
        for (var j = 0; j < pizza.ChildCount; j++)
            if (progress.IsToppingOn(j)) pizza.GetChild(j).LocalScale = Vector3.One;
    }

    /// <summary>The bake: the oven's bar grows for 3 seconds, then the pizza can be taken.</summary>
    public IEnumerator<Wait> timerController(GameObject pizza, float barHeight) =>
        Runtime.Scheduler.Rent<BakeSteps>().Of(this, pizza, barHeight);

    private sealed class BakeSteps : Steps
    {
        private PizzaKitchenManager? _kitchen;
        private GameObject? _pizza;
        private float _barHeight;
        private int _bake;

        public BakeSteps Of(PizzaKitchenManager kitchen, GameObject pizza, float barHeight)
        {
            (_kitchen, _pizza, _barHeight) = (kitchen, pizza, barHeight);
            return this;
        }

        protected override Wait? Run(int step)
        {
            var kitchen = _kitchen!;
            var pizza = _pizza!;
            if (step == 0)
            {
                _bake = kitchen._bakes.GetValueOrDefault(pizza);
                if (pizza.ChildCount > Toppings)
                {
                    var bar = pizza.GetChild(Toppings);
                    // The bar grows from nothing, also when this pizza replaced one still baking.
                    kitchen.Runtime.Tweens.KillTweensOf(bar);
                    bar.LocalScale = Vector3.Zero;
                    bar.ScaleX(0.48f, 3f).SetEase(Ease.OutQuad);
                    bar.ScaleY(_barHeight, 3f).SetEase(Ease.OutQuad);
                }
                Step = 1;
                return Wait.ForSeconds(3f);
            }
            // A pizza put in over this one bakes its own time; this bake ends without making the oven ready.
            if (kitchen._bakes.GetValueOrDefault(pizza) != _bake) return null;
            kitchen.ShowBaked(pizza, true);
            kitchen.Stop("s_m");
            SceneParts.PlaySound(kitchen.Runtime, "s_cooked");
            SetTouch(pizza, true);
            return null;
        }

        protected override void Clear() => (_kitchen, _pizza) = (null, null);
    }

    /// <summary>A pizza looks raw (pale dough, grated cheese) until it is baked (golden crust, melted cheese).</summary>
    private void ShowBaked(GameObject pizza, bool done)
    {
        if ((done ? baked : unbaked) is { } look) SceneParts.SetSprite(pizza, look);
        if (pizza.ChildCount > 0 && (done ? meltedCheese : gratedCheese) is { } cheese) SceneParts.SetSprite(pizza.GetChild(0), cheese);
    }

    // ---- oven to plate ----

    public void PlateBtn1() => ToPlate(0);
    public void PlateBtn2() => ToPlate(1);
    public void PlateBtn3() => ToPlate(2);

    /// <summary>
    /// Moves a baked pizza to plate 1, else plate 2 or 3 when their oven is unlocked and the child
    /// can tap the plate (a plate still under its video badge would hide the pizza). The oven stops
    /// taking taps at once: the pizza is on its way, and a second tap in the 0.2 seconds before the
    /// oven empties must not plate it twice.
    /// </summary>
    private void ToPlate(int oven)
    {
        var source = Find("Owen") is { } ovens && ovens.ChildCount > oven ? ovens.GetChild(oven) : null;
        var plates = Find("Plate");
        if (source == null || plates == null || IsEmpty(source)) { TapRefusal.NothingToDo(); return; }
        var p = 0;
        while (p < plates.ChildCount && p < PlateOvenKeys.Length && !TakesPizza(plates, p)) p++;
        if (p >= plates.ChildCount || p >= PlateOvenKeys.Length) { TapRefusal.NothingToDo(); return; }

        var platePizza = PlatePizza(plates, p);
        for (var j = 0; j < platePizza.ChildCount; j++)
        {
            if (j >= source.ChildCount || source.GetChild(j).LocalScale.X <= 0) continue;
            SceneParts.PlaySound(Runtime, "s_btn");
            platePizza.GetChild(j).LocalScale = Vector3.One;
        }
        SetTouch(source, false);
        source.ScaleTo(Vector3.Zero, 0f).SetDelay(0.2f);
        Stop("p_1");
        Play("pl1");
        platePizza.LocalScale = PlatePizzaScale;
    }

    private static GameObject PlatePizza(GameObject plates, int p) => plates.GetChild(p).GetChild(0);

    // Plates 2 and 3 take pizzas once their oven is unlocked; plate 1 always does.
    private static readonly string?[] PlateOvenKeys = { null, StoredKeys.PizzaOffers.Oven2, StoredKeys.PizzaOffers.Oven3 };

    /// <summary>The plate is empty, its oven unlocked, and its button on: the child can serve from it.</summary>
    private bool TakesPizza(GameObject plates, int p) =>
        IsEmpty(PlatePizza(plates, p))
        && (PlateOvenKeys[p] is not { } key || new Progress(Store).IsOfferUnlocked(key))
        && plates.GetChild(p).GetComponent<SpriteButton>() is { IsActiveAndEnabled: true };

    // ---- the fryer ----

    /// <summary>Fries one portion in 3 seconds into place 2 or 3 when unlocked and empty, else place 1.</summary>
    public IEnumerator<Wait> ChipsCook() => Runtime.Scheduler.Rent<FrySteps>().Of(this);

    private sealed class FrySteps : Steps
    {
        private PizzaKitchenManager? _kitchen;
        private GameObject? _portion, _button, _bar;

        public FrySteps Of(PizzaKitchenManager kitchen)
        {
            _kitchen = kitchen;
            return this;
        }

        protected override Wait? Run(int step)
        {
            var kitchen = _kitchen!;
            if (step == 0)
            {
                if (kitchen.PlaceToFry() is not { } portion) return null;
                _portion = portion;
                _button = kitchen.Find("chipsbtn");
                _bar = kitchen.Find("chips_bar");
                SceneParts.PlaySound(kitchen.Runtime, "s_fry");
                if (_button != null) SetTouch(_button, false);
                _bar?.ScaleY(0.48f, 3f).SetEase(Ease.OutQuad);
                kitchen.Play("p_chips");
                Step = 1;
                return Wait.ForSeconds(3f);
            }
            if (_button != null) SetTouch(_button, true);
            kitchen.Stop("p_chips");
            SceneParts.PlaySound(kitchen.Runtime, "s_cooked");
            kitchen.Stop("s_fry");
            _portion!.LocalScale = Vector3.One;
            _bar?.ScaleY(0f, 0f);
            return null;
        }

        protected override void Clear() => (_kitchen, _portion, _button, _bar) = (null, null, null, null);
    }

    /// <summary>The fries place the fryer fills next, or null (refused) when none can take a portion.</summary>
    private GameObject? PlaceToFry()
    {
        var places = Find("Chips");
        if (places == null) return null;
        var firstEmpty = -1;
        for (var i = 0; i < places.ChildCount && i < 3; i++)
            if (IsEmpty(places.GetChild(i))) { firstEmpty = i; break; }
        if (firstEmpty < 0) { TapRefusal.NothingToDo(); return null; }

        var progress = new Progress(Store);
        if (places.ChildCount > 1 && progress.IsOfferUnlocked(StoredKeys.PizzaOffers.Chips2) && IsEmpty(places.GetChild(1))) return places.GetChild(1);
        if (places.ChildCount > 2 && progress.IsOfferUnlocked(StoredKeys.PizzaOffers.Chips3) && IsEmpty(places.GetChild(2))) return places.GetChild(2);
        if (firstEmpty == 0) return places.GetChild(0);
        Find("chips_bar")?.ScaleY(0f, 0f);
        TapRefusal.NothingToDo();
        return null;
    }

    // ---- the glasses ----

    /// <summary>Starts the refill of each glass; a glass refills when it is empty and its place is unlocked.</summary>
    public void Glass()
    {
        StartRoutine(fillglass1());
        StartRoutine(fillglass2());
        StartRoutine(fillglass3());
    }

    public IEnumerator<Wait> fillglass1() => Fill(0, StoredKeys.PizzaOffers.Drink1);
    public IEnumerator<Wait> fillglass2() => Fill(1, StoredKeys.PizzaOffers.Drink2);
    public IEnumerator<Wait> fillglass3() => Fill(2, null);

    // Glass k and its pouring effect, by name.
    internal static readonly string[] GlassNames = { "drink1", "drink2", "drink3" };
    private static readonly string[] PourNames = { "p_d1", "p_d2", "p_d3" };

    private IEnumerator<Wait> Fill(int k, string? key) => Runtime.Scheduler.Rent<FillSteps>().Of(this, k, key);

    /// <summary>A glass that is empty (and whose place is unlocked) pours for 3 seconds, then is full.</summary>
    private sealed class FillSteps : Steps
    {
        private PizzaKitchenManager? _kitchen;
        private GameObject? _glass;
        private string? _key;
        private int _k;

        public FillSteps Of(PizzaKitchenManager kitchen, int k, string? key)
        {
            (_kitchen, _k, _key) = (kitchen, k, key);
            return this;
        }

        protected override Wait? Run(int step)
        {
            var kitchen = _kitchen!;
            if (step == 0)
            {
                _glass = kitchen.Find(GlassNames[_k]);
                if (_glass == null || SceneParts.SpriteName(_glass) != EmptyGlassName) return null;
                if (_key != null && !new Progress(kitchen.Store).IsOfferUnlocked(_key)) return null;
                kitchen.Play(PourNames[_k]);
                SceneParts.PlaySound(kitchen.Runtime, "s_m");
                SceneParts.PlaySound(kitchen.Runtime, "s_d");
                Step = 1;
                return Wait.ForSeconds(3f);
            }
            kitchen.Stop("s_m");
            kitchen.Stop("s_d");
            SceneParts.SetSprite(_glass!, kitchen.fullglass);
            kitchen.Stop(PourNames[_k]);
            return null;
        }

        protected override void Clear() => (_kitchen, _glass, _key) = (null, null, null);
    }

    // ---- bin mode ----

    /// <summary>
    /// Switches bin mode: while it is on, no pizza goes into an oven and a tapped plate is emptied.
    /// Its indicator, the open bin over the button, pulses meanwhile.
    /// </summary>
    public void Bin()
    {
        SceneParts.PlaySound(Runtime, "s_btn");
        SetBinMode(bincounter != 1);
    }

    /// <summary>A pizza went into the bin: on the Relaxed pace the bin takes one and closes.</summary>
    public void ThrownAway()
    {
        if (LevelPace.Current(Store) == Pace.Relaxed) SetBinMode(false);
    }

    private static readonly Vector3 BinShown = new(1.5f, 1.5f, 0f);

    private void SetBinMode(bool on)
    {
        bincounter = on ? 1 : 0;
        if (Find("Bin") is not { } indicator) return;
        if (on) BinLook.Pulse(indicator, BinShown);
        else BinLook.Still(indicator, Vector3.Zero);
    }

    // ---- small steps ----

    internal static bool IsEmpty(GameObject place) => place.LocalScale.X < EmptyBelow;

    private static void SetTouch(GameObject o, bool on)
    {
        if (o.GetComponent<BoxCollider>() is { } box) box.Enabled = on;
    }

    private void Play(string effect)
    {
        if (Find(effect)?.GetComponent<ParticleEmitter>() is { } e) e.Play();
        else Runtime.Log.Write($"no particle effect \"{effect}\" to play");
    }

    private void Stop(string name)
    {
        var o = Find(name);
        if (o?.GetComponent<ParticleEmitter>() is { } e) e.Stop();
        else if (o?.GetComponent<Engine.Audio.AudioSource>() is { } s) s.Stop();
        else Runtime.Log.Write($"no sound or effect \"{name}\" to stop");
    }
}
