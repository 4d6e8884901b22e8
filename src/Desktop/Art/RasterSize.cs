namespace LittleDiner.Desktop.Art;

/// <summary>
/// The pixel sizes sprites are rasterised at: the size a sprite needs on the screen, rounded up
/// to a ladder of quarter octaves, so a growing or shrinking sprite reuses a few pictures (never
/// drawn more than 19% smaller than rasterised) instead of one per frame. The ladder stands on
/// the sprite's own size on screen when that is known, so a sprite drawn at its own size (most of
/// them, most of the time) is rasterised at exactly that size: one picture pixel to a screen
/// pixel, as sharp as it can be and no bigger than needed.
/// </summary>
public static class RasterSize
{
    public const int Min = 8;
    public const int Max = 2048;

    /// <param name="pixels">the size needed on the screen</param>
    /// <param name="own">the sprite's own size on the screen, where the ladder stands; 0 for a ladder standing on 1 pixel</param>
    public static int Ladder(float pixels, float own = 0)
    {
        if (!(pixels > Min)) return Min;
        if (pixels >= Max) return Max;
        if (!(own >= Min) || own > Max) own = 1;
        var step = MathF.Ceiling(MathF.Log2(pixels / own) * 4f - 1e-3f) / 4f;
        return Math.Clamp((int)MathF.Ceiling(own * MathF.Pow(2f, step) - 1e-3f), Min, Max);
    }
}
