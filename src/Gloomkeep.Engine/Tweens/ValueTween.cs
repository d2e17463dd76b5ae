namespace Gloomkeep.Engine.Tweens;

/// <summary>
/// A handle to a tween of a value of type <typeparamref name="T"/> read through a getter and written through a
/// setter, with the settings chain: <c>tweens.Animate(...).Eased(Easing.InSine).Looped(2, LoopStyle.Yoyo).WhenDone(...)</c>.
/// The tween is already registered when it is created, and it first advances at the tween step of the frame;
/// settings made in the same statement are in place by then. Arguments are checked alike whether the tween lives
/// or not; a setting made through a handle whose tween has ended changes nothing (see <see cref="Tween"/>).
/// </summary>
public readonly struct ValueTween<T> where T : struct
{
    readonly ValueTweenState<T>? state;
    readonly int version;

    internal ValueTween(ValueTweenState<T> state, int version)
    {
        this.state = state;
        this.version = version;
    }

    ValueTweenState<T>? Live => state is not null && state.Version == version ? state : null;

    /// <summary>The handle without the settings.</summary>
    public static implicit operator Tween(ValueTween<T> tween) =>
        tween.state is null ? default : new Tween(tween.state, tween.version);

    /// <inheritdoc cref="Tween.IsRunning"/>
    public bool IsRunning => Live is { IsRunning: true };

    /// <inheritdoc cref="Tween.HasBegun"/>
    public bool HasBegun => Live is { HasBegun: true };

    /// <inheritdoc cref="Tween.Stop"/>
    public void Stop(bool complete = false) => Live?.Stop(complete);

    public ValueTween<T> Eased(Easing easing)
    {
        if (!Enum.IsDefined(easing)) throw new ArgumentOutOfRangeException(nameof(easing), easing, "Unknown easing.");
        if (Live is { } live) live.Easing = easing;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> (of the tween's own time) before reading the start value.</summary>
    public ValueTween<T> Delayed(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be a finite number of seconds, 0 or more.");
        if (Live is { } live)
        {
            live.RequireNotBegun("delay");
            live.delayLeft = seconds;
        }
        return this;
    }

    /// <summary>
    /// Plays <paramref name="count"/> legs in all (1 is no loop). For a yoyo, 2 is there and back; an odd count
    /// ends at the far end. The completion callback runs after the last leg.
    /// </summary>
    public ValueTween<T> Looped(int count, LoopStyle style = LoopStyle.Restart)
    {
        if (count < 1) throw new ArgumentOutOfRangeException(nameof(count), count, "A tween plays at least one leg.");
        RequireStyle(style);
        if (Live is { } live)
        {
            live.loops = count;
            live.LoopStyle = style;
        }
        return this;
    }

    /// <summary>Plays legs without end; such a tween completes only when stopped with completion.</summary>
    public ValueTween<T> LoopedForever(LoopStyle style = LoopStyle.Restart)
    {
        RequireStyle(style);
        if (Live is { } live)
        {
            live.loops = 0;
            live.LoopStyle = style;
        }
        return this;
    }

    /// <summary>Follows the real frame time, so the tween runs on while the game is paused.</summary>
    public ValueTween<T> OnRealTime(bool ignoreTimeScale = true)
    {
        if (Live is { } live) live.IgnoresTimeScale = ignoreTimeScale;
        return this;
    }

    /// <summary>Adds a callback run after every change of the value.</summary>
    public ValueTween<T> EveryUpdate(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Live is { } live) live.everyUpdate += callback;
        return this;
    }

    /// <summary>Adds a callback run once when the tween completes.</summary>
    public ValueTween<T> WhenDone(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Live is { } live) live.whenDone += callback;
        return this;
    }

    /// <summary>Starts from <paramref name="value"/> instead of reading the getter when the tween begins.</summary>
    public ValueTween<T> StartingAt(T value)
    {
        if (Live is { } live)
        {
            live.RequireNotBegun("start value");
            live.from = value;
            live.hasFrom = true;
        }
        return this;
    }

    /// <summary>Treats the end value as a change added to the start value.</summary>
    public ValueTween<T> AsOffset()
    {
        if (Live is { } live)
        {
            live.RequireNotBegun("end value");
            live.goalIsOffset = true;
        }
        return this;
    }

    /// <summary>Lets the end value be settled from the start value when the tween begins (the shortest turn).</summary>
    internal ValueTween<T> SettlingEnd(Func<T, T, T> rule)
    {
        if (Live is { } live)
        {
            live.RequireNotBegun("end value");
            live.settleEnd = rule;
        }
        return this;
    }

    static void RequireStyle(LoopStyle style)
    {
        if (!Enum.IsDefined(style)) throw new ArgumentOutOfRangeException(nameof(style), style, "Unknown loop style.");
    }

    public override string ToString() => ((Tween)this).ToString();
}

/// <summary>What a value tween reads, writes and aims at, for one life of the pooled object.</summary>
internal abstract class ValueTweenState<T> : TweenState where T : struct
{
    private protected Func<T> read = null!;
    private protected Action<T> write = null!;
    private protected T goal;
    internal T from;
    internal bool hasFrom;
    internal bool goalIsOffset;
    internal Func<T, T, T>? settleEnd;

    private protected ValueTweenState(TweenSystem system) : base(system)
    {
    }

    internal void Open(TweenTarget target, Func<T> read, Action<T> write, T goal, float duration)
    {
        Open(target, duration);
        this.read = read;
        this.write = write;
        this.goal = goal;
        from = default;
        hasFrom = false;
        goalIsOffset = false;
        settleEnd = null;
    }

    private protected override void Forget()
    {
        read = null!;
        write = null!;
        settleEnd = null;
    }
}
