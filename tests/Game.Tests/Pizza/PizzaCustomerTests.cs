using System.Numerics;
using LittleDiner.Engine.Rendering;
using LittleDiner.Game.Tests.TestSupport;
using LittleDiner.Game.Core;
using LittleDiner.Game.Counter;
using LittleDiner.Game.Pizza;

namespace LittleDiner.Game.Tests.Pizza;

/// <summary>Pizza customers: their calls, orders, serving by taps, payment and patience, on the real scene.</summary>
public sealed class PizzaCustomerTests : PizzaKitchenTest
{
    /// <summary>Waits until the customer of that slot starts walking in; returns the time of the call.</summary>
    private double WaitForCall(int slot, float seconds)
    {
        var c = Find(Customer(slot));
        var outside = c.LocalPosition.X;
        WaitFor(() => c.LocalPosition.X > outside, seconds, Customer(slot) + " called");
        // The walk starts on the frame of the call, seen a frame later.
        return Now - 1.0 / 60;
    }

    [Fact]
    public void Customers_come_every_10_seconds_in_slot_order_to_their_counter_places()
    {
        OpenKitchen();
        var expected = new[] { (2.0, 5.73f, 5.0), (12.0, -7.94f, 3.0), (22.0, -2.96f, 5.0), (32.0, 1.3f, 5.0) };
        for (var slot = 0; slot < 4; slot++)
        {
            var (call, x, walk) = expected[slot];
            var c = Find(Customer(slot));
            Assert.InRange(WaitForCall(slot, 40), call - 0.02, call + 0.05);
            Assert.Equal(0.99f, Find(Customer(slot) + "-bar").LocalScale.Y, 3);
            Assert.Equal(0, Key(Customer(slot)));
            WaitForCustomer(slot);
            Assert.InRange(Now, call + walk, call + walk + 0.25);
            Assert.Equal(x, c.LocalPosition.X, 3);
            Assert.Contains(0, Layers(OrderedPizza(slot))); // every ordered pizza has cheese
        }
    }

    [Fact]
    public void An_order_of_cheese_and_tomato_takes_only_that_pizza()
    {
        OpenKitchen();
        WaitForCustomer(0);
        SetPizzaOrder(0, 0, 2);
        Assert.Equal(1, BakeOntoPlate(0, 2, 3));
        Press("plate1");
        Run(1.2f);
        Assert.True(Holds("plate_pizza1"), "cheese, tomato and olive is not what was ordered");
        Assert.Equal(new[] { 0, 2 }, Layers(OrderedPizza(0)));

        Assert.Equal(3, BakeOntoPlate(2, 0));
        Press("plate3");
        Assert.Contains("s_match", Runtime.Audio.History);
        Assert.Empty(Layers(OrderedPizza(0)));
        Run(1.0f);
        Assert.False(Holds("plate_pizza3"), "the plate is empty 0.7 s after the tap");
        Assert.True(Vector3.Distance(Find("plate3_place").Position, Find("plate3").Position) < 1e-4f, "the plate is back home");
        Assert.Equal("order_complete", SpriteOf(OrderedPizza(0)));
        // The tomato went with the pizza; the cheese layer stays on the empty plate.
        Assert.Equal(new[] { 0 }, Layers("plate_pizza3"));
    }

    [Fact]
    public void Of_two_identical_orders_the_lower_slot_is_served_first()
    {
        OpenKitchen();
        WaitForCustomer(0);
        WaitForCustomer(1);
        SetPizzaOrder(0, 0, 4);
        SetPizzaOrder(1, 0, 4);
        Assert.Equal(1, BakeOntoPlate(0, 4));
        Press("plate1");
        Run(1.1f);
        Assert.Equal("order_complete", SpriteOf(OrderedPizza(0)));
        Assert.Equal(new[] { 0, 4 }, Layers(OrderedPizza(1)));
        Assert.Equal(1, BakeOntoPlate(0, 4));
        Press("plate1");
        Run(1.1f);
        Assert.Equal("order_complete", SpriteOf(OrderedPizza(1)));
    }

