/*
 * Adds a kitchen to the shared Kitchens table for the length of one test, loads its scene from the
 * text below and plays it with the same helpers as the built-in kitchens. One test serves whatever
 * the first customer happens to order and banks its coin; the other checks that only an upgrade
 * key with this kitchen's own suffix counts. The scene must be registered with AddScene before
 * OpenKitchen loads it by name. The table is shared by the whole program, so Dispose takes the row
 * out again.
 */
using System.Numerics;
using LittleDiner.Game.Core;

namespace LittleDiner.Game.Tests.Counter;

/// <summary>
/// A fifth counter kitchen made the way docs/fifth_kitchen.md says: a snack bar that sells fries
/// and drinks, its scene built only from the shared counter templates and the stations the game
/// has, and one row in the kitchen table. No code of the game knows it by name.
/// </summary>
public sealed class FifthKitchenTests : CounterKitchenTest, IDisposable
{
    /// <summary>
    /// Must stay above SnackBar: static fields are initialised from top to bottom, and the row
    /// would otherwise be built with zero vectors.
    /// </summary>
    private static readonly Vector3 Small = new(0.8f, 0.8f, 0f);

    /// <summary>The row docs/fifth_kitchen.md adds to src/Game/core/Kitchens.cs.</summary>
    private static readonly Kitchen SnackBar = new(
        "SnackBar", "snack_", "-snack", "SnackBtn", "SnackLevels", IsCounterKitchen: true,
        new[] { Small, Small, Small, Small }, GlassRefill.Counter, FillsGlassesAtStart: true, FillsBuns: false, Plating.AnyAsPlacedItem);

    /// <summary>
    /// These names repeat the order lists of the PlaceHolderManager in SceneFile, so a dish added
    /// there has to be added here and given a station in the serving loop.
    /// </summary>
    private static readonly string[] Menu = { "fries", "fill-glass" };

    /// <summary>The scene of docs/fifth_kitchen.md: the shared templates, a fryer with its trays, and the menu.</summary>
    private const string SceneFile = """
        {
         "include": ["CounterKitchen"],
         "objects": [
          {"name": "Main Camera", "pos": [0, 0, -10], "components": [{"type": "Camera"}]},
          {"name": "Helper", "components": [{"type": "Helper"}]},
          {"name": "Kitchen", "sprite": "kitchen_bg", "order": -100},
          {"name": "Counter", "sprite": "counter", "order": 30, "pos": [0, -1.9]},
          {"name": "Customers", "template": "Customers"},
          {"name": "CounterCoins", "template": "CounterCoins"},
          {"name": "Grills", "template": "Grills"},
          {"name": "Plates", "template": "Plates"},
          {
           "name": "Fryer", "sprite": "fryer", "order": 36, "pos": [1.45, -1.95, 0], "scale": [0.9, 0.9, 1], "box": [1.6, 1.7, 0.2],
           "components": [{"type": "SpriteButton", "targetObject": "/FastFoodManager", "ActionUp": "ChipsReady", "targetScale": 1}]
          },
          {"name": "fries_canvas", "template": "MachineClock"},
          {
           "name": "Trays",
           "children": [
            {"name": "Tray1", "template": "Tray", "pos": [2.85, -2.0, 0], "override": {"Portion": {"name": "Fries1"}}},
            {"name": "Tray2", "template": "Tray", "pos": [4.05, -2.0, 0], "override": {"Portion": {"name": "Fries2"}}}
           ]
          },
          {"name": "DrinkMachine", "template": "DrinkMachine"},
          {"name": "Glasses", "template": "Glasses"},
          {"name": "LockShop", "template": "LockShop"},
          {"name": "CurvePoint", "pos": [0, 1.2, 0]},
          {
           "name": "bg",
           "children": [
            {"name": "FriesBtn", "template": "Tile", "sprite": "btn_fries", "pos": [6.65, -4.25, 0],
             "components": [{"type": "SpriteButton", "targetObject": "/FastFoodManager", "ActionUp": "ChipsReady", "pressedWaitTime": 0.1}]}
           ]
          },
          {"name": "CounterEffects", "template": "CounterEffects"},
          {"name": "smoke2", "pos": [1.45, -1.2, -1], "components": [{"type": "ParticleEmitter", "Style": "Smoke", "Sprite": "puff", "Rate": 10, "Burst": 2, "Duration": 5, "Lifetime": 1.2, "Speed": 0.8, "StartSize": 0.4, "Spread": 50, "SortingOrder": 48}]},
          {"name": "s_bg", "template": "KitchenMusic"},
          {"name": "Sounds", "template": "CounterSounds"},
          {
           "name": "PlaceHolder", "template": "ServingCounter",
           "components": [{"type": "PlaceHolderManager",
            "OrderPLaceOne": ["fill-glass", "fries"], "OrderPLaceTwo": ["fries", "fill-glass"], "OrderPLaceThree": ["fill-glass", "fries"]}]
          },
          {"name": "DrinkManager", "template": "DrinkSprites"},
          {"name": "CharacterManager", "template": "CharacterManager"},
          {"name": "CoinManager", "template": "CoinManager"},
          {"name": "FastFoodManager", "components": [{"type": "FastFoodManager", "ChipsTray": ["Tray1", "Tray2"]}]},
          {"name": "Canvas", "template": "KitchenCanvas"}
         ]
        }
        """;

