/*
 * Checks the title screen from the splash to the quit dialog: what is visible at each stage, how
 * games are placed in slots, how delete mode and sign-in change the buttons, and how a start-up
 * message is split and opened. Tests of the start itself boot GameHarness directly with the
 * network off, while the others work through FrontEndWorld. The usual path adds players, calls
 * Populate to place them in slots and then RevealButtons to replace the titles with the buttons
 * panel. Players, current menu and opened links are static state that both the screen and the
 * assertions read.
 */
using Qel;
using Vorn.Platform.Backend;
using Vorn.Platform.Services;
using Vorn.Platform.Ui;
using VornData;

namespace Vorn.Screens.Tests.FrontEnd;

/// <summary>The splash, the titles, the buttons panel with its game slots, delete mode and the start-up message.</summary>
public class TitleScreenTests
{
    [Fact]
    public void Start_up_shows_the_splash_then_the_titles_without_the_buttons()
    {
        // The network override has to be in place before the boot, so it is passed as BeforeBoot
        // instead of being called afterwards.
        using var game = Vorn.Runtime.Tests.Harness.GameHarness.Boot(new() { BeforeBoot = () => Network.Override(false) });
        Assert.True(SplashScreenMenu.Instance.Visible);
        // The splash is visible without being the current menu; the title becomes the first one
        // once the splash has gone.
        Assert.Null(UIManager.CurrentMenu);
        game.Seconds(1.6f);
        var title = TitleScreenMenu.Instance;
        Assert.False(SplashScreenMenu.Instance.Visible);
        Assert.Same(title, UIManager.CurrentMenu);
        Assert.True(title.TitlesPanel.ActiveInHierarchy);
        Assert.True(title.TapToBeginLabel.ActiveInHierarchy);
        Assert.False(title.ButtonsPanel.ActiveSelf);
        Assert.False(title.ButtonsShown);
        Assert.Equal("", title.VersionLabel.Text);
        Assert.Equal("New Game", title.SlotLabelText(1, false));
    }

    [Fact]
    public void A_game_started_before_the_splash_ends_keeps_its_screen()
    {
        using var game = Vorn.Runtime.Tests.Harness.GameHarness.Boot(new() { BeforeBoot = () => Network.Override(false) });
        // Created straight after the boot, while the splash is still due to end.
        game.CreateGame(staff: Vorn.Runtime.Tests.Harness.HarnessContent.FirstEmployees, tutorialDone: true);
        // Longer than the 1.6 seconds after which the title is expected in the test above, so a
        // title that pushed the game's screen aside would be caught here.
        game.Seconds(2f);
        Assert.IsType<NoMenu>(UIManager.CurrentMenu);
        Assert.False(TitleScreenMenu.Instance.Visible);
    }

    [Fact]
    public void The_tap_reveals_the_buttons_once_and_hides_the_titles()
    {
        using var world = new FrontEndWorld();
        int sounds = world.SoundMark;
        world.RevealButtons();
        var title = world.Title;
        Assert.True(title.ButtonsShown);
        Assert.True(title.ButtonsPanel.ActiveInHierarchy);
        Assert.False(title.TitlesPanel.ActiveSelf);
        Assert.Contains("woosh", world.SoundsSince(sounds));
        // No game: no delete button, the message where the button would stand.
        Assert.False(title.DeleteAGameButton.ActiveSelf);
        // The message has two positions, depending on whether the delete button takes up room
        // beside it.
        Assert.Equal(TitleScreenMenu.kMessageXWithoutGames, title.MessageLabel.Node.LocalPosition.X);
        Assert.True(title.SocialSignInButton.ActiveSelf);
        Assert.False(title.SocialSignOutButton.ActiveSelf);
        Assert.False(title.CloudSaveButton.ActiveSelf);

        // A fresh mark separates this second call from the first reveal. ShowButtons does nothing
        // audible once the buttons are shown, so a repeated tap cannot start the move again.
        sounds = world.SoundMark;
        title.ShowButtons(title.TapToBeginLabel);
        world.Game.Frames(2);
        Assert.DoesNotContain("woosh", world.SoundsSince(sounds));
    }

