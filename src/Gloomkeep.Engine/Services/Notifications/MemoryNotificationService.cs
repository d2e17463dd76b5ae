namespace Gloomkeep.Engine.Services.Notifications;

/// <summary>Notifications kept in memory: tests and throwaway runs. The launch intent is whatever the host sets.</summary>
public class MemoryNotificationService : INotificationService
{
    protected readonly List<NotificationChannel> ChannelList = new();
    protected readonly List<ScheduledNotification> ScheduledList = new();
    protected int NextId = 1;

    public MemoryNotificationService(TimeProvider? clock = null) => Clock = clock ?? TimeProvider.System;

    public TimeProvider Clock { get; }
    public IReadOnlyList<NotificationChannel> Channels => ChannelList;
    public IReadOnlyList<ScheduledNotification> Scheduled => ScheduledList;

    /// <summary>The intent data the application was opened with (the desktop host fills it from its command line).</summary>
    public string? LaunchIntent { get; set; }

    public void RegisterChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        ChannelList.RemoveAll(c => c.Id == channel.Id);
        ChannelList.Add(channel);
        Changed();
    }

    public int? Schedule(LocalNotification notification, string channelId)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (!ChannelList.Exists(c => c.Id == channelId)) return null;
        PrunePast();
        int id = NextId++;
        ScheduledList.Add(new ScheduledNotification(id, channelId, notification));
        Changed();
        return id;
    }

    public void CancelAll()
    {
        if (ScheduledList.Count == 0) return;
        ScheduledList.Clear();
        Changed();
    }

    public string? TakeLaunchIntent()
    {
        var intent = LaunchIntent;
        LaunchIntent = null;
        return intent;
    }

    /// <summary>
    /// Drops the notifications that have fired already (those that do not repeat): the list then holds what is still
    /// to come and cannot grow from one session to the next. Answers how many went.
    /// </summary>
    protected int PrunePast()
    {
        var now = Clock.GetLocalNow().DateTime;
        return ScheduledList.RemoveAll(n => n.Notification.RepeatInterval is null && n.Notification.FireTime < now);
    }

    /// <summary>Called after every change of channels or notifications; a persistent service saves here.</summary>
    protected virtual void Changed() { }
}
