using Gloomkeep.Engine.Audio;

namespace Gloomkeep.Game;

/// <summary>The synthesised clips as engine clips, made once per process: they never change.</summary>
public static class GameSounds
{
    static readonly Lazy<IReadOnlyDictionary<string, SoundClip>> clips = new(() =>
        ClipSynth.All().ToDictionary(c => c.Name, c => new SoundClip(c.Name, c.Samples, c.SampleRate)));

    public static SoundClip ButtonClick => Get(nameof(ButtonClick));
    public static SoundClip KeyCollect => Get(nameof(KeyCollect));
    public static SoundClip Rewards => Get(nameof(Rewards));
    public static SoundClip DoorOpen => Get(nameof(DoorOpen));
    public static SoundClip BackgroundMusic => Get(nameof(BackgroundMusic));

    static SoundClip Get(string name)
    {
        foreach (var (key, clip) in clips.Value)
            if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase)) return clip;
        throw new KeyNotFoundException($"No synthesised clip is named \"{name}\"; there are {string.Join(", ", clips.Value.Keys)}.");
    }
}
