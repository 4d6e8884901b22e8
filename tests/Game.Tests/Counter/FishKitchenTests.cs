/*
 * Plays the real fish kitchen scene by taps and presses and reads the outcome back from sprites,
 * scales, sounds and the store. The base class names the scene and offers two helpers, one
 * carrying an item from its raw button to a plate, the other tapping and letting the scene settle.
 * A test puts coins or purchases in place before the kitchen opens, then acts, runs the clock long
 * enough for cooking or filling, and asserts. The last class opens the same scene with its station
 * component swapped for the variant.
 */
using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Rendering;
using LittleDiner.Game.Core;
using LittleDiner.Game.Counter;
using LittleDiner.Game.Stations;

namespace LittleDiner.Game.Tests.Counter;

/// <summary>The fish kitchen on its real scene: fish and steak, toppings, the soup machine and its drink machine.</summary>
public class FishKitchenTest(int seed = 7) : CounterKitchenTest(seed)
{
    protected override string Scene => "FishKitchen";

    /// <summary>Cooks a fish or a steak on the first free grill and moves it to a plate.</summary>
    protected void Plate(string button, string cooked)
    {
        Tap(button);
        // The raw picture has to be on a grill before the search below, because First throws when
        // none matches.
        Frames(20);
        // The grill is found by its picture: in sight and ending in "-raw". With another raw item
        // on an earlier grill, that one would be taken instead, so call this while nothing else is
        // cooking.
        var grill = Counter.Grill.First(g => g.LocalScale.X > 0 && SpriteOf(g) != cooked && SpriteOf(g).EndsWith("-raw", StringComparison.Ordinal));
        // A press on a raw item leaves it on its grill, so the move to the plate has to wait for
        // the cooked picture.
        WaitFor(() => SpriteOf(grill) == cooked, 4, cooked + " cooking");
        Run(0.3f);
        Press(grill.Name);
        Run(0.3f);
    }

    /// <summary>
    /// Twenty frames pass after the tap, so that the next tap or assertion meets its result and not
    /// the scene as it was before.
    /// </summary>
    protected void TapAndSettle(string name)
    {
        Tap(name);
        Frames(20);
    }
}

public sealed class FishKitchenTests : FishKitchenTest
{
    [Fact]
    public void Fish_and_steak_cook_in_three_seconds_and_land_on_the_plates_as_their_own_items()
    {
        OpenKitchen("1");
        TapAndSettle("FishBtn");
        TapAndSettle("SteakBtn");
        // Grills are taken in the order of the taps: fish on the first, steak on the second.
        Assert.Equal(("fish-raw", "steak-raw"), (SpriteOf("GrillItem1"), SpriteOf("GrillItem2")));
        Press("GrillItem1"); // raw: it stays on its grill
        Assert.True(Shows("GrillItem1"));
        Assert.False(Shows("PlateItem1"));

        // These three seconds come on top of the settling frames, so both items are past their
        // cooking time.
        Run(3f);
        Assert.Equal(("fh", "st"), (SpriteOf("GrillItem1"), SpriteOf("GrillItem2")));
        // Grill 2 is emptied first to show that plates fill in the order of the presses, not by
        // grill number: its steak lands on plate 1 and the fish from grill 1 on plate 2. The names
        // change on the way, "st" to "steak" and "fh" to "fish".
        Press("GrillItem2");
        Run(0.3f);
        Press("GrillItem1");
        Run(0.3f);
        Assert.Equal(("steak", "fish"), (PlateItem(1), PlateItem(2)));
        Assert.Equal(1f, Find("PlateItem1").LocalScale.X, 2);
        Assert.False(Shows("GrillItem1"));
    }

