using System.Diagnostics;
using System.Globalization;
using System.Text;
using Gloomkeep.Game;
using Gloomkeep.LevelGen.Art;
using Gloomkeep.LevelGen.Checking;

namespace Gloomkeep.LevelGen;

/// <summary>The command line: generate, check and table, each taking the maps' folder.</summary>
public static class LevelGenApp
{
    public const int Fine = 0;
    public const int Problems = 1;
    public const int Usage = 2;

    public const string HelpText = """
        Gloomkeep level generator and checker.

        Usage: dotnet run --project tools/Gloomkeep.LevelGen -- <command> [options]

        Commands:
          generate [--out DIR] [--force] [--only N]
              Builds levels 1 to 120 (or only level N) and writes N.tmx into DIR with what the
              maps share: the tilesets crypt.tsx and markers.tsx with their pictures (painted by the
              game's own art) and the editor's project gloomkeep.tiled-project with objecttypes.xml.
              Every level has its own fixed seed, so a rerun writes the same bytes; files whose bytes
              would not change are left untouched.
              Hand-tuned maps are kept: every generated map carries the map property "handmade"
              (false). Open a map in Tiled, tick "handmade" under Map > Map Properties and save it,
              and generate leaves that map alone from then on. An existing map that cannot be
              read is left alone too, with an error. --force replaces both kinds.
          check [--dir DIR]
              Reads every map in DIR with the game's own map reader and checks the rules each
              level keeps (walls, markers, solvable from the hero, the hero unseen at the start,
              the tutorial, where each zombie kind first appears). Prints one line per problem,
              "map: rule: what is wrong", and exits with 1 when there is any.
          table [--dir DIR] [--bands N]
              Prints the difficulty table of the maps in DIR in Markdown: one row per level, or
              with --bands one row per N levels.
          --help
              Shows this text.

        DIR defaults to src/Gloomkeep.Game/Resources/Levels in the repository around the
        current folder. Exit codes: 0 done, 1 problems found or files kept back, 2 wrong usage.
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
                "generate" => Generate(options, output, errors),
                "check" => Check(options, output, errors),
                "table" => Table(options, output, errors),
                _ => throw new UsageException($"unknown command \"{args[0]}\""),
            };
        }
        catch (UsageException ex)
        {
            errors.WriteLine($"levelgen: {ex.Message}. Run with --help for the commands.");
            return Usage;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"levelgen: {ex.Message}");
            return Problems;
        }
    }

    static int Generate(Options options, TextWriter output, TextWriter errors)
    {
        var clock = Stopwatch.StartNew();
        string folder = options.Folder ?? DefaultFolder();
        Directory.CreateDirectory(folder);
        var levels = options.Only is { } only ? new[] { only } : Enumerable.Range(1, LevelChecker.LevelCount).ToArray();

        int written = 0, unchanged = 0, failures = 0;
        var kept = new List<string>();
        var toBuild = new List<int>();
        foreach (int level in levels)
        {
            string name = LevelChecker.FileName(level);
            var existing = LevelFiles.Inspect(Path.Combine(folder, name), out var problem);
            if (options.Force || existing is LevelFiles.Existing.None or LevelFiles.Existing.Generated) toBuild.Add(level);
            else if (existing == LevelFiles.Existing.Handmade) kept.Add(name);
            else
            {
                errors.WriteLine($"{name}: cannot be read ({problem}); left as it is. Use --force to replace it.");
                failures++;
            }
        }

        // Levels do not depend on each other, so they are built side by side and written in order.
        var maps = new LevelMap[toBuild.Count];
        try
        {
            Parallel.For(0, toBuild.Count, i => maps[i] = LevelBuilder.Build(toBuild[i]));
        }
        catch (AggregateException ex)
        {
            // Nothing is written when a level cannot be built: the folder stays as it was.
            foreach (var inner in ex.Flatten().InnerExceptions) errors.WriteLine($"generate: {inner.Message}");
            return Problems;
        }
        var encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
        for (int i = 0; i < toBuild.Count; i++)
        {
            if (Write(Path.Combine(folder, LevelChecker.FileName(toBuild[i])), encoding.GetBytes(TmxWriter.WriteMap(maps[i])), errors) is { } changed)
            {
                if (changed) written++;
                else unchanged++;
            }
            else failures++;
        }
        foreach (var (file, bytes) in SharedFiles(encoding))
            if (Write(Path.Combine(folder, file), bytes, errors) is null) failures++;

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"generate: {written} maps written, {unchanged} unchanged, {kept.Count} kept as handmade{(kept.Count > 0 ? " (" + string.Join(", ", kept) + ")" : "")} in {folder} ({clock.Elapsed.TotalSeconds:0.00} s)"));
        return failures == 0 ? Fine : Problems;
    }

    /// <summary>What every map of the folder shares: the two tilesets with their pictures, and the editor's project.</summary>
    internal static IEnumerable<(string File, byte[] Bytes)> SharedFiles(Encoding encoding)
    {
        var crypt = TilesetArt.Crypt();
        var markers = TilesetArt.Markers();
        yield return (TmxWriter.TilesetFile, encoding.GetBytes(TmxWriter.WriteTileset(crypt.File, crypt.Width, crypt.Height, crypt.Columns)));
        yield return (crypt.File, crypt.Png);
        yield return (MarkerTiles.TilesetFile, encoding.GetBytes(TmxWriter.WriteMarkersTileset(markers.File, markers.Width, markers.Height, markers.Columns)));
        yield return (markers.File, markers.Png);
        yield return (TiledProject.ProjectFile, encoding.GetBytes(TiledProject.Project()));
        yield return (TiledProject.ObjectTypesFile, encoding.GetBytes(TiledProject.ObjectTypes()));
    }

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
            if (!File.Exists(path)) continue;
            try
            {
                var map = TmxReader.Read(LevelChecker.FileName(level), File.ReadAllText(path), loadSibling);
                rows.Add(DifficultyTable.Describe(level, map));
            }
            catch (MapFormatException ex)
            {
                errors.WriteLine($"table: left out {ex.Message}");
                failures++;
            }
        }
        if (rows.Count == 0)
        {
            errors.WriteLine($"table: no level maps in {folder}");
            return Problems;
        }
        output.Write(options.Bands is { } size ? DifficultyTable.Bands(rows, size) : DifficultyTable.Full(rows));
        return failures == 0 ? Fine : Problems;
    }

    static string DefaultFolder() =>
        LevelFiles.FindShippedFolder(Directory.GetCurrentDirectory())
        ?? throw new UsageException("not inside the Gloomkeep repository, so there is no default folder; name one with --out or --dir");

    sealed class UsageException(string message) : Exception(message);

    sealed record Options(string? Folder, bool Force, int? Only, int? Bands)
    {
        public static Options Parse(string[] args, string command)
        {
            string? folder = null;
            bool force = false;
            int? only = null, bands = null;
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
                    case ("generate", "--out"):
                    case ("check" or "table", "--dir"):
                        folder = Value();
                        break;
                    case ("generate", "--force"):
                        force = true;
                        break;
                    case ("generate", "--only"):
                        only = Number(1, LevelChecker.LevelCount);
                        break;
                    case ("table", "--bands"):
                        bands = Number(1, LevelChecker.LevelCount);
                        break;
                    default:
                        throw new UsageException(command is "generate" or "check" or "table"
                            ? $"{command} does not take \"{option}\""
                            : $"unknown command \"{command}\"");
                }
            }
            return new Options(folder, force, only, bands);
        }
    }
}
