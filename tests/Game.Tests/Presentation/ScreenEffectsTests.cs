/*
 * Loads the real menu, kitchen choice and shop scenes and checks that their moving decorations do
 * not block input. Each test prepares the store if needed, starts the facade, loads a scene, lets
 * the effect run and then taps a button.
 */
using System.Numerics;
using LittleDiner.Game.Tests.Ads;
using LittleDiner.Game.Core;

namespace LittleDiner.Game.Tests.Presentation;

/// <summary>The effects where a child sees them: they move, and every button under them still works.</summary>
public sealed class ScreenEffectsTests : AdsTest
{
    [Fact]
    public void The_rocking_play_button_still_opens_the_kitchen_choice_in_the_middle_of_a_swing()
    {
        StartFacade();
        Load("MainMenu");
        // The check below makes sure the button is tilted at the moment of the tap.
        Run(0.3f);
        Assert.NotEqual(0, Find("PlayButton").LocalEulerAngles.Z);
        Tap("PlayButton");
        Frame();
        Assert.Equal("SelectionBurger", Runtime.ActiveSceneName);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_player_is_pointed_at_the_burger_kitchen_until_its_first_level_is_passed(bool passed)
    {
        // An opened level 2 is how the store shows that level 1 was passed; it is written before
        // the scene loads.
        if (passed) Runtime.Store.SetInt(StoredKeys.Level(Kitchens.Burger, 2), 1);
        StartFacade();
        Load("SelectionBurger");
        if (passed)
        {
            Frame();
            Assert.Null(Runtime.Find("FirstArrow"));
            return;
        }
        var arrow = Find("FirstArrow");
        var y = arrow.Position.Y;
        Run(0.5f);
        Assert.Equal(y - 1, arrow.Position.Y, 0.05f);
        // The arrow takes no touch: the card under it opens the burger levels.
        Tap("BurgerBtn");
        Run(0.4f);
        Assert.True(Find("SelectionLevel").ActiveSelf);
    }

    [Fact]
    public void The_shop_background_slides_sideways_within_its_bounds_and_the_price_tags_still_buy()
    {
        Runtime.Store.SetInt(StoredKeys.Coin, 1000);
        StartFacade();
        Load("ManageKitchen");
        Frame();
        var bg = Find("bg");
        var empty = new Vector2(640, 690);   // below the price tags, beside the back button
        Host.PointerDown(empty);
        // 500 pixels left is almost 7 units, so the strip stops at its bound of -2.49 and keeps
        // its height and depth.
        Host.PointerMove(empty + new Vector2(-500, -200));
        Host.PointerUp(empty + new Vector2(-500, -200));
        Assert.Equal(new Vector3(-2.49f, 1.06f, 1), bg.LocalPosition);

        // The purchase uses up the whole balance of 1000, so 0 proves it went through after the
        // slide.
        Tap("1000");
        Run(0.4f);
        Assert.Equal(0, Runtime.Store.GetInt(StoredKeys.Coin));
    }
}
