/*
 * Covers Log and Analytics together, since warnings and errors are also tracked as analytics
 * events. While analytics is off, tracked items go into RequestQueue and the session counter
 * stands still; while it is on, they raise the counter and the queue is left alone.
 * Analytics.ProcessQueue moves queued items over to the counted side. The tests switch between the
 * two states through StandIns.Host.AnalyticsOn, and the base class clears the queue, counter and
 * sink around each test.
 */
using Qel;

namespace Vorn.Framework.Tests.Core;

public class LogAnalyticsTests : FrameworkStateTest
{
    /// <summary>
    /// Compares the whole request, so that a field filled with the wrong default shows up and not
    /// just a wrong name.
    /// </summary>
    static void Queued(QueuedAnalyticsRequest r, QueuedAnalyticsRequest.ERequestType type, string category, string action, string label, int val, bool useVal)
    {
        Assert.Equal(type, r.type);
        Assert.Equal(category, r.categoryOrScreen);
        Assert.Equal(action, r.action);
        Assert.Equal(label, r.label);
        Assert.Equal(val, r.val);
        Assert.Equal(useVal, r.useVal);
    }

    [Fact]
    public void Analytics_is_off_until_the_options_say_otherwise()
    {
        Assert.False(Analytics.Enabled);
        StandIns.Host.AnalyticsOn = true;
        Assert.True(Analytics.Enabled);
        // A host that cannot answer (no options yet, or none wired at all) counts as off.
        FrameworkSeams.Host.Set(new ThrowingHost());
        Assert.False(Analytics.Enabled);
        // With no host wired, reading the seam throws; Enabled has to turn that into false,
        // because logging an error also passes through analytics.
        Seams.ClearAll();
        Assert.False(Analytics.Enabled);
    }

    [Fact]
    public void Log_lines_reach_the_sink_at_their_level_and_only_warnings_and_errors_reach_analytics()
    {
        using var log = LogRecorder.Install();

        Log.Info("plain");
        // Values that are not strings are logged by their text form: 42 becomes "42", and the Uri
        // below its address.
        Log.Info(42);
        Assert.Empty(Analytics.RequestQueue);

        Log.Warning("careful");
        Log.Error(new Uri("http://example.invalid/x"));

        Assert.Equal(new[] { "plain", "42" }, log.Messages(LogLevel.Info));
        Assert.Equal(new[] { "careful" }, log.Messages(LogLevel.Warning));
        Assert.Equal(new[] { "http://example.invalid/x" }, log.Messages(LogLevel.Error));
        var queue = Analytics.RequestQueue;
        Assert.Equal(2, queue.Count);
        Queued(queue[0], QueuedAnalyticsRequest.ERequestType.Event, "Internal", "Warning", "careful", 0, false);
        Queued(queue[1], QueuedAnalyticsRequest.ERequestType.Event, "Internal", "Error", "http://example.invalid/x", 0, false);
        // Queued requests do not count as tracked until they are replayed.
        Assert.Equal(0, Analytics.EventsTrackedThisSession);
    }

    [Fact]
    public void While_enabled_warnings_and_errors_are_only_counted()
    {
        using var log = LogRecorder.Install();
        StandIns.Host.AnalyticsOn = true;

        Log.Warning("w");
        Log.Error("e");
        Log.Info("i");

        Assert.Equal(2, Analytics.EventsTrackedThisSession);
        Assert.Empty(Analytics.RequestQueue);
    }

    [Fact]
    public void Screen_views_keep_their_names_only_while_analytics_is_off()
    {
        foreach (var screen in new[] { "TitleScreenMenu", "OptionsMenu", "HireMenu" })
            Analytics.TrackView(screen);
        Assert.Equal(new[] { "TitleScreenMenu", "OptionsMenu", "HireMenu" }, Analytics.RequestQueue.Select(r => r.categoryOrScreen));
        // A view carries null for action and label, whereas a short event form fills in an empty
        // label.
        Assert.All(Analytics.RequestQueue, r => Queued(r, QueuedAnalyticsRequest.ERequestType.View, r.categoryOrScreen, null, null, 0, false));

        StandIns.Host.AnalyticsOn = true;
        foreach (var screen in new[] { "TitleScreenMenu", "OptionsMenu", "HireMenu" })
            Analytics.TrackView(screen);
        Assert.Equal(3, Analytics.EventsTrackedThisSession);
        // The three requests from the disabled phase are still there: switching analytics on does
        // not drain the queue, and the new views were not added to it.
        Assert.Equal(3, Analytics.RequestQueue.Count);
    }

    [Fact]
    public void Short_TrackEvent_forms_fill_in_an_empty_label_and_no_value()
    {
        Analytics.TrackEvent("Gameplay", "Start Game");
        Analytics.TrackEvent("Employee", "Hire", "-2:Ada");
        Analytics.TrackEvent("Batch Profit", "Market:Ale:p12", "Quality Tier 100", 57, true);

        var q = Analytics.RequestQueue;
        Queued(q[0], QueuedAnalyticsRequest.ERequestType.Event, "Gameplay", "Start Game", "", 0, false);
        Queued(q[1], QueuedAnalyticsRequest.ERequestType.Event, "Employee", "Hire", "-2:Ada", 0, false);
        Queued(q[2], QueuedAnalyticsRequest.ERequestType.Event, "Batch Profit", "Market:Ale:p12", "Quality Tier 100", 57, true);
    }

    [Fact]
    public void ProcessQueue_replays_while_enabled_and_keeps_everything_while_disabled()
    {
        Analytics.TrackView("A");
        Analytics.TrackEvent("Gameplay", "Create Game");
        Analytics.TrackView("B");

        // Processing while disabled must neither lose nor reorder requests, nor add them twice.
        Analytics.ProcessQueue();
        Assert.Equal(new[] { "A", "Gameplay", "B" }, Analytics.RequestQueue.Select(r => r.categoryOrScreen));
        Assert.Equal(0, Analytics.EventsTrackedThisSession);

        StandIns.Host.AnalyticsOn = true;
        // The three kept requests are now replayed, so the queue empties and the counter goes from
        // 0 to 3.
        Analytics.ProcessQueue();
        Assert.Empty(Analytics.RequestQueue);
        Assert.Equal(3, Analytics.EventsTrackedThisSession);
    }

    [Fact]
    public void Init_logs_once_per_process()
    {
        using var log = LogRecorder.Install();

        // The second call must add nothing, so the two expected lines come from the first call
        // alone.
        Analytics.Init();
        Analytics.Init();

        Assert.Equal(new[] { "Initing Analytics", "initing Firebase analytics" }, log.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_broken_sink_never_breaks_the_caller()
    {
        // Both writes throw inside the sink. The error is still queued for analytics and the info
        // line is not, hence a single request. The reset in Dispose replaces this sink afterwards.
        Log.Sink = new ThrowingSink();
        Log.Info("x");
        Log.Error("y");
        Assert.Single(Analytics.RequestQueue);
    }

    sealed class ThrowingSink : ILogSink
    {
        public void Write(LogLevel level, string message) => throw new IOException("closed");
    }

    /// <summary>
    /// Only AnalyticsEnabled throws; the other members answer normally, so a failure can be traced
    /// to that one read.
    /// </summary>
    sealed class ThrowingHost : IFrameworkHost
    {
        public float LevelTime => 0f;
        public bool AnalyticsEnabled => throw new InvalidOperationException("no options");
        public void SetPause(string id, bool pause) { }
        public bool Paused => false;
    }
}
