namespace Vorn.Platform.Tests.Core;

public class SignalTests
{
    [Fact]
    public void A_handler_is_held_once_and_changes_made_while_firing_take_effect_as_promised()
    {
        var log = new List<string>();
        var signal = new Signal<int>();
        Action<int> late = v => log.Add("late" + v);
        Action<int> second = v => log.Add("second" + v);
        Action<int> first = v =>
        {
            log.Add("first" + v);
            signal.Remove(second);   // removed before its turn: does not run
            signal.Add(late);        // added during the firing: runs from the next one
        };
        signal.Add(first);
        signal.Add(first);
        signal.Add(second);
        Assert.Equal(2, signal.Count);

        signal.Fire(1);
        signal.Fire(2);

        Assert.Equal(new[] { "first1", "first2", "late2" }, log);
        Assert.Equal(2, signal.Count);
    }

    [Fact]
    public void Clearing_or_firing_again_from_a_handler_leaves_the_signal_consistent()
    {
        var log = new List<string>();
        var signal = new Signal();
        bool nested = false;
        signal.Add(() =>
        {
            log.Add("a");
            if (nested) return;
            nested = true;
            signal.Fire();           // a handler that fires the signal again
            signal.Clear();          // and then clears it: nothing after it runs
        });
        signal.Add(() => log.Add("b"));

        signal.Fire();

        Assert.Equal(new[] { "a", "a", "b" }, log);
        Assert.Equal(0, signal.Count);
        signal.Add(() => log.Add("c"));
        signal.Fire();
        Assert.Equal("c", log[^1]);
        Assert.Equal(1, signal.Count);
    }
}
