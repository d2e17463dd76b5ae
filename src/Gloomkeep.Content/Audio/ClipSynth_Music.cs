
namespace Gloomkeep.Content.Audio;

public static partial class ClipSynth
{
    const int MusicTempo = 90;
    const int SamplesPerBeat = SampleRate * 60 / MusicTempo;
    const int BeatsPerBar = 4;

    /// <summary>A chord by its bass note (MIDI, in the bass register) and quality.</summary>
    readonly record struct Chord(int Root, bool Major, bool Seventh = false)
    {
        public int Third => Major ? 4 : 3;
    }

    static readonly Chord Dm = new(38, Major: false);
    static readonly Chord Bb = new(34, Major: true);
    static readonly Chord Gm = new(31, Major: false);
    static readonly Chord A = new(33, Major: true);
    static readonly Chord A7 = new(33, Major: true, Seventh: true);

    // D minor, one chord a bar: i i VI VI iv iv V V i VI iv V7, and the dominant leads back into the top.
    static readonly Chord[] Progression = [Dm, Dm, Bb, Bb, Gm, Gm, A, A, Dm, Bb, Gm, A7];

    /// <summary>The bell melody: bar, beat in the bar, MIDI note, length in beats. Bars 2, 5 and 7 mostly rest.</summary>
    static readonly (int Bar, float Beat, int Note, float Beats)[] Melody =
    [
        (0, 0, 81, 1.5f), (0, 1.5f, 79, 0.5f), (0, 2, 77, 2),
        (1, 0, 76, 1), (1, 1, 77, 1), (1, 2, 74, 2),
        (2, 2, 77, 1), (2, 3, 79, 1),
        (3, 0, 81, 3),
        (4, 0, 82, 1.5f), (4, 1.5f, 81, 0.5f), (4, 2, 79, 2),
        (5, 0, 74, 2),
        (6, 0, 76, 1), (6, 1, 81, 1), (6, 2, 79, 1), (6, 3, 76, 1),
        (7, 0, 73, 3),
        (8, 0, 74, 1), (8, 1, 77, 1), (8, 2, 81, 2),
        (9, 0, 86, 2), (9, 2, 82, 2),
        (10, 0, 81, 1), (10, 1, 79, 1), (10, 2, 77, 1), (10, 3, 76, 1),
        (11, 0, 76, 2), (11, 2, 73, 1), (11, 3, 69, 1),
    ];

    static readonly Partial[] MelodyPartials = [new(1f, 1f, 1f), new(2f, 0.3f, 0.55f), new(3.01f, 0.1f, 0.4f), new(4.2f, 0.04f, 0.3f)];

    /// <summary>
    /// The crypt loop: 12 bars at 90 beats a minute (32 s) in D minor, with a slow bass, a pulsing plucked
    /// arpeggio, a dark pad, a heartbeat groove, a sparse bell melody with echoes and a low wind. Every layer is
    /// rendered around the loop (tails that pass the end continue at the start), so the end meets the start.
    /// </summary>
    public static Clip BackgroundMusic()
    {
        var mix = new float[MusicLength];
        foreach (var (_, layer) in MusicLayers()) MixInto(mix, layer);
        Normalize(mix, 0.85f);
        return new Clip("backgroundMusic", mix, Loops: true);
    }

    static int MusicLength => Progression.Length * BeatsPerBar * SamplesPerBeat;

    /// <summary>The music's layers, each balanced to its loudness in the mix and each a seamless loop by itself.</summary>
    internal static (string Name, float[] Samples)[] MusicLayers()
    {
        (string Name, Func<int, float[]> Render, float Rms)[] layers =
        [
            ("bass", MusicBass, 0.11f),
            // The pulse and the heartbeat carry the tempo, so a change of pitch is felt as a change of pace.
            ("pulse", MusicPulse, 0.065f),
            ("pad", MusicPad, 0.05f),
            ("drums", MusicDrums, 0.07f),
            ("melody", MusicMelody, 0.05f),
            ("wind", MusicWind, 0.018f),
        ];
        // The layers share nothing, so they render side by side; the mix adds them in a fixed order.
        var rendered = new (string, float[])[layers.Length];
        Parallel.For(0, layers.Length, i =>
        {
            var samples = layers[i].Render(MusicLength);
            NormalizeRms(samples, layers[i].Rms);
            rendered[i] = (layers[i].Name, samples);
        });
        return rendered;
    }

