namespace Gloomkeep.Engine.Audio;

/// <summary>
/// A sound as PCM float samples in [-1, 1], channels interleaved (left, right, left, ... for stereo).
/// The samples are the clip's own copy; nothing changes them after creation.
/// </summary>
public sealed class SoundClip
{
    public const int MaxChannels = 8;

    readonly float[] samples;

    public SoundClip(string name, ReadOnlySpan<float> samples, int sampleRate, int channels = 1)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A sample rate is above 0.");
        if (channels is < 1 or > MaxChannels) throw new ArgumentOutOfRangeException(nameof(channels), channels, $"A clip has 1 to {MaxChannels} channels.");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples do not split into whole frames of {channels} channels.", nameof(samples));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        this.samples = samples.ToArray();
    }

    /// <summary>A clip of silence, for tests and for sounds that are still to be made.</summary>
    public static SoundClip Silence(string name, double seconds, int sampleRate = 44100, int channels = 1)
    {
        if (!double.IsFinite(seconds) || seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A length is finite and not negative.");
        return new SoundClip(name, new float[(int)Math.Round(seconds * sampleRate) * channels], sampleRate, channels);
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    public ReadOnlySpan<float> Samples => samples;

    /// <summary>Samples per channel.</summary>
    public int FrameCount => samples.Length / Channels;

    /// <summary>Length in seconds at normal pitch.</summary>
    public double Length => (double)FrameCount / SampleRate;

    public override string ToString() => Name;
}
