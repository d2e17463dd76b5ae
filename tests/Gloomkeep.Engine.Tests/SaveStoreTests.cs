/*
 * Checks that saved files survive interruption, bad input and failing disks. A batch of changes
 * goes through a journal: the journal is written first, then each file is replaced, then the
 * journal is deleted, so a later SaveStore.Open can finish a commit that was cut short.
 * WriteSteps.Watch reports each write step to a callback, which tests use to record the order or
 * to throw at a chosen point. Real files in a temporary folder are then compared with what the
 * store should have left.
 */
using System.Text;
using Gloomkeep.Engine.Diagnostics;
using Gloomkeep.Engine.Platform;
using Gloomkeep.Testing;

namespace Gloomkeep.Engine.Tests;

public sealed class SaveStoreTests : IDisposable
{
    /// <summary>
    /// A folder per test, deleted whole in Dispose, so files of one test cannot be taken for
    /// leftovers by another.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("gloomkeep-saves-").FullName;
    readonly Log log = new();
    readonly List<LogEntry> entries = new();

    public SaveStoreTests() => log.AddSink(entries.Add);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    string Data => Path.Combine(folder, "data");
    /// <summary>
    /// Lies outside the data folder, so the store is told of it separately and a batch can span
    /// both places.
    /// </summary>
    string Prefs => Path.Combine(folder, "preferences.json");
    string Goals => Path.Combine(Data, "Goals.xml");
    string Journal => Path.Combine(Data, SaveStore.JournalFileName);

    /// <summary>
    /// Makes a store for ordinary use. Tests that stand for the next start of the game call
    /// SaveStore.Open, which also deals with a journal left behind.
    /// </summary>
    SaveStore Store() => new(Data, log, Prefs);

    static byte[] Text(string text) => Encoding.UTF8.GetBytes(text);

    static string? Read(string path) => File.Exists(path) ? File.ReadAllText(path) : null;

    /// <summary>
    /// A type of its own, so the store does not take it for a disk failure: an IOException is
    /// caught and kept for a retry, while this one passes through to the test.
    /// </summary>
    sealed class Crash(string step) : Exception($"stopped at {step}");

    /// <summary>Runs the action, stopping it with an exception at the named write step, as a crash would stop it there.</summary>
    static void StopAt(string step, Action action)
    {
        // A batch commits when it is disposed, so the action has to contain the whole using block.
        // Assert.Throws also fails if the named step is never reached, which catches a misspelt
        // step.
        using (WriteSteps.Watch(reached => { if (reached == step) throw new Crash(step); }))
            Assert.Throws<Crash>(action);
    }

    [Fact]
    public void A_batch_writes_the_journal_then_each_file_then_drops_the_journal_and_a_lone_change_is_its_own_commit()
    {
        var store = Store();
        var steps = new List<string>();
        using (WriteSteps.Watch(steps.Add))
        {
            using (store.Batch())
            {
                store.Write(Prefs, Text("{\"coins\": 1}"));
                // The end of an inner batch commits nothing. The outer one decides, which is why
                // no step has been recorded below.
                using (store.Batch()) store.Write(Goals, Text("<Goals />"));
                store.Write(Prefs, Text("{\"coins\": 2}"));
                Assert.Empty(steps);
                Assert.True(store.HasUnsavedChanges);
            }
        }

        // Preferences were written twice but appear once, with the last content, in the place of
        // their first change. Temporary-file steps are filtered out to leave the order of
        // replacements.
        Assert.Equal(["save.journal: replaced", "preferences.json: replaced", "Goals.xml: replaced", "save.journal: deleted"],
            steps.Where(s => !s.Contains("temporary")));
        Assert.Equal(("{\"coins\": 2}", "<Goals />"), (Read(Prefs), Read(Goals)));
        Assert.False(File.Exists(Journal));

        steps.Clear();
        // One file can be replaced in a single step, so no journal is needed.
        using (WriteSteps.Watch(steps.Add)) store.Write(Goals, Text("<Goals><Goal /></Goals>"));
        Assert.Equal(["Goals.xml: replaced"], steps.Where(s => !s.Contains("temporary")));
        Assert.Empty(entries);
    }

