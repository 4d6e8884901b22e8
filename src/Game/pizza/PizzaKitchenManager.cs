using LittleDiner.Engine.Core;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.Scheduling;
using LittleDiner.Game.Core;
using LittleDiner.Game.Counter;

namespace LittleDiner.Game.Pizza;

/// <summary>
/// The cooking side of the pizza kitchen and its level clock: a goal of 5 to 9 customers with
/// 50 seconds for each, the board where dough and six toppings build one pizza at a time, three
/// ovens that bake it in 3 seconds, three plates, the fryer with three places, three glasses that
/// refill themselves, and bin mode. Customers and serving are <see cref="PizzaCharacterManager"/>'s.
///
/// The scene binds this component's fields and operations; each job is done by a part it owns
/// (<see cref="PizzaLevelClock"/>, <see cref="PizzaScoreboard"/>, <see cref="PizzaBoard"/>,
/// <see cref="PizzaOvens"/>, <see cref="PizzaPlates"/>, <see cref="PizzaFryer"/>,
/// <see cref="PizzaGlasses"/>, <see cref="PizzaBin"/>). What a scene object's shape means is
/// <see cref="PizzaPlaces"/>'.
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
    /// <summary>Seconds on the clock for each customer of the goal (Classic pace).</summary>
    public const int SecondsPerCustomer = 50;

    /// <summary>Seconds on the clock for each customer of the goal at the pace in force; a win's stars are the share of the clock left.</summary>
    public int SecondsPerCustomerNow { get; private set; } = SecondsPerCustomer;

    private readonly PizzaScoreboard _scoreboard;
    private readonly PizzaLevelClock _clock;
    private readonly PizzaBoard _board;
    private readonly PizzaOvens _ovens;
    private readonly PizzaPlates _plates;
    private readonly PizzaFryer _fryer;
    private readonly PizzaGlasses _glasses;
    private readonly PizzaBin _bin;

    public PizzaKitchenManager()
    {
        _scoreboard = new PizzaScoreboard(this);
        _clock = new PizzaLevelClock(this, _scoreboard);
        _board = new PizzaBoard(this);
        _ovens = new PizzaOvens(this, _board);
        _plates = new PizzaPlates(this, _ovens);
        _fryer = new PizzaFryer(this);
        _glasses = new PizzaGlasses(this);
        _bin = new PizzaBin(this);
    }

    /// <summary>The level was won: the clock stopped and only "LevelComplete" shows.</summary>
    public bool Won => _clock.Won;

    protected override void Start()
    {
        var a = Random.Range(5, 10);
        SecondsPerCustomerNow = LevelPace.PizzaSecondsPerCustomer(LevelPace.Current(Store));
        time = SecondsPerCustomerNow * a;
        heart = a;
        _scoreboard.ShowAll();
        StartRoutine(Timer());
        InvokeRepeating(nameof(CheckHeart), 1f, 1f);
        InvokeRepeating(nameof(Glass), 1f, 1f);
    }

    // ---- the level clock and the labels ----

    /// <summary>The level clock: a tick a second until the goal is reached or the time is up.</summary>
    public IEnumerator<Wait> Timer() => _clock.Ticks();

    /// <summary>The pause at the end of a level: the kitchen holds the game until a result button leaves the scene.</summary>
    public IEnumerator<Wait> cc() => _clock.EndPause();

    public void CheckHeart()
    {
        _scoreboard.ShowServed();
        _scoreboard.ShowCoins();
    }

    /// <summary>The customers served as the labels and the goal bar show them: never past the goal, held at the level's end.</summary>
    public int ServedShown => _scoreboard.ServedShown;

    /// <summary>The customers served towards the level's <see cref="heart"/>; no goal until the level has drawn one.</summary>
    public bool TryReadGoal(out float fill, out bool reached)
    {
        (fill, reached) = (0f, false);
        if (heart <= 0) return false;
        fill = Math.Clamp(ServedShown / (float)heart, 0f, 1f);
        reached = ServedShown >= heart;
        return true;
    }

    // ---- the board ----

    // A button's operation answers whether it could act: false, and the button shakes its head.

    /// <summary>A fresh dough, unless a pizza is being built already.</summary>
    public bool DouBtn() => _board.TakeDough();

    public bool CheesBtn() => AddTopping(0, sound: false);
    public bool MeatBtn() => AddTopping(1, sound: false);
    public bool TomatoBtn() => AddTopping(2, sound: true);
    public bool OliveBtn() => AddTopping(3, sound: true);
    public bool MashroomBtn() => AddTopping(4, sound: true);
    public bool ChickenBtn() => AddTopping(5, sound: true);

    private bool AddTopping(int k, bool sound)
    {
        if (!_board.AddTopping(k)) return false;
        if (sound) SceneParts.PlaySound(Runtime, "s_btn");
        return true;
    }

    // ---- the ovens and plates ----

    /// <summary>
    /// Sends the pizza being built into a free oven. A pizza without cheese cannot be baked, none
    /// goes in while bin mode is on, and with every oven full it waits on the board.
    /// </summary>
    public bool PizzaBtn()
    {
        if (!_board.Bakeable || _bin.On || _ovens.Free() < 0) return false;
        SceneParts.PlaySound(Runtime, "s_btn");
        CheckOwenAvaible();
        return true;
    }

    /// <summary>Puts the pizza being built into oven 2, 3 or 1, the first unlocked and free; with none free, nothing.</summary>
    public void CheckOwenAvaible()
    {
        if (_bin.On || !_board.Building || _ovens.Free() is not (>= 0 and var oven)) return;
        _ovens.Bake(oven);
        _board.Clear();
    }

    /// <summary>Shows on the oven pizza exactly the toppings whose keys say they went on.</summary>
    public void OwenPizzaCompare(GameObject pizza) => _ovens.ShowToppings(pizza);

    /// <summary>The bake: the oven's bar grows for 3 seconds, then the pizza can be taken.</summary>
    public IEnumerator<Wait> timerController(GameObject pizza, float barHeight) => _ovens.Baking(pizza, barHeight);

    /// <summary>Moves oven 1's (2's, 3's) baked pizza onto the first plate that takes it; in bin mode throws it away.</summary>
    public bool PlateBtn1() => TakeFromOven(0);
    public bool PlateBtn2() => TakeFromOven(1);
    public bool PlateBtn3() => TakeFromOven(2);

    private bool TakeFromOven(int oven)
    {
        if (!_bin.On) return _plates.TakeFrom(oven);
        if (!_ovens.ThrowAway(oven)) return false;
        ThrownAway();
        return true;
    }

    // ---- the fryer and the glasses ----

    /// <summary>Starts frying one portion, 3 seconds, into place 2 or 3 when unlocked and empty, else place 1.</summary>
    public bool ChipsCook() => _fryer.Fry();

    /// <summary>Starts the refill of each glass that is empty and whose place is unlocked.</summary>
    public void Glass() => _glasses.RefillEmpty();

    public IEnumerator<Wait> fillglass1() => _glasses.Refilling(0);
    public IEnumerator<Wait> fillglass2() => _glasses.Refilling(1);
    public IEnumerator<Wait> fillglass3() => _glasses.Refilling(2);

    // ---- bin mode ----

    /// <summary>Switches bin mode: while it is on, no pizza goes into an oven, and a tapped baked pizza or fries portion is thrown away.</summary>
    public void Bin()
    {
        SceneParts.PlaySound(Runtime, "s_btn");
        _bin.Toggle();
    }

    /// <summary>Something went into the bin, with its puff and sound: on the Relaxed pace the bin takes one and closes.</summary>
    public void ThrownAway()
    {
        PizzaPlaces.PlayEffect(Runtime, "p_bin");
        SceneParts.PlaySound(Runtime, "s_bin");
        _bin.TookOne();
    }
}
