/*
 * Plays tweens frame by frame and checks the values they write, when their callbacks run and when
 * they end. A tween gets an owner, a reader, a writer, an end value and a duration; chained calls
 * then set easing, delay, loops and callbacks, which must happen before it begins. Nothing moves
 * until the harness steps, so each test controls the exact frame times. Many durations are whole
 * multiples of the frame so that expected values can be worked out by hand.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Tweens;
using Gloomkeep.Testing;

namespace Gloomkeep.Engine.Tests.Tweens;

public sealed class TweenPlaybackTests : IDisposable
{
    const float Frame = 0.05f;
    readonly EngineHarness h = new();
    /// <summary>
    /// Initialisers run from top to bottom, so the harness is there before this object is created.
    /// </summary>
    readonly SceneObject obj = new("thing");

    public void Dispose() => h.Dispose();

    TweenSystem Tweens => h.Runtime.Tweens;

    /// <summary>
    /// Rounds because a quotient such as 0.95 / 0.05 may come out just below 19 in floating point,
    /// and cutting it off would lose a frame.
    /// </summary>
    void Run(float seconds, float frame = Frame) => h.Step((int)MathF.Round(seconds / frame), frame);

    [Fact]
    public void Without_an_ease_a_tween_follows_out_quad_and_lands_exactly_on_its_end()
    {
        float value = 2f;
        var tween = Tweens.Animate(obj, () => value, v => value = v, 6f, 1f);

        Run(0.5f);
        Assert.Equal(5f, value, 1e-4);   // 2 + 4 × 0.75
        Assert.True(tween.IsRunning);

        Run(0.5f);
        // Compared without a tolerance: the last frame has to deliver the end value itself.
        Assert.Equal(6f, value);
        Assert.False(tween.IsRunning);
    }

    [Fact]
    public void Floats_vectors_and_colours_pass_the_midpoint_and_end_exactly()
    {
        var dial = obj.AddComponent<Dial>();
        var v2 = new Vector2(1, 1);
        var v3 = new Vector3(0, 0, 0);
        Tweens.Animate(dial, () => dial.Level, x => dial.Level = x, 0.3f, 1f).Eased(Easing.Linear);
        Tweens.Animate(obj, () => v2, x => v2 = x, new Vector2(3, -1), 1f).Eased(Easing.Linear);
        Tweens.Animate(obj, () => v3, x => v3 = x, new Vector3(0.1f, 0.7f, -3f), 1f).Eased(Easing.Linear);
        Tweens.Animate(dial, () => dial.Tint, x => dial.Tint = x, new Color(0.3f, 0.1f, 0.7f, 0.2f), 1f).Eased(Easing.Linear);

        // Halfway, each component is the mean of its ends: the vector's X goes from 1 to 3 and
        // stands at 2, and alpha goes from black's 1 to 0.2 and stands at 0.6.
        Run(0.5f);
        Assert.Equal(0.15f, dial.Level, 1e-4);
        Assert.Equal(2f, v2.X, 1e-4);
        Assert.Equal(0f, v2.Y, 1e-4);
        Assert.Equal(0.35f, v3.Y, 1e-4);
        Assert.Equal(0.15f, dial.Tint.R, 1e-4);
        Assert.Equal(0.6f, dial.Tint.A, 1e-4);

        Run(0.5f);
        // Exact again, with end values such as 0.1 and 0.7 that floats can't hold precisely.
        // Computing start + (end - start) could miss them by a rounding error.
        Assert.Equal(0.3f, dial.Level);
        Assert.Equal(new Vector2(3, -1), v2);
        Assert.Equal(new Vector3(0.1f, 0.7f, -3f), v3);
        Assert.Equal(new Color(0.3f, 0.1f, 0.7f, 0.2f), dial.Tint);
        // Finished tweens must be let go for both kinds of owner, the object and its component.
        Assert.False(Tweens.HasTweens(obj));
        Assert.False(Tweens.HasTweens(dial));
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_is_over_and_the_rest_of_that_frame_counts()
    {
        float value = 0f;
        int updates = 0;
        Tweens.Animate(obj, () => value, v => value = v, 10f, 1f).Eased(Easing.Linear).Delayed(0.25f).EveryUpdate(() => updates++);

        // After 0.2 s of a 0.25 s delay the tween has neither written nor called back, yet it
        // already counts as belonging to its owner.
        Run(0.2f, 0.1f);
        Assert.Equal(0f, value);
        Assert.Equal(0, updates);
        Assert.True(Tweens.HasTweens(obj));

        value = 4f;   // moved by someone else while the tween waits
        Run(0.1f, 0.1f);
        // The third frame ends at 0.3 s, which is 0.05 s past the delay: 4 + (10 - 4) × 0.05 =
        // 4.3.
        Assert.Equal(4.3f, value, 1e-4);   // begun from 4, already 0.05 s in
        Assert.Equal(1, updates);

        Run(0.95f, 0.05f);
        Assert.Equal(10f, value);
    }

    /// <summary>
    /// The frame counts are duration × 60. Adding up 1/60 as floats can end slightly short of the
    /// duration, and the tween must not need an extra frame for that.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 15)]
    [InlineData(0.1f, 6)]
    [InlineData(1f, 60)]
    [InlineData(2f, 120)]
    public void At_60_frames_a_second_a_tween_completes_in_the_frame_that_reaches_its_duration(float duration, int frames)
    {
        float value = 0f;
        int done = 0;
        Tweens.Animate(obj, () => value, v => value = v, 1f, duration).Looped(2, LoopStyle.Yoyo).WhenDone(() => done++);

        // Two legs take twice the frames. For 0.25 s that is 30: not done after 29, done after 30.
        h.Step(2 * frames - 1, 1f / 60f);
        Assert.Equal(0, done);
        h.Step(1, 1f / 60f);
        Assert.Equal(1, done);
        // The second yoyo leg runs backwards, so the value ends where it started.
        Assert.Equal(0f, value);
    }

    [Fact]
    public void At_time_scale_0_a_scaled_tween_is_frozen_while_an_unscaled_one_goes_on()
    {
        float scaled = 0f, unscaled = 0f;
        int scaledUpdates = 0;
        Tweens.Animate(obj, () => scaled, v => scaled = v, 1f, 1f).Eased(Easing.Linear).EveryUpdate(() => scaledUpdates++);
        Tweens.Animate(obj, () => unscaled, v => unscaled = v, 1f, 1f).Eased(Easing.Linear).OnRealTime();
        h.Runtime.Clock.TimeScale = 0f;

        Run(0.5f);
        Assert.Equal(0f, scaled);
        // A frozen tween doesn't call back either, even though frames go by.
        Assert.Equal(0, scaledUpdates);
        Assert.Equal(0.5f, unscaled, 1e-4);

        h.Runtime.Clock.TimeScale = 0.5f;
        Run(0.4f);
        // 0.4 s at half speed adds 0.2 to the scaled tween, while the unscaled one goes from 0.5
        // to 0.9.
        Assert.Equal(0.2f, scaled, 1e-4);
        Assert.Equal(0.9f, unscaled, 1e-4);
    }

    [Fact]
    public void The_update_callback_follows_every_change_and_completion_runs_once_after_the_last()
    {
        float value = 0f;
        var journal = new List<string>();
        var tween = Tweens.Animate(obj, () => value, v => value = v, 1f, 0.2f)
            .Eased(Easing.Linear)
            .EveryUpdate(() => journal.Add(value.ToString("0.00")))
            .WhenDone(() => journal.Add("done"));

        // Ten frames for a tween of four: the remaining six must add nothing to the journal. Each
        // entry shows the new value, so the callback runs after the write.
        Run(0.5f);
        Assert.Equal(new[] { "0.25", "0.50", "0.75", "1.00", "done" }, journal);

        // Stopping a tween that has already finished must not complete it a second time.
        tween.Stop(complete: true);
        Assert.Equal(5, journal.Count);
    }

    /// <summary>
    /// Each frame covers half a leg. At the end of a leg Restart already shows the next leg's
    /// start, 0, except after the last one, where it stays at 1. Yoyo ends at 0 after an even count
    /// and at 1 after an odd one. Incremental begins each leg where the previous one ended, so
    /// three legs reach 3.
    /// </summary>
    [Theory]
    [InlineData(LoopStyle.Restart, 3, new[] { 0.5f, 0f, 0.5f, 0f, 0.5f, 1f })]
    [InlineData(LoopStyle.Yoyo, 2, new[] { 0.5f, 1f, 0.5f, 0f })]
    [InlineData(LoopStyle.Yoyo, 3, new[] { 0.5f, 1f, 0.5f, 0f, 0.5f, 1f })]
    [InlineData(LoopStyle.Incremental, 3, new[] { 0.5f, 1f, 1.5f, 2f, 2.5f, 3f })]
    public void Loops_play_their_count_of_legs_then_complete(LoopStyle style, int count, float[] expected)
    {
        float value = 0f;
        int done = 0;
        var seen = new List<float>();
        Tweens.Animate(obj, () => value, v => value = v, 1f, 0.1f).Eased(Easing.Linear).Looped(count, style).WhenDone(() => done++);

        foreach (var _ in expected)
        {
            // Checked before every step, so completion can't come earlier than the last expected
            // frame.
            Assert.Equal(0, done);
            h.Step(1, Frame);
            seen.Add(MathF.Round(value, 4));
        }
        Assert.Equal(expected, seen);
        Assert.Equal(1, done);

        // Further frames must neither move the value nor complete the tween again.
        h.Step(4, Frame);
        Assert.Equal(expected[^1], value, 1e-4);
        Assert.Equal(1, done);
    }

    [Fact]
    public void An_endless_incremental_spin_keeps_turning_and_completes_only_when_stopped_with_completion()
    {
        obj.LocalRotation = 30f;
        int done = 0;
        var spin = obj.TurnBy(-180f, 2f).Eased(Easing.Linear).LoopedForever(LoopStyle.Incremental).WhenDone(() => done++);

        // At -90 degrees a second, 5 s make -450: two full legs of -180 and half of the third.
        // LocalRotation keeps the total and doesn't wrap it into one turn.
        Run(5f);
        Assert.Equal(30f - 450f, obj.LocalRotation, 1e-2);
        Assert.Equal(0, done);
        Assert.True(spin.IsRunning);

        // Completing jumps to the end of the third leg, 3 × -180 = -540 from the start.
        spin.Stop(complete: true);
        Assert.Equal(30f - 540f, obj.LocalRotation, 1e-3);   // the end of the leg it was in
        Assert.Equal(1, done);
        Assert.False(Tweens.HasTweens(obj));
    }

    [Fact]
    public void A_zero_length_tween_lands_in_its_first_frame_and_endless_tiny_ones_do_not_hang()
    {
        float once = 0f, endless = 0f, tiny = 0f;
        int done = 0;
        // With no duration all three legs are played in the first frame, which gives 3.
        Tweens.Animate(obj, () => once, v => once = v, 1f, 0f).Looped(3, LoopStyle.Incremental).WhenDone(() => done++);
        Tweens.Animate(obj, () => endless, v => endless = v, 1f, 0f).LoopedForever(LoopStyle.Incremental);
        // A frame of 0.05 s holds about 50,000 of these legs, so the step must finish without the
        // test hanging.
        Tweens.Animate(obj, () => tiny, v => tiny = v, 1f, 1e-6f).Eased(Easing.Linear).LoopedForever();

        h.Step(1, Frame);
        Assert.Equal(3f, once);
        Assert.Equal(1, done);

        h.Step(2, Frame);
        // An endless zero-length tween plays one leg a frame, or it would never leave the first;
        // after 1 + 2 frames it stands at 3.
        Assert.Equal(3f, endless);
        // Where in its leg the tiny tween stops depends on rounding, so the check is just that the
        // value stays between start and end.
        Assert.InRange(tiny, 0f, 1f);
    }

    [Fact]
    public void Bad_settings_are_refused_with_a_clear_error()
    {
        float value = 0f;
        Func<float> read = () => value;
        Action<float> write = v => value = v;

        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.Animate(obj, read, write, 1f, -0.1f));
        // NaN needs its own case, because a test such as "less than 0" is false for it.
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.Animate(obj, read, write, 1f, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.Animate(obj, read, write, 1f, float.PositiveInfinity));
        // The cast tells the compiler which kind of owner the null stands for, as Animate also
        // accepts a component.
        Assert.Throws<ArgumentNullException>(() => Tweens.Animate((SceneObject?)null, read, write, 1f, 1f));
        Assert.Throws<ArgumentNullException>(() => Tweens.Animate(obj, null!, write, 1f, 1f));
        Assert.Throws<ArgumentNullException>(() => Tweens.Animate(obj, read, null!, 1f, 1f));

        var tween = Tweens.Animate(obj, read, write, 1f, 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.Looped(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.Delayed(-1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.Delayed(float.NaN));
        // C# lets any number be cast to an enum, so a value without a curve has to be caught here,
        // not later in the middle of a frame.
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.Eased((Easing)99));

        // This step begins the tween. From then on its delay and start value are fixed, and a
        // refused change must leave it running.
        h.Step();
        var error = Assert.Throws<InvalidOperationException>(() => tween.Delayed(1f));
        Assert.Contains("before it begins", error.Message);
        Assert.Throws<InvalidOperationException>(() => tween.StartingAt(0f));
        Assert.True(tween.IsRunning);
    }
}
