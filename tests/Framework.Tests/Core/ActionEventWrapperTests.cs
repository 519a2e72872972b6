/*
 * Checks the subscriber list of ActionEventWrapper: duplicates, firing order, removal, clearing
 * and changes made during a fire. Listeners append their names to a shared log, so the log's
 * content shows who ran and in what order. Tests subscribe either through Add and Remove or
 * through the += and -= operators, which also accept a null wrapper.
 */
using Qel;

namespace Vorn.Framework.Tests.Core;

public class ActionEventWrapperTests
{
    sealed class Listener(List<string> log, string name)
    {
        public void OnFire() => log.Add(name);
    }

    [Fact]
    public void The_same_callable_is_subscribed_once_whatever_uniqueOnly_says()
    {
        var log = new List<string>();
        var l = new Listener(log, "l");
        var wrapper = new ActionEventWrapper();

        Assert.NotNull(wrapper.Add(l.OnFire));
        // Each l.OnFire builds a new delegate, but delegates with the same target and method are
        // equal, so the repeat is refused with null. Passing false on the next line does not
        // change that.
        Assert.Null(wrapper.Add(l.OnFire));
        Assert.Null(wrapper.Add(l.OnFire, false));
        wrapper.Fire();

        Assert.Equal(new[] { "l" }, log);
        Assert.Equal(1, wrapper.Count);
    }

    [Fact]
    public void Subscribers_run_in_order_and_the_same_method_on_other_objects_counts_as_other()
    {
        var log = new List<string>();
        var a = new Listener(log, "a");
        var b = new Listener(log, "b");
        var c = new Listener(log, "c");
        // Starts as null on purpose: the first += has to create the wrapper.
        ActionEventWrapper wrapper = null;
        wrapper += a.OnFire;
        wrapper += b.OnFire;
        wrapper += c.OnFire;

        wrapper.Fire();
        Assert.Equal(new[] { "a", "b", "c" }, log);

        log.Clear();
        Assert.True(wrapper.Remove(b.OnFire));
        Assert.False(wrapper.Remove(b.OnFire));
        wrapper.Fire();
        Assert.Equal(new[] { "a", "c" }, log);

        log.Clear();
        wrapper += b.OnFire; // a re-added callable goes to the back
        wrapper.Fire();
        Assert.Equal(new[] { "a", "c", "b" }, log);
    }

    [Fact]
    public void Clear_unsubscribes_everything_and_the_wrapper_can_be_reused()
    {
        var log = new List<string>();
        var a = new Listener(log, "a");
        var wrapper = new ActionEventWrapper();
        wrapper.Add(a.OnFire);
        wrapper.Add(() => log.Add("lambda"));

        wrapper.Clear();
        wrapper.Fire();
        Assert.Empty(log);
        Assert.Equal(0, wrapper.Count);

        // Accepted again, so Clear also forgets the callable for the duplicate check.
        Assert.NotNull(wrapper.Add(a.OnFire));
        wrapper.Fire();
        Assert.Equal(new[] { "a" }, log);
    }

    [Fact]
    public void Minus_on_no_wrapper_makes_an_empty_one()
    {
        var log = new List<string>();
        ActionEventWrapper wrapper = null;
        wrapper -= new Listener(log, "x").OnFire;
        Assert.NotNull(wrapper);
        wrapper.Fire();
        Assert.Empty(log);
    }

    [Fact]
    public void A_subscriber_that_removes_another_during_a_fire_changes_the_next_fire()
    {
        var log = new List<string>();
        var wrapper = new ActionEventWrapper();
        var b = new Listener(log, "b");
        // Removes b while the fire is under way. The first fire still reaches b and logs a, b; the
        // second logs only a.
        wrapper.Add(() => { log.Add("a"); wrapper.Remove(b.OnFire); });
        wrapper.Add(b.OnFire);

        wrapper.Fire();
        wrapper.Fire();

        Assert.Equal(new[] { "a", "b", "a" }, log);
    }
}
