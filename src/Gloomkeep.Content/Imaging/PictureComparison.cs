namespace Gloomkeep.Content.Imaging;

/// <summary>
/// How far two pictures of the same size differ, channel by channel (0–255): the largest difference, the mean,
/// and the share of pixels with any channel more than a tolerance apart.
/// </summary>
public readonly record struct PictureComparison(int MaxDifference, double MeanDifference, double ShareBeyondTolerance, int Tolerance)
{
    /// <summary>Whether no more than <paramref name="share"/> of the pixels lie beyond the tolerance.</summary>
    public bool Within(double share) => ShareBeyondTolerance <= share;

    public static PictureComparison Compare(PngImage before, PngImage after, int tolerance)
    {
        if (before.Width != after.Width || before.Height != after.Height)
            throw new ArgumentException($"The pictures differ in size: {before.Width} × {before.Height} and {after.Width} × {after.Height}.");
        ArgumentOutOfRangeException.ThrowIfNegative(tolerance);
        var a = before.Rgba;
        var b = after.Rgba;
        int max = 0, beyond = 0;
        long sum = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            int pixel = 0;
            // Colour only: a view is opaque, whatever opacity its file says.
            for (int c = 0; c < 3; c++)
            {
                int d = Math.Abs(a[i + c] - b[i + c]);
                sum += d;
                pixel = Math.Max(pixel, d);
            }
            max = Math.Max(max, pixel);
            if (pixel > tolerance) beyond++;
        }
        int pixels = before.Width * before.Height;
        return new PictureComparison(max, sum / (3.0 * pixels), beyond / (double)pixels, tolerance);
    }

    /// <summary>Before, after and their difference (eight times brighter) side by side, for a person to look at.</summary>
    public static PngImage SideBySide(PngImage before, PngImage after)
    {
        int w = before.Width, h = before.Height;
        if (after.Width != w || after.Height != h) throw new ArgumentException("The pictures differ in size.");
        var rgba = new byte[w * 3 * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int from = (y * w + x) * 4;
                int row = y * w * 3;
                Put(row + x, before.Rgba.AsSpan(from, 3));
                Put(row + w + x, after.Rgba.AsSpan(from, 3));
                int o = (row + 2 * w + x) * 4;
                for (int c = 0; c < 3; c++) rgba[o + c] = (byte)Math.Min(255, 8 * Math.Abs(before.Rgba[from + c] - after.Rgba[from + c]));
                rgba[o + 3] = 255;
            }
        }
        return new PngImage(w * 3, h, rgba);

        void Put(int pixel, ReadOnlySpan<byte> color)
        {
            color.CopyTo(rgba.AsSpan(pixel * 4, 3));
            rgba[pixel * 4 + 3] = 255;
        }
    }

    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"max difference {MaxDifference}, mean {MeanDifference:0.000}, {ShareBeyondTolerance * 100:0.000} % of pixels beyond {Tolerance}");
}
