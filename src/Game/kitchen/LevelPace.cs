using LittleDiner.Engine.Storage;

namespace LittleDiner.Game;

/// <summary>How fast a kitchen plays: a grown-ups' choice, remembered under "pace".</summary>
public enum Pace
{
    /// <summary>Patient customers and menus that grow level by level; where a new data folder starts.</summary>
    Relaxed = 0,
    /// <summary>The game's original pace.</summary>
    Classic = 1,
}

/// <summary>The pace in force: the one given for this run on the command line, else the remembered one.</summary>
public static class LevelPace
{
    /// <summary>Set by <c>--pace</c> for one run; the remembered choice is left alone.</summary>
    public static Pace? ThisRun { get; set; }

    public static Pace Current(SettingsStore store) => ThisRun ?? Remembered(store);

    public static Pace Remembered(SettingsStore store) => store.GetInt(StoredKeys.Pace) == 1 ? Pace.Classic : Pace.Relaxed;

    /// <summary>The grown-ups' corner: remembers the choice and drops a one-run override.</summary>
    public static void Choose(SettingsStore store, Pace pace)
    {
        ThisRun = null;
        store.SetInt(StoredKeys.Pace, pace == Pace.Classic ? 1 : 0);
    }

    /// <summary>"relaxed" or "classic" (any case), as the command line spells it.</summary>
    public static bool TryParse(string text, out Pace pace)
    {
        switch (text.ToLowerInvariant())
        {
            case "relaxed": pace = Pace.Relaxed; return true;
            case "classic": pace = Pace.Classic; return true;
            default: pace = Pace.Relaxed; return false;
        }
    }
}
