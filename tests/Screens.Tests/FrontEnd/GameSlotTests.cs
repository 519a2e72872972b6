/*
 * Plays the life of a game slot from the title screen: creating, carrying a finished career over,
 * loading, falling back to a backup, and deleting. A test puts players in the store or creates a
 * real game, calls Populate so that the slot buttons show them, reveals the buttons and then taps
 * through the dialogs. Loading runs over many frames, so tests wait with RunUntil, mostly on
 * GameRunning. Players, saves and screens are static state shared by the whole program, which is
 * why a second start goes through Reboot and player ids, not objects, are carried across it.
 */
using Qel;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Screens.Tests.FrontEnd;

/// <summary>New games, "New Game +", loading (with the backup fall-back) and deleting, through the taps of a player.</summary>
public class GameSlotTests
{
    /// <summary>
    /// Both halves are needed: the title screen must have finished its loading and a player must be
    /// in charge of the game.
    /// </summary>
    static bool GameRunning(FrontEndWorld world) => world.Title.LoadGameComplete && VornMain.User != null;

    [Fact]
    public void An_empty_slot_asks_for_a_name_then_creates_saves_and_starts_the_game()
    {
        using var world = new FrontEndWorld();
        world.RevealButtons();
        // The mark is taken before the tap, so that only sounds played after it are searched.
        int sounds = world.SoundMark;
        world.TapSlot(2);
        Assert.Contains("tick", world.SoundsSince(sounds));
        var entry = Assert.IsType<EnterTextModal>(world.TopModal);
        Assert.Equal("Name Your Brewery", world.TopModalTitle);
        // No name is typed, so the dialog's own suggestion is accepted; the slot label shows it
        // while the loading screen is still up.
        world.AcceptTextEntry();
        Assert.True(LoadingScreenMenu.Instance.Visible);
        Assert.Equal("Vodizi", world.Title.SlotLabelText(2, false));
        Assert.True(world.Game.RunUntil(() => GameRunning(world), 600));
        var user = VornMain.User;
        Assert.Equal("Vodizi", user.Name);
        Assert.Equal(2, user.gameslot);
        // The result is ignored here because the assertion below decides.
        world.Game.RunUntil(() => !LoadingScreenMenu.Instance.Visible, 60);
        Assert.False(LoadingScreenMenu.Instance.Visible);
        // Saved with force and backed up before it started.
        Assert.True(File.Exists(world.Game.SlotFile(user.id, "metaEmployees")));
        Assert.True(File.Exists(MetaHelper.BackupPath(world.Game.SlotFile(user.id, "metaEmployees"))));
        Assert.Contains(world.Game.Analytics, a => a.StartsWith("Internal/Load Finished (ms)/Create Game", StringComparison.Ordinal));
    }

    [Fact]
    public void A_new_game_on_the_fifth_button_of_two_columns_gets_slot_5()
    {
        using var world = new FrontEndWorld();
        for (int slot = 1; slot <= 4; slot++)
            world.AddPlayer("Brewery " + slot, slot);
        // AddPlayer only changes the store; the slot buttons follow once Populate is called.
        world.Title.Populate();
        world.RevealButtons();
        world.TapSlot(5, twoColumns: true);
        world.AcceptTextEntry("Fifth Barrel");
        Assert.True(world.Game.RunUntil(() => GameRunning(world), 600));
        Assert.Equal(5, VornMain.User.gameslot);
        Assert.Equal("Fifth Barrel", VornMain.User.Name);
    }

    /// <summary>
    /// One completed career in any slot is enough to bring up this choice, and "Regular" leads on
    /// to the usual name entry.
    /// </summary>
    [Fact]
    public void A_completed_career_offers_new_game_plus_first()
    {
        using var world = new FrontEndWorld();
        world.AddPlayer("Old Hand", 1, careerComplete: true);
        world.Title.Populate();
        world.RevealButtons();
        world.TapSlot(2);
        Assert.Equal("CreateNewGamePlusPromptModal", world.TopModalName);
        Assert.Equal("Create New Game", world.TopModalTitle);
        Assert.Equal(new[] { "New Game +", "Regular" }, world.TopModalButtons);
        Assert.Equal(new System.Numerics.Vector2(800, 400), world.TopModal.Dimensions);
        world.TapDialogButton("Regular");
        Assert.IsType<EnterTextModal>(world.TopModal);
    }

