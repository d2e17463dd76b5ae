using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Services.Analytics;
using Gloomkeep.Engine.Services.HouseAds;
using Gloomkeep.Engine.Services.Notifications;

namespace Gloomkeep.Engine.Services;

/// <summary>The desktop's platform services, installed in one call by the host.</summary>
public static class DesktopServices
{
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
