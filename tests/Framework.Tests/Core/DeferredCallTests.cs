using Qel;

namespace Vorn.Framework.Tests.Core;

public class DeferredCallTests : FrameworkStateTest
{
    [Fact]
    public void Calls_due_in_the_same_pass_run_newest_first_and_only_when_pumped()
    {
        var order = new List<string>();
        Utils.CallLater(() => order.Add("a"));
        Utils.CallLater(() => order.Add("b"));
        // The explicit 0f sits beside two default delays to show that both kinds are due by the
        // next pass.
        Utils.CallLater(() => order.Add("c"), 0f);
        Assert.Empty(order);

        Frame();

        Assert.Equal(new[] { "c", "b", "a" }, order);
        Assert.Equal(0, Utils.DeferredCount);
    }

    [Fact]
    public void A_timed_call_waits_for_its_level_time_and_runs_once()
    {
        // Due time is 10 + 0.5 = 10.5. The pass at 10.4 must leave the call alone and the one at
        // exactly 10.5 must run it, so the comparison includes equality.
        LevelClock.Set(10f);
        int runs = 0;
        Utils.CallLater(() => runs++, 0.5f);

        LevelClock.Set(10.4f);
        Utils.Update();
        Assert.Equal(0, runs);

        LevelClock.Set(10.5f);
        Utils.Update();
        Assert.Equal(1, runs);

        Frame(5f);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Calls_read_level_time_from_the_host()
    {
        float now = 100f;
        // The lambda captures the variable, so assigning now moves level time without LevelClock.
        // The call is due at 100 + 2 = 102.
        StandIns.Host.Clock = () => now;
        bool ran = false;
        Utils.CallLater(() => ran = true, 2f);

        now = 101.9f;
        Utils.Update();
        Assert.False(ran);

        now = 102f;
        Utils.Update();
        Assert.True(ran);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_call_scheduled_inside_the_pump_waits_for_the_next_pass(float delay)
    {
        // With a delay of 0 or -1 the inner call is already due when it is scheduled, so nothing
        // but the pass boundary holds it back.
        var order = new List<string>();
        Utils.CallLater(() =>
        {
            order.Add("outer");
            Utils.CallLater(() => order.Add("inner"), delay);
        });

        Frame();
        Assert.Equal(new[] { "outer" }, order);

        Frame();
        Assert.Equal(new[] { "outer", "inner" }, order);
    }

    [Fact]
    public void A_cancelled_call_leaves_at_the_next_pass_without_running()
    {
        bool ran = false;
        // The 30 second delay is far beyond the next frame, so a count of 0 after that frame can
        // come only from the cancellation.
        var entry = Utils.CallLater(() => ran = true, 30f);
        Assert.Equal(1, Utils.DeferredCount);

        entry.Cancel();
        Assert.True(entry.Canceled);
        Frame();

        Assert.False(ran);
        Assert.Equal(0, Utils.DeferredCount);
        Frame(60f);
        Assert.False(ran);
    }

    [Fact]
    public void Cancelling_a_call_that_already_ran_changes_nothing()
    {
        int runs = 0;
        var entry = Utils.CallLater(() => runs++);
        Frame();
        entry.Cancel();
        Frame();
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_call_cancelled_earlier_in_the_same_pass_is_dropped()
    {
        var order = new List<string>();
        DeferredMethod first = Utils.CallLater(() => order.Add("first"));
        // Scheduled last, so it runs first in the pass and cancels the one the walk has yet to visit.
        Utils.CallLater(() =>
        {
            order.Add("second");
            first.Cancel();
        });

        // The second frame shows that the cancelled call was dropped and not merely put off by one
        // pass.
        Frame();
        Frame();

        Assert.Equal(new[] { "second" }, order);
    }

    [Fact]
    public void The_pump_runs_while_the_game_is_paused()
    {
        FrameworkSeams.Host.Value.SetPause("system", true);
        Assert.True(FrameworkSeams.Host.Value.Paused);

        bool ran = false;
        Utils.CallLater(() => ran = true, 1f);
        Frame(1f);

        Assert.True(ran);
    }

    [Fact]
    public void A_failing_call_is_logged_and_the_others_still_run()
    {
        using var log = LogRecorder.Install();
        var order = new List<string>();
        Utils.CallLater(() => order.Add("a"));
        // Scheduled in the middle, so one call runs before the exception and one after it. The
        // final count of 0 shows that the failed entry is removed too and is not retried.
        Utils.CallLater(() => throw new InvalidOperationException("boom"));
        Utils.CallLater(() => order.Add("c"));

        Frame();

        Assert.Equal(new[] { "c", "a" }, order);
        Assert.True(log.Contains(LogLevel.Error, "boom"));
        Assert.Equal(0, Utils.DeferredCount);
    }

    [Fact]
    public void A_call_that_pumps_again_does_not_break_the_outer_pass()
    {
        var order = new List<string>();
        Utils.CallLater(() => order.Add("a"));
        Utils.CallLater(() => order.Add("b"));
        // Runs first and pumps while the outer walk still has b and a ahead of it. Whichever pass
        // takes them, each must run once.
        Utils.CallLater(() => { order.Add("c"); Utils.Update(); });

        Frame();

        Assert.Equal(new[] { "c", "b", "a" }, order);
        Assert.Equal(0, Utils.DeferredCount);
    }
}
