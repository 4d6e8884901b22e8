/*
 * Exercises the kitchen by tapping the real scene and advancing simulated time, then reads the
 * outcome from scales, sprites, touch areas, labels, store keys and played sounds. A test begins
 * with OpenKitchen, whose arguments are the offer keys to unlock. A pizza passes from the board,
 * the object "raw", to an oven and then to a plate, and its toppings are compared as layer
 * indexes, with 0 for cheese. Runs are chosen to fall just before or just after a timed step ends,
 * so a changed duration in the kitchen means changed numbers here.
 */
using System.Numerics;
using LittleDiner.Engine.Rendering;
using LittleDiner.Game.Core;
using LittleDiner.Game.Counter;

namespace LittleDiner.Game.Tests.Pizza;

/// <summary>The pizza kitchen's level clock, ovens, plates, fryer, glasses and bin, by taps on the real scene.</summary>
public sealed class PizzaStationTests : PizzaKitchenTest
{
    private static readonly string Oven2 = StoredKeys.PizzaOffers.Oven2;

    [Fact]
    public void The_goal_is_5_to_9_customers_with_50_seconds_each()
    {
        var seen = new HashSet<int>();
        // Reseeding before each opening makes the drawn goals repeatable; the loop ends once both
        // extremes have turned up, or after 40 seeds, when the checks below it fail.
        for (var seed = 1; seed <= 40 && !(seen.Contains(5) && seen.Contains(9)); seed++)
        {
            Runtime.Random.Reseed(seed);
            OpenKitchen();
            var a = Kitchen.heart;
            Assert.InRange(a, 5, 9);
            seen.Add(a);
            Assert.Equal("0/" + a, Label("heartText"));
            Assert.Equal(1f, ClockLeft);
            // A goal of 5 gives 250 seconds and a goal of 9 gives 450.
            Assert.Equal(50 * a, Kitchen.time);
        }
        Assert.Contains(5, seen);
        Assert.Contains(9, seen);

        // The clock counts down a second at a time; the labels follow the coins and the served count.
        Runtime.Store.SetInt(StoredKeys.Coin, 120);
        var start = Kitchen.time;
        // The extra 0.05 seconds puts the check just past the third tick. From 250 seconds, 247
        // are left and the clock shows 247 / 250 = 0.988.
        Run(3.05f);
        Assert.Equal(start - 3, Kitchen.time);
        Assert.Equal((start - 3f) / start, ClockLeft, 3);
        // The clock's face tells the time: no label spells the seconds out.
        var labels = new List<LittleDiner.Engine.UI.UIText>();
        Runtime.FindObjectsOfType(labels);
        // The loop ended on a goal of 5 or 9, so 247 or 447 seconds are left, and neither the coin
        // label "120" nor a served label such as "0/5" can match by accident.
        Assert.DoesNotContain(labels, l => l.Text.Contains(Kitchen.time.ToString(), StringComparison.Ordinal));
        Assert.Equal("120", Label("coinText"));
    }

    [Fact]
    public void With_ovens_2_and_3_open_pizzas_go_to_oven_2_then_3_then_1()
    {
        // Only oven 2 needs a key here; oven 3 is already open in a kitchen opened without
        // arguments.
        OpenKitchen(Oven2);
        BuildAndBake(0);
        Assert.True(Holds("owen_pizza2"));
        Assert.False(Holds("owen_pizza1") || Holds("owen_pizza3"));
        BuildAndBake(0);
        Assert.True(Holds("owen_pizza3"));
        BuildAndBake(0);
        Assert.True(Holds("owen_pizza1"));
        Assert.Equal(new Vector3(0.57449f, 0.35f, 0f), Find("owen_pizza1").LocalScale);
    }

