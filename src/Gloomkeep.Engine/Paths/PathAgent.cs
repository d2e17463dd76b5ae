using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.Paths;

/// <summary>
/// Walks its object along grid paths towards <see cref="Destination"/>. It plans by itself every
/// <see cref="RepathInterval"/> seconds of game time while <see cref="CanSearch"/> is set (skipping a plan
/// that could change nothing: same destination, same grid, path in hand), and at once on
/// <see cref="SearchNow"/>; a plan arrives in the next frame. It moves in its frame update by the scaled
/// frame time, so it stands still at time scale 0, and with <see cref="CanMove"/> cleared it stands still but
/// keeps its path and goes on planning. It takes over paths that a <see cref="PathRequester"/> on the same
/// object receives. Moved from outside while it walks, it drops its path rather than cut through walls.
/// Only x and y change: the object keeps its z.
/// </summary>
public sealed partial class PathAgent : Component, IPathClient
{
    const float SameSpot = 1e-3f;

    // Room for a winding path across a level, so a path longer than any before does not grow the list mid-run.
    readonly List<Vector3> path = new(64);
    int nextPoint;
    Vector3 plannedFor;
    GridGraph? plannedOn;
    int plannedVersion;
    long requestFrame;
    double lastSearchTime = double.NegativeInfinity;
    bool ownSearchPending;

    /// <summary>Top walking speed in world units per second.</summary>
    public float MaxSpeed { get; set; } = 3f;

    /// <summary>Where the agent is headed. Starts unset (infinite): no plans are made until it is given one.</summary>
    public Vector3 Destination { get; set; } = new(float.PositiveInfinity, float.PositiveInfinity, 0f);

    public bool HasDestination => float.IsFinite(Destination.X) && float.IsFinite(Destination.Y);

    public bool CanMove { get; set; } = true;

    /// <summary>Whether the agent plans by itself; <see cref="SearchNow"/> works either way.</summary>
    public bool CanSearch { get; set; } = true;

    /// <summary>Seconds of game time between plans made by the agent itself.</summary>
    public float RepathInterval { get; set; } = 0.5f;

    /// <summary>Within this distance (along the path) of the path's end the agent counts as arrived.</summary>
    public float EndDistance { get; set; } = 0.2f;

    /// <summary>Over this last stretch of its path the agent slows down, arriving at a quarter of its speed.</summary>
    public float SlowDownDistance { get; set; } = 0.5f;

    /// <summary>Whether the agent turns its object's up axis towards where it walks.</summary>
    public bool TurnToHeading { get; set; }

    /// <summary>Degrees per second of that turn.</summary>
    public float TurnSpeed { get; set; } = 360f;

    /// <summary>The agent's movement in the last frame, per second.</summary>
    public Vector3 Velocity { get; private set; }

    public bool HasPath { get; private set; }

    /// <summary>A plan of its own, or a request of the requester beside it, is waiting for its result.</summary>
    public bool IsSearchPending => ownSearchPending || RequesterIsPending;

    bool RequesterIsPending => GetComponent<PathRequester>() is { IsPending: true };

    /// <summary>With no path, true unless a search is pending; with one, true within <see cref="EndDistance"/> of its end.</summary>
    public bool ReachedEndOfPath => HasPath ? RemainingDistance <= EndDistance : !IsSearchPending;

    /// <summary>Distance left along the path from the agent's position; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            var at = Flat(Object.Position);
            float distance = 0f;
            for (int i = nextPoint; i < path.Count; i++)
            {
                var point = Flat(path[i]);
                distance += Vector2.Distance(at, point);
                at = point;
            }
            return distance;
        }
    }

    /// <summary>
    /// Plans a path from where the agent stands to its destination; it arrives in the next frame.
    /// Does nothing without a destination or while the agent is not active and enabled.
    /// </summary>
    public void SearchNow()
    {
        if (!IsActiveAndEnabled || !HasDestination) return;
        ownSearchPending = true;
        requestFrame = Runtime.Clock.FrameCount;
        lastSearchTime = Runtime.Clock.Time;
        Runtime.Paths.Enqueue(this);
    }

    /// <summary>Drops the current path; the agent stops. A pending search still arrives.</summary>
    public void ClearPath()
    {
        path.Clear();
        nextPoint = 0;
        HasPath = false;
        Velocity = Vector3.Zero;
    }

    /// <summary>
    /// Writes the path still to walk into <paramref name="points"/> (cleared first): the agent's position, then
    /// the corners left, all at the agent's depth. <paramref name="stale"/> tells that the path does not serve
    /// the current destination: it was planned for another one, or a new one is on its way.
    /// </summary>
    public void GetRemainingPath(List<Vector3> points, out bool stale)
    {
        ArgumentNullException.ThrowIfNull(points);
        points.Clear();
        var position = Object.Position;
        points.Add(position);
        if (HasPath)
            for (int i = nextPoint; i < path.Count; i++) points.Add(new Vector3(path[i].X, path[i].Y, position.Z));
        stale = RequesterIsPending || (HasPath ? !SamePlace(plannedFor, Destination) : ownSearchPending);
    }

    protected override void OnDisable()
    {
        ownSearchPending = false;
        Velocity = Vector3.Zero;
    }

    /// <summary>Takes over a path found by the requester beside it; its end becomes the destination.</summary>
    internal void Adopt(List<Vector3> points, GridGraph? graph)
    {
        path.Clear();
        path.AddRange(points);
        if (path.Count > 0) Destination = path[^1];
        FollowNewPath(Destination, graph);
    }

    void FollowNewPath(Vector3 planned, GridGraph? graph)
    {
        HasPath = path.Count > 0;
        plannedFor = planned;
        plannedOn = graph;
        plannedVersion = graph?.Version ?? 0;
        var here = Flat(Object.Position);
        nextPoint = HasPath && Vector2.Distance(here, Flat(path[0])) <= SameSpot ? 1 : 0;
        expectedPosition = here;
    }

    bool IPathClient.IsQueued { get; set; }

    bool IPathClient.WantsSearch => ownSearchPending && IsActiveAndEnabled;

    long IPathClient.RequestFrame => requestFrame;

    void IPathClient.RunSearch(PathSystem paths)
    {
        ownSearchPending = false;
        if (!HasDestination) return;
        var destination = Destination;
        paths.Search(Object.Position, destination, path, out var graph);
        FollowNewPath(destination, graph);
    }

    /// <summary>A new plan could make a difference: no path, a new destination, or a grid that changed since.</summary>
    bool PlanIsOutdated =>
        !HasPath
        || !SamePlace(plannedFor, Destination)
        || (plannedOn is not null && plannedOn.Version != plannedVersion);

    static bool SamePlace(Vector3 a, Vector3 b) => Vector2.DistanceSquared(Flat(a), Flat(b)) <= SameSpot * SameSpot;

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
