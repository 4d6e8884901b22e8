using LittleDiner.Engine.Core;
using LittleDiner.Game.Presentation;
using LittleDiner.Game.Stations;

namespace LittleDiner.Game.Tests.Counter;

/// <summary>
/// A kitchen button that cannot act now answers a tap with a small shake and the soft sound, and
/// changes nothing: no grill, plate or tray takes anything, and none of the kitchen's own sounds plays.
/// </summary>
public sealed class RefusedTapTests : CounterKitchenTest
{
    // The sounds of a kitchen button that did its work.
    private static readonly string[] KitchenSounds = { "s_fry", "s_fries", "s_ready", "s_serve", "s_serve_move", "s_bin", "s_sause" };

    [Theory]
    [InlineData("a topping with no burger on a plate", "TomatoBtn")]
    [InlineData("a patty with both free grills busy", "PattyBtn")]
    [InlineData("a bun with both free plates taken", "BurgerBunBtn")]
    [InlineData("the fryer with its free tray full", "FriesBtn")]
    [InlineData("the fryer with its free tray still frying", "FriesBtn-frying")]
    [InlineData("a sauce with no sausage in a bun", "MustardBtn")]
    [InlineData("a sauce with only a bare hotdog bun", "KetchupBtn")]
    [InlineData("an empty plate", "Plate2")]
    [InlineData("a bare bun that no order asks for", "Plate1")]
    [InlineData("a patty still raw on its grill", "grill")]
    public void A_tap_that_can_do_nothing_shakes_the_button_with_the_soft_sound_and_changes_nothing(string situation, string tapped)
    {
        OpenKitchen();
        switch (tapped)
        {
            case "PattyBtn":
                PressAndSettle("PattyBtn");
                PressAndSettle("PattyBtn");
                break;
            case "BurgerBunBtn":
                PressAndSettle("BurgerBunBtn");
                PressAndSettle("BurgerBunBtn");
                break;
            case "FriesBtn":
                Press("FriesBtn");
                Run(FryerRun);
                break;
            case "FriesBtn-frying":
                Press("FriesBtn");
                Run(1f);
                tapped = "FriesBtn";
                break;
            case "KetchupBtn":
                Press("HotdogBunBtn");
                break;
            case "Plate1":
                Press("BurgerBunBtn");
                break;
            case "grill":
                Press("PattyBtn");
                tapped = Counter.Grill.First(g => g.LocalScale.X > 0).Name;
                break;
        }
        Run(0.5f);
        AssertTapRefused(tapped, situation, KitchenSounds, CounterState);
    }

    [Fact]
    public void A_tap_that_acts_neither_shakes_nor_sounds_soft()
    {
        OpenKitchen();
        Runtime.Audio.ClearHistory();
        Tap("PattyBtn");
        var tilt = MaxTilt(Find("PattyBtn"), 0.5f);

        Assert.Equal(0f, tilt);
        Assert.DoesNotContain(TapRefusal.SoftSound, Runtime.Audio.History);
        Assert.Contains("s_fry", Runtime.Audio.History);
    }

    /// <summary>A tap, and the press's wait out, so that the same button takes the next tap.</summary>
    private void PressAndSettle(string name)
    {
        Press(name);
        Run(0.4f);
    }

    private const float FryerRun = Fryer.FrySeconds + 0.5f;

    /// <summary>What every grill, plate and tray shows: picture and size.</summary>
    private string CounterState() => string.Join(" | ",
        Counter.Grill.Concat(Counter.Plate.Select(p => p.GetChild(0))).Concat(new[] { "Fries1", "Fries2", "Fries3" }.Select(Find))
            .Select(o => $"{o.Name}:{SpriteOf(o)}@{o.LocalScale.X:0.00}"));
}
