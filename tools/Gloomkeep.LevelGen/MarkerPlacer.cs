using Gloomkeep.Game;
using Gloomkeep.LevelGen.Checking;
using Gloomkeep.LevelGen.Layouts;

namespace Gloomkeep.LevelGen;

/// <summary>
/// Places the door, the hero, the keys, the zombies and the freeze pickups on a laid-out grid. The door goes on
/// the border and the hero far from it along the walk; keys spread out and, late in the run, favour dead ends;
/// zombies keep clear of the hero's start by more than the checker asks (a zombie that could spot the hero after its
/// first turn is moved elsewhere when there is room) and of the keys and the mouths of their dead ends; pickups lie
/// half-way along the walk. Returns null when the grid has no room.
/// </summary>
public static class MarkerPlacer
{
    /// <summary>The generator's own distance from the hero for zombies, wider than the rule's.</summary>
    public const float ZombieStartDistance = 5.5f;

    /// <summary>How much farther than the plan's distance the kinds start whose chase is as fast as the player.</summary>
    public const float FastKindExtraDistance = 3f;

    public static List<MapMarker>? Place(TileGrid grid, LevelRandom random, LevelPlan plan)
    {
        var walk = new WalkGrid(grid.Width, grid.Height, (c, r) => !grid.IsOpen(c, r));
        var taken = new HashSet<Cell>();
        var markers = new List<MapMarker>();

        if (ChooseDoor(grid, random) is not { } doorway) return null;
        var (door, inside) = doorway;
        markers.Add(new MapMarker(MarkerKind.Door, door.Column, door.Row));

        var fromDoor = walk.Distances(inside);
        float farthest = grid.OpenCells().Max(c => Finite(fromDoor[walk.Index(c)]));
        var heroChoices = grid.OpenCells().Where(c => c != inside && Finite(fromDoor[walk.Index(c)]) >= farthest * 0.7f && grid.OpenSides(c.Column, c.Row) >= 2).ToList();
        if (heroChoices.Count == 0) return null;
        var hero = random.Pick(heroChoices);
        markers.Add(new MapMarker(MarkerKind.Hero, hero.Column, hero.Row));
        taken.Add(hero);
        taken.Add(inside);

        var fromHero = walk.Distances(hero);
        var nearest = (float[])fromHero.Clone();
        var keys = new List<Cell>();
        for (int k = 0; k < plan.Keys; k++)
        {
            // A lesson in fetching a key from a dead end puts the first key at the end of one.
            bool deadEndOnly = k == 0 && plan.Idea == Idea.KeyInDeadEnd && grid.OpenCells().Any(c => IsDeadEnd(grid, c, hero, taken));
            var choices = grid.OpenCells()
                .Where(c => !taken.Contains(c) && c.DistanceTo(hero) >= 3f && keys.All(o => o.DistanceTo(c) >= 3f) && (!deadEndOnly || IsDeadEnd(grid, c, hero, taken)))
                .Select(c => (cell: c, score: nearest[walk.Index(c)] + (grid.OpenSides(c.Column, c.Row) == 1 ? 4f * (float)plan.KeyTraps : 0f) + (float)random.Unit() * 3f))
                .OrderByDescending(p => p.score).ThenBy(p => p.cell.Row).ThenBy(p => p.cell.Column)
                .Take(4).Select(p => p.cell).ToList();
            if (choices.Count == 0) return null;
            var key = random.Pick(choices);
            keys.Add(key);
            taken.Add(key);
            markers.Add(new MapMarker(MarkerKind.Key, key.Column, key.Row));
            var fromKey = walk.Distances(key);
            for (int i = 0; i < nearest.Length; i++) nearest[i] = Math.Min(nearest[i], fromKey[i]);
        }

        // No zombie stands guard: none starts near a key or the mouth of a key's dead end (with a little to spare).
        var guarded = new HashSet<Cell>();
        foreach (var (key, mouth) in LevelChecker.GuardedTiles(walk, keys))
        {
            var around = walk.Distances(mouth ?? key);
            foreach (var cell in grid.OpenCells())
                if (around[walk.Index(cell)] <= LevelChecker.KeyGuardDistance + 0.5f) guarded.Add(cell);
        }
        var zombies = new List<Cell>();
        foreach (int kindIndex in plan.Zombies)
        {
            var kind = ZombieKinds.ForIndex(kindIndex);
            var barred = new HashSet<Cell>(taken.Concat(guarded));
            // The chasers that keep pace with the player, or out-run it, start farther off still.
            float distance = plan.ZombieDistance + (kind.ChaseSpeed >= Constants.DefaultSpeed ? FastKindExtraDistance : 0f);
            var choices = ZombieChoices(grid, hero, kind, barred, distance).ToList();
            if (choices.Count == 0 && distance > plan.ZombieDistance) choices = ZombieChoices(grid, hero, kind, barred, plan.ZombieDistance).ToList();
            if (choices.Count == 0 && plan.ZombieDistance > ZombieStartDistance) choices = ZombieChoices(grid, hero, kind, barred, ZombieStartDistance).ToList();
            if (choices.Count == 0) choices = ZombieChoices(grid, hero, kind, barred, null).ToList();
            if (choices.Count == 0) return null;
            var best = choices
                .Select(c => (cell: c, score: Spread(c, zombies) + (float)random.Unit() * 2f))
                .OrderByDescending(p => p.score).ThenBy(p => p.cell.Row).ThenBy(p => p.cell.Column)
                .Take(3).Select(p => p.cell).ToList();
            var zombie = random.Pick(best);
            zombies.Add(zombie);
            taken.Add(zombie);
            markers.Add(new MapMarker(MarkerKind.Zombie, zombie.Column, zombie.Row, kindIndex));
        }

        // Pickups half-way along the walk from the hero's start, at crossings where a chased player passes.
        float reach = grid.OpenCells().Max(c => Finite(fromHero[walk.Index(c)]));
        var placedFreezes = new List<Cell>();
        for (int f = 0; f < plan.Freezes; f++)
        {
            var choices = grid.OpenCells()
                .Where(c => !taken.Contains(c) && c.DistanceTo(hero) >= 4f && placedFreezes.All(o => o.DistanceTo(c) >= 5f))
                .Select(c => (cell: c, score: -Math.Abs(fromHero[walk.Index(c)] - reach * (f + 1) / (plan.Freezes + 1)) + (grid.OpenSides(c.Column, c.Row) >= 3 ? 3f : 0f) + (float)random.Unit() * 2f))
                .OrderByDescending(p => p.score).ThenBy(p => p.cell.Row).ThenBy(p => p.cell.Column)
                .Take(3).Select(p => p.cell).ToList();
            if (choices.Count == 0) return null;
            var freeze = random.Pick(choices);
            placedFreezes.Add(freeze);
            taken.Add(freeze);
            markers.Add(new MapMarker(MarkerKind.Freeze, freeze.Column, freeze.Row));
        }

        foreach (var barrel in grid.Barrels()) markers.Add(new MapMarker(MarkerKind.Barrel, barrel.Column, barrel.Row));
        return markers;
    }

