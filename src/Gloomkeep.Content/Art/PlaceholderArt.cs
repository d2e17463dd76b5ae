using Gloomkeep.Engine.Core;

namespace Gloomkeep.Content.Art;

public enum PlaceholderShape
{
    /// <summary>A plain white rectangle (backdrops, fills).</summary>
    Plain,

    /// <summary>A rounded rectangle with a rim, drawn as nine slices so its corners keep their shape (panels, buttons, bars).</summary>
    RoundedBox,

    /// <summary>A shaded disc (round buttons, coins, dots).</summary>
    Disc,

    /// <summary>An open ring fading along its arc, so a turning spinner shows that it turns.</summary>
    Ring,

    /// <summary>A soft round spot (particles, glows).</summary>
    SoftDot,

    /// <summary>A floor tile with grout, coloured by its variant.</summary>
    FloorTile,

    /// <summary>A brick wall tile, coloured by its variant.</summary>
    WallTile,

    /// <summary>A framed box with the sprite's name written on it: anything without a better guess.</summary>
    LabelledBox,
}

/// <summary>
/// A picture as RGBA bytes, row 0 at the top. A <see cref="SliceBorder"/> above 0 asks for nine-slice drawing
/// with borders that many texels wide; <see cref="Label"/> is a text the picture wants written over it.
/// Two optional layers of the same size ride along: <see cref="Overlay"/>, painted over the picture in its own
/// colours whatever the picture is tinted (gloss, ribbons, marks), and <see cref="Glow"/>, light that the picture
/// gives off, added after the world's light so it shines in the dark (eyes, flames, an open doorway).
/// The pixels may go on past the picture with its mipmaps, when they are the picture's whole <see cref="MipChain"/>.
/// </summary>
public sealed record ArtImage(int Width, int Height, byte[] Pixels, int SliceBorder = 0, bool Repeats = false, string? Label = null,
    ArtImage? Overlay = null, ArtImage? Glow = null)
{
    public Color ColorAt(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}

/// <summary>
/// Stand-in art for every sprite name, until real art exists: the shape is guessed from the name, and the
/// pictures are white or grey where the game tints them (the interface) and coloured where it does not (tiles).
/// </summary>
public static class PlaceholderArt
{
    static readonly Color[] FloorColors = [Color.FromHex("#4a4358"), Color.FromHex("#544c47"), Color.FromHex("#40495a"), Color.FromHex("#474f45")];
    static readonly Color[] WallColors = [Color.FromHex("#857697"), Color.FromHex("#957f66"), Color.FromHex("#667f92"), Color.FromHex("#788a66")];

    public static PlaceholderShape ShapeOf(string name)
    {
        string leaf = Leaf(name);
        if (leaf.Length == 0) return PlaceholderShape.Plain;
        if (HasAny(leaf, "floor", "ground", "tile")) return PlaceholderShape.FloorTile;
        if (HasAny(leaf, "wall", "brick")) return PlaceholderShape.WallTile;
        if (HasAny(leaf, "spinner", "loader", "ring")) return PlaceholderShape.Ring;
        if (HasAny(leaf, "particle", "spark", "glow", "soft")) return PlaceholderShape.SoftDot;
        if (HasAny(leaf, "round", "circle", "coin", "dot", "ball", "orb", "bubble", "barrel")) return PlaceholderShape.Disc;
        if (HasAny(leaf, "backdrop", "white", "pixel", "blank", "square", "rect", "fade")) return PlaceholderShape.Plain;
        if (HasAny(leaf, "panel", "button", "bar", "card", "frame", "badge", "tab", "slot", "toggle", "box")) return PlaceholderShape.RoundedBox;
        return PlaceholderShape.LabelledBox;
    }

    /// <summary>The tile colour of a floor or wall sprite: one of four distinct colours by its number, lightened or darkened past four.</summary>
    public static Color TileColor(string name)
    {
        string leaf = Leaf(name);
        var palette = HasAny(leaf, "wall", "brick") ? WallColors : FloorColors;
        int variant = Variant(leaf);
        var color = palette[variant % palette.Length];
        float shade = 1f + ((variant / palette.Length) % 3 == 1 ? 0.12f : (variant / palette.Length) % 3 == 2 ? -0.12f : 0f);
        return new Color(Math.Clamp(color.R * shade, 0, 1), Math.Clamp(color.G * shade, 0, 1), Math.Clamp(color.B * shade, 0, 1));
    }

    public static ArtImage Paint(string name) => ShapeOf(name) switch
    {
        PlaceholderShape.Plain => Fill(4, 4, (_, _) => Color.White),
        PlaceholderShape.RoundedBox => RoundedBox(),
        PlaceholderShape.Disc => Disc(),
        PlaceholderShape.Ring => Ring(),
        PlaceholderShape.SoftDot => SoftDot(),
        PlaceholderShape.FloorTile => Floor(TileColor(name), Variant(Leaf(name))) with { Repeats = true },
        PlaceholderShape.WallTile => Wall(TileColor(name), Variant(Leaf(name))) with { Repeats = true },
        _ => LabelledBox(Leaf(name)),
    };

    static string Leaf(string name)
    {
        string lower = name.Trim().ToLowerInvariant();
        int slash = lower.LastIndexOf('/');
        return slash < 0 ? lower : lower[(slash + 1)..];
    }

    // Whole words of the name (split at anything but letters), singular or plural: "bar" is in "bar_back", not in "barrel".
    static bool HasAny(string leaf, params string[] words)
    {
        var tokens = leaf.Split(leaf.Where(c => !char.IsAsciiLetter(c)).Distinct().ToArray(), StringSplitOptions.RemoveEmptyEntries);
        return tokens.Any(t => words.Any(w => t == w || t == w + "s"));
    }

    // The number a name ends in ("floor_3" is 3); a name without one gets a stable number from its letters.
    static int Variant(string leaf)
    {
        int end = leaf.Length;
        int start = end;
        while (start > 0 && char.IsAsciiDigit(leaf[start - 1])) start--;
        if (start < end && int.TryParse(leaf.AsSpan(start, Math.Min(end - start, 6)), out int number)) return number;
        uint hash = 2166136261;
        foreach (char c in leaf) hash = (hash ^ c) * 16777619;
        return (int)(hash % 1024);
    }

    const int BoxSize = 96;
    const int BoxRadius = 36;

    static ArtImage RoundedBox()
    {
        float half = BoxSize / 2f;
        return Fill(BoxSize, BoxSize, (x, y) =>
        {
            float d = RoundedBoxDistance(x + 0.5f - half, y + 0.5f - half, half, BoxRadius);
            float coverage = Coverage(d);
            if (coverage <= 0) return Color.Clear;
            // A rim inside the edge and a darker band along the bottom give it a pressable look.
            float shade = d > -4f ? 0.74f : y >= BoxSize - 16 ? 0.88f : 1f;
            return new Color(shade, shade, shade, coverage);
        }) with { SliceBorder = BoxRadius + 4 };
    }

    static ArtImage Disc()
    {
        const int size = 128;
        float half = size / 2f, radius = half - 2;
        return Fill(size, size, (x, y) =>
        {
            float dx = x + 0.5f - half, dy = y + 0.5f - half;
            float d = MathF.Sqrt(dx * dx + dy * dy) - radius;
            float coverage = Coverage(d);
            if (coverage <= 0) return Color.Clear;
            float shade = d > -6f ? 0.74f : dy > radius * 0.35f ? 0.9f : 1f;
            return new Color(shade, shade, shade, coverage);
        });
    }

    static ArtImage Ring()
    {
        const int size = 128;
        float half = size / 2f, outer = half - 2, inner = outer - 16;
        const float arc = 300f;
        return Fill(size, size, (x, y) =>
        {
            float dx = x + 0.5f - half, dy = half - (y + 0.5f);
            float r = MathF.Sqrt(dx * dx + dy * dy);
            float coverage = MathF.Min(Coverage(r - outer), Coverage(inner - r));
            // Counter-clockwise from straight up: the head is bright, the tail fades, the last 60° are open.
            float angle = (MathF.Atan2(-dx, dy) * 180f / MathF.PI + 360f) % 360f;
            if (coverage <= 0 || angle > arc) return Color.Clear;
            return new Color(1, 1, 1, coverage * (1f - 0.8f * angle / arc));
        });
    }

    static ArtImage SoftDot()
    {
        const int size = 64;
        float half = size / 2f;
        return Fill(size, size, (x, y) =>
        {
            float dx = x + 0.5f - half, dy = y + 0.5f - half;
            float t = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy) / half, 0f, 1f);
            return new Color(1, 1, 1, t * t * (3f - 2f * t));
        });
    }

    const int TileSize = 64;

    static ArtImage Floor(Color color, int variant) => Fill(TileSize, TileSize, (x, y) =>
    {
        bool grout = x < 2 || y < 2 || x >= TileSize - 1 || y >= TileSize - 1;
        float shade = grout ? 0.62f : 1f + (Noise(x / 4, y / 4, variant) - 0.5f) * 0.1f;
        // A worn seam across the middle of every other variant keeps neighbouring tiles apart.
        if (!grout && variant % 2 == 1 && Math.Abs(x - y) < 1) shade *= 0.85f;
        return Shade(color, shade);
    });

    static ArtImage Wall(Color color, int variant) => Fill(TileSize, TileSize, (x, y) =>
    {
        const int rowHeight = 16, brickWidth = 32;
        int row = y / rowHeight;
        int shifted = x + (row % 2 == 1 ? brickWidth / 2 : 0);
        int brick = shifted / brickWidth;
        bool mortar = y % rowHeight < 2 || shifted % brickWidth < 2;
        if (mortar) return Shade(color, 0.5f);
        float shade = 1f + (Noise(brick, row, variant) - 0.5f) * 0.16f;
        if (y % rowHeight < 4) shade *= 1.1f;
        return Shade(color, shade);
    });

    static ArtImage LabelledBox(string label)
    {
        const int border = 5;
        return Fill(BoxSize, BoxSize, (x, y) =>
        {
            bool edge = x < border || y < border || x >= BoxSize - border || y >= BoxSize - border;
            float shade = edge ? 0.45f : 0.9f;
            return new Color(shade, shade, shade);
        }) with { SliceBorder = border + 3, Label = label };
    }

    static ArtImage Fill(int width, int height, Func<int, int, Color> paint)
    {
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var c = paint(x, y);
                int i = (y * width + x) * 4;
                pixels[i] = ToByte(c.R);
                pixels[i + 1] = ToByte(c.G);
                pixels[i + 2] = ToByte(c.B);
                pixels[i + 3] = ToByte(c.A);
            }
        }
        return new ArtImage(width, height, pixels);
    }

    static float RoundedBoxDistance(float px, float py, float half, float radius)
    {
        float qx = MathF.Abs(px) - (half - 1 - radius), qy = MathF.Abs(py) - (half - 1 - radius);
        float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    // Signed distance (texels, negative inside) to the share of the texel inside the shape.
    static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    static Color Shade(Color c, float shade) =>
        new(Math.Clamp(c.R * shade, 0, 1), Math.Clamp(c.G * shade, 0, 1), Math.Clamp(c.B * shade, 0, 1), c.A);

    static float Noise(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1274126177);
        h = (h ^ (h >> 13)) * 1274126177;
        return (h ^ (h >> 16)) / (float)uint.MaxValue;
    }

    static byte ToByte(float value) => (byte)Math.Clamp(MathF.Round(value * 255f), 0, 255);
}
