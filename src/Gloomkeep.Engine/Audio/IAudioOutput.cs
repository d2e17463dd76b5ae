namespace Gloomkeep.Engine.Audio;

/// <summary>A playing sound, numbered by the audio model; numbers are not reused within a runtime.</summary>
public readonly record struct VoiceId(int Value)
{
    public override string ToString() => $"voice {Value}";
}

/// <summary>
/// A voice to start: play <see cref="Clip"/> from <see cref="Position"/> seconds at a volume 0..1 and a pitch
/// (speed factor), looping or not. A one-shot is a voice that plays its clip once beside its source's own voice.
/// </summary>
public readonly record struct VoiceStart(VoiceId Voice, SoundClip Clip, float Volume, float Pitch, bool Loop, bool IsOneShot, double Position);

/// <summary>
/// Where the audio model sends what is to be heard. The host implements it with a sound device and mixes the
/// voices; headless runs use <see cref="SilentAudioOutput"/>. The model keeps the time: when a voice ends, by
/// <see cref="Stop"/> or by reaching the end of a clip that does not loop, the output is told to stop it.
/// All calls come from the main thread.
/// </summary>
public interface IAudioOutput
{
    void Start(in VoiceStart voice);

    void Stop(VoiceId voice);

    void SetVolume(VoiceId voice, float volume);

    void SetPitch(VoiceId voice, float pitch);

    void SetLoop(VoiceId voice, bool loop);
}
