/*
 * Buys upgrades by tapping a padlock, which opens its popup, and then the popup's buy button, and
 * checks the coins, the stored purchase and the holder that appears. Coins and purchases live in
 * Runtime.Store, and an upgrade's key is also the name of its padlock object, so one string serves
 * for both. The popup is the padlock's first child and is named by its price, so prices are read
 * from the loaded scene. Tests that need a price to choose the coins therefore open the kitchen
 * first and set the coins afterwards. A closed popup, a bought padlock and a locked plate all have
 * scale zero.
 */
using System.Globalization;
using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Input;
using LittleDiner.Engine.Rendering;
using LittleDiner.Game.Core;
using LittleDiner.Game.Counter;

namespace LittleDiner.Game.Tests.Counter;

/// <summary>The upgrades shop of the counter kitchens, through taps on its locks and popup buttons.</summary>
public sealed class UpgradeShopTests : CounterKitchenTest
{
    /// <summary>
    /// Kitchen and the upgrade keys follow from this field, so a test that builds a key before
    /// calling Open must set it first.
    /// </summary>
    private string _scene = "Burger";
    protected override string Scene => _scene;

    /// <summary>
    /// Looked up afresh at each use, so it follows a change of scene. The scene must be one that
    /// Kitchens knows.
    /// </summary>
    private Game.Core.Kitchen Kitchen => Kitchens.ForScene(_scene)!;
    /// <summary>
    /// Keys differ between kitchens: plate 3 is Plate3Lock in the burger kitchen and
    /// Plate3Lock-fish in the fish kitchen.
    /// </summary>
    private string PlateKey(int n) => StoredKeys.Upgrade(HolderKind.Plate, n, Kitchen);

    /// <summary>
    /// Scene and coins are set before OpenKitchen, so that the kitchen opens with them. The store
    /// outlives this call: purchases written earlier still count in the kitchen it opens.
    /// </summary>
    private void Open(string scene, int coins, params string[] bought)
    {
        _scene = scene;
        Runtime.Store.SetInt(StoredKeys.Coin, coins);
        OpenKitchen("1", bought);
        Frame();
    }

    private GameObject Popup(string lockName) => Find(lockName).GetChild(0);
    /// <summary>
    /// Throws if the popup's name is not a whole number, so a renamed popup fails the test here.
    /// </summary>
    private int PriceOf(string lockName) => int.Parse(Popup(lockName).Name, CultureInfo.InvariantCulture);
    /// <summary>
    /// Searched below the padlock's own popup, because the button names repeat from popup to popup.
    /// </summary>
    private GameObject PopupButton(string lockName, string button) => Popup(lockName).FindChild("Card/" + button)!;

    /// <summary>
    /// Takes the object itself, since a popup button's name is not unique in the scene. The eight
    /// frames let the tap take effect before anything is checked.
    /// </summary>
    private void PressObject(GameObject o)
    {
        Host.Tap(o);
        Frames(8);
    }

    public static TheoryData<string> CounterKitchens() => new() { "Burger", "FishKitchen", "DonutKitchen" };

    /// <summary>
    /// Checks the lowest sum that buys: coins equal to the price must be enough, both to open the
    /// popup and to pay, and must leave exactly 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(CounterKitchens))]
    public void Coins_equal_to_the_price_open_the_popup_and_buying_leaves_none_and_shows_the_plate_on_every_later_visit(string scene)
    {
        // Opened with no coins, because the price can be read only once the scene is loaded.
        Open(scene, 0);
        var key = PlateKey(3);
        var price = PriceOf(key);
        Runtime.Store.SetInt(StoredKeys.Coin, price);
        Assert.Equal(price.ToString(CultureInfo.InvariantCulture), Host.TextOf("PriceText"));

        Press(key);
        Assert.Equal(new Vector3(2, 2, 0), Popup(key).LocalScale);
        PressObject(PopupButton(key, "BuyBtn"));

        Assert.Equal(0, Runtime.Store.GetInt(StoredKeys.Coin));
        Assert.Equal("0", Label("TextCoin"));
        Assert.Equal(1, Runtime.Store.GetInt(key));
        Assert.Equal(Vector3.Zero, Find(key).LocalScale);
        Assert.Equal(Kitchen.PlateScale(3), Find("Plate3").LocalScale);

        // Bought for good: the next visit shows the plate, without its lock.
        Load(scene);
        Frame();
        Assert.Equal(Kitchen.PlateScale(3), Find("Plate3").LocalScale);
        Assert.Equal(Vector3.Zero, Find(key).LocalScale);
        Assert.Equal(Vector3.Zero, Find("Plate4").LocalScale);
    }

