using LittleDiner.Game.Core;
namespace LittleDiner.Game.Tests.Counter;

/// <summary>The bin in the counter kitchens: plain to see while it is on, and on the Relaxed pace it takes one thing only.</summary>
public sealed class BinModeTests : CounterKitchenTest
{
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
