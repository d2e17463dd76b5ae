using System.Collections;
using System.Globalization;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Platform;
using Gloomkeep.Engine.Routines;
using Gloomkeep.Engine.Services.Notifications;

namespace Gloomkeep.Game;

/// <summary>
/// Reminds the player to come back: going to the background schedules every message of
/// <see cref="lstNotificationMessages"/>, with the current level in its text; coming back cancels them all and
/// reports a launch from a reminder. Does nothing until the main menu calls <see cref="Init"/>.
/// </summary>
public sealed class NotificationManager : Component
{
    const string LevelPlaceholder = "###";

    static NotificationManager? instance;

    static NotificationManager() => StaticState.Register(() => instance = null);

    /// <summary>The cached manager, else the one found in the loaded scenes; never creates one.</summary>
    public static NotificationManager? Instance => CachedInstance.Find(ref instance);


    public bool PauseCalled;
    public bool isGameStart;
    public bool isInitialized;
    public string channelId = "1";
    public List<NotificationData> lstNotificationMessages = DefaultMessages();

    /// <summary>The reminders the game ships with; a scene may set its own list.</summary>
    public static List<NotificationData> DefaultMessages() =>
    [
        new() { Id = "1", TextId = TextIds.ReminderPrefix + "1", Hours = 4, EventName = "reminder_same_day", Message = "The keys of level ### are still lying in the dark. Come back before the zombies find them!" },
        new() { Id = "2", TextId = TextIds.ReminderPrefix + "2", Hours = 24, EventName = "reminder_day_1", Message = "The zombies of level ### are getting restless. Can you sneak past them today?" },
        new() { Id = "3", TextId = TextIds.ReminderPrefix + "3", Hours = 72, EventName = "reminder_day_3", Message = "Your survivor has waited three days at level ###. The exit door won't open itself!" },
        new() { Id = "4", TextId = TextIds.ReminderPrefix + "4", Hours = 168, EventName = "reminder_week_1", Message = "A week in the maze! Level ### is still waiting for you." },
    ];

    INotificationService? Service => Runtime.Notifications;

    DateTime LocalNow => (Service?.Clock ?? TimeProvider.System).GetLocalNow().DateTime;

    public void Init()
    {
        if (isInitialized) return;
        isGameStart = true;
        isInitialized = true;
        if (Runtime.Platform.PlatformCode == PlatformCodes.Apple) StartRoutine(RequestAuthorization());
        else RegisterChannel();
        CheckForIntent();
    }

    // The Apple platform's permission step is a placeholder: that platform's notifications are not built.
    IEnumerator RequestAuthorization()
    {
        yield return Wait.Seconds(0);
    }

    void RegisterChannel() => Service?.RegisterChannel(new NotificationChannel
    {
        Id = channelId,
        Name = "Gloomkeep",
        Description = LocalizationExtention.GetTextOrEnglish(TextIds.ReminderChannel) is { Length: > 0 } described ? described : "Generic notifications",
        Importance = NotificationImportance.High,
        CanBypassDoNotDisturb = false,
        CanShowBadge = true,
        EnableLights = true,
        EnableVibration = false,
        VibrationPattern = null,
        LockScreenVisibility = LockScreenVisibility.Public,
    });

    // Pause and focus both report the same transition; whichever comes first handles it.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) WentToBackground();
        else CameToForeground();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused) CameToForeground();
        else WentToBackground();
    }

    // Quitting also schedules before the main menu started the manager, but not a second time when the game
    // already went to the background (a window that loses focus and is then closed).
    protected override void OnApplicationQuit()
    {
        if (PauseCalled) return;
        PauseCalled = true;
        SetNotification();
    }

    void WentToBackground()
    {
        if (!isGameStart || PauseCalled) return;
        PauseCalled = true;
        SetNotification();
    }

    void CameToForeground()
    {
        if (!isGameStart || !PauseCalled) return;
        PauseCalled = false;
        ClearAllNotification();
    }

    /// <summary>The reminder's text in the player's language when the tables have it, else as the entry writes it.</summary>
    static string MessageOf(NotificationData entry) =>
        LocalizationExtention.GetTextOrEnglish(entry.TextId) is { Length: > 0 } localized ? localized : entry.Message;

    public void SetNotification()
    {
        int level = Constants.CurrentLevel;
        if (level >= Constants.TotalLevels) return;
        if (lstNotificationMessages is not { Count: > 0 } messages) return;
        if (Service is not { } service) return;

        var baseTime = LocalNow.AddHours(getHour(messages[0].Hours));
        string levelText = NumberText.Of(level);
        foreach (var entry in messages)
        {
            service.Schedule(new LocalNotification
            {
                Title = null,
                Text = MessageOf(entry).Replace(LevelPlaceholder, levelText, StringComparison.Ordinal),
                SmallIcon = "notification_small_icon",
                LargeIcon = "notification_large_icon",
                Style = NotificationStyle.BigText,
                FireTime = entry.Id == "1" ? baseTime : baseTime.AddHours(entry.Hours),
                Group = "1",
                GroupSummary = false,
                GroupAlertBehaviour = GroupAlertBehaviour.All,
                ShouldAutoCancel = false,
                ShowsStopwatch = false,
                Number = 0,
                SortKey = null,
                Color = null,
                ShowsTimestamp = false,
                RepeatInterval = null,
                IntentData = NotificationIntentData.Write(entry.EventName),
            }, channelId);
        }
    }

    /// <summary>
    /// Hours to add to now for the base time: h, the local hour of day plus <paramref name="currentHour"/>,
    /// becomes 36 - h from 22 on and 8 - h below 8.
    /// </summary>
    public int getHour(int currentHour)
    {
        int h = LocalNow.Hour + currentHour;
        if (h >= 22) return 36 - h;
        if (h < 8) return 8 - h;
        return h;
    }

    public void ClearAllNotification()
    {
        CheckForIntent();
        Service?.CancelAll();
    }

    public void CheckForIntent()
    {
        if (Service?.TakeLaunchIntent() is not { } text) return;
        if (NotificationIntentData.Read(text) is not { } intent)
        {
            Runtime.Log.Warning($"The game was opened with the notification intent \"{text}\", which is not intent data; it is not reported.");
            return;
        }
        FirebaseController.Instance.LogEvent("local_notification", intent.data, 1);
        FacebookManager.Instance?.LogAppEvent("Localnotification", 0, new Dictionary<string, object> { ["clicked"] = intent.data });
    }
}