    /// <summary>
    /// A padlock is refused for two reasons in turn: first the coins do not reach its price, then
    /// another popup is already open.
    /// </summary>
    [Theory]
    [MemberData(nameof(CounterKitchens))]
    public void Too_few_coins_open_no_popup_and_while_a_popup_is_open_another_lock_shakes_and_leaves_it_open(string scene)
    {
        Open(scene, 0);
        var cheap = PlateKey(3);
        var dear = PlateKey(6);
        Runtime.Store.SetInt(StoredKeys.Coin, PriceOf(cheap));
        // The coins equal the cheap price, so the first refusal below depends on the dear one
        // being higher.
        Assert.True(PriceOf(dear) > PriceOf(cheap));
        // What a refused tap must leave as it was: both popups' scales, the coins and the stored
        // purchase of the dear padlock.
        var state = () => $"{Popup(cheap).LocalScale} {Popup(dear).LocalScale} {Runtime.Store.GetInt(StoredKeys.Coin)} {Runtime.Store.GetInt(dear)}";

        AssertTapRefused(dear, "too few coins", new[] { "s_coin" }, state);
        Press(cheap);
        Assert.True(Shows(Popup(cheap).Name));
        AssertTapRefused(dear, "another padlock while a popup is open", new[] { "s_coin" }, state);
        Assert.True(Shows(Popup(cheap).Name), "the open popup stays open");
    }

    /// <summary>
    /// Two fingers on two padlocks the coins reach, in one frame or a few frames apart: one popup
    /// opens, the other padlock shakes, and the popup's buy button buys the padlock that opened it.
    /// </summary>
    [Theory]
    [MemberData(nameof(CounterKitchens))]
    public void Two_fingers_on_two_padlocks_open_one_popup_which_buys_its_own_padlock(string scene)
    {
        _scene = scene;
        var (first, second) = (PlateKey(3), StoredKeys.Upgrade(HolderKind.Grill, 3, Kitchen));
        // Ten situations: a short and a longer hold, each with the fingers 0, 2, 4, 6 and 8 frames
        // apart. The kitchen is opened anew for each.
        foreach (var hold in new[] { 1, 6 })
            for (var frames = 0; frames <= 8; frames += 2)
            {
                var situation = $"{scene}, held {hold} frames, {frames} frames apart";
                Open(scene, 5000);
                Runtime.Audio.ClearHistory();
                TwoFingers(Find(first), Find(second), frames, hold);
                // Gives the popup time to open and the other padlock time to refuse.
                Run(0.5f);
                var open = new[] { first, second }.Where(l => Popup(l).LocalScale.X > 0).ToList();
                Assert.True(open.Count == 1, $"{situation}: popups open: {string.Join(", ", open)}");
                // The finger that lifts first opens its popup; in the same frame either may.
                if (frames > 0) Assert.Equal(first, open[0]);
                Assert.True(Runtime.Audio.History.Contains("s_locked"), $"{situation}: the other padlock was not refused");

                PressObject(PopupButton(open[0], "BuyBtn"));
                var other = open[0] == first ? second : first;
                // Exactly the padlock whose popup is open must be stored as bought. A 1 for the
                // other would mean that the buy button followed the last touch.
                Assert.True((1, 0) == (Runtime.Store.GetInt(open[0]), Runtime.Store.GetInt(other)), $"{situation}: bought {open[0]}? {Runtime.Store.GetInt(open[0])}, {other}? {Runtime.Store.GetInt(other)}");
                Assert.Equal(5000 - PriceOf(open[0]), Runtime.Store.GetInt(StoredKeys.Coin));
                // The store carries over into the next round, where a padlock still marked as
                // bought could not be tapped.
                foreach (var key in new[] { first, second }) Runtime.Store.SetInt(key, 0);
            }
    }

