using System.Text.Json;

namespace Gloomkeep.Game;

/// <summary>
/// The form of "LevelRecords.json": a version and one entry per won level, in level order.
/// <code>
/// { "version": 1, "levels": [ { "level": 3, "best": 41.25, "untouched": true, "withinPar": false } ] }
/// </code>
/// "best" is the best winning time in game seconds. Numbers are JSON's, so the same on every machine. Names the
/// reader does not know are passed over, so a later build may add some.
/// </summary>
public static class LevelRecordFile
{
    public const int Version = 1;

    /// <summary>Far more than 120 levels' records take: anything larger is not ours.</summary>
    public const int MaxBytes = 256 * 1024;

    public const LevelMarks AllMarks = LevelMarks.Escaped | LevelMarks.Untouched | LevelMarks.WithinPar;

    public static byte[] Write(IReadOnlyDictionary<int, LevelRecord> records)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", Version);
            json.WriteStartArray("levels");
            foreach (var (level, record) in records.OrderBy(r => r.Key))
            {
                json.WriteStartObject();
                json.WriteNumber("level", level);
                json.WriteNumber("best", MathF.Round(record.BestSeconds, 2));
                json.WriteBoolean("untouched", record.Marks.HasFlag(LevelMarks.Untouched));
                json.WriteBoolean("withinPar", record.Marks.HasFlag(LevelMarks.WithinPar));
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>The records in the bytes, or null with the reason when they are not records this build can read whole.</summary>
    public static Dictionary<int, LevelRecord>? Read(byte[] bytes, out string? problem)
    {
        problem = null;
        try
        {
            // A byte-order mark is taken, though we never write one.
            var text = bytes.AsMemory(bytes is [0xEF, 0xBB, 0xBF, ..] ? 3 : 0);
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Fail("it is not a JSON object", out problem);
            if (!root.TryGetProperty("version", out var version) || Whole(version) is not { } number)
                return Fail("it has no \"version\" number", out problem);
            if (number != Version) return Fail($"it is version {number}, which this build does not know", out problem);
            if (!root.TryGetProperty("levels", out var levels) || levels.ValueKind != JsonValueKind.Array)
                return Fail("it has no \"levels\" list", out problem);

            var records = new Dictionary<int, LevelRecord>();
            int position = 0;
            foreach (var entry in levels.EnumerateArray())
            {
                position++;
                if (entry.ValueKind != JsonValueKind.Object) return Fail($"entry {position} is not an object", out problem);
                if (!entry.TryGetProperty("level", out var levelValue) || Whole(levelValue) is not { } level || level < 1)
                    return Fail($"entry {position} has no level number from 1 up", out problem);
                if (!entry.TryGetProperty("best", out var bestValue) || bestValue.ValueKind != JsonValueKind.Number
                    || !bestValue.TryGetSingle(out float best) || !float.IsFinite(best) || best < 0f)
                    return Fail($"level {level} has no best time of 0 seconds or more", out problem);
                if (Flag(entry, "untouched") is not { } untouched || Flag(entry, "withinPar") is not { } withinPar)
                    return Fail($"level {level} lacks \"untouched\" or \"withinPar\" as true or false", out problem);
                var marks = LevelMarks.Escaped | (untouched ? LevelMarks.Untouched : 0) | (withinPar ? LevelMarks.WithinPar : 0);
                if (!records.TryAdd(level, new LevelRecord(marks, best))) return Fail($"level {level} is listed twice", out problem);
            }
            return records;
        }
        catch (JsonException ex)
        {
            return Fail("it is not valid JSON: " + ex.Message, out problem);
        }
    }

    static int? Whole(JsonElement value) => value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int number) ? number : null;

    static bool? Flag(JsonElement entry, string name) =>
        entry.TryGetProperty(name, out var value) && value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : null;

    static Dictionary<int, LevelRecord>? Fail(string reason, out string? problem)
    {
        problem = reason;
        return null;
    }
}
