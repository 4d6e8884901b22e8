using System.Diagnostics;
using LittleDiner.Desktop.Art;
using LittleDiner.Desktop.Rendering;
using LittleDiner.Engine.Core;
using Raylib_cs;

namespace LittleDiner.Bench;

/// <summary>
/// Drawing the busy kitchen (300 sprites on tweens) in a real window, as fast as it will go (no
/// vsync, no frame cap): the cost of a whole frame including the buffer swap, median and worst.
/// Run under Xvfb: tools/xvfb.sh dotnet run -c Release --project bench -- draw
/// </summary>
public static class DrawHarness
{
    public static void Run(int frames)
    {
        var catalog = Catalog.Load();
        using var runtime = BusyKitchen.Build(catalog);
        var cacheDir = Directory.CreateTempSubdirectory("ld-draw-").FullName;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Little Diner bench");
        Raylib.SetTargetFPS(0);
        Rlgl.DisableBackfaceCulling();
        using var svgs = new SvgLibrary(catalog.ArtRoot);
        // Not `using`: the GPU pictures must be unloaded before the window closes, or raylib crashes at the end.
        var textures = new SpriteTextures(catalog, svgs, new ArtCache(cacheDir), new Log { EchoToStdErr = false });
        var text = new TextDrawer(Path.Combine(Assets.Root, "fonts", "Fredoka-SemiBold.ttf"));
        var particles = new ParticleDrawer(textures);
        var renderer = new SceneRenderer(textures, text, particles);
        var box = Letterbox.Fit(1280, 720);

        var item = runtime.Find("item1")!;
        var startedAt = item.Position;
        // Warm up: every picture rasterised and uploaded before timing starts.
        for (var i = 0; i < 90; i++) Frame(runtime, renderer, box);
        // As the game does over its first frames: the font atlases its labels use mipmapped.
        while (text.BuildOneMore()) { }
        var draw = new double[frames];
        var whole = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            runtime.Step(1f / 60f);
            Raylib.BeginDrawing();
            renderer.Draw(runtime, box);
            var drawn = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            var end = Stopwatch.GetTimestamp();
            draw[i] = Stopwatch.GetElapsedTime(start, drawn).TotalMilliseconds;
            whole[i] = Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
        }
        var pictures = textures.Count;
        particles.Dispose();
        text.Dispose();
        textures.Dispose();
        Raylib.CloseWindow();
        Directory.Delete(cacheDir, true);
        Console.WriteLine($"busy kitchen: {renderer.List.Count} things drawn per frame, {frames} frames, {pictures} pictures; item1 moved from {startedAt} to {item.Position}");
        Report("engine step + drawing calls", draw);
        Report("whole frame incl. swap", whole);
    }

    private static void Frame(Runtime runtime, SceneRenderer renderer, Letterbox box)
    {
        runtime.Step(1f / 60f);
        Raylib.BeginDrawing();
        renderer.Draw(runtime, box);
        Raylib.EndDrawing();
    }

    private static void Report(string what, double[] ms)
    {
        var sorted = ms.Order().ToArray();
        Console.WriteLine($"{what,-30} median {sorted[sorted.Length / 2]:F2} ms, 99th {sorted[(int)(sorted.Length * 0.99)]:F2} ms, worst {sorted[^1]:F2} ms");
    }
}
