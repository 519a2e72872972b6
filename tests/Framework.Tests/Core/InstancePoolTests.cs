/*
 * Checks InstancePool, which reuses items according to their own Available flag and keeps them in
 * creation order. Asking for an item does not reserve it: the caller takes it by changing its
 * state, here by setting Text, and Release gives it back. Each test builds its own pool, so no
 * framework reset is needed.
 */
using Qel;

namespace Vorn.Framework.Tests.Core;

public class InstancePoolTests
{
    /// <summary>
    /// Available exactly while Text is null. Row does not override equality, so comparing lists of
    /// rows compares the instances themselves.
    /// </summary>
    sealed class Row : IPoolable
    {
        static int _made;
        public readonly int Serial = ++_made;
        public string Text;
        public bool Available => Text == null;
        public void Release() => Text = null;
    }

    [Fact]
    public void GetItem_hands_out_the_first_free_item_and_grows_only_when_all_are_in_use()
    {
        var pool = new InstancePool<Row>();
        var a = pool.GetItem();
        Assert.Same(a, pool.GetItem()); // not taken until used
        a.Text = "a";
        var b = pool.GetItem();
        b.Text = "b";
        var c = pool.GetItem();
        c.Text = "c";
        Assert.Equal(3, pool.Count);
        Assert.Equal(3, new[] { a, b, c }.Distinct().Count());

        b.Release();
        Assert.Same(b, pool.GetItem());
        Assert.Equal(3, pool.Count);
    }

    [Fact]
    public void After_ReleaseAll_the_same_items_come_back_in_creation_order()
    {
        var pool = new InstancePool<Row>();
        // Text is set inside the lambda so that the next GetItem must move on to another row, and
        // ToList forces the four rows to be taken before ReleaseAll runs.
        var made = Enumerable.Range(0, 4).Select(i => { var r = pool.GetItem(); r.Text = "x" + i; return r; }).ToList();

        pool.ReleaseAll();

        var again = Enumerable.Range(0, 4).Select(i => { var r = pool.GetItem(); r.Text = "y" + i; return r; }).ToList();
        Assert.Equal(made, again);
        Assert.Equal(4, pool.Count);
    }

    [Fact]
    public void GetItem_with_a_test_never_makes_an_item()
    {
        var pool = new InstancePool<Row>();
        // The test accepts anything, yet the empty pool gives null: this overload searches and
        // does not create.
        Assert.Null(pool.GetItem(r => true));
        Assert.Equal(0, pool.Count);

        pool.GetItem().Text = "one";
        pool.GetItem().Text = "two";
        Assert.Equal("two", pool.GetItem(r => r.Text?.StartsWith('t') == true).Text);
        Assert.Null(pool.GetItem(r => r.Text == "three"));
        Assert.Equal(2, pool.Count);
    }

    [Fact]
    public void GetItems_tests_lazily_and_keeps_creation_order()
    {
        var pool = new InstancePool<Row>();
        foreach (var t in new[] { "a1", "b", "a2", "a3" })
            pool.GetItem().Text = t;
        int tested = 0;

        // Take(2) stops the walk once it has a1 and a2; with b in between, that makes three tests.
        var firstTwo = pool.GetItems(r => { tested++; return r.Text.StartsWith('a'); }).Take(2).ToList();

        Assert.Equal(new[] { "a1", "a2" }, firstTwo.Select(r => r.Text));
        Assert.Equal(3, tested); // the fourth item was never looked at
    }

    [Fact]
    public void ForEachUnavailable_lets_the_action_release_items()
    {
        var pool = new InstancePool<Row>();
        foreach (var t in new[] { "a", "b", "c" })
            pool.GetItem().Text = t;
        pool.GetItem(r => r.Text == "b").Release();
        var visited = new List<string>();

        // The text is recorded before Release clears it. Row b was freed beforehand, so the walk
        // skips it.
        pool.ForEachUnavailable(r => { visited.Add(r.Text); r.Release(); });

        Assert.Equal(new[] { "a", "c" }, visited);
        Assert.All(pool.GetItems(r => true), r => Assert.True(r.Available));
    }
}
