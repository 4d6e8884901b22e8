using System.Diagnostics;
using Raylib_cs;

namespace LittleDiner.Bench.Bare;

/// <summary>
/// The floor for the game's start-up: a bare Raylib-cs program that opens the game's 1280 x 720
/// window, uploads one 1024 x 1024 picture with mipmaps, draws it once and closes. Timed side by
/// side with the game (see the README), it says how much of the game's start is its own work.
/// tools/xvfb.sh dotnet bench/Bare/bin/Release/net10.0/BareWindow.dll [seconds]
/// With a number of seconds it keeps drawing the picture that long, then says the memory it holds
/// (the floor for the game's memory in play, see tools/measure-releases.sh).
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        var seconds = args.Length > 0 ? double.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 0;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "bare");
        var image = Raylib.GenImageGradientRadial(1024, 1024, 0.2f, Color.Orange, Color.SkyBlue);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, 1024, 1024), new Rectangle(280, 0, 720, 720), default, 0, Color.White);
        Raylib.EndDrawing();
        var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.Error.WriteLine($"first frame drawn {ms:F0} ms after the start");
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, 1024, 1024), new Rectangle(280, 0, 720, 720), default, 0, Color.White);
            Raylib.EndDrawing();
        }
        if (seconds > 0)
        {
            using var self = Process.GetCurrentProcess();
            Console.Error.WriteLine($"after {seconds:F0} s: {self.WorkingSet64 >> 20} MB resident");
        }
        Raylib.UnloadTexture(texture);
        Raylib.CloseWindow();
    }
}
