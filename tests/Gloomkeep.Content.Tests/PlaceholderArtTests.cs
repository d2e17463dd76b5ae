using Gloomkeep.Content.Art;
using Gloomkeep.Content.Hosting;

namespace Gloomkeep.Content.Tests;

public class PlaceholderArtTests
{
    /// <summary>
    /// Some names hold more than one clue: ui/button_round is a disc although other buttons are
    /// boxes. The name wallet begins with wall but is no wall tile, because only a whole word
    /// counts.
    /// </summary>
    [Theory]
    [InlineData("ui/panel", PlaceholderShape.RoundedBox)]
    [InlineData("ui/button_gold", PlaceholderShape.RoundedBox)]
    [InlineData("ui/bar_back", PlaceholderShape.RoundedBox)]
    [InlineData("ui/button_round", PlaceholderShape.Disc)]
    [InlineData("ui/icon_coin", PlaceholderShape.Disc)]
    [InlineData("coins", PlaceholderShape.Disc)]
    [InlineData("barrel", PlaceholderShape.Disc)]
    [InlineData("ui/spinner", PlaceholderShape.Ring)]
    [InlineData("ui/backdrop", PlaceholderShape.Plain)]
    [InlineData("", PlaceholderShape.Plain)]
    [InlineData("particle", PlaceholderShape.SoftDot)]
    [InlineData("floor_0", PlaceholderShape.FloorTile)]
    [InlineData("floor_13", PlaceholderShape.FloorTile)]
    [InlineData("wall_3", PlaceholderShape.WallTile)]
    [InlineData("ui/logo", PlaceholderShape.LabelledBox)]
    [InlineData("zombie_runner", PlaceholderShape.LabelledBox)]
    [InlineData("direction_arrow", PlaceholderShape.LabelledBox)]
    [InlineData("wallet", PlaceholderShape.LabelledBox)]
    public void The_shape_is_guessed_from_whole_words_of_the_name(string name, PlaceholderShape shape)
    {
        Assert.Equal(shape, PlaceholderArt.ShapeOf(name));
    }

    [Fact]
    public void Floor_and_wall_tiles_each_have_distinct_colours()
    {
        var names = new[] { "floor_0", "floor_1", "floor_2", "floor_3", "wall_0", "wall_1", "wall_2", "wall_3", "floor_4", "wall_4" };

        var colors = names.Select(PlaceholderArt.TileColor).ToList();

        Assert.Equal(names.Length, colors.Distinct().Count());
        // Walls stand out from the floor: every wall is lighter than every floor.
        static float Light(Gloomkeep.Engine.Core.Color c) => c.R + c.G + c.B;
        // Comparing the darkest wall with the lightest floor covers every pair at once. Zip ties
        // each colour to the name at the same index.
        Assert.True(names.Zip(colors).Where(p => p.First.StartsWith("wall")).Min(p => Light(p.Second))
            > names.Zip(colors).Where(p => p.First.StartsWith("floor")).Max(p => Light(p.Second)));
    }

    [Fact]
    public void Tiles_are_coloured_repeatable_art_in_their_tile_colour()
    {
        var tile = PlaceholderArt.Paint("floor_2");
        var centre = tile.ColorAt(tile.Width / 2 + 3, tile.Height / 2 - 5);
        var expected = PlaceholderArt.TileColor("floor_2");

        Assert.True(tile.Repeats);
        // Blue may differ by a tenth from the plain tile colour, so the paint need not be
        // perfectly flat.
        Assert.InRange(centre.B, expected.B * 0.9f, expected.B * 1.1f);
        Assert.Equal(1f, centre.A);
    }

    [Fact]
    public void A_rounded_box_is_sliced_clear_in_its_corners_and_solid_in_its_middle()
    {
        var box = PlaceholderArt.Paint("ui/panel");

        // The two borders together must leave a middle part that can stretch.
        Assert.True(box.SliceBorder > 0 && box.SliceBorder * 2 < box.Width);
        Assert.Equal(0f, box.ColorAt(0, 0).A);
        Assert.Equal(0f, box.ColorAt(box.Width - 1, box.Height - 1).A);
        Assert.Equal(1f, box.ColorAt(box.Width / 2, box.Height / 2).A);
        // One texel below the top edge, halfway along: only the corners are cut away, not the
        // sides.
        Assert.Equal(1f, box.ColorAt(box.Width / 2, 1).A);
        // White in the middle, so the game's colour tints it as chosen.
        Assert.Equal(1f, box.ColorAt(box.Width / 2, box.Height / 2).R);
    }

