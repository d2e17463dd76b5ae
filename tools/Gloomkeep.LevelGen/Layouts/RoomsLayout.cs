namespace Gloomkeep.LevelGen.Layouts;

/// <summary>
/// Rooms of different sizes scattered with a wall between each two, every one joined to its nearest neighbour by
/// a narrow bent corridor, and one or two corridors more for loops. Barrels gather in the rooms' corners.
/// </summary>
public static class RoomsLayout
{
    public static bool Build(TileGrid grid, LevelRandom random, LevelPlan plan)
    {
        bool large = grid.Height > 25;
        int wanted = random.Between(5, 7) + (large ? 2 : 0);
        var rooms = new List<Rect>();
        for (int tries = 0; tries < 400 && rooms.Count < wanted; tries++)
        {
            int w = random.Between(3, large ? 6 : 5), h = random.Between(3, 6);
            int c0 = random.Between(1, grid.Width - 1 - w), r0 = random.Between(1, grid.Height - 1 - h);
            var room = new Rect(c0, r0, c0 + w - 1, r0 + h - 1);
            if (rooms.Any(room.TouchesOrOverlaps)) continue;
            rooms.Add(room);
        }
        if (rooms.Count < 4) return false;
        for (int k = 0; k < rooms.Count; k++) grid.CarveRect(rooms[k].C0, rooms[k].R0, rooms[k].C1, rooms[k].R1, zone: k + 1);

        var joined = new List<int> { 0 };
        var links = new HashSet<(int, int)>();
        while (joined.Count < rooms.Count)
        {
            var (from, to) = joined
                .SelectMany(a => Enumerable.Range(0, rooms.Count).Where(b => !joined.Contains(b)).Select(b => (a, b)))
                .MinBy(p => Gap(rooms[p.a], rooms[p.b]));
            Corridor(grid, random, rooms[from], rooms[to]);
            links.Add((Math.Min(from, to), Math.Max(from, to)));
            joined.Add(to);
        }
        int extra = random.Between(1, 2) + (large ? 1 : 0) + (int)Math.Round(3 * plan.Openness) + (plan.Idea == Idea.Loop ? 2 : 0);
        for (int tries = 0; tries < 20 && extra > 0; tries++)
        {
            int a = random.Below(rooms.Count), b = random.Below(rooms.Count);
            if (a == b || links.Contains((Math.Min(a, b), Math.Max(a, b)))) continue;
            Corridor(grid, random, rooms[a], rooms[b]);
            links.Add((Math.Min(a, b), Math.Max(a, b)));
            extra--;
        }

        // Corners (two walls meeting) first, then along the walls of rooms; never in the corridors.
        BarrelPlacer.Scatter(grid, random, plan.Barrels, (c, r) =>
        {
            if (grid.Zone(c, r) == 0) return 0;
            bool corner = (grid.IsWall(c - 1, r) || grid.IsWall(c + 1, r)) && (grid.IsWall(c, r - 1) || grid.IsWall(c, r + 1));
            return corner ? 3 : 0.5;
        });
        return true;
    }

    static int Gap(Rect a, Rect b) => Math.Abs((a.C0 + a.C1) - (b.C0 + b.C1)) + Math.Abs((a.R0 + a.R1) - (b.R0 + b.R1));

    /// <summary>A one-tile corridor from a tile of one room to a tile of the other, bending once.</summary>
    static void Corridor(TileGrid grid, LevelRandom random, Rect a, Rect b)
    {
        int ac = random.Between(a.C0, a.C1), ar = random.Between(a.R0, a.R1);
        int bc = random.Between(b.C0, b.C1), br = random.Between(b.R0, b.R1);
        bool acrossFirst = random.Chance(0.5);
        int bendC = acrossFirst ? bc : ac, bendR = acrossFirst ? ar : br;
        Line(grid, ac, ar, bendC, bendR);
        Line(grid, bendC, bendR, bc, br);
    }

    static void Line(TileGrid grid, int c0, int r0, int c1, int r1)
    {
        int dc = Math.Sign(c1 - c0), dr = Math.Sign(r1 - r0);
        for (int c = c0, r = r0; ; c += dc, r += dr)
        {
            if (grid.IsWall(c, r)) grid.Carve(c, r, zone: 0);
            if (c == c1 && r == r1) break;
        }
    }
}
