/*
 * Plays the burger kitchen in simulated time to check how a level runs: the pace drawn from its
 * number, patience, serving, hearts, coins, and the win or loss at the end. The serving tests wait
 * for a customer's bubble, overwrite its order with a known one and then tap stations, so the
 * random menu does not matter. Waits are often bounded by values the scene itself drew, such as
 * barTime. Stored coins and unlocked levels are set before OpenKitchen, while counters on the live
 * managers can only be changed after it.
 */
using LittleDiner.Engine.Core;
using LittleDiner.Game.Core;
using LittleDiner.Game.Counter;

namespace LittleDiner.Game.Tests.Counter;

/// <summary>Customers, their orders and payment, and the end of a level, in the real burger kitchen.</summary>
public sealed class CustomerFlowTests : CounterKitchenTest
{
    [Theory]
    [InlineData("", 5, 9, 20, 24)] // opened without a level choice: level 1
    [InlineData("1", 5, 9, 20, 24)]
    [InlineData("5", 5, 9, 20, 24)]
    [InlineData("6", 8, 11, 15, 19)]
    [InlineData("10", 8, 11, 15, 19)]
    [InlineData("11", 12, 14, 10, 14)]
    [InlineData("15", 12, 14, 10, 14)]
    [InlineData("16", 15, 19, 5, 9)]
    [InlineData("20", 15, 19, 5, 9)]
    public void The_level_number_sets_the_pace(string level, int minCustomers, int maxCustomers, int minCall, int maxCall)
    {
        var seen = new HashSet<int>();
        for (var seed = 0; seed < 16; seed++)
        {
            using var host = new HeadlessHost(DataDir, seed, AssetsDir);
            // The level is named before Load because the drawn values are read right after it,
            // with no frame in between.
            GameManager3.Instance.name = level;
            Assert.True(host.Load("Burger"));
            var counter = host.Runtime.FindObjectOfType<PlaceHolderManager>()!;
            Assert.InRange(counter.CustomerCounter, minCustomers, maxCustomers);
            Assert.InRange(counter.CustomerCallTime, minCall, maxCall);
            Assert.InRange(counter.barTime, 30, 39);
            seen.Add(counter.CustomerCounter);
            host.Frame();
            Assert.Equal("0", host.TextOf("TargetCoin")); // hearts won; the goal is the coins
        }
        // A constant inside the range would pass every check in the loop, so at least two
        // different counts must turn up over the sixteen seeds.
        Assert.True(seen.Count > 1, "the customer count is drawn, not fixed");
    }

    [Theory]
    [InlineData("1", 5, 9, 20, 24)]
    [InlineData("6", 8, 11, 15, 19)]
    [InlineData("13", 12, 14, 10, 14)]
    [InlineData("20", 15, 19, 5, 9)]
    public void Each_parameter_is_drawn_in_turn_over_its_whole_range_ends_included(string level, int minCustomers, int maxCustomers, int minCall, int maxCall)
    {
        // Opening the kitchen leaves the level name in GameManager3, where each manager created in
        // the loop finds it.
        OpenKitchen(level);
        var drawn = (Customers: new SortedSet<int>(), Calls: new SortedSet<int>(), Patience: new SortedSet<int>());
        for (var seed = 0; seed < 200; seed++)
        {
            // The same draws, in the same order, as a fresh generator of that seed makes.
            Runtime.Random.Reseed(seed);
            // Adding the component makes its draws at once, directly after the reseed. Anything
            // else that drew in between would shift the sequence away from the expected one.
            var counter = Runtime.CreateObject("pace " + seed, null).AddComponent<PlaceHolderManager>();
            var expected = new GameRandom(seed);
            // The upper bound of Range is exclusive, hence the + 1: level 1 draws from Range(5,
            // 10), which gives 5 to 9. These calls must keep the order customers, call time,
            // patience, as each one moves the generator on.
            Assert.Equal(expected.Range(minCustomers, maxCustomers + 1), counter.CustomerCounter);
            Assert.Equal(expected.Range(minCall, maxCall + 1), counter.CustomerCallTime);
            Assert.Equal(expected.Range(30, 40), counter.barTime);
            drawn.Customers.Add(counter.CustomerCounter);
            drawn.Calls.Add(counter.CustomerCallTime);
            drawn.Patience.Add(counter.barTime);
        }
        // A sorted set lists its values upwards without duplicates, so it equals the full run only
        // if no value was missed: level 6 must have given 8, 9, 10 and 11.
        Assert.Equal(Enumerable.Range(minCustomers, maxCustomers - minCustomers + 1), drawn.Customers);
        Assert.Equal(Enumerable.Range(minCall, maxCall - minCall + 1), drawn.Calls);
        Assert.Equal(Enumerable.Range(30, 10), drawn.Patience);
    }

