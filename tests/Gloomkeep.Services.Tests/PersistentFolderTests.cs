/*
 * Checks that the analytics sink and the notification service each create the persistent folder by
 * themselves when they write to it, in a form that AppPlatform.IsGameFolder accepts.
 */
using Gloomkeep.Engine.Diagnostics;
using Gloomkeep.Engine.Platform;
using Gloomkeep.Engine.Services.Notifications;
using Gloomkeep.Services.Analytics;
using Gloomkeep.Services.Notifications;
using Gloomkeep.Testing;

namespace Gloomkeep.Services.Tests;

public sealed class PersistentFolderTests : IDisposable
{
    readonly EngineHarness h = new();

    public void Dispose() => h.Dispose();

    string Folder => h.Runtime.Platform.PersistentDataPath;

    [Fact]
    public void The_analytics_and_notification_files_create_the_folder_marked()
    {
        var log = new Log();
        var sink = new JsonLinesAnalyticsSink(Folder, log);
        sink.SetCollectionEnabled(true);
        sink.LogEvent("first");
        Assert.True(AppPlatform.IsGameFolder(Folder));

        // Deleting the folder takes the sink's file and any mark with it, so the next check passes
        // only if the notification service creates both again.
        Directory.Delete(Folder, recursive: true);
        var notifications = new FileNotificationService(Folder, log);
        notifications.RegisterChannel(new NotificationChannel { Id = "reminders", Name = "Reminders" });
        Assert.True(AppPlatform.IsGameFolder(Folder));
        Assert.True(File.Exists(notifications.FilePath));
    }
}
