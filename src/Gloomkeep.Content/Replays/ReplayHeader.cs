using System.Globalization;
using System.Text.Json;
using Gloomkeep.Content.Hosting;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Platform;
using Gloomkeep.Engine.Services.Notifications;
using Gloomkeep.Game;
using Gloomkeep.Services.HouseAds;

namespace Gloomkeep.Content.Replays;

/// <summary>What a run was started with, beyond its input, that changes how it plays.</summary>
public sealed record ReplayOptions
{
    /// <summary>The level the run went straight into after loading (--level), if any.</summary>
    public int? StartLevel { get; init; }

    /// <summary>The frame-time counter was shown (--fps): one more object in the scene.</summary>
    public bool ShowFps { get; init; }

    /// <summary>The reminder the run was opened from (--notification-intent), if any.</summary>
    public string? LaunchIntent { get; init; }

    /// <summary>The run was made to crash (--crash-test), to try the crash report.</summary>
    public bool CrashTest { get; init; }

    /// <summary>The map file the run played as a test level (--map); its text goes into the header.</summary>
    public string? MapFile { get; init; }
}

/// <summary>
/// The map file a test run played (--map), with the tilesets beside it. A replay plays it from a copy, without
/// following the file: a run that reloaded its map (--watch) is replayed up to the first reload, where it says it
/// left its recording.
/// </summary>
public sealed record ReplayTestMap(string Name, string Text, IReadOnlyDictionary<string, string> Tilesets);

/// <summary>
/// The first line of a replay: the game's version, the seed, the view's size, the services the runtime had, the
/// options that change play, and the state the run started from (every preference, the saved files, and any
/// level map the run was given in place of the packaged one). With the recorded frames that is the whole run.
/// </summary>
public sealed record ReplayHeader
{
    public const int CurrentFormat = 1;

    /// <summary>The name the first line's format number is written under; a file without it is not a replay.</summary>
    public const string FormatKey = "gloomkeep-replay";

    public const string NoAds = "none";
    public const string HouseAds = "house";

    /// <summary>A saved file larger than this is left out of the starting state (it is not one the game writes).</summary>
    public const int LargestSavedFile = 4 << 20;

    public int Format { get; init; } = CurrentFormat;

    /// <summary>The game's version (<see cref="CurrentGameVersion"/>): a replay plays only on the version that recorded it.</summary>
    public string Game { get; init; } = CurrentGameVersion();

    /// <summary>The build it came from (a commit), when the build knows it; for people, not compared.</summary>
    public string? Build { get; init; } = CurrentBuild();

    public DateTimeOffset? Recorded { get; init; }

    public int Seed { get; init; }
    public int ScreenWidth { get; init; } = 1080;
    public int ScreenHeight { get; init; } = 1920;
    public int PlatformCode { get; init; } = PlatformCodes.Desktop;
    public bool Debug { get; init; }

    /// <summary><see cref="NoAds"/>, <see cref="HouseAds"/> (with <see cref="HouseAdSettings"/>) or the name of another network, which only its own harness can play again.</summary>
    public string AdNetwork { get; init; } = NoAds;

    public HouseAdSettings? HouseAdSettings { get; init; }
    public bool Analytics { get; init; }
    public bool Notifications { get; init; }
    public ReplayOptions Options { get; init; } = new();

    /// <summary>Every preference at the start, by key: an int, a float or a string.</summary>
    public IReadOnlyList<KeyValuePair<string, object>> Preferences { get; init; } = [];

    /// <summary>The persistent folder's saved files at the start, by path relative to it.</summary>
    public IReadOnlyDictionary<string, byte[]> Files { get; init; } = new Dictionary<string, byte[]>();

    /// <summary>Level maps (and tilesets) the run was given instead of the packaged ones, by resource path ("Levels/3").</summary>
    public IReadOnlyDictionary<string, string> Maps { get; init; } = new Dictionary<string, string>();

    /// <summary>The map file of a test run (--map), if it was one.</summary>
    public ReplayTestMap? TestMap { get; init; }

    /// <summary>The game's version as people read it: the informational version without the build after "+".</summary>
    public static string CurrentGameVersion()
    {
        string version = VersionText();
        int plus = version.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? version : version[..plus];
    }

    static string? CurrentBuild()
    {
        string version = VersionText();
        int plus = version.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? null : version[(plus + 1)..];
    }

    // The host's version ("1.0.0+<commit>"): the version proper, then the build it came from.
    static string VersionText() => HostInfo.Version;