    /// <summary>
    /// Candidates are taken in store order: Alpha and Gamma fill the two items, Beta is passed over
    /// as unfinished, and Delta, the third completed game, finds no room.
    /// </summary>
    [Fact]
    public void The_new_game_plus_dialog_offers_the_first_two_completed_games()
    {
        using var world = new FrontEndWorld();
        var a = world.AddPlayer("Alpha", 1, careerComplete: true);
        world.AddPlayer("Beta", 2);
        var c = world.AddPlayer("[ff0000]Gamma", 3, careerComplete: true);
        world.AddPlayer("Delta", 4, careerComplete: true);
        // Game time counts years and months from 1: 26 months are two full years and two months,
        // shown as Y3 M3, while Gamma's 0 gives Y1 M1.
        a.baseMonth = 26f;
        var modal = NewGamePlusModal.Instance;
        modal.Populate(world.Title.SlotButton(5, true), 5);
        modal.Show();
        world.Game.Frames(1);
        Assert.Same(a, modal.Item1Player);
        Assert.Same(c, modal.Item2Player);
        Assert.Equal(412f, modal.Dimensions.Y);
        Assert.Equal(80f, modal.MessageLabelY);
        Assert.Equal("Game Time: Y3 M3", modal.Item1.Find("AmountLabel").Get<Vorn.Platform.Ui.Label>().Text);
        world.Tap(modal.Item2);
        Assert.Equal("CreateNewGamePlusConfirmationModal", world.TopModalName);
        // The name's opening bracket is escaped as "[[]", so the label prints "[ff0000]" as text
        // and does not take it for a colour tag.
        Assert.Equal("This will create a New Game + using data from Game [[]ff0000]Gamma (Game Time Y1 M1).\n\nAre you sure?", world.TopModalText);
        world.TapDialogButton("Cancel");
        world.Game.Frames(2);
        Assert.True(modal.Visible);
        modal.Hide();

        // With Gamma out, Alpha and Delta still make two candidates and the height stays at 412.
        // Epsilon has no completed career and does not count.
        c.careerComplete = false;
        world.AddPlayer("Epsilon", 5);
        modal.Show();
        Assert.Equal(412f, modal.Dimensions.Y);
        // Index 3 is Delta, the fourth player added. That leaves Alpha alone, so after the dialog
        // is shown again it is 100 lower and its second item is off.
        MetaPlayerManager.Instance.Get(MetaPlayerManager.Instance.Data[3].id).careerComplete = false;
        modal.Hide();
        modal.Show();
        Assert.Equal(312f, modal.Dimensions.Y);
        Assert.False(modal.Item2.ActiveSelf);
    }

    /// <summary>
    /// The source here is a real game that was saved and left, not a bare store record, because the
    /// new game is actually started from it.
    /// </summary>
    [Fact]
    public void A_new_game_plus_skips_the_lessons_and_starts()
    {
        using var world = new FrontEndWorld();
        var old = world.Game.CreateGame("Old Hand", slot: 1);
        // Set before the save, so that the completed career is written with the game.
        old.careerComplete = true;
        world.Game.Save();
        world.Game.Main.ExitGame();
        // Leaving a game takes some time; the title screen is populated only after that.
        world.Game.Seconds(1.5f);
        world.Title.Populate();
        world.RevealButtons();
        world.TapSlot(2);
        world.TapDialogButton("New Game +");
        Assert.True(NewGamePlusModal.Instance.Visible);
        world.Tap(NewGamePlusModal.Instance.Item1);
        world.TapDialogButton("Yes");
        Assert.False(NewGamePlusModal.Instance.Visible);
        world.AcceptTextEntry("Second Wind");
        // The name is part of the condition because a running game alone would not tell the new
        // one from the old.
        Assert.True(world.Game.RunUntil(() => GameRunning(world) && VornMain.User.Name == "Second Wind", 600));
        // The lessons were skipped, and the tutorial's panel says why.
        Assert.Equal("Welcome to New Game +", TutorialManager.Instance.TitleText);
        Assert.Equal(2, VornMain.User.gameslot);
        Assert.Equal(ETutorialStep.DoneNewUserTutorial, TutorialManager.Instance.SessionTutorialStep);
    }