    [Fact]
    public void A_plate_tapped_twice_in_flight_serves_one_customer_and_an_empty_plate_serves_nobody()
    {
        OpenKitchen();
        WaitForCustomer(0);
        WaitForCustomer(1);
        SetPizzaOrder(0, 0, 1);
        SetPizzaOrder(1, 0);
        Assert.Equal(1, BakeOntoPlate(0, 1));
        Tap("plate1");
        Frames(12);
        Tap("plate1"); // in flight, now showing only its cheese
        Run(1.5f);
        Assert.Equal("order_complete", SpriteOf(OrderedPizza(0)));
        Assert.Equal(new[] { 0 }, Layers(OrderedPizza(1)));

        // The empty plate still shows its cheese layer at scale 0: it is no pizza.
        Press("plate1");
        Run(1.5f);
        Assert.Equal(new[] { 0 }, Layers(OrderedPizza(1)));
        Assert.Equal("pizza", SpriteOf(OrderedPizza(1)));
    }

    [Fact]
    public void Fries_and_a_glass_go_to_the_first_customer_who_still_wants_them()
    {
        OpenKitchen();
        WaitForCustomer(0); // at 7 s; the next customer comes to the counter at 15 s
        Assert.Equal("fill-glass", SpriteOf("drink3"));
        Press("drink3");
        Run(0.9f);
        Assert.Equal("order_complete", SpriteOf(Customer(0) + "-drink"));
        Assert.Equal("empty glass", SpriteOf("drink3"));
        Run(0.4f);
        Assert.True(Holds("drink3"), "the served glass is back on its place");

        Press("chipsbtn");
        Run(3.1f);
        Assert.True(Holds("chips3"), "the free place 3 is filled before place 1");
        Press("chips3");
        Run(0.9f);
        Assert.Equal("order_complete", SpriteOf(Customer(0) + "-fries"));
        Assert.False(Holds("chips3"), "a served portion leaves its place empty");
        Run(0.4f);
        Assert.True(Vector3.Distance(Find("chips3_place").LocalPosition, Find("chips3").LocalPosition) < 1e-4f, "the portion is back home");

        // Nobody wants a drink any more: a full glass stays where it is.
        Assert.True(Now < 14.5, "before the second customer");
        var at = Find("drink1").Position;
        Press("drink1");
        Run(0.5f);
        Assert.Equal(at, Find("drink1").Position);
        Assert.Equal("fill-glass", SpriteOf("drink1"));
    }

    [Fact]
    public void A_tap_elsewhere_right_after_a_glass_is_served_empties_only_the_served_glass()
    {
        OpenKitchen();
        WaitForCustomer(0);
        Run(3.5f);
        Press("drink3");
        Press("plate1"); // any other tap before the drink arrives
        Press("drink1"); // the same customer still shows a wanted drink for a moment
        Run(1.0f);
        Assert.Equal("empty glass", SpriteOf("drink3"));
        Assert.Equal("pizza_board", SpriteOf("plate1"));
        Assert.Equal("order_complete", SpriteOf(Customer(0) + "-drink"));
    }

    [Theory]
    [InlineData("drink", "drink3", "drink1")]
    [InlineData("fries", "chips3", "chips1")]
    public void A_second_glass_or_portion_tapped_while_the_first_flies_goes_to_the_next_customer_who_wants_one(string order, string first, string second)
    {
        OpenKitchen();
        if (order == "fries")
        {
            Press("chipsbtn");
            Run(3.1f);
            Press("chipsbtn");
            Run(3.1f);
        }
        WaitForCustomer(1); // both customers want fries and a drink
        Assert.True(Holds(first) && Holds(second));
        Press(first);
        Press(second); // the first is still in the air
        Run(1.0f);
        Assert.Equal("order_complete", SpriteOf(Customer(0) + "-" + order));
        Assert.Equal("order_complete", SpriteOf(Customer(1) + "-" + order));
        Run(0.5f);
        if (order == "drink") Assert.All(new[] { first, second }, g => Assert.Equal("empty glass", SpriteOf(g)));
        else Assert.All(new[] { first, second }, p => Assert.False(Holds(p)));
    }