    [Theory]
    [InlineData("21")]
    [InlineData("level one")]
    public void Beyond_the_table_the_scene_values_stay(string level)
    {
        OpenKitchen(level);
        // The exact values are compared, because 5, 20 and 30 also lie inside the ranges of level
        // 1 and a range check could not tell them from a draw.
        Assert.Equal((5, 20, 30), (Counter.CustomerCounter, Counter.CustomerCallTime, Counter.barTime));
    }

    [Fact]
    public void A_complete_order_sends_the_customer_away_with_a_heart_and_a_coin_that_is_banked_when_tapped()
    {
        Runtime.Store.SetInt("coin", 500);
        OpenKitchen();
        WaitForCustomer("Character1");
        // Two of the three places want the same drink, so one tap on the glass may fill only one
        // of them and the order stays open until the glass has refilled.
        SetOrder("Character1", "fill-glass", "fries", "fill-glass");
        Press("FriesBtn");
        Run(5.2f);
        Press("Tray1");
        Press("GlassSlot1");
        Run(0.6f);
        Assert.Equal(0, Customers.TargetHeart);
        Assert.False(Shows("Character1-coin"));
        Run(4.2f); // the glass is full again
        Press("GlassSlot1");
        Run(0.5f);

        Assert.Equal(1, Customers.TargetHeart);
        Assert.Equal("1", Label("TargetCoin"));
        Assert.Contains("s_heart", Runtime.Audio.History);
        Assert.True(Shows("Character1-coin"));
        // Read before the coin is tapped, since banking it sets CounterCoin1 back to 0.
        var value = Counter.CounterCoin1;
        Assert.InRange(value, 50, 99);
        Run(4f);
        Assert.True(Find("Character1").Position.X < -11, "the customer has walked off");

        Press("Character1-coin");
        Assert.Equal(500 + value, Runtime.Store.GetInt("coin"));
        Assert.Equal((500 + value).ToString(), Label("TextCoin"));
        // The level's own earnings start from nothing and hold only this coin, while the stored
        // balance also keeps the 500 from before.
        Assert.Equal(value, GameManager3.Instance.TargetMoney);
        Assert.Equal(0, Counter.CounterCoin1);
        Run(0.7f);
        Assert.False(Shows("Character1-coin"));
    }

    [Fact]
    public void A_customer_served_two_of_three_items_leaves_a_small_coin_when_patience_runs_out()
    {
        OpenKitchen();
        WaitForCustomer("Character1");
        // The chicken piece is never served, so the order stops at two of three and only the end
        // of patience can send the customer away.
        SetOrder("Character1", "Fill-Chicken-Piece", "fries", "fill-glass");
        Press("FriesBtn");
        Run(5.2f);
        Press("Tray1");
        Press("GlassSlot1");
        Run(0.6f);
        Assert.False(Shows("Character1-coin"));

        WaitFor(() => Find("Character1-bubble").LocalScale.X == 0, Counter.barTime + 1, "customer 1 leaving");
        Assert.True(Shows("Character1-coin"));
        // The part payment is 10 to 19 coins, against 50 to 99 for the complete order above, and
        // it brings no heart.
        Assert.InRange(Counter.CounterCoin1, 10, 19);
        Assert.Equal(0, Customers.TargetHeart);
        Assert.Equal(0, Customers.orderCompleted);
    }

    [Fact]
    public void The_patience_bar_goes_green_yellow_red_and_the_face_grows_impatient()
    {
        OpenKitchen();
        WaitForCustomer("Character1");
        var bar = Find("Character1-bar").GetComponent<Engine.Rendering.SpriteRenderer>()!;
        var face = Find("Character1").GetChild(0).GetChild(0);
        var faces = new List<string> { SpriteOf(face) };
        var colours = new List<string> { bar.Color.ToString() };
        var t = Counter.barTime;
        for (var s = 0; s < t; s++)
        {
            Run(1);
            // Only a change from the last entry is recorded, so the list becomes the sequence of
            // faces and a face that returned later would appear twice.
            if (SpriteOf(face) != faces[^1]) faces.Add(SpriteOf(face));
            if (bar.Color.ToString() != colours[^1]) colours.Add(bar.Color.ToString());
        }
        Assert.Equal(new[] { "face_happy", "face_ok", "face_neutral", "face_worried", "face_cross", "face_angry" }, faces);
        // Three entries also show that the bar jumps from colour to colour: a gradual blend would
        // add a new entry at nearly every second.
        Assert.Equal(3, colours.Count);
        Assert.True(bar.Color.R > 0.8f && bar.Color.G < 0.1f, "red at the end");
    }

