using LittleDiner.Engine.Core;
using LittleDiner.Engine.Particles;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.UI;

namespace LittleDiner.Desktop.Rendering;

public enum DrawKind { Sprite, Image, Text, Particles }

/// <summary>One thing to draw this frame and where it falls in the order.</summary>
public readonly struct DrawItem
{
    public DrawItem(DrawKind kind, Component component, Canvas? canvas, int canvasIndex, int order, int treeIndex)
    {
        Kind = kind;
        Component = component;
        Canvas = canvas;
        CanvasIndex = canvasIndex;
        Order = order;
        TreeIndex = treeIndex;
    }

    public DrawKind Kind { get; }
    public Component Component { get; }
    /// <summary>The screen canvas it is drawn on; null in the world pass.</summary>
    public Canvas? Canvas { get; }
    /// <summary>The canvas's place in the tree (ties between canvases of the same order).</summary>
    public int CanvasIndex { get; }
    public int Order { get; }
    /// <summary>Position of the drawing component in a walk of the tree (ties between equal orders).</summary>
    public int TreeIndex { get; }
}

/// <summary>
/// Collects what the scene draws this frame, in drawing order: first the world (sprites, world
/// UI and particles by sorting order, ties in tree order), then each screen canvas by its sorting
/// order (ties in tree order) with its elements by their sorting order (ties in tree order).
/// Hidden, inactive, disabled and zero-sized things are left out. The list is reused every frame.
/// </summary>
public sealed class DrawList
{
    private readonly List<DrawItem> _items = new(256);
    private int _treeIndex;

    private static readonly Comparison<DrawItem> ByDrawingOrder = Compare;

    public IReadOnlyList<DrawItem> Items => _items;
    public int Count => _items.Count;
    public DrawItem this[int index] => _items[index];

    public void Build(Runtime runtime)
    {
        _items.Clear();
        _treeIndex = 0;
        var roots = runtime.Roots;
        for (var i = 0; i < roots.Count; i++) Walk(roots[i], null, 0);
        var persistent = runtime.PersistentRoots;
        for (var i = 0; i < persistent.Count; i++) Walk(persistent[i], null, 0);
        _items.Sort(ByDrawingOrder);
    }

    private void Walk(GameObject o, Canvas? canvas, int canvasIndex)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var components = o.Components;
        if (canvas == null)
        {
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Canvas { Enabled: true, IsDestroyed: false } c)
                {
                    canvas = c;
                    canvasIndex = _treeIndex;
                    break;
                }
        }
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            var index = _treeIndex++;
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case SpriteRenderer { Visible: true, Sprite: not null } s when HasArea(o):
                    _items.Add(new DrawItem(DrawKind.Sprite, s, canvas, canvasIndex, s.SortingOrder, index));
                    break;
                case UIImage { Visible: true } img when HasArea(o) && img.Size.X != 0 && img.Size.Y != 0:
                    _items.Add(new DrawItem(DrawKind.Image, img, canvas, canvasIndex, img.SortingOrder, index));
                    break;
                case UIText { Visible: true } text when text.Text.Length > 0 && text.FontSize > 0 && HasArea(o):
                    _items.Add(new DrawItem(DrawKind.Text, text, canvas, canvasIndex, text.SortingOrder, index));
                    break;
                case ParticleEmitter { AliveCount: > 0 } p:
                    _items.Add(new DrawItem(DrawKind.Particles, p, canvas, canvasIndex, p.SortingOrder, index));
                    break;
            }
        }
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i], canvas, canvasIndex);
    }

    // An object squashed to nothing on either axis draws nothing.
    private static bool HasArea(GameObject o)
    {
        var s = o.LossyScale;
        return s.X != 0 && s.Y != 0;
    }

    private static int Compare(DrawItem a, DrawItem b)
    {
        var aCanvas = a.Canvas != null;
        var bCanvas = b.Canvas != null;
        if (aCanvas != bCanvas) return aCanvas ? 1 : -1;
        if (aCanvas)
        {
            var byCanvas = a.Canvas!.SortingOrder.CompareTo(b.Canvas!.SortingOrder);
            if (byCanvas != 0) return byCanvas;
            var byCanvasIndex = a.CanvasIndex.CompareTo(b.CanvasIndex);
            if (byCanvasIndex != 0) return byCanvasIndex;
        }
        var byOrder = a.Order.CompareTo(b.Order);
        return byOrder != 0 ? byOrder : a.TreeIndex.CompareTo(b.TreeIndex);
    }
}
