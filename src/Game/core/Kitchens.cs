using System.Numerics;

namespace LittleDiner.Game.Core;

/// <summary>Who fills a kitchen's glasses again after one was served or thrown away.</summary>
public enum GlassRefill
{
    /// <summary>The serving counter's own drink machine.</summary>
    Counter,
    /// <summary>A station of the kitchen that implements <see cref="IGlassRefiller"/>.</summary>
    Station,
    /// <summary>Nobody: a station's machine finds the empty cups by itself (the donut kitchen's juice machine).</summary>
    None,
}

/// <summary>How a cooked grill item lands on an empty plate in a counter kitchen.</summary>
public enum Plating
{
    /// <summary>Whatever comes off the grill becomes the plate's placed item (the chicken piece), at 1.5.</summary>
    AnyAsPlacedItem,
    /// <summary>Cooked fish and steak each become their own plate item, at 1; anything else stays on the grill.</summary>
    FishOrSteak,
    /// <summary>Only the cooked grill item (element 1 of the counter's chicken list) becomes the placed item, at 1.5; a raw one stays on the grill.</summary>
    CookedAsPlacedItem,
}

/// <summary>
/// One kitchen of the game: its scene, the prefix of its level keys, the suffix of its upgrade
/// keys, and how its serving counter behaves. <see cref="Kitchens"/> holds them all.
/// </summary>
/// <param name="Scene">The kitchen's scene name.</param>
/// <param name="LevelPrefix">Level N is unlocked under this prefix + N.</param>
/// <param name="LockSuffix">Appended to every upgrade key of this kitchen ("" for the burger kitchen).</param>
/// <param name="Button">The kitchen's button on the selection screen.</param>
/// <param name="LevelList">The selection screen's level list of this kitchen.</param>
/// <param name="IsCounterKitchen">Played at the shared serving counter (every kitchen but the pizza kitchen).</param>
/// <param name="PlateScales">The scale of bought plates 3 to 6 (counter kitchens).</param>
/// <param name="Refill">Who refills a glass after it was served or binned.</param>
/// <param name="FillsGlassesAtStart">The counter's drink machine starts glasses 1 and 2 when the scene starts.</param>
/// <param name="FillsBuns">Cooked patties and sausages go into waiting buns rather than onto empty plates.</param>
/// <param name="Plating">How other cooked items land on an empty plate.</param>
public sealed record Kitchen(
    string Scene,
    string LevelPrefix,
    string LockSuffix,
    string Button,
    string LevelList,
    bool IsCounterKitchen,
    IReadOnlyList<Vector3> PlateScales,
    GlassRefill Refill,
    bool FillsGlassesAtStart,
    bool FillsBuns,
    Plating Plating)
{
    /// <summary>The first holders of each kind need no upgrade: two plates, two grills, one tray, one drink machine.</summary>
    public static int FreeHolders(HolderKind kind) => kind is HolderKind.Plate or HolderKind.Grill ? 2 : 1;

    /// <summary>Coins that buy this kitchen on the purchase screen; 0 for a kitchen that is always open.</summary>
    public int Price { get; init; }

    /// <summary>The scene of the kitchen whose last level, once unlocked, opens this one without coins (null: coins only).</summary>
    public string? FreedBy { get; init; }

    /// <summary>The scale a bought plate shows at ("Plate3" to "Plate6"); <paramref name="number"/> counts from 1.</summary>
    public Vector3 PlateScale(int number) =>
        number - 3 >= 0 && number - 3 < PlateScales.Count ? PlateScales[number - 3] : Vector3.One;

    private string[]? _upgradeKeys;

    /// <summary>This kitchen's upgrade keys, spelt once (see <see cref="StoredKeys.Upgrade"/>).</summary>
    internal string[] UpgradeKeys => _upgradeKeys ??= StoredKeys.SpellUpgrades(LockSuffix);
}

