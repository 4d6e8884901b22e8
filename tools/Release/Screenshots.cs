using SkiaSharp;

namespace LittleDiner.Release;

/// <summary>A look at a screenshot taken by an installed game: a drawn scene has many colours, a blank or black window a few.</summary>
public static class Screenshots
{
    public const int FewestColours = 64;

    public static int CheckNotBlank(string path)
    {
        using var bitmap = SKBitmap.Decode(path);
        if (bitmap == null)
        {
            Console.Error.WriteLine($"release: {path} is not a picture");
            return 1;
        }
        var colours = new HashSet<uint>();
        for (var y = 0; y < bitmap.Height; y += 4)
            for (var x = 0; x < bitmap.Width; x += 4)
                colours.Add((uint)bitmap.GetPixel(x, y));
        var ok = colours.Count >= FewestColours;
        Console.WriteLine($"release: {path}: {bitmap.Width} x {bitmap.Height}, {colours.Count} colours{(ok ? "" : " (blank)")}");
        return ok ? 0 : 1;
    }
}
