/*
 * Checks what DrawList.Build collects from a Runtime's object tree: which components are drawn, in
 * what order, and that building again allocates no memory. Each test sets up objects in a fresh
 * Runtime, builds a list and compares object names or counts. The order in which objects are
 * created matters, because it decides ties between equal sorting orders.
 */
using System.Numerics;
using LittleDiner.Desktop.Rendering;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Particles;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.UI;

namespace LittleDiner.Desktop.Tests;

public sealed class DrawListTests : IDisposable
{
    /// <summary>
    /// One sprite name is enough, since these tests look at selection and order and never at
    /// pixels.
    /// </summary>
    private readonly Runtime _runtime = new(sprites: SpriteCatalog.FromNames("a"));
    private readonly Sprite _sprite;

    public DrawListTests() => _sprite = _runtime.Sprites.Get("a");

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// Returns the object so that a test can go on to hide, disable or flatten it; without a parent
    /// it stands at the top of the tree.
    /// </summary>
    private GameObject SpriteObject(string name, int order, GameObject? parent = null)
    {
        var o = _runtime.CreateObject(name, parent);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = _sprite;
        r.SortingOrder = order;
        return o;
    }

    private static string[] Names(DrawList list) => list.Items.Select(i => i.Component.GameObject.Name).ToArray();

    [Fact]
    public void WorldIsSortedByOrderWithTiesInTreeOrderAndCanvasesComeAfterByTheirOwnOrder()
    {
        SpriteObject("front", 5);
        var group = _runtime.CreateObject("group");
        SpriteObject("backInGroup", -1, group);
        SpriteObject("tieFirst", 0, group);
        SpriteObject("tieSecond", 0);

        // Created before lowCanvas but with the higher order, so creation order alone would give
        // the wrong result.
        var top = _runtime.CreateObject("topCanvas");
        top.AddComponent<Canvas>().SortingOrder = 2;
        var topLabel = _runtime.CreateObject("topLabel", top);
        topLabel.AddComponent<UIText>().Text = "hi";

        var low = _runtime.CreateObject("lowCanvas");
        low.AddComponent<Canvas>().SortingOrder = 1;
        var high = _runtime.CreateObject("lowHighOrder", low);
        high.AddComponent<UIImage>().SortingOrder = 3;
        var plain = _runtime.CreateObject("lowPlain", low);
        plain.AddComponent<UIImage>();

        // A UI element outside any canvas is drawn in the world, among the sprites.
        var worldBar = _runtime.CreateObject("worldBar");
        worldBar.AddComponent<UIImage>().SortingOrder = 1;

        var list = new DrawList();
        list.Build(_runtime);

        // The world comes first with orders -1, 0, 0, 1 and 5, then the canvas of order 1 with its
        // elements at 0 and 3, then the canvas of order 2. An element's own order counts only
        // within its canvas.
        Assert.Equal(new[] { "backInGroup", "tieFirst", "tieSecond", "worldBar", "front", "lowPlain", "lowHighOrder", "topLabel" }, Names(list));
        Assert.Null(list[0].Canvas);
        Assert.Same(low.GetComponent<Canvas>(), list[5].Canvas);
    }

    [Fact]
    public void HiddenInactiveDisabledEmptyAndFlattenedThingsAreLeftOut()
    {
        SpriteObject("shown", 0);
        SpriteObject("hidden", 0).GetComponent<SpriteRenderer>()!.Visible = false;
        SpriteObject("inactive", 0).SetActive(false);
        // Here and with squashedParent the child itself is active and unscaled, so it is left out
        // only because of its parent.
        var parentOff = _runtime.CreateObject("parentOff");
        SpriteObject("childOfInactive", 0, parentOff);
        parentOff.SetActive(false);
        SpriteObject("disabled", 0).GetComponent<SpriteRenderer>()!.Enabled = false;
        SpriteObject("flatX", 0).LocalScale = new Vector3(0, 1, 1);
        var squashed = _runtime.CreateObject("squashedParent");
        squashed.LocalScale = new Vector3(1, 0, 1);
        SpriteObject("childOfSquashed", 0, squashed);
        _runtime.CreateObject("noSprite").AddComponent<SpriteRenderer>();
        _runtime.CreateObject("emptyText").AddComponent<UIText>();
        _runtime.CreateObject("hiddenImage").AddComponent<UIImage>().Visible = false;
        // Never played, so it has no particles to draw.
        _runtime.CreateObject("idleEmitter").AddComponent<ParticleEmitter>();
        // A flat z scale is fine: sprites are drawn in x and y.
        SpriteObject("flatZ", 0).LocalScale = new Vector3(1, 1, 0);

        var list = new DrawList();
        list.Build(_runtime);

        Assert.Equal(new[] { "shown", "flatZ" }, Names(list));
    }

    [Fact]
    public void PlayingEmitterIsDrawnAndRebuildingAllocatesNothing()
    {
        // The remainder makes the orders run 0 to 6 over and over, so the list really has to be
        // sorted.
        for (var i = 0; i < 200; i++) SpriteObject("s" + i, i % 7);
        var canvas = _runtime.CreateObject("ui");
        canvas.AddComponent<Canvas>();
        for (var i = 0; i < 50; i++) _runtime.CreateObject("t" + i, canvas).AddComponent<UIText>().Text = "x";
        var emitter = _runtime.CreateObject("fx").AddComponent<ParticleEmitter>();
        emitter.Burst = 5;
        emitter.Play();

        var list = new DrawList();
        list.Build(_runtime);
        Assert.Equal(251, list.Count); // 200 sprites, 50 labels, 1 emitter
        Assert.Contains(list.Items, i => i.Kind == DrawKind.Particles);

        // Builds before the measurement let the buffers reach their full size, so that growth is
        // not counted.
        list.Build(_runtime);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) list.Build(_runtime);
        // The counter covers this thread only, so work elsewhere in the process cannot disturb the
        // expected zero.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
