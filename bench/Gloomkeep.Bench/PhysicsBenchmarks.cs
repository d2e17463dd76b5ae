using BenchmarkDotNet.Attributes;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Physics;

namespace Gloomkeep.Bench;

/// <summary>
/// A small level's worth of physics: an 11 × 25 maze whose wall tiles carry 400 boxes, a background box
/// behind it, and 20 trigger circles that wander around their floor tiles (brushing walls and each other).
/// One iteration moves the movers, runs one fixed step of trigger contacts, then 20 circle overlaps and 20 rays.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    const int Width = 11, Height = 25, WallBoxes = 400, MoverCount = 20;
    const int WallLayer = 8, MoverLayer = 9, BackgroundLayer = 10;

    Runtime runtime = null!;
    PhysicsSystem physics = null!;
    readonly SceneObject[] movers = new SceneObject[MoverCount];
    readonly Vector2[] homes = new Vector2[MoverCount];
    readonly List<Collider> found = new();
    readonly LayerMask walls = LayerMask.Of(WallLayer);
    readonly LayerMask actors = LayerMask.Of(MoverLayer);
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        physics = runtime.Physics;
        var floor = BuildMaze(new Random(11), out var wallTiles);

        var level = new SceneObject("Level");
        var obstacles = new SceneObject("Obstacles", level);
        for (int i = 0; i < wallTiles.Count; i++)
        {
            // Wall tiles are drawn by two or three sprites each, every one with its own box.
            var item = new SceneObject("Wall", obstacles) { LocalPosition = new Vector3(wallTiles[i], 0) };
            int pieces = WallBoxes * (i + 1) / wallTiles.Count - WallBoxes * i / wallTiles.Count;
            for (int p = 0; p < pieces; p++)
            {
                var piece = new SceneObject("Tile", item) { LocalPosition = new Vector3(0, (p - (pieces - 1) * 0.5f) / pieces, 0), Layer = WallLayer };
                piece.AddComponent<BoxCollider>().Size = new Vector2(1, 1f / pieces);
            }
        }

        var background = new SceneObject("Background") { Position = new Vector3(-Width * 0.5f, Height * 0.5f, 1), Layer = BackgroundLayer };
        var backgroundBox = background.AddComponent<BoxCollider>();
        backgroundBox.Offset = new Vector2(Width * 0.5f, -Height * 0.5f);
        backgroundBox.Size = new Vector2(Width, Height);

        for (int i = 0; i < MoverCount; i++)
        {
            homes[i] = floor[i * floor.Count / MoverCount];
            movers[i] = new SceneObject("Mover") { Position = new Vector3(homes[i], 0), Layer = MoverLayer };
            var circle = movers[i].AddComponent<CircleCollider>();
            circle.Radius = 0.35f;
            circle.IsTrigger = true;
            movers[i].AddComponent<ContactCounter>();
        }

        // Visit every place the movers go, so cells and contact tables have reached their size.
        for (int i = 0; i < 400; i++) StepWithQueries();
    }

    /// <summary>A depth-first maze on the odd tiles; returns the floor tiles and lists the wall tiles.</summary>
    static List<Vector2> BuildMaze(Random random, out List<Vector2> wallTiles)
    {
        var open = new bool[Width, Height];
        var stack = new Stack<(int X, int Y)>();
        open[1, 1] = true;
        stack.Push((1, 1));
        var steps = new (int X, int Y)[] { (2, 0), (-2, 0), (0, 2), (0, -2) };
        while (stack.Count > 0)
        {
            var (x, y) = stack.Peek();
            var next = steps.Select(s => (X: x + s.X, Y: y + s.Y))
                .Where(n => n.X > 0 && n.X < Width - 1 && n.Y > 0 && n.Y < Height - 1 && !open[n.X, n.Y])
                .ToList();
            if (next.Count == 0)
            {
                stack.Pop();
                continue;
            }
            var chosen = next[random.Next(next.Count)];
            open[(x + chosen.X) / 2, (y + chosen.Y) / 2] = true;
            open[chosen.X, chosen.Y] = true;
            stack.Push(chosen);
        }

        var floor = new List<Vector2>();
        wallTiles = new List<Vector2>();
        for (int x = 0; x < Width; x++)
        {
            for (int y = 0; y < Height; y++)
            {
                var at = new Vector2(x - (Width - 1) / 2, y - (Height - 1) / 2);
                (open[x, y] ? floor : wallTiles).Add(at);
            }
        }
        return floor;
    }

    void MoveMovers()
    {
        frame++;
        for (int i = 0; i < MoverCount; i++)
        {
            // Periodic wandering of up to 0.3 units: reaches into neighbouring walls and, now and then, movers.
            float phase = frame * 0.05f + i;
            movers[i].Position = new Vector3(homes[i] + new Vector2(MathF.Sin(phase), MathF.Cos(phase * 0.7f)) * 0.3f, 0);
        }
    }

    Vector2 At(int mover)
    {
        var p = movers[mover].Position;
        return new Vector2(p.X, p.Y);
    }

    int Circles()
    {
        int seen = 0;
        for (int i = 0; i < MoverCount; i++) seen += physics.OverlapCircle(At(i), 4f, found, actors);
        return seen;
    }

    int Rays()
    {
        int seen = 0;
        for (int i = 0; i < MoverCount; i++)
        {
            var from = At(i);
            var to = At((i + 7) % MoverCount);
            if (physics.Raycast(from, to - from, Vector2.Distance(from, to), walls).Hit) seen++;
        }
        return seen;
    }

    [Benchmark(Description = "move 20, contact step, 20 circles, 20 rays")]
    public int StepWithQueries()
    {
        MoveMovers();
        physics.FixedStep(0.02f);
        return Circles() + Rays();
    }

    [Benchmark(Description = "move 20, contact step")]
    public int ContactStep()
    {
        MoveMovers();
        physics.FixedStep(0.02f);
        return physics.ContactCount;
    }

    [Benchmark(Description = "20 circles of radius 4, nothing moved")]
    public int CirclesOnly() => Circles();

    [Benchmark(Description = "20 rays between movers, nothing moved")]
    public int RaysOnly() => Rays();

    sealed class ContactCounter : Component
    {
        public int Contacts;

        protected override void OnTriggerEnter(Collider other) => Contacts++;
        protected override void OnTriggerExit(Collider other) => Contacts--;
    }
}