    /// <summary>
    /// A finger that touches another padlock and slides off opens no popup: the buy button of the
    /// popup still open buys that popup's upgrade, never the padlock touched last, and never on credit.
    /// </summary>
    [Theory]
    [MemberData(nameof(CounterKitchens))]
    public void The_buy_button_buys_the_open_popups_upgrade_after_another_padlock_was_touched_and_slid_off(string scene)
    {
        Open(scene, 0);
        var chosen = PlateKey(3);
        var touched = StoredKeys.Upgrade(HolderKind.Grill, 6, Kitchen);
        // Enough for the chosen plate with 100 to spare, but less than the touched grill costs.
        // Buying the wrong one would therefore show in the coins as well.
        var coins = PriceOf(chosen) + 100;
        Assert.True(PriceOf(touched) > coins);
        Runtime.Store.SetInt(StoredKeys.Coin, coins);
        Press(chosen);

        var padlock = ScreenPointOf(touched);
        // The finger rests on the padlock for three frames, so the touch is noticed, then slides
        // 150 pixels away and lifts there. That must not count as a tap.
        Host.PointerDown(padlock);
        Frames(3);
        Host.PointerMove(padlock + new Vector2(0, -150));
        Frames(3);
        Host.PointerUp(padlock + new Vector2(0, -150));
        Frames(8);
        Assert.True(Shows(Popup(chosen).Name), "the chosen popup stays open");
        Assert.Equal(Vector3.Zero, Popup(touched).LocalScale);

        PressObject(PopupButton(chosen, "BuyBtn"));
        Assert.Equal((1, 0), (Runtime.Store.GetInt(chosen), Runtime.Store.GetInt(touched)));
        Assert.Equal(100, Runtime.Store.GetInt(StoredKeys.Coin));
        Assert.Equal("100", Label("TextCoin"));
        Assert.Equal(Kitchen.PlateScale(3), Find("Plate3").LocalScale);
    }

    /// <summary>
    /// The popup opens while the coins are exactly enough, then one coin goes missing. Passing the
    /// check at the padlock is not enough: the buy button has to compare price and coins again.
    /// </summary>
    [Theory]
    [MemberData(nameof(CounterKitchens))]
    public void A_buy_button_whose_price_is_above_the_coins_held_refuses_and_spends_nothing(string scene)
    {
        Open(scene, 0);
        var key = PlateKey(4);
        Runtime.Store.SetInt(StoredKeys.Coin, PriceOf(key));
        Press(key);
        // The coins went elsewhere while the popup stood open.
        var coins = PriceOf(key) - 1;
        Runtime.Store.SetInt(StoredKeys.Coin, coins);

        // The plate's scale is part of the compared state, so a plate shown without payment would
        // fail too.
        AssertTapRefused(PopupButton(key, "BuyBtn"), "a price above the coins held", new[] { "s_coin" },
            () => $"{Runtime.Store.GetInt(StoredKeys.Coin)} {Runtime.Store.GetInt(key)} {Find("Plate4").LocalScale}");
        Assert.Equal(coins, Runtime.Store.GetInt(StoredKeys.Coin));
    }

