using System.Runtime.CompilerServices;

namespace Gloomkeep.Content.Art;

/// <summary>A signed distance in design units from a point to a shape's edge: negative inside, positive outside.</summary>
public delegate float DistanceField(Vector2 point);

/// <summary>
/// A shape for painting: its distance field and a box that holds every point inside it (design units, y up).
/// Shapes combine and move like values; the painter only visits the pixels of the box.
/// </summary>
public readonly record struct Shape(DistanceField Distance, Vector2 Min, Vector2 Max)
{
    public float this[Vector2 point] => Distance(point);

    public Shape Union(Shape other)
    {
        var (a, b) = (Distance, other.Distance);
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) => MathF.Min(a(p), b(p)), Vector2.Min(Min, other.Min), Vector2.Max(Max, other.Max));
    }

    /// <summary>A union whose seams are rounded over <paramref name="blend"/> units, so parts grow into one another.</summary>
    public Shape SmoothUnion(Shape other, float blend)
    {
        var (a, b) = (Distance, other.Distance);
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) =>
        {
            float da = a(p), db = b(p);
            float h = Math.Clamp(0.5f + 0.5f * (db - da) / blend, 0f, 1f);
            return db + (da - db) * h - blend * h * (1f - h);
        }, Vector2.Min(Min, other.Min) - new Vector2(blend), Vector2.Max(Max, other.Max) + new Vector2(blend));
    }

    public Shape Subtract(Shape cut)
    {
        var (a, b) = (Distance, cut.Distance);
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) => MathF.Max(a(p), -b(p)), Min, Max);
    }

    public Shape Intersect(Shape other)
    {
        var (a, b) = (Distance, other.Distance);
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) => MathF.Max(a(p), b(p)), Vector2.Max(Min, other.Min), Vector2.Min(Max, other.Max));
    }

    /// <summary>Grows the shape by <paramref name="amount"/> units all round (shrinks it when negative), rounding its corners.</summary>
    public Shape Inflate(float amount)
    {
        var d = Distance;
        var grow = new Vector2(MathF.Max(amount, 0f));
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) => d(p) - amount, Min - grow, Max + grow);
    }

    /// <summary>A band <paramref name="width"/> units wide centred on the edge.</summary>
    public Shape Outline(float width)
    {
        var d = Distance;
        float half = width / 2f;
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) => MathF.Abs(d(p)) - half, Min - new Vector2(half), Max + new Vector2(half));
    }

    public Shape Move(Vector2 offset)
    {
        var d = Distance;
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) => d(p - offset), Min + offset, Max + offset);
    }

    public Shape Move(float x, float y) => Move(new Vector2(x, y));

    /// <summary>Turns the shape counter-clockwise by <paramref name="degrees"/> about <paramref name="pivot"/> (the origin by default).</summary>
    public Shape Rotate(float degrees, Vector2? pivot = null)
    {
        var d = Distance;
        var c = pivot ?? Vector2.Zero;
        float radians = degrees * (MathF.PI / 180f);
        float cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        // Back-rotating the point turns the shape forwards.
        DistanceField turned = [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) =>
        {
            var q = p - c;
            return d(new Vector2(q.X * cos + q.Y * sin, -q.X * sin + q.Y * cos) + c);
        };
        Span<Vector2> corners = [Min, new(Max.X, Min.Y), Max, new(Min.X, Max.Y)];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var q = corner - c;
            var r = new Vector2(q.X * cos - q.Y * sin, q.X * sin + q.Y * cos) + c;
            min = Vector2.Min(min, r);
            max = Vector2.Max(max, r);
        }
        return new(turned, min, max);
    }

    /// <summary>Scales the shape about the origin; distances scale with it.</summary>
    public Shape Scale(float factor)
    {
        var d = Distance;
        var a = Min * factor;
        var b = Max * factor;
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) => d(p / factor) * factor, Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>
    /// The shape repeated <paramref name="count"/> times round the origin, the first copy where it is: every point is
    /// turned into the wedge about the y axis that the shape lies in, so the copies cost no more than one. The shape
    /// must lie inside that wedge.
    /// </summary>
    public Shape Repeat(int count)
    {
        var d = Distance;
        float sector = 2f * MathF.PI / count;
        float reach = MathF.Max(MathF.Max(Max.Length(), Min.Length()), MathF.Max(new Vector2(Min.X, Max.Y).Length(), new Vector2(Max.X, Min.Y).Length()));
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) =>
        {
            // The angle from the y axis, folded into [-sector / 2, sector / 2).
            float angle = MathF.Atan2(-p.X, p.Y);
            float folded = angle - sector * MathF.Round(angle / sector);
            float length = p.Length();
            return d(new Vector2(-MathF.Sin(folded), MathF.Cos(folded)) * length);
        }, new Vector2(-reach), new Vector2(reach));
    }

    /// <summary>The shape's right half (x ≥ 0) and its mirror image in the axis x = 0: a shape symmetric left to right.</summary>
    public Shape MirrorX()
    {
        var d = Distance;
        float reach = MathF.Max(MathF.Abs(Min.X), MathF.Abs(Max.X));
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) => d(new Vector2(MathF.Abs(p.X), p.Y)), new Vector2(-reach, Min.Y), new Vector2(reach, Max.Y));
    }
}
