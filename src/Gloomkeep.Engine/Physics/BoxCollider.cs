namespace Gloomkeep.Engine.Physics;

/// <summary>
/// A rectangle of <see cref="Size"/> around the offset point, turned with its object's world rotation and
/// stretched by its object's world scale.
/// </summary>
public sealed class BoxCollider : Collider
{
    Vector2 size = Vector2.One;

    /// <summary>Width and height in the object's local units; each at least 0.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            RequireSize(value.X, nameof(Size));
            RequireSize(value.Y, nameof(Size));
            size = value;
            ShapeChanged();
        }
    }

    private protected override WorldShape BuildShape(Vector2 center, float rotation, Vector2 scale) =>
        WorldShape.Box(center, size * scale, rotation);
}
