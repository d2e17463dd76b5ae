namespace Gloomkeep.LevelGen.Layouts;

/// <summary>
/// Loops for layouts that grow without them. A choke is a tile whose loss would cut a sizeable part of the level
/// off: a zombie standing there closes that part, and a chase through it has nowhere to turn. Opening a second way
/// round, through the thinnest wall between the part and the rest and well away from the choke, makes a loop to
/// run. Free-standing pillars in wide floor break long lines of sight and give a chase something to circle.
/// </summary>
public static class Loops
{
    static readonly (int dc, int dr)[] Sides = { (0, -1), (1, 0), (0, 1), (-1, 0) };

    /// <summary>A tile that cuts <paramref name="CutOff"/> walkable tiles off from the rest, which are <paramref name="Part"/>.</summary>
    public readonly record struct Choke(Cell At, int CutOff, HashSet<Cell> Part);

    /// <summary>
    /// The worst choke of the walkable floor: the tile whose loss cuts the most floor off from the largest part
    /// left; null when no tile cuts off more than <paramref name="least"/> tiles.
    /// </summary>
    public static Choke? WorstChoke(TileGrid grid, int least)
    {
        var open = grid.OpenCells().ToList();
        if (open.Count < 3) return null;
        var index = new Dictionary<Cell, int>();
        for (int i = 0; i < open.Count; i++) index[open[i]] = i;
        int n = open.Count;
        var order = new int[n];
        var low = new int[n];
        var size = new int[n];
        var parent = new int[n];
        Array.Fill(order, -1);
        Array.Fill(parent, -1);
        var cutOff = new int[n];
        var largest = new int[n];

        // Depth-first from the first tile, without recursion: each frame remembers which side it tries next.
        int counter = 0;
        var stack = new Stack<(int node, int side)>();
        order[0] = low[0] = counter++;
        stack.Push((0, 0));
        while (stack.Count > 0)
        {
            var (node, side) = stack.Pop();
            if (side < Sides.Length)
            {
                stack.Push((node, side + 1));
                var next = new Cell(open[node].Column + Sides[side].dc, open[node].Row + Sides[side].dr);
                if (!index.TryGetValue(next, out int child)) continue;
                if (order[child] < 0)
                {
                    parent[child] = node;
                    order[child] = low[child] = counter++;
                    stack.Push((child, 0));
                }
                else if (child != parent[node]) low[node] = Math.Min(low[node], order[child]);
                continue;
            }
            size[node] += 1;
            int up = parent[node];
            if (up < 0) continue;
            size[up] += size[node];
            low[up] = Math.Min(low[up], low[node]);
            // This subtree hangs from its parent alone: losing the parent cuts it off.
            if (low[node] >= order[up])
            {
                cutOff[up] += size[node];
                largest[up] = Math.Max(largest[up], size[node]);
            }
        }

        Choke? worst = null;
        for (int v = 0; v < n; v++)
        {
            if (cutOff[v] == 0) continue;
            // The parts left are the subtrees cut off and, unless this is the root, everything above it.
            int above = n - 1 - cutOff[v];
            int biggest = Math.Max(above, largest[v]);
            int lost = n - 1 - biggest;
            if (lost <= least || (worst is { } w && lost <= w.CutOff)) continue;
            worst = new Choke(open[v], lost, null!);
        }
        if (worst is not { } found) return null;
        // The part to reconnect: everything but the largest piece left without the choke.
        var pieces = Pieces(grid, found.At);
        var rest = pieces.MaxBy(p => p.Count)!;
        var part = pieces.Where(p => p != rest).SelectMany(p => p).ToHashSet();
        return found with { Part = part };
    }

    static List<HashSet<Cell>> Pieces(TileGrid grid, Cell without)
    {
        var seen = new HashSet<Cell> { without };
        var pieces = new List<HashSet<Cell>>();
        foreach (var start in grid.OpenCells())
        {
            if (seen.Contains(start)) continue;
            var piece = new HashSet<Cell> { start };
            seen.Add(start);
            var stack = new Stack<Cell>();
            stack.Push(start);
            while (stack.TryPop(out var cell))
                foreach (var (dc, dr) in Sides)
                {
                    var next = new Cell(cell.Column + dc, cell.Row + dr);
                    if (grid.IsOpen(next) && seen.Add(next))
                    {
                        piece.Add(next);
                        stack.Push(next);
                    }
                }
            pieces.Add(piece);
        }
        return pieces;
    }

    /// <summary>
    /// Opens second ways round the chokes, worst first, until none cuts off more than <paramref name="share"/> of
    /// the floor or <paramref name="most"/> passages have been dug. Each passage is one or two wall tiles in a
    /// straight line from the cut-off part to the rest, as far from the choke as the walls allow. Returns how many
    /// were dug.
    /// </summary>
    public static int Braid(TileGrid grid, LevelRandom random, double share, int most, int zone = 0)
    {
        grid.KeepLargestRegion();
        int dug = 0;
        while (dug < most)
        {
            int least = (int)(grid.OpenCells().Count() * share);
            if (WorstChoke(grid, least) is not { } choke) break;
            if (!DigAround(grid, random, choke, zone)) break;
            dug++;
        }
        return dug;
    }

