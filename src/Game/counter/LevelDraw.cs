using System.Globalization;
using LittleDiner.Engine.Core;

namespace LittleDiner.Game.Counter;

/// <summary>
/// The pace of a counter level drawn at random from its number: more customers, called sooner, in
/// later levels, each with 30 to 39 seconds of patience.
/// </summary>
internal static class LevelDraw
{
    public readonly record struct Drawn(int Customers, int CallSeconds, int Patience);

    /// <summary>The level's number from its text ("" is level 1, a kitchen opened straight from the command line); false for no number.</summary>
    public static bool TryParse(string? text, out int level)
    {
        if (string.IsNullOrEmpty(text)) text = "1";
        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out level);
    }

    /// <summary>The values drawn for that level; null past level 20, where the scene's values stay.</summary>
    public static Drawn? For(int level, GameRandom random)
    {
        int lo, hi, callLo, callHi;
        if (level <= 5) (lo, hi, callLo, callHi) = (5, 9, 20, 24);
        else if (level <= 10) (lo, hi, callLo, callHi) = (8, 11, 15, 19);
        else if (level <= 15) (lo, hi, callLo, callHi) = (12, 14, 10, 14);
        else if (level <= 20) (lo, hi, callLo, callHi) = (15, 19, 5, 9);
        else return null;
        var customers = random.Range(lo, hi + 1);
        var call = random.Range(callLo, callHi + 1);
        return new Drawn(customers, call, random.Range(30, 40));
    }
}
