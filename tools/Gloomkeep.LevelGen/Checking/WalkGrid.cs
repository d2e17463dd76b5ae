using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Diagnostics;
using Gloomkeep.Game;

namespace Gloomkeep.LevelGen.Checking;

/// <summary>
/// The walk grid as the checker sees it: the engine grid's walkable nodes for the level as the game builds it (walls
/// and barrels block), and a walker that steps to its 8 neighbours without cutting a corner past a blocked tile, as
/// the engine's search does. Everything the checker asks about reachability and distance goes through
/// <see cref="Distances"/>.
/// </summary>
public sealed class WalkGrid
{
    static readonly float Diagonal = MathF.Sqrt(2f);
    readonly bool[] blocked;

    public WalkGrid(int width, int height, Func<int, int, bool> isBlocked)
    {
        Width = width;
        Height = height;
        blocked = new bool[width * height];
        for (int row = 0; row < height; row++)
            for (int column = 0; column < width; column++)
                blocked[row * width + column] = isBlocked(column, row);
    }

    /// <summary>
    /// The level as the game will walk it: the map is built by the game's own level importer in a headless runtime
    /// and the engine's path grid scans its colliders, exactly as level construction does.
    /// </summary>
    public static WalkGrid Of(LevelMap map)
    {
        // The engine keeps its current runtime and layer table in statics: one level at a time.
        lock (EngineGate) return Scan(map);
    }

    static readonly object EngineGate = new();

    static WalkGrid Scan(LevelMap map)
    {
        using var runtime = new Runtime(new RuntimeOptions { Log = QuietLog });
        GameLayers.Define();
        TemplateCatalog.RegisterAll(runtime.Resources);
        var level = runtime.Instantiate(new Template("Level", root => LevelTemplates.Build(root, map)));
        ExtensionMethods.SetLayerRecursively(level, GameLayers.Obstacles);
        var grid = runtime.Paths.AddGrid(map.Width, map.Height, 1f, Vector3.Zero, LayerMask.FromNames(GameLayers.Obstacles));
        runtime.Paths.Scan();
        // Grid rows count up from the bottom; map rows count down from the top.
        return new WalkGrid(map.Width, map.Height, (c, r) => !grid.IsWalkable(c, map.Height - 1 - r));
    }

    // The level importer's log lines are not the checker's business: a broken map fails on its own.
    static readonly Log QuietLog = Silent();

    static Log Silent()
    {
        var log = new Log();
        log.AddSink(_ => { });
        return log;
    }

    public int Width { get; }
    public int Height { get; }

    public bool IsWalkable(Cell cell) =>
        cell.Column >= 0 && cell.Row >= 0 && cell.Column < Width && cell.Row < Height && !blocked[cell.Row * Width + cell.Column];

    public int Index(Cell cell) => cell.Row * Width + cell.Column;

    /// <summary>The tiles one step away: the 8 around, without cutting a corner past a blocked tile.</summary>
    public IEnumerable<Cell> Neighbours(Cell cell)
    {
        if (!IsWalkable(cell)) yield break;
        for (int dr = -1; dr <= 1; dr++)
            for (int dc = -1; dc <= 1; dc++)
            {
                if (dc == 0 && dr == 0) continue;
                var next = new Cell(cell.Column + dc, cell.Row + dr);
                if (!IsWalkable(next)) continue;
                if (dc != 0 && dr != 0 && (!IsWalkable(new Cell(cell.Column + dc, cell.Row)) || !IsWalkable(new Cell(cell.Column, cell.Row + dr)))) continue;
                yield return next;
            }
    }

    /// <summary>
    /// Where each dead end opens: the level's dead ends are pared away tile by tile (a tile with one way out or
    /// none goes, until none is left), and every pared tile maps to the tile of the remaining, looping floor its
    /// dead end hangs from: the mouth a zombie would corner the player at. Tiles of the looping floor are not in
    /// the map. A level without any loop has no mouths.
    /// </summary>
    public Dictionary<Cell, Cell> DeadEndMouths()
    {
        var degree = new int[Width * Height];
        var pared = new bool[Width * Height];
        var queue = new Queue<Cell>();
        for (int r = 0; r < Height; r++)
            for (int c = 0; c < Width; c++)
            {
                var cell = new Cell(c, r);
                if (!IsWalkable(cell)) continue;
                degree[Index(cell)] = Neighbours(cell).Count();
                if (degree[Index(cell)] <= 1) queue.Enqueue(cell);
            }
        while (queue.TryDequeue(out var cell))
        {
            if (pared[Index(cell)]) continue;
            pared[Index(cell)] = true;
            foreach (var next in Neighbours(cell))
                if (!pared[Index(next)] && --degree[Index(next)] <= 1) queue.Enqueue(next);
        }

        var mouths = new Dictionary<Cell, Cell>();
        for (int r = 0; r < Height; r++)
            for (int c = 0; c < Width; c++)
            {
                var mouth = new Cell(c, r);
                if (!IsWalkable(mouth) || pared[Index(mouth)]) continue;
                // A pared tree hangs from one tile of the loops only: a second would have closed a loop through it.
                var stack = new Stack<Cell>(Neighbours(mouth).Where(n => pared[Index(n)] && !mouths.ContainsKey(n)));
                while (stack.TryPop(out var cell))
                {
                    if (!mouths.TryAdd(cell, mouth)) continue;
                    foreach (var next in Neighbours(cell))
                        if (pared[Index(next)] && !mouths.ContainsKey(next)) stack.Push(next);
                }
            }
        return mouths;
    }

    /// <summary>
    /// The walking distance from <paramref name="start"/> to every tile, indexed by <see cref="Index"/>; infinity
    /// where the walker cannot get to, and everywhere when the start itself is blocked.
    /// </summary>
    public float[] Distances(Cell start)
    {
        var distance = new float[Width * Height];
        Array.Fill(distance, float.PositiveInfinity);
        if (!IsWalkable(start)) return distance;
        var queue = new PriorityQueue<Cell, float>();
        distance[Index(start)] = 0f;
        queue.Enqueue(start, 0f);
        while (queue.TryDequeue(out var cell, out float at))
        {
            if (at > distance[Index(cell)]) continue;
            foreach (var next in Neighbours(cell))
            {
                float step = at + (next.Column != cell.Column && next.Row != cell.Row ? Diagonal : 1f);
                if (step < distance[Index(next)])
                {
                    distance[Index(next)] = step;
                    queue.Enqueue(next, step);
                }
            }
        }
        return distance;
    }
}
