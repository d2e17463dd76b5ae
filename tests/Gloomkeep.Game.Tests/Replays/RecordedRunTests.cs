using System.Text;
using Gloomkeep.Content.Replays;
using Gloomkeep.Playtest;

namespace Gloomkeep.Game.Tests.Replays;

public sealed class RecordedRunTests
{
    static string Resources => Path.Combine(AppContext.BaseDirectory, "Resources");

    [Fact]
    public void A_won_headless_run_of_level_3_replays_to_the_same_end()
    {
        int seed = PlaytestApp.SeedFor(runSeed: 1, level: 3, attempt: 0);
        RunState? recordedEnd = null;
        byte[]? file = null;
        var result = TryRunner.Play(3, seed, timeLimit: 60f, finished: (game, _) =>
        {
            game.Recorder!.End();
            recordedEnd = RunState.Capture(game.Runtime);
            file = game.Recorder.InMemory();
        });
        Assert.Equal(TryOutcome.Won, result.Outcome);

        File.WriteAllBytes("/tmp/l3.replay", file!);
        var replay = Replay.Parse(Encoding.UTF8.GetString(file!));
        var played = HeadlessReplay.Play(replay, Resources);

        Assert.True(played.AsRecorded, played.Refusal ?? played.Difference);
        var end = played.State!;
        Assert.Equal(RunState.Won, end.Result);
        Assert.Equal((recordedEnd!.Level, recordedEnd.Coins, recordedEnd.Frame), (end.Level, end.Coins, end.Frame));
        Assert.Equal(recordedEnd.Player, end.Player);
        Assert.Equal(recordedEnd.Zombies, end.Zombies);
        Assert.Equal(replay.Frames.Count, played.FramesPlayed);
    }
}