    static int BeatSample(int bar, float beat) => (int)Math.Round((bar * BeatsPerBar + beat) * SamplesPerBeat);

    static float BeatSeconds(float beats) => beats * SamplesPerBeat / (float)SampleRate;

    static int Wrap(int index, int length) => index >= length ? index - length : index;

    static float[] MusicBass(int length)
    {
        var buffer = new float[length];
        for (int bar = 0; bar < Progression.Length; bar++)
        {
            var chord = Progression[bar];
            bool changes = Progression[(bar + 1) % Progression.Length] != chord;
            AddBassNote(buffer, BeatSample(bar, 0), Midi(chord.Root), 1f, BeatSeconds(2.5f));
            // Into a new chord the bass steps up to the fifth, a small push towards the change.
            AddBassNote(buffer, BeatSample(bar, 3), Midi(chord.Root + (changes ? 7 : 0)), 0.6f, BeatSeconds(0.9f));
        }
        return buffer;
    }

    // One cycle of the bass tone: four harmonics, gently saturated. The shape does not depend on the envelope,
    // so it is computed once and read back like the sine table.
    static readonly float[] BassCycle = BuildBassCycle();

    static float[] BuildBassCycle()
    {
        var table = new float[SineTableSize + 1];
        float norm = MathF.Tanh(0.9f);
        for (int i = 0; i <= SineTableSize; i++)
        {
            double phase = i / (double)SineTableSize;
            float wave = Sine(phase) + 0.5f * Sine(2 * phase) + 0.25f * Sine(3 * phase) + 0.1f * Sine(4 * phase);
            table[i] = MathF.Tanh(0.9f * wave) / norm;
        }
        return table;
    }

    static void AddBassNote(float[] buffer, int start, float frequency, float gain, float gateSeconds)
    {
        int gate = SamplesOf(gateSeconds), total = gate + SamplesOf(0.5);
        int attack = SamplesOf(0.012);
        float decay = DecayFactor(0.6f), release = DecayFactor(0.1f);
        float body = 1f, tail = 1f;
        double position = 0, step = frequency * SineTableSize / SampleRate;
        for (int n = 0; n < total; n++)
        {
            float ramp = n < attack ? n / (float)attack : 1f;
            if (n >= gate) tail *= release;
            float envelope = ramp * (0.35f + 0.65f * body) * tail;
            int index = (int)position;
            float fraction = (float)(position - index);
            float wave = BassCycle[index] + (BassCycle[index + 1] - BassCycle[index]) * fraction;
            buffer[Wrap(start + n, buffer.Length)] += wave * envelope * gain;
            position += step;
            if (position >= SineTableSize) position -= SineTableSize;
            body *= decay;
        }
    }

    static float[] MusicPulse(int length)
    {
        var buffer = new float[length];
        for (int bar = 0; bar < Progression.Length; bar++)
        {
            var chord = Progression[bar];
            int[] steps = [0, 7, 12, 7, 12 + chord.Third, 7, chord.Seventh ? 10 : 12, 7];
            for (int eighth = 0; eighth < steps.Length; eighth++)
            {
                float velocity = eighth % 4 == 0 ? 1f : eighth % 2 == 1 ? 0.65f : 0.8f;
                int start = BeatSample(bar, eighth * 0.5f);
                // The pluck opens and closes over 16 s, twice a loop, so the pulse breathes.
                float opening = 0.8f + 0.4f * (0.5f - 0.5f * MathF.Cos(2 * MathF.PI * start / (16f * SampleRate)));
                AddPluck(buffer, start, Midi(chord.Root + 12 + steps[eighth]), velocity, opening);
            }
        }
        return buffer;
    }

