/*
 * Notes are rendered one at a time and summed into a single buffer of doubles, which is scaled
 * once at the end and narrowed to floats; a separate step packs such samples into WAV bytes. Each
 * note runs its own chain per sample: oscillator or filtered noise, optional low-pass and
 * high-pass, then fades and tremolo. Filter memory, phase and random state are locals of the note,
 * so nothing is shared between notes or calls. Noise is seeded from the recipe's name and the
 * note's index, which keeps it repeatable.
 */
using System.Buffers.Binary;
using LittleDiner.Engine.Audio;

namespace LittleDiner.Desktop.Audio;

/// <summary>
/// Turns a <see cref="SoundRecipe"/> into mono samples, and samples into an in-memory WAV file.
/// Pure managed code: the same recipe always gives the same samples.
/// </summary>
public static class SoundSynth
{
    /// <summary>The loudest sample a rendered sound may reach.</summary>
    public const float Headroom = 0.95f;

    /// <summary>Shortest fade in and out of any note, so that no note starts or stops with a click.</summary>
    private const double MinRampSeconds = 0.002;

    /// <summary>
    /// Renders the recipe: exactly round(Duration × sampleRate) samples in -1..1. Every note fades in
    /// and out inside its own length, so a looping sound ends in silence at its loop point.
    /// </summary>
    public static float[] Render(SoundRecipe recipe, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);

        // A duration that rounds to no samples still gives one, so the result is never empty.
        var total = Math.Max(1, (int)Math.Round(recipe.Duration * (double)sampleRate));
        var mix = new double[total];
        for (var i = 0; i < recipe.Notes.Count; i++)
        {
            // The index goes into the seed so that two noise notes of one recipe do not play the
            // same noise.
            AddNote(mix, recipe.Notes[i], sampleRate, Seed(recipe.Name, i));
        }

        // The peak is measured after all notes are summed and the recipe's volume applied, because
        // overlapping notes can exceed 1 together.
        var peak = 0.0;
        for (var i = 0; i < total; i++)
        {
            mix[i] *= recipe.Volume;
            peak = Math.Max(peak, Math.Abs(mix[i]));
        }

        // Only turns down: a peak of 1.9 gives a scale of 0.5, while a peak of 0.4 keeps 1, so
        // quiet recipes stay quiet.
        var scale = peak > Headroom ? Headroom / peak : 1.0;
        var samples = new float[total];
        for (var i = 0; i < total; i++)
        {
            samples[i] = (float)(mix[i] * scale);
        }

