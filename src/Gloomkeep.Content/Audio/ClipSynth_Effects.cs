namespace Gloomkeep.Content.Audio;

public static partial class ClipSynth
{
    static readonly Partial[] BellPartials = [new(1f, 1f, 1f), new(2f, 0.35f, 0.6f), new(3f, 0.12f, 0.4f), new(4.16f, 0.06f, 0.3f)];

    // Small metal struck: the uneven ratios keep it from sounding like a pitched note.
    static readonly Partial[] CoinPartials = [new(1f, 1f, 1f), new(2.76f, 0.4f, 0.55f), new(5.4f, 0.18f, 0.3f), new(8.93f, 0.06f, 0.2f)];

    static readonly Partial[] LatchPartials = [new(1f, 1f, 1f), new(1.58f, 0.6f, 0.8f), new(2.2f, 0.4f, 0.6f)];

    /// <summary>A short, dry tick with a little wooden body: 70 ms.</summary>
    public static Clip ButtonClick()
    {
        var buffer = new float[SamplesOf(0.07)];
        var noise = new Noise(0xC11C);
        var band = Biquad.BandPass(3500f, 1.2f);
        float noiseLevel = 0.6f, noiseDecay = DecayFactor(0.0015f);
        float toneLevel = 1f, toneDecay = DecayFactor(0.012f);
        float bodyLevel = 0.35f, bodyDecay = DecayFactor(0.02f);
        double tonePhase = 0, bodyPhase = 0;
        for (int n = 0; n < buffer.Length; n++)
        {
            float t = n / (float)SampleRate;
            float pitch = 850f + 450f * MathF.Exp(-t / 0.004f);
            float x = band.Process(noise.Next() * noiseLevel) + Sine(tonePhase) * toneLevel + Sine(bodyPhase) * bodyLevel;
            tonePhase += pitch / SampleRate;
            bodyPhase += 380.0 / SampleRate;
            noiseLevel *= noiseDecay;
            toneLevel *= toneDecay;
            bodyLevel *= bodyDecay;
            buffer[n] = x;
        }
        Normalize(buffer, 0.7f);
        FadeEdges(buffer, 0.0003f, 0.005f);
        return new Clip("buttonClick", buffer, Loops: false);
    }

    /// <summary>
    /// A quick rising three-note bell chime on A minor over a soft low knock that gives it weight, a fifth and a
    /// glitter of bright noise on top, in a touch of the crypt's echo: 0.9 s.
    /// </summary>
    public static Clip KeyCollect()
    {
        var dry = new float[SamplesOf(0.9)];
        AddKnock(dry, 0, 190f, 0.35f);
        AddStruck(dry, 0, Midi(81), 0.8f, 0.2f, BellPartials);
        AddStruck(dry, SamplesOf(0.055), Midi(88), 0.9f, 0.22f, BellPartials);
        AddStruck(dry, SamplesOf(0.11), Midi(93), 1f, 0.28f, BellPartials);
        AddStruck(dry, SamplesOf(0.11), Midi(100), 0.25f, 0.22f, BellPartials);
        // A faint shimmer an octave above the last note.
        AddStruck(dry, SamplesOf(0.11), Midi(105), 0.12f, 0.12f, [new(1f, 1f, 1f)], attackSeconds: 0.02f);
        AddGlitter(dry, 0.1, 0.06f, 0.18f, new Noise(0x6E7));
        var buffer = StoneRoom(dry, wet: 0.12f);
        Normalize(buffer, 0.7f);
        FadeEdges(buffer, 0.0005f, 0.04f);
        return new Clip("keyCollect", buffer, Loops: false);
    }

    /// <summary>A short, soft knock: a sine falling an octave in a few milliseconds, as of something small set down.</summary>
    static void AddKnock(float[] buffer, int start, float frequency, float gain)
    {
        float level = gain, decay = DecayFactor(0.035f);
        double phase = 0;
        int attack = SamplesOf(0.001);
        for (int n = 0; n < buffer.Length - start && level > 1e-4f; n++)
        {
            float t = n / (float)SampleRate;
            float ramp = n < attack ? n / (float)attack : 1f;
            buffer[start + n] += Sine(phase) * level * ramp;
            phase += frequency * (0.5f + 0.5f * MathF.Exp(-t / 0.006f)) / SampleRate;
            level *= decay;
        }
    }

    /// <summary>Bright high-passed noise that swells in and dies away: sparkle over a chime.</summary>
    static void AddGlitter(float[] buffer, double at, float gain, float decaySeconds, Noise noise)
    {
        var high = Biquad.HighPass(6500f, 0.7f);
        int from = SamplesOf(at);
        for (int n = from; n < buffer.Length; n++)
        {
            float t = (n - from) / (float)SampleRate;
            float envelope = MathF.Min(1f, t / 0.03f) * MathF.Exp(-t / decaySeconds);
            buffer[n] += high.Process(noise.Next()) * gain * envelope;
        }
    }

