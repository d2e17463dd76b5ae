/*
 * Tests the records at two depths: through a launched game, where RecordWin updates marks and best
 * time and rewrites the file, and directly on LevelRecordFile, whose Write and Read turn records
 * into JSON bytes and back. Game tests start from Launched, which sets the current level, may
 * place a record file, and waits until LevelRecords.Instance exists. They then compare what the
 * live records say with what Read gets from the file on disk.
 */
using System.Text;
using Gloomkeep.Engine.Platform;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Data;

/// <summary>The level records: what a win adds, what the file holds and what it refuses, and a save that fails.</summary>
public sealed class LevelRecordsTests
{
    /// <summary>
    /// Returns a running game that the caller must dispose. The current level matters to the marks,
    /// since levels below it count as escaped.
    /// </summary>
    static GameHarness Launched(int currentLevel = 1, string? file = null)
    {
        var h = new GameHarness().WithConsent();
        h.Preferences.SetInt("CurrentLevel", currentLevel);
        // Written before the launch, so the game meets the file as one left by an earlier session.
        if (file is not null) File.WriteAllText(PathIn(h), file);
        h.Launch();
        // The records need not exist as soon as Launch returns, so the game is stepped until they
        // do.
        h.StepUntil(() => LevelRecords.Instance is not null, 2f, "the level records");
        return h;
    }

    /// <summary>
    /// The folder is created if need be, because a test may write the file before the game has run.
    /// </summary>
    static string PathIn(GameHarness h) => Path.Combine(h.Runtime.Platform.EnsurePersistentDataPath(), LevelRecords.FileName);

    [Fact]
    public void Wins_add_marks_and_keep_the_best_time_and_nothing_earned_is_taken_back()
    {
        // Level 7 lies above the current level (the debug arrows, or a shortened save), so its escape is its own.
        using var h = Launched(currentLevel: 5);
        var records = LevelRecords.Instance!;

        // (seconds, caught, par) of each win of level 7, and the marks each earns for the first time.
        (float Seconds, bool Caught, float? Par, LevelMarks New)[] wins =
        [
            (80f, true, 60f, LevelMarks.Escaped),
            (70f, true, null, LevelMarks.None),
            (59.5f, true, 60f, LevelMarks.WithinPar),
            (90f, false, 60f, LevelMarks.Untouched),
            (120f, true, 60f, LevelMarks.None),
        ];
        // RecordWin returns only marks that are new. The second win has no par and adds nothing,
        // 59.5 seconds beats the par of 60, the fourth win is slow but uncaught, and the last
        // repeats what is already earned.
        foreach (var (seconds, caught, par, earned) in wins) Assert.Equal(earned, records.RecordWin(7, seconds, caught, par));

        // The best time comes from the third win and survives the slower 90 and 120 that follow.
        Assert.Equal(new LevelRecord(LevelMarks.Escaped | LevelMarks.Untouched | LevelMarks.WithinPar, 59.5f), records.Of(7));
        // A level below the current one is escaped with or without a record; one above it only with one.
        Assert.Equal(LevelMarks.Escaped, records.MarksOf(3));
        Assert.Equal(LevelMarks.None, records.MarksOf(12));
        // 30 seconds miss the par of 20, so this win earns two marks and not three.
        records.RecordWin(12, 30f, caught: false, parSeconds: 20f);
        Assert.Equal(LevelMarks.Escaped | LevelMarks.Untouched, records.MarksOf(12));
        // Levels 1 to 4 give one mark each for lying below the current level 5, level 7 gives
        // three and level 12 two.
        Assert.Equal(4 + 3 + 2, records.TotalMarks);

        var read = LevelRecordFile.Read(File.ReadAllBytes(PathIn(h)), out var problem);
        Assert.Null(problem);
        // Levels escaped only by lying below the current one are not written to the file.
        Assert.Equal([7, 12], read!.Keys.Order());
        Assert.Equal(records.Of(7), read[7]);
    }

    [Fact]
    public void The_file_reads_back_what_it_wrote_in_level_order_and_passes_over_names_it_does_not_know()
    {
        // Listed out of order on purpose, as the file must be sorted by number: as text, 40 would
        // come before 5 but not before 2. A best time of 0 is valid.
        var records = new Dictionary<int, LevelRecord>
        {
            [40] = new(LevelMarks.Escaped | LevelMarks.WithinPar, 12.25f),
            [2] = new(LevelMarks.Escaped, 300f),
            [3] = new(LevelMarks.Escaped | LevelMarks.Untouched, 0f),
        };
        var bytes = LevelRecordFile.Write(records);
        string text = Encoding.UTF8.GetString(bytes);
        Assert.True(text.IndexOf("\"level\": 2", StringComparison.Ordinal) < text.IndexOf("\"level\": 40", StringComparison.Ordinal));
        Assert.Equal(records, LevelRecordFile.Read(bytes, out _));

        // No name in an entry stands for the escape: a level that is listed at all reads back as
        // Escaped.
        string later = """{ "version": 1, "stars": 9, "levels": [ { "level": 5, "best": 7, "untouched": false, "withinPar": true, "replays": 3 } ] }""";
        Assert.Equal(new LevelRecord(LevelMarks.Escaped | LevelMarks.WithinPar, 7f), LevelRecordFile.Read(Encoding.UTF8.GetBytes(later), out _)![5]);
        // A byte-order mark is taken.
        Assert.NotNull(LevelRecordFile.Read([0xEF, 0xBB, 0xBF, .. bytes], out _));
    }