    /// <summary>
    /// Three boots follow each other on the same folders: the first writes the game and its backup,
    /// the second loads it normally, and the third meets a damaged file and has to use the backup.
    /// </summary>
    [Fact]
    public void A_slot_with_a_game_loads_it_and_the_backup_saves_a_damaged_file()
    {
        using var world = new FrontEndWorld();
        var player = world.Game.CreateGame("Saved Brewery", slot: 1, staff: HarnessContent.FirstEmployees, tutorialDone: true);
        world.Game.Save();
        world.Game.Backup();
        // The id is kept because the player object belongs to this boot, while the id is the same
        // in the next ones.
        int pid = player.id;
        using var again = world.Reboot();
        again.Title.Populate();
        again.RevealButtons();
        Assert.Equal("Saved Brewery", again.Title.SlotLabelText(1, false));
        again.TapSlot(1);
        Assert.True(again.Game.RunUntil(() => GameRunning(again), 600));
        Assert.Equal(pid, VornMain.User.id);

        // The next start finds the employees file damaged: the backup is loaded, saved and played.
        again.Game.Save();
        using var third = again.Reboot();
        // The damage is done after the boot and before the slot is tapped, so it is the load
        // itself that runs into it.
        File.WriteAllBytes(third.Game.SlotFile(pid, "metaEmployees"), new byte[] { 1, 2, 3, 4, 5 });
        third.RevealButtons();
        third.TapSlot(1);
        Assert.True(third.Game.RunUntil(() => third.Game.DialogShown("LoadedFromBackupModal"), 600));
        Assert.Contains("Failed to load normally, trying backup.", third.Game.Warnings);
        Assert.True(third.Game.RunUntil(() => GameRunning(third), 600));
        Assert.Equal("Problem Loading!", UIManager.Modals.First(m => m.PrefabGo?.Name == "LoadedFromBackupModal").PrefabGo.Find("Title").Get<Vorn.Platform.Ui.Label>().Text);
        Assert.Equal(-400f, UIManager.Modals.First(m => m.PrefabGo?.Name == "LoadedFromBackupModal").PrefabGo.LocalPosition.Z);
        // The flag must not outlive the load, or the next one would begin with the backup.
        Assert.False(SaveManager.Instance.LoadFromBackup);
    }

    [Fact]
    public void A_game_whose_files_and_backups_fail_stays_on_the_title_screen()
    {
        using var world = new FrontEndWorld();
        var player = world.Game.CreateGame("Broken Brewery", slot: 1, staff: HarnessContent.FirstEmployees, tutorialDone: true);
        world.Game.Save();
        int pid = player.id;
        using var again = world.Reboot();
        // The file and its backup are both overwritten, so the normal load fails and the fall-back
        // after it fails too.
        File.WriteAllBytes(again.Game.SlotFile(pid, "metaEmployees"), new byte[] { 9, 9, 9 });
        string backup = MetaHelper.BackupPath(again.Game.SlotFile(pid, "metaEmployees"));
        File.WriteAllBytes(backup, new byte[] { 9, 9, 9 });
        again.RevealButtons();
        again.TapSlot(1);
        Assert.True(again.Game.RunUntil(() => again.Game.DialogShown("FailedToLoadFromBackupModal"), 600));
        Assert.Equal("Cannot Load Game", again.TopModalTitle);
        Assert.Contains("support@", again.TopModalText);
        // The cloud save badge it would send the player to never shows on a build without cloud saving.
        Assert.Contains("\n\nYour progress may have been lost.\n\nFor more info", again.TopModalText);
        Assert.DoesNotContain("Cloud Save Icon", again.TopModalText);
        Assert.Equal(new[] { "Okay", "Support Site" }, again.TopModalButtons);
        again.Game.RunUntil(() => !LoadingScreenMenu.Instance.Visible, 60);
        Assert.False(LoadingScreenMenu.Instance.Visible);
        // A failed load must give the player back a usable title screen: loading screen gone,
        // title still the current menu, backup flag cleared.
        Assert.Same(again.Title, UIManager.CurrentMenu);
        Assert.False(SaveManager.Instance.LoadFromBackup);
        again.TapDialogButton("Support Site");
        Assert.Single(Vorn.Platform.Services.App.OpenedUrls);
    }

    /// <summary>
    /// The players file holds the records of several games, so restoring it whole would undo the
    /// others. The cash amounts tell the versions apart: the other game goes from 100 to 900 and
    /// must stay there, the failing one goes from 50 to 70 and must return to 50.
    /// </summary>
    [Fact]
    public void Loading_from_the_backup_takes_only_that_games_record_from_the_players_backup()
    {
        using var world = new FrontEndWorld();
        var players = MetaPlayerManager.Instance;
        var other = world.AddPlayer("Other Game", 2);
        var failing = world.AddPlayer("Failing Game", 1);
        var gone = world.AddPlayer("Deleted Since", 3);
        other.softCash = 100;
        failing.softCash = 50;
        players.Dirty = true;
        players.Save();
        // Although it is called with the other game's id, the players backup made here also holds
        // the failing game's record, which is read back below.
        SaveManager.Instance.Backup(other.id);
        // Flushed before the records change, so that the backup keeps the old values.
        Loom.Flush();
        // Since the backup the other game earned money, the failing one changed and the third was deleted.
        other.softCash = 900;
        failing.softCash = 70;
        players.Remove(gone);
        players.Dirty = true;
        players.Save();
        Loom.Flush();

        // The reload is called directly, outside a normal load, so the test raises and lowers the
        // flag itself.
        SaveManager.Instance.LoadFromBackup = true;
        TitleScreenMenu.ReloadPlayerFromBackup(failing.id);
        SaveManager.Instance.LoadFromBackup = false;
        Assert.Equal(new[] { "Other Game", "Failing Game" }, players.Data.Select(p => p.Name));
        // The other game must remain the very same object, since references to it may be in use.
        // The failing one is looked up again by id, as the reload may have put a new object in its
        // place.
        Assert.Same(other, players.Get(other.id));
        Assert.Equal(900f, other.softCash);
        Assert.Equal(50f, players.Get(failing.id).softCash);
    }

