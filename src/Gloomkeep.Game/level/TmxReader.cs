using System.Globalization;
using System.Xml;
using System.Xml.Linq;

namespace Gloomkeep.Game;

/// <summary>
/// Reads level maps saved by the Tiled editor: orthogonal maps with CSV tile layers "Floor" and "Walls", external
/// tilesets whose tiles carry a "sprite" property (the crypt) or a marker type (the markers), and an object layer
/// "Markers". A marker's type is the object's type, else the type of the tile it is drawn with, else (in older
/// maps) its name: "hero", "door", "key", "zombie", "freeze" or "barrel". A zombie's "kind" is a kind's name or,
/// in older maps, a number from 0 to 11; it comes from the object, else from its tile, else it is the first kind,
/// as the editor's project has it. The map's own custom properties are kept as text.
/// <para>
/// Without a problem list every problem is a <see cref="MapFormatException"/> naming the file and line. With one,
/// problems that belong to one tile or one object (an unknown tile, an unknown marker type or kind, a marker
/// outside the map) are added to it and reading goes on without that tile or object, so a checker can report
/// them all; a file that is not a map at all still throws.
/// </para>
/// </summary>
public static class TmxReader
{
    public const string FloorLayer = "Floor";
    public const string WallLayer = "Walls";
    public const string MarkerLayer = "Markers";
    const uint FlipFlags = 0xE0000000;

    /// <summary>What a map knows about one tile of its tilesets.</summary>
    sealed record TileInfo(string Tileset, int Id, string? Sprite, string? Type, string? Kind, int Width, int Height, string Alignment)
    {
        /// <summary>What a tile layer draws for it; marker tiles have no place there.</summary>
        public string LayerSprite => Sprite ?? "tile_" + Id.ToString(CultureInfo.InvariantCulture);
    }

    /// <param name="file">The map's name for messages, e.g. "Levels/7.tmx".</param>
    /// <param name="text">The map's XML text.</param>
    /// <param name="loadSibling">Loads a file next to the map (a tileset) by its relative name; null when missing.</param>
    /// <param name="expectedSize">The size the level number requires, when known.</param>
    /// <param name="problems">Where to collect the problems of single tiles and objects instead of throwing.</param>
    public static LevelMap Read(string file, string text, Func<string, string?> loadSibling, (int Width, int Height)? expectedSize = null,
        ICollection<MapProblem>? problems = null)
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

