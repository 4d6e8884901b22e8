using LittleDiner.Engine.Core;
using LittleDiner.Engine.Rendering;

namespace LittleDiner.Game.Counter;

/// <summary>
/// A customer walking to or from the counter is drawn behind it, and in front once it stands
/// there: the figure moves 8 in draw order, its first two parts and their children 10.
/// </summary>
public static class CustomerLayers
{
    /// <summary>+1 draws the customer higher, -1 lower; a visit always pairs them.</summary>
    public static void Shift(GameObject customer, int sign)
    {
        var figure = customer.GetChild(0);
        Move(figure, 8 * sign);
        for (var k = 0; k < 2 && k < figure.ChildCount; k++)
        {
            var part = figure.GetChild(k);
            Move(part, 10 * sign);
            foreach (var child in part.Children) Move(child, 10 * sign);
        }
    }

    private static void Move(GameObject o, int by)
    {
        if (o.GetComponent<SpriteRenderer>() is { } sprite) sprite.SortingOrder += by;
    }
}
