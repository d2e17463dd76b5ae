using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.Physics;

public sealed partial class PhysicsSystem
{
    /// <summary>
    /// The first collider along a ray from <paramref name="origin"/> in <paramref name="direction"/> (any length
    /// but zero; it is normalised) within <paramref name="length"/> world units, which may be infinite.
    /// A collider that contains the origin is hit at distance 0. A zero direction asks for the collider at the
    /// origin, as <see cref="OverlapPoint"/> does, and reports a zero normal. Hits at the same distance go to the
    /// collider drawn nearest the camera. Rays that only graze an edge or a corner miss.
    /// </summary>
    public RayHit Raycast(Vector2 origin, Vector2 direction, float length, LayerMask mask, bool includeTriggers = true)
    {
        if (float.IsNaN(length) || length < 0f) throw new ArgumentOutOfRangeException(nameof(length), length, "A ray's length cannot be negative.");
        float directionLength = direction.Length();
        if (!float.IsFinite(directionLength)) throw new ArgumentOutOfRangeException(nameof(direction), direction, "A ray's direction must be finite.");
        if (directionLength == 0f)
        {
            var atOrigin = OverlapPoint(origin, mask, includeTriggers);
            return atOrigin is null ? RayHit.None : new RayHit(atOrigin, origin, Vector2.Zero, 0f);
        }

        ReadPlacements();
        var ray = new RayProbe(origin, direction / directionLength, length, mask, includeTriggers, NextStamp());
        foreach (var collider in grid.Oversized)
        {
            collider.QueryStamp = ray.Stamp;
            ray.Try(collider);
        }
        if (grid.HasCells && ClipToCells(ray, out float from, out float to)) WalkCells(ref ray, from, to);
        return ray.Best is null
            ? RayHit.None
            : new RayHit(ray.Best, origin + ray.Direction * ray.BestDistance, ray.BestNormal, ray.BestDistance);
    }

    /// <summary>The part of the ray that lies over the grid's cells; false when none does.</summary>
    bool ClipToCells(in RayProbe ray, out float from, out float to)
    {
        from = 0f;
        to = ray.Length;
        var min = grid.AreaMin;
        var max = grid.AreaMax;
        return ClipAxis(ray.Origin.X, ray.Direction.X, min.X, max.X, ref from, ref to)
            && ClipAxis(ray.Origin.Y, ray.Direction.Y, min.Y, max.Y, ref from, ref to);
    }

    static bool ClipAxis(float origin, float direction, float min, float max, ref float from, ref float to)
    {
        if (direction == 0f) return origin >= min && origin <= max;
        float a = (min - origin) / direction, b = (max - origin) / direction;
        if (a > b) (a, b) = (b, a);
        from = MathF.Max(from, a);
        to = MathF.Min(to, b);
        return from <= to;
    }

    /// <summary>Visits the cells under the ray in order, stopping once the next cell starts beyond the best hit.</summary>
    void WalkCells(ref RayProbe ray, float from, float to)
    {
        float size = grid.CellSize;
        var start = ray.Origin + ray.Direction * from;
        int x = grid.CellOf(start.X), y = grid.CellOf(start.Y);
        int stepX = Math.Sign(ray.Direction.X), stepY = Math.Sign(ray.Direction.Y);
        float nextX = stepX == 0 ? float.PositiveInfinity : ((stepX > 0 ? x + 1 : x) * size - ray.Origin.X) / ray.Direction.X;
        float nextY = stepY == 0 ? float.PositiveInfinity : ((stepY > 0 ? y + 1 : y) * size - ray.Origin.Y) / ray.Direction.Y;
        float deltaX = stepX == 0 ? float.PositiveInfinity : size / MathF.Abs(ray.Direction.X);
        float deltaY = stepY == 0 ? float.PositiveInfinity : size / MathF.Abs(ray.Direction.Y);
        float enter = from;
        // The clipped segment crosses at most this many cells; the bound only guards against rounding.
        int limit = (int)MathF.Min(1_000_000f, (to - from) / size * 2f + 4f);
        for (int visited = 0; visited < limit && enter <= to && enter <= ray.BestDistance; visited++)
        {
            if (grid.CellAt(x, y) is { } list)
            {
                foreach (var collider in list)
                {
                    if (collider.QueryStamp == ray.Stamp) continue;
                    collider.QueryStamp = ray.Stamp;
                    ray.Try(collider);
                }
            }
            if (nextX < nextY)
            {
                enter = nextX;
                nextX += deltaX;
                x += stepX;
            }
            else
            {
                enter = nextY;
                nextY += deltaY;
                y += stepY;
            }
        }
    }

    struct RayProbe
    {
        public readonly Vector2 Origin;
        public readonly Vector2 Direction;
        public readonly float Length;
        public readonly LayerMask Mask;
        public readonly bool IncludeTriggers;
        public readonly int Stamp;
        public Collider? Best;
        public float BestDistance;
        public Vector2 BestNormal;

        public RayProbe(Vector2 origin, Vector2 direction, float length, LayerMask mask, bool includeTriggers, int stamp)
        {
            Origin = origin;
            Direction = direction;
            Length = length;
            Mask = mask;
            IncludeTriggers = includeTriggers;
            Stamp = stamp;
            Best = null;
            BestDistance = float.PositiveInfinity;
            BestNormal = default;
        }

        public void Try(Collider collider)
        {
            if (!SpatialGrid.Accepts(collider, Mask, IncludeTriggers)) return;
            if (!collider.Shape.Raycast(Origin, Direction, Length, out float distance, out var normal)) return;
            if (Best is not null && (distance > BestDistance || (distance == BestDistance && DrawOrder.Compare(collider, Best) >= 0))) return;
            Best = collider;
            BestDistance = distance;
            BestNormal = normal;
        }
    }
}
