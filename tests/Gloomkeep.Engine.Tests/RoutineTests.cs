/*
 * Checks the engine's two ways of spreading work over frames: routines, which are enumerators
 * resumed when the wait they yield is over, and delayed calls, which run a method after a time.
 * Both belong to a component on a scene object, and that owner's state decides whether they go on.
 * Tests start work on a bare Host component, move time with h.Step, which takes frames, or
 * h.Advance, which takes seconds, and compare a journal or counters with what should have run by
 * then.
 */
using System.Collections;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Routines;
using Gloomkeep.Testing;

namespace Gloomkeep.Engine.Tests;

/// <summary>
/// Routine tests share one journal, in which the order of entries shows the order in which bodies
/// ran.
/// </summary>
public sealed class RoutineTests : IDisposable
{
    readonly EngineHarness h = new();
    readonly List<string> journal = new();
    readonly Host host;

    /// <summary>
    /// The field initializers run before this constructor body, so the harness is ready when the
    /// host object is created.
    /// </summary>
    public RoutineTests() => host = new SceneObject("host").AddComponent<Host>();

    public void Dispose() => h.Dispose();

    sealed class Host : Component;

    /// <summary>
    /// Yields the same wait object each time, and with times at 0 it never yields. The label only
    /// marks journal entries: the routine's name comes from this method, so all its routines are
    /// called "Ticker" unless named explicitly.
    /// </summary>
    IEnumerator Ticker(string label, object? wait, int times = 3)
    {
        for (int i = 0; i < times; i++)
        {
            journal.Add($"{label}{i}");
            yield return wait;
        }
        journal.Add($"{label}-end");
    }

