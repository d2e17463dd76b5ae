using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Rendering;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>
/// Fills interface texts and world texts from the current string table. A failed lookup keeps what the text shows,
/// so a screen still reads sensibly with a missing entry; on an interface text an entry "@" stands for an empty text.
/// </summary>
public static class LocalizationExtention
{
    public const string EmptyMarker = "@";

    public static void setText(this TextLabel text, string _text) => text.Text = _text;

    public static void setText(this TextMesh text, string _text) => text.Text = _text;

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
        RecordID(text.Object, _txtID);
        text.Text = found == EmptyMarker ? "" : found;
    }

    /// <summary>Shows the id's text on a world text; "@" is a text like any other there.</summary>
    public static void setTextWithID(this TextMesh text, string _txtID)
    {
        string found = GetTextFromID(_txtID);
        if (found.Length == 0) return;
        RecordID(text.Object, _txtID);
        text.Text = found;
    }

    /// <summary>Shows the id's text on a world text with the formation's key replaced.</summary>
    public static void setFormattedTextWithID(this TextMesh text, string _txtID, TextFormation formation)
    {
        string found = GetTextFromID(_txtID);
        if (found.Length == 0) return;
        RecordID(text.Object, _txtID);
        text.Text = Formatted(found, formation);
    }

    /// <summary>Shows the id's text with the formation's key replaced; "@" is shown as it is here.</summary>
    public static void setFormattedTextWithID(this TextLabel text, string _txtID, TextFormation formation)
    {
        string found = GetTextFromID(_txtID);
        if (found.Length == 0) return;
        RecordID(text.Object, _txtID);
        text.Text = Formatted(found, formation);
    }

    static string Formatted(string found, TextFormation formation) =>
        !string.IsNullOrEmpty(formation.Key) && found.Contains(formation.Key, StringComparison.Ordinal)
            ? found.Replace(formation.Key, formation.Value, StringComparison.Ordinal)
            : found;

    /// <summary>
    /// The current table's text for an id the code writes, or the English table's when the current one lacks it: a
    /// table that falls behind shows English rather than nothing. Empty when neither has it.
    /// </summary>
    public static string GetTextOrEnglish(string _txtID)
    {
        if (string.IsNullOrEmpty(_txtID)) return "";
        return LocaleManager.Existing?.GetTextOrEnglish(_txtID) ?? "";
    }

    /// <summary>The id's text with its placeholders filled, in the current language (English when the table lacks it).</summary>
    public static string Format(string _txtID, params ReadOnlySpan<TextValue> values) => TextValue.Fill(GetTextOrEnglish(_txtID), values);

    /// <summary>
    /// Shows the id's text with its placeholders filled and keeps it in the player's language from now on, the
    /// numbers in the language's own grouping. A text the tables lack leaves the label as it is.
    /// </summary>
    public static void ShowText(this TextLabel text, string _txtID, params TextValue[] values) => Bind(text.Object, _txtID, "", values);

    /// <summary>As for an interface text: a world text kept in the player's language.</summary>
    public static void ShowText(this TextMesh text, string _txtID, params TextValue[] values) => Bind(text.Object, _txtID, "", values);

    /// <summary>Shows a pattern of values such as "{done}/{of}", each number in the player's language, and keeps it so.</summary>
    public static void ShowPattern(this TextLabel text, string pattern, params TextValue[] values) => Bind(text.Object, "", pattern, values);

    /// <summary>Shows a number as the player's language writes it and keeps it so.</summary>
    public static void ShowNumber(this TextLabel text, double value) => Bind(text.Object, "", NumberKey, [TextValue.Of(NumberKey, value)]);

    const string NumberKey = "{n}";

    static void Bind(SceneObject text, string id, string pattern, TextValue[] values)
    {
        var formatted = text.GetComponent<LocaleFormattedText>() ?? text.AddComponent<LocaleFormattedText>();
        formatted.txtID = id;
        formatted.pattern = pattern;
        formatted.values = values;
        formatted.Refresh();
    }

    /// <summary>The id of the text's <see cref="LocaleText"/>, or null when it has none.</summary>
    public static string? GetTextID(this TextLabel text) => text.Object.GetComponent<LocaleText>()?.txtID;

    static void RecordID(SceneObject text, string id)
    {
        if (text.GetComponent<LocaleText>() is { } localized) localized.txtID = id;
    }
}
