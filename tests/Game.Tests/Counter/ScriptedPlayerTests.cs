using LittleDiner.Balance;
using Xunit.Abstractions;
using LittleDiner.Game.Core;

namespace LittleDiner.Game.Tests.Counter;

/// <summary>Whole levels played by the scripted player, and its way through the upgrades shop.</summary>
// Slow: whole levels played through (the quick loop leaves them out; CI runs them).
[Trait("Category", "Slow")]
public sealed class ScriptedPlayerTests(ITestOutputHelper output) : CounterKitchenTest
{
    private static readonly string[] AllUpgrades =
    {
        "Plate3Lock", "Plate4Lock", "Plate5Lock", "Plate6Lock", "Grill3Lock", "Grill4Lock", "Grill5Lock", "Grill6Lock",
        "Chips2Lock", "Chips3Lock", "Drink2Lock", "Drink3Lock",
    };

    [Fact]
    public void A_quick_player_completes_level_one_with_no_upgrades()
    {
        OpenKitchen("1");
        var player = new ScriptedPlayer(Host);
        var complete = player.PlayLevel();
        output.WriteLine($"earned {GameManager3.Instance.TargetMoney} of {Counter.CustomerCounter * 40}, hearts {Customers.TargetHeart}, taps {player.Taps}");
        Assert.True(complete, $"earned {GameManager3.Instance.TargetMoney}, goal {Counter.CustomerCounter * 40}");
        Assert.True(Shows("LevelComplete"));
        Assert.Equal(GameManager3.Instance.TargetMoney.ToString(), Label("CoinEarnedComplete"));
    }

    [Fact]
    public void A_level_where_every_customer_leaves_unserved_fails()
    {
        OpenKitchen("1");
        WaitFor(() => Shows("LevelFailed"), 400, "the failed panel");
        Assert.False(Shows("LevelComplete"));
        Assert.Equal(Counter.CustomerCounter + 1, Customers.countCustomer);
        Assert.Equal("0", Label("CoinEarnedFailed"));
        Assert.Equal("0", Label("TargetCoin"));
    }

    /// <summary>How the quick player does against the goal, without and with every upgrade of the kitchen.</summary>
    [Theory]
    [InlineData("Burger", "1", false)]
    [InlineData("Burger", "1", true)]
    [InlineData("Burger", "10", false)]
    [InlineData("Burger", "10", true)]
    [InlineData("Burger", "20", false)]
    [InlineData("Burger", "20", true)]
    [InlineData("DonutKitchen", "1", false)]
    [InlineData("DonutKitchen", "1", true)]
    [InlineData("DonutKitchen", "10", false)]
    [InlineData("DonutKitchen", "10", true)]
    [InlineData("DonutKitchen", "20", false)]
    [InlineData("DonutKitchen", "20", true)]
    [InlineData("FishKitchen", "1", false)]
    [InlineData("FishKitchen", "1", true)]
    [InlineData("FishKitchen", "10", false)]
    [InlineData("FishKitchen", "10", true)]
    [InlineData("FishKitchen", "20", false)]
    [InlineData("FishKitchen", "20", true)]
    public void Coins_earned_against_the_goal(string scene, string level, bool upgrades)
    {
        var rows = new List<string>();
        for (var seed = 1; seed <= 3; seed++)
        {
            using var kitchen = new SeededKitchen(seed, scene);
            var (complete, earned, goal, customers, hearts, label) = kitchen.Play(level, upgrades);
            rows.Add($"{scene} level {level,2} {(upgrades ? "all upgrades" : "no upgrades "),-12} seed {seed}: {customers} customers, earned {earned,4} of {goal,3} ({(complete ? "complete" : "failed")}), hearts {hearts}");
            Assert.Equal(earned.ToString(), label);
            Assert.InRange(hearts, 0, customers);
            // Donut orders are all made at one station, so a quick player finishes every donut level.
            if (scene == Kitchens.Donut.Scene) Assert.True(complete, rows[^1]);
            // The quick player finishes the fish kitchen's levels without any upgrade.
            if (scene == Kitchens.Fish.Scene && !upgrades) Assert.True(complete, rows[^1]);
        }
        foreach (var row in rows) output.WriteLine(row);
    }

    private static readonly string[] AllFishUpgrades =
    {
        "Plate3Lock-fish", "Plate4Lock-fish", "Plate5Lock-fish", "Plate6Lock-fish", "Grill3Lock-fish", "Grill4Lock-fish",
        "Grill5Lock-fish", "Grill6Lock-fish", "Chips2Lock-fish", "Chips3Lock-fish", "Drink2Lock-fish", "Drink3Lock-fish",
    };

    /// <summary>A fresh kitchen on its own seed, played by the scripted player.</summary>
    internal sealed class SeededKitchen(int seed, string scene) : CounterKitchenTest(seed)
    {
        protected override string Scene => scene;

