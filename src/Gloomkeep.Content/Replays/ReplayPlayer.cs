using System.Globalization;
using Gloomkeep.Engine.Core;

namespace Gloomkeep.Content.Replays;

/// <summary>
/// Feeds a replay's frames to a runtime made from its header: before each frame the recorded input (as the host
/// gave it) and the number of actions other threads had queued, then the host steps the frame with the recorded
/// real time and asks <see cref="EndFrame"/> whether the run still follows its recording. A check that differs,
/// or queued work that does not arrive, is the replay leaving its recording, said in <see cref="Divergence"/>.
/// </summary>
public sealed class ReplayPlayer(Replay replay, Runtime runtime)
{
    int next;

    public Replay Replay => replay;

    /// <summary>Frames played so far.</summary>
    public int Played => next;

    public bool Finished => next >= replay.Frames.Count;

    /// <summary>Where and how the run first left its recording; null while it follows it.</summary>
    public string? Divergence { get; private set; }

    /// <summary>Applies the next frame's input and answers the real time to step it by.</summary>
    public float BeginFrame()
    {
        if (Finished) throw new InvalidOperationException("The replay has no frames left.");
        var frame = replay.Frames[next++];
        runtime.ApplyRecorded(frame.Events);
        runtime.MainThread.ExpectNext(frame.QueuedWork);
        return frame.Delta;
    }

    /// <summary>After the step: answers <see cref="Divergence"/> once the run has left its recording.</summary>
    public string? EndFrame()
    {
        if (Divergence is not null) return Divergence;
        long frame = runtime.Clock.FrameCount;
        if (runtime.MainThread.Missed > 0)
            Divergence = string.Create(CultureInfo.InvariantCulture,
                $"at frame {frame} the work other threads queued in the recording did not arrive ({runtime.MainThread.Missed} actions)");
        else if (replay.Checks.TryGetValue(frame, out var check) && RunState.Capture(runtime).Differences(check) is { Count: > 0 } differences)
            Divergence = string.Create(CultureInfo.InvariantCulture, $"at frame {frame} the run left its recording: {string.Join(", ", differences)}");
        return Divergence;
    }

    /// <summary>
    /// How the replay ended compared with the recording, once every frame is played (or a crash stopped it):
    /// null when it ended as recorded, else what differs. A recording cut short (no end) compares nothing.
    /// </summary>
    public string? CompareEnd(Exception? crash)
    {
        if (Divergence is not null) return Divergence;
        var now = RunState.Capture(runtime);
        if (replay.End is not { } end) return crash is null ? null : $"it crashed at frame {now.Frame} ({crash.GetType().Name}: {crash.Message}) where the recording ran on";
        var found = new List<string>(now.Differences(end.State));
        if (crash is null && end.Crashed) found.Insert(0, "it did not crash where the recording did");
        else if (crash is not null && !end.Crashed) found.Insert(0, $"it crashed ({crash.GetType().Name}: {crash.Message}) where the recording did not");
        else if (crash is not null && (crash.GetType().Name != end.CrashType || crash.Message != end.CrashMessage))
            found.Insert(0, $"it crashed with {crash.GetType().Name}: {crash.Message}, recorded {end.CrashType}: {end.CrashMessage}");
        return found.Count == 0 ? null : "it ended elsewhere: " + string.Join(", ", found);
    }

    /// <summary>The run's state now, as the outcome line says it.</summary>
    public RunState State => RunState.Capture(runtime);
}
