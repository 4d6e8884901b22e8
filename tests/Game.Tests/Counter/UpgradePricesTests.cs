using Xunit.Abstractions;

namespace LittleDiner.Game.Tests.Counter;

/// <summary>The upgrade prices against the scripted player, level after level (a class of its own, so it runs beside the other whole levels).</summary>
// Slow: whole levels played through (the quick loop leaves them out; CI runs them).
[Trait("Category", "Slow")]
public sealed class UpgradePricesTests(ITestOutputHelper output)
{
    /// <summary>
    /// The prices against a child who plays well: level after level from a fresh start, buying what
    /// the coins allow through the shop's taps before each level. The first upgrade comes after one
    /// or two levels, the last by about level 12.
    /// </summary>
    [Theory]
    [InlineData("Burger", 1)]
    [InlineData("Burger", 2)]
    [InlineData("FishKitchen", 1)]
    [InlineData("FishKitchen", 2)]
    public void Upgrades_bought_level_by_level(string scene, int seed)
    {
        using var kitchen = new ScriptedPlayerTests.SeededKitchen(seed, scene);
        var (firstAfter, allAfter, log) = kitchen.PlayForUpgrades();
        foreach (var row in log) output.WriteLine(row);
        output.WriteLine($"{scene} seed {seed}: first upgrade after {firstAfter} levels, all after {allAfter}");
        Assert.InRange(firstAfter, 1, 2);
        Assert.InRange(allAfter, 9, 14);
    }

}