    static void AddPluck(float[] buffer, int start, float frequency, float gain, float opening)
    {
        int gate = SamplesOf(BeatSeconds(0.5f)), total = gate + SamplesOf(0.3);
        int attack = SamplesOf(0.003);
        float decay = DecayFactor(0.18f), release = DecayFactor(0.05f);
        float level = 1f, tail = 1f;
        double phase = 0, step = frequency / SampleRate;
        var filter = new Biquad();
        for (int n = 0; n < total; n++)
        {
            if ((n & 15) == 0)
            {
                float t = n / (float)SampleRate;
                filter.SetLowPass((450f + 1750f * MathF.Exp(-t / 0.09f)) * opening, 2f);
            }
            float ramp = n < attack ? n / (float)attack : 1f;
            if (n >= gate) tail *= release;
            buffer[Wrap(start + n, buffer.Length)] += filter.Process(Saw(phase, step)) * ramp * level * tail * gain;
            phase += step;
            if (phase >= 1) phase -= 1;
            level *= decay;
        }
    }

    /// <summary>A band-limited sawtooth (its jump is smoothed over one sample), phase in [0, 1).</summary>
    static float Saw(double phase, double step)
    {
        float t = (float)phase, dt = (float)step;
        float value = 2f * t - 1f;
        if (t < dt)
        {
            float x = t / dt;
            value -= x + x - x * x - 1f;
        }
        else if (t > 1f - dt)
        {
            float x = (t - 1f) / dt;
            value -= x * x + x + x + 1f;
        }
        return value;
    }

    static float[] MusicPad(int length)
    {
        var buffer = new float[length];
        int bar = 0;
        while (bar < Progression.Length)
        {
            var chord = Progression[bar];
            int bars = 1;
            while (bar + bars < Progression.Length && Progression[bar + bars] == chord) bars++;
            int root = chord.Root + 24;
            List<int> notes = [root, root + chord.Third, root + 7];
            if (chord.Seventh) notes.Add(root + 10);
            foreach (int note in notes)
                AddPadVoice(buffer, BeatSample(bar, 0), Midi(note), 1f / notes.Count, bars * BeatsPerBar * SamplesPerBeat);
            bar += bars;
        }
        FilterCircular(buffer, Biquad.LowPass(1000f, 0.6f), 0.5f);
        for (int n = 0; n < buffer.Length; n++)
            buffer[n] *= 0.85f + 0.15f * Sine(n / (8.0 * SampleRate));
        return buffer;
    }

    static void AddPadVoice(float[] buffer, int start, float frequency, float gain, int gate)
    {
        int total = Math.Min(gate + SamplesOf(2.0), buffer.Length);
        int attack = SamplesOf(0.6);
        float release = DecayFactor(0.5f), tail = 1f;
        double up = frequency * 1.004 / SampleRate, down = frequency * 0.996 / SampleRate, sub = frequency * 0.5 / SampleRate;
        double phaseUp = 0, phaseDown = 0.37, phaseSub = 0;
        for (int n = 0; n < total; n++)
        {
            float ramp = n < attack ? Smooth(n / (float)attack) : 1f;
            if (n >= gate) tail *= release;
            float wave = 0.5f * (Saw(phaseUp, up) + Saw(phaseDown, down)) + 0.3f * Sine(phaseSub);
            buffer[Wrap(start + n, buffer.Length)] += wave * ramp * tail * gain;
            phaseUp += up;
            if (phaseUp >= 1) phaseUp -= 1;
            phaseDown += down;
            if (phaseDown >= 1) phaseDown -= 1;
            phaseSub += sub;
        }
    }

    static float[] MusicDrums(int length)
    {
        var buffer = new float[length];
        var noise = new Noise(0xD2C4);
        for (int bar = 0; bar < Progression.Length; bar++)
        {
            // A heartbeat on the one, a brushed back-beat on the three, soft ticks on the off-beats.
            AddKick(buffer, BeatSample(bar, 0), 1f);
            AddKick(buffer, BeatSample(bar, 0.375f), 0.6f);
            if (bar % 2 == 1) AddKick(buffer, BeatSample(bar, 3.5f), 0.45f);
            AddBrush(buffer, BeatSample(bar, 2), 0.5f, ref noise);
            for (int beat = 0; beat < BeatsPerBar; beat++)
                AddTick(buffer, BeatSample(bar, beat + 0.5f), beat % 2 == 0 ? 0.3f : 0.22f, ref noise);
            AddTick(buffer, BeatSample(bar, 3.75f), 0.12f, ref noise);
        }
        return buffer;
    }

