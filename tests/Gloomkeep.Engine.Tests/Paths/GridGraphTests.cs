/*
 * Checks how GridGraph lays out its nodes, which of them a scan closes, and what resizing and bad
 * arguments do. Grids are centred on the origin, with node 0 at the lowest x and y and the last
 * node at the highest. Scan asks a BoxProbe about the nodes, and the tests then read the result
 * through IsWalkable by index.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Paths;

namespace Gloomkeep.Engine.Tests.Paths;

public sealed class GridGraphTests
{
    const int Obstacles = AsciiMaze.WallLayer;
    const int Ground = 9;

    [Theory]
    [InlineData(11, 25, 5, 12)]
    [InlineData(13, 29, 6, 14)]
    public void Level_grids_put_node_centres_on_whole_tiles_around_the_origin(int width, int depth, int halfWidth, int halfDepth)
    {
        // An odd count puts centres on whole units: 11 nodes reach (11 - 1) / 2 = 5 to either
        // side, so they run from -5 to 5.
        var graph = new GridGraph(width, depth, 1f, Vector3.Zero, LayerMask.Of(Obstacles));

        Assert.Equal(width * depth, graph.NodeCount);
        Assert.Equal(new Vector3(-halfWidth, -halfDepth, 0f), graph.NodePosition(0));
        Assert.Equal(new Vector3(halfWidth, halfDepth, 0f), graph.NodePosition(graph.NodeCount - 1));
        for (int i = 0; i < graph.NodeCount; i++)
        {
            var p = graph.NodePosition(i);
            Assert.Equal(MathF.Round(p.X), p.X);
            Assert.Equal(MathF.Round(p.Y), p.Y);
            // 0.49 off the centre is still inside the half unit that belongs to a node, while 0.51
            // beyond an edge node, as tried below, lies outside the grid.
            Assert.True(graph.TryGetNode(p + new Vector3(0.49f, -0.49f, 0f), out int found));
            Assert.Equal(i, found);
        }
        Assert.False(graph.TryGetNode(new Vector3(halfWidth + 0.51f, 0f, 0f), out _));
        Assert.False(graph.TryGetNode(new Vector3(0f, -halfDepth - 0.51f, 0f), out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => graph.NodePosition(graph.NodeCount));
    }

    [Fact]
    public void A_node_is_unwalkable_exactly_where_a_collider_on_the_obstacle_layers_overlaps_it()
    {
        var probe = new BoxProbe();
        probe.Add(new Vector2(0f, 0f), Vector2.One, Obstacles);             // a wall tile on node (2, 2)
        // Node (3, 1) has its centre at (1, -1), and the barrel covers x from 1.15 to 1.45. It
        // misses the centre, so a scan that tested only centre points would leave the node open.
        probe.Add(new Vector2(1.3f, -1.2f), new Vector2(0.3f, 0.3f), Obstacles); // a small barrel off the centre of node (3, 1)
        // Covers x from -2 to -1, and thus half of each node in columns 0 and 1.
        probe.Add(new Vector2(-1.5f, 1f), new Vector2(1f, 1f), Obstacles);   // a tile straddling nodes (0, 3) and (1, 3)
        probe.Add(Vector2.Zero, new Vector2(5f, 5f), Ground);               // the ground under everything
        var graph = new GridGraph(5, 5, 1f, Vector3.Zero, LayerMask.Of(Obstacles));
        int version = graph.Version;

        graph.Scan(probe);

        var blocked = Enumerable.Range(0, graph.NodeCount).Where(i => !graph.IsWalkable(i)).Select(graph.CoordinatesOf).ToHashSet();
        Assert.Equal(new HashSet<(int, int)> { (2, 2), (3, 1), (0, 3), (1, 3) }, blocked);
        Assert.NotEqual(version, graph.Version);

        // With no layers to look for, a new scan must open the nodes the previous one closed, so
        // results do not pile up.
        graph.ObstacleLayers = LayerMask.Nothing;
        graph.Scan(probe);
        Assert.All(Enumerable.Range(0, graph.NodeCount), i => Assert.True(graph.IsWalkable(i)));
    }

    [Fact]
    public void Resizing_opens_every_node_until_the_next_scan()
    {
        // Two walls give the graph closed nodes to begin with; otherwise finding all nodes open
        // after the resize would show nothing.
        var maze = new AsciiMaze("#.#|...");
        var graph = maze.Graph();
        graph.SetSize(11, 25, 1f);
        Assert.Equal(275, graph.NodeCount);
        Assert.All(Enumerable.Range(0, graph.NodeCount), i => Assert.True(graph.IsWalkable(i)));
    }

    [Theory]
    [InlineData(0, 5, 1f)]
    [InlineData(5, -1, 1f)]
    [InlineData(5, 5, 0f)]
    [InlineData(5, 5, float.NaN)]
    public void A_grid_needs_nodes_and_a_positive_node_size(int width, int depth, float nodeSize)
    {
        // NaN needs its own case because it is neither above nor below zero, so a check for "zero
        // or less" would let it pass.
        Assert.Throws<ArgumentOutOfRangeException>(() => new GridGraph(width, depth, nodeSize, Vector3.Zero, LayerMask.Nothing));
    }
}
