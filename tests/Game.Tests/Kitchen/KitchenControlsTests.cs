/*
 * Checks the burger kitchen's pause, home question and goal bar by tapping HUD buttons and reading
 * the controls' state next to the engine clock. Each test opens level 1 and steps one frame before
 * it touches anything. Pausing and asking both show as a stopped clock, which the tests follow
 * through game time or a time scale of 0.
 */
namespace LittleDiner.Game.Tests.Kitchen;

/// <summary>The pause, focus pause, home question and coin goal bar on the burger kitchen's shared HUD.</summary>
public sealed class KitchenControlsTests : BurgerKitchenTest
{
    private KitchenControls Controls => Get<KitchenControls>("Canvas");

    [Fact]
    public void The_pause_button_holds_the_kitchen_and_the_resume_brings_it_back()
    {
        OpenKitchen("1");
        Frame();
        Tap("PauseBtn");
        Assert.True(Controls.IsPaused);
        var at = Runtime.Clock.GameTime;
        // Five seconds of stepping must leave game time exactly where it was, which proves the
        // clock is held and not merely slowed.
        Run(5);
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
        // The focus change is a plain flag, so a frame has to pass before the pause can be
        // checked.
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

        // The cross closed the first question and left the scene alone, so the tick needs the
        // question opened again. The time scale is checked after the scene change too, since a
        // clock left at 0 would freeze the main menu.
        Tap("HomeBtn");
        Tap("HomeYes");
        Run(0.5f);
        Assert.Equal("MainMenu", Runtime.ActiveSceneName);
        Assert.Equal(1f, Runtime.Clock.TimeScale);
    }

    [Fact]
    public void The_goal_bar_fills_with_the_coins_of_the_level_towards_the_goal_that_counts()
    {
        OpenKitchen("1");
        Frame();
        Assert.Equal(0f, Controls.GoalFill);
        var goal = KitchenControls.CoinsPerCustomer * Counter.CustomerCounter;
        GameManager3.Instance.TargetMoney = goal / 2;
        Frame();
        // Compared to two decimals because halving an odd goal in whole coins lands just under one
        // half.
        Assert.Equal(0.5f, Controls.GoalFill, 2);
        // Twice the goal would be a fill of 2 if it were not capped; the bar has to stop at
        // exactly 1.
        GameManager3.Instance.TargetMoney = goal * 2;
        Frame();
        Assert.Equal(1f, Controls.GoalFill);
    }
}
