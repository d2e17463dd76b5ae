namespace Gloomkeep.Engine.Physics;

internal enum ShapeKind : byte
{
    Box,
    Circle,
}

/// <summary>
/// A collider's shape placed in the world: a turned box or a circle, with its axis-aligned bounds.
/// Queries build one for the probe shape too, so every test is shape against shape.
/// </summary>
internal struct WorldShape
{
    // Tiles of a maze share their edges exactly; a square that only touches a wall must not count as covered,
    // and turned shapes carry rounding of this order.
    internal const float TouchMargin = 1e-5f;

    public ShapeKind Kind;
    public Vector2 Center;
    public Vector2 Half;
    public float Radius;
    public Vector2 AxisX;
    public Vector2 AxisY;
    public Vector2 Min;
    public Vector2 Max;

    public static WorldShape Box(Vector2 center, Vector2 size, float degrees)
    {
        CosSin(degrees, out float cos, out float sin);
        var half = Vector2.Abs(size) * 0.5f;
        var axisX = new Vector2(cos, sin);
        var axisY = new Vector2(-sin, cos);
        var reach = new Vector2(
            MathF.Abs(axisX.X) * half.X + MathF.Abs(axisY.X) * half.Y,
            MathF.Abs(axisX.Y) * half.X + MathF.Abs(axisY.Y) * half.Y);
        return new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            Half = half,
            AxisX = axisX,
            AxisY = axisY,
            Min = center - reach,
            Max = center + reach,
        };
    }

    public static WorldShape Circle(Vector2 center, float radius)
    {
        radius = MathF.Abs(radius);
        var reach = new Vector2(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Circle,
            Center = center,
            Radius = radius,
            AxisX = Vector2.UnitX,
            AxisY = Vector2.UnitY,
            Min = center - reach,
            Max = center + reach,
        };
    }

    readonly Vector2 ToLocal(Vector2 world)
    {
        var d = world - Center;
        return new Vector2(Vector2.Dot(d, AxisX), Vector2.Dot(d, AxisY));
    }

    /// <summary>True when the point lies inside or on the edge.</summary>
    public readonly bool Contains(Vector2 point)
    {
        if (Kind == ShapeKind.Circle) return Vector2.DistanceSquared(point, Center) <= Radius * Radius;
        var local = ToLocal(point);
        return MathF.Abs(local.X) <= Half.X && MathF.Abs(local.Y) <= Half.Y;
    }

    /// <summary>True when the shapes share some area; shapes that only touch do not overlap.</summary>
    public readonly bool Overlaps(in WorldShape other)
    {
        if (Max.X <= other.Min.X || other.Max.X <= Min.X || Max.Y <= other.Min.Y || other.Max.Y <= Min.Y) return false;
        return (Kind, other.Kind) switch
        {
            (ShapeKind.Circle, ShapeKind.Circle) => CirclesOverlap(this, other),
            (ShapeKind.Box, ShapeKind.Circle) => BoxOverlapsCircle(this, other),
            (ShapeKind.Circle, ShapeKind.Box) => BoxOverlapsCircle(other, this),
            _ => BoxesOverlap(this, other),
        };
    }

    static bool CirclesOverlap(in WorldShape a, in WorldShape b)
    {
        float reach = a.Radius + b.Radius - TouchMargin;
        return reach > 0f && Vector2.DistanceSquared(a.Center, b.Center) < reach * reach;
    }

    static bool BoxOverlapsCircle(in WorldShape box, in WorldShape circle)
    {
        var local = box.ToLocal(circle.Center);
        if (MathF.Abs(local.X) < box.Half.X && MathF.Abs(local.Y) < box.Half.Y) return true;
        var nearest = Vector2.Clamp(local, -box.Half, box.Half);
        float reach = circle.Radius - TouchMargin;
        return reach > 0f && Vector2.DistanceSquared(local, nearest) < reach * reach;
    }

    static bool BoxesOverlap(in WorldShape a, in WorldShape b)
    {
        var delta = b.Center - a.Center;
        return !Separates(a.AxisX, a, b, delta) && !Separates(a.AxisY, a, b, delta)
            && !Separates(b.AxisX, a, b, delta) && !Separates(b.AxisY, a, b, delta);
    }

    static bool Separates(Vector2 axis, in WorldShape a, in WorldShape b, Vector2 delta)
    {
        float ra = a.Half.X * MathF.Abs(Vector2.Dot(a.AxisX, axis)) + a.Half.Y * MathF.Abs(Vector2.Dot(a.AxisY, axis));
        float rb = b.Half.X * MathF.Abs(Vector2.Dot(b.AxisX, axis)) + b.Half.Y * MathF.Abs(Vector2.Dot(b.AxisY, axis));
        return MathF.Abs(Vector2.Dot(delta, axis)) >= ra + rb - TouchMargin;
    }

    /// <summary>
    /// Where a ray with a unit direction first enters the shape, within <paramref name="maxDistance"/>.
    /// A ray that starts inside hits at distance 0 with the normal facing back along the ray;
    /// a ray that only grazes an edge or a corner misses.
    /// </summary>
    public readonly bool Raycast(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        return Kind == ShapeKind.Circle
            ? RaycastCircle(origin, direction, maxDistance, out distance, out normal)
            : RaycastBox(origin, direction, maxDistance, out distance, out normal);
    }

    readonly bool RaycastCircle(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        distance = 0f;
        normal = default;
        var from = origin - Center;
        float c = Vector2.Dot(from, from) - Radius * Radius;
        if (c < 0f)
        {
            normal = -direction;
            return true;
        }
        float b = Vector2.Dot(from, direction);
        float discriminant = b * b - c;
        if (discriminant <= 0f) return false;
        float t = -b - MathF.Sqrt(discriminant);
        if (t < 0f || t > maxDistance) return false;
        distance = t;
        normal = Radius > 0f ? (origin + direction * t - Center) / Radius : -direction;
        return true;
    }

    readonly bool RaycastBox(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        distance = 0f;
        normal = default;
        var o = ToLocal(origin);
        var d = new Vector2(Vector2.Dot(direction, AxisX), Vector2.Dot(direction, AxisY));
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        var enterNormal = Vector2.Zero;
        if (!Slab(o.X, d.X, Half.X, AxisX, ref enter, ref exit, ref enterNormal)) return false;
        if (!Slab(o.Y, d.Y, Half.Y, AxisY, ref enter, ref exit, ref enterNormal)) return false;
        if (enter >= exit || exit <= 0f) return false;
        if (enter < 0f)
        {
            normal = -direction;
            return true;
        }
        if (enter > maxDistance) return false;
        distance = enter;
        normal = enterNormal;
        return true;
    }

    static bool Slab(float o, float d, float half, Vector2 axis, ref float enter, ref float exit, ref Vector2 enterNormal)
    {
        if (MathF.Abs(d) < 1e-12f) return MathF.Abs(o) < half;
        float near = (-half - o) / d, far = (half - o) / d;
        var faceNormal = -axis;
        if (near > far)
        {
            (near, far) = (far, near);
            faceNormal = axis;
        }
        if (near > enter)
        {
            enter = near;
            enterNormal = faceNormal;
        }
        if (far < exit) exit = far;
        return true;
    }

    /// <summary>Cosine and sine of an angle in degrees, exact for quarter turns (walls and doors are turned by those).</summary>
    internal static void CosSin(float degrees, out float cos, out float sin)
    {
        float a = degrees % 360f;
        if (a < 0f) a += 360f;
        switch (a)
        {
            case 0f: cos = 1f; sin = 0f; return;
            case 90f: cos = 0f; sin = 1f; return;
            case 180f: cos = -1f; sin = 0f; return;
            case 270f: cos = 0f; sin = -1f; return;
        }
        (sin, cos) = MathF.SinCos(a * (MathF.PI / 180f));
    }

    internal static Vector2 Turn(Vector2 v, float degrees)
    {
        if (degrees == 0f) return v;
        CosSin(degrees, out float cos, out float sin);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }
}
