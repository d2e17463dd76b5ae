using BenchmarkDotNet.Attributes;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Paths;

namespace Gloomkeep.Bench;

/// <summary>
/// One path search across a level-sized maze, corner to far corner. The maze is a carved labyrinth with a few
/// extra openings, so there are loops and dead ends as in the levels. Goal: a median of 10 µs or less, and
/// nothing allocated once the finder has warmed up.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PathBenchmarks
{
    readonly List<Vector3> points = new();
    readonly GridPathFinder finder = new();
    GridGraph graph = null!;
    Vector3 from;
    Vector3 to;

    [Params("11x25", "13x29")]
    public string Size { get; set; } = "11x25";

    [Params(true, false)]
    public bool Smooth { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var parts = Size.Split('x');
        int width = int.Parse(parts[0]), depth = int.Parse(parts[1]);
        var maze = new CarvedMaze(width, depth, seed: 17);
        graph = new GridGraph(width, depth, 1f, Vector3.Zero, LayerMask.Of(8));
        graph.Scan(maze);
        from = graph.NodePosition(1, 1);
        to = graph.NodePosition(width - 2, depth - 2);
        if (finder.FindPath(graph, from, to, points, Smooth) != PathStatus.Complete)
            throw new InvalidOperationException("The benchmark maze has no way between its corners.");
    }

    [Benchmark]
    public int CornerToCorner()
    {
        finder.FindPath(graph, from, to, points, Smooth);
        return points.Count;
    }

    /// <summary>Walls on even rows and columns, rooms between, carved by a seeded depth-first walk.</summary>
    sealed class CarvedMaze : IObstacleProbe
    {
        readonly bool[,] wall;
        readonly int width;
        readonly int depth;

        public CarvedMaze(int width, int depth, int seed)
        {
            this.width = width;
            this.depth = depth;
            wall = new bool[width, depth];
            for (int x = 0; x < width; x++)
                for (int y = 0; y < depth; y++) wall[x, y] = x % 2 == 0 || y % 2 == 0;
            var random = new Random(seed);
            var stack = new Stack<(int X, int Y)>();
            var visited = new HashSet<(int, int)> { (1, 1) };
            stack.Push((1, 1));
            (int, int)[] steps = [(2, 0), (-2, 0), (0, 2), (0, -2)];
            while (stack.Count > 0)
            {
                var (x, y) = stack.Peek();
                var open = steps.Select(s => (X: x + s.Item1, Y: y + s.Item2))
                    .Where(n => n.X > 0 && n.Y > 0 && n.X < width - 1 && n.Y < depth - 1 && !visited.Contains((n.X, n.Y)))
                    .ToList();
                if (open.Count == 0)
                {
                    stack.Pop();
                    continue;
                }
                var next = open[random.Next(open.Count)];
                wall[(x + next.X) / 2, (y + next.Y) / 2] = false;
                wall[next.X, next.Y] = false;
                visited.Add((next.X, next.Y));
                stack.Push(next);
            }
            // A few extra openings make loops.
            for (int i = 0; i < width * depth / 25; i++)
            {
                int x = 1 + random.Next(width - 2), y = 1 + random.Next(depth - 2);
                if ((x % 2 == 0) != (y % 2 == 0)) wall[x, y] = false;
            }
        }

        public bool IsBlocked(Vector2 centre, float size, LayerMask layers)
        {
            int x = (int)MathF.Round(centre.X + (width - 1) * 0.5f);
            int y = (int)MathF.Round(centre.Y + (depth - 1) * 0.5f);
            return wall[x, y];
        }
    }
}
