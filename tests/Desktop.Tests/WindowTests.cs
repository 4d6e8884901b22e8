using LittleDiner.App;
using SkiaSharp;

namespace LittleDiner.Desktop.Tests;

/// <summary>
/// The real window under a virtual X server, on the Demo scene: what it draws, and a click that
/// goes from the X server through the window's input to a UI button's handler.
/// Demo's layout in design pixels: a bar filled 60% from the left over x 80..480 at y 660, a
/// square filled a quarter turn clockwise from the top centred on (1120, 140), the play button at
/// (1200, 640), and the hearts it sets off at (208, 180).
/// </summary>
// Slow: a real window in a virtual screen (the quick loop leaves it out; CI runs it).
[Trait("Category", "Slow")]
public sealed class WindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ld-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static readonly (byte, byte, byte) Green = (0x33, 0xcc, 0x4d), BarBack = (0x33, 0x33, 0x3f), Red = (0xf2, 0x4d, 0x33), White = (255, 255, 255);

    [WindowFact]
    public void DemoIsDrawnWithItsFillsTextAndArtAndSavedAsScreenshot()
    {
        WindowRun.RequireTools();
        var shot = Path.Combine(_dir, "shot.png");
        var (code, output) = WindowRun.Run($"$GAME --scene Demo --seconds 1.5 --screenshot {shot} --data-dir {_dir}/data", TimeSpan.FromSeconds(90));
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        Assert.Contains("first frame drawn", output);
        Assert.Contains("audio:", output); // no sound card here: said once, and the run goes on

        using var png = WindowRun.LoadPng(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        Assert.True(DistinctColours(png) > 500, "the screenshot is (nearly) blank");

        WindowRun.AssertColor(png, 120, 660, Green, "filled part of the bar");
        WindowRun.AssertColor(png, 440, 660, BarBack, "empty part of the bar");
        WindowRun.AssertColor(png, 1150, 110, Red, "radial fill, first quarter");
        WindowRun.AssertColor(png, 1090, 110, White, "radial fill, last quarter (empty)");
        WindowRun.AssertColor(png, 1150, 170, White, "radial fill, second quarter (empty)");
        Assert.False(WindowRun.IsMagenta(png.GetPixel(208, 180)), "hearts shown before the button was clicked");
        // The title's white letters are drawn over their brown outline.
        Assert.True(CountNear(png, 470, 30, 340, 70, (255, 255, 255)) > 500, "no white title text");
        Assert.True(CountNear(png, 470, 30, 340, 70, (0x7a, 0x3b, 0x12)) > 200, "no outline around the title");
    }

    [WindowFact]
    public void AKitchenMakesThePicturesItCanShowAfterItsFirstFrameNotWhenFirstDrawn()
    {
        WindowRun.RequireTools();
        var (code, output) = WindowRun.Run($"$GAME --scene Burger --seconds 10 --mute --data-dir {_dir}/data", TimeSpan.FromSeconds(120));
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        var first = System.Text.RegularExpressions.Regex.Match(output, @"first frame drawn \d+ ms after the start \((\d+) pictures");
        var made = System.Text.RegularExpressions.Regex.Match(output, @"the pictures Burger can show are made, \d+ ms after its first frame \((\d+) pictures in all\)");
        Assert.True(first.Success && made.Success, output);
        // The recipe pictures (every burger with its toppings), the faces and the full glasses are
        // named in the scene's lists but not shown by its first frame: they are made all the same.
        Assert.True(int.Parse(made.Groups[1].Value) > 2 * int.Parse(first.Groups[1].Value), output);
    }

    [WindowFact]
    public void AWindowRunWhoseGameCannotBePutTogetherSaysWhyAndEndsWithItsCode()
    {
        WindowRun.RequireTools();
        // The window opens while the game is put together on another thread: a scene that is not
        // there, a sprite list that cannot be read or no assets at all still end the run with its
        // code, saying why (in the log file too), and the open window is closed again (no hang, no
        // crash in the window library).
        var root = Path.Combine(_dir, "broken-list");
        var script = $$"""
            set +e
            $GAME --scene NoSuchScene --seconds 2 --mute --data-dir {{_dir}}/a
            echo "exit code $?"
            mkdir -p {{root}}
            cp -al {{Path.GetDirectoryName(Paths.GameDll)}} {{root}}/app
            cp -r {{Paths.Assets}} {{root}}/assets
            printf '{"sprites": ' > {{root}}/assets/art/sprites.json
            dotnet {{root}}/app/LittleDiner.dll --seconds 2 --mute --data-dir {{_dir}}/b
            echo "exit code $?"
            mkdir -p {{_dir}}/alone
            cp -al {{Path.GetDirectoryName(Paths.GameDll)}} {{_dir}}/alone/app
            cd {{_dir}}/alone
            dotnet app/LittleDiner.dll --seconds 2 --mute --data-dir {{_dir}}/c
            echo "exit code $?"
            """;
        var (_, output) = WindowRun.Run(script, TimeSpan.FromSeconds(90));
        var codes = System.Text.RegularExpressions.Regex.Matches(output, @"exit code (\d+)").Select(m => int.Parse(m.Groups[1].Value)).ToArray();
        Assert.True(codes.SequenceEqual(new[] { Launcher.BadScene, Launcher.BadAssets, Launcher.BadAssets }), output);
        Assert.Contains("scene \"NoSuchScene\" not found", output);
        Assert.Contains("sprites.json: cannot be read", output);
        Assert.Contains("assets folder (assets/scenes) was not found", File.ReadAllText(Path.Combine(_dir, "c", "little-diner.log")));
        Assert.DoesNotContain("first frame drawn", output);
    }

    [WindowFact]
    public void ABrokenPictureEndsAWindowRunThatDidNotWaitForTheArtCheckAndAMutedRunOpensNoSoundDevice()
    {
        WindowRun.RequireTools();
        // A copy of the game (its build hard-linked, so it costs no room) beside a copy of the assets
        // whose logo is broken: the game finds the assets beside itself.
        var root = Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(Path.GetDirectoryName(Paths.GameDll)))!, "broken-art-" + Guid.NewGuid().ToString("N"));
        try
        {
            var script = $$"""
                mkdir -p {{root}}
                cp -al {{Path.GetDirectoryName(Paths.GameDll)}} {{root}}/app
                cp -r {{Paths.Assets}} {{root}}/assets
                printf '<svg xmlns="http://www.w3.org/2000/svg"><path d=' > {{root}}/assets/art/ui/logo_title.svg
                dotnet {{root}}/app/LittleDiner.dll --seconds 2 --mute --data-dir {{_dir}}/data
                """;
            var (code, output) = WindowRun.Run(script, TimeSpan.FromSeconds(90));
            Assert.True(code == Launcher.BadAssets, $"exit code {code}:\n{output}");
            Assert.Contains("first frame drawn", output); // the window opened and drew before the check spoke
            Assert.Contains("sprite \"logo\": art file", output);
            Assert.Contains("logo_title.svg is not a readable SVG", output);
            Assert.DoesNotContain("audio:", output); // muted from the start: the device was never opened
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }

    [WindowFact]
    public void ASoundServerThatNeverAnswersDoesNotHoldTheWindowOpen()
    {
        WindowRun.RequireTools();
        // A sound server that takes the connection and never says a word: the sound library waits
        // 30 s for it before it gives up by itself.
        var path = Path.Combine(_dir, "pulse");
        using var server = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        server.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
        server.Listen(16);
        var held = new List<System.Net.Sockets.Socket>();
        new Thread(() =>
        {
            try { while (true) { var s = server.Accept(); lock (held) held.Add(s); } }
            catch (Exception e) when (e is System.Net.Sockets.SocketException or ObjectDisposedException) { }
        }) { IsBackground = true }.Start();
        try
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var (code, output) = WindowRun.Run($"PULSE_SERVER=unix:{path} $GAME --scene Demo --seconds 3 --data-dir {_dir}/data", TimeSpan.FromSeconds(90));
            watch.Stop();
            Assert.True(code == 0, $"exit code {code}:\n{output}");
            lock (held) Assert.NotEmpty(held); // the game did reach the silent server
            Assert.Contains("first frame drawn", output);
            Assert.Contains("sound device did not answer", output);
            // Far below the 30 s the sound library would hold the close, and that much above the 3 s played.
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), $"the run took {watch.Elapsed.TotalSeconds:0.0} s:\n{output}");
        }
        finally
        {
            lock (held) foreach (var s in held) s.Dispose();
        }
    }

    [WindowFact("xdotool")]
    public void ClickInAResizedWindowReachesTheButtonThroughTheLetterbox()
    {
        WindowRun.RequireTools("xdotool");
        var shot = Path.Combine(_dir, "click.png");
        var log = $"{_dir}/data/little-diner.log";
        // 1000 x 700 is taller than 16:9: the frame is scaled by 0.78125 with bars of 68.75 px above and below,
        // so the button at design (1200, 640) sits at window (937, 569).
        var script = $$"""
            source tools/game-window.sh
            log={{log}}
            $GAME --scene Demo --seconds 6 --screenshot {{shot}} --data-dir {{_dir}}/data &
            game=$!
            find_window
            xdotool windowsize --sync "$wid" 1000 700
            waitlog "first frame drawn"
            # The X server hands the game the new size before the click that follows it, however slow the game is.
            click 937 569
            wait $game
            """;
        var (code, output) = WindowRun.Run(script, TimeSpan.FromSeconds(90));
        Assert.True(code == 0, $"exit code {code}:\n{output}");

        using var png = WindowRun.LoadPng(shot);
        Assert.Equal((1000, 700), (png.Width, png.Height));
        WindowRun.AssertColor(png, 500, 30, (0, 0, 0), "letterbox bar above the frame", 4);
        WindowRun.AssertColor(png, 500, 685, (0, 0, 0), "letterbox bar below the frame", 4);
        // Hearts at design (208, 180) -> window (162, 209).
        Assert.True(WindowRun.IsMagenta(png.GetPixel(162, 209)), $"the click did not set off the hearts: {png.GetPixel(162, 209)}\n{output}");
    }

    private static int DistinctColours(SKBitmap png)
    {
        var set = new HashSet<uint>();
        for (var y = 0; y < png.Height; y += 3)
            for (var x = 0; x < png.Width; x += 3)
                set.Add((uint)png.GetPixel(x, y));
        return set.Count;
    }

    private static int CountNear(SKBitmap png, int x0, int y0, int w, int h, (byte R, byte G, byte B) c)
    {
        var n = 0;
        for (var y = y0; y < y0 + h; y++)
            for (var x = x0; x < x0 + w; x++)
            {
                var p = png.GetPixel(x, y);
                if (Math.Abs(p.Red - c.R) < 20 && Math.Abs(p.Green - c.G) < 20 && Math.Abs(p.Blue - c.B) < 20) n++;
            }
        return n;
    }
}
