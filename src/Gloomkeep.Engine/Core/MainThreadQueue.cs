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

    internal void Drain(Action<Exception> onError)
    {
        // Only what was queued before the drain began runs now; later work waits a frame.
        int count = queue.Count;
        for (int i = 0; i < count && queue.TryDequeue(out var action); i++)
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
    }
}
