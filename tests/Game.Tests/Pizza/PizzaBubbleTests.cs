/*
 * Measures the pizza kitchen's order bubbles as screen boxes and checks that they can be read and
 * stay clear of their surroundings. One test waits until four customers stand with open orders,
 * then compares bubbles, HUD controls and the items inside. The other serves one pizza and checks
 * where its tick lands and how large it is. Scene objects are measured from their sprite, HUD
 * controls from the canvas, and both kinds of box are compared in the same screen pixels.
 */
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Rendering;
using LittleDiner.Game.Tests.TestSupport;
using Xunit.Abstractions;
using LittleDiner.Game.Core;

namespace LittleDiner.Game.Tests.Pizza;

/// <summary>The pizza kitchen's order bubbles at 1280x720: big enough to read, and clear of one another and of the HUD.</summary>
public sealed class PizzaBubbleTests(ITestOutputHelper output) : PizzaKitchenTest
{
    private static readonly string[] Controls =
        { "GoalBar", "GoalStar", "heartIcon", "heartText", "timeRing", "coinIcon", "coinText", "HomeBtn", "PauseBtn" };

    /// <summary>
    /// Needs a SpriteRenderer with a sprite set: the box comes from that sprite's size, so it
    /// follows whatever picture is shown now, such as a tick in place of a pizza.
    /// </summary>
    private ScreenBox BoxOf(GameObject o) => ScreenBox.Of(Host, o, o.GetComponent<SpriteRenderer>()!.Sprite!.Size);

    [Fact]
    public void Four_open_order_bubbles_show_a_pizza_whose_toppings_a_child_can_tell_apart_and_cover_neither_one_another_nor_the_controls()
    {
        LevelPace.ThisRun = Pace.Relaxed; // patient enough for all four to stand at the counter at once
        OpenKitchen();
        var bubbles = Enumerable.Range(0, 4).Select(slot => Find(Customer(slot) + "-bubble")).ToArray();
        // All four conditions must hold in the same frame: a bubble scaled past 0.69 counts as
        // open, and its customer must be further right than -10. The extra half second afterwards
        // lets movement settle before measuring.
        WaitFor(() => bubbles.All(b => b.LocalScale.X > 0.69f && b.Parent!.LocalPosition.X > -10), 80, "four customers with open orders");
        Run(0.5f);

        var boxes = bubbles.Select(BoxOf).ToArray();
        foreach (var box in boxes) output.WriteLine("bubble " + box);
        // Starting j after i compares each pair once and no bubble with itself: four bubbles give
        // six pairs.
        for (var i = 0; i < boxes.Length; i++)
            for (var j = i + 1; j < boxes.Length; j++)
                Assert.False(boxes[i].Overlaps(boxes[j]), $"two order bubbles overlap: {boxes[i]} and {boxes[j]}");
        foreach (var name in Controls)
        {
            var control = ScreenBox.OfCanvas(Find(name));
            foreach (var box in boxes) Assert.False(box.Overlaps(control), $"the order bubble {box} covers {name} {control}");
            // The ordinal comparison takes each pair of controls once and skips a control against
            // itself. GoalBar and GoalStar may overlap, so pairs where both names start with
            // "Goal" are left out.
            foreach (var other in Controls.Where(o => string.CompareOrdinal(o, name) > 0 && !(o.StartsWith("Goal") && name.StartsWith("Goal"))))
                Assert.False(control.Overlaps(ScreenBox.OfCanvas(Find(other))), $"{name} {control} covers {other}");
        }
        // On the 1280 pixel wide screen this keeps at least one pixel free at either side.
        foreach (var box in boxes) Assert.True(box.Left >= 1 && box.Right <= 1279, $"the order bubble {box} reaches off the screen");

        // The pizza carries up to five toppings: at 90 pixels each topping is a good 15 pixels or more.
        for (var slot = 0; slot < 4; slot++)
        {
            var pizza = BoxOf(OrderedPizza(slot));
            var fries = BoxOf(Find(Customer(slot) + "-fries"));
            var drink = BoxOf(Find(Customer(slot) + "-drink"));
            output.WriteLine($"{Customer(slot)}: pizza {pizza.Width:0} px, fries {fries.Width:0} px, drink {drink.Width:0} px");
            Assert.True(pizza.Width >= 90, $"{Customer(slot)}'s pizza is only {pizza.Width:0} pixels wide");
            Assert.True(fries.Width >= 50 && drink.Width >= 50, $"{Customer(slot)}'s fries or drink are under 50 pixels wide");
            Assert.False(pizza.Overlaps(fries) || fries.Overlaps(drink), $"{Customer(slot)}'s order items overlap");
            var bubble = boxes[slot];
            // The left edge is tested on the pizza and the right edge on the drink, the outer
            // items of the row; top and bottom are tested on the pizza.
            Assert.True(pizza.Left > bubble.Left && drink.Right < bubble.Right && pizza.Top > bubble.Top && pizza.Bottom < bubble.Bottom,
                $"{Customer(slot)}'s order items reach out of the bubble {bubble}");
        }
    }

    [Fact]
    public void The_ticks_of_a_served_order_stand_in_their_places_inside_the_bubble()
    {
        OpenKitchen();
        WaitForCustomer(0);
        SetPizzaOrder(0, 0);
        // The drink is given the completed sprite by hand, so its tick serves as the size the
        // pizza's tick is measured against later.
        Find(Customer(0) + "-drink").GetComponent<SpriteRenderer>()!.Sprite = Runtime.Sprites.Get("order_complete");
        // The returned 1 is the plate that took the pizza, which is why plate1 is the one pressed
        // next.
        Assert.Equal(1, BakeOntoPlate(0));
        Press("plate1");
        Run(1.2f);
        var tick = OrderedPizza(0);
        Assert.Equal("order_complete", SpriteOf(tick));

        var bubble = Find(Customer(0) + "-bubble");
        var inside = BoxOf(bubble);
        var pizzaTick = BoxOf(tick);
        var drinkTick = BoxOf(Find(Customer(0) + "-drink"));
        var bar = BoxOf(bubble.GetChild(2));
        Assert.True(pizzaTick.Left > inside.Left && pizzaTick.Right < inside.Right && pizzaTick.Top > inside.Top && pizzaTick.Bottom < inside.Bottom,
            $"the pizza's tick {pizzaTick} reaches out of its bubble {inside}");
        Assert.False(pizzaTick.Overlaps(bar), $"the pizza's tick {pizzaTick} covers the patience bar {bar}");
        Assert.False(pizzaTick.Overlaps(BoxOf(Find(Customer(0) + "-fries"))), "the pizza's tick covers the fries");
        // Precision 0 rounds both widths to whole pixels before comparing, so 30.1 and 30.4 count
        // as equal.
        Assert.Equal(drinkTick.Width, pizzaTick.Width, 0); // every tick of the bubble the same size
    }
}
