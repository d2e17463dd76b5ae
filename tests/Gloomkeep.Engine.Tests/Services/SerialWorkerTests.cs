/*
 * Tests a worker that runs posted actions one after another on its own thread and hands exceptions
 * to a callback. The tests post from their own thread, then call WaitIdle before they look at the
 * results.
 */
using System.Collections.Concurrent;
using Gloomkeep.Engine.Services;

namespace Gloomkeep.Engine.Tests.Services;

public sealed class SerialWorkerTests
{
    [Fact]
    public void Actions_run_in_posting_order_on_the_worker_and_a_failure_does_not_stop_the_rest()
    {
        // Concurrent queues, because the worker's thread fills them while the test's thread owns
        // them; they also preserve the order of arrival.
        var failures = new ConcurrentQueue<Exception>();
        var ran = new ConcurrentQueue<(int Value, int Thread)>();
        using var worker = new SerialWorker("test worker", failures.Enqueue);

        for (int i = 0; i < 50; i++)
        {
            // A for loop has one variable shared by all its closures, so each action needs its own
            // copy or it could see a later number.
            int value = i;
            worker.Post(() =>
            {
                if (value == 10) throw new InvalidOperationException("ten");
                ran.Enqueue((value, Environment.CurrentManagedThreadId));
            });
        }
        Assert.True(worker.WaitIdle(TimeSpan.FromSeconds(5)));

        // Of 50 actions, 49 leave a value: number 10 throws before it is recorded, and 11 onwards
        // still run in order.
        Assert.Equal(Enumerable.Range(0, 50).Where(i => i != 10), ran.Select(r => r.Value));
        Assert.All(ran, r => Assert.Equal(worker.ThreadId, r.Thread));
        Assert.NotEqual(Environment.CurrentManagedThreadId, worker.ThreadId);
        Assert.Equal("ten", Assert.Single(failures).Message);
    }

    [Fact]
    public void After_disposal_posted_actions_are_dropped()
    {
        int ran = 0;
        var worker = new SerialWorker("test worker", _ => { });
        worker.Dispose();
        // Posting after disposal must not throw, and WaitIdle must still report idle although
        // nothing will run any more.
        worker.Post(() => ran++);
        Assert.True(worker.WaitIdle(TimeSpan.FromSeconds(1)));
        Assert.Equal(0, ran);
    }
}
