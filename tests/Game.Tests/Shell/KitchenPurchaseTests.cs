/*
 * Drives the kitchen shop and the kitchen choice through their scenes: a test seeds the store,
 * opens a scene, taps or calls a handler, then reads back coins, keys, colours and the active
 * scene. The store has to be seeded before OpenShop or OpenSelection, because the tests expect the
 * opened scene to reflect it. ShownUsable and TagShown turn the look of a card into a bool that
 * can be compared with the expected state. The first tests stay inside the shop (start state,
 * purchase, refusal), and the later ones walk between the two scenes, where GameManager3 carries
 * the chosen kitchen.
 */
using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Particles;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.UI;
using LittleDiner.Game.Tests.Ads;
using LittleDiner.Game.Core;
using LittleDiner.Game.Presentation;
using LittleDiner.Game.Shell;

namespace LittleDiner.Game.Tests.Shell;

/// <summary>The kitchen shop on the real "ManageKitchen" scene, and the road to it from the kitchen choice.</summary>
public sealed class KitchenPurchaseTests : AdsTest
{
    /// <summary>
    /// Same order as Tags and as the flags in StartStates: index 1 is DonutKitchen, tag 2000 and
    /// the second flag. Reordering one alone would pair a kitchen with the wrong price.
    /// </summary>
    private static readonly string[] Pictures = { "PizzaKitchen", "DonutKitchen", "FishKitchen" };
    /// <summary>
    /// Each string serves three ways: the name of the tag object in the scene, the price in coins,
    /// and the store key that becomes 1 once the kitchen is bought.
    /// </summary>
    private static readonly string[] Tags = { "1000", "2000", "3000" };

    private void OpenShop()
    {
        StartFacade();
        Load("ManageKitchen");
        Frame();
    }

    /// <summary>
    /// Writes 1, the same value a purchase leaves under its tag's key, so a seeded kitchen looks
    /// like a bought one.
    /// </summary>
    private void Store(params string[] keys)
    {
        foreach (var key in keys) Runtime.Store.SetInt(key, 1);
    }

    /// <summary>A sprite button acts once its little press animation is over.</summary>
    private void TapCard(string name)
    {
        Tap(name);
        Run(0.4f);
    }

    /// <summary>
    /// Takes the enabled state of the arrow's DownArrowEffect1 as the answer and asserts that the
    /// other signs agree with it. A card that is only half updated fails here, whatever answer the
    /// caller expected.
    /// </summary>
    private bool ShownUsable(string picture)
    {
        // The play arrow is found by position, so it must stay the first child of its picture in
        // the scene.
        var play = Find(picture).GetChild(0);
        var usable = play.GetComponent<DownArrowEffect1>()!.Enabled;
        // The picture always answers a touch (a locked one with a shake); the look agrees with what it does.
        Assert.True(play.GetComponent<SpriteButton>()!.Enabled);
        Assert.Equal(usable, Get<SpriteRenderer>(picture).Color == Color4.White);
        Assert.Equal(usable, play.GetComponent<SpriteRenderer>()!.Color == Color4.White);
        // The padlock object must exist on a usable card too, only inactive; a missing one throws
        // here instead of counting as unlocked.
        Assert.Equal(!usable, Find(picture).FindChild("Lock")!.ActiveSelf);
        return usable;
    }

    /// <summary>
    /// A tag counts as hidden when its scale is zero, whatever its active flag says.
    /// </summary>
    private bool TagShown(string tag) => Find(tag).LocalScale != Vector3.Zero;

