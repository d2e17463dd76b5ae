using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Diagnostics;

namespace Gloomkeep.Engine.Routines;

/// <summary>
/// Calls scheduled on a component by name, on the scaled clock. Due calls run at the delayed-call step
/// of the frame; a call scheduled while that step runs waits for the next frame.
/// </summary>
public sealed class DelayedCalls
{
    sealed class Entry
    {
        public required Component Owner;
        public required Action Method;
        public required string Name;
        public double Due;
        public float? Period;
        public bool Cancelled;
        public long Sequence;
    }

    readonly Runtime runtime;
    readonly List<Entry> entries = new();
    readonly List<Entry> dueBuffer = new();
    long sequence;

    internal DelayedCalls(Runtime runtime) => this.runtime = runtime;

    public void Schedule(Component owner, Action method, string name, float delay, float? period)
    {
        if (owner.IsDestroyed) return;
        entries.Add(new Entry
        {
            Owner = owner,
            Method = method,
            Name = name,
            Due = runtime.Clock.Time + Math.Max(0f, delay),
            Period = period is > 0f ? period : null,
            Sequence = sequence++,
        });
    }

    public void Cancel(Component owner, string name)
    {
        foreach (var entry in entries)
            if (entry.Owner == owner && entry.Name == name) entry.Cancelled = true;
    }

    public void CancelAll(Component owner)
    {
        foreach (var entry in entries)
            if (entry.Owner == owner) entry.Cancelled = true;
    }

    public bool IsPending(Component owner, string name) =>
        entries.Exists(e => !e.Cancelled && e.Owner == owner && e.Name == name);

    internal void RunDue()
    {
        double now = runtime.Clock.Time;
        dueBuffer.Clear();
        foreach (var entry in entries)
            if (!entry.Cancelled && entry.Due <= now + 1e-6) dueBuffer.Add(entry);
        dueBuffer.Sort((a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
        foreach (var entry in dueBuffer)
        {
            if (entry.Cancelled || entry.Owner.IsDestroyed) continue;
            if (entry.Period is { } period) entry.Due += period;
            else entry.Cancelled = true;
            try
            {
                entry.Method();
            }
            catch (Exception ex)
            {
                runtime.Log.Error($"Delayed call \"{entry.Name}\" on {entry.Owner} failed: {Log.Describe(ex)}", ex);
            }
        }
        entries.RemoveAll(e => e.Cancelled || e.Owner.IsDestroyed);
    }
}
