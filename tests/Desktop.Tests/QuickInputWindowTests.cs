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
            source tools/game-window.sh
            DATA={{data}}
            log={{log}}
            $GAME --seconds {{seconds}} --data-dir {{data}} &
            game=$!
            first_frame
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
        // After each tap the stored setting is read back once it changed: on, off, on, ... with none
        // skipped (a lost tap leaves it as it was, and the run ends waiting for it).
        RunSplash("{ \"consent\": 1 }", """
            xdotool windowfocus --sync "$wid"
            muted() { tr -d ' \n' < "$DATA/settings.json" | grep -o '"mute":[01]' | cut -d: -f2; }
            changed() { [ "$(muted)" != "$before" ]; }
            seen=""
            for i in 1 2 3 4 5 6; do
              before=$(muted)
              xdotool key m
              wait_until "tap $i of M to be stored" changed
              seen="$seen$(muted)"
            done
            echo "$seen" > "$DATA/seen.txt"
            """, seconds: 10);
        Assert.Equal("101010", File.ReadAllText(Path.Combine(_last, "seen.txt")).Trim());
    }
}
