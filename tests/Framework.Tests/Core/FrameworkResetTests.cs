/*
 * Changes the framework's static state in many places, calls FrameworkReset.ResetAll, and checks
 * that each touched value is back at its starting point. Anything new that is static and
 * resettable needs a change before the reset and an assertion after it, or a missed reset goes
 * unnoticed.
 */
using Qel;

namespace Vorn.Framework.Tests.Core;

public class FrameworkResetTests : FrameworkStateTest
{
    /// <summary>
    /// The private constructor means that Singleton has to create the instance by non-public
    /// access.
    /// </summary>
    sealed class Service
    {
        Service() { }
    }

    [Fact]
    public void ResetAll_puts_every_static_back_as_at_start_up()
    {
        bool ran = false;
        Utils.CallLater(() => ran = true);
        // Tracked while analytics is off, "A" lands in the queue; "B", tracked once it is on,
        // raises the session counter instead. Both therefore hold something to clear.
        Analytics.TrackView("A");
        Analytics.Init();
        Analytics.FirstInstall = true;
        StandIns.Host.AnalyticsOn = true;
        Analytics.TrackView("B");
        var service = Singleton<Service>.Instance;
        RandomSource.Current = new ScriptedRandom();
        LevelClock.Advance(50f);
        var recorder = new LogRecorder();
        Log.Sink = recorder;
        int extra = 0;
        FrameworkReset.Register(() => extra++);

        FrameworkReset.ResetAll();

        Utils.Update();
        Assert.False(ran);
        Assert.Equal(0, Utils.DeferredCount);
        Assert.Empty(Analytics.RequestQueue);
        Assert.Equal(0, Analytics.EventsTrackedThisSession);
        Assert.False(Analytics.FirstInstall);
        Assert.False(Analytics.Enabled);
        Assert.NotSame(service, Singleton<Service>.Instance);
        Assert.IsType<SystemRandom>(RandomSource.Current);
        Assert.Equal(0f, LevelClock.Now);
        Assert.Contains("framework host", Seams.All());
        Assert.Empty(Seams.All().Except(Seams.Unset()));   // every seam is empty until a host wires it again
        Assert.IsType<ConsoleLogSink>(Log.Sink);
        Assert.Equal(1, extra);

        // Init runs again after a reset, as in a new process.
        using var log = LogRecorder.Install();
        Analytics.Init();
        Assert.Contains("Initing Analytics", log.Messages(LogLevel.Info));
    }
}
