using LittleDiner.Game.Core;

namespace LittleDiner.Game.Tests.Counter;

/// <summary>
/// Two fingers tapping close together in the three counter kitchens: a plate is taken from the
/// moment something is sent to it, so no dish lands on another one still popping in.
/// </summary>
public sealed class QuickHandsTests : CounterKitchenTest
{
    private string _scene = "Burger";
    protected override string Scene => _scene;

    // Each kitchen's grill button, what it cooks into, what that is on a plate, and a topping
    // button with the dish it makes of the first plate's (the burger kitchen tops a burger).
    public static TheoryData<string, string, string, string, string, string> Kitchens => new()
    {
        { "Burger", "ChickenBtn", "Fill-Chicken-Piece", "Fill-Chicken-Piece", "TomatoBtn", "burger-beeft" },
        { "FishKitchen", "FishBtn", "fh", "fish", "ChilliBtn", "fishc" },
        { "DonutKitchen", "DonutBtn", "donut-fried", "bm", "ChocolateBtn", "bmk" },
    };

    /// <summary>One finger on <paramref name="first"/>, a second one on <paramref name="second"/> that many frames later; each lifts a frame after it landed.</summary>
    private void TwoFingers(string first, string second, int framesApart)
    {
        TwoFingers(Find(first), Find(second), framesApart);
        Run(0.5f);
    }

    /// <summary>Opens the kitchen afresh and cooks on the first free grills; returns their items.</summary>
    private string[] OpenAndCook(string scene, string cookButton, string cooked, int items)
    {
        _scene = scene;
        OpenKitchen();
        var grills = new List<string>();
        for (var k = 0; k < items; k++)
        {
            Press(cookButton);
            grills.Add(Counter.Grill.First(g => Shows(g.Name) && !grills.Contains(g.Name)).Name);
            Run(0.3f);
        }
        WaitFor(() => grills.All(g => SpriteOf(g) == cooked), 4, cooked + " cooking");
        Run(0.3f);
        return grills.ToArray();
    }

    private string Dishes() => string.Join(" ", Enumerable.Range(1, 3).Select(p => Shows("PlateItem" + p) ? PlateItem(p) : "-"));

    [Theory]
    [MemberData(nameof(Kitchens))]
    public void Two_cooked_items_tapped_a_few_frames_apart_land_on_two_plates(string scene, string cookButton, string cooked, string plated, string topping, string topped)
    {
        _ = (topping, topped);
        for (var frames = 0; frames <= 8; frames++)
        {
            var grills = OpenAndCook(scene, cookButton, cooked, 2);
            TwoFingers(grills[0], grills[1], frames);
            Assert.True(!Shows(grills[0]) && !Shows(grills[1]), $"{scene}, {frames} frames apart: the grills are empty");
            Assert.True($"{plated} {plated} -" == Dishes(), $"{scene}, {frames} frames apart: {Dishes()}");
        }
    }

    [Theory]
    [MemberData(nameof(Kitchens))]
    public void A_cooked_item_tapped_just_after_a_topping_leaves_the_dish_just_topped(string scene, string cookButton, string cooked, string plated, string topping, string topped)
    {
        for (var frames = 0; frames <= 10; frames++)
        {
            string grill;
            if (scene == "Burger")
            {
                _scene = scene;
                OpenKitchen();
                MakeBurgerBase();
                Run(0.3f);
                grill = OpenAndCookHere(cookButton, cooked);
            }
            else
            {
                var grills = OpenAndCook(scene, cookButton, cooked, 2);
                Press(grills[0]);
                Run(0.3f);
                grill = grills[1];
            }
            // The topping button answers a few frames after its tap: the cooked item comes before,
            // with or just after the dish just topped pops in again.
            TwoFingers(topping, grill, frames);
            Assert.True($"{topped} {plated} -" == Dishes(), $"{scene}, {frames} frames apart: {Dishes()}");
        }
    }

    /// <summary>Cooks one more item in the kitchen already open; returns its grill item.</summary>
    private string OpenAndCookHere(string cookButton, string cooked)
    {
        Press(cookButton);
        var grill = Counter.Grill.First(g => Shows(g.Name)).Name;
        WaitFor(() => SpriteOf(grill) == cooked, 4, cooked + " cooking");
        Run(0.3f);
        return grill;
    }

    [Fact]
    public void A_chicken_tapped_just_after_a_bun_goes_beside_the_bun()
    {
        for (var frames = 0; frames <= 10; frames++)
        {
            var grills = OpenAndCook("Burger", "ChickenBtn", "Fill-Chicken-Piece", 1);
            TwoFingers("BurgerBunBtn", grills[0], frames);
            Assert.Contains(Dishes(), new[] { "burger icon Fill-Chicken-Piece -", "Fill-Chicken-Piece burger icon -" });
        }
    }
}