    [Fact]
    public void A_glass_tapped_while_another_flies_to_the_only_customer_who_wants_one_stays_full()
    {
        OpenKitchen();
        WaitForCustomer(0);
        Run(3.5f);
        Press("drink3");
        Press("drink1");
        Run(1.5f);
        Assert.Equal("order_complete", SpriteOf(Customer(0) + "-drink"));
        Assert.Equal("empty glass", SpriteOf("drink3"));
        Assert.Equal("fill-glass", SpriteOf("drink1"));
    }

    [Fact]
    public void A_customer_served_30_seconds_after_its_call_pays_50_once_and_its_patience_check_does_nothing()
    {
        OpenKitchen();
        Runtime.Store.SetInt(StoredKeys.Coin, 100);
        var c = Find(Customer(0));
        var called = WaitForCall(0, 5);
        WaitForCustomer(0);
        SetPizzaOrder(0, 0);
        Press("chipsbtn");
        Run(3.1f);
        Press("chips3");
        Press("drink3");
        var plate = BakeOntoPlate(0);
        Run((float)(called + 30 - Now));
        Press("plate" + plate);
        WaitFor(() => Key(Customer(0)) == 1, 3, "the order check");
        Run(1.1f);
        Assert.Equal(150, Key(StoredKeys.Coin));
        Assert.Equal(1, Kitchen.heartcounter);
        Assert.Contains(Runtime.Audio.History, s => s.Length == 2 && s[0] == 's' && s[1] is >= '1' and <= '7');
        Run(2.2f);
        Assert.True(c.LocalPosition.X < -12.5f, "paid and gone");
        Run((float)(called + 40 - Now));
        Assert.Equal(150, Key(StoredKeys.Coin));
        Assert.Equal(1, Kitchen.heartcounter);
        Assert.Equal("1/" + Kitchen.heart, Label("heartText"));
        Assert.Equal("150", Label("coinText"));
    }

    [Fact]
    public void An_unserved_customer_leaves_36_seconds_after_its_call_and_its_next_order_keeps_the_old_toppings()
    {
        OpenKitchen();
        Runtime.Store.SetInt(StoredKeys.Coin, 30);
        var c = Find(Customer(0));
        var called = WaitForCall(0, 5);
        WaitForCustomer(0);
        SetPizzaOrder(0, 0, 3, 5);
        Run((float)(called + 35.9 - Now));
        Assert.True(Find(Customer(0) + "-bubble").LocalScale.X > 0, "still waiting at 35.9 s");
        Assert.True(Find(Customer(0) + "-bar").LocalScale.Y < 0.02f, "its patience has run out");
        Run(0.2f);
        Assert.Equal(0, Find(Customer(0) + "-bubble").LocalScale.X);
        Run(2.1f);
        Assert.True(c.LocalPosition.X < -12.5f);
        Assert.Equal(30, Key(StoredKeys.Coin));
        Assert.Equal(0, Kitchen.heartcounter);

        Assert.InRange(WaitForCall(0, 15) - called, 39.9, 40.1);
        Assert.Superset(new SortedSet<int> { 0, 3, 5 }, new SortedSet<int>(Layers(OrderedPizza(0))));
        Assert.Equal("fries", SpriteOf(Customer(0) + "-fries"));
        Assert.Equal("fill-glass", SpriteOf(Customer(0) + "-drink"));
    }