    /// <summary>
    /// Keys set to 1 beforehand, then the usable flags expected in the order of Pictures. A kitchen
    /// opens by its own price key or by a last level: burger_20 frees pizza and pizza_20 frees
    /// donut, while fish opens by 3000. In the last row pizza is both freed and bought, and must
    /// still simply be usable.
    /// </summary>
    public static TheoryData<string[], bool[]> StartStates => new()
    {
        { Array.Empty<string>(), new[] { false, false, false } },
        { new[] { "burger_20" }, new[] { true, false, false } },
        { new[] { "pizza_20" }, new[] { false, true, false } },
        { new[] { "1000" }, new[] { true, false, false } },
        { new[] { "2000" }, new[] { false, true, false } },
        { new[] { "3000" }, new[] { false, false, true } },
        // The other kitchens' last levels free nothing.
        { new[] { "donut_20", "Fish_20", "burger_19" }, new[] { false, false, false } },
        { new[] { "burger_20", "1000", "pizza_20", "3000" }, new[] { true, true, true } },
    };

    [Theory]
    [MemberData(nameof(StartStates))]
    public void At_start_the_coins_show_and_bought_or_freed_kitchens_are_usable_with_their_tags_hidden(string[] keys, bool[] usable)
    {
        Store(keys);
        Runtime.Store.SetInt("coin", 1234);
        OpenShop();
        Assert.Equal("1234", Host.TextOf("TEXT"));
        for (var k = 0; k < 3; k++)
        {
            Assert.Equal(usable[k], ShownUsable(Pictures[k]));
            // Tag and usability are opposites: a price shows exactly when the kitchen cannot be
            // played yet.
            Assert.Equal(!usable[k], TagShown(Tags[k]));
        }
    }

