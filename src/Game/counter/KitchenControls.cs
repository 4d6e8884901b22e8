using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.Scheduling;
using LittleDiner.Engine.Tweening;
using LittleDiner.Engine.UI;
using LittleDiner.Game.Core;
using LittleDiner.Game.Presentation;

namespace LittleDiner.Game.Counter;

/// <summary>
/// The on-screen controls of a kitchen, on its canvas: a pause button (the result panels'
/// resume brings the game back), a pause of its own when the window loses focus, a home button that
/// asks with pictures (a house, a tick, a cross) before it drops the level, and the goal bar
/// that fills towards the level's goal with a star at the goal (coins in the counter kitchens,
/// customers served in the pizza kitchen). On the Relaxed pace, the item a
/// level adds to the menu gets a bobbing arrow under it, pointing up, the first time an order shows it.
/// </summary>
public sealed class KitchenControls : Component
{
    public const string MenuScene = "MainMenu";
    /// <summary>The coins a level needs per customer (the goal the level is judged by).</summary>
    public const int CoinsPerCustomer = 40;
    /// <summary>The pause cover and the house's question: over the kitchen and over its result panels.</summary>
    public const int CoverOrder = 100;

    private GameObject _pause = null!;
    private GameObject _home = null!;
    private UIImage _goalFill = null!;
    private GameObject _goalStar = null!;
    private bool _goalReached;
    private bool _wasFocused = true;
    private string? _newItem;
    // The kitchen's own managers, found once: the goal bar and the arrow read them every frame.
    private ServingCounter? _counter;
    private ILevelGoal? _goal;
    private CharacterManager? _customers;

    /// <summary>The item new on this level's menu that still waits for its arrow, or null.</summary>
    public string? NewItemToPoint => _newItem;
    /// <summary>The arrow over the new item while it shows.</summary>
    public GameObject? NewItemArrow { get; private set; }

    public bool IsPaused => _pause.ActiveSelf;
    public bool IsAskingHome => _home.ActiveSelf;
    /// <summary>How full the goal bar is, 0 to 1.</summary>
    public float GoalFill => _goalFill.FillAmount;

    protected override void Awake()
    {
        // A kitchen whose HUD has no house of its own (the pizza kitchen) gets one here, in the
        // top corner. The counter kitchens keep theirs lower, clear of the order bubbles, at
        // (590, 170) in their template. The pause button stands under the house either way.
        var ownHouse = GameObject.FindChild("HomeBtn") != null;
        if (!ownHouse) UiBuilder.Button(GameObject, "HomeBtn", "btn_home", new Vector2(80, 80), new Vector2(590, 310), 20, AskHome);
        UiBuilder.Button(GameObject, "PauseBtn", "btn_pause", new Vector2(80, 80), new Vector2(590, ownHouse ? 75 : 215), 20, Pause);

        // The goal bar: coins in the counter kitchens, under their hearts, the column standing below
        // the customers' faces (they walk past it); customers served in the pizza kitchen, in its top
        // row left of the heart, clear of the order bubbles.
        var barAt = ownHouse ? new Vector2(-65, 23) : new Vector2(-250, 326);
        var bar = UiBuilder.Picture(GameObject, "GoalBar", "loading_bar_bg", new Vector2(150, 26), barAt, 5);
        _goalFill = UiBuilder.Picture(bar, "GoalFill", "loading_bar_fill", new Vector2(142, 18), Vector2.Zero, 6).GetComponent<UIImage>()!;
        _goalFill.FillMethod = FillMethod.Horizontal;
        _goalFill.FillAmount = 0;
        _goalStar = UiBuilder.Picture(bar, "GoalStar", StarNotYet, new Vector2(44, 44), new Vector2(75, 2), 7);
        _counter = FindObjectOfType<ServingCounter>();
        _goal = FindObjectOfType<ILevelGoal>();
        _customers = FindObjectOfType<CharacterManager>();
        bar.SetActive(_goal != null);

        // The canvas's layers: the kitchen's counters and buttons up to 20, the result panels from
        // their dimming at 45 to their sparkles at 80 (in the scenes), these covers above them all.
        _pause = UiBuilder.Cover(GameObject, "PausePanel", CoverOrder);
        UiBuilder.Button(_pause, "ResumeBtn", "btn_play", new Vector2(220, 220), Vector2.Zero, CoverOrder + 1, Resume);

        _home = UiBuilder.Cover(GameObject, "HomeAsk", CoverOrder);
        UiBuilder.Picture(_home, "HomeAskCard", "consent_panel", new Vector2(620, 420), Vector2.Zero, CoverOrder + 1);
        UiBuilder.Picture(_home, "HomeAskHouse", "btn_home", new Vector2(170, 170), new Vector2(0, 40), CoverOrder + 2);
        UiBuilder.Button(_home, "HomeYes", "btn_check", new Vector2(140, 140), new Vector2(-150, -120), CoverOrder + 2, HomeConfirmed);
        UiBuilder.Button(_home, "HomeNo", "btn_close", new Vector2(140, 140), new Vector2(150, -120), CoverOrder + 2, StayInKitchen);
    }

