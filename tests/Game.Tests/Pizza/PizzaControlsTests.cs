/*
 * Drives the pizza kitchen through its HUD by tapping buttons by name, then checks the clock's
 * fill, the active scene and the goal bar.
 */
using LittleDiner.Balance;
using LittleDiner.Game.Core;
using LittleDiner.Game.Counter;

namespace LittleDiner.Game.Tests.Pizza;

/// <summary>The kitchen controls on the pizza kitchen's HUD: pause, and a house that asks first.</summary>
public sealed class PizzaControlsTests : PizzaKitchenTest
{
    [Fact]
    public void The_pizza_kitchen_pauses_with_its_clock_and_asks_before_going_home()
    {
        OpenKitchen();
        Run(3);
        Tap("PauseBtn");
        // Read after the pause tap, so the exact comparison below fails if the clock moves at all
        // while paused.
        var clock = ClockLeft;
        Run(3);
        Assert.Equal(clock, ClockLeft);
        Tap("ResumeBtn");
        Run(2);
        Assert.True(ClockLeft < clock, "the clock runs again");

        Tap("HomeBtn");
        Assert.True(Find("HomeAsk").ActiveSelf);
        Tap("HomeYes");
        Run(0.5f);
        Assert.Equal("MainMenu", Runtime.ActiveSceneName);
    }

    [Fact]
    public void The_goal_bar_fills_with_the_customers_served_towards_the_level_s_goal()
    {
        OpenKitchen();
        Frame();
        var controls = Runtime.FindObjectOfType<KitchenControls>()!;
        Assert.True(Find("GoalBar").ActiveInHierarchy);
        Assert.Equal(0f, controls.GoalFill);

        var player = new ScriptedPlayer(Host);
        Assert.True(player.PlayUntil(() => Kitchen.heartcounter >= 2, 120), "two customers served");
        Frame();
        // The bar must show served over goal, to three decimals; the check below makes sure two
        // customers don't already fill it.
        Assert.Equal(Kitchen.heartcounter / (float)Kitchen.heart, controls.GoalFill, 3);
        Assert.True(controls.GoalFill < 1f);
    }
}
