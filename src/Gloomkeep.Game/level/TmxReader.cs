using System.Globalization;
using System.Xml;
using System.Xml.Linq;

namespace Gloomkeep.Game;

/// <summary>
/// Reads level maps saved by the Tiled editor: orthogonal maps with CSV tile layers "Floor" and "Walls", an
/// external tileset whose tiles carry a "sprite" property, and an object layer "Markers" whose objects are named
/// "hero", "door", "key", "zombie" (with an int property "kind"), "freeze" or "barrel". The map's own custom
/// properties are kept as text. Every problem is reported as a <see cref="MapFormatException"/> naming the file and line.
/// </summary>
public static class TmxReader
{
    public const string FloorLayer = "Floor";
    public const string WallLayer = "Walls";
    public const string MarkerLayer = "Markers";
    const uint FlipFlags = 0xE0000000;

    /// <param name="file">The map's name for messages, e.g. "Levels/7.tmx".</param>
    /// <param name="text">The map's XML text.</param>
    /// <param name="loadSibling">Loads a file next to the map (the tileset) by its relative name; null when missing.</param>
    /// <param name="expectedSize">The size the level number requires, when known.</param>
    public static LevelMap Read(string file, string text, Func<string, string?> loadSibling, (int Width, int Height)? expectedSize = null)
    {
        var map = Parse(file, text).Root!;
        if (map.Name.LocalName != "map") throw Fail(file, map, $"the root element is <{map.Name.LocalName}>, not <map>");
        if (Attr(map, "orientation") != "orthogonal") throw Fail(file, map, "only orthogonal maps are supported");
        if (Attr(map, "infinite") == "1") throw Fail(file, map, "infinite maps are not supported");
        int width = IntAttr(file, map, "width");
        int height = IntAttr(file, map, "height");
        int tileWidth = IntAttr(file, map, "tilewidth");
        int tileHeight = IntAttr(file, map, "tileheight");
        if (width < 3 || height < 3 || tileWidth <= 0 || tileHeight <= 0) throw Fail(file, map, $"the map size {width} × {height} is too small");
        if (expectedSize is { } size && (size.Width != width || size.Height != height))
            throw Fail(file, map, $"the map is {width} × {height} tiles but this level must be {size.Width} × {size.Height}");

        var sprites = ReadTilesets(file, map, loadSibling);
        var floor = ReadLayer(file, map, FloorLayer, width, height, sprites);
        var walls = ReadLayer(file, map, WallLayer, width, height, sprites);
        var markers = ReadMarkers(file, map, width, height, tileWidth, tileHeight);
        return new LevelMap(file, width, height, floor, walls, markers, ReadProperties(file, map));
    }

