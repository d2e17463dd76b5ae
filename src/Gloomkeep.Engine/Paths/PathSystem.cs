using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.Paths;

/// <summary>
/// The path-finding service: the grids, the probe that scans them, and the searches asked for by
/// <see cref="PathRequester"/>s and <see cref="PathAgent"/>s. A search asked for during one frame runs at the
/// start of the next (before the fixed steps), so its result is never delivered inside the call that asked
/// for it and "a search is pending" can be seen in between.
/// </summary>
public sealed class PathSystem : IFrameSystem
{
    readonly Runtime runtime;
    readonly List<GridGraph> graphs = new();
    readonly GridPathFinder finder = new();
    List<IPathClient> queue = new();
    List<IPathClient> running = new();
    bool reportedMissingGrid;

    internal PathSystem(Runtime runtime)
    {
        this.runtime = runtime;
        ObstacleProbe = new PhysicsObstacleProbe(runtime.Physics);
    }

    public IReadOnlyList<GridGraph> Graphs => graphs;

    /// <summary>The first grid added: the one the game plays on.</summary>
    public GridGraph Grid => graphs.Count > 0
        ? graphs[0]
        : throw new InvalidOperationException("No grid has been added to the path system.");

    /// <summary>What <see cref="Scan"/> asks about obstacles: the runtime's physics unless replaced (tests use cell sets).</summary>
    public IObstacleProbe? ObstacleProbe { get; set; }

    /// <summary>Whether searches shorten their paths along clear straight lines (see <see cref="GridPathFinder"/>).</summary>
    public bool SmoothPaths { get; set; } = true;

    /// <summary>Searches waiting for the next frame.</summary>
    public int PendingSearches => queue.Count;

    public GridGraph AddGrid(int width, int depth, float nodeSize, Vector3 centre, LayerMask obstacleLayers)
    {
        var graph = new GridGraph(width, depth, nodeSize, centre, obstacleLayers);
        graphs.Add(graph);
        return graph;
    }

    /// <summary>Scans every grid with <see cref="ObstacleProbe"/>, seeing the world as it is now.</summary>
    public void Scan()
    {
        var probe = ObstacleProbe
            ?? throw new InvalidOperationException("The path system has no obstacle probe to scan with.");
        foreach (var graph in graphs) graph.Scan(probe);
    }

    /// <summary>
    /// Searches at once, on the first grid that holds <paramref name="from"/> (or the first grid when none does).
    /// Components use <see cref="PathRequester"/> or <see cref="PathAgent"/> instead, whose results come a frame later.
    /// </summary>
    public PathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> points) => Search(from, to, points, out _);

    internal PathStatus Search(Vector3 from, Vector3 to, List<Vector3> points, out GridGraph? graph)
    {
        graph = GraphFor(from);
        if (graph is null)
        {
            points.Clear();
            if (!reportedMissingGrid)
            {
                reportedMissingGrid = true;
                runtime.Log.Error("A path was asked for, but no grid has been added to the path system.");
            }
            return PathStatus.Failed;
        }
        return finder.FindPath(graph, from, to, points, SmoothPaths);
    }

    GridGraph? GraphFor(Vector3 point)
    {
        foreach (var graph in graphs)
            if (graph.Contains(point)) return graph;
        return graphs.Count > 0 ? graphs[0] : null;
    }

    internal void Enqueue(IPathClient client)
    {
        if (client.IsQueued) return;
        client.IsQueued = true;
        queue.Add(client);
    }

    void IFrameSystem.BeforeFixedSteps()
    {
        if (queue.Count == 0) return;
        // Results may ask for new searches; those land in the fresh queue and wait for the next frame.
        (queue, running) = (running, queue);
        long frame = runtime.Clock.FrameCount;
        for (int i = 0; i < running.Count; i++)
        {
            var client = running[i];
            if (!client.WantsSearch)
            {
                client.IsQueued = false;
            }
            else if (client.RequestFrame >= frame)
            {
                queue.Add(client);
            }
            else
            {
                client.IsQueued = false;
                client.RunSearch(this);
            }
        }
        running.Clear();
    }

    void IFrameSystem.ComponentDestroyed(Component component)
    {
        if (component is IPathClient { IsQueued: true } client)
        {
            queue.Remove(client);
            client.IsQueued = false;
        }
    }
}
