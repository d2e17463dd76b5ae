namespace Gloomkeep.Engine.Paths;

/// <summary>
/// A path delivered to a <see cref="PathRequester"/>. The requester reuses one instance for all its results,
/// so keep the points (copy them) rather than the object if they are needed after the next result.
/// </summary>
public sealed class GridPath
{
    // Room for a winding path across a level, so a path longer than any before does not grow the list mid-run.
    internal readonly List<Vector3> points = new(64);

    /// <summary>The path's points in world space, from near the start to the end; empty when the search failed.</summary>
    public IReadOnlyList<Vector3> Points => points;

    public PathStatus Status { get; internal set; }

    /// <summary>The start the search was asked for.</summary>
    public Vector3 RequestedStart { get; internal set; }

    /// <summary>The end the search was asked for; the path ends elsewhere when that end is unwalkable or unreachable.</summary>
    public Vector3 RequestedEnd { get; internal set; }

    public bool IsEmpty => points.Count == 0;

    /// <summary>The last point of the path.</summary>
    public Vector3 End => points.Count > 0 ? points[^1] : throw new InvalidOperationException("The path is empty.");

    /// <summary>Length of the path in the plane.</summary>
    public float Length
    {
        get
        {
            float length = 0f;
            for (int i = 1; i < points.Count; i++)
                length += Vector2.Distance(new Vector2(points[i - 1].X, points[i - 1].Y), new Vector2(points[i].X, points[i].Y));
            return length;
        }
    }
}
