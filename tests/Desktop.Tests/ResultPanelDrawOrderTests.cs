/*
 * Loads a kitchen without a window, shows one of its result panels by setting the panel's scale,
 * and builds the renderer's draw list for that moment. The order of the list is the order of
 * drawing, so whatever follows the panel's first item lies over it. Taps on two kitchen buttons
 * then check that input is stopped as well.
 */
using LittleDiner.Game;
using System.Numerics;
using LittleDiner.Desktop.Rendering;
using LittleDiner.Engine.Core;
using LittleDiner.Game.Core;
using LittleDiner.Game.Counter;

namespace LittleDiner.Desktop.Tests;

/// <summary>A kitchen's result panel, once shown, is drawn over everything of the kitchen, dimming it, and takes its taps.</summary>
public sealed class ResultPanelDrawOrderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ld-panels-").FullName;

    /// <summary>
    /// Runs once, before the first case, so the component types are registered by the time a scene
    /// is loaded.
    /// </summary>
    static ResultPanelDrawOrderTests() => GameComponents.Register();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// An object counts as within itself, so items drawn by the panel's own object belong to the
    /// panel.
    /// </summary>
    private static bool Within(GameObject o, GameObject root)
    {
        for (var at = o; at != null; at = at.Parent)
            if (at == root) return true;
        return false;
    }

    private static GameObject RootOf(GameObject o)
    {
        while (o.Parent != null) o = o.Parent;
        return o;
    }

    [Theory]
    [InlineData("Burger", "LevelComplete")]
    [InlineData("Burger", "LevelFailed")]
    [InlineData("FishKitchen", "LevelComplete")]
    [InlineData("FishKitchen", "LevelFailed")]
    [InlineData("DonutKitchen", "LevelComplete")]
    [InlineData("DonutKitchen", "LevelFailed")]
    [InlineData("PizzaKitchen", "LevelComplete")]
    [InlineData("PizzaKitchen", "LevelFailed")]
    public void The_result_panel_is_drawn_over_the_whole_kitchen_and_takes_its_taps(string kitchen, string panelName)
    {
        using var host = new HeadlessHost(Path.Combine(_dir, "data"), 1, Paths.Assets);
        GameManager3.Instance.name = "1";
        GameManager3.Instance.SceneName = kitchen;
        Assert.True(host.Load(kitchen));
        host.Frames(2);
        var panel = host.Find(panelName);
        panel.LocalScale = new Vector3(1.1f, 1.2f, 0); // as the level's end shows it
        host.Frame();

        var list = new DrawList();
        list.Build(host.Runtime);
        var items = list.Items.Select(i => i.Component.GameObject).ToList();
        var first = items.FindIndex(o => Within(o, panel));
        Assert.True(first >= 0, "the panel draws nothing");
        Assert.Equal(panelName + "Dim", items[first].Name); // the dimming comes first, over the kitchen
        // Persistent is read from the topmost parent, so everything under a persistent root may be
        // drawn over the panel; any other outsider after the panel's first item is reported by its
        // path.
        var over = items.Skip(first).Where(o => !Within(o, panel) && !RootOf(o).Persistent).Select(o => o.Path).Distinct().ToList();
        Assert.True(over.Count == 0, "drawn over the panel: " + string.Join(", ", over));

        // The house and the pause under the dimming take no tap.
        var controls = host.Runtime.FindObjectOfType<KitchenControls>()!;
        host.Tap("HomeBtn");
        host.Tap("PauseBtn");
        // Gives the taps time to take effect, so that a button that did answer would show in the
        // controls' state.
        host.Frames(2);
        Assert.False(controls.IsAskingHome || controls.IsPaused, "a kitchen button answered through the panel");
    }
}