    /// <summary>
    /// One bad entry refuses the whole file. Entries are counted from 1 in the reasons, levels
    /// start at 1 and must be numbers, and 1e40 is refused because it does not fit a float.
    /// </summary>
    [Theory]
    [InlineData("", "not valid JSON")]
    [InlineData("[]", "not a JSON object")]
    [InlineData("{ \"levels\": [] }", "no \"version\"")]
    [InlineData("{ \"version\": 2, \"levels\": [] }", "version 2")]
    [InlineData("{ \"version\": 1 }", "no \"levels\" list")]
    [InlineData("{ \"version\": 1, \"levels\": [ 3 ] }", "entry 1 is not an object")]
    [InlineData("{ \"version\": 1, \"levels\": [ { \"level\": 0, \"best\": 1, \"untouched\": true, \"withinPar\": true } ] }", "entry 1 has no level")]
    [InlineData("{ \"version\": 1, \"levels\": [ { \"level\": \"4\", \"best\": 1, \"untouched\": true, \"withinPar\": true } ] }", "entry 1 has no level")]
    [InlineData("{ \"version\": 1, \"levels\": [ { \"level\": 4, \"best\": -1, \"untouched\": true, \"withinPar\": true } ] }", "level 4 has no best time")]
    [InlineData("{ \"version\": 1, \"levels\": [ { \"level\": 4, \"best\": 1e40, \"untouched\": true, \"withinPar\": true } ] }", "level 4 has no best time")]
    [InlineData("{ \"version\": 1, \"levels\": [ { \"level\": 4, \"best\": 1, \"untouched\": 1, \"withinPar\": true } ] }", "\"untouched\" or \"withinPar\"")]
    [InlineData("{ \"version\": 1, \"levels\": [ { \"level\": 4, \"best\": 1, \"untouched\": true } ] }", "\"untouched\" or \"withinPar\"")]
    [InlineData("{ \"version\": 1, \"levels\": [ { \"level\": 4, \"best\": 1, \"untouched\": true, \"withinPar\": true }, { \"level\": 4, \"best\": 2, \"untouched\": true, \"withinPar\": true } ] }", "listed twice")]
    public void A_file_that_is_not_whole_records_is_refused_with_the_reason(string text, string reason)
    {
        Assert.Null(LevelRecordFile.Read(Encoding.UTF8.GetBytes(text), out var problem));
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void A_file_too_large_to_be_records_is_set_aside_unread()
    {
        // Still valid JSON, padded with spaces inside the object, so its size is the only ground
        // for refusing it.
        string huge = "{ \"version\": 1, \"levels\": [] " + new string(' ', LevelRecordFile.MaxBytes) + "}";
        using var h = Launched(file: huge);

        // The current level is 1, so no lower level adds a mark and the total is 0.
        Assert.Equal(0, LevelRecords.Instance!.TotalMarks);
        Assert.Single(SetAsideCopies.Of(PathIn(h)));
        Assert.Contains(h.Log, e => e.Message.Contains(LevelRecords.FileName, StringComparison.Ordinal) && e.Message.Contains("bytes", StringComparison.Ordinal));
    }

    [Fact]
    public void A_save_that_fails_keeps_the_old_file_whole_and_the_next_win_writes_everything()
    {
        using var h = Launched(currentLevel: 9);
        var records = LevelRecords.Instance!;
        // This save succeeds and leaves the file that the failed one must not damage.
        records.RecordWin(2, 40f, caught: false, parSeconds: null);
        string before = File.ReadAllText(PathIn(h));

        h.AllowLoggedErrors = true;
        // The watcher throws midway through the write, as a full disk would, and the using
        // statement limits the fault to this one win.
        using (WriteSteps.Watch(step => { if (step.EndsWith("half written", StringComparison.Ordinal)) throw new IOException("No space left on device", 28); }))
            records.RecordWin(3, 50f, caught: false, parSeconds: 60f);
        Assert.Equal(before, File.ReadAllText(PathIn(h)));
        Assert.Single(h.Errors);
        // The win stays in memory although it did not reach the disk: 50 seconds, uncaught, under
        // a par of 60 make all three marks.
        Assert.Equal(LevelMarks.Escaped | LevelMarks.Untouched | LevelMarks.WithinPar, records.MarksOf(3));

        records.RecordWin(4, 20f, caught: true, parSeconds: 60f);
        var read = LevelRecordFile.Read(File.ReadAllBytes(PathIn(h)), out _)!;
        // Each save writes the full set, so level 3 reaches the file along with level 4.
        Assert.Equal([2, 3, 4], read.Keys.Order());
    }
}
