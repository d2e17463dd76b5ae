using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Diagnostics;
using Gloomkeep.Engine.Platform;
using Gloomkeep.Services.Analytics;
using Gloomkeep.Services.HouseAds;
using Gloomkeep.Services.Notifications;

namespace Gloomkeep.Services;

/// <summary>What the desktop host builds its runtime from: its command line and the view's first size.</summary>
public sealed record DesktopRuntimeSettings
{
    public required DataFolders Folders { get; init; }
    public required string ResourceFolder { get; init; }
    public Log Log { get; init; } = new();
    public int? Seed { get; init; }
    public bool Debug { get; init; }
    public int ScreenWidth { get; init; } = 1080;
    public int ScreenHeight { get; init; } = 1920;
    public HouseAdSettings Ads { get; init; } = new();

    /// <summary>The launch intent the host was started with (its --notification-intent option), if any.</summary>
    public string? LaunchIntent { get; init; }
}

/// <summary>The desktop's platform services, installed in one call by the host.</summary>
public static class DesktopServices
{
    /// <summary>
    /// The runtime as the desktop host runs it: preferences in a JSON file and persistent files in the data
    /// folders, all saved through one save store (a save a crash cut short is completed first, before anything
    /// is read), addresses opened by the system, and the desktop's services installed (<see cref="Install"/>).
    /// Answers the ad network too, which the host draws and disposes.
    /// </summary>
    public static (Runtime Runtime, HouseAdNetwork Ads) CreateRuntime(DesktopRuntimeSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var folders = settings.Folders;
        var saves = SaveStore.Open(folders.PersistentDataPath, settings.Log, folders.PreferencesFile);
        var runtime = new Runtime(new RuntimeOptions
        {
            Preferences = new JsonFilePreferences(folders.PreferencesFile, settings.Log, saves),
            PersistentDataPath = folders.PersistentDataPath,
            Saves = saves,
            ResourceFolder = settings.ResourceFolder,
            UrlOpener = new SystemUrlOpener(settings.Log),
            Log = settings.Log,
            Seed = settings.Seed,
            ScreenWidth = settings.ScreenWidth,
            ScreenHeight = settings.ScreenHeight,
            IsDebugBuild = settings.Debug,
        });
        return (runtime, Install(runtime, settings.Ads, settings.LaunchIntent));
    }

    /// <summary>
    /// Fills the runtime's service slots: house ads with the given settings, analytics written to
    /// "analytics/events.jsonl" and notifications kept in "notifications.json", both in the persistent folder,
    /// and the launch intent the host was started with (its --notification-intent option), if any.
    /// Answers the ad network, whose <see cref="HouseAdNetwork.Display"/> the host draws and which it disposes.
    /// </summary>
    public static HouseAdNetwork Install(Runtime runtime, HouseAdSettings adSettings, string? launchIntent = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        string persistent = runtime.Platform.PersistentDataPath;
        var network = new HouseAdNetwork(runtime, adSettings);
        runtime.AdNetwork = network;
        runtime.Analytics = new JsonLinesAnalyticsSink(persistent, runtime.Log);
        runtime.Notifications = new FileNotificationService(persistent, runtime.Log, store: runtime.Saves) { LaunchIntent = launchIntent };
        return network;
    }
}
