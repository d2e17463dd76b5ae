using System.Text.Json.Serialization;
using System.Text.Json;
using Gloomkeep.Engine.Diagnostics;
using Gloomkeep.Engine.Platform;
using Gloomkeep.Engine.Services.Notifications;

namespace Gloomkeep.Services.Notifications;

/// <summary>
/// The desktop's notifications: the channels and every scheduled notification, all fields, are kept in
/// "notifications.json" in the persistent folder, so they outlive the process and can be read by a person.
/// Each change writes a temporary file and renames it over the old one, so a crash leaves the last whole file.
/// A file that cannot be read is kept aside as "notifications.json.corrupt" and the service starts empty;
/// a write that fails is reported once and leaves the last saved file as it was.
/// </summary>
public sealed partial class FileNotificationService : MemoryNotificationService
{
    public const string FileName = ServiceFiles.Notifications;

    // Written by the source generator, so a trimmed build reads and writes the file as this one does.
    [JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, UseStringEnumConverter = true,
        RespectNullableAnnotations = true, RespectRequiredConstructorParameters = true)]
    [JsonSerializable(typeof(Contents))]
    sealed partial class ContentsJson : JsonSerializerContext;

    readonly Log log;
    readonly string folder;
    bool reportedWriteFailure;

    public FileNotificationService(string persistentDataPath, Log log, TimeProvider? clock = null) : base(clock)
    {
        ArgumentException.ThrowIfNullOrEmpty(persistentDataPath);
        folder = persistentDataPath;
        FilePath = Path.Combine(persistentDataPath, FileName);
        this.log = log;
        Load();
    }

    public string FilePath { get; }

    internal sealed record Contents(List<NotificationChannel> Channels, List<ScheduledNotification> Notifications, int NextId);

    void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var contents = JsonSerializer.Deserialize(File.ReadAllBytes(FilePath), ContentsJson.Default.Contents)
                ?? throw new JsonException("The file holds null.");
            ChannelList.AddRange(contents.Channels);
            ScheduledList.AddRange(contents.Notifications);
            NextId = Math.Max(contents.NextId, ScheduledList.Select(n => n.Id + 1).DefaultIfEmpty(1).Max());
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or IOException or UnauthorizedAccessException)
        {
            ChannelList.Clear();
            ScheduledList.Clear();
            log.Warning(AtomicFile.SetAside(FilePath, "Notifications file", ex.Message));
        }
    }

    protected override void Changed()
    {
        try
        {
            AppPlatform.EnsureGameFolder(folder);
            AtomicFile.Write(FilePath, stream => JsonSerializer.Serialize(stream, new Contents(ChannelList, ScheduledList, NextId), ContentsJson.Default.Contents));
            reportedWriteFailure = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!reportedWriteFailure) log.Warning($"Notifications could not be saved to \"{FilePath}\": {ex.Message}");
            reportedWriteFailure = true;
        }
    }
}
