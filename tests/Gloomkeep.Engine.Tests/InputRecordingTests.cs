/*
 * Checks that what is written to a runtime between frames, from keys and touches to focus, pause
 * and view size, reaches its recorder and rebuilds the same input on another runtime. A test sets
 * a Tape as Runtime.Recorder before it writes anything; the tape gathers events until Frame closes
 * them into one entry per step. Replay takes those entries in order, calling ApplyRecorded and
 * then Step with the recorded delta on a fresh harness. Describe turns the input state after each
 * step into text, so two runs compare as lists of strings. The last tests cover the time and
 * queued work told with a frame, and how the main thread queue waits for work a replay expects.
 */
using System.Reflection;
using System.Text;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Input;
using Gloomkeep.Testing;

namespace Gloomkeep.Engine.Tests;

/// <summary>
/// What reaches a runtime between frames is told to its recorder, and applying what was told to a fresh runtime
/// makes every frame see the same input.
/// </summary>
public sealed class InputRecordingTests : IDisposable
{
    readonly EngineHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Events land in pending as they are told, and Frame moves them into Frames, so an entry holds
    /// just the events told since the previous Frame call.
    /// </summary>
    sealed class Tape : IInputRecorder
    {
        readonly List<InputEvent> pending = new();
        public readonly List<(float Delta, int Queued, InputEvent[] Events)> Frames = new();
        public int Ended;

        public void Record(in InputEvent input) => pending.Add(input);

        public void Frame(float realDelta, int queuedWork)
        {
            // ToArray has to copy before the Clear below; storing the list itself would leave the
            // entries sharing one list that is emptied each frame.
            Frames.Add((realDelta, queuedWork, pending.ToArray()));
            pending.Clear();
        }

        public void FrameEnded() => Ended++;
    }

    // Each case: what the host writes before each frame.
    public static TheoryData<string> Cases => new(Writes.Keys);

