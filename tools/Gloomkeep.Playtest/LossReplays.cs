using System.Globalization;
using Gloomkeep.Content.Replays;

namespace Gloomkeep.Playtest;

/// <summary>
/// Keeps a replay of the first try the bot loses at each level, "level-N.replay" in a folder, so a designer can
/// watch where it lost (Gloomkeep --replay FILE). The replay runs on for a moment after the end, to show the fall.
/// </summary>
public sealed class LossReplays
{
    /// <summary>Game seconds recorded after the try is over.</summary>
    public const float Aftermath = 1.5f;

    readonly HashSet<int> saved = new();

    public LossReplays(string folder)
    {
        Folder = folder;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new PlaytestApp.TryFailedException($"the replays' folder {folder} cannot be made: {ex.Message}");
        }
    }

    public string Folder { get; }

    public static string FileName(int level) => "level-" + level.ToString(CultureInfo.InvariantCulture) + Replay.FileExtension;

    /// <summary>What to tell the try runner for a try of <paramref name="level"/>: nothing once that level's loss is kept.</summary>
    public Action<HeadlessGame, TryResult>? For(int level) => saved.Contains(level) ? null : Keep;

    void Keep(HeadlessGame game, TryResult result)
    {
        if (result.Outcome == TryOutcome.Won || game.Recorder is not { } recorder || !saved.Add(result.Level)) return;
        for (int i = 0; i < Aftermath / HeadlessGame.FrameTime; i++) game.Step();
        recorder.End();
        string file = Path.Combine(Folder, FileName(result.Level));
        try
        {
            if (recorder.InMemory() is { } bytes) File.WriteAllBytes(file, bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new PlaytestApp.TryFailedException($"the replay {file} cannot be written: {ex.Message}");
        }
    }
}
