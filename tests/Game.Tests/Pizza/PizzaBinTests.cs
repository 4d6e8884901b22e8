using System.Numerics;
using LittleDiner.Game.Core;

namespace LittleDiner.Game.Tests.Pizza;

/// <summary>The pizza kitchen's bin: plain to see while it is on, and on the Relaxed pace it takes one pizza only.</summary>
public sealed class PizzaBinTests : PizzaKitchenTest
{
    [Theory]
    [InlineData(Pace.Relaxed, false)]
    [InlineData(Pace.Classic, true)]
    public void After_one_pizza_thrown_away_the_bin_closes_on_the_relaxed_pace_and_stays_open_on_classic(Pace pace, bool staysOn)
    {
        LevelPace.ThisRun = pace;
        OpenKitchen();
        Assert.Equal(1, BakeOntoPlate(0));

        Press("BinBtn");
        var bin = Find("Bin");
        var sizes = new List<float>();
        for (var f = 0; f < 60; f++)
        {
            Frame();
            sizes.Add(bin.LocalScale.X);
        }
        Assert.True(sizes.Min() >= 1.5f - 1e-3f && sizes.Max() - sizes.Min() > 0.1f, $"the open bin pulses from 1.5 ({sizes.Min():0.00} to {sizes.Max():0.00})");

        Press("plate1");
        Assert.False(Holds("plate_pizza1"), "the pizza is thrown away");
        Assert.Equal(staysOn ? 1 : 0, Kitchen.bincounter);
        Run(0.5f);
        if (staysOn) Assert.True(bin.LocalScale.X >= 1.5f - 1e-3f);
        else Assert.Equal(Vector3.Zero, bin.LocalScale);

        Press("DoughBtn");
        Press("CheeseBtn");
        Press("BakeBtn");
        Assert.Equal(!staysOn, Holds("owen_pizza3"));
    }
}
