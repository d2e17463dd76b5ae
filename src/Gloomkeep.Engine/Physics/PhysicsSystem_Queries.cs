using System.Runtime.InteropServices;
using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.Physics;

// Queries. Each sees the colliders that take part, on the layers of the mask, triggers included unless
// includeTriggers is false, at the objects' current placement. Where several colliders answer, they come
// in draw order: nearest the camera first (the camera looks towards +z, so the smallest world z), and
// among equals the one that most recently started taking part first. Lists are cleared, then filled.
public sealed partial class PhysicsSystem
{
    readonly List<Collider> candidates = new();

    /// <summary>The collider at a point that is drawn nearest the camera, or null. Edges count as inside.</summary>
    public Collider? OverlapPoint(Vector2 point, LayerMask mask, bool includeTriggers = true)
    {
        Gather(point, point, mask, includeTriggers);
        Collider? best = null;
        foreach (var collider in candidates)
            if (collider.Shape.Contains(point) && (best is null || DrawOrder.Compare(collider, best) < 0)) best = collider;
        return best;
    }

    /// <summary>Every collider at a point, in draw order; returns how many.</summary>
    public int OverlapPointAll(Vector2 point, List<Collider> results, LayerMask mask, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        Gather(point, point, mask, includeTriggers);
        results.Clear();
        foreach (var collider in candidates)
            if (collider.Shape.Contains(point)) results.Add(collider);
        return SortByDrawOrder(results);
    }

    /// <summary>Every collider that shares area with the circle, in draw order; returns how many.</summary>
    public int OverlapCircle(Vector2 center, float radius, List<Collider> results, LayerMask mask, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        RequireFinite(radius, nameof(radius));
        return OverlapShape(WorldShape.Circle(center, radius), results, mask, includeTriggers);
    }

    /// <summary>
    /// The collider drawn nearest the camera that shares area with a box of <paramref name="size"/> turned by
    /// <paramref name="angle"/> degrees, or null. A box that only touches a collider's edge does not overlap it,
    /// so a grid square next to a wall of the same grid is free.
    /// </summary>
    public Collider? OverlapBox(Vector2 center, Vector2 size, float angle, LayerMask mask, bool includeTriggers = true)
    {
        var probe = Probe(center, size, angle);
        Gather(probe.Min, probe.Max, mask, includeTriggers);
        Collider? best = null;
        foreach (var collider in candidates)
            if (collider.Shape.Overlaps(probe) && (best is null || DrawOrder.Compare(collider, best) < 0)) best = collider;
        return best;
    }

    /// <summary>Every collider that shares area with the box, in draw order; returns how many.</summary>
    public int OverlapBoxAll(Vector2 center, Vector2 size, float angle, List<Collider> results, LayerMask mask, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        return OverlapShape(Probe(center, size, angle), results, mask, includeTriggers);
    }

    static WorldShape Probe(Vector2 center, Vector2 size, float angle)
    {
        RequireFinite(size.X, nameof(size));
        RequireFinite(size.Y, nameof(size));
        return WorldShape.Box(center, size, angle);
    }

    int OverlapShape(in WorldShape probe, List<Collider> results, LayerMask mask, bool includeTriggers)
    {
        Gather(probe.Min, probe.Max, mask, includeTriggers);
        results.Clear();
        foreach (var collider in candidates)
            if (collider.Shape.Overlaps(probe)) results.Add(collider);
        return SortByDrawOrder(results);
    }

    /// <summary>Fills <see cref="candidates"/> with the colliders that pass the filters and whose cells meet the rectangle.</summary>
    void Gather(Vector2 min, Vector2 max, LayerMask mask, bool includeTriggers)
    {
        ReadPlacements();
        grid.Collect(min, max, candidates, NextStamp(), mask, includeTriggers);
    }

    static int SortByDrawOrder(List<Collider> results)
    {
        if (results.Count > 1) CollectionsMarshal.AsSpan(results).Sort(DrawOrder.Comparison);
        return results.Count;
    }

    static void RequireFinite(float value, string name)
    {
        if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(name, value, "Expected a finite number of at least 0.");
    }

    static class DrawOrder
    {
        // Sorting through a comparer object would wrap it in a new delegate on every query.
        public static readonly Comparison<Collider> Comparison = Compare;

        public static int Compare(Collider a, Collider b)
        {
            int byDepth = a.Z.CompareTo(b.Z);
            return byDepth != 0 ? byDepth : b.EnableOrder.CompareTo(a.EnableOrder);
        }
    }
}