    /// <summary>
    /// A customer whose pizza was served comes back with the tick and no layers on its pizza order:
    /// every draw, the one in five that adds no topping included, asks for a pizza again.
    /// </summary>
    [Theory]
    [InlineData(Pace.Classic)]
    [InlineData(Pace.Relaxed)]
    public void A_customer_whose_pizza_was_served_orders_a_pizza_again_on_every_visit(Pace pace)
    {
        LevelPace.ThisRun = pace;
        OpenKitchen();
        var c = Find(Customer(0));
        var pizza = OrderedPizza(0);
        var cheeseOnly = 0;
        for (var visit = 0; visit < 40; visit++)
        {
            pizza.GetComponent<SpriteRenderer>()!.Sprite = Customers.orderComplete;
            pizza.LocalScale = Vector3.One;
            for (var k = 0; k < 6; k++) pizza.GetChild(k).LocalScale = Vector3.Zero;
            Customers.RandomOrder(c);
            Assert.Equal("pizza", SpriteOf(pizza));
            Assert.Equal(new Vector3(0.3f, 0.3f, 0f), pizza.LocalScale);
            Assert.Contains(0, Layers(pizza));
            if (Layers(pizza).Length == 1) cheeseOnly++;
        }
        Assert.True(cheeseOnly > 0, "some orders are a cheese pizza");
    }

    [Fact]
    public void On_the_relaxed_pace_customers_come_further_apart_and_leave_their_longer_patience_after_their_call()
    {
        LevelPace.ThisRun = Pace.Relaxed;
        OpenKitchen();
        var patience = Customers.PatienceNow;
        Assert.Equal(PizzaCharacterManager.Patience * LevelPace.PatienceFactor, patience);
        var first = WaitForCall(0, 5);
        WaitForCustomer(0);
        Assert.Equal(LevelPace.RelaxedCallTime(PizzaCharacterManager.CallEvery), Customers.CallEveryNow);
        Assert.InRange(WaitForCall(1, 30) - first, Customers.CallEveryNow - 0.05, Customers.CallEveryNow + 0.1);

        // Maybe longer than the seats take to come round again: a seat is called again only once its customer has gone.
        Run((float)(first + patience - 0.1 - Now));
        Assert.True(Find(Customer(0) + "-bubble").LocalScale.X > 0, "still waiting just before its patience ends");
        Assert.True(Find(Customer(0) + "-bar").LocalScale.Y < 0.02f, "its patience has run out");
        Run(1.3f);
        Assert.Equal(0, Find(Customer(0) + "-bubble").LocalScale.X);
    }

    /// <summary>
    /// With the Relaxed patience longer than the seats take to come round, a customer served early comes
    /// again before its first visit's patience would have ended: that old check must not send it away.
    /// </summary>
    [Fact]
    public void A_patience_check_of_an_earlier_visit_does_not_send_away_the_customer_s_next_visit()
    {
        LevelPace.ThisRun = Pace.Relaxed;
        OpenKitchen();
        var c = Find(Customer(0));
        var first = WaitForCall(0, 5);
        WaitForCustomer(0);
        SetPizzaOrder(0, 0);
        Run(3.5f);
        Press("chipsbtn");
        Run(3.1f);
        Press("chips3");
        Press("drink3");
        Press("plate" + BakeOntoPlate(0));
        WaitFor(() => c.LocalPosition.X < -12.5f, 10, "the served customer's leaving");
        var again = WaitForCall(0, 90);
        Assert.True(again < first + Customers.PatienceNow, "called again before the first visit's patience ended");
        WaitForCustomer(0);
        Run((float)(first + Customers.PatienceNow + 2 - Now));
        Assert.True(c.LocalPosition.X > -10 && Find(Customer(0) + "-bubble").LocalScale.X > 0, "the second visit still waits");
    }

