namespace Gloomkeep.Engine.Physics;

/// <summary>
/// A circle of <see cref="Radius"/> around the offset point. The radius grows with the larger of the
/// object's world scale factors, so a circle stays round on a stretched object.
/// </summary>
public sealed class CircleCollider : Collider
{
    float radius = 0.5f;

    /// <summary>Radius in the object's local units; at least 0.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            RequireSize(value, nameof(Radius));
            radius = value;
            ShapeChanged();
        }
    }

    private protected override WorldShape BuildShape(Vector2 center, float rotation, Vector2 scale) =>
        WorldShape.Circle(center, radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)));
}
