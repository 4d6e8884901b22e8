/*
 * Checks both ends of a pizza level on the real scenes: entering it from the level choice and
 * leaving it by a result panel. The tests write progress keys or the level name before
 * StartFacade, load a scene, advance simulated time with Run or Frame, then tap objects by name.
 * Results are read from the active scene's name, the store's keys, the time scale and the log of
 * ad calls. The panels are reached by writing the kitchen's own counters, so no customer has to be
 * served.
 */
using LittleDiner.Game.Tests.Ads;
using LittleDiner.Game.Core;
using LittleDiner.Game.Pizza;

namespace LittleDiner.Game.Tests.Pizza;

/// <summary>Into the pizza kitchen from the level choice, and out of it through the result panels.</summary>
public sealed class PizzaRoadTests : AdsTest
{
    /// <summary>
    /// Searches again on every read, so after a scene load it yields the manager of the new
    /// kitchen.
    /// </summary>
    private PizzaKitchenManager Kitchen => Runtime.FindObjectOfType<PizzaKitchenManager>()!;

    [Fact]
    public void A_pizza_level_chosen_on_the_selection_screen_opens_the_pizza_kitchen_after_loading()
    {
        Runtime.Store.SetInt("pizza_7", 1);
        Runtime.Store.SetInt("1000", 1);   // the pizza kitchen was bought
        StartFacade();
        Load("SelectionBurger");
        Frame();
        Tap("PizzaBtn");
        Run(1.1f);
        Tap("pizza_7");
        Assert.Equal("PizzaKitchen", GameManager3.Instance.SceneName);
        Assert.Equal("BurgerLoading", Runtime.ActiveSceneName);
        Run(4.1f);
        Assert.Equal("PizzaKitchen", Runtime.ActiveSceneName);
        Assert.InRange(Kitchen.heart, 5, 9);
        // The kitchen asks for an interstitial for its panels and for a rewarded video for its offers.
        Assert.Contains("RequestInterstitial(i1,'','')", Sdk.Calls);
        Assert.Contains(Sdk.Calls, c => c.StartsWith("RequestRewardedVideo(r1", StringComparison.Ordinal));
    }

    [Fact]
    public void A_win_opens_the_pizza_level_after_it_next_goes_to_the_level_choice_and_retry_replays_the_kitchen()
    {
        for (var n = 2; n <= 4; n++) Runtime.Store.SetInt("pizza_" + n, 1);
        GameManager3.Instance.name = "4";
        StartFacade();
        Load("PizzaKitchen");
        Run(0.5f);
        Kitchen.heartcounter = Kitchen.heart;
        Run(4f);
        Assert.Equal(0, Runtime.Clock.TimeScale);
        Tap("CompleteNext");
        Assert.Equal(1, Runtime.Store.GetInt("pizza_5"));
        // Winning level 4 opens only level 5: neither the pizza level after that nor a burger
        // level may change.
        Assert.Equal(0, Runtime.Store.GetInt("pizza_6"));
        Assert.Equal(0, Runtime.Store.GetInt("burger_2"));
        Assert.Contains("ShowInterstitial(i1)", Sdk.Calls);
        Frame();
        Assert.Equal("SelectionBurger", Runtime.ActiveSceneName);

        Load("PizzaKitchen");
        Run(0.5f);
        // One second left with nobody served leads to the failed panel.
        Kitchen.time = 1;
        Run(4f);
        Assert.Equal(0, Runtime.Clock.TimeScale);
        Tap("FailedRetry");
        Frame();
        Assert.Equal("PizzaKitchen", Runtime.ActiveSceneName);
        // The panel paused the game, so retry must also set time running again.
        Assert.Equal(1, Runtime.Clock.TimeScale);
        Assert.Equal(0, Kitchen.heartcounter);
    }
}
