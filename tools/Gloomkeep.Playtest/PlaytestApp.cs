using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Gloomkeep.Playtest;

/// <summary>The command line: run (the table of win rates), watch (one try drawn as it goes) and the worker a run starts.</summary>
public static class PlaytestApp
{
    public const int Fine = 0;
    public const int Failed = 1;
    public const int Usage = 2;

    public const int LevelCount = 120;

    public const string HelpText = """
        Gloomkeep play-tester: a careful bot plays the levels headless, through taps only.

        Usage: dotnet run -c Release --project tools/Gloomkeep.Playtest -- <command> [options]

        Commands:
          run [--levels 1-120] [--tries N] [--seed S | --seeds LIST] [--jobs J] [--maps DIR]
              Plays each level N times (20 unless told), every try with its own seed made
              from S (1 unless told), the level and the try, so a run repeats exactly.
              --seeds pools several runs in one: 1-3 plays N tries with each of the seeds
              1, 2 and 3, and judges them together.
              Prints a Markdown table: level, tries, wins, the median time of a win (game
              seconds from the player's arrival), and the most common cause of a loss (the
              kind of zombie that touched, or "time" when a try ran past 180 s), then the
              same by bands of levels, then the checks of the difficulty curve, each passed
              or failed: band medians by ten never rising by more than 5 points, every level
              won in at least 15 % of tries, no level more than 25 points below the median of
              the five around it, every gift level won at least as often as the mean of its
              neighbours, and every layout family within 15 points of the mean of its band of
              twenty (with the families' means). A check that needs levels the run did not play
              is skipped. J worker processes play side by side (one per core unless told; 1
              plays in this process).
          pick --candidates DIR,DIR,... [--levels 1-120] [--tries N] [--seeds LIST] [--jobs J] [--write FILE]
              Plays each level's candidates (the i-th folder holding candidate i, as the level
              generator's "generate --candidate i --out DIR" writes them) and chooses per level
              the one nearest the curve: a straight fall from 97 % at level 11 to 40 % at level
              119; the first ten levels and the gift levels take the candidate won most often.
              Prints every candidate's win rate and the choice; --write merges the choices into
              the generator's picks file (tools/Gloomkeep.LevelGen/LevelPicks.txt).
          watch --level N [--seed S] [--try T] [--maps DIR]
              Plays one try of a run and draws the maze every half second as the bot sees
              it: walls #, the player @, zombies by the way they face (^ > v <, ! when
              alarmed), keys k, freeze pickups f, the door D.
          --help
              Shows this text.

        --levels takes a level, a range or a list of both: 7, 1-10, 1-5,12,40-45; --seeds the same.
        --maps plays the maps in DIR (as the level generator's "generate --out DIR" writes them)
        instead of the packaged ones, to try out a change before it ships.
        Exit codes: 0 done (for run: every check passed), 1 a check failed or a try could not
        be played, 2 wrong usage.
        """;

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        if (args.Length == 0 || args[0] is "--help" or "-h" or "help")
        {
            output.WriteLine(HelpText);
            return args.Length == 0 ? Usage : Fine;
        }
        try
        {
            var options = Options.Parse(args.Skip(1).ToArray(), args[0]);
            return args[0] switch
            {
                "run" => RunLevels(options, output),
                "watch" => Watch(options, output),
                "pick" => Pick(options, output),
                Worker.Command => Worker.Play(options.Levels, options.Tries, options.Seeds[0], options.Maps, output),
                _ => throw new UsageException($"unknown command \"{args[0]}\""),
            };
        }
        catch (UsageException ex)
        {
            errors.WriteLine($"playtest: {ex.Message}. Run with --help for the commands.");
            return Usage;
        }
        catch (TryFailedException ex)
        {
            errors.WriteLine($"playtest: {ex.Message}");
            return Failed;
        }
    }

    /// <summary>The seed of one try: spread from the run's seed so neighbouring tries and levels share nothing.</summary>
    public static int SeedFor(int runSeed, int level, int attempt)
    {
        ulong z = (ulong)(uint)runSeed * 0x9E3779B97F4A7C15UL ^ (ulong)level * 0xC2B2AE3D27D4EB4FUL ^ (ulong)attempt * 0x165667B19E3779F9UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (int)((z ^ (z >> 31)) & 0x7FFFFFFF);
    }

    static int RunLevels(Options options, TextWriter output)
    {
        var clock = Stopwatch.StartNew();
        var results = options.Jobs == 1
            ? options.Seeds.SelectMany(seed => options.Levels.SelectMany(level =>
                Enumerable.Range(0, options.Tries).Select(t => TryRunner.Play(level, SeedFor(seed, level, t), options.Maps)))).ToList()
            : Worker.RunAll(options.Levels, options.Tries, options.Seeds, options.Maps, options.Jobs);
        var tallies = results.GroupBy(r => r.Level).OrderBy(g => g.Key).Select(g => LevelTally.Of(g.Key, g.ToList())).ToList();
        output.Write(LevelTally.Table(tallies));
        output.WriteLine();
        output.Write(LevelTally.Bands(tallies));
        output.WriteLine();
        var layouts = new LevelLayouts(options.Maps);
        var checks = CurveChecks.Judge(tallies, layouts.Of);
        output.Write(CurveChecks.Table(checks));
        string families = CurveChecks.FamilyTable(tallies, layouts.Of);
        if (families.Length > 0)
        {
            output.WriteLine();
            output.Write(families);
        }
        output.WriteLine();
        string seeds = options.Seeds.Count == 1 ? "seed " + Text(options.Seeds[0]) : "seeds " + string.Join(", ", options.Seeds.Select(Text));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{results.Count} tries of {tallies.Count} levels ({seeds}) in {clock.Elapsed.TotalSeconds:0} s with {options.Jobs} {(options.Jobs == 1 ? "process" : "processes")}; {checks.Count(c => c.Passed == true)} checks passed, {checks.Count(c => c.Passed == false)} failed, {checks.Count(c => c.Passed is null)} skipped"));
        return CurveChecks.AllPass(checks) ? Fine : Failed;
    }

    static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    static int Pick(Options options, TextWriter output)
    {
        if (options.Candidates.Count == 0) throw new UsageException("pick needs --candidates DIR,DIR,...");
        var clock = Stopwatch.StartNew();
        var played = Worker.RunAll(options.Levels, options.Tries, options.Seeds, options.Candidates.Select(c => (string?)c).ToList(), options.Jobs);
        var rates = played.Select(results => results.GroupBy(r => r.Level).ToDictionary(g => g.Key, g => LevelTally.Of(g.Key, g.ToList()).WinRate * 100)).ToList();
        var chosen = new SortedDictionary<int, (int Pick, IReadOnlyList<double> Rates)>();
        var text = new StringBuilder();
        text.AppendLine("| Level | " + string.Join(" | ", options.Candidates.Select((_, k) => "Candidate " + Text(k))) + " | Aim | Picked |");
        text.AppendLine("|---:|" + string.Concat(options.Candidates.Select(_ => "---:|")) + "---:|---:|");
        foreach (int level in options.Levels)
        {
            var levelRates = rates.Select(r => r[level]).ToList();
            int pick = CandidatePicks.Choose(level, levelRates);
            chosen[level] = (pick, levelRates);
            string aim = CandidatePicks.WantsEasiest(level) ? "easiest" : CandidatePicks.Target(level).ToString("0", CultureInfo.InvariantCulture) + "%";
            text.AppendLine($"| {Text(level)} | {string.Join(" | ", levelRates.Select(r => r.ToString("0", CultureInfo.InvariantCulture) + "%"))} | {aim} | {Text(pick)} |");
        }
        output.Write(text.ToString());
        if (options.Write is { } file)
        {
            string? existing = File.Exists(file) ? File.ReadAllText(file) : null;
            File.WriteAllText(file, CandidatePicks.Merge(existing, chosen));
            output.WriteLine();
            output.WriteLine($"picks written to {file}; generate the maps again to ship them");
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{played.Sum(p => p.Count)} tries of {options.Levels.Count} levels in {options.Candidates.Count} candidates in {clock.Elapsed.TotalSeconds:0} s with {options.Jobs} processes"));
        return Fine;
    }

    static int Watch(Options options, TextWriter output)
    {
        if (options.Levels.Count != 1) throw new UsageException("watch takes one level: --level N");
        int level = options.Levels[0];
        if (options.Seeds.Count != 1) throw new UsageException("watch plays one try: --seed S, not --seeds");
        int seed = SeedFor(options.Seeds[0], level, options.Try);
        var picture = new TryPicture(output);
        var result = TryRunner.Play(level, seed, options.Maps, watch: picture.Draw);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level {level}, seed {seed}: {result.Outcome.ToString().ToLowerInvariant()} after {result.Seconds:0.0} s{(result.Killer is { } killer ? ", touched by a " + killer : "")}"));
        return Fine;
    }

    public sealed class UsageException(string message) : Exception(message);

    public sealed class TryFailedException(string message) : Exception(message);

    public sealed record Options(IReadOnlyList<int> Levels, int Tries, IReadOnlyList<int> Seeds, int Jobs, int Try, string? Maps,
        IReadOnlyList<string> Candidates, string? Write)
    {
        public static Options Parse(string[] args, string command)
        {
            IReadOnlyList<int> levels = Enumerable.Range(1, LevelCount).ToList();
            int tries = 20, jobs = Environment.ProcessorCount, attempt = 0;
            IReadOnlyList<int>? seeds = null;
            string? maps = null, write = null;
            var candidates = new List<string>();
            bool levelGiven = false;
            for (int i = 0; i < args.Length; i++)
            {
                string option = args[i];
                string Value() => i + 1 < args.Length ? args[++i] : throw new UsageException($"{option} needs a value");
                int Number(int low, int high)
                {
                    string text = Value();
                    return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= low && n <= high
                        ? n
                        : throw new UsageException($"{option} takes a number from {low} to {high}, not \"{text}\"");
                }
                switch (command, option)
                {
                    case ("run" or "pick" or Worker.Command, "--levels"):
                    case ("watch", "--level"):
                        levels = ParseList(option, Value(), 1, LevelCount, "levels");
                        levelGiven = true;
                        break;
                    case ("run" or "pick" or Worker.Command, "--tries"):
                        tries = Number(1, 10_000);
                        break;
                    case ("run" or "watch" or "pick" or Worker.Command, "--seed"):
                        if (seeds is not null) throw new UsageException("give the seed once: --seed S or --seeds LIST");
                        seeds = new[] { Number(0, int.MaxValue) };
                        break;
                    case ("run" or "pick", "--seeds"):
                        if (seeds is not null) throw new UsageException("give the seed once: --seed S or --seeds LIST");
                        seeds = ParseList(option, Value(), 0, int.MaxValue, "seeds");
                        break;
                    case ("run" or "pick", "--jobs"):
                        jobs = Number(1, 256);
                        break;
                    case ("run" or "watch" or Worker.Command, "--maps"):
                        maps = Value();
                        if (!Directory.Exists(maps)) throw new UsageException($"--maps: the folder {maps} does not exist");
                        maps = Path.GetFullPath(maps);
                        break;
                    case ("pick", "--candidates"):
                        foreach (string folder in Value().Split(','))
                        {
                            if (!Directory.Exists(folder)) throw new UsageException($"--candidates: the folder {folder} does not exist");
                            candidates.Add(Path.GetFullPath(folder));
                        }
                        break;
                    case ("pick", "--write"):
                        write = Value();
                        break;
                    case ("watch", "--try"):
                        attempt = Number(0, 10_000);
                        break;
                    default:
                        throw new UsageException(command is "run" or "watch" or "pick" or Worker.Command
                            ? $"{command} does not take \"{option}\""
                            : $"unknown command \"{command}\"");
                }
            }
            if (command == "watch" && !levelGiven) throw new UsageException("watch needs --level N");
            return new Options(levels, tries, seeds ?? new[] { 1 }, jobs, attempt, maps, candidates, write);
        }

        /// <summary>A number, a range or a list of both (7, 1-10, 1-5,12), each from low to high, in order and once each.</summary>
        static List<int> ParseList(string option, string text, int low, int high, string what)
        {
            var numbers = new SortedSet<int>();
            foreach (string part in text.Split(','))
            {
                string[] ends = part.Split('-');
                if (ends.Length is < 1 or > 2 || !ends.All(e => int.TryParse(e, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= low && n <= high))
                    throw new UsageException($"{option} takes {what} from {low} to {high} such as 7, 1-10 or 1-5,12; not \"{text}\"");
                int first = int.Parse(ends[0], CultureInfo.InvariantCulture), last = int.Parse(ends[^1], CultureInfo.InvariantCulture);
                if (last < first) throw new UsageException($"{option}: the range \"{part}\" runs backwards");
                if ((long)last - first >= 10_000) throw new UsageException($"{option}: the range \"{part}\" is too long");
                for (long n = first; n <= last; n++) numbers.Add((int)n);
            }
            return numbers.ToList();
        }
    }
}
