/*
 * Cooks and serves in the burger kitchen by tapping its objects, then checks which picture each
 * plate, grill, tray or glass holder shows and which order places are marked served. A test opens
 * the kitchen first, because objects are looked up in the loaded scene. Tests that serve then wait
 * for a customer and replace its order with SetOrder, so that what fits is known. Time is stepped
 * on between a tap and its check, since cooking, pouring and the flight to the customer take
 * simulated seconds. A served place carries the name order_complete in place of its item.
 */
using LittleDiner.Engine.Rendering;
using LittleDiner.Game.Counter;
using LittleDiner.Game.Core;

namespace LittleDiner.Game.Tests.Counter;

/// <summary>Cooking at the stations and serving at the counter of the real burger kitchen, by taps.</summary>
public sealed class ServingTests : CounterKitchenTest
{
    /// <summary>
    /// Ingredient tiles must take a second tap after 0.2 s, sooner than the 0.3 s pause that a
    /// glass button keeps. The second patty has to find the next free grill, not replace the first
    /// or get lost.
    /// </summary>
    [Fact]
    public void Quick_taps_on_an_ingredient_tile_each_count()
    {
        OpenKitchen();
        // A child taps the patty tile twice, a fifth of a second apart: two grills get a patty.
        Tap("PattyBtn");
        Run(0.2f);
        Tap("PattyBtn");
        Frames(8);
        Assert.Equal("meat-raw", SpriteOf("GrillItem1"));
        Assert.Equal("meat-raw", SpriteOf("GrillItem2"));
        // An emptied holder keeps its last picture, so the name alone would not prove that a patty
        // lies there. It must be visible too.
        Assert.True(Shows("GrillItem2"));
    }

    /// <summary>
    /// Follows one burger from bun to customer. The order reads beefct while the plate ends as
    /// beeftc, because the tomato went on before the cheese, so matching must ignore the order of
    /// the topping letters.
    /// </summary>
    [Fact]
    public void A_topped_burger_goes_to_the_order_it_fits_whatever_the_order_of_its_toppings()
    {
        OpenKitchen();
        WaitForCustomer("Character1");
        SetOrder("Character1", "burger-beefct", "fries", "fill-glass");

        Press("BurgerBunBtn");
        Assert.Equal("burger icon", PlateItem(1));
        Press("PattyBtn");
        Assert.Equal("meat-raw", SpriteOf("GrillItem1"));
        Assert.True(Find("GrillClock1").LocalScale.X > 0, "the grill clock shows while cooking");
        // The two waits bracket the cooking time: still raw after 2.8 s, cooked 0.3 s later, so
        // about three seconds.
        Run(2.8f);
        Assert.Equal("meat-raw", SpriteOf("GrillItem1"));
        Run(0.3f);
        Assert.Equal("meat-cooked", SpriteOf("GrillItem1"));

        // Tapped while it still pops in after cooking: it must not grow back as a second patty.
        Press("GrillItem1");
        Run(0.3f);
        Assert.False(Shows("GrillItem1"), "the grill is free again");
        Assert.Equal("burger-beef", PlateItem(1));

        Press("TomatoBtn");
        Run(0.2f);
        // The new picture pops in from nothing; the topping's own pop-in to 1.5 prevails.
        Assert.Equal(1.5f, Find("PlateItem1").LocalScale.X, 2);
        Press("CheeseBtn");
        Press("TomatoBtn"); // already on: changes nothing
        Assert.Equal("burger-beeftc", PlateItem(1));

        Tap("Plate1");
        // The flight is timed from here, so the clock is read straight after the tap. The place
        // still shows its item at this point, as it is marked only when the burger lands.
        var served = Now;
        Assert.Equal("burger-beefct", OrderPlace("Character1", 0));
        WaitFor(() => OrderPlace("Character1", 0) == "order_complete", 1, "the order place marked served");
        // The flight lasts 0.46 s. The upper limit adds two and a half frames of 1/60 s, about
        // 0.50 s in all, because the change is seen only on a frame.
        Assert.InRange(Now - served, 0.46, 0.46 + 2.5 / 60);
        Assert.False(Shows("PlateItem1"), "the plate is empty again");
        Assert.Equal("fries", OrderPlace("Character1", 1));
        Assert.Contains("s_serve", Runtime.Audio.History);
    }