    /// <summary>
    /// xUnit builds a new instance for each test case, and field initialisers run before the base
    /// constructor, so the row is in the table before any of the base setup. The handle is kept to
    /// remove it afterwards.
    /// </summary>
    private readonly IDisposable _row = Kitchens.Add(SnackBar);

    protected override string Scene => SnackBar.Scene;

    [Fact]
    public void A_customer_of_the_fifth_kitchen_orders_from_its_menu_is_served_and_pays()
    {
        Runtime.Store.SetInt("coin", 100);
        AddScene(SnackBar.Scene, SceneFile);
        OpenKitchen("1");
        // Compares the reference, so the counter must have picked up this very row and not another
        // kitchen's.
        Assert.Same(SnackBar, Counter.Kitchen);
        WaitForCustomer("Character1");

        // What the customer asks for is drawn from this kitchen's menu, and made at its stations.
        var order = Enumerable.Range(0, 3).Where(k => Shows("Character1-order" + k)).Select(k => OrderPlace("Character1", k)).ToList();
        // Hidden places are skipped, as a customer may ask for fewer than three items. ToList
        // fixes the order now; read lazily, it would change while the places turn to
        // order_complete.
        Assert.NotEmpty(order);
        Assert.All(order, item => Assert.Contains(item, Menu));
        foreach (var item in order)
        {
            if (item == "fries")
            {
                Press("FriesBtn");
                // Each portion is fried only when its turn comes, so an order with fries twice
                // goes through the fryer twice, using the first tray each time.
                WaitFor(() => Find("Fries1").LocalScale.X > 0.9f, 7, "the fries frying");
                Press("Tray1");
            }
            else
            {
                // A glass just served may still be refilling, so this waits for any full one
                // instead of counting on a fixed slot.
                WaitFor(() => FullGlass() != null, 8, "a full glass");
                Press(FullGlass()!);
            }
            // Lets the item reach the customer before the next one is started.
            Run(0.6f);
        }

        WaitFor(() => Customers.TargetHeart == 1, 2, $"the heart of the customer served {string.Join(", ", order)}");
        WaitFor(() => Shows("Character1-coin"), 2, "the customer's coin on the counter");
        var value = Counter.CounterCoin1;
        Assert.InRange(value, 1, 99);
        Run(4f);
        Press("Character1-coin");
        Assert.Equal(100 + value, Runtime.Store.GetInt("coin"));
    }

    /// <summary>The slot of a glass that stands full, or null.</summary>
    private string? FullGlass()
    {
        // The glass shows the state but its slot takes the tap, and the two share a number. Being
        // visible is not enough, the sprite must also be that of a full glass.
        for (var n = 1; n <= 3; n++)
            if (Shows("Glass" + n) && SpriteOf("Glass" + n) == "fill-glass") return "GlassSlot" + n;
        return null;
    }

    [Theory]
    [InlineData("Chips2Lock", false)]      // the burger kitchen's second tray
    [InlineData("Chips2Lock-snack", true)] // the snack bar's own
    public void The_fifth_kitchens_upgrades_are_its_own(string bought, bool secondTray)
    {
        // Stored before the scene opens, as if bought in an earlier game.
        Runtime.Store.SetInt(bought, 1);
        AddScene(SnackBar.Scene, SceneFile);
        OpenKitchen("1");
        Press("FriesBtn");
        // Takes the time from the fryer station itself, so a change of the frying time does not
        // break this wait.
        Run(Stations.Fryer.FrySeconds + 0.5f);
        Assert.True(Find("Fries1").LocalScale.X > 0.9f, "the first tray is free in every kitchen");

        // With the first tray full, a second run needs the second tray.
        Press("FriesBtn");
        Run(Stations.Fryer.FrySeconds + 0.5f);
        // The first portion was left on its tray on purpose. The second can only land on the
        // second tray, which stays empty if the key belonged to the burger kitchen.
        Assert.Equal(secondTray, Find("Fries2").LocalScale.X > 0.9f);
    }

    /// <summary>
    /// The class lists IDisposable again so that xUnit's call through the interface arrives here
    /// and not at the base method. The base cleanup therefore has to be called by hand, or the host
    /// would not be released.
    /// </summary>
    void IDisposable.Dispose()
    {
        _row.Dispose();
        base.Dispose();
    }
}
