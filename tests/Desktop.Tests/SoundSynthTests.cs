/*
 * Renders sounds to float samples and measures them, from two sources: the game's own recipes in
 * assets/sounds/sounds.json, and small recipes built here whose pitch, fades and length can be
 * worked out by hand. The tests of game sounds share one catalogue, loaded on first use and only
 * read. Level is judged by Rms and Peak, pitch and brightness by counting zero crossings, and the
 * WAV tests pack samples into bytes and read the header fields back.
 */
using System.Buffers.Binary;
using LittleDiner.Desktop.Audio;
using LittleDiner.Engine.Audio;

namespace LittleDiner.Desktop.Tests;

public sealed class SoundSynthTests
{
    private const int Rate = 44100;

    /// <summary>
    /// Loaded by the first test that asks for it, so a missing or broken sounds.json fails the
    /// catalogue tests but not those with hand-made recipes. Lazy keeps the exception too, so later
    /// tests see the same failure.
    /// </summary>
    private static readonly Lazy<SoundCatalog> Catalog = new(() => SoundCatalog.Load(SoundsFile()));

    [Fact]
    public void EveryGameSoundIsAudibleUnclippedAndStartsAndEndsInSilence()
    {
        var catalog = Catalog.Value;
        Assert.NotEmpty(catalog.Names);
        Assert.All(catalog.Names, name =>
        {
            var recipe = catalog.Get(name);
            var samples = SoundSynth.Render(recipe, catalog.SampleRate);

            Assert.Equal((int)Math.Round(recipe.Duration * (double)catalog.SampleRate), samples.Length);
            // The rms is taken over the whole recipe, silent stretches included, so a short burst
            // in a long sound can still fall under 0.03, about 30 dB below full scale.
            Assert.True(Rms(samples) > 0.03, $"{name} is too quiet: rms {Rms(samples):0.0000}");
            Assert.True(Peak(samples) <= SoundSynth.Headroom + 1e-6, $"{name} peaks at {Peak(samples)}");
            // Playback goes from silence to the first sample and from the last back to silence, so
            // a value far from zero at either end would be heard as a click.
            Assert.True(Math.Abs(samples[0]) < 1e-3 && Math.Abs(samples[^1]) < 1e-3, $"{name} clicks at an end");
        });
    }

    [Fact]
    public void EveryGameSoundIsDifferentAndRendersTheSameEachTime()
    {
        var catalog = Catalog.Value;
        var rendered = catalog.Names.ToDictionary(n => n, n => SoundSynth.Render(catalog.Get(n), catalog.SampleRate));

        var names = rendered.Keys.ToArray();
        for (var i = 0; i < names.Length; i++)
        {
            // Starting at i + 1 compares each pair once and no sound with itself. Sounds of
            // different length count as different without looking at their samples.
            for (var j = i + 1; j < names.Length; j++)
            {
                Assert.False(rendered[names[i]].AsSpan().SequenceEqual(rendered[names[j]]), $"{names[i]} sounds like {names[j]}");
            }
        }

        // A second render must match sample for sample, with no tolerance, so random noise that
        // differed between calls would fail here.
        Assert.Equal(rendered["s_fry"], SoundSynth.Render(catalog.Get("s_fry"), catalog.SampleRate));
    }

    [Fact]
    public void TheMusicJoinsSeamlesslyWhenItLoops()
    {
        var catalog = Catalog.Value;
        var music = SoundSynth.Render(catalog.Get("s_bg"), catalog.SampleRate);
        var steps = new double[music.Length];
        for (var i = 0; i < music.Length; i++)
        {
            // The modulo makes the last step run from the final sample back to the first, as
            // playback does when it loops.
            steps[i] = Math.Abs(music[(i + 1) % music.Length] - music[i]);
        }

        Array.Sort(steps);
        // The step that about 99.9% of the others do not exceed: with 441000 samples, some 440 are
        // larger. The seam may be as big as jumps the music already makes, but not stand out as
        // one of its rarest.
        var typicalLargeStep = steps[(int)(steps.Length * 0.999)];
        var seam = Math.Abs(music[0] - music[^1]);
        Assert.True(seam <= typicalLargeStep, $"jump of {seam} at the loop point");
    }

    /// <summary>
    /// Halfway through, an exponential sweep is at the geometric mean, sqrt(200 * 800) = 400, and a
    /// linear one at the plain mean, (200 + 800) / 2 = 500. Only the swept rows tell the two apart.
    /// </summary>
    public static TheoryData<string, double> Pitches => new()
    {
        // wave, sweep, from, to; the frequency expected at the middle of the note
        { "sine,exp,440,440", 440 },
        { "square,exp,300,300", 300 },
        { "triangle,exp,500,500", 500 },
        { "saw,exp,250,250", 250 },
        { "sine,exp,200,800", 400 },
        { "sine,linear,200,800", 500 },
    };

    [Theory]
    [MemberData(nameof(Pitches))]
    public void NotesPlayAtTheirPitchAndSweepAsAsked(string wave, double expectedMiddle)
    {
        var parts = wave.Split(',');
        var from = float.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture);
        var to = float.Parse(parts[3], System.Globalization.CultureInfo.InvariantCulture);
        var note = new SoundNote(Enum.Parse<SoundWave>(parts[0], true), from, to, 0, 1, 0.01f, 0.01f,
            Sweep: parts[1] == "linear" ? SoundSweep.Linear : SoundSweep.Exponential);
        var samples = SoundSynth.Render(Recipe(note), Rate);