    [Fact]
    public void A_ring_has_an_open_gap_so_a_turning_spinner_shows_it_turns()
    {
        var ring = PlaceholderArt.Paint("ui/spinner");
        int middle = ring.Width / 2;
        // A circle 10 texels inside the image's edge, where the ring's stroke is expected.
        float radius = ring.Width / 2f - 10;

        float AlphaAt(float degreesCounterClockwiseFromUp)
        {
            float a = degreesCounterClockwiseFromUp * MathF.PI / 180f;
            // Rows run downwards, so subtracting the cosine goes up, and subtracting the sine goes
            // left: 0 is the top, 90 the left side.
            return ring.ColorAt(middle - (int)(MathF.Sin(a) * radius), middle - (int)(MathF.Cos(a) * radius)).A;
        }

        // The ring may be fainter further round, hence the lower limit at 200 degrees. The gap is
        // at 330, which is 30 degrees clockwise from the top.
        Assert.True(AlphaAt(10) > 0.8f);
        Assert.True(AlphaAt(200) > 0.2f);
        Assert.Equal(0f, AlphaAt(330));
        Assert.Equal(0f, ring.ColorAt(middle, middle).A);
    }

    [Fact]
    public void Unknown_names_get_a_framed_box_labelled_with_the_name_without_its_folder()
    {
        var box = PlaceholderArt.Paint("sprites/zombie_runner");

        Assert.Equal("zombie_runner", box.Label);
        Assert.True(box.SliceBorder > 0);
        // The outermost column is darker than the middle, which is what makes the frame visible.
        Assert.True(box.ColorAt(0, box.Height / 2).R < box.ColorAt(box.Width / 2, box.Height / 2).R);
    }
}

public class FrameFigureTests
{
    [Theory]
    [InlineData(50, 5.0)]
    [InlineData(95, 10.0)]
    [InlineData(99, 10.0)]
    [InlineData(10, 1.0)]
    [InlineData(100, 10.0)]
    public void Percentiles_take_the_nearest_rank(double percent, double expected)
    {
        // Unsorted on purpose of the check: the rank counts in sorted order. For ten values, 95 %
        // is rank 9.5, rounded up to 10, and 10 % is rank 1.
        double[] values = [7, 1, 10, 3, 5, 2, 9, 4, 8, 6];

        Assert.Equal(expected, FrameTimes.Percentile(values, percent));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(101)]
    [InlineData(double.NaN)]
    public void A_percentile_outside_the_range_is_refused(double percent)
    {
        // Zero would give rank 0, before the first value. NaN makes every ordering comparison
        // false, so a plain test for too low or too high would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => FrameTimes.Percentile([1.0], percent));
    }

    [Fact]
    public void The_summary_gives_percentiles_bytes_per_frame_and_peak_memory()
    {
        var times = new FrameTimes(100);
        // Updates take 0.1 to 10 ms and draws 1 to 100 ms, so the percentile ranks can be read
        // straight off. Only the first update allocates.
        for (int i = 1; i <= 100; i++) times.Add(i / 10.0, i, updateAllocated: i == 1 ? 1000 : 0, drawAllocated: 24);

        var lines = times.Summary(peakResidentBytes: 150L * 1024 * 1024).Split(Environment.NewLine);

        Assert.Equal("update: median 5.00 ms, p95 9.50 ms, p99 9.90 ms over 100 frames", lines[0]);
        Assert.Equal("draw: median 50.00 ms, p95 95.00 ms, p99 99.00 ms over 100 frames", lines[1]);
        // The mean spreads over all 100 frames, 1000 / 100 = 10 B, while the brackets count only
        // frames that allocated.
        Assert.Equal("allocated: update 10 B/frame, draw 24 B/frame (update in 1 frames, 1000 B; draw in 100 frames, 2400 B)", lines[2]);
        Assert.Equal("peak memory: 150.0 MB resident", lines[3]);
        Assert.Equal(3, times.Summary().Split(Environment.NewLine).Length);
        // 1.25 s over 100 frames is 12.5 ms. The line stands at index 3 because the memory line is
        // left out when no figure is given.
        Assert.Equal("processor: 12.50 ms/frame over all threads", times.Summary(processorTime: TimeSpan.FromSeconds(1.25)).Split(Environment.NewLine)[3]);
    }
}
