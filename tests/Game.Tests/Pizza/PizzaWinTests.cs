using LittleDiner.Game.Core;
namespace LittleDiner.Game.Tests.Pizza;

/// <summary>A pizza level won is kept as won, even when the result panel opens under the child's taps.</summary>
public sealed class PizzaWinTests : PizzaKitchenTest
{
    [Fact]
    public void The_goal_reached_opens_the_next_level_at_once_and_taps_on_the_panel_in_its_first_second_do_nothing()
    {
        Runtime.Store.SetInt("pizza_2", 1);
        GameManager3.Instance.name = "2";
        OpenKitchen();
        Run(0.5f);
        Kitchen.heartcounter = Kitchen.heart;
        WaitFor(() => Kitchen.Won, 1.5f, "the win");
        Assert.Equal(1, Key("pizza_3"));

        // The panel opens a second later, under a child still tapping the fryer and the plates.
        WaitFor(() => PanelShown("LevelComplete"), 1.5f, "the complete panel");
        Tap("CompleteHome");
        Run(0.3f);
        Tap("CompleteNext");
        Run(0.3f);
        Assert.Equal("PizzaKitchen", Runtime.ActiveSceneName);
        Run(0.5f);
        Tap("CompleteHome");
        Run(0.5f);
        Assert.Equal("MainMenu", Runtime.ActiveSceneName);
        Assert.Equal(1, Key("pizza_3"));
        Assert.Equal(0, Key("pizza_4"));
    }

    [Fact]
    public void A_level_won_again_opens_no_further_level()
    {
        GameManager3.Instance.name = "2";
        OpenKitchen("pizza_2", "pizza_3");
        Run(0.5f);
        Kitchen.heartcounter = Kitchen.heart;
        WaitFor(() => Kitchen.Won, 1.5f, "the win");
        Assert.Equal(0, Key("pizza_4"));
    }
}
