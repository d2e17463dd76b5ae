namespace Gloomkeep.LevelGen.Layouts;

/// <summary>
/// Puts barrels where they shape a room without closing it: against walls and in corners, or in small stacks.
/// A barrel that would cut any part of the level off, or plug a one-tile corridor, is not placed. Pockets the
/// layout left unconnected are walled up first, since nothing may stand in them anyway.
/// </summary>
public static class BarrelPlacer
{
    /// <summary>
    /// Places up to <paramref name="count"/> single barrels, trying tiles of higher score first (with a little
    /// chance mixed in); tiles scoring zero or less are never used. Returns how many stood.
    /// </summary>
    public static int Scatter(TileGrid grid, LevelRandom random, int count, Func<int, int, double> score)
    {
        if (count <= 0) return 0;
        grid.KeepLargestRegion();
        var candidates = grid.OpenCells()
            .Where(c => grid.IsInterior(c.Column, c.Row) && !IsCorridor(grid, c.Column, c.Row) && TouchesWallOrBarrel(grid, c.Column, c.Row))
            .Select(c => (cell: c, score: score(c.Column, c.Row)))
            .Where(p => p.score > 0)
            .Select(p => (p.cell, score: p.score + random.Unit()))
            .OrderByDescending(p => p.score)
            .ThenBy(p => p.cell.Row).ThenBy(p => p.cell.Column)
            .Select(p => p.cell)
            .ToList();
        int placed = 0;
        foreach (var cell in candidates)
        {
            if (placed == count) break;
            if (TryPlace(grid, new[] { cell })) placed++;
        }
        return placed;
    }

    /// <summary>Places a whole stack of barrels or none of it.</summary>
    public static bool TryPlace(TileGrid grid, IReadOnlyList<Cell> stack)
    {
        if (!grid.IsConnected()) grid.KeepLargestRegion();
        foreach (var cell in stack)
            if (!grid.IsOpen(cell) || !grid.IsInterior(cell.Column, cell.Row) || IsCorridor(grid, cell.Column, cell.Row)) return false;
        foreach (var cell in stack) grid.SetBarrel(cell.Column, cell.Row, true);
        if (grid.IsConnected() && !PlugsAnything(grid, stack)) return true;
        foreach (var cell in stack) grid.SetBarrel(cell.Column, cell.Row, false);
        return false;
    }

    /// <summary>The small stack shapes halls use: a square, a row, a column and corners.</summary>
    public static IReadOnlyList<Cell> Stack(int shape, int c, int r) => (shape % 5) switch
    {
        0 => new[] { new Cell(c, r), new Cell(c + 1, r), new Cell(c, r + 1), new Cell(c + 1, r + 1) },
        1 => new[] { new Cell(c, r), new Cell(c + 1, r), new Cell(c + 2, r) },
        2 => new[] { new Cell(c, r), new Cell(c, r + 1), new Cell(c, r + 2) },
        3 => new[] { new Cell(c, r), new Cell(c + 1, r), new Cell(c, r + 1) },
        _ => new[] { new Cell(c, r), new Cell(c + 1, r), new Cell(c + 1, r + 1) },
    };

    /// <summary>A walkable tile open only on two opposite sides: a one-tile corridor.</summary>
    static bool IsCorridor(TileGrid grid, int c, int r)
    {
        bool left = grid.IsOpen(c - 1, r), right = grid.IsOpen(c + 1, r), up = grid.IsOpen(c, r - 1), down = grid.IsOpen(c, r + 1);
        return (left && right && !up && !down) || (up && down && !left && !right);
    }

    static bool TouchesWallOrBarrel(TileGrid grid, int c, int r) =>
        grid.IsWall(c - 1, r) || grid.IsWall(c + 1, r) || grid.IsWall(c, r - 1) || grid.IsWall(c, r + 1)
        || grid.IsBarrel(c - 1, r) || grid.IsBarrel(c + 1, r) || grid.IsBarrel(c, r - 1) || grid.IsBarrel(c, r + 1);

    /// <summary>True when a tile beside the new barrels is left with one way out or none.</summary>
    static bool PlugsAnything(TileGrid grid, IReadOnlyList<Cell> stack)
    {
        foreach (var cell in stack)
            foreach (var (dc, dr) in new[] { (-1, 0), (1, 0), (0, -1), (0, 1) })
            {
                int c = cell.Column + dc, r = cell.Row + dr;
                if (!grid.IsOpen(c, r)) continue;
                // Turning a passing tile into a dead end traps the player for no reason; a tile already open on three sides can spare one.
                if (grid.OpenSides(c, r) <= 1) return true;
            }
        return false;
    }
}
