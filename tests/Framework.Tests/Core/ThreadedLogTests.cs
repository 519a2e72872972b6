/*
 * Stresses logging and analytics from eight threads at once and then checks totals, so a lost or
 * doubled entry shows up as a wrong count. RunTogether supplies the contention, and each test
 * picks the mix of calls and whether analytics is off, on or switching. With analytics off events
 * wait in RequestQueue; with it on they are counted in EventsTrackedThisSession.
 */
using Qel;

namespace Vorn.Framework.Tests.Core;

/// <summary>Background-save workers log failed writes while the main thread logs and tracks too.</summary>
public class ThreadedLogTests : FrameworkStateTest
{
    const int kThreads = 8;
    const int kPerThread = 2000;

    /// <summary>
    /// Runs work(thread, iteration) kPerThread times on each thread and returns after all have
    /// finished, so the asserts that follow read settled state.
    /// </summary>
    static void RunTogether(Action<int, int> work)
    {
        // The barrier holds back every thread until the last has started; otherwise early ones
        // could finish before any overlap.
        using var start = new Barrier(kThreads);
        var threads = Enumerable.Range(0, kThreads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (int i = 0; i < kPerThread; i++)
                work(t, i);
        })).ToList();
        threads.ForEach(th => th.Start());
        threads.ForEach(th => th.Join());
    }

    [Fact]
    public void Errors_from_many_threads_are_all_logged_and_all_queued_while_disabled()
    {
        using var log = LogRecorder.Install();

        RunTogether((t, i) =>
        {
            if (i % 2 == 0)
                Log.Error($"write failed {t}/{i}");
            else
                Analytics.TrackView($"screen {t}/{i}");
        });

        int total = kThreads * kPerThread;
        // 8 x 2000 = 16000 calls, of which the even iterations, 8000, are errors. The queue holds
        // all 16000 because a logged error is queued as an event too.
        Assert.Equal(total / 2, log.Messages(LogLevel.Error).Count);
        var queue = Analytics.RequestQueue;
        Assert.Equal(total, queue.Count);
        Assert.Equal(total, queue.Select(r => r.label ?? r.categoryOrScreen).Distinct().Count());
        // Each thread's requests keep their own order.
        for (int t = 0; t < kThreads; t++)
        {
            var mine = queue.Select(r => r.label ?? r.categoryOrScreen).Where(s => s.Contains($" {t}/")).ToList();
            var numbers = mine.Select(s => int.Parse(s[(s.LastIndexOf('/') + 1)..])).ToList();
            Assert.Equal(Enumerable.Range(0, kPerThread), numbers);
        }
    }

    [Fact]
    public void Errors_from_many_threads_are_all_counted_while_enabled()
    {
        using var log = LogRecorder.Install();
        StandIns.Host.AnalyticsOn = true;

        RunTogether((t, i) =>
        {
            Log.Warning("w");
            Analytics.IncrementEventCount();
        });

        // Each iteration adds two events, one for the warning and one for the direct increment: 2
        // x 8 x 2000 = 32000.
        Assert.Equal(2 * kThreads * kPerThread, Analytics.EventsTrackedThisSession);
        Assert.Equal(kThreads * kPerThread, log.Messages(LogLevel.Warning).Count);
        Assert.Empty(Analytics.RequestQueue);
    }

    [Fact]
    public void Switching_analytics_while_workers_log_loses_no_event()
    {
        using var log = LogRecorder.Install();

        RunTogether((t, i) =>
        {
            // Thread 0 alone flips the switch, because reading and inverting it is not one atomic
            // step.
            if (t == 0 && i % 100 == 0)
                StandIns.Host.AnalyticsOn = !StandIns.Host.AnalyticsOn;
            Log.Error("e");
            if (t == 1 && i % 250 == 0)
                _ = Analytics.RequestQueue.Count; // snapshots taken while others append
        });

        // An error is either counted or queued depending on the switch at that moment, so just the
        // sum, 16000, is predictable.
        Assert.Equal(kThreads * kPerThread, Analytics.EventsTrackedThisSession + Analytics.RequestQueue.Count);
    }
}