    /// <summary>A coin "ba-ding" followed by a sparkling run up an E major chord: 1.1 s.</summary>
    public static Clip Rewards()
    {
        var buffer = new float[SamplesOf(1.1)];
        AddCoin(buffer, 0.000, 83, 0.7f, 0.05f);
        AddCoin(buffer, 0.075, 88, 1f, 0.22f);
        AddCoin(buffer, 0.160, 92, 0.7f, 0.14f);
        AddCoin(buffer, 0.220, 95, 0.7f, 0.14f);
        AddCoin(buffer, 0.280, 100, 0.8f, 0.3f);
        AddCoin(buffer, 0.280, 95, 0.4f, 0.3f);

        // Glitter: bright noise that swells with the last note and dies away.
        AddGlitter(buffer, 0.26, 0.05f, 0.25f, new Noise(0xC01D));
        Normalize(buffer, 0.75f);
        FadeEdges(buffer, 0.0005f, 0.04f);
        return new Clip("rewards", buffer, Loops: false);
    }

    static void AddCoin(float[] buffer, double at, int note, float gain, float decay)
    {
        int start = SamplesOf(at);
        AddStruck(buffer, start, Midi(note), gain, decay, CoinPartials, attackSeconds: 0.001f);
        // A soft square-ish layer gives the classic arcade coin its body.
        AddStruck(buffer, start, Midi(note), gain * 0.25f, decay * 0.8f, [new(1f, 1f, 1f), new(3f, 0.33f, 0.8f), new(5f, 0.2f, 0.6f)], attackSeconds: 0.001f);
    }

    /// <summary>
    /// A heavy door: a bright latch clack and the bolt sliding, then a rising shimmer and a bright major arpeggio
    /// that tell the exit is open, over a long creak of the hinges, and the low thud of the door swinging home, all
    /// in a small stone room: 2.4 s.
    /// </summary>
    public static Clip DoorOpen()
    {
        int length = SamplesOf(2.4);
        var unlock = new float[length];
        AddLatch(unlock, 0.000, 2350f, 0.0020f, new Noise(0x10C4), 2000f);
        AddLatch(unlock, 0.085, 1650f, 0.0030f, new Noise(0xB017), 1200f);
        Normalize(unlock, 0.6f);

        var fanfare = new float[length];
        int[] arpeggio = [74, 78, 81, 86];
        for (int i = 0; i < arpeggio.Length; i++)
            AddStruck(fanfare, SamplesOf(0.16 + i * 0.075), Midi(arpeggio[i]), 0.7f + 0.1f * i, 0.45f, BellPartials);
        AddWhoosh(fanfare, 0.12, 0.9, new Noise(0x5A11));
        Normalize(fanfare, 0.42f);

        var creak = new float[length];
        AddCreak(creak, 0.22, 1.55);
        Normalize(creak, 0.4f);

        var thud = new float[length];
        AddThud(thud, 1.5);
        Normalize(thud, 0.95f);

        var dry = new float[length];
        MixInto(dry, unlock);
        MixInto(dry, fanfare);
        MixInto(dry, creak);
        MixInto(dry, thud);
        var buffer = StoneRoom(dry, wet: 0.22f);
        Normalize(buffer, 0.85f);
        FadeEdges(buffer, 0.0005f, 0.08f);
        return new Clip("doorOpen", buffer, Loops: false);
    }

    static void AddLatch(float[] buffer, double at, float ring, float clickSeconds, Noise noise, float highPass)
    {
        int start = SamplesOf(at);
        var filter = Biquad.HighPass(highPass, 0.8f);
        float level = 1f, decay = DecayFactor(clickSeconds);
        for (int n = start; n < buffer.Length && level > 1e-4f; n++)
        {
            buffer[n] += filter.Process(noise.Next()) * level;
            level *= decay;
        }
        AddStruck(buffer, start, ring, 0.45f, 0.05f, LatchPartials, attackSeconds: 0.0005f);
    }

