using System.Globalization;
using System.Text;
using Gloomkeep.Game;

namespace Gloomkeep.Playtest;

/// <summary>What the tries at one level came to: wins, the median time of a win and the most common cause of a loss.</summary>
public sealed record LevelTally(int Level, int Tries, int Wins, double? MedianWinSeconds, string? CommonLoss)
{
    /// <summary>What a try that ran out of time is put down to.</summary>
    public const string OutOfTime = "time";

    public double WinRate => Tries == 0 ? 0 : Wins / (double)Tries;

    public static LevelTally Of(int level, IReadOnlyList<TryResult> tries)
    {
        var wins = tries.Where(t => t.Outcome == TryOutcome.Won).Select(t => t.Seconds).Order().ToList();
        double? median = wins.Count == 0 ? null
            : wins.Count % 2 == 1 ? wins[wins.Count / 2]
            : (wins[wins.Count / 2 - 1] + wins[wins.Count / 2]) / 2;
        // Ties go to the name first in order, so the table is the same from run to run.
        string? loss = tries.Where(t => t.Outcome != TryOutcome.Won)
            .Select(t => t.Outcome == TryOutcome.TimedOut ? OutOfTime : t.Killer ?? "?")
            .GroupBy(k => k).OrderByDescending(g => g.Count()).ThenBy(g => g.Key, StringComparer.Ordinal)
            .Select(g => g.Key).FirstOrDefault();
        return new LevelTally(level, tries.Count, wins.Count, median, loss);
    }

    public static string Table(IReadOnlyList<LevelTally> tallies)
    {
        var text = new StringBuilder();
        text.AppendLine("| Level | Tries | Wins | Win rate | Median win (s) | Most common loss |");
        text.AppendLine("|---:|---:|---:|---:|---:|---|");
        foreach (var t in tallies)
            text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| {(Constants.IsGiftLevel(t.Level) ? $"**{t.Level}**" : t.Level.ToString(CultureInfo.InvariantCulture))} | {t.Tries} | {t.Wins} | {Percent(t.WinRate)} | {(t.MedianWinSeconds is { } m ? m.ToString("0", CultureInfo.InvariantCulture) : "·")} | {t.CommonLoss ?? "·"} |"));
        return text.ToString();
    }

    /// <summary>The bands the difficulty targets are set for.</summary>
    public static readonly (int First, int Last)[] TargetBands = { (1, 10), (11, 30), (31, 60), (61, 100), (101, 120) };

    /// <summary>Win rates by band: all tries of the band together, and its weakest level.</summary>
    public static string Bands(IReadOnlyList<LevelTally> tallies)
    {
        var text = new StringBuilder();
        text.AppendLine("| Levels | Tries | Win rate | Gift levels | Weakest level |");
        text.AppendLine("|---|---:|---:|---:|---|");
        foreach (var (first, last) in TargetBands)
        {
            var band = tallies.Where(t => t.Level >= first && t.Level <= last).ToList();
            if (band.Count == 0) continue;
            var gifts = band.Where(t => Constants.IsGiftLevel(t.Level)).ToList();
            var weakest = band.MinBy(t => t.WinRate)!;
            text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| {first}–{last} | {band.Sum(t => t.Tries)} | {Percent(Rate(band))} | {(gifts.Count > 0 ? Percent(Rate(gifts)) : "·")} | {weakest.Level} ({Percent(weakest.WinRate)}) |"));
        }
        return text.ToString();
    }

    public static string Percent(double share) => (share * 100).ToString("0", CultureInfo.InvariantCulture) + "%";

    static double Rate(IReadOnlyList<LevelTally> tallies) => tallies.Sum(t => t.Wins) / (double)Math.Max(1, tallies.Sum(t => t.Tries));
}
