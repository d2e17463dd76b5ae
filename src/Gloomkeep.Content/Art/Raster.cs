using System.Runtime.CompilerServices;
using EngineColor = Gloomkeep.Engine.Core.Color;

namespace Gloomkeep.Content.Art;

/// <summary>How a layer of paint meets what is already on the picture.</summary>
public enum Blend
{
    /// <summary>Paint over, letting through what its opacity leaves.</summary>
    Over,

    /// <summary>Only where there is paint already, keeping its opacity: shading and detail inside a shape.</summary>
    Atop,

    /// <summary>Light added to the colour (glows, glints), also where there is no paint yet.</summary>
    Add,

    /// <summary>The colour multiplied in (shadows inside a shape); opacity is left alone.</summary>
    Multiply,

    /// <summary>Takes paint away: holes and cut-outs.</summary>
    Erase,
}

/// <summary>What a brush knows about the pixel it colours: where it is, how deep inside the shape, the shape's outward slope.</summary>
public readonly record struct Fragment(Vector2 Position, float Depth, Vector2 Normal);

/// <summary>The colour a brush gives a pixel of a shape.</summary>
public delegate EngineColor Brush(in Fragment fragment);

/// <summary>
/// A picture being painted, in design units: the origin at its centre, y up, <see cref="HalfWidth"/> and
/// <see cref="HalfHeight"/> units to its edges. Paint is kept premultiplied; every edge is anti-aliased from its
/// distance field, so a picture comes out clean at any size it is painted at.
/// </summary>
public sealed class Raster
{
    readonly Vector4[] pixels;

    public Raster(int width, int height, float halfWidth = 1f, float? halfHeight = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        HalfWidth = halfWidth;
        PixelsPerUnit = width / (2f * halfWidth);
        HalfHeight = halfHeight ?? height / (2f * PixelsPerUnit);
        pixels = new Vector4[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    public float HalfWidth { get; }
    public float HalfHeight { get; }
    public float PixelsPerUnit { get; }

    /// <summary>One pixel's width in design units: the width of an anti-aliased edge.</summary>
    public float Pixel => 1f / PixelsPerUnit;

    /// <summary>The premultiplied paint at a pixel (row 0 at the top).</summary>
    public Vector4 this[int x, int y]
    {
        get => pixels[y * Width + x];
        set => pixels[y * Width + x] = value;
    }

    public Vector2 ToDesign(int x, int y) => new((x + 0.5f) / PixelsPerUnit - HalfWidth, HalfHeight - (y + 0.5f) / PixelsPerUnit);

    /// <summary>Paints a shape in one colour.</summary>
    public void Fill(Shape shape, EngineColor color, Blend blend = Blend.Over, float softness = 0f) =>
        Fill(shape, (in Fragment _) => color, blend, softness);

    /// <summary>
    /// Paints a shape with a brush. <paramref name="softness"/> (design units) blurs the edge over that width either
    /// side, for shadows and glows; <paramref name="normals"/> asks for the shape's slope in each fragment.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Shape shape, Brush brush, Blend blend = Blend.Over, float softness = 0f, bool normals = false)
    {
        float edge = Pixel + 2f * softness;
        var grow = new Vector2(edge);
        var (x0, y0, x1, y1) = PixelBounds(shape.Min - grow, shape.Max + grow);
        var distance = shape.Distance;
        float step = Pixel * 0.5f;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var p = ToDesign(x, y);
                float d = distance(p);
                float t = Math.Clamp(0.5f - d / edge, 0f, 1f);
                if (t <= 0f) continue;
                float coverage = softness > 0f ? t * t * (3f - 2f * t) : t;
                var normal = Vector2.Zero;
                if (normals)
                {
                    var gradient = new Vector2(distance(p + new Vector2(step, 0f)) - distance(p - new Vector2(step, 0f)),
                        distance(p + new Vector2(0f, step)) - distance(p - new Vector2(0f, step)));
                    float length = gradient.Length();
                    if (length > 1e-9f) normal = gradient / length;
                }
                var color = brush(new Fragment(p, -d, normal));
                Put(y * Width + x, color, coverage, blend);
            }
        }
    }

    /// <summary>Colours every pixel by its position: gradients and noise over the whole picture.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FillAll(Func<Vector2, EngineColor> paint, Blend blend = Blend.Over)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                Put(y * Width + x, paint(ToDesign(x, y)), 1f, blend);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Put(int index, EngineColor color, float coverage, Blend blend)
    {
        float a = Math.Clamp(color.A, 0f, 1f) * coverage;
        if (a <= 0f && blend != Blend.Add) return;
        ref var dst = ref pixels[index];
        switch (blend)
        {
            case Blend.Over:
                dst = new Vector4(color.R * a, color.G * a, color.B * a, a) + dst * (1f - a);
                break;
            case Blend.Atop:
                dst = new Vector4(new Vector3(color.R, color.G, color.B) * (a * dst.W) + new Vector3(dst.X, dst.Y, dst.Z) * (1f - a), dst.W);
                break;
            case Blend.Add:
                var added = new Vector3(dst.X, dst.Y, dst.Z) + new Vector3(color.R, color.G, color.B) * a;
                float alpha = MathF.Min(1f, dst.W + a * MathF.Max(color.R, MathF.Max(color.G, color.B)));
                dst = new Vector4(Vector3.Min(added, new Vector3(alpha)), alpha);
                break;
            case Blend.Multiply:
                var factor = Vector3.Lerp(Vector3.One, new Vector3(color.R, color.G, color.B), a);
                dst = new Vector4(new Vector3(dst.X, dst.Y, dst.Z) * factor, dst.W);
                break;
            case Blend.Erase:
                dst *= 1f - a;
                break;
        }
    }

