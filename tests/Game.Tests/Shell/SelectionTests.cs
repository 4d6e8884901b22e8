/*
 * Plays the kitchen and level choice by tapping through the scene and checks the panel, the
 * covered cards, the stored choice and the recorded ad calls. A typical path is OpenSelection,
 * which buys the kitchens and loads the scene, then TapKitchen, which brings in the board, then a
 * tap on a level. The choice travels in GameManager3.Instance: SceneName holds the kitchen and
 * name the level number as text. The board moves over time, so tests run the clock before they tap
 * on it or check where it rests. The last test builds a small scene of its own for the burger-only
 * list.
 */
using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Input;
using LittleDiner.Engine.UI;
using LittleDiner.Game.Tests.Ads;
using LittleDiner.Game.Tests.TestSupport;
using LittleDiner.Game.Core;
using LittleDiner.Game.Presentation;
using LittleDiner.Game.Shell;

namespace LittleDiner.Game.Tests.Shell;

/// <summary>The kitchen and level choice on the real "SelectionBurger" scene.</summary>
public sealed class SelectionTests : AdsTest
{
    /// <summary>
    /// One row for each kitchen: its card, the object holding its levels, the scene it plays in,
    /// the prefix of its level buttons and stored keys, and the board's icon. Inside this class the
    /// name Kitchens means this table and hides the game's own Kitchens type.
    /// </summary>
    private static readonly (string Button, string List, string Scene, string Prefix, string Icon)[] Kitchens =
    {
        ("BurgerBtn", "BurgerLevels", "Burger", "burger_", "icon_burger"),
        ("FishBtn", "FishLevels", "FishKitchen", "Fish_", "icon_fish"),
        ("DonutBtn", "DonutLevels", "DonutKitchen", "donut_", "icon_donut"),
        ("PizzaBtn", "PizzaLevels", "PizzaKitchen", "pizza_", "icon_pizza"),
    };

    /// <summary>The kitchen choice with every kitchen bought, so each one's button opens its levels.</summary>
    private void OpenSelection()
    {
        // The keys are the kitchens' prices. There are three for four kitchens, because burger is
        // open without being bought.
        foreach (var price in new[] { 1000, 2000, 3000 }) Runtime.Store.SetInt(StoredKeys.KitchenBought(price), 1);
        StartFacade();
        Load("SelectionBurger");
        Frame();
    }

    /// <summary>Taps a kitchen card; its sprite button acts once its little press animation is over.</summary>
    private void TapKitchen(string button)
    {
        Tap(button);
        Run(0.1f);
    }

    private UIButton Level(string name) => Get<UIButton>(name);
    private GameObject Board => Find("Board");

