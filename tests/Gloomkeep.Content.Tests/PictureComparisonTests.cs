/*
 * Tests the picture tools on small images whose bytes can be worked out by hand.
 * PictureComparisonTests paints pictures from a function, sends one through PNG encoding and back,
 * and checks the difference figures and the side-by-side sheet. MipChainTests checks how many
 * levels a chain has, how they are packed one after another, and the averages in them for one, two
 * and four channels.
 */
using Gloomkeep.Content.Imaging;
using Gloomkeep.Content.Art;

namespace Gloomkeep.Content.Tests;

public class PictureComparisonTests
{
    static PngImage Picture(int width, int height, Func<int, int, (byte R, byte G, byte B, byte A)> paint)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var (r, g, b, a) = paint(x, y);
                // Rows follow each other, four bytes a pixel: at width 40, pixel (3, 4) starts at
                // (4 * 40 + 3) * 4 = 652.
                int i = (y * width + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (r, g, b, a);
            }
        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// The highest values are 234, 232 and 68, so no cast wraps round, and the additions of 5 and
    /// 40 in the next test do not either.
    /// </summary>
    static readonly PngImage Gradient = Picture(40, 30, (x, y) => ((byte)(x * 6), (byte)(y * 8), (byte)(x + y), 255));

    [Fact]
    public void A_picture_written_and_read_back_is_the_same_picture()
    {
        var read = PngImage.Read(Gradient.Encode());

        Assert.Equal((40, 30), (read.Width, read.Height));
        Assert.Equal(Gradient.Rgba, read.Rgba);
    }

    [Fact]
    public void Differences_are_counted_against_the_tolerance_and_opacity_is_ignored()
    {
        // Ten pixels off by 5 in red, two by 40 in blue, and every pixel's opacity halved.
        var after = Picture(40, 30, (x, y) =>
        {
            var (r, g, b, _) = Gradient.PixelAt(x, y);
            if (y == 0 && x < 10) r = (byte)(r + 5);
            if (y == 29 && x < 2) b = (byte)(b + 40);
            return (r, g, b, 128);
        });

        // With a tolerance of 8 the ten red changes of 5 pass and only the two blue ones count as
        // beyond it.
        var result = PictureComparison.Compare(Gradient, after, tolerance: 8);

        Assert.Equal(40, result.MaxDifference);
        Assert.Equal(2 / 1200.0, result.ShareBeyondTolerance, 9);
        // The mean runs over three colour channels of 1200 pixels: 130 / 3600, about 0.036.
        Assert.Equal((10 * 5 + 2 * 40) / (3.0 * 1200), result.MeanDifference, 9);
        // Within is given the share of pixels allowed beyond the tolerance; 2 / 1200 is about
        // 0.0017, between the two limits.
        Assert.True(result.Within(0.002));
        Assert.False(result.Within(0.001));
        Assert.Equal(0, PictureComparison.Compare(Gradient, Gradient, 0).MaxDifference);
    }

    [Fact]
    public void Pictures_of_different_sizes_are_refused_and_the_side_by_side_shows_all_three()
    {
        // Also 1200 pixels, so the byte counts match and only the sides can give the difference
        // away.
        var other = Picture(30, 40, (_, _) => (0, 0, 0, 255));
        Assert.Throws<ArgumentException>(() => PictureComparison.Compare(Gradient, other, 8));

        // The pattern always matches; it is there to take the tuple apart inside an expression.
        var brighter = Picture(40, 30, (x, y) => Gradient.PixelAt(x, y) is var (r, g, b, a) ? ((byte)Math.Min(255, r + 10), g, b, a) : default);
        var sheet = PictureComparison.SideBySide(Gradient, brighter);

        Assert.Equal((120, 30), (sheet.Width, sheet.Height));
        Assert.Equal(Gradient.PixelAt(3, 4), sheet.PixelAt(3, 4));
        Assert.Equal(brighter.PixelAt(3, 4), sheet.PixelAt(43, 4));
        // The third panel starts at x = 80 and shows the difference, strengthened: 10 in red
        // appears as 80, and opacity is solid.
        Assert.Equal((80, 0, 0, 255), sheet.PixelAt(83, 4));
    }
}

