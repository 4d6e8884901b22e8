namespace LittleDiner.Game.Tests.Pizza;

/// <summary>The kitchen controls on the pizza kitchen's HUD: pause, and a house that asks first.</summary>
public sealed class PizzaControlsTests : PizzaKitchenTest
{
    [Fact]
    public void The_pizza_kitchen_pauses_with_its_clock_and_asks_before_going_home()
    {
        OpenKitchen();
        Run(3);
        Assert.Null(Runtime.Find("GoalBar")); // the pizza goal is customers, beside the heart
        Tap("PauseBtn");
        var clock = Label("timeText");
        Run(3);
        Assert.Equal(clock, Label("timeText"));
        Tap("ResumeBtn");
        Run(2);
        Assert.NotEqual(clock, Label("timeText"));

        Tap("HomeBtn");
        Assert.True(Find("HomeAsk").ActiveSelf);
        Tap("HomeYes");
        Run(0.5f);
        Assert.Equal("MainMenu", Runtime.ActiveSceneName);
    }
}
