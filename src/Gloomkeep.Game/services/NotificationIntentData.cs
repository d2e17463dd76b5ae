using System.Text.Encodings.Web;
using System.Text.Json;

namespace Gloomkeep.Game;

/// <summary>The intent data a reminder carries back into the game: {"data": "event name"}.</summary>
public sealed class NotificationIntentData
{
    // Only what JSON requires is escaped, so ordinary names keep their characters as they are.
    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public string data = "";

    /// <summary>
    /// The intent data for an event name, with one space after the colon. The name is written by a JSON writer,
    /// so a quote or a backslash in it is escaped and the text still reads back.
    /// </summary>
    public static string Write(string eventName) => "{\"data\": " + JsonSerializer.Serialize(eventName ?? "", Options) + "}";

    /// <summary>The intent data read back, or none when the text is not an object with a non-empty "data" text.</summary>
    public static NotificationIntentData? Read(string text)
    {
        try
        {
            var intent = JsonSerializer.Deserialize<NotificationIntentData>(text, Options);
            return string.IsNullOrEmpty(intent?.data) ? null : intent;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