    [Fact]
    public void With_both_free_grills_busy_the_raw_buttons_do_nothing_and_grill_four_is_taken_once_bought()
    {
        OpenKitchen("1", "Grill4Lock-fish");
        TapAndSettle("FishBtn");
        TapAndSettle("SteakBtn");
        // The first two items have made their frying sounds already. Clearing them lets the count
        // at the end cover just the last two taps.
        Runtime.Audio.ClearHistory();
        // Grill 3 has not been bought, so the third item passes over it and lands on grill 4.
        TapAndSettle("FishBtn");
        Assert.False(Shows("GrillItem3"));
        Assert.True(Shows("GrillItem4"));

        TapAndSettle("SteakBtn");
        Assert.False(Shows("GrillItem3"));
        Assert.False(Shows("GrillItem5"));
        // One "s_fry" for two taps: the fish that found grill 4 made it, and the steak that found
        // no grill stayed silent. Other sounds in the history do not matter here.
        Assert.Single(Runtime.Audio.History, "s_fry");
    }

    /// <summary>
    /// The last row presses onion twice: "fish" becomes "fisho", "fishoc", "fishocg", and the
    /// second onion changes nothing, since a letter goes on once.
    /// </summary>
    [Theory]
    [InlineData(new[] { "ChilliBtn", "SpinachBtn" }, "fishcg")]
    [InlineData(new[] { "SpinachBtn", "ChilliBtn" }, "fishgc")]
    [InlineData(new[] { "OnionBtn", "ChilliBtn", "SpinachBtn", "OnionBtn" }, "fishocg")]
    public void Toppings_append_their_letters_in_the_order_pressed_and_each_code_has_its_own_picture(string[] buttons, string code)
    {
        OpenKitchen("1");
        Plate("FishBtn", "fh");
        foreach (var b in buttons) TapAndSettle(b);
        Assert.Equal(code, PlateItem(1));
        Run(0.3f);
        // A topped item rests at 1.5 times its size, where a plain one rests at 1.
        Assert.Equal(1.5f, Find("PlateItem1").LocalScale.X, 2);
    }

