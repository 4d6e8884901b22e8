/*
 * Taps at awkward moments, such as just after an oven empties or while a portion is in flight, and
 * checks where each pizza or serving ends up. Every case loads the kitchen afresh, and results are
 * read from what the scene's objects show.
 */
using LittleDiner.Game.Core;
namespace LittleDiner.Game.Tests.Pizza;

/// <summary>Quick hands in the pizza kitchen: no pizza hidden or lost, nothing served twice.</summary>
public sealed class PizzaNothingLostTests : PizzaKitchenTest
{
    [Theory]
    [InlineData(false, 3)] // plate 2 still under its video badge: the second pizza goes on to plate 3
    [InlineData(true, 2)]
    public void A_baked_pizza_goes_only_onto_a_plate_the_child_can_tap(bool plate2Unlocked, int secondPlate)
    {
        OpenKitchen(plate2Unlocked
            ? new[] { StoredKeys.PizzaOffers.Oven2, StoredKeys.PizzaOffers.Plate2 }
            : new[] { StoredKeys.PizzaOffers.Oven2 });
        Assert.Equal(1, BakeOntoPlate(0));
        Assert.Equal(secondPlate, BakeOntoPlate(0, 2));
        Assert.Equal(new[] { 0, 2 }, Layers("plate_pizza" + secondPlate));
    }

    [Fact]
    public void A_pizza_sent_to_oven_1_just_after_its_last_pizza_left_bakes()
    {
        // Tries 15 gaps, from 0 to 14 frames (about 0.23 s), around the 0.2 s that BakeOntoPlate
        // allows an oven to empty.
        for (var frames = 0; frames <= 14; frames++)
        {
            OpenKitchen();
            BuildAndBake(0); // oven 3
            BuildAndBake(0, 3); // oven 1
            WaitFor(() => Touchable("owen_pizza1"), 3.5f, "the bake");
            Press("DoughBtn");
            Press("CheeseBtn");
            Press("MeatBtn");

            // Tap, not Press, whose 8 extra frames would hide the shortest gaps.
            Tap("owen_pizza1"); // onto plate 1; oven 3 still holds its pizza
            Frames(frames);
            Tap("BakeBtn");
            Run(0.5f);
            Assert.True(Holds("owen_pizza1"), $"{frames} frames after oven 1 was emptied: the new pizza is in it");
            // Cheese and meat mark the new pizza; the one that just left had cheese and olive (0,
            // 3).
            Assert.Equal(new[] { 0, 1 }, Layers("owen_pizza1"));
            WaitFor(() => Touchable("owen_pizza1"), 3.5f, $"the bake of the pizza sent {frames} frames after");
        }
    }

    [Theory]
    [InlineData("fries", "chips3", 0.35f)]
    [InlineData("fries", "chips3", 0.5f)]
    [InlineData("fries", "chips3", 0.65f)]
    [InlineData("drink", "drink3", 0.35f)]
    [InlineData("drink", "drink3", 0.5f)]
    [InlineData("drink", "drink3", 0.65f)]
    public void A_portion_or_glass_tapped_again_in_flight_serves_one_customer(string order, string item, float later)
    {
        OpenKitchen();
        if (order == "fries")
        {
            Press("chipsbtn");
            Run(3.1f);
        }
        // Waiting for slot 1 puts a second taker at the counter, whom a wrongly repeated serving
        // could reach.
        WaitForCustomer(1); // both customers want fries and a drink
        Tap(item);
        Run(later);
        Tap(item);
        Run(1.5f);
        Assert.Equal("order_complete", SpriteOf(Customer(0) + "-" + order));
        Assert.NotEqual("order_complete", SpriteOf(Customer(1) + "-" + order));
    }
}
