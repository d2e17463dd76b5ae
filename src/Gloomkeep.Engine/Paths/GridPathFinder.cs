namespace Gloomkeep.Engine.Paths;

/// <summary>
/// A* over a grid's eight neighbours. A diagonal step is taken only when both nodes beside it are walkable,
/// so a path never squeezes past a wall's corner. The estimate is the octile distance; among equally good
/// nodes the one nearer the goal, then the one with the lower index, is expanded first, so the same grid,
/// start and end always give the same path.
/// A finder keeps its work arrays between searches and stamps them with a generation number instead of
/// clearing them: once it has searched a grid of a given size, a search allocates nothing.
/// One finder serves one thread.
/// </summary>
public sealed partial class GridPathFinder
{
    // Fixed-point step costs: equal paths cost exactly the same, so ties fall to the rules above and not to rounding.
    const int StraightCost = 10000;
    const int DiagonalCost = 14142;

    // The four straight steps first, then the diagonals.
    static readonly int[] stepX = [1, 0, -1, 0, 1, -1, -1, 1];
    static readonly int[] stepY = [0, 1, 0, -1, 1, 1, -1, -1];

    int[] cost = [];
    int[] estimate = [];
    int[] parent = [];
    int[] heapSlot = [];
    int[] seenIn = [];
    int[] heap = [];
    int[] trail = [];
    int heapCount;
    int generation;

    /// <summary>
    /// Writes into <paramref name="points"/> (cleared first) a path from <paramref name="from"/> to
    /// <paramref name="to"/>: world points, z taken from the grid. A start or end on an unwalkable node or
    /// outside the grid is moved to the nearest walkable node; an unreachable end gives the path to the
    /// reachable node nearest to it. An end inside a walkable node is kept exactly, and so is such a start.
    /// With <paramref name="smooth"/> the path is shortened where a straight line keeps half a node clear of
    /// every unwalkable node; otherwise it keeps every turn of the grid path. Straight runs never hold
    /// intermediate points.
    /// </summary>
    public PathStatus FindPath(GridGraph graph, Vector3 from, Vector3 to, List<Vector3> points, bool smooth = true)
    {
        ArgumentNullException.ThrowIfNull(graph);
        ArgumentNullException.ThrowIfNull(points);
        points.Clear();
        if (!IsFinite(from) || !IsFinite(to)) return PathStatus.Failed;
        if (!graph.TryGetNearestWalkable(from, out int start) || !graph.TryGetNearestWalkable(to, out int goal))
            return PathStatus.Failed;

        int reached = Search(graph, start, goal, to);
        int length = Trace(reached);
        bool keepFrom = graph.TryGetNode(from, out int fromNode) && fromNode == start;
        bool keepTo = reached == goal && graph.TryGetNode(to, out int toNode) && toNode == goal;
        EmitPoints(graph, points, from, keepFrom, to, keepTo, length);
        if (smooth) Smooth(graph, points);
        return reached == goal ? PathStatus.Complete : PathStatus.Partial;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    /// <summary>The goal if it can be reached, else the reachable node nearest to <paramref name="target"/>.</summary>
    int Search(GridGraph graph, int start, int goal, Vector3 target)
    {
        EnsureCapacity(graph.NodeCount);
        int stamp = NextGeneration();
        var walkable = graph.Walkable;
        int width = graph.Width, depth = graph.Depth;
        int goalX = goal % width, goalY = goal / width;
        var (targetX, targetY) = graph.GridCoordinates(target);

        heapCount = 0;
        seenIn[start] = stamp;
        cost[start] = 0;
        estimate[start] = Estimate(start % width, start / width, goalX, goalY);
        parent[start] = -1;
        Push(start);

        int best = start;
        float bestDistance = float.PositiveInfinity;
        while (heapCount > 0)
        {
            int current = Pop();
            if (current == goal) return goal;
            int cx = current % width, cy = current / width;
            float ex = cx - targetX, ey = cy - targetY, distance = ex * ex + ey * ey;
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = current;
            }

            int costHere = cost[current];
            for (int dir = 0; dir < 8; dir++)
            {
                int nx = cx + stepX[dir], ny = cy + stepY[dir];
                if ((uint)nx >= (uint)width || (uint)ny >= (uint)depth) continue;
                int next = ny * width + nx;
                if (!walkable[next]) continue;
                bool diagonal = dir >= 4;
                if (diagonal && (!walkable[cy * width + nx] || !walkable[ny * width + cx])) continue;
                int newCost = costHere + (diagonal ? DiagonalCost : StraightCost);
                if (seenIn[next] != stamp)
                {
                    seenIn[next] = stamp;
                    cost[next] = newCost;
                    estimate[next] = Estimate(nx, ny, goalX, goalY);
                    parent[next] = current;
                    Push(next);
                }
                else if (heapSlot[next] >= 0 && newCost < cost[next])
                {
                    cost[next] = newCost;
                    parent[next] = current;
                    SiftUp(heapSlot[next]);
                }
            }
        }
        return best;
    }

    static int Estimate(int x, int y, int goalX, int goalY)
    {
        int dx = Math.Abs(x - goalX), dy = Math.Abs(y - goalY);
        int diagonal = Math.Min(dx, dy);
        return diagonal * DiagonalCost + (Math.Max(dx, dy) - diagonal) * StraightCost;
    }

    /// <summary>Puts the node chain from the start to <paramref name="end"/> into the trail; returns its length.</summary>
    int Trace(int end)
    {
        int length = 0;
        for (int node = end; node >= 0; node = parent[node]) trail[length++] = node;
        Array.Reverse(trail, 0, length);
        return length;
    }

    void EnsureCapacity(int nodes)
    {
        if (cost.Length >= nodes) return;
        cost = new int[nodes];
        estimate = new int[nodes];
        parent = new int[nodes];
        heapSlot = new int[nodes];
        seenIn = new int[nodes];
        heap = new int[nodes];
        trail = new int[nodes];
        generation = 0;
    }

    int NextGeneration()
    {
        if (generation == int.MaxValue)
        {
            Array.Clear(seenIn);
            generation = 0;
        }
        return ++generation;
    }

    // ----- the open list: a binary heap with each node's slot remembered, so a cheaper route can lift it -----

    bool Before(int a, int b)
    {
        int fa = cost[a] + estimate[a], fb = cost[b] + estimate[b];
        if (fa != fb) return fa < fb;
        if (estimate[a] != estimate[b]) return estimate[a] < estimate[b];
        return a < b;
    }

    void Push(int node)
    {
        heap[heapCount] = node;
        SiftUp(heapCount++);
    }

    int Pop()
    {
        int top = heap[0];
        heapSlot[top] = -1;
        if (--heapCount > 0)
        {
            heap[0] = heap[heapCount];
            SiftDown(0);
        }
        return top;
    }

    void SiftUp(int slot)
    {
        int node = heap[slot];
        while (slot > 0)
        {
            int up = (slot - 1) >> 1;
            int other = heap[up];
            if (!Before(node, other)) break;
            heap[slot] = other;
            heapSlot[other] = slot;
            slot = up;
        }
        heap[slot] = node;
        heapSlot[node] = slot;
    }

    void SiftDown(int slot)
    {
        int node = heap[slot];
        int half = heapCount >> 1;
        while (slot < half)
        {
            int child = 2 * slot + 1;
            if (child + 1 < heapCount && Before(heap[child + 1], heap[child])) child++;
            int other = heap[child];
            if (!Before(other, node)) break;
            heap[slot] = other;
            heapSlot[other] = slot;
            slot = child;
        }
        heap[slot] = node;
        heapSlot[node] = slot;
    }
}
