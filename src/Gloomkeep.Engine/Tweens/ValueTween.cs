namespace Gloomkeep.Engine.Tweens;

/// <summary>
/// A tween of a value of type <typeparamref name="T"/> read through a getter and written through a setter.
/// The settings chain: <c>tweens.Animate(...).Eased(Easing.InSine).Looped(2, LoopStyle.Yoyo).WhenDone(...)</c>.
/// The tween is already registered when it is created, and it first advances at the tween step of the frame;
/// settings made in the same statement are in place by then.
/// </summary>
public abstract class ValueTween<T> : Tween where T : struct
{
    private protected readonly Func<T> read;
    private protected readonly Action<T> write;
    private protected readonly T goal;
    private protected T from;
    private protected bool hasFrom;
    private protected bool goalIsOffset;
    private protected Func<T, T, T>? settleEnd;

    private protected ValueTween(TweenSystem system, TweenTarget target, Func<T> read, Action<T> write, T goal, float duration)
        : base(system, target, duration)
    {
        this.read = read ?? throw new ArgumentNullException(nameof(read));
        this.write = write ?? throw new ArgumentNullException(nameof(write));
        this.goal = goal;
    }

    public ValueTween<T> Eased(Easing easing)
    {
        if (!Enum.IsDefined(easing)) throw new ArgumentOutOfRangeException(nameof(easing), easing, "Unknown easing.");
        Easing = easing;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> (of the tween's own time) before reading the start value.</summary>
    public ValueTween<T> Delayed(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be a finite number of seconds, 0 or more.");
        RequireNotBegun("delay");
        delayLeft = seconds;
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
        loops = count;
        LoopStyle = style;
        return this;
    }

    /// <summary>Plays legs without end; such a tween completes only when stopped with completion.</summary>
    public ValueTween<T> LoopedForever(LoopStyle style = LoopStyle.Restart)
    {
        RequireStyle(style);
        loops = 0;
        LoopStyle = style;
        return this;
    }

    /// <summary>Follows the real frame time, so the tween runs on while the game is paused.</summary>
    public ValueTween<T> OnRealTime(bool ignoreTimeScale = true)
    {
        IgnoresTimeScale = ignoreTimeScale;
        return this;
    }

    /// <summary>Adds a callback run after every change of the value.</summary>
    public ValueTween<T> EveryUpdate(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        everyUpdate += callback;
        return this;
    }

    /// <summary>Adds a callback run once when the tween completes.</summary>
    public ValueTween<T> WhenDone(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        whenDone += callback;
        return this;
    }

    /// <summary>Starts from <paramref name="value"/> instead of reading the getter when the tween begins.</summary>
    public ValueTween<T> StartingAt(T value)
    {
        RequireNotBegun("start value");
        from = value;
        hasFrom = true;
        return this;
    }

    /// <summary>Treats the end value as a change added to the start value.</summary>
    public ValueTween<T> AsOffset()
    {
        RequireNotBegun("end value");
        goalIsOffset = true;
        return this;
    }

    /// <summary>Lets the end value be settled from the start value when the tween begins (the shortest turn).</summary>
    internal ValueTween<T> SettlingEnd(Func<T, T, T> rule)
    {
        RequireNotBegun("end value");
        settleEnd = rule;
        return this;
    }

    static void RequireStyle(LoopStyle style)
    {
        if (!Enum.IsDefined(style)) throw new ArgumentOutOfRangeException(nameof(style), style, "Unknown loop style.");
    }
}
