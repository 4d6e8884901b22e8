namespace LittleDiner.Game.Counter;

/// <summary>
/// What a kitchen's level is judged by, as the goal bar shows it: the counter kitchens count the
/// coins banked, the pizza kitchen the customers served.
/// </summary>
public interface ILevelGoal
{
    /// <summary>
    /// How far the level is towards its goal (0 to 1) and whether the goal is reached; false while
    /// the level has no goal to show yet.
    /// </summary>
    bool TryReadGoal(out float fill, out bool reached);
}
