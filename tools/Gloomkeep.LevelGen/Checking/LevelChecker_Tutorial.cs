using Gloomkeep.Game;

namespace Gloomkeep.LevelGen.Checking;

public static partial class LevelChecker
{
    public const int TutorialKeys = 2;
    public const int TutorialMostZombies = 2;

    /// <summary>
    /// The first level teaches tapping keys and the door: two keys, one or two plain zombies that stand still, and
    /// those zombies well clear of every shortest route between the hero, the keys and the door, whichever order
    /// the player takes them in.
    /// </summary>
    static void CheckTutorial(LevelMap map, WalkGrid grid, List<MapMarker> heroes, List<MapMarker> keys, List<MapMarker> zombies,
        List<Cell> doorInside, Action<string, string> add)
    {
        if (keys.Count != TutorialKeys) add("tutorial", $"the tutorial has {keys.Count} keys; it needs {TutorialKeys}");
        if (zombies.Count is < 1 or > TutorialMostZombies)
            add("tutorial", $"the tutorial has {zombies.Count} zombies; it needs one or two");
        foreach (var zombie in zombies.Where(z => ZombieKinds.ForIndex(z.ZombieKind).Id != 0))
            add("tutorial", $"the zombie at {At(zombie)} is kind {zombie.ZombieKind}; the tutorial shows only the plain kind 0");

        var stops = heroes.Select(At).Concat(keys.Select(At)).Concat(doorInside).Where(grid.IsWalkable).Distinct().ToList();
        var route = RouteTiles(grid, stops);
        foreach (var zombie in zombies)
        {
            var cell = At(zombie);
            var nearest = route.Count == 0 ? (Cell?)null : route.MinBy(t => t.DistanceTo(cell));
            if (nearest is { } tile && tile.DistanceTo(cell) < TutorialRouteClearance)
                add("tutorial", $"the zombie at {cell} stands {tile.DistanceTo(cell):0.##} tiles from the route at {tile}; it needs {TutorialRouteClearance}");
        }
    }

    /// <summary>Every tile that lies on some shortest walk between two of the stops.</summary>
    static List<Cell> RouteTiles(WalkGrid grid, List<Cell> stops)
    {
        var distances = stops.Select(grid.Distances).ToList();
        var onRoute = new HashSet<Cell>();
        for (int a = 0; a < stops.Count; a++)
            for (int b = a + 1; b < stops.Count; b++)
            {
                float whole = distances[a][grid.Index(stops[b])];
                if (!float.IsFinite(whole)) continue;
                for (int r = 0; r < grid.Height; r++)
                    for (int c = 0; c < grid.Width; c++)
                    {
                        var tile = new Cell(c, r);
                        int i = grid.Index(tile);
                        if (MathF.Abs(distances[a][i] + distances[b][i] - whole) < 1e-3f) onRoute.Add(tile);
                    }
            }
        return onRoute.ToList();
    }
}
