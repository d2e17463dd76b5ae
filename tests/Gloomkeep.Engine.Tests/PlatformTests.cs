/*
 * Tests the preference file on a real disk and the small platform services around it. The
 * preference tests write through one JsonFilePreferences and read back through a new one on the
 * same path, which stands for a restart; the collected log entries show what was reported. Damaged
 * input is put in place with Store before loading, and the tests then check the defaults, the copy
 * set aside and that saving still works. The platform tests cover opening addresses, quitting,
 * data folders and packaged text.
 */
using Gloomkeep.Engine.Content;
using Gloomkeep.Engine.Diagnostics;
using Gloomkeep.Engine.Platform;
using Gloomkeep.Testing;

namespace Gloomkeep.Engine.Tests;

public sealed class PreferenceFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so every test has its own folder and log
    /// entries.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("gloomkeep-prefs-").FullName;
    readonly Log log = new();
    readonly List<LogEntry> entries = new();

    public PreferenceFileTests() => log.AddSink(entries.Add);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The "sub" folder does not exist at first, so the first save has to create it.
    /// </summary>
    string FilePath => Path.Combine(folder, "sub", "preferences.json");

    [Fact]
    public void Values_of_each_kind_survive_a_restart_and_defaults_fill_the_gaps()
    {
        var prefs = new JsonFilePreferences(FilePath, log);
        prefs.SetInt("TotalCoins", 1250);
        prefs.SetFloat("Volume", 0.5f);
        prefs.SetString("CurrentLanguage", "Español \"quoted\"");

        // A new instance has nothing in memory, so these values can only have come from the file.
        var again = new JsonFilePreferences(FilePath, log);
        Assert.Equal(1250, again.GetInt("TotalCoins"));
        Assert.Equal(0.5f, again.GetFloat("Volume"));
        Assert.Equal("Español \"quoted\"", again.GetString("CurrentLanguage"));
        Assert.Equal(7, again.GetInt("Missing", 7));
        Assert.Equal(3, again.GetInt("CurrentLanguage", 3)); // another kind reads as the default
        Assert.True(again.HasKey("Volume"));

        again.DeleteKey("Volume");
        Assert.False(new JsonFilePreferences(FilePath, log).HasKey("Volume"));
        again.DeleteAll();
        Assert.False(new JsonFilePreferences(FilePath, log).HasKey("TotalCoins"));
        Assert.Empty(entries);
    }

    [Fact]
    public void A_save_cut_short_before_it_replaces_the_file_leaves_the_last_one_whole_and_no_temporary_file()
    {
        var prefs = new JsonFilePreferences(FilePath, log);
        prefs.SetInt("a", 1);
        string? seen = null;
        using (WriteSteps.Watch(step =>
        {
            // Other steps pass untouched, so the failure strikes exactly between the finished
            // temporary file and the rename.
            if (step != "preferences.json: temporary file written") return;
            // The new text is complete beside the old file, which is untouched until the rename.
            seen = File.ReadAllText(AtomicFile.TemporaryPath(FilePath));
            Assert.DoesNotContain("\"b\"", File.ReadAllText(FilePath));
            throw new IOException("the disk is full");
        }))
        {
            // The IOException does not reach the caller: the failed save is logged, and the value
            // stays in memory.
            prefs.SetInt("b", 2);
        }

        // The variable is null until the watcher reaches its step, so this also proves that the
        // simulated failure took place.
        Assert.Contains("\"b\"", seen);
        var reread = new JsonFilePreferences(FilePath, log);
        Assert.Equal((1, false), (reread.GetInt("a"), reread.HasKey("b")));
        Assert.Equal(2, prefs.GetInt("b"));
        // Only the preference file may remain, so the temporary file was removed after the
        // failure.
        Assert.Equal([Path.GetFileName(FilePath)], Directory.GetFiles(Path.GetDirectoryName(FilePath)!).Select(Path.GetFileName));
        Assert.Contains("the disk is full", Assert.Single(entries, e => e.Level == LogLevel.Error).Message);

        prefs.SetInt("c", 3);
        // A save writes the whole set of values, so saving "c" also brings "b" to disk, which the
        // failed save had left out.
        Assert.Equal((1, 2, 3), (new JsonFilePreferences(FilePath, log).GetInt("a"), new JsonFilePreferences(FilePath, log).GetInt("b"), new JsonFilePreferences(FilePath, log).GetInt("c")));
    }

    /// <summary>
    /// GetBytes adds no byte order mark, so the bytes on disk are exactly the given text.
    /// </summary>
    void Store(string content) => Store(System.Text.Encoding.UTF8.GetBytes(content));

    void Store(byte[] content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllBytes(FilePath, content);
    }

    /// <summary>
    /// The cases are broken syntax, valid JSON with an array at the top, an empty file and an
    /// object cut off before its last brace.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    [InlineData("{\"TotalCoins\": {\"type\": \"int\", \"value\": 5}")]
    public void A_file_that_is_not_a_json_object_gives_defaults_and_is_kept_under_a_name_of_its_own(string content)
    {
        Store(content);

        var prefs = new JsonFilePreferences(FilePath, log);

        Assert.Equal(1000, prefs.GetInt("TotalCoins", 1000));
        Assert.False(File.Exists(FilePath));
        string copy = Assert.Single(SetAsideCopies.Of(FilePath));
        Assert.Equal(content, File.ReadAllText(copy));
        // The log entry must name the copy, so that a player can find the old data.
        Assert.Contains(Path.GetFileName(copy), Assert.Single(entries).Message);

        prefs.SetInt("TotalCoins", 5);
        Assert.Equal(5, new JsonFilePreferences(FilePath, log).GetInt("TotalCoins"));
        // The count is still one: the fresh file loads without another warning.
        Assert.Single(entries);
    }

    /// <summary>
    /// Each entry is valid JSON that does not fit its kind. For example, 1e39 is beyond the largest
    /// float of about 3.4e38, and 10000000000 is beyond the largest int, 2147483647. Others have a
    /// fraction, a wrong or missing type, or no object around the value.
    /// </summary>
    public static TheoryData<string, string> BadEntries => new()
    {
        { "Volume", "{\"type\": \"float\", \"value\": 1e39}" },
        { "Volume", "{\"type\": \"float\", \"value\": \"NaN\"}" },
        { "Volume", "{\"type\": \"float\", \"value\": -1e300}" },
        { "TotalCoins", "{\"type\": \"int\", \"value\": 10000000000}" },
        { "TotalCoins", "{\"type\": \"int\", \"value\": 1.5}" },
        { "TotalCoins", "5" },
        { "TotalCoins", "{\"type\": \"banana\", \"value\": 1}" },
        { "TotalCoins", "{\"value\": 1}" },
        { "CurrentLanguage", "{\"type\": \"string\", \"value\": 3}" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void An_entry_that_cannot_be_read_is_dropped_with_a_warning_and_the_others_kept(string key, string entry)
    {
        // The bad entry stands between two good ones, so reading has to carry on past it. Doubled
        // braces are literal braces in an interpolated string.
        string content = $"{{\"CurrentLevel\": {{\"type\": \"int\", \"value\": 42}}, \"{key}\": {entry}, \"Gain\": {{\"type\": \"float\", \"value\": 0.5}}}}";
        Store(content);

        var prefs = new JsonFilePreferences(FilePath, log);

        Assert.False(prefs.HasKey(key));
        Assert.Equal((42, 0.5f), (prefs.GetInt("CurrentLevel"), prefs.GetFloat("Gain")));
        Assert.Contains($"\"{key}\"", Assert.Single(entries).Message);
        // The copy holds the full text, including the entry that was dropped from memory.
        Assert.Equal(content, File.ReadAllText(Assert.Single(SetAsideCopies.Of(FilePath))));

        // The next save leaves out what was dropped, and it can always be written.
        prefs.SetInt("TotalCoins", 7);
        var again = new JsonFilePreferences(FilePath, log);
        Assert.Equal((42, 7), (again.GetInt("CurrentLevel"), again.GetInt("TotalCoins")));
        Assert.Single(entries);
    }

    [Fact]
    public void A_byte_order_mark_is_accepted()
    {
        // The three leading bytes are the UTF-8 byte order mark, which some editors put at the
        // start of a file.
        Store([0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes("{\"CurrentLevel\": {\"type\": \"int\", \"value\": 42}}")]);
        Assert.Equal(42, new JsonFilePreferences(FilePath, log).GetInt("CurrentLevel"));
        Assert.Empty(entries);
    }

    [Fact]
    public void Every_damaged_file_keeps_its_own_copy_and_the_newest_three_are_kept()
    {
        // The clock is set by hand so that the times in the copies' names are known and two copies
        // can fall on the same instant.
        var clock = new ManualClock(new DateTime(2026, 12, 23, 10, 30, 0));
        for (int i = 1; i <= 5; i++)
        {
            Store("not json " + i);
            new JsonFilePreferences(FilePath, log, new SaveStore(folder, log, FilePath, clock));
            // The second round damages the file twice before the clock advances, which makes six
            // damaged files from five rounds.
            if (i == 2) Store("not json, the same millisecond");
            if (i == 2) new JsonFilePreferences(FilePath, log, new SaveStore(folder, log, FilePath, clock));
            clock.Advance(TimeSpan.FromSeconds(1));
        }

        var copies = SetAsideCopies.Of(FilePath);
        // Copies are listed oldest first, so the ones from the first two rounds are those removed.
        Assert.Equal(["not json 3", "not json 4", "not json 5"], copies.Select(File.ReadAllText));
        Assert.All(copies, c => Assert.StartsWith("preferences.json.20261223-1030", Path.GetFileName(c)));
    }

    public static TheoryData<string> SpecialFiles => new() { "named pipe", "link to /dev/zero", "folder", "over 1 MB" };

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public void Anything_but_a_regular_file_of_sane_size_is_moved_aside_unread(string what)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // Reading a pipe could block and reading /dev/zero would never end, so a loader that
        // opened these before checking them would hang the test.
        OddFile.Make(FilePath, what);

        var prefs = new JsonFilePreferences(FilePath, log);

        Assert.Equal(1000, prefs.GetInt("TotalCoins", 1000));
        // File.Exists is false for a folder, so both checks are needed to show that the path is
        // free again.
        Assert.False(File.Exists(FilePath) || Directory.Exists(FilePath), what);
        // A folder is set aside as a folder and would not appear among files, so both kinds are
        // gathered and exactly one must exist.
        Assert.Single(SetAsideCopies.Of(FilePath).Concat(Directory.GetDirectories(Path.GetDirectoryName(FilePath)!, "*.corrupt")));
        Assert.Equal(LogLevel.Warning, Assert.Single(entries).Level);
        prefs.SetInt("TotalCoins", 5);
        Assert.Equal(5, new JsonFilePreferences(FilePath, log).GetInt("TotalCoins"));
    }

    [Fact]
    public void A_float_that_no_file_could_hold_is_refused()
    {
        var prefs = new JsonFilePreferences(FilePath, log);
        // JSON has no number for infinity or NaN, so the setter throws instead of storing a value
        // that could not be read back.
        Assert.Throws<ArgumentOutOfRangeException>(() => prefs.SetFloat("Volume", float.PositiveInfinity));
        Assert.Throws<ArgumentOutOfRangeException>(() => prefs.SetFloat("Volume", float.NaN));
        prefs.SetFloat("Volume", float.MaxValue);
        Assert.Equal(float.MaxValue, new JsonFilePreferences(FilePath, log).GetFloat("Volume"));
    }

    [Fact]
    public void Clearing_every_key_deletes_the_file_its_copies_and_its_stale_temporary_files()
    {
        Store("not json");
        // Loading the damaged text sets a copy aside, so DeleteAll has a real copy to remove
        // besides the files made by hand below.
        var prefs = new JsonFilePreferences(FilePath, log);
        prefs.SetInt("TotalCoins", 5);
        File.WriteAllText(FilePath + ".999999999.tmp", "left by a crash");
        File.WriteAllText(FilePath + ".corrupt", "an older copy");
        // This name shares the prefix but ends in neither .tmp nor .corrupt, so it must survive
        // the cleanup.
        string mine = Path.Combine(Path.GetDirectoryName(FilePath)!, "preferences.json.notes");
        File.WriteAllText(mine, "not the game's");

        prefs.DeleteAll();

        Assert.Equal([Path.GetFileName(mine)], Directory.GetFiles(Path.GetDirectoryName(FilePath)!).Select(Path.GetFileName).Where(n => n!.StartsWith("preferences")));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_keeps_values_in_memory_and_reports_once()
    {
        // A file stands where the folder should be, so the folder cannot be created and both saves
        // fail.
        var blocker = Path.Combine(folder, "blocked");
        File.WriteAllText(blocker, "a file where the folder should be");
        var prefs = new JsonFilePreferences(Path.Combine(blocker, "preferences.json"), log);

        prefs.SetInt("a", 1);
        prefs.SetInt("b", 2);

        Assert.Equal(2, prefs.GetInt("b"));
        // Two saves failed but only the first is logged, so a lasting fault does not fill the log.
        Assert.Single(entries, e => e.Level == LogLevel.Error);
        Assert.True(prefs.Store.TryTakeNotice(out _));
        // Taking the notice uses it up, so it can be shown to the player once.
        Assert.False(prefs.Store.TryTakeNotice(out _));
    }
}

public sealed class PlatformTests : IDisposable
{
    readonly EngineHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Only http and https are accepted. Other schemes, plain text and an empty string give false,
    /// and nothing reaches the opener.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org/terms?a=1&b=2", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("; rm -rf ~", false)]
    [InlineData("", false)]
    public void Only_web_addresses_are_opened(string address, bool opened)
    {
        Assert.Equal(opened, h.Runtime.Platform.OpenUrl(address));
        Assert.Equal(opened ? 1 : 0, h.Urls.Opened.Count);
    }

    [Fact]
    public void Quitting_is_requested_once()
    {
        int raised = 0;
        h.Runtime.Platform.QuitRequestedEvent += () => raised++;
        h.Runtime.Platform.Quit();
        // The second call changes nothing: the request is already set and the event is not raised
        // again.
        h.Runtime.Platform.Quit();
        Assert.True(h.Runtime.Platform.QuitRequested);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void Data_folders_follow_the_xdg_rules_and_the_portable_override()
    {
        // The XDG rules ignore relative paths, so the data folder falls back to .local/share under
        // HOME. The cache variable is unset and falls back to .cache in the same way.
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/ana", ["XDG_CONFIG_HOME"] = "/cfg", ["XDG_DATA_HOME"] = "relative/ignored" };
        var folders = DataFolders.FromEnvironment(name => env.GetValueOrDefault(name));
        Assert.Equal("/cfg/Gloomkeep/preferences.json", folders.PreferencesFile);
        Assert.Equal("/home/ana/.local/share/Gloomkeep", folders.PersistentDataPath);
        Assert.Equal("/home/ana/.local/share/Gloomkeep/logs", folders.LogFolder);
        Assert.Equal("/home/ana/.cache/Gloomkeep", folders.CacheFolder);
        env["XDG_CACHE_HOME"] = "/var/cache/ana";
        Assert.Equal("/var/cache/ana/Gloomkeep", DataFolders.FromEnvironment(name => env.GetValueOrDefault(name)).CacheFolder);

        // In portable mode all the folders lie under the given root and no environment lookup is
        // passed in.
        var portable = DataFolders.Portable("/tmp/play");
        Assert.Equal("/tmp/play/preferences.json", portable.PreferencesFile);
        Assert.Equal("/tmp/play/data", portable.PersistentDataPath);
        Assert.Equal("/tmp/play/data/logs", portable.LogFolder);
        Assert.Equal("/tmp/play/cache", portable.CacheFolder);
    }

    [Fact]
    public void Packaged_text_is_read_by_path_without_extension()
    {
        var root = Path.Combine(h.DataFolder, "res");
        Directory.CreateDirectory(Path.Combine(root, "Xmls", "Goals"));
        File.WriteAllText(Path.Combine(root, "Xmls", "Goals", "Goals.xml"), "<goals/>");
        var store = new ResourceStore(root);
        // Registered text is found by the same kind of path as a file, without one existing on
        // disk.
        store.Register("Inline/Text", "registered text");

        Assert.Equal("<goals/>", store.LoadText("Xmls/Goals/Goals"));
        Assert.Equal("registered text", store.LoadText("Inline/Text"));
        Assert.Null(store.LoadText("Xmls/Goals/Missing"));
        // A path that climbs out of the root gives null, just like a missing one.
        Assert.Null(store.LoadText("../../etc/passwd"));
    }
}