    [Fact]
    public void With_oven_2_locked_pizzas_go_to_oven_3_then_1_and_a_third_waits_on_the_board_until_an_oven_is_free()
    {
        OpenKitchen();
        BuildAndBake(0, 1);
        Assert.True(Holds("owen_pizza3"));
        BuildAndBake(0);
        Assert.True(Holds("owen_pizza1"));
        Assert.False(Holds("owen_pizza2"));
        // Two seconds are less than the three-second bake even with the time the taps take, so the
        // touch area must still be off.
        Run(2);
        Assert.False(Touchable("owen_pizza1"), "still baking");

        BuildAndBake(0, 5);
        Assert.True(Kitchen.raw!.ActiveSelf, "no free oven: the pizza waits on the board");
        Assert.Equal(new[] { 0, 5 }, Layers(Kitchen.raw!));
        // The refused pizza has layers 0 and 5, so unchanged layers in both ovens show that it
        // overwrote neither of them.
        Assert.Equal(new[] { 0 }, Layers("owen_pizza1"));
        Assert.Equal(new[] { 0, 1 }, Layers("owen_pizza3"));
        Assert.False(Holds("owen_pizza2"));
        Run(1.1f);
        Assert.True(Touchable("owen_pizza1"), "the pizza in oven 1 baked on to its end");

        // Oven 1 is free as soon as its pizza goes onto a plate; the waiting pizza bakes its own 3 seconds.
        Press("owen_pizza1");
        // Baking is tapped right after plating, so that any late emptying of oven 1 would hit the
        // new pizza and show up in the checks after the run.
        Press("BakeBtn");
        Assert.False(Kitchen.raw!.ActiveSelf);
        Assert.Equal(new[] { 0, 5 }, Layers("owen_pizza1"));
        Assert.Equal(new[] { 0 }, Layers("plate_pizza1"));
        Run(2);
        Assert.True(Holds("owen_pizza1"), "the emptying of the pizza that left does not hide this one");
        Assert.False(Touchable("owen_pizza1"));
        // The bar grows to a height of 1.415544 when the bake ends, so this range means well
        // advanced but not finished.
        Assert.InRange(Find("owen_bar1").LocalScale.Y, 1.1f, 1.35f);
        Run(1.1f);
        Assert.True(Touchable("owen_pizza1"));
        Assert.Equal(1.415544f, Find("owen_bar1").LocalScale.Y, 3);
        Assert.Equal(0.48f, Find("owen_bar1").LocalScale.X, 3);
    }

    [Fact]
    public void Cheese_and_olive_show_in_the_oven_and_on_the_plate_and_a_pizza_without_cheese_is_not_baked()
    {
        OpenKitchen();
        Press("DoughBtn");
        Press("OliveBtn");
        // Olive alone is not enough: without layer 0 the tap on the bake button leaves the pizza
        // where it is.
        Press("BakeBtn");
        Assert.True(Kitchen.raw!.ActiveSelf, "no cheese: the pizza stays on its board");
        Assert.False(Holds("owen_pizza3"));
        Press("DoughBtn"); // a second dough while building changes nothing
        Assert.Equal(new[] { 3 }, Layers(Kitchen.raw!));
        Press("CheeseBtn");
        // Each topping put on sets the key of its layer index to 1: cheese 0 and olive 3, while
        // the untouched 1 stays 0.
        Assert.Equal(1, Key(StoredKeys.PizzaTopping(0)));
        Assert.Equal(1, Key(StoredKeys.PizzaTopping(3)));
        Assert.Equal(0, Key(StoredKeys.PizzaTopping(1)));
        Press("BakeBtn");
        Assert.False(Kitchen.raw!.ActiveSelf);
        Assert.Equal(new[] { 0, 3 }, Layers("owen_pizza3"));
        Assert.Contains("s_m", Runtime.Audio.History);

        Press("owen_pizza3"); // not baked yet: its touch area is off
        Assert.False(Holds("plate_pizza1"));
        Run(3.1f);
        Assert.Contains("s_cooked", Runtime.Audio.History);
        Press("owen_pizza3");
        Assert.Equal(new[] { 0, 3 }, Layers("plate_pizza1"));
        Assert.Equal(new Vector3(0.4f, 0.35f, 0f), Find("plate_pizza1").LocalScale);
        // The plate is filled at once, but the oven is given a moment to empty before it is
        // checked.
        Run(0.2f);
        Assert.False(Holds("owen_pizza3"), "the oven is empty again");

        // A new dough clears every topping key, "6" included.
        Runtime.Store.SetInt(StoredKeys.PizzaTopping(6), 1);
        Press("DoughBtn");
        Assert.All(Enumerable.Range(0, 7), k => Assert.Equal(0, Key(StoredKeys.PizzaTopping(k))));
        Assert.Empty(Layers(Kitchen.raw!));
    }

    /// <summary>The pizza's look and its cheese's: raw (pale dough, grated) or baked (golden, melted).</summary>
    private string Look(string pizza) => SpriteOf(pizza) + " + " + SpriteOf(Find(pizza).GetChild(0));
    /// <summary>
    /// Both constants follow the format Look builds, pizza sprite first and cheese sprite second,
    /// so they must change together with it.
    /// </summary>
    private const string Raw = "pizza_raw + pizza_cheese_raw", Baked = "pizza + pizza_cheese";

