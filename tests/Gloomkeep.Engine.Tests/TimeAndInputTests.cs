/*
 * Covers the per-frame services of the runtime: scaled and unscaled clocks, fixed steps, pointer,
 * key and touch state, work queued from other threads, and the seeded random source. The tests
 * feed input or set the time scale first and then step the harness, because the state they read
 * changes with the frame. "Went down" and "went up" hold for one frame, while "held" lasts until
 * the release.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Input;
using Gloomkeep.Testing;

namespace Gloomkeep.Engine.Tests;

public sealed class TimeAndInputTests : IDisposable
{
    readonly EngineHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Counts the fixed steps and keeps the delta that the clock showed during the latest one.
    /// </summary>
    sealed class FixedCounter : Component
    {
        public int Steps;
        public float SeenDelta;
        protected override void FixedUpdate()
        {
            Steps++;
            SeenDelta = Runtime.Clock.DeltaTime;
        }
    }

    /// <summary>
    /// A fixed step is 0.02 s of scaled time: 0.1 s at full speed gives 5 steps, and at half speed
    /// 0.05 s gives 2 with 0.01 s left over.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1f, 5)]
    [InlineData(0.5f, 1f, 5)]   // a stall is clamped to 0.1 s
    [InlineData(0.1f, 0.5f, 2)]
    [InlineData(0.1f, 0f, 0)]
    public void Fixed_steps_follow_scaled_time(float frame, float scale, int expectedSteps)
    {
        var counter = new SceneObject().AddComponent<FixedCounter>();
        h.Step(); // Start
        // Forgets the steps already taken in the starting frame.
        counter.Steps = 0;
        h.Runtime.Clock.TimeScale = scale;
        h.Step(1, frame);
        // One more step is allowed because time left over from the starting frame may complete it.
        Assert.InRange(counter.Steps, expectedSteps, expectedSteps + 1);
        // During a fixed step DeltaTime is the step's length, not the frame's, and slow motion
        // doesn't shrink it. With no steps expected there may be no delta to check.
        if (expectedSteps > 0) Assert.Equal(0.02f, counter.SeenDelta);
    }

    [Fact]
    public void Clocks_advance_scaled_and_unscaled()
    {
        h.Runtime.Clock.TimeScale = 0.5f;
        h.Step(10, 0.05f);
        var clock = h.Runtime.Clock;
        // Ten frames of 0.05 s make 0.5 s unscaled, and half of that scaled.
        Assert.Equal(0.25, clock.Time, 4);
        Assert.Equal(0.5, clock.UnscaledTime, 4);
        Assert.Equal(0.025f, clock.DeltaTime, 4);
        Assert.Equal(0.05f, clock.UnscaledDeltaTime, 4);
        Assert.Equal(10, clock.FrameCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.TimeScale = -1);
    }

    [Fact]
    public void The_pointer_goes_down_once_is_held_and_goes_up_once()
    {
        var input = h.Runtime.Input;
        h.PressPointer(new Vector2(100, 200));
        h.Step();
        Assert.True(input.PointerWentDown);
        Assert.True(input.PointerHeld);
        Assert.Equal(new Vector2(100, 200), input.PointerPosition);
        // With no new input the pointer stays held, but the press is not reported again.
        h.Step();
        Assert.False(input.PointerWentDown);
        Assert.True(input.PointerHeld);
        h.ReleasePointer();
        h.Step();
        Assert.True(input.PointerWentUp);
        Assert.False(input.PointerHeld);
        h.Step();
        Assert.False(input.PointerWentUp);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_is_still_seen()
    {
        h.PressPointer(new Vector2(1, 1));
        // Both changes reach the same frame. Had only the final state been sampled, the tap would
        // be lost; here both edges show, and for the key "held" is already false.
        h.ReleasePointer();
        h.Runtime.InputFeed.TapKey(Key.Escape);
        h.Step();
        Assert.True(h.Runtime.Input.PointerWentDown);
        Assert.True(h.Runtime.Input.PointerWentUp);
        Assert.True(h.Runtime.Input.BackWentDown);
        Assert.False(h.Runtime.Input.BackHeld);
    }

    [Fact]
    public void Held_keys_go_down_in_the_first_frame_only()
    {
        h.HoldBack();
        h.Step();
        Assert.True(h.Runtime.Input.BackWentDown);
        Assert.True(h.Runtime.Input.BackHeld);
        h.Step();
        Assert.False(h.Runtime.Input.BackWentDown);
        // The back button and the Escape key are the same input.
        Assert.True(h.Runtime.Input.IsHeld(Key.Escape));
    }

    [Fact]
    public void Touches_last_for_the_frame_they_are_reported_in()
    {
        h.Runtime.InputFeed.SetTouches(new[] { new Touch(3, new Vector2(5, 6), TouchPhase.Began) });
        h.Step();
        Assert.Equal(3, Assert.Single(h.Runtime.Input.Touches).FingerId);
        // Touches aren't carried over: without a new report the next frame has none.
        h.Step();
        Assert.Empty(h.Runtime.Input.Touches);
    }

    [Fact]
    public void Work_queued_from_other_threads_runs_on_the_game_thread_during_the_next_frame()
    {
        int gameThread = Environment.CurrentManagedThreadId;
        var ranOn = new List<int>();
        var threads = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            // A plain list is enough, since the actions add to it on the game thread alone.
            for (int i = 0; i < 25; i++) h.Runtime.MainThread.Enqueue(() => ranOn.Add(Environment.CurrentManagedThreadId));
        })).ToList();
        threads.ForEach(t => t.Start());
        // Joining first ensures that all 4 × 25 actions are queued before the step; the list being
        // empty shows that Enqueue doesn't run them on the spot.
        threads.ForEach(t => t.Join());
        Assert.Empty(ranOn);

        h.Step();

        Assert.Equal(100, ranOn.Count);
        Assert.All(ranOn, id => Assert.Equal(gameThread, id));
    }

    [Fact]
    public void The_seeded_source_repeats_its_sequence()
    {
        h.SetSeed(42);
        var first = Enumerable.Range(0, 5).Select(_ => h.Runtime.Random.Range(0, 100)).ToArray();
        h.SetSeed(42);
        var second = Enumerable.Range(0, 5).Select(_ => h.Runtime.Random.Range(0, 100)).ToArray();
        Assert.Equal(first, second);
        // An empty range gives its lower bound instead of failing.
        Assert.Equal(7, h.Runtime.Random.Range(7, 7));
    }
}
