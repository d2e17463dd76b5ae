/*
 * Checks the grid search itself, without a running engine: which path it finds, how long it is,
 * where it starts and ends and which status it returns. Each maze is drawn as text, with rows
 * separated by '|' and '#' for a wall, and Find turns it into a new graph before searching. The
 * finder overwrites the shared points list on every call, so a test that compares two searches has
 * to keep what it needs from the first. Expected lengths come from counted steps, or on random
 * mazes from ReferenceDistances, a slow search written independently of the finder.
 */
using Gloomkeep.Engine.Paths;

namespace Gloomkeep.Engine.Tests.Paths;

public sealed class PathSearchTests
{
    static readonly float Root2 = MathF.Sqrt(2f);
    readonly GridPathFinder finder = new();
    readonly List<Vector3> points = new();

    PathStatus Find(AsciiMaze maze, Vector3 from, Vector3 to, bool smooth = false) =>
        finder.FindPath(maze.Graph(), from, to, points, smooth);

    /// <summary>
    /// The numbers count the straight and diagonal steps of a shortest path. For "S.#E|..#.|....",
    /// the way round the wall is one diagonal to (1, 1), then (1, 2), (2, 2), (3, 2), (3, 1) and
    /// (3, 0): five straight steps and one diagonal, length 5 + 1.414 = 6.414.
    /// </summary>
    [Theory]
    [InlineData("S...E", 4, 0)]
    [InlineData("S..|...|..E", 0, 2)]
    [InlineData("S#|.E", 2, 0)]                                   // the diagonal would squeeze past the wall's corner
    [InlineData("S.#E|..#.|....", 5, 1)]
    [InlineData("S....|####.|.....|.####|....E", 16, 0)]
    [InlineData("..#..|S.#.E|..#..|.....", 4, 2)]
    [InlineData("S.....|.####.|.#..#.|.#E.#.|.#.##.|......", 9, 0)]
    public void Finds_the_shortest_path_of_a_known_maze(string drawing, int straightSteps, int diagonalSteps)
    {
        var maze = new AsciiMaze(drawing);
        Assert.Equal(PathStatus.Complete, Find(maze, maze['S'], maze['E']));
        Assert.Equal(maze['S'], points[0]);
        Assert.Equal(maze['E'], points[^1]);
        Assert.Equal(straightSteps + diagonalSteps * Root2, AsciiMaze.Length(points), 3);
        // A path through the centres of tiles beside a wall is exactly 0.5 away from it; the limit
        // is 0.499 to leave room for float rounding.
        Assert.True(maze.Clearance(points) >= 0.499f, "the path comes closer than half a tile to a wall");
    }

