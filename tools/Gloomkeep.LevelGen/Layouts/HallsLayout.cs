namespace Gloomkeep.LevelGen.Layouts;

/// <summary>
/// Wide halls stacked from the top of the map to the bottom, each wall between them broken by one to three gaps.
/// Each hall gets its own furnishing: a grid of pillars, a colonnade, a half wall to walk round, barrel stacks,
/// or nothing at all, which leaves a dangerous open floor.
/// </summary>
public static class HallsLayout
{
    public enum Furnishing
    {
        Open,
        Pillars,
        Colonnade,
        HalfWall,
        Stacks,
    }

    public static bool Build(TileGrid grid, LevelRandom random, LevelPlan plan) =>
        Build(grid, random, plan, grid.Height > 25 ? random.Between(3, 5) : random.Between(3, 4), extraGaps: 0);

    /// <param name="halls">How many halls to stack.</param>
    /// <param name="extraGaps">Gaps each wall between two halls gets on top of its own one to three.</param>
    public static bool Build(TileGrid grid, LevelRandom random, LevelPlan plan, int halls, int extraGaps)
    {
        int top = 1, bottom = grid.Height - 2;
        int floorRows = bottom - top + 1 - (halls - 1);
        var heights = Enumerable.Repeat(floorRows / halls, halls).ToArray();
        for (int extra = floorRows - heights.Sum(); extra > 0; extra--) heights[random.Below(halls)]++;
        if (heights.Any(h => h < 4)) return false;

        var stackHalls = new List<Rect>();
        var last = Furnishing.Open;
        int row = top;
        for (int k = 0; k < halls; k++)
        {
            var hall = new Rect(1, row, grid.Width - 2, row + heights[k] - 1);
            grid.CarveRect(hall.C0, hall.R0, hall.C1, hall.R1, zone: k + 1);
            var furnishing = (Furnishing)random.Below(5);
            if (furnishing == last) furnishing = (Furnishing)(((int)furnishing + 1 + random.Below(4)) % 5);
            // A lesson in cover furnishes every hall; one in open floor leaves them all bare.
            if (plan.Idea == Idea.OpenFloor) furnishing = Furnishing.Open;
            else if (furnishing == Furnishing.Open && plan.Idea == Idea.Cover)
                furnishing = last == Furnishing.Pillars ? Furnishing.Colonnade : Furnishing.Pillars;
            // The finale's halls are all pillared or colonnaded: cover everywhere and loops round every pillar.
            if (plan.Layout == LayoutStyle.Finale) furnishing = k % 2 == 0 ? Furnishing.Pillars : Furnishing.Colonnade;
            last = furnishing;
            if (furnishing == Furnishing.Stacks) stackHalls.Add(hall);
            else Furnish(grid, random, hall, furnishing);
            row = hall.R1 + 1;
            if (k < halls - 1)
            {
                OpenGaps(grid, random, row, random.Between(1, 3) + (int)Math.Round(2 * plan.Openness) + extraGaps);
                row++;
            }
        }

        int barrels = plan.Barrels;
        foreach (var hall in stackHalls)
            for (int tries = 0; tries < 30 && barrels > 0; tries++)
            {
                var stack = BarrelPlacer.Stack(random.Below(5), random.Between(hall.C0 + 1, hall.C1 - 2), random.Between(hall.R0 + 1, hall.R1 - 2));
                if (stack.Count <= barrels && BarrelPlacer.TryPlace(grid, stack)) barrels -= stack.Count;
            }
        BarrelPlacer.Scatter(grid, random, barrels, (c, r) => grid.IsWall(c, r - 1) || grid.IsWall(c, r + 1) ? 1 : 0.3);
        return true;
    }

    /// <summary>Walls the row across the map and opens gaps of one or two tiles in it.</summary>
    public static void OpenGaps(TileGrid grid, LevelRandom random, int row, int gaps)
    {
        grid.WallRect(1, row, grid.Width - 2, row);
        for (int g = 0; g < gaps; g++)
        {
            int width = random.Between(1, 2);
            int c = random.Between(1, grid.Width - 1 - width);
            grid.CarveRect(c, row, c + width - 1, row, zone: 0);
        }
    }

    public static void Furnish(TileGrid grid, LevelRandom random, Rect hall, Furnishing furnishing)
    {
        switch (furnishing)
        {
            case Furnishing.Pillars when hall.Height >= 5:
                int phase = random.Below(2);
                for (int r = hall.R0 + 1; r < hall.R1; r += 2)
                    for (int c = hall.C0 + 1 + phase; c < hall.C1; c += 2) grid.Wall(c, r);
                break;
            case Furnishing.Colonnade:
                for (int r = hall.R0 + 1; r < hall.R1; r += 2)
                {
                    grid.Wall(hall.C0 + 1, r);
                    grid.Wall(hall.C1 - 1, r);
                }
                break;
            case Furnishing.HalfWall when hall.Height >= 5:
                // A wall from one side reaching past the middle: the hall becomes a U to walk round.
                int middle = (hall.R0 + hall.R1) / 2, reach = hall.Width * 2 / 3;
                if (random.Chance(0.5)) grid.WallRect(hall.C0, middle, hall.C0 + reach - 1, middle);
                else grid.WallRect(hall.C1 - reach + 1, middle, hall.C1, middle);
                break;
        }
    }
}