    [Theory]
    [InlineData(0.2f)]  // served at once
    [InlineData(0.75f)] // served when the face had grown angry
    public void A_served_customer_walks_off_smiling_however_long_it_waited(float waited)
    {
        OpenKitchen();
        WaitForCustomer("Character1");
        var customer = Find("Character1");
        var face = customer.GetChild(0).GetChild(0);
        // Two places are marked as served already, so a single drink completes the order at a
        // moment the test chooses.
        SetOrder("Character1", "order_complete", "order_complete", "fill-glass");
        // With a patience of 30 the two cases serve after 6 and 22.5 seconds.
        Run(waited * Counter.barTime);
        Press("GlassSlot1");
        Run(0.6f);
        Assert.Equal(1, Customers.TargetHeart);
        // All the way off the stage and past the moments its old face routine would have changed it.
        for (var t = 0f; t < Counter.barTime / 2; t += 0.5f)
        {
            Assert.Equal("face_happy", SpriteOf(face));
            Run(0.5f);
        }
        Assert.True(customer.Position.X < -11, "the customer has walked off");
    }

    [Theory]
    [InlineData(40, 0, true)]
    [InlineData(39, 0, false)]
    [InlineData(15, 25, true)] // banked while the panel was coming: the level is won, not "failed" with 40 shown
    [InlineData(10, 25, false)]
    public void The_level_ends_complete_at_forty_coins_a_customer_and_shows_its_panel_a_third_of_the_patience_later(int earned, int duringWait, bool complete)
    {
        OpenKitchen();
        Counter.CustomerCounter = 1; // a short level: two customers, the third call ends it
        WaitFor(() => Customers.countCustomer == 2, 60, "two customers");
        // Sets the level's earnings directly. With CustomerCounter at 1 the goal is 40, so 39 must
        // fail by one coin.
        GameManager3.Instance.TargetMoney = earned;
        // The repeating call cancels itself once it finds the level over, and that frame is the
        // start of the wait for the panel.
        WaitFor(() => !Customers.IsInvoking("CallCustomer"), 30, "the deciding call");
        var ended = Now;
        // Coins banked now still count, so the result is decided when the panel opens: 15 + 25
        // reaches 40 and wins, 10 + 25 stops at 35 and fails.
        GameManager3.Instance.TargetMoney += duringWait;

        var panel = complete ? "LevelComplete" : "LevelFailed";
        var other = complete ? "LevelFailed" : "LevelComplete";
        WaitFor(() => Shows(panel), 15, panel);
        // barTime is a whole number, so this division drops the remainder: a patience of 31 gives
        // 10 seconds, and 10.33 would already be outside the window.
        Assert.InRange(Now - ended, Counter.barTime / 3 - 0.02, Counter.barTime / 3 + 0.05);
        Assert.False(Shows(other));
        Assert.False(Shows("bg"), "the ingredient buttons are put away");
        // The coins of the level beside a coin: a picture says what the number is, no word to read.
        var earnedLabel = complete ? "CoinEarnedComplete" : "CoinEarnedFailed";
        Assert.Equal((earned + duringWait).ToString(), Label(earnedLabel));
        var coin = Find(earnedLabel + "Coin");
        Assert.Equal("coin", coin.GetComponent<Engine.UI.UIImage>()!.Sprite?.Name);
        var (picture, number) = (TestSupport.ScreenBox.OfCanvas(coin), TestSupport.ScreenBox.OfCanvas(Find(earnedLabel)));
        // The coin may reach at most 4 units into the number's box, and the two must share some
        // height, so that they read as one line.
        Assert.True(picture.Right <= number.Left + 4 && picture.Top < number.Bottom && number.Top < picture.Bottom, $"the coin {picture} stands before the number {number}");
        Run(0.2f);
        Assert.Contains(complete ? "s_win" : "s_lose", Runtime.Audio.History);
    }

