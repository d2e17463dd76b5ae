using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Tweens;
using Gloomkeep.Testing;

namespace Gloomkeep.Engine.Tests.Tweens;

/// <summary>
/// The system plays a new tween on the object of one that ended. A handle kept from the earlier life must reach
/// nothing: not stop, complete or change the new tween, and no callback of the old life may run again.
/// </summary>
public sealed class TweenRecyclingTests : IDisposable
{
    const float Frame = 0.05f;
    readonly EngineHarness h = new();
    readonly SceneObject obj = new("thing");
    readonly List<string> journal = new();

    public void Dispose() => h.Dispose();

    TweenSystem Tweens => h.Runtime.Tweens;

    ValueTween<float> Start(string label, float seconds = 0.2f) =>
        Tweens.Animate(obj, static () => 0f, _ => journal.Add(label), 1f, seconds)
            .Eased(Easing.Linear)
            .WhenDone(() => journal.Add(label + ":done"));

    public enum Ending { Completed, Stopped, StoppedWithCompletion, TargetDestroyed }

    /// <summary>The first tween ends one way or another and has been let go, and the second took its object.</summary>
    (Tween old, ValueTween<float> reused) EndAndReuse(Ending ending)
    {
        var target = ending == Ending.TargetDestroyed ? new SceneObject("doomed") : obj;
        Tween old = Tweens.Animate(target, static () => 0f, _ => journal.Add("old"), 1f, 0.2f)
            .WhenDone(() => journal.Add("old:done"));
        h.Step(1, Frame);
        switch (ending)
        {
            case Ending.Completed: h.Step(4, Frame); break;
            case Ending.Stopped: old.Stop(); break;
            case Ending.StoppedWithCompletion: old.Stop(complete: true); break;
            case Ending.TargetDestroyed: target.Destroy(); break;
        }
        // The ended one leaves the list at the end of the next advance (a destroyed target goes at the frame's end).
        h.Step(2, Frame);
        var reused = Start("new", 0.5f);
        Assert.Same(old.State, ((Tween)reused).State);
        journal.Clear();
        return (old, reused);
    }

    public static TheoryData<Ending> Endings => new(Enum.GetValues<Ending>());

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_stale_handle_reads_as_ended_and_cannot_stop_or_complete_the_tween_now_on_its_object(Ending ending)
    {
        var (old, reused) = EndAndReuse(ending);

        Assert.False(old.IsRunning);
        Assert.False(old.HasBegun);
        old.Stop();
        old.Stop(complete: true);
        Assert.True(reused.IsRunning);
        Assert.Empty(journal);

        h.Step(1, Frame);
        Assert.Equal(new[] { "new" }, journal);
        h.Step(10, Frame);
        Assert.Equal(1, journal.Count(e => e == "new:done"));
        Assert.DoesNotContain(journal, e => e.StartsWith("old", StringComparison.Ordinal));
    }

    [Fact]
    public void Settings_through_a_stale_handle_change_nothing_on_the_tween_now_on_its_object()
    {
        int staleCalls = 0;
        var first = Start("first", 0.1f);
        h.Step(4, Frame);
        var second = Start("second", 0.2f);
        Assert.Same(((Tween)first).State, ((Tween)second).State);
        journal.Clear();

        // A looped, delayed, eased, endless tween with callbacks, had these reached the second.
        first.Delayed(5f).Looped(3, LoopStyle.Yoyo).LoopedForever().OnRealTime().Eased(Easing.InQuad)
            .StartingAt(7f).AsOffset()
            .EveryUpdate(() => staleCalls++)
            .WhenDone(() => staleCalls++);
        h.Runtime.Clock.TimeScale = 0f;
        h.Step(1, Frame);
        Assert.Empty(journal);   // still on scaled time: it does not move while the game is stopped
        h.Runtime.Clock.TimeScale = 1f;

        h.Step(4, Frame);
        Assert.Equal(new[] { "second", "second", "second", "second", "second:done" }, journal);
        Assert.Equal(0, staleCalls);
        Assert.False(second.IsRunning);
    }

    [Fact]
    public void A_completion_that_starts_the_next_tween_gets_a_new_object_and_its_own_handle_keeps_working()
    {
        // The one completing is still in the list, so the next cannot take its object in the same frame.
        ValueTween<float> next = default;
        var first = Start("first", 0.1f).WhenDone(() => next = Start("next", 0.1f));
        h.Step(3, Frame);
        Assert.NotSame(((Tween)first).State, ((Tween)next).State);
        Assert.True(next.IsRunning);
        next.Stop(complete: true);
        Assert.Equal(1, journal.Count(e => e == "first:done"));
        Assert.Equal(1, journal.Count(e => e == "next:done"));
    }

    [Fact]
    public void A_tween_on_a_target_already_gone_hands_back_an_ended_handle_and_its_object_serves_the_next()
    {
        var gone = new SceneObject("gone");
        gone.Destroy();
        h.Step(1, Frame);
        bool called = false;
        var dead = Tweens.Animate(gone, static () => 0f, _ => called = true, 1f, 0.1f).WhenDone(() => called = true);
        Assert.False(dead.IsRunning);

        var live = Start("live", 0.1f);
        Assert.Same(((Tween)dead).State, ((Tween)live).State);
        dead.Stop(complete: true);
        h.Step(3, Frame);
        Assert.False(called);
        Assert.Equal(1, journal.Count(e => e == "live:done"));
    }

    [Fact]
    public void Handles_equal_only_within_one_life_and_the_default_one_is_ended()
    {
        Tween none = default;
        Assert.False(none.IsRunning);
        none.Stop(complete: true);

        var first = Start("first", 0.1f);
        Tween asTween = first;
        Assert.Equal(asTween, (Tween)first);
        h.Step(4, Frame);
        Tween second = Start("second", 0.1f);
        Assert.NotEqual(asTween, second);
        Assert.NotEqual(none, second);
    }
}
