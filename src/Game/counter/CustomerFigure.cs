using LittleDiner.Engine.Core;

namespace LittleDiner.Game.Counter;

/// <summary>
/// The parts of a counter customer's object: child 0 the figure (its child 0 the face), child 1 the
/// order bubble (its child 0 the patience bar, child 1 the holder of the three order places).
/// </summary>
internal static class CustomerFigure
{
    public static GameObject Face(GameObject customer) => customer.GetChild(0).GetChild(0);
    public static GameObject Bubble(GameObject customer) => customer.GetChild(1);
    public static GameObject Bar(GameObject customer) => customer.GetChild(1).GetChild(0);
    public static GameObject OrderHolder(GameObject customer) => customer.GetChild(1).GetChild(1);

    /// <summary>A customer still at the counter or walking up to it, not off the stage.</summary>
    public static bool AtCounter(GameObject customer) => customer.LocalPosition.X > -10;
}