    static void AddKick(float[] buffer, int start, float gain)
    {
        int total = SamplesOf(0.8), attack = SamplesOf(0.001);
        float level = gain, decay = DecayFactor(0.16f);
        float sweep = 70f, sweepDecay = DecayFactor(0.025f);
        double phase = 0;
        for (int n = 0; n < total; n++)
        {
            float ramp = n < attack ? n / (float)attack : 1f;
            buffer[Wrap(start + n, buffer.Length)] += Sine(phase) * level * ramp;
            phase += (45f + sweep) / SampleRate;
            level *= decay;
            sweep *= sweepDecay;
        }
    }

    static void AddBrush(float[] buffer, int start, float gain, ref Noise noise)
    {
        int total = SamplesOf(0.5);
        var band = Biquad.BandPass(1800f, 0.8f);
        float noiseLevel = gain, noiseDecay = DecayFactor(0.08f);
        float toneLevel = gain * 0.6f, toneDecay = DecayFactor(0.04f);
        double phase = 0;
        for (int n = 0; n < total; n++)
        {
            buffer[Wrap(start + n, buffer.Length)] += band.Process(noise.Next()) * noiseLevel + Sine(phase) * toneLevel;
            phase += 190.0 / SampleRate;
            noiseLevel *= noiseDecay;
            toneLevel *= toneDecay;
        }
    }

    static void AddTick(float[] buffer, int start, float gain, ref Noise noise)
    {
        int total = SamplesOf(0.1);
        var high = Biquad.HighPass(7000f, 0.7f);
        float level = gain, decay = DecayFactor(0.015f);
        for (int n = 0; n < total; n++)
        {
            buffer[Wrap(start + n, buffer.Length)] += high.Process(noise.Next()) * level;
            level *= decay;
        }
    }

    static float[] MusicMelody(int length)
    {
        var dry = new float[length];
        foreach (var (bar, beat, note, beats) in Melody)
            AddStruck(dry, BeatSample(bar, beat), Midi(note), 1f, 0.9f, MelodyPartials, attackSeconds: 0.004f, wrap: true,
                releaseAfterSeconds: BeatSeconds(beats) + 0.25f);
        return Echo(dry, delaySamples: SamplesPerBeat * 3 / 4, feedback: 0.38f, wet: 0.5f);
    }

    /// <summary>
    /// A darkening feedback echo run twice round the loop: the first lap only fills the delay line, so the second
    /// lap's start already carries the echoes of the loop's end.
    /// </summary>
    internal static float[] Echo(float[] dry, int delaySamples, float feedback, float wet)
    {
        var result = new float[dry.Length];
        var line = new float[delaySamples];
        int position = 0;
        float damped = 0f;
        for (int lap = 0; lap < 2; lap++)
        {
            for (int n = 0; n < dry.Length; n++)
            {
                float delayed = line[position];
                damped += 0.35f * (delayed - damped);
                line[position] = dry[n] + damped * feedback;
                if (++position == line.Length) position = 0;
                if (lap == 1) result[n] = dry[n] + delayed * wet;
            }
        }
        return result;
    }

    /// <summary>Low wind: noise through a band that drifts up and down every 16 s and swells every 8 s.</summary>
    static float[] MusicWind(int length)
    {
        var source = new float[length];
        var noise = new Noise(0x3141);
        for (int n = 0; n < length; n++) source[n] = noise.Next();

        var buffer = new float[length];
        var band = new Biquad();
        int warmUp = SamplesOf(0.5);
        for (int k = -warmUp; k < length; k++)
        {
            int n = k < 0 ? k + length : k;
            if ((k & 63) == 0 || k == -warmUp)
            {
                float drift = 0.5f - 0.5f * MathF.Cos(2 * MathF.PI * n / (16f * SampleRate));
                band.SetBandPass(350f + 300f * drift, 1.5f);
            }
            float y = band.Process(source[n]);
            if (k >= 0) buffer[n] = y * (0.6f + 0.4f * Sine(n / (8.0 * SampleRate)));
        }
        return buffer;
    }
}
