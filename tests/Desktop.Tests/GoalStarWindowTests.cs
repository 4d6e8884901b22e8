using System.Numerics;
using LittleDiner.Desktop.Art;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.UI;
using LittleDiner.Game;
using LittleDiner.Game.Core;
using SkiaSharp;

namespace LittleDiner.Desktop.Tests;

/// <summary>
/// The goal bar's star, not yet reached, as the real window draws it over each kitchen: its outline
/// must stand out from the wall right round it, by the 3:1 contrast asked of any picture a person
/// must make out, so a child sees there is a star still to earn.
/// </summary>
// Slow: a real window in a virtual screen for each kitchen (the quick loop leaves it out; CI runs it).
[Trait("Category", "Slow")]
public sealed class GoalStarWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ld-star-").FullName;

    static GoalStarWindowTests() => GameComponents.Register();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private const int StarSize = 44;

    [WindowFact]
    public void The_star_not_yet_reached_stands_out_from_every_kitchen_round_it()
    {
        var faint = new List<string>();
        foreach (var kitchen in new[] { "Burger", "FishKitchen", "DonutKitchen", "PizzaKitchen" })
        {
            var (star, bar, layers, artRoot) = StarAsPlaced(kitchen);
            using var svgs = new SvgLibrary(artRoot);
            var mask = new SpriteRasterizer(svgs).Rasterize(layers, StarSize, StarSize);
            using var shot = Shoot(kitchen);

            // The star's outer band (just inside its edge) against the wall just outside it; the goal
            // bar the star sits on is left out, as the star there stands on the bar, not on the wall.
            double edge = 0, wall = 0;
            int edgeCount = 0, wallCount = 0;
            for (var y = 0; y < StarSize; y++)
                for (var x = 0; x < StarSize; x++)
                {
                    var px = (int)MathF.Round(star.X - StarSize / 2f) + x;
                    var py = (int)MathF.Round(star.Y - StarSize / 2f) + y;
                    if (bar.Contains(px, py)) continue;
                    var alpha = Alpha(mask, x, y);
                    if (alpha > 128 && Near(mask, x, y, 2, a => a < 64))
                    {
                        edge += Luminance(shot.GetPixel(px, py));
                        edgeCount++;
                    }
                    else if (alpha < 8 && Near(mask, x, y, 3, a => a > 128))
                    {
                        wall += Luminance(shot.GetPixel(px, py));
                        wallCount++;
                    }
                }
            Assert.True(edgeCount > 40 && wallCount > 40, $"{kitchen}: the star's edge or the wall round it was not found ({edgeCount}, {wallCount} pixels)");
            var (a, b) = (edge / edgeCount, wall / wallCount);
            var contrast = (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);
            if (contrast < 3) faint.Add($"{kitchen} {contrast:0.00}:1");
        }
        Assert.True(faint.Count == 0, "the star not yet reached hardly shows against the kitchen: " + string.Join(", ", faint));
    }

    /// <summary>Where the kitchen puts its goal star (screen pixels, y down) and its goal bar, and the layers of the picture it shows.</summary>
    private (Vector2 Star, SKRectI Bar, IReadOnlyList<Engine.Rendering.SpriteCatalog.Layer> Layers, string ArtRoot) StarAsPlaced(string kitchen)
    {
        using var host = new HeadlessHost(Path.Combine(_dir, "headless-" + kitchen), 1, Paths.Assets);
        GameManager3.Instance.name = "1";
        GameManager3.Instance.SceneName = kitchen;
        Assert.True(host.Load(kitchen));
        host.Frames(2);
        var star = host.Find("GoalStar");
        var bar = host.Find("GoalBar");
        var sprite = star.GetComponent<UIImage>()!.Sprite!.Name;
        var barAt = CanvasPoint(bar);
        var barSize = bar.GetComponent<UIImage>()!.Size;
        var barBox = new SKRectI((int)(barAt.X - barSize.X / 2), (int)(barAt.Y - barSize.Y / 2), (int)MathF.Ceiling(barAt.X + barSize.X / 2), (int)MathF.Ceiling(barAt.Y + barSize.Y / 2));
        return (CanvasPoint(star), barBox, host.Runtime.Sprites.LayersOf(sprite), host.Runtime.Sprites.ArtRoot);
    }

    // A canvas element's centre on the 1280 x 720 screen: its offsets and its parents' from the canvas's middle, y up.
    private static Vector2 CanvasPoint(GameObject o)
    {
        var p = Vector3.Zero;
        for (var at = o; at != null && at.GetComponent<Canvas>() == null; at = at.Parent) p += at.LocalPosition;
        return new Vector2(640 + p.X, 360 - p.Y);
    }

    private SKBitmap Shoot(string kitchen)
    {
        var data = Path.Combine(_dir, "data-" + kitchen);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), """{ "consent": 2 }""");
        var shot = Path.Combine(_dir, kitchen + ".png");
        var (code, output) = WindowRun.Run($"$GAME --scene {kitchen} --seed 1 --seconds 1.5 --screenshot {shot} --data-dir {data} --mute", TimeSpan.FromSeconds(90));
        Assert.True(code == 0, $"{kitchen}: exit code {code}:\n{output}");
        return WindowRun.LoadPng(shot);
    }

    private static byte Alpha(byte[] rgba, int x, int y) => rgba[(y * StarSize + x) * 4 + 3];

    private static bool Near(byte[] rgba, int x, int y, int reach, Func<byte, bool> test)
    {
        for (var dy = -reach; dy <= reach; dy++)
            for (var dx = -reach; dx <= reach; dx++)
            {
                int nx = x + dx, ny = y + dy;
                var alpha = nx < 0 || ny < 0 || nx >= StarSize || ny >= StarSize ? (byte)0 : Alpha(rgba, nx, ny);
                if (test(alpha)) return true;
            }
        return false;
    }

    // Relative luminance of a screen colour (sRGB), 0 black to 1 white.
    private static double Luminance(SKColor c)
    {
        static double Linear(byte v)
        {
            var s = v / 255.0;
            return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Linear(c.Red) + 0.7152 * Linear(c.Green) + 0.0722 * Linear(c.Blue);
    }
}