    [Theory]
    [InlineData(7)]
    [InlineData(19)]
    [InlineData(2024)]
    public void Matches_a_plain_shortest_path_search_on_random_mazes(int seed)
    {
        // A fixed seed repeats the same 40 mazes on each run, so the round number in a failure
        // message is enough to find the maze again.
        var random = new Random(seed);
        for (int round = 0; round < 40; round++)
        {
            var cells = new char[9, 12];
            for (int y = 0; y < 9; y++)
                for (int x = 0; x < 12; x++) cells[y, x] = random.NextDouble() < 0.3 ? '#' : '.';
            var (sx, sy) = (random.Next(12), random.Next(9));
            var (ex, ey) = (random.Next(12), random.Next(9));
            // Both ends are opened after the walls are drawn; otherwise the finder could move an
            // end to another tile and the distances from (sx, sy) would no longer apply.
            cells[sy, sx] = '.';
            cells[ey, ex] = '.';
            var maze = new AsciiMaze(string.Join('|', Enumerable.Range(0, 9).Select(y => new string(Enumerable.Range(0, 12).Select(x => cells[y, x]).ToArray()))));
            var distances = ReferenceDistances(maze, sx, sy);

            var status = Find(maze, maze.At(sx, sy), maze.At(ex, ey));

            // The end the path should reach: the goal, or else the reachable tile nearest to it.
            var (tx, ty) = (ex, ey);
            if (double.IsPositiveInfinity(distances[ey, ex]))
            {
                Assert.Equal(PathStatus.Partial, status);
                double nearest = double.PositiveInfinity;
                // Nearest means straight-line distance to the goal, compared squared, among the
                // tiles that the reference search could reach.
                for (int y = 0; y < 9; y++)
                    for (int x = 0; x < 12; x++)
                        if (!double.IsPositiveInfinity(distances[y, x]) && Square(x - ex) + Square(y - ey) < nearest)
                            nearest = Square(x - ex) + Square(y - ey);
                var end = points[^1];
                // Turns the world position back into a tile. The maze is centred on the origin
                // with y pointing up, so tile (0, 0) of this 12 by 9 maze lies at (-5.5, 4) and
                // tile (11, 8) at (5.5, -4).
                tx = (int)MathF.Round(end.X + 5.5f);
                ty = (int)MathF.Round(4f - end.Y);
                // Compares distances and not tiles, because several reachable tiles can be equally
                // near to the goal and the finder may pick any of them.
                Assert.Equal(nearest, Square(tx - ex) + Square(ty - ey));
            }
            else
            {
                Assert.Equal(PathStatus.Complete, status);
            }
            Assert.Equal(maze.At(tx, ty), points[^1]);
            // A partial path must also be the shortest one to the tile where it stops.
            Assert.Equal(distances[ty, tx], AsciiMaze.Length(points), 3);
            // Start and end can be the same tile, which gives a single point and no line to
            // measure.
            if (points.Count > 1) Assert.True(maze.Clearance(points) >= 0.499f, $"round {round}: the path cuts a wall corner");
        }
    }

    static double Square(int v) => v * v;

