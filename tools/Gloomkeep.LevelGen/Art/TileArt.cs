using Gloomkeep.Game;

namespace Gloomkeep.LevelGen.Art;

/// <summary>
/// Paints the crypt tileset, one 32-pixel tile per sprite in the tileset's order, four to a row: flagstones,
/// slate, mossy stones and bare earth for floors; border bricks, grey blocks, mossy bricks and a round pillar for
/// walls. Only good enough for the map editor to show the maps as they will play; the game draws its own sprites.
/// </summary>
public static class TileArt
{
    public const int Columns = 4;
    public const string ImageFile = "crypt.png";
    const int Size = TmxWriter.TilePixels;

    public static int ImageWidth => Columns * Size;
    public static int ImageHeight => (TmxWriter.TileSprites.Count + Columns - 1) / Columns * Size;

    public static byte[] Png()
    {
        var pixels = new byte[ImageWidth * ImageHeight * 4];
        for (int tile = 0; tile < TmxWriter.TileSprites.Count; tile++)
        {
            int ox = tile % Columns * Size, oy = tile / Columns * Size;
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                {
                    var (r, g, b) = Shade(TmxWriter.TileSprites[tile], x, y);
                    int i = ((oy + y) * ImageWidth + ox + x) * 4;
                    pixels[i] = Clamp(r);
                    pixels[i + 1] = Clamp(g);
                    pixels[i + 2] = Clamp(b);
                    pixels[i + 3] = 255;
                }
        }
        return PngWriter.Encode(ImageWidth, ImageHeight, pixels);
    }

    static byte Clamp(double value) => (byte)Math.Clamp((int)Math.Round(value), 0, 255);

    static (double r, double g, double b) Shade(string sprite, int x, int y) => sprite switch
    {
        "floor_0" => Stones(x, y, (50, 48, 56), 1),
        "floor_1" => Slate(x, y),
        "floor_2" => Moss(Stones(x, y, (46, 52, 48), 3), x, y),
        "floor_3" => Earth(x, y),
        "wall_0" => Bricks(x, y, (120, 58, 46), 5),
        "wall_1" => Blocks(x, y),
        "wall_2" => Moss(Bricks(x, y, (104, 106, 96), 7), x, y),
        "wall_3" => Pillar(x, y),
        _ => (255, 0, 255),
    };

    /// <summary>A repeatable hash of a pixel and a salt into [0, 1).</summary>
    static double Noise(int x, int y, int salt)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + salt * 2147483647);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65536.0;
    }

    static (double, double, double) Scale((double r, double g, double b) c, double f) => (c.r * f, c.g * f, c.b * f);

    static (double, double, double) Stones(int x, int y, (double, double, double) colour, int salt)
    {
        // Two rows of slabs per tile, the lower row shifted by half a slab.
        int row = y / 16, shift = row % 2 == 0 ? 0 : 8;
        int sx = (x + shift) % 16, sy = y % 16;
        if (sx == 0 || sy == 0) return Scale(colour, 0.6);
        int slab = ((x + shift) / 16) * 7 + row * 3;
        double tone = 0.9 + 0.2 * Noise(slab, row, salt);
        double edge = sx == 1 || sy == 1 ? 1.12 : sx == 15 || sy == 15 ? 0.85 : 1.0;
        return Scale(colour, tone * edge * (0.94 + 0.12 * Noise(x, y, salt)));
    }

    static (double, double, double) Slate(int x, int y)
    {
        (double, double, double) colour = (50, 55, 66);
        bool seam = (x + y) % 32 == 0 || x == 0 || y == 0;
        bool crack = Math.Abs((x - 6) - (y - 4) * 0.6) < 0.7 && y > 4 && y < 22;
        double f = seam ? 0.62 : crack ? 0.7 : 0.93 + 0.14 * Noise(x / 2, y / 2, 11);
        return Scale(colour, f);
    }

    static (double, double, double) Moss((double r, double g, double b) c, int x, int y)
    {
        double patch = Noise(x / 4, y / 4, 13) * 0.6 + Noise(x, y, 17) * 0.4;
        return patch > 0.58 ? (c.r * 0.7, c.g * 1.25 + 10, c.b * 0.7) : c;
    }

    static (double, double, double) Earth(int x, int y)
    {
        (double, double, double) colour = (72, 56, 40);
        double n = Noise(x, y, 19);
        if (n > 0.965) return (128, 116, 98); // a pebble
        return Scale(colour, 0.88 + 0.2 * Noise(x / 3, y / 3, 23) + 0.06 * n);
    }

    static (double, double, double) Bricks(int x, int y, (double, double, double) colour, int salt)
    {
        int row = y / 8, shift = row % 2 == 0 ? 0 : 8;
        int bx = (x + shift) % 16, by = y % 8;
        if (bx == 0 || by == 0) return (28, 26, 30);
        double tone = 0.85 + 0.3 * Noise((x + shift) / 16, row, salt);
        double light = by == 1 ? 1.2 : by == 7 ? 0.75 : 1.0;
        return Scale(colour, tone * light * (0.95 + 0.1 * Noise(x, y, salt)));
    }

    static (double, double, double) Blocks(int x, int y)
    {
        (double, double, double) colour = (132, 128, 142);
        int bx = x % 16, by = y % 16;
        double f = bx == 0 || by == 0 ? 0.25 : bx <= 2 || by <= 2 ? 1.3 : bx >= 14 || by >= 14 ? 0.65 : 1.0;
        return Scale(colour, f * (0.93 + 0.12 * Noise(x, y, 29)));
    }

    static (double, double, double) Pillar(int x, int y)
    {
        var ground = Stones(x, y, (50, 48, 56), 1);
        double dx = x - 15.5, dy = y - 15.5, d = Math.Sqrt(dx * dx + dy * dy);
        if (d > 14) return Scale(ground, d > 15.5 ? 1.0 : 0.5); // its shadow ring
        // Lit from the top left: brighter where the surface faces that way.
        double light = 1.0 - (dx + dy) / 40.0;
        double rim = d > 12.5 ? 0.75 : 1.0;
        return Scale((150, 142, 160), light * rim * (0.95 + 0.1 * Noise(x, y, 31)));
    }
}
