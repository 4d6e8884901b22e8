using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.Scheduling;
using LittleDiner.Game.Core;

namespace LittleDiner.Game.Counter;

/// <summary>
/// How a counter customer shows its patience running out over the level's patience time: the bar
/// goes from green to yellow to red, and the face from calm to angry through its face list.
/// </summary>
internal sealed class Patience(CharacterManager customers)
{
    public static readonly Vector3 FullBar = new(0.96f, 0.99f, 0f);

    private static readonly Color4 Green = new(152 / 255f, 1f, 0f, 207 / 255f),
        Yellow = new(225 / 255f, 204 / 255f, 0f, 207 / 255f),
        Red = new(222 / 255f, 15 / 255f, 0f, 203 / 255f);

    /// <summary>A new order: the bar full and green, the face calm.</summary>
    public void Begin(GameObject customer)
    {
        ShowCalm(customer);
        var bar = CustomerFigure.Bar(customer);
        customer.Runtime!.Tweens.KillTweensOf(bar);
        bar.LocalScale = FullBar;
    }

    /// <summary>The bar turns green as the order opens.</summary>
    public static void Greened(GameObject bar) => Tint(bar, Green);

    /// <summary>The calm face, the first of the customer's face list.</summary>
    public void ShowCalm(GameObject customer)
    {
        if (customers.FacesOf(customer.Name) is { Count: > 0 } faces) SceneParts.SetSprite(CustomerFigure.Face(customer), faces[0]);
    }

    /// <summary>The bar goes yellow at half the patience time, then red a third of it later.</summary>
    public static IEnumerator<Wait> BarColours(GameObject bar, float patience)
    {
        yield return Wait.ForSeconds(patience / 2);
        Tint(bar, Yellow);
        yield return Wait.ForSeconds(patience / 3);
        Tint(bar, Red);
    }

    /// <summary>The face through its face list, calm to angry, a sixth of the patience time (in whole seconds) each.</summary>
    public IEnumerator<Wait> Faces(GameObject customer, int patience)
    {
        if (customers.FacesOf(customer.Name) is not { } faces) yield break;
        float step = patience / 6;
        var face = CustomerFigure.Face(customer);
        for (var k = 0; k < faces.Count; k++)
        {
            SceneParts.SetSprite(face, faces[k]);
            yield return Wait.ForSeconds(step);
        }
    }

    private static void Tint(GameObject bar, Color4 colour)
    {
        if (bar.GetComponent<SpriteRenderer>() is { } sprite) sprite.Color = colour;
    }
}
