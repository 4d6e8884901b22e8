/*
 * Runs the donut kitchen by taps: a donut goes from the fryer to a plate, is glazed and decorated,
 * and is served, while the juice machine refills its cups without a tap. State is read from the
 * scene itself, with the sprite name telling what an item is and a scale of zero that its place is
 * empty. The private helpers join taps with the waits they need, and PutDonut skips the frying
 * where only the plate matters. The last test goes through level selection, loading and the result
 * panels, and follows the stored level keys.
 */
using System.Numerics;
using LittleDiner.Engine.Rendering;
using LittleDiner.Game.Core;
using LittleDiner.Game.Presentation;

namespace LittleDiner.Game.Tests.Counter;

/// <summary>Frying, glazing, decorating and juice at the real donut kitchen, by taps on its buttons and holders.</summary>
public sealed class DonutKitchenTests : DonutKitchenTest
{
    /// <summary>
    /// Taps the first donut found frying as soon as it is done. The tap moves it only if a plate is
    /// free, so the caller has to check where the donut ended up.
    /// </summary>
    private void FryDonutOntoPlate()
    {
        Press("DonutBtn");
        var place = Counter.Grill.First(g => SpriteOf(g) == "donut-raw" && g.LocalScale.X > 0);
        // The scale is tested as well as the sprite, so a hidden place is left out whatever sprite
        // it still carries.
        WaitFor(() => SpriteOf(place) == "donut-fried", 3.2f, "the donut frying");
        Run(0.3f);
        Press(place.Name);
    }

    /// <summary>Buys an upgrade at the shop with just enough coins: its lock, then the popup's buy button.</summary>
    private void Buy(string lockName)
    {
        // The popup object's own name is the price. Storing it replaces any coins the test had
        // before, so a balance set earlier does not survive this helper.
        var popup = Find(lockName).GetChild(0);
        Runtime.Store.SetInt(StoredKeys.Coin, int.Parse(popup.Name, System.Globalization.CultureInfo.InvariantCulture));
        Press(lockName);
        // The button is looked up beneath this popup and tapped as an object, so a button of the
        // same name elsewhere cannot be hit.
        Host.Tap(popup.FindChild("Card/BuyBtn")!);
        Frames(8);
    }

    /// <summary>A second tap on the same button, once its first press has run its course.</summary>
    private void PressAgain(string name)
    {
        Run(0.2f);
        Press(name);
    }

    private bool Played(string sound) => Runtime.Audio.History.Contains(sound);

    [Fact]
    public void A_donut_is_fried_glazed_decorated_and_served_to_the_order_it_fits()
    {
        OpenKitchen();
        WaitForCustomer("Character1");
        // The code bmkct is a plain donut, bm, with k from the chocolate, c from the coconut and t
        // from the sprinkles button. The other two places stay open, so the customer does not
        // leave when the donut is served.
        SetOrder("Character1", "bmkct", "juice", "bm");

        Press("DonutBtn");
        Assert.Equal("donut-raw", SpriteOf("GrillItem1"));
        Assert.True(Shows("GrillClock1"), "the fryer clock shows while frying");
        Assert.True(Played("s_fry"));
        // Together with the frames of the press this stops just short of the frying time, and the
        // 0.3 seconds after the early tap take it past the end.
        Run(2.5f);
        // Still raw: a tap leaves it in the oil.
        Press("GrillItem1");
        Assert.Equal("donut-raw", SpriteOf("GrillItem1"));
        Assert.True(Shows("GrillItem1"));
        Assert.False(Shows("PlateItem1"));
        Run(0.3f);
        Assert.Equal("donut-fried", SpriteOf("GrillItem1"));

        Press("GrillItem1");
        Run(0.3f);
        Assert.False(Shows("GrillItem1"), "the fryer place is free again");
        Assert.Equal("bm", PlateItem(1));
        Assert.Equal(1.5f, Find("PlateItem1").LocalScale.X, 2);

        // Cleared so that the sauce sound found below can only come from the glaze.
        Runtime.Audio.ClearHistory();
        Press("ChocolateBtn");
        Assert.Equal("bmk", PlateItem(1));
        Assert.True(Played("s_sause"));
        Run(0.2f);
        Assert.Equal(1.5f, Find("PlateItem1").LocalScale.X, 2);
        Press("CoconutBtn");
        Press("SprinklesBtn");
        Assert.Equal("bmkct", PlateItem(1));

        // A plain tap is enough here, as WaitFor steps the frames and stops as soon as the order
        // place changes.
        Tap("Plate1");
        WaitFor(() => OrderPlace("Character1", 0) == "order_complete", 1, "the donut served");
        Assert.False(Shows("PlateItem1"), "the plate is empty again");
    }

