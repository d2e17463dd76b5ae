using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Xml;
using Gloomkeep.Game;
using Gloomkeep.LevelGen.Checking;
using Gloomkeep.Playtest;

namespace Gloomkeep.LevelGen;

/// <summary>
/// The par times: the play-testing bot plays each level's map as it stands in the folder, and the median time of
/// its wins, rounded up to a whole second, becomes the map's "par_seconds" property. A level the bot seldom wins is
/// played on in further rounds of tries. Every try has its own seed made from the run's seed and its number, so a
/// rerun on the same maps writes the same times. A level the bot never wins keeps the par it has (a designer sets
/// one by hand) and is reported.
/// </summary>
public static class ParTimes
{
    public const int DefaultTries = 40;

    /// <summary>A level with fewer wins than this after its tries is played on, a round of tries at a time...</summary>
    public const int WantedWins = 9;

    /// <summary>...up to this many times its first tries, so a hard level's median rests on more than a win or two.</summary>
    public const int MaxRounds = 5;

    public sealed record Options(string Folder, IReadOnlyList<int> Levels, int Tries, int Seed, int Jobs, bool MissingOnly);

    /// <summary>One level's outcome: its tries, and the par before and after (null when it has none).</summary>
    public sealed record Result(int Level, LevelTally Tally, float? Before, float? After);

    /// <summary>The par for a median winning time: the whole seconds that hold it.</summary>
    public static float ParFor(double medianSeconds) => (float)Math.Ceiling(medianSeconds - 1e-9);

    public static int Run(Options options, TextWriter output, TextWriter errors)
    {
        var clock = Stopwatch.StartNew();
        var levels = new List<int>();
        var before = new Dictionary<int, float?>();
        int failures = 0;
        foreach (int level in options.Levels)
        {
            string path = Path.Combine(options.Folder, LevelChecker.FileName(level));
            if (!File.Exists(path))
            {
                errors.WriteLine($"{LevelChecker.FileName(level)}: there is no such map in {options.Folder}");
                failures++;
                continue;
            }
            float? par = ReadPar(path);
            if (options.MissingOnly && par is not null) continue;
            before[level] = par;
            levels.Add(level);
        }
        if (levels.Count == 0)
        {
            output.WriteLine($"par: no map to time in {options.Folder}");
            return failures == 0 ? LevelGenApp.Fine : LevelGenApp.Problems;
        }

        var tries = new List<TryResult>();
        var pending = levels;
        for (int round = 0; round < MaxRounds && pending.Count > 0; round++)
        {
            tries.AddRange(Play(pending, options, firstTry: round * options.Tries));
            pending = pending.Where(level => tries.Count(t => t.Level == level && t.Outcome == TryOutcome.Won) < WantedWins).ToList();
        }

        var results = new List<Result>();
        var encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
        int written = 0;
        foreach (var group in tries.GroupBy(t => t.Level).OrderBy(g => g.Key))
        {
            var tally = LevelTally.Of(group.Key, group.ToList());
            string name = LevelChecker.FileName(group.Key);
            if (tally.MedianWinSeconds is not { } median)
            {
                errors.WriteLine($"{name}: the bot won none of {tally.Tries} tries; its par stays {(before[group.Key] is { } kept ? Seconds(kept) + " s" : "unset")}. Set one in Tiled (Map > Map Properties, \"{LevelMap.ParProperty}\").");
                results.Add(new Result(group.Key, tally, before[group.Key], before[group.Key]));
                failures++;
                continue;
            }
            float par = ParFor(median);
            results.Add(new Result(group.Key, tally, before[group.Key], par));
            string path = Path.Combine(options.Folder, name);
            try
            {
                string text = File.ReadAllText(path);
                string updated = MapPropertyEdit.Set(text, LevelMap.ParProperty, "float", Seconds(par));
                if (LevelFiles.WriteIfChanged(path, encoding.GetBytes(updated))) written++;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or XmlException)
            {
                errors.WriteLine($"{name}: the par of {Seconds(par)} s is not written: {ex.Message}");
                failures++;
            }
        }

        output.Write(Table(results));
        output.WriteLine();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"par: {results.Count} levels timed, {written} maps written, in {clock.Elapsed.TotalSeconds:0} s with {options.Jobs} {(options.Jobs == 1 ? "process" : "processes")} ({tries.Count} tries)"));
        return failures == 0 ? LevelGenApp.Fine : LevelGenApp.Problems;
    }

    static List<TryResult> Play(IReadOnlyList<int> levels, Options options, int firstTry) =>
        options.Jobs == 1
            ? levels.SelectMany(level => Enumerable.Range(firstTry, options.Tries)
                .Select(t => TryRunner.Play(level, PlaytestApp.SeedFor(options.Seed, level, t), options.Folder))).ToList()
            : Worker.RunAll(levels, options.Tries, options.Seed, options.Folder, options.Jobs, firstTry);

    /// <summary>The map's par as it stands, or null when it has none that reads as a time.</summary>
    static float? ReadPar(string path)
    {
        try
        {
            return LevelFiles.ReadProperty(path, LevelMap.ParProperty) is { } text && DataNumbers.TryReadExact(text, out float seconds) && seconds > 0f ? seconds : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or XmlException)
        {
            return null;
        }
    }

    static string Seconds(float seconds) => DataNumbers.Write(seconds);

    public static string Table(IReadOnlyList<Result> results)
    {
        var text = new StringBuilder();
        text.AppendLine("| Level | Tries | Wins | Median win (s) | Par (s) |");
        text.AppendLine("|---:|---:|---:|---:|---|");
        foreach (var r in results)
        {
            string median = r.Tally.MedianWinSeconds is { } m ? m.ToString("0.0", CultureInfo.InvariantCulture) : "·";
            string par = r.After is not { } after ? "·"
                : r.Before is { } old && old != after ? $"{Seconds(old)} → {Seconds(after)}"
                : Seconds(after);
            text.AppendLine(string.Create(CultureInfo.InvariantCulture, $"| {r.Level} | {r.Tally.Tries} | {r.Tally.Wins} | {median} | {par} |"));
        }
        return text.ToString();
    }
}
