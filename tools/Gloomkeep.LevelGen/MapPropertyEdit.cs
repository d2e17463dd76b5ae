using System.Xml;
using System.Xml.Linq;

namespace Gloomkeep.LevelGen;

/// <summary>
/// Sets one property of a map in the map's own text, changing nothing else: a designer's map keeps its layout,
/// its comments and whatever else the editor wrote, and a generated map keeps the bytes the generator gave it.
/// A new property goes where the editor would put it, among the others in name order, indented like them.
/// </summary>
public static class MapPropertyEdit
{
    /// <summary>The map's text with the property set to <paramref name="value"/>.</summary>
    /// <exception cref="XmlException">The text is not a map.</exception>
    public static string Set(string tmx, string name, string type, string value)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        using var reader = XmlReader.Create(new StringReader(tmx), settings);
        var document = XDocument.Load(reader, LoadOptions.PreserveWhitespace | LoadOptions.SetLineInfo);
        var map = document.Root;
        if (map?.Name.LocalName != "map") throw new XmlException("the file is not a map");
        var lines = LineStarts(tmx);
        string element = $"<property name=\"{Escape(name)}\"{(type == "string" ? "" : $" type=\"{Escape(type)}\"")} value=\"{Escape(value)}\"/>";

        var properties = map.Element("properties");
        if (properties is null)
        {
            // Right after the map's start tag, as the editor writes it: the properties come first.
            int afterMap = tmx.IndexOf('>', StartOf(map, lines)) + 1;
            string indent = map.Elements().FirstOrDefault() is { } first ? IndentOf(tmx, StartOf(first, lines)) : " ";
            return tmx.Insert(afterMap, $"\n{indent}<properties>\n{indent} {element}\n{indent}</properties>");
        }

        var siblings = properties.Elements("property").ToList();
        if (siblings.Find(p => (string?)p.Attribute("name") == name) is { } existing)
        {
            int start = StartOf(existing, lines);
            int end = existing.IsEmpty
                ? tmx.IndexOf("/>", start, StringComparison.Ordinal) + 2
                : tmx.IndexOf("</property>", start, StringComparison.Ordinal) + "</property>".Length;
            return tmx[..start] + element + tmx[end..];
        }

        if (properties.IsEmpty)
        {
            int start = StartOf(properties, lines);
            int end = tmx.IndexOf("/>", start, StringComparison.Ordinal) + 2;
            string indent = IndentOf(tmx, start);
            return tmx[..start] + $"<properties>\n{indent} {element}\n{indent}</properties>" + tmx[end..];
        }

        if (siblings.Find(p => string.CompareOrdinal((string?)p.Attribute("name"), name) > 0) is { } next)
        {
            int at = StartOf(next, lines);
            return tmx.Insert(at, element + "\n" + IndentOf(tmx, at));
        }
        // Last in order: on a line of its own before the closing tag, indented as the property before it.
        int closing = tmx.IndexOf("</properties>", StartOf(properties, lines), StringComparison.Ordinal);
        int lineStart = tmx.LastIndexOf('\n', closing - 1) + 1;
        string childIndent = siblings.Count > 0 ? IndentOf(tmx, StartOf(siblings[^1], lines)) : IndentOf(tmx, closing) + " ";
        return tmx.Insert(lineStart, childIndent + element + "\n");
    }

    static int[] LineStarts(string text)
    {
        var starts = new List<int> { 0 };
        for (int i = 0; i < text.Length; i++)
            if (text[i] == '\n') starts.Add(i + 1);
        return starts.ToArray();
    }

    // Line information points at the element's name, one past its "<".
    static int StartOf(XElement element, int[] lines)
    {
        var info = (IXmlLineInfo)element;
        return lines[info.LineNumber - 1] + info.LinePosition - 2;
    }

    // The blanks between the start of the offset's line and the offset.
    static string IndentOf(string text, int offset)
    {
        int lineStart = text.LastIndexOf('\n', Math.Max(0, offset - 1)) + 1;
        string before = text[lineStart..offset];
        return before.Trim().Length == 0 ? before : "";
    }

    static string Escape(string text) => text.Replace("&", "&amp;").Replace("\"", "&quot;").Replace("<", "&lt;").Replace(">", "&gt;");
}
