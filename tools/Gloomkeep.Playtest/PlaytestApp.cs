/*
 * Builds the play-tester's command line and carries out its commands, turning every result into an
 * exit code. Run creates the commands and hands the arguments to CommandLineApp; each playing
 * command's action then packs the parsed values into an Options and calls RunLevels, Pick or
 * Watch, while replay goes straight to Replays. Those actions run inside Guarded, which turns the
 * two exception types declared here into a line on the error writer and an exit code. Games are
 * played by TryRunner in this process or by Worker in others, and SeedFor gives each try its seed
 * from the run's seed, the level and the try number.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Gloomkeep.Content.Hosting;
using Gloomkeep.Content.Replays;
using Gloomkeep.Engine.Diagnostics;

namespace Gloomkeep.Playtest;

/// <summary>
/// The command line: run (the table of win rates and the checks of the curve), pick (which candidate map each level
/// ships), watch (one try drawn as it goes) and the worker a run starts.
/// </summary>
public static class PlaytestApp
{
    /// <summary>
    /// Scripts can branch on these three values, and Epilog spells them out by hand, so a change
    /// here must be made there too.
    /// </summary>
    public const int Fine = 0;
    public const int Failed = 1;
    public const int Usage = 2;

    /// <summary>
    /// Upper end of what ParseLevels accepts and of the set AllLevels returns; the help texts write
    /// 1-120 out literally and do not follow it.
    /// </summary>
    public const int LevelCount = 120;

    const string Name = "playtest";

    /// <summary>
    /// Written by hand, so it has to be kept in step with the list syntax of ParseList, the names
    /// LossReplays.FileName makes and the exit codes above. The indentation of the closing quotes
    /// is stripped from every line.
    /// </summary>
    const string Epilog = """
        --levels takes a level, a range or a list of both: 7, 1-10, 1-5,12,40-45; --seeds the same.
        --maps plays the maps in DIR (as the level generator's "generate --out DIR" writes them)
        instead of the packaged ones, to try out a change before it ships.
        run --save-replays DIR keeps a replay of each level's first lost try (DIR/level-N.replay; with
        --seeds, DIR/seed-S/level-N.replay for each seed), watch --record FILE the replay of its try;
        Gloomkeep --replay FILE shows one in the window, replay FILE... plays them headless and says
        whether each ends as recorded.
        A command's options: COMMAND --help. Exit codes: 0 done (for run: every check passed),
        1 a check failed or a try could not be played, 2 wrong usage.
        """;

    /// <summary>
    /// Returns the process exit code. With no command the help is printed but the code is Usage,
    /// whereas the help command prints the same text and returns Fine.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        var root = CommandLineApp.Root("Gloomkeep play-tester: a careful bot plays the levels headless, through taps only.", Epilog);
        root.SetAction(result =>
        {
            // No command: the help, and the exit code of wrong usage.
            CommandLineApp.PrintHelp(result, output);
            return Usage;
        });

        // These local functions make a new option on each call, so every command owns its
        // instances. Values are later looked up by instance: an action that reads another
        // command's option finds no result and silently falls back to the default.
        Option<IReadOnlyList<int>> LevelsOption(string name, string helpName, string description) =>
            CommandLineApp.Parsed<IReadOnlyList<int>>(name, helpName, description, text => ParseLevels(name, text));
        Option<int> Tries() => CommandLineApp.Number("--tries", "N", "tries of each level (20 unless told)", 1, 10_000);
        Option<int> Seed() => CommandLineApp.Number("--seed", "S", "the run's seed (1 unless told)", 0, int.MaxValue);
        Option<string> Maps() => CommandLineApp.Parsed("--maps", "DIR", "play the maps in DIR instead of the packaged ones", MapFolder);
        Option<IReadOnlyList<int>> Seeds() => CommandLineApp.Parsed<IReadOnlyList<int>>("--seeds", "LIST",
            "several run seeds, pooled: 1-3 plays N tries with each of 1, 2 and 3 (instead of --seed)", text => ParseList("--seeds", text, 0, int.MaxValue, "seeds"));
        Option<int> Jobs() => CommandLineApp.Number("--jobs", "J", "worker processes side by side (one per core unless told; 1 plays in this process)", 1, 256);

        var runLevels = LevelsOption("--levels", "1-120", "the levels to play (all unless told)");
        var runTries = Tries();
        var runSeed = Seed();
        var runSeeds = Seeds();
        var jobs = Jobs();
        var runMaps = Maps();
        var runReplays = SaveReplays();
        var run = new Command("run",
            "Plays each level N times, every try with its own seed made from S, the level and the try, so a run repeats exactly; " +
            "--seeds pools the tries of several seeds. " +
            "Prints a Markdown table: level, tries, wins, the median time of a win (game seconds from the player's arrival), and the " +
            "most common cause of a loss (the kind of zombie that touched, or \"time\" when a try ran past 180 s), then the same by bands of levels, " +
            "then the checks of the curve, each passed or failed: band medians by ten never rising by more than 5 points, every level " +
            "won in at least 15 % of tries, no level more than 25 points below the median of the five around it, every gift level won at " +
            "least as often as the mean of its neighbours, every layout family within 15 points of the mean of its band of twenty (with " +
            "the families' means). A check that needs levels the run did not play is skipped.")
        { runLevels, runTries, runSeed, runSeeds, jobs, runMaps, runReplays };
        // The Options is built inside the guarded lambda because SeedsOf can throw a
        // UsageException; built outside it, that would escape Guarded. A missing --levels gives
        // null and so all levels. The 0 is the unused try number.
        run.SetAction(result => Guarded(errors, () => RunLevels(new Options(
            result.GetValue(runLevels) ?? AllLevels(), Or(result, runTries, 20), SeedsOf(result, runSeed, runSeeds), Or(result, jobs, Environment.ProcessorCount), 0,
            result.GetValue(runMaps), Array.Empty<string>(), null)
        { SaveReplays = result.GetValue(runReplays) }, output)));

        var pickLevels = LevelsOption("--levels", "1-120", "the levels to choose for (all unless told)");
        var pickTries = Tries();
        var pickSeed = Seed();
        var pickSeeds = Seeds();
        var pickJobs = Jobs();
        var candidates = CommandLineApp.Parsed<IReadOnlyList<string>>("--candidates", "DIR,DIR,...",
            "the candidates' maps: the i-th folder holds candidate i, as the level generator's \"generate --candidate i --out DIR\" writes them", CandidateFolders);
        // The action reads this value with a null-forgiving operator, which holds only because the
        // parser refuses a pick without it.
        candidates.Required = true;
        var write = CommandLineApp.Text("--write", "FILE", "merge the choices into this picks file (the generator's tools/Gloomkeep.LevelGen/LevelPicks.txt)");
        var pick = new Command("pick",
            "Plays each level's candidates and chooses per level the one nearest the curve: a straight fall from " +
            $"{CandidatePicks.CurveStart:0} % at level {CandidatePicks.FirstCurveLevel} to {CandidatePicks.CurveEnd:0} % at level {CandidatePicks.LastCurveLevel}; " +
            "the first ten levels and the gift levels take the candidate won most often. Prints every candidate's win rate and the choice.")
        { pickLevels, pickTries, pickSeed, pickSeeds, pickJobs, candidates, write };
        // Maps is null here since the candidates' folders take its place; every try is played on a
        // candidate's maps.
        pick.SetAction(result => Guarded(errors, () => Pick(new Options(
            result.GetValue(pickLevels) ?? AllLevels(), Or(result, pickTries, 20), SeedsOf(result, pickSeed, pickSeeds), Or(result, pickJobs, Environment.ProcessorCount), 0,
            null, result.GetValue(candidates)!, result.GetValue(write)), output)));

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
        // One try on one seed in one process: Tries and Jobs are fixed at 1, and --try lands in
        // Options.Try, which the other commands leave at 0.
        watch.SetAction(result => Guarded(errors, () => Watch(new Options(
            result.GetValue(watchLevel)!, 1, new[] { Or(result, watchSeed, 1) }, 1, Or(result, attempt, 0), result.GetValue(watchMaps), Array.Empty<string>(), null)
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
        root.Subcommands.Add(pick);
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
        // RunAll starts workers through these option names, so renaming or narrowing one must be
        // matched there. A worker takes a single seed, not a list, and --first-try lets it begin
        // partway through a level's tries while still numbering them as the whole run does.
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

    /// <summary>
    /// Level 0 only serves to get a real file name whose number can be swapped for N, so the help
    /// follows any change to the naming.
    /// </summary>
    static Option<string> SaveReplays() =>
        CommandLineApp.Text("--save-replays", "DIR", "write a replay of the first lost try of each level to DIR/" + LossReplays.FileName(0).Replace("0", "N"));

    /// <summary>
    /// Asks whether the option has a result instead of looking at its value, because GetValue gives
    /// 0 for an absent int. An explicit --seed 0 therefore stays 0 and does not become 1.
    /// </summary>
    static int Or(ParseResult result, Option<int> option, int fallback) => result.GetResult(option) is null ? fallback : result.GetValue(option);

    /// <summary>
    /// Neither option gives the single seed 1, --seed 5 gives a list of just 5, and --seeds 1-3
    /// gives 1, 2 and 3. Both together are refused, even when they agree, and end in exit code 2
    /// through Guarded.
    /// </summary>
    static IReadOnlyList<int> SeedsOf(ParseResult result, Option<int> seed, Option<IReadOnlyList<int>> seeds)
    {
        if (result.GetResult(seeds) is null) return new[] { Or(result, seed, 1) };
        if (result.GetResult(seed) is not null) throw new UsageException("give the seed once: --seed S or --seeds LIST");
        return result.GetValue(seeds)!;
    }

    /// <summary>
    /// The order is kept because a folder's position is its candidate number, counted from 0.
    /// ToList forces the existence checks to happen while the option is parsed, not later when the
    /// list is first read. An empty entry, as in "a,,b", fails as a folder that does not exist.
    /// </summary>
    static IReadOnlyList<string> CandidateFolders(string text) => text.Split(',').Select(folder =>
        Directory.Exists(folder) ? Path.GetFullPath(folder) : throw new FormatException($"--candidates: the folder {folder} does not exist")).ToList();

    static IReadOnlyList<int> AllLevels() => Enumerable.Range(1, LevelCount).ToList();

    /// <summary>
    /// The full path keeps naming the same folder in a process with another working directory.
    /// </summary>
    static string MapFolder(string text)
    {
        if (!Directory.Exists(text)) throw new FormatException($"--maps: the folder {text} does not exist");
        return Path.GetFullPath(text);
    }

    /// <summary>
    /// Only the two exception types of this class are handled; anything else passes through to the
    /// caller. The messages are completed with a full stop or printed as they are, so they should
    /// be thrown without one.
    /// </summary>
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
        // Each input has its own multiplier, so that swapping values matters: level 2, try 1 and
        // level 1, try 2 start from different numbers. The products are meant to wrap at 64 bits.
        // Changing any constant or shift changes every seed, and with it the results of all runs
        // and the tries that watch can bring back.
        ulong z = (ulong)(uint)runSeed * 0x9E3779B97F4A7C15UL ^ (ulong)level * 0xC2B2AE3D27D4EB4FUL ^ (ulong)attempt * 0x165667B19E3779F9UL;
        // The shifts fold the high bits into the low ones before each multiplication, which itself
        // only carries changes upwards; without them inputs differing in high bits would leave the
        // low bits alike.
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        // Keeps 31 bits, so the seed lies between 0 and int.MaxValue and the cast cannot make it
        // negative.
        return (int)((z ^ (z >> 31)) & 0x7FFFFFFF);
    }

    static int RunLevels(Options options, TextWriter output)
    {
        var clock = Stopwatch.StartNew();
        // Both branches return one flat list of tries over all seeds. With one job the query plays
        // the games itself, one after another, as ToList draws them.
        var results = options.Jobs == 1
            ? options.Seeds.SelectMany(seed =>
            {
                // Each seed gets its own LossReplays, so each keeps its own first losses.
                // For(level) is asked again before every try, and because the query is lazy the
                // earlier try has finished by then: once a loss is kept, later tries of that level
                // get null and nothing more is saved.
                var losses = Worker.ReplaysFolder(options.SaveReplays, options.Seeds, seed) is { } folder ? new LossReplays(folder) : null;
                return options.Levels.SelectMany(level => Enumerable.Range(0, options.Tries)
                    .Select(t => TryRunner.Play(level, SeedFor(seed, level, t), options.Maps, finished: losses?.For(level))));
            }).ToList()
            : Worker.RunAll(options.Levels, options.Tries, options.Seeds, options.Maps, options.Jobs, saveReplays: options.SaveReplays);
        // Grouping by level alone pools the seeds: 20 tries with each of 3 seeds make one tally of
        // 60. Sorting by level gives the tables the same order however the results came in.
        var tallies = results.GroupBy(r => r.Level).OrderBy(g => g.Key).Select(g => LevelTally.Of(g.Key, g.ToList())).ToList();
        output.Write(LevelTally.Table(tallies));
        output.WriteLine();
        output.Write(LevelTally.Bands(tallies));
        output.WriteLine();
        // Looks in the folder the tries were played from, null meaning the packaged maps. The one
        // instance serves both the checks and the family table, so its cache spares reading each
        // map twice.
        var layouts = new LevelLayouts(options.Maps);
        var checks = CurveChecks.Judge(tallies, layouts.Of);
        output.Write(CurveChecks.Table(checks));
        // An empty text means there are no families to show, and then the blank line before the
        // table is dropped too.
        string families = CurveChecks.FamilyTable(tallies, layouts.Of);
        if (families.Length > 0)
        {
            output.WriteLine();
            output.Write(families);
        }
        output.WriteLine();
        string seeds = options.Seeds.Count == 1 ? "seed " + Text(options.Seeds[0]) : "seeds " + string.Join(", ", options.Seeds.Select(Text));
        // Passed has three states, and null counts as skipped, so the three counts add up to all
        // the checks.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{results.Count} tries of {tallies.Count} levels ({seeds}) in {clock.Elapsed.TotalSeconds:0} s with {options.Jobs} {(options.Jobs == 1 ? "process" : "processes")}; {checks.Count(c => c.Passed == true)} checks passed, {checks.Count(c => c.Passed == false)} failed, {checks.Count(c => c.Passed is null)} skipped"));
        return CurveChecks.AllPass(checks) ? Fine : Failed;
    }

    static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    static int Pick(Options options, TextWriter output)
    {
        var clock = Stopwatch.StartNew();
        // Gives one result list per candidate, in the order of the folders; the index into it is
        // the candidate number all the way to the picks file.
        var played = Worker.RunAll(options.Levels, options.Tries, options.Seeds, options.Candidates.Select(c => (string?)c).ToList(), options.Jobs);
        // Win rates are turned into percent here, the scale on which CandidatePicks sets its aims:
        // 13 wins in 20 tries become 65. Seeds are pooled per level as in RunLevels.
        var rates = played.Select(results => results.GroupBy(r => r.Level).ToDictionary(g => g.Key, g => LevelTally.Of(g.Key, g.ToList()).WinRate * 100)).ToList();
        // Sorted by level, so what is merged into the picks file comes in level order.
        var chosen = new SortedDictionary<int, (int Pick, IReadOnlyList<double> Rates)>();
        var text = new StringBuilder();
        text.AppendLine("| Level | " + string.Join(" | ", options.Candidates.Select((_, k) => "Candidate " + Text(k))) + " | Aim | Picked |");
        text.AppendLine("|---:|" + string.Concat(options.Candidates.Select(_ => "---:|")) + "---:|---:|");
        foreach (int level in options.Levels)
        {
            // One rate per candidate for this level, by candidate number. The lookup throws if a
            // candidate has no tries of the level, so every candidate must have been played on all
            // the levels asked for.
            var levelRates = rates.Select(r => r[level]).ToList();
            int pick = CandidatePicks.Choose(level, levelRates);
            chosen[level] = (pick, levelRates);
            string aim = CandidatePicks.WantsEasiest(level) ? "easiest" : CandidatePicks.Target(level).ToString("0", CultureInfo.InvariantCulture) + "%";
            text.AppendLine($"| {Text(level)} | {string.Join(" | ", levelRates.Select(r => r.ToString("0", CultureInfo.InvariantCulture) + "%"))} | {aim} | {Text(pick)} |");
        }
        output.Write(text.ToString());
        if (options.Write is { } file)
        {
            // The old text is read before the file is overwritten and handed to Merge, which makes
            // the whole new content; null stands for a file that is not there yet.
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
        // The option shares the list syntax of --levels, so 1-3 parses well and has to be turned
        // down here.
        if (options.Levels.Count != 1) throw new UsageException("watch takes one level: --level N");
        int level = options.Levels[0];
        // The same formula as in a run, so --level 7 --seed 1 --try 3 plays with the seed of the
        // fourth try of level 7 in a run with seed 1. The maps must be the same as well for it to
        // be the same game.
        int seed = SeedFor(options.Seeds[0], level, options.Try);
        var picture = new TryPicture(output);
        // Unlike LossReplays this saves the try whatever its outcome and adds no aftermath.
        Action<HeadlessGame, TryResult>? record = options.Record is { } file ? (game, _) => SaveReplay(game, file) : null;
        var result = TryRunner.Play(level, seed, options.Maps, watch: picture.Draw, finished: record);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level {level}, seed {seed}: {result.Outcome.ToString().ToLowerInvariant()} after {result.Seconds:0.0} s{(result.Killer is { } killer ? ", touched by a " + killer : "")}"));
        // A lost try is still a watched one, so the exit code does not tell the outcome.
        return Fine;
    }

    /// <summary>
    /// Handles the files one by one and goes on after a bad one, so each gets its verdict line; a
    /// single failure among them is enough for exit code 1.
    /// </summary>
    static int Replays(IReadOnlyList<string> files, TextWriter output)
    {
        string resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        int failed = 0;
        foreach (string file in files)
        {
            string verdict;
            // Only errors are worth a line: the headless game has no sounds and no adverts, and says so.
            var log = new Log();
            // A new log per file lets the sink name the file being played. Its lines are written
            // during play and so appear above that file's verdict.
            log.AddSink(entry =>
            {
                if (entry.Level == LogLevel.Error) output.WriteLine($"{file}: the game logged an error: {entry.Message}");
            });
            try
            {
                var played = HeadlessReplay.Play(Replay.Load(file), resources, log);
                // The refusal is looked at first because State is only read when there is none. A
                // replay that was played shows its crash or its outcome, followed by how it
                // compares with the recording; a refused one has nothing to compare.
                verdict = played.Refusal ?? (played.Crash is { } crash ? $"crashed at frame {played.State!.Frame} ({crash.GetType().Name}: {crash.Message})" : played.State!.Outcome)
                    + (played.Refusal is not null ? "" : played.Difference is { } difference ? "; not as recorded: " + difference : "; as recorded");
                // AsRecorded decides the failure, not how the game ended: a recorded loss that is
                // lost again in the same way counts as a success.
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

    /// <summary>
    /// Needs a game that is being recorded, or the null-forgiving accesses fail. The recording is
    /// ended before its bytes are taken, as in LossReplays, and a write error becomes a
    /// TryFailedException, so exit code 1.
    /// </summary>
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

    /// <summary>
    /// For arguments that parse one by one but make no sense together or for the command; Guarded
    /// points to --help and returns Usage.
    /// </summary>
    public sealed class UsageException(string message) : Exception(message);

    /// <summary>
    /// For trouble while playing or saving, also thrown by LossReplays; Guarded prints the message
    /// alone and returns Failed.
    /// </summary>
    public sealed class TryFailedException(string message) : Exception(message);

    /// <summary>
    /// One shape for run, pick and watch, each filling what it does not use with a neutral value.
    /// Tries is the number per level and seed, whereas Try is the number of the single try watch
    /// plays, counted from 0.
    /// </summary>
    public sealed record Options(IReadOnlyList<int> Levels, int Tries, IReadOnlyList<int> Seeds, int Jobs, int Try, string? Maps,
        IReadOnlyList<string> Candidates, string? Write)
    {
        /// <summary>Where run keeps a replay of each level's first lost try.</summary>
        public string? SaveReplays { get; init; }

        /// <summary>Where watch writes its try's replay.</summary>
        public string? Record { get; init; }
    }

    /// <summary>
    /// The option's name is passed in only for the error message, since the same syntax serves
    /// --level and --levels.
    /// </summary>
    public static List<int> ParseLevels(string option, string text) => ParseList(option, text, 1, LevelCount, "levels");

    /// <summary>A number, a range or a list of both (7, 1-10, 1-5,12), each from low to high, in order and once each.</summary>
    static List<int> ParseList(string option, string text, int low, int high, string what)
    {
        // The set sorts and removes repeats, so "12,1-3,2" gives 1, 2, 3, 12 and no level or seed
        // is played twice.
        var numbers = new SortedSet<int>();
        foreach (string part in text.Split(','))
        {
            string[] ends = part.Split('-');
            // NumberStyles.None allows digits only, so signs and spaces are refused, and so is an
            // empty part such as the one in "1,,3". "-5" splits into an empty end and 5 and fails
            // the same way. After this check the plain parses below cannot fail.
            if (ends.Length is < 1 or > 2 || !ends.All(e => int.TryParse(e, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= low && n <= high))
                throw new FormatException($"{option} takes {what} from {low} to {high} such as 7, 1-10 or 1-5,12; not \"{text}\"");
            // A single number has one end, which serves as both first and last: 7 becomes the
            // range 7 to 7.
            int first = int.Parse(ends[0], CultureInfo.InvariantCulture), last = int.Parse(ends[^1], CultureInfo.InvariantCulture);
            if (last < first) throw new FormatException($"{option}: the range \"{part}\" runs backwards");
            // Seeds may go up to int.MaxValue, so a range needs a cap: 1-10000 still passes with
            // its 10,000 numbers, 0-10000 does not. The cap holds for each range, not for the list
            // as a whole.
            if ((long)last - first >= 10_000) throw new FormatException($"{option}: the range \"{part}\" is too long");
            // The counter is a long because last may be int.MaxValue: an int would wrap round to a
            // negative number there and the loop would never end.
            for (long n = first; n <= last; n++) numbers.Add((int)n);
        }
        return numbers.ToList();
    }
}
