using System.Numerics;
using LittleDiner.Game.Core;
using LittleDiner.Game.Presentation;

namespace LittleDiner.Game.Tests.Pizza;

/// <summary>
/// A pizza kitchen button that cannot act now answers a tap with a small shake and the soft sound,
/// and changes nothing: no pizza, oven, plate, fries place or glass changes, and none of the
/// kitchen's own sounds plays.
/// </summary>
public sealed class PizzaRefusedTapTests : PizzaKitchenTest
{
    // The sounds of a pizza kitchen button that did its work.
    private static readonly string[] KitchenSounds = { "s_btn", "s_m", "s_fry", "s_match", "s_bin" };

    /// <summary>No customer comes: each stands just inside the door, neither outside nor at the counter.</summary>
    private void KeepCustomersAway()
    {
        foreach (var c in Customers.Characters) c.LocalPosition = new Vector3(-11f, c.LocalPosition.Y, c.LocalPosition.Z);
    }

    private void Fry()
    {
        Press("chipsbtn");
        Run(3.2f);
    }

    [Theory]
    [InlineData("a topping with no pizza on the board", "MushroomBtn")]
    [InlineData("the dough with a pizza on the board already", "DoughBtn")]
    [InlineData("the oven button for a pizza without cheese", "BakeBtn")]
    [InlineData("the oven button in bin mode", "BakeBtn-bin")]
    [InlineData("the oven button with ovens 1 and 3 full and oven 2 locked", "BakeBtn-full")]
    [InlineData("the oven button with all three ovens full", "BakeBtn-all-full")]
    [InlineData("a baked pizza with both free plates taken", "owen_pizza1")]
    [InlineData("an empty plate", "plate1")]
    [InlineData("a pizza nobody ordered", "plate1-pizza")]
    [InlineData("fries nobody ordered", "chips3")]
    [InlineData("a glass nobody ordered", "drink1")]
    [InlineData("the fryer with its free places full", "chipsbtn")]
    [InlineData("the fryer still frying", "chipsbtn-frying")]
    [InlineData("a topping the pizza has already", "OliveBtn")]
    [InlineData("a pizza still baking", "owen_pizza-baking")]
    public void A_tap_that_can_do_nothing_shakes_the_button_with_the_soft_sound_and_changes_nothing(string situation, string tapped)
    {
        OpenKitchen();
        KeepCustomersAway();
        // The glasses fill first, so that their pouring sounds are over.
        WaitFor(() => SpriteOf("drink1") == "fill-glass" && SpriteOf("drink3") == "fill-glass", 5, "the free glasses full");
        switch (tapped)
        {
            case "DoughBtn":
                Press("DoughBtn");
                break;
            case "BakeBtn":
                Press("DoughBtn");
                Press("MeatBtn");
                break;
            case "BakeBtn-bin":
                Press("DoughBtn");
                Press("CheeseBtn");
                Press("BinBtn");
                tapped = "BakeBtn";
                break;
            case "BakeBtn-full":
            case "BakeBtn-all-full":
                var all = tapped == "BakeBtn-all-full";
                if (all) Runtime.Store.SetInt(StoredKeys.PizzaOffers.Oven2, 1);
                BuildAndBake(0);
                BuildAndBake(0, 1);
                if (all) BuildAndBake(0, 2);
                Run(3.2f); // baked: the pizzas in the ovens are what a new one would push out
                Press("DoughBtn");
                Press("CheeseBtn");
                Press("OliveBtn");
                tapped = "BakeBtn";
                break;
            case "owen_pizza1":
                BakeOntoPlate(0);
                BakeOntoPlate(0, 1);
                BuildAndBake(0, 2);
                var oven = Enumerable.Range(1, 3).First(n => Holds("owen_pizza" + n));
                tapped = "owen_pizza" + oven;
                WaitFor(() => Touchable(tapped), 3.5f, "the bake");
                break;
            case "plate1-pizza":
                tapped = "plate" + BakeOntoPlate(0, 3);
                break;
            case "chips3":
                Fry();
                break;
            case "chipsbtn-frying":
                Press("chipsbtn");
                tapped = "chipsbtn";
                break;
            case "OliveBtn":
                Press("DoughBtn");
                Press("OliveBtn");
                break;
            case "owen_pizza-baking":
                BuildAndBake(0);
                tapped = "owen_pizza" + Enumerable.Range(1, 3).First(n => Holds("owen_pizza" + n));
                break;
            case "chipsbtn":
                Fry();
                Fry();
                break;
        }
        Run(0.5f);
        AssertTapRefused(tapped, situation, KitchenSounds, KitchenState);
    }

    [Theory]
    [InlineData("DoughBtn")]
    [InlineData("chipsbtn")]
    public void A_tap_that_acts_neither_shakes_nor_sounds_soft(string tapped)
    {
        OpenKitchen();
        Runtime.Audio.ClearHistory();
        var before = KitchenState();
        Tap(tapped);
        var tilt = MaxTilt(Find(tapped), 0.5f);

        Assert.Equal(0f, tilt);
        Assert.DoesNotContain(TapRefusal.SoftSound, Runtime.Audio.History);
        Assert.NotEqual(before, KitchenState());
    }

    /// <summary>What the board, every oven, plate, fries place and glass shows, whether bin mode is on and the fryer's bar shows.</summary>
    private string KitchenState() => string.Join(" | ",
        new[] { Kitchen.raw! }.Concat(Enumerable.Range(1, 3).SelectMany(n => new[] { "owen_pizza" + n, "plate_pizza" + n, "chips" + n, "drink" + n })
            .Select(Find))
            .Select(o => $"{o.Name}:{SpriteOf(o)}@{o.LocalScale.X:0.00}{(o.ActiveSelf ? "" : " off")}[{string.Join("", Enumerable.Range(0, Math.Min(6, o.ChildCount)).Select(k => o.GetChild(k).LocalScale.X > 0 ? "1" : "0"))}]")
        .Append($"bin {Kitchen.bincounter}")
        // The bar of a fry under way grows on by itself: whether it shows is what a tap could change.
        .Append($"chips bar {(Find("chips_bar").LocalScale.Y > 0 ? "shows" : "empty")}"));
}
