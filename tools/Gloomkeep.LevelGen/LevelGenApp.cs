/*
 * Turns the command-line arguments into one of the generator's jobs and an exit code. Run declares
 * the commands and hands the arguments to CommandLineApp; the chosen command's action packs its
 * parsed options into a record and starts the job through Guarded, which turns the expected
 * exceptions into a message and a code. Generate inspects the maps on disk, builds the levels it
 * may replace, then writes them and the shared files; Check and Table only read the folder, and
 * par is handed on to ParTimes. The class holds constants and no state, so folder, options and
 * writers travel as parameters.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Gloomkeep.Content.Hosting;
using Gloomkeep.Game;
using Gloomkeep.LevelGen.Art;
using Gloomkeep.LevelGen.Checking;
using Gloomkeep.Playtest;

namespace Gloomkeep.LevelGen;

/// <summary>The command line: generate, check, table and par, each taking the maps' folder.</summary>
public static class LevelGenApp
{
    public const int Fine = 0;
    /// <summary>
    /// Also the code when a file could not be read or written, or a level could not be built. A
    /// handmade map that generate leaves alone does not count as a problem.
    /// </summary>
    public const int Problems = 1;
    public const int Usage = 2;

    const string Name = "levelgen";

    /// <summary>
    /// Closing quotes set the margin of this raw string: their indentation is cut from each line,
    /// so no line of text may start left of them. The default folder and the exit codes are spelled
    /// out by hand here and have to change together with LevelFiles.ShippedFolder and the constants
    /// above.
    /// </summary>
    const string Epilog = """
        Hand-tuned maps are kept: every generated map carries the map property "handmade" (false).
        Open a map in Tiled, tick "handmade" under Map > Map Properties and save it, and generate
        leaves that map alone from then on. An existing map that cannot be read is left alone too,
        with an error. --force replaces both kinds.

        DIR defaults to src/Gloomkeep.Game/Resources/Levels in the repository around the current
        folder. A command's options: COMMAND --help. Exit codes: 0 done, 1 problems found or files
        kept back, 2 wrong usage.
        """;

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        var root = CommandLineApp.Root("Gloomkeep level generator and checker.", Epilog);
        root.SetAction(result =>
        {
            // No command: the help, and the exit code of wrong usage.
            CommandLineApp.PrintHelp(result, output);
            return Usage;
        });

        var outDir = CommandLineApp.Text("--out", "DIR", "the folder to write into");
        var force = CommandLineApp.Flag("--force", "replace hand-tuned and unreadable maps too");
        var only = CommandLineApp.Number("--only", "N", "build only level N", 1, LevelChecker.LevelCount);
        // Applies to every level being built, so with no --only a level that has too few good
        // attempts for K makes LevelBuilder throw, and then no map is written at all.
        var candidate = CommandLineApp.Number("--candidate", "K", "write every level's candidate K (0 the first) instead of the one it ships, for the bot to play", 0, 99);
        var generate = new Command("generate",
            $"Builds levels 1 to {LevelChecker.LevelCount} (or only level N) and writes N.tmx into DIR with what the maps share: the tilesets " +
            "crypt.tsx and markers.tsx with their pictures (painted by the game's own art) and the editor's project gloomkeep.tiled-project with objecttypes.xml. " +
            "Every level has its own fixed seed, so a rerun writes the same bytes; files whose bytes would not change are left untouched. " +
            "A level's candidates are its first attempts that keep every rule; each level ships the one the play-testing bot's pick " +
            "command chose (LevelPicks.txt), the first unless it chose another.")
        { outDir, force, only, candidate };
        // The null is Bands, which only table uses. The folder is resolved inside Generate, within
        // Guarded, so that a missing default folder ends as wrong usage and not as a crash.
        generate.SetAction(result => Guarded(errors, () => Generate(
            new Options(result.GetValue(outDir), result.GetValue(force), Given(result, only), null, Given(result, candidate)), output, errors)));

        var checkDir = CommandLineApp.Text("--dir", "DIR", "the folder of the maps");
        var check = new Command("check",
            "Reads every map in DIR with the game's own map reader and checks the rules each level keeps (walls, markers, a par time, " +
            "solvable from the hero, a fair start: no zombie with the hero in sight or standing near a key or the mouth of a key's " +
            "dead end, the tutorial, where and how each zombie kind first appears). " +
            "Prints one line per problem, \"map: rule: what is wrong\", and exits with 1 when there is any.")
        { checkDir };
        check.SetAction(result => Guarded(errors, () => Check(new Options(result.GetValue(checkDir), false, null, null, null), output, errors)));

        var tableDir = CommandLineApp.Text("--dir", "DIR", "the folder of the maps");
        var bands = CommandLineApp.Number("--bands", "N", "one row per N levels", 1, LevelChecker.LevelCount);
        var table = new Command("table",
            "Prints the difficulty table of the maps in DIR in Markdown: one row per level, or with --bands one row per N levels.")
        { tableDir, bands };
        table.SetAction(result => Guarded(errors, () => Table(new Options(result.GetValue(tableDir), false, null, Given(result, bands), null), output, errors)));

        var parDir = CommandLineApp.Text("--dir", "DIR", "the folder of the maps");
        var parLevels = CommandLineApp.Parsed<IReadOnlyList<int>>("--levels", "1-120", "the levels to time (all unless told): 7, 1-10, 1-5,12",
            text => PlaytestApp.ParseLevels("--levels", text));
        var parTries = CommandLineApp.Number("--tries", "N", $"tries of each level ({ParTimes.DefaultTries} unless told)", 1, 10_000);
        var parSeed = CommandLineApp.Number("--seed", "S", "the run's seed (1 unless told)", 0, int.MaxValue);
        var parJobs = CommandLineApp.Number("--jobs", "J", "worker processes side by side (one per core unless told; 1 plays in this process)", 1, 256);
        var missing = CommandLineApp.Flag("--missing", "time only the maps that have no par time yet");
        var par = new Command("par",
            $"Times the levels in DIR with the play-testing bot and writes each map's par time, the map property \"{LevelMap.ParProperty}\": " +
            "the median of the bot's winning times in game seconds, rounded up to a whole second. Nothing else of a map changes. " +
            "Every try has its own seed made from S, so a rerun on the same maps writes the same times. A level the bot never wins keeps its par " +
            "and is reported (exit code 1). Run it again after maps change; it is CPU-heavy (nice it, in a Release build).")
        { parDir, parLevels, parTries, parSeed, parJobs, missing };
        // ExistingFolder is called inside the guarded lambda because it can throw UsageException.
        // The level list is a reference type, so an absent --levels is simply null and falls back
        // to the full range; the numbers need Given for the same effect.
        par.SetAction(result => Guarded(errors, () => ParTimes.Run(new ParTimes.Options(
            ExistingFolder(result.GetValue(parDir)),
            result.GetValue(parLevels) ?? Enumerable.Range(1, LevelChecker.LevelCount).ToList(),
            Given(result, parTries) ?? ParTimes.DefaultTries, Given(result, parSeed) ?? 1, Given(result, parJobs) ?? Environment.ProcessorCount,
            result.GetValue(missing)), output, errors)));

        var help = new Command("help", "Shows this text.") { Hidden = true };
        // Help that was asked for is a success, so this returns 0 where the bare program returns
        // 2.
        help.SetAction(result =>
        {
            CommandLineApp.PrintHelp(result, output);
            return Fine;
        });

        root.Subcommands.Add(generate);
        root.Subcommands.Add(check);
        root.Subcommands.Add(table);
        root.Subcommands.Add(par);
        // The bot's worker processes of "par" are started as this program.
        root.Subcommands.Add(PlaytestApp.WorkerCommand(output, errors));
        root.Subcommands.Add(help);
        return CommandLineApp.Run(Name, root, args, output, errors);
    }

    /// <summary>
    /// GetValue alone cannot tell an absent number from a typed 0, and 0 is a legal candidate and a
    /// legal seed. A missing option result therefore becomes null, and the caller picks the
    /// default.
    /// </summary>
    static int? Given(ParseResult result, Option<int> option) => result.GetResult(option) is null ? null : result.GetValue(option);

    /// <summary>
    /// Runs a command's job and maps the failures a user can cause or meet to exit codes: wrong
    /// usage to 2, file trouble and a failed bot try to 1. Any other exception passes through, so a
    /// new kind of expected failure needs its own catch here.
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
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"{Name}: {ex.Message}");
            return Problems;
        }
        catch (PlaytestApp.TryFailedException ex)
        {
            errors.WriteLine($"{Name}: the bot could not play: {ex.Message}");
            return Problems;
        }
    }

    /// <summary>
    /// The given folder or the default one, as an absolute path. A folder that does not exist
    /// counts as wrong usage here (code 2), while Check reports it as a problem (code 1).
    /// </summary>
    static string ExistingFolder(string? given)
    {
        string folder = given ?? DefaultFolder();
        if (!Directory.Exists(folder)) throw new UsageException($"the folder {folder} does not exist");
        return Path.GetFullPath(folder);
    }

    /// <summary>
    /// Works in three steps whose order matters: sort the levels into build, keep and unreadable,
    /// build everything in memory, then write. The old maps must still be in place during the
    /// build, because Regenerate takes the par time from them.
    /// </summary>
    static int Generate(Options options, TextWriter output, TextWriter errors)
    {
        var clock = Stopwatch.StartNew();
        string folder = options.Folder ?? DefaultFolder();
        // Makes missing parent folders too and does nothing when the folder is there, so --out may
        // name a new one.
        Directory.CreateDirectory(folder);
        var levels = options.Only is { } only ? new[] { only } : Enumerable.Range(1, LevelChecker.LevelCount).ToArray();

        int written = 0, unchanged = 0, failures = 0;
        var handmade = new List<string>();
        var toBuild = new List<int>();
        foreach (int level in levels)
        {
            string name = LevelChecker.FileName(level);
            var existing = LevelFiles.Inspect(Path.Combine(folder, name), out var problem);
            // With --force the state of the old file no longer matters, so handmade and unreadable
            // maps are built over as well.
            if (options.Force || existing is LevelFiles.Existing.None or LevelFiles.Existing.Generated) toBuild.Add(level);
            else if (existing == LevelFiles.Existing.Handmade) handmade.Add(name);
            else
            {
                // An unreadable map might be a designer's work, so it is kept, but it counts as a
                // failure: the other levels are still built and the exit code becomes 1.
                errors.WriteLine($"{name}: cannot be read ({problem}); left as it is. Use --force to replace it.");
                failures++;
            }
        }

        // Levels do not depend on each other, so they are built side by side and written in order. A map keeps the
        // par time of the map it replaces until "par" times it again.
        var maps = new LevelMap[toBuild.Count];
        // Parallel.For collects what its iterations throw into one AggregateException, so several
        // failed levels can each get a line, and those errors are handled here and not in Guarded.
        try
        {
            // Each iteration fills only its own slot, so the array needs no lock. The index is a
            // place in toBuild, not a level: with level 2 kept as handmade, toBuild starts 1, 3, 4
            // and maps[1] is level 3.
            Parallel.For(0, toBuild.Count, i => maps[i] = LevelFiles.Regenerate(toBuild[i], Path.Combine(folder, LevelChecker.FileName(toBuild[i])), options.Candidate));
        }
        catch (AggregateException ex)
        {
            // Nothing is written when a level cannot be built: the folder stays as it was.
            foreach (var inner in ex.Flatten().InnerExceptions) errors.WriteLine($"generate: {inner.Message}");
            return Problems;
        }
        // Maps are encoded to bytes up front because WriteIfChanged compares bytes with the file,
        // and no byte order mark goes in front.
        var encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
        for (int i = 0; i < toBuild.Count; i++)
        {
            // The pattern matches both true and false; only null, a failure Write has already
            // reported, reaches the outer else. The loop then goes on with the next map.
            if (Write(Path.Combine(folder, LevelChecker.FileName(toBuild[i])), encoding.GetBytes(TmxWriter.WriteMap(maps[i])), errors) is { } changed)
            {
                if (changed) written++;
                else unchanged++;
            }
            else failures++;
        }
        // Written even with --only or when no level was built, and with no handmade check. They
        // show in the exit code when they fail, but not in the counts below.
        foreach (var (file, bytes) in SharedFiles(encoding))
            if (Write(Path.Combine(folder, file), bytes, errors) is null) failures++;

        // The invariant culture keeps the decimal point in the seconds the same on every machine.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"generate: {written} maps written, {unchanged} unchanged, {handmade.Count} kept as handmade{(handmade.Count > 0 ? " (" + string.Join(", ", handmade) + ")" : "")} in {folder} ({clock.Elapsed.TotalSeconds:0.00} s)"));
        // Looks at the maps built in this run, including those whose bytes were unchanged; kept
        // handmade maps are not looked at.
        int untimed = maps.Count(m => m.ParSeconds is null);
        if (untimed > 0)
            output.WriteLine($"generate: {untimed} of the maps written have no par time yet; \"par --dir {folder} --missing\" times them");
        return failures == 0 ? Fine : Problems;
    }

    /// <summary>What every map of the folder shares: the two tilesets with their pictures, and the editor's project.</summary>
    internal static IEnumerable<(string File, byte[] Bytes)> SharedFiles(Encoding encoding)
    {
        var crypt = TilesetArt.Crypt();
        var markers = TilesetArt.Markers();
        // The tileset text takes its picture name, size and columns from the same art object whose
        // PNG comes next, so the two files agree.
        yield return (TmxWriter.TilesetFile, encoding.GetBytes(TmxWriter.WriteTileset(crypt.File, crypt.Width, crypt.Height, crypt.Columns)));
        yield return (crypt.File, crypt.Png);
        yield return (MarkerTiles.TilesetFile, encoding.GetBytes(TmxWriter.WriteMarkersTileset(markers.File, markers.Width, markers.Height, markers.Columns)));
        yield return (markers.File, markers.Png);
        yield return (TiledProject.ProjectFile, encoding.GetBytes(TiledProject.Project()));
        yield return (TiledProject.ObjectTypesFile, encoding.GetBytes(TiledProject.ObjectTypes()));
    }

    /// <summary>
    /// True when the file was replaced, false when it already held these bytes, null when writing
    /// failed. Catching here and not in Guarded lets one locked file fail without stopping the
    /// rest.
    /// </summary>
    static bool? Write(string path, byte[] bytes, TextWriter errors)
    {
        try
        {
            return LevelFiles.WriteIfChanged(path, bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"{Path.GetFileName(path)}: not written: {ex.Message}");
            return null;
        }
    }

    static int Check(Options options, TextWriter output, TextWriter errors)
    {
        var clock = Stopwatch.StartNew();
        string folder = options.Folder ?? DefaultFolder();
        if (!Directory.Exists(folder))
        {
            errors.WriteLine($"check: the folder {folder} does not exist");
            return Problems;
        }
        var problems = LevelChecker.CheckFolder(folder, out var levels);
        // Problems are the result of this command, so they go to the output; the error writer is
        // for a check that could not run.
        foreach (var problem in problems) output.WriteLine(problem);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"check: {levels.Count} maps read, {problems.Count} problems ({clock.Elapsed.TotalSeconds:0.00} s)"));
        return problems.Count == 0 ? Fine : Problems;
    }

    static int Table(Options options, TextWriter output, TextWriter errors)
    {
        string folder = options.Folder ?? DefaultFolder();
        var loadSibling = LevelChecker.SiblingLoader(folder);
        var rows = new List<DifficultyTable.Row>();
        int failures = 0;
        for (int level = 1; level <= LevelChecker.LevelCount; level++)
        {
            string path = Path.Combine(folder, LevelChecker.FileName(level));
            // A level without a file is skipped and is no failure: a folder with only levels 1 to
            // 10 gives ten rows and code 0.
            if (!File.Exists(path)) continue;
            try
            {
                var map = TmxReader.Read(LevelChecker.FileName(level), File.ReadAllText(path), loadSibling);
                rows.Add(DifficultyTable.Describe(level, map));
            }
            catch (MapFormatException ex)
            {
                // A malformed map costs only its own row, though the exit code becomes 1. An I/O
                // error is not caught here and ends the command through Guarded before anything is
                // printed.
                errors.WriteLine($"table: left out {ex.Message}");
                failures++;
            }
        }
        // A folder that does not exist ends here too, since File.Exists is false for each level in
        // it.
        if (rows.Count == 0)
        {
            errors.WriteLine($"table: no level maps in {folder}");
            return Problems;
        }
        output.Write(options.Bands is { } size ? DifficultyTable.Bands(rows, size) : DifficultyTable.Full(rows));
        return failures == 0 ? Fine : Problems;
    }

    /// <summary>
    /// Searches upward from the current folder for the repository. The path it returns is not
    /// tested for existence, so callers that need the folder must check.
    /// </summary>
    static string DefaultFolder() =>
        LevelFiles.FindShippedFolder(Directory.GetCurrentDirectory())
        ?? throw new UsageException("not inside the Gloomkeep repository, so there is no default folder; name one with --out or --dir");

    /// <summary>
    /// Thrown for a missing or unusable folder and caught only by Guarded, so code that can throw
    /// it has to run inside Guarded.
    /// </summary>
    sealed class UsageException(string message) : Exception(message);

    /// <summary>
    /// Shared by generate, check and table, which leave what they don't use at false or null. Null
    /// means not given: the default folder, all levels, one row per level, the shipped candidate.
    /// </summary>
    sealed record Options(string? Folder, bool Force, int? Only, int? Bands, int? Candidate);
}
