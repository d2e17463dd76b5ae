/*
 * Turns the engine's flat list of input events into nested JSON arrays and back, for one frame at
 * a time. Write looks up each event's short name by its kind, adds only the fields that kind uses,
 * and folds the touches that follow a Touches event into that event's own array. Read finds the
 * kind from the name and unfolds those touches again, so its result has the flat layout Write
 * takes. Both directions share the Names table, and their two switches must agree on the order and
 * type of the fields for each kind.
 */
using System.Text.Json;
using Gloomkeep.Engine.Input;

namespace Gloomkeep.Content.Replays;

/// <summary>
/// How a frame's input is written in a replay: one short array per event, its kind's name first. Keys and pad
/// buttons go by name, so a new key in the engine's list leaves older replays readable.
/// </summary>
static class ReplayEvents
{
    /// <summary>
    /// The strings are part of the recorded format: Read matches them exactly, so renaming one
    /// makes replays that contain the old name fail to read.
    /// </summary>
    static readonly (InputEventKind Kind, string Name)[] Names =
    [
        (InputEventKind.PointerMove, "move"),
        (InputEventKind.PointerPress, "press"),
        (InputEventKind.PointerRelease, "release"),
        (InputEventKind.KeyHold, "hold"),
        (InputEventKind.KeyRelease, "let"),
        (InputEventKind.KeyTap, "tap"),
        (InputEventKind.PadHold, "padhold"),
        (InputEventKind.PadRelease, "padlet"),
        (InputEventKind.PadTap, "padtap"),
        (InputEventKind.Stick, "stick"),
        (InputEventKind.Touches, "touches"),
        (InputEventKind.Focus, "focus"),
        (InputEventKind.Pause, "pause"),
        (InputEventKind.ScreenSize, "screen"),
        (InputEventKind.Scroll, "scroll"),
    ];

    /// <summary>
    /// Static fields are initialised in the order they are written, so this must stay below Names,
    /// which BuildEncoded walks.
    /// </summary>
    static readonly JsonEncodedText[] EncodedNames = BuildEncoded();
    /// <summary>
    /// Write indexes this and the next two arrays with the event's number. GetNames sorts by value,
    /// so a name's position equals its number only while the enum's values run from 0 without gaps
    /// or duplicates.
    /// </summary>
    static readonly JsonEncodedText[] KeyNames = Enum.GetNames<Key>().Select(n => JsonEncodedText.Encode(n)).ToArray();
    static readonly JsonEncodedText[] ButtonNames = Enum.GetNames<PadButton>().Select(n => JsonEncodedText.Encode(n)).ToArray();
    static readonly JsonEncodedText[] PhaseNames = Enum.GetNames<TouchPhase>().Select(n => JsonEncodedText.Encode(n)).ToArray();

    static JsonEncodedText[] BuildEncoded()
    {
        // Sized by the number of kinds and indexed by the kind's value, so the values must stay
        // below that count. Touch has no entry in Names, so its slot keeps the default.
        var encoded = new JsonEncodedText[Enum.GetValues<InputEventKind>().Length];
        foreach (var (kind, name) in Names) encoded[(int)kind] = JsonEncodedText.Encode(name);
        return encoded;
    }

    /// <summary>Whether every kind the engine records has a name here (the touch rides inside its "touches").</summary>
    internal static bool NamesEveryKind(out InputEventKind missing)
    {
        foreach (var kind in Enum.GetValues<InputEventKind>())
            if (kind != InputEventKind.Touch && !Names.Any(n => n.Kind == kind))
            {
                missing = kind;
                return false;
            }
        missing = default;
        return true;
    }

