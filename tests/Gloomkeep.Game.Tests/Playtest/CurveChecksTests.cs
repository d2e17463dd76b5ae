using Gloomkeep.Playtest;

namespace Gloomkeep.Game.Tests.Playtest;

public sealed class CurveChecksTests
{
    const string Medians = "Band medians", Lowest = "Every level", Cliffs = "No cliffs", Gifts = "Every gift", Families = "In each band";

    // Forty levels of 100 tries each: won one point less often level by level, gift levels ten points above the line,
    // and four layout families taking turns.
    static double Steady(int level) => 95 - level + (level % 5 == 0 ? 10 : 0);

    static readonly string[] Shapes = { "maze", "rooms", "halls", "caves" };

    static string Layout(int level) => Shapes[level % 4];

    static List<LevelTally> Tallies(Func<int, double> rate, IEnumerable<int>? levels = null) =>
        (levels ?? Enumerable.Range(1, 40)).Select(l => new LevelTally(l, 100, (int)Math.Round(rate(l)), 10, null)).ToList();

    static Func<int, double> Changed(Func<int, double> rate, params (int Level, double Rate)[] changes) =>
        level => changes.Any(c => c.Level == level) ? changes.First(c => c.Level == level).Rate : rate(level);

    static string[] Failed(IEnumerable<CurveCheck> checks) =>
        checks.Where(c => c.Passed == false).Select(c => new[] { Medians, Lowest, Cliffs, Gifts, Families }.First(c.Name.StartsWith)).ToArray();

    [Fact]
    public void A_steady_curve_passes_every_check()
    {
        var checks = CurveChecks.Judge(Tallies(Steady), Layout);

        Assert.Equal(5, checks.Count);
        Assert.All(checks, c => Assert.True(c.Passed == true, $"{c.Name}: {c.Figures}"));
        Assert.True(CurveChecks.AllPass(checks));
        Assert.Contains("1–10 91.5%, 11–20 81.5%, 21–30 71.5%, 31–40 61.5%", checks[0].Figures);
        Assert.Contains("lowest: 39 (56%)", checks[1].Figures);
    }

    public static TheoryData<string, Func<int, double>, string[]> BrokenCurves() => new()
    {
        // Levels 21-30 sixteen points up: that band's median lies six above the one before it.
        { "a band easier than the one before", l => Steady(l) + (l is >= 21 and <= 30 ? 16 : 0), new[] { Medians } },
        // The last five levels fall to 14 %: no cliff, as the five around each are as low, but a wall.
        { "a stretch below 15 %", l => l > 35 ? 14 : Steady(l), new[] { Lowest } },
        { "one level 27 points below the median of the five around it", Changed(Steady, (23, 46)), new[] { Cliffs } },
        { "a gift level harder than its neighbours", Changed(Steady, (25, 69)), new[] { Gifts } },
        // The mazes of levels 21-40 22 points down (the gifts 15 up, so that the maze's gift stays one): their
        // mean lies 18 below the band's, while no single maze is a cliff.
        { "a family far from its band", l => Steady(l) + (l > 20 && l % 5 == 0 ? 15 : 0) - (l > 20 && Layout(l) == "maze" ? 22 : 0), new[] { Families } },
    };

    [Theory]
    [MemberData(nameof(BrokenCurves))]
    public void A_broken_curve_fails_its_check_and_only_that(string why, Func<int, double> rate, string[] failing)
    {
        var checks = CurveChecks.Judge(Tallies(rate), Layout);

        Assert.True(failing.SequenceEqual(Failed(checks)), $"{why}: failed [{string.Join(", ", Failed(checks))}]; {string.Join("; ", checks.Select(c => c.Name + ": " + c.Figures))}");
        Assert.False(CurveChecks.AllPass(checks));
    }

    [Theory]
    [InlineData("a band median five points above the one before", 5.0, true)]
    [InlineData("six above", 6.0, false)]
    public void Band_medians_may_rise_by_five_points_and_no_more(string why, double rise, bool passes)
    {
        // Two flat bands: all of 1-10 at 50 %, all of 11-20 at 50 + rise.
        var tallies = Tallies(l => l <= 10 ? 50 : 50 + rise, Enumerable.Range(1, 20));

        Assert.True(passes == CurveChecks.BandMedians(tallies).Passed, why);
    }

    [Theory]
    [InlineData(15, true)]
    [InlineData(14, false)]
    public void A_level_won_in_exactly_15_percent_of_tries_is_not_a_wall(int wins, bool passes) =>
        Assert.Equal(passes, CurveChecks.Lowest(Tallies(l => l == 3 ? wins : 40, Enumerable.Range(1, 5))).Passed);

    [Theory]
    [InlineData(35, true)] // exactly 25 below the median of 60
    [InlineData(34, false)]
    public void A_cliff_is_more_than_25_points_below_the_five_levels_around_it(double rate, bool passes) =>
        Assert.Equal(passes, CurveChecks.Cliffs(Tallies(l => l == 3 ? rate : 60, Enumerable.Range(1, 5))).Passed);

    [Fact]
    public void The_five_around_a_level_at_an_end_of_the_run_are_the_five_nearest()
    {
        var rates = Enumerable.Range(1, 8).ToDictionary(l => l, l => (double)(l * 10));

        Assert.Equal(30, CurveChecks.AroundMedian(rates, 1)); // 1-5
        Assert.Equal(30, CurveChecks.AroundMedian(rates, 3)); // 1-5
        Assert.Equal(40, CurveChecks.AroundMedian(rates, 4)); // 2-6
        Assert.Equal(60, CurveChecks.AroundMedian(rates, 8)); // 4-8
        Assert.Null(CurveChecks.AroundMedian(new Dictionary<int, double> { [1] = 50, [2] = 50, [4] = 50, [5] = 50, [6] = 50 }, 3));
    }

    [Fact]
    public void A_gift_level_at_the_end_of_the_run_is_judged_against_the_one_neighbour_it_has()
    {
        var tallies = Tallies(l => l == 40 ? 29 : 30, Enumerable.Range(36, 5));

        var check = CurveChecks.Gifts(tallies);

        Assert.False(check.Passed);
        Assert.Contains("40 (29%, neighbours 30%)", check.Figures);
    }

    [Fact]
    public void A_one_off_layout_such_as_the_tutorial_is_no_family()
    {
        // The tutorial wins everything; as a family of one it would lie far above the band.
        var tallies = Tallies(l => l == 1 ? 100 : 60, Enumerable.Range(1, 20));

        var bands = CurveChecks.FamilyBands(tallies, l => l == 1 ? "tutorial" : Layout(l));

        Assert.Equal(new[] { "caves", "halls", "maze", "rooms" }, Assert.Single(bands).Families.Keys.Order());
        Assert.True(CurveChecks.Families(tallies, l => l == 1 ? "tutorial" : Layout(l)).Passed);
    }

    [Fact]
    public void Checks_that_need_levels_the_run_did_not_play_are_skipped_not_failed()
    {
        var checks = CurveChecks.Judge(Tallies(Steady, Enumerable.Range(41, 7)), Layout);

        Assert.Equal(new bool?[] { null, true, true, true, null }, checks.Select(c => c.Passed));
        Assert.Equal("skipped", checks[0].Result);
        Assert.True(CurveChecks.AllPass(checks));
        Assert.Contains("| skipped | needs two whole bands of ten levels |", CurveChecks.Table(checks));
    }
}
