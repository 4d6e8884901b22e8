using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.UI;
using LittleDiner.Game;
using SkiaSharp;

namespace LittleDiner.Desktop.Tests;

/// <summary>
/// "Who is playing?" in the real window: round and between the children's cards there is only sky
/// and hills, nothing of the diner (its cream walls, red awning and yellow sign are warm colours,
/// which the sky, the hills and the clouds never are).
/// </summary>
// Slow: a real window in a virtual screen (the quick loop leaves it out; CI runs it).
[Trait("Category", "Slow")]
public sealed class ChildPickerWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ld-picker-").FullName;

    static ChildPickerWindowTests() => GameComponents.Register();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Room round the row of cards that is looked at too, in pixels.
    private const int Margin = 60;

    [WindowFact]
    public void Nothing_of_the_diner_shows_round_the_cards_of_two_three_or_four_children()
    {
        foreach (var children in new[] { 2, 3, 4 })
        {
            var data = Path.Combine(_dir, $"data-{children}");
            Directory.CreateDirectory(data);
            // The first child's file holds the family's keys and the list of slots (one bit each).
            File.WriteAllText(Path.Combine(data, "settings.json"), $$"""{ "consent": 2, "profiles": {{(1 << children) - 1}}, "profile_animal": 0 }""");
            for (var k = 2; k <= children; k++)
                File.WriteAllText(Path.Combine(data, $"settings-{k}.json"), $$"""{ "profile_animal": {{k}} }""");

            var cards = CardsAsPlaced(Path.Combine(_dir, $"headless-{children}"), data);
            Assert.Equal(children, cards.Count);
            var shot = Path.Combine(_dir, $"picker-{children}.png");
            var (code, output) = WindowRun.Run($"$GAME --scene Children --seconds 1.5 --screenshot {shot} --data-dir {data} --mute", TimeSpan.FromSeconds(90));
            Assert.True(code == 0, $"exit code {code}:\n{output}");
            using var png = WindowRun.LoadPng(shot);

            var row = cards.Aggregate((a, b) => SKRectI.Union(a, b));
            var warm = new List<string>();
            for (var y = Math.Max(0, row.Top - Margin); y < Math.Min(720, row.Bottom + Margin); y++)
                for (var x = Math.Max(0, row.Left - Margin); x < Math.Min(1280, row.Right + Margin); x++)
                {
                    if (cards.Any(c => c.Contains(x, y))) continue;
                    var c = png.GetPixel(x, y);
                    if (c.Red > c.Blue + 24 && warm.Count < 5) warm.Add($"({x}, {y}) #{c.Red:x2}{c.Green:x2}{c.Blue:x2}");
                }
            Assert.True(warm.Count == 0, $"with {children} children, something of the diner shows round the cards: {string.Join(", ", warm)}");
        }
    }

    /// <summary>The children's cards as the picker lays them out on the 1280 x 720 screen.</summary>
    private static List<SKRectI> CardsAsPlaced(string copy, string data)
    {
        // The picker reads the same data folder, copied so the window's run starts from it untouched.
        Directory.CreateDirectory(copy);
        foreach (var file in Directory.GetFiles(data)) File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        using var host = new HeadlessHost(copy, 1, Paths.Assets);
        Assert.True(host.Load("Children"));
        host.Frame();
        var cards = new List<SKRectI>();
        for (var slot = 0; slot < 4; slot++)
        {
            if (host.Runtime.Find("Child" + (slot + 1)) is not { } card) continue;
            var size = card.GetComponent<UIImage>()!.Size;
            var p = Vector3.Zero;
            for (var at = card; at != null && at.GetComponent<Canvas>() == null; at = at.Parent) p += at.LocalPosition;
            cards.Add(new SKRectI((int)(640 + p.X - size.X / 2), (int)(360 - p.Y - size.Y / 2), (int)MathF.Ceiling(640 + p.X + size.X / 2), (int)MathF.Ceiling(360 - p.Y + size.Y / 2)));
        }
        return cards;
    }
}
