namespace Gloomkeep.LevelGen.Layouts;

/// <summary>
/// The map split into an upper and a lower half, joined through gaps. A half holds a square spiral: rings of
/// corridor one inside the other, each ring closed at one tile beside the passage to the next, so the way winds
/// inwards to a chamber in the middle; a breach or two through the rings lets a chased player cut across. The
/// other half is a second spiral turning the other way, or a furnished hall.
/// </summary>
public static class SpiralLayout
{
    public static bool Build(TileGrid grid, LevelRandom random, LevelPlan plan)
    {
        int split = 1 + (grid.Height - 2) / 2;
        var upper = new Rect(1, 1, grid.Width - 2, split - 1);
        var lower = new Rect(1, split + 1, grid.Width - 2, grid.Height - 2);
        bool twin = random.Chance(0.45);
        bool hallBelow = random.Chance(0.5);
        int breaches = random.Between(1, 2) + (grid.Height > 25 ? 1 : 0) + (int)Math.Round(3 * plan.Openness) + (plan.Idea == Idea.ShortCut ? 3 : 0);

        Spiral(grid, random, twin || hallBelow ? upper : lower, clockwise: true, breaches, zoneBase: 1);
        if (twin) Spiral(grid, random, lower, clockwise: false, breaches, zoneBase: 11);
        else
        {
            var hall = hallBelow ? lower : upper;
            grid.CarveRect(hall.C0, hall.R0, hall.C1, hall.R1, zone: 20);
            HallsLayout.Furnish(grid, random, hall, random.Chance(0.5) ? HallsLayout.Furnishing.Pillars : HallsLayout.Furnishing.Colonnade);
        }
        // Halves joined at a single tile would make that tile the whole level's choke.
        HallsLayout.OpenGaps(grid, random, split, random.Between(2, 3));
        // A gap may open onto the wall between two rings; step through it so both halves meet.
        for (int c = 1; c < grid.Width - 1; c++)
            if (!grid.IsWall(c, split))
            {
                if (grid.IsWall(c, split - 1)) grid.Carve(c, split - 1);
                if (grid.IsWall(c, split + 1)) grid.Carve(c, split + 1);
            }

        // Knocked-through walls where the winding way is longest, so a chase need not run the whole spiral.
        Loops.Shortcuts(grid, random, most: grid.Height > 25 ? 3 : 2, longest: 1, leastSaving: 10f);
        BarrelPlacer.Scatter(grid, random, plan.Barrels, (c, r) => grid.Zone(c, r) is 20 or 1 or 11 ? 1 : 0.2);
        return true;
    }

    static void Spiral(TileGrid grid, LevelRandom random, Rect area, bool clockwise, int breaches, int zoneBase)
    {
        // Worked out from the top-left corner, then mirrored so the spiral can start from any corner.
        bool flipColumns = random.Chance(0.5), flipRows = random.Chance(0.5);
        Cell At(int u, int v) => new(flipColumns ? area.C1 - u : area.C0 + u, flipRows ? area.R1 - v : area.R0 + v);
        void Open(int u, int v, int zone)
        {
            var cell = At(u, v);
            grid.Carve(cell.Column, cell.Row, zone);
        }

        int width = area.Width, height = area.Height;
        for (int k = 0, inset = 0; ; k++, inset += 2)
        {
            int w = width - 2 * inset, h = height - 2 * inset;
            if (w < 1 || h < 1) break;
            if (w <= 3 || h <= 3)
            {
                for (int v = inset; v < inset + h; v++)
                    for (int u = inset; u < inset + w; u++) Open(u, v, zoneBase + k);
                break;
            }
            for (int u = inset; u < inset + w; u++)
            {
                Open(u, inset, zoneBase + k);
                Open(u, inset + h - 1, zoneBase + k);
            }
            for (int v = inset; v < inset + h; v++)
            {
                Open(inset, v, zoneBase + k);
                Open(inset + w - 1, v, zoneBase + k);
            }
            // Close the ring beside its corner and step inwards just past the closing, so the rings join into one
            // winding way: round the whole ring, then into the corner of the next.
            var closed = clockwise ? At(inset, inset + 1) : At(inset + 1, inset);
            grid.Wall(closed.Column, closed.Row);
            if (w - 4 >= 1 && h - 4 >= 1)
            {
                if (clockwise) Open(inset + 1, inset + 2, zoneBase + k + 1);
                else Open(inset + 2, inset + 1, zoneBase + k + 1);
            }
        }

        for (int b = 0; b < breaches; b++)
        {
            // A wall tile with corridor on two opposite sides, belonging to two different rings.
            var choices = new List<Cell>();
            for (int r = area.R0 + 1; r < area.R1; r++)
                for (int c = area.C0 + 1; c < area.C1; c++)
                {
                    if (!grid.IsWall(c, r)) continue;
                    bool across = !grid.IsWall(c - 1, r) && !grid.IsWall(c + 1, r) && grid.Zone(c - 1, r) != grid.Zone(c + 1, r);
                    bool down = !grid.IsWall(c, r - 1) && !grid.IsWall(c, r + 1) && grid.Zone(c, r - 1) != grid.Zone(c, r + 1);
                    if (across || down) choices.Add(new Cell(c, r));
                }
            if (choices.Count == 0) break;
            var breach = random.Pick(choices);
            grid.Carve(breach.Column, breach.Row, 0);
        }
    }
}
