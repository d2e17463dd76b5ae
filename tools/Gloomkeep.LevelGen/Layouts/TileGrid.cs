namespace Gloomkeep.LevelGen.Layouts;

/// <summary>
/// The level being built: walls, barrels and a zone number per tile (rooms, halls and corridors get their own
/// zones so the floor art can tell them apart). Outside the map counts as wall.
/// </summary>
public sealed class TileGrid
{
    readonly bool[] walls;
    readonly bool[] barrels;
    readonly int[] zones;

    public TileGrid(int width, int height)
    {
        Width = width;
        Height = height;
        walls = new bool[width * height];
        barrels = new bool[width * height];
        zones = new int[width * height];
        Array.Fill(walls, true);
    }

    public int Width { get; }
    public int Height { get; }

    public bool InBounds(int c, int r) => c >= 0 && r >= 0 && c < Width && r < Height;

    public bool IsInterior(int c, int r) => c > 0 && r > 0 && c < Width - 1 && r < Height - 1;

    public bool IsWall(int c, int r) => !InBounds(c, r) || walls[r * Width + c];

    public bool IsBarrel(int c, int r) => InBounds(c, r) && barrels[r * Width + c];

    /// <summary>Walkable: inside the map, not a wall, no barrel.</summary>
    public bool IsOpen(int c, int r) => InBounds(c, r) && !walls[r * Width + c] && !barrels[r * Width + c];

    public bool IsOpen(Cell cell) => IsOpen(cell.Column, cell.Row);

    public int Zone(int c, int r) => InBounds(c, r) ? zones[r * Width + c] : -1;

    /// <summary>Makes a tile floor; the border always stays wall.</summary>
    public void Carve(int c, int r, int zone = 0)
    {
        if (!IsInterior(c, r)) return;
        walls[r * Width + c] = false;
        zones[r * Width + c] = zone;
    }

    public void CarveRect(int c0, int r0, int c1, int r1, int zone = 0)
    {
        for (int r = Math.Min(r0, r1); r <= Math.Max(r0, r1); r++)
            for (int c = Math.Min(c0, c1); c <= Math.Max(c0, c1); c++)
                Carve(c, r, zone);
    }

    public void Wall(int c, int r)
    {
        if (!InBounds(c, r)) return;
        walls[r * Width + c] = true;
        barrels[r * Width + c] = false;
    }

    public void WallRect(int c0, int r0, int c1, int r1)
    {
        for (int r = Math.Min(r0, r1); r <= Math.Max(r0, r1); r++)
            for (int c = Math.Min(c0, c1); c <= Math.Max(c0, c1); c++)
                Wall(c, r);
    }

    public void SetBarrel(int c, int r, bool barrel)
    {
        if (InBounds(c, r) && !walls[r * Width + c]) barrels[r * Width + c] = barrel;
    }

    public IEnumerable<Cell> OpenCells()
    {
        for (int r = 0; r < Height; r++)
            for (int c = 0; c < Width; c++)
                if (IsOpen(c, r)) yield return new Cell(c, r);
    }

    public IEnumerable<Cell> Barrels()
    {
        for (int r = 0; r < Height; r++)
            for (int c = 0; c < Width; c++)
                if (barrels[r * Width + c]) yield return new Cell(c, r);
    }

    public int InteriorArea => (Width - 2) * (Height - 2);

    /// <summary>How many of the four side neighbours are walkable.</summary>
    public int OpenSides(int c, int r) =>
        (IsOpen(c - 1, r) ? 1 : 0) + (IsOpen(c + 1, r) ? 1 : 0) + (IsOpen(c, r - 1) ? 1 : 0) + (IsOpen(c, r + 1) ? 1 : 0);

    /// <summary>Walkable tiles in the square of the given reach around a tile, itself included.</summary>
    public int OpenAround(int c, int r, int reach)
    {
        int count = 0;
        for (int dr = -reach; dr <= reach; dr++)
            for (int dc = -reach; dc <= reach; dc++)
                if (IsOpen(c + dc, r + dr)) count++;
        return count;
    }

    /// <summary>
    /// The share of inner tiles that are walkable or touch walkable floor: low when the layout left lumps of solid
    /// rock that only waste the small map.
    /// </summary>
    public double Coverage()
    {
        int covered = 0;
        for (int r = 1; r < Height - 1; r++)
            for (int c = 1; c < Width - 1; c++)
                if (OpenAround(c, r, 1) > 0) covered++;
        return covered / (double)InteriorArea;
    }

    /// <summary>The walkable tiles joined to <paramref name="start"/> through side steps (the same regions diagonal steps without corner cutting give).</summary>
    public HashSet<Cell> RegionOf(Cell start)
    {
        var region = new HashSet<Cell>();
        if (!IsOpen(start)) return region;
        var stack = new Stack<Cell>();
        stack.Push(start);
        region.Add(start);
        while (stack.Count > 0)
        {
            var cell = stack.Pop();
            foreach (var next in new[] { cell with { Column = cell.Column - 1 }, cell with { Column = cell.Column + 1 }, cell with { Row = cell.Row - 1 }, cell with { Row = cell.Row + 1 } })
                if (IsOpen(next) && region.Add(next)) stack.Push(next);
        }
        return region;
    }

    public bool IsConnected()
    {
        var open = OpenCells().ToList();
        return open.Count > 0 && RegionOf(open[0]).Count == open.Count;
    }

    /// <summary>Walls up every walkable pocket but the largest, so nothing on the map is out of reach.</summary>
    public void KeepLargestRegion()
    {
        var seen = new HashSet<Cell>();
        HashSet<Cell>? largest = null;
        var regions = new List<HashSet<Cell>>();
        foreach (var cell in OpenCells())
        {
            if (seen.Contains(cell)) continue;
            var region = RegionOf(cell);
            seen.UnionWith(region);
            regions.Add(region);
            if (largest is null || region.Count > largest.Count) largest = region;
        }
        foreach (var region in regions)
            if (region != largest)
                foreach (var cell in region) Wall(cell.Column, cell.Row);
    }
}
