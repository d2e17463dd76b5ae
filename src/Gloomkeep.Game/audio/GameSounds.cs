using Gloomkeep.Engine.Audio;
using Gloomkeep.Engine.Core;

namespace Gloomkeep.Game;

/// <summary>
/// The game's sound clips by name, as the runtime's resources hold them under <see cref="Folder"/>. The game does
/// not make its sounds: whoever builds the runtime registers them (the content assembly synthesises them), as the
/// host paints the pictures the game names. A runtime without them plays silent, and says so once per clip.
/// </summary>
public static class GameSounds
{
    public const string Folder = "Sounds";

    // Named after the audio manager's fields.
    public const string ButtonClickName = "buttonClick";
    public const string KeyCollectName = "keyCollect";
    public const string RewardsName = "rewards";
    public const string DoorOpenName = "doorOpen";
    public const string BackgroundMusicName = "backgroundMusic";

    public static IReadOnlyList<string> Names => [ButtonClickName, KeyCollectName, RewardsName, DoorOpenName, BackgroundMusicName];

    public static string PathOf(string name) => Folder + "/" + name;

    public static SoundClip? ButtonClick => Get(ButtonClickName);
    public static SoundClip? KeyCollect => Get(KeyCollectName);
    public static SoundClip? Rewards => Get(RewardsName);
    public static SoundClip? DoorOpen => Get(DoorOpenName);
    public static SoundClip? BackgroundMusic => Get(BackgroundMusicName);

    static SoundClip? Get(string name)
    {
        if (Runtime.Current is not { } runtime) return null;
        string path = PathOf(name);
        if (runtime.Resources.Load<SoundClip>(path) is { } clip) return clip;
        if (!runtime.Resources.Contains(path))
        {
            // Remember the miss, so a runtime without sounds warns once per clip, not per screen.
            runtime.Resources.Register(path, MissingClip.Instance);
            runtime.Log.Warning($"No sound is registered at \"{path}\"; it plays silent.");
        }
        return null;
    }

    sealed class MissingClip
    {
        public static readonly MissingClip Instance = new();
    }
}
