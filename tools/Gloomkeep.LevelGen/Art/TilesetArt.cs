using Gloomkeep.Content.Art;
using Gloomkeep.Game;
using EngineColor = Gloomkeep.Engine.Core.Color;

namespace Gloomkeep.LevelGen.Art;

/// <summary>
/// The pictures of the two tilesets, painted by the game's own art (<see cref="GameArt"/>) and shrunk to the
/// editor's 32-pixel tiles, so a map in the editor shows the crypt the player sees: the crypt's floors and walls
/// in tile-id order, and one marker picture per marker and zombie kind. Same pictures, same bytes, every run.
/// </summary>
public static class TilesetArt
{
    /// <summary>The crypt's tiles four to a row; the markers all on one row, as the editor counts a tileset's tiles from its picture.</summary>
    public const int CryptColumns = 4;
    public const string CryptImage = "crypt.png";
    public const string MarkersImage = "markers.png";
    const int Size = TmxWriter.TilePixels;

    public sealed record Sheet(string File, int Width, int Height, int Columns, byte[] Png);

    public static Sheet Crypt() => Compose(CryptImage, CryptColumns, TmxWriter.TileSprites, _ => null);

    /// <summary>The markers: each zombie stands in a ring of its kind's light colour, as its cone or circle is drawn in the game.</summary>
    public static Sheet Markers() => Compose(MarkersImage, MarkerTiles.All.Count, MarkerTiles.All.Select(t => t.Art).ToList(),
        i => MarkerTiles.All[i].Kind == MarkerKind.Zombie ? ZombieKinds.ForIndex(MarkerTiles.All[i].ZombieKind).LightColor : null);

    static Sheet Compose(string file, int columns, IReadOnlyList<string> art, Func<int, EngineColor?> ring)
    {
        if (art.Count % columns != 0) throw new InvalidOperationException($"{file}: {art.Count} tiles do not fill rows of {columns}.");
        int width = columns * Size, height = art.Count / columns * Size;
        var pixels = new byte[width * height * 4];
        var painted = new ArtImage[art.Count];
        Parallel.For(0, art.Count, i => painted[i] = GameArt.Paint(art[i]));
        for (int i = 0; i < art.Count; i++)
            Shrink(Ringed(Flatten(painted[i]), ring(i)), pixels, width, i % columns * Size, i / columns * Size);
        return new Sheet(file, width, height, columns, PngWriter.Encode(width, height, pixels));
    }

    /// <summary>The picture with its overlay painted over it, as premultiplied colours in 0..1.</summary>
    static (double R, double G, double B, double A)[] Flatten(ArtImage image)
    {
        var result = new (double, double, double, double)[image.Width * image.Height];
        for (int i = 0; i < result.Length; i++)
        {
            var (r, g, b, a) = Texel(image, i);
            if (image.Overlay is { } overlay && overlay.Width == image.Width && overlay.Height == image.Height)
            {
                var (or, og, ob, oa) = Texel(overlay, i);
                (r, g, b, a) = (or + r * (1 - oa), og + g * (1 - oa), ob + b * (1 - oa), oa + a * (1 - oa));
            }
            result[i] = (r, g, b, a);
        }
        return result;

        static (double, double, double, double) Texel(ArtImage image, int i)
        {
            double a = image.Pixels[i * 4 + 3] / 255.0;
            return (image.Pixels[i * 4] / 255.0 * a, image.Pixels[i * 4 + 1] / 255.0 * a, image.Pixels[i * 4 + 2] / 255.0 * a, a);
        }
    }

    /// <summary>The picture over a thin ring round the tile's edge in <paramref name="colour"/>, when there is one.</summary>
    static (double R, double G, double B, double A)[] Ringed((double R, double G, double B, double A)[] picture, EngineColor? colour)
    {
        if (colour is not { } c) return picture;
        int side = (int)Math.Sqrt(picture.Length);
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                double dx = (x + 0.5) / side * 2 - 1, dy = (y + 0.5) / side * 2 - 1;
                double band = 1 - Math.Abs(Math.Sqrt(dx * dx + dy * dy) - 0.86) / 0.07;
                if (band <= 0) continue;
                double a = Math.Min(1, band * 1.5) * 0.9;
                var p = picture[y * side + x];
                picture[y * side + x] = (p.R + c.R * a * (1 - p.A), p.G + c.G * a * (1 - p.A), p.B + c.B * a * (1 - p.A), p.A + a * (1 - p.A));
            }
        return picture;
    }

    /// <summary>Averages each block of texels into one pixel of a 32-pixel tile (premultiplied, so clear edges stay clean).</summary>
    static void Shrink((double R, double G, double B, double A)[] source, byte[] target, int targetWidth, int left, int top)
    {
        int side = (int)Math.Sqrt(source.Length);
        if (side * side != source.Length || side % Size != 0)
            throw new InvalidOperationException($"A tile's picture must be square and a multiple of {Size} texels wide.");
        int block = side / Size;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                double r = 0, g = 0, b = 0, a = 0;
                for (int dy = 0; dy < block; dy++)
                    for (int dx = 0; dx < block; dx++)
                    {
                        var t = source[(y * block + dy) * side + x * block + dx];
                        r += t.R;
                        g += t.G;
                        b += t.B;
                        a += t.A;
                    }
                int i = ((top + y) * targetWidth + left + x) * 4;
                target[i + 3] = ToByte(a / (block * block));
                if (a <= 0) continue;
                target[i] = ToByte(r / a);
                target[i + 1] = ToByte(g / a);
                target[i + 2] = ToByte(b / a);
            }
    }

    static byte ToByte(double value) => (byte)Math.Clamp((int)Math.Round(value * 255.0), 0, 255);
}
