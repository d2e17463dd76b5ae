using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.Rendering;

/// <summary>
/// A light as the host draws it: added over the darkened world around <see cref="Position"/>, up to
/// <see cref="Radius"/> world units, in a cone about <see cref="Direction"/>. Full brightness inside half the
/// <see cref="InnerAngle"/> either side of the axis, fading to nothing at half the <see cref="OuterAngle"/>
/// (360 lights all round). <see cref="Falloff"/> is the outer share of the radius over which it fades out
/// (0 a hard edge, 1 a fade from the centre). <see cref="Color"/> is the light's colour times its intensity.
/// <see cref="BrightnessAt"/> is the rule a host's shader follows.
/// </summary>
public readonly record struct LightDraw(
    Vector2 Position,
    Vector2 Direction,
    float Radius,
    float InnerAngle,
    float OuterAngle,
    float Falloff,
    Color Color)
{
    public bool IsPointLight => OuterAngle >= 360f;

    /// <summary>How much of <see cref="Color"/> reaches a world point, 0..1.</summary>
    public float BrightnessAt(Vector2 point)
    {
        var toPoint = point - Position;
        float distance = toPoint.Length();
        if (distance >= Radius) return 0f;

        float byDistance = 1f;
        float fadeStart = Radius * (1f - Falloff);
        if (distance > fadeStart) byDistance = (Radius - distance) / (Radius - fadeStart);

        if (IsPointLight || distance <= 0f) return byDistance;
        float cos = Vector2.Dot(toPoint / distance, Direction) / MathF.Max(Direction.Length(), 1e-6f);
        float angle = MathF.Acos(Math.Clamp(cos, -1f, 1f)) * (180f / MathF.PI);
        float inner = MathF.Min(InnerAngle, OuterAngle) * 0.5f, outer = OuterAngle * 0.5f;
        if (angle <= inner) return byDistance;
        if (angle >= outer) return 0f;
        return byDistance * (outer - angle) / (outer - inner);
    }
}
