using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>
/// Fills interface texts from the current string table. A failed lookup keeps what the text shows, so a screen
/// still reads sensibly with a missing entry; an entry "@" stands for an empty text.
/// </summary>
public static class LocalizationExtention
{
    public const string EmptyMarker = "@";

    public static void setText(this TextLabel text, string _text) => text.Text = _text;

    /// <summary>The current table's text for the id, or empty when there is no id, no manager or no such entry.</summary>
    public static string GetTextFromID(string _txtID)
    {
        if (string.IsNullOrEmpty(_txtID)) return "";
        return LocaleManager.Existing?.GetTextFromID(_txtID) ?? "";
    }

    /// <summary>Shows the id's text ("@" empties the text) and records the id in the text's <see cref="LocaleText"/>.</summary>
    public static void setTextWithID(this TextLabel text, string _txtID)
    {
        string found = GetTextFromID(_txtID);
        if (found.Length == 0) return;
        RecordID(text, _txtID);
        text.Text = found == EmptyMarker ? "" : found;
    }

    /// <summary>Shows the id's text with the formation's key replaced; "@" is shown as it is here.</summary>
    public static void setFormattedTextWithID(this TextLabel text, string _txtID, TextFormation formation)
    {
        string found = GetTextFromID(_txtID);
        if (found.Length == 0) return;
        RecordID(text, _txtID);
        if (!string.IsNullOrEmpty(formation.Key) && found.Contains(formation.Key, StringComparison.Ordinal))
            found = found.Replace(formation.Key, formation.Value, StringComparison.Ordinal);
        text.Text = found;
    }

    /// <summary>The id of the text's <see cref="LocaleText"/>, or null when it has none.</summary>
    public static string? GetTextID(this TextLabel text) => text.Object.GetComponent<LocaleText>()?.txtID;

    static void RecordID(TextLabel text, string id)
    {
        if (text.Object.GetComponent<LocaleText>() is { } localized) localized.txtID = id;
    }
}
