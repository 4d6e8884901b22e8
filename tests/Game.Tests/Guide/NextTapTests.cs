using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Input;
using LittleDiner.Engine.Rendering;
using LittleDiner.Game.Tests.TestSupport;
using LittleDiner.Game.Core;
using LittleDiner.Game.Counter;
using LittleDiner.Game.Guide;
using LittleDiner.Game.Pizza;
using LittleDiner.Game.Stations;

namespace LittleDiner.Game.Tests.Guide;

/// <summary>
/// Where the guiding hand points for an order and a counter laid out by hand, in each kitchen: the
/// next step from what lies there (raw item, grill or oven, plate, toppings, serving; fries and
/// drinks), nothing while only waiting helps, and with a wrong item on a plate either a free plate
/// or clearing it (the bin, then the plate), whichever the station's own rules let a child do.
/// </summary>
public sealed class NextTapTests() : GameTest(5)
{
    private GuideHand Guide => Runtime.FindObjectOfType<GuideHand>()!;

    /// <summary>Opens the kitchen and waits for the first customer, whose order the hand shows.</summary>
    private GameObject FirstCustomer(string scene)
    {
        GameManager3.Instance.name = "1";
        GameManager3.Instance.SceneName = scene;
        Load(scene);
        Frame();
        Assert.True(Host.RunUntil(() => Guide.Guided != null, 60), "no customer came");
        return Guide.Guided!;
    }

    private void Show(GameObject o, string sprite, float scale = 1f)
    {
        Runtime.Tweens.KillTweensOf(o);
        o.GetComponent<SpriteRenderer>()!.Sprite = Runtime.Sprites.Get(sprite);
        o.LocalScale = new Vector3(scale, scale, 1);
    }

    private void Empty(GameObject o)
    {
        Runtime.Tweens.KillTweensOf(o);
        o.LocalScale = Vector3.Zero;
    }

    private string Pointed()
    {
        Frame();
        return Guide.Target?.Name ?? "-";
    }

    // ---- the counter kitchens ----

