/*
 * Turns the packaged XML language list into the LocaleData resource. Register does nothing when
 * that resource exists; otherwise it loads the text, passes it to Read and registers the result,
 * with one warning that joins the problems found. Read parses the XML and hands each row to
 * ReadRow, which returns a Locale or null. Both add to the same problems list, and the data Read
 * returns holds an English entry even when the file is missing or malformed.
 */
using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.UI;

namespace Gloomkeep.Game;

/// <summary>
/// The languages the game ships with, read from the packaged list "Locales/Locale" (one "locale" element per
/// language). The list lives beside the string tables so the host finds the characters of the languages' own
/// names ("日本語") when it loads its fonts.
/// </summary>
public static class ShippedLocales
{
    public const string ListPath = "Locales/Locale";

    /// <summary>
    /// Reads the list and registers it at "Locale" unless a list is registered already. A broken row is left out
    /// and a broken file gives English alone, each with a warning: the game stays playable in English.
    /// </summary>
    public static void Register(Runtime runtime)
    {
        if (runtime.Resources.Contains(LocaleData.ResourcePath)) return;
        var data = Read(runtime.Resources.LoadText(ListPath), out var problems);
        if (problems.Count > 0)
            runtime.Log.Warning($"The language list \"{ListPath}\" has problems: {string.Join("; ", problems)}.");
        runtime.Resources.Register(LocaleData.ResourcePath, data);
    }

    /// <summary>The languages of the list's text; English is always among them, first when the list lacks it.</summary>
    public static LocaleData Read(string? text, out List<string> problems)
    {
        problems = new List<string>();
        var data = new LocaleData();
        XDocument? document = null;
        if (text is null) problems.Add("the file is missing");
        else
        {
            try
            {
                document = XMLParser.ParseText(text);
            }
            catch (XmlException ex)
            {
                problems.Add("not well-formed XML: " + ex.Message);
            }
        }

        // Counts from 1 and includes rejected rows, so the number in a warning is the element's
        // place in the file.
        int row = 0;
        foreach (var element in document?.Descendants("locale") ?? [])
        {
            row++;
            if (ReadRow(element, row, problems) is not { } locale) continue;
            // The first row of a name wins. The comparison is exact, so names differing only in
            // letter case are both kept.
            if (data.LocaleManagerData.Any(l => l.languageName == locale.languageName))
                problems.Add($"row {row} repeats the name \"{locale.languageName}\"");
            else
                data.LocaleManagerData.Add(locale);
        }
        if (!data.LocaleManagerData.Any(l => l.languageName == LocaleManager.DefaultLanguage && l.languageLocale.Length > 0))
        {
            // Removes an English entry that failed the check above, so the insert cannot leave two
            // of that name.
            data.LocaleManagerData.RemoveAll(l => l.languageName == LocaleManager.DefaultLanguage);
            data.LocaleManagerData.Insert(0, new Locale(LocaleManager.DefaultLanguage, LocaleManager.DefaultLanguage, "en"));
            // A missing or malformed file is already reported by now, so only a list that parsed
            // gets this message.
            if (document is not null) problems.Add("English is missing, so it was added");
        }
        return data;
    }

    static Locale? ReadRow(XElement element, int row, List<string> problems)
    {
        // Checks below record a problem and carry on, so one pass reports all of a row's faults; a
        // count above this one at the end rejects the row.
        int before = problems.Count;
        void Problem(string what) => problems.Add($"row {row} {what}");

        string name = element.Attribute("name")?.Value.Trim() ?? "";
        if (name.Length == 0) Problem("has no name");
        string code = element.Attribute("code")?.Value.Trim() ?? "";
        // "pt-BR" passes; "en.xml" and "a/b" do not.
        if (code.Length == 0 || code.IndexOfAny(['/', '\\', '.']) >= 0) Problem($"has no usable code (\"{code}\")");
        string title = element.Attribute("title")?.Value.Trim() is { Length: > 0 } t ? t : name;

        // The match is exact: "rtl" is a problem. Invalid returns LTR only to give the switch a
        // value, since its problem drops the row.
        var direction = element.Attribute("direction")?.Value switch
        {
            null or "LTR" => LanguageType.LTR,
            "RTL" => LanguageType.RTL,
            var other => Invalid(other),
        };
        LanguageType Invalid(string dir)
        {
            Problem($"has the direction \"{dir}\", not LTR or RTL");
            return LanguageType.LTR;
        }
        float scale = 1f;
        // An absent attribute keeps the default 1. A failed parse sets scale to 0, which is
        // harmless because the row is then dropped. The invariant culture reads "0.9" alike on
        // every machine and refuses "0,9".
        if (element.Attribute("scale")?.Value is { } s && !(float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out scale) && scale > 0f))
            Problem($"has the scale \"{s}\", not a positive number");
        int spacing = 100;
        if (element.Attribute("lineSpacing")?.Value is { } ls && !(int.TryParse(ls, NumberStyles.Integer, CultureInfo.InvariantCulture, out spacing) && spacing > 0))
            Problem($"has the line spacing \"{ls}\", not a positive whole number");
        int groupFrom = 4;
        if (element.Attribute("groupFrom")?.Value is { } gf && !(int.TryParse(gf, NumberStyles.Integer, CultureInfo.InvariantCulture, out groupFrom) && groupFrom >= 4))
            Problem($"has groupFrom=\"{gf}\", not a whole number from 4 up");
        // Not trimmed, so a space can serve as the separator; empty is allowed.
        string groupSeparator = element.Attribute("groupSeparator")?.Value ?? "";
        if (groupSeparator.Any(char.IsAsciiDigit)) Problem($"has the group separator \"{groupSeparator}\", which holds a digit");
        string decimalSeparator = element.Attribute("decimalSeparator")?.Value ?? ".";
        // The default "." counts too: a row with groupSeparator="." and no decimalSeparator is
        // rejected, so it must name another, such as ",".
        if (decimalSeparator.Length == 0 || decimalSeparator.Any(char.IsAsciiDigit) || decimalSeparator == groupSeparator)
            Problem($"has the decimal separator \"{decimalSeparator}\", which is empty, holds a digit or is the group separator");
        bool available = true;
        // Letter case is ignored, but "1" is refused. A row with "false" is still listed, carrying
        // that flag.
        if (element.Attribute("available")?.Value is { } a && !bool.TryParse(a, out available))
            Problem($"has available=\"{a}\", not true or false");

        if (problems.Count > before) return null;
        var flag = element.Attribute("flag")?.Value is { Length: > 0 } f ? new Sprite(f) : null;
        var font = element.Attribute("font")?.Value is { Length: > 0 } fontName ? new Font(fontName) : Font.Default;
        return new Locale(name, title, code, direction, scale, flag, available, spacing)
        {
            textFont = font,
            numberGroupSeparator = groupSeparator,
            numberGroupFrom = groupFrom,
            decimalSeparator = decimalSeparator,
        };
    }
}
