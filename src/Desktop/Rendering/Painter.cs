using System.Numerics;
using LittleDiner.Engine.Core;
using Raylib_cs;

namespace LittleDiner.Desktop.Rendering;

/// <summary>An object's local plane in window pixels: a local point (x, y) lands at Origin + x * AxisX + y * AxisY.</summary>
public readonly struct ScreenFrame(Vector2 origin, Vector2 axisX, Vector2 axisY)
{
    public Vector2 Origin { get; } = origin;
    public Vector2 AxisX { get; } = axisX;
    public Vector2 AxisY { get; } = axisY;

    public Vector2 At(float x, float y) => Origin + AxisX * x + AxisY * y;

    public static ScreenFrame Of(GameObject o, in WorldView view)
    {
        var m = o.LocalToWorld;
        var c = view.ToWindow(m.M41, m.M42);
        var x = view.ToWindow(m.M41 + m.M11, m.M42 + m.M12) - c;
        var y = view.ToWindow(m.M41 + m.M21, m.M42 + m.M22) - c;
        return new ScreenFrame(c, x, y);
    }
}

/// <summary>Textured quads, fans and strips straight into raylib's batch, in window pixels.</summary>
public static class Painter
{
    public static Color ToColor(Color4 c, float alpha = 1f) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A * alpha, 0f, 1f) * 255f + 0.5f));

    /// <summary>
    /// The local rectangle [x0, x1] x [y0, y1] (y up) with texture coordinates [u0, u1] x [v0, v1] (v down).
    /// </summary>
    public static void Rect(uint texture, in ScreenFrame f, float x0, float y0, float x1, float y1,
        float u0, float v0, float u1, float v1, Color color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        // Begin first: a change of primitive starts a new batch entry with the default texture.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(texture);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vertex(f.At(x0, y1), u0, v0);
        Vertex(f.At(x0, y0), u0, v1);
        Vertex(f.At(x1, y0), u1, v1);
        Vertex(f.At(x1, y1), u1, v0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// A clock-like wedge of the rectangle of half size (hw, hh) around its centre: from the top,
    /// clockwise (or anticlockwise), over <paramref name="amount"/> of a full turn.
    /// </summary>
    public static void Radial(uint texture, in ScreenFrame f, float hw, float hh, float amount, bool clockwise, Color color)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0) return;
        Rlgl.CheckRenderBatchLimit(3 * 6);
        var end = amount * 360f;
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var from = 0f;
        // Split the sweep at the square's corners (45, 135, 225, 315 degrees) so every wedge edge lies on a side.
        while (from < end - 1e-4f)
        {
            var next = MathF.Min(end, MathF.Floor((from + 45f) / 90f) * 90f + 45f);
            if (next <= from + 1e-4f) next = MathF.Min(end, from + 90f);
            var a = Edge(from, clockwise);
            var b = Edge(next, clockwise);
            Vertex(f.At(0, 0), 0.5f, 0.5f);
            Vertex(f.At(a.X * hw * 2, a.Y * hh * 2), 0.5f + a.X, 0.5f - a.Y);
            Vertex(f.At(b.X * hw * 2, b.Y * hh * 2), 0.5f + b.X, 0.5f - b.Y);
            from = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Where a ray from the centre at this angle (from the top) meets the unit square, in [-0.5, 0.5].</summary>
    public static Vector2 Edge(float degrees, bool clockwise)
    {
        var r = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Sin(r) * (clockwise ? 1 : -1), MathF.Cos(r));
        var m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return d * (0.5f / m);
    }

    private static void Vertex(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
