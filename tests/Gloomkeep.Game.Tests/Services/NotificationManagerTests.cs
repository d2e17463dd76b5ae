/*
 * Checks a NotificationManager by driving the application events of a simulated runtime and
 * reading what reaches its notification and analytics services. A test first sets the clock, the
 * level, the launch intent or the message list, then calls Init, then sends the game to the
 * background, which is when reminders are scheduled. Returning to the foreground clears them and
 * reports the intent the game was opened from. Pause, focus and quit can each announce the same
 * transition, so several tests count the results of mixed sequences of them.
 */
using System.Globalization;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Platform;
using Gloomkeep.Engine.Services.Analytics;
using Gloomkeep.Engine.Services.Notifications;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Services;

/// <summary>
/// xUnit constructs the class anew for each test case and disposes it afterwards, so neither
/// scheduled reminders nor the manager pass from one case to the next.
/// </summary>
public sealed class NotificationManagerTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so the runtime is up when the
    /// constructor adds the manager to a scene object without naming a runtime.
    /// </summary>
    readonly ServicesHarness h = new();
    readonly NotificationManager manager;

    public NotificationManagerTests() => manager = new SceneObject("Notifications").AddComponent<NotificationManager>();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Read from the harness on each access, so the same expression shows the state before and
    /// after an event.
    /// </summary>
    IReadOnlyList<ScheduledNotification> Scheduled => h.Notifications.Scheduled;

    /// <summary>
    /// The default text holds the ### placeholder, which the manager replaces with the current
    /// level when it builds the notification.
    /// </summary>
    static NotificationData Message(string id, int hours, string message = "Level ###", string eventName = "reminder") =>
        new() { Id = id, Hours = hours, Message = message, EventName = eventName };

    /// <summary>
    /// Pause is one of two signals for leaving or returning; tests that need the other call
    /// NotifyApplicationFocus themselves.
    /// </summary>
    void GoToBackground() => h.Runtime.NotifyApplicationPause(true);
    void ComeBack() => h.Runtime.NotifyApplicationPause(false);

    /// <summary>
    /// A lazy query, evaluated again at each use, so reports added after an earlier assertion are
    /// counted too.
    /// </summary>
    IEnumerable<AnalyticsEvent> LaunchReports => h.Analytics.Events.Where(e => e.Name == "local_notification");

    /// <summary>
    /// The wait depends on both the time of day and the first message's hours. At 10:30 with 4
    /// hours it is 14 hours, giving 00:30 the next day; at 20:15 the same 4 hours give 12, so
    /// 08:15. The 07:59 and 08:00 rows hold the morning boundary: one minute apart, the waits are 1
    /// and 8 hours. Whole hours are added, so the minutes of the current time carry over.
    /// </summary>
    [Theory]
    [InlineData("10:30", 4, 14, "2026-12-24 00:30")]
    [InlineData("20:15", 4, 12, "2026-12-24 08:15")]
    [InlineData("03:00", 2, 3, "2026-12-23 06:00")]
    [InlineData("22:00", 0, 14, "2026-12-24 12:00")]
    [InlineData("07:59", 0, 1, "2026-12-23 08:59")]
    [InlineData("08:00", 0, 8, "2026-12-23 16:00")]
    public void The_base_time_follows_the_hour_rule_and_later_messages_count_from_it(string now, int firstHours, int expectedHours, string expectedBase)
    {
        var time = TimeOnly.Parse(now, CultureInfo.InvariantCulture);
        h.Clock.SetLocal(new DateTime(2026, 12, 23, time.Hour, time.Minute, 0));
        var baseTime = DateTime.Parse(expectedBase, CultureInfo.InvariantCulture);
        manager.lstNotificationMessages = [Message("1", firstHours), Message("2", 24), Message("3", 72)];

        // Checked apart from scheduling, so a failure tells a wrong hour rule from a wrong sum of
        // dates.
        Assert.Equal(expectedHours, manager.getHour(firstHours));
        manager.Init();
        GoToBackground();

        // The first message fires at the base time itself; its own hours only help choose that
        // time. The others add theirs to it, so 24 hours after a base of 00:30 on the 24th is
        // 00:30 on the 25th.
        Assert.Equal([baseTime, baseTime.AddHours(24), baseTime.AddHours(72)], Scheduled.Select(s => s.Notification.FireTime));
    }

    [Fact]
    public void A_message_other_than_the_first_with_id_1_also_fires_at_the_base_time()
    {
        // The id decides who fires at the base time, not the place in the list. Message 2 stands
        // first yet still adds its 4 hours to the base, giving 04:30, while message 1 drops its 48
        // hours and fires at 00:30.
        manager.lstNotificationMessages = [Message("2", 4), Message("1", 48)];
        manager.Init();
        GoToBackground();

        var baseTime = new DateTime(2026, 12, 24, 0, 30, 0);
        Assert.Equal([baseTime.AddHours(4), baseTime], Scheduled.Select(s => s.Notification.FireTime));
    }

    /// <summary>
    /// Level 119 is the highest that still gets reminders, and 4 is the number of messages the
    /// manager carries by default. The row with level 5 shows that an empty list gives nothing even
    /// where the level would allow it.
    /// </summary>
    [Theory]
    [InlineData(119, false, 4)]
    [InlineData(120, false, 0)]
    [InlineData(121, false, 0)]
    [InlineData(5, true, 0)]
    public void Nothing_is_scheduled_from_the_last_level_on_or_with_no_messages(int level, bool emptyList, int expected)
    {
        Constants.CurrentLevel = level;
        if (emptyList) manager.lstNotificationMessages = [];
        manager.Init();
        GoToBackground();

        Assert.Equal(expected, Scheduled.Count);
    }

    [Fact]
    public void Every_placeholder_takes_the_current_level()
    {
        Constants.CurrentLevel = 7;
        // Two placeholders in one text, since a replacement that stopped at the first would leave
        // the second ### visible to the player.
        manager.lstNotificationMessages = [Message("1", 4, "Level ### waits. Beat ### today!")];
        manager.Init();
        GoToBackground();

        Assert.Equal("Level 7 waits. Beat 7 today!", Scheduled.Single().Notification.Text);
    }

    [Fact]
    public void The_channel_and_every_notification_carry_the_game_s_fixed_settings()
    {
        manager.lstNotificationMessages = [Message("1", 4, "Level ###", "reminder_same_day")];
        manager.Init();
        GoToBackground();

        var channel = Assert.Single(h.Notifications.Channels);
        // Compared as a whole by value, so a change to any setting listed here fails the test.
        Assert.Equal(new NotificationChannel
        {
            Id = "1",
            Name = "Gloomkeep",
            Description = "Generic notifications",
            Importance = NotificationImportance.High,
            CanBypassDoNotDisturb = false,
            CanShowBadge = true,
            EnableLights = true,
            EnableVibration = false,
            VibrationPattern = null,
            LockScreenVisibility = LockScreenVisibility.Public,
        }, channel);
        // Pins the number behind the enum member, which reordering the members would change
        // without touching the name.
        Assert.Equal(4, (int)channel.Importance);

        var scheduled = Scheduled.Single();
        // The notification must name the channel registered above, whose id is also 1.
        Assert.Equal("1", scheduled.ChannelId);
        // The text comes from the ### placeholder at level 1, and the intent data wraps the event
        // name in the form that is read back when the reminder opens the game.
        Assert.Equal(new LocalNotification
        {
            Title = null,
            Text = "Level 1",
            SmallIcon = "notification_small_icon",
            LargeIcon = "notification_large_icon",
            Style = NotificationStyle.BigText,
            FireTime = new DateTime(2026, 12, 24, 0, 30, 0),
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
            IntentData = "{\"data\": \"reminder_same_day\"}",
        }, scheduled.Notification);
    }

    [Fact]
    public void Each_transition_is_handled_once_whichever_notification_reports_it_first()
    {
        GoToBackground();
        h.Runtime.NotifyApplicationFocus(false);
        Assert.Empty(Scheduled); // nothing before the main menu starts it

        // The pause and focus loss before Init must not count as the transition already handled,
        // or the focus loss that follows would schedule nothing.
        manager.Init();
        int perTransition = manager.lstNotificationMessages.Count;
        h.Runtime.NotifyApplicationFocus(false);
        GoToBackground();
        Assert.Equal(perTransition, Scheduled.Count);

        h.Runtime.NotifyApplicationFocus(true);
        Assert.Empty(Scheduled);
        h.Notifications.RegisterChannel(h.Notifications.Channels[0]);
        // A marker placed after the return was handled: if the resume below handled the same
        // return again, it would clear this notification as well.
        h.Notifications.Schedule(new LocalNotification { Text = "kept", FireTime = DateTime.Now }, "1");
        ComeBack(); // already handled by the focus
        Assert.Single(Scheduled);

        GoToBackground();
        Assert.Equal(1 + perTransition, Scheduled.Count); // scheduling does not cancel earlier ones
    }

    /// <summary>
    /// Quitting may come before, after or without a loss of focus or a pause. Each order must leave
    /// one set of reminders, not two and not none.
    /// </summary>
    [Theory]
    [InlineData("focus lost, quit")]
    [InlineData("paused, quit")]
    [InlineData("quit, focus lost")]
    [InlineData("quit")]
    public void Going_to_the_background_and_quitting_schedule_the_reminders_once_in_either_order(string order)
    {
        manager.Init();
        foreach (string step in order.Split(", "))
        {
            if (step == "quit") h.Runtime.NotifyApplicationQuit();
            else if (step == "paused") GoToBackground();
            else h.Runtime.NotifyApplicationFocus(false);
        }

        Assert.Equal(manager.lstNotificationMessages.Count, Scheduled.Count);
    }

    [Fact]
    public void Quitting_schedules_even_before_the_main_menu_started_the_manager()
    {
        manager.Init(); // an earlier run registered the channel, which the platform keeps
        var fresh = new SceneObject("Fresh").AddComponent<NotificationManager>();
        // With the first manager inactive, only the fresh one answers the quit, so the count below
        // is its messages alone.
        manager.Object.SetActive(false);

        h.Runtime.NotifyApplicationQuit();

        // Shows that the fresh manager was never started, so it was the quit itself that scheduled
        // the reminders.
        Assert.False(fresh.isGameStart);
        Assert.Equal(fresh.lstNotificationMessages.Count, Scheduled.Count);
    }

    [Fact]
    public void A_launch_from_a_reminder_is_reported_once()
    {
        h.Notifications.LaunchIntent = "{\"data\": \"reminder_day_1\"}";
        manager.Init();
        // The intent stays set through a second Init and a trip to the background and back, and
        // none of these may report it again.
        manager.Init();
        GoToBackground();
        ComeBack();

        var report = Assert.Single(LaunchReports);
        // The event name from the intent becomes the name of the parameter, with 1 as its value.
        Assert.Equal(AnalyticsParameter.Integer("reminder_day_1", 1), report.Parameters.Single());

        h.Notifications.LaunchIntent = "{\"data\": \"reminder_day_3\"}"; // opened from another while away
        GoToBackground();
        // A different intent is picked up on the return, without another Init.
        ComeBack();
        Assert.Equal(["reminder_day_1", "reminder_day_3"], LaunchReports.Select(e => e.Parameters.Single().Name));
    }

    [Theory]
    [InlineData("say \"hi\"")]
    [InlineData("back\\slash")]
    [InlineData("\"\\\"")]
    [InlineData("line\nbreak\ttab")]
    public void An_event_name_that_json_must_escape_comes_back_unchanged_from_the_launch(string eventName)
    {
        manager.lstNotificationMessages = [Message("1", 4, "Level ###", eventName)];
        manager.Init();
        GoToBackground();
        // Feeds the written intent data back as the launch intent, so writer and reader are tested
        // against each other rather than against a fixed escaped text.
        h.Notifications.LaunchIntent = Scheduled.Single().Notification.IntentData;
        ComeBack();

        Assert.Equal(eventName, LaunchReports.Single().Parameters.Single().Name);
    }

    [Theory]
    [InlineData("reminder_day_1")]
    [InlineData("Level 5 reminder")]
    [InlineData("it's <fine> & +1")]
    [InlineData("zombies é ☠")]
    public void The_intent_data_of_an_ordinary_name_is_exactly_the_pasted_text(string eventName)
    {
        string text = NotificationIntentData.Write(eventName);
        Assert.Equal("{\"data\": \"" + eventName + "\"}", text);
        Assert.Equal(eventName, NotificationIntentData.Read(text)?.data);
    }

    /// <summary>
    /// The rows cover text that is not JSON, an object without the data key, and values under that
    /// key that cannot serve as an event name. Each must leave a log entry and no report.
    /// </summary>
    [Theory]
    [InlineData("reminder_day_1")]
    [InlineData("{\"other\": \"x\"}")]
    [InlineData("{\"data\": 5}")]
    [InlineData("{\"data\": \"\"}")]
    [InlineData("{}")]
    public void A_launch_intent_that_is_not_intent_data_is_ignored_with_a_warning(string intent)
    {
        h.Notifications.LaunchIntent = intent;
        manager.Init();

        Assert.Empty(LaunchReports);
        Assert.Contains(h.Log, e => e.Message.Contains("not intent data"));
    }

    [Fact]
    public void On_the_apple_platform_no_channel_is_registered_and_nothing_is_scheduled()
    {
        // Set before Init, which is where the channel would otherwise be registered.
        h.Runtime.Platform.PlatformCode = PlatformCodes.Apple;
        h.Notifications.LaunchIntent = "{\"data\": \"reminder_day_1\"}";
        manager.Init();
        h.Step();
        GoToBackground();

        Assert.Empty(h.Notifications.Channels);
        Assert.Empty(Scheduled);
        // Only scheduling depends on the platform; the launch intent is still reported.
        Assert.Single(LaunchReports);
    }
}