    /// <summary>
    /// Both customers get the same order, so patience alone decides between them. The height of the
    /// bar stands for the patience left.
    /// </summary>
    [Fact]
    public void Of_two_customers_whose_orders_fit_the_one_with_less_patience_gets_the_item()
    {
        OpenKitchen();
        WaitForCustomer("Character1");
        WaitForCustomer("Character2");
        SetOrder("Character1", "burger-beef", "fries", "fill-glass");
        SetOrder("Character2", "burger-beef", "fries", "fill-glass");
        var bar1 = Find("Character1-bar").LocalScale.Y;
        var bar2 = Find("Character2-bar").LocalScale.Y;
        Assert.True(bar1 < bar2, $"customer 1 came first and has less patience left ({bar1} < {bar2})");

        MakeBurgerBase();
        Press("Plate1");
        Run(0.5f);
        Assert.Equal("order_complete", OrderPlace("Character1", 0));
        Assert.Equal("burger-beef", OrderPlace("Character2", 0));

        // The first customer's burger place now reads order_complete, so an equal burger no longer
        // fits there and must go to the second customer, although the first is still the less
        // patient.
        MakeBurgerBase();
        Press("Plate1");
        Run(0.5f);
        Assert.Equal("order_complete", OrderPlace("Character2", 0));
    }

    [Theory]
    // the tapped plate's item, the order place asked for (the less patient customer's first fitting place), or none
    [InlineData("fries", "Character1-order1")]
    [InlineData("burger-beeftc", "Character1-order0")] // toppings in another order than the menu's name
    [InlineData("ht-red", null)]
    public void The_order_place_for_an_item_is_answered_and_the_scene_bound_choice_keeps_it_in_Target(string item, string? place)
    {
        OpenKitchen();
        WaitForCustomer("Character1");
        WaitForCustomer("Character2");
        SetOrder("Character1", "burger-beefct", "fries", "fill-glass");
        SetOrder("Character2", "burger-beefct", "fries", "fill-glass");

        // Two customers hold the same order, so the expected name also proves the choice between
        // them. Places count from 0: fries, second in the order, give Character1-order1.
        Assert.Equal(place, Customers.OrderPlaceFor(item)?.Name);

        // The operation the scenes know keeps its answer in Target, and leaves Target alone when nothing fits.
        var plate = Find("Plate1");
        // The item is put on the plate by its picture, without cooking, because the choice goes by
        // the picture's name.
        plate.GetChild(0).GetComponent<SpriteRenderer>()!.Sprite = Runtime.Sprites.Find(item);
        // CheckCustomerOrder takes no argument. It works from the tapped holder kept here, so this
        // must be set before the call.
        GetGameObject.ClickedGameObject = plate;
        // A marker that is no place name. For ht-red, which nobody ordered, it must still be there
        // afterwards, which tells "left alone" from "overwritten with nothing".
        Customers.Target = "before";
        Customers.CheckCustomerOrder();
        Assert.Equal(place ?? "before", Customers.Target);
    }

    /// <summary>
    /// The two meats follow different rules: cooked chicken needs an empty plate, a cooked patty
    /// needs a plain bun. The hotdog bun on plate 1 suits neither, so the chicken goes to plate 2
    /// and the patty stays put.
    /// </summary>
    [Fact]
    public void Chicken_goes_to_the_first_empty_plate_and_a_patty_waits_on_its_grill_for_a_bun()
    {
        OpenKitchen();
        Press("HotdogBunBtn");
        Press("ChickenBtn");
        Press("PattyBtn");
        Assert.Equal("chicken-raw", SpriteOf("GrillItem1"));
        Assert.Equal("meat-raw", SpriteOf("GrillItem2"));
        // Long enough for both grills, which take about three seconds.
        Run(3.2f);
        Assert.Equal("Fill-Chicken-Piece", SpriteOf("GrillItem1"));

        Press("GrillItem1");
        Assert.Equal("ht", PlateItem(1));
        Assert.Equal("Fill-Chicken-Piece", PlateItem(2));
        Assert.False(Shows("GrillItem1"));

        Press("GrillItem2"); // no plain bun anywhere: the patty stays
        Assert.Equal("meat-cooked", SpriteOf("GrillItem2"));
        Assert.True(Shows("GrillItem2"));

        // Toppings pass over hotdogs and chicken.
        Press("TomatoBtn");
        Assert.Equal("ht", PlateItem(1));
        Assert.Equal("Fill-Chicken-Piece", PlateItem(2));
    }

