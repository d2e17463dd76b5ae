namespace Gloomkeep.Engine.Rendering;

public enum EmissionShapeKind
{
    /// <summary>From the centre, in every direction.</summary>
    Point,

    /// <summary>From anywhere inside a circle, outwards from its centre.</summary>
    Circle,

    /// <summary>From anywhere inside a circle, within an opening about the object's up axis.</summary>
    Cone,
}

/// <summary>Where new particles appear, relative to the effect's object, and which way they set off.</summary>
public readonly record struct EmissionShape
{
    EmissionShape(EmissionShapeKind kind, float radius, float angle)
    {
        if (!float.IsFinite(radius) || radius < 0f) throw new ArgumentOutOfRangeException(nameof(radius), radius, "A radius is finite and not negative.");
        if (float.IsNaN(angle) || angle < 0f || angle > 360f) throw new ArgumentOutOfRangeException(nameof(angle), angle, "An opening lies in [0, 360] degrees.");
        Kind = kind;
        Radius = radius;
        Angle = angle;
    }

    public EmissionShapeKind Kind { get; }

    /// <summary>Radius of the circle particles appear in, world units.</summary>
    public float Radius { get; }

    /// <summary>Full opening of a cone in degrees.</summary>
    public float Angle { get; }

    public static EmissionShape Point => new(EmissionShapeKind.Point, 0f, 360f);

    public static EmissionShape Circle(float radius) => new(EmissionShapeKind.Circle, radius, 360f);

    public static EmissionShape Cone(float angle, float radius = 0f) => new(EmissionShapeKind.Cone, radius, angle);
}