    /// <summary>
    /// The three points are after the first file, in the middle of the second and after both, when
    /// only the deletion of the journal is left.
    /// </summary>
    [Theory]
    [InlineData("preferences.json: replaced")]
    [InlineData("Goals.xml: temporary file half written")]
    [InlineData("Goals.xml: replaced")]
    public void A_commit_cut_short_after_its_journal_is_finished_at_the_next_start(string step)
    {
        var store = Store();
        store.Write(Prefs, Text("old prefs"));
        store.Write(Goals, Text("old goals"));

        StopAt(step, () =>
        {
            using (store.Batch())
            {
                store.Write(Prefs, Text("new prefs"));
                // A delete followed by a write in one batch must end as the write.
                store.Delete(Goals);
                store.Write(Goals, Text("new goals"));
            }
        });
        Assert.True(File.Exists(Journal));

        // Opening carries out the journal again from its start. Files already replaced just
        // receive the same content once more.
        var started = SaveStore.Open(Data, log, Prefs);

        Assert.Equal(("new prefs", "new goals"), (Read(Prefs), Read(Goals)));
        Assert.False(File.Exists(Journal));
        Assert.False(started.HasUnsavedChanges);
        Assert.Empty(Directory.GetFiles(Data, "*.tmp"));
    }

    [Fact]
    public void A_commit_cut_short_while_its_journal_is_written_leaves_the_old_files()
    {
        var store = Store();
        store.Write(Prefs, Text("old prefs"));

        // The half-written journal is still a temporary copy and not under its real name, so the
        // commit has not begun and the next start keeps the old state.
        StopAt("save.journal: temporary file half written", () =>
        {
            using (store.Batch())
            {
                store.Write(Prefs, Text("new prefs"));
                store.Write(Goals, Text("new goals"));
            }
        });
        SaveStore.Open(Data, log, Prefs);

        Assert.Equal(("old prefs", null), (Read(Prefs), Read(Goals)));
        Assert.Empty(Directory.GetFiles(Data, "*.tmp"));
    }

    [Theory]
    [InlineData("{\"files\": [{\"path\": \"../../outside.txt\", \"bytes\": \"eA==\"}]}")]
    [InlineData("{\"files\": [{\"path\": \"save.journal\", \"bytes\": \"eA==\"}]}")]
    [InlineData("{\"files\": [{\"path\": \"Goals.xml\", \"bytes\": \"not base64!\"}]}")]
    [InlineData("{\"files\": [{\"path\": \"Goals.xml\"}]}")]
    [InlineData("{\"fil")]
    public void A_journal_that_is_not_whole_or_names_a_file_the_game_does_not_save_is_set_aside_and_changes_nothing(string journal)
    {
        Directory.CreateDirectory(Data);
        // Existing content shows that a bad entry naming this very file leaves it untouched.
        File.WriteAllText(Goals, "old goals");
        File.WriteAllText(Journal, journal);

        SaveStore.Open(Data, log, Prefs);

        Assert.Equal("old goals", Read(Goals));
        Assert.False(File.Exists(Path.Combine(folder, "outside.txt")));
        // The rejected journal is kept under another name with its text unchanged, and one warning
        // is logged.
        Assert.Equal(journal, File.ReadAllText(Assert.Single(SetAsideCopies.Of(Journal))));
        Assert.Equal(LogLevel.Warning, Assert.Single(entries).Level);
    }

