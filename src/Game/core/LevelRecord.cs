using LittleDiner.Engine.Storage;

namespace LittleDiner.Game.Core;

/// <summary>
/// What a kitchen remembers of each level's tries beyond its unlock: the best stars a completed
/// level earned, and the tries lost since it was last won. Two losses in a row make the next try
/// of that level gentler on the Relaxed pace (more patience, one item fewer an order), without a
/// word; a win ends the help for that level.
/// </summary>
public static class LevelRecord
{
    /// <summary>Losses in a row after which a level's next try is helped.</summary>
    public const int LossesBeforeHelp = 2;

    /// <summary>Coins earned against the goal for two and for three stars (one for reaching the goal).</summary>
    public const double TwoStarCoins = 1.5, ThreeStarCoins = 1.9;
    /// <summary>Share of the pizza kitchen's clock still left at the win for two and for three stars.</summary>
    public const double TwoStarTimeLeft = 0.3, ThreeStarTimeLeft = 0.5;

    /// <summary>Stars of a counter-kitchen try: 0 below the goal, then 1 to 3 by the coins earned against it.</summary>
    public static int StarsForCoins(int earned, int goal)
    {
        if (earned < goal) return 0;
        if (goal <= 0) return 1;
        return earned >= ThreeStarCoins * goal ? 3 : earned >= TwoStarCoins * goal ? 2 : 1;
    }

    /// <summary>Stars of a won pizza-kitchen try by the seconds left on its clock of that many in all.</summary>
    public static int StarsForTimeLeft(int secondsLeft, int seconds) =>
        seconds <= 0 ? 1 : secondsLeft >= ThreeStarTimeLeft * seconds ? 3 : secondsLeft >= TwoStarTimeLeft * seconds ? 2 : 1;

    /// <summary>The best stars that level ever earned (0 while it was never completed).</summary>
    public static int BestStars(SettingsStore store, Kitchen kitchen, int level) => new Progress(store).LevelStars(kitchen, level);

    /// <summary>Whether this try of the level is helped: on the Relaxed pace, after two losses in a row.</summary>
    public static bool Helped(SettingsStore store, Kitchen? kitchen, int level, Pace pace) =>
        pace == Pace.Relaxed && kitchen != null && level >= 1 && new Progress(store).LevelLostInARow(kitchen, level) >= LossesBeforeHelp;

    /// <summary>
    /// A try ended: a win with its stars (1 to 3) keeps the better of them and the best so far and ends
    /// the help; a loss (0 stars) counts towards the help and never lowers the best.
    /// </summary>
    public static void Finished(SettingsStore store, Kitchen? kitchen, int level, int stars)
    {
        if (kitchen == null || level < 1) return;
        var progress = new Progress(store);
        if (stars <= 0)
        {
            progress.SetLevelLostInARow(kitchen, level, progress.LevelLostInARow(kitchen, level) + 1);
            return;
        }
        progress.SetLevelLostInARow(kitchen, level, 0);
        progress.SetLevelStars(kitchen, level, Math.Max(progress.LevelStars(kitchen, level), Math.Min(3, stars)));
    }
}