    /// <summary>
    /// Needs enough coins and no other popup open, or the padlock refuses and the first assertion
    /// names the key.
    /// </summary>
    private void Buy(string key)
    {
        Press(key);
        Assert.True(Shows(Popup(key).Name), key + ": its popup opened");
        PressObject(PopupButton(key, "BuyBtn"));
        Assert.Equal(1, Runtime.Store.GetInt(key));
    }

    /// <summary>
    /// Both conditions are needed, because a glass taken from its holder is hidden but keeps its
    /// full picture.
    /// </summary>
    private bool GlassReady(int n) => Shows("Glass" + n) && SpriteOf("Glass" + n) == GlassMachine.FullGlass;

    [Theory]
    [InlineData("Burger")]
    [InlineData("FishKitchen")]
    public void A_drink_machine_bought_mid_level_pours_its_glass_at_once(string scene)
    {
        Open(scene, 5000);
        // Time passes before the purchase to show that glass 2 does not fill by itself while its
        // machine is locked.
        Run(1f);
        Assert.False(GlassReady(2));
        Buy(StoredKeys.Upgrade(HolderKind.Drink, 2, Kitchen));
        // The kitchen is not loaded again, so the machine must start in the running level. It gets
        // one return and one pour, plus half a second to spare.
        WaitFor(() => GlassReady(2), GlassMachine.RefillAfter + GlassMachine.PourSeconds + 0.5f, "glass 2 filling");
    }

    /// <summary>Buying anything, a drink machine included, leaves a glass that is ready as it is.</summary>
    [Theory]
    [InlineData("FishKitchen", HolderKind.Plate, 3)]
    [InlineData("FishKitchen", HolderKind.Drink, 3)]
    [InlineData("Burger", HolderKind.Plate, 3)]
    [InlineData("Burger", HolderKind.Drink, 3)]
    public void Buying_an_upgrade_leaves_a_ready_glass_full(string scene, HolderKind kind, int number)
    {
        // The key in the next call is built before Open's own assignment runs, so the scene must
        // be set here already.
        _scene = scene;
        Open(scene, 5000, StoredKeys.Upgrade(HolderKind.Drink, 2, Kitchen));
        WaitFor(() => GlassReady(1) && GlassReady(2), GlassMachine.PourSeconds + 1f, "glasses 1 and 2 filling");

        Buy(StoredKeys.Upgrade(kind, number, Kitchen));
        // Looks at each frame of the five seconds. A glass emptied by the purchase would refill in
        // about four, so a single look at the end could miss it.
        for (var t = 0f; t < 5f; t += 1f / 60)
        {
            Frame();
            Assert.True(GlassReady(1) && GlassReady(2), $"a ready glass was emptied {t:0.00} s after the purchase");
        }
    }

    /// <summary>The holder a lock keeps locked: plate, grill item, fries tray or soup place, glass slot.</summary>
    private GameObject HolderOf(HolderKind kind, int number) => kind switch
    {
        HolderKind.Plate => Counter.Plate[number - 1],
        HolderKind.Grill => Counter.Grill[number - 1],
        HolderKind.Drink => Counter.Drink[number - 1].Parent!,
        _ => Runtime.Find("Tray" + number) ?? Find("Soup" + number),
    };

