using System.Collections.Concurrent;

namespace Gloomkeep.Engine.Core;

/// <summary>
/// Work handed to the game thread by other threads (SDK callbacks). Any thread may enqueue;
/// the frame step runs the queued actions, in order, on the game thread.
/// </summary>
public sealed class MainThreadQueue
{
    readonly ConcurrentQueue<Action> queue = new();

    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
    }

    public int Pending => queue.Count;

    int? expected;

    /// <summary>How long a replayed frame waits for the work it expects before it goes on without it.</summary>
    public TimeSpan Patience { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// For a replay: the next frame runs exactly <paramref name="count"/> actions, waiting for them to be queued if
    /// they have not been yet. Other threads' work arrives when it arrives; a replay needs it in the frame the
    /// recording ran it in.
    /// </summary>
    public void ExpectNext(int count) => expected = Math.Max(0, count);

    /// <summary>Actions a replayed frame expected and did not get in time; the replay no longer follows its recording.</summary>
    public int Missed { get; private set; }

    // Its own method: a lambda in Drain would capture the count there and cost a closure every frame.
    bool WaitFor(int wanted) => SpinWait.SpinUntil(() => queue.Count >= wanted, Patience);

    /// <summary>Runs the queued work; answers how many actions ran.</summary>
    internal int Drain(Action<Exception> onError)
    {
        // Only what was queued before the drain began runs now; later work waits a frame.
        int count = queue.Count;
        if (expected is { } wanted)
        {
            expected = null;
            if (count < wanted && !WaitFor(wanted)) Missed += wanted - queue.Count;
            count = Math.Min(wanted, queue.Count);
        }
        int ran = 0;
        for (; ran < count && queue.TryDequeue(out var action); ran++)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                onError(ex);
            }
        }
        return ran;
    }
}
