/*
 * Turns the command line into an immutable record that Launcher.Run reads to choose between
 * printing text, a soak, a headless run and a window. Parse walks the arguments from left to right
 * and swaps its record for a changed copy at each option. Its helpers report a bad value by
 * throwing FormatException, which Parse catches and hands back as a null result with a message.
 * Only the form of a value is checked here; whether a folder or scene exists is found out later.
 */
using System.Globalization;
using LittleDiner.Game.Core;
using LittleDiner.Game.Shell;

namespace LittleDiner.App;

/// <summary>The command line, checked: every option known, every value of the right kind.</summary>
public sealed record AppOptions
{
    /// <summary>What a headless run without --seconds lasts.</summary>
    public const float DefaultHeadlessSeconds = 5f;

    /// <summary>
    /// Null lets the launcher pick the folder. When set, it also moves the art cache into this
    /// folder.
    /// </summary>
    public string? DataDir { get; init; }
    public string? Scene { get; init; }
    public int? Seed { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Null and 0 differ: headless, null runs for DefaultHeadlessSeconds while 0 draws no frame at
    /// all.
    /// </summary>
    public float? Seconds { get; init; }
    public string? Screenshot { get; init; }
    public bool Fullscreen { get; init; }
    public bool Mute { get; init; }
    /// <summary>The pace of this run ("--pace"), or null for the remembered one.</summary>
    public Game.Core.Pace? Pace { get; init; }
    /// <summary>
    /// The launcher looks at Version first, so giving both prints only the version.
    /// </summary>
    public bool Help { get; init; }
    public bool Version { get; init; }
    public float? Soak { get; init; }

    /// <summary>
    /// The default of 5 seconds and the exit codes are typed by hand; keep them in step with
    /// DefaultHeadlessSeconds and the constants in Launcher.
    /// </summary>
    public const string Usage = """
        Usage: LittleDiner [options]

          --data-dir DIR     where progress (settings.json) and the log live
                             (default: the user's data folder, little-diner)
          --scene NAME       start in this scene (default: Splash, or Demo without it)
          --seed N           seed of the game's random numbers (default: a new one each run)
          --headless         no window and no sound: run the frames on a fixed step
          --seconds S        stop after S seconds of game frames (headless default: 5)
          --screenshot FILE  save the last frame as a PNG when stopping (window only)
          --fullscreen       start in full screen (F11 toggles)
          --mute             no sound for this run (M toggles and remembers)
          --pace PACE        relaxed or classic for this run; the grown-ups'
                             corner's remembered choice is left alone
          --soak S           a monkey plays every scene headless for S seconds of game time,
                             in a fresh data folder; --seed N replays a run exactly
          --version          print the game's version
          --help             show this text

        Exit codes: 0 clean stop, 2 bad option, 3 scene missing or broken, 4 broken assets,
        1 any other failure.
        """;

    /// <summary>Parses the arguments; on a mistake returns null and says what is wrong.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new AppOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value()
            {
                // With "--scene --mute" the scene's value is missing, not "--mute". A single dash
                // passes, so "--seed -5" works.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"option {arg} needs a value");
                // Moves the loop's own index, so the value is not read again as an option: in
                // "--seed 7 --mute", i goes from 0 to 1 here and the loop continues at 2.
                return args[++i];
            }
            try
            {
                switch (arg)
                {
                    // A repeated option overwrites the earlier one, so the last wins.
                    case "--data-dir": o = o with { DataDir = NonEmpty(arg, Value()) }; break;
                    case "--scene": o = o with { Scene = NonEmpty(arg, Value()) }; break;
                    case "--seed":
                        var seedText = Value();
                        o = o with { Seed = int.TryParse(seedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed) ? seed : throw new FormatException($"--seed needs a whole number, not \"{seedText}\"") };
                        break;
                    case "--seconds":
                        var secText = Value();
                        // "NaN" parses as a float and slips through both range comparisons, so
                        // IsFinite has to catch it. The invariant culture keeps "0.5" valid
                        // whatever the system's language.
                        if (!float.TryParse(secText, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !float.IsFinite(s) || s < 0 || s > 1e6f)
                            throw new FormatException($"--seconds needs a number of seconds of at least 0, not \"{secText}\"");
                        o = o with { Seconds = s };
                        break;
                    case "--screenshot": o = o with { Screenshot = NonEmpty(arg, Value()) }; break;
                    case "--soak":
                        var soakText = Value();
                        // Unlike --seconds, zero is refused.
                        if (!float.TryParse(soakText, NumberStyles.Float, CultureInfo.InvariantCulture, out var soak) || !float.IsFinite(soak) || soak <= 0 || soak > 1e7f)
                            throw new FormatException($"--soak needs a number of seconds above 0, not \"{soakText}\"");
                        o = o with { Soak = soak };
                        break;
                    case "--headless": o = o with { Headless = true }; break;
                    case "--fullscreen": o = o with { Fullscreen = true }; break;
                    case "--mute": o = o with { Mute = true }; break;
                    case "--pace":
                        var paceText = Value();
                        o = o with { Pace = Game.Core.LevelPace.TryParse(paceText, out var pace) ? pace : throw new FormatException($"--pace needs relaxed or classic, not \"{paceText}\"") };
                        break;
                    case "--help" or "-h": o = o with { Help = true }; break;
                    case "--version": o = o with { Version = true }; break;
                    // Matching is exact, so "--Mute", "--seed=5" and a stray word all end here.
                    default: throw new FormatException($"unknown option \"{arg}\"");
                }
            }
            catch (FormatException e)
            {
                error = e.Message;
                return null;
            }
        }
        // Checked after the loop so that the order of the options does not matter. A soak has no
        // window either.
        if ((o.Headless || o.Soak != null) && o.Screenshot != null)
        {
            error = "--screenshot needs the window; it cannot be used with --headless";
            return null;
        }
        return o;
    }

    /// <summary>
    /// An empty argument, as from --data-dir "", gets past Value and is stopped here, before
    /// Path.GetFullPath would throw on it.
    /// </summary>
    private static string NonEmpty(string option, string value) =>
        value.Length > 0 ? value : throw new FormatException($"option {option} needs a value");
}
