namespace Gloomkeep.Content.Art;

/// <summary>
/// Every picture of <see cref="GameArt"/> side by side on one PNG (the --art-sheet option), with its overlay and
/// glow, over a dark checkerboard, in name order: for looking the art over without playing to each picture.
/// The host writes it to a file.
/// </summary>
public static class ArtSheet
{
    /// <summary>The sheet's pixels, 8-bit RGBA rows from the top, and the names in the order they are laid out.</summary>
    public sealed record Picture(byte[] Rgba, int Width, int Height, IReadOnlyList<string> Names);

    const int Cell = 136;
    const int Columns = 10;

    /// <summary>Paints every picture and lays them out on one sheet.</summary>
    public static Picture Compose()
    {
        var art = GameArt.PaintAll();
        var names = art.Keys.Order(StringComparer.Ordinal).ToList();
        int rows = (names.Count + Columns - 1) / Columns;
        int width = Columns * Cell, height = rows * Cell;
        var sheet = new float[width * height * 3];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float v = ((x / 8 + y / 8) % 2 == 0) ? 0.16f : 0.2f;
                int i = (y * width + x) * 3;
                sheet[i] = v;
                sheet[i + 1] = v * 0.95f;
                sheet[i + 2] = v * 1.1f;
            }
        for (int n = 0; n < names.Count; n++)
        {
            var image = art[names[n]];
            int left = n % Columns * Cell + 4, top = n / Columns * Cell + 4;
            Draw(sheet, width, image, left, top, additive: false);
            if (image.Overlay is { } overlay) Draw(sheet, width, overlay, left, top, additive: false);
            if (image.Glow is { } glow) Draw(sheet, width, glow, left, top, additive: true);
        }

        var bytes = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            for (int c = 0; c < 3; c++) bytes[i * 4 + c] = (byte)Math.Clamp(MathF.Round(sheet[i * 3 + c] * 255f), 0f, 255f);
            bytes[i * 4 + 3] = 255;
        }
        return new Picture(bytes, width, height, names);
    }

    // Scaled to fit a cell, nearest texel; enough to judge the pictures.
    static void Draw(float[] sheet, int sheetWidth, ArtImage image, int left, int top, bool additive)
    {
        int box = Cell - 8;
        float scale = MathF.Min(box / (float)image.Width, box / (float)image.Height);
        int w = (int)(image.Width * scale), h = (int)(image.Height * scale);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                var c = image.ColorAt(Math.Min(image.Width - 1, (int)(x / scale)), Math.Min(image.Height - 1, (int)(y / scale)));
                int i = ((top + y) * sheetWidth + left + x) * 3;
                if (additive)
                {
                    sheet[i] += c.R * c.A;
                    sheet[i + 1] += c.G * c.A;
                    sheet[i + 2] += c.B * c.A;
                }
                else
                {
                    sheet[i] = sheet[i] * (1f - c.A) + c.R * c.A;
                    sheet[i + 1] = sheet[i + 1] * (1f - c.A) + c.G * c.A;
                    sheet[i + 2] = sheet[i + 2] * (1f - c.A) + c.B * c.A;
                }
            }
        }
    }
}
