using System.Globalization;
using System.Text;
using Gloomkeep.Game;

namespace Gloomkeep.Playtest;

/// <summary>One check of the difficulty curve: whether it held and the figures it was judged on.</summary>
public sealed record CurveCheck(string Name, bool? Passed, string Figures)
{
    public string Result => Passed switch { true => "pass", false => "FAIL", null => "skipped" };
}

/// <summary>
/// What a curve a player enjoys keeps, judged on the bot's win rates: it gets harder band by band, no level is a
/// wall, none drops far below the levels around it, the gift levels are breathers, and no layout is much harder
/// or easier than the others of its stretch of the run. Checks that need levels the run did not play are skipped.
/// </summary>
public static class CurveChecks
{
    /// <summary>A band of ten levels may be won this many points more often than the band before it, and no more.</summary>
    public const double MostRise = 5;

    /// <summary>Every level is won at least this often.</summary>
    public const double Floor = 15;

    /// <summary>No level is won this many points less often than the median of the five levels around it.</summary>
    public const double Cliff = 25;

    /// <summary>No layout family's mean lies farther than this from the mean of its band of twenty levels.</summary>
    public const double FamilySpread = 15;

    // Rates are shares of whole tries: a difference that is exactly a bound must not tip over it by rounding.
    const double Slack = 1e-9;

    public const int MedianBand = 10;
    public const int FamilyBandSize = 20;
    const int Window = 5;

    public static bool IsGift(int level) => Constants.IsGiftLevel(level);

    public static List<CurveCheck> Judge(IReadOnlyList<LevelTally> tallies, Func<int, string?> layoutOf) => new()
    {
        BandMedians(tallies),
        Lowest(tallies),
        Cliffs(tallies),
        Gifts(tallies),
        Families(tallies, layoutOf),
    };

    public static bool AllPass(IEnumerable<CurveCheck> checks) => checks.All(c => c.Passed != false);

    /// <summary>Win rates in points (0 to 100) by level.</summary>
    static Dictionary<int, double> Rates(IReadOnlyList<LevelTally> tallies) => tallies.ToDictionary(t => t.Level, t => t.WinRate * 100);

    /// <summary>The bands of the given size that the run played whole, with their levels' rates in order.</summary>
    public static List<(int First, int Last, List<double> Rates)> WholeBands(IReadOnlyList<LevelTally> tallies, int size)
    {
        var rates = Rates(tallies);
        var bands = new List<(int, int, List<double>)>();
        if (rates.Count == 0) return bands;
        for (int first = 1; first <= rates.Keys.Max(); first += size)
        {
            var levels = Enumerable.Range(first, size).ToList();
            if (levels.All(rates.ContainsKey)) bands.Add((first, first + size - 1, levels.Select(l => rates[l]).ToList()));
        }
        return bands;
    }

    public static CurveCheck BandMedians(IReadOnlyList<LevelTally> tallies)
    {
        const string name = "Band medians (by ten) never rise by more than 5 points";
        var bands = WholeBands(tallies, MedianBand).Select(b => (b.First, b.Last, Median: Median(b.Rates))).ToList();
        if (bands.Count < 2) return new CurveCheck(name, null, "needs two whole bands of ten levels");
        var rises = new List<string>();
        for (int i = 1; i < bands.Count; i++)
        {
            if (bands[i].First != bands[i - 1].Last + 1) continue;
            double rise = bands[i].Median - bands[i - 1].Median;
            if (rise > MostRise + Slack) rises.Add(Text($"{Span(bands[i - 1].First, bands[i - 1].Last)} → {Span(bands[i].First, bands[i].Last)} rises {rise:0.#}"));
        }
        string medians = string.Join(", ", bands.Select(b => Text($"{Span(b.First, b.Last)} {Points(b.Median)}")));
        return new CurveCheck(name, rises.Count == 0, rises.Count == 0 ? medians : string.Join("; ", rises) + " (" + medians + ")");
    }

