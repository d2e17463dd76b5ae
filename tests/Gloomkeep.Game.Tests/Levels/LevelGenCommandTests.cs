/*
 * Drives the level tool's generate, check, table and help commands inside the test process and
 * pins their exit codes, their messages and the files they leave. Each test passes a command line
 * to Run, which returns the exit code with both output streams, and then looks at the folder the
 * command worked on. Tests that write or break maps do so in a ScratchFolder of their own, while
 * those that only read use the shipped maps. Across the tests, code 0 means done, 1 means that a
 * map was broken, unreadable or not written, and 2 means that the command line was wrong.
 */
using Gloomkeep.LevelGen;
using Gloomkeep.LevelGen.Checking;

namespace Gloomkeep.Game.Tests.Levels;

public sealed class LevelGenCommandTests
{
    /// <summary>
    /// Calls the tool's entry point directly with two string writers, so no process is started and
    /// errors can be told apart from normal output. It is internal because ParTimeTests runs its
    /// commands through it too.
    /// </summary>
    internal static (int code, string output, string errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = LevelGenApp.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Keep these names in ordinal order: one test puts "3.tmx" in front and compares the result
    /// with an ordinally sorted folder listing, which works because a digit sorts before the
    /// letters. The length also counts, as a full generate must leave one file per level plus these
    /// six.
    /// </summary>
    static readonly string[] SharedFiles = { "crypt.png", "crypt.tsx", "gloomkeep.tiled-project", "markers.png", "markers.tsx", "objecttypes.xml" };

    /// <summary>
    /// Reads the files directly inside the folder and keys them by bare name, so that the contents
    /// of two different folders can be matched with each other.
    /// </summary>
    static Dictionary<string, byte[]> Files(string folder) =>
        Directory.GetFiles(folder).ToDictionary(f => Path.GetFileName(f)!, File.ReadAllBytes);

    [Fact]
    public void Generate_writes_the_same_bytes_every_time_and_its_maps_pass_the_check()
    {
        using var first = new ScratchFolder();
        using var second = new ScratchFolder();
        Assert.Equal(0, Run("generate", "--out", first.Path).code);
        Assert.Equal(0, Run("generate", "--out", second.Path).code);

        var a = Files(first.Path);
        var b = Files(second.Path);
        Assert.Equal(LevelChecker.LevelCount + SharedFiles.Length, a.Count);
        // The names are compared first, so the lookup by key in the next step finds every file.
        // Comparing spans there yields a plain true or false, and the message names the file that
        // differs.
        Assert.Equal(a.Keys.Order(), b.Keys.Order());
        Assert.All(a, file => Assert.True(file.Value.AsSpan().SequenceEqual(b[file.Key]), $"{file.Key} differs between runs"));
        // These are the first four bytes of the PNG signature, enough to show that a real picture
        // was written and not just the same wrong bytes twice.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, a["crypt.png"].Take(4));
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, a["markers.png"].Take(4));

        // Every rule holds but the par time, which only the bot gives ("par").
        var (_, output, _) = Run("check", "--dir", first.Path);
        // The text ".tmx: " picks out the problem lines and leaves out the summary. With as many
        // lines as levels and a par complaint in each of them, no room is left for a broken rule
        // of another kind.
        var problems = output.Split('\n').Where(l => l.Contains(".tmx: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(LevelChecker.LevelCount, problems.Count);
        Assert.All(problems, p => Assert.Contains(": par: the map has no par time", p));

        // A rerun leaves every file as it was.
        Assert.Contains("0 maps written, 120 unchanged", Run("generate", "--out", first.Path).output);
    }

    [Fact]
    public void Each_level_ships_the_candidate_the_bot_picked_and_generate_writes_any_other_on_request()
    {
        // The pick must be above 0, because the shipped map is compared with candidate 0 below and
        // has to differ from it. First throws if no level has such a pick.
        var (level, pick) = LevelPicks.Shipped.All.First(p => p.Value > 0);
        string shipped = TmxWriter.WriteMap(LevelBuilder.Build(level));
        Assert.Equal(TmxWriter.WriteMap(LevelBuilder.Build(level, pick)), shipped);
        Assert.NotEqual(TmxWriter.WriteMap(LevelBuilder.Build(level, 0)), shipped);

        using var folder = new ScratchFolder();
        // Without --candidate a level is built from its shipped pick; with it, the named candidate
        // is written instead, and the file must match what the builder makes for that number.
        Assert.Equal(0, Run("generate", "--out", folder.Path, "--only", "3", "--candidate", "2").code);
        Assert.Equal(TmxWriter.WriteMap(LevelBuilder.Build(3, 2)), File.ReadAllText(folder.File("3.tmx")));
        // The map passes although it has no par time yet: that rule shows up when a folder is
        // checked, not when CheckMap looks at a freshly built map.
        Assert.Empty(LevelChecker.CheckMap(LevelBuilder.Build(3, 2), 3));
        Assert.NotEqual(TmxWriter.WriteMap(LevelBuilder.Build(3, 1)), TmxWriter.WriteMap(LevelBuilder.Build(3, 2)));
    }

    [Fact]
    public void Generate_keeps_hand_tuned_and_unreadable_maps_unless_forced()
    {
        using var folder = new ScratchFolder();
        Assert.Equal(0, Run("generate", "--out", folder.Path, "--only", "3").code);
        // Even with --only, generate writes the shared tilesets, pictures and project files beside
        // the one map.
        Assert.Equal(SharedFiles.Prepend("3.tmx"), Files(folder.Path).Keys.Order(StringComparer.Ordinal));
        string generated = File.ReadAllText(folder.File("3.tmx"));

        // The designer ticks "handmade" and moves things around in the editor.
        string tuned = generated.Replace("name=\"handmade\" type=\"bool\" value=\"false\"", "name=\"handmade\" type=\"bool\" value=\"true\"")
            .Replace("type=\"hero\"", "name=\"start\" type=\"hero\"");
        // Replace returns the text unchanged when it finds nothing, so this stops the test from
        // going on with an untouched map if the writer's format changes.
        Assert.NotEqual(generated, tuned);
        File.WriteAllText(folder.File("3.tmx"), tuned);
        File.WriteAllText(folder.File("4.tmx"), "<map half saved");

        var (code, output, errors) = Run("generate", "--out", folder.Path, "--only", "3");
        // Keeping a handmade map counts as success: the exit code stays 0, the output says which
        // file was kept and the text is left as the designer saved it.
        Assert.Equal(0, code);
        Assert.Contains("kept as handmade (3.tmx)", output);
        Assert.Equal(tuned, File.ReadAllText(folder.File("3.tmx")));

        (code, _, errors) = Run("generate", "--out", folder.Path, "--only", "4");
        // A map that cannot be read is left alone as well, but this time the run fails with code
        // 1, so that somebody looks at the file before it is overwritten.
        Assert.Equal(1, code);
        Assert.StartsWith("4.tmx: cannot be read", errors);
        Assert.Equal("<map half saved", File.ReadAllText(folder.File("4.tmx")));

        // With --force the flag in the file no longer protects it: the text goes back to exactly
        // what was generated first, and the manual changes are gone.
        Assert.Equal(0, Run("generate", "--out", folder.Path, "--only", "3", "--force").code);
        Assert.Equal(generated, File.ReadAllText(folder.File("3.tmx")));
        Assert.Equal(0, Run("generate", "--out", folder.Path, "--only", "4", "--force").code);
        Assert.Contains("<map ", File.ReadAllText(folder.File("4.tmx")));
        // No temporary file may stay behind, whether a map was written, kept or refused.
        Assert.DoesNotContain(Directory.GetFiles(folder.Path), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void A_map_that_cannot_be_written_is_reported_and_the_others_still_are()
    {
        using var folder = new ScratchFolder();
        Directory.CreateDirectory(folder.File("5.tmx")); // something in the way that no file can replace

        var (code, output, errors) = Run("generate", "--out", folder.Path);

        Assert.Equal(1, code);
        Assert.StartsWith("5.tmx: not written: ", errors);
        // One of the 120 maps fails and the other 119 are written. That 6.tmx exists shows that
        // the run goes on past the level that failed.
        Assert.Contains("119 maps written", output);
        Assert.True(File.Exists(folder.File("6.tmx")));
        Assert.DoesNotContain(Directory.GetFiles(folder.Path), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void Check_names_each_broken_map_and_the_rule_it_breaks()
    {
        using var folder = new ScratchFolder();
        foreach (var file in Directory.GetFiles(LevelTestFiles.ShippedFolder)) File.Copy(file, folder.File(Path.GetFileName(file)));
        // Dropping the whole line removes the hero and still leaves well-formed XML, which holds
        // only while the object is written on a single line.
        File.WriteAllLines(folder.File("7.tmx"), File.ReadAllLines(folder.File("7.tmx")).Where(l => !l.Contains("type=\"hero\"", StringComparison.Ordinal)));
        string thirty = File.ReadAllText(folder.File("30.tmx"));
        // The text is cut around the first key alone, since Replace would turn every key of the
        // map into a chest.
        int key = thirty.IndexOf("type=\"key\"", StringComparison.Ordinal);
        File.WriteAllText(folder.File("30.tmx"), thirty[..key] + "type=\"chest\"" + thirty[(key + "type=\"key\"".Length)..]);
        File.WriteAllText(folder.File("31.tmx"), "<map half saved");
        File.Delete(folder.File("50.tmx"));
        // Level 121 lies one past the last level, so this otherwise good copy has to be reported
        // as a stray file.
        File.Copy(folder.File("49.tmx"), folder.File("121.tmx"));

        var (code, output, _) = Run("check", "--dir", folder.Path);

        Assert.Equal(1, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("7.tmx: hero: the map has no hero; it needs exactly one", lines);
        Assert.Contains(lines, l => l.StartsWith("30.tmx: marker: the object \"chest\" at (", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("31.tmx: format: line 1: not well-formed XML", StringComparison.Ordinal));
        Assert.Contains("50.tmx: missing: there is no map for level 50", lines);
        Assert.Contains(lines, l => l.StartsWith("121.tmx: stray-file: ", StringComparison.Ordinal));
        // The last line is the summary and is left out. What stands before the first colon of each
        // other line is the file name, and Distinct folds several problems of one map into one
        // entry. The expected order is by level number, and no untouched map may appear.
        var broken = lines[..^1].Select(l => l[..l.IndexOf(':')]).Distinct();
        Assert.Equal(new[] { "7.tmx", "30.tmx", "31.tmx", "50.tmx", "121.tmx" }, broken);
        // Only the summary's text before its first comma is compared, so the wording after the
        // count can change freely.
        Assert.Equal("check: 118 maps read", lines[^1][..lines[^1].IndexOf(", ", StringComparison.Ordinal)]);
    }

    [Fact]
    public void Table_lists_what_each_map_holds()
    {
        var (code, output, _) = Run("table", "--dir", LevelTestFiles.ShippedFolder);
        Assert.Equal(0, code);
        var rows = output.Split('\n').Where(l => l.StartsWith("| ", StringComparison.Ordinal)).ToList();
        // Only lines that start with a pipe and a space are taken: the header and one row for each
        // level.
        Assert.Equal(LevelChecker.LevelCount + 1, rows.Count);
        Assert.StartsWith("| Level | Size | Layout | Keys | Zombies | Shambler | Gazer | Runner | Watcher | Sniffer | Hound | Freeze | Barrels |", rows[0]);
        // The count is read from the map itself and expected twice, as the total and as the
        // Shambler column, because level 1 holds no other kind. A kind that is absent shows as a
        // dot, while freezes and barrels show a 0.
        int zombies = LevelTestFiles.ReadShipped(1).MarkersOf(MarkerKind.Zombie).Count();
        Assert.Equal($"| 1 | 11 × 25 | tutorial | 2 | {zombies} | {zombies} | · | · | · | · | · | 0 | 0 |", rows[1]);
        Assert.StartsWith("| **120** | 13 × 29 |", rows[^1]);

        (code, output, _) = Run("table", "--dir", LevelTestFiles.ShippedFolder, "--bands", "20");
        var bands = output.Split('\n').Where(l => l.StartsWith("| ", StringComparison.Ordinal)).ToList();
        // 120 levels in bands of 20 make six rows below the header. With the header at index 0,
        // index 4 is the band of levels 61 to 80, which is where the Hound's 64 belongs.
        Assert.Equal(1 + 6, bands.Count);
        Assert.StartsWith("| 1–20 | 11 × 25 | 1–", bands[1]);
        Assert.Contains("**Shambler** (1), **Gazer** (6), **Runner** (15)", bands[1]);
        Assert.Contains("**Hound** (64)", bands[4]);
    }

    [Fact]
    public void The_readme_and_the_docs_show_the_tables_of_the_shipped_maps()
    {
        // The repository's copy of the maps, so a map regenerated without refreshing the tables is caught.
        string levels = LevelFiles.FindShippedFolder(AppContext.BaseDirectory) ?? throw new InvalidOperationException("The tests run outside the repository.");
        // Four steps up lead from the levels folder to the repository root, so moving that folder
        // to another depth breaks this path.
        string root = Path.GetFullPath(Path.Combine(levels, "..", "..", "..", ".."));
        // The tool's whole output has to appear in the document word for word. The readme carries
        // the summary in bands of ten levels, and docs/levels.md carries the row for every level.
        Assert.Contains(Run("table", "--dir", levels, "--bands", "10").output, File.ReadAllText(Path.Combine(root, "README.md")));
        Assert.Contains(Run("table", "--dir", levels).output, File.ReadAllText(Path.Combine(root, "docs", "levels.md")));
    }

    /// <summary>
    /// Each case must end with code 2 and an error containing the expected text. Among them, "--out
    /// --force" must not take the next option for a folder name, and "check --force" shows that an
    /// option of one command is refused by another.
    /// </summary>
    [Theory]
    [InlineData(new[] { "generate", "--only", "0" }, "--only takes a number from 1 to 120, not \"0\"")]
    [InlineData(new[] { "generate", "--only", "seven" }, "not \"seven\"")]
    [InlineData(new[] { "generate", "--out" }, "Required argument missing for option: '--out'")]
    [InlineData(new[] { "generate", "--out", "--force" }, "--out needs a value")]
    [InlineData(new[] { "check", "--force" }, "Unrecognized command or argument '--force'")]
    [InlineData(new[] { "table", "--bands", "-3" }, "--bands takes a number")]
    [InlineData(new[] { "shuffle" }, "levelgen: Unrecognized command or argument 'shuffle'")]
    public void Wrong_usage_is_refused_with_what_was_wrong(string[] args, string expected)
    {
        var (code, _, errors) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains(expected, errors);
    }

    [Fact]
    public void Help_lists_the_commands_and_the_handmade_property()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        foreach (var text in new[] { "generate ", "check ", "table ", "\"handmade\"", "Exit codes" })
            Assert.Contains(text, output);
        // The help command and the --help option must print the same text with the same code.
        Assert.Equal((0, output), (Run("help").code, Run("help").output));
        // No arguments at all print that help too, on normal output, but count as wrong usage and
        // give 2.
        Assert.Equal((2, output), (Run().code, Run().output));

        // Every command also answers --help with its own options. The bracketed lists take their
        // array type from the first tuple.
        foreach (var (command, options) in new[] { ("generate", new[] { "--out <DIR>", "--force", "--only <N>" }), ("check", ["--dir <DIR>"]), ("table", ["--dir <DIR>", "--bands <N>"]) })
        {
            (code, output, _) = Run(command, "--help");
            Assert.Equal(0, code);
            Assert.All(options, option => Assert.Contains(option, output));
        }
    }
}
