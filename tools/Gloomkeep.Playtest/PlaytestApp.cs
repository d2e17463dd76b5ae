using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Gloomkeep.Content.Hosting;
using Gloomkeep.Content.Replays;
using Gloomkeep.Engine.Diagnostics;

namespace Gloomkeep.Playtest;

/// <summary>The command line: run (the table of win rates), watch (one try drawn as it goes) and the worker a run starts.</summary>
public static class PlaytestApp
{
    public const int Fine = 0;
    public const int Failed = 1;
    public const int Usage = 2;

    public const int LevelCount = 120;

    const string Name = "playtest";

    const string Epilog = """
        --levels takes a level, a range or a list of both: 7, 1-10, 1-5,12,40-45.
        --maps plays the maps in DIR (as the level generator's "generate --out DIR" writes them)
        instead of the packaged ones, to try out a change before it ships.
        run --save-replays DIR keeps a replay of each level's first lost try (DIR/level-N.replay),
        watch --record FILE the replay of its try; Gloomkeep --replay FILE shows one in the window,
        replay FILE... plays them headless and says whether each ends as recorded.
        A command's options: COMMAND --help. Exit codes: 0 done, 1 a try could not be played,
        2 wrong usage.
        """;

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        var root = CommandLineApp.Root("Gloomkeep play-tester: a careful bot plays the levels headless, through taps only.", Epilog);
        root.SetAction(result =>
        {
            // No command: the help, and the exit code of wrong usage.
            CommandLineApp.PrintHelp(result, output);
            return Usage;
        });

        Option<IReadOnlyList<int>> LevelsOption(string name, string helpName, string description) =>
            CommandLineApp.Parsed<IReadOnlyList<int>>(name, helpName, description, text => ParseLevels(name, text));
        Option<int> Tries() => CommandLineApp.Number("--tries", "N", "tries of each level (20 unless told)", 1, 10_000);
        Option<int> Seed() => CommandLineApp.Number("--seed", "S", "the run's seed (1 unless told)", 0, int.MaxValue);
        Option<string> Maps() => CommandLineApp.Parsed("--maps", "DIR", "play the maps in DIR instead of the packaged ones", MapFolder);

        var runLevels = LevelsOption("--levels", "1-120", "the levels to play (all unless told)");
        var runTries = Tries();
        var runSeed = Seed();
        var jobs = CommandLineApp.Number("--jobs", "J", "worker processes side by side (one per core unless told; 1 plays in this process)", 1, 256);
        var runMaps = Maps();
        var runReplays = SaveReplays();
        var run = new Command("run",
            "Plays each level N times, every try with its own seed made from S, the level and the try, so a run repeats exactly. " +
            "Prints a Markdown table: level, tries, wins, the median time of a win (game seconds from the player's arrival), and the " +
            "most common cause of a loss (the kind of zombie that touched, or \"time\" when a try ran past 180 s), then the same by bands of levels.")
        { runLevels, runTries, runSeed, jobs, runMaps, runReplays };
        run.SetAction(result => Guarded(errors, () => RunLevels(new Options(
            result.GetValue(runLevels) ?? AllLevels(), Or(result, runTries, 20), Or(result, runSeed, 1), Or(result, jobs, Environment.ProcessorCount), 0, result.GetValue(runMaps))
        { SaveReplays = result.GetValue(runReplays) }, output)));

        var watchLevel = LevelsOption("--level", "N", "the level to play");
        watchLevel.Required = true;
        var watchSeed = Seed();
        var attempt = CommandLineApp.Number("--try", "T", "which try of the run to play (0 unless told)", 0, 10_000);
        var watchMaps = Maps();
        var watchRecord = CommandLineApp.Text("--record", "FILE", "write the try's replay to FILE (Gloomkeep --replay FILE shows it in the window)");
        var watch = new Command("watch",
            "Plays one try of a run and draws the maze every half second as the bot sees it: walls #, the player @, zombies by the way " +
            "they face (^ > v <, ! when alarmed), keys k, freeze pickups f, the door D.")
        { watchLevel, watchSeed, attempt, watchMaps, watchRecord };
        watch.SetAction(result => Guarded(errors, () => Watch(new Options(
            result.GetValue(watchLevel)!, 1, Or(result, watchSeed, 1), 1, Or(result, attempt, 0), result.GetValue(watchMaps))
        { Record = result.GetValue(watchRecord) }, output)));

        var worker = WorkerCommand(output, errors);

        var replayFiles = new Argument<string[]>("FILE") { Description = "replay files", Arity = ArgumentArity.OneOrMore };
        var replay = new Command("replay",
            "Plays replays headless, as fast as they go, and says of each how it ended and whether that is how it was recorded " +
            "(exit 1 when one was refused or ended elsewhere).")
        { replayFiles };
        replay.SetAction(result => Guarded(errors, () => Replays(result.GetValue(replayFiles)!, output)));

        var help = new Command("help", "Shows this text.") { Hidden = true };
        help.SetAction(result =>
        {
            CommandLineApp.PrintHelp(result, output);
            return Fine;
        });

