namespace Gloomkeep.Engine.Core;

// The placement of a scene object: local position, a rotation about the screen axis (degrees,
// counter-clockwise) and a scale, composed through the parent chain. z orders depth.
public sealed partial class SceneObject
{
    Vector3 localPosition;
    float localRotation;
    Vector3 localScale = Vector3.One;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Runtime.NotePlacementChange();
        }
    }

    /// <summary>Local rotation about the screen axis in degrees, as set (not normalised).</summary>
    public float LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = value;
            Runtime.NotePlacementChange();
        }
    }

    /// <summary>The local Euler z angle, normalised to [0, 360).</summary>
    public float LocalEulerZ
    {
        get => NormalizeAngle(localRotation);
        set => LocalRotation = value;
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Runtime.NotePlacementChange();
        }
    }

    public Vector3 Position
    {
        get => Parent is null ? localPosition : Parent.TransformPoint(localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation about the screen axis in degrees.</summary>
    public float Rotation
    {
        get => Parent is null ? localRotation : Parent.Rotation + localRotation;
        set => LocalRotation = Parent is null ? value : value - Parent.Rotation;
    }

    // Made once per object for turning tweens: a zombie turns on every wander step.
    Func<float>? readRotation;
    Action<float>? writeRotation;
    internal Func<float> ReadRotation => readRotation ??= () => Rotation;
    internal Action<float> WriteRotation => writeRotation ??= r => Rotation = r;

    /// <summary>The world Euler z angle, normalised to [0, 360).</summary>
    public float EulerZ => NormalizeAngle(Rotation);

    /// <summary>The product of the scales up the parent chain.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    /// <summary>The object's local up axis in world space (its facing direction for top-down actors).</summary>
    public Vector2 Up => Rotate(Vector2.UnitY, Rotation);

    /// <summary>The object's local right axis in world space.</summary>
    public Vector2 Right => Rotate(Vector2.UnitX, Rotation);

    /// <summary>A point in this object's local space expressed in world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = new Vector2(local.X * localScale.X, local.Y * localScale.Y);
        var turned = Rotate(scaled, localRotation);
        var inParent = new Vector3(localPosition.X + turned.X, localPosition.Y + turned.Y, localPosition.Z + local.Z * localScale.Z);
        return Parent is null ? inParent : Parent.TransformPoint(inParent);
    }

    /// <summary>A world point expressed in this object's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var inParent = Parent is null ? world : Parent.InverseTransformPoint(world);
        var offset = new Vector2(inParent.X - localPosition.X, inParent.Y - localPosition.Y);
        var unturned = Rotate(offset, -localRotation);
        return new Vector3(
            Divide(unturned.X, localScale.X),
            Divide(unturned.Y, localScale.Y),
            Divide(inParent.Z - localPosition.Z, localScale.Z));
    }

    /// <summary>Turns the object about the screen axis by <paramref name="degrees"/>.</summary>
    public void Rotate(float degrees) => LocalRotation += degrees;

    public void Translate(Vector3 delta) => Position += delta;

    static float Divide(float value, float by) => by == 0f ? 0f : value / by;

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0f) return v;
        float radians = degrees * (MathF.PI / 180f);
        float cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    public static float NormalizeAngle(float degrees)
    {
        float a = degrees % 360f;
        if (a < 0f) a += 360f;
        return a >= 360f ? 0f : a;
    }
}
