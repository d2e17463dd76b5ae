/*
 * Covers the par time from three sides. MapPropertyEdit.Set is tried on bare map text, where the
 * whole result is compared so that any other changed character shows. Check and generate then run
 * on maps whose par was set, spoiled or removed through such edits. Last, the par command plays
 * small maps drawn as text, one that can be won and one that cannot. Files are only ever changed
 * in scratch folders, and the tool is run through LevelGenCommandTests.Run.
 */
using Gloomkeep.LevelGen;
using Gloomkeep.LevelGen.Checking;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Levels;

/// <summary>
/// The par times: the level tool's "par" command times a map with the bot and writes its property and nothing
/// else, "check" wants one on every level, and "generate" keeps it when it builds a map again.
/// </summary>
public sealed class ParTimeTests
{
    static (int code, string output, string errors) Run(params string[] args) => LevelGenCommandTests.Run(args);

    /// <summary>
    /// Head and Tail frame each case and must come back unchanged, including the comment and the
    /// spacing, which writing the XML out anew could alter. The map has no layers, as only its text
    /// is edited here.
    /// </summary>
    const string Head = "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<map version=\"1.8\" width=\"11\" height=\"9\">\n";
    const string Tail = " <tileset firstgid=\"1\" source=\"crypt.tsx\"/>\n <!-- the designer's note -->\n</map>\n";
    /// <summary>
    /// The exact form in which the par is written, without indentation, which each case adds to
    /// match its neighbours.
    /// </summary>
    const string Par = "<property name=\"par_seconds\" type=\"float\" value=\"41\"/>";

