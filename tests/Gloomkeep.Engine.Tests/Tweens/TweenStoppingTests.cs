/*
 * Checks how tweens end: by handle, by target, through a destroyed target, from inside a callback,
 * or by an exception. Most tests start linear tweens through Watch, whose callbacks write to a
 * shared journal, then step the harness and compare the journal, so both the order and the number
 * of callbacks are tested. Frames last 0.05 s, so a default probe of 0.2 s moves by 0.25 a frame.
 * Tests clear the journal after the warm-up steps when just the later entries matter.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Tweens;
using Gloomkeep.Testing;

namespace Gloomkeep.Engine.Tests.Tweens;

public sealed class TweenStoppingTests : IDisposable
{
    const float Frame = 0.05f;
    readonly EngineHarness h = new();
    readonly SceneObject obj = new("thing");
    readonly List<string> journal = new();

    public void Dispose() => h.Dispose();

    TweenSystem Tweens => h.Runtime.Tweens;

    /// <summary>A linear tween of a value from 0 to 1 over 0.2 s that writes every step into the journal.</summary>
    sealed class Probe
    {
        public float Value;
        public Tween Tween;
    }

    /// <summary>
    /// The probe is both the source and the destination of the value, so its getter supplies the
    /// start and its setter stores each step. The update entry shows the value already written in
    /// that step, such as "a:0.25" after one frame. The handle is stored last, and may already be
    /// ended if the target is gone.
    /// </summary>
    Probe Watch(TweenTarget target, string label, float duration = 0.2f)
    {
        var probe = new Probe();
        probe.Tween = Tweens.Animate(target, () => probe.Value, v => probe.Value = v, 1f, duration)
            .Eased(Easing.Linear)
            .EveryUpdate(() => journal.Add($"{label}:{probe.Value:0.00}"))
            .WhenDone(() => journal.Add($"{label}:done"));
        return probe;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stopping_by_handle_ends_the_tween_with_or_without_its_completion_step(bool complete)
    {
        var probe = Watch(obj, "a");
        h.Step(2, Frame);
        journal.Clear();

        probe.Tween.Stop(complete);
        Assert.False(probe.Tween.IsRunning);
        Assert.False(Tweens.HasTweens(obj));
        if (complete)
        {
            Assert.Equal(1f, probe.Value);
            // Completion is a real final step: the value jumps to its end, the update callback
            // runs, then the done callback.
            Assert.Equal(new[] { "a:1.00", "a:done" }, journal);
        }
        else
        {
            Assert.Equal(0.5f, probe.Value, 1e-4);
            Assert.Empty(journal);
        }

        float left = probe.Value;
        // A second stop, now asking for completion, must not revive an ended tween: the value
        // stays at 1 or 0.5 and the journal gains nothing.
        probe.Tween.Stop(complete: true);
        h.Step(6, Frame);
        Assert.Equal(left, probe.Value);
        Assert.Equal(complete ? 2 : 0, journal.Count);
    }

    /// <summary>
    /// An even number of Yoyo legs ends back at the start, an odd number at the target. Incremental
    /// carries each leg on from the last, so three legs from 0 by 1 end at 3.
    /// </summary>
    [Theory]
    [InlineData(LoopStyle.Restart, 3, 1f)]
    [InlineData(LoopStyle.Yoyo, 2, 0f)]
    [InlineData(LoopStyle.Yoyo, 3, 1f)]
    [InlineData(LoopStyle.Incremental, 3, 3f)]
    public void Stopping_with_completion_lands_where_the_last_leg_ends(LoopStyle style, int count, float end)
    {
        float value = 0f;
        var tween = Tweens.Animate(obj, () => value, v => value = v, 1f, 0.1f).Eased(Easing.Linear).Looped(count, style);
        // Half of the first leg has played, so the stop has to skip over the remaining legs rather
        // than finish the current one.
        h.Step(1, Frame);

        tween.Stop(complete: true);
        Assert.Equal(end, value, 1e-5);
    }

    [Fact]
    public void Stopping_with_completion_before_the_delay_is_over_still_reads_the_start_then_lands_on_the_end()
    {
        float value = 3f;
        int done = 0;
        var tween = Tweens.Animate(obj, () => value, v => value = v, 1f, 0.5f).AsOffset().Delayed(1f).WhenDone(() => done++);
        h.Step(2, Frame);

        tween.Stop(complete: true);
        // The start of 3 plus the offset of 1. Without reading the start, the offset would have
        // nothing to be added to.
        Assert.Equal(4f, value);
        Assert.Equal(1, done);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stopping_a_target_stops_exactly_its_own_tweens(bool complete)
    {
        // A component on the object and a child object are targets in their own right, so stopping
        // the object must leave their tweens running.
        var dial = obj.AddComponent<Dial>();
        var other = new SceneObject("other");
        var child = new SceneObject("child", obj);
        var first = Watch(obj, "first");
        var second = Watch(obj, "second");
        var onDial = Watch(dial, "dial");
        var onOther = Watch(other, "other");
        var onChild = Watch(child, "child");
        h.Step(1, Frame);
        journal.Clear();

        Tweens.StopTweens(obj, complete);
        Assert.False(Tweens.HasTweens(obj));
        // The tweens are completed one after another in the order they were started, each with its
        // update and done before the next.
        Assert.Equal(complete ? new[] { "first:1.00", "first:done", "second:1.00", "second:done" } : Array.Empty<string>(), journal);
        Assert.Equal(complete ? 1f : 0.25f, first.Value, 1e-4);

        journal.Clear();
        h.Step(1, Frame);
        Assert.Equal(new[] { "dial:0.50", "other:0.50", "child:0.50" }, journal);
        Assert.True(Tweens.HasTweens(dial));
        Assert.True(onDial.Tween.IsRunning && onOther.Tween.IsRunning && onChild.Tween.IsRunning);
        Assert.False(second.Tween.IsRunning);
    }

    public static TheoryData<string> WaysToLoseTheTarget => new() { "object", "parent", "component removed", "object of component" };

    [Theory]
    [MemberData(nameof(WaysToLoseTheTarget))]
    public void A_tween_whose_target_is_destroyed_ends_silently(string how)
    {
        var child = new SceneObject("child", obj);
        var dial = child.AddComponent<Dial>();
        // The two component cases tween the dial and the others tween the child object, so a
        // component's tween is tested against losing both the component and the object that holds
        // it.
        TweenTarget target = how is "component removed" or "object of component" ? dial : child;
        var probe = Watch(target, "t");
        h.Step(1, Frame);

        switch (how)
        {
            case "object": child.Destroy(); break;
            case "parent": obj.Destroy(); break;
            case "component removed": dial.Destroy(); break;
            case "object of component": child.Destroy(); break;
        }
        // Marked, the target lives to the end of this frame, so the tween moves once more.
        h.Step(1, Frame);
        // There is no "t:done": losing the target is not a completion, and the value stays at 0.5
        // where the last step left it.
        Assert.Equal(new[] { "t:0.25", "t:0.50" }, journal);
        Assert.False(Tweens.HasTweens(target));
        Assert.False(probe.Tween.IsRunning);

        h.Step(6, Frame);
        Assert.Equal(0.5f, probe.Value, 1e-4);
        Assert.Equal(2, journal.Count);
        Assert.Equal(0, Tweens.RunningCount);

        probe.Tween.Stop(complete: true);
        Assert.Equal(2, journal.Count);
        // A tween started on a target already gone comes back ended, and the step after it runs no
        // callback.
        var late = Watch(target, "late");
        Assert.False(late.Tween.IsRunning);
        h.Step(1, Frame);
        Assert.Equal(2, journal.Count);
    }

    [Fact]
    public void A_target_destroyed_by_a_callback_mid_frame_gets_no_completion()
    {
        var doomed = new SceneObject("doomed");
        var self = new SceneObject("self");
        // self's tween destroys its own object and doomed's, whose tween comes later in the same frame.
        var selfTween = Tweens.Animate(self, () => 0f, _ => { }, 1f, 0.1f).EveryUpdate(() =>
        {
            journal.Add("self:update");
            self.Destroy();
            doomed.Destroy();
        }).WhenDone(() => journal.Add("self:done"));
        var victim = Watch(doomed, "doomed", duration: 0.1f);

        h.Step(1, Frame);
        Assert.Equal(new[] { "self:update", "doomed:0.50" }, journal);
        // By time alone both tweens would complete in the first of these frames, at 0.1 s; their
        // targets are gone, so neither done callback runs.
        h.Step(2, Frame);
        Assert.Equal(2, journal.Count);
        Assert.False(selfTween.IsRunning);
        Assert.False(victim.Tween.IsRunning);
    }

    [Fact]
    public void A_completion_callback_can_start_the_next_tween_which_moves_from_the_next_frame()
    {
        obj.LocalPosition = new Vector3(0, -1, 0);
        bool busyInside = false;
        bool firstRunningInside = true;
        // Assigned before the real start so that the lambda may capture it; the callback runs
        // later and sees the handle stored by then.
        Tween first = default;
        first = obj.SlideLocalY(-0.35f, 0.1f).Eased(Easing.Linear).WhenDone(() =>
        {
            journal.Add("up:done");
            firstRunningInside = first.IsRunning;
            obj.SlideLocalY(-1f, 0.1f).Eased(Easing.Linear)
                .EveryUpdate(() => journal.Add($"down:{obj.LocalPosition.Y:0.000}"))
                .WhenDone(() => journal.Add("down:done"));
            busyInside = Tweens.HasTweens(obj);
        });

        h.Step(2, Frame);
        Assert.Equal(new[] { "up:done" }, journal);
        // A tween already reads as ended inside its own done callback, so the busy check there can
        // be true just because of the new tween.
        Assert.False(firstRunningInside);
        Assert.True(busyInside);
        Assert.Equal(-0.35f, obj.LocalPosition.Y);

        h.Step(2, Frame);
        // The new tween starts from -0.35, where the first landed, and reaches halfway to -1 after
        // one frame: -0.675.
        Assert.Equal(new[] { "up:done", "down:-0.675", "down:-1.000", "down:done" }, journal);
        Assert.False(Tweens.HasTweens(obj));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_update_callback_may_stop_every_tween_of_its_target_while_tweens_advance(bool complete)
    {
        var other = new SceneObject("other");
        var before = Watch(obj, "before");
        var stopping = Tweens.Animate(obj, () => 0f, _ => { }, 1f, 0.2f).EveryUpdate(() =>
        {
            journal.Add("stopping:update");
            Tweens.StopTweens(obj, complete);
        }).WhenDone(() => journal.Add("stopping:done"));
        var after = Watch(obj, "after");
        var elsewhere = Watch(other, "elsewhere");
        h.Step(1, Frame);

        // With completion the stopping tween's jump to its end runs its update callback again, inside the first
        // call; that nested stop reaches "after" before the outer one has finished.
        var expected = complete
            ? new[] { "before:0.25", "stopping:update", "before:1.00", "before:done", "stopping:update", "after:1.00", "after:done", "stopping:done", "elsewhere:0.25" }
            : new[] { "before:0.25", "stopping:update", "elsewhere:0.25" };
        // "after" has no 0.25 entry because it was stopped before its turn in this frame.
        // "stopping" completes once, as the nested stop passes over a tween already being
        // completed. "elsewhere", on another target, still gets its step although the list changed
        // during the advance.
        Assert.Equal(expected, journal);
        Assert.False(stopping.IsRunning || before.Tween.IsRunning || after.Tween.IsRunning);

        journal.Clear();
        h.Step(1, Frame);
        Assert.Equal(new[] { "elsewhere:0.50" }, journal);
    }

    [Fact]
    public void A_callback_that_keeps_stopping_its_own_tween_with_completion_completes_it_once()
    {
        int updates = 0, done = 0;
        Tween tween = default;
        tween = Tweens.Animate(obj, () => 0f, _ => { }, 1f, 1f)
            .EveryUpdate(() =>
            {
                updates++;
                tween.Stop(complete: true);
            })
            .WhenDone(() => done++);

        // The tween lasts a second, so its completion comes from the stop inside the callback; the
        // further frames show that nothing repeats.
        h.Step(3, Frame);
        Assert.Equal(1, done);
        Assert.Equal(2, updates);   // its own update, then the update of the jump to the end
    }

    [Theory]
    [InlineData("read")]
    [InlineData("write")]
    [InlineData("update")]
    [InlineData("done")]
    public void A_failing_getter_setter_or_callback_is_logged_and_ends_only_its_own_tween(string failing)
    {
        h.AllowLoggedErrors = true;
        float value = 0f;
        void FailAt(string part)
        {
            if (part == failing) throw new InvalidOperationException("broken " + part);
        }
        // The duration is one frame, so reading, writing, updating and completing all fall in the
        // first step, whichever of them is set to fail.
        var faulty = Tweens.Animate(obj, () => { FailAt("read"); return value; }, v => { FailAt("write"); value = v; }, 1f, 0.05f)
            .EveryUpdate(() => FailAt("update"))
            .WhenDone(() => FailAt("done"));
        // On the same object and started later, so it shows that the failure neither breaks off
        // the advance nor ends the target's other tweens.
        var healthy = Watch(obj, "healthy");

        h.Step(1, Frame);
        var error = Assert.Single(h.Errors);
        // The logged error must name the target's object as well as carry the exception's message.
        Assert.Contains("thing", error);
        Assert.Contains("broken " + failing, error);
        Assert.False(faulty.IsRunning);

        h.Step(3, Frame);
        Assert.Equal(1f, healthy.Value);
        Assert.Contains("healthy:done", journal);
        // Still one error after three more frames: the failed tween is not tried again.
        Assert.Single(h.Errors);
    }
}
