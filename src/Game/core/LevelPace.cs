using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.Storage;
using LittleDiner.Game.Pizza;
using LittleDiner.Game.Stations;

namespace LittleDiner.Game.Core;

/// <summary>How fast a kitchen plays: a grown-ups' choice, remembered under "pace".</summary>
public enum Pace
{
    /// <summary>Patient customers and menus that grow level by level; where a new data folder starts.</summary>
    Relaxed = 0,
    /// <summary>The game's original pace.</summary>
    Classic = 1,
}

/// <summary>
/// The pace in force (the one given for this run on the command line, else the remembered one)
/// and what the Relaxed pace changes in a level, once the Classic parameters are drawn: more
/// patience, more seconds between customers, shorter orders in the later levels, and menus that
/// grow level by level (the pizza kitchen's customers likewise, its menu growing by toppings, with
/// more time on its clock). A helped try (two losses in a row, see <see cref="LevelRecord"/>) is
/// gentler still: more patience and one item fewer an order.
/// </summary>
public static class LevelPace
{
    /// <summary>Relaxed customers wait this many times as long.</summary>
    public const int PatienceFactor = 3;
    /// <summary>Relaxed customers come this many seconds further apart...</summary>
    public const int ExtraCallSeconds = 8;
    /// <summary>...and never closer than this.</summary>
    public const int MinCallSeconds = 24;
    /// <summary>Levels up to this one order only plain items in Relaxed; each later level adds one item.</summary>
    public const int PlainLevels = 2;
    /// <summary>A Relaxed order never asks for an item with more toppings than this (a slip of the finger spoils each one).</summary>
    public const int MaxToppings = 2;
    /// <summary>From this Relaxed level on, when the toppings come, an order holds <see cref="ShortOrderItems"/> items, not 3.</summary>
    public const int ShortOrdersFrom = 6;
    public const int ShortOrderItems = 2;
    /// <summary>A helped try's customers wait this many times as long again.</summary>
    public const float HelpPatienceFactor = 1.5f;
    /// <summary>Seconds on a Relaxed pizza clock for each customer of the goal (Classic 50).</summary>
    public const int RelaxedPizzaSecondsPerCustomer = 70;
    /// <summary>Topping draws (beside the cheese) of a Relaxed pizza order at most (Classic up to 4); with two the child fell to 45 % on level 16.</summary>
    public const int RelaxedPizzaToppingDraws = 1;

    /// <summary>
    /// Turns the Classic parameters just drawn (a customer's patience, the seconds between two
    /// customers, the menus of the order places) into the pace in force; Classic leaves them as
    /// drawn. A helped try's customers wait longer still.
    /// </summary>
    public static void Apply(Pace pace, int level, bool helped, ref int patience, ref int callTime, params List<Sprite>[] orderPlaces)
    {
        if (pace == Pace.Classic) return;
        patience *= PatienceFactor;
        if (helped) patience = (int)MathF.Round(patience * HelpPatienceFactor);
        callTime = RelaxedCallTime(callTime);
        var allowed = new HashSet<string>(MenuAt(level, orderPlaces), StringComparer.Ordinal);
        foreach (var place in orderPlaces) Keep(place, allowed);
    }

    /// <summary>The items of a counter-kitchen order at that level and pace (3 on Classic; a helped try one fewer).</summary>
    public static int OrderItems(int level, Pace pace, bool helped)
    {
        if (pace == Pace.Classic) return 3;
        var items = level >= ShortOrdersFrom ? ShortOrderItems : 3;
        return Math.Max(1, helped ? items - 1 : items);
    }

    /// <summary>Seconds from a pizza customer's call to its patience check at a pace, helped or not.</summary>
    public static float PizzaPatience(float classic, Pace pace, bool helped) =>
        pace == Pace.Classic ? classic : classic * PatienceFactor * (helped ? HelpPatienceFactor : 1f);

    /// <summary>Seconds on the pizza clock for each customer of the goal at a pace.</summary>
    public static int PizzaSecondsPerCustomer(Pace pace) =>
        pace == Pace.Classic ? PizzaKitchenManager.SecondsPerCustomer : RelaxedPizzaSecondsPerCustomer;

