using System.Numerics;
using LittleDiner.Game.Core;
using LittleDiner.Game.Pizza;

namespace LittleDiner.Game.Tests.Pizza;

/// <summary>The pizza kitchen's bin: plain to see while it is on, and on the Relaxed pace it takes one thing only.</summary>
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

    /// <summary>
    /// A baked pizza waiting in its oven and a fries portion waiting by the fryer go into the bin
    /// when tapped in bin mode, as a plate's pizza does: they go nowhere else, and the Relaxed bin closes.
    /// </summary>
    [Theory]
    [InlineData(Pace.Relaxed)]
    [InlineData(Pace.Classic)]
    public void In_bin_mode_a_pizza_in_its_oven_and_fries_by_the_fryer_go_into_the_bin(Pace pace)
    {
        LevelPace.ThisRun = pace;
        OpenKitchen();
        BuildAndBake(0, 2);
        var oven = "owen_pizza" + Enumerable.Range(1, 3).First(n => Holds("owen_pizza" + n));
        WaitFor(() => Touchable(oven), 3.5f, "the bake");
        Press("chipsbtn");
        Run(3.2f);
        var fries = "chips" + Enumerable.Range(1, 3).First(n => Holds("chips" + n));

        foreach (var item in new[] { oven, fries })
        {
            if (Kitchen.bincounter == 0) Press("BinBtn");
            Runtime.Audio.ClearHistory();
            Press(item);
            Run(0.5f);
            Assert.False(Holds(item), $"{pace}: {item} is thrown away");
            Assert.Contains("s_bin", Runtime.Audio.History);
            Assert.Equal(pace == Pace.Classic ? 1 : 0, Kitchen.bincounter);
        }
        Assert.True(Enumerable.Range(1, 3).All(n => !Holds("plate_pizza" + n)), "no plate took the pizza");
        Assert.DoesNotContain(Customers.Characters, c => c != null
            && SceneParts.SpriteName(PizzaCustomer.OrderItem(c, PizzaCustomer.FriesItem)) == PizzaCharacterManager.OrderCompleteName);

        // The oven is free again: the next pizza bakes in it.
        if (Kitchen.bincounter != 0) Press("BinBtn");
        BuildAndBake(0);
        Assert.True(Holds(oven), "the emptied oven takes the next pizza");
    }
}