    [Fact]
    public void With_both_free_fryer_places_busy_the_donut_button_does_nothing_until_a_third_is_bought()
    {
        OpenKitchen();
        Press("DonutBtn");
        PressAgain("DonutBtn");
        Assert.True(Shows("GrillItem1") && Shows("GrillItem2"));
        // Forgets the sounds of the two donuts already frying, so the exact comparison below sees
        // only the refused tap.
        Runtime.Audio.ClearHistory();
        PressAgain("DonutBtn");
        Assert.False(Shows("GrillItem3"));
        // None of the kitchen's sounds: only the soft answer of a button that cannot act now.
        Assert.Equal(new[] { TapRefusal.SoftSound }, Runtime.Audio.History);

        Buy("Grill3Lock-donut");
        Assert.Equal(1, Runtime.Store.GetInt("Grill3Lock-donut"));
        PressAgain("DonutBtn");
        Assert.Equal("donut-raw", SpriteOf("GrillItem3"));
        Assert.True(Shows("GrillItem3"));
    }

    [Fact]
    public void A_fried_donut_waits_in_the_oil_while_the_free_plates_are_full_and_takes_a_bought_plate()
    {
        OpenKitchen();
        // Fills both free plates directly, so the donut fried next has nowhere to go.
        PutDonut(1, "bm");
        PutDonut(2, "bmp");
        FryDonutOntoPlate();
        Assert.True(Shows("GrillItem1"), "no usable plate: the donut stays where it is");

        Buy("Plate3Lock-donut");
        Assert.Equal(Kitchens.Donut.PlateScale(3), Find("Plate3").LocalScale);
        // The refused tap did not use the donut up: it is still fried in its place, and a new tap
        // moves it to the plate just bought.
        PressAgain("GrillItem1");
        Run(0.3f);
        Assert.False(Shows("GrillItem1"));
        Assert.Equal("bm", PlateItem(3));
    }

    /// <summary>Each decoration button on one donut: a glaze first and only one; sprinkles and coconut once each, in either order.</summary>
    [Theory]
    [InlineData("bm", "ChocolateBtn", "bmk")]
    [InlineData("bm", "PinkBtn", "bmp")]
    [InlineData("bm", "SprinklesBtn", "bm")]
    [InlineData("bm", "CoconutBtn", "bm")]
    [InlineData("bmk", "PinkBtn", "bmk")]
    [InlineData("bmp", "ChocolateBtn", "bmp")]
    [InlineData("bmk", "ChocolateBtn", "bmk")]
    [InlineData("bmp", "SprinklesBtn", "bmpt")]
    [InlineData("bmk", "CoconutBtn", "bmkc")]
    [InlineData("bmkc", "SprinklesBtn", "bmkct")]
    [InlineData("bmpt", "CoconutBtn", "bmptc")]
    [InlineData("bmkt", "SprinklesBtn", "bmkt")]
    [InlineData("bmptc", "CoconutBtn", "bmptc")]
    [InlineData("bmpct", "SprinklesBtn", "bmpct")]
    public void A_decoration_button_changes_a_donut_only_by_the_rules(string code, string button, string expected)
    {
        OpenKitchen();
        PutDonut(1, code);
        Runtime.Audio.ClearHistory();
        Press(button);
        // Letters are added in the order of the taps, so coconut on bmpt gives bmptc and not
        // bmpct. The two are different sprite names for the same decorations.
        Assert.Equal(expected, PlateItem(1));
        var glaze = button is "ChocolateBtn" or "PinkBtn";
        // The sound belongs to a glaze that took: chocolate on bm plays it, pink on bmk changes
        // nothing and must stay silent, and sprinkles or coconut do not play it at all.
        Assert.Equal(glaze && expected != code, Played("s_sause"));
        if (expected != code)
        {
            Run(0.3f);
            Assert.Equal(1.5f, Find("PlateItem1").LocalScale.X, 2);
        }
    }

