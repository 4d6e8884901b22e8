using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Input;
using LittleDiner.Engine.Rendering;
using LittleDiner.Game.Core;
using LittleDiner.Game.Presentation;
using LittleDiner.Game.Tests.TestSupport;

namespace LittleDiner.Game.Tests.Presentation;

/// <summary>
/// Every station button of the four kitchens answers every tap: it does its work, or it shakes
/// with the soft sound. A child who presses every button twice, round after round, finds each of
/// them at a moment it cannot act (nothing to sauce, the fryer still frying, a pizza still baking);
/// none of those presses may pass without an answer.
/// </summary>
public sealed class EveryStationTapAnsweredTests : GameTest
{
    public EveryStationTapAnsweredTests() : base(seed: 3) { }

    // The buttons that are no station's: the bin's switch, the shop's padlocks and popups, coins, offers.
    private static readonly HashSet<string> NotStations = new(StringComparer.Ordinal)
        { "CheckBin", "Bin", "OpenPopUp", "BuyItems", "cross", "GoCoin1", "GoCoin2", "GoCoin3", "GoCoin4", "ShowRewardedVideo" };

    private const int Rounds = 4;

    [Theory]
    [InlineData("Burger")]
    [InlineData("FishKitchen")]
    [InlineData("DonutKitchen")]
    [InlineData("PizzaKitchen")]
    public void Every_press_of_a_station_button_acts_or_shakes_with_the_soft_sound(string scene)
    {
        GameManager3.Instance.name = "1";
        GameManager3.Instance.SceneName = scene;
        Load(scene);
        Frame();

        var buttons = new List<SpriteButton>();
        Runtime.FindObjectsOfType(buttons);
        buttons = buttons.Where(b => b.ActionUp.Length > 0 && !NotStations.Contains(b.ActionUp)).OrderBy(b => b.GameObject.Path, StringComparer.Ordinal).ToList();
        Assert.NotEmpty(buttons);

        var silent = new List<string>();
        var answered = 0;
        for (var round = 0; round < Rounds; round++)
            foreach (var button in buttons)
                for (var press = 0; press < 2; press++)
                {
                    if (!Reachable(button)) continue;
                    var before = KitchenState();
                    Runtime.Audio.ClearHistory();
                    Host.Tap(button.GameObject);
                    // Long enough for a served item to land and the press to end, short of a bake or a fry.
                    Run(1.3f);
                    var refused = Runtime.Audio.History.Contains(TapRefusal.SoftSound);
                    if (!refused && before == KitchenState()) silent.Add($"{button.GameObject.Name} ({button.ActionUp}), round {round + 1}, press {press + 1}");
                    else answered++;
                }

        Assert.True(silent.Count == 0, $"{scene}: presses met with nothing: {string.Join("; ", silent.Distinct())}");
        Assert.True(answered > buttons.Count, $"{scene}: only {answered} presses reached a button");
    }

    /// <summary>
    /// The button shows and nothing nearer covers its middle: a child's tap there is meant for it,
    /// whether or not its touch area is on just now.
    /// </summary>
    private bool Reachable(SpriteButton button)
    {
        var o = button.GameObject;
        if (!button.IsActiveAndEnabled || o.LossyScale.X <= 0.01f || o.GetComponent<BoxCollider>() is not { } box) return false;
        var point = Host.ScreenPointOf(o);
        if (point.X < 0 || point.Y < 0 || point.X > Camera.ScreenWidth || point.Y > Camera.ScreenHeight || Runtime.IsOverUi(point)) return false;
        var ray = Runtime.ScreenRay(point);
        if (!box.RaycastShape(ray, float.PositiveInfinity, out var distance)) return false;
        return !(Runtime.Raycast(ray, float.PositiveInfinity, out var nearest) && nearest.GameObject != o && nearest.Distance < distance - 0.01f);
    }

    /// <summary>What every picture of the kitchen shows: its sprite, whether it shows, and whether its touch area is on.</summary>
    private string KitchenState()
    {
        var sprites = new List<SpriteRenderer>();
        Runtime.FindObjectsOfType(sprites);
        return string.Join("|", sprites.Select(s => s.GameObject)
            .Select(o => $"{o.Path}:{SpriteOf(o)}:{(o.ActiveInHierarchy && o.LossyScale.X > 0 ? 1 : 0)}{(o.GetComponent<BoxCollider>() is { Enabled: false } ? "off" : "")}"));
    }

    private static string SpriteOf(GameObject o) => o.GetComponent<SpriteRenderer>()?.Sprite?.Name ?? "";
}
