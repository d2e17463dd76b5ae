/*
 * Checks how ViewFrame fits a 9:16 view into a window and moves points between window units, view
 * pixels and canvas units. Each test builds its own frame with Fit, passing the window size first
 * and the surface size second, then asserts on the frame or a mapped point. No state is shared, so
 * the order of tests does not matter.
 */
using Gloomkeep.Content.Hosting;

namespace Gloomkeep.Content.Tests;

public class ViewFrameTests
{
    /// <summary>
    /// In the 1600 x 1200 row height is the limit: 1200 * 9 / 16 = 675 wide, and the odd bar (1600
    /// - 675) / 2 = 462.5 gives left 462. In the last row width is the limit: 101 * 16 / 9 is about
    /// 179.6, so 180 high.
    /// </summary>
    [Theory]
    // window (units), surface (pixels) -> view left, top, width, height (pixels)
    [InlineData(540, 960, 540, 960, 0, 0, 540, 960)]
    [InlineData(1000, 960, 1000, 960, 230, 0, 540, 960)]
    [InlineData(540, 1200, 540, 1200, 0, 120, 540, 960)]
    [InlineData(540, 960, 1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(800, 600, 1600, 1200, 462, 0, 675, 1200)]
    [InlineData(101, 1000, 101, 1000, 0, 410, 101, 180)]
    public void The_view_is_the_largest_centred_portrait_rectangle_in_physical_pixels(
        int windowWidth, int windowHeight, int surfaceWidth, int surfaceHeight, int left, int top, int width, int height)
    {
        var frame = ViewFrame.Fit(windowWidth, windowHeight, surfaceWidth, surfaceHeight);

        Assert.Equal((left, top, width, height), (frame.Left, frame.Top, frame.Width, frame.Height));
        // Whole pixels bend the ratio slightly: 101 / 180 is about 0.561 against 0.5625.
        Assert.InRange(frame.Width / (double)frame.Height, 9.0 / 16 - 0.01, 9.0 / 16 + 0.01);
    }

    [Theory]
    [InlineData(0, 960)]
    [InlineData(540, 0)]
    public void A_window_without_area_gives_an_empty_frame_that_maps_no_point(int width, int height)
    {
        var frame = ViewFrame.Fit(width, height, width, height);

        Assert.True(frame.IsEmpty);
        Assert.Null(frame.WindowToView(Vector2.Zero));
    }

    [Theory]
    // window point (units) -> view point (pixels, y up); a 1000 x 960 window has bars 230 px wide on either side.
    [InlineData(230, 0, 0, 960)]
    [InlineData(500, 480, 270, 480)]
    [InlineData(769.5f, 959.5f, 539.5f, 0.5f)]
    public void Window_points_map_into_the_view_with_y_up(float x, float y, float viewX, float viewY)
    {
        var frame = ViewFrame.Fit(1000, 960, 1000, 960);

        var point = frame.WindowToView(new Vector2(x, y));

        Assert.NotNull(point);
        Assert.Equal(viewX, point.Value.X, 3);
        Assert.Equal(viewY, point.Value.Y, 3);
    }

    /// <summary>
    /// The view spans x from 230 up to but not including 770, and y from 0 up to but not including
    /// 960.
    /// </summary>
    [Theory]
    [InlineData(229.9f, 480)]
    [InlineData(770, 480)]
    [InlineData(500, -1)]
    [InlineData(500, 960)]
    public void Points_in_the_bars_or_outside_belong_to_no_view(float x, float y)
    {
        Assert.Null(ViewFrame.Fit(1000, 960, 1000, 960).WindowToView(new Vector2(x, y)));
    }

    [Fact]
    public void On_a_high_dpi_display_window_units_are_scaled_to_pixels_both_ways()
    {
        // 800 x 600 units on a 1600 x 1200 surface: the view is 675 x 1200 pixels from pixel 462.
        var frame = ViewFrame.Fit(800, 600, 1600, 1200);

        var (x, y, width, height) = frame.InWindowUnits;
        Assert.Equal((231f, 0f, 337.5f, 600f), (x, y, width, height));
        // The centre is 399.75 units, or 799.5 pixels; less the left edge at 462 that is 337.5.
        var centre = frame.WindowToView(new Vector2(231 + 337.5f / 2, 300));
        Assert.Equal(new Vector2(337.5f, 600f), centre);
    }

    [Fact]
    public void Canvas_points_scale_with_the_view_width()
    {
        var frame = ViewFrame.Fit(540, 960, 540, 960);

        Assert.Equal(new Vector2(270, 480), frame.CanvasToView(new Vector2(540, 960), 1080));
        // The bottom corner stays at y 960, so this mapping scales by 540 / 1080 without flipping
        // y.
        Assert.Equal(new Vector2(540, 960), frame.CanvasToView(new Vector2(1080, 1920), 1080));
    }
}
