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

    public static byte[] Build(ArtImage image)
    {
        int width = image.Width, height = image.Height;
        int total = 0;
        for (int w = width, h = height, i = 0; i < LevelCount(width, height); i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += w * h * 4;
        var chain = new byte[total];
        image.Pixels.AsSpan(0, width * height * 4).CopyTo(chain);
        int from = 0, to = width * height * 4;
        while (width > 1 || height > 1)
        {
            int w = Math.Max(1, width / 2), h = Math.Max(1, height / 2);
            for (int y = 0; y < h; y++)
            {
                int y0 = Math.Min(2 * y, height - 1), y1 = Math.Min(2 * y + 1, height - 1);
                for (int x = 0; x < w; x++)
                {
                    int x0 = Math.Min(2 * x, width - 1), x1 = Math.Min(2 * x + 1, width - 1);
                    int a = from + (y0 * width + x0) * 4, b = from + (y0 * width + x1) * 4;
                    int c = from + (y1 * width + x0) * 4, d = from + (y1 * width + x1) * 4;
                    int o = to + (y * w + x) * 4;
                    for (int k = 0; k < 4; k++) chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                }
            }
            from = to;
            to += w * h * 4;
            width = w;
            height = h;
        }
        return chain;
    }
}