        root.Subcommands.Add(run);
        root.Subcommands.Add(watch);
        root.Subcommands.Add(worker);
        root.Subcommands.Add(replay);
        root.Subcommands.Add(help);
        return CommandLineApp.Run(Name, root, args, output, errors);
    }

    /// <summary>
    /// The hidden command a run starts its worker processes with. Another tool that plays runs through
    /// <see cref="Worker.RunAll"/> (the level tool's par times) adds it to its own command line, since the workers
    /// are started as the same program.
    /// </summary>
    public static Command WorkerCommand(TextWriter output, TextWriter errors)
    {
        var levels = CommandLineApp.Parsed<IReadOnlyList<int>>("--levels", "1-120", "the levels to play", text => ParseLevels("--levels", text));
        var tries = CommandLineApp.Number("--tries", "N", "tries of each level (20 unless told)", 1, 10_000);
        var seed = CommandLineApp.Number("--seed", "S", "the run's seed (1 unless told)", 0, int.MaxValue);
        var maps = CommandLineApp.Parsed("--maps", "DIR", "play the maps in DIR instead of the packaged ones", MapFolder);
        var first = CommandLineApp.Number("--first-try", "T", "the first try's number (0 unless told)", 0, 1_000_000);
        var replays = SaveReplays();
        var worker = new Command(Worker.Command, "Plays tries for a run and writes their results (started by run).") { levels, tries, seed, maps, first, replays };
        worker.Hidden = true;
        worker.SetAction(result => Guarded(errors, () => Worker.Play(
            result.GetValue(levels) ?? AllLevels(), Or(result, tries, 20), Or(result, seed, 1), result.GetValue(maps), output, Or(result, first, 0),
            result.GetValue(replays))));
        return worker;
    }

    static Option<string> SaveReplays() =>
        CommandLineApp.Text("--save-replays", "DIR", "write a replay of the first lost try of each level to DIR/" + LossReplays.FileName(0).Replace("0", "N"));

    static int Or(ParseResult result, Option<int> option, int fallback) => result.GetResult(option) is null ? fallback : result.GetValue(option);

    static IReadOnlyList<int> AllLevels() => Enumerable.Range(1, LevelCount).ToList();

    static string MapFolder(string text)
    {
        if (!Directory.Exists(text)) throw new FormatException($"--maps: the folder {text} does not exist");
        return Path.GetFullPath(text);
    }

    static int Guarded(TextWriter errors, Func<int> run)
    {
        try
        {
            return run();
        }
        catch (UsageException ex)
        {
            errors.WriteLine($"{Name}: {ex.Message}. Run with --help for the commands.");
            return Usage;
        }
        catch (TryFailedException ex)
        {
            errors.WriteLine($"{Name}: {ex.Message}");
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
        var losses = options.SaveReplays is { } folder ? new LossReplays(folder) : null;
        var results = options.Jobs == 1
            ? options.Levels.SelectMany(level => Enumerable.Range(0, options.Tries)
                .Select(t => TryRunner.Play(level, SeedFor(options.Seed, level, t), options.Maps, finished: losses?.For(level)))).ToList()
            : Worker.RunAll(options.Levels, options.Tries, options.Seed, options.Maps, options.Jobs, saveReplays: options.SaveReplays);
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
        Action<HeadlessGame, TryResult>? record = options.Record is { } file ? (game, _) => SaveReplay(game, file) : null;
        var result = TryRunner.Play(level, seed, options.Maps, watch: picture.Draw, finished: record);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level {level}, seed {seed}: {result.Outcome.ToString().ToLowerInvariant()} after {result.Seconds:0.0} s{(result.Killer is { } killer ? ", touched by a " + killer : "")}"));
        return Fine;
    }

    static int Replays(IReadOnlyList<string> files, TextWriter output)
    {
        string resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        int failed = 0;
        foreach (string file in files)
        {
            string verdict;
            // Only errors are worth a line: the headless game has no sounds and no adverts, and says so.
            var log = new Log();
            log.AddSink(entry =>
            {
                if (entry.Level == LogLevel.Error) output.WriteLine($"{file}: the game logged an error: {entry.Message}");
            });
            try
            {
                var played = HeadlessReplay.Play(Replay.Load(file), resources, log);
                verdict = played.Refusal ?? (played.Crash is { } crash ? $"crashed at frame {played.State!.Frame} ({crash.GetType().Name}: {crash.Message})" : played.State!.Outcome)
                    + (played.Refusal is not null ? "" : played.Difference is { } difference ? "; not as recorded: " + difference : "; as recorded");
                if (!played.AsRecorded) failed++;
            }
            catch (ReplayFormatException ex)
            {
                verdict = ex.Message;
                failed++;
            }
            output.WriteLine($"{file}: {verdict}");
        }
        return failed == 0 ? Fine : Failed;
    }

    static void SaveReplay(HeadlessGame game, string file)
    {
        game.Recorder!.End();
        try
        {
            File.WriteAllBytes(file, game.Recorder.InMemory()!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new TryFailedException($"the replay could not be written to {file}: {ex.Message}");
        }
    }

    public sealed class UsageException(string message) : Exception(message);

    public sealed class TryFailedException(string message) : Exception(message);

    public sealed record Options(IReadOnlyList<int> Levels, int Tries, int Seed, int Jobs, int Try, string? Maps)
    {
        /// <summary>Where run keeps a replay of each level's first lost try.</summary>
        public string? SaveReplays { get; init; }

        /// <summary>Where watch writes its try's replay.</summary>
        public string? Record { get; init; }
    }

    public static List<int> ParseLevels(string option, string text)
    {
        var levels = new SortedSet<int>();
        foreach (string part in text.Split(','))
        {
            string[] ends = part.Split('-');
            if (ends.Length is < 1 or > 2 || !ends.All(e => int.TryParse(e, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1 && n <= LevelCount))
                throw new FormatException($"{option} takes levels from 1 to {LevelCount} such as 7, 1-10 or 1-5,12; not \"{text}\"");
            int first = int.Parse(ends[0], CultureInfo.InvariantCulture), last = int.Parse(ends[^1], CultureInfo.InvariantCulture);
            if (last < first) throw new FormatException($"{option}: the range \"{part}\" runs backwards");
            for (int level = first; level <= last; level++) levels.Add(level);
        }
        return levels.ToList();
    }
}
