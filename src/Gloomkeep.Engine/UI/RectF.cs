namespace Gloomkeep.Engine.UI;

/// <summary>An axis-aligned rectangle given by its lower-left and upper-right corners (y up).</summary>
public readonly record struct RectF(Vector2 Min, Vector2 Max)
{
    public static readonly RectF Empty = new(Vector2.Zero, Vector2.Zero);

    public static RectF FromPositionSize(Vector2 position, Vector2 size) => new(position, position + size);

    public float X => Min.X;
    public float Y => Min.Y;
    public float Width => Max.X - Min.X;
    public float Height => Max.Y - Min.Y;
    public Vector2 Size => Max - Min;
    public Vector2 Center => (Min + Max) * 0.5f;

    /// <summary>Edges count as inside, so a point on the border between two rectangles hits both.</summary>
    public bool Contains(Vector2 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y;

    /// <summary>The point at fractions (0..1) of the width and height: (0, 0) is the lower-left corner.</summary>
    public Vector2 PointAt(Vector2 fraction) => Min + Size * fraction;

    /// <summary>True when the two share some area (touching edges do not).</summary>
    public bool Overlaps(RectF other) => Min.X < other.Max.X && other.Min.X < Max.X && Min.Y < other.Max.Y && other.Min.Y < Max.Y;

    /// <summary>The area both cover; an empty rectangle at the nearer corner when they do not meet.</summary>
    public RectF Intersect(RectF other)
    {
        var min = Vector2.Max(Min, other.Min);
        var max = Vector2.Max(min, Vector2.Min(Max, other.Max));
        return new RectF(min, max);
    }

    /// <summary>The smallest rectangle holding all four corners of this one mapped through <paramref name="transform"/>.</summary>
    public RectF Transformed(Matrix3x2 transform)
    {
        var a = Vector2.Transform(Min, transform);
        var b = Vector2.Transform(new Vector2(Max.X, Min.Y), transform);
        var c = Vector2.Transform(Max, transform);
        var d = Vector2.Transform(new Vector2(Min.X, Max.Y), transform);
        return new RectF(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    public override string ToString() => $"({Min.X:0.##}, {Min.Y:0.##})-({Max.X:0.##}, {Max.Y:0.##})";
}