        // count upward zero crossings in 0.1 s around the middle
        var middle = CrossingsPerSecond(samples, Rate * 45 / 100, Rate * 55 / 100);
        // The window holds 4410 samples, so one crossing more or less moves the result by 10 Hz.
        // At 250 Hz the 5% margin is 12.5 Hz, just enough for one.
        Assert.InRange(middle, expectedMiddle * 0.95, expectedMiddle * 1.05);
    }

    [Fact]
    public void TheNoiseCutoffDarkensTheNoise()
    {
        // Noise has no pitch, but the more high frequencies it keeps, the more often it crosses
        // zero, so the crossing rate measures brightness.
        double Brightness(float cutoff)
        {
            var samples = SoundSynth.Render(Recipe(new SoundNote(SoundWave.Noise, cutoff, cutoff, 0, 0.5f, 0.01f, 0.01f)), Rate);
            return CrossingsPerSecond(samples, 0, samples.Length);
        }

        var dark = Brightness(300);
        var bright = Brightness(8000);
        Assert.True(dark * 4 < bright, $"300 Hz noise: {dark} crossings/s, 8 kHz noise: {bright}");
    }

    [Fact]
    public void NotesFadeInsideTheirLengthAndLoudMixesAreBroughtUnderTheHeadroom()
    {
        // ten full-volume squares stacked at once, with no fades asked for
        var notes = Enumerable.Range(0, 10)
            .Select(i => new SoundNote(SoundWave.Square, 200 + (i * 30), 200 + (i * 30), 0.1f, 0.3f, 0, 0))
            .ToArray();
        var samples = SoundSynth.Render(new SoundRecipe("loud", false, 1f, notes), Rate);

        // The notes start at 0.1 s and last 0.3 s, so the recipe is 0.4 s long, or 17640 samples,
        // the first 4410 of them silent.
        Assert.Equal(Rate * 4 / 10, samples.Length);
        // The lower bound matters as well: the mix has to be scaled to just under the headroom,
        // not merely made quiet.
        Assert.InRange(Peak(samples), SoundSynth.Headroom - 0.01, SoundSynth.Headroom + 1e-6);
        Assert.All(samples.Take(Rate / 10), s => Assert.Equal(0f, s));
        var start = Rate / 10;
        Assert.True(Math.Abs(samples[start]) < 0.01 && Math.Abs(samples[^1]) < 0.01, "a note without fades clicks");
        Assert.True(Math.Abs(samples[start + 1] - samples[start]) < 0.2, "the forced fade-in is too abrupt");
    }

    [Fact]
    public void WavFileIsSixteenBitMonoPcmWithTheRightSizes()
    {
        float[] samples = [0f, 0.5f, -1f, 2f, -0.25f];
        var wav = SoundSynth.ToWav16(samples, 22050);
        var span = wav.AsSpan();

        // The header is 44 bytes: 12 for RIFF and WAVE, 24 for the format chunk and 8 for the data
        // chunk's name and size.
        Assert.Equal(44 + (samples.Length * 2), wav.Length);
        Assert.Equal("RIFF"u8.ToArray(), span[..4].ToArray());
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(span[4..]));
        Assert.Equal("WAVEfmt "u8.ToArray(), span[8..16].ToArray());
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(span[16..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(span[20..])); // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(span[22..])); // mono
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(span[24..]));
        // Bytes per second: 22050 samples of 2 bytes each.
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(span[28..]));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(span[32..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(span[34..]));
        Assert.Equal("data"u8.ToArray(), span[36..40].ToArray());
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(span[40..]));

        var pcm = Enumerable.Range(0, samples.Length).Select(i => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + (2 * i)))).ToArray();
        // Samples scale by 32767 and round: 0.5 gives 16383.5, stored as 16384, and -0.25 gives
        // -8191.75, stored as -8192. The 2 is clamped to 32767 instead of wrapping round to a
        // negative value.
        Assert.Equal(new short[] { 0, 16384, -32767, 32767, -8192 }, pcm);
    }

    [Fact]
    public void RenderedGameSoundsBecomeWavFilesOfTheirLength()
    {
        var catalog = Catalog.Value;
        var samples = SoundSynth.Render(catalog.Get("s_coin"), catalog.SampleRate);
        var wav = SoundSynth.ToWav16(samples, catalog.SampleRate);

        var dataBytes = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40));
        Assert.Equal(wav.Length - 44, dataBytes);
        Assert.Equal(catalog.Duration("s_coin"), dataBytes / 2.0 / catalog.SampleRate, 3);
    }

    private static SoundRecipe Recipe(SoundNote note) => new("test", false, 1f, [note]);

    private static double CrossingsPerSecond(float[] samples, int from, int to)
    {
        var count = 0;
        for (var i = from + 1; i < to; i++)
        {
            // Only upward crossings count, which makes one per cycle for a plain wave. Zero
            // belongs to the upper side, so a sample of exactly 0 is not counted twice.
            if (samples[i - 1] < 0 && samples[i] >= 0)
            {
                count++;
            }
        }

        // Scales by the constant Rate, so the samples must have been rendered at that rate, and
        // the range must not be empty.
        return count * (double)Rate / (to - from);
    }

    private static double Rms(float[] samples) => Math.Sqrt(samples.Average(s => (double)s * s));

    private static double Peak(float[] samples) => samples.Max(s => Math.Abs((double)s));

    private static string SoundsFile()
    {
        // Climbs from the test binaries' folder towards the root, so the assets are found whatever
        // the depth of the build output.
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
