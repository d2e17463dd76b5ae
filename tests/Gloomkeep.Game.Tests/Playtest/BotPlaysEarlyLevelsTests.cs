using Gloomkeep.Playtest;

namespace Gloomkeep.Game.Tests.Playtest;

/// <summary>
/// The careful bot must still win the first levels: a map or a rule change that makes them unfair fails here,
/// long before anyone runs the whole curve.
/// </summary>
public sealed class BotPlaysEarlyLevelsTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_bot_wins_the_level_with_the_runs_first_seed(int level)
    {
        int seed = PlaytestApp.SeedFor(runSeed: 1, level, attempt: 0);

        var result = TryRunner.Play(level, seed, timeLimit: 60f);

        Assert.True(result.Outcome == TryOutcome.Won,
            $"Level {level}, seed {seed}: the bot {result.Outcome} after {result.Seconds:0.0} s{(result.Killer is { } k ? ", touched by a " + k : "")}.");
    }
}
