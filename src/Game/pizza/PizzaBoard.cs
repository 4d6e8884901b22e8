using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Tweening;
using LittleDiner.Game.Core;

namespace LittleDiner.Game.Pizza;

/// <summary>
/// The board where one pizza at a time is built: a fresh dough, then toppings, until it goes into
/// an oven. The topping keys "0" to "6" record which toppings went on (a new dough clears them all;
/// "6" has no button), and the oven shows the pizza from them.
/// </summary>
internal sealed class PizzaBoard(PizzaKitchenManager kitchen)
{
    private const int Keys = PizzaKitchenManager.Toppings + 1;

    private GameObject? Pizza => kitchen.raw;

    /// <summary>A pizza is being built.</summary>
    public bool Building => Pizza is { ActiveSelf: true };

    /// <summary>The pizza being built has its cheese: it can be baked.</summary>
    public bool Bakeable => Building && PizzaPlaces.HasLayer(Pizza!, 0);

    /// <summary>A fresh dough; false (nothing done) while a pizza is being built already.</summary>
    public bool TakeDough()
    {
        if (Pizza is not { } pizza || pizza.ActiveSelf) return false;
        pizza.SetActive(true);
        ClearLayers(pizza);
        var progress = new Progress(kitchen.Store);
        for (var k = 0; k < Keys; k++) progress.SetTopping(k, false);
        return true;
    }

    /// <summary>Puts topping layer k on; false (nothing done) with no pizza on the board, or with that topping on it already.</summary>
    public bool AddTopping(int k)
    {
        if (Pizza is not { ActiveSelf: true } pizza || pizza.ChildCount <= k || Recorded(k)) return false;
        pizza.GetChild(k).ScaleTo(Vector3.One, 0.1f).SetEase(Ease.OutBack);
        new Progress(kitchen.Store).SetTopping(k, true);
        return true;
    }

    /// <summary>Topping k went on the pizza last built, as its key says.</summary>
    public bool Recorded(int k) => new Progress(kitchen.Store).IsToppingOn(k);

    /// <summary>The pizza left for an oven: the board is free for the next dough.</summary>
    public void Clear()
    {
        if (Pizza is not { } pizza) return;
        ClearLayers(pizza);
        pizza.SetActive(false);
    }

    private static void ClearLayers(GameObject pizza)
    {
        for (var k = 0; k < pizza.ChildCount; k++) pizza.GetChild(k).LocalScale = Vector3.Zero;
    }
}
