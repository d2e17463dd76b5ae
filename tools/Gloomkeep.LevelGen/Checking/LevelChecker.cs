using Gloomkeep.Game;

namespace Gloomkeep.LevelGen.Checking;

/// <summary>
/// The rules every shipped level keeps: its shape, its markers, that it can be solved on the walk grid, that the
/// hero starts unseen, and the tutorial's and the zombie kinds' places in the run of levels. Rules are named by
/// short ids (the second field of each problem) so a failing map says which rule it breaks.
/// </summary>
public static partial class LevelChecker
{
    /// <summary>No zombie starts this close to the hero, or closer.</summary>
    public const float ZombieClearance = 4f;

    /// <summary>The tutorial's standing zombies keep at least this far from every tile of a shortest route.</summary>
    public const float TutorialRouteClearance = 3f;

    /// <summary>No zombie starts within this walk of a key, or of the mouth of the dead end a key lies in.</summary>
    public const float KeyGuardDistance = 3f;

    /// <summary>With two keys or more, some two of them lie at least this far apart.</summary>
    public const float KeySpread = 6f;

    /// <summary>No two keys are closer than this (neighbouring tiles, diagonals included, are too close).</summary>
    public const float KeyGap = 2f;

    public const int TutorialLevel = 1;

    /// <summary>Checks one map. With a level number, also the size of its band and the rules tied to its place in the run.</summary>
    public static List<LevelProblem> CheckMap(LevelMap map, int? level = null)
    {
        var problems = new List<LevelProblem>();
        string name = Path.GetFileName(map.Source);
        void Add(string rule, string detail) => problems.Add(new LevelProblem(name, rule, detail));

        if (level is { } number && LevelMap.SizeForLevel(number) is var size && size != (map.Width, map.Height))
            Add("size", $"the map is {map.Width} × {map.Height} tiles but level {number} must be {size.Width} × {size.Height}");

        // The rules the game itself needs (layers, border, one hero, one door, markers on open floor) come first.
        foreach (var problem in MapRules.Check(map)) Add(problem.Rule, problem.Detail);
        var heroes = map.MarkersOf(MarkerKind.Hero).ToList();
        var doors = map.MarkersOf(MarkerKind.Door).ToList();
        var keys = map.MarkersOf(MarkerKind.Key).ToList();
        var zombies = map.MarkersOf(MarkerKind.Zombie).ToList();
        if (keys.Count == 0) Add("keys", "the map has no key");
        if (zombies.Count == 0) Add("zombies", "the map has no zombie");

        var doorInside = new List<Cell>();
        foreach (var door in doors)
            if (MapRules.DoorInside(map, door) is { } inside) doorInside.Add(new Cell(inside.Column, inside.Row));

        var grid = WalkGrid.Of(map);
        if (heroes.Count == 1 && grid.IsWalkable(At(heroes[0])))
        {
            var hero = At(heroes[0]);
            CheckReach(map, grid, hero, doorInside, Add);
            CheckZombieStarts(map, hero, zombies, Add);
            if (level != TutorialLevel) CheckKeyGuards(grid, keys, zombies, Add);
        }
        CheckKeySpread(keys, Add);

        if (level is { } current)
        {
            foreach (var zombie in zombies)
            {
                var kind = ZombieKinds.ForIndex(zombie.ZombieKind);
                if (current < kind.UnlockLevel)
                    Add("kind-too-early", $"the {kind.Name} (kind {zombie.ZombieKind}) at {At(zombie)} first belongs in level {kind.UnlockLevel}");
            }
            if (current == TutorialLevel) CheckTutorial(map, grid, heroes, keys, zombies, doorInside, Add);
        }
        return problems;
    }

    /// <summary>A kind's first level holds at most this many keys.</summary>
    public const int DebutMostKeys = 3;

    /// <summary>For this many levels after its first, a kind comes with exactly one other kind.</summary>
    public const int DebutCompanyLevels = 2;

    /// <summary>
    /// The rules that look across levels: each zombie kind makes its first appearance exactly at its unlock level,
    /// and (after the tutorial's) alone there: one zombie of it and no other, with few keys; then, for the next
    /// levels, beside one kind the player knows already, before it joins the mixes.
    /// </summary>
    public static List<LevelProblem> CheckRun(IReadOnlyDictionary<int, LevelMap> levels)
    {
        var problems = new List<LevelProblem>();
        foreach (var kind in ZombieKinds.All)
        {
            if (!levels.TryGetValue(kind.UnlockLevel, out var map)) continue;
            void Add(LevelMap at, string detail) => problems.Add(new LevelProblem(Path.GetFileName(at.Source), kind.UnlockLevel == TutorialLevel ? "kind-unlock" : "debut", detail));
            var zombies = KindsOf(map);
            if (!zombies.Contains(kind.Id))
            {
                problems.Add(new LevelProblem(Path.GetFileName(map.Source), "kind-unlock",
                    $"the {kind.Name} (kind {kind.Id}) is introduced in this level but none appears in it"));
                continue;
            }
            if (kind.UnlockLevel == TutorialLevel) continue;
            if (zombies.Count != 1)
                Add(map, $"the {kind.Name} first appears here beside {zombies.Count - 1} other zombies ({Names(zombies.Where(k => k != kind.Id))}); it comes alone");
            int keys = map.MarkersOf(MarkerKind.Key).Count();
            if (keys > DebutMostKeys)
                Add(map, $"the {kind.Name}'s first level holds {keys} keys; it holds at most {DebutMostKeys}");
            for (int level = kind.UnlockLevel + 1; level <= kind.UnlockLevel + DebutCompanyLevels; level++)
            {
                if (!levels.TryGetValue(level, out var next)) continue;
                var kinds = KindsOf(next).Distinct().ToList();
                if (!kinds.Contains(kind.Id) || kinds.Count != 2)
                    Add(next, $"{level - kind.UnlockLevel} level(s) after its first, the {kind.Name} comes with exactly one kind the player knows; here the kinds are {Names(kinds)}");
            }
        }
        return problems;
    }

