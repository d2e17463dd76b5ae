namespace Gloomkeep.Engine.Platform;

/// <summary>
/// The files the desktop's services keep in the persistent folder, relative to it. Named here, beside the
/// folder's other rules, so the game can remove them on a reset without knowing the services themselves.
/// </summary>
public static class ServiceFiles
{
    public const string AnalyticsEvents = "analytics/events.jsonl";

    /// <summary>The events file's one older copy, kept when it reaches its size cap.</summary>
    public const string RotatedAnalyticsEvents = "analytics/events.1.jsonl";
    public const string Notifications = "notifications.json";
}
