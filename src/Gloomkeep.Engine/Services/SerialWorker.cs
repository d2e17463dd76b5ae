using System.Collections.Concurrent;

namespace Gloomkeep.Engine.Services;

/// <summary>
/// One background thread that runs posted actions in the order they were posted. Platform services raise their
/// callbacks here, so game code never receives them on the game thread and must hand them over itself.
/// A failing action is reported and the thread goes on with the next.
/// </summary>
public sealed class SerialWorker : IDisposable
{
    readonly BlockingCollection<Action> queue = new();
    readonly Thread thread;
    readonly Action<Exception> onError;

    public SerialWorker(string name, Action<Exception> onError)
    {
        this.onError = onError;
        thread = new Thread(Run) { IsBackground = true, Name = name };
        thread.Start();
    }

    public int ThreadId => thread.ManagedThreadId;

    public bool IsWorkerThread => Environment.CurrentManagedThreadId == thread.ManagedThreadId;

    /// <summary>Queues an action; after <see cref="Dispose"/> it is dropped.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        try
        {
            queue.Add(action);
        }
        catch (InvalidOperationException)
        {
            // Adding was completed: the service is shutting down and its callbacks no longer matter.
        }
    }

    /// <summary>
    /// Blocks until every action posted before this call has run. Returns false when that took longer than
    /// the timeout. On the worker thread itself there is nothing to wait for.
    /// </summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        if (IsWorkerThread || queue.IsAddingCompleted) return true;
        // Not disposed: after a timeout the worker may still set it.
        var done = new ManualResetEventSlim();
        Post(done.Set);
        return done.Wait(timeout);
    }

    /// <summary>Posts an action and blocks until it has run.</summary>
    public void Send(Action action, TimeSpan timeout)
    {
        if (IsWorkerThread)
        {
            action();
            return;
        }
        Post(action);
        if (!WaitIdle(timeout)) throw new TimeoutException($"The worker \"{thread.Name}\" did not run the action within {timeout.TotalSeconds} s.");
    }

    void Run()
    {
        foreach (var action in queue.GetConsumingEnumerable())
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

    public void Dispose()
    {
        if (queue.IsAddingCompleted) return;
        queue.CompleteAdding();
        if (!IsWorkerThread) thread.Join(TimeSpan.FromSeconds(2));
    }
}
