using Gloomkeep.Game;

namespace Gloomkeep.LevelGen.Checking;

/// <summary>
/// What a zombie could notice from its start tile. Its first move is a turn, to any side, so the start is judged
/// facing every way: a sighted kind notices what lies within its sight distance on a clear line, a blind kind what
/// lies within its circle. The player's body reaches a little past its centre, so distances get
/// <see cref="BodyReach"/> of slack, and a line that only grazes a wall's corner counts as clear: when in doubt,
/// the zombie sees.
/// </summary>
public static class ZombieSight
{
    public const float BodyReach = 0.5f;
    const float Graze = 0.01f;

    /// <summary>
    /// True when a zombie of this kind on <paramref name="zombie"/> could notice someone on <paramref name="target"/>
    /// once it turns their way; <paramref name="extra"/> widens its reach (the generator's margin).
    /// </summary>
    public static bool CouldNoticeFacingAnyWay(ZombieKind kind, Cell zombie, Cell target, Func<int, int, bool> isWall, float extra = 0f)
    {
        float distance = zombie.DistanceTo(target);
        if (distance == 0f) return true;
        if (!kind.ChecksSight) return distance < kind.SenseRadius + BodyReach + extra;
        return distance <= kind.SightDistance + BodyReach + extra && LineIsClear(zombie, target, isWall);
    }

    /// <summary>True when the straight line between the two tile centres crosses no wall tile.</summary>
    public static bool LineIsClear(Cell from, Cell to, Func<int, int, bool> isWall)
    {
        float x0 = from.Column + 0.5f, y0 = from.Row + 0.5f;
        float dx = to.Column - from.Column, dy = to.Row - from.Row;
        int minC = Math.Min(from.Column, to.Column), maxC = Math.Max(from.Column, to.Column);
        int minR = Math.Min(from.Row, to.Row), maxR = Math.Max(from.Row, to.Row);
        for (int r = minR; r <= maxR; r++)
            for (int c = minC; c <= maxC; c++)
            {
                if ((c == from.Column && r == from.Row) || (c == to.Column && r == to.Row) || !isWall(c, r)) continue;
                if (SegmentHitsBox(x0, y0, dx, dy, c + Graze, r + Graze, c + 1 - Graze, r + 1 - Graze)) return false;
            }
        return true;
    }

    static bool SegmentHitsBox(float x0, float y0, float dx, float dy, float minX, float minY, float maxX, float maxY)
    {
        float enter = 0f, exit = 1f;
        return Slab(x0, dx, minX, maxX, ref enter, ref exit) && Slab(y0, dy, minY, maxY, ref enter, ref exit);
    }

    static bool Slab(float origin, float delta, float min, float max, ref float enter, ref float exit)
    {
        if (delta == 0f) return origin >= min && origin <= max;
        float t0 = (min - origin) / delta, t1 = (max - origin) / delta;
        if (t0 > t1) (t0, t1) = (t1, t0);
        enter = Math.Max(enter, t0);
        exit = Math.Min(exit, t1);
        return enter <= exit;
    }
}
