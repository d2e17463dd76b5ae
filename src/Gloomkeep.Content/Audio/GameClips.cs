using Gloomkeep.Engine.Audio;
using Gloomkeep.Engine.Content;
using Gloomkeep.Game;

namespace Gloomkeep.Content.Audio;

/// <summary>The synthesised clips as engine clips, made once per process (they never change) and registered where the game looks for them.</summary>
public static class GameClips
{
    static readonly Lazy<IReadOnlyList<SoundClip>> clips = new(() =>
        ClipSynth.All().Select(c => new SoundClip(c.Name, c.Samples, c.SampleRate)).ToArray());

    public static IReadOnlyList<SoundClip> All => clips.Value;

    /// <summary>Registers every clip under <see cref="GameSounds.PathOf"/> its name.</summary>
    public static void Register(ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        foreach (var clip in clips.Value) resources.Register(GameSounds.PathOf(clip.Name), clip);
    }
}
