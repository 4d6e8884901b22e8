/*
 * Exercises SoundCatalog, the JSON loader for sound recipes, in two ways: against the real asset
 * file on disk and against small inline documents passed to Parse. The asset test finds its file
 * by walking up from the test output directory, so it needs to run somewhere beneath a folder that
 * holds assets/sounds/sounds.json. The inline tests pin the duration rule, the defaults, the
 * optional note fields and the error contract, in which bad input surfaces as a
 * SoundCatalogException carrying the sound and field at fault.
 */
using LittleDiner.Engine.Audio;

namespace LittleDiner.Engine.Tests;

public sealed class SoundCatalogTests
{
    /// <summary>
    /// Names the asset file must define. The check runs one way only: an extra sound in the file
    /// passes unnoticed, while a name listed here but absent from the file fails.
    /// </summary>
    public static readonly string[] GameSounds =
    [
        "s_btn", "s_fry", "s_ready", "s_fries", "s_coin", "s_heart", "s_customer_come", "s_order", "s_serve",
        "s_serve_move", "s_match", "s_bin", "s_machine", "s_pour", "s_sause", "s_win", "s_win2", "s_lose",
        "s_cooked", "s_m", "s_d", "s1", "s2", "s3", "s4", "s5", "s6", "s7", "s_bg",
    ];

    [Fact]
    public void TheGameFileHasEverySoundAndOnlyTheMusicLoops()
    {
        var catalog = SoundCatalog.Load(SoundsFile());

        Assert.Equal(44100, catalog.SampleRate);
        // Assert.All runs the check on each name and reports the failures together, so one run
        // shows all the broken sounds.
        Assert.All(GameSounds, name =>
        {
            Assert.True(catalog.Contains(name), $"missing {name}");
            var recipe = catalog.Get(name);
            Assert.Equal(name, recipe.Name);
            // The upper limit is 4 seconds, raised to 4 + 12 = 16 for s_bg, the one sound expected
            // to loop.
            Assert.InRange(catalog.Duration(name), 0.05f, 4f + (name == "s_bg" ? 12f : 0f));
            Assert.Equal(name == "s_bg", recipe.Loop);
        });
        // Tightens the lower bound for the looping track, since the shared check above would
        // accept one as short as 0.05 seconds.
        Assert.InRange(catalog.Duration("s_bg"), 8f, 16f);
    }

    [Fact]
    public void DurationIsTheLatestNoteEndNotTheLastNote()
    {
        // The first note ends at 0.1 + 0.5 = 0.6 and the second at 0.3 + 0.1 = 0.4. Taking the
        // last note's end would therefore give 0.4, and summing the lengths would happen to give
        // 0.6 too.
        var catalog = SoundCatalog.Parse(
            """
            { "sounds": { "a": { "notes": [
                { "wave": "sine", "from": 440, "to": 440, "start": 0.1, "length": 0.5, "attack": 0.01, "release": 0.1 },
                { "wave": "noise", "from": 900, "to": 900, "start": 0.3, "length": 0.1, "attack": 0, "release": 0 }
            ] } } }
            """,
            "inline.json");

        Assert.Equal(0.6f, catalog.Duration("a"), 5);
        // From here on the asserts pin defaults, because the JSON leaves out sampleRate, loop,
        // both volumes and sweep.
        Assert.Equal(44100, catalog.SampleRate);
        var recipe = catalog.Get("a");
        Assert.False(recipe.Loop);
        Assert.Equal(1f, recipe.Volume);
        Assert.Equal(new[] { SoundWave.Sine, SoundWave.Noise }, recipe.Notes.Select(n => n.Wave));
        Assert.Equal(1f, recipe.Notes[1].Volume);
        Assert.Equal(SoundSweep.Exponential, recipe.Notes[0].Sweep);
    }

