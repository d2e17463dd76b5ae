namespace Gloomkeep.Engine.Tweens;

/// <summary>
/// A handle to a tween: test whether it still runs, or stop it. The system reuses the objects of ended tweens,
/// so a handle reaches its tween only for as long as that tween lives; once it has ended (finished, stopped or
/// lost its target) the handle reads as not running and stopping through it does nothing, even when the same
/// object already plays another tween. The default handle is one of a tween that has ended.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    readonly TweenState? state;
    readonly int version;

    internal Tween(TweenState state, int version)
    {
        this.state = state;
        this.version = version;
    }

    /// <summary>The object behind the handle, whichever life it is in now.</summary>
    internal TweenState? State => state;

    /// <summary>The tween while this handle's life of it lasts; null after.</summary>
    TweenState? Live => state is not null && state.Version == version ? state : null;

    /// <summary>False once the tween has finished, been stopped or lost its target.</summary>
    public bool IsRunning => Live is { IsRunning: true };

    /// <summary>True once the delay is over and the start value has been read, while the tween lives.</summary>
    public bool HasBegun => Live is { HasBegun: true };

    /// <summary>
    /// Ends the tween. With <paramref name="complete"/> it first jumps to its end value (for a tween without end,
    /// the end of the current leg), runs its update callback and then its completion callback; without it the
    /// value stays where it is and no callback runs. Stopping a tween that has ended does nothing. Called from game
    /// code, a failure of the getter, setter or a callback on the way reaches the caller (the tween ends all the same).
    /// </summary>
    public void Stop(bool complete = false) => Live?.Stop(complete);

    public bool Equals(Tween other) => ReferenceEquals(state, other.state) && version == other.version;
    public override bool Equals(object? obj) => obj is Tween other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(state, version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    public override string ToString() => Live is { } live ? $"tween on {live.Target}" : "ended tween";
}