    /// <summary>
    /// No tap reaches a locked holder around its padlock: wherever the holder takes a touch, its
    /// padlock takes it instead. Every lock of every counter kitchen, each alone (every other upgrade
    /// bought, so no neighbour's padlock helps), sampled over its holder's whole touch area.
    /// </summary>
    [Theory]
    [MemberData(nameof(CounterKitchens))]
    public void Every_locked_holder_is_covered_whole_by_its_padlock(string scene)
    {
        _scene = scene;
        var locks = new List<(string Key, HolderKind Kind, int Number)>();
        // Numbering starts after the holders that are free from the start: with two free plates it
        // runs from 3 to 6. Six is tried for each kind, even where the scene has fewer.
        foreach (var kind in Enum.GetValues<HolderKind>())
            for (var n = Game.Core.Kitchen.FreeHolders(kind) + 1; n <= 6; n++)
                locks.Add((StoredKeys.Upgrade(kind, n, Kitchen), kind, n));
        Open(scene, 0);
        // Drops the numbers for which the loaded scene has no padlock.
        locks.RemoveAll(l => Runtime.Find(l.Key) == null);
        // Guards against an empty pass: with no locks found, the loop below would check nothing
        // and still succeed.
        Assert.True(locks.Count >= 8, $"only {locks.Count} locks found");

        foreach (var (key, kind, n) in locks)
        {
            // Leaves exactly one padlock locked. This must come before Open, which shows the
            // holders from the stored purchases.
            foreach (var other in locks) Runtime.Store.SetInt(other.Key, other.Key == key ? 0 : 1);
            Open(scene, 0);
            var padlock = Find(key);
            var holder = HolderOf(kind, n);
            var box = holder.GetComponent<BoxCollider>()!;
            // A grid of 9 × 9 points over the holder's touch box.
            for (var i = 0; i <= 8; i++)
                for (var j = 0; j <= 8; j++)
                {
                    // The indexes run from edge to edge: 0 gives -0.49 of the width, 4 the centre
                    // and 8 gives +0.49. The factor 0.98 keeps the outer points just inside the
                    // box, where a ray still hits it.
                    var local = box.Center + new Vector3(box.Size.X * (i / 8f - 0.5f) * 0.98f, box.Size.Y * (j / 8f - 0.5f) * 0.98f, 0);
                    // From the holder's own space to the world and on to the screen, so the ray
                    // below starts where a finger would touch.
                    var screen = Runtime.MainCamera!.WorldToScreenPoint(Vector3.Transform(local, holder.LocalToWorld));
                    var ray = Runtime.ScreenRay(screen);
                    if (!box.Raycast(ray, float.PositiveInfinity, out _)) continue; // a holder hidden while locked takes no touch
                    Assert.True(Runtime.NearestHit(ray, out var hit) && hit.GameObject == padlock,
                        $"{key}: a tap at {screen} reaches {(Runtime.NearestHit(ray, out var h) ? h.GameObject.Path : "nothing")}, not the padlock");
                }
        }
    }

    /// <summary>
    /// The third glass looks full although its machine is not bought, and the customer wants one. A
    /// tap that got past the padlock would therefore serve it.
    /// </summary>
    [Fact]
    public void A_tap_above_the_third_glasss_padlock_serves_nothing_and_opens_its_popup()
    {
        Open("Burger", 5000);
        WaitForCustomer("Character1");
        SetOrder("Character1", "burger-beef", "fries", GlassMachine.FullGlass);
        Assert.True(GlassReady(3), "the unbought third glass looks full");
        var slot = Find("GlassSlot3");
        // M22 carries the vertical scale, so this is 0.45 of the slot's height in world units:
        // above the centre and just below the upper edge at 0.5.
        var top = slot.GetComponent<BoxCollider>()!.Size.Y * slot.LocalToWorld.M22 * 0.45f;
        Host.TapAt(Runtime.MainCamera!.WorldToScreenPoint(slot.Position + new Vector3(0, top, 0)));
        // Longer than the flight of a served item, so a glass served by mistake would have reached
        // the customer.
        Run(0.8f);

        Assert.Equal(GlassMachine.FullGlass, OrderPlace("Character1", 2));
        Assert.True(Shows(Popup("Drink3Lock").Name), "the padlock took the tap");
        Assert.Equal(0, Runtime.Store.GetInt("Drink3Lock"));
    }