    protected override void Start()
    {
        if (LevelPace.Current(Store) != Pace.Relaxed || _counter is not { } counter) return;
        var level = LevelPace.LevelNow();
        // The menus are already this level's: the new item is the one the level before lacked.
        _newItem = LevelPace.NewAt(level, counter.OrderPLaceOne, counter.OrderPLaceTwo, counter.OrderPLaceThree);
    }

    protected override void Update()
    {
        PointAtNewItem();
        // Only a loss of focus pauses: a window that never had it (no window manager) plays on.
        var focused = Runtime.Focused;
        if (_wasFocused && !focused && !IsPaused && !IsAskingHome) Pause();
        _wasFocused = focused;
        ShowGoal();
    }

    private void PointAtNewItem()
    {
        if (_newItem == null || _customers is not { } customers) return;
        foreach (var customer in customers.Customer)
        {
            if (customer.ChildCount < 2 || customer.GetChild(1) is not { ChildCount: > 1 } bubble || bubble.LocalScale.X < 0.5f) continue;
            var places = bubble.GetChild(1);
            for (var k = 0; k < places.ChildCount; k++)
            {
                var place = places.GetChild(k);
                if (place.GetComponent<SpriteRenderer>()?.Sprite?.Name != _newItem) continue;
                _newItem = null;
                PointAt(place, bubble);
                return;
            }
        }
    }

    /// <summary>
    /// A bobbing arrow for a few seconds under an order's item, pointing up at it (the item new on
    /// this level). It stands below the bubble, so it hides nothing the order shows, and it keeps
    /// off the controls over the bubbles and off the top of the screen. It comes once the bubble
    /// has finished opening and follows the bubble; it goes early if the bubble closes.
    /// </summary>
    public void PointAt(GameObject place, GameObject bubble) => StartRoutine(ShowArrow(place, bubble));

    private const float ArrowSize = 0.75f, Bob = 0.15f, BobHalfPeriod = 0.35f, Gap = 0.02f, BubbleOpening = 0.3f;

    private IEnumerator<Wait> ShowArrow(GameObject place, GameObject bubble)
    {
        yield return Wait.ForSeconds(BubbleOpening);
        var arrow = Runtime.CreateObject("NewItemArrow");
        var sprite = arrow.AddComponent<SpriteRenderer>();
        sprite.Sprite = Runtime.Sprites.Find("arrow_down");
        sprite.SortingOrder = 200;
        arrow.LocalScale = new Vector3(ArrowSize, ArrowSize, 1);
        arrow.LocalEulerAngles = new Vector3(0, 0, 180); // turned to point up
        NewItemArrow = arrow;
        var arrowSize = (sprite.Sprite?.Size ?? Vector2.Zero) * ArrowSize;
        _controlsInReach.Clear();
        foreach (var name in Controls)
            if (Runtime.Find(name) is { } control) _controlsInReach.Add(control);
        for (var shown = 0f; shown < 4f && bubble.LocalScale.X >= 0.5f; shown += Time.DeltaTime)
        {
            var bubbleBottom = bubble.Position.Y - (bubble.GetComponent<SpriteRenderer>()?.Sprite?.Size.Y ?? 0f) * bubble.LossyScale.Y / 2;
            var tip = bubbleBottom - Gap;
            var x = place.Position.X + SidewaysClearOfControls(place.Position.X, tip, arrowSize);
            var bob = Bob * (1 - MathF.Cos(MathF.PI * shown / BobHalfPeriod)) / 2;
            arrow.Position = new Vector3(x, tip - bob - arrowSize.Y / 2, place.Position.Z);
            yield return Wait.Frame;
        }
        NewItemArrow = null;
        Runtime.Destroy(arrow);
    }