    (int X0, int Y0, int X1, int Y1) PixelBounds(Vector2 min, Vector2 max)
    {
        int x0 = Math.Max(0, (int)MathF.Floor((min.X + HalfWidth) * PixelsPerUnit));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling((max.X + HalfWidth) * PixelsPerUnit));
        int y0 = Math.Max(0, (int)MathF.Floor((HalfHeight - max.Y) * PixelsPerUnit));
        int y1 = Math.Min(Height - 1, (int)MathF.Ceiling((HalfHeight - min.Y) * PixelsPerUnit));
        return (x0, y0, x1, y1);
    }

    /// <summary>A copy of the picture: the start of a variant that shares most of its paint.</summary>
    public Raster Clone()
    {
        var copy = new Raster(Width, Height, HalfWidth, HalfHeight);
        pixels.CopyTo(copy.pixels, 0);
        return copy;
    }

    /// <summary>Paints another picture of the same size over this one.</summary>
    public void Stamp(Raster other, float opacity = 1f)
    {
        if (other.Width != Width || other.Height != Height) throw new ArgumentException("Only a picture of the same size can be stamped.", nameof(other));
        for (int i = 0; i < pixels.Length; i++) pixels[i] = other.pixels[i] * opacity + pixels[i] * (1f - other.pixels[i].W * opacity);
    }

    /// <summary>
    /// The picture as straight-alpha bytes. Clear pixels take the colour of the paint nearest them, so a texture
    /// filtered or shrunk on the graphics card shows no dark fringe along its edges.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ArtImage ToImage(int sliceBorder = 0, bool repeats = false)
    {
        var colors = new Vector3[pixels.Length];
        var known = new bool[pixels.Length];
        for (int i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            if (p.W <= 1e-4f) continue;
            colors[i] = new Vector3(p.X, p.Y, p.Z) / p.W;
            known[i] = true;
        }
        Bleed(colors, known);

        var bytes = new byte[pixels.Length * 4];
        for (int i = 0; i < pixels.Length; i++)
        {
            var c = colors[i];
            bytes[i * 4] = ToByte(c.X);
            bytes[i * 4 + 1] = ToByte(c.Y);
            bytes[i * 4 + 2] = ToByte(c.Z);
            bytes[i * 4 + 3] = ToByte(pixels[i].W);
        }
        return new ArtImage(Width, Height, bytes, sliceBorder, repeats);
    }

    // Grows the known colours outwards a ring at a time (each new texel the average of its known neighbours) for a
    // dozen rings; farther out nothing is ever sampled together with the paint. Each ring visits only the texels
    // next to the one before, so the cost follows the picture's size, not the size times the rings.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Bleed(Vector3[] colors, bool[] known)
    {
        var ring = new List<int>();
        for (int i = 0; i < known.Length; i++)
            if (known[i] && HasUnknownNeighbour(i, known)) ring.Add(i);
        var next = new List<int>();
        var queued = new bool[known.Length];
        var added = new List<(int Index, Vector3 Color)>();
        for (int step = 0; step < 12 && ring.Count > 0; step++)
        {
            next.Clear();
            foreach (int i in ring)
            {
                int x = i % Width, y = i / Width;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if (nx < 0 || ny < 0 || nx >= Width || ny >= Height) continue;
                        int n = ny * Width + nx;
                        if (known[n] || queued[n]) continue;
                        queued[n] = true;
                        next.Add(n);
                    }
            }
            added.Clear();
            foreach (int i in next)
            {
                int x = i % Width, y = i / Width;
                var sum = Vector3.Zero;
                int count = 0;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if (nx < 0 || ny < 0 || nx >= Width || ny >= Height || !known[ny * Width + nx]) continue;
                        sum += colors[ny * Width + nx];
                        count++;
                    }
                added.Add((i, sum / count));
            }
            foreach (var (index, color) in added)
            {
                colors[index] = color;
                known[index] = true;
            }
            (ring, next) = (next, ring);
        }
    }

    bool HasUnknownNeighbour(int i, bool[] known)
    {
        int x = i % Width, y = i / Width;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int nx = x + dx, ny = y + dy;
                if (nx >= 0 && ny >= 0 && nx < Width && ny < Height && !known[ny * Width + nx]) return true;
            }
        return false;
    }

    static byte ToByte(float value) => (byte)Math.Clamp(MathF.Round(value * 255f), 0f, 255f);
}
