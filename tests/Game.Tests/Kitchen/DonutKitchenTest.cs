using System.Numerics;
using LittleDiner.Engine.Rendering;

namespace LittleDiner.Game.Tests.Kitchen;

/// <summary>Base of the donut kitchen tests: the real "DonutKitchen" scene at a chosen level, with upgrades bought.</summary>
public abstract class DonutKitchenTest(int seed = 7) : BurgerKitchenTest(seed)
{
    public static readonly string[] AllDonutUpgrades =
    {
        "Plate3Lock-donut", "Plate4Lock-donut", "Plate5Lock-donut", "Plate6Lock-donut",
        "Grill3Lock-donut", "Grill4Lock-donut", "Grill5Lock-donut", "Grill6Lock-donut",
    };

    protected void OpenDonutKitchen(string level = "1", params string[] boughtKeys)
    {
        foreach (var key in boughtKeys) Runtime.Store.SetInt(key, 1);
        GameManager3.Instance.name = level;
        GameManager3.Instance.SceneName = Kitchens.Donut.Scene;
        Load(Kitchens.Donut.Scene);
        foreach (var lockObject in Find("Lock").Children)
            if (Runtime.Store.GetInt(lockObject.Name) == 1) lockObject.LocalScale = Vector3.Zero;
        for (var n = 3; n <= 6; n++)
            if (Runtime.Store.GetInt(StoredKeys.Upgrade(HolderKind.Plate, n, Kitchens.Donut)) == 1) Find("Plate" + n).LocalScale = Kitchens.Donut.PlateScale(n);
    }

    /// <summary>Puts a donut of that code on the plate, as if it had been fried and decorated there.</summary>
    protected void PutDonut(int plate, string code)
    {
        var item = Find("PlateItem" + plate);
        item.GetComponent<SpriteRenderer>()!.Sprite = Runtime.Sprites.Get(code);
        item.LocalScale = new Vector3(1.5f);
    }
}
