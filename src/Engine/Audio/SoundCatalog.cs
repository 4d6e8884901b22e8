/*
 * Turns a JSON text of sound recipes into a lookup by name that is checked once, in full, before
 * any caller sees it. Load reads the file and hands its text to Parse, which lets a Reader walk
 * the JSON from root to sounds to notes and build SoundNote and SoundRecipe records on the way.
 * The first broken rule stops the walk with a SoundCatalogException that says where it was found,
 * so a catalog exists only if its whole text passed. Afterwards Get, Contains and Duration answer
 * from the finished dictionary, with no further parsing.
 */
using System.Collections.ObjectModel;
using System.Globalization;
using System.Text.Json;

namespace LittleDiner.Engine.Audio;

/// <summary>The oscillator shape of one note.</summary>
public enum SoundWave
{
    Sine,
    Square,
    Triangle,
    Saw,
    Noise,
}

/// <summary>How a note's pitch (or, for noise, its low-pass cutoff) travels from <c>From</c> to <c>To</c>.</summary>
public enum SoundSweep
{
    /// <summary>
    /// Also what a note gets when it has no "sweep". The reader holds From and To at 20 or above,
    /// so the ratio between them is defined and positive.
    /// </summary>
    Exponential,
    Linear,
}

/// <summary>
/// One note of a sound recipe. Times are in seconds, frequencies in Hz. The attack and release
/// both lie inside <see cref="Length"/>: the note is silent again at <c>Start + Length</c>.
/// For noise, <see cref="From"/> and <see cref="To"/> are the low-pass cutoff.
/// </summary>
public sealed record SoundNote(
    SoundWave Wave,
    float From,
    float To,
    float Start,
    float Length,
    float Attack,
    float Release,
    float Volume = 1f,
    SoundSweep Sweep = SoundSweep.Exponential,
    float Duty = 0.5f,
    float VibratoRate = 0f,
    float VibratoDepth = 0f,
    float TremoloRate = 0f,
    float TremoloDepth = 0f,
    float Lowpass = 0f,
    float Highpass = 0f,
    float Resonance = 0.707f)
{
    /// <summary>When the note has fully died away, in seconds from the start of the sound.</summary>
    public float End => Start + Length;
}

/// <summary>A named sound: its notes, master volume and whether it loops.</summary>
public sealed record SoundRecipe(string Name, bool Loop, float Volume, IReadOnlyList<SoundNote> Notes)
{
    /// <summary>Seconds from the first sample to the end of the latest note.</summary>
    public float Duration { get; } = Notes.Count == 0 ? 0f : Notes.Max(n => n.End);
}

/// <summary>A bad sound file or an unknown sound name. The message names the file, the sound and the field.</summary>
public sealed class SoundCatalogException : Exception
{
    /// <summary>
    /// A null soundName means the problem lies outside any one sound; a null field means it
    /// concerns the sound or the file as a whole. Both parts are then left out of the message.
    /// </summary>
    public SoundCatalogException(string fileName, string? soundName, string? field, string problem, Exception? inner = null)
        : base(Describe(fileName, soundName, field, problem), inner)
    {
        FileName = fileName;
        SoundName = soundName;
        Field = field;
    }

    public string? FileName { get; }

    public string? SoundName { get; }

    public string? Field { get; }

    /// <summary>
    /// Builds the message from the widest place to the narrowest: file "a.json", sound "pop", field
    /// "notes[0].from" and problem "missing" give "a.json, sound 'pop', field 'notes[0].from':
    /// missing".
    /// </summary>
    private static string Describe(string fileName, string? soundName, string? field, string problem)
    {
        var where = fileName;
        if (soundName is not null)
        {
            where += $", sound '{soundName}'";
        }

        if (field is not null)
        {
            where += $", field '{field}'";
        }

        return $"{where}: {problem}";
    }
}

