/*
 * Checks what DeletePersistentData may remove from the folder where the game keeps its data, and
 * what it has to leave. EnsurePersistentDataPath creates the folder with a marker file if it is
 * missing, and the marker decides later whether an emptied folder may go as well. Write plants
 * files below that folder and returns their full paths, so a test can look for them after the
 * deletion. It also creates missing folders, without a marker, so a test that wants a marked
 * folder must call EnsurePersistentDataPath first.
 */
using Gloomkeep.Engine.Diagnostics;
using Gloomkeep.Engine.Platform;
using Gloomkeep.Testing;

namespace Gloomkeep.Engine.Tests;

public sealed class PersistentFolderTests : IDisposable
{
    static readonly string[] GameFiles = ["Goals.xml", "analytics/events.jsonl", "analytics/events.1.jsonl", "notifications.json", "save.journal"];

    readonly EngineHarness h = new();

    public void Dispose() => h.Dispose();

    AppPlatform Platform => h.Runtime.Platform;
    string Folder => Platform.PersistentDataPath;

    string Write(string relative, string text = "x")
    {
        string path = Path.Combine(Folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void Only_a_folder_the_game_creates_is_marked_as_its_own()
    {
        Assert.Equal(Folder, Platform.EnsurePersistentDataPath());
        Assert.True(Platform.OwnsPersistentDataPath);
        Assert.Contains("Gloomkeep", File.ReadAllText(Path.Combine(Folder, AppPlatform.GameFolderMarker)));

        // This folder exists before the platform is pointed at it, so ensuring the path must not
        // claim it.
        string stranger = Path.Combine(h.DataFolder, "somebody-else");
        Directory.CreateDirectory(stranger);
        Platform.PersistentDataPath = stranger;
        Platform.EnsurePersistentDataPath();
        Assert.False(Platform.OwnsPersistentDataPath);
    }

    [Fact]
    public void A_folder_of_the_game_s_own_that_holds_only_its_files_goes_with_them()
    {
        Platform.EnsurePersistentDataPath();
        Write("Goals.xml");
        Write("Goals.xml.20261223-103000-000.corrupt");
        Write("analytics/events.jsonl");
        Write("save.journal.77.tmp");

        Assert.True(Platform.DeletePersistentData(GameFiles));

        Assert.False(Directory.Exists(Folder));
        // A missing folder counts as success, so deleting twice is harmless.
        Assert.True(Platform.DeletePersistentData(GameFiles)); // nothing left to delete
    }

    /// <summary>
    /// The first value says whether the folder carries the game's marker, the second whether it is
    /// reached through a link.
    /// </summary>
    public static TheoryData<bool, bool> Folders => new() { { true, false }, { false, false }, { true, true } };

    [Theory]
    [MemberData(nameof(Folders))]
    public void Only_the_game_s_files_and_their_copies_go_whatever_made_the_folder_and_through_a_link(bool gameMadeIt, bool throughLink)
    {
        if (throughLink)
        {
            // The persistent path is a link to a folder elsewhere: its files go, the link and the folder stay.
            string real = Path.Combine(h.DataFolder, "elsewhere");
            Directory.CreateDirectory(real);
            // The link takes the place of the persistent folder, so nothing may exist at that path
            // yet.
            Directory.CreateSymbolicLink(Folder, real);
        }
        if (gameMadeIt && !throughLink) Platform.EnsurePersistentDataPath();
        else
        {
            Directory.CreateDirectory(Folder);
            // A linked folder already exists, so the marker is written by hand to make it look
            // like one of the game's own.
            if (gameMadeIt) File.WriteAllText(Path.Combine(Folder, AppPlatform.GameFolderMarker), "marker");
        }
        // Copies of a game file count as the game's when a number stands before .tmp, or when
        // .corrupt follows the name directly or after a numeric stamp with an optional counter.
        var ours = new[]
        {
            Write("Goals.xml"),
            Write("Goals.xml.4711.tmp"),
            Write("Goals.xml.corrupt"),
            Write("Goals.xml.20261223-103000-000.corrupt"),
            Write("Goals.xml.20261223-103000-000-2.corrupt"),
            Write("save.journal"),
            Write("analytics/events.jsonl"),
            Write("analytics/events.1.jsonl"),
            Write("notifications.json.12.tmp"),
        };
        // Near misses of those patterns: a word, nothing at all or no part where the number should
        // be, a longer file name, and a folder whose name only begins like analytics.
        var theirs = new[]
        {
            Write("my-notes.txt"),
            Write("nested/keep.txt"),
            Write("Goals.xml.backup.tmp"),
            Write("Goals.xml..tmp"),
            Write("Goals.xml.tmp"),
            Write("Goals.xml.old.corrupt"),
            Write("Goals.xml2"),
            Write("analytics-old/events.jsonl"),
        };

        Assert.True(Platform.DeletePersistentData(GameFiles));

        Assert.All(ours, path => Assert.False(File.Exists(path), path));
        Assert.All(theirs, path => Assert.True(File.Exists(path), path));
        Assert.False(Directory.Exists(Path.Combine(Folder, "analytics"))); // emptied by us, so removed
        Assert.False(File.Exists(Path.Combine(Folder, AppPlatform.GameFolderMarker)));
        // The folder stays even when marked, because the files of others are still in it.
        Assert.True(Directory.Exists(Folder));
        Assert.Equal(throughLink, new DirectoryInfo(Folder).LinkTarget is not null);
    }

    [Fact]
    public void A_sub_folder_that_still_holds_a_stranger_s_file_stays()
    {
        Directory.CreateDirectory(Folder);
        Write("analytics/events.jsonl");
        string kept = Write("analytics/their-report.csv");

        Platform.DeletePersistentData(GameFiles);

        Assert.True(File.Exists(kept));
        Assert.False(File.Exists(Path.Combine(Folder, "analytics", "events.jsonl")));
    }

    [Fact]
    public void A_folder_where_a_game_file_should_be_is_not_the_game_s_and_stays()
    {
        // Creates a folder named Goals.xml. The deletion must pass over it, still report success
        // and go on to the real files.
        string inside = Write("Goals.xml/inside/keep.txt");
        string notifications = Write("notifications.json");

        Assert.True(Platform.DeletePersistentData(GameFiles));

        Assert.False(File.Exists(notifications));
        Assert.True(File.Exists(inside));
    }

    [Fact]
    public void A_game_file_named_outside_the_folder_is_refused_before_anything_is_deleted()
    {
        Directory.CreateDirectory(Folder);
        string goals = Write("Goals.xml");
        // The valid name comes first on purpose: a version that checked each name just before
        // deleting it would already have removed Goals.xml when it reached the bad one.
        Assert.Throws<ArgumentException>(() => Platform.DeletePersistentData(["Goals.xml", "../outside.txt"]));
        Assert.True(File.Exists(goals));
    }
}
