/*
 * Tests the static queue that carries callbacks from other threads to the frame loop.
 * QueueOnMainThread enqueues, and a live DoOnMainThread component drains the queue during
 * Host.Step, on the stepping thread. The first test races eight writers against the drain; the
 * second shows what one frame runs when a callback enqueues another or throws.
 */
using Canvasbeat.Engine;
using Quorvel.Tessaro.Core;

namespace Canvasbeat.Game.Tests.Services.Core;

public sealed class DoOnMainThreadTests
{
    [Fact]
    public void CallbacksFromManyThreadsAllRunOnTheMainThreadInTheirThreadsOrder()
    {
        using var world = new KitWorld();
        var queue = new GameObject("Queue").AddComponent<DoOnMainThread>();
        var main = Environment.CurrentManagedThreadId;
        var seen = new List<(int Thread, int N)>();
        var offMain = 0;

        const int threads = 8, each = 2000;
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            for (var n = 0; n < each; n++)
            {
                // The loop variable is shared by all closures of the loop, so without this copy a
                // callback drained later would record a later number.
                var (thread, number) = (t, n);
                DoOnMainThread.QueueOnMainThread(() =>
                {
                    if (Environment.CurrentManagedThreadId != main) offMain++;
                    seen.Add((thread, number));
                });
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        // Drain while the workers still enqueue: take and enqueue race on the one lock.
        while (workers.Any(w => w.IsAlive)) world.Host.Step();
        // Takes what was queued between the last drain and the end of the last worker.
        world.Host.Step();

        Assert.Equal(threads * each, seen.Count);
        Assert.Equal(0, offMain);
        // Order holds within one thread only; callbacks of different threads may be mixed.
        foreach (var group in seen.GroupBy(s => s.Thread))
            Assert.Equal(Enumerable.Range(0, each), group.Select(s => s.N));
        Assert.Empty(world.Host.Exceptions);
        Assert.Equal(world.Host.Scenes.DontDestroyScene, queue.gameObject.scene);
    }

    [Fact]
    public void QueuedWhileDrainingRunsThisFrameAndAFailureLeavesTheRestForTheNext()
    {
        using var world = new KitWorld();
        new GameObject("Queue").AddComponent<DoOnMainThread>();
        world.Host.Step();
        var ran = new List<string>();

        DoOnMainThread.QueueOnMainThread(() =>
        {
            ran.Add("first");
            DoOnMainThread.QueueOnMainThread(() => ran.Add("queued by first"));
        });
        world.Host.Step();
        Assert.Equal(["first", "queued by first"], ran);

        DoOnMainThread.QueueOnMainThread(() => throw new InvalidOperationException("boom"));
        DoOnMainThread.QueueOnMainThread(() => ran.Add("behind the failure"));
        world.Host.Step();
        // Still two entries: the exception ended this frame's drain. The failed callback had
        // already left the queue, so the next frame goes on behind it and does not throw again.
        Assert.Equal(2, ran.Count);
        Assert.Equal("boom", Assert.Single(world.Host.Exceptions).Message);

        world.Host.Step();
        Assert.Equal("behind the failure", ran[^1]);
    }
}
