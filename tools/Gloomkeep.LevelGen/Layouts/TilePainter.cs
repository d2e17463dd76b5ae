namespace Gloomkeep.LevelGen.Layouts;

/// <summary>
/// Chooses the floor and wall art of every tile. Each level draws its own order of the four floors; zones
/// (rooms, halls, rings) take turns through that order, so neighbouring spaces look different, with a few
/// odd stones strewn in. Caves blend two floors in patches; the border, inner walls and lone pillars each get
/// their own wall art.
/// </summary>
public static class TilePainter
{
    public static (string?[] floor, string?[] walls) Paint(TileGrid grid, LevelRandom random, LayoutStyle style)
    {
        var floors = new[] { 0, 1, 2, 3 };
        random.Shuffle(floors);
        int innerWall = style switch
        {
            LayoutStyle.Caves => 2,
            LayoutStyle.Maze => 1,
            _ => random.Chance(0.5) ? 1 : 2,
        };
        var floor = new string?[grid.Width * grid.Height];
        var walls = new string?[grid.Width * grid.Height];
        var patches = Patches(grid, random);
        for (int r = 0; r < grid.Height; r++)
            for (int c = 0; c < grid.Width; c++)
            {
                int i = r * grid.Width + c;
                int zone = Math.Max(grid.Zone(c, r), 0);
                int pick = style switch
                {
                    LayoutStyle.Caves => patches[i] ? floors[0] : floors[1],
                    LayoutStyle.Halls when zone > 0 && (c + r) % 2 == 0 => floors[(zone + 1) % 4],
                    _ => floors[zone % 4],
                };
                if (random.Chance(0.06)) pick = floors[(Array.IndexOf(floors, pick) + 1 + random.Below(3)) % 4];
                floor[i] = $"floor_{pick}";
                if (!grid.IsWall(c, r)) continue;
                bool border = !grid.IsInterior(c, r);
                bool pillar = !border && !grid.IsWall(c - 1, r) && !grid.IsWall(c + 1, r) && !grid.IsWall(c, r - 1) && !grid.IsWall(c, r + 1);
                walls[i] = border ? "wall_0" : pillar ? "wall_3" : $"wall_{innerWall}";
            }
        return (floor, walls);
    }

    /// <summary>Soft blobs: a coarse random field, smoothed once, cut at its middle.</summary>
    static bool[] Patches(TileGrid grid, LevelRandom random)
    {
        int coarseW = grid.Width / 3 + 2, coarseH = grid.Height / 3 + 2;
        var coarse = new double[coarseW, coarseH];
        for (int y = 0; y < coarseH; y++)
            for (int x = 0; x < coarseW; x++) coarse[x, y] = random.Unit();
        var result = new bool[grid.Width * grid.Height];
        for (int r = 0; r < grid.Height; r++)
            for (int c = 0; c < grid.Width; c++)
            {
                double fx = c / 3.0, fy = r / 3.0;
                int x = (int)fx, y = (int)fy;
                double tx = fx - x, ty = fy - y;
                double value = coarse[x, y] * (1 - tx) * (1 - ty) + coarse[x + 1, y] * tx * (1 - ty)
                    + coarse[x, y + 1] * (1 - tx) * ty + coarse[x + 1, y + 1] * tx * ty;
                result[r * grid.Width + c] = value < 0.5;
            }
        return result;
    }
}