    /// <summary>
    /// One tap decorates one plate, the first that accepts it. In the first row plate 1 has no
    /// glaze, so the sprinkles go to plate 2; in the third plate 1 still lacks its c and takes the
    /// coconut itself.
    /// </summary>
    [Theory]
    [InlineData("bm", "bmp", "SprinklesBtn", "bm", "bmpt")]
    [InlineData("bmk", "bm", "PinkBtn", "bmk", "bmp")]
    [InlineData("bmkt", "bmpc", "CoconutBtn", "bmktc", "bmpc")]
    [InlineData("bmktc", "bmk", "CoconutBtn", "bmktc", "bmkc")]
    public void A_plate_whose_code_a_button_does_not_accept_is_passed_over(string first, string second, string button, string firstAfter, string secondAfter)
    {
        OpenKitchen();
        PutDonut(1, first);
        PutDonut(2, second);
        Press(button);
        Assert.Equal(firstAfter, PlateItem(1));
        Assert.Equal(secondAfter, PlateItem(2));
    }

    [Fact]
    public void The_juice_machine_fills_the_empty_cups_one_after_another_from_a_second_after_the_start()
    {
        OpenKitchen();
        Assert.All(new[] { "Cup1", "Cup2", "Cup3" }, cup => Assert.False(Shows(cup)));
        // Just past the first second, when the machine starts, and well before the first cup is
        // full.
        Run(1.1f);
        Assert.True(Shows("layer"), "the machine shows it is making juice");
        Assert.True(Played("s_machine"));
        Assert.True(Shows("JuiceClock"));
        WaitFor(() => Shows("Cup1"), 4.1f, "the first cup");
        Assert.Equal(new Vector3(1, 1, 0), Find("Cup1").LocalScale);
        WaitFor(() => Shows("Cup1") && Shows("Cup2") && Shows("Cup3"), 15, "every cup full");
    }

