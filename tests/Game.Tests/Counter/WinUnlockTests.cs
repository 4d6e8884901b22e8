namespace LittleDiner.Game.Tests.Counter;

/// <summary>A won level opens the next one as it is won, and the result panel does not take the child's taps meant for the kitchen.</summary>
public sealed class WinUnlockTests : CounterKitchenTest
{
    private string _scene = "Burger";
    protected override string Scene => _scene;

    [Theory]
    [InlineData("Burger", "burger_")]
    [InlineData("FishKitchen", "Fish_")]
    [InlineData("DonutKitchen", "donut_")]
    public void A_won_level_opens_the_next_one_whatever_the_child_taps_on_its_panel(string scene, string prefix)
    {
        _scene = scene;
        Runtime.Store.SetInt(prefix + "2", 1);
        OpenKitchen("2");
        Counter.CustomerCounter = 0; // a goal of no coins: the level ends complete
        WaitFor(() => Shows("LevelComplete"), 80, "the result panel");
        Assert.Equal(1, Runtime.Store.GetInt(prefix + "3"));

        // A tap that was meant for the kitchen lands on the house as the panel opens: nothing happens.
        Tap("CompleteHome");
        Run(0.5f);
        Assert.Equal(scene, Runtime.ActiveSceneName);
        Run(0.5f);
        Tap("CompleteHome");
        Run(0.5f);
        Assert.Equal("MainMenu", Runtime.ActiveSceneName);
        Assert.Equal(1, Runtime.Store.GetInt(prefix + "3"));
        Assert.Equal(0, Runtime.Store.GetInt(prefix + "4"));
    }

    /// <summary>
    /// A win opens the level after the one won and no other: a level won again, a level played
    /// beyond a locked one, or the last level open nothing else.
    /// </summary>
    [Theory]
    [InlineData("Burger", "burger_", "2", "2,3", "4")]          // won again after a retry
    [InlineData("FishKitchen", "Fish_", "5", "2,5", "3,4")]     // played past locked levels: only 6 opens
    [InlineData("DonutKitchen", "donut_", "20", "2,20", "3")]   // the last level: nothing after it
    public void A_won_level_opens_only_the_level_after_it(string scene, string prefix, string won, string open, string staysLocked)
    {
        _scene = scene;
        foreach (var n in open.Split(',')) Runtime.Store.SetInt(prefix + n, 1);
        OpenKitchen(won);
        Counter.CustomerCounter = 0; // a goal of no coins: the level ends complete
        WaitFor(() => Shows("LevelComplete"), 80, "the result panel");

        var next = int.Parse(won, System.Globalization.CultureInfo.InvariantCulture) + 1;
        if (next <= 20) Assert.Equal(1, Runtime.Store.GetInt(prefix + next));
        else Assert.False(Runtime.Store.HasKey(prefix + next));
        foreach (var n in staysLocked.Split(',')) Assert.Equal(0, Runtime.Store.GetInt(prefix + n));
    }

    [Fact]
    public void A_failed_level_opens_nothing_and_its_panel_waits_a_second_too()
    {
        Runtime.Store.SetInt("burger_2", 1);
        OpenKitchen("2");
        Counter.CustomerCounter = 1; // two customers, nobody served: 40 coins short
        WaitFor(() => Shows("LevelFailed"), 120, "the result panel");
        Tap("FailedRetry");
        Run(0.5f);
        Assert.True(Shows("LevelFailed"), "the first second's tap retried nothing");
        Run(0.5f);
        Tap("FailedRetry");
        Frame();
        Assert.False(Shows("LevelFailed"), "a fresh level");
        Assert.Equal(0, Runtime.Store.GetInt("burger_3"));
    }
}