    static bool DigAround(TileGrid grid, LevelRandom random, Choke choke, int zone)
    {
        var best = new List<(List<Cell> tunnel, double score)>();
        foreach (var from in choke.Part)
            foreach (var (dc, dr) in Sides)
                for (int length = 1; length <= 2; length++)
                {
                    var tunnel = new List<Cell>();
                    bool solid = true;
                    for (int k = 1; k <= length; k++)
                    {
                        var cell = new Cell(from.Column + dc * k, from.Row + dr * k);
                        if (!grid.IsInterior(cell.Column, cell.Row) || !grid.IsWall(cell.Column, cell.Row)) solid = false;
                        tunnel.Add(cell);
                    }
                    if (!solid) continue;
                    var beyond = new Cell(from.Column + dc * (length + 1), from.Row + dr * (length + 1));
                    if (!grid.IsOpen(beyond) || choke.Part.Contains(beyond) || beyond == choke.At) continue;
                    // Far from the choke, so the loop is worth running round; short tunnels first.
                    double score = Math.Min(from.DistanceTo(choke.At), beyond.DistanceTo(choke.At)) - 1.5 * length + random.Unit();
                    if (from.DistanceTo(choke.At) < 2.5f) continue;
                    best.Add((tunnel, score));
                }
        if (best.Count == 0) return false;
        var pick = best.OrderByDescending(b => b.score).First().tunnel;
        foreach (var cell in pick) grid.Carve(cell.Column, cell.Row, zone);
        return true;
    }

    /// <summary>
    /// Digs short cuts: where a wall of one to <paramref name="longest"/> tiles, in a straight line, parts two floor
    /// tiles that lie far apart on foot, it is dug through, so a long way round becomes a loop a chase can be run
    /// off round. Takes the best of a sample of such walls each time, while one saves at least
    /// <paramref name="leastSaving"/> tiles of walking; returns how many were dug.
    /// </summary>
    public static int Shortcuts(TileGrid grid, LevelRandom random, int most, int longest = 3, float leastSaving = 12f, int zone = 0)
    {
        int dug = 0;
        for (; dug < most; dug++)
        {
            var walls = new List<(Cell from, Cell to, List<Cell> tunnel)>();
            foreach (var from in grid.OpenCells())
                foreach (var (dc, dr) in Sides)
                {
                    var tunnel = new List<Cell>();
                    for (int k = 1; k <= longest + 1; k++)
                    {
                        var cell = new Cell(from.Column + dc * k, from.Row + dr * k);
                        if (grid.IsOpen(cell))
                        {
                            if (tunnel.Count > 0) walls.Add((from, cell, tunnel));
                            break;
                        }
                        if (!grid.IsInterior(cell.Column, cell.Row) || grid.IsBarrel(cell.Column, cell.Row)) break;
                        tunnel.Add(cell);
                    }
                }
            if (walls.Count == 0) break;
            random.Shuffle(walls);
            (List<Cell> tunnel, float saving)? best = null;
            foreach (var (from, to, tunnel) in walls.Take(80))
            {
                float saving = Walk(grid, from, to) - (tunnel.Count + 1);
                if (saving >= leastSaving && (best is null || saving > best.Value.saving)) best = (tunnel, saving);
            }
            if (best is not { } pick) break;
            foreach (var cell in pick.tunnel) grid.Carve(cell.Column, cell.Row, zone);
        }
        return dug;
    }

    /// <summary>Steps on foot between two floor tiles, side steps only; a large number when they are not joined.</summary>
    static float Walk(TileGrid grid, Cell from, Cell to)
    {
        var seen = new Dictionary<Cell, int> { [from] = 0 };
        var queue = new Queue<Cell>();
        queue.Enqueue(from);
        while (queue.TryDequeue(out var cell))
        {
            if (cell == to) return seen[cell];
            foreach (var (dc, dr) in Sides)
            {
                var next = new Cell(cell.Column + dc, cell.Row + dr);
                if (grid.IsOpen(next) && seen.TryAdd(next, seen[cell] + 1)) queue.Enqueue(next);
            }
        }
        return 1000f;
    }

    /// <summary>
    /// Raises single pillars in wide floor: only on a tile whose 3 × 3 square is open and its 5 × 5 nearly so, and no
    /// two pillars within <paramref name="spacing"/> of each other, so each stands free and can be walked round.
    /// Returns how many stood.
    /// </summary>
    public static int Pillars(TileGrid grid, LevelRandom random, int most, float spacing = 3f)
    {
        var placed = new List<Cell>();
        var candidates = grid.OpenCells().Where(c => grid.OpenAround(c.Column, c.Row, 2) >= 21).ToList();
        random.Shuffle(candidates);
        foreach (var cell in candidates)
        {
            if (placed.Count >= most) break;
            if (placed.Any(p => p.DistanceTo(cell) < spacing) || grid.OpenAround(cell.Column, cell.Row, 1) != 9) continue;
            grid.Wall(cell.Column, cell.Row);
            placed.Add(cell);
        }
        return placed.Count;
    }
}
