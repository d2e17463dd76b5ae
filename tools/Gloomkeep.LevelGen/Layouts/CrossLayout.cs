namespace Gloomkeep.LevelGen.Layouts;

/// <summary>
/// A spine down the middle of the map crossed by arms running wall to wall. The blocks left between them become
/// side chambers with one or two doorways or narrow dead-end pockets, and a few short cuts join them.
/// </summary>
public static class CrossLayout
{
    public static bool Build(TileGrid grid, LevelRandom random, LevelPlan plan)
    {
        // A one-tile spine the height of the map is a watcher's dream and a chase's dead end: three wide it is.
        const int spineWidth = 3;
        int centre = grid.Width / 2;
        int spineLeft = centre - spineWidth / 2, spineRight = centre + spineWidth / 2;
        grid.CarveRect(spineLeft, 1, spineRight, grid.Height - 2, zone: 1);

        int arms = random.Between(2, 3) + (grid.Height > 25 ? 1 : 0);
        int spacing = (grid.Height - 2) / (arms + 1);
        var armRows = new List<(int top, int bottom)>();
        for (int k = 1; k <= arms; k++)
        {
            int top = Math.Clamp(spacing * k + random.Between(-1, 1), 3, grid.Height - 5);
            int bottom = top + (random.Chance(0.4) ? 1 : 0);
            if (armRows.Count > 0 && top - armRows[^1].bottom < 4) continue;
            grid.CarveRect(1, top, grid.Width - 2, bottom, zone: 2);
            armRows.Add((top, bottom));
        }
        if (armRows.Count < 2) return false;

        // The blocks between the arms, on both sides of the spine.
        var bands = new List<(int top, int bottom, bool armAbove, bool armBelow)>();
        int from = 1;
        foreach (var (top, bottom) in armRows)
        {
            bands.Add((from, top - 1, from != 1, true));
            from = bottom + 1;
        }
        bands.Add((from, grid.Height - 2, true, false));

        int zone = 3;
        foreach (var band in bands)
            foreach (bool left in new[] { true, false })
            {
                var block = left ? new Rect(1, band.top, spineLeft - 1, band.bottom) : new Rect(spineRight + 1, band.top, grid.Width - 2, band.bottom);
                double roll = random.Unit();
                // Open levels trade the dead-end pockets for chambers with two ways in.
                double pockets = plan.Idea == Idea.DeadEnd ? 0.5 : 0.25 - 0.15 * plan.Openness;
                if (roll < pockets) Pocket(grid, random, block, left);
                else Chamber(grid, random, block, left, band.armAbove, band.armBelow, zone++, plan.Openness);
            }

        // Short cuts between chambers and arms, so a chase has loops to turn in besides the long way round.
        Loops.Shortcuts(grid, random, most: grid.Height > 25 ? 3 : 2, longest: 2);
        // Barrels along the spine's sides, so its straight run becomes a zigzag.
        BarrelPlacer.Scatter(grid, random, plan.Barrels, (c, r) => grid.Zone(c, r) == 1 && c != centre ? 2 : grid.Zone(c, r) >= 3 ? 1 : 0);
        return true;
    }

    static void Chamber(TileGrid grid, LevelRandom random, Rect block, bool left, bool armAbove, bool armBelow, int zone, double openness)
    {
        // Keep one wall towards the spine and towards each arm; the outer border is wall already.
        var room = new Rect(left ? block.C0 : block.C0 + 1, block.R0 + (armAbove ? 1 : 0), left ? block.C1 - 1 : block.C1, block.R1 - (armBelow ? 1 : 0));
        if (room.Width < 1 || room.Height < 2) return;
        grid.CarveRect(room.C0, room.R0, room.C1, room.R1, zone);
        int doorways = openness >= 1 || random.Chance(0.4 + 0.6 * openness) ? 2 : 1;
        var choices = new List<Cell>();
        int spineSide = left ? block.C1 : block.C0;
        for (int r = room.R0; r <= room.R1; r++) choices.Add(new Cell(spineSide, r));
        for (int c = room.C0; c <= room.C1; c++)
        {
            if (armAbove) choices.Add(new Cell(c, block.R0));
            if (armBelow) choices.Add(new Cell(c, block.R1));
        }
        random.Shuffle(choices);
        foreach (var doorway in choices.Take(doorways)) grid.Carve(doorway.Column, doorway.Row, zone);
    }

    static void Pocket(TileGrid grid, LevelRandom random, Rect block, bool left)
    {
        // A one-tile passage from the spine into the rock: somewhere to hide, or to be cornered.
        int r = random.Between(block.R0 + 1, Math.Max(block.R0 + 1, block.R1 - 1));
        if (left) grid.CarveRect(block.C0 + 1, r, block.C1, r, zone: 0);
        else grid.CarveRect(block.C0, r, block.C1 - 1, r, zone: 0);
    }
}
