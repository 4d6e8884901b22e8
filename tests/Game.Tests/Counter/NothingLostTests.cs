/*
 * Plays the counter faster than its animations finish and checks that every dish and coin is still
 * accounted for. Each test opens a kitchen, mostly fixes the first customer's order with SetOrder,
 * and then taps while something is still flying, waiting or missing. The outcome is read from the
 * sprites on order places and plates, and from the coin totals.
 */
namespace LittleDiner.Game.Tests.Counter;

/// <summary>Quick hands at the counter: no food served twice or into the void, no coin lost.</summary>
public sealed class NothingLostTests : CounterKitchenTest
{
    /// <summary>A tap and a fifth of a second, a quick child's pace.</summary>
    private void Quick(string name)
    {
        Tap(name);
        Run(0.25f);
    }

    /// <summary>
    /// Fills the first two plates with buns and the first two grills with patties, waits 3.3 s for
    /// the cooking, then sends each patty to a bun. The closing checks make a failed preparation
    /// show up here and not in the test that uses it.
    /// </summary>
    private void MakeTwoBurgers()
    {
        Quick("BurgerBunBtn");
        Quick("BurgerBunBtn");
        Quick("PattyBtn");
        Quick("PattyBtn");
        Run(3.3f);
        Quick("GrillItem1");
        Quick("GrillItem2");
        Run(0.3f);
        Assert.Equal("burger-beef", PlateItem(1));
        Assert.Equal("burger-beef", PlateItem(2));
    }

    [Fact]
    public void Two_equal_items_served_quickly_fill_two_order_places()
    {
        OpenKitchen();
        WaitForCustomer("Character1");
        // The fries are never served, so the order stays open and its places can still be read
        // after both burgers land.
        SetOrder("Character1", "burger-beef", "burger-beef", "fries");
        MakeTwoBurgers();

        Tap("Plate1");
        Frames(12); // 0.2 s later, while the first burger is still flying
        Tap("Plate2");
        Run(0.8f);
        // Both places must be complete: the second burger may not aim at the place the first is
        // already flying to.
        Assert.Equal("order_complete", OrderPlace("Character1", 0));
        Assert.Equal("order_complete", OrderPlace("Character1", 1));
        Assert.False(Shows("PlateItem1"));
        Assert.False(Shows("PlateItem2"));
    }

    [Fact]
    public void A_topping_pressed_while_a_burger_flies_does_not_bring_it_back()
    {
        OpenKitchen();
        WaitForCustomer("Character1");
        SetOrder("Character1", "burger-beef", "fries", "fill-glass");
        MakeBurgerBase();

        Tap("Plate1");
        Frames(15); // the burger is on its way; the cheese lands on it as it would arrive
        Press("CheeseBtn");
        Run(0.8f);
        Assert.Equal("order_complete", OrderPlace("Character1", 0));
        Assert.False(Shows("PlateItem1"), "the served burger is gone from its plate");
    }

    [Fact]
    public void A_bare_bun_takes_no_topping_and_the_topping_goes_on_to_the_next_burger()
    {
        OpenKitchen();
        Quick("BurgerBunBtn");
        Quick("BurgerBunBtn");
        // Sets the second plate's picture directly, which leaves a bare bun on plate 1 and a
        // finished burger on plate 2 without any cooking.
        Find("PlateItem2").GetComponent<Engine.Rendering.SpriteRenderer>()!.Sprite = Runtime.Sprites.Get("burger-beef");

        Quick("TomatoBtn");
        Quick("SpinachBtn");
        Assert.Equal("burger icon", PlateItem(1));
        // Each topping adds its letter in the order pressed: "burger-beef" with "t" and then "p"
        // gives "burger-beeftp".
        Assert.Equal("burger-beeftp", PlateItem(2));
    }

    [Fact]
    public void A_coin_left_on_the_counter_adds_up_with_the_next_visits_coin()
    {
        OpenKitchen();
        Runtime.Store.SetInt("coin", 100);
        WaitForCustomer("Character1");
        // Two places count as served from the start, so one glass completes the order and earns
        // the coin.
        SetOrder("Character1", "order_complete", "order_complete", "fill-glass");
        Press("GlassSlot1");
        WaitFor(() => Find("Character1").Position.X < -11, 10, "customer 1 leaving content");
        var first = Counter.CounterCoin1;
        Assert.InRange(first, 50, 99);

        Customers.characterSeq = 0; // customer 1 again at the next call, its coin still waiting
        WaitFor(() => Customers.countCustomer == 2, Counter.CustomerCallTime + 1, "the next call");
        WaitForCustomer("Character1");
        // The glass served on the first visit has to be full and visible again before it can
        // complete the second order.
        WaitFor(() => SpriteOf("Glass1") == "fill-glass" && Shows("Glass1"), 5, "the glass full again");
        SetOrder("Character1", "order_complete", "order_complete", "fill-glass");
        Press("GlassSlot1");
        Run(0.6f);
        // The second visit adds 50 to 99 to what was waiting. If the first coin was 60, the
        // counter must now hold 110 to 159.
        Assert.InRange(Counter.CounterCoin1, first + 50, first + 99);

        var both = Counter.CounterCoin1;
        Press("Character1-coin");
        Assert.Equal(100 + both, Runtime.Store.GetInt("coin"));
        // Collecting moves the whole sum to the store and leaves zero behind, so the same coin
        // cannot be collected twice.
        Assert.Equal(0, Counter.CounterCoin1);
    }
}
