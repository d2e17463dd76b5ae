using System.Text.Json;
using Gloomkeep.Engine.Diagnostics;

namespace Gloomkeep.Engine.Platform;

/// <summary>
/// Preferences in a JSON file, written whole through the save store on every change (a temporary file renamed over
/// the old one, or with the rest of an action's files when the change is part of a batch). A file that cannot be
/// read at all (not JSON, not a regular file, too large) is set aside under a unique name and the defaults are used;
/// an entry that cannot be read (an unknown type, a number out of its type's range, an infinity) is dropped with a
/// warning and the others are kept, with a copy of the file as it was. A byte-order mark is accepted.
/// An empty store is no file: clearing every key deletes it.
/// </summary>
public sealed class JsonFilePreferences : MemoryPreferences
{
    const string WhatFile = "Preferences file";
    const string Defaults = "The defaults are used.";

    public JsonFilePreferences(string filePath, Log log, SaveStore? store = null)
    {
        FilePath = Path.GetFullPath(filePath);
        Store = store ?? SaveStore.Open(Path.GetDirectoryName(FilePath)!, log, FilePath);
        Log = log;
        Load();
    }

    public string FilePath { get; }
    public SaveStore Store { get; }
    Log Log { get; }

    void Load()
    {
        AtomicFile.RemoveStaleTemporaryCopies(FilePath);
        byte[]? bytes = Store.Read(FilePath, out string? problem);
        if (bytes is null)
        {
            if (problem is not null) Store.SetAside(FilePath, WhatFile, problem, Defaults);
            return;
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(WithoutByteOrderMark(bytes));
        }
        catch (JsonException ex)
        {
            Store.SetAside(FilePath, WhatFile, ex.Message, Defaults);
            return;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Store.SetAside(FilePath, WhatFile, "the top level is not an object", Defaults);
                return;
            }
            var dropped = new List<string>();
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                if (TryRead(entry.Value, out var value, out string why)) Values[entry.Name] = value;
                else dropped.Add($"\"{entry.Name}\" {why}");
            }
            if (dropped.Count > 0) Store.KeepCopy(FilePath, bytes, WhatFile, "dropped: " + string.Join("; ", dropped));
        }
    }

    static ReadOnlyMemory<byte> WithoutByteOrderMark(byte[] bytes) =>
        bytes is [0xEF, 0xBB, 0xBF, ..] ? bytes.AsMemory(3) : bytes;

    /// <summary>Reads one typed value as <see cref="WriteEntries"/> writes it; false with the reason when it is not one.</summary>
    public static bool TryRead(JsonElement entry, out object value, out string why)
    {
        value = 0;
        if (entry.ValueKind != JsonValueKind.Object
            || !entry.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String
            || !entry.TryGetProperty("value", out var stored))
        {
            why = "is not a typed value";
            return false;
        }
        switch (type.GetString())
        {
            case "int" when stored.ValueKind == JsonValueKind.Number && stored.TryGetInt32(out int whole):
                value = whole;
                break;
            case "int":
                why = "is not a 32-bit whole number";
                return false;
            case "float" when stored.ValueKind == JsonValueKind.Number && stored.TryGetDouble(out double number) && IsSingle(number):
                value = (float)number;
                break;
            case "float":
                why = "is not a finite single-precision number";
                return false;
            case "string" when stored.ValueKind == JsonValueKind.String:
                value = stored.GetString()!;
                break;
            case "string":
                why = "is not a text";
                return false;
            case var other:
                why = $"has the unknown type \"{other}\"";
                return false;
        }
        why = "";
        return true;
    }

    // Rounded to single precision, as it is kept: 1e39 becomes an infinity, which no file can hold.
    static bool IsSingle(double number) => float.IsFinite((float)number);

    protected override void Changed()
    {
        if (Values.Count == 0) Store.Delete(FilePath);
        else Store.Write(FilePath, Serialize());
    }

    /// <summary>Every key goes, and with them the file, its set-aside copies and any temporary copy a crash left.</summary>
    public override void DeleteAll()
    {
        base.DeleteAll();
        AtomicFile.RemoveStaleTemporaryCopies(FilePath);
        foreach (string copy in SetAsideCopies.Of(FilePath))
        {
            try
            {
                File.Delete(copy);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not delete \"{copy}\": {ex.Message}");
            }
        }
    }

    /// <summary>Writes preferences as this file holds them: an object of typed values, {"key": {"type": "int", "value": 1}}.</summary>
    public static void WriteEntries(Utf8JsonWriter writer, IEnumerable<KeyValuePair<string, object>> entries)
    {
        writer.WriteStartObject();
        foreach (var (key, value) in entries)
        {
            writer.WriteStartObject(key);
            switch (value)
            {
                case int i:
                    writer.WriteString("type", "int");
                    writer.WriteNumber("value", i);
                    break;
                case float f:
                    writer.WriteString("type", "float");
                    writer.WriteNumber("value", f);
                    break;
                case string s:
                    writer.WriteString("type", "string");
                    writer.WriteString("value", s);
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
    }

    byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            WriteEntries(writer, Values.OrderBy(p => p.Key, StringComparer.Ordinal));
        }
        return buffer.ToArray();
    }
}
