namespace Gloomkeep.Engine.Physics;

/// <summary>The block of grid cells a collider is filed under.</summary>
internal struct GridSpan
{
    public int MinX, MinY, MaxX, MaxY;
    public bool InGrid;
    public bool Oversized;

    public readonly bool SameCells(in GridSpan other) =>
        Oversized == other.Oversized && (Oversized || (MinX == other.MinX && MinY == other.MinY && MaxX == other.MaxX && MaxY == other.MaxY));
}

/// <summary>
/// The broad phase: a uniform grid of square cells, each listing the colliders whose bounds reach into it.
/// A collider keeps its cells until its bounds cross into others, so walls are filed once. Colliders that
/// would span very many cells (or have no finite bounds) go into one list that every search looks at.
/// Cells are kept once made, so a level's movers stop allocating once they have visited its cells.
/// </summary>
internal sealed class SpatialGrid
{
    const int MaxCellsPerCollider = 256;
    // Keeps cell coordinates far from int overflow for absurd positions.
    const float CoordinateLimit = 1e8f;

    readonly float inverseCellSize;
    readonly Dictionary<long, List<Collider>> cells = new();
    readonly List<Collider> oversized = new();
    int minCellX = int.MaxValue, minCellY = int.MaxValue, maxCellX = int.MinValue, maxCellY = int.MinValue;

    public SpatialGrid(float cellSize)
    {
        if (!float.IsFinite(cellSize) || cellSize <= 0f) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "The cell size must be positive.");
        CellSize = cellSize;
        inverseCellSize = 1f / cellSize;
    }

    public float CellSize { get; }
    public List<Collider> Oversized => oversized;

    /// <summary>False until some collider has been filed under a cell.</summary>
    public bool HasCells => minCellX <= maxCellX;

    /// <summary>The world rectangle covered by every cell ever used.</summary>
    public Vector2 UsedMin => new(minCellX * CellSize, minCellY * CellSize);
    public Vector2 UsedMax => new((maxCellX + 1) * CellSize, (maxCellY + 1) * CellSize);

    public int CellOf(float coordinate) => (int)MathF.Floor(Math.Clamp(coordinate, -CoordinateLimit, CoordinateLimit) * inverseCellSize);

    GridSpan SpanOf(in WorldShape shape)
    {
        var span = new GridSpan { InGrid = true };
        if (!float.IsFinite(shape.Min.X) || !float.IsFinite(shape.Min.Y) || !float.IsFinite(shape.Max.X) || !float.IsFinite(shape.Max.Y))
        {
            span.Oversized = true;
            return span;
        }
        span.MinX = CellOf(shape.Min.X);
        span.MinY = CellOf(shape.Min.Y);
        span.MaxX = CellOf(shape.Max.X);
        span.MaxY = CellOf(shape.Max.Y);
        long count = (long)(span.MaxX - span.MinX + 1) * (span.MaxY - span.MinY + 1);
        span.Oversized = count > MaxCellsPerCollider;
        return span;
    }

    static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    public void Insert(Collider collider)
    {
        var span = SpanOf(collider.Shape);
        collider.Cells = span;
        if (span.Oversized)
        {
            oversized.Add(collider);
            return;
        }
        for (int x = span.MinX; x <= span.MaxX; x++)
        {
            for (int y = span.MinY; y <= span.MaxY; y++)
            {
                long key = Key(x, y);
                if (!cells.TryGetValue(key, out var list))
                {
                    list = new List<Collider>(4);
                    cells.Add(key, list);
                }
                list.Add(collider);
            }
        }
        minCellX = Math.Min(minCellX, span.MinX);
        minCellY = Math.Min(minCellY, span.MinY);
        maxCellX = Math.Max(maxCellX, span.MaxX);
        maxCellY = Math.Max(maxCellY, span.MaxY);
    }

    /// <summary>Refiles a collider whose shape changed, when its bounds now reach other cells.</summary>
    public void Move(Collider collider)
    {
        if (!collider.Cells.InGrid)
        {
            Insert(collider);
            return;
        }
        var span = SpanOf(collider.Shape);
        if (span.SameCells(collider.Cells)) return;
        Remove(collider);
        Insert(collider);
    }

    public void Remove(Collider collider)
    {
        var span = collider.Cells;
        if (!span.InGrid) return;
        collider.Cells = default;
        if (span.Oversized)
        {
            oversized.Remove(collider);
            return;
        }
        for (int x = span.MinX; x <= span.MaxX; x++)
            for (int y = span.MinY; y <= span.MaxY; y++)
                if (cells.TryGetValue(Key(x, y), out var list)) list.Remove(collider);
    }

    public bool TryGetCell(int x, int y, out List<Collider> list) => cells.TryGetValue(Key(x, y), out list!);

    /// <summary>
    /// Every collider filed under the cells that the rectangle reaches, plus the oversized ones, each once
    /// (colliders already marked with <paramref name="stamp"/> are skipped). The list is cleared first.
    /// </summary>
    public void Collect(Vector2 min, Vector2 max, List<Collider> into, int stamp)
    {
        into.Clear();
        foreach (var collider in oversized)
        {
            collider.QueryStamp = stamp;
            into.Add(collider);
        }
        if (!HasCells || !float.IsFinite(min.X + min.Y + max.X + max.Y)) return;
        int x0 = Math.Max(CellOf(min.X), minCellX), x1 = Math.Min(CellOf(max.X), maxCellX);
        int y0 = Math.Max(CellOf(min.Y), minCellY), y1 = Math.Min(CellOf(max.Y), maxCellY);
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                if (cells.TryGetValue(Key(x, y), out var list)) AddUnmarked(list, into, stamp);
    }

    public static void AddUnmarked(List<Collider> from, List<Collider> into, int stamp)
    {
        foreach (var collider in from)
        {
            if (collider.QueryStamp == stamp) continue;
            collider.QueryStamp = stamp;
            into.Add(collider);
        }
    }
}
