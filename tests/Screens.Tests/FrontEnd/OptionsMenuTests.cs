/*
 * Opens the options screen over a running game and checks how its rows read and write
 * OptionsManager, what is reported when it hides, and how its rename and resubmit buttons behave.
 * InGame builds the world and a game past its tutorial, Open brings up the screen and lets it
 * settle, and the tests then set the row controls directly or tap buttons. Screen, options and
 * player are shared singletons, so a test clears Dirty before a step whose effect on it matters.
 * The last test leaves the screen aside and taps a music button made from its template.
 */
using Qel;
using Vorn.Platform.Assets;
using Vorn.Platform.Rendering;
using Vorn.Platform.Ui;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Screens.Tests.FrontEnd;

/// <summary>The options screen's rows, their colours, what they write and report, and the tutorial's music switch.</summary>
public class OptionsMenuTests
{
    /// <summary>
    /// The first, third and fifth visible rows have this colour, counting from one; in the
    /// zero-based loop below those are the even indices.
    /// </summary>
    static readonly ColorF Odd = ColorF.FromHex("eaeaea");
    static readonly ColorF Even = ColorF.FromHex("ecf9b6");

    /// <summary>
    /// Returns a world with a running game, which the caller must dispose. The fast mode flag is
    /// set on the user before the screen is opened, because the screen decides from it whether to
    /// show that row.
    /// </summary>
    static FrontEndWorld InGame(bool fastModeOffered = false)
    {
        var world = new FrontEndWorld();
        var user = world.Game.CreateGame("Options Brewery", staff: HarnessContent.FirstEmployees, tutorialDone: true);
        user.quickModeOptionEnabled = fastModeOffered;
        world.Game.Seconds(1f);
        return world;
    }

