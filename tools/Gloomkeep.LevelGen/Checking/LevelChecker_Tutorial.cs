using Gloomkeep.Services.HouseAds;
using Gloomkeep.Engine.UI;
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

        if (heroes.Count == 1) CheckHintsInView(map, heroes[0], keys, map.MarkersOf(MarkerKind.Door).ToList(), add);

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

    /// <summary>
    /// In the tutorial the player can walk only to the target the hint shows, so from where the player stands
    /// (the start, then each key) the next hinted target must be on screen: below the HUD's bar and above the
    /// banner, with the camera following the player as it does in the game. The hint always goes to the nearest
    /// target left, the door among them.
    /// </summary>
    static void CheckHintsInView(LevelMap map, MapMarker hero, List<MapMarker> keys, List<MapMarker> doors, Action<string, string> add)
    {
        // The level's width fills the 9 : 16 view; rows are counted from the top of the map.
        float viewRows = map.Width * 16f / 9f, half = viewRows / 2f;
        float hudRows = viewRows * TemplateCatalog.HudBarHeight / UiCanvas.DefaultReferenceSize.Y;
        float bannerRows = viewRows * HouseAdLayout.Banner(1080, 1920, atTop: false).Height / UiCanvas.DefaultReferenceSize.Y;

        var left = keys.Concat(doors).ToList();
        var at = hero;
        while (left.Count > 0)
        {
            var next = left.MinBy(t => Vector2.Distance(new Vector2(t.Column, t.Row), new Vector2(at.Column, at.Row)))!;
            // Held inside the camera's limits; when they cross, the lower one wins, as in the game.
            float centre = Math.Min(Math.Max(at.Row + 0.5f, half - hudRows), map.Height - half);
            float top = centre - half + hudRows, bottom = centre + half - bannerRows;
            if (next.Row < top || next.Row + 1 > bottom)
                add("tutorial", $"the hint's next target at {At(next)} is off screen for a player standing at {At(at)}; only rows {top:0.#} to {bottom:0.#} show");
            left.Remove(next);
            at = next;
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
