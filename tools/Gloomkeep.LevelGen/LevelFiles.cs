using Gloomkeep.Game;
using System.Xml;
using System.Xml.Linq;

namespace Gloomkeep.LevelGen;

/// <summary>Where the shipped maps live, how the generator tells a designer's map from its own, and safe writing.</summary>
public static class LevelFiles
{
    public static readonly string ShippedFolder = Path.Combine("src", "Gloomkeep.Game", "Resources", "Levels");

    /// <summary>The shipped maps' folder of the repository that holds <paramref name="start"/>, or null outside one.</summary>
    public static string? FindShippedFolder(string start)
    {
        for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Gloomkeep.sln")))
                return Path.Combine(folder.FullName, ShippedFolder);
        return null;
    }

    public enum Existing
    {
        None,
        Generated,
        Handmade,
        Unreadable,
    }

    /// <summary>What stands at a map's path now: nothing, a generated map, a designer's map, or a file we cannot make sense of.</summary>
    public static Existing Inspect(string path, out string? problem)
    {
        problem = null;
        if (!File.Exists(path)) return Existing.None;
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
            using var reader = XmlReader.Create(path, settings);
            var map = XDocument.Load(reader).Root;
            if (map?.Name.LocalName != "map")
            {
                problem = "it is not a map";
                return Existing.Unreadable;
            }
            bool handmade = map.Element("properties")?.Elements("property")
                .Any(p => (string?)p.Attribute("name") == LevelBuilder.HandmadeProperty
                    && string.Equals((string?)p.Attribute("value"), "true", StringComparison.OrdinalIgnoreCase)) ?? false;
            return handmade ? Existing.Handmade : Existing.Generated;
        }
        catch (Exception ex) when (ex is XmlException or IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return Existing.Unreadable;
        }
    }

    /// <summary>The value of one of a map file's own properties, or null when it has none of that name.</summary>
    /// <exception cref="XmlException">The file is not well-formed XML.</exception>
    public static string? ReadProperty(string path, string name)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        using var reader = XmlReader.Create(path, settings);
        var map = XDocument.Load(reader).Root;
        var property = map?.Element("properties")?.Elements("property").FirstOrDefault(p => (string?)p.Attribute("name") == name);
        return property is null ? null : (string?)property.Attribute("value") ?? property.Value;
    }

    /// <summary>
    /// The properties a regenerated map keeps from the map it replaces: its par time, which only the bot or a
    /// designer sets. None when there is no old map or it cannot be read (generate reports that on its own).
    /// </summary>
    public static IReadOnlyList<MapProperty> KeptProperties(string path)
    {
        if (!File.Exists(path)) return [];
        try
        {
            return ReadProperty(path, LevelMap.ParProperty) is { } par ? [new MapProperty(LevelMap.ParProperty, "float", par)] : [];
        }
        catch (Exception ex) when (ex is XmlException or IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>The map generate writes at <paramref name="path"/> for the level: a new build (the shipped candidate unless one is given), with what it keeps of the map there.</summary>
    public static LevelMap Regenerate(int level, string path, int? candidate = null)
    {
        var map = candidate is { } k ? LevelBuilder.Build(level, k) : LevelBuilder.Build(level);
        var kept = KeptProperties(path);
        return kept.Count == 0 ? map : map.WithProperties([.. map.Properties, .. kept]);
    }

    /// <summary>
    /// Writes a file only when its bytes change, through a temporary file next to it, so a full disk or a crash
    /// leaves the old file whole. Returns false when the file already held these bytes.
    /// </summary>
    public static bool WriteIfChanged(string path, byte[] bytes)
    {
        if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return false;
        string temporary = path + ".tmp";
        try
        {
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary)) File.Delete(temporary);
        }
        return true;
    }
}
