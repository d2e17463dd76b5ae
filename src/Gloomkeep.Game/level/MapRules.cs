namespace Gloomkeep.Game;

/// <summary>One broken rule of one map, printed as "map: rule: what is wrong" (what is wrong names the tile).</summary>
public sealed record MapProblem(string Map, string Rule, string Detail)
{
    public override string ToString() => $"{Map}: {Rule}: {Detail}";
}

/// <summary>
/// The rules a map must keep for the game to build it as it looks in the editor: the layers hold their own
/// tiles, the border is closed, there is one hero and one door on the border, and markers stand on open floor,
/// drawn as what they are. The level checker adds the rules of a fair and solvable level on top; a test run of
/// a map file (--map) refuses a map that breaks these.
/// </summary>
public static class MapRules
{
    static readonly HashSet<string> FloorSprites = TmxWriter.TileSprites.Where(s => s.StartsWith("floor_", StringComparison.Ordinal)).ToHashSet();
    static readonly HashSet<string> WallSprites = TmxWriter.TileSprites.Where(s => s.StartsWith("wall_", StringComparison.Ordinal)).ToHashSet();

    public static List<MapProblem> Check(LevelMap map)
    {
        var problems = new List<MapProblem>();
        string name = Path.GetFileName(map.Source);
        void Add(string rule, string detail) => problems.Add(new MapProblem(name, rule, detail));

        CheckTiles(map, Add);
        var heroes = map.MarkersOf(MarkerKind.Hero).ToList();
        var doors = map.MarkersOf(MarkerKind.Door).ToList();
        if (heroes.Count == 0) Add("hero", "the map has no hero; it needs exactly one");
        foreach (var extra in heroes.Skip(1))
            Add("hero", $"a second hero at {At(extra)}; the map needs exactly one, and the first stands at {At(heroes[0])}");
        if (doors.Count == 0) Add("door", "the map has no door; it needs exactly one");
        foreach (var extra in doors.Skip(1))
            Add("door", $"a second door at {At(extra)}; the map needs exactly one, and the first is at {At(doors[0])}");
        foreach (var door in doors) DoorInside(map, door, Add);
        CheckPlacement(map, Add);
        CheckPictures(map, Add);
        return problems;
    }

    /// <summary>The open tile inside a door on the border, or null (with the reason given to <paramref name="add"/>) when the door's place is wrong.</summary>
    public static (int Column, int Row)? DoorInside(LevelMap map, MapMarker door, Action<string, string>? add = null)
    {
        int c = door.Column, r = door.Row, right = map.Width - 1, bottom = map.Height - 1;
        bool onColumnEdge = c == 0 || c == right, onRowEdge = r == 0 || r == bottom;
        if (!onColumnEdge && !onRowEdge)
        {
            add?.Invoke("door", $"the door at {At(door)} is not on the border; put it in the outer wall");
            return null;
        }
        if (onColumnEdge && onRowEdge)
        {
            add?.Invoke("door", $"the door at {At(door)} is on a corner");
            return null;
        }
        var inside = r == 0 ? (c, 1) : r == bottom ? (c, bottom - 1) : c == 0 ? (1, r) : (right - 1, r);
        if (map.IsWall(inside.Item1, inside.Item2) || map.MarkersOf(MarkerKind.Barrel).Any(b => (b.Column, b.Row) == inside))
        {
            add?.Invoke("door", $"the door at {At(door)} has no walkable tile inside it at {MarkerTiles.Cell(inside.Item1, inside.Item2)}");
            return null;
        }
        return inside;
    }

    static string At(MapMarker marker) => MarkerTiles.Cell(marker.Column, marker.Row);

    static string Describe(MapMarker marker) => MarkerTiles.TypeName(marker.Kind);

    static void CheckTiles(LevelMap map, Action<string, string> add)
    {
        var openBorder = new List<string>();
        var holes = new List<string>();
        for (int r = 0; r < map.Height; r++)
            for (int c = 0; c < map.Width; c++)
            {
                string cell = MarkerTiles.Cell(c, r);
                bool border = r == 0 || c == 0 || r == map.Height - 1 || c == map.Width - 1;
                string? floor = map.FloorSprite(c, r), wall = map.WallSprite(c, r);
                if (border && wall is null) openBorder.Add(cell);
                if (wall is null && floor is null) holes.Add(cell);

                if (wall is not null && FloorSprites.Contains(wall))
                    add("walls-layer", $"the Walls layer has the floor tile {wall} at {cell}: it blocks the way but looks like floor; erase it from the Walls layer");
                else if (wall is not null && !WallSprites.Contains(wall))
                    add("tile", $"the Walls layer has the tile {wall} at {cell}, which is none of the crypt's wall tiles");
                // Under a wall the floor is never seen, so only an open tile's floor matters.
                if (wall is null && floor is not null && WallSprites.Contains(floor))
                    add("floor-layer", $"the Floor layer has the wall tile {floor} at {cell}: it looks like a wall but is walked on; paint walls on the Walls layer");
                else if (wall is null && floor is not null && !FloorSprites.Contains(floor))
                    add("tile", $"the Floor layer has the tile {floor} at {cell}, which is none of the crypt's floor tiles");
            }
        if (openBorder.Count > 0) add("border", $"the border must be wall everywhere but is open at {List(openBorder)}");
        if (holes.Count > 0) add("hole", $"neither floor nor wall at {List(holes)}");
    }

    static string List(IReadOnlyList<string> cells) =>
        string.Join(", ", cells.Take(8)) + (cells.Count > 8 ? $" and {cells.Count - 8} more" : "");

    static void CheckPlacement(LevelMap map, Action<string, string> add)
    {
        var barrels = map.MarkersOf(MarkerKind.Barrel).Select(b => (b.Column, b.Row)).ToHashSet();
        foreach (var marker in map.Markers)
        {
            if (marker.Kind == MarkerKind.Door) continue;
            if (map.IsWall(marker.Column, marker.Row)) add("blocked", $"the {Describe(marker)} at {At(marker)} is inside a wall");
            else if (marker.Kind != MarkerKind.Barrel && barrels.Contains((marker.Column, marker.Row)))
                add("blocked", $"the {Describe(marker)} at {At(marker)} stands on a barrel");
        }
        foreach (var shared in map.Markers.GroupBy(m => (m.Column, m.Row)).Where(g => g.Count() > 1))
        {
            // A second barrel on a barrel's tile is reported here, not as standing on a barrel.
            var names = shared.Select(Describe).ToList();
            add("overlap", $"{string.Join(" and ", names)} share the tile {MarkerTiles.Cell(shared.Key.Column, shared.Key.Row)}");
        }
    }

    /// <summary>A tile object drawn with another marker's tile would show the designer something the game does not play.</summary>
    static void CheckPictures(LevelMap map, Action<string, string> add)
    {
        foreach (var marker in map.Markers)
        {
            if (marker.Picture is not { } picture) continue;
            string expected = MarkerTiles.PictureName(marker.Kind, marker.ZombieKind);
            if (picture == expected) continue;
            string what = MarkerTiles.Describe(marker.Kind, marker.ZombieKind);
            string fix = marker.Kind == MarkerKind.Zombie && picture.StartsWith("zombie ", StringComparison.Ordinal)
                ? $"give it the {what}'s tile or set its kind to {picture["zombie ".Length..]}"
                : $"give it the {what} tile of the markers tileset";
            add("marker-picture", $"the {what} at {At(marker)} is drawn as {MarkerTiles.DescribePicture(picture)}; {fix}");
        }
    }
}
