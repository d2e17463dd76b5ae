namespace Gloomkeep.Playtest;

/// <summary>
/// Walks over a floor plan as the game's path search makes them: to the eight neighbours, a diagonal only when
/// both tiles beside it are open. <see cref="From"/> gives plain walking distances; <see cref="Plan"/> finds the
/// cheapest route when every step also costs what the bot fears there at the moment it would arrive.
/// </summary>
public sealed class Walks
{
    static readonly int[] StepX = [1, 0, -1, 0, 1, -1, -1, 1];
    static readonly int[] StepY = [0, 1, 0, -1, 1, 1, -1, -1];
    static readonly float Diagonal = MathF.Sqrt(2f);

    readonly FloorPlan plan;
    readonly PriorityQueue<int, float> queue = new();

    public Walks(FloorPlan plan) => this.plan = plan;

    /// <summary>The walking distance from a tile to every tile; infinity where it cannot go.</summary>
    public float[] From(int start, float[]? into = null)
    {
        var distance = into ?? new float[plan.Count];
        Array.Fill(distance, float.PositiveInfinity);
        distance[start] = 0f;
        queue.Clear();
        queue.Enqueue(start, 0f);
        while (queue.TryDequeue(out int tile, out float at))
        {
            if (at > distance[tile]) continue;
            foreach (var (next, step) in Neighbours(tile))
            {
                float d = at + step;
                if (d < distance[next])
                {
                    distance[next] = d;
                    queue.Enqueue(next, d);
                }
            }
        }
        return distance;
    }

    /// <summary>
    /// The cheapest routes from <paramref name="start"/>: every step costs its length plus
    /// <paramref name="risk"/>(tile, distance walked so far) at the tile it enters; a risk of infinity closes the
    /// tile. Returns the cost and the tile each tile was entered from (-1 for the start and for tiles not reached).
    /// </summary>
    public (float[] Cost, int[] From) Plan(int start, Func<int, float, float> risk)
    {
        var cost = new float[plan.Count];
        var walked = new float[plan.Count];
        var from = new int[plan.Count];
        Array.Fill(cost, float.PositiveInfinity);
        Array.Fill(from, -1);
        cost[start] = 0f;
        queue.Clear();
        queue.Enqueue(start, 0f);
        while (queue.TryDequeue(out int tile, out float at))
        {
            if (at > cost[tile]) continue;
            foreach (var (next, step) in Neighbours(tile))
            {
                float length = walked[tile] + step;
                float extra = risk(next, length);
                if (float.IsPositiveInfinity(extra)) continue;
                float c = at + step + extra;
                if (c < cost[next])
                {
                    cost[next] = c;
                    walked[next] = length;
                    from[next] = tile;
                    queue.Enqueue(next, c);
                }
            }
        }
        return (cost, from);
    }

    /// <summary>The tiles from the start to <paramref name="end"/>, start first; empty when the end was not reached.</summary>
    public static List<int> Route(int[] from, int start, int end)
    {
        var route = new List<int>();
        if (end != start && from[end] < 0) return route;
        for (int tile = end; tile != start; tile = from[tile]) route.Add(tile);
        route.Add(start);
        route.Reverse();
        return route;
    }

    /// <summary>
    /// The walking distance from every tile to the nearest loop: a ring of floor around a block of wall (or
    /// barrels) that stands free of the outer wall, long enough that a chaser on one side must walk round it.
    /// A chased player runs such rings; a waiting one stays near one.
    /// </summary>
    public float[] ToLoops(int shortestRing = 10)
    {
        int width = plan.Width, height = plan.Height;
        var block = new int[plan.Count];
        Array.Fill(block, -1);
        var touchesBorder = new List<bool>();
        var ringTiles = new List<HashSet<int>>();
        var stack = new Stack<int>();
        for (int start = 0; start < plan.Count; start++)
        {
            if (plan.IsOpen(start) || block[start] >= 0) continue;
            int id = touchesBorder.Count;
            touchesBorder.Add(false);
            ringTiles.Add(new HashSet<int>());
            block[start] = id;
            stack.Push(start);
            while (stack.Count > 0)
            {
                int tile = stack.Pop();
                int x = tile % width, y = tile / width;
                if (x == 0 || y == 0 || x == width - 1 || y == height - 1) touchesBorder[id] = true;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if ((dx == 0 && dy == 0) || nx < 0 || ny < 0 || nx >= width || ny >= height) continue;
                        int next = ny * width + nx;
                        if (plan.IsOpen(next)) ringTiles[id].Add(next);
                        else if (block[next] < 0)
                        {
                            block[next] = id;
                            stack.Push(next);
                        }
                    }
            }
        }
        var distance = new float[plan.Count];
        Array.Fill(distance, float.PositiveInfinity);
        queue.Clear();
        for (int id = 0; id < ringTiles.Count; id++)
        {
            if (touchesBorder[id] || ringTiles[id].Count < shortestRing) continue;
            foreach (int tile in ringTiles[id])
            {
                distance[tile] = 0f;
                queue.Enqueue(tile, 0f);
            }
        }
        while (queue.TryDequeue(out int tile, out float at))
        {
            if (at > distance[tile]) continue;
            foreach (var (next, step) in Neighbours(tile))
                if (at + step < distance[next])
                {
                    distance[next] = at + step;
                    queue.Enqueue(next, at + step);
                }
        }
        return distance;
    }

    /// <summary>
    /// How many ways a tile lets one run: the share of sixteen directions in which some tile four or five steps
    /// away can be walked to. The end of a corridor scores low whatever its width, its middle about a quarter,
    /// a crossing more, the floor of a hall the most.
    /// </summary>
    public float[] Openness()
    {
        const int Directions = 16;
        var open = new float[plan.Count];
        var distance = new float[plan.Count];
        for (int tile = 0; tile < plan.Count; tile++)
        {
            if (!plan.IsOpen(tile)) continue;
            From(tile, distance);
            var centre = plan.Centre(tile);
            var seen = new bool[Directions];
            for (int other = 0; other < plan.Count; other++)
            {
                if (distance[other] < 3.5f || distance[other] > 5f) continue;
                var away = plan.Centre(other) - centre;
                if (away.Length() < 3f) continue;
                int direction = (int)((MathF.Atan2(away.Y, away.X) / (2f * MathF.PI) + 1f) * Directions) % Directions;
                seen[direction] = true;
            }
            open[tile] = seen.Count(s => s) / (float)Directions;
        }
        return open;
    }

    /// <summary>How many of a tile's four sides are open: 1 is a dead end.</summary>
    public int OpenSides(int tile)
    {
        int x = tile % plan.Width, y = tile / plan.Width, sides = 0;
        for (int dir = 0; dir < 4; dir++)
            if (plan.IsOpen(x + StepX[dir], y + StepY[dir])) sides++;
        return sides;
    }

    public IEnumerable<(int Tile, float Step)> Neighbours(int tile)
    {
        int x = tile % plan.Width, y = tile / plan.Width;
        for (int dir = 0; dir < 8; dir++)
        {
            int nx = x + StepX[dir], ny = y + StepY[dir];
            if (!plan.IsOpen(nx, ny)) continue;
            bool diagonal = dir >= 4;
            if (diagonal && (!plan.IsOpen(nx, y) || !plan.IsOpen(x, ny))) continue;
            yield return (ny * plan.Width + nx, diagonal ? Diagonal : 1f);
        }
    }
}
