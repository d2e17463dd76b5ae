using System.Collections;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Diagnostics;

namespace Gloomkeep.Engine.Routines;

/// <summary>
/// Runs timed routines. A routine runs inside its start call up to its first wait, then resumes at the
/// routine step of the frame in which its wait ends (fixed-step waits resume right after the fixed step).
/// An exception ends that routine only and is logged with its name.
/// </summary>
public sealed class RoutineScheduler
{
    readonly Runtime runtime;
    readonly List<Routine> waiting = new();
    readonly List<Routine> resumeBuffer = new();

    // Made once, so resuming allocates nothing per frame.
    readonly Func<Routine, bool> isReady;
    readonly Func<Routine, bool> isPastFixedStep;

    internal RoutineScheduler(Runtime runtime)
    {
        this.runtime = runtime;
        isReady = IsReady;
        isPastFixedStep = r => r.Kind == WaitKind.FixedStep && this.runtime.Clock.FixedStepCount > r.ReadyAfterFixedStep;
    }

    /// <summary>Routines not yet finished, for diagnostics and tests.</summary>
    public int Count => waiting.Count(r => r.IsRunning);

    public Routine Start(Component owner, IEnumerator body, string name) => Run(new Routine(owner, body, name));

    /// <summary>
    /// Runs a finished routine's handle again with its own body, which its owner has reset: a routine started every
    /// few seconds then costs nothing. Only a handle whose <see cref="Routine.CanRestart"/> holds.
    /// </summary>
    public Routine Restart(Routine finished)
    {
        if (!finished.CanRestart) throw new InvalidOperationException($"Routine \"{finished.Name}\" is still running or waiting to be let go.");
        finished.Revive();
        return Run(finished);
    }

    Routine Run(Routine routine)
    {
        var owner = routine.Owner;
        var name = routine.Name;
        if (owner.IsDestroyed || !owner.Object.ActiveInHierarchy)
        {
            runtime.Log.Warning($"Routine \"{name}\" was not started: {owner} is inactive.");
            routine.Finish();
            return routine;
        }
        Advance(routine);
        if (routine.IsRunning)
        {
            waiting.Add(routine);
            routine.Listed = true;
        }
        return routine;
    }

    public void StopByName(Component owner, string name)
    {
        foreach (var routine in waiting)
            if (routine.Owner == owner && routine.Name == name) routine.Stop();
    }

    public void StopAll(Component owner)
    {
        foreach (var routine in waiting)
            if (routine.Owner == owner) routine.Stop();
    }

    /// <summary>Resumes the routines waiting for the fixed step that just ran.</summary>
    internal void AfterFixedStep() => ResumeWhere(isPastFixedStep);

    /// <summary>The routine step of the frame: every routine whose wait has ended resumes once.</summary>
    internal void Resume() => ResumeWhere(isReady);

    bool IsReady(Routine r)
    {
        var clock = runtime.Clock;
        return r.Kind switch
        {
            WaitKind.Frame => clock.FrameCount > r.ReadyAfterFrame,
            WaitKind.GameTime => clock.Time >= r.WaitUntil - 1e-6,
            WaitKind.RealTime => clock.UnscaledTime >= r.WaitUntil - 1e-6,
            WaitKind.Condition => Check(r),
            WaitKind.Routine => r.Awaited is null || !r.Awaited.IsRunning,
            _ => false,
        };
    }

    bool Check(Routine r)
    {
        try
        {
            return r.Condition!.IsMet();
        }
        catch (Exception ex)
        {
            Fail(r, ex);
            return false;
        }
    }

    void ResumeWhere(Func<Routine, bool> ready)
    {
        resumeBuffer.Clear();
        for (int i = 0; i < waiting.Count; i++)
            if (waiting[i].IsRunning && ready(waiting[i])) resumeBuffer.Add(waiting[i]);
        foreach (var routine in resumeBuffer)
            if (routine.IsRunning) Advance(routine);
        waiting.RemoveAll(r =>
        {
            if (r.IsRunning) return false;
            r.Listed = false;
            return true;
        });
    }

    void Advance(Routine routine)
    {
        if (routine.Owner.IsDestroyed)
        {
            routine.Finish();
            return;
        }
        object? yielded;
        try
        {
            if (!routine.Body.MoveNext())
            {
                routine.Finish();
                return;
            }
            yielded = routine.Body.Current;
        }
        catch (Exception ex)
        {
            Fail(routine, ex);
            return;
        }
        if (!routine.IsRunning) return; // stopped itself while running
        SetWait(routine, yielded);
    }

    void Fail(Routine routine, Exception ex)
    {
        routine.Finish();
        runtime.Log.Error($"Routine \"{routine.Name}\" on {routine.Owner} failed: {Log.Describe(ex)}", ex);
    }

    void SetWait(Routine routine, object? yielded)
    {
        var clock = runtime.Clock;
        routine.Condition = null;
        routine.Awaited = null;
        switch (yielded)
        {
            case null:
            case Wait.OneFrame:
                routine.Kind = WaitKind.Frame;
                routine.ReadyAfterFrame = clock.FrameCount;
                break;
            case Wait.GameSeconds s:
                routine.Kind = WaitKind.GameTime;
                routine.WaitUntil = clock.Time + s.Duration;
                break;
            case Wait.RealTimeSeconds s:
                routine.Kind = WaitKind.RealTime;
                routine.WaitUntil = clock.UnscaledTime + s.Duration;
                break;
            case Wait.NextFixedStep:
                routine.Kind = WaitKind.FixedStep;
                routine.ReadyAfterFixedStep = clock.FixedStepCount;
                break;
            case Wait.Condition c:
                routine.Kind = WaitKind.Condition;
                routine.Condition = c;
                break;
            case Routine other:
                routine.Kind = WaitKind.Routine;
                routine.Awaited = other;
                break;
            case IEnumerator nested:
                routine.Kind = WaitKind.Routine;
                routine.Awaited = Start(routine.Owner, nested, RoutineNames.Of(nested));
                break;
            default:
                // Anything else (a number, say) counts as one frame.
                routine.Kind = WaitKind.Frame;
                routine.ReadyAfterFrame = clock.FrameCount;
                break;
        }
    }
}
