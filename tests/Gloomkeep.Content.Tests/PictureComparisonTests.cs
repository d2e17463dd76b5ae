using Gloomkeep.Content.Imaging;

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
                int i = (y * width + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (r, g, b, a);
            }
        return new PngImage(width, height, rgba);
    }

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

        var result = PictureComparison.Compare(Gradient, after, tolerance: 8);

        Assert.Equal(40, result.MaxDifference);
        Assert.Equal(2 / 1200.0, result.ShareBeyondTolerance, 9);
        Assert.Equal((10 * 5 + 2 * 40) / (3.0 * 1200), result.MeanDifference, 9);
        Assert.True(result.Within(0.002));
        Assert.False(result.Within(0.001));
        Assert.Equal(0, PictureComparison.Compare(Gradient, Gradient, 0).MaxDifference);
    }

    [Fact]
    public void Pictures_of_different_sizes_are_refused_and_the_side_by_side_shows_all_three()
    {
        var other = Picture(30, 40, (_, _) => (0, 0, 0, 255));
        Assert.Throws<ArgumentException>(() => PictureComparison.Compare(Gradient, other, 8));

        var brighter = Picture(40, 30, (x, y) => Gradient.PixelAt(x, y) is var (r, g, b, a) ? ((byte)Math.Min(255, r + 10), g, b, a) : default);
        var sheet = PictureComparison.SideBySide(Gradient, brighter);

        Assert.Equal((120, 30), (sheet.Width, sheet.Height));
        Assert.Equal(Gradient.PixelAt(3, 4), sheet.PixelAt(3, 4));
        Assert.Equal(brighter.PixelAt(3, 4), sheet.PixelAt(43, 4));
        Assert.Equal((80, 0, 0, 255), sheet.PixelAt(83, 4));
    }
}
