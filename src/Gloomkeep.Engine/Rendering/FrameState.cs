using Gloomkeep.Engine.Core;
namespace Gloomkeep.Engine.Rendering;

/// <summary>
/// A named state of a <see cref="FrameAnimator"/>: its pictures in order, shown at <see cref="FrameRate"/> frames per
/// second of animation time, from the first again after the last when it loops, held on the last when it does not.
/// </summary>
public sealed class FrameState
{
    readonly Sprite[] frames;

    public FrameState(string name, float frameRate, IEnumerable<Sprite> frameSprites, bool loop = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!float.IsFinite(frameRate) || frameRate <= 0f)
            throw new ArgumentOutOfRangeException(nameof(frameRate), frameRate, "A frame rate is finite and above 0.");
        frames = frameSprites.ToArray();
        if (frames.Length == 0) throw new ArgumentException($"The state \"{name}\" has no frames.", nameof(frameSprites));
        Name = name;
        FrameRate = frameRate;
        Loop = loop;
    }

    public FrameState(string name, float frameRate, params string[] frameNames)
        : this(name, frameRate, frameNames.Select(n => new Sprite(n)))
    {
    }

    public string Name { get; }
    public float FrameRate { get; }
    public bool Loop { get; }
    public IReadOnlyList<Sprite> Frames => frames;

    /// <summary>The frame shown after <paramref name="seconds"/> of animation time in this state.</summary>
    public int FrameAt(double seconds)
    {
        // A hair of slack so six frames of 1/60 s reach the second frame of a 10 fps state despite rounding.
        long step = (long)Math.Floor(Math.Max(0.0, seconds) * FrameRate + 1e-4);
        return Loop ? (int)(step % frames.Length) : (int)Math.Min(step, frames.Length - 1);
    }
}

/// <summary>
/// Leave <see cref="From"/> (null: any state) for <see cref="To"/> while the flag <see cref="Flag"/> equals
/// <see cref="When"/>.
/// </summary>
public sealed record FrameTransition(string? From, string To, string Flag, bool When);
