/*
 * Checks the controls a kitchen lays over its play: pause, the question before going home, the
 * coin goal bar and the arrow at a new menu item. Whether the game is held is read from the clock,
 * as a time scale of 0 or a game time that stands still. The house question runs in four kitchens,
 * with level and scene name set by hand before the load; the other classes open one through the
 * shared kitchen base. Changes made from outside, such as lost focus or new coins, are followed by
 * a frame before the controls are asked.
 */
using LittleDiner.Game.Tests.TestSupport;
using LittleDiner.Game.Core;
using LittleDiner.Game.Counter;

namespace LittleDiner.Game.Tests.Counter;

/// <summary>The house of every kitchen asks before it drops the level.</summary>
public sealed class HouseQuestionTests : GameTest
{
    [Theory]
    [InlineData("Burger")]
    [InlineData("FishKitchen")]
    [InlineData("DonutKitchen")]
    [InlineData("PizzaKitchen")]
    public void The_house_asks_first_and_the_cross_keeps_the_level(string kitchen)
    {
        GameManager3.Instance.name = "1";
        GameManager3.Instance.SceneName = kitchen;
        Load(kitchen);
        Frame();
        var controls = Runtime.FindObjectOfType<KitchenControls>()!;
        Tap("HomeBtn");
        // A second passes before the scene is checked, so that a change of scene set off by the
        // tap would have time to show.
        Run(1);
        Assert.Equal(kitchen, Runtime.ActiveSceneName);
        Assert.True(controls.IsAskingHome, "the house left without asking");
        Tap("HomeNo");
        Run(1);
        Assert.Equal(kitchen, Runtime.ActiveSceneName);
        Assert.False(controls.IsAskingHome);
        Assert.Equal(1f, Runtime.Clock.TimeScale);
    }
}

/// <summary>The pause, focus pause, home question and coin goal bar on the burger kitchen's shared HUD.</summary>
public sealed class KitchenControlsTests : CounterKitchenTest
{
    /// <summary>
    /// Looked up afresh at each use, so it follows the scene that is loaded at that moment.
    /// </summary>
    private KitchenControls Controls => Get<KitchenControls>("Canvas");

    [Fact]
    public void The_pause_button_holds_the_kitchen_and_the_resume_brings_it_back()
    {
        OpenKitchen("1");
        Frame();
        Tap("PauseBtn");
        Assert.True(Controls.IsPaused);
        var at = Runtime.Clock.GameTime;
        Run(5);
        // Exact equality is meant: five seconds of running must not move the game time at all.
        Assert.Equal(at, Runtime.Clock.GameTime);
        Tap("ResumeBtn");
        Assert.False(Controls.IsPaused);
        Run(1);
        Assert.True(Runtime.Clock.GameTime > at);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_and_the_kitchen_waits_for_the_resume()
    {
        OpenKitchen("1");
        Frame();
        Runtime.Focused = false;
        // The loss of focus is picked up in a frame, not at the moment the flag changes.
        Frame();
        Assert.True(Controls.IsPaused);
        Runtime.Focused = true;
        Run(1);
        Assert.True(Controls.IsPaused); // back at the window, the child resumes when ready
        Assert.Equal(0f, Runtime.Clock.TimeScale);
    }

    [Fact]
    public void Home_asks_with_pictures_first_a_cross_stays_and_a_tick_goes_home()
    {
        OpenKitchen("1");
        Frame();
        Tap("HomeBtn");
        Assert.True(Controls.IsAskingHome);
        Assert.Equal(0f, Runtime.Clock.TimeScale);
        Tap("HomeNo");
        Assert.False(Controls.IsAskingHome);
        Assert.Equal(1f, Runtime.Clock.TimeScale);
        Run(1);
        Assert.Equal("Burger", Runtime.ActiveSceneName);

        // The question is asked a second time, which also shows that the cross left it ready to
        // open again.
        Tap("HomeBtn");
        Tap("HomeYes");
        Run(0.5f);
        Assert.Equal("MainMenu", Runtime.ActiveSceneName);
        // The question held the clock at 0; that hold must not follow the player into the menu.
        Assert.Equal(1f, Runtime.Clock.TimeScale);
    }

    [Fact]
    public void The_goal_bar_fills_with_the_coins_of_the_level_towards_the_goal_that_counts()
    {
        OpenKitchen("1");
        Frame();
        Assert.Equal(0f, Controls.GoalFill);
        // The goal is coins per customer times the level's customers, so it has to be read from
        // the opened level.
        var goal = KitchenControls.CoinsPerCustomer * Counter.CustomerCounter;
        GameManager3.Instance.TargetMoney = goal / 2;
        Frame();
        Assert.Equal(0.5f, Controls.GoalFill, 2);
        // Twice the goal still gives exactly 1: the fill is capped.
        GameManager3.Instance.TargetMoney = goal * 2;
        Frame();
        Assert.Equal(1f, Controls.GoalFill);
    }
}

/// <summary>The arrow that shows a Relaxed level's new menu item the first time an order has it.</summary>
public sealed class NewItemArrowTests : CounterKitchenTest
{
    [Fact]
    public void The_new_item_of_a_relaxed_level_gets_an_arrow_once_when_an_order_first_shows_it()
    {
        // The pace has to be set before the kitchen opens, because the item to point at is already
        // known one frame later.
        LevelPace.ThisRun = Pace.Relaxed;
        OpenKitchen("3");
        Frame();
        var controls = Get<KitchenControls>("Canvas");
        Assert.Equal("burger-beefc", controls.NewItemToPoint);
        // Orders are drawn at random, so the wait is long; it ends as soon as an order with the
        // item brings up the arrow.
        Assert.True(Host.RunUntil(() => controls.NewItemArrow != null, 400), "no order showed the new item");
        var arrow = controls.NewItemArrow!;
        Assert.Null(controls.NewItemToPoint); // once only
        var y = arrow.Position.Y;
        Run(0.2f);
        Assert.NotEqual(y, arrow.Position.Y); // it bobs
        Run(4);
        // Both the reference in the controls and the object in the scene must be gone, so that no
        // arrow is left behind unowned.
        Assert.Null(controls.NewItemArrow);
        Assert.Null(Runtime.Find("NewItemArrow"));
    }

    [Theory]
    [InlineData(Pace.Relaxed, "1")] // plain levels bring nothing new
    [InlineData(Pace.Relaxed, "15")] // the whole menu is there
    [InlineData(Pace.Classic, "3")]
    public void Other_levels_point_at_nothing(Pace pace, string level)
    {
        LevelPace.ThisRun = pace;
        OpenKitchen(level);
        Frame();
        Assert.Null(Get<KitchenControls>("Canvas").NewItemToPoint);
    }
}
