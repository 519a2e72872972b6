/*
 * Exercises the tip dialog, the notification banner and the insufficient-funds dialog through
 * their shared instances, with a new ProgressionWorld per test supplying the user, the taps and
 * the passing of frames. Tips are requested by key from MetaTipManager and come up in TipModal,
 * one after another. The funds dialog can be opened with a plain message, with a reward or with a
 * reward id, and closing it may lead on to a tip or a rescue dialog. Tests request something,
 * advance frames where the screen needs them, then read back the dialog, the pause requests, the
 * coins or the analytics.
 */
using Qel;
using VornData;

namespace Vorn.Screens.Tests.Progression;

public class TipAndFundsTests
{
    /// <summary>
    /// Adds two visible, unlocked tips through the world's content callback. The "lowFunds" tip
    /// used further down is not added here, since a plain ProgressionWorld already has it.
    /// </summary>
    static ProgressionWorld WorldWithTips() => new(c =>
    {
        c.Tips.Add(new MetaTip { id = 30, Name = "Brewing", key = "brew", description = "Press [key]Brew[-] to start.", Visible = true, Locked = false });
        c.Tips.Add(new MetaTip { id = 31, Name = "Selling", key = "sell", description = "Stock batches at a marketplace.", Visible = true, Locked = false });
    });

    [Fact]
    public void A_tip_shows_its_name_and_text_stops_the_clock_and_a_ticked_box_keeps_it_away_for_good()
    {
        using var world = WorldWithTips();
        MetaTipManager.Instance.ShowTip("brew");
        world.Frames(1);
        var modal = TipModal.Instance;
        Assert.True(TipModal.IsShowing);
        Assert.Equal("Brewing", modal.TitleText);
        // The [key] tag comes out as the colour code [e79e00], while the closing [-] passes
        // through unchanged.
        Assert.Equal("Press [e79e00]Brew[-] to start.", modal.MessageText);
        Assert.True(world.Game.Main.IsPauseRequested(modal.ClockPauseId));

        modal.Checkbox.Checked = true;
        world.Tap(modal.Contents.Find("Button"));
        Assert.False(TipModal.IsShowing);
        Assert.False(world.Game.Main.IsPauseRequested(modal.ClockPauseId));
        // Closing with the box ticked clears Visible on the tip itself and marks the manager
        // dirty; that cleared flag is what makes the second ShowTip below come to nothing. The box
        // is cleared too, or the next tip would open already ticked.
        Assert.False(MetaTipManager.Instance.Get("brew").Visible);
        Assert.True(MetaTipManager.Instance.Dirty);
        Assert.False(modal.Checkbox.Checked);

        MetaTipManager.Instance.ShowTip("brew");
        world.Frames(1);
        Assert.False(TipModal.IsShowing);
    }

    [Fact]
    public void Closing_with_the_close_button_ignores_the_box_and_waiting_tips_follow_in_order()
    {
        using var world = WorldWithTips();
        var tips = MetaTipManager.Instance;
        // Three requests are made before any frame passes, so two of them have to wait and then
        // appear in the order asked for.
        tips.ShowTip("brew");
        tips.ShowTip("sell");
        tips.ShowTip("lowFunds");
        world.Frames(1);
        var modal = TipModal.Instance;
        Assert.Equal("Brewing", modal.TitleText);

        modal.Checkbox.Checked = true;
        // Closing this way leaves Visible true although the box is ticked. The next tip is up at
        // once, with no frame in between, and finds the box cleared.
        modal.XClicked(null);
        Assert.True(tips.Get("brew").Visible);
        Assert.True(TipModal.IsShowing);
        Assert.Equal("Selling", modal.TitleText);
        Assert.False(modal.Checkbox.Checked);

        modal.OkayClicked();
        Assert.Equal("Low on coins", modal.TitleText);
        modal.OkayClicked();
        Assert.False(TipModal.IsShowing);
    }

    [Fact]
    public void A_banner_waits_while_a_tip_is_open()
    {
        using var world = WorldWithTips();
        var banner = NotificationBanner.Instance;
        banner.ClearQueue();
        // ClearQueue drops the waiting banners, but one already on screen has to run out before
        // the test can begin.
        Assert.True(world.Game.RunUntil(() => !banner.Visible, 600));
        MetaTipManager.Instance.ShowTip("brew");
        banner.Show("Waiting");
        // The tip wants an answer: the banner never stands in front of it, and shows whole once it is closed.
        world.Seconds(5f);
        Assert.False(banner.Visible);
        TipModal.Instance.Hide();
        world.Frames(2);
        Assert.True(banner.Visible);
        Assert.Equal("Waiting", banner.Text);
        // Showing time counts from the banner's appearance and not from the request: it is still
        // up after 2.5 seconds and gone after 3.5, in spite of the five seconds spent waiting.
        world.Seconds(2.5f);
        Assert.True(banner.Visible);
        world.Seconds(1f);
        Assert.False(banner.Visible);
    }