    /// <summary>Writes the events as a JSON array of arrays; allocates nothing.</summary>
    public static void Write(Utf8JsonWriter json, List<InputEvent> events)
    {
        json.WriteStartArray();
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            json.WriteStartArray();
            json.WriteStringValue(EncodedNames[(int)e.Kind]);
            switch (e.Kind)
            {
                case InputEventKind.PointerMove or InputEventKind.PointerPress or InputEventKind.Stick:
                    json.WriteNumberValue(e.Position.X);
                    json.WriteNumberValue(e.Position.Y);
                    break;
                case InputEventKind.KeyHold or InputEventKind.KeyRelease or InputEventKind.KeyTap:
                    json.WriteStringValue(KeyNames[e.Code]);
                    break;
                case InputEventKind.PadHold or InputEventKind.PadRelease or InputEventKind.PadTap:
                    json.WriteStringValue(ButtonNames[e.Code]);
                    break;
                case InputEventKind.Touches:
                    json.WriteStartArray();
                    // Code holds the number of touches that follow, capped at what is left in the
                    // list. With Code 5 at index 4 of 7 events, min(5, 7 - 4 - 1) gives 2, so the
                    // loop can't run past the end.
                    int count = Math.Min(e.Code, events.Count - i - 1);
                    for (int t = 0; t < count; t++)
                    {
                        // Advancing the outer index consumes the touch, otherwise the outer loop
                        // would write it a second time as an event of its own.
                        var touch = events[++i];
                        json.WriteStartArray();
                        json.WriteNumberValue(touch.Code);
                        json.WriteNumberValue(touch.Position.X);
                        json.WriteNumberValue(touch.Position.Y);
                        json.WriteStringValue(PhaseNames[touch.Extra]);
                        json.WriteEndArray();
                    }
                    json.WriteEndArray();
                    break;
                case InputEventKind.Focus or InputEventKind.Pause:
                    json.WriteBooleanValue(e.Code != 0);
                    break;
                case InputEventKind.ScreenSize:
                    json.WriteNumberValue(e.Code);
                    json.WriteNumberValue(e.Extra);
                    break;
                case InputEventKind.Scroll:
                    // Only X is kept for a scroll; Read puts 0 in Y.
                    json.WriteNumberValue(e.Position.X);
                    break;
            }
            json.WriteEndArray();
        }
        json.WriteEndArray();
    }

    /// <summary>Reads what <see cref="Write"/> wrote; a <see cref="FormatException"/> names the fault.</summary>
    public static InputEvent[] Read(JsonElement array)
    {
        var events = new List<InputEvent>();
        foreach (var item in array.EnumerateArray())
        {
            string name = item[0].GetString() ?? "";
            // With no match FirstOrDefault returns a default tuple, whose Kind is still a usable
            // enum value. The null Name is what tells an unknown event from a real one.
            var kind = Names.FirstOrDefault(n => n.Name == name) is { Name: not null } found
                ? found.Kind
                : throw new FormatException($"\"{name}\" is not an input event");
            switch (kind)
            {
                case InputEventKind.PointerMove or InputEventKind.PointerPress or InputEventKind.Stick:
                    events.Add(new InputEvent(kind, Position: new Vector2(item[1].GetSingle(), item[2].GetSingle())));
                    break;
                case InputEventKind.KeyHold or InputEventKind.KeyRelease or InputEventKind.KeyTap:
                    events.Add(new InputEvent(kind, (int)Parse<Key>(item[1], "key")));
                    break;
                case InputEventKind.PadHold or InputEventKind.PadRelease or InputEventKind.PadTap:
                    events.Add(new InputEvent(kind, (int)Parse<PadButton>(item[1], "pad button")));
                    break;
                case InputEventKind.Touches:
                    var touches = item[1];
                    // The count comes from the array's actual length, and exactly that many Touch
                    // events are added after it. An array of two touches becomes three events, the
                    // first with Code 2.
                    events.Add(new InputEvent(kind, touches.GetArrayLength()));
                    foreach (var touch in touches.EnumerateArray())
                        events.Add(new InputEvent(InputEventKind.Touch, touch[0].GetInt32(), (int)Parse<TouchPhase>(touch[3], "touch phase"),
                            new Vector2(touch[1].GetSingle(), touch[2].GetSingle())));
                    break;
                case InputEventKind.Focus or InputEventKind.Pause:
                    // Write stores any non-zero Code as true, so it comes back as 1.
                    events.Add(new InputEvent(kind, item[1].GetBoolean() ? 1 : 0));
                    break;
                case InputEventKind.ScreenSize:
                    int width = item[1].GetInt32(), height = item[2].GetInt32();
                    if (width < 1 || height < 1) throw new FormatException($"a view of {width} × {height} pixels");
                    events.Add(new InputEvent(kind, width, height));
                    break;
                case InputEventKind.Scroll:
                    events.Add(new InputEvent(kind, Position: new Vector2(item[1].GetSingle(), 0f)));
                    break;
                // Reached by PointerRelease, which is written as its name alone.
                default:
                    events.Add(new InputEvent(kind));
                    break;
            }
        }
        return events.ToArray();
    }

    /// <summary>
    /// TryParse also accepts numbers written as text, such as "9999", so IsDefined is needed to
    /// turn down values the enum lacks. Names must match in case.
    /// </summary>
    static T Parse<T>(JsonElement value, string what) where T : struct, Enum =>
        Enum.TryParse<T>(value.GetString(), ignoreCase: false, out var parsed) && Enum.IsDefined(parsed)
            ? parsed
            : throw new FormatException($"\"{value}\" is not a {what}");
}