    /// <summary>
    /// Returns the singleton, so a menu variable from an earlier call remains valid after the
    /// screen is hidden and opened again. The half second lets the screen settle before its
    /// controls are used.
    /// </summary>
    static OptionsMenu Open(FrontEndWorld world)
    {
        world.QuietBanners();
        // Hidden without leaving it, the screen is still the current one: show it again as a change would.
        if (UIManager.CurrentMenu == OptionsMenu.Instance)
            OptionsMenu.Instance.Show();
        else
            UIManager.ChangeMenu(OptionsMenu.Instance);
        world.Game.Seconds(0.5f);
        return OptionsMenu.Instance;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_rows_alternate_their_colours_with_or_without_fast_mode(bool fastMode)
    {
        using var world = InGame(fastMode);
        var menu = Open(world);
        // Fast Mode is in the list whether or not it is offered; without the offer its row is
        // merely inactive.
        Assert.Equal(new[]
        {
            "Music Volume", "Sfx Volume", "Scrolling Background Enabled", "Show Notifications on Bottom Instead Of Top",
            "[<] Button Goes to Home Screen Instead of Back One Step", "Automatically Pause While Viewing Menus and Not Brewing",
            "Show Extra Brew Info When Spending Craft Points", "Enqueue Batches Without Prompting", "Fast Mode", "Rename Brewery",
            "Resubmit Achievements and High Scores to this computer",
        }, menu.Rows.Select(r => r.NameLabelText));
        Assert.Equal(fastMode, menu.QuickModeItem.Go.ActiveSelf);
        // Colours alternate over the visible rows only. Fast Mode has index 8, so when it is
        // hidden Rename Brewery moves up from 9 to 8 and takes the Odd colour, which keeps two
        // neighbours from looking alike.
        var shown = menu.Rows.Where(r => r.Go.ActiveSelf).ToList();
        for (int i = 0; i < shown.Count; i++)
            Assert.Equal(i % 2 == 0 ? Odd : Even, shown[i].BackgroundColor);
        Assert.Equal("Rename", menu.RenameItem.ButtonLabelText);
        Assert.Null(menu.CloudSaveItem);
    }

    [Fact]
    public void A_control_moved_and_moved_back_reports_nothing_but_a_change_is_reported_and_saved()
    {
        using var world = InGame();
        var menu = Open(world);
        var options = OptionsManager.Instance;
        var music = menu.Row("Music Volume");
        var extra = menu.Row("Show Extra Brew Info When Spending Craft Points");
        int sounds = world.SoundMark;
        // Both controls end where they started, and that is what counts when the screen hides: the
        // steps in between leave no report.
        music.Slider.Value = 0.9f;
        music.Slider.Value = 0.5f;
        extra.Checkbox.Checked = true;
        extra.Checkbox.Checked = false;
        world.Game.Frames(1);
        // Four changes of value were made, but only two ticks are heard.
        Assert.Equal(new[] { "tick", "tick" }, world.SoundsSince(sounds).Where(s => s == "tick"));
        int mark = world.AnalyticsMark;
        // Cleared here so that the check after Hide tells only whether hiding marked the options
        // as changed.
        options.Dirty = false;
        menu.Hide();
        Assert.DoesNotContain(world.AnalyticsSince(mark), a => a.StartsWith("Options/", StringComparison.Ordinal));
        Assert.False(options.Dirty);

        Open(world);
        music.Slider.Value = 0.8f;
        extra.Checkbox.Checked = true;
        Assert.Equal(0.8f, options.musicVolume, 3);
        Assert.True(options.showExtraCraftInfo);
        // The options already hold the new values at this point. Taking the mark after the changes
        // shows that the reports are sent by Hide, with the volume given in tenths: 0.8 becomes 8.
        mark = world.AnalyticsMark;
        menu.Hide();
        Assert.Equal(new[] { "Options/Music Volume/8", "Options/Show Extra Brew Info When Spending Craft Points/True" },
            world.AnalyticsSince(mark).Where(a => a.StartsWith("Options/", StringComparison.Ordinal)));
        Assert.True(options.Dirty);
        Assert.True(SaveManager.Instance.SaveWhenAppropriateNeeded);
    }

    [Fact]
    public void The_rows_apply_their_options_at_once()
    {
        using var world = InGame(fastModeOffered: true);
        var menu = Open(world);
        var options = OptionsManager.Instance;

        menu.Row("Show Notifications on Bottom Instead Of Top").Checkbox.Checked = false;
        Assert.False(options.notificationsOnBottom);
        Assert.Equal("Notifications shown on top.", NotificationBanner.Instance.Text);

        // The option is switched off behind the screen's back and Refresh brings the checkbox into
        // line, so that checking it is a real change and not a repeat of its present state.
        options.automaticallyPause = false;
        menu.Refresh();
        menu.Row("Automatically Pause While Viewing Menus and Not Brewing").Checkbox.Checked = true;
        Assert.True(world.Game.Main.IsPauseRequested(VornMain.kPauseAuto));

        menu.Row("Scrolling Background Enabled").Checkbox.Checked = false;
        Assert.True(ScrollingBackgroundMenu.Instance.ScrimOnly);

        var user = MetaPlayerManager.User;
        // Fast mode shortens a month from 40 to 25 seconds. The date must not jump when that
        // happens, so GetMonths has to give the same count before and after the switch, to three
        // decimals.
        user.baseMonth = 2.5f;
        float before = user.GetMonths();
        menu.QuickModeItem.Checkbox.Checked = true;
        Assert.True(options.quickModeEnabled);
        Assert.Equal(25f, user.monthInSeconds);
        Assert.Equal(before, user.GetMonths(), 3);
        Assert.True(MetaPlayerManager.Instance.Dirty);
        menu.QuickModeItem.Checkbox.Checked = false;
        Assert.Equal(40f, user.monthInSeconds);
    }

    [Fact]
    public void An_option_changed_elsewhere_is_written_again_when_the_screen_shows()
    {
        using var world = InGame();
        var menu = Open(world);
        menu.Hide();
        // Changed while the screen is hidden, so the checkbox is out of date until Open shows it
        // again.
        OptionsManager.Instance.backButtonGoesHome = !OptionsManager.Instance.backButtonGoesHome;
        int sounds = world.SoundMark;
        Open(world);
        world.Game.Frames(1);
        Assert.Equal(OptionsManager.Instance.backButtonGoesHome, menu.Row("[<] Button Goes to Home Screen Instead of Back One Step").Checkbox.Checked);
        Assert.Contains("tick", world.SoundsSince(sounds));
        // Bringing the checkbox up to date sounds a tick, but the row does not count as changed by
        // the player.
        Assert.Empty(menu.Rows.Where(r => r.Changed).Select(r => r.NameLabelText));
    }

    [Fact]
    public void Renaming_the_brewery_renames_its_slot_and_shows_the_name_as_typed()
    {
        using var world = InGame();
        var menu = Open(world);
        world.TapRow(menu.DragPanel, menu.RenameItem.Button);
        Assert.Equal("RenameBreweryModal", world.TopModalName);
        Assert.Equal("Rename Your Brewery", world.TopModalTitle);
        // The dialog opens with the present name filled in. The cast also makes the test fail if
        // another kind of dialog is on top.
        Assert.Equal("Options Brewery", ((EnterTextModal)world.TopModal).Input.text);
        world.AcceptTextEntry("[ff0000]Red Door");
        Assert.Equal("[ff0000]Red Door", MetaPlayerManager.User.Name);
        Assert.True(MetaPlayerManager.Instance.Dirty);
        // The tag is still there after Strip, so the label treats the typed brackets as plain
        // characters and not as a colour. The slot's label is renamed although the title screen is
        // inactive.
        Assert.Equal("[ff0000]Red Door", Vorn.Platform.Text.Markup.Strip(world.Title.SlotButton(1, false).Find("Label").Get<Label>().Text));
        Assert.False(world.Title.PrefabGo.ActiveSelf);
        Assert.Equal("Renamed brewery: [ff0000]Red Door", Vorn.Platform.Text.Markup.Strip(NotificationBanner.Instance.Text));
    }

    [Fact]
    public void Resubmitting_while_signed_out_asks_to_sign_in_and_keeps_the_scores_flagged()
    {
        using var world = InGame();
        var menu = Open(world);
        world.TapRow(menu.DragPanel, menu.ResyncItem.Button);
        Assert.Equal("SignInToSubmitAchievementsAndScoresModal", world.TopModalName);
        Assert.Equal("Sign In Required", world.TopModalTitle);
        // The flag is kept under the user's id, so the request is not lost when sign-in is
        // missing.
        Assert.True(SocialManager.Instance.PlayerScoresAndAchievementsNeedSubmitting(MetaPlayerManager.User.id));
    }

    [Fact]
    public void The_music_switch_turns_the_music_off_and_then_full_on()
    {
        using var world = InGame();
        var go = Resources.Instantiate(FrontEndTemplates.MusicVolumeButton, UIManager.UICameraNode);
        var button = go.Get<MusicVolumeButton>();
        world.Game.Frames(1);
        // Neither sprite shows in the first frame; the note appears only after about a second.
        Assert.False(button.noteSprite.Enabled);
        Assert.False(button.antiSprite.Enabled);
        world.Game.Seconds(1.1f);
        Assert.True(button.noteSprite.Enabled);

        var options = OptionsManager.Instance;
        options.musicVolume = 0.5f;
        options.Dirty = false;
        world.Tap(go);
        Assert.Equal(0f, options.musicVolume);
        Assert.True(button.antiSprite.Enabled);
        Assert.True(options.Dirty);
        world.Tap(go);
        // Switching on again goes to full volume, not back to the 0.5 set before the first tap.
        Assert.Equal(1f, options.musicVolume);
        Assert.False(button.antiSprite.Enabled);
    }
}