    public static CurveCheck Lowest(IReadOnlyList<LevelTally> tallies)
    {
        const string name = "Every level won in at least 15 % of tries";
        if (tallies.Count == 0) return new CurveCheck(name, null, "no levels played");
        var below = tallies.Where(t => t.WinRate * 100 < Floor - Slack).OrderBy(t => t.WinRate).ThenBy(t => t.Level).ToList();
        var lowest = tallies.OrderBy(t => t.WinRate).ThenBy(t => t.Level).Take(3).Select(Describe);
        return below.Count == 0
            ? new CurveCheck(name, true, "lowest: " + string.Join(", ", lowest))
            : new CurveCheck(name, false, "below 15 %: " + string.Join(", ", below.Select(Describe)));
    }

    public static CurveCheck Cliffs(IReadOnlyList<LevelTally> tallies)
    {
        const string name = "No cliffs: no level more than 25 points below the median of the five around it";
        var rates = Rates(tallies);
        var cliffs = new List<(int Level, double Rate, double Around)>();
        int judged = 0;
        foreach (int level in rates.Keys.Order())
        {
            if (AroundMedian(rates, level) is not { } around) continue;
            judged++;
            if (rates[level] < around - Cliff - Slack) cliffs.Add((level, rates[level], around));
        }
        if (judged == 0) return new CurveCheck(name, null, "needs five levels in a row");
        if (cliffs.Count > 0)
            return new CurveCheck(name, false, string.Join(", ", cliffs.Select(c => Text($"{c.Level} ({Points(c.Rate)}, around it {Points(c.Around)})"))));
        var deepest = rates.Keys.Where(l => AroundMedian(rates, l) is not null).MaxBy(l => AroundMedian(rates, l)!.Value - rates[l]);
        return new CurveCheck(name, true, Text($"deepest: {deepest} ({Points(rates[deepest])}, around it {Points(AroundMedian(rates, deepest)!.Value)})"));
    }

    /// <summary>
    /// The median of the five levels centred on this one (itself among them), moved inwards at the ends of the run;
    /// null when those five were not all played.
    /// </summary>
    public static double? AroundMedian(IReadOnlyDictionary<int, double> rates, int level)
    {
        int first = rates.Keys.Min(), last = rates.Keys.Max();
        if (last - first + 1 < Window) return null;
        int start = Math.Clamp(level - Window / 2, first, last - Window + 1);
        var window = Enumerable.Range(start, Window).ToList();
        return window.All(rates.ContainsKey) ? Median(window.Select(l => rates[l]).ToList()) : null;
    }

    public static CurveCheck Gifts(IReadOnlyList<LevelTally> tallies)
    {
        const string name = "Every gift level won at least as often as the mean of its neighbours";
        var rates = Rates(tallies);
        var judged = new List<(int Level, double Rate, double Neighbours)>();
        foreach (int gift in rates.Keys.Where(IsGift).Order())
        {
            var neighbours = new[] { gift - 1, gift + 1 }.Where(rates.ContainsKey).Select(l => rates[l]).ToList();
            if (neighbours.Count > 0) judged.Add((gift, rates[gift], neighbours.Average()));
        }
        if (judged.Count == 0) return new CurveCheck(name, null, "needs a gift level and a neighbour");
        var behind = judged.Where(g => g.Rate < g.Neighbours - Slack).ToList();
        if (behind.Count > 0)
            return new CurveCheck(name, false, string.Join(", ", behind.Select(g => Text($"{g.Level} ({Points(g.Rate)}, neighbours {Points(g.Neighbours)})"))));
        var closest = judged.MinBy(g => g.Rate - g.Neighbours);
        return new CurveCheck(name, true, Text($"{judged.Count} gift levels; closest: {closest.Level} ({Points(closest.Rate)}, neighbours {Points(closest.Neighbours)})"));
    }

    /// <summary>Each layout family's mean win rate in a band of twenty levels, beside the band's mean.</summary>
    public sealed record FamilyMeans(int First, int Last, double Mean, IReadOnlyDictionary<string, double> Families);

