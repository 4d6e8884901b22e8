using System.Numerics;
using LittleDiner.Engine.Rendering;
using LittleDiner.Game.Core;

namespace LittleDiner.Game.Tests.Counter;

/// <summary>Base of the donut kitchen tests: the real "DonutKitchen" scene at a chosen level, with upgrades bought.</summary>
public abstract class DonutKitchenTest(int seed = 7) : CounterKitchenTest(seed)
{
    public static readonly string[] AllDonutUpgrades =
    {
        "Plate3Lock-donut", "Plate4Lock-donut", "Plate5Lock-donut", "Plate6Lock-donut",
        "Grill3Lock-donut", "Grill4Lock-donut", "Grill5Lock-donut", "Grill6Lock-donut",
    };

    protected override string Scene => Kitchens.Donut.Scene;

    /// <summary>Puts a donut of that code on the plate, as if it had been fried and decorated there.</summary>
    protected void PutDonut(int plate, string code)
    {
        var item = Find("PlateItem" + plate);
        item.GetComponent<SpriteRenderer>()!.Sprite = Runtime.Sprites.Get(code);
        item.LocalScale = new Vector3(1.5f);
    }
}
