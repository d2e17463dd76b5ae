using Gloomkeep.Engine.Core;

namespace Gloomkeep.Engine.Rendering;

/// <summary>A value picked uniformly between <see cref="Min"/> and <see cref="Max"/>; one value when they are equal.</summary>
public readonly record struct ValueRange
{
    public ValueRange(float min, float max)
    {
        if (!float.IsFinite(min) || !float.IsFinite(max) || max < min)
            throw new ArgumentOutOfRangeException(nameof(max), $"[{min}, {max}] is not a range of finite values.");
        Min = min;
        Max = max;
    }

    public float Min { get; }
    public float Max { get; }

    public static implicit operator ValueRange(float value) => new(value, value);

    /// <summary>A fixed range draws nothing from the random source, so it leaves gameplay randomness alone.</summary>
    public float Sample(GameRandom random) => Min == Max ? Min : random.Range(Min, Max);
}