    [Theory]
    [InlineData(3, "3", 4)]
    [InlineData(5, "3", 0)]   // the level after it is open already: nothing more opens
    [InlineData(20, "20", 0)]
    public void A_win_opens_the_burger_level_after_the_one_played_and_next_opens_no_other(int unlockedUpTo, string played, int expectedNew)
    {
        for (var n = 2; n <= unlockedUpTo; n++) Runtime.Store.SetInt("burger_" + n, 1);
        OpenKitchen(played);
        // With no customers to count, the goal is 0 coins and the level is won without serving
        // anyone.
        Counter.CustomerCounter = 0;
        WaitFor(() => Shows("LevelComplete"), 80, "the result panel");
        // Checks the whole row of keys, so a win that opens a wrong level is caught too. An
        // expectedNew of 0 matches no n and means that nothing new opens.
        for (var n = 2; n <= 20; n++)
            Assert.Equal(n <= unlockedUpTo || n == expectedNew ? 1 : 0, Runtime.Store.GetInt("burger_" + n));

        Run(1f);
        Tap("CompleteNext");
        Frame();
        Assert.Equal("SelectionBurger", Runtime.ActiveSceneName);
        // The same check again after the tap: the win itself opened the level, and the next button
        // must not open a second one.
        for (var n = 2; n <= 20; n++)
            Assert.Equal(n <= unlockedUpTo || n == expectedNew ? 1 : 0, Runtime.Store.GetInt("burger_" + n));
        Assert.Equal(0, Runtime.Store.GetInt("Fish_2"));
        Assert.True(Log.Contains("Mediation Instance Not Found !"), "without an ads facade the interstitial is skipped");
    }

    [Fact]
    public void An_order_completed_while_a_content_customer_walks_away_wins_one_heart_each()
    {
        OpenKitchen();
        WaitForCustomer("Character1");
        WaitForCustomer("Character2");
        Run(0.5f);
        SetOrder("Character1", "order_complete", "order_complete", "fill-glass");
        SetOrder("Character2", "order_complete", "order_complete", "fries");
        Press("FriesBtn");
        Run(5.2f);
        Press("GlassSlot1");
        Run(0.6f);
        // Kept to show that the second completed order does not pay customer 1 again while it is
        // still walking.
        var firstCoin = Counter.CounterCoin1;
        Assert.Equal(1, Customers.TargetHeart);
        Press("Tray1"); // customer 1 is still on its way out
        Run(0.6f);
        // Proves that the two events really overlapped; had customer 1 already gone, the heart
        // count would say nothing about this case.
        Assert.True(Find("Character1").Position.X > -10, "customer 1 had not left the counter yet");
        Assert.Equal(2, Customers.TargetHeart);
        Assert.Equal(firstCoin, Counter.CounterCoin1);
    }

    [Fact]
    public void A_customer_called_again_after_leaving_content_stays_for_its_whole_new_patience()
    {
        OpenKitchen();
        WaitForCustomer("Character1");
        // The game time at which the first visit would have run out of patience, for example 35
        // with a patience of 30.
        var firstVisitLeaves = 2 + 3 + Counter.barTime;
        SetOrder("Character1", "order_complete", "order_complete", "fill-glass");
        Press("GlassSlot1");
        WaitFor(() => Find("Character1").Position.X < -11, 10, "customer 1 leaving content");

        Customers.characterSeq = 0; // customer 1's turn again at the next call
        WaitFor(() => Customers.countCustomer == 2, Counter.CustomerCallTime + 1, "the next call");
        var secondVisit = Now;
        // Runs to two seconds past the end of the first visit's patience. A timer left over from
        // that visit would have closed the new bubble by now.
        Run((float)(firstVisitLeaves - Now) + 2);
        Assert.True(Find("Character1").Position.X > -10, "customer 1 is still at the counter");
        Assert.True(Find("Character1-bubble").LocalScale.X > 0.5f, "its order bubble is still open");

        // Measured from the second call instead, the patience does run out, and half a second
        // later the bubble must be closed.
        Run((float)(secondVisit + 3 + Counter.barTime - Now) + 0.5f);
        Assert.Equal(0f, Find("Character1-bubble").LocalScale.X);
    }

    /// <summary>
    /// Letters may come in any order and are not counted, so "aab" fits "abb", but "bmt" fails
    /// against "bmct" for want of the c. The rows give the item first, while Fits takes the order
    /// first.
    /// </summary>
    [Theory]
    [InlineData("bmtc", "bmct", true)]
    [InlineData("burger-beeftc", "burger-beefct", true)]
    [InlineData("aab", "abb", true)]
    [InlineData("bmt", "bmct", false)]
    [InlineData("burger-beeft", "burger-beefp", false)]
    [InlineData("burger icon", "burger-beef", false)]
    [InlineData("ht-red", "ht-red", true)]
    public void The_letter_match(string item, string order, bool fits) => Assert.Equal(fits, CharacterManager.Fits(order, item));
}
