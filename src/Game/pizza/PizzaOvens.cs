using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Scheduling;
using LittleDiner.Engine.Tweening;
using LittleDiner.Game.Core;

namespace LittleDiner.Game.Pizza;

/// <summary>
/// The three ovens ("Owen": children 0 to 2 are the oven pizzas): oven 1 always, ovens 2 and 3 once
/// unlocked. A pizza goes only into a free oven, 2 and 3 before 1, and bakes in 3 seconds while the
/// oven's bar grows; it looks raw until then, and only then can it be tapped onto a plate. An oven
/// whose pizza has left for a plate is free at once, though it empties 0.2 s later.
/// </summary>
internal sealed class PizzaOvens(PizzaKitchenManager kitchen, PizzaBoard board)
{
    public const int Count = 3;
    public const float BakeSeconds = 3f;
    private const int Bar = PizzaKitchenManager.Toppings;
    private const float BarHeight = 1.415544f;
    private static readonly Vector3 InOven = new(0.57449f, 0.35f, 0f);
    private static readonly int[] ChoiceOrder = { 1, 2, 0 };
    // Oven n's unlock key (the same key lets plate n take pizzas); oven 1 needs none.
    private static readonly string?[] UnlockKeys = { null, StoredKeys.PizzaOffers.Oven2, StoredKeys.PizzaOffers.Oven3 };

    // An oven whose pizza was tapped onto a plate: free, though its pizza still shows a moment.
    private readonly bool[] _leaving = new bool[Count];

    public bool Unlocked(int n) => UnlockKeys[n] is not { } key || new Progress(kitchen.Store).IsOfferUnlocked(key);

    /// <summary>Oven n's pizza, or null when the scene has no such oven.</summary>
    public GameObject? Pizza(int n) => kitchen.Find("Owen") is { } ovens && n < ovens.ChildCount ? ovens.GetChild(n) : null;

    /// <summary>The oven the next pizza goes into: 2, 3, then 1, the first unlocked and free; -1 when none is.</summary>
    public int Free()
    {
        foreach (var n in ChoiceOrder)
            if (Pizza(n) is { } pizza && Unlocked(n) && (PizzaPlaces.IsEmpty(pizza) || _leaving[n])) return n;
        return -1;
    }

    /// <summary>Puts the board's pizza into oven n and starts its bake.</summary>
    public void Bake(int n)
    {
        var pizza = Pizza(n)!;
        // The emptying still to come of the pizza that left this oven just now must not hide this one.
        kitchen.Runtime.Tweens.KillTweensOf(pizza);
        _leaving[n] = false;
        pizza.LocalScale = InOven;
        PizzaPlaces.SetTouch(pizza, false);
        kitchen.StartRoutine(kitchen.timerController(pizza, BarHeight));
        PizzaPlaces.PlayEffect(kitchen.Runtime, "p_1");
        for (var j = 0; j < pizza.ChildCount && j <= Bar; j++) pizza.GetChild(j).LocalScale = Vector3.Zero;
        kitchen.OwenPizzaCompare(pizza);
        ShowBaked(pizza, false);
        SceneParts.PlaySound(kitchen.Runtime, "s_m");
    }

    /// <summary>Shows on the oven pizza exactly the toppings the board recorded.</summary>
    public void ShowToppings(GameObject pizza)
    {
        for (var j = 0; j < pizza.ChildCount; j++)
            if (board.Recorded(j)) pizza.GetChild(j).LocalScale = Vector3.One;
    }

    /// <summary>The bake: the oven's bar grows from nothing for 3 seconds, then the pizza is done and can be taken.</summary>
    public IEnumerator<Wait> Baking(GameObject pizza, float barHeight)
    {
        if (pizza.ChildCount > Bar)
        {
            var bar = pizza.GetChild(Bar);
            kitchen.Runtime.Tweens.KillTweensOf(bar);
            bar.LocalScale = Vector3.Zero;
            bar.ScaleX(0.48f, BakeSeconds).SetEase(Ease.OutQuad);
            bar.ScaleY(barHeight, BakeSeconds).SetEase(Ease.OutQuad);
        }
        yield return Wait.ForSeconds(BakeSeconds);
        ShowBaked(pizza, true);
        PizzaPlaces.Stop(kitchen.Runtime, "s_m");
        SceneParts.PlaySound(kitchen.Runtime, "s_cooked");
        PizzaPlaces.SetTouch(pizza, true);
    }

    /// <summary>
    /// Oven n's pizza has gone onto a plate: it takes no more taps at once (a second tap must not
    /// plate it twice), the oven is free, and it shows empty 0.2 seconds later.
    /// </summary>
    public void Release(int n)
    {
        var pizza = Pizza(n)!;
        PizzaPlaces.SetTouch(pizza, false);
        pizza.ScaleTo(Vector3.Zero, 0f).SetDelay(0.2f);
        _leaving[n] = true;
    }

    /// <summary>
    /// Oven n's baked pizza goes into the bin: the oven is empty and free at once. False (nothing
    /// done) with no baked pizza in it, or one already on its way to a plate.
    /// </summary>
    public bool ThrowAway(int n)
    {
        if (Pizza(n) is not { } pizza || PizzaPlaces.IsEmpty(pizza) || _leaving[n] || SceneParts.SpriteName(pizza) != kitchen.baked?.Name) return false;
        kitchen.Runtime.Tweens.KillTweensOf(pizza);
        PizzaPlaces.SetTouch(pizza, false);
        pizza.LocalScale = Vector3.Zero;
        PizzaPlaces.Stop(kitchen.Runtime, "p_1");
        return true;
    }

    /// <summary>A pizza looks raw (pale dough, grated cheese) until it is baked (golden crust, melted cheese).</summary>
    private void ShowBaked(GameObject pizza, bool done)
    {
        if ((done ? kitchen.baked : kitchen.unbaked) is { } look) SceneParts.SetSprite(pizza, look);
        if (pizza.ChildCount > 0 && (done ? kitchen.meltedCheese : kitchen.gratedCheese) is { } cheese) SceneParts.SetSprite(pizza.GetChild(0), cheese);
    }
}