    [Fact]
    public void A_tap_while_the_title_still_slides_in_leaves_it_in_place()
    {
        using var game = Vorn.Runtime.Tests.Harness.GameHarness.Boot(new() { BeforeBoot = () => Network.Override(false) });
        var title = TitleScreenMenu.Instance;
        // Stops as soon as the title is visible, which is while it is still sliding. The check
        // that X is not 0 two frames later proves that the tap really falls within the slide;
        // without it the test could pass without testing anything.
        Assert.True(game.RunUntil(() => title.Visible, 200));
        game.Frames(2);
        Assert.NotEqual(0f, title.PrefabGo.LocalPosition.X);
        title.ShowButtons(title.TapToBeginLabel);
        game.Seconds(1f);
        // The slide and the reveal run at the same time, and both have to arrive: the screen at 0
        // and the buttons panel at 210.
        Assert.Equal(0f, title.PrefabGo.LocalPosition.X);
        Assert.Equal(0f, title.PrefabGo.LocalPosition.Y);
        Assert.Equal(210f, title.ButtonsPanel.LocalPosition.X);
        Assert.True(title.ButtonsPanel.ActiveInHierarchy);
    }

    /// <summary>
    /// Three games are the most that the single column holds, and the fourth switches to two
    /// columns with six slots. The cases lie on both sides of that step, with the empty list added.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void The_slot_layout_follows_the_number_of_games(int games, bool twoColumns)
    {
        using var world = new FrontEndWorld();
        for (int i = 0; i < games; i++)
            world.AddPlayer("Brewery " + (i + 1), i + 1);
        world.Title.Populate();
        world.RevealButtons();
        var title = world.Title;
        Assert.Equal(twoColumns, title.TwoColumnPanel.ActiveInHierarchy);
        Assert.Equal(!twoColumns, title.SlotButton(1, false).ActiveInHierarchy);
        // With four games the loop covers six slots: 1 to 4 carry brewery names, 5 and 6 read New
        // Game. With three games it stops at 3 and no slot is empty.
        for (int slot = 1; slot <= (twoColumns ? 6 : 3); slot++)
            Assert.Equal(slot <= games ? "Brewery " + slot : "New Game", title.SlotLabelText(slot, twoColumns));
        Assert.Equal(games > 0, title.DeleteAGameButton.ActiveSelf);
        Assert.Equal(games > 0 ? TitleScreenMenu.kMessageXWithGames : TitleScreenMenu.kMessageXWithoutGames,
            title.MessageLabel.Node.LocalPosition.X);
    }

    [Fact]
    public void Games_without_a_usable_slot_move_to_the_first_free_one_or_are_left_off()
    {
        using var world = new FrontEndWorld();
        // With three games only slots 1 to 3 count. Anvil keeps 2, Bramble's 5 is out of range and
        // becomes 1, and Cask's 0 becomes 3, the next one free.
        var a = world.AddPlayer("Anvil", 2);
        var b = world.AddPlayer("Bramble", 5);
        var c = world.AddPlayer("Cask", 0);
        MetaPlayerManager.Instance.Dirty = false;
        world.Title.Populate();
        Assert.Equal(1, b.gameslot);
        Assert.Equal(3, c.gameslot);
        Assert.Equal(new[] { "Bramble", "Anvil", "Cask" }, Enumerable.Range(1, 3).Select(s => world.Title.SlotLabelText(s, false)));
        // Moving a game to another slot does not mark the players as changed, so the move alone
        // asks for no save.
        Assert.False(MetaPlayerManager.Instance.Dirty);
        Assert.Contains("Player Bramble has no gameslot set.", world.Game.Warnings);

        // With four games all six slots count: a game on slot 5 keeps it; one on slot 9 finds no free slot of 1 to 3.
        var d = world.AddPlayer("Dunmore", 5);
        var e = world.AddPlayer("Ember", 9);
        world.Title.Populate();
        Assert.Equal(5, d.gameslot);
        // Slots 1, 2, 3 and 5 are taken. Slots 4 and 6 are empty, but the search for a free one
        // ends at 3, so Ember keeps its 9 and appears on no button.
        Assert.Equal(9, e.gameslot);
        Assert.Equal("Dunmore", world.Title.SlotLabelText(5, true));
        Assert.DoesNotContain(Enumerable.Range(1, 6), s => world.Title.SlotLabelText(s, true) == "Ember");
    }

    [Fact]
    public void A_name_with_markup_shows_as_typed()
    {
        using var world = new FrontEndWorld();
        world.AddPlayer("[ff0000]Red Barn", 1);
        world.Title.Populate();
        var label = world.Title.SlotButton(1, false).Find("Label").Get<Label>();
        // Strip would remove a working colour tag. That the brackets survive it shows that the
        // name reaches the label as plain text.
        Assert.Equal("[ff0000]Red Barn", Vorn.Platform.Text.Markup.Strip(label.Text));
    }