    [Fact]
    public void A_pizza_looks_raw_on_the_board_and_in_the_oven_until_its_bake_ends_and_baked_on_the_plate()
    {
        OpenKitchen();
        Press("DoughBtn");
        Press("CheeseBtn");
        Assert.Equal(Raw, Look("raw"));
        Press("BakeBtn");
        Assert.Equal(Raw, Look("owen_pizza3"));
        // The two runs stand on either side of the bake's end: still raw after 2.8 seconds, baked
        // after 3.1.
        Run(2.8f);
        Assert.Equal(Raw, Look("owen_pizza3"));
        Run(0.3f);
        Assert.Equal(Baked, Look("owen_pizza3"));
        Press("owen_pizza3");
        Assert.Equal(Baked, Look("plate_pizza1"));

        // A pizza put into oven 1 as its baked one leaves for a plate is raw until its own bake ends.
        BuildAndBake(0); // oven 3
        BuildAndBake(0, 1); // oven 1
        Run(3.1f);
        Assert.Equal(Baked, Look("owen_pizza1"));
        // The next pizza is finished on the board while both open ovens are full, so it can go
        // into oven 1 the moment that one is emptied.
        Press("DoughBtn");
        Press("CheeseBtn");
        Press("owen_pizza1"); // onto plate 3
        Press("BakeBtn"); // oven 1 again
        Assert.Equal(Raw, Look("owen_pizza1"));
        // Oven 3 still holds its finished pizza; making oven 1 look raw again must not touch it or
        // the plated one.
        Assert.Equal(Baked, Look("owen_pizza3"));
        Assert.Equal(Baked, Look("plate_pizza3"));
        Run(3.1f);
        Assert.Equal(Baked, Look("owen_pizza1"));
    }

    [Fact]
    public void Plate_2_never_takes_a_pizza_while_oven_2_is_locked_even_with_its_cover_open()
    {
        // This key opens the cover of plate 2, but whether the plate takes pizzas depends on the
        // key of oven 2, which stays locked.
        OpenKitchen(StoredKeys.PizzaOffers.Plate2);
        Assert.Equal(1, BakeOntoPlate(0));
        // Plate 1 is full and plate 2 is passed over, so the second pizza lands on plate 3.
        Assert.Equal(3, BakeOntoPlate(0, 2));
        BuildAndBake(0);
        // A pizza that is held but not touchable is still baking, which tells which of the two
        // open ovens took the third one.
        var oven = Holds("owen_pizza3") && !Touchable("owen_pizza3") ? "owen_pizza3" : "owen_pizza1";
        WaitFor(() => Touchable(oven), 3.5f, "the bake");
        Press(oven);
        Assert.True(Holds(oven), "no permitted plate is empty: the pizza stays in its oven");
        Assert.False(Holds("plate_pizza2"));
    }

    [Fact]
    public void A_quick_second_tap_on_a_baked_pizza_does_not_plate_it_twice()
    {
        OpenKitchen();
        BuildAndBake(0);
        Run(3.1f);
        Tap("owen_pizza3");
        // Three frames are short enough for the second tap to arrive while the first is still
        // being worked off.
        Frames(3);
        Tap("owen_pizza3");
        Run(0.4f);
        Assert.True(Holds("plate_pizza1"));
        // Plate 3 is where a second plating would go, since plate 2 is closed while oven 2 is
        // locked.
        Assert.False(Holds("plate_pizza3"));
    }

    /// <summary>A second tap on a button whose first tap still animates does the work once.</summary>
    [Theory]
    [InlineData("BakeBtn")]
    [InlineData("CheeseBtn")]
    [InlineData("chipsbtn")]
    public void A_quick_double_tap_does_the_work_once(string button)
    {
        OpenKitchen();
        // The fryer needs no preparation; cheese needs a dough on the board, and baking needs
        // dough and cheese.
        if (button != "chipsbtn")
        {
            Press("DoughBtn");
            if (button == "BakeBtn") Press("CheeseBtn");
        }
        Tap(button);
        Frames(3);
        Tap(button);
        // Long enough for a three-second bake or frying to end, so a second job started by mistake
        // would have left its result.
        Run(3.2f);
        switch (button)
        {
            case "BakeBtn":
                Assert.True(Holds("owen_pizza3"));
                Assert.False(Holds("owen_pizza1"), "the second tap put nothing into another oven");
                Assert.False(Kitchen.raw!.ActiveSelf);
                break;
            case "CheeseBtn":
                Assert.Equal(new[] { 0 }, Layers(Kitchen.raw!));
                // Full size shows that the repeated tap neither stacked on the topping's animation
                // nor left it half grown.
                Assert.Equal(Vector3.One, Kitchen.raw!.GetChild(0).LocalScale);
                break;
            default:
                Assert.True(Holds("chips3"));
                // With place 2 locked the order is 3 and then 1, so a second portion would appear
                // in place 1.
                Assert.False(Holds("chips1"), "one portion fried, not two");
                break;
        }
    }

