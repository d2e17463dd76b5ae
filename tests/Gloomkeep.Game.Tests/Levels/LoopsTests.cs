/*
 * Tests the passes that add loops and cover to a level's floor: finding the worst choke, braiding
 * a way round it, cutting short cuts through thin walls and placing pillars. Each test draws a
 * small map as text, turns it into a TileGrid with Grid and looks at the tiles afterwards. Apart
 * from WorstChoke, the passes change the grid they are given and return how many changes they
 * made. The random seeds are fixed, so a run repeats exactly.
 */
using Gloomkeep.LevelGen;
using Gloomkeep.LevelGen.Layouts;

namespace Gloomkeep.Game.Tests.Levels;

public sealed class LoopsTests
{
    /// <summary>
    /// Only dots are carved, and every other character stays wall. The width comes from the first
    /// row, so all rows should be equally long.
    /// </summary>
    static TileGrid Grid(params string[] rows)
    {
        var grid = new TileGrid(rows[0].Length, rows.Length);
        for (int r = 0; r < rows.Length; r++)
            for (int c = 0; c < rows[r].Length; c++)
                if (rows[r][c] == '.') grid.Carve(c, r);
        return grid;
    }

    // Two rooms of 24 tiles joined by one doorway at (5, 2), a wall one tile thick between them below it.
    static readonly string[] TwoRooms =
    {
        "###########",
        "#....#....#",
        "#.........#",
        "#....#....#",
        "#....#....#",
        "#....#....#",
        "#....#....#",
        "###########",
    };

    [Fact]
    public void The_worst_choke_is_the_tile_that_cuts_the_most_floor_off()
    {
        var choke = Loops.WorstChoke(Grid(TwoRooms), least: 3);

        Assert.NotNull(choke);
        Assert.Equal(new Cell(5, 2), choke.Value.At);
        Assert.Equal(24, choke.Value.CutOff);
        Assert.Equal(24, choke.Value.Part.Count);
        // The limit itself is not enough: the doorway cuts off exactly 24 tiles, and with least at
        // 24 nothing is found.
        Assert.Null(Loops.WorstChoke(Grid(TwoRooms), least: 24));
    }

    [Fact]
    public void Braiding_digs_a_second_way_past_a_choke_away_from_it()
    {
        var grid = Grid(TwoRooms);

        int dug = Loops.Braid(grid, new LevelRandom(7), share: 0.1, most: 3);

        Assert.Equal(1, dug);
        // After the one new opening no single tile cuts off more than one other, so the doorway
        // has stopped being a choke.
        Assert.Null(Loops.WorstChoke(grid, least: 1));
        // The new way is through the dividing wall, three rows or more from the doorway.
        var opened = new[] { 1, 3, 4, 5, 6 }.Where(r => grid.IsOpen(5, r)).ToList();
        // Row 2 is missing from the list because the doorway there was open from the start.
        Assert.Equal(new[] { 6 }, opened);
    }

    [Fact]
    public void A_short_cut_opens_a_thin_wall_between_tiles_far_apart_on_foot()
    {
        // A U: from (1, 1) to (1, 3) is ten steps round, through the wall at (1, 2) two; once that is open, no other
        // wall saves five.
        var grid = Grid(
            "#######",
            "#.....#",
            "#####.#",
            "#.....#",
            "#######");

        // Counted in steps, column 1 saves 8 (10 down to 2) and column 2 saves 6 (8 down to 2),
        // but column 3 saves only 4, below the limit of 5. Hence one opening is made although
        // three are allowed.
        Assert.Equal(1, Loops.Shortcuts(grid, new LevelRandom(3), most: 3, longest: 1, leastSaving: 5f));
        Assert.Equal(1, new[] { 1, 2, 3, 4 }.Count(c => grid.IsOpen(c, 2)));
        // A second pass over the same grid finds nothing left worth opening.
        Assert.Equal(0, Loops.Shortcuts(grid, new LevelRandom(3), most: 3, longest: 1, leastSaving: 5f));
    }

    [Fact]
    public void Pillars_stand_free_in_wide_floor_only()
    {
        var grid = Grid(
            "#########",
            "#.......#",
            "#.......#",
            "#.......#",
            "#.......#",
            "#.......#",
            "#########");

        int placed = Loops.Pillars(grid, new LevelRandom(5), most: 4);

        Assert.InRange(placed, 1, 4);
        // Leaving out the border means that every wall found here is a new pillar, as the room
        // began with none inside.
        var pillars = Enumerable.Range(0, grid.Width * grid.Height).Select(i => new Cell(i % grid.Width, i / grid.Width))
            .Where(c => grid.IsInterior(c.Column, c.Row) && grid.IsWall(c.Column, c.Row)).ToList();
        Assert.Equal(placed, pillars.Count);
        // All eight tiles around a pillar must be open, so pillars touch neither the outer wall
        // nor each other, not even at a corner.
        Assert.All(pillars, p => Assert.Equal(8, grid.OpenAround(p.Column, p.Row, 1)));
        Assert.True(grid.IsConnected());
    }
}
