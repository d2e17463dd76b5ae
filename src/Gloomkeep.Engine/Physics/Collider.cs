using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.Physics;

/// <summary>
/// A collision shape on a scene object, on the object's layer. It takes part in queries and trigger contacts
/// while it is enabled and its object is active in the hierarchy. The shape follows the object's world
/// placement: the offset is in the object's local space, so it is scaled and turned with the object.
/// </summary>
public abstract class Collider : Component
{
    Vector2 offset;

    // Only the engine's shapes exist: the physics system knows how to place and test each of them.
    private protected Collider()
    {
    }

    /// <summary>A trigger reports contacts with every collider; two solid colliders never report one.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Offset of the shape's centre from the object's position, in the object's local space.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            offset = value;
            ShapeChanged();
        }
    }

    public string Tag => Object.Tag;
    public bool CompareTag(string tag) => Object.Tag == tag;
    public int Layer => Object.Layer;

    /// <summary>True while the physics system sees this collider.</summary>
    public bool TakesPart => System is not null;

    // ----- bookkeeping kept by the physics system -----

    internal PhysicsSystem? System;
    internal int Id;
    internal long EnableOrder;
    internal int ParticipantIndex = -1;
    internal WorldShape Shape;
    // World z of the object; queries prefer the smallest (nearest the camera).
    internal float Z;
    internal int QueryStamp;
    internal int ContactCount;
    internal GridSpan Cells;

    Vector2 placedCenter;
    float placedRotation;
    Vector2 placedScale;
    bool isPlaced;

    protected sealed override void OnEnable() => Runtime.Physics.Add(this);

    protected sealed override void OnDisable() => System?.Remove(this);

    private protected void ShapeChanged() => System?.Refresh(this);

    /// <summary>The shape for a centre, world rotation (degrees) and world scale.</summary>
    private protected abstract WorldShape BuildShape(Vector2 center, float rotation, Vector2 scale);

    /// <summary>
    /// Reads the object's current world placement; true when the shape had to be rebuilt.
    /// One walk up the parent chain gives the centre, depth, rotation and scale together.
    /// </summary>
    internal bool UpdatePlacement(bool force)
    {
        var center = offset;
        float z = 0f, rotation = 0f;
        var scale = Vector2.One;
        for (var node = Object; node is not null; node = node.Parent)
        {
            var localScale = node.LocalScale;
            var localPosition = node.LocalPosition;
            float localRotation = node.LocalRotation;
            var scale2 = new Vector2(localScale.X, localScale.Y);
            center = WorldShape.Turn(center * scale2, localRotation) + new Vector2(localPosition.X, localPosition.Y);
            z = localPosition.Z + z * localScale.Z;
            rotation += localRotation;
            scale *= scale2;
        }
        Z = z;
        if (!force && isPlaced && center == placedCenter && rotation == placedRotation && scale == placedScale) return false;
        placedCenter = center;
        placedRotation = rotation;
        placedScale = scale;
        isPlaced = true;
        Shape = BuildShape(center, rotation, scale);
        return true;
    }

    private protected static void RequireSize(float value, string name)
    {
        if (!float.IsFinite(value) || value < 0f)
            throw new ArgumentOutOfRangeException(name, value, "A collider's size must be a finite number of at least 0.");
    }
}
