namespace Gloomkeep.Content.Fonts;

/// <summary>
/// Where each glyph's picture goes in a font atlas: rows of glyphs, tallest first, each glyph with a clear border
/// of <c>padding</c> pixels so neighbours never bleed into each other when the atlas is scaled. The width is a
/// power of two about as wide as the atlas is tall.
/// </summary>
public readonly record struct AtlasLayout(int Width, int Height, (int X, int Y)[] Positions)
{
    public static AtlasLayout Pack(IReadOnlyList<(int Width, int Height)> sizes, int padding)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        long area = 0;
        int widest = 1;
        foreach (var (w, h) in sizes)
        {
            if (w < 0 || h < 0) throw new ArgumentException("A glyph's picture has no negative side.", nameof(sizes));
            area += (long)(w + 2 * padding) * (h + 2 * padding);
            widest = Math.Max(widest, w + 2 * padding);
        }
        int width = 64;
        while (width < widest || (long)width * width < area * 5 / 4) width *= 2;

        var positions = new (int X, int Y)[sizes.Count];
        int x = 0, y = 0, rowHeight = 0;
        foreach (int i in Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].Height).ThenBy(i => i))
        {
            var (w, h) = sizes[i];
            int cellWidth = w + 2 * padding, cellHeight = h + 2 * padding;
            if (x + cellWidth > width)
            {
                y += rowHeight;
                x = 0;
                rowHeight = 0;
            }
            positions[i] = (x + padding, y + padding);
            x += cellWidth;
            rowHeight = Math.Max(rowHeight, cellHeight);
        }
        int height = Math.Max(4, (y + rowHeight + 3) / 4 * 4);
        return new AtlasLayout(width, height, positions);
    }
}
