using Gloomkeep.Game;

namespace Gloomkeep.LevelGen.Checking;

/// <summary>
/// The walk grid as the checker sees it: a tile is walkable when it is neither a wall nor under a barrel, and the
/// walker steps to its 8 neighbours without cutting a corner past a blocked tile. Everything the checker asks about
/// reachability and walking distance goes through <see cref="Distances"/>, so the engine's own grid can stand in
/// for it in one place.
/// </summary>
public sealed class WalkGrid
{
    static readonly float Diagonal = MathF.Sqrt(2f);
    readonly bool[] blocked;

    public WalkGrid(int width, int height, Func<int, int, bool> isBlocked)
    {
        Width = width;
        Height = height;
        blocked = new bool[width * height];
        for (int row = 0; row < height; row++)
            for (int column = 0; column < width; column++)
                blocked[row * width + column] = isBlocked(column, row);
    }

    public static WalkGrid Of(LevelMap map)
    {
        var barrels = map.MarkersOf(MarkerKind.Barrel).Select(b => (b.Column, b.Row)).ToHashSet();
        return new WalkGrid(map.Width, map.Height, (c, r) => map.IsWall(c, r) || barrels.Contains((c, r)));
    }

    public int Width { get; }
    public int Height { get; }

    public bool IsWalkable(Cell cell) =>
        cell.Column >= 0 && cell.Row >= 0 && cell.Column < Width && cell.Row < Height && !blocked[cell.Row * Width + cell.Column];

    public int Index(Cell cell) => cell.Row * Width + cell.Column;

    /// <summary>
    /// The walking distance from <paramref name="start"/> to every tile, indexed by <see cref="Index"/>; infinity
    /// where the walker cannot get to, and everywhere when the start itself is blocked.
    /// </summary>
    public float[] Distances(Cell start)
    {
        var distance = new float[Width * Height];
        Array.Fill(distance, float.PositiveInfinity);
        if (!IsWalkable(start)) return distance;
        var queue = new PriorityQueue<Cell, float>();
        distance[Index(start)] = 0f;
        queue.Enqueue(start, 0f);
        while (queue.TryDequeue(out var cell, out float at))
        {
            if (at > distance[Index(cell)]) continue;
            for (int dr = -1; dr <= 1; dr++)
                for (int dc = -1; dc <= 1; dc++)
                {
                    if (dc == 0 && dr == 0) continue;
                    var next = new Cell(cell.Column + dc, cell.Row + dr);
                    if (!IsWalkable(next)) continue;
                    bool diagonal = dc != 0 && dr != 0;
                    // A diagonal step needs both tiles beside it open, or the walker would clip a corner.
                    if (diagonal && (!IsWalkable(new Cell(cell.Column + dc, cell.Row)) || !IsWalkable(new Cell(cell.Column, cell.Row + dr)))) continue;
                    float step = at + (diagonal ? Diagonal : 1f);
                    if (step < distance[Index(next)])
                    {
                        distance[Index(next)] = step;
                        queue.Enqueue(next, step);
                    }
                }
        }
        return distance;
    }
}
