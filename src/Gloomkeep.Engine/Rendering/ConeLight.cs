using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.Rendering;

/// <summary>
/// A 2D light at its object's position, shining along the object's up axis. With <see cref="OuterAngle"/> 360 it
/// is a point light. The host adds it over the darkened world (see <see cref="LightDraw"/>).
/// </summary>
public sealed class ConeLight : Component
{
    float intensity = 1f;
    float radius = 5f;
    float innerAngle = 360f;
    float outerAngle = 360f;
    float falloff = 1f;

    public Color Color { get; set; } = Color.White;

    public float Intensity
    {
        get => intensity;
        set => intensity = Checked(value, 0f, float.MaxValue, nameof(Intensity));
    }

    /// <summary>How far the light reaches, in world units.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A light's radius is finite and above 0.");
            radius = value;
        }
    }

    /// <summary>Opening in degrees, 0..360, inside which the light is at full strength.</summary>
    public float InnerAngle
    {
        get => innerAngle;
        set => innerAngle = Checked(value, 0f, 360f, nameof(InnerAngle));
    }

    /// <summary>Opening in degrees, 0..360, outside which the light is dark; 360 lights all round.</summary>
    public float OuterAngle
    {
        get => outerAngle;
        set => outerAngle = Checked(value, 0f, 360f, nameof(OuterAngle));
    }

    /// <summary>The outer share of the radius over which the light fades, 0..1.</summary>
    public float Falloff
    {
        get => falloff;
        set => falloff = Checked(value, 0f, 1f, nameof(Falloff));
    }

    public Vector2 Position
    {
        get
        {
            var p = Object.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>The cone's axis: the object's up axis in world space.</summary>
    public Vector2 Direction => Object.Up;

    public LightDraw Describe()
    {
        var color = new Color(Color.R * intensity, Color.G * intensity, Color.B * intensity, Color.A);
        return new LightDraw(Position, Direction, radius, MathF.Min(innerAngle, outerAngle), outerAngle, falloff, color);
    }

    /// <summary>How much of the light's colour times intensity reaches a world point, 0..1.</summary>
    public float BrightnessAt(Vector2 point) => Describe().BrightnessAt(point);

    protected override void OnEnable() => Runtime.Rendering.Register(this);

    protected override void OnDisable() => Runtime.Rendering.Unregister(this);

    static float Checked(float value, float min, float max, string name)
    {
        if (float.IsNaN(value) || value < min || value > max)
            throw new ArgumentOutOfRangeException(name, value, $"{name} lies in [{min}, {max}].");
        return value;
    }
}
