using System.Runtime.CompilerServices;

namespace Gloomkeep.Content.Art;

/// <summary>The basic shapes, as exact (or, for the ellipse, close) distance fields in design units.</summary>
public static class Shapes
{
    public static Shape Circle(Vector2 centre, float radius) =>
        new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) => Vector2.Distance(p, centre) - radius, centre - new Vector2(radius), centre + new Vector2(radius));

    public static Shape Circle(float x, float y, float radius) => Circle(new Vector2(x, y), radius);

    /// <summary>An ellipse by its half axes. The distance is a close estimate, exact on the axes.</summary>
    public static Shape Ellipse(Vector2 centre, Vector2 radii) => new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) =>
    {
        var q = (p - centre) / radii;
        float k0 = q.Length();
        if (k0 < 1e-6f) return -MathF.Min(radii.X, radii.Y);
        float k1 = (q / radii).Length();
        return k0 * (k0 - 1f) / k1;
    }, centre - radii, centre + radii);

    public static Shape Ellipse(float x, float y, float radiusX, float radiusY) => Ellipse(new Vector2(x, y), new Vector2(radiusX, radiusY));

    /// <summary>An upright rectangle by its centre and half size, its corners rounded by <paramref name="round"/>.</summary>
    public static Shape Box(Vector2 centre, Vector2 half, float round = 0f) => new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) =>
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(round);
        var outside = Vector2.Max(q, Vector2.Zero);
        return outside.Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - round;
    }, centre - half, centre + half);

    public static Shape Box(float x, float y, float halfWidth, float halfHeight, float round = 0f) =>
        Box(new Vector2(x, y), new Vector2(halfWidth, halfHeight), round);

    /// <summary>A stroke from <paramref name="a"/> to <paramref name="b"/> with round ends.</summary>
    public static Shape Capsule(Vector2 a, Vector2 b, float radius) => Tapered(a, b, radius, radius);

    public static Shape Capsule(float ax, float ay, float bx, float by, float radius) => Capsule(new Vector2(ax, ay), new Vector2(bx, by), radius);

    /// <summary>A stroke whose radius runs from <paramref name="radiusA"/> at <paramref name="a"/> to <paramref name="radiusB"/> at <paramref name="b"/>.</summary>
    public static Shape Tapered(Vector2 a, Vector2 b, float radiusA, float radiusB)
    {
        var min = Vector2.Min(a - new Vector2(radiusA), b - new Vector2(radiusB));
        var max = Vector2.Max(a + new Vector2(radiusA), b + new Vector2(radiusB));
        var ba = b - a;
        float h = ba.LengthSquared();
        float diff = radiusA - radiusB;
        // Ends so far apart that one circle holds the other: the larger circle alone.
        if (h <= diff * diff + 1e-9f) return radiusA >= radiusB ? Circle(a, radiusA) : Circle(b, radiusB);
        var c = new Vector2(MathF.Sqrt(h - diff * diff), diff);
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) =>
        {
            var pa = p - a;
            // The point in the stroke's own frame, in lengths of the stroke: x across it, y along it.
            var q = new Vector2(MathF.Abs(pa.X * ba.Y - pa.Y * ba.X), Vector2.Dot(pa, ba)) / h;
            float k = c.X * q.Y - c.Y * q.X;
            float n = Vector2.Dot(q, q);
            if (k < 0f) return MathF.Sqrt(h * n) - radiusA;
            if (k > c.X) return MathF.Sqrt(MathF.Max(h * (n + 1f - 2f * q.Y), 0f)) - radiusB;
            return Vector2.Dot(c, q) - radiusA;
        }, min, max);
    }

    /// <summary>A closed polygon through the points (either winding).</summary>
    public static Shape Polygon(params Vector2[] points)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var point in points)
        {
            min = Vector2.Min(min, point);
            max = Vector2.Max(max, point);
        }
        var vertices = points.ToArray();
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) =>
        {
            float best = Vector2.DistanceSquared(p, vertices[0]);
            bool inside = false;
            for (int i = 0, j = vertices.Length - 1; i < vertices.Length; j = i, i++)
            {
                var e = vertices[j] - vertices[i];
                var w = p - vertices[i];
                float t = Math.Clamp(Vector2.Dot(w, e) / MathF.Max(e.LengthSquared(), 1e-12f), 0f, 1f);
                best = MathF.Min(best, (w - e * t).LengthSquared());
                bool above = p.Y >= vertices[i].Y, belowNext = p.Y < vertices[j].Y;
                if (above == belowNext && e.X * w.Y > e.Y * w.X == above) inside = !inside;
            }
            return (inside ? -1f : 1f) * MathF.Sqrt(best);
        }, min, max);
    }

    /// <summary>A star of <paramref name="points"/> tips, the first pointing along <paramref name="degrees"/> (90 is up).</summary>
    public static Shape Star(Vector2 centre, float outer, float inner, int points, float degrees = 90f)
    {
        var corners = new Vector2[points * 2];
        for (int i = 0; i < corners.Length; i++)
        {
            float angle = (degrees + i * 180f / points) * (MathF.PI / 180f);
            float r = i % 2 == 0 ? outer : inner;
            corners[i] = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }
        return Polygon(corners);
    }

    /// <summary>A ring: the band of <paramref name="width"/> units centred on a circle.</summary>
    public static Shape Ring(Vector2 centre, float radius, float width) => Circle(centre, radius).Outline(width);

    /// <summary>Everything on one side of a line through <paramref name="point"/>: the side <paramref name="outward"/> points away from.</summary>
    public static Shape HalfPlane(Vector2 point, Vector2 outward, float reach = 4f)
    {
        var n = Vector2.Normalize(outward);
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) => Vector2.Dot(p - point, n), point - new Vector2(reach), point + new Vector2(reach));
    }

    /// <summary>A wedge of a circle between two angles (degrees, counter-clockwise from the x axis).</summary>
    public static Shape Pie(Vector2 centre, float radius, float fromDegrees, float toDegrees)
    {
        float span = ((toDegrees - fromDegrees) % 360f + 360f) % 360f;
        float middle = (fromDegrees + span / 2f) * (MathF.PI / 180f);
        float half = span / 2f * (MathF.PI / 180f);
        var axis = new Vector2(MathF.Cos(middle), MathF.Sin(middle));
        var edge = new Vector2(MathF.Sin(half), MathF.Cos(half));
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) =>
        {
            var q = p - centre;
            // Fold onto the wedge's upper half about its axis.
            var local = new Vector2(MathF.Abs(axis.Y * q.X - axis.X * q.Y), axis.X * q.X + axis.Y * q.Y);
            float l = local.Length() - radius;
            var toEdge = local - edge * Math.Clamp(Vector2.Dot(local, edge), 0f, radius);
            float m = toEdge.Length() * MathF.Sign(edge.Y * local.X - edge.X * local.Y);
            return MathF.Max(l, m);
        }, centre - new Vector2(radius), centre + new Vector2(radius));
    }

    /// <summary>Everything: for colouring a whole picture.</summary>
    public static Shape Everywhere => new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 _) => -1f, new Vector2(-1e6f), new Vector2(1e6f));
}
