using System.Globalization;

namespace LittleDiner.Game.Core;

/// <summary>
/// Every key the game keeps in the settings store, in one place: the saved progress's format.
/// Keys are case-sensitive and exact; a number in a key is written in decimal without leading
/// zeros. No other file builds a key: ask here.
/// </summary>
public static class StoredKeys
{
    /// <summary>The coins the player holds.</summary>
    public const string Coin = "coin";

    /// <summary>1 once a grown-up accepted the privacy terms, 2 once the terms were declined (the game plays on either way).</summary>
    public const string Consent = "consent";

    /// <summary>1 while the sound is switched off (the M key).</summary>
    public const string Mute = "mute";

    /// <summary>The grown-ups' choice of pace: absent or 0 Relaxed, 1 Classic.</summary>
    public const string Pace = "pace";

    /// <summary>Music loudness in percent (0 to 100); absent means full.</summary>
    public const string MusicVolume = "music_volume";

    /// <summary>Sound-effects loudness in percent (0 to 100); absent means full.</summary>
    public const string EffectsVolume = "effects_volume";

    /// <summary>The grown-ups' play-time limit a day in minutes: absent or 0 none, else 15, 30, 45 or 60.</summary>
    public const string PlayLimit = "play_limit";

    /// <summary>The day <see cref="PlayedSeconds"/> counts, as days since 1 January of the year 1 (<see cref="DateOnly.DayNumber"/>).</summary>
    public const string PlayedDay = "played_day";

    /// <summary>Seconds played on <see cref="PlayedDay"/>.</summary>
    public const string PlayedSeconds = "played_seconds";

    /// <summary>The day (as <see cref="PlayedDay"/>) a grown-up let play go on past the limit.</summary>
    public const string RestLiftedDay = "rest_lifted_day";

    /// <summary>Settings of the grown-ups, and today's play time, that a reset of the progress keeps.</summary>
    public static readonly IReadOnlyList<string> Settings = new[] { Consent, Mute, Pace, MusicVolume, EffectsVolume, PlayLimit, PlayedDay, PlayedSeconds, RestLiftedDay };

    // ---- the children's profiles ----

    /// <summary>Which of the four profile slots hold a child, one bit each from slot 0; absent: the first alone.</summary>
    public const string ProfileSlots = "profiles";

    /// <summary>In a child's own file: the child's animal picture, 0 to 7.</summary>
    public const string ProfileAnimal = "profile_animal";

    private const string ProfileNamePrefix = "profile_name:";

    /// <summary>In a child's own file: the child's name is the key's text after the prefix ("profile_name:Mia"), its value 1.</summary>
    public static string ProfileName(string name) => ProfileNamePrefix + name;

    /// <summary>The name a <see cref="ProfileName"/> key holds, or null for any other key.</summary>
    public static string? ProfileNameOf(string key) =>
        key.StartsWith(ProfileNamePrefix, StringComparison.Ordinal) ? key[ProfileNamePrefix.Length..] : null;

    /// <summary>
    /// The keys the whole family shares, kept in the first file alone: the grown-ups' settings,
    /// today's play time and the list of children. Every other key belongs to one child and is kept
    /// in that child's own file.
    /// </summary>
    public static readonly IReadOnlyList<string> Shared = Settings.Append(ProfileSlots).ToArray();

    /// <summary>Level <paramref name="level"/> of that kitchen can be chosen ("burger_12", "Fish_3"); level 1 never needs it.</summary>
    public static string Level(Kitchen kitchen, int level) => Join(kitchen.LevelPrefix, level);

    /// <summary>The most stars (1 to 3) a completed level of that kitchen ever earned ("burger_12_stars"); absent until one is completed.</summary>
    public static string LevelStars(Kitchen kitchen, int level) => Join(kitchen.LevelPrefix, level) + "_stars";

    /// <summary>Tries of that level lost since it was last won ("burger_12_lost"): two or more bring the help.</summary>
    public static string LevelLostInARow(Kitchen kitchen, int level) => Join(kitchen.LevelPrefix, level) + "_lost";

