namespace LittleDiner.Game.Core;

/// <summary>
/// The play state of this run: the kitchen and level the player chose and the coins earned in the
/// level being played. It lives in memory only, survives every scene load and is never stored.
/// </summary>
public sealed class PlayState
{
    private static PlayState? instance;

    /// <summary>The one play state, made on first use and never replaced.</summary>
    public static PlayState Instance => instance ??= new PlayState();

    /// <summary>The chosen level number as text, "1" to "20".</summary>
    public string name = "";

    /// <summary>Coins earned so far in the counter-kitchen level being played.</summary>
    public int TargetMoney;

    /// <summary>The kitchen scene to open: "Burger", "FishKitchen", "DonutKitchen" or "PizzaKitchen".</summary>
    public string SceneName = "";

    /// <summary>A kitchen whose level board the selection screen opens as it starts (the purchase screen asks for it); cleared once opened.</summary>
    public Kitchen? KitchenToOpen;

    private PlayState() { }
}