    /// <summary>
    /// Sauce is accepted only in one state, a bun with its sausage and no sauce yet. The ketchup is
    /// tried in the two states before that and the mustard in the one after.
    /// </summary>
    [Fact]
    public void A_sausage_goes_into_its_bun_and_takes_one_sauce()
    {
        OpenKitchen();
        WaitForCustomer("Character1");
        SetOrder("Character1", "ht-red", "ht-yellow", "fill-glass");

        Press("KetchupBtn"); // no hotdog yet: nothing happens
        Press("HotdogBunBtn");
        Press("KetchupBtn"); // a bare bun takes no sauce
        Assert.Equal("ht", PlateItem(1));
        Press("SausageBtn");
        Assert.Equal("susage-raw", SpriteOf("GrillItem1"));
        Run(3.2f);
        Assert.Equal("susage-cooked", SpriteOf("GrillItem1"));
        Press("GrillItem1");
        Assert.Equal("ht-meat", PlateItem(1));

        Press("KetchupBtn");
        Press("MustardBtn"); // already sauced
        Assert.Equal("ht-red", PlateItem(1));
        Assert.Contains("s_sause", Runtime.Audio.History);

        Press("Plate1");
        Run(0.5f);
        Assert.Equal("order_complete", OrderPlace("Character1", 0));
        // The order also asks for a yellow hotdog. It must stay open, as the sauce has to match.
        Assert.Equal("ht-yellow", OrderPlace("Character1", 1));
    }

    /// <summary>
    /// The waits of 4.6 s and then 0.5 s bracket the five seconds of frying. The clock must go away
    /// when the fries appear. Fries stand second in the order, so place 1 is the one marked.
    /// </summary>
    [Fact]
    public void The_fryer_fills_a_tray_after_five_seconds_and_the_fries_are_served()
    {
        OpenKitchen();
        WaitForCustomer("Character1");
        SetOrder("Character1", "Fill-Chicken-Piece", "fries", "fill-glass");

        Press("FriesBtn");
        Assert.True(Shows("fries_canvas"), "the fries clock shows");
        Run(4.6f);
        Assert.False(Shows("Fries1"));
        Run(0.5f);
        Assert.True(Shows("Fries1"));
        Assert.False(Shows("fries_canvas"));

        Press("Tray1");
        Run(0.5f);
        Assert.Equal("order_complete", OrderPlace("Character1", 1));
        Assert.False(Shows("Fries1"), "the tray is empty again");
    }

    /// <summary>
    /// Two stretches are measured from the same tap: the glass is away for 1 s, then pours for 3 s,
    /// so it is full again at about 4 s.
    /// </summary>
    [Fact]
    public void A_served_glass_is_empty_a_second_later_and_full_again_three_seconds_after()
    {
        OpenKitchen();
        // Covers the first pour of three seconds. Glass 2 stays empty in that time because its
        // machine is not owned, and it is checked again at the end.
        Run(3.2f);
        Assert.Equal("fill-glass", SpriteOf("Glass1"));
        Assert.Equal("empty glass", SpriteOf("Glass2")); // drink machine 2 is not bought
        WaitForCustomer("Character1");
        SetOrder("Character1", "burger-beef", "fries", "fill-glass");

        Tap("GlassSlot1");
        var served = Now;
        Run(0.5f);
        Assert.Equal("order_complete", OrderPlace("Character1", 2));
        Assert.False(Shows("Glass1"));
        WaitFor(() => Shows("Glass1"), 1, "the glass coming back");
        Assert.InRange(Now - served, 0.99, 1.05);
        Assert.Equal("empty glass", SpriteOf("Glass1"));
        WaitFor(() => SpriteOf("Glass1") == "fill-glass", 3.2f, "the glass refilled");
        Assert.InRange(Now - served, 3.99, 4.1);
        Assert.Equal("empty glass", SpriteOf("Glass2"));
    }