    [Fact]
    public void Delete_mode_changes_the_texts_and_ends_on_an_empty_slot()
    {
        using var world = new FrontEndWorld();
        world.AddPlayer("Anvil", 1);
        world.Title.Populate();
        world.RevealButtons();
        var title = world.Title;
        Assert.Equal("Select Game", title.InstructionsText);
        world.Tap(title.DeleteAGameButton);
        Assert.True(title.DeleteMode);
        Assert.Equal("Select Game to [ff0000]Delete[-]", title.InstructionsText);
        Assert.Equal("Tap to Cancel", title.DeleteAGameButtonText);
        // The only game is in slot 1, so this tap meets an empty slot: delete mode ends and no
        // dialog opens.
        world.TapSlot(2);
        Assert.False(title.DeleteMode);
        Assert.Equal("Delete a Game", title.DeleteAGameButtonText);
        Assert.Null(world.TopModal);
    }

    /// <summary>
    /// Everything before the first marker is the text and everything after it is the link, so a
    /// second marker stays in the link as in the last case. A missing marker and an empty remainder
    /// both give an empty link.
    /// </summary>
    [Theory]
    [InlineData("Hello brewers!", "Hello brewers!", "")]
    [InlineData("News[url]https://vorn.games/news", "News", "https://vorn.games/news")]
    [InlineData("Just text[url]", "Just text", "")]
    [InlineData("A[url]https://a.example/[url]b", "A", "https://a.example/[url]b")]
    public void A_start_up_reply_is_split_at_its_first_link_marker(string reply, string text, string uri)
    {
        using var world = new FrontEndWorld();
        world.Title.OnMessageReceived(reply);
        Assert.Equal(text, world.Title.MessageLabel.Text);
        Assert.Equal(uri, world.Title.MessageUri);
    }

    [Theory]
    [InlineData(300, true)]
    [InlineData(301, false)]
    public void A_start_up_reply_over_300_characters_is_dropped(int length, bool shown)
    {
        using var world = new FrontEndWorld();
        // Two characters of greeting and 25 of marker and link surround the filler: for 300 that
        // makes 2 + 273 + 25. The limit therefore applies to the whole reply, not to the visible
        // text, which is only 275 long here.
        string reply = "Hi" + new string('x', length - 2 - 25) + "[url]https://vorn.games/a";
        Assert.Equal(length, reply.Length);
        world.Title.OnMessageReceived(reply);
        Assert.Equal(shown, world.Title.MessageLabel.Text.Length > 0);
        // A reply that is too long is not cut short: text and link both stay empty.
        Assert.Equal(shown ? "https://vorn.games/a" : "", world.Title.MessageUri);
    }

    [Fact]
    public void The_message_opens_its_link_and_nothing_without_one()
    {
        using var world = new FrontEndWorld();
        world.RevealButtons();
        // A marker with nothing after it gives a message without a link, and clicking that opens
        // nothing.
        world.Title.OnMessageReceived("Read this[url]");
        world.Title.MessageClicked(world.Title.MessageLabel.Node);
        Assert.Empty(App.OpenedUrls);
        world.Title.OnMessageReceived("Read this[url]https://vorn.games/news");
        world.Tap(world.Title.MessageLabel.Node);
        Assert.Equal(new[] { "https://vorn.games/news" }, App.OpenedUrls);
    }

    [Fact]
    public void A_studios_own_message_server_named_in_the_data_folder_is_read_and_its_link_shown_when_no_browser_opens()
    {
        using var world = new FrontEndWorld(network: true);
        using var server = new ExtrasMenuTests.PromoServer("Brewing contest this weekend![url]https://studio.example/contest", configurePromoCodes: false);
        // The settings file must be written before Current is cleared, since the settings are then
        // read afresh and have to find the local server's address in it.
        File.WriteAllText(Path.Combine(world.Game.StorageFolder, WebServiceSettings.kDataFolderFileName),
            "{ \"startupMessageHost\": \"" + server.BaseAddress + "\" }");
        WebServiceSettings.Current = null;
        world.AddPlayer("Message Brewery", 1);
        world.RevealButtons();

        world.Title.LoadMessageFromWeb();
        // The reply comes in real time, however fast the headless frames run.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Frames have to keep running for the reply to reach the label, and the short sleep leaves
        // time for the server to answer. After 15 seconds the loop gives up, so a missing reply
        // fails the next check instead of hanging the test.
        while (world.Title.MessageLabel.Text.Length == 0 && clock.Elapsed < TimeSpan.FromSeconds(15))
        {
            world.Game.Frame();
            Thread.Sleep(1);
        }
        Assert.Equal("Brewing contest this weekend!", world.Title.MessageLabel.Text);
        Assert.Equal(new[] { "/vorn/php/messageAndroid.php" }, server.Paths);

        // A computer without a browser: the player gets the address instead of nothing.
        App.UrlOpener = (_, _) => false;
        // An opener that returns false counts as a link that could not be opened, which brings up
        // the dialog with the address at the end of its text.
        world.Tap(world.Title.MessageLabel.Node);
        Assert.Equal(VornMain.kLinkNotOpenedModal, world.TopModalName);
        Assert.Equal("Cannot Open Link", world.TopModalTitle);
        Assert.EndsWith("[e79e00]https://studio.example/contest[-]", world.TopModalText);
    }