    [Fact]
    public void OptionalNoteFieldsAreRead()
    {
        // Single also proves that exactly one note was parsed; it throws on none or several.
        var note = SoundCatalog.Parse(
            """
            { "sampleRate": 22050, "sounds": { "b": { "loop": true, "volume": 0.5, "notes": [
                { "wave": "square", "from": 200, "to": 400, "start": 0, "length": 1, "attack": 0.1, "release": 0.2,
                  "volume": 0.25, "sweep": "linear", "duty": 0.25, "vibratoRate": 5, "vibratoDepth": 0.5,
                  "tremoloRate": 8, "tremoloDepth": 0.3, "lowpass": 3000, "highpass": 100, "resonance": 2 }
            ] } } }
            """,
            "inline.json").Get("b").Notes.Single();

        // Compares a separately built note with the parsed one by value, so a field that is
        // dropped or read into the wrong slot shows up as a difference. The arguments are
        // positional and must follow the SoundNote constructor's order.
        Assert.Equal(
            new SoundNote(SoundWave.Square, 200, 400, 0, 1, 0.1f, 0.2f, 0.25f, SoundSweep.Linear, 0.25f, 5, 0.5f, 8, 0.3f, 3000, 100, 2),
            note);
    }

    /// <summary>
    /// A note that passes validation: attack plus release is 0.11, within the 0.2 length. Rows
    /// below embed it so that the only defect is the one under test.
    /// </summary>
    private const string GoodNote =
        """{ "wave": "sine", "from": 440, "to": 440, "start": 0, "length": 0.2, "attack": 0.01, "release": 0.1 }""";

