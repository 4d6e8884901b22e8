/*
 * Plays whole donut levels from start to end with a scripted player and checks that each one is
 * won. The theory gives a level and an upgrade choice; for three seeds it builds a nested kitchen,
 * which loads the scene, runs the player and returns the final figures to be logged and checked.
 */
using Xunit.Abstractions;

namespace LittleDiner.Game.Tests.Kitchen;

/// <summary>Whole donut levels played by the scripted player, without and with every donut upgrade.</summary>
public sealed class DonutPlayerTests(ITestOutputHelper output) : DonutKitchenTest
{
    [Theory]
    [InlineData("1", false)]
    [InlineData("1", true)]
    [InlineData("10", false)]
    [InlineData("10", true)]
    [InlineData("20", false)]
    [InlineData("20", true)]
    public void A_quick_player_completes_donut_levels(string level, bool upgrades)
    {
        // Six data rows times three seeds make 18 levels; a new kitchen per seed, disposed before
        // the next, keeps one level's run out of another's.
        for (var seed = 1; seed <= 3; seed++)
        {
            using var kitchen = new SeededKitchen(seed);
            var (complete, earned, goal, customers, hearts, label) = kitchen.Play(level, upgrades ? AllUpgrades : Array.Empty<string>());
            output.WriteLine($"donut level {level,2} {(upgrades ? "all upgrades" : "no upgrades "),-12} seed {seed}: {customers} customers, earned {earned,4} of {goal,3} ({(complete ? "complete" : "failed")}), hearts {hearts}");
            Assert.True(complete, $"seed {seed}: earned {earned} of {goal}");
            Assert.Equal("Earn " + earned, label);
            // Both ends are included, so a completed level needs at least one heart and at most
            // one per customer.
            Assert.InRange(hearts, 1, customers);
        }
    }

    /// <summary>A fresh donut kitchen on its own seed, played by the scripted player.</summary>
    private sealed class SeededKitchen(int seed) : DonutKitchenTest(seed)
    {
        public (bool Complete, int Earned, int Goal, int Customers, int Hearts, string Label) Play(string level, string[] upgrades)
        {
            OpenDonutKitchen(level, upgrades);
            var complete = new ScriptedPlayer(Host).PlayLevel(3000);
            // The goal is derived at 40 coins per customer, so 5 customers give 200. The label is
            // read from the panel matching the outcome.
            return (complete, GameManager3.Instance.TargetMoney, Counter.CustomerCounter * 40, Customers.countCustomer, Customers.TargetHeart,
                Label(complete ? "CoinEarnedComplete" : "CoinEarnedFailed"));
        }
    }
}