    [Fact]
    public void The_screen_unpauses_and_asks_for_an_interstitial_with_the_panel_closed()
    {
        StartFacade();
        // The hold belongs to an object left over from play. The selection screen has to bring the
        // time scale back to 1, or its own animations would stand still.
        Runtime.Clock.Hold(Runtime.CreateObject("PausedKitchen")); // a scene left while paused
        Load("SelectionBurger");
        Frame();
        Assert.Equal(1, Runtime.Clock.TimeScale);
        Assert.Equal(new[] { "RequestInterstitial(i1,'','')" }, Sdk.Calls);
        // Runtime.Find gives null for the closed panel, so null is how these tests recognise it.
        Assert.Null(Runtime.Find("SelectionLevel"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_kitchen_button_opens_its_own_list_with_level_1_usable_and_the_rest_locked(int row)
    {
        var k = Kitchens[row];
        OpenSelection();
        TapKitchen(k.Button);
        Assert.True(Find("SelectionLevel").ActiveSelf);
        Assert.Equal(k.Scene, GameManager3.Instance.SceneName);
        Assert.Equal(k.Icon, Get<UIImage>("icon").Sprite!.Name);
        // The four lists share one board and are shown or hidden by scale: the chosen one has
        // scale 1 and the others 0. They can be found either way, so finding a list does not mean
        // it is shown.
        foreach (var other in Kitchens)
            Assert.Equal(other.List == k.List ? Vector3.One : Vector3.Zero, Find(other.List).LocalScale);
        // The buttons sit in the list's first child, in level order. Child indexes start at 0 and
        // levels at 1, so Fish_1 is child 0.
        var grid = Find(k.List).GetChild(0);
        Assert.Equal(20, grid.ChildCount);
        for (var n = 1; n <= 20; n++)
        {
            var button = grid.GetChild(n - 1);
            Assert.Equal(k.Prefix + n, button.Name);
            Assert.Equal(n.ToString(System.Globalization.CultureInfo.InvariantCulture), button.GetComponent<UIImage>()!.Sprite!.Name);
            Assert.Equal(n == 1, button.GetComponent<UIButton>()!.Interactable);
            // A locked level shows its padlock.
            Assert.Equal(n != 1, button.FindChild("Lock")!.ActiveSelf);
        }
    }

    [Fact]
    public void Stored_keys_unlock_the_levels_of_their_own_kitchen_only()
    {
        Runtime.Store.SetInt("Fish_2", 1);
        Runtime.Store.SetInt("burger_5", 1);
        OpenSelection();
        TapKitchen("FishBtn");
        Assert.True(Level("Fish_2").Interactable);
        Assert.False(Level("Fish_3").Interactable);
        Assert.False(Find("Fish_2").FindChild("Lock")!.ActiveSelf);
        // The burger list was not opened, so its button may be missing or not interactable. Both
        // count as locked here, even though burger_5 is stored.
        Assert.False(Runtime.Find("burger_5")?.GetComponent<UIButton>()?.Interactable ?? false);
    }

    [Fact]
    public void While_the_board_is_open_only_the_pizza_button_still_reacts_and_switches_the_board()
    {
        Runtime.Store.SetInt("Fish_2", 1);
        OpenSelection();
        TapKitchen("FishBtn");
        Run(1);
        // An open board lies over these three cards, and their colliders are off so that a tap on
        // the board cannot reach a card beneath it. The pizza card stays clear of the board and
        // keeps its collider.
        foreach (var covered in new[] { "FishBtn", "BurgerBtn", "DonutBtn" })
            Assert.False(Get<BoxCollider>(covered).Enabled);
        Assert.True(Get<BoxCollider>("PizzaBtn").Enabled);

        // Tapped without closing first: the same panel stays up while its scene name, icon and
        // list change to pizza.
        TapKitchen("PizzaBtn");
        Assert.Equal("PizzaKitchen", GameManager3.Instance.SceneName);
        Assert.Equal("icon_pizza", Get<UIImage>("icon").Sprite!.Name);
        Assert.Equal(Vector3.Zero, Find("FishLevels").LocalScale);
        Assert.Equal(Vector3.One, Find("PizzaLevels").LocalScale);
        Assert.True(Find("SelectionLevel").ActiveSelf);
    }

    [Fact]
    public void The_board_slides_in_swings_and_settles_then_slides_away_on_close()
    {
        OpenSelection();
        Assert.True(Find("Title").ActiveSelf);
        TapKitchen("BurgerBtn");
        Assert.Null(Runtime.Find("Title")); // the open board would show it half covered behind the rope
        // The tilt is accepted in either form an angle can take: -30 and 330 are the same lean, so
        // both ranges pass. "and" binds tighter than "or" in the pattern.
        Assert.True(Board.LocalEulerAngles.Z is < -5 and > -50 or > 310 and < 355, $"board tipped: {Board.LocalEulerAngles.Z}");
        Run(0.7f);
        Assert.Equal(-48, Board.LocalPosition.X, 0.01f);
        Assert.Equal(-28, Board.LocalPosition.Y, 0.01f);
        // Brings the angle into -180 to 180 before comparing. A board resting at 359.995 would
        // otherwise look almost a full turn away, but here it becomes -0.005 and passes.
        Assert.Equal(0, GameObject.Wrap360(Board.LocalEulerAngles.Z + 180) - 180, 0.01f);

        Tap("CloseButton");
        foreach (var covered in new[] { "FishBtn", "BurgerBtn", "DonutBtn" })
            Assert.True(Get<BoxCollider>(covered).Enabled); // at once, while the board still slides away
        // The two waits bracket the closing slide: after 0.4 s the panel is still there with the
        // board on its way down, and after 0.6 s it has gone and the title is back.
        Run(0.4f);
        Assert.True(Find("SelectionLevel").ActiveSelf);
        Assert.True(Board.LocalPosition.Y < -28);
        Run(0.2f);
        Assert.Null(Runtime.Find("SelectionLevel"));
        Assert.True(Find("Title").ActiveSelf);
    }

    [Fact]
    public void The_pizza_kitchen_touched_just_after_the_close_keeps_the_board_open_and_the_buttons_covered()
    {
        OpenSelection();
        TapKitchen("BurgerBtn");
        Run(1);
        Tap("CloseButton");
        // Only 0.1 s into the close, so the pizza tap lands while the board is still sliding away.
        Run(0.1f);
        // The pizza card is never under the board, so it can be touched while the close plays out.
        Assert.False(Runtime.IsOverUi(ScreenPointOf("PizzaBtn")));
        TapKitchen("PizzaBtn");
        // Well beyond the 0.6 s a close needs. If the earlier close were still running, it would
        // have hidden the panel or moved the board by now.
        Run(1.5f);
        Assert.True(Find("SelectionLevel").ActiveSelf);
        Assert.Equal(-48, Board.LocalPosition.X, 0.01f);
        Assert.Equal(-28, Board.LocalPosition.Y, 0.01f);
        Assert.Equal(Vector3.One, Find("PizzaLevels").LocalScale);
        // The close had already handed these cards back, so opening pizza has to cover them again.
        foreach (var covered in new[] { "FishBtn", "BurgerBtn", "DonutBtn" })
            Assert.False(Get<BoxCollider>(covered).Enabled);

        // And it still closes as usual afterwards, handing the buttons back.
        Tap("CloseButton");
        Run(0.6f);
        Assert.Null(Runtime.Find("SelectionLevel"));
        foreach (var covered in new[] { "FishBtn", "BurgerBtn", "DonutBtn" })
            Assert.True(Get<BoxCollider>(covered).Enabled);
    }

    [Fact]
    public void A_second_finger_opens_the_kitchen_it_touched_not_the_one_touched_before()
    {
        OpenSelection();
        // Burger is opened and closed first, so that a leftover choice would show: the burger list
        // would be the one at full size.
        TapKitchen("BurgerBtn");
        Run(1);
        Tap("CloseButton");
        Run(1);

        // The first finger rests on the background; a second one taps the donut card.
        var rest = new Vector2(640, 700);
        var donut = ScreenPointOf("DonutBtn");
        // SetTouches gives the complete set of fingers each time. Finger 0 is down for a frame on
        // its own, finger 1 then joins it on the donut card, and leaving finger 1 out of the next
        // set lifts it.
        Runtime.Input.SetTouches(new[] { (0, rest) });
        Frame();
        Runtime.Input.SetTouches(new[] { (0, rest), (1, donut) });
        Frames(3);
        Runtime.Input.SetTouches(new[] { (0, rest) });
        // Finger 0 is still down while the card's press animation plays out, so the tap must work
        // without all fingers being lifted.
        Run(0.2f);
        Runtime.Input.ClearTouches();
        Frame();

        // GetName.ObjName holds the name of the card last touched, which must be the second
        // finger's card and not the one opened before.
        Assert.Equal("DonutBtn", GetName.ObjName);
        Assert.Equal("DonutKitchen", GameManager3.Instance.SceneName);
        Assert.Equal(Vector3.One, Find("DonutLevels").LocalScale);
        Assert.Equal(Vector3.Zero, Find("BurgerLevels").LocalScale);
    }

    [Fact]
    public void A_level_button_stores_the_choice_and_opens_the_loading_screen_but_a_locked_one_does_nothing()
    {
        OpenSelection();
        TapKitchen("BurgerBtn");
        Run(1);
        // No key was stored for burger_2, so it is locked. The scene and the empty level name must
        // stay as they were.
        Tap("burger_2");
        Assert.Equal("SelectionBurger", Runtime.ActiveSceneName);
        Assert.Equal("", GameManager3.Instance.name);
        // The locked one answers with a small shake and a soft sound, then stands upright again.
        Assert.Contains(TapRefusal.SoftSound, Runtime.Audio.History);
        // Tested straight after the tap, while the shake is running; half a second later the
        // button must be level again to three decimals.
        Assert.NotEqual(0f, Find("burger_2").LocalEulerAngles.Z);
        Run(0.5f);
        Assert.Equal(0f, Find("burger_2").LocalEulerAngles.Z, 3);

        Tap("burger_1");
        Assert.Equal("1", GameManager3.Instance.name);
        Assert.Equal("Burger", GameManager3.Instance.SceneName);
        // The tap goes to the loading scene, not straight to the kitchen named in SceneName.
        Assert.Equal("BurgerLoading", Runtime.ActiveSceneName);
    }

    [Fact]
    public void An_unlocked_later_level_passes_its_number_from_its_picture()
    {
        Runtime.Store.SetInt("donut_12", 1);
        OpenSelection();
        TapKitchen("DonutBtn");
        Run(1);
        // The picture on each level button is named after its number, so the button donut_12
        // passes on "12", without the kitchen's prefix.
        Tap("donut_12");
        Assert.Equal("12", GameManager3.Instance.name);
        Assert.Equal("DonutKitchen", GameManager3.Instance.SceneName);
    }

    [Fact]
    public void Home_starts_loading_the_menu_before_it_shows_the_interstitial()
    {
        OpenSelection();
        // Drops the request made when the screen opened, so only calls caused by the home button
        // are compared.
        Sdk.Clear();
        string? pendingAtShow = null;
        // Runs inside the SDK call and notes which scene is waiting at that moment. If the
        // interstitial were shown before the load was asked for, this would not be MainMenu.
        Sdk.OnCall = call => { if (call.StartsWith("ShowInterstitial", StringComparison.Ordinal)) pendingAtShow = Runtime.PendingScene; };
        Tap("HomeButton");
        Assert.Equal("MainMenu", pendingAtShow);
        // The shown interstitial must be followed by a request for the next one. Calls after these
        // two are not checked.
        Assert.Equal(new[] { "ShowInterstitial(i1)", "RequestInterstitial(i1,'','')" }, Sdk.Calls.Where(c => c.Contains("Interstitial", StringComparison.Ordinal)).Take(2));
        Assert.Contains("s_btn", Runtime.Audio.History);
        Assert.Equal("MainMenu", Runtime.ActiveSceneName);
    }

    [Theory]
    [InlineData("RateButton", "https://littlediner.example/store/apps/details?id=com.littlediner.kitchen")]
    [InlineData("MoreButton", "https://littlediner.example/developer")]
    [InlineData("PolicyButton", "https://littlediner.example/privacy")]
    public void The_links_play_the_click_and_open_their_page_for_a_grown_up(string button, string address)
    {
        OpenSelection();
        Tap(button);
        // The tap alone must open nothing; the page follows only once the grown-ups' gate has been
        // passed.
        Assert.Empty(WebOpener.Opened);
        PassGate();
        Assert.Equal(new[] { address }, WebOpener.Opened);
        Assert.Contains("s_btn", Runtime.Audio.History);
    }

    [Fact]
    public void The_burger_only_list_unlocks_by_number_keys_and_opens_the_kitchen_directly()
    {
        // Three buttons in a row at x = -150, 0 and 150, from n * 150 - 300. Only the first starts
        // out interactable, so button 2 can become usable only through its stored key.
        var buttons = string.Join(", ", Enumerable.Range(1, 3).Select(n =>
            $$"""{ "name": "{{n}}", "pos": [{{n * 150 - 300}}, 0, 0], "components": [ { "type": "UIImage", "Size": [100, 100] }, { "type": "UIButton", "Size": [100, 100], "Interactable": {{(n == 1 ? "true" : "false")}}, "Target": "List", "OnClick": "SelectLevel" } ] }"""));
        // This list uses the bare level number as its key, without a kitchen prefix. Key "3" is
        // not stored, so that button must stay locked.
        Runtime.Store.SetInt("2", 1);
        LoadScene(Scenes.With(
            """{ "name": "s_btn", "components": [ { "type": "AudioSource", "Clip": "s_btn" } ] }""",
            """{ "name": "List", "components": [ { "type": "SelectionBurger" } ] }""",
            $$"""{ "name": "UI", "components": [ { "type": "Canvas" } ], "children": [ {{buttons}} ] }"""));
        Frame();
        Assert.True(Level("2").Interactable);
        Assert.False(Level("3").Interactable);
        // Set to a different kitchen on purpose, to show that this list stores the level but
        // leaves SceneName alone.
        GameManager3.Instance.SceneName = "PizzaKitchen";

        Tap("2");
        Assert.Equal("2", GameManager3.Instance.name);
        Assert.Equal("PizzaKitchen", GameManager3.Instance.SceneName); // not its business
        Assert.Equal(1, Runtime.Store.GetInt("2"));
        Assert.Contains("s_btn", Runtime.Audio.History);
        // Unlike the level buttons on the board, this list goes straight to the kitchen without
        // the loading scene.
        Assert.Equal("Burger", Runtime.ActiveSceneName);
    }
}