    // Order items (comma-separated; the rest of the bubble served) and the counter ("Plate1=code",
    // "Grill1=code", "Tray1=fries", "Soup1=soup", "Glass1=empty glass" (still filling), "Cup1=juice",
    // "bin" for bin mode on; everything else empty, the glasses full) -> what the hand points at ("-" for nothing).
    [Theory]
    // the burger: raw patty first, the bun while it cooks, the patty into the bun, toppings, serve
    [InlineData("Burger", "burger-beef", "", "PattyBtn")]
    [InlineData("Burger", "burger-beef", "Grill1=meat-raw", "BurgerBunBtn")]
    [InlineData("Burger", "burger-beef", "Grill1=meat-raw;Plate1=burger icon", "-")]
    [InlineData("Burger", "burger-beef", "Grill1=meat-cooked;Plate1=burger icon", "GrillItem1")]
    [InlineData("Burger", "burger-beeftc", "Plate1=burger-beeft", "CheeseBtn")]
    [InlineData("Burger", "burger-beefc", "Plate2=burger-beefc", "Plate2")]
    // something ready comes first, whatever else the order wants
    [InlineData("Burger", "burger-beeft,fill-glass", "Glass1=fill-glass", "GlassSlot1")]
    [InlineData("Burger", "fill-glass", "Glass1=empty glass", "-")]
    [InlineData("Burger", "fries", "", "FriesBtn")]
    // the hand over the fries button would stand on glass 1 as it fills: it waits for the glass
    [InlineData("Burger", "fries", "Glass1=empty glass", "-")]
    [InlineData("Burger", "fries", "Tray1=fries", "Tray1")]
    [InlineData("Burger", "ht-red", "Plate1=ht-meat", "KetchupBtn")]
    [InlineData("Burger", "ht-yellow", "Plate1=ht;Grill2=susage-cooked", "GrillItem2")]
    [InlineData("Burger", "Fill-Chicken-Piece", "Grill1=Fill-Chicken-Piece", "GrillItem1")]
    // a wrong burger on plate 1: the bun goes onto plate 2, which is free
    [InlineData("Burger", "burger-beef", "Plate1=burger-beefo;Grill1=meat-raw", "BurgerBunBtn")]
    // ... but tomato would land on it before the right burger on plate 2: it is cleared first
    [InlineData("Burger", "burger-beeft", "Plate1=burger-beefc;Plate2=burger-beef", "BinButton")]
    [InlineData("Burger", "burger-beeft", "Plate1=burger-beefc;Plate2=burger-beef;bin", "Plate1")]
    // no plate free for the chicken: the wrong item goes; bin mode left on with nothing to clear is switched off
    [InlineData("Burger", "Fill-Chicken-Piece", "Plate1=burger-beefo;Plate2=ht-yellow;Grill1=Fill-Chicken-Piece", "BinButton")]
    [InlineData("Burger", "burger-beef", "bin", "BinButton")]
    // the fish kitchen: fish and steak off the grill onto a plate, then chilli, spinach, onion
    [InlineData("FishKitchen", "fishc", "", "FishBtn")]
    [InlineData("FishKitchen", "fishc", "Grill1=fish-raw", "-")]
    [InlineData("FishKitchen", "fishc", "Grill1=fh", "GrillItem1")]
    [InlineData("FishKitchen", "fishc", "Plate1=fish", "ChilliBtn")]
    [InlineData("FishKitchen", "steakgo", "Plate2=steakg", "OnionBtn")]
    [InlineData("FishKitchen", "soup", "", "SoupBtn")]
    [InlineData("FishKitchen", "soup", "Soup1=soup", "Soup1")]
    [InlineData("FishKitchen", "fish", "Plate1=steakc;Grill1=fh", "GrillItem1")]
    [InlineData("FishKitchen", "fishg", "Plate1=fishc;Plate2=fish", "BinButton")]
    [InlineData("FishKitchen", "fish", "Plate1=steakc;Plate2=fishgo;Grill1=fh", "BinButton")]
    [InlineData("FishKitchen", "fish", "Plate1=steakc;Plate2=fishgo;Grill1=fh;bin", "Plate1")]
    // the donut kitchen: fry, onto a plate, one glaze, then sprinkles and coconut
    [InlineData("DonutKitchen", "bmkt", "", "DonutBtn")]
    [InlineData("DonutKitchen", "bmkt", "Grill2=donut-fried", "GrillItem2")]
    [InlineData("DonutKitchen", "bmkt", "Plate1=bm", "ChocolateBtn")]
    [InlineData("DonutKitchen", "bmkt", "Plate1=bmk", "SprinklesBtn")]
    [InlineData("DonutKitchen", "juice", "Cup1=juice", "CupPlace1")]
    // a pink donut on plate 1 takes no chocolate: the glaze lands on plate 2's plain donut
    [InlineData("DonutKitchen", "bmk", "Plate1=bmp;Plate2=bm", "ChocolateBtn")]
    // ... but it would take the sprinkles meant for plate 2's chocolate donut
    [InlineData("DonutKitchen", "bmkt", "Plate1=bmpc;Plate2=bmk", "BinButton")]
    [InlineData("DonutKitchen", "bmkt", "Plate1=bmpc;Plate2=bmk;bin", "Plate1")]
    public void At_a_counter_kitchen_the_hand_points_at_the_next_tap_for_what_lies_there(string scene, string order, string counter, string expected)
    {
        var customer = FirstCustomer(scene);
        var counterManager = Runtime.FindObjectOfType<PlaceHolderManager>()!;
        var items = order.Split(',');
        for (var k = 0; k < 3; k++)
            Show(customer.GetChild(1).GetChild(1).GetChild(k), k < items.Length ? items[k] : "order_complete", 0.9f);

        var holders = new Dictionary<string, GameObject>();
        for (var i = 0; i < counterManager.Plate.Count; i++) holders["Plate" + (i + 1)] = counterManager.Plate[i].GetChild(0);
        for (var i = 0; i < counterManager.Grill.Count; i++) holders["Grill" + (i + 1)] = counterManager.Grill[i];
        for (var i = 0; i < counterManager.Drink.Count; i++) holders["Glass" + (i + 1)] = counterManager.Drink[i];
        var portions = Runtime.FindObjectOfType<FastFoodManager>()?.ChipsTray ?? Runtime.FindObjectOfType<FishManager>()?.soup ?? new List<GameObject>();
        for (var i = 0; i < portions.Count; i++) holders[(scene == "Burger" ? "Tray" : "Soup") + (i + 1)] = portions[i].GetChild(0);
        if (scene == "DonutKitchen")
            for (var i = 0; i < Find("Drink").ChildCount; i++) holders["Cup" + (i + 1)] = Find("Drink").GetChild(i).GetChild(0);
        foreach (var (name, holder) in holders)
            if (name.StartsWith("Glass", StringComparison.Ordinal)) Show(holder, "fill-glass");
            else Empty(holder);

        foreach (var part in counter.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == "bin") { counterManager.CheckBin(); continue; }
            var (name, code) = (part[..part.IndexOf('=')], part[(part.IndexOf('=') + 1)..]);
            Show(holders[name], code);
        }
        Assert.Equal(expected, Pointed());
    }

    // ---- the pizza kitchen ----

    // The order as "layers|fries|drink" (layers by number, 0 cheese 1 meat 2 tomato 3 olive; "-" none
    // or served), the counter ("board=0,1", "oven1=0,1" baked or "oven1=0,1 baking", "plate1=0,2",
    // "chips1", "drink1" full, "bin") -> what the hand points at.
    [Theory]
    [InlineData("01|-|-", "", "DoughBtn")]
    [InlineData("01|-|-", "board=0", "MeatBtn")]
    [InlineData("01|-|-", "board=0,1", "BakeBtn")]
    // a topping too many cannot be taken off: baked as it is, to free the board
    [InlineData("01|-|-", "board=0,3", "BakeBtn")]
    [InlineData("01|-|-", "oven1=0,1 baking", "-")]
    [InlineData("01|f|-", "oven1=0,1 baking", "chipsbtn")]
    [InlineData("01|-|-", "oven3=0,1", "owen_pizza3")]
    [InlineData("01|-|-", "plate1=0,1", "plate1")]
    [InlineData("01|f|d", "drink1", "drink1")]
    [InlineData("-|f|-", "chips1", "chips1")]
    // ours baked and both plates hold pizzas nobody ordered: one goes through the bin
    [InlineData("01|-|-", "oven1=0,1;plate1=0,2;plate3=0,3", "BinBtn")]
    [InlineData("01|-|-", "oven1=0,1;plate1=0,2;plate3=0,3;bin", "plate1")]
    [InlineData("01|-|-", "bin", "BinBtn")]
    public void At_the_pizza_kitchen_the_hand_points_at_the_next_tap_for_what_lies_there(string order, string counter, string expected)
    {
        var customer = FirstCustomer("PizzaKitchen");
        var kitchen = Runtime.FindObjectOfType<PizzaKitchenManager>()!;
        var parts = order.Split('|');
        var places = customer.GetChild(1).GetChild(1);
        var pizza = places.GetChild(0);
        if (parts[0] == "-") Show(pizza, "order_complete", 0.3f);
        else
        {
            Show(pizza, "pizza", 0.3f);
            Layers(pizza, parts[0].Select(c => c - '0'));
        }
        Show(places.GetChild(1), parts[1] == "f" ? "fries" : "order_complete", places.GetChild(1).LocalScale.X);
        Show(places.GetChild(2), parts[2] == "d" ? "fill-glass" : "order_complete", places.GetChild(2).LocalScale.X);

        kitchen.raw!.SetActive(false);
        for (var n = 1; n <= 3; n++)
        {
            Empty(Find("owen_pizza" + n));
            Empty(Find("plate" + n).GetChild(0));
            Empty(Find("chips" + n));
            Show(Find("drink" + n), PizzaKitchenManager.EmptyGlassName);
        }
        foreach (var part in counter.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var (what, layers) = part.Contains('=') ? (part[..part.IndexOf('=')], part[(part.IndexOf('=') + 1)..]) : (part, "");
            var baking = layers.EndsWith(" baking", StringComparison.Ordinal);
            var on = layers.Replace(" baking", "").Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse);
            switch (what[..^1])
            {
                case "bi": kitchen.Bin(); break;
                case "boar":
                    kitchen.raw.SetActive(true);
                    Layers(kitchen.raw, on);
                    break;
                case "oven":
                    var oven = Find("owen_pizza" + what[^1]);
                    oven.LocalScale = new Vector3(0.57f, 0.35f, 0);
                    Layers(oven, on);
                    oven.GetComponent<BoxCollider>()!.Enabled = !baking;
                    break;
                case "plate":
                    var plated = Find(what).GetChild(0);
                    plated.LocalScale = new Vector3(0.4f, 0.35f, 0);
                    Layers(plated, on);
                    break;
                case "chips": Find(what).LocalScale = Vector3.One; break;
                case "drink": Show(Find(what), "fill-glass"); break;
                default: throw new ArgumentException(part);
            }
        }
        Assert.Equal(expected, Pointed());
    }

    private static void Layers(GameObject pizza, IEnumerable<int> on)
    {
        var set = on.ToHashSet();
        for (var k = 0; k < PizzaKitchenManager.Toppings; k++) pizza.GetChild(k).LocalScale = set.Contains(k) ? Vector3.One : Vector3.Zero;
    }
}
