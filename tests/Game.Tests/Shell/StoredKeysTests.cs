/*
 * Pins the exact text of the keys under which progress is saved, by comparing what StoredKeys
 * builds with literals written out by hand. Forms feeds the pairs to one theory; the remaining
 * tests check the free pizza offers, the lookup from scene name to kitchen, and how Progress turns
 * a stored key into ownership of a holder.
 */
using LittleDiner.Game.Core;
namespace LittleDiner.Game.Tests.Shell;

/// <summary>
/// The stored keys are the saved progress's format: a key that changes its spelling loses a
/// child's progress. Every form the game uses, spelt out.
/// </summary>
public sealed class StoredKeysTests
{
    /// <summary>
    /// Each pair is the built key, then the stored text. Keep the right side literal: computed from
    /// the same constants, it would change along with them and catch nothing. Upgrade keys carry no
    /// suffix for the burger kitchen but "-fish" or "-donut" for others, and case counts: level
    /// keys use "Fish_", upgrade keys "-fish".
    /// </summary>
    public static TheoryData<string, string> Forms => new()
    {
        { StoredKeys.Coin, "coin" },
        { StoredKeys.Consent, "consent" },
        { StoredKeys.Mute, "mute" },
        { StoredKeys.Level(Kitchens.Burger, 12), "burger_12" },
        { StoredKeys.Level(Kitchens.Fish, 2), "Fish_2" },
        { StoredKeys.Level(Kitchens.Donut, 20), "donut_20" },
        { StoredKeys.Level(Kitchens.Pizza, 7), "pizza_7" },
        { StoredKeys.BurgerListLevel(9), "9" },
        { StoredKeys.Upgrade(HolderKind.Plate, 3, Kitchens.Burger), "Plate3Lock" },
        { StoredKeys.Upgrade(HolderKind.Plate, 6, Kitchens.Donut), "Plate6Lock-donut" },
        { StoredKeys.Upgrade(HolderKind.Plate, 4, Kitchens.Fish), "Plate4Lock-fish" },
        { StoredKeys.Upgrade(HolderKind.Grill, 5, Kitchens.Burger), "Grill5Lock" },
        { StoredKeys.Upgrade(HolderKind.Grill, 3, Kitchens.Donut), "Grill3Lock-donut" },
        { StoredKeys.Upgrade(HolderKind.Grill, 6, Kitchens.Fish), "Grill6Lock-fish" },
        { StoredKeys.Upgrade(HolderKind.Chips, 2, Kitchens.Burger), "Chips2Lock" },
        { StoredKeys.Upgrade(HolderKind.Chips, 3, Kitchens.Fish), "Chips3Lock-fish" },
        { StoredKeys.Upgrade(HolderKind.Drink, 2, Kitchens.Burger), "Drink2Lock" },
        { StoredKeys.Upgrade(HolderKind.Drink, 3, Kitchens.Fish), "Drink3Lock-fish" },
        { StoredKeys.Guided(Kitchens.Burger), "guided_Burger" },
        { StoredKeys.Guided(Kitchens.Pizza), "guided_PizzaKitchen" },
        { StoredKeys.KitchenBought(1000), "1000" },
        { StoredKeys.KitchenBought(3000), "3000" },
        { StoredKeys.PizzaOffers.Chips2, "chips2_place-ads" },
        { StoredKeys.PizzaOffers.Chips3, "chips3_place-ads" },
        { StoredKeys.PizzaOffers.Drink1, "drink1_place-ads" },
        { StoredKeys.PizzaOffers.Drink2, "drink2_place-ads" },
        { StoredKeys.PizzaOffers.Plate2, "plate2-ads" },
        { StoredKeys.PizzaOffers.Plate3, "plate3-ads" },
        { StoredKeys.PizzaOffers.Oven2, "owen_pizza2-ads" },
        { StoredKeys.PizzaOffers.Oven3, "owen_pizza3-ads" },
        { StoredKeys.PizzaTopping(0), "0" },
        { StoredKeys.PizzaTopping(6), "6" },
        { StoredKeys.PizzaCustomerServed("Customer2"), "Customer2" },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void Every_key_form_is_spelt_as_stored(string built, string stored) => Assert.Equal(stored, built);

    /// <summary>
    /// Sorted before comparing, so the test fixes which offers are free and not the order they are
    /// listed in.
    /// </summary>
    [Fact]
    public void The_free_offers_are_the_four_given_from_the_first_visit()
    {
        Assert.Equal(new[] { "chips3_place-ads", "drink1_place-ads", "owen_pizza3-ads", "plate3-ads" }, StoredKeys.PizzaOffers.Free.Order());
    }

    /// <summary>
    /// A scene without a row gives null, which fails the case with an exception at LevelPrefix.
    /// </summary>
    [Theory]
    [InlineData("Burger", "burger_")]
    [InlineData("FishKitchen", "Fish_")]
    [InlineData("DonutKitchen", "donut_")]
    [InlineData("PizzaKitchen", "pizza_")]
    public void Each_kitchen_scene_has_one_row(string scene, string prefix) => Assert.Equal(prefix, Kitchens.ForScene(scene)!.LevelPrefix);

    /// <summary>
    /// Lower-case "burger" shows that the match is case-sensitive, and a null name gives no row
    /// instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("MainMenu")]
    [InlineData("burger")]
    [InlineData(null)]
    public void A_scene_that_is_no_kitchen_has_no_row(string? scene) => Assert.Null(Kitchens.ForScene(scene));

    /// <summary>
    /// Holder indexes count from 0 while keys count from 1, so index 2 is "Plate3Lock".
    /// </summary>
    [Fact]
    public void The_first_holders_of_each_kind_need_no_upgrade_and_the_others_their_own_kitchens_key()
    {
        var store = new Engine.Storage.SettingsStore();
        // The only key stored. Fish plate index 2 is owned through it, whereas burger plate index
        // 1 and fish chips index 0 are owned with no key at all. Chips and drink index 1 already
        // need one.
        store.SetInt("Plate3Lock-fish", 1);
        var progress = new Progress(store);
        Assert.True(progress.Owns(Kitchens.Burger, HolderKind.Plate, 1));
        Assert.False(progress.Owns(Kitchens.Burger, HolderKind.Plate, 2)); // the fish kitchen's plate 3 is not the burger kitchen's
        Assert.True(progress.Owns(Kitchens.Fish, HolderKind.Plate, 2));
        Assert.True(progress.Owns(Kitchens.Fish, HolderKind.Chips, 0));
        Assert.False(progress.Owns(Kitchens.Fish, HolderKind.Chips, 1));
        Assert.False(progress.Owns(Kitchens.Fish, HolderKind.Drink, 1));
    }
}