    /// <summary>
    /// The same taps that would serve must throw away while bin mode is on, and the customer's
    /// order must not change. Switching the mode off brings serving back.
    /// </summary>
    [Fact]
    public void In_bin_mode_a_tapped_item_is_thrown_away_and_a_glass_refills()
    {
        OpenKitchen();
        WaitForCustomer("Character1");
        SetOrder("Character1", "burger-beef", "fries", "fill-glass");
        Press("BurgerBunBtn");

        Press("BinButton");
        Assert.False(Find("BinBtn").GetComponent<SpriteRenderer>()!.Visible, "the bin button looks pressed in");
        Press("Plate1");
        Assert.False(Shows("PlateItem1"));
        Assert.Contains("s_bin", Runtime.Audio.History);

        Press("GlassSlot1");
        Assert.False(Shows("Glass1"));
        // Longer than the 0.46 s flight, so a glass served by mistake would have marked its place
        // by now.
        Run(0.6f);
        Assert.Equal("fill-glass", OrderPlace("Character1", 2)); // nothing was served
        // Together with the 0.6 s above this passes the 4 s that a glass needs to come back and
        // refill.
        Run(4f);
        Assert.Equal("fill-glass", SpriteOf("Glass1"));

        Press("BinButton");
        Assert.True(Find("BinBtn").GetComponent<SpriteRenderer>()!.Visible);
        Press("GlassSlot1");
        Run(0.5f);
        Assert.Equal("order_complete", OrderPlace("Character1", 2));
    }

    /// <summary>
    /// The chosen place is kept in Customers.Target between taps. A choice left over from one tap
    /// must not steer the item of the next one, which fits no order.
    /// </summary>
    [Fact]
    public void An_item_that_fits_no_order_is_not_served_to_a_place_chosen_earlier()
    {
        OpenKitchen();
        WaitForCustomer("Character1");
        SetOrder("Character1", "Fill-Chicken-Piece", "fries", "fill-glass");
        Press("BurgerBunBtn");

        // A glass chosen for the customer while in bin mode is thrown away, not served...
        Press("BinButton");
        Press("GlassSlot1");
        Press("BinButton");
        // ...and a bare bun, which nobody ordered, must not fly to that glass's place.
        Press("Plate1");
        Run(0.6f);
        Assert.Equal("burger icon", PlateItem(1));
        Assert.Equal("fill-glass", OrderPlace("Character1", 2));
        Assert.Equal("", Customers.Target);
    }

    /// <summary>
    /// Two places are already served, so the glass completes the order and wins the heart. A second
    /// tap during its flight must not complete the order again.
    /// </summary>
    [Fact]
    public void A_quick_second_tap_on_the_flying_last_item_wins_no_second_heart()
    {
        OpenKitchen();
        WaitForCustomer("Character1");
        Run(3.5f);
        SetOrder("Character1", "order_complete", "order_complete", "fill-glass");
        Tap("GlassSlot1");
        // Twenty frames are a third of a second, so the second tap falls between the 0.3 s pause
        // and the landing at 0.46 s.
        Frames(20); // after the button's own 0.3 s pause, before the glass is back on its holder
        Tap("GlassSlot1");
        Run(0.6f);
        Assert.Equal("order_complete", OrderPlace("Character1", 2));
        Assert.Equal(1, Customers.TargetHeart);
        Assert.Equal(1, Runtime.Audio.History.Count(s => s == "s_heart"));
    }

    /// <summary>
    /// Emptied holders are hidden but keep their pictures. The second customer wants the same three
    /// items, so any holder that served by picture alone would mark one of that customer's places.
    /// </summary>
    [Fact]
    public void An_empty_holder_serves_nothing_though_it_still_carries_the_picture_of_what_it_held()
    {
        OpenKitchen();
        WaitForCustomer("Character1");
        WaitForCustomer("Character2");
        SetOrder("Character1", "burger-beef", "fries", "fill-glass");
        SetOrder("Character2", "burger-beef", "fries", "fill-glass");
        MakeBurgerBase();
        Press("FriesBtn");
        Run(5.2f);
        Press("Tray1");
        Press("Plate1");
        Press("GlassSlot1");
        // Past the flight of 0.46 s, yet before the glass returns a second after its tap. The taps
        // below need that gap.
        Run(0.6f);
        Assert.Equal(1, Customers.TargetHeart);

        // The holders are empty now (the glass is not back yet) but still show those pictures.
        Assert.False(Shows("Glass1"));
        Assert.Equal("fill-glass", SpriteOf("Glass1"));
        Assert.Equal("fries", SpriteOf("Fries1"));
        Assert.Equal("burger-beef", PlateItem(1));
        Press("GlassSlot1");
        Press("Tray1");
        Press("Plate1");
        Run(0.6f);
        Assert.Equal(new[] { "burger-beef", "fries", "fill-glass" },
            Enumerable.Range(0, 3).Select(k => OrderPlace("Character2", k)));
        Assert.Equal(1, Customers.TargetHeart);
    }

