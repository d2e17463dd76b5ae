namespace Gloomkeep.Engine.Tweens;

/// <summary>The one concrete tween: a value tween whose arithmetic comes from <typeparamref name="TBlend"/>.</summary>
internal sealed class BlendTween<T, TBlend> : ValueTweenState<T>
    where T : struct
    where TBlend : struct, IBlend<T>
{
    readonly Stack<BlendTween<T, TBlend>> pool;
    T start;
    T change;
    T legFrom;
    T legTo;

    public BlendTween(TweenSystem system, Stack<BlendTween<T, TBlend>> pool) : base(system) => this.pool = pool;

    internal override void Recycle()
    {
        if (pool.Count < TweenSystem.PoolLimit) pool.Push(this);
    }

    private protected override void Begin()
    {
        start = hasFrom ? from : read();
        var end = goalIsOffset ? TBlend.Add(start, goal) : goal;
        if (settleEnd is not null) end = settleEnd(start, end);
        change = TBlend.Subtract(end, start);
        legFrom = start;
        legTo = end;
    }

    private protected override void EnterLeg(int index)
    {
        if (LoopStyle != LoopStyle.Incremental) return;
        // From the start each time rather than from the last leg, so long spins do not drift.
        legFrom = TBlend.Add(start, TBlend.Scale(change, index));
        legTo = TBlend.Add(legFrom, change);
    }

    private protected override void Apply(float eased) => write(TBlend.Lerp(legFrom, legTo, eased));
}