    [Fact]
    public void The_fryer_fills_places_2_and_3_before_1_one_portion_at_a_time()
    {
        // Place 3 is open from the start, so unlocking place 2 makes all three usable.
        OpenKitchen(StoredKeys.PizzaOffers.Chips2);
        Press("chipsbtn");
        Assert.False(Touchable("chipsbtn"));
        Run(1.5f);
        // The bar fills while a portion fries and drops back to 0 when it is done, so halfway it
        // must lie strictly in between.
        Assert.InRange(Find("chips_bar").LocalScale.Y, 0.1f, 0.47f);
        Press("chipsbtn"); // frying: the button does not take the tap
        Run(1.5f);
        Assert.True(Holds("chips2"));
        Assert.False(Holds("chips1") || Holds("chips3"));
        Assert.Equal(0, Find("chips_bar").LocalScale.Y);
        Assert.True(Touchable("chipsbtn"));

        Press("chipsbtn");
        Run(3.1f);
        Assert.True(Holds("chips3"));
        Press("chipsbtn");
        Run(3.1f);
        Assert.True(Holds("chips1"));
        Press("chipsbtn"); // all full
        Assert.True(Touchable("chipsbtn"));
        // Five taps give three sounds: the one during frying and the one with all places full
        // start nothing.
        Assert.Equal(3, Runtime.Audio.History.Count(s => s == "s_fry"));
    }

    [Fact]
    public void With_place_1_full_and_places_2_and_3_locked_the_fryer_only_empties_its_bar()
    {
        OpenKitchen();
        // Place 3 is open after OpenKitchen, so it has to be locked by hand to leave place 1 as
        // the only one.
        Runtime.Store.SetInt(StoredKeys.PizzaOffers.Chips3, 0);
        Find("chips1").LocalScale = Vector3.One;
        // The bar starts partly filled; from 0 the check below would pass even if the tap did
        // nothing.
        Find("chips_bar").LocalScale = new Vector3(1, 0.3f, 0);
        Press("chipsbtn");
        Run(3.5f);
        Assert.Equal(0, Find("chips_bar").LocalScale.Y);
        Assert.False(Holds("chips2") || Holds("chips3"));
        Assert.DoesNotContain("s_fry", Runtime.Audio.History);
    }

    [Fact]
    public void Glass_3_refills_without_a_key_and_glass_1_only_while_its_key_is_1()
    {
        OpenKitchen();
        Runtime.Store.SetInt(StoredKeys.PizzaOffers.Drink1, 0);
        // Swapping the sprite is enough to empty a glass, because the sprite is also what tells a
        // full glass from an empty one.
        foreach (var g in new[] { "drink1", "drink2", "drink3" }) Find(g).GetComponent<SpriteRenderer>()!.Sprite = Kitchen.emptyglass;
        // Leaves room for the three-second pour and for the wait before it starts.
        Run(4.5f);
        Assert.Equal("fill-glass", SpriteOf("drink3"));
        Assert.Equal("empty glass", SpriteOf("drink1"));
        Assert.Equal("empty glass", SpriteOf("drink2"));

        Runtime.Store.SetInt(StoredKeys.PizzaOffers.Drink1, 1);
        Run(2.5f);
        Assert.Equal("empty glass", SpriteOf("drink1")); // pouring takes 3 seconds
        Run(2);
        Assert.Equal("fill-glass", SpriteOf("drink1"));
        // The key of glass 2 is never set, so it stays empty through both waits.
        Assert.Equal("empty glass", SpriteOf("drink2"));
    }