    /// <summary>
    /// A customer left unserved with a meat, olive and chicken pizza on level 1 (whose Relaxed menu is cheese
    /// pizzas only): Classic adds the next order to the old toppings, Relaxed draws it on a bare pizza.
    /// </summary>
    [Theory]
    [InlineData(Pace.Classic)]
    [InlineData(Pace.Relaxed)]
    public void A_seat_left_unserved_keeps_its_toppings_on_classic_and_starts_afresh_on_relaxed(Pace pace)
    {
        LevelPace.ThisRun = pace;
        PlayState.Instance.name = "1";
        for (var seed = 1; seed <= 6; seed++)
        {
            Runtime.Random.Reseed(seed);
            OpenKitchen();
            var c = Find(Customer(0));
            WaitForCustomer(0);
            SetPizzaOrder(0, 0, 1, 3, 5);
            WaitFor(() => c.LocalPosition.X < -12.5f, Customers.PatienceNow + 5, "the unserved customer's leaving");
            WaitForCustomer(0, 120);
            var layers = new SortedSet<int>(Layers(OrderedPizza(0)));
            if (pace == Pace.Classic) Assert.Superset(new SortedSet<int> { 0, 1, 3, 5 }, layers);
            else Assert.Equal(new SortedSet<int> { 0 }, layers);
        }
    }

    /// <summary>The toppings 300 orders of a level ask for, at a pace (every order drawn afresh on a bare pizza).</summary>
    private SortedSet<int> ToppingsOrdered(string level, Pace pace)
    {
        LevelPace.ThisRun = pace;
        GameManager3.Instance.name = level;
        OpenKitchen();
        var c = Find(Customer(0));
        var seen = new SortedSet<int>();
        for (var draw = 0; draw < 300; draw++)
        {
            SetPizzaOrder(0);
            Customers.RandomOrder(c);
            seen.UnionWith(Layers(OrderedPizza(0)));
        }
        return seen;
    }

    [Theory]
    [InlineData("1", new[] { 0 })]
    [InlineData("2", new[] { 0 })]
    [InlineData("3", new[] { 0, 1 })]
    [InlineData("5", new[] { 0, 1, 2, 3 })]
    [InlineData("7", new[] { 0, 1, 2, 3, 4, 5 })]
    [InlineData("20", new[] { 0, 1, 2, 3, 4, 5 })]
    public void On_the_relaxed_pace_the_first_levels_order_cheese_pizzas_and_each_later_level_adds_one_topping(string level, int[] toppings)
    {
        Assert.Equal(toppings, ToppingsOrdered(level, Pace.Relaxed));
    }

    [Fact]
    public void On_the_classic_pace_every_level_orders_every_topping()
    {
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, ToppingsOrdered("1", Pace.Classic));
    }

    [Fact]
    public void The_topping_new_on_a_relaxed_level_gets_a_bobbing_arrow_the_first_time_an_order_shows_it()
    {
        LevelPace.ThisRun = Pace.Relaxed;
        GameManager3.Instance.name = "4"; // tomato is new
        OpenKitchen();
        var controls = Runtime.FindObjectOfType<KitchenControls>()!;
        Assert.Equal(2, Customers.NewToppingToPoint);
        WaitForCall(0, 5);
        SetPizzaOrder(0, 0, 1); // on the way in, an order without the new topping
        WaitForCustomer(0);
        Run(0.5f);
        Assert.Null(controls.NewItemArrow);

        SetPizzaOrder(0, 0, 2);
        Frames(2);
        Assert.Equal(-1, Customers.NewToppingToPoint);
        Run(0.35f); // the arrow comes once the bubble is open
        Assert.NotNull(controls.NewItemArrow); // where it stands: NewItemArrowPlacementTests
        var y = controls.NewItemArrow!.Position.Y;
        Run(0.2f);
        Assert.NotEqual(y, controls.NewItemArrow!.Position.Y); // it bobs
        Assert.Equal(-1, Customers.NewToppingToPoint);
        Run(4f);
        Assert.Null(controls.NewItemArrow);
        Assert.Null(Runtime.Find("NewItemArrow"));
    }
}