/// <summary>
/// The game's sound recipes, read from <c>assets/sounds/sounds.json</c>. Sounds are synthesised from
/// these recipes at start-up; the engine uses <see cref="Duration"/> to know how long a sound plays.
/// </summary>
public sealed class SoundCatalog
{
    /// <summary>
    /// The longest Duration a recipe may have, in seconds; exactly 60 still passes.
    /// </summary>
    private const float MaxSeconds = 60f;

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>
    /// The names ReadNote accepts, compared with case. A new note field must be added here as well
    /// as read there, or files that use it are refused as having an unknown field.
    /// </summary>
    private static readonly HashSet<string> NoteFields =
    [
        "wave", "from", "to", "start", "length", "attack", "release", "volume", "sweep", "duty",
        "vibratoRate", "vibratoDepth", "tremoloRate", "tremoloDepth", "lowpass", "highpass", "resonance",
    ];

    /// <summary>
    /// Keyed by the exact name in the file; the comparer is ordinal, chosen where ReadCatalog
    /// creates the dictionary.
    /// </summary>
    private readonly Dictionary<string, SoundRecipe> _sounds;

    /// <summary>
    /// Kept so that Get can still name the file when a lookup fails long after parsing.
    /// </summary>
    private readonly string _fileName;

    /// <summary>
    /// Private, so that a catalog is made only by the nested Reader, after its checks. The
    /// dictionary is taken over, not copied, while Names gets its own copy of the keys.
    /// </summary>
    private SoundCatalog(string fileName, int sampleRate, Dictionary<string, SoundRecipe> sounds)
    {
        _fileName = fileName;
        SampleRate = sampleRate;
        _sounds = sounds;
        Names = new ReadOnlyCollection<string>([.. sounds.Keys]);
    }

    public IReadOnlyCollection<string> Names { get; }

    /// <summary>
    /// Samples per second, 44100 when the file gives none. Half of it is the upper bound the reader
    /// set for the notes' frequencies and filters.
    /// </summary>
    public int SampleRate { get; }

