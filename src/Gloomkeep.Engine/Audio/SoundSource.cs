using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.Audio;

/// <summary>
/// Plays sounds from its object: its own <see cref="Clip"/> (one voice, restarted by <see cref="Play"/>, looping
/// when <see cref="Loop"/> is set) and any number of overlapping one-shots. Volume, pitch and mute apply to all
/// of its voices at once. Deactivating or destroying the object stops them all.
/// </summary>
public sealed class SoundSource : Component
{
    public const float MaxPitch = 3f;

    SoundClip? clip;
    float volume = 1f;
    float pitch = 1f;
    bool loop;
    bool mute;
    Voice? main;
    int voiceCount;

    /// <summary>Changing the clip stops the source's own voice; one-shots play on.</summary>
    public SoundClip? Clip
    {
        get => clip;
        set
        {
            if (value == clip) return;
            clip = value;
            if (main is not null) Runtime.Audio.Stop(main);
        }
    }

    /// <summary>0..1; values outside are clamped.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Refresh();
        }
    }

    /// <summary>Playback speed factor, 0..<see cref="MaxPitch"/>; values outside are clamped.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, MaxPitch);
            Refresh();
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            if (value == loop) return;
            loop = value;
            if (main is not null) Runtime.Audio.RefreshLoop(this);
        }
    }

    /// <summary>A muted source keeps playing (its time goes on) at volume 0.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            Refresh();
        }
    }

    /// <summary>Plays the clip each time the source becomes active and enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>True while the source's own voice plays; one-shots do not count.</summary>
    public bool IsPlaying => main is not null;

    /// <summary>Seconds into the clip of the source's own voice; 0 when it is not playing.</summary>
    public double Time => main?.Position ?? 0;

    /// <summary>One-shots still playing.</summary>
    public int OneShotCount => voiceCount - (main is null ? 0 : 1);

    internal float EffectiveVolume => mute ? 0f : volume;

    /// <summary>Plays the clip from its start, replacing the source's own voice if it was playing.</summary>
    public void Play()
    {
        if (!CanPlay("play")) return;
        if (clip is null)
        {
            Runtime.Log.Warning($"{this} was asked to play without a clip.");
            return;
        }
        var audio = Runtime.Audio;
        if (main is not null) audio.Stop(main);
        main = audio.Start(this, clip, oneShot: false, volumeScale: 1f);
        voiceCount++;
    }

    /// <summary>Plays a clip once beside whatever else the source plays, at <paramref name="volumeScale"/> of its volume.</summary>
    public void PlayOnce(SoundClip oneShot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        if (!CanPlay("play a one-shot")) return;
        float scale = float.IsNaN(volumeScale) ? 0f : MathF.Max(0f, volumeScale);
        Runtime.Audio.Start(this, oneShot, oneShot: true, volumeScale: scale);
        voiceCount++;
    }

    /// <summary>Stops the source's own voice and its one-shots.</summary>
    public void Stop()
    {
        if (voiceCount > 0) Runtime.Audio.StopVoicesOf(this, oneShotsToo: true);
    }

    internal void VoiceEnded(Voice voice)
    {
        voiceCount--;
        if (voice == main) main = null;
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable && clip is not null) Play();
    }

    protected override void OnDisable() => Stop();

    bool CanPlay(string what)
    {
        if (IsActiveAndEnabled) return true;
        Runtime.Log.Warning($"{this} cannot {what} while it is inactive or disabled.");
        return false;
    }

    void Refresh()
    {
        if (voiceCount > 0) Runtime.Audio.Refresh(this);
    }
}