    /// <summary>
    /// Each array element holds the writes made before one frame, so the array's length is the
    /// number of frames stepped. The empty writes at the end of several cases add a frame in which
    /// one-frame values, such as a key going down or the wheel's sum, must be gone again in both
    /// runs.
    /// </summary>
    static readonly Dictionary<string, Action<InputFeed>[]> Writes = new()
    {
        ["a click shorter than a frame"] = [f => { f.PressPointer(new(100, 200)); f.ReleasePointer(); }, _ => { }],
        ["a press held, moved and let go"] = [f => f.PressPointer(new(10, 10)), f => f.PointerPosition = new(20, 30.5f), _ => { }, f => f.ReleasePointer()],
        ["keys held, tapped and let go"] = [f => f.HoldKey(Key.Left), f => { f.TapKey(Key.Enter); f.HoldKey(Key.Shift); }, f => { f.ReleaseKey(Key.Left); f.ReleaseKey(Key.Shift); }],
        ["a key tapped and let go before the frame"] = [f => { f.TapKey(Key.Escape); f.HoldKey(Key.Escape); f.ReleaseKey(Key.Escape); }, _ => { }],
        ["pad buttons"] = [f => f.HoldPadButton(PadButton.South), f => { f.TapPadButton(PadButton.East); f.ReleasePadButton(PadButton.South); }, _ => { }],
        ["the stick, clamped"] = [f => f.LeftStick = new(0.8f, 0.1f), f => f.LeftStick = new(3f, float.NaN), f => f.LeftStick = Vector2.Zero],
        ["the wheel, added up until the frame"] = [f => { f.Scroll(1f); f.Scroll(-0.25f); }, f => f.Scroll(2f), _ => { }],
        ["touches"] = [f => f.SetTouches([new Touch(0, new(5, 6), TouchPhase.Began), new Touch(1, new(7, 8), TouchPhase.Stationary)]), f => f.SetTouches([]), _ => { }],
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Applying_the_recorded_events_gives_every_frame_the_same_input(string name)
    {
        var tape = new Tape();
        h.Runtime.Recorder = tape;
        var seen = new List<string>();
        foreach (var write in Writes[name])
        {
            // The write must come before the step: it is then told to the tape ahead of this
            // frame's entry, and Describe below reads the input that frame saw.
            write(h.Runtime.InputFeed);
            h.Runtime.Step(1f / 60f);
            seen.Add(Describe(h.Runtime.Input));
        }

        using var again = new EngineHarness();
        var replayed = new List<string>();
        foreach (var frame in tape.Frames)
        {
            // The same order as when recording: events first, then the step with the recorded
            // delta, so that the frame sees them.
            again.Runtime.ApplyRecorded(frame.Events);
            again.Runtime.Step(frame.Delta);
            replayed.Add(Describe(again.Runtime.Input));
        }

        // Lists compare by length and by position, so a missing or extra frame fails as well as a
        // differing one.
        Assert.Equal(seen, replayed);
    }

    /// <summary>
    /// A property setter returns void and so counts as a writer under its set_ name, while getters
    /// and other methods with a result drop out. Ordinal order puts capitals before small letters,
    /// which is why the set_ names come last in the expected list.
    /// </summary>
    [Fact]
    public void Every_way_to_write_the_feed_is_recorded()
    {
        // A new way to write the feed tells InputFeed.Observer, is applied in Runtime.ApplyRecorded, and joins the cases above.
        var writers = typeof(InputFeed).GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(m => m.ReturnType == typeof(void))
            .Select(m => m.Name)
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.Equal(
            ["HoldKey", "HoldPadButton", "PressPointer", "ReleaseKey", "ReleasePadButton", "ReleasePointer", "Scroll", "SetTouches", "TapKey", "TapPadButton", "set_LeftStick", "set_PointerPosition"],
            writers);
    }

    [Fact]
    public void Writes_that_change_nothing_are_not_told()
    {
        var tape = new Tape();
        h.Runtime.Recorder = tape;
        var feed = h.Runtime.InputFeed;
        feed.HoldKey(Key.A);
        // Only the first hold changes anything. A is already held here, and what the next three
        // lines let go of was never held.
        feed.HoldKey(Key.A);
        feed.ReleaseKey(Key.D);
        feed.ReleasePointer();
        feed.ReleasePadButton(PadButton.North);
        feed.PointerPosition = Vector2.Zero;
        // NaN compares unequal to everything, so a plain comparison with the resting stick would
        // report a change; the feed must not tell one.
        feed.LeftStick = new Vector2(0f, float.NaN);
        feed.Scroll(0f);
        h.Runtime.ScreenWidth = h.Runtime.ScreenWidth;
        h.Step();

        // Single also requires that the one step made exactly one frame entry.
        Assert.Equal([new InputEvent(InputEventKind.KeyHold, (int)Key.A)], tape.Frames.Single().Events);
    }

    sealed class Notifier : Component
    {
        protected override void Update()
        {
            // The game's own doing inside a frame: played again, it happens again, so it is not recorded.
            Runtime.NotifyApplicationPause(true);
            // Differs from the 540 the test sets beforehand, so the first Update makes a real
            // change that would be told if changes inside a frame were recorded.
            Runtime.ScreenWidth = 700;
        }
    }

    [Fact]
    public void Focus_pause_and_the_view_size_between_frames_are_recorded_and_the_games_own_are_not()
    {
        var tape = new Tape();
        h.Runtime.Recorder = tape;
        h.Runtime.NotifyApplicationFocus(false);
        h.Runtime.NotifyApplicationPause(true);
        // Each setter tells a whole size, not just its own side. Setting the width gives (540,
        // 1920) with the height still at its starting value, and setting the height then gives
        // (540, 960).
        h.Runtime.ScreenWidth = 540;
        h.Runtime.ScreenHeight = 960;
        h.Step();
        // Added after the first step, so entry 0 holds only the writes from outside. Two more
        // steps follow, so a write wrongly told late in the first of them would still show in the
        // second one's entry.
        new SceneObject().AddComponent<Notifier>();
        h.Step(2);

        Assert.Equal(
            [
                new InputEvent(InputEventKind.Focus, 0),
                new InputEvent(InputEventKind.Pause, 1),
                new InputEvent(InputEventKind.ScreenSize, 540, 1920),
                new InputEvent(InputEventKind.ScreenSize, 540, 960),
            ],
            tape.Frames[0].Events);
        Assert.All(tape.Frames.Skip(1), frame => Assert.Empty(frame.Events));

        using var again = new EngineHarness();
        // No step follows: the recorded view size takes effect as soon as it is applied.
        again.Runtime.ApplyRecorded(tape.Frames[0].Events);
        Assert.Equal((540, 960), (again.Runtime.ScreenWidth, again.Runtime.ScreenHeight));
    }

    [Fact]
    public void The_recorder_is_told_the_real_time_as_passed_and_the_queued_work_each_frame_ran()
    {
        var tape = new Tape();
        h.Runtime.Recorder = tape;
        h.Runtime.MainThread.Enqueue(() => { });
        h.Runtime.MainThread.Enqueue(() => { });
        // The tape must get 0.35 and NaN untouched, although the clock counts only 0.1 seconds for
        // both frames together.
        h.Runtime.Step(0.35f);
        h.Runtime.Step(float.NaN);

        Assert.Equal(0.35f, tape.Frames[0].Delta);
        Assert.True(float.IsNaN(tape.Frames[1].Delta));
        Assert.Equal([2, 0], tape.Frames.Select(f => f.Queued));
        Assert.Equal(2, tape.Ended);
        // The clock clamps it as always; a replay passes the same value, so it clamps it the same way.
        Assert.Equal(0.1, h.Runtime.Clock.UnscaledTime, 6);
    }

    [Fact]
    public void A_replayed_frame_waits_for_the_work_it_expects_and_runs_exactly_that_much()
    {
        var queue = h.Runtime.MainThread;
        var ran = new List<int>();
        queue.Enqueue(() => ran.Add(1));
        // Item 1 is queued at once, items 2 and 3 only after 50 ms. ExpectNext(2) therefore makes
        // the step wait for item 2, yet it must leave item 3 for the next frame even if it is
        // already there.
        var late = new Thread(() =>
        {
            Thread.Sleep(50);
            queue.Enqueue(() => ran.Add(2));
            queue.Enqueue(() => ran.Add(3));
        });
        late.Start();
        queue.ExpectNext(2);
        h.Step();
        // Joining makes sure item 3 is queued before the second step, which would otherwise race
        // with the thread.
        late.Join();

        Assert.Equal([1, 2], ran);
        Assert.Equal(0, queue.Missed);
        h.Step();
        Assert.Equal([1, 2, 3], ran);

        // Nothing is queued now, so the step gives up after 20 ms and counts one missed item
        // instead of waiting for ever.
        queue.Patience = TimeSpan.FromMilliseconds(20);
        queue.ExpectNext(1);
        h.Step();
        Assert.Equal(1, queue.Missed);
    }

    static string Describe(InputState input)
    {
        var text = new StringBuilder();
        text.Append($"pointer {input.PointerPosition} down {input.PointerWentDown} held {input.PointerHeld} up {input.PointerWentUp};");
        // Only keys that are held or just went down are written, as held/went down: a key held
        // since an earlier frame reads True/False, one tapped without being held reads False/True.
        foreach (var key in Enum.GetValues<Key>())
            if (input.IsHeld(key) || input.WentDown(key)) text.Append($" {key} {input.IsHeld(key)}/{input.WentDown(key)}");
        foreach (var button in Enum.GetValues<PadButton>())
            if (input.IsHeld(button) || input.WentDown(button)) text.Append($" {button} {input.IsHeld(button)}/{input.WentDown(button)}");
        foreach (var action in Enum.GetValues<InputAction>())
            if (input.IsHeld(action) || input.WentDown(action)) text.Append($" {action} {input.IsHeld(action)}/{input.WentDown(action)}");
        text.Append($"; stick {input.LeftStick}; wheel {input.ScrollWheel}; touches {string.Join(" ", input.Touches)}");
        return text.ToString();
    }
}
