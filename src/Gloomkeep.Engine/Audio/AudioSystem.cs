using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.Audio;

/// <summary>
/// The runtime's sound: the voices its sources play, one listener with a <see cref="MasterVolume"/>, and the
/// <see cref="Output"/> that makes them heard (silent unless the host sets a device). Voices advance by real
/// time, so sound goes on while the game is paused; they advance at the start of each frame by that frame's real
/// duration, so a voice started in a frame is at 0 s when that frame ends.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    readonly Runtime runtime;
    readonly List<Voice> voices = new();
    IAudioOutput output = new SilentAudioOutput();
    float masterVolume = 1f;
    int nextVoice = 1;

    public AudioSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>Setting another output moves every playing voice to it, at its current position.</summary>
    public IAudioOutput Output
    {
        get => output;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value == output) return;
            var old = output;
            output = value;
            foreach (var voice in voices)
            {
                old.Stop(voice.Id);
                StartOnOutput(voice);
            }
        }
    }

    /// <summary>The output when it is the silent one (headless runs and tests), else null.</summary>
    public SilentAudioOutput? SilentOutput => output as SilentAudioOutput;

    /// <summary>The listener's volume over every voice, 0..1.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            foreach (var voice in voices) SendVolume(voice);
        }
    }

    /// <summary>Every voice now playing, in the order started.</summary>
    public IReadOnlyList<Voice> Voices => voices;

    public void StopAll()
    {
        for (int i = voices.Count - 1; i >= 0; i--) End(i);
    }

    void IFrameSystem.BeforeFixedSteps() => Advance(runtime.Clock.UnscaledDeltaTime);

    void IFrameSystem.ComponentDestroyed(Component component)
    {
        if (component is SoundSource source) StopVoicesOf(source, oneShotsToo: true);
    }

    internal void Advance(double seconds)
    {
        if (seconds <= 0) return;
        for (int i = 0; i < voices.Count; i++)
        {
            var voice = voices[i];
            voice.Position += seconds * voice.Pitch;
            double length = voice.Clip.Length;
            if (voice.Position < length) continue;
            if (voice.Loop && length > 0)
            {
                voice.Position %= length;
                continue;
            }
            End(i--);
        }
    }

    internal Voice Start(SoundSource source, SoundClip clip, bool oneShot, float volumeScale)
    {
        var voice = new Voice(new VoiceId(nextVoice++), source, clip, oneShot, volumeScale);
        voices.Add(voice);
        StartOnOutput(voice);
        return voice;
    }

    internal void StopVoicesOf(SoundSource source, bool oneShotsToo)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var voice = voices[i];
            if (voice.Source == source && (oneShotsToo || !voice.IsOneShot)) End(i);
        }
    }

    internal void Stop(Voice voice)
    {
        int index = voices.IndexOf(voice);
        if (index >= 0) End(index);
    }

    /// <summary>Sends the source's current volume and pitch to each of its voices that hears a change.</summary>
    internal void Refresh(SoundSource source)
    {
        foreach (var voice in voices)
        {
            if (voice.Source != source) continue;
            SendVolume(voice);
            float pitch = voice.Pitch;
            if (pitch != voice.SentPitch)
            {
                voice.SentPitch = pitch;
                output.SetPitch(voice.Id, pitch);
            }
        }
    }

    internal void RefreshLoop(SoundSource source)
    {
        foreach (var voice in voices)
            if (voice.Source == source && !voice.IsOneShot) output.SetLoop(voice.Id, voice.Loop);
    }

    void SendVolume(Voice voice)
    {
        float volume = voice.Volume;
        if (volume == voice.SentVolume) return;
        voice.SentVolume = volume;
        output.SetVolume(voice.Id, volume);
    }

    void StartOnOutput(Voice voice)
    {
        voice.SentVolume = voice.Volume;
        voice.SentPitch = voice.Pitch;
        output.Start(new VoiceStart(voice.Id, voice.Clip, voice.SentVolume, voice.SentPitch, voice.Loop, voice.IsOneShot, voice.Position));
    }

    void End(int index)
    {
        var voice = voices[index];
        voices.RemoveAt(index);
        voice.IsPlaying = false;
        voice.Source.VoiceEnded(voice);
        output.Stop(voice.Id);
    }
}
