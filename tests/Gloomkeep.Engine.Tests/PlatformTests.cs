using Gloomkeep.Engine.Content;
using Gloomkeep.Engine.Diagnostics;
using Gloomkeep.Engine.Platform;
using Gloomkeep.Testing;

namespace Gloomkeep.Engine.Tests;

public sealed class PreferenceFileTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("gloomkeep-prefs-").FullName;
    readonly Log log = new();
    readonly List<LogEntry> entries = new();

    public PreferenceFileTests() => log.AddSink(entries.Add);

    public void Dispose()
    {
        AtomicFile.BeforeReplace = null;
        Directory.Delete(folder, recursive: true);
    }

    string FilePath => Path.Combine(folder, "sub", "preferences.json");

    [Fact]
    public void Values_of_each_kind_survive_a_restart_and_defaults_fill_the_gaps()
    {
        var prefs = new JsonFilePreferences(FilePath, log);
        prefs.SetInt("TotalCoins", 1250);
        prefs.SetFloat("Volume", 0.5f);
        prefs.SetString("CurrentLanguage", "Español \"quoted\"");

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
        AtomicFile.BeforeReplace = temp =>
        {
            // The new text is complete beside the old file, which is untouched until the rename.
            seen = File.ReadAllText(temp);
            Assert.Equal(Path.GetDirectoryName(FilePath), Path.GetDirectoryName(temp));
            Assert.DoesNotContain("\"b\"", File.ReadAllText(FilePath));
            throw new IOException("the disk is full");
        };

        prefs.SetInt("b", 2);

        Assert.Contains("\"b\"", seen);
        var reread = new JsonFilePreferences(FilePath, log);
        Assert.Equal((1, false), (reread.GetInt("a"), reread.HasKey("b")));
        Assert.Equal(2, prefs.GetInt("b"));
        Assert.Equal([Path.GetFileName(FilePath)], Directory.GetFiles(Path.GetDirectoryName(FilePath)!).Select(Path.GetFileName));
        Assert.Contains("the disk is full", Assert.Single(entries, e => e.Level == LogLevel.Error).Message);

        AtomicFile.BeforeReplace = null;
        prefs.SetInt("c", 3);
        Assert.Equal((1, 2, 3), (new JsonFilePreferences(FilePath, log).GetInt("a"), new JsonFilePreferences(FilePath, log).GetInt("b"), new JsonFilePreferences(FilePath, log).GetInt("c")));
    }

    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"TotalCoins\": 5}")]
    [InlineData("{\"TotalCoins\": {\"type\": \"banana\", \"value\": 1}}")]
    [InlineData("")]
    public void A_corrupt_file_gives_defaults_is_kept_aside_and_reported_once(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, content);

        var prefs = new JsonFilePreferences(FilePath, log);

        Assert.Equal(1000, prefs.GetInt("TotalCoins", 1000));
        Assert.Equal(content, File.ReadAllText(FilePath + ".corrupt"));
        Assert.False(File.Exists(FilePath));
        Assert.Single(entries);
        Assert.Contains(".corrupt", entries[0].Message);

        prefs.SetInt("TotalCoins", 5);
        Assert.Equal(5, new JsonFilePreferences(FilePath, log).GetInt("TotalCoins"));
        Assert.Single(entries);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_keeps_values_in_memory_and_reports_once()
    {
        var blocker = Path.Combine(folder, "blocked");
        File.WriteAllText(blocker, "a file where the folder should be");
        var prefs = new JsonFilePreferences(Path.Combine(blocker, "preferences.json"), log);

        prefs.SetInt("a", 1);
        prefs.SetInt("b", 2);

        Assert.Equal(2, prefs.GetInt("b"));
        Assert.Single(entries, e => e.Level == LogLevel.Error);
    }
}

public sealed class PlatformTests : IDisposable
{
    readonly EngineHarness h = new();

    public void Dispose() => h.Dispose();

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
        h.Runtime.Platform.Quit();
        Assert.True(h.Runtime.Platform.QuitRequested);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void Data_folders_follow_the_xdg_rules_and_the_portable_override()
    {
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/ana", ["XDG_CONFIG_HOME"] = "/cfg", ["XDG_DATA_HOME"] = "relative/ignored" };
        var folders = DataFolders.FromEnvironment(name => env.GetValueOrDefault(name));
        Assert.Equal("/cfg/Gloomkeep/preferences.json", folders.PreferencesFile);
        Assert.Equal("/home/ana/.local/share/Gloomkeep", folders.PersistentDataPath);
        Assert.Equal("/home/ana/.cache/Gloomkeep", folders.CacheFolder);
        env["XDG_CACHE_HOME"] = "/var/cache/ana";
        Assert.Equal("/var/cache/ana/Gloomkeep", DataFolders.FromEnvironment(name => env.GetValueOrDefault(name)).CacheFolder);

        var portable = DataFolders.Portable("/tmp/play");
        Assert.Equal("/tmp/play/preferences.json", portable.PreferencesFile);
        Assert.Equal("/tmp/play/data", portable.PersistentDataPath);
        Assert.Equal("/tmp/play/cache", portable.CacheFolder);
    }

    [Fact]
    public void Packaged_text_is_read_by_path_without_extension()
    {
        var root = Path.Combine(h.DataFolder, "res");
        Directory.CreateDirectory(Path.Combine(root, "Xmls", "Goals"));
        File.WriteAllText(Path.Combine(root, "Xmls", "Goals", "Goals.xml"), "<goals/>");
        var store = new ResourceStore(root);
        store.Register("Inline/Text", "registered text");

        Assert.Equal("<goals/>", store.LoadText("Xmls/Goals/Goals"));
        Assert.Equal("registered text", store.LoadText("Inline/Text"));
        Assert.Null(store.LoadText("Xmls/Goals/Missing"));
        Assert.Null(store.LoadText("../../etc/passwd"));
    }
}
