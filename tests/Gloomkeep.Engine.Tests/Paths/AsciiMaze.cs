using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Paths;

namespace Gloomkeep.Engine.Tests.Paths;

/// <summary>
/// A maze drawn in text, rows split by '|', the first row on top: '#' is a wall tile, any other character
/// floor; letters mark places. Tiles are one unit wide and the maze is centred on the origin, as the levels are.
/// </summary>
public sealed class AsciiMaze
{
    public const int WallLayer = 8;

    readonly string[] rows;

    public AsciiMaze(string drawing)
    {
        rows = drawing.Split('|');
        if (rows.Any(r => r.Length != rows[0].Length)) throw new ArgumentException("Rows differ in length.", nameof(drawing));
        foreach (var (row, y) in rows.Select((r, i) => (r, i)))
            for (int x = 0; x < row.Length; x++)
                if (row[x] == '#') Probe.Add(Flat(At(x, y)), Vector2.One, WallLayer);
    }

    public int Width => rows[0].Length;
    public int Depth => rows.Length;
    public BoxProbe Probe { get; } = new();

    /// <summary>World centre of the tile in column x of text row y.</summary>
    public Vector3 At(int x, int y) => new(x - (Width - 1) * 0.5f, (Depth - 1) * 0.5f - y, 0f);

    public Vector3 this[char mark]
    {
        get
        {
            for (int y = 0; y < Depth; y++)
            {
                int x = rows[y].IndexOf(mark);
                if (x >= 0) return At(x, y);
            }
            throw new ArgumentException($"The maze has no '{mark}'.");
        }
    }

    public bool IsWall(int x, int y) => rows[y][x] == '#';

    public IEnumerable<Vector3> Walls()
    {
        for (int y = 0; y < Depth; y++)
            for (int x = 0; x < Width; x++)
                if (IsWall(x, y)) yield return At(x, y);
    }

    /// <summary>A scanned grid over the maze.</summary>
    public GridGraph Graph()
    {
        var graph = new GridGraph(Width, Depth, 1f, Vector3.Zero, LayerMask.Of(WallLayer));
        graph.Scan(Probe);
        return graph;
    }

    /// <summary>Adds a grid over the maze to the path system and scans it.</summary>
    public GridGraph InstallIn(PathSystem paths)
    {
        var graph = paths.AddGrid(Width, Depth, 1f, Vector3.Zero, LayerMask.Of(WallLayer));
        paths.ObstacleProbe = Probe;
        paths.Scan();
        return graph;
    }

    /// <summary>The smallest distance from any point of the polyline to any wall tile, found by sampling.</summary>
    public float Clearance(IReadOnlyList<Vector3> points)
    {
        float best = float.PositiveInfinity;
        var walls = Walls().Select(Flat).ToList();
        for (int i = 1; i < points.Count; i++)
        {
            var a = Flat(points[i - 1]);
            var b = Flat(points[i]);
            int samples = Math.Max(1, (int)(Vector2.Distance(a, b) * 200));
            for (int s = 0; s <= samples; s++)
            {
                var p = Vector2.Lerp(a, b, s / (float)samples);
                foreach (var w in walls) best = MathF.Min(best, DistanceToTile(p, w));
            }
        }
        return best;
    }

    public static float DistanceToTile(Vector2 p, Vector2 tile)
    {
        float dx = MathF.Max(MathF.Abs(p.X - tile.X) - 0.5f, 0f);
        float dy = MathF.Max(MathF.Abs(p.Y - tile.Y) - 0.5f, 0f);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    public static float Length(IReadOnlyList<Vector3> points)
    {
        float length = 0f;
        for (int i = 1; i < points.Count; i++) length += Vector2.Distance(Flat(points[i - 1]), Flat(points[i]));
        return length;
    }
}
