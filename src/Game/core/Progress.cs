using LittleDiner.Engine.Storage;

namespace LittleDiner.Game.Core;

/// <summary>How a grown-up answered the ad consent question.</summary>
public enum ConsentAnswer
{
    /// <summary>Not answered yet: the splash asks.</summary>
    None,
    Given,
    Declined,
}

/// <summary>
/// What the child has earned and what the grown-ups chose, in the game's own terms, kept in the
/// settings store under <see cref="StoredKeys"/>. This is the one place that knows what a stored
/// value means (a flag reads 1, a volume never written is full, coins never go below zero); the
/// rest of the game asks here and never reads or writes a key itself. What the child earned is the
/// playing child's (<see cref="Profiles"/>); the grown-ups' settings the family's. A light view over the store:
/// make one wherever it is needed.
/// </summary>
public readonly struct Progress
{
    private const int Yes = 1, No = 0;

    private readonly SettingsStore _store;

    /// <summary>A view of the family whose store is <paramref name="store"/> (the runtime's): the grown-ups' settings are read there, the rest in the playing child's file.</summary>
    public Progress(SettingsStore store) => _store = store;

    /// <summary>The playing child's own file.</summary>
    private SettingsStore Child => Profiles.Of(_store).ActiveStore;

    /// <summary>The best stars (0 to 3) a completed level of that kitchen ever earned.</summary>
    public int LevelStars(Kitchen kitchen, int level) => Math.Clamp(Child.GetInt(StoredKeys.LevelStars(kitchen, level)), 0, 3);

    public void SetLevelStars(Kitchen kitchen, int level, int stars)
    {
        var key = StoredKeys.LevelStars(kitchen, level);
        if (Child.GetInt(key) != stars) Child.SetInt(key, stars);
    }

    /// <summary>Tries of that level lost since it was last won.</summary>
    public int LevelLostInARow(Kitchen kitchen, int level) => Math.Max(0, Child.GetInt(StoredKeys.LevelLostInARow(kitchen, level)));

    public void SetLevelLostInARow(Kitchen kitchen, int level, int lost)
    {
        var key = StoredKeys.LevelLostInARow(kitchen, level);
        if (lost > 0) Child.SetInt(key, lost);
        else if (Child.HasKey(key)) Child.DeleteKey(key);
    }

    // ---- coins ----

    /// <summary>The coins the child holds; a damaged file's negative count reads as none.</summary>
    public int Coins => Math.Max(0, Child.GetInt(StoredKeys.Coin));

    /// <summary>Banks coins the child earned; the count stops at the largest number it can hold rather than wrapping.</summary>
    public void Earn(int coins)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(coins);
        Child.SetInt(StoredKeys.Coin, (int)Math.Min(int.MaxValue, (long)Coins + coins));
    }

    /// <summary>The coins held cover <paramref name="price"/> (a price below zero buys nothing).</summary>
    public bool CanAfford(int price) => price >= 0 && Coins >= price;

    /// <summary>Takes <paramref name="price"/> coins when the child holds them; otherwise changes nothing and says no.</summary>
    public bool TrySpend(int price)
    {
        if (!CanAfford(price)) return false;
        Child.SetInt(StoredKeys.Coin, Coins - price);
        return true;
    }

    // ---- levels ----

    /// <summary>Level <paramref name="level"/> of the kitchen can be chosen; level 1 always can, a level outside 1 to 20 never.</summary>
    public bool IsLevelOpen(Kitchen kitchen, int level) =>
        level == 1 || (level is > 1 and <= Kitchens.LastLevel && IsSet(StoredKeys.Level(kitchen, level)));

    /// <summary>Opens level <paramref name="level"/> (2 to 20) of the kitchen for good; an open one stays as it is.</summary>
    public void OpenLevel(Kitchen kitchen, int level)
    {
        if (level is < 2 or > Kitchens.LastLevel || IsLevelOpen(kitchen, level)) return;
        Child.SetInt(StoredKeys.Level(kitchen, level), Yes);
    }

    /// <summary>A win of level <paramref name="level"/> opens the level after it, if there is one, and nothing else.</summary>
    public void Won(Kitchen kitchen, int level)
    {
        if (level is >= 1 and < Kitchens.LastLevel) OpenLevel(kitchen, level + 1);
    }

    /// <summary>Button <paramref name="level"/> of the burger-only level list is usable.</summary>
    public bool IsBurgerListLevelOpen(int level) => IsSet(StoredKeys.BurgerListLevel(level));

    /// <summary>A level chosen on the burger-only list stays usable from then on.</summary>
    public void OpenBurgerListLevel(int level)
    {
        if (level is >= 1 and <= Kitchens.LastLevel) Child.SetInt(StoredKeys.BurgerListLevel(level), Yes);
    }

    // ---- kitchens ----

    /// <summary>The kitchen was bought with coins in the shop.</summary>
    public bool IsKitchenBought(Kitchen kitchen) => kitchen.Price > 0 && IsSet(StoredKeys.KitchenBought(kitchen.Price));

    /// <summary>The kitchen came free: the last level of the kitchen that frees it is open (burger 20 frees pizza, pizza 20 donut).</summary>
    public bool IsKitchenFreed(Kitchen kitchen) =>
        Kitchens.ForScene(kitchen.FreedBy) is { } previous && IsLevelOpen(previous, Kitchens.LastLevel);

    /// <summary>The kitchen can be played: it costs nothing, was bought, or came free.</summary>
    public bool IsKitchenOpen(Kitchen kitchen) => kitchen.Price == 0 || IsKitchenBought(kitchen) || IsKitchenFreed(kitchen);

    /// <summary>Buys a kitchen that is still closed for its price; a kitchen open already, or too dear, costs nothing and says no.</summary>
    public bool TryBuyKitchen(Kitchen kitchen)
    {
        if (IsKitchenOpen(kitchen) || !TrySpend(kitchen.Price)) return false;
        Child.SetInt(StoredKeys.KitchenBought(kitchen.Price), Yes);
        return true;
    }

    // ---- the kitchens' upgrades ----

    /// <summary>Holder <paramref name="index"/> (from 0) of that kind can be used in the kitchen: one of the free ones, or bought.</summary>
    public bool Owns(Kitchen kitchen, HolderKind kind, int index) =>
        index < Kitchen.FreeHolders(kind) || IsSet(StoredKeys.Upgrade(kind, index + 1, kitchen));

    /// <summary>The upgrade of that key was bought (a kitchen's lock object carries the key as its name).</summary>
    public bool IsUpgradeBought(string upgradeKey) => IsSet(upgradeKey);

    /// <summary>Buys the upgrade for its price when the coins cover it; otherwise changes nothing and says no.</summary>
    public bool TryBuyUpgrade(string upgradeKey, int price)
    {
        if (IsUpgradeBought(upgradeKey) || !TrySpend(price)) return false;
        Child.SetInt(upgradeKey, Yes);
        return true;
    }

    // ---- the pizza kitchen's video offers ----

    /// <summary>The place behind that offer was unlocked by a video (or is one of the free ones, once given).</summary>
    public bool IsOfferUnlocked(string offer) => IsSet(offer);

    /// <summary>A video watched to its end unlocks the offer's place for good.</summary>
    public void UnlockOffer(string offer) => Child.SetInt(offer, Yes);

    /// <summary>The places free from the first visit on.</summary>
    public void GiveFreeOffers()
    {
        foreach (var offer in StoredKeys.PizzaOffers.Free) UnlockOffer(offer);
    }

    // ---- the pizza kitchen's working state, kept in the store since the first version ----

    /// <summary>Topping <paramref name="topping"/> (0 cheese .. 5 chicken) is on the pizza being built.</summary>
    public bool IsToppingOn(int topping) => IsSet(StoredKeys.PizzaTopping(topping));

    public void SetTopping(int topping, bool on) => Child.SetInt(StoredKeys.PizzaTopping(topping), on ? Yes : No);

    /// <summary>The pizza customer of that name had the whole order served (until a new order of theirs).</summary>
    public bool IsPizzaCustomerServed(string customerName) => IsSet(StoredKeys.PizzaCustomerServed(customerName));

    public void SetPizzaCustomerServed(string customerName, bool served) =>
        Child.SetInt(StoredKeys.PizzaCustomerServed(customerName), served ? Yes : No);

    // ---- steps done once ----

    /// <summary>The guiding hand has shown that kitchen's first order through to its end.</summary>
    public bool HasBeenGuided(Kitchen kitchen) => IsSet(StoredKeys.Guided(kitchen));

    public void MarkGuided(Kitchen kitchen) => Child.SetInt(StoredKeys.Guided(kitchen), Yes);

    /// <summary>Brings the guiding hand back in every kitchen (the grown-ups' "show me how").</summary>
    public void GuideAgain()
    {
        foreach (var kitchen in Kitchens.All) Child.DeleteKey(StoredKeys.Guided(kitchen));
    }

    /// <summary>The yes/no key a scene names (a first-visit hint's step, "burger_2") reads yes.</summary>
    public bool IsDone(string key) => key.Length > 0 && IsSet(key);

    // ---- the grown-ups' settings (a reset of the progress keeps them) ----

    /// <summary>The ad consent: 1 given, 2 declined, anything else not answered.</summary>
    public ConsentAnswer Consent => _store.GetInt(StoredKeys.Consent) switch
    {
        1 => ConsentAnswer.Given,
        2 => ConsentAnswer.Declined,
        _ => ConsentAnswer.None,
    };

    public void GiveConsent() => _store.SetInt(StoredKeys.Consent, 1);
    public void DeclineConsent() => _store.SetInt(StoredKeys.Consent, 2);

    /// <summary>The remembered pace: 1 Classic, anything else Relaxed (where a new data folder starts).</summary>
    public Pace Pace
    {
        get => _store.GetInt(StoredKeys.Pace) == 1 ? Pace.Classic : Pace.Relaxed;
        set => _store.SetInt(StoredKeys.Pace, value == Pace.Classic ? 1 : 0);
    }

    public const int FullVolume = 100;

    /// <summary>Music loudness in percent; never written, full; a damaged value is brought back into range.</summary>
    public int MusicVolume
    {
        get => Volume(StoredKeys.MusicVolume);
        set => _store.SetInt(StoredKeys.MusicVolume, Math.Clamp(value, 0, FullVolume));
    }

    /// <summary>Sound-effects loudness in percent, as <see cref="MusicVolume"/>.</summary>
    public int EffectsVolume
    {
        get => Volume(StoredKeys.EffectsVolume);
        set => _store.SetInt(StoredKeys.EffectsVolume, Math.Clamp(value, 0, FullVolume));
    }

    /// <summary>The sound is switched off (the M key), remembered between runs.</summary>
    public bool Muted
    {
        get => _store.GetInt(StoredKeys.Mute) == Yes;
        set => _store.SetInt(StoredKeys.Mute, value ? Yes : No);
    }

    // ---- the play-time limit ----

    /// <summary>The limits a grown-up can choose, in minutes a day (0: none).</summary>
    public static readonly IReadOnlyList<int> PlayLimits = new[] { 0, 15, 30, 45, 60 };

    /// <summary>Minutes of play a day before the rest picture; 0 none (where a new data folder starts, and what a damaged value reads).</summary>
    public int PlayLimitMinutes
    {
        get => PlayLimits.Contains(_store.GetInt(StoredKeys.PlayLimit)) ? _store.GetInt(StoredKeys.PlayLimit) : 0;
        set => _store.SetInt(StoredKeys.PlayLimit, PlayLimits.Contains(value) ? value : 0);
    }

    /// <summary>Seconds played on that day; any other day's count reads as none.</summary>
    public int SecondsPlayedOn(DateOnly day) =>
        _store.GetInt(StoredKeys.PlayedDay) == day.DayNumber ? Math.Max(0, _store.GetInt(StoredKeys.PlayedSeconds)) : 0;

    /// <summary>Adds seconds played on that day; a new day starts from none.</summary>
    public void AddPlayed(DateOnly day, int seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        var total = (int)Math.Min(int.MaxValue, (long)SecondsPlayedOn(day) + seconds);
        _store.SetInt(StoredKeys.PlayedDay, day.DayNumber);
        _store.SetInt(StoredKeys.PlayedSeconds, total);
    }

    /// <summary>A grown-up let play go on past the limit for the rest of that day.</summary>
    public bool IsRestLiftedOn(DateOnly day) => _store.GetInt(StoredKeys.RestLiftedDay) == day.DayNumber;

    public void LiftRest(DateOnly day) => _store.SetInt(StoredKeys.RestLiftedDay, day.DayNumber);

    /// <summary>Forgets everything the playing child earned; the other children's and the grown-ups' settings (consent, pace, sound) stay.</summary>
    public void EraseProgress()
    {
        var profiles = Profiles.Of(_store);
        profiles.EraseProgress(profiles.Active);
    }

    private int Volume(string key) => _store.HasKey(key) ? Math.Clamp(_store.GetInt(key), 0, FullVolume) : FullVolume;

    private bool IsSet(string key) => Child.GetInt(key) == Yes;
}
