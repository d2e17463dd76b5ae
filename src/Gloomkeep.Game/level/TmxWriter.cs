using System.Globalization;
using System.Text;

namespace Gloomkeep.Game;

/// <summary>
/// Writes a <see cref="LevelMap"/> in the map editor's own layout (so a map opened and saved there stays
/// byte-for-byte close), and the shared tileset. The same map always gives the same bytes.
/// </summary>
public static class TmxWriter
{
    public const int TilePixels = 32;
    public const string TilesetFile = "crypt.tsx";

    /// <summary>The tileset's sprite names in tile-id order; the level generator and the art draw these.</summary>
    public static readonly IReadOnlyList<string> TileSprites = new[]
    {
        "floor_0", "floor_1", "floor_2", "floor_3",
        "wall_0", "wall_1", "wall_2", "wall_3",
    };

    /// <summary>The first tile number of the markers tileset, after the crypt's tiles.</summary>
    public static int MarkersFirstGid => TileSprites.Count + 1;

    public static string WriteMap(LevelMap map)
    {
        var gids = TileSprites.Select((name, id) => (name, gid: id + 1)).ToDictionary(p => p.name, p => p.gid);
        int Gid(string? sprite) => sprite is null ? 0 : gids.TryGetValue(sprite, out int gid)
            ? gid
            : throw new ArgumentException($"The sprite \"{sprite}\" is not in the tileset.");

        var sb = new StringBuilder();
        int nextObject = map.Markers.Count + 1;
        sb.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n");
        sb.Append(CultureInfo.InvariantCulture,
            $"<map version=\"1.8\" tiledversion=\"1.8.2\" orientation=\"orthogonal\" renderorder=\"right-down\" width=\"{map.Width}\" height=\"{map.Height}\" tilewidth=\"{TilePixels}\" tileheight=\"{TilePixels}\" infinite=\"0\" nextlayerid=\"4\" nextobjectid=\"{nextObject}\">\n");
        WriteProperties(sb, " ", map.Properties);
        sb.Append(CultureInfo.InvariantCulture, $" <tileset firstgid=\"1\" source=\"{TilesetFile}\"/>\n");
        sb.Append(CultureInfo.InvariantCulture, $" <tileset firstgid=\"{MarkersFirstGid}\" source=\"{MarkerTiles.TilesetFile}\"/>\n");
        WriteLayer(sb, 1, TmxReader.FloorLayer, map, (c, r) => Gid(map.FloorSprite(c, r)));
        WriteLayer(sb, 2, TmxReader.WallLayer, map, (c, r) => Gid(map.WallSprite(c, r)));
        sb.Append(CultureInfo.InvariantCulture, $" <objectgroup id=\"3\" name=\"{TmxReader.MarkerLayer}\">\n");
        int id = 1;
        foreach (var marker in map.Markers)
        {
            // A tile object from the markers tileset, placed by its bottom-left corner on the marker's tile.
            var tile = MarkerTiles.For(marker.Kind, marker.ZombieKind);
            int x = marker.Column * TilePixels;
            int y = (marker.Row + 1) * TilePixels;
            sb.Append(CultureInfo.InvariantCulture,
                $"  <object id=\"{id++}\" type=\"{tile.Type}\" gid=\"{MarkersFirstGid + tile.Id}\" x=\"{x}\" y=\"{y}\" width=\"{TilePixels}\" height=\"{TilePixels}\"");
            if (marker.Kind == MarkerKind.Zombie)
            {
                sb.Append(">\n");
                WriteProperties(sb, "   ", [KindProperty(marker.ZombieKind)]);
                sb.Append("  </object>\n");
            }
            else sb.Append("/>\n");
        }
        sb.Append(" </objectgroup>\n");
        sb.Append("</map>\n");
        return sb.ToString();
    }

    /// <summary>A zombie's kind as the editor's project lists it.</summary>
    static MapProperty KindProperty(int zombieKind) =>
        new(MarkerTiles.KindProperty, "string", ZombieKinds.ForIndex(zombieKind).Name, MarkerTiles.ZombieKindType);

