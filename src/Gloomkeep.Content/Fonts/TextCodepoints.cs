using System.Text;
using System.Xml;
using System.Xml.Linq;
using Gloomkeep.Engine.UI;
using Gloomkeep.Game;

namespace Gloomkeep.Content.Fonts;

/// <summary>
/// Which characters the fonts must carry: every character of the packaged texts (each string table in the atlas of
/// its language's font, the data files in the default one), the host's own texts and ASCII, with the European
/// scripts welcome in the default atlas whenever its fonts have them.
/// </summary>
public static class TextCodepoints
{
    /// <summary>Printable ASCII, Latin-1, Latin Extended-A, Greek and Coptic, Cyrillic, and common punctuation.</summary>
    public static IEnumerable<int> EuropeanBase()
    {
        for (int c = 0x20; c <= 0x7E; c++) yield return c;
        for (int c = 0xA0; c <= 0x17F; c++) yield return c;
        for (int c = 0x370; c <= 0x3FF; c++) yield return c;
        for (int c = 0x400; c <= 0x45F; c++) yield return c;
        foreach (int c in "‐–—‘’‚“”„†•…‰‹›€™←↑→↓★☆✓✔×".EnumerateRunes().Select(r => r.Value)) yield return c;
    }

    /// <summary>The XML files of the packaged texts under a resource folder: "Locales/*.xml" and everything under "Xmls".</summary>
    public static IEnumerable<string> PackagedTextFiles(string resourceFolder)
    {
        var locales = Path.Combine(resourceFolder, "Locales");
        var data = Path.Combine(resourceFolder, "Xmls");
        var files = new List<string>();
        if (Directory.Exists(locales)) files.AddRange(Directory.EnumerateFiles(locales, "*.xml"));
        if (Directory.Exists(data)) files.AddRange(Directory.EnumerateFiles(data, "*.xml", SearchOption.AllDirectories));
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    /// <summary>
    /// Every character in the text and attribute values of the files (entities resolved). A file that is not
    /// well-formed XML is read as plain text instead, so a broken file still gets its characters.
    /// </summary>
    public static SortedSet<int> Collect(IEnumerable<string> files)
    {
        // Each file on a core of its own: the start waits on these.
        var list = files.ToList();
        var each = new HashSet<int>[list.Count];
        Parallel.For(0, list.Count, i => each[i] = CollectOne(list[i]));
        var found = new SortedSet<int>();
        foreach (var set in each) found.UnionWith(set);
        return found;
    }

    static HashSet<int> CollectOne(string file)
    {
        string text;
        try
        {
            text = ValuesOf(XDocument.Load(file));
        }
        catch (XmlException)
        {
            text = File.ReadAllText(file);
        }
        var found = new HashSet<int>();
        foreach (var rune in text.EnumerateRunes())
            if (!Rune.IsControl(rune)) found.Add(rune.Value);
        return found;
    }

    /// <summary>Printable ASCII: every atlas holds it, for numbers, signs and the host's own texts.</summary>
    public static IEnumerable<int> Ascii() => Enumerable.Range(0x20, 0x7E - 0x20 + 1);

    /// <summary>
    /// What each atlas must hold, one atlas per font that the language list names: ASCII and, for each language
    /// drawn with it, its string table, its own name and its number separators; the host's own texts are welcome
    /// in every atlas whose fonts have them. The default font's atlas also holds the packaged data files'
    /// characters and welcomes the European scripts whole.
    /// A missing or broken language list leaves the default font alone, with the English table.
    /// </summary>
    public static List<AtlasNeed> ForAtlases(string resourceFolder, IEnumerable<string> hostTexts)
    {
        var host = Of(hostTexts).ToList();
        string locales = Path.Combine(resourceFolder, "Locales");
        string listFile = Path.Combine(locales, "Locale.xml");
        var languages = ShippedLocales.Read(File.Exists(listFile) ? File.ReadAllText(listFile) : null, out _).LocaleManagerData;

        var atlases = new Dictionary<string, AtlasNeed>(StringComparer.Ordinal);
        AtlasNeed Atlas(string font)
        {
            if (!atlases.TryGetValue(font, out var need))
            {
                atlases[font] = need = new AtlasNeed(font);
                need.Codepoints.UnionWith(Ascii());
                need.Welcome.UnionWith(host);
            }
            return need;
        }

        var defaultAtlas = Atlas(Font.Default.Name);
        defaultAtlas.Welcome.UnionWith(EuropeanBase());
        string data = Path.Combine(resourceFolder, "Xmls");
        if (Directory.Exists(data)) defaultAtlas.Codepoints.UnionWith(Collect(Directory.EnumerateFiles(data, "*.xml", SearchOption.AllDirectories).Order(StringComparer.Ordinal)));

        var tables = languages.Select(locale => Path.Combine(locales, "strings-" + locale.languageLocale.ToUpperInvariant() + ".xml")).ToList();
        var tableCodepoints = new SortedSet<int>?[tables.Count];
        Parallel.For(0, tables.Count, i => tableCodepoints[i] = File.Exists(tables[i]) ? Collect([tables[i]]) : null);
        for (int i = 0; i < languages.Count; i++)
        {
            var locale = languages[i];
            var atlas = Atlas(locale.textFont.Name);
            atlas.LanguageCodes.Add(locale.languageLocale);
            atlas.Codepoints.UnionWith(Of([locale.languageTitle, locale.numberGroupSeparator, locale.decimalSeparator]));
            if (tableCodepoints[i] is { } found) atlas.Codepoints.UnionWith(found);
        }
        return atlases.Values.ToList();
    }

    /// <summary>The characters of texts that are not packaged (the host's own), to add to what <see cref="Collect"/> found.</summary>
    public static IEnumerable<int> Of(IEnumerable<string> texts) =>
        texts.SelectMany(t => t.EnumerateRunes()).Where(r => !Rune.IsControl(r)).Select(r => r.Value);

    static string ValuesOf(XDocument document)
    {
        var text = new StringBuilder();
        foreach (var node in document.DescendantNodes())
        {
            switch (node)
            {
                case XText value:
                    text.Append(value.Value);
                    break;
                case XElement element:
                    foreach (var attribute in element.Attributes()) text.Append(attribute.Value);
                    break;
            }
        }
        return text.ToString();
    }
}

/// <summary>One atlas to build: the font it stands for, the languages drawn with it and the characters they show.</summary>
public sealed class AtlasNeed(string fontName)
{
    public string FontName { get; } = fontName;
    public List<string> LanguageCodes { get; } = new();
    public SortedSet<int> Codepoints { get; } = new();

    /// <summary>Characters held when a font has them, that no text needs.</summary>
    public SortedSet<int> Welcome { get; } = new();
}