    [Fact]
    public void With_every_cup_full_a_juice_run_ends_at_once_with_no_sound()
    {
        OpenKitchen();
        // The cups fill in order, so the third one showing means that the first two are full as
        // well.
        WaitFor(() => Shows("Cup3"), 20, "every cup full");
        Run(5f); // the runs that were under way end
        Runtime.Audio.ClearHistory();
        // Looks at every one of the 420 frames, because a run that started and ended at once would
        // be visible only for a moment.
        for (var t = 0; t < 60 * 7; t++)
        {
            Frame();
            Assert.False(Shows("layer"), "nothing is being made");
        }
        Assert.DoesNotContain("s_machine", Runtime.Audio.History);
        Assert.DoesNotContain("s_ready", Runtime.Audio.History);

        // The machine is still called: an emptied cup is taken up at its next run.
        Find("Cup2").LocalScale = Vector3.Zero;
        WaitFor(() => Shows("layer"), 3.1f, "the machine making juice again");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_served_or_binned_juice_cup_is_filled_again_by_the_machine(bool binned)
    {
        OpenKitchen();
        WaitForCustomer("Character1");
        SetOrder("Character1", "bm", "juice", "bm");
        WaitFor(() => Shows("Cup3"), 20, "every cup full");
        // Taken before the cup is used, since the refilled cup must come back to exactly this
        // place.
        var rest = Find("Cup1").LocalPosition;
        // Pressing the bin first makes the next tap throw the cup away, even though the customer
        // is waiting for juice.
        if (binned) Press("BinButton");
        Tap("CupPlace1");
        if (!binned) WaitFor(() => OrderPlace("Character1", 1) == "order_complete", 1, "the juice served");
        Run(0.5f);
        Assert.False(Shows("Cup1"), "the cup is empty");
        WaitFor(() => Shows("layer"), 3.1f, "the machine making juice again");
        WaitFor(() => Shows("Cup1"), 4.1f, "the cup filled again");
        Run(0.3f);
        PlatedItemsTests.AssertNear(rest, Find("Cup1").LocalPosition); // in its cup outline, not floating above it
        // A binned cup must not count as served, so in that case the order place still asks for
        // juice.
        Assert.Equal(binned ? "juice" : "order_complete", OrderPlace("Character1", 1));
    }

    [Fact]
    public void A_bought_donut_kitchen_level_is_reached_through_loading_and_its_win_unlocks_the_next_donut_level_and_its_panel_retries_and_goes_home()
    {
        // Both keys are needed before the selection opens: one for owning the kitchen, stored
        // under its price, and one for level 2, which could not be chosen otherwise.
        Runtime.Store.SetInt(StoredKeys.KitchenBought(Kitchens.Donut.Price), 1);
        Runtime.Store.SetInt("donut_2", 1);
        Load("SelectionBurger");
        Frame();
        Tap("DonutBtn");
        Run(1f);
        Tap("donut_2");
        Assert.Equal("BurgerLoading", Runtime.ActiveSceneName);
        Run(4.1f);
        Assert.Equal("DonutKitchen", Runtime.ActiveSceneName);
        Assert.Equal("2", GameManager3.Instance.name);

        Counter.CustomerCounter = 0; // a goal of no coins: the level ends complete
        WaitFor(() => Shows("LevelComplete"), 80, "the result panel");
        Assert.Equal(1, Runtime.Store.GetInt("donut_3")); // opened by the win itself
        Run(1f); // the panel takes no tap for its first second
        Tap("CompleteRetry");
        Frame();
        Assert.Equal("DonutKitchen", Runtime.ActiveSceneName);
        Assert.False(Shows("LevelComplete"), "a fresh level");

        // A level won again opens nothing more.
        Counter.CustomerCounter = 0;
        WaitFor(() => Shows("LevelComplete"), 80, "the result panel");
        // Level 2 was played again, so its win points to level 3, which is open already; level 4
        // must wait for a win of level 3.
        Assert.Equal(0, Runtime.Store.GetInt("donut_4"));
        Run(1f);
        Tap("CompleteNext");
        // The donut and burger levels have separate keys, so a donut win leaves the burger row as
        // it was.
        Assert.Equal(0, Runtime.Store.GetInt("burger_2"));
        Frame();
        Assert.Equal("SelectionBurger", Runtime.ActiveSceneName);

        Tap("DonutBtn");
        Run(1f);
        Tap("donut_3");
        Run(4.1f);
        Assert.Equal("3", GameManager3.Instance.name);
        // The fresh scene has a new manager with its own drawn count, so the goal has to be set to
        // zero again for each level played.
        Counter.CustomerCounter = 0;
        WaitFor(() => Shows("LevelComplete"), 80, "the result panel");
        Assert.Equal(1, Runtime.Store.GetInt("donut_4"));
        Assert.Equal(0, Runtime.Store.GetInt("donut_5"));
        Run(1f);
        Tap("CompleteHome");
        Run(0.5f);
        Assert.Equal("MainMenu", Runtime.ActiveSceneName);
    }
}