    /// <summary>
    /// Failures to read the file (missing, locked, no permission) come out as a
    /// SoundCatalogException with the cause inside, so a caller can handle them like bad content. A
    /// null path is a caller's mistake and stays an ArgumentNullException.
    /// </summary>
    public static SoundCatalog Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SoundCatalogException(path, null, null, $"cannot read the file ({e.Message})", e);
        }

        return Parse(json, path);
    }

    /// <summary>
    /// Does the work of Load for text already in memory; fileNameForMessages is not opened, only
    /// quoted in errors.
    /// </summary>
    public static SoundCatalog Parse(string json, string fileNameForMessages)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(fileNameForMessages);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException e)
        {
            // The parser counts lines from zero, so one is added to match what an editor shows.
            throw new SoundCatalogException(
                fileNameForMessages, null, null, $"malformed JSON at line {e.LineNumber + 1}: {e.Message}", e);
        }

        // The elements are views into the document and die with it. The recipes hold only strings,
        // numbers and flags read out of them, so nothing in the catalog needs the document after
        // this block.
        using (document)
        {
            return new Reader(fileNameForMessages).ReadCatalog(document.RootElement);
        }
    }

    public bool Contains(string name) => _sounds.ContainsKey(name);

    /// <summary>
    /// Throws for an unknown name rather than returning null; ask Contains first where a missing
    /// sound is acceptable.
    /// </summary>
    public SoundRecipe Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _sounds.TryGetValue(name, out var recipe)
            ? recipe
            : throw new SoundCatalogException(_fileName, name, null, "no such sound");
    }

    /// <summary>
    /// The length of one pass through the notes, also for a sound that loops. An unknown name
    /// throws, as in Get.
    /// </summary>
    public float Duration(string name) => Get(name).Duration;

    /// <summary>
    /// Serves one Parse call: it remembers the file and the sound being read, so the checks deep
    /// inside need to pass only the field and the problem.
    /// </summary>
    private sealed class Reader(string file)
    {
        /// <summary>
        /// The sound being read, picked up by Fail. Null while the top-level fields are read, so
        /// their errors name no sound.
        /// </summary>
        private string? _sound;

        public SoundCatalog ReadCatalog(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Fail(null, "the file must hold a JSON object");
            }

            var sampleRate = 44100;
            // Only set aside in the loop and read after it, because "sampleRate" may come later in
            // the file and the notes' frequency limits depend on it.
            JsonElement? soundsElement = null;
            foreach (var property in root.EnumerateObject())
            {
                switch (property.Name)
                {
                    case "sampleRate":
                        // The kind is tested first because TryGetInt32 throws on anything but a
                        // number; for a number such as 44100.5 it returns false.
                        if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out sampleRate))
                        {
                            throw Fail("sampleRate", "must be a whole number");
                        }

                        if (sampleRate is < 8000 or > 192000)
                        {
                            throw Fail("sampleRate", $"must be between 8000 and 192000 (got {sampleRate})");
                        }

                        break;
                    case "sounds":
                        soundsElement = property.Value;
                        break;
                    default:
                        throw Fail(property.Name, "unknown field");
                }
            }

            // Null here means the field was absent. A JSON null in the file is still an element,
            // so it passes this test and fails the next one.
            if (soundsElement is not { } sounds)
            {
                throw Fail("sounds", "missing");
            }

            if (sounds.ValueKind != JsonValueKind.Object)
            {
                throw Fail("sounds", "must be an object of named sounds");
            }

            var recipes = new Dictionary<string, SoundRecipe>(StringComparer.Ordinal);
            foreach (var property in sounds.EnumerateObject())
            {
                // Set before the checks below, so that their errors already name this sound.
                _sound = property.Name;
                if (property.Name.Length == 0)
                {
                    throw Fail(null, "a sound needs a non-empty name");
                }

                // The parser keeps both members when a name is repeated. Without this test Add
                // would throw an ArgumentException that names neither the file nor the sound.
                // Names differing only in case count as two sounds.
                if (recipes.ContainsKey(property.Name))
                {
                    throw Fail(null, "defined twice");
                }

                recipes.Add(property.Name, ReadSound(property.Name, property.Value, sampleRate));
            }

            _sound = null;
            return new SoundCatalog(file, sampleRate, recipes);
        }

        private SoundRecipe ReadSound(string name, JsonElement element, int sampleRate)
        {
            if (element.ValueKind != JsonValueKind.Object)
            {
                throw Fail(null, "must be an object with 'notes'");
            }

            var loop = false;
            var volume = 1f;
            JsonElement? notesElement = null;
            foreach (var property in element.EnumerateObject())
            {
                switch (property.Name)
                {
                    case "loop":
                        loop = property.Value.ValueKind switch
                        {
                            JsonValueKind.True => true,
                            JsonValueKind.False => false,
                            _ => throw Fail("loop", "must be true or false"),
                        };
                        break;
                    case "volume":
                        volume = Number(property.Value, "volume");
                        Require(volume is > 0f and <= 1f, "volume", $"must be above 0 and at most 1 (got {Show(volume)})");
                        break;
                    case "notes":
                        notesElement = property.Value;
                        break;
                    default:
                        throw Fail(property.Name, "unknown field");
                }
            }

            if (notesElement is not { } notesArray)
            {
                throw Fail("notes", "missing");
            }

            // The kind comes first because GetArrayLength throws on anything but an array.
            if (notesArray.ValueKind != JsonValueKind.Array || notesArray.GetArrayLength() == 0)
            {
                throw Fail("notes", "must be a non-empty array of notes");
            }

            var notes = new List<SoundNote>();
            var index = 0;
            foreach (var noteElement in notesArray.EnumerateArray())
            {
                // The zero-based index becomes the path in messages: a bad attack in the second
                // note is reported as "notes[1].attack".
                notes.Add(ReadNote(noteElement, $"notes[{index}]", sampleRate));
                index++;
            }

            var recipe = new SoundRecipe(name, loop, volume, notes.AsReadOnly());
            // Checked once all notes are in, since the length is set by the note that ends last,
            // not the last one listed: notes ending at 60.5 s and 2 s make 60.5 s and are refused.
            Require(recipe.Duration <= MaxSeconds, "notes", $"the sound lasts {Show(recipe.Duration)} s, more than {Show(MaxSeconds)} s");
            return recipe;
        }

        private SoundNote ReadNote(JsonElement element, string at, int sampleRate)
        {
            if (element.ValueKind != JsonValueKind.Object)
            {
                throw Fail(at, "a note must be an object");
            }

            // Runs before any value is read. A misspelt optional field would otherwise go
            // unnoticed and the note would quietly take the default.
            foreach (var property in element.EnumerateObject())
            {
                if (!NoteFields.Contains(property.Name))
                {
                    throw Fail($"{at}.{property.Name}", "unknown field");
                }
            }

            var waveText = String(element, at, "wave");
            var wave = waveText switch
            {
                "sine" => SoundWave.Sine,
                "square" => SoundWave.Square,
                "triangle" => SoundWave.Triangle,
                "saw" => SoundWave.Saw,
                "noise" => SoundWave.Noise,
                _ => throw Fail($"{at}.wave", $"unknown wave '{waveText}' (use sine, square, triangle, saw or noise)"),
            };

            // Half the sample rate, the highest frequency the samples can carry: 22050 Hz at
            // 44100. Frequencies and filter cutoffs must stay strictly below it.
            var nyquist = sampleRate / 2f;
            var from = Required(element, at, "from");
            var to = Required(element, at, "to");
            Frequency(from, at, "from", nyquist);
            Frequency(to, at, "to", nyquist);

            var start = Required(element, at, "start");
            Require(start >= 0f, $"{at}.start", $"must not be negative (got {Show(start)})");
            var length = Required(element, at, "length");
            Require(length > 0f, $"{at}.length", $"must be positive (got {Show(length)})");
            var attack = Required(element, at, "attack");
            Require(attack >= 0f, $"{at}.attack", $"must not be negative (got {Show(attack)})");
            var release = Required(element, at, "release");
            Require(release >= 0f, $"{at}.release", $"must not be negative (got {Show(release)})");
            // Attack and release may fill the whole note: 0.3 + 0.2 in 0.5 s passes, 0.4 + 0.2
            // does not. The small tolerance keeps float rounding from refusing an exact fit.
            Require(attack + release <= length + 1e-6f, $"{at}.release",
                $"attack + release ({Show(attack + release)} s) must fit in the note's length ({Show(length)} s)");

            var volume = Optional(element, at, "volume", 1f);
            Require(volume is > 0f and <= 1f, $"{at}.volume", $"must be above 0 and at most 1 (got {Show(volume)})");

            var sweep = SoundSweep.Exponential;
            if (element.TryGetProperty("sweep", out var sweepElement))
            {
                // GetString throws on numbers, objects and the like, so the kind is tested first
                // and those get the message at the end.
                sweep = sweepElement.ValueKind == JsonValueKind.String ? sweepElement.GetString() switch
                {
                    "exp" or "exponential" => SoundSweep.Exponential,
                    "linear" => SoundSweep.Linear,
                    _ => throw Fail($"{at}.sweep", $"unknown sweep '{sweepElement.GetString()}' (use exp or linear)"),
                } : throw Fail($"{at}.sweep", "must be \"exp\" or \"linear\"");
            }

            var duty = Optional(element, at, "duty", 0.5f);
            Require(duty is >= 0.05f and <= 0.95f, $"{at}.duty", $"must be between 0.05 and 0.95 (got {Show(duty)})");
            var vibratoRate = Optional(element, at, "vibratoRate", 0f);
            Require(vibratoRate is >= 0f and <= 40f, $"{at}.vibratoRate", $"must be between 0 and 40 Hz (got {Show(vibratoRate)})");
            var vibratoDepth = Optional(element, at, "vibratoDepth", 0f);
            Require(vibratoDepth is >= 0f and <= 12f, $"{at}.vibratoDepth", $"must be between 0 and 12 semitones (got {Show(vibratoDepth)})");
            var tremoloRate = Optional(element, at, "tremoloRate", 0f);
            Require(tremoloRate is >= 0f and <= 80f, $"{at}.tremoloRate", $"must be between 0 and 80 Hz (got {Show(tremoloRate)})");
            var tremoloDepth = Optional(element, at, "tremoloDepth", 0f);
            Require(tremoloDepth is >= 0f and <= 1f, $"{at}.tremoloDepth", $"must be between 0 and 1 (got {Show(tremoloDepth)})");
            var lowpass = Optional(element, at, "lowpass", 0f);
            // Zero switches the filter off and is let through apart from the range; any other
            // value under 20, such as 10, is refused.
            Require(lowpass == 0f || (lowpass >= 20f && lowpass < nyquist), $"{at}.lowpass", $"must be 0 (off) or between 20 Hz and {Show(nyquist)} Hz (got {Show(lowpass)})");
            var highpass = Optional(element, at, "highpass", 0f);
            Require(highpass == 0f || (highpass >= 20f && highpass < nyquist), $"{at}.highpass", $"must be 0 (off) or between 20 Hz and {Show(nyquist)} Hz (got {Show(highpass)})");
            var resonance = Optional(element, at, "resonance", 0.707f);
            Require(resonance is >= 0.5f and <= 8f, $"{at}.resonance", $"must be between 0.5 and 8 (got {Show(resonance)})");

            // Arguments go by position and most are floats, so two swapped ones would still
            // compile. Keep this order the same as SoundNote's parameters.
            return new SoundNote(wave, from, to, start, length, attack, release, volume, sweep, duty,
                vibratoRate, vibratoDepth, tremoloRate, tremoloDepth, lowpass, highpass, resonance);
        }

        /// <summary>
        /// The lower bound is included and the upper is not: at 44100 samples per second, 20 passes
        /// and 22050 fails. For noise the same limits apply to the cutoff.
        /// </summary>
        private void Frequency(float value, string at, string name, float nyquist) =>
            Require(value >= 20f && value < nyquist, $"{at}.{name}",
                $"must be a frequency between 20 Hz and {Show(nyquist)} Hz (got {Show(value)})");

        private string String(JsonElement note, string at, string name)
        {
            if (!note.TryGetProperty(name, out var value))
            {
                throw Fail($"{at}.{name}", "missing");
            }

            return value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text
                ? text
                : throw Fail($"{at}.{name}", "must be a non-empty string");
        }

        private float Required(JsonElement note, string at, string name) =>
            note.TryGetProperty(name, out var value)
                ? Number(value, $"{at}.{name}")
                : throw Fail($"{at}.{name}", "missing");

        /// <summary>
        /// Only an absent field gives the fallback; a JSON null is present and fails in Number.
        /// ReadNote passes every argument to SoundNote, so these fallbacks, not the record's own
        /// defaults, decide what a file's note gets. Change the two together.
        /// </summary>
        private float Optional(JsonElement note, string at, string name, float fallback) =>
            note.TryGetProperty(name, out var value) ? Number(value, $"{at}.{name}") : fallback;

        /// <summary>
        /// Read as a double, then narrowed: 1e39 fits a double but becomes infinity as a float, and
        /// is refused. The range checks that follow therefore only see finite values.
        /// </summary>
        private float Number(JsonElement value, string field)
        {
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var number))
            {
                throw Fail(field, $"must be a number (got {value.GetRawText()})");
            }

            var single = (float)number;
            return float.IsFinite(single) ? single : throw Fail(field, "must be a finite number");
        }

        private void Require(bool condition, string field, string problem)
        {
            if (!condition)
            {
                throw Fail(field, problem);
            }
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so callers write "throw Fail(...)". That
        /// works inside switch arms and conditional expressions, and the compiler sees that the
        /// path ends there.
        /// </summary>
        private SoundCatalogException Fail(string? field, string problem) => new(file, _sound, field, problem);

        /// <summary>
        /// At most three decimals, with a point whatever the system's language: 0.05 shows as
        /// "0.05", 22050 as "22050", and 0.0004 rounds to "0".
        /// </summary>
        private static string Show(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
    }
}
