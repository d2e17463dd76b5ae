using System.Xml.Linq;

namespace Gloomkeep.Game;

/// <summary>
/// The lookups of one string table, indexed once when the table is loaded. Every "string" element at any depth is
/// an entry; the first entry of an id (and the first of a text, for the reverse lookup) wins.
/// </summary>
sealed class StringTable
{
    public const string EntryName = "string";
    public const string IdAttribute = "name";

    readonly Dictionary<string, string> textById = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> idByLowerText = new(StringComparer.Ordinal);

    public StringTable(XDocument document)
    {
        foreach (var entry in document.Descendants(EntryName))
        {
            if (entry.Attribute(IdAttribute)?.Value is not { } id) continue;
            string text = entry.Value;
            textById.TryAdd(id, text);
            if (text.Length > 0) idByLowerText.TryAdd(text.ToLowerInvariant(), id);
        }
    }

    /// <summary>The entry's text; empty for an id that is missing or whose entry is empty.</summary>
    public string TextOf(string id) => textById.GetValueOrDefault(id, "");

    /// <summary>The id of the first entry whose text equals <paramref name="text"/> ignoring letter case; empty when none does.</summary>
    public string IdOf(string text) => idByLowerText.GetValueOrDefault(text.ToLowerInvariant(), "");
}
