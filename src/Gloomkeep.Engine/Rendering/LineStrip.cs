using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.Rendering;

/// <summary>
/// A line through world points (the player's remaining path). Its width and colour run from the first point to
/// the last. Set <see cref="PointCount"/>, then each point; the buffer is kept between frames.
/// </summary>
public sealed class LineStrip : Drawable
{
    Vector3[] points = Array.Empty<Vector3>();
    int pointCount;
    float width = 0.1f;

    /// <summary>Growing keeps the existing points and adds points at the origin; shrinking drops the last ones.</summary>
    public int PointCount
    {
        get => pointCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > points.Length) Array.Resize(ref points, Math.Max(value, points.Length * 2));
            if (value > pointCount) Array.Clear(points, pointCount, value - pointCount);
            pointCount = value;
        }
    }

    public ReadOnlySpan<Vector3> Points => points.AsSpan(0, pointCount);

    public Vector3 GetPoint(int index)
    {
        CheckIndex(index);
        return points[index];
    }

    public void SetPoint(int index, Vector3 worldPoint)
    {
        CheckIndex(index);
        points[index] = worldPoint;
    }

    public void SetPoints(ReadOnlySpan<Vector3> worldPoints)
    {
        PointCount = worldPoints.Length;
        worldPoints.CopyTo(points);
    }

    public float Width
    {
        get => width;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A line's width is finite and not negative.");
            width = value;
        }
    }

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>The colour at a share 0..1 of the way along the points.</summary>
    public Color ColorAt(float share) => Color.Lerp(StartColor, EndColor, Math.Clamp(share, 0f, 1f));

    internal override DrawKind Kind => DrawKind.Line;

    internal override bool Describe(out SpriteDraw sprite)
    {
        sprite = default;
        return pointCount >= 2 && width > 0f;
    }

    void CheckIndex(int index)
    {
        if ((uint)index >= (uint)pointCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {pointCount} points.");
    }
}