    static float Finite(float distance) => float.IsFinite(distance) ? distance : 0f;

    /// <summary>Picks a border tile (never a corner) with open floor inside it, on the top most often.</summary>
    static (Cell door, Cell inside)? ChooseDoor(TileGrid grid, LevelRandom random)
    {
        int right = grid.Width - 1, bottom = grid.Height - 1;
        var sides = new List<(Cell door, Cell inside)>[4];
        for (int s = 0; s < 4; s++) sides[s] = new();
        for (int c = 1; c < right; c++)
        {
            if (grid.IsOpen(c, 1)) sides[0].Add((new Cell(c, 0), new Cell(c, 1)));
            if (grid.IsOpen(c, bottom - 1)) sides[1].Add((new Cell(c, bottom), new Cell(c, bottom - 1)));
        }
        for (int r = 1; r < bottom; r++)
        {
            if (grid.IsOpen(1, r)) sides[2].Add((new Cell(0, r), new Cell(1, r)));
            if (grid.IsOpen(right - 1, r)) sides[3].Add((new Cell(right, r), new Cell(right - 1, r)));
        }
        double roll = random.Unit();
        int side = roll < 0.55 ? 0 : roll < 0.75 ? 1 : roll < 0.875 ? 2 : 3;
        if (side >= 2)
        {
            // A side door belongs near an end of the map, or the hero would start next to it.
            int third = grid.Height / 3;
            sides[side] = sides[side].Where(d => d.door.Row < third || d.door.Row > bottom - third).ToList();
        }
        var choices = sides[side].Count > 0 ? sides[side] : sides[0].Count > 0 ? sides[0] : sides.SelectMany(s => s).ToList();
        return choices.Count == 0 ? null : random.Pick(choices);
    }

    /// <summary>
    /// Where a zombie of this kind may start: at least <paramref name="distance"/> from the hero and unable to
    /// notice it even after turning to face it, with a tile to spare; with no distance given, only outside the
    /// checker's clearance and out of sight of the hero's start.
    /// </summary>
    static IEnumerable<Cell> ZombieChoices(TileGrid grid, Cell hero, ZombieKind kind, HashSet<Cell> taken, float? distance)
    {
        foreach (var cell in grid.OpenCells())
        {
            if (taken.Contains(cell) || cell.DistanceTo(hero) < (distance ?? LevelChecker.ZombieClearance + 0.5f)) continue;
            if (grid.OpenAround(cell.Column, cell.Row, 2) < 7) continue;
            bool noticed = ZombieSight.CouldNoticeFacingAnyWay(kind, cell, hero, grid.IsWall, extra: distance is null ? 0f : 1f);
            if (!noticed) yield return cell;
        }
    }

    static float Spread(Cell cell, List<Cell> others) => others.Count == 0 ? 6f : Math.Min(8f, others.Min(o => o.DistanceTo(cell)));

    static bool IsDeadEnd(TileGrid grid, Cell cell, Cell hero, HashSet<Cell> taken) =>
        grid.OpenSides(cell.Column, cell.Row) == 1 && !taken.Contains(cell) && cell.DistanceTo(hero) >= 3f;
}
