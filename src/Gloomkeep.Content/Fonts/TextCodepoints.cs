using System.Text;
using System.Xml;
using System.Xml.Linq;

namespace Gloomkeep.Content.Fonts;

/// <summary>
/// Which characters the fonts must carry: fixed ranges for the European scripts plus every character of the
/// packaged texts (string tables and data files), split into what the default font and the Japanese font draw.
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

    /// <summary>True for the kana, ideographs, CJK punctuation and full-width forms that a Japanese font draws.</summary>
    public static bool IsJapanese(int codepoint) => codepoint switch
    {
        >= 0x3000 and <= 0x30FF => true,
        >= 0x31F0 and <= 0x31FF => true,
        >= 0x3400 and <= 0x4DBF => true,
        >= 0x4E00 and <= 0x9FFF => true,
        >= 0xF900 and <= 0xFAFF => true,
        >= 0xFF00 and <= 0xFFEF => true,
        _ => false,
    };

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
        var found = new SortedSet<int>();
        foreach (string file in files)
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
            foreach (var rune in text.EnumerateRunes())
                if (!Rune.IsControl(rune)) found.Add(rune.Value);
        }
        return found;
    }

    /// <summary>The codepoints the default font loads: the European base and every collected character that is not Japanese.</summary>
    public static int[] ForDefaultFont(IEnumerable<int> collected) =>
        EuropeanBase().Concat(collected.Where(c => !IsJapanese(c))).Distinct().Order().ToArray();

    /// <summary>The codepoints the Japanese font loads: ASCII and every collected Japanese character.</summary>
    public static int[] ForJapaneseFont(IEnumerable<int> collected) =>
        Enumerable.Range(0x20, 0x7E - 0x20 + 1).Concat(collected.Where(IsJapanese)).Distinct().Order().ToArray();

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
