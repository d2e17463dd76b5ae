/*
 * Checks the notification service that keeps its channels and reminders in a JSON file, and the
 * in-memory one where both should behave alike. Opening a second service on the same folder stands
 * for a restart of the game, so comparing the two shows what reached the disk. Failures are
 * brought about in the real folder, by a throw in the middle of a save, a directory in the way or
 * a damaged file. What the services log is gathered in entries, where an empty list means that
 * nothing went wrong.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Diagnostics;
using Gloomkeep.Engine.Platform;
using Gloomkeep.Engine.Services.Notifications;
using Gloomkeep.Services.Notifications;
using Gloomkeep.Testing;

namespace Gloomkeep.Services.Tests;

public sealed class NotificationServiceTests : IDisposable
{
    /// <summary>
    /// A folder for each test, since xUnit builds the class anew for every one, so no saved file
    /// carries over.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("gloomkeep-notifications-").FullName;
    readonly Log log = new();
    readonly List<LogEntry> entries = new();

    public NotificationServiceTests() => log.AddSink(entries.Add);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    string FilePath => Path.Combine(folder, "notifications.json");

    FileNotificationService FileService() => new(folder, log);

    /// <summary>
    /// Hands out either service under one type, so a theory can run the same assertions on both.
    /// </summary>
    MemoryNotificationService Service(bool fileBacked) => fileBacked ? FileService() : new MemoryNotificationService();

    static readonly NotificationChannel Channel = new()
    {
        Id = "1",
        Name = "Gloomkeep",
        Description = "Generic notifications",
        Importance = NotificationImportance.High,
        CanShowBadge = true,
        EnableLights = true,
        VibrationPattern = [0, 250, 100, 250],
        LockScreenVisibility = LockScreenVisibility.Public,
    };

    /// <summary>
    /// The hour sets more than the time: even hours leave the title null and odd ones fill it, so
    /// reminders at 0 and 9 cover both. The intent data holds escaped quotes, because it is JSON
    /// that must itself survive being stored in JSON.
    /// </summary>
    static LocalNotification Reminder(string text, int hour) => new()
    {
        Title = hour % 2 == 0 ? null : "Title",
        Text = text,
        SmallIcon = "notification_small_icon",
        LargeIcon = "notification_large_icon",
        Style = NotificationStyle.BigText,
        FireTime = new DateTime(2026, 12, 24, hour, 30, 0),
        Group = "1",
        GroupAlertBehaviour = GroupAlertBehaviour.Children,
        Number = 3,
        SortKey = "b",
        Color = new Color(1, 0.5f, 0.25f),
        ShowsTimestamp = true,
        RepeatInterval = TimeSpan.FromHours(6),
        IntentData = "{\"data\": \"say \\\"hi\\\"\"}",
    };

    [Fact]
    public void Channels_and_every_field_of_every_notification_survive_a_restart()
    {
        var before = FileService();
        before.RegisterChannel(Channel);
        before.Schedule(Reminder("Level 7 waits", 0), "1");
        before.Schedule(Reminder("Level 7 still waits", 9), "1");

        var after = FileService();

        Assert.Equivalent(before.Channels, after.Channels, strict: true);
        Assert.Equivalent(before.Scheduled, after.Scheduled, strict: true);
        // Two reminders took 1 and 2 before the restart, so the next is 3; a counter that began
        // again would hand out an identifier already in use.
        Assert.Equal(3, after.Schedule(Reminder("next", 1), "1")); // identifiers go on where they stopped
        Assert.Empty(entries);
        Assert.Contains("\"importance\": \"High\"", File.ReadAllText(FilePath)); // readable by a person
    }

    [Fact]
    public void A_save_cut_short_before_it_replaces_the_file_leaves_the_last_one_whole_and_no_temporary_file()
    {
        var service = FileService();
        service.RegisterChannel(Channel);
        string before = File.ReadAllText(FilePath);
        string? seen = null;
        // The watcher is called at named steps of a save, and throwing from it makes the save fail
        // at that point. Leaving the block ends the watch, so the later save goes through.
        using (WriteSteps.Watch(step =>
        {
            if (step != "notifications.json: temporary file written") return;
            // The new text is complete beside the old file, which is untouched until the rename.
            seen = File.ReadAllText(AtomicFile.TemporaryPath(FilePath));
            Assert.Equal(before, File.ReadAllText(FilePath));
            throw new IOException("the disk is full");
        }))
        {
            service.Schedule(Reminder("Level 3 waits", 10), "1");
        }

        // Also proves that the watched step was reached; if its name never matched, seen would
        // still be null.
        Assert.Contains("Level 3 waits", seen);
        Assert.Equal(before, File.ReadAllText(FilePath));
        Assert.Empty(FileService().Scheduled);
        // The reminder stays in memory although its save failed.
        Assert.Single(service.Scheduled);
        Assert.DoesNotContain(Directory.GetFiles(folder), f => f.EndsWith(".tmp", StringComparison.Ordinal));
        Assert.Contains("the disk is full", Assert.Single(entries).Message);

        service.Schedule(Reminder("Level 4 waits", 11), "1");
        // A save writes the whole list, so this one also brings the Level 3 reminder that was lost
        // before to the disk.
        Assert.Equal(2, FileService().Scheduled.Count);
    }

    /// <summary>
    /// Covers text that is not JSON, JSON that holds no object, a notification with nothing but an
    /// id and a channel with nothing but an id. The last two parse well, so the contents must be
    /// checked as well as the syntax.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("{\"channels\": [], \"notifications\": [{\"id\": 1}], \"nextId\": 2}")]
    [InlineData("{\"channels\": [{\"id\": \"1\"}], \"notifications\": [], \"nextId\": 1}")]
    public void A_corrupt_file_is_kept_aside_and_the_service_starts_empty(string content)
    {
        File.WriteAllText(FilePath, content);

        var service = FileService();

        Assert.Empty(service.Channels);
        Assert.Empty(service.Scheduled);
        string copy = Assert.Single(SetAsideCopies.Of(FilePath));
        Assert.Equal(content, File.ReadAllText(copy));
        Assert.Contains(Path.GetFileName(copy), Assert.Single(entries).Message);
        // Setting the bad file aside frees its name, so the service can save again and a new one
        // reads the channel back.
        service.RegisterChannel(Channel);
        Assert.Single(FileService().Channels);
    }

    [Fact]
    public void A_failed_write_is_reported_once_leaves_the_saved_file_whole_and_is_made_good_by_the_next()
    {
        var service = FileService();
        service.RegisterChannel(Channel);
        string saved = File.ReadAllText(FilePath);
        // Must be the very name the save gives its temporary file, process id included, or nothing
        // would be blocked.
        string blocker = $"{FilePath}.{Environment.ProcessId}.tmp";
        Directory.CreateDirectory(blocker); // the temporary file can no longer be created

        service.Schedule(Reminder("a", 1), "1");
        service.Schedule(Reminder("b", 2), "1");

        Assert.Equal(saved, File.ReadAllText(FilePath));
        Assert.Equal(2, service.Scheduled.Count);
        // Two saves failed but one entry was logged, so a fault that lasts does not fill the log.
        Assert.Equal(LogLevel.Error, Assert.Single(entries).Level);

        Directory.Delete(blocker);
        service.Schedule(Reminder("c", 3), "1");
        // All three are there: a and b were kept in memory and go out with c.
        Assert.Equal(3, FileService().Scheduled.Count);
    }

    [Fact]
    public void Reminders_whose_time_has_passed_are_dropped_when_the_file_is_read_and_when_more_are_scheduled()
    {
        var clock = new ManualClock(new DateTime(2026, 12, 24, 8, 0, 0));
        var service = new FileNotificationService(folder, log, clock);
        service.RegisterChannel(Channel);
        // Without a repeat interval a reminder is over once its time has passed, which is what
        // makes it one to drop.
        var once = Reminder("once", 0) with { RepeatInterval = null };
        service.Schedule(once with { FireTime = new DateTime(2026, 12, 24, 9, 0, 0) }, "1");
        service.Schedule(once with { FireTime = new DateTime(2026, 12, 24, 12, 0, 0) }, "1");
        service.Schedule(Reminder("repeats", 9), "1");

        clock.SetLocal(new DateTime(2026, 12, 24, 10, 0, 0));
        var reopened = new FileNotificationService(folder, log, clock);
        // At ten o'clock the nine o'clock reminder is gone. The repeating one from half past nine
        // stays although its first time has passed, and the order is still that of scheduling.
        Assert.Equal([12, 9], reopened.Scheduled.Select(n => n.Notification.FireTime.Hour));
        Assert.Equal(2, new FileNotificationService(folder, log, clock).Scheduled.Count); // the file was rewritten without it

        clock.SetLocal(new DateTime(2026, 12, 24, 13, 0, 0));
        reopened.Schedule(once with { FireTime = new DateTime(2026, 12, 25, 9, 0, 0) }, "1");
        // By one o'clock the noon reminder has lapsed and scheduling another drops it. The two
        // nines are the repeating one and the new one for the next day.
        Assert.Equal([9, 9], reopened.Scheduled.Select(n => n.Notification.FireTime.Hour));
        Assert.Empty(entries);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_registered_channels_take_notifications_and_cancelling_removes_them_all(bool fileBacked)
    {
        var service = Service(fileBacked);
        Assert.Null(service.Schedule(Reminder("no channel yet", 1), "1"));
        service.RegisterChannel(Channel);
        // The same id again replaces the channel instead of adding a second.
        service.RegisterChannel(Channel with { Name = "Renamed" });
        Assert.Equal("Renamed", Assert.Single(service.Channels).Name);

        // The refused attempt above used up no identifier, so the first reminder accepted gets 1.
        Assert.Equal(1, service.Schedule(Reminder("a", 1), "1"));
        Assert.Null(service.Schedule(Reminder("b", 2), "2"));
        service.CancelAll();

        Assert.Empty(service.Scheduled);
        // A fresh service finds nothing either, so cancelling also cleared the file.
        if (fileBacked) Assert.Empty(FileService().Scheduled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_launch_intent_is_handed_out_once(bool fileBacked)
    {
        var service = Service(fileBacked);
        Assert.Null(service.TakeLaunchIntent());
        service.LaunchIntent = "{\"data\": \"reminder_day_1\"}";

        Assert.Equal("{\"data\": \"reminder_day_1\"}", service.TakeLaunchIntent());
        // Taking the intent clears it, so the same launch cannot be acted on twice.
        Assert.Null(service.TakeLaunchIntent());
    }
}