        return samples;
    }

    /// <summary>A 16-bit PCM mono RIFF/WAVE file holding the samples (clamped to -1..1).</summary>
    public static byte[] ToWav16(float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);

        const int headerSize = 44;
        // Two bytes per sample; checked makes an overflowing size throw instead of wrapping.
        var dataSize = checked(samples.Length * 2);
        var wav = new byte[headerSize + dataSize];
        var span = wav.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataSize);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        // Bytes per second, then bytes per frame: one channel of 2 bytes.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        for (var i = 0; i < samples.Length; i++)
        {
            // Scaling by 32767 keeps both ends symmetric: 1 becomes 32767 and -1 becomes -32767.
            var value = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(span[(headerSize + (i * 2))..], value);
        }

        return wav;
    }

    /// <summary>
    /// Adds one note to what the mix already holds. The part that runs past the end of the mix is
    /// cut, and the fades are fitted to the shortened length.
    /// </summary>
    private static void AddNote(double[] mix, SoundNote note, int sampleRate, uint seed)
    {
        var first = (int)Math.Round(note.Start * (double)sampleRate);
        var count = Math.Min((int)Math.Round(note.Length * (double)sampleRate), mix.Length - first);
        // True for a note that starts at or after the end, or that rounds to no samples.
        if (count <= 0)
        {
            return;
        }

        var dt = 1.0 / sampleRate;
        var length = count * dt;
        // The attack gets at most half the note and the release at most what remains, so the two
        // never overlap. A 3 ms note with no attack or release set gets 1.5 ms of each.
        var maxRamp = length / 2;
        var attack = Math.Min(Math.Max(note.Attack, MinRampSeconds), maxRamp);
        var release = Math.Min(Math.Max(note.Release, MinRampSeconds), length - attack);
        var nyquist = sampleRate / 2.0;

        // Xorshift never leaves zero, so a zero seed would give constant output instead of noise.
        var random = seed == 0 ? 0x9E3779B9u : seed;
        var noiseFilter = new Svf();
        var lowpass = new Svf();
        var highpass = new Svf();
        var noiseGain = 0.0;
        if (note.Wave == SoundWave.Noise)
        {
            // Narrower noise is quieter: lift it so "volume" means about the same for any cutoff.
            var cutoff = Math.Sqrt((double)note.From * note.To);
            // At a quarter of the Nyquist frequency the gain is 2; from a ninth downwards it stays
            // at 3.
            noiseGain = Math.Min(3.0, Math.Sqrt(nyquist / cutoff));
        }

        // The mean of a pulse wave: a duty of 0.25 averages 0.25 - 0.75 = -0.5. Subtracting it
        // centres the wave on zero.
        var dcOffset = (2.0 * note.Duty) - 1.0;
        var phase = 0.0;
        for (var k = 0; k < count; k++)
        {
            var t = k * dt;
            // Runs from 0 on the first sample to exactly 1 on the last; a single-sample note stays
            // at From.
            var u = count > 1 ? k / (double)(count - 1) : 0.0;
            // Halfway from 200 to 800, the linear sweep is at 500 and the other, which moves by
            // equal ratios, at 400.
            var frequency = note.Sweep == SoundSweep.Linear
                ? note.From + ((note.To - note.From) * u)
                : note.From * Math.Pow(note.To / (double)note.From, u);

            double value;
            if (note.Wave == SoundWave.Noise)
            {
                random ^= random << 13;
                random ^= random >> 17;
                random ^= random << 5;
                var white = (random / (double)uint.MaxValue * 2.0) - 1.0;
                value = noiseFilter.Low(white, Math.Min(frequency, nyquist * 0.9), note.Resonance, sampleRate) * noiseGain;
            }
            else
            {
                if (note.VibratoDepth > 0 && note.VibratoRate > 0)
                {
                    // Depth is in semitones each way: 12 swings the pitch between half and double.
                    frequency *= Math.Pow(2.0, note.VibratoDepth / 12.0 * Math.Sin(2 * Math.PI * note.VibratoRate * t));
                }

                // Cycles advanced per sample, held to half a cycle, which is the Nyquist limit.
                var step = Math.Min(frequency * dt, 0.5);
                value = note.Wave switch
                {
                    SoundWave.Sine => Math.Sin(2 * Math.PI * phase),
                    SoundWave.Triangle => 1.0 - (4.0 * Math.Abs(phase - 0.5)),
                    SoundWave.Saw => (2.0 * phase) - 1.0 - PolyBlep(phase, step),
                    _ => Square(phase, step, note.Duty) - dcOffset,
                };
                // Phase is accumulated rather than computed from t, so a changing frequency bends
                // the wave without jumps. The wrap keeps it in 0..1, as the wave shapes expect.
                phase += step;
                phase -= Math.Floor(phase);
            }

            if (note.Lowpass > 0)
            {
                value = lowpass.Low(value, note.Lowpass, 0.707, sampleRate);
            }

            if (note.Highpass > 0)
            {
                value = highpass.High(value, note.Highpass, 0.707, sampleRate);
            }

            // Applied after the filters, so their ringing is faded out too. The raised-cosine
            // ramps are zero on the first and last samples.
            var envelope = 1.0;
            var left = length - t - dt;
            if (t < attack)
            {
                envelope = 0.5 - (0.5 * Math.Cos(Math.PI * t / attack));
            }

            if (left < release)
            {
                envelope *= 0.5 - (0.5 * Math.Cos(Math.PI * Math.Max(left, 0.0) / release));
            }

            if (note.TremoloDepth > 0 && note.TremoloRate > 0)
            {
                // Swings between full level and 1 - depth, starting at full.
                envelope *= 1.0 - (note.TremoloDepth * (0.5 - (0.5 * Math.Cos(2 * Math.PI * note.TremoloRate * t))));
            }

            mix[first + k] += value * envelope * note.Volume;
        }
    }

    private static double Square(double phase, double step, double duty)
    {
        // High while phase is below duty, with the rising edge at phase 0. The falling edge is at
        // duty, so phase is shifted by duty and wrapped before its correction is subtracted.
        var value = phase < duty ? 1.0 : -1.0;
        value += PolyBlep(phase, step);
        var falling = phase - duty;
        falling -= Math.Floor(falling);
        return value - PolyBlep(falling, step);
    }

    /// <summary>Smooths the jump of a saw or square edge at phase 0 so that high notes do not alias.</summary>
    private static double PolyBlep(double phase, double step)
    {
        if (step <= 0)
        {
            return 0;
        }

        if (phase < step)
        {
            // Just after the edge: at phase 0 this returns -1, which puts a saw at 0, midway
            // through its jump.
            var x = phase / step;
            return x + x - (x * x) - 1.0;
        }

        if (phase > 1.0 - step)
        {
            var x = (phase - 1.0) / step;
            return (x * x) + x + x + 1.0;
        }

        return 0;
    }

    private static uint Seed(string name, int noteIndex)
    {
        // FNV-1a over the name's UTF-16 units. Unlike string.GetHashCode, it gives the same value
        // in every run.
        var hash = 2166136261u;
        foreach (var c in name)
        {
            hash = (hash ^ c) * 16777619u;
        }

        return (hash ^ (uint)noteIndex) * 16777619u;
    }

    /// <summary>A state-variable filter (trapezoidal), stable while its cutoff moves.</summary>
    private struct Svf
    {
        /// <summary>
        /// Memory carried from sample to sample. Low and High both advance it, so each filter needs
        /// its own instance, called once per sample.
        /// </summary>
        private double _ic1;
        private double _ic2;

        public double Low(double input, double cutoff, double q, int sampleRate) => Step(input, cutoff, q, sampleRate).Low;

        public double High(double input, double cutoff, double q, int sampleRate) => Step(input, cutoff, q, sampleRate).High;

        private (double Low, double High) Step(double input, double cutoff, double q, int sampleRate)
        {
            // The tangent grows without bound towards half the sample rate, so the cutoff stops at
            // 0.45 of it.
            var g = Math.Tan(Math.PI * Math.Min(cutoff, sampleRate * 0.45) / sampleRate);
            var k = 1.0 / q;
            var a1 = 1.0 / (1.0 + (g * (g + k)));
            var a2 = g * a1;
            var a3 = g * a2;
            var v3 = input - _ic2;
            var v1 = (a1 * _ic1) + (a2 * v3);
            var v2 = _ic2 + (a2 * _ic1) + (a3 * v3);
            _ic1 = (2 * v1) - _ic1;
            _ic2 = (2 * v2) - _ic2;
            return (v2, input - (k * v1) - v2);
        }
    }
}
