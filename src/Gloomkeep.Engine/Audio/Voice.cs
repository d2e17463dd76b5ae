namespace Gloomkeep.Engine.Audio;

/// <summary>
/// A sound being heard: a source's own clip, or one of its overlapping one-shots. <see cref="Position"/> is how
/// far into the clip it has played, advanced by real time times the source's pitch at the start of each frame.
/// </summary>
public sealed class Voice
{
    internal Voice(VoiceId id, SoundSource source, SoundClip clip, bool isOneShot, float volumeScale)
    {
        Id = id;
        Source = source;
        Clip = clip;
        IsOneShot = isOneShot;
        VolumeScale = volumeScale;
    }

    public VoiceId Id { get; }
    public SoundSource Source { get; }
    public SoundClip Clip { get; }
    public bool IsOneShot { get; }

    /// <summary>A one-shot's own share of its source's volume; 1 for the source's own voice.</summary>
    public float VolumeScale { get; }

    /// <summary>Seconds into the clip.</summary>
    public double Position { get; internal set; }

    /// <summary>True until the voice is stopped or its clip has played out.</summary>
    public bool IsPlaying { get; internal set; } = true;

    /// <summary>Only the source's own voice loops, and only while the source says so.</summary>
    public bool Loop => !IsOneShot && Source.Loop;

    public float Volume => Math.Clamp(Source.EffectiveVolume * VolumeScale * Source.Runtime.Audio.MasterVolume, 0f, 1f);

    public float Pitch => Source.Pitch;

    // What the output was last told, so unchanged values are not sent again.
    internal float SentVolume;
    internal float SentPitch;
}
