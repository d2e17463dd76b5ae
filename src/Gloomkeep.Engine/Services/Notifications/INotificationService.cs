namespace Gloomkeep.Engine.Services.Notifications;

/// <summary>
/// The platform's local notifications: channels, notifications scheduled on a channel, cancelling everything,
/// and the intent data of the notification that opened the application. Called on the game thread.
/// </summary>
public interface INotificationService
{
    /// <summary>The clock fire times are reckoned against: local wall-clock time.</summary>
    TimeProvider Clock { get; }

    IReadOnlyList<NotificationChannel> Channels { get; }

    /// <summary>Notifications waiting to fire, in the order they were scheduled.</summary>
    IReadOnlyList<ScheduledNotification> Scheduled { get; }

    /// <summary>Adds the channel, or replaces the one with the same identifier.</summary>
    void RegisterChannel(NotificationChannel channel);

    /// <summary>Schedules on a registered channel and answers the new notification's identifier; none when the channel is unknown.</summary>
    int? Schedule(LocalNotification notification, string channelId);

    /// <summary>Cancels every notification of the application, scheduled or shown.</summary>
    void CancelAll();

    /// <summary>
    /// The intent data of the notification that opened the application, handed out once: later calls answer none
    /// until another notification opens it.
    /// </summary>
    string? TakeLaunchIntent();
}
