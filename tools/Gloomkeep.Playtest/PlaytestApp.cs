using System.Diagnostics;
using System.Globalization;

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
          run [--levels 1-120] [--tries N] [--seed S] [--jobs J] [--maps DIR]
              Plays each level N times (20 unless told), every try with its own seed made
              from S (1 unless told), the level and the try, so a run repeats exactly.
              Prints a Markdown table: level, tries, wins, the median time of a win (game
              seconds from the player's arrival), and the most common cause of a loss (the
              kind of zombie that touched, or "time" when a try ran past 180 s), then the
              same by bands of levels. J worker processes play side by side (one per core
              unless told; 1 plays in this process).
          watch --level N [--seed S] [--try T] [--maps DIR]
              Plays one try of a run and draws the maze every half second as the bot sees
              it: walls #, the player @, zombies by the way they face (^ > v <, ! when
              alarmed), keys k, freeze pickups f, the door D.
          --help
              Shows this text.

        --levels takes a level, a range or a list of both: 7, 1-10, 1-5,12,40-45.
        --maps plays the maps in DIR (as the level generator's "generate --out DIR" writes them)
        instead of the packaged ones, to try out a change before it ships.
        Exit codes: 0 done, 1 a try could not be played, 2 wrong usage.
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
                Worker.Command => Worker.Play(options.Levels, options.Tries, options.Seed, options.Maps, output),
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
            ? options.Levels.SelectMany(level => Enumerable.Range(0, options.Tries).Select(t => TryRunner.Play(level, SeedFor(options.Seed, level, t), options.Maps))).ToList()
            : Worker.RunAll(options.Levels, options.Tries, options.Seed, options.Maps, options.Jobs);
        var tallies = results.GroupBy(r => r.Level).OrderBy(g => g.Key).Select(g => LevelTally.Of(g.Key, g.ToList())).ToList();
        output.Write(LevelTally.Table(tallies));
        output.WriteLine();
        output.Write(LevelTally.Bands(tallies));
        output.WriteLine();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{results.Count} tries of {tallies.Count} levels in {clock.Elapsed.TotalSeconds:0} s with {options.Jobs} {(options.Jobs == 1 ? "process" : "processes")}"));
        return Fine;
    }

    static int Watch(Options options, TextWriter output)
    {
        if (options.Levels.Count != 1) throw new UsageException("watch takes one level: --level N");
        int level = options.Levels[0];
        int seed = SeedFor(options.Seed, level, options.Try);
        var picture = new TryPicture(output);
        var result = TryRunner.Play(level, seed, options.Maps, watch: picture.Draw);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level {level}, seed {seed}: {result.Outcome.ToString().ToLowerInvariant()} after {result.Seconds:0.0} s{(result.Killer is { } killer ? ", touched by a " + killer : "")}"));
        return Fine;
    }

    public sealed class UsageException(string message) : Exception(message);

    public sealed class TryFailedException(string message) : Exception(message);

    public sealed record Options(IReadOnlyList<int> Levels, int Tries, int Seed, int Jobs, int Try, string? Maps)
    {
        public static Options Parse(string[] args, string command)
        {
            IReadOnlyList<int> levels = Enumerable.Range(1, LevelCount).ToList();
            int tries = 20, seed = 1, jobs = Environment.ProcessorCount, attempt = 0;
            string? maps = null;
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
                    case ("run" or Worker.Command, "--levels"):
                    case ("watch", "--level"):
                        levels = ParseLevels(option, Value());
                        levelGiven = true;
                        break;
                    case ("run" or Worker.Command, "--tries"):
                        tries = Number(1, 10_000);
                        break;
                    case ("run" or "watch" or Worker.Command, "--seed"):
                        seed = Number(0, int.MaxValue);
                        break;
                    case ("run", "--jobs"):
                        jobs = Number(1, 256);
                        break;
                    case ("run" or "watch" or Worker.Command, "--maps"):
                        maps = Value();
                        if (!Directory.Exists(maps)) throw new UsageException($"--maps: the folder {maps} does not exist");
                        maps = Path.GetFullPath(maps);
                        break;
                    case ("watch", "--try"):
                        attempt = Number(0, 10_000);
                        break;
                    default:
                        throw new UsageException(command is "run" or "watch" or Worker.Command
                            ? $"{command} does not take \"{option}\""
                            : $"unknown command \"{command}\"");
                }
            }
            if (command == "watch" && !levelGiven) throw new UsageException("watch needs --level N");
            return new Options(levels, tries, seed, jobs, attempt, maps);
        }

        static List<int> ParseLevels(string option, string text)
        {
            var levels = new SortedSet<int>();
            foreach (string part in text.Split(','))
            {
                string[] ends = part.Split('-');
                if (ends.Length is < 1 or > 2 || !ends.All(e => int.TryParse(e, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1 && n <= LevelCount))
                    throw new UsageException($"{option} takes levels from 1 to {LevelCount} such as 7, 1-10 or 1-5,12; not \"{text}\"");
                int first = int.Parse(ends[0], CultureInfo.InvariantCulture), last = int.Parse(ends[^1], CultureInfo.InvariantCulture);
                if (last < first) throw new UsageException($"{option}: the range \"{part}\" runs backwards");
                for (int level = first; level <= last; level++) levels.Add(level);
            }
            return levels.ToList();
        }
    }
}
