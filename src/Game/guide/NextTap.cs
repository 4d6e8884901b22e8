using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Input;
using LittleDiner.Engine.Rendering;
using LittleDiner.Game.Core;
using LittleDiner.Game.Counter;
using LittleDiner.Game.Pizza;

namespace LittleDiner.Game.Guide;

/// <summary>
/// What a child should tap next for one customer's order in one kitchen, read from what the
/// kitchen shows at that moment (the order's bubble, the plates, grills, ovens, trays and
/// glasses), never from a script: whatever the child did meanwhile, the answer starts from the
/// counter as it is. Null means there is nothing useful to tap now (a patty on the grill, a glass
/// still pouring). The guiding hand asks it every frame, so it allocates nothing once it is made.
/// </summary>
public abstract class NextTap
{
    protected NextTap(Runtime runtime) => Runtime = runtime;

    protected Runtime Runtime { get; }

    /// <summary>The kitchen's customers, in the order the guide looks at them.</summary>
    public abstract IReadOnlyList<GameObject> Customers { get; }

    /// <summary>The customer stands at the counter with its order bubble open.</summary>
    public abstract bool IsWaiting(GameObject customer);

    /// <summary>Every item of the customer's order has been served.</summary>
    public abstract bool IsServed(GameObject customer);

    /// <summary>How much patience the customer has left (0 to 1): the one who came first has least.</summary>
    public abstract float Patience(GameObject customer);

    /// <summary>The object to tap next for that customer's order, or null while there is nothing to tap.</summary>
    public abstract GameObject? Next(GameObject customer);

    /// <summary>The buttons and holders a child uses in this kitchen: the hand keeps off them where it can.</summary>
    public abstract void Controls(List<GameObject> into);

    /// <summary>
    /// A holder of <see cref="Controls"/> that a machine is filling by itself (a glass served a moment
    /// ago or pouring, a juice cup the juicer has yet to make): there is nothing to take there yet, and
    /// a hand over it would seem to point at it.
    /// </summary>
    public virtual bool IsFilling(GameObject holder) => false;

    /// <summary>The guide for that kitchen, or null for a scene that is no kitchen.</summary>
    public static NextTap? For(Kitchen? kitchen, Runtime runtime)
    {
        if (kitchen == null) return null;
        if (!kitchen.IsCounterKitchen)
            return runtime.FindObjectOfType<PizzaKitchenManager>() is { } pizza && runtime.FindObjectOfType<PizzaCharacterManager>() is { } guests
                ? new PizzaNextTap(runtime, pizza, guests) : null;
        if (runtime.FindObjectOfType<ServingCounter>() is not { } counter || runtime.FindObjectOfType<CharacterManager>() is not { } customers) return null;
        if (kitchen == Kitchens.Burger) return new BurgerNextTap(runtime, counter, customers);
        if (kitchen == Kitchens.Fish) return new FishNextTap(runtime, counter, customers);
        if (kitchen == Kitchens.Donut) return new DonutNextTap(runtime, counter, customers);
        return null;
    }

    // ---- small readings of the scene ----

    protected static string Name(GameObject o) => SceneParts.SpriteName(o);

    /// <summary>A holder or item shows (it is not scaled away).</summary>
    protected static bool Shows(GameObject o) => o.LocalScale.X > 0.05f;

    protected static bool Enabled(GameObject o) => o.GetComponent<BoxCollider>() is not { } box || box.Enabled;

    protected GameObject? Object(string name) => Runtime.Find(name);
}

/// <summary>A box on the screen's plane in world units: where a target or the hand lies.</summary>
public readonly record struct WorldBox(Vector2 Centre, Vector2 Half)
{
    public float Left => Centre.X - Half.X;
    public float Right => Centre.X + Half.X;
    public float Bottom => Centre.Y - Half.Y;
    public float Top => Centre.Y + Half.Y;

    public bool IsEmpty => Half.X <= 0 || Half.Y <= 0;

    /// <summary>The area this box shares with another (0 when they only touch or do not meet).</summary>
    public float Overlap(WorldBox other)
    {
        var w = MathF.Min(Right, other.Right) - MathF.Max(Left, other.Left);
        var h = MathF.Min(Top, other.Top) - MathF.Max(Bottom, other.Bottom);
        return w > 0 && h > 0 ? w * h : 0;
    }

    /// <summary>This box lies wholly inside the other.</summary>
    public bool Inside(WorldBox other) => Left >= other.Left && Right <= other.Right && Bottom >= other.Bottom && Top <= other.Top;

    /// <summary>
    /// Where the object rests: as <see cref="Of"/>, but where a hop or pop-in is running, at its
    /// landing place and full size, so a hand kept off it does not move with every hop.
    /// </summary>
    public static WorldBox AtRest(GameObject o)
    {
        var box = Of(o);
        var tweens = o.Runtime?.Tweens;
        if (tweens == null) return box;
        var parentScale = o.Parent?.LossyScale ?? Vector3.One;
        if (tweens.TryGetLandingOfJump(o, out var landing))
        {
            var shift = (landing - o.LocalPosition) * parentScale;
            box = box with { Centre = box.Centre + new Vector2(shift.X, shift.Y) };
        }
        if (tweens.TryGetScaleGoal(o, out var goal) && o.LocalScale.X > 0 && o.LocalScale.Y > 0 && goal.X > 0 && goal.Y > 0)
            box = box with { Half = box.Half * new Vector2(goal.X / o.LocalScale.X, goal.Y / o.LocalScale.Y) };
        return box;
    }

    /// <summary>
    /// What an object covers on the screen: its touch area where it has one (that is where a tap
    /// lands), else its picture. Rotation is left out: no kitchen holder or button is turned.
    /// </summary>
    public static WorldBox Of(GameObject o)
    {
        var scale = o.LossyScale;
        if (o.GetComponent<BoxCollider>() is { } box && box.Size.X * scale.X != 0)
        {
            var c = box.WorldCenter;
            return new WorldBox(new Vector2(c.X, c.Y), new Vector2(MathF.Abs(box.Size.X * scale.X), MathF.Abs(box.Size.Y * scale.Y)) / 2);
        }
        var size = o.GetComponent<SpriteRenderer>()?.Sprite?.Size ?? Vector2.Zero;
        var p = o.Position;
        return new WorldBox(new Vector2(p.X, p.Y), new Vector2(MathF.Abs(size.X * scale.X), MathF.Abs(size.Y * scale.Y)) / 2);
    }
}
