using Gloomkeep.Game;

namespace Gloomkeep.LevelGen.Layouts;

/// <summary>
/// The first level: one straight hall from the hero at the bottom to the door at the top, a key in a bay off
/// each side, and two standing zombies shut in closets well off the way, so the player sees them without
/// having to pass them.
/// </summary>
public static class TutorialLayout
{
    public static List<MapMarker>? Build(TileGrid grid, LevelRandom random, LevelPlan plan)
    {
        int centre = grid.Width / 2, bottom = grid.Height - 2;
        grid.CarveRect(centre - 1, 1, centre + 1, bottom, zone: 1);

        bool firstKeyRight = random.Chance(0.5);
        // The player walks only to the hinted target, so each must show from the one before: the near key from
        // the start, the far key from the near one, and the door from the far key, high enough that the camera
        // stands at its highest there.
        int farKeyRow = random.Between(grid.Height / 5, grid.Height * 7 / 25);
        int nearKeyRow = random.Between(farKeyRow + 5, farKeyRow + 7);
        var nearKey = Bay(grid, centre, nearKeyRow, right: firstKeyRight);
        var farKey = Bay(grid, centre, farKeyRow, right: !firstKeyRight);

        // Each closet sits on the other side from the nearby key, its zombie at the end away from the doorway.
        var lowerZombie = Closet(grid, centre, random.Between(bottom - 10, bottom - 8), right: !firstKeyRight, doorwayAtTop: true);
        var upperZombie = Closet(grid, centre, random.Between(2, 4), right: firstKeyRight, doorwayAtTop: false);

        var markers = new List<MapMarker>
        {
            new(MarkerKind.Hero, centre, bottom),
            new(MarkerKind.Door, centre, 0),
            new(MarkerKind.Key, nearKey.Column, nearKey.Row),
            new(MarkerKind.Key, farKey.Column, farKey.Row),
        };
        foreach (var (zombie, kind) in new[] { lowerZombie, upperZombie }.Zip(plan.Zombies))
            markers.Add(new MapMarker(MarkerKind.Zombie, zombie.Column, zombie.Row, kind));
        return markers;
    }

    /// <summary>A bay two tiles deep and three long off the hall; returns its far tile, where the key lies.</summary>
    static Cell Bay(TileGrid grid, int centre, int row, bool right)
    {
        int near = right ? centre + 2 : centre - 2, far = right ? centre + 3 : centre - 3;
        grid.CarveRect(near, row - 1, far, row + 1, zone: 2);
        return new Cell(far, row);
    }

    /// <summary>A closet four tiles tall against the outer wall with a doorway onto the hall at one end; returns the tile at its other end, by the outer wall.</summary>
    static Cell Closet(TileGrid grid, int centre, int top, bool right, bool doorwayAtTop)
    {
        int inner = right ? centre + 3 : centre - 3, outer = right ? grid.Width - 2 : 1;
        grid.CarveRect(inner, top, outer, top + 3, zone: 3);
        grid.Carve(right ? centre + 2 : centre - 2, doorwayAtTop ? top : top + 3, zone: 3);
        return new Cell(outer, doorwayAtTop ? top + 3 : top);
    }
}
