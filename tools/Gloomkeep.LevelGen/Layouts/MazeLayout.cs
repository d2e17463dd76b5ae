namespace Gloomkeep.LevelGen.Layouts;

/// <summary>
/// A corridor maze on the odd tiles, grown depth-first, then braided: a share of its dead ends is knocked
/// through into loops (the rest stay as traps), open levels get a few shorter loops besides, and a few small chambers give the zombies room to turn.
/// </summary>
public static class MazeLayout
{
    static readonly (int dc, int dr)[] Steps = { (0, -1), (1, 0), (0, 1), (-1, 0) };

    public static bool Build(TileGrid grid, LevelRandom random, LevelPlan plan)
    {
        int columns = (grid.Width - 1) / 2, rows = (grid.Height - 1) / 2;
        var visited = new bool[columns, rows];
        var path = new Stack<(int i, int j)>();
        var start = (random.Below(columns), random.Below(rows));
        visited[start.Item1, start.Item2] = true;
        grid.Carve(1 + 2 * start.Item1, 1 + 2 * start.Item2);
        path.Push(start);
        while (path.Count > 0)
        {
            var (i, j) = path.Peek();
            var open = Steps.Where(s => Inside(i + s.dc, j + s.dr) && !visited[i + s.dc, j + s.dr]).ToList();
            if (open.Count == 0)
            {
                path.Pop();
                continue;
            }
            var (dc, dr) = random.Pick(open);
            visited[i + dc, j + dr] = true;
            grid.Carve(1 + 2 * i + dc, 1 + 2 * j + dr);
            grid.Carve(1 + 2 * (i + dc), 1 + 2 * (j + dr));
            path.Push((i + dc, j + dr));
        }

        double loops = Math.Min(1, 0.3 + 0.45 * random.Unit() + 0.7 * plan.Openness);
        var ends = new List<(int i, int j)>();
        for (int i = 0; i < columns; i++)
            for (int j = 0; j < rows; j++) ends.Add((i, j));
        random.Shuffle(ends);
        foreach (var (i, j) in ends)
        {
            int c = 1 + 2 * i, r = 1 + 2 * j;
            if (grid.OpenSides(c, r) != 1 || !random.Chance(loops)) continue;
            var through = Steps.Where(s => Inside(i + s.dc, j + s.dr) && grid.IsWall(c + s.dc, r + s.dr)).ToList();
            if (through.Count == 0) continue;
            // Joining two dead ends removes both at once; otherwise any wall will do.
            var pick = through.FirstOrDefault(s => grid.OpenSides(c + 2 * s.dc, r + 2 * s.dr) == 1);
            if (pick == default) pick = random.Pick(through);
            grid.Carve(c + pick.dc, r + pick.dr);
        }

        // Open levels get short loops as well: walls between neighbouring corridors knocked through, so a chase
        // can be run round a block instead of the whole maze.
        int links = (int)Math.Round(plan.Openness * columns * rows * 0.08);
        for (int tries = 0; tries < links * 4 && links > 0; tries++)
        {
            int i = random.Below(columns), j = random.Below(rows);
            var (dc, dr) = random.Pick(Steps);
            if (!Inside(i + dc, j + dr)) continue;
            int c = 1 + 2 * i + dc, r = 1 + 2 * j + dr;
            if (!grid.IsWall(c, r)) continue;
            grid.Carve(c, r);
            links--;
        }

        int chambers = random.Between(1, 2) + (grid.Height > 25 ? 1 : 0);
        for (int k = 0; k < chambers; k++)
        {
            int i = random.Below(columns - 1), j = random.Below(rows - 1);
            grid.CarveRect(1 + 2 * i, 1 + 2 * j, 3 + 2 * i, 3 + 2 * j, zone: 1 + k);
        }

        BarrelPlacer.Scatter(grid, random, plan.Barrels, (c, r) => grid.Zone(c, r) > 0 ? 2 : 0.2);
        return true;

        bool Inside(int i, int j) => i >= 0 && j >= 0 && i < columns && j < rows;
    }
}
