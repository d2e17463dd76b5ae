/*
 * Checks how the path system handles its grids: scanning them with an obstacle probe, choosing one
 * for a search and reporting that there is none. Tests add grids to the runtime of a harness and
 * read back walkable tiles, path points or logged errors.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Paths;
using Gloomkeep.Testing;

namespace Gloomkeep.Engine.Tests.Paths;

public sealed class PathSystemTests : IDisposable
{
    readonly EngineHarness h = new();

    public void Dispose() => h.Dispose();

    [Fact]
    public void Scanning_covers_every_grid_with_the_probe_it_is_given()
    {
        var paths = h.Runtime.Paths;
        Assert.Throws<InvalidOperationException>(() => paths.Grid);
        var near = new AsciiMaze("#..|...");
        var first = paths.AddGrid(3, 2, 1f, Vector3.Zero, LayerMask.Of(AsciiMaze.WallLayer));
        var second = paths.AddGrid(3, 2, 1f, Vector3.Zero, LayerMask.Of(AsciiMaze.WallLayer));
        paths.ObstacleProbe = null;
        Assert.Throws<InvalidOperationException>(paths.Scan);

        paths.ObstacleProbe = near.Probe;
        paths.Scan();

        Assert.Same(first, paths.Grid);
        // Grid rows count upwards while maze text counts downwards, so the wall drawn at the top
        // left, (0, 0) in the text, is tile (0, 1) of this two-row grid.
        Assert.False(first.IsWalkable(0, 1));
        Assert.False(second.IsWalkable(0, 1));
    }

    [Fact]
    public void A_search_runs_on_the_grid_that_holds_its_start()
    {
        var paths = h.Runtime.Paths;
        paths.AddGrid(3, 3, 1f, Vector3.Zero, LayerMask.Nothing);
        // This grid lies in the plane z = 2, and a path on it takes that z although the search
        // below starts at z 0.
        paths.AddGrid(3, 3, 1f, new Vector3(100f, 0f, 2f), LayerMask.Nothing);
        var points = new List<Vector3>();

        Assert.Equal(PathStatus.Complete, paths.FindPath(new Vector3(99f, -1f, 0f), new Vector3(101f, 1f, 0f), points));
        Assert.Equal(new[] { new Vector3(99f, -1f, 2f), new Vector3(101f, 1f, 2f) }, points);

        // A start on no grid falls back on the first one.
        paths.FindPath(new Vector3(50f, 0f, 0f), Vector3.Zero, points);
        // From (50, 0) the nearest tile of the first grid, whose centres run from -1 to 1, is the
        // one at (1, 0).
        Assert.Equal(new Vector3(1f, 0f, 0f), points[0]);
    }

    [Fact]
    public void Without_a_grid_searches_fail_and_say_so_once()
    {
        h.AllowLoggedErrors = true;
        // Starts with a point in the list to show that a failed search empties it.
        var points = new List<Vector3> { Vector3.One };
        Assert.Equal(PathStatus.Failed, h.Runtime.Paths.FindPath(Vector3.Zero, Vector3.One, points));
        Assert.Equal(PathStatus.Failed, h.Runtime.Paths.FindPath(Vector3.Zero, Vector3.One, points));
        Assert.Empty(points);
        Assert.Single(h.Errors);
    }
}
