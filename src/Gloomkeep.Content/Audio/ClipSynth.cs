
namespace Gloomkeep.Content.Audio;

/// <summary>
/// The game's sound clips, made in code so the game ships no recorded audio: a button click, a key chime, a coin
/// jingle, a heavy door opening and a looping crypt track. Each is mono float PCM in [-1, 1] at 44,100 Hz, and the
/// same call always gives the same samples: the only randomness is a fixed-seed generator of our own.
/// </summary>
public static partial class ClipSynth
{
    public const int SampleRate = 44100;

    /// <summary>A synthesised clip; <see cref="Loops"/> marks the music, whose end runs straight into its start.</summary>
    public sealed record Clip(string Name, float[] Samples, bool Loops)
    {
        public int SampleRate => ClipSynth.SampleRate;
        public float Duration => Samples.Length / (float)ClipSynth.SampleRate;
    }

    /// <summary>Every clip, named after the audio manager's fields.</summary>
    public static IReadOnlyList<Clip> All() => [ButtonClick(), KeyCollect(), Rewards(), DoorOpen(), BackgroundMusic()];

    const int SineTableSize = 8192;
    static readonly float[] SineTable = BuildSineTable();

    static float[] BuildSineTable()
    {
        var table = new float[SineTableSize + 1];
        for (int i = 0; i <= SineTableSize; i++) table[i] = (float)Math.Sin(2 * Math.PI * i / SineTableSize);
        return table;
    }

    /// <summary>Sine of a phase given in cycles, from a table with linear interpolation (cheap and exact enough).</summary>
    static float Sine(double phase)
    {
        double cycles = phase - Math.Floor(phase);
        double position = cycles * SineTableSize;
        int index = (int)position;
        float fraction = (float)(position - index);
        return SineTable[index] + (SineTable[index + 1] - SineTable[index]) * fraction;
    }

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    static int SamplesOf(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>A per-sample multiplier that makes a level fall to 1/e in <paramref name="seconds"/>.</summary>
    static float DecayFactor(float seconds) => MathF.Exp(-1f / (seconds * SampleRate));

    /// <summary>Scales the buffer so its largest magnitude is <paramref name="peak"/>; silence stays silent.</summary>
    static void Normalize(float[] buffer, float peak)
    {
        float max = 0f;
        foreach (float s in buffer) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return;
        Scale(buffer, peak / max);
    }

    /// <summary>Scales the buffer to a root-mean-square level, so layers can be balanced by loudness.</summary>
    static void NormalizeRms(float[] buffer, float rms)
    {
        double sum = 0;
        foreach (float s in buffer) sum += (double)s * s;
        if (sum <= 0) return;
        Scale(buffer, (float)(rms / Math.Sqrt(sum / buffer.Length)));
    }

    static void Scale(float[] buffer, float gain)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= gain;
    }

    static void MixInto(float[] target, float[] source, float gain = 1f)
    {
        for (int i = 0; i < target.Length; i++) target[i] += source[i] * gain;
    }

    /// <summary>Linear fades at both ends so a one-shot clip starts and stops without a click.</summary>
    static void FadeEdges(float[] buffer, float fadeInSeconds, float fadeOutSeconds)
    {
        int fadeIn = Math.Min(SamplesOf(fadeInSeconds), buffer.Length);
        for (int i = 0; i < fadeIn; i++) buffer[i] *= i / (float)fadeIn;
        int fadeOut = Math.Min(SamplesOf(fadeOutSeconds), buffer.Length);
        for (int i = 0; i < fadeOut; i++) buffer[buffer.Length - 1 - i] *= i / (float)fadeOut;
    }

    /// <summary>A small xorshift generator: the same seed gives the same noise on every machine.</summary>
    struct Noise(uint seed)
    {
        uint state = seed == 0 ? 0x9E3779B9u : seed;