    [Fact]
    public void Showing_again_returns_to_the_titles_and_the_merged_notice_shows_once()
    {
        using var world = new FrontEndWorld();
        // A static flag, set before the reveal because the reveal is what shows the notice.
        // Showing it clears the flag, which is why the second reveal below brings no dialog.
        TitleScreenMenu.showLegacyFilesMergedNotification = true;
        world.RevealButtons();
        Assert.Equal("MergedLegacyFilesModal", world.TopModalName);
        Assert.Equal("Recovered Missing Save Files", world.TopModalTitle);
        Assert.False(TitleScreenMenu.showLegacyFilesMergedNotification);
        // The dialog has to be closed first, or the last check would find it still on top.
        world.TapDialogButton("Okay");
        world.Game.Frames(2);

        world.Title.Hide(EAnimationStyle.Right);
        Assert.False(world.Title.ButtonsShown);
        world.Title.Show(EAnimationStyle.None);
        world.Game.Frames(1);
        Assert.True(world.Title.TitlesPanel.ActiveInHierarchy);
        // The reveal took the titles away, so showing the screen again must put them back in the
        // middle and not merely make them active.
        Assert.Equal(0f, world.Title.TitlesPanel.LocalPosition.X);
        Assert.False(world.Title.ButtonsPanel.ActiveSelf);
        world.RevealButtons();
        Assert.Null(world.TopModal);
    }

    [Fact]
    public void A_failed_sign_in_says_so_unless_a_game_is_in_its_lessons()
    {
        using var world = new FrontEndWorld();
        world.RevealButtons();
        // The fake service decides the outcome, so the same button can be tried with a failure
        // first and a success after it.
        world.Social.SignInSucceeds = false;
        world.Tap(world.Title.SocialSignInButton);
        Assert.Equal("SocialSignInFailedModal", world.TopModalName);
        Assert.Equal("Sign In Failed", world.TopModalTitle);
        Assert.StartsWith("Unable to sign into Play Hub.", world.TopModalText);
        // No cloud saving on this build, so the failure does not say it is lost.
        Assert.Contains("Features such as leaderboards and achievements will temporarily be disabled.", world.TopModalText);
        world.TapDialogButton("Okay");
        world.Game.Frames(2);

        world.Social.SignInSucceeds = true;
        world.Tap(world.Title.SocialSignInButton);
        // Success is silent: the only sign of it is that the sign-out button takes the place of
        // the sign-in button.
        Assert.Null(world.TopModal);
        Assert.True(world.Title.SocialSignOutButton.ActiveSelf);
        Assert.False(world.Title.SocialSignInButton.ActiveSelf);
        world.Tap(world.Title.SocialSignOutButton);
        Assert.True(world.Title.SocialSignInButton.ActiveSelf);
        // The failed attempt is listed too, so the first SignIn is the one that brought up the
        // dialog.
        Assert.Equal(new[] { "SignIn", "SignIn", "SignOut" }, world.Social.Calls);
    }

    [Fact]
    public void The_back_key_on_the_title_screen_asks_to_quit()
    {
        using var world = new FrontEndWorld();
        world.Game.PressKey(Key.Escape);
        Assert.Equal("QuitAppModal", world.TopModalName);
        Assert.Equal("Quit Vorn", world.TopModalTitle);
        Assert.Equal("Would you like to quit the app?", world.TopModalText);
        Assert.Equal(new[] { "Quit", "Cancel" }, world.TopModalButtons);
        world.TapDialogButton("Cancel");
        world.Game.Frames(2);
        // Cancel only closes the dialog. The key must bring it up a second time, and the app is
        // asked to quit only by the Quit button.
        Assert.False(App.QuitRequested);
        world.Game.PressKey(Key.Escape);
        world.TapDialogButton("Quit");
        Assert.True(App.QuitRequested);
    }
}
