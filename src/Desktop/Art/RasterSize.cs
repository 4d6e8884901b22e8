namespace LittleDiner.Desktop.Art;

/// <summary>
/// The pixel sizes sprites are rasterised at: the size a sprite needs on the screen, rounded up
/// to a ladder of quarter octaves, so a growing or shrinking sprite reuses a few pictures (never
/// drawn more than 19% smaller than rasterised) instead of one per frame.
/// </summary>
public static class RasterSize
{
    public const int Min = 8;
    public const int Max = 2048;

    public static int Ladder(float pixels)
    {
        if (!(pixels > Min)) return Min;
        if (pixels >= Max) return Max;
        var step = MathF.Ceiling(MathF.Log2(pixels) * 4f - 1e-3f) / 4f;
        return Math.Clamp((int)MathF.Ceiling(MathF.Pow(2f, step) - 1e-3f), Min, Max);
    }
}