    /// <summary>
    /// Goes through the dialog twice, first cancelling and then confirming, to show that a
    /// cancelled deletion keeps the game.
    /// </summary>
    [Fact]
    public void Deleting_asks_first_then_removes_the_game_and_leaves_delete_mode()
    {
        using var world = new FrontEndWorld();
        var player = world.Game.CreateGame("Doomed Brewery", slot: 1, staff: HarnessContent.FirstEmployees, tutorialDone: true);
        world.Game.Save();
        world.Game.Main.ExitGame();
        world.Game.Seconds(1.5f);
        world.Title.Populate();
        world.RevealButtons();
        world.Tap(world.Title.DeleteAGameButton);
        world.TapSlot(1);
        var modal = DeleteGameModal.Instance;
        Assert.True(modal.Visible);
        Assert.Equal("Delete Game: Doomed Brewery", modal.TitleText);
        Assert.Equal("This will delete \"Doomed Brewery\" (Y1 M1) from slot 1.  You will lose all progress for this brewery.  Are you sure?", modal.MessageText);
        Assert.Equal(new[] { "Delete", "Cancel" }, world.TopModalButtons);
        world.TapDialogButton("Cancel");
        // Cancelling ends delete mode too, so the button has to be tapped again before the second
        // try.
        Assert.False(world.Title.DeleteMode);
        Assert.NotNull(MetaPlayerManager.Instance.Get(player.id));

        world.Tap(world.Title.DeleteAGameButton);
        world.TapSlot(1);
        int sounds = world.SoundMark;
        world.TapDialogButton("Delete");
        // Pending work is flushed first, since the file checks below need the deletion to have
        // reached the disk.
        Loom.Flush();
        Assert.Contains("cancel", world.SoundsSince(sounds));
        Assert.Null(MetaPlayerManager.Instance.Get(player.id));
        Assert.False(File.Exists(world.Game.SlotFile(player.id, "metaEmployees")));
        Assert.Equal(-1, SaveManager.Instance.LoadedPid);
        Assert.False(world.Title.DeleteMode);
        Assert.Equal("New Game", world.Title.SlotLabelText(1, false));
        // That was the only game, so there is nothing left to delete and the button is hidden.
        Assert.False(world.Title.DeleteAGameButton.ActiveSelf);
        Assert.Null(world.TopModal);
    }

    [Fact]
    public void Deleting_the_cloud_saved_game_offers_to_delete_the_cloud_copy()
    {
        using var world = new FrontEndWorld();
        // The random id, 777 on both sides, ties the local game to the cloud header; with
        // different ids they would be different games.
        var p = world.AddPlayer("Cloudy", 1, randomId: 777);
        world.Social.Header = FakeSocial.HeaderFor("Cloudy", 777);
        world.Title.Populate();
        world.RevealButtons();
        world.Title.DeleteMode = true;
        world.TapSlot(1);
        world.TapDialogButton("Delete");
        Assert.Equal("DeleteCloudSaveModal", world.TopModalName);
        Assert.Equal("Delete Cloud Save File?", world.TopModalTitle);
        Assert.Equal(new[] { "Delete From Cloud", "Do Not Delete" }, world.TopModalButtons);
        Assert.Equal(new System.Numerics.Vector2(700, 260), world.TopModal.Dimensions);
        world.TapDialogButton("Delete From Cloud");
        // The whole call list is compared, so order and number count: first the call limited to
        // the local side, then the one that also reaches the cloud.
        Assert.Equal(new[] { "DeleteCloudSave True", "DeleteCloudSave False" }, world.Social.Calls);
        Assert.Null(MetaPlayerManager.Instance.Get(p.id));
    }

    /// <summary>
    /// The player is removed while the dialog is already open for slot 1, so the confirmation finds
    /// nobody there. It has to log that and close, not throw.
    /// </summary>
    [Fact]
    public void A_vanished_game_is_logged_when_its_deletion_is_confirmed()
    {
        using var world = new FrontEndWorld();
        var p = world.AddPlayer("Ghost", 1);
        DeleteGameModal.Instance.PopulateAndShow(1);
        MetaPlayerManager.Instance.Remove(p);
        world.Game.Frames(1);
        world.TapDialogButton("Delete");
        Assert.Contains("Cannot find Player with gameslot 1", world.Game.Errors);
        Assert.False(DeleteGameModal.Instance.Visible);
    }
}