/// <summary>
/// The kitchens that exist. Code asks this table which kitchen it is in and what that kitchen
/// does differently; adding a kitchen is adding a row.
/// </summary>
public static class Kitchens
{
    private static readonly Vector3 Small = new(0.8f, 0.8f, 0f), Large = new(0.9f, 0.9f, 0f);

    public static readonly Kitchen Burger = new(
        "Burger", "burger_", "", "BurgerBtn", "BurgerLevels", IsCounterKitchen: true,
        new[] { Small, Small, Small, Small }, GlassRefill.Counter, FillsGlassesAtStart: true, FillsBuns: true, Plating.AnyAsPlacedItem);

    public static readonly Kitchen Fish = new(
        "FishKitchen", "Fish_", "-fish", "FishBtn", "FishLevels", IsCounterKitchen: true,
        new[] { Large, Large, Small, Small }, GlassRefill.Station, FillsGlassesAtStart: false, FillsBuns: false, Plating.FishOrSteak)
    { Price = 3000 };

    public static readonly Kitchen Donut = new(
        "DonutKitchen", "donut_", "-donut", "DonutBtn", "DonutLevels", IsCounterKitchen: true,
        new[] { Small, Small, Small, Small }, GlassRefill.None, FillsGlassesAtStart: false, FillsBuns: false, Plating.CookedAsPlacedItem)
    { Price = 2000, FreedBy = "PizzaKitchen" };

    public static readonly Kitchen Pizza = new(
        "PizzaKitchen", "pizza_", "", "PizzaBtn", "PizzaLevels", IsCounterKitchen: false,
        Array.Empty<Vector3>(), GlassRefill.Station, FillsGlassesAtStart: false, FillsBuns: false, Plating.AnyAsPlacedItem)
    { Price = 1000, FreedBy = "Burger" };

    /// <summary>Every kitchen has this many levels; unlocking the last one may free the next kitchen.</summary>
    public const int LastLevel = 20;

    // Asked on every holder check during play: walked as an array, which allocates nothing.
    private static Kitchen[] Rows = { Fish, Pizza, Donut, Burger };

    /// <summary>
    /// Adds a kitchen defined outside this table (the tests' extra counter kitchen) until the
    /// returned handle is disposed. The game's own kitchens are rows above, not added here.
    /// </summary>
    public static IDisposable Add(Kitchen kitchen)
    {
        if (ForScene(kitchen.Scene) != null || ForButton(kitchen.Button) != null || (kitchen.Price > 0 && ForPrice(kitchen.Price) != null))
            throw new ArgumentException($"a kitchen with the scene {kitchen.Scene}, the button {kitchen.Button} or the price {kitchen.Price} is in the table already", nameof(kitchen));
        Rows = [.. Rows, kitchen];
        return new Removal(kitchen);
    }

    private sealed class Removal(Kitchen kitchen) : IDisposable
    {
        public void Dispose() => Rows = Rows.Where(k => !ReferenceEquals(k, kitchen)).ToArray();
    }

    /// <summary>Every kitchen, in the order the selection screen compares a touched button.</summary>
    public static IReadOnlyList<Kitchen> All => Rows;

    /// <summary>The kitchen played in that scene, or null for a scene that is no kitchen.</summary>
    public static Kitchen? ForScene(string? scene)
    {
        foreach (var k in Rows)
            if (k.Scene == scene) return k;
        return null;
    }

    /// <summary>The kitchen sold at that price on the purchase screen, or null.</summary>
    public static Kitchen? ForPrice(int price)
    {
        foreach (var k in All)
            if (k.Price == price && price > 0) return k;
        return null;
    }

    /// <summary>The kitchen whose selection button has that name, or null.</summary>
    public static Kitchen? ForButton(string? button)
    {
        foreach (var k in Rows)
            if (k.Button == button) return k;
        return null;
    }
}

/// <summary>A station that fills a kitchen's glasses again; the serving counter calls it for a binned full glass.</summary>
public interface IGlassRefiller
{
    /// <summary>Shows the glass holder and starts its refill cycle.</summary>
    void RestingMachine(Engine.Core.GameObject glass);
}
