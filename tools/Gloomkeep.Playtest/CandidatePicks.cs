using System.Globalization;
using System.Text;
using Gloomkeep.Game;

namespace Gloomkeep.Playtest;

/// <summary>
/// Chooses which of its candidate maps each level ships, from the bot's win rate on each: the one nearest the curve
/// the run is meant to follow, and for the levels that are to be easy (the first ten, the gift levels and the
/// finale, which is a gift level too) the one won most often. Ties go to the earlier candidate.
/// </summary>
public static class CandidatePicks
{
    /// <summary>Up to level 10 everything is to be won; from there the curve falls in a straight line to level 119.</summary>
    public const int FirstCurveLevel = 11, LastCurveLevel = 119;

    public const double CurveStart = 97, CurveEnd = 40;

    /// <summary>The win rate, in points, the curve asks of a level.</summary>
    public static double Target(int level) =>
        level < FirstCurveLevel ? 100
        : CurveStart - (CurveStart - CurveEnd) * (Math.Min(level, LastCurveLevel) - FirstCurveLevel) / (LastCurveLevel - FirstCurveLevel);

    /// <summary>True for the levels that take their easiest candidate.</summary>
    public static bool WantsEasiest(int level) => level < FirstCurveLevel || Constants.IsGiftLevel(level);

    /// <param name="rates">Each candidate's win rate in points, candidate 0 first.</param>
    public static int Choose(int level, IReadOnlyList<double> rates)
    {
        if (rates.Count == 0) throw new ArgumentException("There is no candidate to choose from.", nameof(rates));
        int best = 0;
        for (int k = 1; k < rates.Count; k++)
        {
            bool better = WantsEasiest(level)
                ? rates[k] > rates[best]
                : Math.Abs(rates[k] - Target(level)) < Math.Abs(rates[best] - Target(level));
            if (better) best = k;
        }
        return best;
    }

    /// <summary>
    /// The picks file with these levels' choices written in: levels the file named before and this run did not play
    /// keep their lines, comment lines stay at the top, and the levels follow in order.
    /// </summary>
    public static string Merge(string? existing, IReadOnlyDictionary<int, (int Pick, IReadOnlyList<double> Rates)> chosen)
    {
        var header = new List<string>();
        var lines = new SortedDictionary<int, string>();
        foreach (string raw in (existing ?? "").Split('\n'))
        {
            string line = raw.TrimEnd('\r');
            if (line.Trim().Length == 0) continue;
            if (line.TrimStart().StartsWith('#'))
            {
                if (lines.Count == 0) header.Add(line);
                continue;
            }
            string first = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries)[0];
            if (int.TryParse(first, NumberStyles.None, CultureInfo.InvariantCulture, out int level)) lines[level] = line;
        }
        if (header.Count == 0)
        {
            header.Add("# Which candidate each level ships: \"level candidate\", then the bot's win rates of the candidates it played.");
            header.Add("# Written by the play-testing bot's pick command; a level not listed ships candidate 0.");
        }
        foreach (var (level, (pick, rates)) in chosen)
            lines[level] = string.Create(CultureInfo.InvariantCulture,
                $"{level} {pick}   {string.Join(" ", rates.Select(r => r.ToString("0", CultureInfo.InvariantCulture)))}   (aim {(WantsEasiest(level) ? "easiest" : Target(level).ToString("0", CultureInfo.InvariantCulture))})");
        var text = new StringBuilder();
        foreach (string line in header) text.Append(line).Append('\n');
        foreach (string line in lines.Values) text.Append(line).Append('\n');
        return text.ToString();
    }
}