    [Fact]
    public void The_funds_dialog_carries_one_Okay_at_every_showing()
    {
        using var world = new ProgressionWorld();
        var funds = InsufficientFundsModal.Instance;
        funds.Show("First.");
        // A second refusal while it is up changes the text only.
        funds.Show("Second.");
        world.Frames(1);
        Assert.Single(funds.Buttons);
        Assert.Equal("Second.", funds.MessageText);
        Assert.Equal(new System.Numerics.Vector2(600f, 300f), funds.Dimensions);

        world.Tap(funds.Buttons[0]);
        world.Frames(2);
        Assert.False(funds.Visible);
        // Hiding removes the button, so the next Show can add its own without ending up with two.
        // The child count below also catches a button object left in the container but missing
        // from the list.
        Assert.Empty(funds.Buttons);

        funds.Show("Again.");
        world.Frames(1);
        Assert.Single(funds.Buttons);
        Assert.Equal(1, funds.PrefabGo.Find("ButtonContainer").ChildCount);
    }

    /// <summary>
    /// The caller's flag wins over the balance: with 10 coins it leads to the tip, and without it
    /// the same 10 coins lead to the rescue. With 400 coins and no flag nothing follows.
    /// </summary>
    [Theory]
    [InlineData(true, 10f, "tip")]
    [InlineData(false, 10f, "rescue")]
    [InlineData(false, 400f, "nothing")]
    public void Closing_the_funds_dialog_points_to_the_tip_or_the_rescue_by_the_caller_and_the_coins(bool skip, float coins, string expected)
    {
        using var world = new ProgressionWorld();
        world.User.softCash = coins;
        var funds = InsufficientFundsModal.Instance;
        funds.skipShowingLowFundsModal = skip;
        funds.Show("No coins.");
        world.Frames(1);
        funds.Hide();
        world.Frames(2);

        Assert.Equal(expected == "tip", TipModal.IsShowing && TipModal.Instance.Tip.key == "lowFunds");
        Assert.Equal(expected == "rescue", world.Game.DialogShown("LowFundsModal"));
        // The flag serves one closing and must read false afterwards, or the next refusal would
        // inherit this caller's choice.
        Assert.False(funds.skipShowingLowFundsModal);
    }

    [Fact]
    public void A_reward_refused_runs_its_failure_at_once_and_reports_it()
    {
        using var world = new ProgressionWorld();
        var reward = MetaRewardManager.Instance.Get(300);
        bool failed = false, succeeded = false;
        // The failure callback runs inside Show, so it is checked without advancing a frame.
        InsufficientFundsModal.Instance.Show(reward, () => succeeded = true, () => failed = true);
        Assert.True(failed);
        Assert.False(succeeded);
        Assert.Equal("You don't have enough coins for this purchase!  Please try again once you have more funds.", InsufficientFundsModal.Instance.MessageText);
        Assert.Contains("Get Reward/Not Enough Coins/300:Challenge prize", world.Game.Analytics);
        InsufficientFundsModal.Instance.Hide();

        // The refusal above has already logged an entry, so only entries added from here on are
        // examined. Given a bare id and null callbacks, the dialog still opens but no reward
        // refusal is reported.
        int before = world.Game.Analytics.Count;
        InsufficientFundsModal.Instance.Show(-12345, null, null);
        Assert.True(InsufficientFundsModal.Instance.Visible);
        Assert.DoesNotContain(world.Game.Analytics.Skip(before), a => a.StartsWith("Get Reward", StringComparison.Ordinal));
    }

    [Fact]
    public void A_purchase_the_player_cannot_pay_through_the_reward_rules_shows_the_dialog()
    {
        using var world = new ProgressionWorld();
        world.User.softCash = 1f;
        MetaRewardManager.GetReward(200, null, null);
        world.Frames(1);
        Assert.True(InsufficientFundsModal.Instance.Visible);
        Assert.Equal("Insufficient Funds", InsufficientFundsModal.Instance.TitleText);
        // The balance is exactly what it was, so a refused purchase takes no part of the price.
        Assert.Equal(1f, world.User.softCash);
    }
}
