using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Diagnostics;

namespace Gloomkeep.Engine.Tweens;

/// <summary>
/// Runs every tween of a runtime. Tweens advance at the tween step of the frame, in the order they were created:
/// scaled ones by the scaled frame time, unscaled ones by the real frame time. A tween created while the tweens
/// are advancing (from a callback) first moves in the next frame. A tween keeps running while its target is
/// inactive; it ends, silently, when the target is destroyed. Callbacks may start and stop tweens freely,
/// the running one and its whole target included. A failing getter, setter or callback is logged and ends its
/// tween; the others go on. An ended tween's object is taken back once it has left the list and serves a later
/// tween; the handles of its earlier life go stale (<see cref="Tween"/>), so a steady stream of tweens allocates nothing.
/// </summary>
public sealed class TweenSystem : IFrameSystem
{
    readonly Runtime runtime;
    /// <summary>The most ended tweens of one value type kept for reuse; a burst beyond it is left to the collector.</summary>
    internal const int PoolLimit = 256;

    // Room for a busy screen's tweens from the start, so a burst of them does not grow the list or the pools mid-run.
    readonly List<TweenState> tweens = new(64);
    readonly Stack<BlendTween<float, FloatBlend>> floats = new(32);
    readonly Stack<BlendTween<Vector2, Vector2Blend>> vector2s = new(8);
    readonly Stack<BlendTween<Vector3, Vector3Blend>> vector3s = new(32);
    readonly Stack<BlendTween<Color, ColorBlend>> colors = new(8);
    readonly Dictionary<object, int> runningPerTarget = new(64, ReferenceEqualityComparer.Instance);
    bool anyRetired;

    public TweenSystem(Runtime runtime) => this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));

    /// <summary>Tweens that have not ended yet, those still waiting out a delay included.</summary>
    public int RunningCount { get; private set; }

    public ValueTween<float> Animate(TweenTarget target, Func<float> read, Action<float> write, float to, float duration) =>
        Register(Take(floats, target, read, write, to, duration));

    public ValueTween<Vector2> Animate(TweenTarget target, Func<Vector2> read, Action<Vector2> write, Vector2 to, float duration) =>
        Register(Take(vector2s, target, read, write, to, duration));

    public ValueTween<Vector3> Animate(TweenTarget target, Func<Vector3> read, Action<Vector3> write, Vector3 to, float duration) =>
        Register(Take(vector3s, target, read, write, to, duration));

    public ValueTween<Color> Animate(TweenTarget target, Func<Color> read, Action<Color> write, Color to, float duration) =>
        Register(Take(colors, target, read, write, to, duration));

    /// <summary>True while the target has a tween that has not ended.</summary>
    public bool HasTweens(TweenTarget target) =>
        target.Owner is { } owner && runningPerTarget.ContainsKey(owner);

    /// <summary>
    /// Stops every tween whose target is exactly <paramref name="target"/> (a scene object's tweens, not those of
    /// its components or children). With <paramref name="complete"/> each jumps to its end and completes, in
    /// creation order; tweens started by those completions keep running.
    /// </summary>
    public void StopTweens(TweenTarget target, bool complete = false)
    {
        if (target.Owner is not { } owner || !runningPerTarget.ContainsKey(owner)) return;
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var tween = tweens[i];
            if (tween.IsRunning && ReferenceEquals(tween.Target.Owner, owner)) tween.Stop(complete);
        }
    }

    void IFrameSystem.Advance(float scaledDelta, float unscaledDelta)
    {
        // Tweens added by callbacks land past this count and wait for the next frame.
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var tween = tweens[i];
            if (!tween.IsRunning) continue;
            try
            {
                tween.Step(tween.IgnoresTimeScale ? unscaledDelta : scaledDelta);
            }
            catch (Exception ex)
            {
                Retire(tween);
                runtime.Log.Error($"A tween on {tween.Target} failed and was stopped: {Log.Describe(ex)}", ex);
            }
        }
        if (anyRetired)
        {
            anyRetired = false;
            LetGoOfEnded();
        }
    }

    // Keeps the running ones in order; the ended ones close (their handles go stale) and go back to their pools.
    void LetGoOfEnded()
    {
        int kept = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var tween = tweens[i];
            if (tween.IsRunning)
            {
                tweens[kept++] = tween;
                continue;
            }
            tween.Close();
            tween.Recycle();
        }
        tweens.RemoveRange(kept, tweens.Count - kept);
    }

    BlendTween<T, TBlend> Take<T, TBlend>(Stack<BlendTween<T, TBlend>> pool, TweenTarget target, Func<T> read, Action<T> write, T to, float duration)
        where T : struct
        where TBlend : struct, IBlend<T>
    {
        TweenState.Require(target, duration);
        ArgumentNullException.ThrowIfNull(read);
        ArgumentNullException.ThrowIfNull(write);
        var tween = pool.Count > 0 ? pool.Pop() : new BlendTween<T, TBlend>(this, pool);
        tween.Open(target, read, write, to, duration);
        return tween;
    }

    // Every way of destroying an object or a component ends here, so a step never meets a dead target.
    void IFrameSystem.ObjectDestroyed(SceneObject obj) => RetireAllOf(obj);

    void IFrameSystem.ComponentDestroyed(Component component) => RetireAllOf(component);

    ValueTween<T> Register<T>(ValueTweenState<T> tween) where T : struct
    {
        var handle = new ValueTween<T>(tween, tween.Version);
        // A tween on a target that is already gone ends at once, as it would have at its first step.
        if (!tween.Target.IsAlive)
        {
            tween.IsRunning = false;
            tween.Close();
            tween.Recycle();
            return handle;
        }
        tweens.Add(tween);
        var owner = tween.Target.Owner!;
        runningPerTarget[owner] = runningPerTarget.GetValueOrDefault(owner) + 1;
        RunningCount++;
        return handle;
    }

    /// <summary>Ends a tween without callbacks; it leaves the list at the end of the next advance.</summary>
    internal void Retire(TweenState tween)
    {
        if (!tween.IsRunning) return;
        tween.IsRunning = false;
        anyRetired = true;
        RunningCount--;
        var owner = tween.Target.Owner!;
        int left = runningPerTarget[owner] - 1;
        if (left == 0) runningPerTarget.Remove(owner);
        else runningPerTarget[owner] = left;
    }

    void RetireAllOf(object owner)
    {
        if (!runningPerTarget.ContainsKey(owner)) return;
        foreach (var tween in tweens)
            if (tween.IsRunning && ReferenceEquals(tween.Target.Owner, owner)) Retire(tween);
    }
}
