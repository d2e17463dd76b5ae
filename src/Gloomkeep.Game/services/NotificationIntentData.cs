using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Gloomkeep.Game;

/// <summary>The intent data a reminder carries back into the game: {"data": "event name"}.</summary>
public sealed partial class NotificationIntentData
{
    // Only what JSON requires is escaped, so ordinary names keep their characters as they are. Written by the
    // source generator, so a trimmed build reads and writes the data as this one does.
    static readonly IntentJson Json = new(new JsonSerializerOptions
    {
        IncludeFields = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });

    [JsonSerializable(typeof(NotificationIntentData))]
    [JsonSerializable(typeof(string))]
    sealed partial class IntentJson : JsonSerializerContext;

    public string data = "";

    /// <summary>
    /// The intent data for an event name, with one space after the colon. The name is written by a JSON writer,
    /// so a quote or a backslash in it is escaped and the text still reads back.
    /// </summary>
    public static string Write(string eventName) => "{\"data\": " + JsonSerializer.Serialize(eventName ?? "", Json.String) + "}";

    /// <summary>The intent data read back, or none when the text is not an object with a non-empty "data" text.</summary>
    public static NotificationIntentData? Read(string text)
    {
        try
        {
            var intent = JsonSerializer.Deserialize(text, Json.NotificationIntentData);
            return string.IsNullOrEmpty(intent?.data) ? null : intent;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
