using Gloomkeep.Engine.Diagnostics;
using Gloomkeep.Engine.Platform;
using Gloomkeep.Testing;

namespace Gloomkeep.Engine.Tests;

public sealed class PersistentFolderTests : IDisposable
{
    static readonly string[] GameFiles = ["Goals.xml", "analytics/events.jsonl", "notifications.json"];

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

        string stranger = Path.Combine(h.DataFolder, "somebody-else");
        Directory.CreateDirectory(stranger);
        Platform.PersistentDataPath = stranger;
        Platform.EnsurePersistentDataPath();
        Assert.False(Platform.OwnsPersistentDataPath);
    }

    [Fact]
    public void A_folder_of_the_game_s_own_is_deleted_with_everything_in_it()
    {
        Platform.EnsurePersistentDataPath();
        Write("Goals.xml");
        Write("screenshots/one.png");

        Assert.True(Platform.DeletePersistentData(GameFiles));

        Assert.False(Directory.Exists(Folder));
        Assert.True(Platform.DeletePersistentData(GameFiles)); // nothing left to delete
    }

    [Fact]
    public void In_a_folder_the_game_did_not_create_only_the_game_s_files_and_their_copies_go()
    {
        Directory.CreateDirectory(Folder);
        var ours = new[]
        {
            Write("Goals.xml"),
            Write("Goals.xml.4711.tmp"),
            Write("Goals.xml.corrupt"),
            Write("analytics/events.jsonl"),
            Write("notifications.json.12.tmp"),
        };
        var theirs = new[]
        {
            Write("notes.txt"),
            Write("Goals.xml.backup.tmp"),
            Write("Goals.xml..tmp"),
            Write("Goals.xml.tmp"),
            Write("Goals.xml2"),
            Write("analytics-old/events.jsonl"),
        };

        Assert.True(Platform.DeletePersistentData(GameFiles));

        Assert.All(ours, path => Assert.False(File.Exists(path), path));
        Assert.All(theirs, path => Assert.True(File.Exists(path), path));
        Assert.False(Directory.Exists(Path.Combine(Folder, "analytics"))); // emptied by us, so removed
        Assert.True(Directory.Exists(Folder));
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
    public void What_cannot_be_deleted_is_reported_and_the_other_files_still_go()
    {
        Directory.CreateDirectory(Path.Combine(Folder, "Goals.xml", "inside")); // a folder where the file should be
        string notifications = Write("notifications.json");

        Assert.False(Platform.DeletePersistentData(GameFiles));

        Assert.False(File.Exists(notifications));
        Assert.Contains(h.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("Goals.xml", StringComparison.Ordinal));
    }

    [Fact]
    public void A_game_file_named_outside_the_folder_is_refused_before_anything_is_deleted()
    {
        Directory.CreateDirectory(Folder);
        string goals = Write("Goals.xml");
        Assert.Throws<ArgumentException>(() => Platform.DeletePersistentData(["Goals.xml", "../outside.txt"]));
        Assert.True(File.Exists(goals));
    }
}
