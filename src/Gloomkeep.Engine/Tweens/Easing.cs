namespace Gloomkeep.Engine.Tweens;

/// <summary>How a tween's progress is shaped over its duration. Tweens use <see cref="OutQuad"/> unless told otherwise.</summary>
public enum Easing
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
}

public static class EasingCurves
{
    /// <summary>
    /// The eased progress for a linear progress <paramref name="t"/>. Both ends are exact (0 gives 0, 1 gives 1)
    /// so a finished tween lands on its end value; progress outside 0..1 is clamped.
    /// </summary>
    public static float Evaluate(Easing easing, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        return easing switch
        {
            Easing.Linear => t,
            Easing.InSine => 1f - MathF.Cos(t * MathF.PI * 0.5f),
            Easing.OutSine => MathF.Sin(t * MathF.PI * 0.5f),
            Easing.InOutSine => (1f - MathF.Cos(t * MathF.PI)) * 0.5f,
            Easing.InQuad => t * t,
            Easing.OutQuad => t * (2f - t),
            Easing.InOutQuad => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
            _ => throw new ArgumentOutOfRangeException(nameof(easing), easing, "Unknown easing."),
        };
    }
}