    [Fact]
    public void A_full_glass_tapped_before_the_order_bubble_opens_stays_full_and_is_served_once_it_has()
    {
        OpenKitchen();
        var customer = Find("Character1");
        // Catches the customer while still walking in, before the order bubble opens. Nothing can
        // be served until it has.
        WaitFor(() => customer.Position.X > -8, 6, "the first customer walking in");
        Assert.Equal(0f, customer.GetChild(1).LocalScale.X); // the bubble is still closed
        Assert.Equal("fill-glass", SpriteOf("Glass1"));
        SetOrder("Character1", "burger-beef", "fries", "fill-glass");

        Press("GlassSlot1");
        // A served glass comes back empty after 1 s and is full only after 4 s. At 1.5 s a glass
        // taken by mistake would therefore show as empty.
        Run(1.5f);
        Assert.True(Shows("Glass1"), "the glass was not served, so it is not taken away");
        Assert.Equal("fill-glass", SpriteOf("Glass1"));

        WaitForCustomer("Character1");
        Press("GlassSlot1");
        Run(0.6f);
        Assert.Equal("order_complete", OrderPlace("Character1", 2));
    }

    /// <summary>
    /// A glass that is still pouring must ignore the bin, and its pour must go on from where it
    /// was.
    /// </summary>
    [Fact]
    public void Binning_a_glass_that_is_still_filling_leaves_it_to_fill()
    {
        OpenKitchen();
        Run(0.5f);
        Assert.Equal("empty glass", SpriteOf("Glass1"));
        Press("BinButton");
        Press("GlassSlot1");
        Assert.True(Shows("Glass1"), "an empty glass is not thrown away");
        // With the 0.5 s before, this passes the three seconds of pouring. A glass thrown away at
        // the tap would need about 4 s from then and would not be full yet.
        Run(3f);
        Assert.Equal("fill-glass", SpriteOf("Glass1"));
        Assert.True(Shows("Glass1"));
    }

    [Fact]
    public void The_grill_clock_and_the_fries_clock_run_beside_the_cooking()
    {
        OpenKitchen();
        var grillFill = StationMotions.ClockFill(Find("GrillClock1"))!;
        var friesFill = StationMotions.ClockFill(Find("fries_canvas"))!;

        Tap("PattyBtn");
        WaitFor(() => Shows("GrillClock1"), 0.5f, "the grill clock showing");
        var grillStart = Now;
        Assert.Equal(0.05f, Find("GrillClock1").LocalScale.X, 3);
        // At least 96 steps of 0.02 s (each step waits for a later frame) fill it; then it hides, empties and rings.
        WaitFor(() => !Shows("GrillClock1"), 4, "the grill clock ending");
        // A step of 0.02 s is longer than one frame of 1/60 s, so it takes up to two frames. That
        // gives 96 × 0.02 = 1.92 s at least and 96 × 2 / 60 + 0.05 = 3.25 s at most.
        Assert.InRange(Now - grillStart, 96 * 0.02, 96 * 2 / 60.0 + 0.05);
        Assert.Equal(0f, grillFill.FillAmount);
        Assert.Contains("s_ready", Runtime.Audio.History);

        Tap("FriesBtn");
        WaitFor(() => Shows("fries_canvas"), 0.5f, "the fries clock showing");
        var friesStart = Now;
        Assert.Equal(0.1f, Find("fries_canvas").LocalScale.X, 3);
        // At least 77 steps of 0.05 s fill it; it stays full until the fries are ready at 5 s.
        WaitFor(() => friesFill.FillAmount >= 1, 5, "the fries clock filling");
        // At least 77 × 0.05 = 3.85 s. The upper limit stays below 5 s, so the clock is seen full
        // before the fries are there.
        Assert.InRange(Now - friesStart, 77 * 0.05, 4.9);
        Assert.True(Shows("fries_canvas"));
        Assert.False(Shows("Fries1"));
        WaitFor(() => Shows("Fries1"), 1.5f, "the fries");
        Assert.InRange(Now - friesStart, 5, 5.05);
        Assert.False(Shows("fries_canvas"));
        // The clock must be empty again, or the next batch would start with a full one.
        Assert.Equal(0f, friesFill.FillAmount);
    }
}