    // The controls an arrow under a bubble could reach: the hearts, clock, coins and goal bar
    // (between or over the counter kitchens' bubbles, along the top of the pizza kitchen) and the house and pause.
    private static readonly string[] Controls =
        { "heart", "TargetCoin", "coin", "TextCoin", "heartIcon", "heartText", "timeRing", "coinIcon", "coinText", "HomeBtn", "PauseBtn", "GoalBar" };

    /// <summary>
    /// How far (world units) to move an arrow with its tip at <paramref name="tipY"/> sideways so
    /// that, all through its bob, it covers none of the controls: 0 when it covers none. It moves
    /// to the nearer side (at most about 23 pixels at 1280x720, beside the goal bar), so it still stands under its item.
    /// </summary>
    private float SidewaysClearOfControls(float x, float tipY, Vector2 arrowSize)
    {
        if (Runtime.MainCamera is not { } cam) return 0;
        var perPixel = cam.UnitsPerPixel;
        var at = cam.WorldToScreenPoint(new Vector3(x, tipY, 0));
        var half = arrowSize.X / perPixel / 2;
        float top = at.Y, bottom = at.Y + (arrowSize.Y + Bob) / perPixel;
        var shift = 0f;
        foreach (var control in _controlsInReach)
        {
            if (!control.ActiveInHierarchy) continue;
            var size = control.GetComponent<UIImage>()?.Size ?? control.GetComponent<UIText>()?.Size ?? control.GetComponent<UIButton>()?.Size ?? Vector2.Zero;
            var centre = Vector3.Zero;
            for (var o = control; o != null && o.GetComponent<Canvas>() == null; o = o.Parent) centre += o.LocalPosition;
            float left = Camera.ScreenWidth / 2 + centre.X - size.X / 2, right = left + size.X;
            float controlTop = Camera.ScreenHeight / 2 - centre.Y - size.Y / 2, controlBottom = controlTop + size.Y;
            var mid = at.X + shift;
            if (mid + half <= left || right <= mid - half || bottom <= controlTop || controlBottom <= top) continue;
            var toLeft = left - SideGap - half - mid;
            var toRight = right + SideGap + half - mid;
            shift += -toLeft < toRight ? toLeft : toRight;
        }
        return shift * perPixel;
    }

    private const float SideGap = 2f;
    private readonly List<GameObject> _controlsInReach = new();

    /// <summary>Whether the goal bar says the level's goal is reached (its star lit).</summary>
    public bool GoalReached => _goalReached;

    // The star stays grey in its dark rim until the goal is reached, then lights up gold with a cheer:
    // it says "done" exactly when the result panel will, as it reads the same figure the result is
    // judged by. The rim keeps the star not yet reached in plain sight on every kitchen's wall.
    public const string StarNotYet = "star_not_yet", StarLit = "star";

    private void ShowGoal()
    {
        if (_goal == null || !_goal.TryReadGoal(out var fill, out var reached)) return;
        _goalFill.FillAmount = fill;
        if (reached == _goalReached) return;
        _goalReached = reached;
        _goalStar.GetComponent<UIImage>()!.Sprite = Runtime.Sprites.Find(reached ? StarLit : StarNotYet);
        if (reached) StationMotions.Cheer(_goalStar);
    }

    /// <summary>The pause button: the kitchen stops until resumed (the pause cover holds the game).</summary>
    public void Pause()
    {
        SceneParts.PlaySound(Runtime, "s_btn");
        _pause.SetActive(true);
        Time.Hold(_pause);
    }

    /// <summary>
    /// The big play button of the pause cover: the pause lets go of the game, which runs again
    /// unless something else still holds it (an ad over the kitchen, the question of the house).
    /// </summary>
    public void Resume()
    {
        SceneParts.PlaySound(Runtime, "s_btn");
        _pause.SetActive(false);
        Time.Release(_pause);
    }

    /// <summary>The home button: asks first, and the kitchen waits meanwhile.</summary>
    public void AskHome()
    {
        SceneParts.PlaySound(Runtime, "s_btn");
        _home.SetActive(true);
        Time.Hold(_home);
    }

    private void HomeConfirmed()
    {
        _home.SetActive(false);
        Time.Release(_home);
        if (FindObjectOfType<CoinManager>() is { } coins) coins.Home();
        else Runtime.LoadSceneAsync(MenuScene);
    }

    private void StayInKitchen()
    {
        _home.SetActive(false);
        Time.Release(_home);
    }
}
