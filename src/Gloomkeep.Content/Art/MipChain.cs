namespace Gloomkeep.Content.Art;

/// <summary>
/// A picture's mipmaps worked out on the processor, each level half the one before (rounded down, at least one
/// pixel) and each texel the mean of the two-by-two block below it, as the graphics driver would make them; the
/// levels follow one another in one buffer, the picture itself first. Made while the window opens, so the
/// upload does not wait for the driver to make them.
/// </summary>
public static class MipChain
{
    /// <summary>How many levels a picture of that size has, itself included (down to one pixel).</summary>
    public static int LevelCount(int width, int height)
    {
        int count = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            count++;
        }
        return count;
    }

    /// <summary>The bytes of a whole chain of a picture of that size.</summary>
    public static int Length(int width, int height, int channels)
    {
        int total = 0;
        for (int w = width, h = height, i = 0; i < LevelCount(width, height); i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += w * h * channels;
        return total;
    }

    public static byte[] Build(ArtImage image) => Build(image.Pixels.AsSpan(0, image.Width * image.Height * 4), image.Width, image.Height, 4);

    /// <summary>The chain of a picture of <paramref name="channels"/> bytes a texel (4 for RGBA, 2 for grey and opacity).</summary>
    public static byte[] Build(ReadOnlySpan<byte> pixels, int width, int height, int channels)
    {
        if (channels is < 1 or > 4) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A texel has 1 to 4 bytes.");
        if (pixels.Length < width * height * channels) throw new ArgumentException($"{pixels.Length} bytes are less than a {width} × {height} picture.", nameof(pixels));
        var chain = new byte[Length(width, height, channels)];
        pixels[..(width * height * channels)].CopyTo(chain);
        int from = 0, to = width * height * channels;
        while (width > 1 || height > 1)
        {
            int w = Math.Max(1, width / 2), h = Math.Max(1, height / 2);
            for (int y = 0; y < h; y++)
            {
                int y0 = Math.Min(2 * y, height - 1), y1 = Math.Min(2 * y + 1, height - 1);
                for (int x = 0; x < w; x++)
                {
                    int x0 = Math.Min(2 * x, width - 1), x1 = Math.Min(2 * x + 1, width - 1);
                    int a = from + (y0 * width + x0) * channels, b = from + (y0 * width + x1) * channels;
                    int c = from + (y1 * width + x0) * channels, d = from + (y1 * width + x1) * channels;
                    int o = to + (y * w + x) * channels;
                    for (int k = 0; k < channels; k++) chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                }
            }
            from = to;
            to += w * h * channels;
            width = w;
            height = h;
        }
        return chain;
    }

    /// <summary>
    /// A chain of one-channel coverage as grey and opacity, two bytes a texel: white ink of that coverage. The same
    /// as the chain of the two-channel picture, since the mean of white is white.
    /// </summary>
    public static byte[] AsWhiteInk(ReadOnlySpan<byte> coverage)
    {
        var pixels = new byte[coverage.Length * 2];
        for (int i = 0; i < coverage.Length; i++)
        {
            pixels[2 * i] = 255;
            pixels[2 * i + 1] = coverage[i];
        }
        return pixels;
    }
}