    static List<int> KindsOf(LevelMap map) => map.MarkersOf(MarkerKind.Zombie).Select(z => ZombieKinds.ForIndex(z.ZombieKind).Id).ToList();

    static string Names(IEnumerable<int> kinds)
    {
        var names = kinds.Distinct().Order().Select(k => ZombieKinds.All[k].Name).ToList();
        return names.Count == 0 ? "none" : string.Join(", ", names);
    }

    static Cell At(MapMarker marker) => new(marker.Column, marker.Row);

    static string Describe(MapMarker marker) => MarkerTiles.TypeName(marker.Kind);

    static void CheckReach(LevelMap map, WalkGrid grid, Cell hero, List<Cell> doorInside, Action<string, string> add)
    {
        var distance = grid.Distances(hero);
        bool Reached(Cell cell) => grid.IsWalkable(cell) && float.IsFinite(distance[grid.Index(cell)]);
        foreach (var marker in map.Markers)
        {
            if (marker.Kind is not (MarkerKind.Key or MarkerKind.Freeze or MarkerKind.Zombie)) continue;
            var cell = At(marker);
            if (!grid.IsWalkable(cell)) continue;
            if (!Reached(cell))
                add("unreachable", marker.Kind == MarkerKind.Zombie
                    ? $"the zombie at {cell} is shut away from the hero and has no room to wander the level"
                    : $"the {Describe(marker)} at {cell} cannot be reached from the hero at {hero}");
        }
        foreach (var inside in doorInside)
            if (!Reached(inside)) add("unreachable", $"the door's inside tile {inside} cannot be reached from the hero at {hero}");
    }

    /// <summary>
    /// A fair start: no zombie so close to the hero that its touch is a step away, nor anywhere it could notice the
    /// hero from once it turns (its first move is a turn, to any side).
    /// </summary>
    static void CheckZombieStarts(LevelMap map, Cell hero, List<MapMarker> zombies, Action<string, string> add)
    {
        foreach (var zombie in zombies)
        {
            var cell = At(zombie);
            var kind = ZombieKinds.ForIndex(zombie.ZombieKind);
            float distance = cell.DistanceTo(hero);
            if (distance <= ZombieClearance)
                add("zombie-near-hero", $"the zombie at {cell} starts {distance:0.##} tiles from the hero; it needs more than {ZombieClearance}");
            else if (ZombieSight.CouldNoticeFacingAnyWay(kind, cell, hero, map.IsWall, extra: 0f))
                add("hero-in-sight", kind.ChecksSight
                    ? $"the {kind.Name} at {cell} has the hero at {hero} in sight from the start: {distance:0.##} tiles with nothing between (it sees {kind.SightDistance} tiles)"
                    : $"the {kind.Name} at {cell} senses the hero at {hero} as soon as it starts (radius {kind.SenseRadius})");
        }
    }

    /// <summary>
    /// No zombie stands guard on a key: none starts within <see cref="KeyGuardDistance"/> of walking from a key, nor
    /// from the mouth of the dead end that a key lies in, where it would corner a player fetching it.
    /// </summary>
    static void CheckKeyGuards(WalkGrid grid, List<MapMarker> keys, List<MapMarker> zombies, Action<string, string> add)
    {
        if (zombies.Count == 0) return;
        foreach (var (key, mouth) in GuardedTiles(grid, keys.Select(At)))
        {
            var distance = grid.Distances(mouth ?? key);
            foreach (var zombie in zombies)
            {
                var cell = At(zombie);
                if (!grid.IsWalkable(cell) || distance[grid.Index(cell)] > KeyGuardDistance) continue;
                add("key-guarded", mouth is { } m
                    ? $"the zombie at {cell} starts {distance[grid.Index(cell)]:0.##} tiles from {m}, the mouth of the dead end the key at {key} lies in; it needs more than {KeyGuardDistance}"
                    : $"the zombie at {cell} starts {distance[grid.Index(cell)]:0.##} tiles from the key at {key}; it needs more than {KeyGuardDistance}");
            }
        }
    }

    /// <summary>The tiles no zombie may start near: every key, and the mouth of each dead end a key lies in.</summary>
    public static IEnumerable<(Cell Key, Cell? Mouth)> GuardedTiles(WalkGrid grid, IEnumerable<Cell> keys)
    {
        var mouths = grid.DeadEndMouths();
        foreach (var key in keys.Where(grid.IsWalkable))
        {
            yield return (key, null);
            if (mouths.TryGetValue(key, out var mouth)) yield return (key, mouth);
        }
    }

    static void CheckKeySpread(List<MapMarker> keys, Action<string, string> add)
    {
        if (keys.Count < 2) return;
        float widest = 0f;
        for (int i = 0; i < keys.Count; i++)
            for (int j = i + 1; j < keys.Count; j++)
            {
                float distance = At(keys[i]).DistanceTo(At(keys[j]));
                widest = Math.Max(widest, distance);
                if (distance < KeyGap && At(keys[i]) != At(keys[j]))
                    add("keys-clustered", $"the keys at {At(keys[i])} and {At(keys[j])} lie side by side");
            }
        if (widest < KeySpread)
            add("keys-clustered", $"all {keys.Count} keys lie within {widest:0.##} tiles of each other; spread them at least {KeySpread} apart");
    }
}