    [Fact]
    public void Bin_mode_stops_baking_and_empties_a_tapped_plate_even_when_a_customer_wants_its_pizza()
    {
        OpenKitchen();
        WaitForCustomer(0);
        // The customer wants exactly the pizza that is put on plate 1, so outside bin mode a tap
        // on that plate could serve it.
        SetPizzaOrder(0, 0);
        Assert.Equal(1, BakeOntoPlate(0));

        Press("BinBtn");
        Assert.Equal(1, Kitchen.bincounter);
        // The pulse swings between 1.5 and 1.5 * 1.12 = 1.68, with 0.001 allowed for rounding.
        Assert.InRange(Find("Bin").LocalScale.X, 1.5f - 1e-3f, 1.5f * 1.12f + 1e-3f); // shown, pulsing
        Press("DoughBtn");
        Press("CheeseBtn");
        Press("BakeBtn");
        Assert.True(Kitchen.raw!.ActiveSelf, "no pizza goes into an oven in bin mode");
        Assert.False(Holds("owen_pizza3") || Holds("owen_pizza1"));

        Press("plate1");
        Assert.False(Holds("plate_pizza1"));
        // The order still shows its topping, so the pizza went into the bin and not to the
        // customer.
        Assert.Equal(new[] { 0 }, Layers(OrderedPizza(0)));
        Assert.Contains("s_bin", Runtime.Audio.History);
        Assert.Equal(1, Kitchen.bincounter); // stays on

        Press("BinBtn");
        Assert.Equal(0, Kitchen.bincounter);
        Assert.Equal(Vector3.Zero, Find("Bin").LocalScale);
        // The same pizza that was refused in bin mode is still on the board and bakes once the
        // mode is off.
        Press("BakeBtn");
        Assert.True(Holds("owen_pizza3"));
    }

    [Theory]
    [InlineData(false)] // the clock ran out: customers served after it do not make the screens say the goal
    [InlineData(true)] // won with two more served than the goal: the labels stop at the goal
    public void The_served_labels_and_the_goal_bar_never_pass_the_goal_nor_reach_it_on_a_failed_level(bool won)
    {
        OpenKitchen();
        Run(0.5f);
        Kitchen.time = 1;
        if (won) Kitchen.heartcounter = Kitchen.heart + 2;
        // One second for the clock to run out and one more until the panel shows, with a little to
        // spare.
        Run(2.2f);
        Assert.True(PanelShown(won ? "LevelComplete" : "LevelFailed"));
        // The result is already decided here, so raising the count past the goal must change
        // neither the labels nor the bar, even when CheckHeart runs again.
        Kitchen.heartcounter = Kitchen.heart + 2; // paid in the moments before the game stops
        Kitchen.CheckHeart();
        Run(3);
        // With a goal of 5, a win reads "5/5" although 7 were served, and a loss reads "0/5".
        var shown = (won ? Kitchen.heart : 0) + "/" + Kitchen.heart;
        Assert.Equal(shown, Label("heartText"));
        Assert.Equal(shown, Label(won ? "ServedComplete" : "ServedFailed"));
        var controls = Runtime.FindObjectOfType<KitchenControls>()!;
        Assert.Equal(won, controls.GoalReached);
        Assert.Equal(won ? 1f : 0f, controls.GoalFill);
    }

    [Fact]
    public void A_goal_reached_in_the_last_second_shows_only_the_complete_panel()
    {
        OpenKitchen();
        Run(0.5f);
        Kitchen.time = 1;
        // Goal and clock end are set to meet in the same second, the case in which both panels
        // could claim the level.
        Kitchen.heartcounter = Kitchen.heart;
        Run(1.2f);
        Assert.Equal(0f, ClockLeft);
        Run(1.0f);
        Assert.True(PanelShown("LevelComplete"));
        Run(1.5f);
        Assert.Equal(0, Runtime.Clock.TimeScale);
        // Frames still pass while the time scale is 0, so a failed panel not bound to game time
        // would have a chance to appear.
        Host.Frames(600); // the game is paused; nothing more may happen
        Assert.True(PanelShown("LevelComplete"));
        Assert.False(PanelShown("LevelFailed"));
        Assert.True(Kitchen.Won);
        Assert.Equal(Kitchen.heart + "/" + Kitchen.heart, Label("ServedComplete"));
    }

    [Fact]
    public void The_clock_run_out_shows_the_failed_panel_a_second_later_and_pauses_the_game()
    {
        OpenKitchen();
        Run(0.5f);
        Kitchen.time = 2;
        Run(2.1f);
        Assert.Equal(0f, ClockLeft);
        Assert.False(PanelShown("LevelFailed"));
        Run(1.0f);
        Assert.True(PanelShown("LevelFailed"));
        Assert.Equal(new Vector3(1.2f, 1.2f, 0f), Find("LevelFailed").LocalScale);
        // The panel comes up while time still runs; the pause follows about a second later, giving
        // the order clock at 0, panel, pause.
        Assert.Equal(1, Runtime.Clock.TimeScale);
        Run(1.1f);
        Assert.Equal(0, Runtime.Clock.TimeScale);
        Assert.False(PanelShown("LevelComplete"));
    }
}