        /// <summary>Uniform in [-1, 1).</summary>
        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state >> 8) * (2f / 16777216f) - 1f;
        }

        /// <summary>Uniform in [0, 1).</summary>
        public float Unit() => (Next() + 1f) * 0.5f;
    }

    /// <summary>A two-pole filter with the usual low-pass, band-pass and high-pass shapes.</summary>
    internal struct Biquad
    {
        float b0, b1, b2, a1, a2;
        float x1, x2, y1, y2;

        public static Biquad LowPass(float frequency, float q) { var f = new Biquad(); f.SetLowPass(frequency, q); return f; }
        public static Biquad HighPass(float frequency, float q) { var f = new Biquad(); f.SetHighPass(frequency, q); return f; }
        public static Biquad BandPass(float frequency, float q) { var f = new Biquad(); f.SetBandPass(frequency, q); return f; }

        public void SetLowPass(float frequency, float q)
        {
            Prepare(frequency, q, out float cos, out float alpha);
            Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
        }

        public void SetHighPass(float frequency, float q)
        {
            Prepare(frequency, q, out float cos, out float alpha);
            Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
        }

        /// <summary>Unit gain at the centre frequency.</summary>
        public void SetBandPass(float frequency, float q)
        {
            Prepare(frequency, q, out float cos, out float alpha);
            Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
        }

        static void Prepare(float frequency, float q, out float cos, out float alpha)
        {
            float w = 2 * MathF.PI * Math.Clamp(frequency, 10f, SampleRate * 0.45f) / SampleRate;
            cos = MathF.Cos(w);
            alpha = MathF.Sin(w) / (2 * q);
        }

        void Set(float n0, float n1, float n2, float d0, float d1, float d2)
        {
            b0 = n0 / d0;
            b1 = n1 / d0;
            b2 = n2 / d0;
            a1 = d1 / d0;
            a2 = d2 / d0;
        }

        public float Process(float x)
        {
            float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            return y;
        }
    }

    /// <summary>
    /// Filters a looping buffer in place so that its end flows into its start: the filter first runs over the
    /// last <paramref name="warmUpSeconds"/> to reach the state it has when the loop comes round.
    /// </summary>
    internal static void FilterCircular(float[] buffer, Biquad filter, float warmUpSeconds)
    {
        int warmUp = Math.Min(SamplesOf(warmUpSeconds), buffer.Length);
        for (int i = buffer.Length - warmUp; i < buffer.Length; i++) filter.Process(buffer[i]);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = filter.Process(buffer[i]);
    }

    /// <summary>One partial of a struck tone: frequency ratio, level and how much faster than the base it fades.</summary>
    readonly record struct Partial(float Ratio, float Level, float DecayScale);

    /// <summary>
    /// Adds a struck, bell-like tone (a sum of decaying partials) starting at sample <paramref name="start"/>.
    /// With <paramref name="wrap"/> the tail that passes the end continues at the start, for loops.
    /// </summary>
    static void AddStruck(float[] buffer, int start, float frequency, float gain, float decaySeconds, ReadOnlySpan<Partial> partials,
        float attackSeconds = 0.002f, bool wrap = false, float releaseAfterSeconds = float.PositiveInfinity)
    {
        int length = SamplesOf(decaySeconds * 7f);
        if (!wrap) length = Math.Min(length, buffer.Length - start);
        length = Math.Min(length, buffer.Length);
        int attack = Math.Max(1, SamplesOf(attackSeconds));
        int releaseAt = float.IsPositiveInfinity(releaseAfterSeconds) ? int.MaxValue : SamplesOf(releaseAfterSeconds);
        float releaseFactor = DecayFactor(0.08f);
        foreach (var partial in partials)
        {
            float f = frequency * partial.Ratio;
            if (f >= SampleRate * 0.45f) continue;
            // A two-term recurrence gives sin(n w) with one multiply a sample; double keeps it from drifting.
            double coefficient = 2 * Math.Cos(2 * Math.PI * f / SampleRate);
            double current = 0, previous = -Math.Sin(2 * Math.PI * f / SampleRate);
            float level = gain * partial.Level;
            float decay = DecayFactor(decaySeconds * partial.DecayScale);
            float release = 1f;
            for (int n = 0; n < length; n++)
            {
                float ramp = n < attack ? n / (float)attack : 1f;
                if (n >= releaseAt)
                {
                    release *= releaseFactor;
                    if (release < 1e-4f) break;
                }
                int index = start + n;
                if (index >= buffer.Length) index -= buffer.Length;
                buffer[index] += (float)current * level * ramp * release;
                double next = coefficient * current - previous;
                previous = current;
                current = next;
                level *= decay;
            }
        }
    }
}
