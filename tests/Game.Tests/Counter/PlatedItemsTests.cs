/*
 * Measures where dishes rest on their plates in the three counter kitchens, and whether serving
 * one disturbs that place. A test picks its kitchen through _scene, opens it, and has Plate
 * prepare a dish by button presses, with Cook handling whatever goes over the grill. Positions are
 * then compared either on the screen, against the plate's drawn box, or locally, before and after
 * a serving. The waits matter, because a position read while an item is still moving is not its
 * resting place.
 */
using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Rendering;
using LittleDiner.Game.Tests.TestSupport;

namespace LittleDiner.Game.Tests.Counter;

/// <summary>Whatever lies on a counter plate sits on it, in every counter kitchen, and stays there after it was served.</summary>
public sealed class PlatedItemsTests : CounterKitchenTest
{
    /// <summary>
    /// Scene returns this value, so a test must set it before OpenKitchen or the burger kitchen
    /// opens.
    /// </summary>
    private string _scene = "Burger";
    protected override string Scene => _scene;

    /// <summary>The screen box of an object's sprite as it is drawn.</summary>
    private ScreenBox Drawn(GameObject o) => ScreenBox.Of(Host, o, o.GetComponent<SpriteRenderer>()!.Sprite!.Size);

    /// <summary>
    /// Allows a distance under 0.001, since a position that was animated away and back may differ
    /// by rounding.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"at {actual}, not {expected}");

    /// <summary>
    /// Cooks one item and sends it to a plate. The grill named must be the one the item lands on,
    /// so the helper relies on that grill being free. The last half second lets the item reach its
    /// plate.
    /// </summary>
    private void Cook(string button, string grill, string cooked)
    {
        Press(button);
        WaitFor(() => SpriteOf(grill) == cooked, 5, cooked + " cooking");
        Run(0.3f);
        Press(grill);
        Run(0.5f);
    }

    /// <summary>
    /// Prepares the named dish on the first free plate. An unknown name prepares nothing, and the
    /// sprite check in the calling test then fails.
    /// </summary>
    private void Plate(string what)
    {
        switch (what)
        {
            case "hotdog":
                // The bun goes down first, because the sausage needs one on a plate to land in.
                Press("HotdogBunBtn");
                Cook("SausageBtn", "GrillItem1", "susage-cooked");
                break;
            case "bun":
                Press("HotdogBunBtn");
                Run(0.5f);
                break;
            case "burger":
                MakeBurgerBase();
                Run(0.5f);
                break;
            case "chicken":
                Cook("ChickenBtn", "GrillItem1", "Fill-Chicken-Piece");
                break;
            case "fish":
                Cook("FishBtn", "GrillItem1", "fh");
                break;
            case "steak":
                Cook("SteakBtn", "GrillItem1", "st");
                break;
            case "donut":
                Cook("DonutBtn", "GrillItem1", "donut-fried");
                break;
            case "glazed donut":
                Cook("DonutBtn", "GrillItem1", "donut-fried");
                // Chocolate and then sprinkles turn the plain "bm" into "bmkt", the sprite
                // expected by the test's last row.
                Press("ChocolateBtn");
                Press("SprinklesBtn");
                Run(0.5f);
                break;
        }
    }

    [Theory]
    [InlineData("Burger", "hotdog", "ht-meat")]
    [InlineData("Burger", "bun", "ht")]
    [InlineData("Burger", "burger", "burger-beef")]
    [InlineData("Burger", "chicken", "Fill-Chicken-Piece")]
    [InlineData("FishKitchen", "fish", "fish")]
    [InlineData("FishKitchen", "steak", "steak")]
    [InlineData("DonutKitchen", "donut", "bm")]
    [InlineData("DonutKitchen", "glazed donut", "bmkt")]
    public void A_plated_item_stands_on_its_plate(string scene, string what, string sprite)
    {
        _scene = scene;
        OpenKitchen();
        Plate(what);
        var item = Find("PlateItem1");
        Assert.Equal(sprite, SpriteOf(item));
        // Child 1 is the plate's own picture; child 0 is the item lying on it.
        var plate = Drawn(Find("Plate1").GetChild(1));
        var bottom = Drawn(item).Bottom;
        // The plate is seen from above: an item stands on it where its bottom is near the plate's middle line.
        var middle = (plate.Top + plate.Bottom) / 2;
        // Up to 4 pixels either way are accepted. A plate drawn from y 500 to 540 has its middle
        // at 520, so the item's bottom may lie from 516 to 524.
        Assert.True(MathF.Abs(bottom - middle) <= 4, $"{sprite}'s bottom at y {bottom:0}, the plate's middle at {middle:0} ({plate})");
    }

    [Theory]
    [InlineData("Burger", "hotdog", "ht-meat")]
    [InlineData("FishKitchen", "steak", "steak")]
    public void A_served_item_leaves_its_plate_standing_where_the_next_one_lands(string scene, string what, string sprite)
    {
        _scene = scene;
        OpenKitchen();
        WaitForCustomer("Character1");
        // The same dish is ordered twice, so serving one leaves the order open.
        SetOrder("Character1", sprite, sprite, "order_complete");
        Plate(what);
        var rest = Find("PlateItem1").LocalPosition;
        Press("Plate1");
        Run(1f);
        Assert.Equal("order_complete", OrderPlace("Character1", 0));
        // The plate's item object is reused for each dish, so after a serving it must be back at
        // its resting place, even while nothing is shown on it.
        AssertNear(rest, Find("PlateItem1").LocalPosition);
        Plate(what);
        AssertNear(rest, Find("PlateItem1").LocalPosition);
    }

    [Fact]
    public void A_served_glass_is_filled_again_where_it_stood()
    {
        OpenKitchen();
        WaitForCustomer("Character1");
        SetOrder("Character1", "fill-glass", "order_complete", "order_complete");
        var glass = Find("Glass1");
        var rest = glass.LocalPosition;
        Press("GlassSlot1");
        // Both conditions are needed: the full sprite alone could belong to a glass that is still
        // hidden.
        WaitFor(() => SpriteOf(glass) == "fill-glass" && glass.LocalScale.X > 0, 6, "the glass filled again");
        Run(0.3f);
        AssertNear(rest, glass.LocalPosition);
    }
}
