namespace Gloomkeep.Engine.Rendering;

/// <summary>
/// <see cref="Count"/> particles at once, <see cref="Time"/> seconds into each cycle of an effect
/// (before the end of its duration).
/// </summary>
public readonly record struct ParticleBurst
{
    public ParticleBurst(float time, int count)
    {
        if (!float.IsFinite(time) || time < 0f) throw new ArgumentOutOfRangeException(nameof(time), time, "A burst's time is finite and not negative.");
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        Time = time;
        Count = count;
    }

    public float Time { get; }
    public int Count { get; }
}
