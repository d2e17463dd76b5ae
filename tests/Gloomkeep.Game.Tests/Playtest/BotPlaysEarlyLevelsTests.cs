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
    public void The_bot_wins_the_level_in_most_of_the_runs_first_tries(int level)
    {
        // Ten tries, not one: a careful player loses an early level now and then, but not often.
        var results = Enumerable.Range(0, 10).Select(t => TryRunner.Play(level, PlaytestApp.SeedFor(runSeed: 1, level, t), timeLimit: 60f)).ToList();

        Assert.True(results.Count(r => r.Outcome == TryOutcome.Won) >= 7,
            $"Level {level}: " + string.Join("; ", results.Select(r => $"seed {r.Seed} {r.Outcome} after {r.Seconds:0.0} s{(r.Killer is { } k ? " (" + k + ")" : "")}")));
    }
}