        var context = new Context(file, problems);
        var tiles = ReadTilesets(file, map, loadSibling);
        var floor = ReadLayer(context, map, FloorLayer, width, height, tiles);
        var walls = ReadLayer(context, map, WallLayer, width, height, tiles);
        var markers = ReadMarkers(context, map, width, height, tileWidth, tileHeight, tiles);
        return new LevelMap(file, width, height, floor, walls, markers, ReadProperties(file, map));
    }

    /// <summary>Throws the first problem, or collects them all.</summary>
    sealed class Context(string file, ICollection<MapProblem>? problems)
    {
        public string File { get; } = file;

        public void Report(XObject node, string rule, string problem)
        {
            if (problems is null) throw Fail(File, node, problem);
            problems.Add(new MapProblem(Path.GetFileName(File), rule, problem));
        }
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

    static Dictionary<uint, TileInfo> ReadTilesets(string file, XElement map, Func<string, string?> loadSibling)
    {
        var tiles = new Dictionary<uint, TileInfo>();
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
            int width = IntAttr(tilesetName, tileset, "tilewidth");
            int height = IntAttr(tilesetName, tileset, "tileheight");
            string alignment = Attr(tileset, "objectalignment") ?? "unspecified";
            var described = new Dictionary<int, XElement>();
            foreach (var tile in tileset.Elements("tile"))
            {
                int id = IntAttr(tilesetName, tile, "id");
                if (id < 0 || id >= count) throw Fail(tilesetName, tile, $"tile {id} lies outside the tileset's {count} tiles");
                described[id] = tile;
            }
            for (int id = 0; id < count; id++)
            {
                described.TryGetValue(id, out var tile);
                string? sprite = tile is null ? null : Property(tile, "sprite") is { Length: > 0 } name ? name : null;
                string? type = tile is null ? null : Attr(tile, "type") is { Length: > 0 } t ? t : null;
                string? kind = tile is null ? null : Property(tile, MarkerTiles.KindProperty);
                tiles[firstGid + (uint)id] = new TileInfo(Path.GetFileName(tilesetName), id, sprite, type, kind, width, height, alignment);
            }
        }
        if (tiles.Count == 0) throw Fail(file, map, "the map has no tileset");
        return tiles;
    }

    static string?[] ReadLayer(Context context, XElement map, string name, int width, int height, Dictionary<uint, TileInfo> tiles)
    {
        string file = context.File;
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
            string cell = MarkerTiles.Cell(i % width, i / width);
            if (!uint.TryParse(cells[i], NumberStyles.None, CultureInfo.InvariantCulture, out uint gid))
                throw Fail(file, data, $"the layer \"{name}\" has \"{cells[i]}\" at {cell}, which is not a tile number");
            gid &= ~FlipFlags;
            if (gid == 0) continue;
            if (!tiles.TryGetValue(gid, out var tile))
                context.Report(data, "tile", $"the {name} layer uses tile {gid} at {cell}, which no tileset has");
            else if (tile.Sprite is null && tile.Type is not null)
                context.Report(data, "tile", $"the {name} layer has the {tile.Type} marker's tile at {cell}; markers belong on the {MarkerLayer} layer");
            else
                result[i] = tile.LayerSprite;
        }
        return result;
    }

    static List<MapMarker> ReadMarkers(Context context, XElement map, int width, int height, int tileWidth, int tileHeight, Dictionary<uint, TileInfo> tiles)
    {
        string file = context.File;
        var group = map.Elements("objectgroup").FirstOrDefault(g => Attr(g, "name") == MarkerLayer)
            ?? throw Fail(file, map, $"the object layer \"{MarkerLayer}\" is missing");
        var markers = new List<MapMarker>();
        foreach (var obj in group.Elements("object"))
        {
            TileInfo? tile = null;
            if (Attr(obj, "gid") is { } gidText)
            {
                if (!uint.TryParse(gidText, NumberStyles.None, CultureInfo.InvariantCulture, out uint gid))
                    throw Fail(file, obj, $"the object's tile \"{gidText}\" is not a tile number");
                if (!tiles.TryGetValue(gid & ~FlipFlags, out tile))
                {
                    context.Report(obj, "tile", $"the object {Attr(obj, "id")} is drawn with tile {gid & ~FlipFlags}, which no tileset has");
                    continue;
                }
            }

            var (x, y) = Centre(file, obj, tile);
            int column = (int)MathF.Floor(x / tileWidth);
            int row = (int)MathF.Floor(y / tileHeight);
            string cell = MarkerTiles.Cell(column, row);

            // The object's own type, else its tile's, else the name older maps kept it in.
            string role = NonEmpty(Attr(obj, "type")) ?? NonEmpty(tile?.Type) ?? Attr(obj, "name") ?? "";
            if (!MarkerTiles.TryParseType(role, out var kind))
            {
                context.Report(obj, "marker", role.Length == 0
                    ? $"the object at {cell} has no type; give it one of {MarkerTiles.TypeList}"
                    : $"the object \"{role}\" at {cell} is not one of {MarkerTiles.TypeList}");
                continue;
            }
            if (column < 0 || row < 0 || column >= width || row >= height)
            {
                context.Report(obj, "outside", $"the {MarkerTiles.TypeName(kind)} at {cell} lies outside the map of {width} × {height} tiles");
                continue;
            }

            int zombieKind = 0;
            if (kind == MarkerKind.Zombie)
            {
                var property = obj.Element("properties")?.Elements("property").FirstOrDefault(p => Attr(p, "name") == MarkerTiles.KindProperty);
                string? value = property is null ? tile?.Kind : Attr(property, "value");
                if (value is not null && !ZombieKinds.TryParse(value, out zombieKind))
                {
                    context.Report((XObject?)property ?? obj, "kind",
                        $"the zombie at {cell} has the kind \"{value}\", which is none of {ZombieKinds.NameList} (nor a number from 0 to {ZombieKinds.HighestIndex})");
                    continue;
                }
            }
            string? picture = tile is null ? null : tile.Type is { } tileType ? PictureOf(tileType, tile.Kind) : tile.LayerSprite;
            markers.Add(new MapMarker(kind, column, row, zombieKind, LineOf(obj), picture));
        }
        return markers;
    }

    /// <summary>
    /// The point a marker stands on: a point object's position, a rectangle's centre, or the centre of a tile
    /// object, whose position is the corner or edge its tileset aligns it by (the bottom left by default).
    /// </summary>
    static (float X, float Y) Centre(string file, XElement obj, TileInfo? tile)
    {
        float x = FloatAttr(file, obj, "x"), y = FloatAttr(file, obj, "y");
        if (tile is null) return (x + FloatAttr(file, obj, "width", 0f) / 2f, y + FloatAttr(file, obj, "height", 0f) / 2f);
        float w = FloatAttr(file, obj, "width", tile.Width), h = FloatAttr(file, obj, "height", tile.Height);
        var (ax, ay) = tile.Alignment switch
        {
            "topleft" => (0f, 0f),
            "top" => (0.5f, 0f),
            "topright" => (1f, 0f),
            "left" => (0f, 0.5f),
            "center" => (0.5f, 0.5f),
            "right" => (1f, 0.5f),
            "bottom" => (0.5f, 1f),
            "bottomright" => (1f, 1f),
            _ => (0f, 1f),
        };
        return (x + w * (0.5f - ax), y + h * (0.5f - ay));
    }

    static string PictureOf(string type, string? kind) =>
        MarkerTiles.TryParseType(type, out var marker)
            ? marker == MarkerKind.Zombie && ZombieKinds.TryParse(kind, out int index) ? MarkerTiles.PictureName(marker, index) : MarkerTiles.TypeName(marker)
            : type;

    static List<MapProperty> ReadProperties(string file, XElement map)
    {
        var properties = new List<MapProperty>();
        foreach (var property in map.Element("properties")?.Elements("property") ?? [])
        {
            var name = Attr(property, "name") ?? throw Fail(file, property, "a map property has no name");
            // The editor keeps multi-line text in the element's body instead of the value attribute.
            properties.Add(new MapProperty(name, Attr(property, "type") ?? "string", Attr(property, "value") ?? property.Value,
                NonEmpty(Attr(property, "propertytype"))));
        }
        return properties;
    }

    static string? Property(XElement element, string name) =>
        element.Element("properties")?.Elements("property").FirstOrDefault(p => Attr(p, "name") == name) is { } property
            ? Attr(property, "value") ?? property.Value
            : null;

    static string? NonEmpty(string? text) => string.IsNullOrWhiteSpace(text) ? null : text;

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
