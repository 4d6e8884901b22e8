/*
 * Checks how a finished level turns into stars, how the best result is kept, and how two losses in
 * a row ease the next try. The two star rules are called directly with numbers, while the other
 * tests run real scenes and read the panels, bubbles and stored values. Tries on the counter go
 * through one helper that forces the level to its end with a chosen income. Results pass from try
 * to try through Runtime.Store, so the order of tries within a test is part of what it checks. The
 * pace is set before a kitchen opens, and again after a relaunch.
 */
using LittleDiner.Engine.Core;
using LittleDiner.Game.Core;
using LittleDiner.Game.Counter;
using LittleDiner.Game.Pizza;
using LittleDiner.Game.Presentation;
using LittleDiner.Game.Shell;

namespace LittleDiner.Game.Tests.Counter;

/// <summary>The stars a level earns and the help that comes by itself after two losses in a row.</summary>
public sealed class LevelRecordTests : CounterKitchenTest
{
    /// <summary>
    /// The rows sit one coin either side of each threshold. With a goal of 240 the first star needs
    /// 240, the second 360 (1.5 times the goal) and the third 456 (1.9 times), and 2000 shows that
    /// the count stops at three.
    /// </summary>
    [Theory]
    [InlineData(239, 240, 0)]
    [InlineData(240, 240, 1)]
    [InlineData(359, 240, 1)]
    [InlineData(360, 240, 2)]
    [InlineData(455, 240, 2)]
    [InlineData(456, 240, 3)]
    [InlineData(2000, 240, 3)]
    public void A_counter_level_earns_stars_by_its_coins_against_the_goal(int earned, int goal, int stars)
    {
        Assert.Equal(stars, LevelRecord.StarsForCoins(earned, goal));
    }

    /// <summary>
    /// A won level earns one star even with no time left. Of 300 seconds, 90 left (30%) bring the
    /// second star and 150 left (50%) the third.
    /// </summary>
    [Theory]
    [InlineData(0, 300, 1)]
    [InlineData(89, 300, 1)]
    [InlineData(90, 300, 2)]
    [InlineData(149, 300, 2)]
    [InlineData(150, 300, 3)]
    [InlineData(299, 300, 3)]
    public void A_won_pizza_level_earns_stars_by_the_share_of_its_clock_left(int left, int seconds, int stars)
    {
        Assert.Equal(stars, LevelRecord.StarsForTimeLeft(left, seconds));
    }

    /// <summary>Plays a try of burger level <paramref name="level"/> to its result with these coins earned.</summary>
    private bool Try(string level, int coinsOverGoal100)
    {
        OpenKitchen(level);
        Frame();
        // Putting the customer count past the level's total lets the level end without serving
        // anyone.
        Customers.countCustomer = Counter.CustomerCounter + 1;
        // TargetMoney holds the coins earned, not the goal. The parameter is a percentage of 40
        // coins per customer, so with 10 customers 160 gives 10 * 40 * 160 / 100 = 640 against
        // 400. Multiplying before dividing keeps the integer result from being cut too early.
        GameManager3.Instance.TargetMoney = Counter.CustomerCounter * 40 * coinsOverGoal100 / 100;
        var banked = GameManager3.Instance.TargetMoney;
        WaitFor(() => Shows("LevelComplete") || Shows("LevelFailed"), Counter.CustomerCallTime + Counter.barTime / 3f + 2, "the result panel");
        // The income must be the same as before the wait, or the result would not belong to the
        // percentage asked for.
        Assert.Equal(banked, GameManager3.Instance.TargetMoney);
        return Shows("LevelComplete");
    }

    [Fact]
    public void The_complete_panel_fills_its_stars_one_by_one_with_a_chime_and_a_lower_result_never_lowers_the_best()
    {
        // 160% lies between the 1.5 and 1.9 thresholds, so this win is worth exactly two stars.
        Assert.True(Try("4", 160));
        var stars = Find("LevelComplete").GetComponent<ResultStars>()!;
        Assert.Equal(2, stars.Shown);
        // At this moment the first star is more than half grown and the second has hardly begun,
        // which shows that they do not fill together.
        Run(0.75f);
        Assert.True(Find("Star1").LocalScale.X > 0.5f && Find("Star2").LocalScale.X < 0.05f, "the first star, then the second");
        Run(2f);
        Assert.True(Find("Star2").LocalScale.X > 0.99f);
        Assert.Equal(0, Find("Star3").LocalScale.X);
        Assert.Equal(new[] { "s_star1", "s_star2" }, Runtime.Audio.History.Where(s => s.StartsWith("s_star", StringComparison.Ordinal)));
        Assert.Equal(2, LevelRecord.BestStars(Runtime.Store, Kitchens.Burger, 4));

        // Worse tries, lost or won, keep the best; a better one raises it; all of it outlives a relaunch.
        foreach (var (coins, best) in new[] { (50, 2), (110, 2), (200, 3), (120, 3) })
        {
            // Relaunching before each try means the earlier best can only come from the store, not
            // from objects still in memory.
            Relaunch();
            Try("4", coins);
            Assert.Equal(best, LevelRecord.BestStars(Runtime.Store, Kitchens.Burger, 4));
        }
        // Level 3 was not played, so a record here would mean that levels share a key.
        Assert.Equal(0, LevelRecord.BestStars(Runtime.Store, Kitchens.Burger, 3));
    }

