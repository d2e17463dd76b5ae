namespace Gloomkeep.Engine.Physics;

/// <summary>
/// The first collider a ray met: where it entered, the surface normal there and how far along the ray that is.
/// A ray that started inside its collider reports distance 0, the ray's origin and a normal facing back along
/// the ray. <see cref="Hit"/> is false (and <see cref="Collider"/> null) when the ray met nothing.
/// </summary>
public readonly record struct RayHit(Collider? Collider, Vector2 Point, Vector2 Normal, float Distance)
{
    public bool Hit => Collider is not null;

    public static RayHit None => default;
}
