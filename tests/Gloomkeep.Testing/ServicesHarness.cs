using Gloomkeep.Engine.Platform;
using Gloomkeep.Engine.Services.Analytics;
using Gloomkeep.Engine.Services.Notifications;
using Gloomkeep.Services.Analytics;
using Gloomkeep.Services.Notifications;

namespace Gloomkeep.Testing;

/// <summary>
/// The engine harness with every platform service slot filled by a test double: the scripted ad network, a
/// recording analytics layer and in-memory notifications, the last two on a manual clock that starts on
/// 23 December 2026 at 10:30 (local time is UTC). On disk (see <see cref="EngineHarness"/>) the runtime gets the
/// desktop's file-backed analytics and notifications instead, on the same clock; <see cref="Analytics"/> then records nothing.
/// </summary>
public class ServicesHarness : EngineHarness
{
    public ServicesHarness(bool debugBuild = false, int platformCode = PlatformCodes.Android, int screenWidth = 1080, int screenHeight = 1920,
        string? dataDir = null)
        : base(debugBuild: debugBuild, screenWidth: screenWidth, screenHeight: screenHeight, dataDir: dataDir)
    {
        GameThreadId = Environment.CurrentManagedThreadId;
        Clock = new ManualClock(new DateTime(2026, 12, 23, 10, 30, 0));
        Ads = new ScriptedAdNetwork();
        Analytics = new RecordingAnalyticsSink(Clock);
        string persistent = Runtime.Platform.PersistentDataPath;
        Notifications = OnDisk ? new FileNotificationService(persistent, Runtime.Log, Clock, Runtime.Saves) : new MemoryNotificationService(Clock);
        Runtime.Platform.PlatformCode = platformCode;
        Runtime.AdNetwork = Ads;
        Runtime.Analytics = OnDisk ? new JsonLinesAnalyticsSink(persistent, Runtime.Log, Clock) : Analytics;
        Runtime.Notifications = Notifications;
    }

    public int GameThreadId { get; }
    public ManualClock Clock { get; }
    public ScriptedAdNetwork Ads { get; }
    public RecordingAnalyticsSink Analytics { get; }
    public MemoryNotificationService Notifications { get; }

    public override void Dispose()
    {
        Ads.Dispose();
        base.Dispose();
        if (Ads.CallbackFailures.TryPeek(out var failure))
            throw new InvalidOperationException("An ad callback failed: " + failure);
    }
}