    /// <summary>
    /// Each row holds the JSON, the expected SoundName and the expected Field. A null means the
    /// error can't be pinned to that level: truncated JSON has neither, a repeated sound has a name
    /// but no field, and a top-level key has a field but no sound. Some rows also fix which problem
    /// is reported: attack 0.15 plus release 0.1 exceeds length 0.2 and is blamed on release, and
    /// the misspelt "lenght" is reported rather than the length it leaves missing.
    /// </summary>
    public static TheoryData<string, string?, string?> BrokenFiles => new()
    {
        { """{ "sounds": { "pop": { "notes": [ { "wave": "sine", """, null, null },
        { """{ "sounds": { "pop": { "notes": [ { "wave": "kazoo", "from": 440, "to": 440, "start": 0, "length": 0.2, "attack": 0, "release": 0 } ] } } }""", "pop", "notes[0].wave" },
        { """{ "sounds": { "pop": { "notes": [ { "wave": "sine", "from": 440, "to": 440, "start": 0, "length": -0.2, "attack": 0, "release": 0 } ] } } }""", "pop", "notes[0].length" },
        { """{ "sounds": { "pop": { "notes": [ { "wave": "sine", "to": 440, "start": 0, "length": 0.2, "attack": 0, "release": 0 } ] } } }""", "pop", "notes[0].from" },
        { """{ "sounds": { "pop": { "notes": [ { "wave": "sine", "from": 0, "to": 440, "start": 0, "length": 0.2, "attack": 0, "release": 0 } ] } } }""", "pop", "notes[0].from" },
        { """{ "sounds": { "pop": { "notes": [ { "wave": "sine", "from": 440, "to": 30000, "start": 0, "length": 0.2, "attack": 0, "release": 0 } ] } } }""", "pop", "notes[0].to" },
        { """{ "sounds": { "pop": { "notes": [ { "wave": "sine", "from": 440, "to": 440, "start": -1, "length": 0.2, "attack": 0, "release": 0 } ] } } }""", "pop", "notes[0].start" },
        { """{ "sounds": { "pop": { "notes": [ { "wave": "sine", "from": 440, "to": 440, "start": 0, "length": 0.2, "attack": 0.15, "release": 0.1 } ] } } }""", "pop", "notes[0].release" },
        { """{ "sounds": { "pop": { "notes": [ { "wave": "sine", "from": 440, "to": 440, "start": 0, "length": 0.2, "attack": 0, "release": 0, "volume": "loud" } ] } } }""", "pop", "notes[0].volume" },
        { """{ "sounds": { "pop": { "notes": [ { "wave": "square", "from": 440, "to": 440, "start": 0, "length": 0.2, "attack": 0, "release": 0, "duty": 1.5 } ] } } }""", "pop", "notes[0].duty" },
        { """{ "sounds": { "pop": { "notes": [ { "wave": "sine", "from": 440, "to": 440, "start": 0, "lenght": 0.2, "attack": 0, "release": 0 } ] } } }""", "pop", "notes[0].lenght" },
        { """{ "sounds": { "pop": { "notes": [ """ + GoodNote + """, { "wave": "sine", "from": 440, "to": 440, "start": 0, "length": 0.2, "attack": 0, "release": 0, "sweep": "wobbly" } ] } } }""", "pop", "notes[1].sweep" },
        { """{ "sounds": { "pop": { "notes": [] } } }""", "pop", "notes" },
        { """{ "sounds": { "pop": { "volume": 0.5 } } }""", "pop", "notes" },
        { """{ "sounds": { "pop": { "volume": 0, "notes": [ """ + GoodNote + """ ] } } }""", "pop", "volume" },
        { """{ "sounds": { "pop": { "loop": "yes", "notes": [ """ + GoodNote + """ ] } } }""", "pop", "loop" },
        { """{ "sounds": { "ok": { "notes": [ """ + GoodNote + """ ] }, "pop": { "notes": [ """ + GoodNote + """ ] }, "pop": { "notes": [ """ + GoodNote + """ ] } } }""", "pop", null },
        { """{ "sampleRate": 100, "sounds": {} }""", null, "sampleRate" },
        { """{ "sound": {} }""", null, "sound" },
        { """[ 1, 2 ]""", null, null },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenRecipesNameTheFileTheSoundAndTheField(string json, string? sound, string? field)
    {
        var error = Assert.Throws<SoundCatalogException>(() => SoundCatalog.Parse(json, "kitchen.json"));

        // The second argument to Parse is only a label for messages here; no file of that name is
        // opened.
        Assert.StartsWith("kitchen.json", error.Message, StringComparison.Ordinal);
        Assert.Equal(sound, error.SoundName);
        Assert.Equal(field, error.Field);
        // The name and field must appear quoted in the message as well as in the properties, so
        // the text alone is enough to find the mistake.
        if (sound is not null)
        {
            Assert.Contains($"'{sound}'", error.Message, StringComparison.Ordinal);
        }

        if (field is not null)
        {
            Assert.Contains($"'{field}'", error.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void MalformedJsonIsReportedAsACatalogErrorWithTheLine()
    {
        // The stray comma sits on the third line of the text. JsonException counts lines from
        // zero, so its 2 has to be reported as 3.
        var error = Assert.Throws<SoundCatalogException>(() => SoundCatalog.Parse("{\n  \"sounds\": {\n    \"a\": ,\n", "bad.json"));

        Assert.IsAssignableFrom<System.Text.Json.JsonException>(error.InnerException);
        Assert.Contains("line 3", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void UnknownSoundsAndMissingFilesAreCatalogErrors()
    {
        var catalog = SoundCatalog.Parse("""{ "sounds": { "a": { "notes": [ """ + GoodNote + """ ] } } }""", "small.json");

        Assert.False(catalog.Contains("b"));
        var unknown = Assert.Throws<SoundCatalogException>(() => catalog.Get("b"));
        Assert.Contains("'b'", unknown.Message, StringComparison.Ordinal);
        Assert.Throws<SoundCatalogException>(() => catalog.Duration("b"));

        // The fresh GUID makes the path practically certain not to exist, so Load hits the
        // missing-file case.
        var path = Path.Combine(Path.GetTempPath(), $"no-such-sounds-{Guid.NewGuid():N}.json");
        var missing = Assert.Throws<SoundCatalogException>(() => SoundCatalog.Load(path));
        Assert.Contains(path, missing.Message, StringComparison.Ordinal);
    }

    public static string SoundsFile()
    {
        // Starts at the test binaries' folder and climbs to the root, where Parent is null. The
        // nearest match wins, and the result doesn't depend on the current directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "sounds", "sounds.json");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new FileNotFoundException("assets/sounds/sounds.json not found above " + AppContext.BaseDirectory);
    }
}
