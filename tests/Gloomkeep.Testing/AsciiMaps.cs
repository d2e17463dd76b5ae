using Gloomkeep.Game;

namespace Gloomkeep.Testing;

/// <summary>
/// Small level maps drawn as text for tests: '#' wall, '.' floor, 'H' hero, 'K' key, 'F' freeze, 'B' barrel,
/// 'D' the door (on a wall of the border), '0'-'9' a zombie of that kind, 'a' and 'b' kinds 10 and 11.
/// </summary>
public static class AsciiMaps
{
    public static LevelMap Parse(string name, params string[] rows)
    {
        int height = rows.Length;
        int width = rows[0].Length;
        var floor = new string?[width * height];
        var walls = new string?[width * height];
        var markers = new List<MapMarker>();
        for (int row = 0; row < height; row++)
        {
            if (rows[row].Length != width) throw new ArgumentException($"Row {row} is {rows[row].Length} wide, not {width}.");
            for (int column = 0; column < width; column++)
            {
                char c = rows[row][column];
                int i = row * width + column;
                floor[i] = "floor_0";
                switch (c)
                {
                    case '#': walls[i] = "wall_0"; break;
                    case 'D': walls[i] = "wall_0"; markers.Add(new MapMarker(MarkerKind.Door, column, row)); break;
                    case 'H': markers.Add(new MapMarker(MarkerKind.Hero, column, row)); break;
                    case 'K': markers.Add(new MapMarker(MarkerKind.Key, column, row)); break;
                    case 'F': markers.Add(new MapMarker(MarkerKind.Freeze, column, row)); break;
                    case 'B': markers.Add(new MapMarker(MarkerKind.Barrel, column, row)); break;
                    case >= '0' and <= '9': markers.Add(new MapMarker(MarkerKind.Zombie, column, row, c - '0')); break;
                    case 'a' or 'b': markers.Add(new MapMarker(MarkerKind.Zombie, column, row, 10 + (c - 'a'))); break;
                    case '.': break;
                    default: throw new ArgumentException($"Unknown map character '{c}'.");
                }
            }
        }
        return new LevelMap(name, width, height, floor, walls, markers);
    }

    public static string Tileset => TmxWriter.WriteTileset("crypt.png", 128, 64, 4);

    public static string MarkersTileset => TmxWriter.WriteMarkersTileset("markers.png", 352, 32, 11);

    /// <summary>The two tilesets a written map names, by file name, for a reader's sibling loader.</summary>
    public static string? Sibling(string name) =>
        name == TmxWriter.TilesetFile ? Tileset : name == MarkerTiles.TilesetFile ? MarkersTileset : null;

    public static string ToTmx(string name, params string[] rows) => TmxWriter.WriteMap(Parse(name, rows));

    /// <summary>
    /// The map as the level tools wrote maps before markers were tile objects: one tileset, and point objects named
    /// by their role, a zombie's kind a number (0 to 11). Old maps in this form must still load.
    /// </summary>
    public static string ToLegacyTmx(params string[] rows)
    {
        var map = Parse("legacy", rows);
        string current = TmxWriter.WriteMap(map);
        var sb = new System.Text.StringBuilder(current[..current.IndexOf(" <objectgroup", StringComparison.Ordinal)]);
        sb.Replace($" <tileset firstgid=\"{TmxWriter.MarkersFirstGid}\" source=\"{MarkerTiles.TilesetFile}\"/>\n", "");
        sb.Append(" <objectgroup id=\"3\" name=\"Markers\">\n");
        int id = 1;
        foreach (var marker in map.Markers)
        {
            int x = marker.Column * TmxWriter.TilePixels + TmxWriter.TilePixels / 2, y = marker.Row * TmxWriter.TilePixels + TmxWriter.TilePixels / 2;
            sb.Append(System.FormattableString.Invariant($"  <object id=\"{id++}\" name=\"{MarkerTiles.TypeName(marker.Kind)}\" x=\"{x}\" y=\"{y}\">\n"));
            if (marker.Kind == MarkerKind.Zombie)
                sb.Append(System.FormattableString.Invariant($"   <properties>\n    <property name=\"kind\" type=\"int\" value=\"{marker.ZombieKind}\"/>\n   </properties>\n"));
            sb.Append("   <point/>\n  </object>\n");
        }
        sb.Append(" </objectgroup>\n</map>\n");
        return sb.ToString();
    }
}
