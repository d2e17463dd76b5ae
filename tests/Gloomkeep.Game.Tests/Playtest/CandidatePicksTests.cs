/*
 * Pins down how a map is picked for a level from its candidates' win rates, and how the picks are
 * written to and read from their text file. Target gives the win rate aimed at, Choose returns the
 * index of a candidate, Merge writes the choices into the file's text, and LevelPicks.Parse reads
 * that text back.
 */
using Gloomkeep.LevelGen;
using Gloomkeep.Playtest;

namespace Gloomkeep.Game.Tests.Playtest;

public sealed class CandidatePicksTests
{
    /// <summary>
    /// From 11 to 119 the target drops 57 points over 108 levels; level 65 is halfway, so 97 - 28.5
    /// = 68.5. Outside that stretch it stays at 100 or 40.
    /// </summary>
    [Theory]
    [InlineData(3, 100)]
    [InlineData(11, 97)]
    [InlineData(65, 68.5)]
    [InlineData(119, 40)]
    [InlineData(120, 40)]
    public void The_curve_falls_in_a_straight_line_from_level_11_to_level_119(int level, double target) =>
        Assert.Equal(target, CandidatePicks.Target(level), 6);

    /// <summary>
    /// The last value is an index into the rates. In the tie, 94 and 100 both lie 3 from level 11's
    /// target of 97.
    /// </summary>
    public static TheoryData<string, int, double[], int> Choices() => new()
    {
        { "the candidate nearest the curve's 68.5 %", 65 + 1, new[] { 20.0, 55, 70, 95 }, 2 },
        { "a tie goes to the earlier candidate", 11, new[] { 94.0, 100, 90 }, 0 },
        { "an early level takes the easiest", 7, new[] { 90.0, 100, 95 }, 1 },
        { "so does a gift level, however far above the curve", 60, new[] { 60.0, 62, 98, 70 }, 2 },
        { "a single candidate is the choice", 90, new[] { 10.0 }, 0 },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Each_level_takes_the_candidate_nearest_the_curve_or_the_easiest(string why, int level, double[] rates, int expected) =>
        Assert.True(expected == CandidatePicks.Choose(level, rates), why);

    [Fact]
    public void Merging_keeps_the_other_levels_and_writes_what_the_generator_reads()
    {
        string before = "# picks\n12 1   40 80   (aim 92)\n31 2   1 2 3   (aim 86)\n";
        var chosen = new Dictionary<int, (int, IReadOnlyList<double>)> { [31] = (0, new[] { 80.0, 10 }), [5] = (1, new[] { 90.0, 99.6 }) };

        string merged = CandidatePicks.Merge(before, chosen);

        // Level 12's line stays untouched, level 5 is sorted in before it, and 99.6 is rounded to
        // 100.
        Assert.Equal("# picks\n5 1   90 100   (aim easiest)\n12 1   40 80   (aim 92)\n31 0   80 10   (aim 86)\n", merged);
        var picks = LevelPicks.Parse(merged);
        // Level 32 has no line and gets candidate 0.
        Assert.Equal((1, 1, 0, 0), (picks.For(5), picks.For(12), picks.For(31), picks.For(32)));
    }

    [Theory]
    [InlineData("12")]
    [InlineData("twelve 1")]
    [InlineData("12 -1")]
    [InlineData("12 1\n12 2")]
    public void A_picks_file_with_a_line_that_is_not_a_pick_is_refused(string text) =>
        Assert.Throws<FormatException>(() => LevelPicks.Parse(text));
}
