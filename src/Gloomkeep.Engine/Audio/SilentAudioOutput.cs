namespace Gloomkeep.Engine.Audio;

public enum AudioCommandKind
{
    Start,
    Stop,
    SetVolume,
    SetPitch,
    SetLoop,
}

/// <summary>
/// One request to an output as the silent output recorded it. A start fills every field; a change fills the one it
/// changes (<see cref="Volume"/>, <see cref="Pitch"/> or <see cref="Loop"/>); a stop only names the voice.
/// </summary>
public readonly record struct AudioCommand(AudioCommandKind Kind, VoiceId Voice, string? ClipName = null, float Volume = 0f, float Pitch = 0f, bool Loop = false, bool IsOneShot = false);

/// <summary>
/// An output that plays nothing and keeps a record of every request, and of the voices it was asked to keep
/// playing, for tests and headless runs. The record keeps the latest <see cref="RecordLimit"/> requests.
/// </summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public const int RecordLimit = 4096;

    readonly List<AudioCommand> record = new();
    readonly Dictionary<VoiceId, AudioCommand> playing = new();

    public IReadOnlyList<AudioCommand> Record => record;

    /// <summary>The voices started and not yet stopped, with their latest volume, pitch and loop.</summary>
    public IReadOnlyDictionary<VoiceId, AudioCommand> Playing => playing;

    public void ClearRecord() => record.Clear();

    public void Start(in VoiceStart voice)
    {
        var command = new AudioCommand(AudioCommandKind.Start, voice.Voice, voice.Clip.Name, voice.Volume, voice.Pitch, voice.Loop, voice.IsOneShot);
        playing[voice.Voice] = command;
        Note(command);
    }

    public void Stop(VoiceId voice)
    {
        playing.Remove(voice);
        Note(new AudioCommand(AudioCommandKind.Stop, voice));
    }

    public void SetVolume(VoiceId voice, float volume)
    {
        if (playing.TryGetValue(voice, out var state)) playing[voice] = state with { Volume = volume };
        Note(new AudioCommand(AudioCommandKind.SetVolume, voice, Volume: volume));
    }

    public void SetPitch(VoiceId voice, float pitch)
    {
        if (playing.TryGetValue(voice, out var state)) playing[voice] = state with { Pitch = pitch };
        Note(new AudioCommand(AudioCommandKind.SetPitch, voice, Pitch: pitch));
    }

    public void SetLoop(VoiceId voice, bool loop)
    {
        if (playing.TryGetValue(voice, out var state)) playing[voice] = state with { Loop = loop };
        Note(new AudioCommand(AudioCommandKind.SetLoop, voice, Loop: loop));
    }

    void Note(AudioCommand command)
    {
        // A long headless run would otherwise grow the record without end; the oldest half goes.
        if (record.Count >= RecordLimit) record.RemoveRange(0, RecordLimit / 2);
        record.Add(command);
    }
}
