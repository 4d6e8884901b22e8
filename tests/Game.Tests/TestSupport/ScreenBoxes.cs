using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.UI;

namespace LittleDiner.Game.Tests.TestSupport;

/// <summary>A rectangle on the 1280x720 screen, in pixels with y down.</summary>
public readonly record struct ScreenBox(float Left, float Top, float Right, float Bottom)
{
    public float Width => Right - Left;
    public bool Overlaps(ScreenBox o) => Left < o.Right && o.Left < Right && Top < o.Bottom && o.Top < Bottom;
    public override string ToString() => $"({Left:0},{Top:0})-({Right:0},{Bottom:0})";

    /// <summary>The screen rectangle of a rectangle of that size centred on a world object.</summary>
    public static ScreenBox Of(HeadlessHost host, GameObject o, Vector2 size)
    {
        var m = o.LocalToWorld;
        var probe = host.Runtime.Find(ProbeName) ?? host.Runtime.CreateObject(ProbeName);
        var corners = new[] { new Vector3(-size.X / 2, -size.Y / 2, 0), new Vector3(size.X / 2, size.Y / 2, 0) }
            .Select(c =>
            {
                probe.Position = Vector3.Transform(c, m);
                return host.ScreenPointOf(probe);
            }).ToArray();
        return new ScreenBox(MathF.Min(corners[0].X, corners[1].X), MathF.Min(corners[0].Y, corners[1].Y),
            MathF.Max(corners[0].X, corners[1].X), MathF.Max(corners[0].Y, corners[1].Y));
    }

    private const string ProbeName = "screen-box-probe";

    /// <summary>The design-pixel box of a canvas element (origin at the centre, y up), its parents' offsets included.</summary>
    public static ScreenBox OfCanvas(GameObject o) => OfCanvas(o,
        o.GetComponent<UIImage>()?.Size ?? o.GetComponent<UIText>()?.Size ?? o.GetComponent<UIButton>()!.Size);

    public static ScreenBox OfCanvas(GameObject o, Vector2 size)
    {
        var p = Vector3.Zero;
        for (var at = o; at != null && at.GetComponent<Canvas>() == null; at = at.Parent) p += at.LocalPosition;
        return new ScreenBox(640 + p.X - size.X / 2, 360 - p.Y - size.Y / 2, 640 + p.X + size.X / 2, 360 - p.Y + size.Y / 2);
    }
}
