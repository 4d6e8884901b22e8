using System.Numerics;

namespace LittleDiner.Desktop.Rendering;

/// <summary>
/// Where the 1280 x 720 design frame sits in a window of any size: scaled to fit, centred, with
/// bars on the long side. Input comes back through <see cref="ToDesign"/>, so a click hits the same
/// object at every window size.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY)
{
    public const float DesignWidth = 1280f, DesignHeight = 720f;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(1, 0, 0);
        var scale = MathF.Min(windowWidth / DesignWidth, windowHeight / DesignHeight);
        return new Letterbox(scale, (windowWidth - DesignWidth * scale) / 2f, (windowHeight - DesignHeight * scale) / 2f);
    }

    public Vector2 ToWindow(Vector2 design) => new(OffsetX + design.X * Scale, OffsetY + design.Y * Scale);

    public Vector2 ToDesign(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    /// <summary>The framed area in window pixels: x, y, width, height.</summary>
    public (int X, int Y, int Width, int Height) Frame =>
        ((int)MathF.Round(OffsetX), (int)MathF.Round(OffsetY), (int)MathF.Round(DesignWidth * Scale), (int)MathF.Round(DesignHeight * Scale));
}
