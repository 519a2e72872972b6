/*
 * Checks when MetaTipManager shows a tip at once and when it holds it back. ShowTip puts a tip on
 * screen if none is up; otherwise the tip waits in _queue, and Career.CloseTip brings up the next
 * one that can be shown.
 */
using VornData;

namespace Vorn.Rules.Tests.Progression;

public class TipsTests : ProgressionTestBase
{
    static MetaTipManager Tips => MetaTipManager.Instance;

    static MetaTip Tip(string key) => Tips.Get(key);

    [Fact]
    public void AVisibleTipShows_AMissingOrHiddenOneDoesNot()
    {
        Tips.ShowTip("events");
        Assert.Same(Tip("events"), Career.TipOnScreen);

        // Closed first, so that the requests below fail on their own account and are not merely
        // waiting behind an open tip.
        Career.CloseTip();
        Tip("events").Visible = false;
        Tips.ShowTip("events");
        Tips.ShowTip("Events"); // keys match exactly
        Tips.ShowTip("nope");
        Assert.Null(Career.TipOnScreen);
        Assert.Single(Career.TipsShown);
        // False means the failed requests left nothing in the queue to show.
        Assert.False(Tips.ProcessQueue());
    }

    [Fact]
    public void TipsAskedForWhileOneShows_FollowOneAnotherAsTheDialogCloses()
    {
        Tips.ShowTip("events");
        Tips.ShowTip("whyHire");
        Tips.ShowTip("outfits");
        Assert.Equal(new[] { "events" }, Career.TipsShown.Select(t => t.key));

        Career.CloseTip();
        Assert.Equal("whyHire", Career.TipOnScreen.key);
        Career.CloseTip();
        Assert.Equal("outfits", Career.TipOnScreen.key);
        Career.CloseTip();
        Assert.Null(Career.TipOnScreen);
        Assert.Empty(Tips._queue);
    }

    [Fact]
    public void TheQueueMovesOnPastTipsThatShowNothing()
    {
        Tips.ShowTip("events");
        Tips.ShowTip("missing");
        Tip("whyHire").Visible = false;
        Tips.ShowTip("whyHire");
        Tips.ShowTip("outfits");
        Tips.ShowTip("lowFunds");

        Career.CloseTip();

        // The two that show nothing are passed over at once; the next waits for its own close.
        Assert.Equal("outfits", Career.TipOnScreen.key);
        // Only lowFunds is left: events was closed, two were passed over and outfits is on screen.
        Assert.Single(Tips._queue);
        Career.CloseTip();
        Assert.Equal("lowFunds", Career.TipOnScreen.key);
        Assert.Empty(Tips._queue);
    }
}
