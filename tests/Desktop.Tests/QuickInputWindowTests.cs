namespace LittleDiner.Desktop.Tests;

/// <summary>
/// Presses and releases that fall between two frames of the real window, sent by xdotool with no
/// pause between down and up: each one reaches the game. The no button of the consent panel
/// (the yes button asks a grown-ups' question first) is at (745, 510) of the 1280 x 720 window.
/// </summary>
// Slow: a real window in a virtual screen (the quick loop leaves it out; CI runs it).
[Trait("Category", "Slow")]
public sealed class QuickInputWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ld-quick-").FullName;

    private string _last = "";

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Runs the game on the splash for a few seconds, doing <paramref name="steps"/> (with its data folder in $DATA) once it is drawn; returns the stored settings.</summary>
    private string RunSplash(string settings, string steps, int seconds = 3)
    {
        var data = _last = Path.Combine(_dir, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        if (settings.Length > 0) File.WriteAllText(Path.Combine(data, "settings.json"), settings);
        var log = Path.Combine(data, "little-diner.log");
        var script = $$"""
            DATA={{data}}
            $GAME --seconds {{seconds}} --data-dir {{data}} &
            game=$!
            wid=$(xdotool search --sync --name "Little Diner" | head -1)
            until grep -q "first frame drawn" {{log}} 2>/dev/null; do kill -0 $game; sleep 0.1; done
            sleep 0.5
            {{steps}}
            wait $game
            """;
        var (code, output) = WindowRun.Run(script, TimeSpan.FromSeconds(60));
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        Assert.DoesNotContain("clicks shorter than a frame may be missed", output);
        return File.Exists(Path.Combine(data, "settings.json")) ? File.ReadAllText(Path.Combine(data, "settings.json")) : "";
    }

    [WindowFact("xdotool")]
    public void AnInstantClickOnTheConsentPanelIsTaken()
    {
        WindowRun.RequireTools("xdotool");
        // Three first launches: the click must count every time, not by luck of the frame.
        for (var run = 0; run < 3; run++)
            Assert.Contains("\"consent\": 2", RunSplash("", "xdotool mousemove --window \"$wid\" 745 510 click 1"));
    }

    [WindowFact("xdotool")]
    public void EveryQuickTapOfMTogglesTheSound()
    {
        WindowRun.RequireTools("xdotool");
        // After each tap the stored setting is read back: on, off, on, ... with none skipped.
        RunSplash("{ \"consent\": 1 }", """
            xdotool windowfocus --sync "$wid"
            seen=""
            for i in 1 2 3 4 5 6; do
              xdotool key m; sleep 0.6 # time for the frame that stores it, on a loaded machine too
              seen="$seen$(tr -d ' \n' < "$DATA/settings.json" | grep -o '"mute":[01]' | cut -d: -f2)"
            done
            echo "$seen" > "$DATA/seen.txt"
            """, seconds: 10);
        Assert.Equal("101010", File.ReadAllText(Path.Combine(_last, "seen.txt")).Trim());
    }
}