    /// <summary>A properties block as the editor writes one, <paramref name="indent"/> deep.</summary>
    static void WriteProperties(StringBuilder sb, string indent, IReadOnlyList<MapProperty> properties)
    {
        if (properties.Count == 0) return;
        sb.Append(indent).Append("<properties>\n");
        foreach (var property in properties)
        {
            // The editor leaves the type out for plain text, and so do we.
            string type = property.Type == "string" ? "" : $" type=\"{Escape(property.Type)}\"";
            string custom = property.PropertyType is { } name ? $" propertytype=\"{Escape(name)}\"" : "";
            sb.Append(indent).Append(CultureInfo.InvariantCulture, $" <property name=\"{Escape(property.Name)}\"{type}{custom} value=\"{Escape(property.Value)}\"/>\n");
        }
        sb.Append(indent).Append("</properties>\n");
    }

    static string Escape(string text) => text
        .Replace("&", "&amp;", StringComparison.Ordinal)
        .Replace("<", "&lt;", StringComparison.Ordinal)
        .Replace(">", "&gt;", StringComparison.Ordinal)
        .Replace("\"", "&quot;", StringComparison.Ordinal)
        .Replace("\n", "&#10;", StringComparison.Ordinal);

    static void WriteLayer(StringBuilder sb, int id, string name, LevelMap map, Func<int, int, int> gidAt)
    {
        sb.Append(CultureInfo.InvariantCulture, $" <layer id=\"{id}\" name=\"{name}\" width=\"{map.Width}\" height=\"{map.Height}\">\n");
        sb.Append("  <data encoding=\"csv\">\n");
        for (int row = 0; row < map.Height; row++)
        {
            for (int column = 0; column < map.Width; column++)
            {
                sb.Append(gidAt(column, row).ToString(CultureInfo.InvariantCulture));
                bool last = row == map.Height - 1 && column == map.Width - 1;
                if (!last) sb.Append(',');
            }
            sb.Append('\n');
        }
        sb.Append("</data>\n");
        sb.Append(" </layer>\n");
    }

    /// <summary>The tileset file, with one image of all tiles so the editor can show the maps.</summary>
    public static string WriteTileset(string imageFile, int imageWidth, int imageHeight, int columns)
    {
        var sb = new StringBuilder();
        sb.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n");
        sb.Append(CultureInfo.InvariantCulture,
            $"<tileset version=\"1.8\" tiledversion=\"1.8.2\" name=\"crypt\" tilewidth=\"{TilePixels}\" tileheight=\"{TilePixels}\" tilecount=\"{TileSprites.Count}\" columns=\"{columns}\">\n");
        sb.Append(CultureInfo.InvariantCulture, $" <image source=\"{imageFile}\" width=\"{imageWidth}\" height=\"{imageHeight}\"/>\n");
        for (int i = 0; i < TileSprites.Count; i++)
        {
            sb.Append(CultureInfo.InvariantCulture, $" <tile id=\"{i}\">\n");
            sb.Append("  <properties>\n");
            sb.Append(CultureInfo.InvariantCulture, $"   <property name=\"sprite\" value=\"{TileSprites[i]}\"/>\n");
            sb.Append("  </properties>\n");
            sb.Append(" </tile>\n");
        }
        sb.Append("</tileset>\n");
        return sb.ToString();
    }

    /// <summary>
    /// The markers tileset: each tile carries its marker's object type, and each zombie tile its kind, so an
    /// object placed from it in the editor is that marker from the start.
    /// </summary>
    public static string WriteMarkersTileset(string imageFile, int imageWidth, int imageHeight, int columns)
    {
        var sb = new StringBuilder();
        sb.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n");
        sb.Append(CultureInfo.InvariantCulture,
            $"<tileset version=\"1.8\" tiledversion=\"1.8.2\" name=\"markers\" tilewidth=\"{TilePixels}\" tileheight=\"{TilePixels}\" tilecount=\"{MarkerTiles.All.Count}\" columns=\"{columns}\">\n");
        sb.Append(CultureInfo.InvariantCulture, $" <image source=\"{imageFile}\" width=\"{imageWidth}\" height=\"{imageHeight}\"/>\n");
        foreach (var tile in MarkerTiles.All)
        {
            sb.Append(CultureInfo.InvariantCulture, $" <tile id=\"{tile.Id}\" type=\"{tile.Type}\"");
            if (tile.Kind == MarkerKind.Zombie)
            {
                sb.Append(">\n");
                WriteProperties(sb, "  ", [KindProperty(tile.ZombieKind)]);
                sb.Append(" </tile>\n");
            }
            else sb.Append("/>\n");
        }
        sb.Append("</tileset>\n");
        return sb.ToString();
    }
}