    [Fact]
    public void The_close_button_closes_the_popup_and_buys_nothing()
    {
        Open("Burger", 5000);
        Press("Grill3Lock");
        Assert.True(Popup("Grill3Lock").LocalScale.X > 0);
        PressObject(PopupButton("Grill3Lock", "CloseBtn"));
        Assert.Equal(Vector3.Zero, Popup("Grill3Lock").LocalScale);
        Assert.Equal(0, Runtime.Store.GetInt("Grill3Lock"));
        Assert.Equal(5000, Runtime.Store.GetInt(StoredKeys.Coin));
    }

    /// <summary>
    /// The popup's open width depends on the kitchen and the kind of lock: 1 for the burger
    /// kitchen's drink machine, 2 for the fish kitchen's and for the burger kitchen's fries. The
    /// height is 2 in all three.
    /// </summary>
    [Fact]
    public void The_burger_drink_machines_open_a_narrow_popup_the_fish_ones_a_wide_one()
    {
        Open("FishKitchen", 5000);
        Press("Drink2Lock-fish");
        Assert.Equal(new Vector3(2, 2, 0), Popup("Drink2Lock-fish").LocalScale);

        Open("Burger", 5000);
        Press("Drink2Lock");
        Assert.Equal(new Vector3(1, 2, 0), Popup("Drink2Lock").LocalScale);
        // Closed first, because an open popup makes the other padlocks refuse.
        PressObject(PopupButton("Drink2Lock", "CloseBtn"));
        Press("Chips2Lock");
        Assert.Equal(Vector3.Zero, Popup("Drink2Lock").LocalScale);
        Assert.Equal(new Vector3(2, 2, 0), Popup("Chips2Lock").LocalScale);
    }

    /// <summary>
    /// Grills need not be bought in order. The first two patties take grills 1 and 2, and the third
    /// must pass over the locked grill 3 and land on grill 4.
    /// </summary>
    [Fact]
    public void A_bought_grill_four_takes_the_patty_while_grill_three_stays_locked()
    {
        Open("Burger", 5000);
        Press("Grill4Lock");
        PressObject(PopupButton("Grill4Lock", "BuyBtn"));
        Assert.Equal(1, Runtime.Store.GetInt("Grill4Lock"));
        for (var i = 0; i < 3; i++)
        {
            Tap("PattyBtn");
            // A third of a second between taps, so that each counts as a tap of its own.
            Frames(20);
        }
        Assert.True(Shows("GrillItem4"));
        Assert.False(Shows("GrillItem3"));
    }

    /// <summary>A child's finger: every open popup's buy and close buttons stand at least 72 pixels high on a 1080-pixel screen.</summary>
    [Theory]
    [MemberData(nameof(CounterKitchens))]
    public void Every_popup_button_is_big_enough_for_a_child(string scene)
    {
        // Enough coins for any popup to open, as nothing is bought along the way.
        Open(scene, 100000);
        foreach (var lockObject in Find("Lock").Children)
        {
            Press(lockObject.Name);
            foreach (var name in new[] { "BuyBtn", "CloseBtn" })
            {
                var button = PopupButton(lockObject.Name, name);
                var box = button.GetComponent<BoxCollider>()!;
                // Measured while the popup is open, since a closed one has scale zero and its
                // buttons would have no height.
                var worldHeight = box.Size.Y * button.LocalToWorld.M22;
                // One world unit is counted as 108 pixels, so a button must be at least 72 / 108,
                // about 0.67 units, high.
                Assert.True(worldHeight * 108 >= 72, $"{lockObject.Name} {name}: {worldHeight * 108:F0} px");
                // The button's point must also lie on the screen, as a big button outside it could
                // not be tapped.
                var p = Host.ScreenPointOf(button);
                Assert.InRange(p.X, 0, Camera.ScreenWidth);
                Assert.InRange(p.Y, 0, Camera.ScreenHeight);
            }
            // Closes the popup before the next padlock is pressed, which would otherwise refuse to
            // open.
            PressObject(PopupButton(lockObject.Name, "CloseBtn"));
        }
    }
}