    /// <summary>The burger-only level list's button "N" is usable (shares the keys "1".."6" with the pizza toppings).</summary>
    public static string BurgerListLevel(int level) => Number(level);

    /// <summary>
    /// Holder <paramref name="number"/> (counted from 1) of that kind was bought in that kitchen:
    /// "Plate3Lock", "Grill4Lock-fish", "Chips2Lock", "Drink3Lock-fish". The lock object in the
    /// kitchen carries the same name.
    /// </summary>
    public static string Upgrade(HolderKind kind, int number, Kitchen kitchen)
    {
        // Asked on every holder check during play: the keys a kitchen can have are spelt once.
        if (number is >= 1 and <= MaxHolders) return kitchen.UpgradeKeys[(int)kind * MaxHolders + number - 1];
        return SpellUpgrade(kind, number, kitchen.LockSuffix);
    }

    /// <summary>The most holders of one kind a kitchen has (plates and grills 1 to 6).</summary>
    internal const int MaxHolders = 6;

    /// <summary>Every upgrade key of a kitchen with that suffix, by kind and number, for <see cref="Upgrade"/>.</summary>
    internal static string[] SpellUpgrades(string lockSuffix)
    {
        var kinds = Enum.GetValues<HolderKind>();
        var keys = new string[kinds.Length * MaxHolders];
        foreach (var kind in kinds)
            for (var n = 1; n <= MaxHolders; n++) keys[(int)kind * MaxHolders + n - 1] = SpellUpgrade(kind, n, lockSuffix);
        return keys;
    }

    private static string SpellUpgrade(HolderKind kind, int number, string lockSuffix) =>
        UpgradePrefix(kind) + Number(number) + "Lock" + lockSuffix;

    /// <summary>1 once the guiding hand has shown that kitchen's first order through ("guided_Burger", "guided_PizzaKitchen").</summary>
    public static string Guided(Kitchen kitchen) => "guided_" + kitchen.Scene;

    /// <summary>A kitchen bought with coins is stored under its price: "1000" pizza, "2000" donut, "3000" fish.</summary>
    public static string KitchenBought(int price) => Number(price);

    /// <summary>The pizza kitchen's places unlocked by watching a video; the offer objects carry these names.</summary>
    public static class PizzaOffers
    {
        public const string Chips2 = "chips2_place-ads";
        public const string Chips3 = "chips3_place-ads";
        public const string Drink1 = "drink1_place-ads";
        public const string Drink2 = "drink2_place-ads";
        public const string Plate2 = "plate2-ads";
        public const string Plate3 = "plate3-ads";
        public const string Oven2 = "owen_pizza2-ads";
        public const string Oven3 = "owen_pizza3-ads";

        /// <summary>Free from the first visit on: written as 1 whenever the offer wall is created.</summary>
        public static readonly string[] Free = { Chips3, Drink1, Oven3, Plate3 };
    }

    /// <summary>Topping <paramref name="topping"/> (0 cheese .. 5 chicken, 6 only cleared) is on the pizza being built.</summary>
    public static string PizzaTopping(int topping) => Number(topping);

    /// <summary>1 once that pizza customer's whole order was served; the key is the customer object's name.</summary>
    public static string PizzaCustomerServed(string customerName) => customerName;

    private static string UpgradePrefix(HolderKind kind) => kind switch
    {
        HolderKind.Plate => "Plate",
        HolderKind.Grill => "Grill",
        HolderKind.Chips => "Chips",
        HolderKind.Drink => "Drink",
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no upgrade of this kind"),
    };

    private static string Join(string prefix, int number) => prefix + Number(number);

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The kinds of counter holder that can be bought as upgrades.</summary>
public enum HolderKind
{
    Plate,
    Grill,
    /// <summary>A fries tray in the burger kitchen, a soup place in the fish kitchen.</summary>
    Chips,
    /// <summary>A drink machine (its glass).</summary>
    Drink,
}
