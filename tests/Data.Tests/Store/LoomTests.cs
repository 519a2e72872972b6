/*
 * Pins down how Loom schedules background jobs: order within a named lane, lanes side by side, the
 * cap on running jobs, exclusive jobs, failing jobs and results posted to the main thread. Loom is
 * static, so a test sets maxThreads before it queues anything, and Dispose drains the queue before
 * putting the old cap back. Flush is the barrier: once it has returned true, the variables
 * captured by the jobs can be checked.
 */
using System.Collections.Concurrent;

namespace Vorn.Data.Tests.Store;

[Collection(StoreCollection.Name)]
public class LoomTests : IDisposable
{
    readonly int _savedMax = Loom.maxThreads;

    public void Dispose()
    {
        Loom.Flush();
        Loom.maxThreads = _savedMax;
    }

    [Fact]
    public void WithoutWorkersAJobRunsOnTheCallerBeforeReturning()
    {
        Loom.maxThreads = 0;
        int thread = -1;
        // No Flush is needed here: the job has set the variable by the time RunAsync returns.
        Loom.RunAsync("lane", () => thread = Environment.CurrentManagedThreadId);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }

    [Fact]
    public void JobsOfOneLaneRunInTheOrderQueuedWhileLanesRunSideBySide()
    {
        Loom.maxThreads = 4;
        var seen = new ConcurrentDictionary<string, ConcurrentQueue<int>>();
        // The fixed seed repeats the same delays on each run, and their uneven lengths let a short
        // later job overtake a long earlier one if the lane did not hold it back.
        var rng = new Random(5);
        for (int i = 0; i < 300; i++)
        {
            string lane = "lane" + (i % 3);
            // The lambda needs its own copy; capturing i would share one variable that the loop
            // keeps changing.
            int n = i;
            int spin = rng.Next(0, 2000);
            Loom.RunAsync(lane, () =>
            {
                Thread.SpinWait(spin);
                seen.GetOrAdd(lane, _ => new ConcurrentQueue<int>()).Enqueue(n);
            });
        }
        Assert.True(Loom.Flush());
        // Lane 0 receives 0, 3, 6 and so on, so a lane that kept its order equals its own sorted
        // copy.
        foreach (var lane in seen.Values)
            Assert.Equal(lane.OrderBy(x => x), lane.ToArray());
        Assert.Equal(300, seen.Values.Sum(q => q.Count));
        Assert.Equal(0, Loom.numThreads);
        Assert.Equal(0, Loom.Outstanding);
    }

    [Fact]
    public void FlushOfOneLaneWaitsOnlyForThatLane()
    {
        Loom.maxThreads = 2;
        using var hold = new ManualResetEventSlim();
        bool quickDone = false;
        Loom.RunAsync("slow", () => hold.Wait());
        Loom.RunAsync("quick", () => { Thread.Sleep(20); quickDone = true; });
        Assert.True(Loom.Flush("quick"));
        Assert.True(quickDone);
        // A timed Flush reports false when the time runs out. The hold must be released before the
        // untimed Flush below, which would otherwise wait without end.
        Assert.False(Loom.Flush("slow", 50));
        hold.Set();
        Assert.True(Loom.Flush());
    }

    [Fact]
    public void AtTheCapAJobWaitsItsTurnWhileTheCallerGoesOn()
    {
        Loom.maxThreads = 1;
        using var hold = new ManualResetEventSlim();
        bool second = false;
        Loom.RunAsync("a", () => hold.Wait());
        var sw = System.Diagnostics.Stopwatch.StartNew();
        Loom.RunAsync("b", () => second = true);
        // Queued, not waited for: the main thread never stands still for a write.
        Assert.True(sw.ElapsedMilliseconds < 1000);
        // The pause gives "b" time to start wrongly. Outstanding counts running and queued jobs,
        // here 1 + 1 = 2, while numThreads counts only the running one.
        Thread.Sleep(50);
        Assert.False(second);
        Assert.Equal(1, Loom.numThreads);
        Assert.Equal(2, Loom.Outstanding);
        hold.Set();
        Assert.True(Loom.Flush());
        Assert.True(second);
        Assert.Equal(0, Loom.numThreads);
    }

