/*
 * Tests the queue and timing of NotificationBanner, which shows one text at a time and holds the
 * rest in order. Show displays a text at once when the banner is free and enabled, otherwise it
 * queues it. Simulated frames then drive the slide in, the stay and the slide out, and each test
 * measures when the next text appears or the banner goes. Waiting banners shorten the stay of the
 * one on show.
 */
using Qel;

namespace Vorn.Framework.Tests.UI;

public class BannerTests : UITest
{
    static NotificationBanner Banner => NotificationBanner.Instance;

    /// <summary>Runs frames until the banner shows the text; the seconds that took.</summary>
    float SecondsUntilShown(string text, float limit = 20f)
    {
        float start = Vorn.Platform.Scene.Time.Level;
        // The limit is turned into frames at 60 per second, so 20 s becomes 1200 frames. Text
        // alone is not enough, because it can match while the banner is hidden.
        Host.RunUntil(() => Banner.Visible && Banner.Text == text, (int)(limit * 60));
        // Fails here with the text actually shown if the frame limit ran out first.
        Assert.Equal(text, Banner.Text);
        return Vorn.Platform.Scene.Time.Level - start;
    }

    [Fact]
    public void Banners_asked_for_together_take_their_turns_in_order()
    {
        Banner.Show("Batch 012-A sold out.");
        Banner.Show("Ada reached level 3!");
        Banner.Show("Event available: The Autumn Fair");
        Assert.True(Banner.Visible);
        Assert.Equal("Batch 012-A sold out.", Banner.Text);
        Assert.Equal(2, Banner.QueueCount);

        // With others waiting each stays only 1.6 + 0.3 s, so news in a row passes quickly, and needs 0.3 s to
        // leave before the next slides in; the last one gets its whole 2.6 s.
        Assert.Equal(2.2f, SecondsUntilShown("Ada reached level 3!"), 1);
        Assert.Equal(2.2f, SecondsUntilShown("Event available: The Autumn Fair"), 1);
        // The two checks, 2.7 s and 3.3 s after the last banner appeared, bracket the moment it
        // leaves.
        Seconds(2.7f);
        Assert.True(Banner.Visible);
        Seconds(0.6f);
        Assert.False(Banner.Visible);
        // Once idle the wrapper is switched off, not just moved out of view.
        Assert.False(Banner.PrefabGo.Find("Wrapper").ActiveSelf);
    }

    [Fact]
    public void The_close_button_puts_the_next_banner_in_place_and_the_one_after_still_waits()
    {
        Banner.Show("First");
        Banner.Show("Second");
        Banner.Show("Third");
        Seconds(0.5f);

        // Closing replaces the text within the call, with no frame in between, and takes exactly
        // one entry from the queue.
        Banner.OnXClicked(null);

        Assert.True(Banner.Visible);
        Assert.Equal("Second", Banner.Text);
        Assert.Equal(1, Banner.QueueCount);
        // Second gets a full turn of 1.6 + 0.3 + 0.3 = 2.2 s counted from the click; the half
        // second First had already used is not deducted.
        Assert.Equal(2.2f, SecondsUntilShown("Third"), 1);
    }

    [Fact]
    public void A_banner_with_the_same_text_as_the_one_before_gets_its_whole_time()
    {
        Banner.Show("Hired Ada.");
        Banner.Show("Hired Ada.");
        Seconds(3.0f);   // the first one's time is up; the second has just slid in
        // Waits for the second banner to be on show, in case the check falls in the gap between
        // the two; 120 frames allow 2 s for that.
        Host.RunUntil(() => Banner.Visible, 120);
        Seconds(2.0f);
        Assert.True(Banner.Visible);   // the first banner's timer must not cut the second short
        Seconds(1.2f);
        Assert.False(Banner.Visible);
    }

    [Fact]
    public void Banners_wait_while_switched_off_and_switching_on_mid_banner_keeps_their_order()
    {
        Banner.Enabled = false;
        Banner.Show("Held back");
        Assert.False(Banner.Visible);
        // Enabling shows the held text inside the setter, so no frame is needed before the assert.
        Banner.Enabled = true;
        Assert.Equal("Held back", Banner.Text);

        Banner.Show("Second");
        Banner.Show("Third");
        Banner.Enabled = true;   // while one shows: the others keep their turns
        Assert.Equal("Held back", Banner.Text);
        Assert.Equal(2.2f, SecondsUntilShown("Second"), 1);
        Assert.Equal(2.2f, SecondsUntilShown("Third"), 1);
    }

    [Fact]
    public void A_banner_waits_for_the_tip_dialog_and_tries_again_every_second()
    {
        StandIns.Shell.TipOpen = true;
        Banner.Show("Tip first");
        // Six seconds is well beyond a lone banner's normal life, so still being visible means the
        // open tip dialog is holding it.
        Seconds(6f);
        Assert.True(Banner.Visible);
        StandIns.Shell.TipOpen = false;
        // Just over one retry interval: the next attempt after the dialog closes must be the one
        // that removes the banner.
        Seconds(1.1f);
        Assert.False(Banner.Visible);
    }

    [Theory]
    [InlineData(true, NotificationBanner.kInAnimationName, -1)]
    [InlineData(false, NotificationBanner.kInAnimationNameTop, 1)]
    public void Each_banner_follows_the_option_for_its_side(bool onBottom, string clip, int side)
    {
        StandIns.Ui.BannersOnBottom = onBottom;
        Banner.Show("Which side?");
        Seconds(0.5f);
        var wrapper = Banner.PrefabGo.Find("Wrapper");
        Assert.Equal(clip, wrapper.Get<Vorn.Platform.Ui.ClipPlayer>().CurrentClip);
        // World Y is negative below the centre, so the bottom option expects -1 and the top option
        // 1.
        Assert.Equal(side, MathF.Sign(wrapper.WorldPosition.Y));
        Assert.InRange(MathF.Abs(wrapper.WorldPosition.Y), 250f, 300f);
    }

    [Fact]
    public void A_tap_runs_the_banners_action_and_cancelling_drops_everything()
    {
        int taps = 0;
        Banner.Show("Tap me", () => taps++);
        Banner.Show("Never shown");
        Banner.OnClicked(null);
        Assert.Equal(1, taps);
        // Running the action does not dismiss the banner or advance the queue.
        Assert.True(Banner.Visible);

        Banner.CancelShowing();
        Assert.False(Banner.Visible);
        Assert.Equal(0, Banner.QueueCount);
        // Cancelling also stops later texts from being shown: this one is accepted into the queue
        // but stays there, even after 4 s.
        Banner.Show("Queued until a game starts");
        Seconds(4f);
        Assert.False(Banner.Visible);
        Assert.Equal(1, Banner.QueueCount);
    }
}
