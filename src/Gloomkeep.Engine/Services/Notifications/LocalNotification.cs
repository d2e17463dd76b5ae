using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.Services.Notifications;

public enum NotificationStyle
{
    Default,

    /// <summary>The text may expand over several lines.</summary>
    BigText,
}

/// <summary>Which notifications of a group make a sound or vibrate.</summary>
public enum GroupAlertBehaviour
{
    All,
    Summary,
    Children,
}

/// <summary>One notification to be delivered at <see cref="FireTime"/>, local wall-clock time.</summary>
public sealed record LocalNotification
{
    public string? Title { get; init; }
    public required string Text { get; init; }
    public string? SmallIcon { get; init; }
    public string? LargeIcon { get; init; }
    public NotificationStyle Style { get; init; }
    public required DateTime FireTime { get; init; }
    public string? Group { get; init; }
    public bool GroupSummary { get; init; }
    public GroupAlertBehaviour GroupAlertBehaviour { get; init; }
    public bool ShouldAutoCancel { get; init; }
    public bool ShowsStopwatch { get; init; }
    public int Number { get; init; }
    public string? SortKey { get; init; }
    public Color? Color { get; init; }
    public bool ShowsTimestamp { get; init; }

    /// <summary>Repeats every this long after the first delivery; none fires once.</summary>
    public TimeSpan? RepeatInterval { get; init; }

    /// <summary>Text handed back to the game when the player opens it from this notification.</summary>
    public string? IntentData { get; init; }
}

/// <summary>A notification the service holds, with the identifier it gave it and its channel.</summary>
public sealed record ScheduledNotification(int Id, string ChannelId, LocalNotification Notification);