        /// <summary>Levels 1 to 20 in turn; before each, the player spends its coins in the shop. Levels played before the first and the last purchase.</summary>
        public (int FirstAfter, int AllAfter, List<string> Log) PlayForUpgrades()
        {
            var log = new List<string>();
            int firstAfter = 0, allAfter = 0, owned = 0;
            for (var level = 1; level <= 20; level++)
            {
                OpenKitchen(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
                Frame();
                var player = new ScriptedPlayer(Host);
                var bought = player.BuyUpgrades();
                owned += bought.Count;
                if (bought.Count > 0 && firstAfter == 0) firstAfter = level - 1;
                if (owned == Find("Lock").ChildCount) { allAfter = level - 1; break; }
                var complete = player.PlayLevel(3000);
                log.Add($"level {level,2}: bought [{string.Join(" ", bought)}], earned {GameManager3.Instance.TargetMoney} of {Counter.CustomerCounter * 40} ({(complete ? "complete" : "failed")}), coins {Runtime.Store.GetInt(StoredKeys.Coin)}");
            }
            return (firstAfter, allAfter, log);
        }

        public (bool Complete, int Earned, int Goal, int Customers, int Hearts, string Label) Play(string level, bool upgrades)
        {
            var bought = !upgrades ? Array.Empty<string>()
                : scene == Kitchens.Donut.Scene ? DonutKitchenTest.AllDonutUpgrades
                : scene == Kitchens.Fish.Scene ? AllFishUpgrades : AllUpgrades;
            OpenKitchen(level, bought);
            var complete = new ScriptedPlayer(Host).PlayLevel(3000);
            return (complete, GameManager3.Instance.TargetMoney, Counter.CustomerCounter * 40, Customers.countCustomer, Customers.TargetHeart,
                Label(complete ? "CoinEarnedComplete" : "CoinEarnedFailed"));
        }
    }
}

/// <summary>The balance proof's players: a child's reaction time, slips and strays, an expert's quick sure taps.</summary>
public sealed class PlayerStyleTests : CounterKitchenTest
{
    /// <summary>The times of the player's taps and what each tapped, from its trace.</summary>
    private static List<(double At, string Name)> Record(ScriptedPlayer player)
    {
        var taps = new List<(double, string)>();
        player.Trace = line =>
        {
            var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            taps.Add((double.Parse(f[0], System.Globalization.CultureInfo.InvariantCulture), f[1]));
        };
        return taps;
    }

    [Theory]
    [InlineData("child", 1.5, 3.25 + 0.3)] // the reaction time, and at most a look's wait more
    [InlineData("expert", 0.3, 0.45)]
    public void A_player_taps_a_reaction_time_after_each_change_and_the_child_now_and_then_astray_or_on_a_neighbour(string style, double minGap, double busyGap)
    {
        OpenKitchen("20");
        var player = new ScriptedPlayer(Host, style == "child" ? PlayerStyle.Child : PlayerStyle.Expert, seed: 7);
        var taps = Record(player);
        player.PlayUntil(() => false, 120);
        var gaps = taps.Zip(taps.Skip(1), (a, b) => b.At - a.At).ToList();
        Assert.True(gaps.Count > 20, $"{gaps.Count + 1} taps in 120 s");
        Assert.True(gaps.Min() >= minGap - 0.02, $"two taps {gaps.Min():0.00} s apart");
        // Busy all the time at level 20: most taps come as soon as the reaction allows.
        Assert.True(gaps.Count(g => g <= busyGap) > gaps.Count / 2, string.Join(" ", gaps.Select(g => g.ToString("0.00"))));
        if (style == "child")
        {
            Assert.InRange(player.StrayTaps, 1, player.Taps / 4);
            Assert.InRange(player.LookAlikeTaps, 1, player.Taps / 3);
        }
        else Assert.Equal(0, player.StrayTaps + player.LookAlikeTaps);
    }

    [Theory]
    [InlineData("Burger", "PattyBtn", new[] { "ChickenBtn" })]
    [InlineData("Burger", "TomatoBtn", new[] { "BurgerBunBtn", "SpinachBtn" })]
    [InlineData("Burger", "KetchupBtn", new[] { "HotdogBunBtn", "MustardBtn" })]
    [InlineData("DonutKitchen", "ChocolateBtn", new[] { "DonutBtn", "PinkBtn" })]
    [InlineData("DonutKitchen", "CoconutBtn", new[] { "SprinklesBtn" })]
    [InlineData("FishKitchen", "ChilliBtn", new[] { "SteakBtn", "SpinachBtn" })]
    [InlineData("PizzaKitchen", "DoughBtn", new[] { "CheeseBtn" })]
    [InlineData("PizzaKitchen", "OliveBtn", new[] { "TomatoBtn", "MushroomBtn" })]
    public void A_look_alike_slip_lands_on_the_button_s_neighbours_in_its_row(string scene, string button, string[] neighbours)
    {
        GameManager3.Instance.SceneName = scene;
        Load(scene);
        Frame();
        Assert.Equal(neighbours, new ScriptedPlayer(Host, PlayerStyle.Child).ButtonNeighbours()[button]);
    }

    /// <summary>Bin mode switched on by a stray tap: the expert switches it off at once, the child first taps what it wants.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_a_player_who_minds_the_bin_switches_it_off_at_its_very_next_look(bool mindsTheBin)
    {
        OpenKitchen("1");
        WaitForCustomer("Character1");
        SetOrder("Character1", "burger-beef", "burger-beef", "burger-beef");
        Press("BinButton");
        Assert.True(Counter.BinMode);
        // The expert's sure hands, with the child's way with the bin or not: no stray tap blurs what is seen.
        var player = new ScriptedPlayer(Host, PlayerStyle.Expert with { MindsTheBin = mindsTheBin }, seed: 1);
        var taps = Record(player);
        player.PlayUntil(() => taps.Count >= 3, 30);
        if (mindsTheBin) Assert.Equal("BinButton", taps[0].Name);
        else
        {
            Assert.NotEqual("BinButton", taps[0].Name);
            // A tap made with the bin on (or the game switched it off by itself): then the bin is seen to.
            Assert.True(!Counter.BinMode || taps.Take(3).Any(t => t.Name == "BinButton"), string.Join(" ", taps.Select(t => t.Name)));
        }
    }
}