    /// <summary>
    /// The families of every whole band of twenty. One-off layouts (a family with a single level in the band, such
    /// as the tutorial) are left out: a single level is the cliff check's business.
    /// </summary>
    public static List<FamilyMeans> FamilyBands(IReadOnlyList<LevelTally> tallies, Func<int, string?> layoutOf)
    {
        var bands = new List<FamilyMeans>();
        foreach (var (first, last, rates) in WholeBands(tallies, FamilyBandSize))
        {
            var families = Enumerable.Range(first, last - first + 1).Zip(rates)
                .GroupBy(p => layoutOf(p.First) ?? "?")
                .Where(g => g.Count() >= 2)
                .ToDictionary(g => g.Key, g => g.Average(p => p.Second));
            bands.Add(new FamilyMeans(first, last, rates.Average(), families));
        }
        return bands;
    }

    public static CurveCheck Families(IReadOnlyList<LevelTally> tallies, Func<int, string?> layoutOf)
    {
        const string name = "In each band of twenty levels, every layout family within 15 points of the band's mean";
        var bands = FamilyBands(tallies, layoutOf);
        if (bands.Count == 0) return new CurveCheck(name, null, "needs a whole band of twenty levels");
        var off = new List<string>();
        var widest = new List<string>();
        foreach (var band in bands)
        {
            foreach (var (family, mean) in band.Families.OrderBy(f => f.Key, StringComparer.Ordinal))
                if (Math.Abs(mean - band.Mean) > FamilySpread + Slack)
                    off.Add(Text($"{Span(band.First, band.Last)} {family} {Points(mean)} (band {Points(band.Mean)})"));
            if (band.Families.Count > 0)
            {
                var far = band.Families.MaxBy(f => Math.Abs(f.Value - band.Mean));
                widest.Add(Text($"{Span(band.First, band.Last)} {far.Key} {Signed(far.Value - band.Mean)}"));
            }
        }
        return off.Count == 0
            ? new CurveCheck(name, true, "farthest: " + string.Join(", ", widest))
            : new CurveCheck(name, false, string.Join(", ", off));
    }

    public static string Table(IReadOnlyList<CurveCheck> checks)
    {
        var text = new StringBuilder();
        text.AppendLine("| Check | Result | Figures |");
        text.AppendLine("|---|---|---|");
        foreach (var check in checks) text.AppendLine($"| {check.Name} | {check.Result} | {check.Figures} |");
        return text.ToString();
    }

    /// <summary>The families' means by band of twenty, as a Markdown table; empty when no band was played whole.</summary>
    public static string FamilyTable(IReadOnlyList<LevelTally> tallies, Func<int, string?> layoutOf)
    {
        var bands = FamilyBands(tallies, layoutOf);
        if (bands.Count == 0) return "";
        var families = bands.SelectMany(b => b.Families.Keys).Distinct().Order(StringComparer.Ordinal).ToList();
        var text = new StringBuilder();
        text.AppendLine("| Levels | Mean | " + string.Join(" | ", families) + " |");
        text.AppendLine("|---|---:|" + string.Concat(families.Select(_ => "---:|")));
        foreach (var band in bands)
            text.AppendLine(Text($"| {Span(band.First, band.Last)} | {Points(band.Mean)} | ")
                + string.Join(" | ", families.Select(f => band.Families.TryGetValue(f, out double mean) ? Points(mean) : "·")) + " |");
        return text.ToString();
    }

    public static double Median(IReadOnlyList<double> values)
    {
        var sorted = values.Order().ToList();
        int n = sorted.Count;
        return n == 0 ? double.NaN : n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    static string Describe(LevelTally t) => Text($"{t.Level} ({Points(t.WinRate * 100)})");

    static string Span(int first, int last) => Text($"{first}–{last}");

    static string Points(double points) => points.ToString("0.#", CultureInfo.InvariantCulture) + "%";

    static string Signed(double points) => (points >= 0 ? "+" : "−") + Math.Abs(points).ToString("0.#", CultureInfo.InvariantCulture);

    static string Text(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
