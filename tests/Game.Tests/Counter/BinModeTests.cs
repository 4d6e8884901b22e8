using LittleDiner.Engine.Core;
using LittleDiner.Game.Core;
namespace LittleDiner.Game.Tests.Counter;

/// <summary>The bin in the counter kitchens: plain to see while it is on, and on the Relaxed pace it takes one thing only.</summary>
public sealed class BinModeTests : CounterKitchenTest
{
    private string _scene = "Burger";
    protected override string Scene => _scene;

    // Every grill item of the counter kitchens: the button that puts it on, and its cooked picture.
    public static TheoryData<string, string, string> GrillItems => new()
    {
        { "Burger", "PattyBtn", "meat-cooked" },
        { "Burger", "SausageBtn", "susage-cooked" },
        { "Burger", "ChickenBtn", "Fill-Chicken-Piece" },
        { "FishKitchen", "FishBtn", "fh" },
        { "FishKitchen", "SteakBtn", "st" },
        { "DonutKitchen", "DonutBtn", "donut-fried" },
    };

    /// <summary>Opens the kitchen at that pace and puts one item on a grill; returns the grill item.</summary>
    private GameObject PutOnGrill(string scene, Pace pace, string button)
    {
        _scene = scene;
        LevelPace.ThisRun = pace;
        OpenKitchen();
        Press(button);
        return Counter.Grill.First(g => g.LocalScale.X > 0);
    }

    private string Plates() => string.Join(" ", Counter.Plate.Select(p => p.GetChild(0)).Select(i => i.LocalScale.X > 0 ? SpriteOf(i) : "-"));

    /// <summary>
    /// A cooked item waiting on its grill (a patty with no bun to go to) is thrown away by a tap in
    /// bin mode, as anything on a plate is, and goes nowhere else; the Relaxed bin then closes.
    /// </summary>
    [Theory]
    [MemberData(nameof(GrillItems))]
    public void In_bin_mode_a_cooked_item_tapped_on_its_grill_goes_into_the_bin(string scene, string button, string cooked)
    {
        foreach (var pace in new[] { Pace.Relaxed, Pace.Classic })
        {
            var grill = PutOnGrill(scene, pace, button);
            WaitFor(() => SpriteOf(grill) == cooked, 4, cooked + " cooking");
            Run(0.5f);
            var plates = Plates();
            Press("BinButton");
            Runtime.Audio.ClearHistory();
            Press(grill.Name);
            Run(0.5f);

            Assert.True(grill.LocalScale.X == 0, $"{scene} {pace}: the {cooked} is still on its grill");
            Assert.Equal(plates, Plates());
            Assert.Contains("s_bin", Runtime.Audio.History);
            Assert.Equal(pace == Pace.Classic, Counter.BinMode);
            Assert.Same(grill, Counter.FreeGrill());
        }
    }

    [Theory]
    [MemberData(nameof(GrillItems))]
    public void In_bin_mode_an_item_still_cooking_stays_on_its_grill_and_the_tap_is_refused(string scene, string button, string cooked)
    {
        var grill = PutOnGrill(scene, Pace.Relaxed, button);
        Press("BinButton");
        AssertTapRefused(grill, $"{scene}: a {cooked} still raw in bin mode", new[] { "s_bin" }, () => $"{SpriteOf(grill)}@{grill.LocalScale.X > 0} {Plates()}");
        Assert.True(Counter.BinMode, "the bin stays open for the thing it is to take");
        WaitFor(() => SpriteOf(grill) == cooked, 4, cooked + " cooking on");
    }

    /// <summary>The smallest and largest x scale of the object over that many seconds.</summary>
    private (float Min, float Max) ScaleRange(string name, float seconds)
    {
        var o = Find(name);
        var (min, max) = (float.MaxValue, float.MinValue);
        for (var t = 0f; t < seconds; t += 1f / 60)
        {
            Frame();
            (min, max) = (Math.Min(min, o.LocalScale.X), Math.Max(max, o.LocalScale.X));
        }
        return (min, max);
    }

    [Theory]
    [InlineData(Pace.Relaxed, false)]
    [InlineData(Pace.Classic, true)]
    public void After_one_thing_thrown_away_the_bin_closes_on_the_relaxed_pace_and_stays_open_on_classic(Pace pace, bool staysOn)
    {
        LevelPace.ThisRun = pace;
        OpenKitchen();
        Press("BurgerBunBtn");
        Run(0.3f);
        Press("BurgerBunBtn");
        Run(0.3f);
        var (stillMin, stillMax) = ScaleRange("BinButton", 1f);
        Assert.Equal(stillMin, stillMax);

        Press("BinButton");
        var (min, max) = ScaleRange("BinButton", 1f);
        Assert.True(max - min > 0.05f, $"the open bin pulses (scale {min:0.00} to {max:0.00})");
        Assert.False(Find("BinBtn").GetComponent<Engine.Rendering.SpriteRenderer>()!.Visible, "the closed bin gives way to the open one");

        Press("Plate1");
        Assert.False(Shows("PlateItem1"), "the first bun is thrown away");
        Press("Plate2");
        Run(0.5f);
        Assert.Equal(!staysOn, Shows("PlateItem2"));
        Assert.Equal(staysOn, Counter.BinMode);
        (min, max) = ScaleRange("BinButton", 1f);
        if (staysOn) Assert.True(max - min > 0.05f, "still open and pulsing");
        else Assert.Equal((stillMin, stillMax), (min, max));
        Assert.Equal(!staysOn, Find("BinBtn").GetComponent<Engine.Rendering.SpriteRenderer>()!.Visible);
    }
}