    static XDocument Parse(string file, string text)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), settings);
            return XDocument.Load(reader, LoadOptions.SetLineInfo);
        }
        catch (XmlException ex)
        {
            throw new MapFormatException(file, ex.LineNumber, "not well-formed XML: " + ex.Message, ex);
        }
    }

    static Dictionary<uint, string> ReadTilesets(string file, XElement map, Func<string, string?> loadSibling)
    {
        var sprites = new Dictionary<uint, string>();
        foreach (var reference in map.Elements("tileset"))
        {
            uint firstGid = (uint)IntAttr(file, reference, "firstgid");
            XElement tileset = reference;
            string tilesetName = file;
            if (Attr(reference, "source") is { } source)
            {
                if (source.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(source))
                    throw Fail(file, reference, $"the tileset \"{source}\" must lie next to the map");
                var text = loadSibling(source) ?? throw Fail(file, reference, $"the tileset \"{source}\" is missing");
                tilesetName = source;
                tileset = Parse(source, text).Root!;
            }
            int count = IntAttr(tilesetName, tileset, "tilecount");
            for (int id = 0; id < count; id++) sprites[firstGid + (uint)id] = $"tile_{id}";
            foreach (var tile in tileset.Elements("tile"))
            {
                int id = IntAttr(tilesetName, tile, "id");
                if (id < 0 || id >= count) throw Fail(tilesetName, tile, $"tile {id} lies outside the tileset's {count} tiles");
                var sprite = tile.Element("properties")?.Elements("property").FirstOrDefault(p => Attr(p, "name") == "sprite");
                if (sprite is not null && Attr(sprite, "value") is { Length: > 0 } name) sprites[firstGid + (uint)id] = name;
            }
        }
        if (sprites.Count == 0) throw Fail(file, map, "the map has no tileset");
        return sprites;
    }

    static string?[] ReadLayer(string file, XElement map, string name, int width, int height, Dictionary<uint, string> sprites)
    {
        var layer = map.Elements("layer").FirstOrDefault(l => Attr(l, "name") == name)
            ?? throw Fail(file, map, $"the tile layer \"{name}\" is missing");
        var data = layer.Element("data") ?? throw Fail(file, layer, $"the layer \"{name}\" has no data");
        if (Attr(data, "encoding") != "csv") throw Fail(file, data, $"the layer \"{name}\" must be saved as CSV");
        var cells = data.Value.Split(',', StringSplitOptions.TrimEntries);
        if (cells.Length != width * height)
            throw Fail(file, data, $"the layer \"{name}\" holds {cells.Length} tiles, not {width * height}");
        var result = new string?[cells.Length];
        for (int i = 0; i < cells.Length; i++)
        {
            if (!uint.TryParse(cells[i], NumberStyles.None, CultureInfo.InvariantCulture, out uint gid))
                throw Fail(file, data, $"the layer \"{name}\" has \"{cells[i]}\" at column {i % width}, row {i / width}, which is not a tile number");
            gid &= ~FlipFlags;
            if (gid == 0) continue;
            if (!sprites.TryGetValue(gid, out var sprite))
                throw Fail(file, data, $"the layer \"{name}\" uses tile {gid} at column {i % width}, row {i / width}, which no tileset has");
            result[i] = sprite;
        }
        return result;
    }

    static List<MapMarker> ReadMarkers(string file, XElement map, int width, int height, int tileWidth, int tileHeight)
    {
        var group = map.Elements("objectgroup").FirstOrDefault(g => Attr(g, "name") == MarkerLayer)
            ?? throw Fail(file, map, $"the object layer \"{MarkerLayer}\" is missing");
        var markers = new List<MapMarker>();
        foreach (var obj in group.Elements("object"))
        {
            string role = Attr(obj, "name") ?? "";
            var kind = role switch
            {
                "hero" => MarkerKind.Hero,
                "door" => MarkerKind.Door,
                "key" => MarkerKind.Key,
                "zombie" => MarkerKind.Zombie,
                "freeze" => MarkerKind.Freeze,
                "barrel" => MarkerKind.Barrel,
                _ => throw Fail(file, obj, $"the object \"{role}\" is not one of hero, door, key, zombie, freeze, barrel"),
            };
            float x = FloatAttr(file, obj, "x") + FloatAttr(file, obj, "width", 0f) / 2f;
            float y = FloatAttr(file, obj, "y") + FloatAttr(file, obj, "height", 0f) / 2f;
            int column = (int)MathF.Floor(x / tileWidth);
            int row = (int)MathF.Floor(y / tileHeight);
            if (column < 0 || row < 0 || column >= width || row >= height)
                throw Fail(file, obj, $"the {role} at ({x}, {y}) lies outside the map");
            int zombieKind = 0;
            if (kind == MarkerKind.Zombie)
            {
                var property = obj.Element("properties")?.Elements("property").FirstOrDefault(p => Attr(p, "name") == "kind")
                    ?? throw Fail(file, obj, "the zombie has no \"kind\" property");
                if (!int.TryParse(Attr(property, "value"), NumberStyles.Integer, CultureInfo.InvariantCulture, out zombieKind) || zombieKind is < 0 or > 11)
                    throw Fail(file, property, $"the zombie kind \"{Attr(property, "value")}\" is not a number from 0 to 11");
            }
            markers.Add(new MapMarker(kind, column, row, zombieKind, LineOf(obj)));
        }
        return markers;
    }

    static List<MapProperty> ReadProperties(string file, XElement map)
    {
        var properties = new List<MapProperty>();
        foreach (var property in map.Element("properties")?.Elements("property") ?? [])
        {
            var name = Attr(property, "name") ?? throw Fail(file, property, "a map property has no name");
            // The editor keeps multi-line text in the element's body instead of the value attribute.
            properties.Add(new MapProperty(name, Attr(property, "type") ?? "string", Attr(property, "value") ?? property.Value));
        }
        return properties;
    }

    static string? Attr(XElement element, string name) => element.Attribute(name)?.Value;

    static int IntAttr(string file, XElement element, string name)
    {
        var text = Attr(element, name) ?? throw Fail(file, element, $"<{element.Name.LocalName}> lacks the attribute \"{name}\"");
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)
            ? value
            : throw Fail(file, element, $"the attribute \"{name}\" of <{element.Name.LocalName}> is \"{text}\", not a whole number");
    }

    static float FloatAttr(string file, XElement element, string name, float? fallback = null)
    {
        var text = Attr(element, name);
        if (text is null)
            return fallback ?? throw Fail(file, element, $"<{element.Name.LocalName}> lacks the attribute \"{name}\"");
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value)
            ? value
            : throw Fail(file, element, $"the attribute \"{name}\" of <{element.Name.LocalName}> is \"{text}\", not a number");
    }

    static int LineOf(XObject node) => node is IXmlLineInfo info && info.HasLineInfo() ? info.LineNumber : 0;

    static MapFormatException Fail(string file, XObject node, string problem) => new(file, LineOf(node), problem);
}