    [Fact]
    public void The_level_board_shows_each_completed_level_s_best_stars()
    {
        // Level 3 gets its Level key but no stars, so the board must tell a level without a result
        // from one with a low result.
        Runtime.Store.SetInt(StoredKeys.LevelStars(Kitchens.Burger, 1), 3);
        Runtime.Store.SetInt(StoredKeys.LevelStars(Kitchens.Burger, 2), 1);
        Runtime.Store.SetInt(StoredKeys.Level(Kitchens.Burger, 2), 1);
        Runtime.Store.SetInt(StoredKeys.Level(Kitchens.Burger, 3), 1);
        Load("SelectionBurger");
        Frame();
        GetName.ObjName = "BurgerBtn";
        Runtime.FindObjectOfType<SelectionManager>()!.OpenSelectionPanel();
        Frame();
        // Spells a level's three stars as text: "-" for a hidden one, "*" for one with the "star"
        // picture, "o" for one shown with another picture. One star of three therefore reads
        // "*oo".
        string Look(int level) => string.Concat(Enumerable.Range(1, 3).Select(k =>
        {
            var star = Find(StoredKeys.Level(Kitchens.Burger, level)).FindChild("Star" + k)!;
            return star.LocalScale.X <= 0 ? "-" : star.GetComponent<LittleDiner.Engine.UI.UIImage>()!.Sprite?.Name == "star" ? "*" : "o";
        }));
        Assert.Equal(new[] { "***", "*oo", "---", "---" }, new[] { Look(1), Look(2), Look(3), Look(4) });
    }

    [Theory]
    [InlineData(Pace.Relaxed, true)]
    [InlineData(Pace.Classic, false)]
    public void Two_losses_in_a_row_make_the_next_try_gentler_on_relaxed_until_a_win(Pace pace, bool helps)
    {
        LevelPace.ThisRun = pace;
        // The items of the first customer's order, those shown in its bubble, and whether its patience
        // is beyond any the level draws unhelped.
        string Seen()
        {
            // Each call opens level 8 afresh and leaves it without a result, so looking counts as
            // neither a win nor a loss.
            OpenKitchen("8");
            Frame();
            WaitForCustomer("Character1");
            var shown = Enumerable.Range(0, 3).Count(k => Find("Character1-order" + k).LocalScale.X > 0);
            // 39 is the upper limit of an unhelped patience, stretched by the pace's factor on
            // Relaxed. Only a value above it proves help, because patience varies below it.
            var longest = pace == Pace.Relaxed ? 39 * LevelPace.PatienceFactor : 39;
            return $"{Counter.OrderSize} items, {shown} shown, {(Counter.barTime > longest ? "more patience" : "patience as drawn")}";
        }
        var items = LevelPace.OrderItems(8, pace, helped: false);
        var plain = $"{items} items, {items} shown, patience as drawn";
        Assert.Equal(plain, Seen());
        Assert.False(Try("8", 50));
        // After a single loss the order is still the plain one. Looking here also puts an
        // unfinished try between the two losses, which must not break the row.
        Assert.Equal(plain, Seen());
        Assert.False(Try("8", 0));
        // The help outlives a relaunch (the pace is chosen again for the new run).
        Relaunch();
        LevelPace.ThisRun = pace;
        // Help takes one item off the order and lengthens patience. On Classic the same two losses
        // change nothing.
        var helped = helps ? $"{items - 1} items, {items - 1} shown, more patience" : plain;
        Assert.Equal(helped, Seen());
        Assert.Equal(helped, Seen()); // a try left unfinished changes nothing
        Assert.True(Try("8", 120));
        Assert.Equal(plain, Seen());
        Assert.False(Try("8", 10));
        Assert.Equal(plain, Seen()); // one loss after the win: no help yet
    }

    [Fact]
    public void A_helped_pizza_try_has_more_patience_and_the_fries_or_the_drink_done_from_the_start()
    {
        LevelPace.ThisRun = Pace.Relaxed;
        GameManager3.Instance.SceneName = Kitchens.Pizza.Scene;
        // The level and scene names are set before loading, because the kitchen takes its level
        // from them.
        GameManager3.Instance.name = "5";
        Load(Kitchens.Pizza.Scene);
        Frame();
        var customers = Runtime.FindObjectOfType<PizzaCharacterManager>()!;
        var plain = customers.PatienceNow;
        for (var loss = 0; loss < 2; loss++)
        {
            Load(Kitchens.Pizza.Scene);
            Frame();
            // One second left on the clock makes the level run out almost at once. Waiting for the
            // failed panel lets each loss finish before the scene is loaded again.
            Runtime.FindObjectOfType<PizzaKitchenManager>()!.time = 1;
            WaitFor(() => Find("LevelFailed").LocalScale.X > 0.5f, 5, "the failed panel");
        }
        Load(Kitchens.Pizza.Scene);
        Frame();
        // The manager is looked up again because the earlier one belongs to the scene that was
        // replaced.
        customers = Runtime.FindObjectOfType<PizzaCharacterManager>()!;
        Assert.Equal(plain * LevelPace.HelpPatienceFactor, customers.PatienceNow, 3);
        var c = Find("PizzaCustomer1");
        WaitFor(() => c.LocalPosition.X > -10 && c.GetChild(1).LocalScale.X > 0.5f, 20, "the first customer");
        // Either side dish may be the one already done, so the test counts completed sides and
        // expects exactly one.
        var sides = new[] { "PizzaCustomer1-fries", "PizzaCustomer1-drink" }.Count(n => SpriteOf(n) == PizzaCharacterManager.OrderCompleteName);
        Assert.Equal(1, sides);
    }
}
