namespace Gloomkeep.Engine.Paths;

// Turning the node chain into world points: exact ends, corners only, and optional straightening.
public sealed partial class GridPathFinder
{
    // A straightened line must stay this far (in node sizes) from every unwalkable node: as far as a grid path
    // along a corridor stays from its walls, a hair less so that such a path itself passes.
    const float Clearance = 0.5f - 1e-3f;

    void EmitPoints(GridGraph graph, List<Vector3> points, Vector3 from, bool keepFrom, Vector3 to, bool keepTo, int length)
    {
        float z = graph.Centre.Z;
        var start = new Vector3(from.X, from.Y, z);
        var end = new Vector3(to.X, to.Y, z);
        Vector3 Node(int i) => graph.NodePosition(trail[i]);

        // An exact end lies in its node's square. Where walking to that node's centre would mean stepping back,
        // the centre is left out: the straight line to the next point stays within squares the search walked
        // (two side by side, or the four around a diagonal step).
        int first = 0, last = length - 1;
        if (keepFrom && (length > 1 || keepTo) && StepsBack(start, Node(0), length > 1 ? Node(1) : end)) first = 1;
        if (keepTo && (length > 1 || keepFrom) && StepsBack(length > 1 ? Node(length - 2) : start, Node(last), end)) last--;

        if (keepFrom) AddCorner(points, start, graph.NodeSize);
        for (int i = first; i <= last; i++) AddCorner(points, Node(i), graph.NodeSize);
        if (keepTo) AddCorner(points, end, graph.NodeSize);
    }

    static bool StepsBack(Vector3 before, Vector3 at, Vector3 after) => Vector2.Dot(Flat(at) - Flat(before), Flat(after) - Flat(at)) < 0f;

    /// <summary>Appends a point, merging it into a straight run that it continues and dropping repeats.</summary>
    static void AddCorner(List<Vector3> points, Vector3 point, float nodeSize)
    {
        int count = points.Count;
        float tolerance = 1e-4f * nodeSize;
        if (count > 0 && Vector2.DistanceSquared(Flat(points[count - 1]), Flat(point)) <= tolerance * tolerance) return;
        if (count >= 2)
        {
            var a = Flat(points[count - 2]);
            var b = Flat(points[count - 1]);
            var c = Flat(point);
            Vector2 ab = b - a, bc = c - b;
            float cross = ab.X * bc.Y - ab.Y * bc.X;
            if (MathF.Abs(cross) <= tolerance * (ab.Length() + bc.Length()) && Vector2.Dot(ab, bc) > 0f)
            {
                points[count - 1] = point;
                return;
            }
        }
        points.Add(point);
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// From each kept point, goes straight to the farthest following point it can see with clearance.
    /// The next point is always reachable: consecutive points are joined by grid steps.
    /// </summary>
    static void Smooth(GridGraph graph, List<Vector3> points)
    {
        int count = points.Count;
        if (count < 3) return;
        int write = 0, from = 0;
        while (from < count - 1)
        {
            int to = from + 1;
            while (to + 1 < count && IsClear(graph, points[from], points[to + 1])) to++;
            points[++write] = points[to];
            from = to;
        }
        points.RemoveRange(write + 1, count - write - 1);
    }

    /// <summary>
    /// True when the segment stays at least <see cref="Clearance"/> (measured along x or y, which is never more
    /// than the straight distance) from every unwalkable node and from the grid's outside: it must not enter
    /// any such node's square grown by the clearance on every side.
    /// </summary>
    static bool IsClear(GridGraph graph, Vector3 a, Vector3 b)
    {
        var (ax, ay) = graph.GridCoordinates(a);
        var (bx, by) = graph.GridCoordinates(b);
        const float reach = 0.5f + Clearance;
        int x0 = (int)MathF.Ceiling(MathF.Min(ax, bx) - reach), x1 = (int)MathF.Floor(MathF.Max(ax, bx) + reach);
        int y0 = (int)MathF.Ceiling(MathF.Min(ay, by) - reach), y1 = (int)MathF.Floor(MathF.Max(ay, by) + reach);
        float dx = bx - ax, dy = by - ay;
        var walkable = graph.Walkable;
        int width = graph.Width, depth = graph.Depth;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                if ((uint)x < (uint)width && (uint)y < (uint)depth && walkable[y * width + x]) continue;
                float enter = 0f, leave = 1f;
                if (Clip(ax, dx, x - reach, x + reach, ref enter, ref leave)
                    && Clip(ay, dy, y - reach, y + reach, ref enter, ref leave)) return false;
            }
        }
        return true;
    }

    /// <summary>Narrows [enter, leave] to the part of the segment strictly between min and max on one axis.</summary>
    static bool Clip(float origin, float delta, float min, float max, ref float enter, ref float leave)
    {
        if (delta == 0f) return origin > min && origin < max;
        float t0 = (min - origin) / delta, t1 = (max - origin) / delta;
        if (t0 > t1) (t0, t1) = (t1, t0);
        if (t0 > enter) enter = t0;
        if (t1 < leave) leave = t1;
        return enter < leave;
    }
}
