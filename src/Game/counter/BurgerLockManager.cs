using System.Globalization;
using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Input;
using LittleDiner.Engine.UI;
using LittleDiner.Game.Core;

namespace LittleDiner.Game.Counter;

/// <summary>
/// The upgrades shop of a counter kitchen. Each extra plate, grill, fries or soup place and drink
/// machine starts covered by a lock, a child of "Lock" named after the upgrade's stored key. A
/// tap on a lock opens its price popup when the coins reach the price (the popup's name is the
/// price); buying pays, stores the key and uncovers the holder for good. A lock the child cannot
/// afford gives a small shake and a soft sound instead, and so does any lock while a popup stands
/// open: one popup at a time, closed with its own X, and it sells only its own lock. Which kitchen is served, its keys and
/// plate scales come from the kitchen table by the active scene.
/// </summary>
public sealed class BurgerLockManager : Component
{
    /// <summary>The locks whose popup opens half as wide (the burger kitchen's drink machines).</summary>
    private static readonly HashSet<string> NarrowPopups = new(StringComparer.Ordinal) { "Drink2Lock", "Drink3Lock" };
    private static readonly Vector3 WidePopup = new(2f, 2f, 0f), NarrowPopup = new(1f, 2f, 0f);

    /// <summary>Where in a popup the text that shows the price sits.</summary>
    public const string PricePath = "Card/PriceText";

    private Kitchen? Kitchen => Kitchens.ForScene(Runtime.ActiveSceneName);

    protected override void Start()
    {
        ShowPrices();
        CoverLockedHolders();
        CheckLocks();
        HideBoughtLocks();
    }

    /// <summary>
    /// A padlock takes every touch meant for the holder it locks: its touch area grows to cover the
    /// touch area of whatever it stands in front of (each touchable thing whose centre lies under the
    /// padlock), so a tap beside the padlock cannot reach a locked glass or tray and use it.
    /// </summary>
    private void CoverLockedHolders()
    {
        var lockRoot = Find("Lock");
        if (lockRoot == null) return;
        var boxes = new List<BoxCollider>();
        Runtime.FindObjectsOfType(boxes);
        foreach (var lockObject in Locks())
        {
            if (lockObject.GetComponent<BoxCollider>() is not { } cover || !lockObject.TryGetWorldToLocal(out var toLock)) continue;
            var (min, max) = (cover.Center - cover.Size * 0.5f, cover.Center + cover.Size * 0.5f);
            var (coverMin, coverMax) = (min, max);
            foreach (var box in boxes)
            {
                if (IsUnder(box.GameObject, lockRoot)) continue;
                var centre = Vector3.Transform(box.WorldCenter, toLock);
                if (centre.X < min.X || centre.X > max.X || centre.Y < min.Y || centre.Y > max.Y) continue;
                for (var corner = 0; corner < 4; corner++)
                {
                    var local = box.Center + new Vector3(box.Size.X * ((corner & 1) - 0.5f), box.Size.Y * ((corner >> 1) - 0.5f), 0f);
                    var p = Vector3.Transform(Vector3.Transform(local, box.GameObject.LocalToWorld), toLock);
                    coverMin = Vector3.Min(coverMin, new Vector3(p.X, p.Y, coverMin.Z));
                    coverMax = Vector3.Max(coverMax, new Vector3(p.X, p.Y, coverMax.Z));
                }
            }
            cover.Center = (coverMin + coverMax) * 0.5f;
            cover.Size = coverMax - coverMin;
        }
    }

    private static bool IsUnder(GameObject o, GameObject root)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    /// <summary>Shows what was bought: bought plates appear, bought locks go.</summary>
    public void CheckLocks()
    {
        RefreshKitchen();
        HideBoughtLocks();
    }

    /// <summary>
    /// A lock was touched: its popup opens when the coins reach its price. False (the lock shakes its
    /// head with the soft sound) when they do not, or while a popup stands open already: a second
    /// finger on another padlock, a few frames or a moment later, must not swap the popup the child
    /// is looking at for another.
    /// </summary>
    public bool OpenPopUp()
    {
        var touched = GetName.ObjName;
        if (OpenLock() != null || LockNamed(touched) is not { } chosen || Price(chosen) is not { } price) return false;
        if (!new Progress(Store).CanAfford(price)) return false;
        chosen.GetChild(0).LocalScale = NarrowPopups.Contains(touched) ? NarrowPopup : WidePopup;
        return true;
    }