    /// <summary>
    /// The header of a run about to start on <paramref name="runtime"/>: call it after the runtime's services and
    /// preferences are in place and before the game starts, so the first recorded frame is the run's first.
    /// </summary>
    public static ReplayHeader Capture(Runtime runtime, ReplayOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Preferences is not MemoryPreferences preferences)
            throw new ArgumentException("A replay starts from preferences it can list; this runtime's cannot be.", nameof(runtime));
        var network = runtime.AdNetwork;
        var intent = (runtime.Notifications as MemoryNotificationService)?.LaunchIntent;
        return new ReplayHeader
        {
            Recorded = DateTimeOffset.UtcNow,
            Seed = runtime.Random.Seed,
            ScreenWidth = runtime.ScreenWidth,
            ScreenHeight = runtime.ScreenHeight,
            PlatformCode = runtime.Platform.PlatformCode,
            Debug = runtime.Platform.IsDebugBuild,
            AdNetwork = network switch
            {
                null => NoAds,
                HouseAdNetwork => HouseAds,
                _ => network.GetType().Name,
            },
            HouseAdSettings = (network as HouseAdNetwork)?.Settings,
            Analytics = runtime.Analytics is not null,
            Notifications = runtime.Notifications is not null,
            Options = options with { LaunchIntent = intent ?? options.LaunchIntent },
            Preferences = preferences.Entries.OrderBy(e => e.Key, StringComparer.Ordinal).ToList(),
            Files = SavedFiles(runtime.Platform.PersistentDataPath),
            Maps = GivenMaps(runtime),
            TestMap = options.MapFile is { } map ? ReadTestMap(map) : null,
        };
    }

    // The map and every tileset beside it (a map names its tilesets by file name); what cannot be read is left
    // out, as the run could not read it either.
    static ReplayTestMap? ReadTestMap(string file)
    {
        try
        {
            string folder = Path.GetDirectoryName(Path.GetFullPath(file)) ?? ".";
            var tilesets = Directory.EnumerateFiles(folder, "*.tsx").Order(StringComparer.Ordinal)
                .ToDictionary(tileset => Path.GetFileName(tileset), File.ReadAllText, StringComparer.Ordinal);
            return new ReplayTestMap(Path.GetFileName(file), File.ReadAllText(file), tilesets);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The persistent folder's files a run may read, by relative path: not the analytics, nor the logs and crash reports.</summary>
    static Dictionary<string, byte[]> SavedFiles(string folder)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        if (!Directory.Exists(folder)) return files;
        foreach (string file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string relative = Path.GetRelativePath(folder, file).Replace('\\', '/');
            if (!IsSavedFile(relative)) continue;
            try
            {
                var info = new FileInfo(file);
                if (info.Length > LargestSavedFile || info.Attributes.HasFlag(FileAttributes.ReparsePoint)) continue;
                files[relative] = File.ReadAllBytes(file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A file the game could not read either starts the replay without it, as it started the run.
            }
        }
        return files;
    }

    static readonly string[] NotSavedFolders = [Path.GetDirectoryName(ServiceFiles.AnalyticsEvents)!.Replace('\\', '/') + "/", DataFolders.LogFolderName + "/"];

    internal static bool IsSavedFile(string relative) =>
        !NotSavedFolders.Any(folder => relative.StartsWith(folder, StringComparison.Ordinal))
        && !Path.GetFileName(relative).Contains(".log", StringComparison.OrdinalIgnoreCase);

    static Dictionary<string, string> GivenMaps(Runtime runtime)
    {
        var maps = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string path in runtime.Resources.Paths.Order(StringComparer.Ordinal))
            if (path.StartsWith(LevelTemplates.MapFolder + "/", StringComparison.Ordinal) && runtime.Resources.Load<string>(path) is { } text)
                maps[path] = text;
        return maps;
    }

    // ----- the line -----

    internal void Write(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteNumber(FormatKey, Format);
        json.WriteString("game", Game);
        if (Build is not null) json.WriteString("build", Build);
        if (Recorded is { } recorded) json.WriteString("recorded", recorded.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
        json.WriteNumber("seed", Seed);
        json.WriteStartArray("screen");
        json.WriteNumberValue(ScreenWidth);
        json.WriteNumberValue(ScreenHeight);
        json.WriteEndArray();
        json.WriteNumber("platform", PlatformCode);
        json.WriteBoolean("debug", Debug);
        json.WriteStartObject("ads");
        json.WriteString("network", AdNetwork);
        if (HouseAdSettings is { } house)
        {
            json.WriteNumber("latency", house.LoadLatencySeconds);
            json.WriteNumber("fill", house.FillRate);
            if (house.Seed is { } adSeed) json.WriteNumber("seed", adSeed);
        }
        json.WriteEndObject();
        json.WriteBoolean("analytics", Analytics);
        json.WriteBoolean("notifications", Notifications);
        json.WriteStartObject("options");
        if (Options.StartLevel is { } level) json.WriteNumber("level", level);
        json.WriteBoolean("fps", Options.ShowFps);
        if (Options.LaunchIntent is { } intent) json.WriteString("intent", intent);
        if (Options.CrashTest) json.WriteBoolean("crashTest", true);
        if (Options.MapFile is { } mapFile) json.WriteString("map", mapFile);
        json.WriteEndObject();
        json.WritePropertyName("preferences");
        JsonFilePreferences.WriteEntries(json, Preferences);
        json.WriteStartObject("files");
        foreach (var (path, bytes) in Files) json.WriteBase64String(path, bytes);
        json.WriteEndObject();
        json.WriteStartObject("maps");
        foreach (var (path, text) in Maps) json.WriteString(path, text);
        json.WriteEndObject();
        if (TestMap is { } test)
        {
            json.WriteStartObject("testMap");
            json.WriteString("name", test.Name);
            json.WriteString("text", test.Text);
            json.WriteStartObject("tilesets");
            foreach (var (name, text) in test.Tilesets) json.WriteString(name, text);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        json.WriteEndObject();
    }

    /// <summary>Reads a header line; a <see cref="FormatException"/> says what is wrong with it.</summary>
    internal static ReplayHeader Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(FormatKey, out var format) || format.ValueKind != JsonValueKind.Number)
            throw new FormatException($"the first line is not a replay's header (it has no \"{FormatKey}\" number)");
        int formatNumber = format.GetInt32();
        if (formatNumber != CurrentFormat)
            throw new FormatException($"the replay is in format {formatNumber}; this build reads format {CurrentFormat}");
        var screen = root.GetProperty("screen");
        var ads = root.GetProperty("ads");
        string network = ads.GetProperty("network").GetString() ?? NoAds;
        var options = root.GetProperty("options");
        return new ReplayHeader
        {
            Format = formatNumber,
            Game = root.GetProperty("game").GetString() ?? "",
            Build = root.TryGetProperty("build", out var build) ? build.GetString() : null,
            Recorded = root.TryGetProperty("recorded", out var recorded)
                ? DateTimeOffset.ParseExact(recorded.GetString()!, "yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal)
                : null,
            Seed = root.GetProperty("seed").GetInt32(),
            ScreenWidth = screen[0].GetInt32(),
            ScreenHeight = screen[1].GetInt32(),
            PlatformCode = root.GetProperty("platform").GetInt32(),
            Debug = root.GetProperty("debug").GetBoolean(),
            AdNetwork = network,
            HouseAdSettings = network == HouseAds
                ? new HouseAdSettings
                {
                    LoadLatencySeconds = ads.GetProperty("latency").GetSingle(),
                    FillRate = ads.GetProperty("fill").GetDouble(),
                    Seed = ads.TryGetProperty("seed", out var adSeed) ? adSeed.GetInt32() : null,
                }
                : null,
            Analytics = root.GetProperty("analytics").GetBoolean(),
            Notifications = root.GetProperty("notifications").GetBoolean(),
            Options = new ReplayOptions
            {
                StartLevel = options.TryGetProperty("level", out var level) ? level.GetInt32() : null,
                ShowFps = options.TryGetProperty("fps", out var fps) && fps.GetBoolean(),
                LaunchIntent = options.TryGetProperty("intent", out var intent) ? intent.GetString() : null,
                CrashTest = options.TryGetProperty("crashTest", out var crash) && crash.GetBoolean(),
                MapFile = options.TryGetProperty("map", out var mapFile) ? mapFile.GetString() : null,
            },
            Preferences = root.GetProperty("preferences").EnumerateObject().Select(ReadPreference).ToList(),
            Files = root.GetProperty("files").EnumerateObject().ToDictionary(p => CheckedFilePath(p.Name), p => p.Value.GetBytesFromBase64(), StringComparer.Ordinal),
            Maps = root.GetProperty("maps").EnumerateObject().ToDictionary(p => CheckedMapPath(p.Name), p => p.Value.GetString() ?? "", StringComparer.Ordinal),
            TestMap = root.TryGetProperty("testMap", out var test)
                ? new ReplayTestMap(CheckedFileName(test.GetProperty("name").GetString() ?? ""), test.GetProperty("text").GetString() ?? "",
                    test.GetProperty("tilesets").EnumerateObject().ToDictionary(p => CheckedFileName(p.Name), p => p.Value.GetString() ?? "", StringComparer.Ordinal))
                : null,
        };
    }

    static string CheckedFileName(string name) =>
        name.Length > 0 && name == Path.GetFileName(name) && name is not ("." or "..") && !name.Contains('\\')
            ? name
            : throw new FormatException($"\"{name}\" is not a plain file name");

    static KeyValuePair<string, object> ReadPreference(JsonProperty entry) =>
        JsonFilePreferences.TryRead(entry.Value, out var value, out string why)
            ? new(entry.Name, value)
            : throw new FormatException($"the preference \"{entry.Name}\" {why}");

    // A replay names files inside its throw-away folder only.
    static string CheckedFilePath(string path)
    {
        var parts = path.Split('/');
        if (path.Length == 0 || Path.IsPathRooted(path) || path.Contains('\\') || parts.Any(p => p is "" or "." or ".."))
            throw new FormatException($"the saved file \"{path}\" is not a plain path inside the data folder");
        return path;
    }

    static string CheckedMapPath(string path) =>
        path.StartsWith(LevelTemplates.MapFolder + "/", StringComparison.Ordinal) && !path.Contains("..", StringComparison.Ordinal)
            ? path
            : throw new FormatException($"\"{path}\" is not a level map's resource path");
}
