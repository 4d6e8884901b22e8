/*
 * Checks that the recipes, their pictures and the menus agree with what the stations can produce.
 * One test works out every burger name the topping letters can form and compares the set with the
 * kitchen's recipe list and sprites. The other takes each distinct item from the three order
 * lists, has Make produce it by station presses, and asks CharacterManager.Fits whether it
 * satisfies the order. Both rest on burger names being the base name followed by one letter per
 * topping, in the order added.
 */
using LittleDiner.Engine.Core;
using LittleDiner.Game.Counter;
using LittleDiner.Game.Stations;

namespace LittleDiner.Game.Tests.Counter;

/// <summary>Every recipe a child can make has its picture, and every order on the menus can be made.</summary>
public sealed class RecipeTests : CounterKitchenTest
{
    /// <summary>
    /// These letters must match the keys of the button table in Make; a new topping needs an entry
    /// in both.
    /// </summary>
    private static readonly string[] Toppings = { "t", "p", "o", "c" };

    [Fact]
    public void Every_burger_reachable_by_toppings_has_its_own_picture_in_the_recipe_list()
    {
        OpenKitchen();
        var recipes = Counter.Burger.Select(s => s.Name).ToHashSet();
        var baseName = Counter.HalfCookedBurger!.Name;
        // A topping counts as already used when its letter occurs anywhere in the name, so a base
        // name containing one of the letters would block that topping.
        Assert.DoesNotContain(Toppings, t => baseName.Contains(t, StringComparison.Ordinal));

        // Searches breadth first from the plain burger. Each name is extended by every letter it
        // lacks, and Add returns false for a name already seen, so nothing is queued twice.
        var reachable = new HashSet<string> { baseName };
        var frontier = new Queue<string>(reachable);
        while (frontier.Count > 0)
        {
            var name = frontier.Dequeue();
            foreach (var t in Toppings)
                if (!name.Contains(t, StringComparison.Ordinal) && reachable.Add(name + t)) frontier.Enqueue(name + t);
        }
        // Order matters and no topping repeats, so there are 1 + 4 + 12 + 24 + 24 = 65 names for
        // zero to four toppings.
        Assert.Equal(65, reachable.Count);
        // The plain burger is left out because it is held in HalfCookedBurger and need not be in
        // the decorated list.
        foreach (var name in reachable.Where(n => n != baseName))
            Assert.True(recipes.Contains(name), $"no decorated burger \"{name}\" in the recipe list");
        foreach (var name in recipes)
            Assert.True(Runtime.Sprites.Contains(name), $"recipe \"{name}\" has no sprite");

        // Each picture is its own stack of layers: toppings in the order they were added.
        var looks = recipes.Select(n => string.Join("|", Runtime.Sprites.LayersOf(n).Select(l => l.Svg + "@" + l.Y))).ToList();
        // Each look joins every layer's drawing and height, so two recipes with identical stacks
        // would make the distinct count smaller.
        Assert.Equal(looks.Count, looks.Distinct().Count());
    }

    [Fact]
    public void Every_item_on_the_menus_can_be_made_at_the_stations()
    {
        OpenKitchen();
        var menu = Counter.OrderPLaceOne.Concat(Counter.OrderPLaceTwo).Concat(Counter.OrderPLaceThree).Select(s => s.Name).Distinct().ToList();
        // These five make sure the menu really holds the items that are not burgers; without them
        // the loop below could pass without trying those stations.
        Assert.Contains("Fill-Chicken-Piece", menu);
        Assert.Contains("fries", menu);
        Assert.Contains("fill-glass", menu);
        Assert.Contains("ht-red", menu);
        Assert.Contains("ht-yellow", menu);
        foreach (var recipe in menu)
        {
            var holder = Make(recipe);
            var item = SpriteOf(holder.GetChild(0));
            // Fits takes the ordered recipe first and the made item second, and decides the match
            // in place of a plain name comparison.
            Assert.True(CharacterManager.Fits(recipe, item), $"made \"{item}\" for the order \"{recipe}\"");
            // Clear the counter for the next one (a button takes a new press 0.3 s after the last).
            Press("BinButton");
            Press(holder.Name);
            Run(0.3f);
            Press("BinButton");
            Run(4.5f);
        }
    }

    /// <summary>Makes the item by station taps alone and returns the holder it ends up on.</summary>
    private GameObject Make(string recipe)
    {
        switch (recipe)
        {
            case "fill-glass":
                WaitFor(() => SpriteOf("Glass1") == "fill-glass", 5, "a full glass");
                return Find("GlassSlot1");
            case "fries":
                Press("FriesBtn");
                // Leaves time for the fries to finish; the grill branches wait 3.3 s for the same
                // reason.
                Run(5.3f);
                return Find("Tray1");
            case "Fill-Chicken-Piece":
                Press("ChickenBtn");
                Run(3.3f);
                Press("GrillItem1");
                return Find("Plate1");
            case "ht-red":
            case "ht-yellow":
                Press("HotdogBunBtn");
                Press("SausageBtn");
                Run(3.3f);
                Press("GrillItem1");
                Press(recipe == "ht-red" ? "KetchupBtn" : "MustardBtn");
                return Find("Plate1");
            default:
                // Whatever has no case of its own must be a burger, so a new kind of menu item
                // fails here until it gets one.
                Assert.StartsWith(Counter.HalfCookedBurger!.Name, recipe);
                MakeBurgerBase();
                var buttons = new Dictionary<char, string> { ['t'] = "TomatoBtn", ['p'] = "SpinachBtn", ['o'] = "OnionBtn", ['c'] = "CheeseBtn" };
                // Presses one button for each letter after the base name, in order:
                // "burger-beefpt" means spinach and then tomato. A letter missing from the table
                // throws.
                foreach (var letter in recipe[Counter.HalfCookedBurger!.Name.Length..]) Press(buttons[letter]);
                return Find("Plate1");
        }
    }
}