    // (the map's properties as they stand, what setting the par to 41 makes of them)
    public static TheoryData<string, string> Edits => new()
    {
        // A par already there is replaced where it stands, whatever form it had.
        { " <properties>\n  <property name=\"handmade\" type=\"bool\" value=\"true\"/>\n  <property name=\"par_seconds\" type=\"float\" value=\"12.5\"/>\n </properties>\n",
          " <properties>\n  <property name=\"handmade\" type=\"bool\" value=\"true\"/>\n  " + Par + "\n </properties>\n" },
        { " <properties>\n   <property name=\"par_seconds\">30</property>\n </properties>\n",
          " <properties>\n   " + Par + "\n </properties>\n" },
        // A new one goes among the others in name order, indented like them, as the editor keeps them.
        { " <properties>\n  <property name=\"handmade\" type=\"bool\" value=\"false\"/>\n  <property name=\"zone\" value=\"east\"/>\n </properties>\n",
          " <properties>\n  <property name=\"handmade\" type=\"bool\" value=\"false\"/>\n  " + Par + "\n  <property name=\"zone\" value=\"east\"/>\n </properties>\n" },
        { " <properties>\n\t<property name=\"layout\" value=\"spiral\"/>\n </properties>\n",
          " <properties>\n\t<property name=\"layout\" value=\"spiral\"/>\n\t" + Par + "\n </properties>\n" },
        { " <properties/>\n", " <properties>\n  " + Par + "\n </properties>\n" },
        // Without properties the map gets them first, as the editor writes them.
        { "", " <properties>\n  " + Par + "\n </properties>\n" },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Setting_the_par_changes_that_property_alone_and_the_game_reads_it(string before, string after)
    {
        string map = Head + before + Tail;
        string edited = MapPropertyEdit.Set(map, LevelMap.ParProperty, "float", "41");

        Assert.Equal(Head + after + Tail, edited);
        // Setting the same value again must change nothing, or repeated runs would keep altering
        // the file.
        Assert.Equal(edited, MapPropertyEdit.Set(edited, LevelMap.ParProperty, "float", "41"));
    }

    [Fact]
    public void A_map_the_editor_saved_keeps_every_other_byte_and_reads_with_its_par()
    {
        using var folder = new ScratchFolder();
        // A freshly generated map has no par, so the edit has to insert a property and not replace
        // one.
        Assert.Equal(0, Run("generate", "--out", folder.Path, "--only", "9").code);
        string generated = File.ReadAllText(folder.File("9.tmx"));

        string edited = MapPropertyEdit.Set(generated, LevelMap.ParProperty, "float", "37.5");
        // The tilesets the map refers to are found beside it, since generate wrote them to the
        // same folder.
        var map = TmxReader.Read("9.tmx", edited, LevelChecker.SiblingLoader(folder.Path));

        Assert.Equal(37.5f, map.ParSeconds);
        // Exactly one line is added, and taking out the line with the par gives the generated text
        // back, so nothing else moved.
        Assert.Equal(generated.Split('\n').Length + 1, edited.Split('\n').Length);
        Assert.Equal(generated, string.Join('\n', edited.Split('\n').Where(line => !line.Contains(LevelMap.ParProperty, StringComparison.Ordinal))));
    }

    [Fact]
    public void Check_rejects_a_level_without_a_par_time_or_with_one_that_is_not_a_time()
    {
        using var folder = new ScratchFolder();
        foreach (var file in Directory.GetFiles(LevelTestFiles.ShippedFolder)) File.Copy(file, folder.File(Path.GetFileName(file)));
        // The copies must pass before they are spoiled; only then can the three problems below be
        // put down to the three edits.
        Assert.Equal(0, Run("check", "--dir", folder.Path).code);

        string seven = File.ReadAllText(folder.File("7.tmx"));
        File.WriteAllText(folder.File("7.tmx"), string.Join('\n', seven.Split('\n').Where(l => !l.Contains("\"par_seconds\"", StringComparison.Ordinal))));
        // Set writes the value as given without asking whether it is a number, so it is left to
        // check to refuse "soon".
        File.WriteAllText(folder.File("8.tmx"), MapPropertyEdit.Set(File.ReadAllText(folder.File("8.tmx")), LevelMap.ParProperty, "float", "soon"));
        // Zero is a number but not a time, and it must be refused like the missing and the
        // unreadable par.
        File.WriteAllText(folder.File("9.tmx"), MapPropertyEdit.Set(File.ReadAllText(folder.File("9.tmx")), LevelMap.ParProperty, "float", "0"));

        var (code, output, _) = Run("check", "--dir", folder.Path);
        Assert.Equal(1, code);
        var lines = output.Split('\n').Where(l => l.Contains(": par: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, lines.Count);
        Assert.StartsWith("7.tmx: par: the map has no par time", lines[0]);
        Assert.StartsWith("8.tmx: par: the par time \"soon\"", lines[1]);
        Assert.StartsWith("9.tmx: par: the par time \"0\"", lines[2]);
        // The total has to be three as well, so the edits broke no rule other than the par.
        Assert.Contains("3 problems", output);
    }

    [Fact]
    public void Generate_keeps_a_map_s_par_time_when_it_builds_the_map_again_also_when_forced()
    {
        using var folder = new ScratchFolder();
        Assert.Equal(0, Run("generate", "--out", folder.Path, "--only", "12").code);
        // A second run leaves the map as it is but still mentions the missing par, so the reminder
        // does not depend on a map being written.
        Assert.Contains("have no par time yet", Run("generate", "--out", folder.Path, "--only", "12").output);
        string generated = File.ReadAllText(folder.File("12.tmx"));
        string timed = MapPropertyEdit.Set(generated, LevelMap.ParProperty, "float", "52");
        File.WriteAllText(folder.File("12.tmx"), timed);

        var (code, output, _) = Run("generate", "--out", folder.Path, "--only", "12");
        Assert.Equal(0, code);
        // The file now differs from a plainly built map by its par, yet it counts as unchanged,
        // because the par is carried over before the two are compared.
        Assert.Contains("0 maps written, 1 unchanged", output);
        Assert.DoesNotContain("no par time", output);
        // Force overrides the handmade flag but does not drop the par, so the timed text survives
        // to the last character.
        Assert.Equal(0, Run("generate", "--out", folder.Path, "--only", "12", "--force").code);
        Assert.Equal(timed, File.ReadAllText(folder.File("12.tmx")));
    }

    // Shut in a pocket with a runner, the key out of reach beyond the wall: no try can be won.
    static readonly string[] NoWayOut =
    {
        "#####D#####",
        "#.........#",
        "#....K....#",
        "#.........#",
        "###########",
        "#H2########",
        "###########",
        "#.........#",
        "###########",
    };

    [Fact]
    public void Par_times_each_map_with_the_bot_writes_the_median_win_rounded_up_and_a_rerun_writes_the_same()
    {
        using var folder = new ScratchFolder();
        File.WriteAllText(folder.File("3.tmx"), AsciiMaps.ToTmx("3.tmx", TestMaps.OneKey));
        string untimed = File.ReadAllText(folder.File("3.tmx"));

        var (code, output, errors) = Run("par", "--dir", folder.Path, "--levels", "3", "--tries", "3", "--jobs", "1");
        // Passing the error text as the message shows what the tool complained about if the run
        // fails.
        Assert.True(code == 0, errors);
        string timed = File.ReadAllText(folder.File("3.tmx"));
        // The scratch folder holds only the map, so its tilesets are taken from the shipped
        // folder.
        var map = TmxReader.Read("3.tmx", timed, LevelChecker.SiblingLoader(LevelTestFiles.ShippedFolder));
        // A missing par becomes 0 and fails the range check with a clear message before Value is
        // read.
        Assert.InRange(map.ParSeconds ?? 0f, 1f, 20f);
        // Rounding up again changes nothing only if the par is already a whole number of seconds.
        Assert.Equal(MathF.Ceiling(map.ParSeconds!.Value), map.ParSeconds);
        // The command must leave the same text as a single property edit of the untimed map.
        Assert.Equal(MapPropertyEdit.Set(untimed, LevelMap.ParProperty, "float", DataNumbers.Write(map.ParSeconds.Value)), timed);
        // Three wins are too few: it plays on in rounds of three until it has won enough.
        Assert.Contains($"| 3 | {ParTimes.WantedWins} | {ParTimes.WantedWins} |", output);
        Assert.Contains("1 maps written", output);

        (code, output, _) = Run("par", "--dir", folder.Path, "--levels", "3", "--tries", "3", "--jobs", "1");
        Assert.Equal(0, code);
        Assert.Contains("0 maps written", output);
        Assert.Equal(timed, File.ReadAllText(folder.File("3.tmx")));
        // With --missing only maps without a par are timed, and level 3 has one by now.
        Assert.Contains("no map to time", Run("par", "--dir", folder.Path, "--levels", "3", "--missing", "--jobs", "1").output);
    }

    [Fact]
    public void A_level_the_bot_never_wins_keeps_its_map_as_it_is_and_is_reported()
    {
        using var folder = new ScratchFolder();
        File.WriteAllText(folder.File("4.tmx"), AsciiMaps.ToTmx("4.tmx", NoWayOut));
        string before = File.ReadAllText(folder.File("4.tmx"));

        // With one try a round, the number of tries equals the number of rounds, which is why the
        // message below counts MaxRounds tries.
        var (code, _, errors) = Run("par", "--dir", folder.Path, "--levels", "4", "--tries", "1", "--jobs", "1");

        Assert.Equal(1, code);
        Assert.Contains($"4.tmx: the bot won none of {ParTimes.MaxRounds} tries; its par stays unset", errors);
        Assert.Equal(before, File.ReadAllText(folder.File("4.tmx")));
        // A level asked for by number must have a file, while a folder that does not exist counts
        // as wrong usage and gives 2.
        Assert.Contains("there is no such map", Run("par", "--dir", folder.Path, "--levels", "5", "--jobs", "1").errors);
        Assert.Equal(2, Run("par", "--dir", folder.File("nowhere")).code);
    }
}