    /// <summary>
    /// The first and third rows hold exactly the price, so an equal amount must be enough. The
    /// second pays 2000 out of 2500 and keeps 500, which shows that the price is deducted and the
    /// purse not just emptied.
    /// </summary>
    [Theory]
    [InlineData("1000", 1000, 0)]
    [InlineData("2000", 2500, 500)]
    [InlineData("3000", 3000, 0)]
    public void Enough_coins_buy_the_kitchen_and_its_picture_opens_at_once_with_a_celebration(string tag, int coins, int left)
    {
        Runtime.Store.SetInt("coin", coins);
        OpenShop();
        var picture = Pictures[Array.IndexOf(Tags, tag)];
        // Cleared after the scene has opened, so the sound found below can only come from the
        // purchase.
        Runtime.Audio.ClearHistory();
        TapCard(tag);
        Assert.Equal(left, Runtime.Store.GetInt("coin"));
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), Host.TextOf("TEXT"));
        Assert.Equal(1, Runtime.Store.GetInt(tag));
        Assert.False(TagShown(tag));
        Assert.True(ShownUsable(picture));
        foreach (var other in Pictures.Where(p => p != picture)) Assert.False(ShownUsable(other));

        // A small celebration over the picture just bought: sparkles and a happy sound.
        Assert.Contains(ManageKitchen.BoughtSound, Runtime.Audio.History);
        var sparkles = Get<ParticleEmitter>(ManageKitchen.BoughtSparkles);
        Assert.True(sparkles.AliveCount > 0, "no sparkles");
        // Compared in X and Y only; a different depth of emitter and picture does not count as
        // distance.
        Assert.True(Vector2.Distance(ToXY(Find(ManageKitchen.BoughtSparkles).Position), ToXY(Find(picture).Position)) < 1.5f, "the sparkles are not over the picture");

        // Its play arrow works at once: the kitchen choice with this kitchen's levels.
        Host.Tap(Find(picture).GetChild(0));
        Run(0.6f);
        Assert.Equal("SelectionBurger", Runtime.ActiveSceneName);
        Assert.Equal(picture, GameManager3.Instance.SceneName);

        // Loading the shop afresh shows that the purchase outlives the scene objects the tap
        // changed.
        Load("ManageKitchen");
        Frame();
        Assert.True(ShownUsable(picture));
        Assert.False(TagShown(tag));
    }

    private static Vector2 ToXY(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// The first two rows are one coin short, the other side of the edge from the exact prices in
    /// the buying test.
    /// </summary>
    [Theory]
    [InlineData("1000", 999)]
    [InlineData("2000", 1999)]
    [InlineData("3000", 0)]
    public void Too_few_coins_change_nothing(string tag, int coins)
    {
        Runtime.Store.SetInt("coin", coins);
        OpenShop();
        TapCard(tag);
        Assert.Equal(coins, Runtime.Store.GetInt("coin"));
        Assert.Equal(0, Runtime.Store.GetInt(tag));
        Assert.True(TagShown(tag));
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), Host.TextOf("TEXT"));
    }

    [Fact]
    public void A_kitchen_already_usable_is_not_sold_again_and_a_hidden_tag_takes_no_touch()
    {
        Store("burger_20");
        Runtime.Store.SetInt("coin", 5000);
        OpenShop();
        // The handler is called directly because the tag of a freed kitchen is hidden. With
        // burger_20 stored the pizza kitchen is already usable, so no coins go and the key 1000
        // stays 0.
        Get<ManageKitchen>("ManageKitchen").Coin1000();
        Assert.Equal(5000, Runtime.Store.GetInt("coin"));
        Assert.Equal(0, Runtime.Store.GetInt("1000"));

        // Bought once: the tag is gone, and touching where it was buys nothing more.
        Get<ManageKitchen>("ManageKitchen").Coin2000();
        // 5000 less 2000 leaves 3000, which would pay for the same kitchen again, so the unchanged
        // balance below means a refusal and not a lack of coins.
        Assert.Equal(3000, Runtime.Store.GetInt("coin"));
        TapCard("2000");
        Get<ManageKitchen>("ManageKitchen").Coin2000();
        Assert.Equal(3000, Runtime.Store.GetInt("coin"));
    }

    [Theory]
    [InlineData("2000", 1999)]        // a price tag too dear
    [InlineData("3000", 0)]
    [InlineData("DonutKitchen", 5000)] // the picture of a kitchen not yet bought
    [InlineData("FishKitchen", 0)]
    public void A_refused_tap_in_the_shop_is_answered_with_a_shake_and_the_soft_sound_and_changes_nothing(string tapped, int coins)
    {
        Runtime.Store.SetInt("coin", coins);
        OpenShop();
        var target = Find(tapped);
        // A picture's touch area is its play arrow's, and the arrow is what wags.
        var shaking = Array.IndexOf(Pictures, tapped) >= 0 ? target.GetChild(0) : target;
        Runtime.Audio.ClearHistory();
        // Plain Tap, not TapCard, whose 0.4 seconds would let part of the shake pass before it is
        // measured.
        Tap(tapped);
        // The 0.6 seconds must also outlast the shake, since the next check but one expects the
        // object upright again.
        var tilt = MaxTilt(shaking, 0.6f);

        Assert.True(tilt > 2f, $"{tapped}: no shake (largest tilt {tilt:0.0} degrees)");
        Assert.Equal(0f, shaking.LocalEulerAngles.Z, 3);
        Assert.Contains(TapRefusal.SoftSound, Runtime.Audio.History);
        Assert.False(Log.Contains("no sound object"), "the soft sound is missing from the shop");
        Assert.Equal("ManageKitchen", Runtime.ActiveSceneName);
        Assert.Equal(coins, Runtime.Store.GetInt("coin"));
        // In the DonutKitchen row 5000 coins would pay for any one tag, so this shows that
        // touching a picture does not buy.
        Assert.All(Tags, tag => Assert.Equal(0, Runtime.Store.GetInt(tag)));
    }

    // ---- the road between the kitchen choice and the shop ----

    private void OpenSelection()
    {
        StartFacade();
        Load("SelectionBurger");
        Frame();
    }

    [Fact]
    public void On_the_kitchen_choice_locked_kitchens_show_a_padlock_and_their_price_and_the_burger_kitchen_none()
    {
        Store("burger_20");
        OpenSelection();
        // A card without a Lock or Price child counts as showing none, but a locked card must have
        // Price/Amount, or the lookup throws.
        foreach (var (button, locked, price) in new[] { ("BurgerBtn", false, ""), ("PizzaBtn", false, ""), ("DonutBtn", true, "2000"), ("FishBtn", true, "3000") })
        {
            var card = Find(button);
            Assert.Equal(locked, card.FindChild("Lock")?.ActiveSelf ?? false);
            Assert.Equal(locked, card.FindChild("Price")?.ActiveSelf ?? false);
            Assert.Equal(locked, card.GetComponent<SpriteRenderer>()!.Color != Color4.White);
            if (locked) Assert.Equal(price, card.FindChild("Price/Amount")!.GetComponent<UIText>()!.Text);
        }
    }

    [Theory]
    [InlineData("PizzaBtn")]
    [InlineData("DonutBtn")]
    [InlineData("FishBtn")]
    public void Touching_a_locked_kitchen_opens_the_shop_instead_of_its_levels(string button)
    {
        OpenSelection();
        TapCard(button);
        Run(0.2f);
        Assert.Equal("ManageKitchen", Runtime.ActiveSceneName);
        // Still empty: touching a locked card must not record its kitchen as the chosen one.
        Assert.Equal("", GameManager3.Instance.SceneName);
    }

    [Fact]
    public void A_bought_kitchen_is_played_from_the_shop_after_it_starts_again_through_its_own_level_board()
    {
        // 2100 pays for the donut kitchen and leaves 100, too little for fish, so FishBtn stays
        // locked and can lead back to the shop later on.
        Runtime.Store.SetInt("coin", 2100);
        OpenSelection();
        TapCard("DonutBtn");
        Run(0.2f);
        Assert.Equal("ManageKitchen", Runtime.ActiveSceneName);
        Frame();
        TapCard("2000");
        Assert.Equal(100, Runtime.Store.GetInt("coin"));

        Tap("BackButton");
        Run(0.2f);
        Assert.Equal("SelectionBurger", Runtime.ActiveSceneName);
        Frame();
        Assert.False(Find("DonutBtn").FindChild("Lock")!.ActiveSelf);
        TapCard("FishBtn");   // still locked: back to the shop, which now shows the donut kitchen usable
        Run(0.2f);
        Frame();
        Assert.True(ShownUsable("DonutKitchen"));

        TapCard("DonutKitchen");
        Run(0.2f);
        Assert.Equal("SelectionBurger", Runtime.ActiveSceneName);
        Frame();
        Assert.True(Find("SelectionLevel").ActiveSelf);
        Assert.Equal("DonutKitchen", GameManager3.Instance.SceneName);
        Assert.Equal(Vector3.One, Find("DonutLevels").LocalScale);
        Assert.Equal("icon_donut", Get<UIImage>("icon").Sprite!.Name);
        // The request to open a kitchen must be used up once its board is open.
        Assert.Null(GameManager3.Instance.KitchenToOpen);

        Run(1);
        Tap("donut_1");
        Run(0.2f);
        // The tapped donut_1 is recorded as the kitchen and the bare level number.
        Assert.Equal(("DonutKitchen", "1"), (GameManager3.Instance.SceneName, GameManager3.Instance.name));
        Assert.Equal("BurgerLoading", Runtime.ActiveSceneName);
    }

    [Fact]
    public void A_kitchen_freed_by_the_last_burger_level_opens_its_levels_straight_from_the_kitchen_choice()
    {
        Store("burger_20", "pizza_3");
        OpenSelection();
        TapCard("PizzaBtn");
        Assert.Equal("SelectionBurger", Runtime.ActiveSceneName);
        Assert.Equal("PizzaKitchen", GameManager3.Instance.SceneName);
        // The store key and the level button share the name pizza_3; the 1 stored under it makes
        // the button usable.
        Assert.True(Get<UIButton>("pizza_3").Interactable);
    }
}