    [Fact]
    public void Onion_goes_on_an_item_still_growing_onto_its_plate_chilli_and_spinach_do_not()
    {
        OpenKitchen("1");
        Plate("SteakBtn", "st");
        var item = Find("PlateItem1");
        // The growing tween has to go first, or it would write over the small scale set by hand on
        // the next line.
        Runtime.Tweens.KillTweensOf(item);
        item.LocalScale = new Vector3(0.05f);
        TapAndSettle("ChilliBtn");
        TapAndSettle("SpinachBtn");
        Assert.Equal("steak", PlateItem(1));
        // Onion comes last, so "steako" shows both that it was accepted at this scale and that the
        // two before it left no letter.
        TapAndSettle("OnionBtn");
        Assert.Equal("steako", PlateItem(1));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_soup_machine_fills_soup_place_two_only_once_it_is_bought(bool bought)
    {
        // The purchase is handed over at the opening; the rest of the test is the same for both
        // rows, so place two can differ only through it.
        OpenKitchen("1", bought ? new[] { "Chips2Lock-fish" } : Array.Empty<string>());
        TapAndSettle("SoupBtn");
        Run(5.3f);
        Assert.True(Shows("SoupPortion1"));
        Assert.False(Find("Soup1").GetComponent<SpriteRenderer>()!.Visible, "the empty bowl gives way to the full one");

        // Place one is still full, so this second portion needs another place. Without the
        // purchase it has none, and place three stays empty in both rows.
        TapAndSettle("SoupBtn");
        Run(5.3f);
        Assert.Equal(bought, Shows("SoupPortion2"));
        Assert.False(Shows("SoupPortion3"));
    }

    [Fact]
    public void A_full_glass_binned_or_served_is_filled_again_by_the_fish_station()
    {
        OpenKitchen("1");
        WaitFor(() => SpriteOf("Glass1") == "fill-glass", 4, "glass 1 filling");
        // The glass is pressed between two presses of the bin button, so that it is thrown away;
        // the second one comes before the later press that tries to serve it.
        Press("BinButton");
        Press("GlassSlot1");
        Press("BinButton");
        // It stays in sight, empty at once: a glass shown full could be served a second time.
        Assert.Equal("empty glass", SpriteOf("Glass1"));
        Assert.True(Shows("Glass1"));
        // An empty glass must not be served: the press leaves no customer targeted.
        Press("GlassSlot1");
        Assert.Empty(Customers.Target);
        // Still empty after 1.1 seconds, so the refill takes its time and does not come at once
        // with the binning.
        Run(1.1f);
        Assert.Equal("empty glass", SpriteOf("Glass1"));
        WaitFor(() => SpriteOf("Glass1") == "fill-glass", 4, "glass 1 filling again");

        WaitForCustomer("Character1");
        SetOrder("Character1", "fill-glass", "fish", "soup");
        Press("GlassSlot1");
        Run(0.6f);
        Assert.Equal("order_complete", OrderPlace("Character1", 0));
        // The picture's name alone does not tell whether the glass is in sight, so both are
        // awaited.
        WaitFor(() => SpriteOf("Glass1") == "fill-glass" && Shows("Glass1"), 5, "the served glass filling again");
    }

    [Fact]
    public void Glasses_two_and_three_stay_hidden_until_bought_and_glass_three_shows_its_own_full_picture()
    {
        OpenKitchen("1", "Drink3Lock-fish");
        var drinks = Runtime.FindObjectOfType<DrinkManager>()!;
        // Glass 3 is given the same picture as the others here, so this half checks only that the
        // bought glass appears and fills.
        drinks.Glass[2] = Runtime.Sprites.Get("fill-glass");
        Run(3.5f);
        Assert.False(Shows("Glass2"));
        Assert.True(Shows("Glass3"));
        Assert.Equal("fill-glass", SpriteOf("Glass3"));
        Assert.Equal(Vector3.Zero, Find("Drink3Lock-fish").LocalScale);

        // Glass 3 takes the third picture of the machine, glasses 1 and 2 the second.
        drinks.Glass[2] = Runtime.Sprites.Get("soup");
        Press("BinButton");
        Press("GlassSlot3");
        Press("GlassSlot1");
        Press("BinButton");
        Run(4.5f);
        // Only the swapped picture tells the two sources apart: glass 3 refills as "soup" from the
        // third entry, while glass 1 keeps "fill-glass".
        Assert.Equal(("soup", "fill-glass"), (SpriteOf("Glass3"), SpriteOf("Glass1")));
    }

    [Fact]
    public void Buying_drink_machine_three_shows_its_glass_and_fills_it_now_and_on_every_later_visit()
    {
        // The coins are stored before the kitchen opens, so the purchase below can be paid for.
        Runtime.Store.SetInt(StoredKeys.Coin, 5000);
        OpenKitchen("1");
        Frame();
        Tap("Drink3Lock-fish");
        Frames(8);
        Host.Tap(Find("Drink3Lock-fish").GetChild(0).FindChild("Card/BuyBtn")!);
        Frames(8);
        Assert.Equal(1, Runtime.Store.GetInt("Drink3Lock-fish"));
        Assert.True(Shows("Glass3"));
        WaitFor(() => SpriteOf("Glass3") == "fill-glass", 5, "glass 3 filling");

        // The scene is loaded anew with nothing set by hand, so only the purchase kept in the
        // store can bring glass 3 back.
        Load("FishKitchen");
        Frame();
        Assert.True(Shows("Glass3"));
        WaitFor(() => SpriteOf("Glass3") == "fill-glass", 5, "glass 3 filling on the next visit");
        Assert.False(Shows("Glass2"));
    }

    [Fact]
    public void Every_order_a_customer_can_give_can_be_made_in_this_kitchen_and_has_a_picture()
    {
        OpenKitchen("1");
        // What the kitchen can put together: each picture in the Burger list, which holds the fish
        // and steak codes, plus soup and a full glass.
        var makeable = new HashSet<string>(Counter.Burger.Select(s => s.Name)) { "soup", "fill-glass" };
        foreach (var menu in new[] { Counter.OrderPLaceOne, Counter.OrderPLaceTwo, Counter.OrderPLaceThree })
            foreach (var order in menu)
                Assert.True(makeable.Any(m => CharacterManager.Fits(order.Name, m)), order.Name);
        foreach (var code in Counter.Burger.Select(s => s.Name))
        {
            // Cuts the base off to leave the topping letters: "fishcg" gives "cg", plain "steak"
            // gives an empty string, and a name with another base gives null and fails.
            var toppings = code.StartsWith("fish", StringComparison.Ordinal) ? code[4..] : code.StartsWith("steak", StringComparison.Ordinal) ? code[5..] : null;
            Assert.NotNull(toppings);
            Assert.True(toppings!.All("cgo".Contains) && toppings.Distinct().Count() == toppings.Length, code);
        }
        Assert.DoesNotContain(new[] { "fish", "steak" }, b => b.Any("cgo".Contains));
        // 2 bases with every ordered choice of up to three of the letters c, g, o.
        Assert.Equal(2 * (1 + 3 + 6 + 6), Counter.Burger.Select(s => s.Name).Distinct().Count());
    }

    [Fact]
    public void The_loading_screen_opens_the_fish_kitchen()
    {
        // The loading screen takes its destination from here, so both values are set before it
        // loads.
        GameManager3.Instance.SceneName = "FishKitchen";
        GameManager3.Instance.name = "4";
        Load("BurgerLoading");
        Run(4.1f);
        Assert.Equal("FishKitchen", Runtime.ActiveSceneName);
        Assert.NotNull(Runtime.FindObjectOfType<FishManager>());
    }

    [Fact]
    public void A_win_opens_the_lowest_locked_fish_level()
    {
        // With level 2 open already, the lowest locked one is 3. Winning level 2 has to open that
        // and leave the burger kitchen's own levels alone.
        Runtime.Store.SetInt("Fish_2", 1);
        OpenKitchen("2");
        Counter.CustomerCounter = 0;
        WaitFor(() => Shows("LevelComplete"), 80, "the result panel");
        Assert.Equal(1, Runtime.Store.GetInt("Fish_3"));
        Assert.Equal(0, Runtime.Store.GetInt("burger_2"));
    }
}

/// <summary>The fish station's variant in the fish kitchen's place.</summary>
public sealed class PizzaManagerTests : FishKitchenTest
{
    [Fact]
    public void Its_fish_keeps_the_grills_last_picture_while_its_steak_cooks_as_the_fish_stations_does()
    {
        // The station's type and the key of its picture list are changed together in the scene
        // text, so the variant receives the pictures under its own field name.
        var scene = File.ReadAllText(Path.Combine(AssetsDir, "scenes", "FishKitchen.json"))
            .Replace("\"type\": \"FishManager\"", "\"type\": \"PizzaManager\"", StringComparison.Ordinal)
            .Replace("\"Fish\": [", "\"Pizza\": [", StringComparison.Ordinal);
        // Replace returns the text unchanged when nothing matches, and the test would then run on
        // the ordinary station without a sign.
        Assert.Contains("PizzaManager", scene);
        AddScene("FishKitchen", scene);
        OpenKitchen("1");
        Assert.Null(Runtime.FindObjectOfType<FishManager>());

        TapAndSettle("SteakBtn");
        Run(3.2f);
        Assert.Equal("st", SpriteOf("GrillItem1"));
        Press("GrillItem1");
        Run(0.3f);
        Assert.Equal("steak", PlateItem(1));

        // The steak has left "st" as the last picture of grill 1. The fish lands on that same
        // grill and shows "st" both raw and cooked, never "fh".
        TapAndSettle("FishBtn");
        Assert.True(Shows("GrillItem1"));
        Assert.Equal("st", SpriteOf("GrillItem1"));
        Run(3.2f);
        Assert.Equal("st", SpriteOf("GrillItem1"));
        Assert.Contains("s_ready", Runtime.Audio.History);
    }
}
