using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Diagnostics;

namespace Gloomkeep.Engine.Routines;

/// <summary>
/// Calls scheduled on a component by name, on the scaled clock. Due calls run at the delayed-call step
/// of the frame; a call scheduled while that step runs waits for the next frame. Entries of calls that ran or
/// were cancelled are kept for later calls (none is handed out), so a steady rhythm of calls allocates nothing.
/// </summary>
public sealed class DelayedCalls
{
    sealed class Entry
    {
        public Component Owner = null!;
        public Action Method = null!;
        public string Name = null!;
        public double Due;
        public float? Period;
        public bool Cancelled;
        public long Sequence;
    }

    readonly Runtime runtime;
    // Room for a level's calls at once (every zombie's calm-down among them), so a busy moment does not grow the lists.
    readonly List<Entry> entries = new(32);
    readonly List<Entry> dueBuffer = new(32);
    readonly Stack<Entry> spare = new();
    long sequence;

    internal DelayedCalls(Runtime runtime) => this.runtime = runtime;

    public void Schedule(Component owner, Action method, string name, float delay, float? period)
    {
        if (owner.IsDestroyed) return;
        var entry = spare.Count > 0 ? spare.Pop() : new Entry();
        entry.Owner = owner;
        entry.Method = method;
        entry.Name = name;
        entry.Due = runtime.Clock.Time + Math.Max(0f, delay);
        entry.Period = period is > 0f ? period : null;
        entry.Cancelled = false;
        entry.Sequence = sequence++;
        entries.Add(entry);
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
        dueBuffer.Clear();
        // Done ones leave in order; their entries are emptied (no component kept alive) and kept for later calls.
        int kept = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (!entry.Cancelled && !entry.Owner.IsDestroyed)
            {
                entries[kept++] = entry;
                continue;
            }
            entry.Owner = null!;
            entry.Method = null!;
            entry.Name = null!;
            if (spare.Count < SpareLimit) spare.Push(entry);
        }
        entries.RemoveRange(kept, entries.Count - kept);
    }

    const int SpareLimit = 256;
}
