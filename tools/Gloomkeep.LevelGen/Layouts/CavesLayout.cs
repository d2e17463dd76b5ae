namespace Gloomkeep.LevelGen.Layouts;

/// <summary>
/// Caverns grown from noise: each round a tile turns to rock when most of the tiles around it are rock, and in
/// the first rounds also when there is hardly any rock near it, which raises rock pillars in the open; that
/// leaves ragged caves with outcrops, joined by crooked passages. Only the largest cave system is kept.
/// </summary>
public static class CavesLayout
{
    public static bool Build(TileGrid grid, LevelRandom random, LevelPlan plan)
    {
        int width = grid.Width, height = grid.Height;
        double rock = 0.38 + 0.06 * random.Unit();
        var solid = new bool[width, height];
        for (int r = 0; r < height; r++)
            for (int c = 0; c < width; c++)
                solid[c, r] = !grid.IsInterior(c, r) || random.Chance(rock);

        int rounds = random.Between(3, 4), pillarRounds = random.Between(2, 3);
        for (int round = 0; round < rounds; round++)
        {
            var next = new bool[width, height];
            for (int r = 0; r < height; r++)
                for (int c = 0; c < width; c++)
                {
                    if (!grid.IsInterior(c, r))
                    {
                        next[c, r] = true;
                        continue;
                    }
                    int near = 0, wide = 0;
                    for (int dr = -2; dr <= 2; dr++)
                        for (int dc = -2; dc <= 2; dc++)
                        {
                            int x = c + dc, y = r + dr;
                            bool rockHere = x < 0 || y < 0 || x >= width || y >= height || solid[x, y];
                            if (!rockHere) continue;
                            wide++;
                            if (Math.Abs(dc) <= 1 && Math.Abs(dr) <= 1) near++;
                        }
                    next[c, r] = near >= 5 || (round < pillarRounds && wide <= 2);
                }
            solid = next;
        }

        for (int r = 1; r < height - 1; r++)
            for (int c = 1; c < width - 1; c++)
                if (!solid[c, r]) grid.Carve(c, r, zone: 1);
        grid.KeepLargestRegion();
        if (grid.OpenCells().Count() < grid.InteriorArea * 0.45) return false;

        // Caverns strung on single narrows have nowhere to run a chase round: dig second ways past the narrows,
        // and stand pillars in the wide caves so a zombie's sight breaks somewhere.
        Loops.Braid(grid, random, share: 0.06, most: 8, zone: 1);
        Loops.Shortcuts(grid, random, most: grid.Height > 25 ? 8 : 6, zone: 1);
        Loops.Pillars(grid, random, most: grid.Height > 25 ? 6 : 4);

        BarrelPlacer.Scatter(grid, random, plan.Barrels, (c, r) => grid.OpenAround(c, r, 1) >= 6 ? 1 : 0);
        return true;
    }
}