    /// <summary>
    /// Hinge creak as stick-slip: a train of little impulses, uneven in time and strength, ringing a few wooden
    /// resonances. The impulse rate is the creak's pitch; it climbs and sinks as the door swings.
    /// </summary>
    static void AddCreak(float[] buffer, double from, double to)
    {
        var noise = new Noise(0xC4EA);
        var grain = Biquad.BandPass(650f, 11f);
        var squeal = Biquad.BandPass(1450f, 14f);
        var body = Biquad.BandPass(240f, 6f);
        int start = SamplesOf(from), end = Math.Min(SamplesOf(to), buffer.Length);
        float span = (end - start) / (float)SampleRate;
        double nextPulse = start;
        for (int n = start; n < end; n++)
        {
            float t = (n - start) / (float)SampleRate;
            float u = t / span;
            float rate = u < 0.45f ? 95f + 115f * Smooth(u / 0.45f) : 210f - 100f * Smooth((u - 0.45f) / 0.55f);
            float swell = MathF.Min(1f, t / 0.1f) * MathF.Min(1f, (span - t) / 0.15f) * (0.7f + 0.3f * MathF.Sin(2 * MathF.PI * 5.3f * t));
            float excitation = noise.Next() * 0.04f * swell;
            if (n >= nextPulse)
            {
                excitation += swell * (0.6f + 0.4f * noise.Unit());
                nextPulse += SampleRate / rate * (1f + 0.12f * noise.Next());
            }
            if ((n & 31) == 0) grain.SetBandPass(620f + 120f * MathF.Sin(2 * MathF.PI * 0.7f * t), 11f);
            buffer[n] += grain.Process(excitation) + 0.6f * squeal.Process(excitation) + 0.8f * body.Process(excitation);
        }
    }

    /// <summary>Air rushing in: noise through a band that sweeps up from low to bright, swelling and fading.</summary>
    static void AddWhoosh(float[] buffer, double from, double seconds, Noise noise)
    {
        var band = new Biquad();
        int start = SamplesOf(from), end = Math.Min(buffer.Length, start + SamplesOf(seconds));
        float span = (end - start) / (float)SampleRate;
        for (int n = start; n < end; n++)
        {
            float u = (n - start) / (float)SampleRate / span;
            if (((n - start) & 31) == 0) band.SetBandPass(350f * MathF.Pow(8f, u), 1.4f);
            float envelope = MathF.Sin(MathF.PI * u) * MathF.Sin(MathF.PI * u);
            buffer[n] += band.Process(noise.Next()) * 0.5f * envelope;
        }
    }

    static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    /// <summary>The door meeting the stone: a falling sub tone, a dull knock and a puff of low noise.</summary>
    static void AddThud(float[] buffer, double at)
    {
        int start = SamplesOf(at);
        var noise = new Noise(0x7D0D);
        var low = Biquad.LowPass(250f, 0.7f);
        double phase = 0, knockPhase = 0;
        float toneLevel = 1f, toneDecay = DecayFactor(0.22f);
        float noiseLevel = 0.8f, noiseDecay = DecayFactor(0.05f);
        float knockLevel = 0.4f, knockDecay = DecayFactor(0.08f);
        for (int n = start; n < buffer.Length; n++)
        {
            float t = (n - start) / (float)SampleRate;
            float attack = MathF.Min(1f, t / 0.002f);
            float pitch = 48f + 45f * MathF.Exp(-t / 0.03f);
            buffer[n] += attack * (Sine(phase) * toneLevel + low.Process(noise.Next()) * noiseLevel + Sine(knockPhase) * knockLevel);
            phase += pitch / SampleRate;
            knockPhase += 170.0 / SampleRate;
            toneLevel *= toneDecay;
            noiseLevel *= noiseDecay;
            knockLevel *= knockDecay;
        }
    }

    /// <summary>
    /// A short, dark room: four damped feedback combs in parallel, then two all-passes to smear the echoes.
    /// </summary>
    static float[] StoneRoom(float[] dry, float wet)
    {
        var reverb = new float[dry.Length];
        foreach (float milliseconds in new[] { 31.3f, 37.9f, 41.7f, 45.1f })
        {
            var line = new float[SamplesOf(milliseconds / 1000f)];
            int position = 0;
            float damped = 0f;
            for (int n = 0; n < dry.Length; n++)
            {
                float delayed = line[position];
                damped += 0.45f * (delayed - damped);
                line[position] = dry[n] + damped * 0.62f;
                if (++position == line.Length) position = 0;
                reverb[n] += delayed * 0.25f;
            }
        }
        foreach (float milliseconds in new[] { 5.0f, 1.7f })
        {
            var line = new float[SamplesOf(milliseconds / 1000f)];
            int position = 0;
            for (int n = 0; n < reverb.Length; n++)
            {
                float delayed = line[position];
                float input = reverb[n] + delayed * 0.6f;
                line[position] = input;
                reverb[n] = delayed - input * 0.6f;
                if (++position == line.Length) position = 0;
            }
        }
        var result = new float[dry.Length];
        for (int n = 0; n < dry.Length; n++) result[n] = dry[n] + reverb[n] * wet;
        return result;
    }
}
