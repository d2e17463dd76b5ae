using System.Text.Json.Serialization;
using System.Text.Json;
using Gloomkeep.Engine.Diagnostics;
using Gloomkeep.Engine.Platform;
using Gloomkeep.Engine.Services.Notifications;

namespace Gloomkeep.Services.Notifications;

/// <summary>
/// The desktop's notifications: the channels and every scheduled notification still to come, all fields, are kept
/// in "notifications.json" in the persistent folder, so they outlive the process and can be read by a person.
/// Each change is written whole through the save store (a temporary file renamed over the old one), so a crash
/// leaves the last whole file. A file that cannot be read is set aside under a unique name and the service starts
/// empty; a write that fails is reported by the store and tried again with the next change.
/// </summary>
public sealed partial class FileNotificationService : MemoryNotificationService
{
    public const string FileName = ServiceFiles.Notifications;

    const string Empty = "The service starts with no channel and no reminder.";

    // Written by the source generator, so a trimmed build reads and writes the file as this one does.
    [JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, UseStringEnumConverter = true,
        RespectNullableAnnotations = true, RespectRequiredConstructorParameters = true)]
    [JsonSerializable(typeof(Contents))]
    sealed partial class ContentsJson : JsonSerializerContext;

    readonly string folder;
    readonly SaveStore store;

    public FileNotificationService(string persistentDataPath, Log log, TimeProvider? clock = null, SaveStore? store = null) : base(clock)
    {
        ArgumentException.ThrowIfNullOrEmpty(persistentDataPath);
        folder = persistentDataPath;
        FilePath = Path.GetFullPath(Path.Combine(persistentDataPath, FileName));
        this.store = store ?? new SaveStore(persistentDataPath, log);
        Load();
    }

    public string FilePath { get; }

    internal sealed record Contents(List<NotificationChannel> Channels, List<ScheduledNotification> Notifications, int NextId);

    void Load()
    {
        AtomicFile.RemoveStaleTemporaryCopies(FilePath);
        byte[]? bytes = store.Read(FilePath, out string? problem);
        if (bytes is null)
        {
            if (problem is not null) store.SetAside(FilePath, "Notifications file", problem, Empty, tellPlayer: false);
            return;
        }
        try
        {
            var contents = JsonSerializer.Deserialize(bytes.AsSpan(bytes is [0xEF, 0xBB, 0xBF, ..] ? 3 : 0), ContentsJson.Default.Contents)
                ?? throw new JsonException("The file holds null.");
            ChannelList.AddRange(contents.Channels);
            ScheduledList.AddRange(contents.Notifications);
            NextId = Math.Max(contents.NextId, ScheduledList.Select(n => n.Id + 1).DefaultIfEmpty(1).Max());
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException)
        {
            ChannelList.Clear();
            ScheduledList.Clear();
            store.SetAside(FilePath, "Notifications file", ex.Message, Empty, tellPlayer: false);
            return;
        }
        // Reminders whose time has passed while the game was closed are of no more use to anyone.
        if (PrunePast() > 0) Changed();
    }

    protected override void Changed()
    {
        AppPlatform.EnsureGameFolder(folder);
        store.Write(FilePath, JsonSerializer.SerializeToUtf8Bytes(new Contents(ChannelList, ScheduledList, NextId), ContentsJson.Default.Contents));
    }
}
