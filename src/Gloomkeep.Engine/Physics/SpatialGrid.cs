using Gloomkeep.Engine.Core;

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
/// A collider keeps its cells until its bounds cross into others, so walls are filed once. The cells form one
/// dense block that grows to take in new colliders; a collider that would span very many cells, or stretch the
/// block too far, goes into one list that every search looks at instead. Cells are kept once made; a block of up
/// to <see cref="PreparedCells"/> cells makes them all as it grows, so a level's movers allocate nothing.
/// </summary>
internal sealed class SpatialGrid
{
    const int MaxCellsPerCollider = 256;
    const int MaxCells = 1 << 16;
    const int GrowthMargin = 4;
    const int PreparedCells = 4096;
    const int PreparedCellRoom = 16;
    // Keeps cell coordinates far from int overflow for absurd positions.
    const float CoordinateLimit = 1e8f;

    readonly float inverseCellSize;
    readonly List<Collider> oversized = new();
    List<Collider>?[] cells = Array.Empty<List<Collider>?>();
    int originX, originY, columns, rows;

    public SpatialGrid(float cellSize)
    {
        if (!float.IsFinite(cellSize) || cellSize <= 0f) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "The cell size must be positive.");
        CellSize = cellSize;
        inverseCellSize = 1f / cellSize;
    }

    public float CellSize { get; }
    public List<Collider> Oversized => oversized;

    /// <summary>False until some collider has been filed under a cell.</summary>
    public bool HasCells => columns > 0;

    /// <summary>The world rectangle covered by the block of cells.</summary>
    public Vector2 AreaMin => new(originX * CellSize, originY * CellSize);
    public Vector2 AreaMax => new((originX + columns) * CellSize, (originY + rows) * CellSize);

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

    /// <summary>Grows the block of cells to take in the span; false when that would make it too large.</summary>
    bool TryCover(in GridSpan span)
    {
        if (HasCells && span.MinX >= originX && span.MinY >= originY && span.MaxX < originX + columns && span.MaxY < originY + rows) return true;
        long minX = span.MinX - GrowthMargin, minY = span.MinY - GrowthMargin;
        long maxX = span.MaxX + GrowthMargin, maxY = span.MaxY + GrowthMargin;
        if (HasCells)
        {
            minX = Math.Min(minX, originX);
            minY = Math.Min(minY, originY);
            maxX = Math.Max(maxX, originX + columns - 1);
            maxY = Math.Max(maxY, originY + rows - 1);
        }
        long newColumns = maxX - minX + 1, newRows = maxY - minY + 1;
        if (newColumns * newRows > MaxCells) return false;

        var grown = new List<Collider>?[newColumns * newRows];
        for (int y = 0; y < rows; y++)
        {
            for (int x = 0; x < columns; x++)
            {
                long to = (originY + y - minY) * newColumns + (originX + x - minX);
                grown[to] = cells[y * columns + x];
            }
        }
        // A block of a level's size gets every cell's list now, at the build, with room for its walls and a crowd of
        // movers, so movers passing through neither make nor grow one mid-run.
        if (grown.Length <= PreparedCells)
            for (int i = 0; i < grown.Length; i++) grown[i] ??= new List<Collider>(PreparedCellRoom);
        cells = grown;
        originX = (int)minX;
        originY = (int)minY;
        columns = (int)newColumns;
        rows = (int)newRows;
        return true;
    }

    int IndexOf(int x, int y) => (y - originY) * columns + (x - originX);

    public void Insert(Collider collider)
    {
        var span = SpanOf(collider.Shape);
        if (!span.Oversized && !TryCover(span)) span.Oversized = true;
        collider.Cells = span;
        if (span.Oversized)
        {
            oversized.Add(collider);
            return;
        }
        for (int y = span.MinY; y <= span.MaxY; y++)
        {
            for (int x = span.MinX; x <= span.MaxX; x++)
            {
                int index = IndexOf(x, y);
                var list = cells[index] ??= new List<Collider>(4);
                list.Add(collider);
            }
        }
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
        for (int y = span.MinY; y <= span.MaxY; y++)
            for (int x = span.MinX; x <= span.MaxX; x++)
                cells[IndexOf(x, y)]?.Remove(collider);
    }

    /// <summary>The colliders filed under a cell, or null for a cell outside the block or not made yet.</summary>
    public List<Collider>? CellAt(int x, int y)
    {
        int cx = x - originX, cy = y - originY;
        if ((uint)cx >= (uint)columns || (uint)cy >= (uint)rows) return null;
        return cells[cy * columns + cx];
    }

    /// <summary>
    /// Every collider on the mask's layers (and not a trigger, unless triggers are included) filed under the cells
    /// that the rectangle reaches, plus such oversized ones, each once: colliders already marked with
    /// <paramref name="stamp"/> are skipped. The list is cleared first.
    /// </summary>
    public void Collect(Vector2 min, Vector2 max, List<Collider> into, int stamp, LayerMask mask, bool includeTriggers)
    {
        into.Clear();
        AddUnmarked(oversized, into, stamp, mask, includeTriggers);
        if (!HasCells || !float.IsFinite(min.X + min.Y + max.X + max.Y)) return;
        int x0 = Math.Max(CellOf(min.X), originX), x1 = Math.Min(CellOf(max.X), originX + columns - 1);
        int y0 = Math.Max(CellOf(min.Y), originY), y1 = Math.Min(CellOf(max.Y), originY + rows - 1);
        for (int y = y0; y <= y1; y++)
        {
            int row = (y - originY) * columns - originX;
            for (int x = x0; x <= x1; x++)
                if (cells[row + x] is { } list) AddUnmarked(list, into, stamp, mask, includeTriggers);
        }
    }

    static void AddUnmarked(List<Collider> from, List<Collider> into, int stamp, LayerMask mask, bool includeTriggers)
    {
        foreach (var collider in from)
        {
            if (collider.QueryStamp == stamp) continue;
            collider.QueryStamp = stamp;
            if (Accepts(collider, mask, includeTriggers)) into.Add(collider);
        }
    }

    public static bool Accepts(Collider collider, LayerMask mask, bool includeTriggers) =>
        (mask.Value & (1 << collider.Object.Layer)) != 0 && (includeTriggers || !collider.IsTrigger);
}