    // Dijkstra over the maze text itself, with the same moves: eight neighbours, diagonals only between open sides.
    static double[,] ReferenceDistances(AsciiMaze maze, int sx, int sy)
    {
        // Indexed row first, [y, x]. A tile that is still infinite when the search returns cannot
        // be reached from the start.
        var distances = new double[maze.Depth, maze.Width];
        for (int y = 0; y < maze.Depth; y++)
            for (int x = 0; x < maze.Width; x++) distances[y, x] = double.PositiveInfinity;
        var done = new bool[maze.Depth, maze.Width];
        distances[sy, sx] = 0;
        // Positions outside the maze count as walls, so the neighbour loops below need no border
        // checks.
        bool Open(int x, int y) => x >= 0 && y >= 0 && x < maze.Width && y < maze.Depth && !maze.IsWall(x, y);
        while (true)
        {
            // Picks the unfinished tile with the smallest known distance by scanning the whole
            // maze, which is slow but simple enough to trust as a reference. A bx of -1 means that
            // no reached tile is left, and the search is over.
            int bx = -1, by = -1;
            for (int y = 0; y < maze.Depth; y++)
                for (int x = 0; x < maze.Width; x++)
                    if (!done[y, x] && !double.IsPositiveInfinity(distances[y, x]) && (bx < 0 || distances[y, x] < distances[by, bx])) (bx, by) = (x, y);
            if (bx < 0) return distances;
            done[by, bx] = true;
            for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int nx = bx + dx, ny = by + dy;
                    if ((dx == 0 && dy == 0) || !Open(nx, ny)) continue;
                    // A diagonal needs both tiles beside it open. From (0, 0) to (1, 1) these are
                    // (1, 0) and (0, 1); one wall among them forbids the step.
                    if (dx != 0 && dy != 0 && (!Open(bx + dx, by) || !Open(bx, by + dy))) continue;
                    double d = distances[by, bx] + (dx != 0 && dy != 0 ? Math.Sqrt(2) : 1);
                    if (d < distances[ny, nx]) distances[ny, nx] = d;
                }
        }
    }

    /// <summary>
    /// The only step from S to E would be the diagonal between two walls. S is then the one
    /// reachable tile, so the partial path is that single point.
    /// </summary>
    [Fact]
    public void Two_tiles_touching_only_at_a_corner_between_walls_are_not_connected()
    {
        var maze = new AsciiMaze("S#|#E");
        Assert.Equal(PathStatus.Partial, Find(maze, maze['S'], maze['E']));
        Assert.Equal(new[] { maze['S'] }, points);
    }

    /// <summary>
    /// Each row holds the drawing, the requested start and end, and the first and last point
    /// expected. A 4 by 2 maze has its centres at x -1.5 to 1.5 and y 0.5 and -0.5. In the first
    /// row the start lies on wall tile (0, 0); open tile (1, 1) is 1.41 away and (2, 0) is 2 away,
    /// so the path begins at (1, 1), which is (-0.5, -0.5).
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3> MovedEnds => new()
    {
        // a start on a wall begins at the nearest open tile
        { "##..|#..E", new Vector3(-1.5f, 0.5f, 0f), new Vector3(1.5f, -0.5f, 0f), new Vector3(-0.5f, -0.5f, 0f), new Vector3(1.5f, -0.5f, 0f) },
        // an end on a wall stops at the nearest open tile
        { "S..#|...#", new Vector3(-1.5f, 0.5f, 0f), new Vector3(1.5f, 0.5f, 0f), new Vector3(-1.5f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0f) },
        // both outside the grid: the nearest border tiles
        { "....|....", new Vector3(-40f, 0.6f, 0f), new Vector3(1.4f, -30f, 0f), new Vector3(-1.5f, 0.5f, 0f), new Vector3(1.5f, -0.5f, 0f) },
    };

    [Theory]
    [MemberData(nameof(MovedEnds))]
    public void A_start_or_end_off_the_walkable_grid_moves_to_the_nearest_walkable_tile(string drawing, Vector3 from, Vector3 to, Vector3 first, Vector3 last)
    {
        var maze = new AsciiMaze(drawing);
        // A moved end still counts as Complete; Partial is for an end that is walkable but cut
        // off.
        Assert.Equal(PathStatus.Complete, Find(maze, from, to));
        Assert.Equal(first, points[0]);
        Assert.Equal(last, points[^1]);
    }

    [Fact]
    public void An_unreachable_end_gives_the_path_to_the_reachable_tile_nearest_to_it()
    {
        var maze = new AsciiMaze("S..#...|...#.E.|...#...");
        Assert.Equal(PathStatus.Partial, Find(maze, maze['S'], maze['E']));
        // The wall fills column 3, so the nearest tile to E at (5, 1) on the start's side is (2,
        // 1). One diagonal and one straight step lead there from (0, 0).
        Assert.Equal(maze.At(2, 1), points[^1]);
        Assert.Equal(1 + Root2, AsciiMaze.Length(points), 3);
    }

    [Fact]
    public void A_grid_without_walkable_tiles_gives_no_path()
    {
        var maze = new AsciiMaze("##|##");
        Assert.Equal(PathStatus.Failed, Find(maze, maze.At(0, 0), maze.At(1, 1)));
        Assert.Empty(points);
    }

    [Fact]
    public void Ends_inside_open_tiles_are_kept_exactly_without_a_detour_through_their_centres()
    {
        // Both ends lie on the line through the top row, each a little inside its tile from the centre outwards,
        // so passing through the tiles' centres would mean stepping back.
        var maze = new AsciiMaze("....|....|....");
        // The first tile's centre is at x -1.5 and the last one's at 1.5, so start and end lie 0.2
        // and 0.3 further in. Their z of 5 is off the grid's plane, and the path comes back at z
        // 0.
        var start = new Vector3(-1.3f, 1f, 5f);
        var end = new Vector3(1.2f, 1f, 5f);
        Assert.Equal(PathStatus.Complete, Find(maze, start, end));
        // Only two points remain even without smoothing, so tiles along a straight line add no
        // points of their own.
        Assert.Equal(new[] { start with { Z = 0f }, end with { Z = 0f } }, points);

        // Off the line of centres, the path still starts and ends exactly there.
        var low = new Vector3(-1.3f, 0.7f, 0f);
        var high = new Vector3(1.4f, -0.8f, 0f);
        Find(maze, low, high);
        Assert.Equal(low, points[0]);
        Assert.Equal(high, points[^1]);
    }

    [Fact]
    public void Smoothing_goes_straight_where_the_line_is_clear_and_keeps_half_a_tile_from_walls()
    {
        var open = new AsciiMaze("S......|.......|.......|.......|......E");
        Find(open, open['S'], open['E'], smooth: true);
        Assert.Equal(new[] { open['S'], open['E'] }, points);

        // Around the wall the grid path turns three times; the last leg can go straight to the end.
        var wall = new AsciiMaze("S#....E|.#.....|.......");
        Find(wall, wall['S'], wall['E']);
        // Two steps down and two right lead round the wall to (2, 2), because the wall at (1, 1)
        // forbids both diagonals beside it. Two diagonals and two straight steps then reach (6,
        // 0).
        Assert.Equal(4 + 2 * Root2 + 2, AsciiMaze.Length(points), 3);
        Find(wall, wall['S'], wall['E'], smooth: true);
        Assert.Equal(new[] { wall['S'], wall.At(0, 2), wall.At(2, 2), wall['E'] }, points);
        Assert.True(wall.Clearance(points) >= 0.499f);
    }

    [Fact]
    public void Smoothed_paths_of_random_mazes_keep_clear_of_walls_and_are_no_longer_than_grid_paths()
    {
        var random = new Random(99);
        for (int round = 0; round < 30; round++)
        {
            var rows = Enumerable.Range(0, 11).Select(_ => new string(Enumerable.Range(0, 11).Select(_ => random.NextDouble() < 0.2 ? '#' : '.').ToArray())).ToArray();
            var maze = new AsciiMaze(string.Join('|', rows));
            var from = maze.At(random.Next(11), random.Next(11));
            var to = maze.At(random.Next(11), random.Next(11));
            Find(maze, from, to);
            // Length and end are taken now because the smoothed search below refills the same
            // list. The list may be empty, hence the default end.
            float gridLength = AsciiMaze.Length(points);
            var gridEnd = points.Count > 0 ? points[^1] : default;
            Find(maze, from, to, smooth: true);
            if (points.Count == 0) continue;
            Assert.Equal(gridEnd, points[^1]);
            Assert.True(AsciiMaze.Length(points) <= gridLength + 1e-3f);
            if (points.Count > 1) Assert.True(maze.Clearance(points) >= 0.499f, $"round {round}");
        }
    }

    [Fact]
    public void The_same_grid_start_and_end_give_the_same_path_every_time()
    {
        // An open room has many shortest paths; the choice among them must not drift.
        var maze = new AsciiMaze("S........|.........|....#....|.........|........E");
        var graph = maze.Graph();
        var first = new List<Vector3>();
        finder.FindPath(graph, maze['S'], maze['E'], first, smooth: false);

        // These searches reuse the same finder and graph, so state left over from them would show
        // as a different path in the repeated search. The new finder and graph further down show
        // that the choice does not depend on history either.
        finder.FindPath(graph, maze['E'], maze['S'], points, smooth: false);
        finder.FindPath(graph, maze.At(4, 0), maze.At(0, 4), points, smooth: false);
        finder.FindPath(graph, maze['S'], maze['E'], points, smooth: false);
        Assert.Equal(first, points);

        new GridPathFinder().FindPath(maze.Graph(), maze['S'], maze['E'], points, smooth: false);
        Assert.Equal(first, points);
    }
}
