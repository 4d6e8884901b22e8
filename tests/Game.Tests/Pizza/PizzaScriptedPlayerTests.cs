using LittleDiner.Balance;
using Xunit.Abstractions;
using LittleDiner.Game.Core;

namespace LittleDiner.Game.Tests.Pizza;

/// <summary>Whole pizza levels played by the scripted player, and one where nobody is served.</summary>
// Slow: whole levels played through (the quick loop leaves them out; CI runs them).
[Trait("Category", "Slow")]
public sealed class PizzaScriptedPlayerTests(ITestOutputHelper output) : PizzaKitchenTest
{
    /// <summary>Opens the kitchen on the first seed from <paramref name="from"/> whose level draws that goal.</summary>
    private int OpenWithGoal(int goal, int from = 1)
    {
        for (var seed = from; seed < from + 200; seed++)
        {
            Runtime.Random.Reseed(seed);
            OpenKitchen();
            if (Kitchen.heart == goal) return seed;
        }
        throw new InvalidOperationException("no seed draws a goal of " + goal);
    }

    [Fact]
    public void A_quick_player_wins_a_level_whose_goal_is_9_customers()
    {
        var seed = OpenWithGoal(9);
        var player = new ScriptedPlayer(Host);
        var complete = player.PlayLevel();
        output.WriteLine($"seed {seed}: served {Kitchen.heartcounter} of {Kitchen.heart} with {Kitchen.time} s left, {player.Taps} taps");
        Assert.True(complete, $"served {Kitchen.heartcounter} of {Kitchen.heart}");
        Assert.True(PanelShown("LevelComplete"));
        Assert.False(PanelShown("LevelFailed"));
        Assert.True(Kitchen.heartcounter >= 9);
        Assert.Equal(50 * Kitchen.heartcounter, Key(StoredKeys.Coin));
        Assert.Equal("9/9", Label("heartText")); // the label stops at the goal
    }

    [Fact]
    public void A_level_where_nobody_is_served_fails_when_the_clock_runs_out()
    {
        OpenKitchen();
        var seconds = Kitchen.time;
        WaitFor(() => PanelShown("LevelFailed"), seconds + 2, "the failed panel");
        Assert.InRange(Now, seconds + 1, seconds + 1.2);
        Assert.False(PanelShown("LevelComplete"));
        Assert.Equal(0, Kitchen.heartcounter);
        Assert.Equal(0, Key(StoredKeys.Coin));
        Assert.Equal(0f, ClockLeft);
    }

    /// <summary>How the quick player does at each goal, with the free places only and with every place unlocked.</summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(9, false)]
    [InlineData(9, true)]
    public void Customers_served_against_the_goal(int goal, bool allPlaces)
    {
        var rows = new List<string>();
        var from = 1;
        for (var run = 0; run < 3; run++)
        {
            using var kitchen = new SeededKitchen();
            var (seed, complete, served, left, taps) = kitchen.Play(goal, from, allPlaces);
            from = seed + 1;
            rows.Add($"goal {goal} {(allPlaces ? "all places " : "free places")} seed {seed,3}: served {served} ({(complete ? "complete" : "failed")}), {left} s of {50 * goal} left, {taps} taps");
            Assert.True(complete);
        }
        foreach (var row in rows) output.WriteLine(row);
    }

    [Fact]
    public void A_child_at_the_pizza_kitchen_taps_at_its_pace_now_and_then_astray_and_never_opens_a_locked_place()
    {
        OpenKitchen();
        var player = new ScriptedPlayer(Host, PlayerStyle.Child, seed: 3);
        player.PlayUntil(() => false, 90);
        output.WriteLine($"{player.Taps} taps, {player.StrayTaps} astray, {player.LookAlikeTaps} on a neighbour, {Kitchen.heartcounter} served");
        // Never quicker than its reaction time; the first customer comes after some seconds, and a slow child serves few.
        Assert.InRange(player.Taps, 90 / 3.25 / 2, 90 / 1.5);
        Assert.InRange(player.StrayTaps + player.LookAlikeTaps, 1, player.Taps / 3);
        foreach (var locked in new[] { StoredKeys.PizzaOffers.Oven2, StoredKeys.PizzaOffers.Plate2, StoredKeys.PizzaOffers.Chips2, StoredKeys.PizzaOffers.Drink2 })
            Assert.Equal(0, Key(locked));
        Assert.Equal(1, Runtime.Clock.TimeScale); // no video holds the game
    }

    private sealed class SeededKitchen : PizzaKitchenTest
    {
        private static readonly string[] Places =
        {
            StoredKeys.PizzaOffers.Chips2, StoredKeys.PizzaOffers.Drink2, StoredKeys.PizzaOffers.Plate2, StoredKeys.PizzaOffers.Oven2,
        };

        public (int Seed, bool Complete, int Served, int Left, int Taps) Play(int goal, int from, bool allPlaces)
        {
            if (allPlaces) foreach (var key in Places) Runtime.Store.SetInt(key, 1);
            for (var seed = from; ; seed++)
            {
                Runtime.Random.Reseed(seed);
                OpenKitchen();
                if (Kitchen.heart != goal) continue;
                var player = new ScriptedPlayer(Host);
                var complete = player.PlayLevel();
                return (seed, complete, Kitchen.heartcounter, Kitchen.time, player.Taps);
            }
        }
    }
}
