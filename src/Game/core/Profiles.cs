using System.Globalization;
using System.Runtime.CompilerServices;
using LittleDiner.Engine.Storage;

namespace LittleDiner.Game.Core;

/// <summary>
/// The children who play on this computer, up to four, each with an animal picture and an
/// optional name. Each child's progress is one store file of its own in the data folder, in the
/// same format as ever: the first child's is the original file (so a folder from before there were
/// profiles is the first child's, every key kept), the others "settings-2.json" to
/// "settings-4.json", each with its own backup. The grown-ups' settings (<see cref="StoredKeys.Shared"/>)
/// and the list of children live in the original file alone. <see cref="Progress"/> asks here which
/// file a key goes to. Made once for a family's store, on first use.
/// </summary>
public sealed class Profiles
{
    public const int Most = 4;
    public const int AnimalCount = 8;
    /// <summary>The longest name a grown-up can type.</summary>
    public const int LongestName = 12;

    private static readonly ConditionalWeakTable<SettingsStore, Profiles> Families = new();

    private readonly SettingsStore _family;
    private readonly SettingsStore?[] _stores = new SettingsStore?[Most];

    private Profiles(SettingsStore family)
    {
        _family = family;
        _stores[0] = family;
        Active = Slots[0];
    }

    /// <summary>The profiles of the family whose settings are kept in <paramref name="family"/> (the runtime's store).</summary>
    public static Profiles Of(SettingsStore family) => Families.GetValue(family, static f => new Profiles(f));

    /// <summary>The child playing now (a slot, 0 to 3).</summary>
    public int Active { get; private set; }

    /// <summary>The store of the child playing now.</summary>
    public SettingsStore ActiveStore => StoreOf(Active);

    /// <summary>The file a slot's progress is kept in.</summary>
    public static string FileOf(int slot) =>
        slot == 0 ? SettingsStore.FileName : "settings-" + (slot + 1).ToString(CultureInfo.InvariantCulture) + ".json";

    /// <summary>The slots in use, in order; a folder that never had profiles has the first alone.</summary>
    public IReadOnlyList<int> Slots
    {
        get
        {
            var mask = Mask;
            var slots = new List<int>(Most);
            for (var slot = 0; slot < Most; slot++)
                if ((mask & (1 << slot)) != 0) slots.Add(slot);
            return slots;
        }
    }

    public int Count => Slots.Count;

    public bool IsUsed(int slot) => slot is >= 0 and < Most && (Mask & (1 << slot)) != 0;

    // Absent, or damaged into no child at all: the first child alone.
    private int Mask
    {
        get
        {
            var mask = _family.GetInt(StoredKeys.ProfileSlots) & ((1 << Most) - 1);
            return mask == 0 ? 1 : mask;
        }
    }

    /// <summary>The child of that slot plays from now on.</summary>
    public void Choose(int slot)
    {
        if (!IsUsed(slot)) throw new ArgumentOutOfRangeException(nameof(slot), slot, "no child in this slot");
        Active = slot;
    }

    /// <summary>Adds a child with that animal, in the first free slot; null when there are four already.</summary>
    public int? Add(int animal)
    {
        var mask = Mask;
        for (var slot = 0; slot < Most; slot++)
        {
            if ((mask & (1 << slot)) != 0) continue;
            // A slot freed earlier starts empty, whatever its file still holds.
            EraseChild(slot, all: true);
            _family.SetInt(StoredKeys.ProfileSlots, mask | (1 << slot));
            SetAnimal(slot, animal);
            return slot;
        }
        return null;
    }

    /// <summary>Removes a child and all its progress; the last child stays (there is always one who plays).</summary>
    public bool Remove(int slot)
    {
        if (!IsUsed(slot) || Count == 1) return false;
        EraseChild(slot, all: true);
        _family.SetInt(StoredKeys.ProfileSlots, Mask & ~(1 << slot));
        if (Active == slot) Active = Slots[0];
        return true;
    }

    /// <summary>The child's animal picture, 0 to 7 (a damaged value reads as the first).</summary>
    public int Animal(int slot)
    {
        var animal = StoreOf(slot).GetInt(StoredKeys.ProfileAnimal);
        return animal is >= 0 and < AnimalCount ? animal : 0;
    }

    public void SetAnimal(int slot, int animal) =>
        StoreOf(slot).SetInt(StoredKeys.ProfileAnimal, Math.Clamp(animal, 0, AnimalCount - 1));

    /// <summary>The name a grown-up typed for the child ("" when none).</summary>
    public string Name(int slot)
    {
        foreach (var key in StoreOf(slot).Values.Keys)
            if (StoredKeys.ProfileNameOf(key) is { } name) return name;
        return "";
    }

    /// <summary>Names the child: what cannot be shown is left out, and the name cut to <see cref="LongestName"/>.</summary>
    public void Rename(int slot, string typed)
    {
        var store = StoreOf(slot);
        foreach (var key in store.Values.Keys.ToArray())
            if (StoredKeys.ProfileNameOf(key) != null) store.DeleteKey(key);
        var name = CleanName(typed);
        if (name.Length > 0) store.SetInt(StoredKeys.ProfileName(name), 1);
    }

    /// <summary>Letters, digits, spaces, hyphens and apostrophes the game's font draws, trimmed, at most <see cref="LongestName"/>.</summary>
    public static string CleanName(string typed)
    {
        var kept = new System.Text.StringBuilder(LongestName);
        foreach (var c in typed)
        {
            if (kept.Length == LongestName) break;
            var drawn = c is >= ' ' and < '\u007F' || c is >= '\u00A0' and < '\u0180';
            if (drawn && (char.IsLetterOrDigit(c) || c is ' ' or '-' or '\'')) kept.Append(c);
        }
        return kept.ToString().Trim();
    }

    /// <summary>Forgets what the child earned; the first child's file keeps the family's settings.</summary>
    public void EraseProgress(int slot) => EraseChild(slot, all: false);

    // all: the child's picture and name go too (a child removed).
    private void EraseChild(int slot, bool all)
    {
        var store = StoreOf(slot);
        foreach (var key in store.Values.Keys.ToArray())
        {
            if (slot == 0 && StoredKeys.Shared.Contains(key)) continue;
            if (!all && (key == StoredKeys.ProfileAnimal || StoredKeys.ProfileNameOf(key) != null)) continue;
            store.DeleteKey(key);
        }
    }

    /// <summary>The store of a slot's file, opened on first use and written with the family's.</summary>
    public SettingsStore StoreOf(int slot)
    {
        if (slot is < 0 or >= Most) throw new ArgumentOutOfRangeException(nameof(slot), slot, "no such slot");
        if (_stores[slot] is { } open) return open;
        var store = _family.Folder is { } folder ? new SettingsStore(folder, FileOf(slot), _family.Log) : new SettingsStore(_family.Log);
        _family.Attach(store);
        return _stores[slot] = store;
    }
}
