namespace Gloomkeep.Engine.Tweens;

/// <summary>
/// A running change of one value over time. A tween waits out its delay, then reads its start value and plays
/// one or more legs of <see cref="Duration"/> seconds each. Its update callback runs after every change of the
/// value; its completion callback runs once, after the last leg (never for a tween without end, unless it is
/// stopped with completion). A tween whose target is destroyed ends with no callback. The system takes an ended
/// tween back for its next one, so game code holds a <see cref="Tween"/> handle, never this.
/// </summary>
internal abstract class TweenState
{
    // Frame times add up in floats; without some slack a 0.25 s tween at 60 frames a second could need a 16th frame.
    const float EndSlack = 1e-5f;

    readonly TweenSystem system;
    internal float delayLeft;
    internal int loops = 1;
    internal Action? everyUpdate;
    internal Action? whenDone;
    float elapsed;
    int leg;
    bool finishing;

    private protected TweenState(TweenSystem system) => this.system = system;

    /// <summary>
    /// Counts the lives of this object: it changes whenever the system takes the ended tween back, so a handle
    /// from an earlier life no longer reaches it.
    /// </summary>
    internal int Version { get; private set; }

    public TweenTarget Target { get; private set; }

    /// <summary>Seconds per leg.</summary>
    public float Duration { get; private set; }

    public Easing Easing { get; internal set; }
    public LoopStyle LoopStyle { get; internal set; }

    /// <summary>Legs to play in all; 0 for a tween without end.</summary>
    public int Loops => loops;

    /// <summary>True for a tween that follows the real frame time rather than the game's scaled time.</summary>
    public bool IgnoresTimeScale { get; internal set; }

    /// <summary>False once the tween has finished, been stopped or lost its target.</summary>
    public bool IsRunning { get; internal set; }

    /// <summary>True once the delay is over and the start value has been read.</summary>
    public bool HasBegun { get; private set; }

    internal static void Require(TweenTarget target, float duration)
    {
        if (target.Owner is null) throw new ArgumentNullException(nameof(target), "A tween needs a scene object or a component as its target.");
        if (!(duration >= 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be a finite number of seconds, 0 or more.");
    }

    /// <summary>Starts a new life with the default settings; the arguments were checked by <see cref="Require"/>.</summary>
    private protected void Open(TweenTarget target, float duration)
    {
        Target = target;
        Duration = duration;
        Easing = Easing.OutQuad;
        LoopStyle = LoopStyle.Restart;
        IgnoresTimeScale = false;
        IsRunning = true;
        HasBegun = false;
        delayLeft = 0f;
        loops = 1;
        everyUpdate = null;
        whenDone = null;
        elapsed = 0f;
        leg = 0;
        finishing = false;
    }

    /// <summary>
    /// Ends this life for good: every handle to it goes stale, and what it pointed at (target, getter, setter,
    /// callbacks) is let go, so a pooled tween keeps no scene alive. Only for a tween that has ended.
    /// </summary>
    internal void Close()
    {
        Version++;
        Target = default;
        everyUpdate = null;
        whenDone = null;
        Forget();
    }

    /// <summary>Lets go of what the value tween read and wrote.</summary>
    private protected abstract void Forget();

    /// <summary>Hands the closed tween back to the pool it came from.</summary>
    internal abstract void Recycle();

    /// <summary>
    /// Ends the tween. With <paramref name="complete"/> it first jumps to its end value (for a tween without end,
    /// the end of the current leg), runs its update callback and then its completion callback; without it the
    /// value stays where it is and no callback runs. Stopping a tween that has ended does nothing. Called from game
    /// code, a failure of the getter, setter or a callback on the way reaches the caller (the tween ends all the same).
    /// </summary>
    public void Stop(bool complete = false)
    {
        if (!IsRunning) return;
        if (!complete)
        {
            system.Retire(this);
            return;
        }
        // Stopped with completion by a callback of its own last update: it is landing on its end already.
        if (finishing) return;
        try
        {
            BeginOnce();
            JumpToLastLeg();
        }
        catch
        {
            system.Retire(this);
            throw;
        }
        Finish();
    }

    /// <summary>Reads the start value and settles the end value.</summary>
    private protected abstract void Begin();

    /// <summary>Sets up the values of leg number <paramref name="index"/> (counted from 0).</summary>
    private protected abstract void EnterLeg(int index);

    /// <summary>Writes the value at an eased progress of the current leg.</summary>
    private protected abstract void Apply(float eased);

    internal void RequireNotBegun(string setting)
    {
        if (HasBegun) throw new InvalidOperationException($"A tween's {setting} must be set before it begins.");
    }

    /// <summary>Moves the tween on by <paramref name="delta"/> seconds of its own time; no time, no change.</summary>
    internal void Step(float delta)
    {
        if (!(delta > 0f)) return;
        if (delayLeft > 0f)
        {
            delayLeft -= delta;
            if (delayLeft > 0f) return;
            delta = -delayLeft;
            delayLeft = 0f;
        }
        BeginOnce();
        if (Duration <= 0f)
        {
            StepZeroLength();
            return;
        }
        elapsed += delta;
        // Never more slack than a fraction of a leg, or a tiny endless tween would loop here for ever.
        float slack = MathF.Min(EndSlack, Duration * 0.25f);
        while (elapsed + slack >= Duration)
        {
            if (loops != 0 && leg + 1 >= loops)
            {
                Finish();
                return;
            }
            elapsed = MathF.Max(0f, elapsed - Duration);
            leg++;
            EnterLeg(leg);
        }
        Show(elapsed / Duration);
        if (IsRunning) everyUpdate?.Invoke();
    }

    void StepZeroLength()
    {
        if (loops != 0)
        {
            JumpToLastLeg();
            Finish();
            return;
        }
        // Without end it lands on one leg's end per frame instead of spinning here for ever.
        Show(1f);
        if (IsRunning) everyUpdate?.Invoke();
        leg++;
        EnterLeg(leg);
    }

    void JumpToLastLeg()
    {
        if (loops == 0 || leg >= loops - 1) return;
        leg = loops - 1;
        EnterLeg(leg);
    }

    void BeginOnce()
    {
        if (HasBegun) return;
        HasBegun = true;
        delayLeft = 0f;
        Begin();
    }

    void Show(float progress)
    {
        // The way back of a yoyo plays the way there in reverse, curve included.
        if (LoopStyle == LoopStyle.Yoyo && (leg & 1) == 1) progress = 1f - progress;
        Apply(EasingCurves.Evaluate(Easing, progress));
    }

    void Finish()
    {
        finishing = true;
        Show(1f);
        if (IsRunning) everyUpdate?.Invoke();
        if (!IsRunning) return;
        // Retired before the callback, so the callback sees the tween as ended and may start the next one.
        system.Retire(this);
        whenDone?.Invoke();
    }
}
