/*
 * Drives the feedback form in a headless game, from the tap that opens it to the analytics event
 * and banner that a send leaves behind. InGame supplies a world with a running game, and
 * FeedbackButtonOnExtras brings up the extras menu to reach the button there. Form, menus, banner
 * and preferences are reached through static members, so a test has to make its world before it
 * touches them.
 */
using Qel;
using Vorn.Platform.Services;
using Vorn.Platform.Ui;
using Vorn.Runtime.Tests.Harness;

namespace Vorn.Screens.Tests.FrontEnd;

/// <summary>The feedback form: its prompt text, the sender name asked once, and what it reports.</summary>
public class FeedbackTests
{
    /// <summary>
    /// The caller owns the world and must dispose it. Banners are cleared last, after the game has
    /// started, so that a test reading the banner sees its own.
    /// </summary>
    static FrontEndWorld InGame()
    {
        var world = new FrontEndWorld();
        world.Game.CreateGame("Feedback Brewery", staff: HarnessContent.FirstEmployees, tutorialDone: true);
        world.Game.Seconds(1f);
        world.QuietBanners();
        return world;
    }

    static Vorn.Platform.Scene.Node FeedbackButtonOnExtras(FrontEndWorld world)
    {
        UIManager.ChangeMenu(ExtrasMenu.Instance);
        world.Game.Seconds(0.5f);
        return ExtrasMenu.Instance.ChildPrefabGo.Find("FeedbackButton");
    }

    /// <summary>
    /// The extras content is instantiated directly under the UI camera, because no game is created
    /// here.
    /// </summary>
    [Fact]
    public void The_feedback_button_does_nothing_without_a_game()
    {
        using var world = new FrontEndWorld();
        var go = Vorn.Platform.Assets.Resources.Instantiate(FrontEndTemplates.ExtrasMenuContent, UIManager.UICameraNode);
        world.Game.Frames(1);
        world.Tap(go.Find("FeedbackButton"));
        Assert.False(FeedbackModal.Instance.Visible);
    }

    [Fact]
    public void Focusing_the_untouched_form_empties_it_and_leaving_it_empty_brings_the_prompt_back()
    {
        using var world = InGame();
        world.Tap(FeedbackButtonOnExtras(world));
        var form = FeedbackModal.Instance;
        Assert.True(form.Visible);
        Assert.Equal(-250f, form.PrefabGo.LocalPosition.Z);
        Assert.Equal(FeedbackModal.kDefaultText, form.Text);
        // Focus is set directly on the input, and the form reacts in a later frame, so each change
        // needs a frame before the text is read.
        form.Input.selected = true;
        world.Game.Frames(1);
        Assert.Equal("", form.Text);
        form.Input.selected = false;
        world.Game.Frames(1);
        Assert.Equal(FeedbackModal.kDefaultText, form.Text);

        // Only an empty form gets the prompt back: typed text outlives the loss of focus, and
        // cancelling discards it.
        form.Input.selected = true;
        world.Game.Host.Type("Mice ate my hops");
        world.Game.Frames(1);
        form.Input.selected = false;
        world.Game.Frames(1);
        Assert.Equal("Mice ate my hops", form.Text);
        form.CancelClicked();
        Assert.False(form.Visible);
        Assert.Equal(FeedbackModal.kDefaultText, form.Text);
    }

    [Fact]
    public void The_first_send_asks_for_a_name_and_later_sends_do_not()
    {
        using var world = InGame();
        var form = FeedbackModal.Instance;
        form.Show();
        form.SetText("The tap list is great");
        form.SendClicked();
        var prompt = Assert.IsType<EnterTextModal>(world.TopModal);
        Assert.Equal("Your name? (So we can respond to you)", world.TopModalTitle);
        // The form sits at -250 and this prompt at -260, so the two have different depths.
        Assert.Equal(-260f, prompt.PrefabGo.LocalPosition.Z);
        world.AcceptTextEntry();
        // AcceptTextEntry without a text leaves the input untouched, so "Anonymous" is what the
        // dialog offered by itself.
        Assert.Equal("Anonymous", Preferences.GetString(FeedbackModal.kTesterNameKey, null));
        Assert.Contains("Android Feedback/From Anonymous/The tap list is great", world.Game.Analytics);
        Assert.False(form.Visible);
        Assert.Equal("Feedback Sent, thank you.", NotificationBanner.Instance.Text);

        // The prompt text itself goes when nothing was written.
        form.Show();
        form.SendClicked();
        // The stored name is reused, so no dialog opens.
        Assert.Null(world.TopModal);
        Assert.Contains("Android Feedback/From Anonymous/" + FeedbackModal.kDefaultText, world.Game.Analytics);
    }
}
