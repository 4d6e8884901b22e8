using System.Globalization;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.UI;
using LittleDiner.Game.Core;

namespace LittleDiner.Game.Shell;

/// <summary>
/// Makes a kitchen card of the selection screen look locked while its kitchen is neither bought nor
/// freed: the card dimmed, a padlock (child "Lock") and the kitchen's price (child "Price", whose
/// label "Price/Amount" shows it). Touching such a card opens the kitchen shop instead of the levels.
/// </summary>
public sealed class KitchenLockLook : Component
{
    public const string LockChild = "Lock";
    public const string PriceChild = "Price";

    public Color4 LockedTint = new(0.6f, 0.6f, 0.66f, 1f);

    protected override void Start()
    {
        var kitchen = Kitchens.ForButton(GameObject.Name);
        var locked = kitchen != null && !new Progress(Store).IsKitchenOpen(kitchen);
        if (GetComponent<SpriteRenderer>() is { } card) card.Color = locked ? LockedTint : Color4.White;
        GameObject.FindChild(LockChild)?.SetActive(locked);
        GameObject.FindChild(PriceChild)?.SetActive(locked);
        if (locked && GameObject.FindChild(PriceChild + "/Amount")?.GetComponent<UIText>() is { } amount)
            amount.Text = kitchen!.Price.ToString(CultureInfo.InvariantCulture);
    }
}
