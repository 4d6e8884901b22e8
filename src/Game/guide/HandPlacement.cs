using System.Numerics;

namespace LittleDiner.Game.Guide;

/// <summary>The side of its target a pointing hand stands on; its finger points back at the target.</summary>
public enum HandSide
{
    /// <summary>Under the target, finger up: the first choice, so the hand hides nothing above it.</summary>
    Below,
    Right,
    Left,
    /// <summary>Over the target, finger down: for the bottom row of buttons, where below is off the screen.</summary>
    Above,
}

/// <summary>
/// Where a pointing hand stands so that it hides neither what it points at nor the buttons and
/// holders a child uses: its fingertip just off the target's edge, on the side where it covers the
/// least of them and stays on the screen (below first, then the sides, then above).
/// </summary>
public static class HandPlacement
{
    /// <summary>World units between the target's edge and the fingertip at rest.</summary>
    public const float Gap = 0.1f;

    private static readonly HandSide[] Sides = { HandSide.Below, HandSide.Right, HandSide.Left, HandSide.Above };

    /// <summary>The unit step from the target towards the hand.</summary>
    public static Vector2 Away(HandSide side) => side switch
    {
        HandSide.Below => new Vector2(0, -1),
        HandSide.Right => new Vector2(1, 0),
        HandSide.Left => new Vector2(-1, 0),
        _ => new Vector2(0, 1),
    };

    /// <summary>The hand's turn in degrees (counter-clockwise) so that its upright finger points at the target.</summary>
    public static float Angle(HandSide side) => side switch
    {
        HandSide.Below => 0,
        HandSide.Right => 90,
        HandSide.Left => -90,
        _ => 180,
    };

    /// <summary>
    /// The hand's box with its fingertip <paramref name="distance"/> off the target's edge on that
    /// side; <paramref name="size"/> is the upright hand's width and height.
    /// </summary>
    public static WorldBox Box(WorldBox target, HandSide side, Vector2 size, float distance)
    {
        var away = Away(side);
        var tip = target.Centre + away * ((away.X != 0 ? target.Half.X : target.Half.Y) + distance);
        var half = away.X != 0 ? new Vector2(size.Y, size.X) / 2 : size / 2;
        return new WorldBox(tip + away * (away.X != 0 ? half.X : half.Y), half);
    }

    /// <summary>
    /// The side to stand on: the hand's box, all through its poke (from <see cref="Gap"/> to
    /// <paramref name="reach"/> off the edge) and its pulse (<paramref name="pulse"/> times its size,
    /// at rest), must lie on the screen; of those sides, the one whose box covers the least of the
    /// <paramref name="controls"/> (each area counted by its weight), the earlier side on a tie.
    /// </summary>
    public static HandSide Choose(WorldBox target, Vector2 size, float reach, float pulse, WorldBox screen, IReadOnlyList<(WorldBox Box, float Weight)> controls)
    {
        var best = HandSide.Below;
        var bestCost = float.MaxValue;
        foreach (var side in Sides)
        {
            var swept = Swept(target, side, size, reach, pulse);
            var cost = 0f;
            for (var i = 0; i < controls.Count; i++) cost += swept.Overlap(controls[i].Box) * controls[i].Weight;
            // Off the screen only when nothing else will do.
            if (!swept.Inside(screen)) cost += 1000f;
            if (cost < bestCost - 1e-4f) (best, bestCost) = (side, cost);
        }
        return best;
    }

    /// <summary>All the hand covers on that side through its poke (to <paramref name="reach"/>) and its pulse.</summary>
    public static WorldBox Swept(WorldBox target, HandSide side, Vector2 size, float reach, float pulse) =>
        Span(Span(Box(target, side, size, Gap), Box(target, side, size, reach)), Box(target, side, size * pulse, Gap));

    private static WorldBox Span(WorldBox a, WorldBox b)
    {
        var min = Vector2.Min(a.Centre - a.Half, b.Centre - b.Half);
        var max = Vector2.Max(a.Centre + a.Half, b.Centre + b.Half);
        return new WorldBox((min + max) / 2, (max - min) / 2);
    }
}