    [Fact]
    public void A_routine_runs_at_once_up_to_its_first_wait_then_once_per_frame()
    {
        var routine = host.StartRoutine(Ticker("t", null));
        Assert.Equal(new[] { "t0" }, journal);
        Assert.Equal("Ticker", routine.Name);

        h.Step();
        Assert.Equal(new[] { "t0", "t1" }, journal);
        // Two of these frames write t2 and t-end. The third finds the routine finished and adds
        // nothing.
        h.Step(3);
        Assert.Equal(new[] { "t0", "t1", "t2", "t-end" }, journal);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void A_routine_that_never_waits_finishes_inside_the_start_call()
    {
        var routine = host.StartRoutine(Ticker("t", null, times: 0));
        Assert.Equal(new[] { "t-end" }, journal);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Game_time_waits_freeze_at_time_scale_zero_while_real_time_waits_go_on()
    {
        host.StartRoutine(Ticker("game", Wait.Seconds(0.5f), times: 1));
        host.StartRoutine(Ticker("real", Wait.RealSeconds(0.5f), times: 1));
        h.Runtime.Clock.TimeScale = 0f;

        // Twice the wait passes in real time, which ends the real-time routine and leaves the
        // game-time one where it was.
        h.Advance(1f);
        Assert.Equal(new[] { "game0", "real0", "real-end" }, journal);

        h.Runtime.Clock.TimeScale = 1f;
        // 0.45 s is short of the 0.5 s wait, and 0.06 s more takes it past.
        h.Advance(0.45f);
        Assert.DoesNotContain("game-end", journal);
        h.Advance(0.06f);
        Assert.Contains("game-end", journal);
    }

    [Fact]
    public void A_game_time_wait_ends_in_the_first_frame_that_reaches_it()
    {
        host.StartRoutine(Ticker("t", Wait.Seconds(0.1f), times: 1));
        // Four frames make 0.08 s and the fifth reaches 0.1 s. Reaching the time is enough, it
        // need not be exceeded.
        h.Step(4, 0.02f);
        Assert.DoesNotContain("t-end", journal);
        h.Step(1, 0.02f);
        Assert.Contains("t-end", journal);
    }

    [Fact]
    public void Deactivating_or_destroying_the_owner_ends_its_routines_but_disabling_the_component_does_not()
    {
        var first = host.StartRoutine(Ticker("a", null, times: 100));
        host.Enabled = false;
        h.Step();
        Assert.True(first.IsRunning);

        host.Object.SetActive(false);
        Assert.False(first.IsRunning);
        // The object must be active again, because a routine started on an inactive object does
        // not run.
        host.Object.SetActive(true);
        host.Enabled = true;

        var second = host.StartRoutine(Ticker("b", null, times: 100));
        host.Object.Destroy();
        h.Step();
        Assert.False(second.IsRunning);
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_does_nothing()
    {
        host.Object.SetActive(false);
        // A handle is still returned, so callers can test IsRunning. The body does not even run to
        // its first wait, and the log tells of it.
        var routine = host.StartRoutine(Ticker("t", null));
        Assert.False(routine.IsRunning);
        Assert.Empty(journal);
        Assert.Contains(h.Log, e => e.Message.Contains("not started"));
    }

    [Fact]
    public void Stopping_by_name_ends_every_pending_routine_of_that_name_on_that_component()
    {
        var other = new SceneObject("other").AddComponent<Host>();
        var a1 = host.StartRoutine(Ticker("a", null, times: 100));
        var a2 = host.StartRoutine(Ticker("b", null, times: 100));
        // Same enumerator method, but the explicit name replaces "Ticker", so stopping by that
        // name passes it over.
        var kept = host.StartRoutine("Other", Ticker("c", null, times: 100));
        var elsewhere = other.StartRoutine(Ticker("d", null, times: 100));

        // Both of the host's unnamed routines match despite their different labels. The other
        // component has a routine of the same name, which is left alone.
        host.StopRoutine("Ticker");

        Assert.False(a1.IsRunning);
        Assert.False(a2.IsRunning);
        Assert.True(kept.IsRunning);
        Assert.True(elsewhere.IsRunning);

        host.StopAllRoutines();
        Assert.False(kept.IsRunning);
        Assert.True(elsewhere.IsRunning);
    }

    [Fact]
    public void Fixed_step_waits_resume_after_a_fixed_step_and_never_at_time_scale_zero()
    {
        host.StartRoutine(Ticker("f", Wait.FixedStep, times: 1));
        // A single frame of 0.01 s is too short to bring a fixed step, and the second completes
        // one.
        h.Step(1, 0.01f);
        Assert.DoesNotContain("f-end", journal);
        h.Step(1, 0.01f);
        Assert.Contains("f-end", journal);

        journal.Clear();
        h.Runtime.Clock.TimeScale = 0f;
        host.StartRoutine(Ticker("g", Wait.FixedStep, times: 1));
        // Half a second of frames passes, but at time scale zero no fixed step runs, so the wait
        // cannot end.
        h.Step(10, 0.05f);
        Assert.DoesNotContain("g-end", journal);
    }

    [Fact]
    public void Condition_and_routine_waits_resume_when_they_are_met()
    {
        bool open = false;
        IEnumerator Gate()
        {
            yield return Wait.Until(() => open);
            journal.Add("gate");
        }
        IEnumerator Outer()
        {
            // Waiting on a routine handle holds this one until Gate has finished.
            yield return host.StartRoutine(Gate());
            journal.Add("outer");
            // A bare enumerator can be yielded too: it runs to its end before the outer body goes
            // on.
            yield return Ticker("n", null, times: 1);
            journal.Add("after-nested");
        }

        host.StartRoutine(Outer());
        h.Step(3);
        Assert.Empty(journal);

        open = true;
        // Gate ends in this frame, but the routine waiting for it resumes in a later one, so
        // "outer" is not in the journal yet.
        h.Step(1);
        Assert.Equal(new[] { "gate" }, journal);
        h.Step(4);
        Assert.Equal(new[] { "gate", "outer", "n0", "n-end", "after-nested" }, journal);
    }

    [Fact]
    public void An_exception_ends_only_that_routine_and_is_logged_with_its_name()
    {
        // The exception below is meant to be logged as an error, so this is set before the step
        // that raises it.
        h.AllowLoggedErrors = true;
        IEnumerator Faulty()
        {
            // Waits a frame first, so that the exception is thrown during a step and not inside
            // StartRoutine.
            yield return null;
            throw new InvalidOperationException("broken wire");
        }
        var faulty = host.StartRoutine(Faulty());
        var healthy = host.StartRoutine(Ticker("ok", null, times: 5));

        h.Step(2);

        Assert.False(faulty.IsRunning);
        Assert.True(healthy.IsRunning);
        Assert.Contains(h.Errors, e => e.Contains("\"Faulty\"") && e.Contains("broken wire"));
    }

    // A body its owner resets between runs, as a routine kept for reuse is.
    sealed class TwoBeats(List<string> journal) : IEnumerator
    {
        int beat;
        public object? Current => null;
        public void Reset() => beat = 0;

        public bool MoveNext()
        {
            if (beat == 2) return false;
            journal.Add($"beat{beat++}");
            return true;
        }
    }

    [Fact]
    public void A_finished_routine_restarts_from_its_start_with_the_same_handle_only_once_let_go()
    {
        var body = new TwoBeats(journal);
        var routine = host.StartRoutine("Beats", body);
        Assert.False(routine.CanRestart);
        Assert.Throws<InvalidOperationException>(() => host.RestartRoutine(routine));
        // The start already wrote beat0. The first step writes beat1 and the second lets the body
        // report its end, after which the handle is free.
        h.Step(2);
        Assert.True(routine.CanRestart);

        // The body has to be rewound before the restart, which runs it at once up to its first
        // wait. Left at its end it would finish immediately and write nothing.
        body.Reset();
        Assert.Same(routine, host.RestartRoutine(routine));
        Assert.True(routine.IsRunning);
        Assert.Equal(new[] { "beat0", "beat1", "beat0" }, journal);
        h.Step(2);
        Assert.Equal(new[] { "beat0", "beat1", "beat0", "beat1" }, journal);

        // Stopped, but still in the scheduler's list until the next routine step: running it again then would list it twice.
        body.Reset();
        host.RestartRoutine(routine);
        host.StopRoutine("Beats");
        Assert.False(routine.CanRestart);
        h.Step();
        Assert.True(routine.CanRestart);
        // Two full runs of two beats and the single beat of the stopped run.
        Assert.Equal(5, journal.Count);
    }
}

/// <summary>
/// Delayed calls are counted on the host itself, so a call that ran on the wrong component or ran
/// twice shows up in the numbers.
/// </summary>
public sealed class DelayedCallTests : IDisposable
{
    readonly EngineHarness h = new();
    readonly Host host;

    public DelayedCallTests() => host = new SceneObject("host").AddComponent<Host>();

    public void Dispose() => h.Dispose();

    sealed class Host : Component
    {
        public int Pings;
        public int Pongs;
        public void Ping() => Pings++;
        public void Pong() => Pongs++;
    }

    [Fact]
    public void A_call_runs_once_after_its_delay_in_scaled_time()
    {
        host.Invoke(host.Ping, 0.5f);
        h.Runtime.Clock.TimeScale = 0f;
        // Four times the delay passes at time scale zero and must not count towards it.
        h.Advance(2f);
        Assert.Equal(0, host.Pings);

        h.Runtime.Clock.TimeScale = 1f;
        h.Advance(0.45f);
        Assert.Equal(0, host.Pings);
        // Brings the game time to 0.55 s, past the delay. The further second shows that the call
        // does not repeat.
        h.Advance(0.1f);
        Assert.Equal(1, host.Pings);
        h.Advance(1f);
        Assert.Equal(1, host.Pings);
    }

    [Fact]
    public void Cancelling_by_name_cancels_every_pending_call_of_that_name_only()
    {
        host.Invoke(host.Ping, 0.1f);
        host.Invoke(host.Ping, 0.2f);
        host.Invoke(host.Pong, 0.1f);
        Assert.True(host.IsInvoking(nameof(Host.Ping)));

        // A call made from a method group carries the method's name, so this matches both Ping
        // calls, whatever their delays, and leaves Pong.
        host.CancelInvoke(nameof(Host.Ping));
        h.Advance(0.5f);

        Assert.Equal(0, host.Pings);
        Assert.Equal(1, host.Pongs);
        Assert.False(host.IsInvoking(nameof(Host.Ping)));
    }

    [Fact]
    public void A_repeating_call_keeps_its_period_until_its_component_is_destroyed()
    {
        host.InvokeRepeating(host.Ping, 0f, 0.25f);
        h.Step();
        Assert.Equal(1, host.Pings);
        // The first run came with the first step. One second holds four periods of 0.25 s, so the
        // count goes from 1 to 5.
        h.Advance(1f);
        Assert.Equal(5, host.Pings);

        host.Object.Destroy();
        h.Step();
        h.Advance(1f);
        Assert.Equal(5, host.Pings);
    }

    [Fact]
    public void Entries_of_cancelled_and_finished_calls_serve_later_calls_without_running_their_old_ones()
    {
        // Ended calls hand their entries to the next ones: a reused entry must carry nothing of its last call.
        var other = new SceneObject("other").AddComponent<Host>();
        for (int round = 0; round < 3; round++)
        {
            host.Invoke(host.Ping, 0.1f);
            host.InvokeRepeating(host.Pong, 0.1f, 0.1f);
            other.Invoke(other.Ping, 0.1f);
            host.CancelInvoke(nameof(Host.Ping));
            // Pong runs at 0.1, 0.2 and 0.3 s, three times a round and nine in all. The other
            // host's Ping runs once a round, and the cancelled Ping must not run at all.
            h.Advance(0.35f);
            host.CancelInvoke(nameof(Host.Pong));
            h.Step();
        }
        Assert.Equal(0, host.Pings);
        Assert.Equal(9, host.Pongs);
        Assert.Equal(3, other.Pings);
        Assert.False(host.IsInvoking(nameof(Host.Pong)));

        // Then a call for a component destroyed while it waited is dropped, and its entry runs a live one.
        other.Invoke(other.Pong, 0.1f);
        other.Object.Destroy();
        h.Step();
        // Scheduled after the destroyed component's call was dropped. Only this Ping may run, so
        // the host's count goes from 0 to 1.
        host.Invoke(host.Ping, 0.1f);
        h.Advance(0.3f);
        Assert.Equal(0, other.Pongs);
        Assert.Equal(1, host.Pings);
    }

    [Fact]
    public void A_call_scheduled_by_a_running_call_waits_for_a_later_frame()
    {
        // The inner call has no delay, yet it must not run in the frame that schedules it.
        // Otherwise a call that schedules itself with zero delay could keep a frame from ever
        // ending.
        host.Invoke("chain", () => host.Invoke(host.Pong, 0f), 0f);
        h.Step();
        Assert.Equal(0, host.Pongs);
        h.Step();
        Assert.Equal(1, host.Pongs);
    }
}
