/*
 * Checks that the static seams, through which the lower layers reach the game, lead to the real
 * dialogs, options, staff and saves. Each test boots its own game, since booting is what connects
 * the seams, then calls or reads a seam and compares it with the game's own state. Seams are used
 * in both directions: values read through them follow the game, and calls made on them change it.
 */
using Qel;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Runtime.Tests.Game;

/// <summary>What the wiring connects below the root object: the rules' dialogs, banners and saves, the stores' loaded game, the options the framework reads.</summary>
public sealed class WiringTests
{
    [Fact]
    public void A_dialog_of_the_rules_stops_the_clock_while_open_and_each_button_closes_it_before_acting()
    {
        using var game = GameHarness.Boot();
        game.CreateGame("Dialogs", 1, HarnessContent.FirstEmployees, tutorialDone: true);
        game.Seconds(1);
        Assert.False(game.Main.Paused);
        // Stays null unless the button's action runs, and Assert.False fails on null, so the test
        // also proves that the action was called.
        bool? openWhenPressed = null;
        RulesSeams.Presenter.Value.ShowDialog(new RulesDialog("TestRulesDialog", "A Question", "Well?", 600f, 400f)
            .Button("No")
            .Button("Yes", () => openWhenPressed = UIManager.ModalShown));

        Assert.Equal(new[] { "TestRulesDialog" }, game.OpenDialogs);
        Assert.True(game.Main.IsPauseRequested(UIManager.CurrentModal.ClockPauseId));
        Assert.True(game.TapDialogButton("Yes"));

        Assert.False(openWhenPressed);
        Assert.Empty(game.OpenDialogs);
        Assert.False(game.Main.Paused);
    }

    [Fact]
    public void The_layers_below_read_the_loaded_game_its_options_and_its_staff()
    {
        using var game = GameHarness.Boot();
        // Before a game is loaded, both seams answer -1 instead of failing.
        Assert.Equal(-1, DataSeams.Host.Value.LoadedPid);
        Assert.Equal(-1, FrameworkSeams.Ui.Value.TutorialStep);
        var player = game.CreateGame("Wired", 1, HarnessContent.FirstEmployees, tutorialDone: true);

        Assert.Equal(player.id, DataSeams.Host.Value.LoadedPid);
        Assert.Same(player, MetaPlayerManager.User);
        Assert.Equal(24, FrameworkSeams.Ui.Value.TutorialStep);
        Assert.Equal("Wired", FrameworkSeams.Story.Value.GameName);
        Assert.Equal(player.staffIds, RulesSeams.Host.Value.StaffCharacterEmployeeIds());
        Assert.Equal("Brewer", FrameworkSeams.Story.Value.StaffFirstName(0));
        // The options change after the game is loaded and the seam reports the new values, so it
        // must read them live.
        game.Options.sfxVolume = 0.3f;
        game.Options.backButtonGoesHome = false;
        Assert.Equal(0.3f, FrameworkSeams.Ui.Value.SfxVolume);
        Assert.False(FrameworkSeams.Ui.Value.BackButtonGoesHome);
        Assert.True(FrameworkSeams.Host.Value.AnalyticsEnabled);

        // The other direction: a change made through the seam must also mark the options dirty,
        // since an ordinary save writes the dirty stores.
        RulesSeams.Host.Value.SetOptionSlowMice(true);
        Assert.True(game.Options.slowMice && game.Options.Dirty);
    }

    [Fact]
    public void A_story_message_that_ends_while_data_waits_saves_at_the_end_of_the_frame_and_then_backs_up()
    {
        using var game = GameHarness.Boot();
        var player = game.CreateGame("Story", 1, HarnessContent.FirstEmployees, tutorialDone: true);
        // Set after CreateGame made its own backup, so finding 321 in the backup file later proves
        // that a new one was written.
        player.softCash = 321;
        game.Saves.SaveWhenAppropriate();
        Assert.True(FrameworkSeams.Ui.Value.SaveWhenAppropriateNeeded);

        FrameworkSeams.Ui.Value.SaveAtEndOfFrameThenBackup();
        // Waits up to 100 frames for the save request to clear and the routines to finish; the
        // flush then waits for background file writes, without which the backup might be read too
        // early.
        Assert.True(game.RunUntil(() => !SaveManager.Instance.EndOfFrameSaveRequested && game.Main.Routines.Count == 0, 100));
        Loom.Flush();

        var backup = new SimpleAES().DecryptBytes(File.ReadAllBytes(MetaHelper.BackupPath(game.PathOf(MetaHelper.PlayersFileName))));
        Assert.Equal(321f, MetaHelper.DecodeContainer<MetaPlayer>(backup).array.Single(p => p.id == player.id).softCash);
        Assert.False(FrameworkSeams.Ui.Value.SaveWhenAppropriateNeeded);
    }
}
