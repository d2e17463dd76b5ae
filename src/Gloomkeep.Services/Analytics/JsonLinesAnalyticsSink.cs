using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text;
using Gloomkeep.Engine.Diagnostics;
using Gloomkeep.Engine.Platform;
using Gloomkeep.Engine.Services.Analytics;

namespace Gloomkeep.Services.Analytics;

/// <summary>
/// The desktop's analytics: every event becomes one JSON line (name, typed parameters, UTC time, session) at the
/// end of "analytics/events.jsonl" in the persistent folder, written whole or not at all. At 1 MB the file becomes
/// "analytics/events.1.jsonl" (replacing the older one) and a new one starts, so two files at most are kept. Before
/// the first event of a run, a torn last line left by a crash is cut off and anything that is not a regular file is
/// moved aside. A folder that cannot be written loses its events after one log line; the game never hears of it.
/// </summary>
public sealed class JsonLinesAnalyticsSink : AnalyticsSink
{
    public const string RelativePath = ServiceFiles.AnalyticsEvents;
    public const string RotatedRelativePath = ServiceFiles.RotatedAnalyticsEvents;
    public const long MaxFileBytes = 1 << 20;

    // No byte-order mark: every line, the first included, is plain JSON.
    static readonly UTF8Encoding FileEncoding = new(encoderShouldEmitUTF8Identifier: false);

    static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    readonly Log log;
    readonly string folder;
    bool reportedFailure;

    public JsonLinesAnalyticsSink(string persistentDataPath, Log log, TimeProvider? clock = null) : base(clock)
    {
        ArgumentException.ThrowIfNullOrEmpty(persistentDataPath);
        folder = persistentDataPath;
        FilePath = Path.Combine(persistentDataPath, RelativePath);
        RotatedPath = Path.Combine(persistentDataPath, RotatedRelativePath);
        this.log = log;
    }

    public string FilePath { get; }
    public string RotatedPath { get; }

    bool opened;

    protected override void Write(AnalyticsEvent analyticsEvent)
    {
        string line = ToJsonLine(analyticsEvent);
        try
        {
            // The persistent folder is created marked as the game's, like every place that makes it.
            AppPlatform.EnsureGameFolder(folder);
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            if (!opened) Open();
            LineFile.Append(FilePath, FileEncoding.GetBytes(line + "\n"), MaxFileBytes, RotatedPath);
            reportedFailure = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!reportedFailure) log.Warning($"Analytics events cannot be written to \"{FilePath}\" and are lost: {ex.Message}");
            reportedFailure = true;
        }
    }

    void Open()
    {
        var kind = FileKind.Of(FilePath);
        if (kind.Name != FileKindName.Missing && !kind.IsRegular)
            log.Warning($"Analytics file \"{FilePath}\" is {kind.Description}, not a regular file; it was moved to \"{SetAsideCopies.MoveAside(FilePath, Clock)}\".");
        else if (LineFile.TrimTornLine(FilePath))
            log.Warning($"Analytics file \"{FilePath}\" ended in a torn line, which was cut off.");
        opened = true;
    }

    /// <summary>The line written for an event: {"event", "params": {name: {"type", "value"}}, "time", "session"}.</summary>
    public static string ToJsonLine(AnalyticsEvent analyticsEvent)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("event", analyticsEvent.Name);
            writer.WriteStartObject("params");
            foreach (var parameter in analyticsEvent.Parameters)
            {
                writer.WriteStartObject(parameter.Name);
                switch (parameter.Value)
                {
                    case long integer:
                        writer.WriteString("type", "int");
                        writer.WriteNumber("value", integer);
                        break;
                    case double number when double.IsFinite(number):
                        writer.WriteString("type", "double");
                        writer.WriteNumber("value", number);
                        break;
                    case double number:
                        // JSON has no infinities or NaN; keep the value readable as text.
                        writer.WriteString("type", "double");
                        writer.WriteString("value", number.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        writer.WriteString("type", "string");
                        writer.WriteString("value", parameter.Value.ToString());
                        break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
            writer.WriteString("time", analyticsEvent.Time.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            writer.WriteString("session", analyticsEvent.SessionId);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
