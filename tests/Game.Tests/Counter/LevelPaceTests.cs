/*
 * Compares the two paces on the real burger kitchen, in the figures drawn for a level and in the
 * menu its customers order from. The pace is a static setting, so each test that depends on it
 * sets it before the kitchen loads. The figures come from a fresh host per draw, with the same
 * seed for both paces, which leaves the pace as the only difference. The menu rules are checked by
 * asking LevelPace directly, level by level, and then by reading the order lists of an opened
 * kitchen.
 */
using LittleDiner.Engine.Core;
using LittleDiner.Game.Core;
using LittleDiner.Game.Counter;

namespace LittleDiner.Game.Tests.Counter;

/// <summary>The two paces in the real burger kitchen: Classic keeps the drawn figures, Relaxed its own.</summary>
public sealed class LevelPaceTests : CounterKitchenTest
{
    /// <summary>
    /// One level for each band of calling times, with both bounds inclusive: level 8 draws 15 to 19
    /// seconds.
    /// </summary>
    private static readonly (string Level, int MinCall, int MaxCall)[] Bands = { ("3", 20, 24), ("8", 15, 19), ("12", 10, 14), ("18", 5, 9) };

    [Fact]
    public void Relaxed_doubles_the_patience_and_spaces_the_calls_from_the_same_draws_as_classic()
    {
        foreach (var (level, minCall, maxCall) in Bands)
        {
            for (var seed = 0; seed < 40; seed++)
            {
                // Same level and seed for both, so equal customer counts below show that Relaxed
                // does not disturb the random draws.
                var classic = Draw(level, seed, Pace.Classic);
                var relaxed = Draw(level, seed, Pace.Relaxed);
                Assert.InRange(classic.Call, minCall, maxCall);
                Assert.InRange(classic.Patience, 30, 39);
                Assert.Equal(classic.Customers, relaxed.Customers);
                Assert.Equal(classic.Patience * LevelPace.PatienceFactor, relaxed.Patience);
                // The extra seconds are added first and the sum is then raised to the minimum if
                // it falls short, so the shortest Classic calls may gain more than the extra.
                Assert.Equal(Math.Max(classic.Call + LevelPace.ExtraCallSeconds, LevelPace.MinCallSeconds), relaxed.Call);
                Assert.True(relaxed.Call > classic.Call);
            }
        }
    }

    /// <summary>
    /// Opens the kitchen on a host of its own, disposed on return, and reads the three figures
    /// straight after the load, before any frame is run that could change them.
    /// </summary>
    private (int Customers, int Call, int Patience) Draw(string level, int seed, Pace pace)
    {
        LevelPace.ThisRun = pace;
        using var host = new HeadlessHost(DataDir, seed, AssetsDir);
        GameManager3.Instance.name = level;
        Assert.True(host.Load("Burger"));
        var counter = host.Runtime.FindObjectOfType<PlaceHolderManager>()!;
        return (counter.CustomerCounter, counter.CustomerCallTime, counter.barTime);
    }

    [Fact]
    public void The_relaxed_menu_starts_plain_and_grows_by_at_most_one_item_a_level()
    {
        OpenKitchen("1");
        var lists = new[] { Counter.OrderPLaceOne, Counter.OrderPLaceTwo, Counter.OrderPLaceThree };
        var whole = lists.SelectMany(l => l).Select(s => s.Name).Distinct().ToList();

        var first = LevelPace.MenuAt(1, lists);
        // The menu stands still through the plain levels: the last of them offers just what level
        // 1 does.
        Assert.Equal(first, LevelPace.MenuAt(LevelPace.PlainLevels, lists));
        Assert.Equal(new[] { "fill-glass", "fries", "Fill-Chicken-Piece", "ht-red", "ht-yellow", "burger-beef" }, first);
        var previous = first;
        for (var level = 2; level <= 20; level++)
        {
            var menu = LevelPace.MenuAt(level, lists);
            Assert.Empty(previous.Except(menu)); // nothing once ordered goes away
            Assert.InRange(menu.Count - previous.Count, 0, 1);
            // A new item is added at the end, so it is the menu's last entry; a level that adds
            // none must report null. Level 3, for one, ends in "burger-beefc".
            Assert.Equal(menu.Count > previous.Count ? menu[^1] : null, LevelPace.NewAt(level, lists));
            previous = menu;
        }
        // By level 20 the whole menu but the burger with all four toppings.
        Assert.Equal(whole.Where(n => n != "burger-beeftpoc").OrderBy(n => n), previous.OrderBy(n => n));
        Assert.Equal("burger-beefc", LevelPace.NewAt(3, lists)); // one topping before two, in menu order
        Assert.Equal("burger-beefot", previous[^1]);
    }

    [Theory]
    [InlineData(Pace.Relaxed, "1", false)]
    [InlineData(Pace.Relaxed, "20", true)]
    [InlineData(Pace.Classic, "1", true)]
    public void A_level_orders_only_from_its_menu(Pace pace, string level, bool toppedBurgers)
    {
        LevelPace.ThisRun = pace;
        OpenKitchen(level);
        // The list is read after the opening, when a Relaxed level has already been narrowed to
        // its menu.
        var offered = Counter.OrderPLaceThree.Select(s => s.Name).ToList();
        Assert.Contains("burger-beef", offered);
        // Topped means a name that goes on after "burger-beef", as "burger-beefc" does; the plain
        // burger itself does not count.
        Assert.Equal(toppedBurgers, offered.Any(n => n.StartsWith("burger-beef", StringComparison.Ordinal) && n != "burger-beef"));
        // Narrowing the menu must still leave something to order in the other two places.
        Assert.NotEmpty(Counter.OrderPLaceOne);
        Assert.NotEmpty(Counter.OrderPLaceTwo);
    }
}