public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(64, 64, 7)]
    [InlineData(136, 40, 8)]
    [InlineData(5, 1, 3)]
    public void A_chain_runs_down_to_one_pixel(int width, int height, int levels)
    {
        // The longer side sets the count: 136, 68, 34, 17, 8, 4, 2, 1 makes 8 levels.
        Assert.Equal(levels, MipChain.LevelCount(width, height));
        var chain = MipChain.Build(new ArtImage(width, height, new byte[width * height * 4]));
        int bytes = 0;
        // Each side halves, rounding down but never below 1. For 5 × 1 that is 5 + 2 + 1 pixels,
        // or 32 bytes.
        for (int w = width, h = height, i = 0; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) bytes += w * h * 4;
        Assert.Equal(bytes, chain.Length);
    }

    [Fact]
    public void Each_level_is_the_mean_of_the_blocks_below_and_an_odd_edge_repeats()
    {
        // 3 × 2: red ramps 0, 100, 200 along each row; the odd third column is averaged with itself.
        var pixels = new byte[3 * 2 * 4];
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 3; x++)
            {
                int i = (y * 3 + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)(100 * x), (byte)(y * 80), 7, 255);
            }

        var chain = MipChain.Build(new ArtImage(3, 2, pixels));

        Assert.Equal(pixels, chain[..24]);
        // Level 1 is one pixel: the block of columns 0–1, rows 0–1.
        Assert.Equal(new byte[] { 50, 40, 7, 255 }, chain[24..28]);
    }

    [Fact]
    public void A_grey_and_opacity_picture_averages_its_two_channels_alike()
    {
        // A font atlas: 4 × 2 texels of grey and opacity; level 1 is 2 × 1, level 2 one texel.
        byte[] pixels = [0, 255, 100, 255, 200, 0, 40, 0, 20, 255, 60, 255, 0, 0, 80, 0];

        var chain = MipChain.Build(pixels, 4, 2, 2);

        Assert.Equal(8 * 2 + 2 * 2 + 2, chain.Length);
        Assert.Equal(pixels, chain[..16]);
        // First block: grey (0 + 100 + 20 + 60) / 4 = 45 at full opacity. Second: (200 + 40 + 0 +
        // 80) / 4 = 80 at none. Grey is not weighted by opacity.
        Assert.Equal(new byte[] { 45, 255, 80, 0 }, chain[16..20]);
        // The means 62.5 and 127.5 round up.
        Assert.Equal(new byte[] { 63, 128 }, chain[20..22]);
        Assert.Throws<ArgumentOutOfRangeException>(() => MipChain.Build(pixels, 4, 2, 5));
        // 4 × 3 texels of two channels need 24 bytes, and only 16 are given.
        Assert.Throws<ArgumentException>(() => MipChain.Build(pixels, 4, 3, 2));
    }

    [Fact]
    public void A_chain_of_coverage_made_white_ink_is_the_chain_of_the_white_ink_picture()
    {
        // 5 × 3 (odd edges on both sides) of coverage, and the same as white grey and opacity.
        byte[] coverage = [0, 255, 17, 90, 3, 250, 128, 1, 0, 66, 255, 255, 40, 9, 200];
        var whiteInk = MipChain.AsWhiteInk(coverage);
        Assert.Equal(new byte[] { 255, 0, 255, 255, 255, 17 }, whiteInk[..6]);

        // White averages to white, so averaging one channel and widening it afterwards must give
        // the same bytes as averaging both.
        Assert.Equal(MipChain.Build(whiteInk, 5, 3, 2), MipChain.AsWhiteInk(MipChain.Build(coverage, 5, 3, 1)));
    }
}