    /// <summary>The Relaxed seconds between two customers for a Classic draw.</summary>
    public static int RelaxedCallTime(int classic) => Math.Max(classic + ExtraCallSeconds, MinCallSeconds);

    /// <summary>
    /// The items a Relaxed level may order, from the kitchen's whole menu but for those with more than
    /// <see cref="MaxToppings"/> toppings: every plain item (one that does not extend another item of the
    /// menu by topping letters) up to level <see cref="PlainLevels"/>, then one more item a level, the
    /// fewest toppings first, in menu order.
    /// </summary>
    public static IReadOnlyList<string> MenuAt(int level, params IReadOnlyList<Sprite>[] lists)
    {
        var menu = new List<string>();
        foreach (var list in lists)
            foreach (var item in list)
                if (!menu.Contains(item.Name)) menu.Add(item.Name);
        var ordered = menu.Select((name, i) => (name, i, toppings: Toppings(name, menu)))
            .Where(x => x.toppings <= MaxToppings).OrderBy(x => x.toppings).ThenBy(x => x.i).ToList();
        var plain = ordered.Count(x => x.toppings == 0);
        var count = Math.Min(ordered.Count, plain + Math.Max(0, level - PlainLevels));
        return ordered.Take(count).Select(x => x.name).ToList();
    }

    /// <summary>The item of the list that is new at this Relaxed level (null when it brings none).</summary>
    public static string? NewAt(int level, params IReadOnlyList<Sprite>[] lists)
    {
        if (level <= PlainLevels) return null;
        var now = MenuAt(level, lists);
        var before = MenuAt(level - 1, lists);
        return now.Count > before.Count ? now[^1] : null;
    }

    /// <summary>
    /// The pizza toppings (beside the cheese every pizza has) a Relaxed level may order: none up to
    /// level <see cref="PlainLevels"/>, then one more a level in the board's order (meat, tomato,
    /// olive, mushroom, chicken), all five from level 7.
    /// </summary>
    public static int PizzaToppingsAt(int level) => Math.Clamp(level - PlainLevels, 0, PizzaKitchenManager.Toppings - 1);

    /// <summary>The pizza topping layer new at this Relaxed level (1 meat to 5 chicken), or -1 when it brings none.</summary>
    public static int NewPizzaToppingAt(int level) =>
        PizzaToppingsAt(level) > PizzaToppingsAt(level - 1) ? PizzaToppingsAt(level) : -1;

    /// <summary>The level being played, from the play state (1 when none was chosen; 0 when unreadable).</summary>
    public static int LevelNow()
    {
        var text = PlayState.Instance.name;
        return int.TryParse(string.IsNullOrEmpty(text) ? "1" : text, System.Globalization.NumberStyles.Integer,
            System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    // Letters added to the longest other menu item that the name starts with ("burger-beeftc" has two over "burger-beef").
    private static int Toppings(string name, List<string> menu)
    {
        var basis = 0;
        foreach (var other in menu)
            if (other.Length < name.Length && other.Length > basis && name.StartsWith(other, StringComparison.Ordinal)) basis = other.Length;
        return basis == 0 ? 0 : name.Length - basis;
    }

    // An order place whose whole menu is still to come keeps its plainest items.
    private static void Keep(List<Sprite> list, HashSet<string> allowed)
    {
        if (list.Count == 0) return;
        var kept = list.Where(s => allowed.Contains(s.Name)).ToList();
        if (kept.Count == 0)
        {
            var fewest = list.Min(s => s.Name.Length);
            kept = list.Where(s => s.Name.Length == fewest).ToList();
        }
        list.Clear();
        list.AddRange(kept);
    }

    /// <summary>Set by <c>--pace</c> for one run; the remembered choice is left alone.</summary>
    public static Pace? ThisRun { get; set; }

    public static Pace Current(SettingsStore store) => ThisRun ?? Remembered(store);

    public static Pace Remembered(SettingsStore store) => new Progress(store).Pace;

    /// <summary>The grown-ups' corner: remembers the choice and drops a one-run override.</summary>
    public static void Choose(SettingsStore store, Pace pace)
    {
        ThisRun = null;
        new Progress(store).Pace = pace;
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
