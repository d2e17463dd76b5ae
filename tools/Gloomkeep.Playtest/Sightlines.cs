using Gloomkeep.Game;

namespace Gloomkeep.Playtest;

/// <summary>
/// For every tile, the tiles from which a zombie of each sight distance could see someone standing on it, were it
/// to face that way: within reach and with no wall or barrel between. Worked out once per level; the bot uses it to
/// tell how soon a zombie could come to where it sees a tile.
/// </summary>
public sealed class Sightlines
{
    readonly Dictionary<float, int[][]> byDistance = new();

    public Sightlines(FloorPlan plan)
    {
        var lines = new LineOfSight(plan);
        foreach (var distance in ZombieKinds.All.Where(k => k.ChecksSight).Select(k => k.SightDistance).Distinct())
        {
            float reach = distance + Threats.PlayerReach;
            var from = new int[plan.Count][];
            for (int tile = 0; tile < plan.Count; tile++)
            {
                var seenFrom = new List<int>();
                if (plan.IsOpen(tile))
                    for (int other = 0; other < plan.Count; other++)
                        if (plan.IsOpen(other) && Vector2.Distance(plan.Centre(tile), plan.Centre(other)) <= reach && lines.IsClear(plan.Centre(other), plan.Centre(tile)))
                            seenFrom.Add(other);
                from[tile] = seenFrom.ToArray();
            }
            byDistance[distance] = from;
        }
    }

    /// <summary>The tiles from which a zombie that sees this far could see <paramref name="tile"/>.</summary>
    public int[] SeenFrom(float sightDistance, int tile) => byDistance[sightDistance][tile];
}

/// <summary>Lines of sight over a floor plan, as the zombies' rays meet walls and barrels.</summary>
public sealed class LineOfSight(FloorPlan plan)
{
    /// <summary>Half the side of the part of a wall tile that surely blocks a line of sight.</summary>
    const float WallCore = 0.25f;

    /// <summary>
    /// True when no wall or barrel stands between the two points. A line that passes a wall's corner closely counts
    /// as clear: the player is seldom exactly on a tile's centre, and a zombie's line to it passes either side.
    /// </summary>
    public bool IsClear(Vector2 a, Vector2 b)
    {
        float length = Vector2.Distance(a, b);
        int steps = Math.Max(1, (int)(length / 0.1f));
        for (int i = 1; i < steps; i++)
        {
            var p = Vector2.Lerp(a, b, i / (float)steps) - plan.Origin;
            int x = (int)MathF.Round(p.X), y = (int)MathF.Round(p.Y);
            if (plan.IsOpen(x, y)) continue;
            if (MathF.Abs(p.X - x) < WallCore && MathF.Abs(p.Y - y) < WallCore) return false;
        }
        return true;
    }
}
