using Gloomkeep.Content.Hosting;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Diagnostics;
using Gloomkeep.Engine.Platform;
using Gloomkeep.Game;
using Gloomkeep.Services.Analytics;
using Gloomkeep.Services.HouseAds;
using Gloomkeep.Services.Notifications;

namespace Gloomkeep.Content.Replays;

/// <summary>
/// A runtime made as a replay's header describes the recorded one: the same seed, view size, platform and
/// services, the recorded preferences in memory and the recorded saved files in a throw-away folder, so playing a
/// replay never touches the player's own files. Addresses the game opens are only noted. Disposing it deletes the
/// folder.
/// </summary>
public sealed class ReplayEnvironment : IDisposable
{
    readonly string folder;

    ReplayEnvironment(Runtime runtime, HouseAdNetwork? houseAds, string folder, string? testMap)
    {
        Runtime = runtime;
        HouseAds = houseAds;
        this.folder = folder;
        TestMapFile = testMap;
    }

    /// <summary>The copy of a test run's map file the replay plays (--map), if the run was one.</summary>
    public string? TestMapFile { get; }

    public Runtime Runtime { get; }

    /// <summary>The desktop's ad network when the run had it, for the host to draw.</summary>
    public HouseAdNetwork? HouseAds { get; }

    /// <summary>The throw-away folder the replay's saved files live in.</summary>
    public string DataFolder => folder;

    /// <summary>
    /// Builds the runtime; the game is not started yet (<see cref="StartGame"/>), so a host can add what it
    /// draws with first. Throws <see cref="ReplayFormatException"/> for a run whose ad network only its own
    /// tests can make.
    /// </summary>
    public static ReplayEnvironment Build(ReplayHeader header, string resourceFolder, Log? log = null)
    {
        ArgumentNullException.ThrowIfNull(header);
        if (header.AdNetwork is not (ReplayHeader.NoAds or ReplayHeader.HouseAds))
            throw new ReplayFormatException($"The replay was recorded with the {header.AdNetwork} ad network, which only its own tests can play again.");
        log ??= new Log();
        var preferences = new MemoryPreferences();
        foreach (var (key, value) in header.Preferences)
        {
            switch (value)
            {
                case int i: preferences.SetInt(key, i); break;
                case float f: preferences.SetFloat(key, f); break;
                default: preferences.SetString(key, value.ToString() ?? ""); break;
            }
        }
        string folder = Directory.CreateTempSubdirectory("gloomkeep-replay-").FullName;
        string persistent = Path.Combine(folder, "data");
        try
        {
            foreach (var (path, bytes) in header.Files)
            {
                string file = Path.Combine(persistent, path);
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllBytes(file, bytes);
            }
            var runtime = new Runtime(new RuntimeOptions
            {
                Preferences = preferences,
                PersistentDataPath = persistent,
                ResourceFolder = resourceFolder,
                UrlOpener = new RecordingUrlOpener(),
                Log = log,
                Seed = header.Seed,
                ScreenWidth = header.ScreenWidth,
                ScreenHeight = header.ScreenHeight,
                IsDebugBuild = header.Debug,
            });
            runtime.Platform.PlatformCode = header.PlatformCode;
            foreach (var (path, text) in header.Maps) runtime.Resources.Register(path, text);
            HouseAdNetwork? houseAds = null;
            if (header.HouseAdSettings is { } settings)
            {
                // The same creatives as the recorded run, so a press on an ad leads where it led then.
                houseAds = new HouseAdNetwork(runtime, settings) { Creatives = HouseAdTexts.Creatives };
                runtime.AdNetwork = houseAds;
            }
            if (header.Analytics) runtime.Analytics = new JsonLinesAnalyticsSink(persistent, log);
            if (header.Notifications) runtime.Notifications = new FileNotificationService(persistent, log) { LaunchIntent = header.Options.LaunchIntent };
            string? testMap = null;
            if (header.TestMap is { } test)
            {
                string maps = Directory.CreateDirectory(Path.Combine(folder, "map")).FullName;
                foreach (var (name, text) in test.Tilesets) File.WriteAllText(Path.Combine(maps, name), text);
                testMap = Path.Combine(maps, test.Name);
                File.WriteAllText(testMap, test.Text);
            }
            return new ReplayEnvironment(runtime, houseAds, folder, testMap);
        }
        catch
        {
            TryDelete(folder);
            throw;
        }
    }

    /// <summary>Installs the game and loads its first scene with the recorded options; a test map is not followed.</summary>
    public void StartGame(ReplayHeader header) =>
        GloomkeepGame.Start(Runtime, new GameOptions { StartLevel = header.Options.StartLevel, ShowFps = header.Options.ShowFps, MapFile = TestMapFile });

    public void Dispose()
    {
        HouseAds?.Dispose();
        Runtime.Dispose();
        TryDelete(folder);
    }

    static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