    [Fact]
    public void AnExclusiveJobRunsAloneAfterEveryEarlierJobAndBeforeEveryLaterOne()
    {
        Loom.maxThreads = 4;
        var order = new ConcurrentQueue<string>();
        int running = 0, overlapSeen = 0;
        // The first letter picks the lane, so a1 and a2 run one after the other while b1 may run
        // beside them.
        void Job(string name, int sleep) => Loom.RunAsync("lane" + name[0], () =>
        {
            Interlocked.Increment(ref running);
            Thread.Sleep(sleep);
            order.Enqueue(name);
            Interlocked.Decrement(ref running);
        });
        Job("a1", 40);
        Job("b1", 10);
        Job("a2", 10);
        Loom.RunExclusive(() =>
        {
            // The first look catches an earlier job still running, the second, after the sleep, a
            // later job that started too soon.
            if (Volatile.Read(ref running) != 0)
                Interlocked.Increment(ref overlapSeen);
            Thread.Sleep(30);
            if (Volatile.Read(ref running) != 0)
                Interlocked.Increment(ref overlapSeen);
            order.Enqueue("x");
        });
        Job("b2", 1);
        Loom.RunAsync(() => order.Enqueue("free"));
        Assert.True(Loom.Flush());

        var seen = order.ToList();
        int x = seen.IndexOf("x");
        // Both sides are sorted before comparing because separate lanes finish in no fixed order;
        // only the side of "x" a job falls on matters.
        Assert.Equal(new[] { "a1", "a2", "b1" }, seen.Take(x).Order());
        Assert.Equal(new[] { "b2", "free" }, seen.Skip(x + 1).Order());
        Assert.Equal(0, overlapSeen);
        Assert.Equal(0, Loom.Outstanding);
    }

    [Fact]
    public void WithinAnExclusiveJobAFlushHasNothingToWaitForWhileALaneJobMayNotWaitForItself()
    {
        Loom.maxThreads = 2;
        // Null tells a job that never ran from a Flush that returned false.
        bool? flushed = null;
        Exception refused = null;
        Loom.RunExclusive(() => flushed = Loom.Flush());
        // The job would be waiting for its own end, so Flush throws instead of blocking. The
        // exception is kept in a variable because the assertion runs on the test's thread.
        Loom.RunAsync("l", () =>
        {
            try { Loom.Flush(); }
            catch (InvalidOperationException e) { refused = e; }
        });
        Assert.True(Loom.Flush(5000));
        Assert.True(flushed);
        Assert.NotNull(refused);
    }

    [Fact]
    public void AFailingJobLeavesTheCountsRightAndLaterJobsRun()
    {
        Loom.maxThreads = 2;
        bool after = false;
        // The failures cover a job with another behind it in its lane and a job without a lane.
        // Neither exception comes out of Flush.
        Loom.RunAsync("x", () => throw new IOException("disk gone"));
        Loom.RunAsync("x", () => after = true);
        Loom.RunAsync(() => throw new InvalidOperationException("boom"));
        Assert.True(Loom.Flush());
        Assert.True(after);
        Assert.Equal(0, Loom.numThreads);
        Assert.Equal(0, Loom.Outstanding);
    }

    [Fact]
    public void PostedResultsRunOnlyWhenTheMainThreadPumps()
    {
        Loom.maxThreads = 2;
        int ranOn = -1;
        using var posted = new ManualResetEventSlim();
        Loom.RunAsync("p", () =>
        {
            Loom.PostToMain(() => ranOn = Environment.CurrentManagedThreadId);
            posted.Set();
        });
        // Waiting for the event proves the result was already posted, so the -1 checked next means
        // it is held back, not late.
        Assert.True(posted.Wait(5000));
        Assert.Equal(-1, ranOn);
        Loom.Pump();
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }
}