    /// <summary>
    /// The open popup's buy button: pays the price, stores the upgrade and uncovers its holder. It buys
    /// the upgrade whose popup is open, whatever padlock a finger touched since; a price above the coins
    /// held changes nothing and answers false: the button shakes its head.
    /// </summary>
    public bool BuyItems()
    {
        if (OpenLock() is not { } chosen || Price(chosen) is not { } price) return true;
        var progress = new Progress(Store);
        if (!progress.TryBuyUpgrade(chosen.Name, price)) return false;
        chosen.GetChild(0).LocalScale = Vector3.Zero;
        chosen.LocalScale = Vector3.Zero;
        if (Find("TextCoin")?.GetComponent<UIText>() is { } label) label.Text = progress.Coins.ToString(CultureInfo.InvariantCulture);
        RefreshKitchen();
        StartBoughtDrinkMachine(chosen.Name);
        return true;
    }

    /// <summary>The popup's close button: every popup closes.</summary>
    public void cross()
    {
        foreach (var lockObject in Locks())
            if (lockObject.ChildCount > 0) lockObject.GetChild(0).LocalScale = Vector3.Zero;
    }

    // ---- the kitchen's bought holders ----

    /// <summary>Bought plates show at the kitchen's scale. (Bought drink machines pour from the start of a visit by themselves.)</summary>
    private void RefreshKitchen()
    {
        if (Kitchen is not { IsCounterKitchen: true } kitchen) return;
        for (var n = 3; n <= 6; n++)
        {
            var key = StoredKeys.Upgrade(HolderKind.Plate, n, kitchen);
            if (!new Progress(Store).IsUpgradeBought(key)) continue;
            if (LockNamed(key) is { } lockObject) lockObject.LocalScale = Vector3.Zero;
            if (Find("Plate" + n.ToString(CultureInfo.InvariantCulture)) is { } plate) plate.LocalScale = kitchen.PlateScale(n);
        }
    }

    /// <summary>
    /// A drink machine just bought pours its glass at once, through whoever fills this kitchen's
    /// glasses; a glass that shows ready already stays as it is, and so do the other machines' glasses.
    /// </summary>
    private void StartBoughtDrinkMachine(string key)
    {
        if (Kitchen is not { IsCounterKitchen: true } kitchen || kitchen.Refill == GlassRefill.None) return;
        if (SceneParts.Require<ServingCounter>(this) is not { } counter) return;
        for (var index = Kitchen.FreeHolders(HolderKind.Drink); index < counter.Drink.Count; index++)
        {
            if (StoredKeys.Upgrade(HolderKind.Drink, index + 1, kitchen) != key) continue;
            var glass = counter.Drink[index];
            if (glass.LocalScale.X > 0 && GlassMachine.IsFull(glass)) return;
            counter.GlassRefiller()?.RestingMachine(glass);
            return;
        }
    }

    private void HideBoughtLocks()
    {
        foreach (var lockObject in Locks())
            if (new Progress(Store).IsUpgradeBought(lockObject.Name)) lockObject.LocalScale = Vector3.Zero;
    }

    // ---- locks and prices ----

    private IReadOnlyList<GameObject> Locks() => Find("Lock")?.Children ?? (IReadOnlyList<GameObject>)Array.Empty<GameObject>();

    /// <summary>The lock, not yet bought, whose popup is open (at most one is), or null.</summary>
    private GameObject? OpenLock()
    {
        foreach (var lockObject in Locks())
            if (lockObject.ChildCount > 0 && lockObject.GetChild(0).LocalScale.X > 0 && lockObject.LocalScale.X > 0
                && !new Progress(Store).IsUpgradeBought(lockObject.Name))
                return lockObject;
        return null;
    }

    /// <summary>The lock of that name under "Lock"; anything else (an old selection, another object) is no lock.</summary>
    private GameObject? LockNamed(string name)
    {
        foreach (var lockObject in Locks())
            if (lockObject.Name == name && lockObject.ChildCount > 0) return lockObject;
        return null;
    }

    /// <summary>The lock's price: the name of its popup, in decimal. A popup named otherwise sells nothing.</summary>
    private int? Price(GameObject lockObject)
    {
        var popup = lockObject.GetChild(0);
        if (int.TryParse(popup.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var price)) return price;
        Runtime.Log.Write($"the popup of lock \"{lockObject.Name}\" is named \"{popup.Name}\", not a price: it sells nothing");
        return null;
    }

    /// <summary>Each popup shows its own price, read from its name, so the price is written once.</summary>
    private void ShowPrices()
    {
        foreach (var lockObject in Locks())
        {
            if (lockObject.ChildCount == 0) continue;
            var popup = lockObject.GetChild(0);
            if (popup.FindChild(PricePath)?.GetComponent<UIText>() is { } label) label.Text = popup.Name;
        }
    }
}
