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

    public static string ToTmx(string name, params string[] rows) => TmxWriter.WriteMap(Parse(name, rows));
}
