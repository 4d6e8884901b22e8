using SkiaSharp;

namespace LittleDiner.Desktop.Tests;

/// <summary>
/// The road from launch to a burger level in the real window, clicked through with the mouse as a
/// player would: the consent panel, the play button, the burger kitchen, level 1, and the close
/// button of the interstitial that the loading screen shows (the game waits behind it, so the
/// kitchen opens only once it is closed). The road's clicks are in tools/game-window.sh, shared
/// with the release check; each one waits for the game's word that its screen is up.
/// </summary>
// Slow: a real window in a virtual screen (the quick loop leaves it out; CI runs it).
[Trait("Category", "Slow")]
public sealed class RoadWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ld-road-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// One run of the game in a fresh virtual screen: it starts at the first scene, the steps run
    /// at once (the helpers of tools/game-window.sh: road STOP, waitlog TEXT, click X Y, end_game),
    /// and the frame is saved when the game ends, asked to or after <paramref name="seconds"/> of its time.
    /// </summary>
    private (string Log, SKBitmap Shot) RunRoad(string data, string steps, int seconds = 60)
    {
        var shot = Path.Combine(_dir, $"shot-{Guid.NewGuid():N}.png");
        var log = Path.Combine(data, "little-diner.log");
        var script = $$"""
            source tools/game-window.sh
            log={{log}}
            rm -f "$log"
            $GAME --seconds {{seconds}} --screenshot {{shot}} --data-dir {{data}} &
            game=$!
            find_window
            {{steps}}
            wait $game
            """;
        var (code, output) = WindowRun.Run(script, TimeSpan.FromSeconds(seconds + 60));
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        return (File.ReadAllText(log), WindowRun.LoadPng(shot));
    }

    private static void AssertNear(SKBitmap shot, int x, int y, (byte, byte, byte) colour, string what) =>
        WindowRun.AssertColor(shot, x, y, colour, what, 40);

    [WindowFact("xdotool")]
    public void A_first_launch_is_clicked_through_to_a_running_burger_level()
    {
        WindowRun.RequireTools("xdotool");
        var data = Path.Combine(_dir, "data");

        // A first launch holds on the consent panel.
        var (_, splash) = RunRoad(data, "", seconds: 3);
        using (splash)
        {
            AssertNear(splash, 300, 110, (0x5e, 0xc6, 0xf2), "the consent panel's blue header");
            AssertNear(splash, 425, 530, (0x6c, 0xd4, 0x6c), "the green yes button");
        }
        var settings = Path.Combine(data, "settings.json");
        Assert.False(File.Exists(settings) && File.ReadAllText(settings).Contains("consent", StringComparison.Ordinal), "consent stored without a click");

        var (log, level) = RunRoad(data, "road; end_game");
        using (level)
        {
            Assert.Contains("\"consent\": 2", File.ReadAllText(settings)); // "no" plays the whole road
            Assert.Contains("opening \"Burger\" at level 1", log);
            Assert.DoesNotContain("could not be loaded", log);
            // The menu's and the kitchen choice's pictures were let go on the way; the kitchen below still shows whole.
            Assert.Contains("pictures of the scene before let go", log);
            // The interstitial was closed: the middle of the screen is the kitchen, not the ad's card.
            Assert.False(IsNear(level.GetPixel(640, 400), (0xff, 0xf6, 0xe3)), "the interstitial is still up");
            AssertNear(level, 640, 596, CounterFront, "the burger kitchen's counter front");
            var wall = level.GetPixel(60, 300);
            Assert.True(wall.Red + wall.Green + wall.Blue > 3 * 180, $"the kitchen wall is dimmed (#{wall.Red:x2}{wall.Green:x2}{wall.Blue:x2}): an ad cover is still up");
        }
    }

    /// <summary>
    /// Stops the game on each screen of the road in turn and keeps the pictures (in ROAD_SHOTS_DIR
    /// when set, e.g. docs/): the consent panel, the menu with its banner, the kitchens, the level
    /// board of the burger kitchen and the loading screen.
    /// </summary>
    [WindowFact("xdotool")]
    public void Every_screen_of_the_road_is_drawn()
    {
        WindowRun.RequireTools("xdotool");
        var data = Path.Combine(_dir, "data");
        var keep = Environment.GetEnvironmentVariable("ROAD_SHOTS_DIR");
        var screens = new (string Name, string Steps)[]
        {
            ("road_splash", "waitlog 'first frame drawn'"),
            ("road_menu", "road menu"),
            ("road_selection", "road kitchens"),
            ("road_levels", "road levels"),
            ("road_loading", "road loading"),
        };
        foreach (var (name, steps) in screens)
        {
            var (log, shot) = RunRoad(data, steps + "; end_game");
            using (shot)
            {
                if (keep is { Length: > 0 })
                {
                    using var file = File.Create(Path.Combine(keep, name + ".png"));
                    shot.Encode(file, SKEncodedImageFormat.Png, 100);
                }
                switch (name)
                {
                    case "road_splash":
                        AssertNear(shot, 300, 110, (0x5e, 0xc6, 0xf2), "the consent panel's blue header");
                        break;
                    case "road_menu":
                        AssertNear(shot, 420, 24, (0xff, 0xf6, 0xe3), "the banner at the top left of the menu");
                        break;
                    case "road_loading":
                        Assert.DoesNotContain("opening", log);
                        break;
                }
            }
        }
    }

    private static readonly (byte, byte, byte) CounterFront = (0xb8, 0x44, 0x2e);

    private static bool IsNear(SKColor c, (byte R, byte G, byte B) e) =>
        Math.Abs(c.Red - e.R) < 16 && Math.Abs(c.Green - e.G) < 16 && Math.Abs(c.Blue - e.B) < 16;
}
