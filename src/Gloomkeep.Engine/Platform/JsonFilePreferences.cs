using System.Text.Json;
using Gloomkeep.Engine.Diagnostics;

namespace Gloomkeep.Engine.Platform;

/// <summary>
/// Preferences in a JSON file, rewritten on every change: the new text goes to a temporary file that is then
/// renamed over the old one, so a crash mid-write leaves the previous file whole. A file that cannot be read
/// is moved aside as "&lt;name&gt;.corrupt", reported once, and the defaults are used.
/// A write that fails (full disk, read-only folder) is reported and the values stay in memory.
/// </summary>
public sealed class JsonFilePreferences : MemoryPreferences
{
    readonly Log log;
    bool reportedWriteFailure;

    public JsonFilePreferences(string filePath, Log log)
    {
        FilePath = filePath;
        this.log = log;
        Load();
    }

    public string FilePath { get; }

    void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("The top level is not an object.");
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.Object
                    || !entry.Value.TryGetProperty("type", out var type)
                    || !entry.Value.TryGetProperty("value", out var value))
                    throw new JsonException($"The entry \"{entry.Name}\" is not a typed value.");
                Values[entry.Name] = type.GetString() switch
                {
                    "int" => value.GetInt32(),
                    "float" => value.GetSingle(),
                    "string" => value.GetString() ?? "",
                    var other => throw new JsonException($"The entry \"{entry.Name}\" has the unknown type \"{other}\"."),
                };
            }
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Values.Clear();
            log.Warning(AtomicFile.SetAside(FilePath, "Preferences file", ex.Message) + " Defaults are used.");
        }
    }

    protected override void Changed()
    {
        try
        {
            AtomicFile.Write(FilePath, WriteValues);
            reportedWriteFailure = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!reportedWriteFailure) log.Error($"Preferences could not be saved to \"{FilePath}\": {ex.Message}");
            reportedWriteFailure = true;
        }
    }

    void WriteValues(Stream stream)
    {
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        foreach (var (key, value) in Values.OrderBy(p => p.Key, StringComparer.Ordinal))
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
}