    [Fact]
    public void A_failed_commit_is_told_once_kept_for_reads_and_written_by_the_next_save()
    {
        var store = Store();
        store.Write(Prefs, Text("saved"));
        var diskFull = new IOException("No space left on device", 28);

        // Throws at the first temporary file of each attempt, so neither the single write nor the
        // batch changes a file.
        using (WriteSteps.Watch(step => { if (step.EndsWith("half written")) throw diskFull; }))
        {
            // The failure does not reach the caller: the change stays pending, and the batch below
            // replaces its content with "second".
            store.Write(Prefs, Text("first"));
            using (store.Batch())
            {
                store.Write(Prefs, Text("second"));
                store.Write(Goals, Text("goals"));
            }
        }

        Assert.Equal("saved", Read(Prefs));
        Assert.Equal("second", Encoding.UTF8.GetString(store.Read(Prefs, out _)!));
        Assert.Equal("goals", Encoding.UTF8.GetString(store.Read(Goals, out _)!));
        // Two commits failed, yet only one entry is logged and one notice given. Taking the notice
        // clears it.
        Assert.Contains("the disk is full", Assert.Single(entries).Message);
        Assert.True(store.TryTakeNotice(out var notice));
        Assert.Equal(SaveProblemKind.DiskFull, notice.Kind);
        Assert.False(store.TryTakeNotice(out _));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp", SearchOption.AllDirectories));

        // Commits what is pending along with the new change, so the goals are written although
        // this call does not mention them.
        store.Write(Prefs, Text("third"));
        Assert.Equal(("third", "goals"), (Read(Prefs), Read(Goals)));
        Assert.False(store.HasUnsavedChanges);
        Assert.False(File.Exists(Journal));

        // A new run of failures is told again.
        using (WriteSteps.Watch(step => throw new UnauthorizedAccessException("read-only")))
            store.Write(Prefs, Text("fourth"));
        Assert.True(store.TryTakeNotice(out notice));
        Assert.Equal(SaveProblemKind.NotWritable, notice.Kind);
    }

    [Fact]
    public void Deferred_changes_wait_for_the_next_commit_or_a_flush()
    {
        var store = Store();
        // Leaving a Defer scope does not commit. The change waits until another write or a flush
        // takes it along.
        using (store.Defer()) store.Write(Prefs, Text("held"));
        Assert.Null(Read(Prefs));

        store.Write(Goals, Text("goals"));
        Assert.Equal(("held", "goals"), (Read(Prefs), Read(Goals)));

        using (store.Defer()) store.Write(Prefs, Text("held again"));
        Assert.True(store.Flush());
        Assert.Equal("held again", Read(Prefs));
    }

    /// <summary>
    /// Reading a pipe could block waiting for a writer, and /dev/zero never ends, so these must be
    /// refused before their content is read.
    /// </summary>
    public static TheoryData<string> Refused => new() { "named pipe", "link to /dev/zero", "folder", "over 1 MB" };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Only_a_regular_file_of_sane_size_is_read(string what)
    {
        Directory.CreateDirectory(Data);
        OddFile.Make(Goals, what);

        Assert.Null(Store().Read(Goals, out string? problem));
        Assert.NotNull(problem);
    }

    [Fact]
    public void Stale_temporary_copies_of_a_file_go_and_those_of_a_running_process_and_look_alikes_stay()
    {
        Directory.CreateDirectory(Data);
        string Make(string name)
        {
            string path = Path.Combine(Data, name);
            File.WriteAllText(path, "x");
            return path;
        }
        // Names carry the id of the process that wrote them. A copy goes if that process is not
        // running or is this one.
        var stale = new[] { Make("Goals.xml.999999999.tmp"), Make($"Goals.xml.{Environment.ProcessId}.tmp") };
        // These stay because process 1 is running, the id is absent or not a number, or the copy
        // belongs to another file.
        var kept = new[] { Make("Goals.xml.1.tmp"), Make("Goals.xml.tmp"), Make("Goals.xml.x1.tmp"), Make("Other.xml.999999999.tmp") };

        AtomicFile.RemoveStaleTemporaryCopies(Goals);

        Assert.All(stale, p => Assert.False(File.Exists(p), p));
        Assert.All(kept, p => Assert.True(File.Exists(p), p));
    }
}
