/*
 * Runs whole games through GameHarness and checks what survives in the files. A typical test
 * boots, creates a game, changes it, saves, then calls Reboot and loads the game again from the
 * same storage. The Instance stores are shared static state, so after a reboot they hold the
 * reloaded rows, while variables taken earlier still point at the old objects. Writes run in the
 * background through Loom and have to be flushed before a file is read.
 */
using Qel;
using Vorn.Platform.Services;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Runtime.Tests.Game;

/// <summary>A game's life on real files: created, played, saved, reloaded in a new process, left, repaired and deleted.</summary>
public sealed class GameLifecycleTests
{
    static List<MetaPlayer> PlayersOnDisk(GameHarness game)
    {
        // Waits for queued writes, so the file read next holds the last save and not an earlier
        // one.
        Loom.Flush();
        var plain = new SimpleAES().DecryptBytes(File.ReadAllBytes(game.PathOf(MetaHelper.PlayersFileName)));
        // A container without an array reads as an empty list, so callers can query it without a
        // null check.
        return MetaHelper.DecodeContainer<MetaPlayer>(plain).array?.ToList() ?? new List<MetaPlayer>();
    }

    [Fact]
    public void A_game_is_created_saved_reloaded_in_a_new_process_and_deleted()
    {
        var first = GameHarness.Boot();
        var player = first.CreateGame("Round Trip", 2, HarnessContent.FirstEmployees, tutorialDone: true);
        int pid = player.id;
        Assert.Equal(HarnessContent.NewPlayerCoins, (int)player.softCash);
        Assert.Equal(new[] { HarnessContent.Kettle }, player.equipment);
        Assert.Contains("Gameplay/Create Game/", first.Analytics);
        Assert.Contains("Gameplay/Start Game/", first.Analytics);
        // Creating the game has already written its files and their backups; no save was asked for
        // yet.
        Assert.True(File.Exists(first.SlotFile(pid, "metaEmployees")));
        Assert.True(File.Exists(MetaHelper.BackupPath(first.SlotFile(pid, "metaEmployees"))));

        // Lets game time pass, so that the months compared after the reload are above zero.
        first.Seconds(3);
        Assert.True(player.GetMonths() > 0f);
        player.softCash = 1234;
        MetaItemManager.Instance.Get(10).quantityOwned = 42;
        // The row was changed directly, so the store is marked by hand for the save to take it
        // along.
        MetaItemManager.Instance.Dirty = true;
        Assert.True(first.Save());
        // Read with no frame run since the save, so the reloaded game must be at least this far
        // on.
        float months = player.GetMonths();

        using var game = first.Reboot();
        // The list of games is available after the boot alone, before any game is loaded.
        var listed = MetaPlayerManager.Instance.Get(pid);
        Assert.Equal(("Round Trip", 2), (listed.Name, listed.gameslot));
        Assert.True(game.LoadGame(pid, start: false));
        Assert.Equal(1234f, MetaPlayerManager.User.softCash);
        Assert.Equal(42, MetaItemManager.Instance.Get(10).quantityOwned);
        Assert.True(MetaPlayerManager.User.GetMonths() >= months);
        Assert.Equal(player.staffIds, MetaPlayerManager.User.staffIds);
        // One character stands for each staff id, in the same order as the ids.
        Assert.Equal(MetaPlayerManager.User.staffIds, VornMain.staff.Select(c => c.metaEmployee.id));

        // Saves.Delete returns false while this game is loaded. DeleteGame succeeds on the same
        // game and leaves no game loaded, which LoadedPid shows as −1.
        Assert.False(game.Saves.Delete(pid));
        Assert.True(game.DeleteGame(pid));
        Assert.Equal(-1, game.Saves.LoadedPid);
        Assert.Null(MetaPlayerManager.Instance.Get(pid));
        // The dash after the id keeps other games out of the check: "-2-" does not match a file of
        // game −20.
        Assert.DoesNotContain(game.StorageFiles(), n => n.StartsWith(pid + "-", StringComparison.Ordinal));
        Assert.DoesNotContain(PlayersOnDisk(game), p => p.id == pid);
        Assert.Contains("Deleting Game " + pid, game.Log.Messages(LogLevel.Info));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void A_game_without_a_full_staff_starts_with_the_intro(int staffCount, bool intro)
    {
        using var game = GameHarness.Boot();
        game.CreateGame("Staff", 1, HarnessContent.FirstEmployees.Take(staffCount).ToArray(), tutorialDone: true);
        game.Seconds(1);

        // Four employees make a full staff. With three or fewer the intro runs, the game stays
        // paused for "system" and a menu other than NoMenu is up.
        Assert.Equal(intro, game.Main.Intro != null);
        Assert.Equal(intro, game.Main.IsPauseRequested("system"));
        Assert.Equal(!intro, UIManager.CurrentMenu is NoMenu);
    }

    [Fact]
    public void A_new_game_starts_without_the_challenge_check_and_a_loaded_game_starts_with_it()
    {
        var first = GameHarness.Boot();
        var player = first.CreateGame("Challenges", 1, HarnessContent.FirstEmployees, tutorialDone: true);
        first.Seconds(1);
        // A second is ample time for the check to run, so a challenge still locked shows that it
        // was not started. The reloaded game unlocks it within the same time.
        Assert.True(MetaChallengeManager.Instance.Get(HarnessContent.ChallengeFirstSteps).Locked);

        using var game = first.Reboot();
        Assert.True(game.LoadGame(player.id));
        game.Seconds(1);
        Assert.False(MetaChallengeManager.Instance.Get(HarnessContent.ChallengeFirstSteps).Locked);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_loaded_games_challenge_check_takes_one_kind_a_frame_and_ends_when_the_game_is_left(bool leave)
    {
        var first = GameHarness.Boot();
        var player = first.CreateGame("Challenges", 1, HarnessContent.FirstEmployees, tutorialDone: true);
        using var game = first.Reboot();
        // Loaded without starting, so that the test starts the game itself and can count the
        // frames from there.
        Assert.True(game.LoadGame(player.id, start: false));
        var firstSteps = MetaChallengeManager.Instance.Get(HarnessContent.ChallengeFirstSteps);

        game.Main.StartGame(true);
        // Completion, currency, employee and marketplace come first: the misc kind has its turn in the fifth frame.
        Assert.True(firstSteps.Locked);
        game.Frames(3);
        // Still locked after three frames, which shows the work is spread out. Leaving at this
        // point stops it before the misc kind has had its turn.
        Assert.True(firstSteps.Locked);
        if (leave)
            game.Main.ExitGame();
        // More frames than the check still needs, so a challenge that is locked afterwards means
        // the check was stopped, not that it is late.
        game.Frames(6);
        Assert.Equal(leave, firstSteps.Locked);
    }

    [Fact]
    public void A_won_final_contest_whose_career_flag_was_lost_is_repaired_once()
    {
        var first = GameHarness.Boot();
        var player = first.CreateGame("Champion", 1, HarnessContent.FirstEmployees, tutorialDone: true);
        var final = MetaEventManager.Instance.Get(MetaEventManager.kAllGrownVadedEventId);
        // The winning entry is written straight into the event instead of going through Enter, so
        // the win is on record while careerComplete stays unset.
        final.entries = new[] { new EventEntry { batchId = -2, successful = true, monthsAtSubmission = 30f } };
        MetaEventManager.Instance.Dirty = true;
        Assert.True(first.Save());

        var second = first.Reboot();
        var tips = new List<string>();
        // Installed after each boot and before the load, since loading and starting the game is
        // what may show a tip.
        new TipsNoted(tips).Install();
        Assert.True(second.LoadGame(player.id));
        second.Seconds(1);
        Assert.True(second.DialogShown("careerCompleteBugModal"));
        Assert.True(MetaPlayerManager.User.careerComplete);
        Assert.Empty(tips);
        // The repaired flag is already on disk although the test asked for no save; without that
        // the next start would repair it again.
        Assert.True(PlayersOnDisk(second).Single(p => p.id == player.id).careerComplete);

        using var third = second.Reboot();
        new TipsNoted(tips).Install();
        Assert.True(third.LoadGame(player.id));
        third.Seconds(1);
        Assert.False(third.DialogShown("careerCompleteBugModal"));
        // With the flag stored, the third start shows the usual tip in place of the repair dialog.
        // The list still counts from the second start, so one entry covers both.
        Assert.Equal(new[] { "careerComplete" }, tips);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_cloud_saving_switch_off_applies_only_to_the_game_it_names(bool namesThisGame, bool cloudSavingBuild)
    {
        // The notice is shown only on a build that keeps games in the cloud; the switch-off happens either way.
        CloudSwitchOff(namesThisGame, cloudSavingBuild);
    }

    /// <summary>
    /// Turns cloud saving on and saves it, then reboots with a preference that names either this
    /// game or another one.
    /// </summary>
    static void CloudSwitchOff(bool namesThisGame, bool cloudSavingBuild)
    {
        var first = GameHarness.Boot();
        var player = first.CreateGame("Cloud", 1, HarnessContent.FirstEmployees, tutorialDone: true);
        first.Options.cloudSavingEnabled = true;
        first.Options.Dirty = true;
        Assert.True(first.Save());

        // The preference and the game service are put in place before the boot, so that startup
        // and loading find them there.
        using var game = first.Reboot(o => o.BeforeBoot = () =>
        {
            // Seven below the id names some other game: for −2 it would be −9.
            Preferences.SetInt("DisableCloudSaving", namesThisGame ? player.id : player.id - 7);
            SocialManager.Instance.Service = new Services.RecordingGameService { KeepsCloudSaves = cloudSavingBuild };
        });
        Assert.True(game.LoadGame(player.id));
        game.Seconds(1);

        // The preference is used up only by the game it names. For another game it stays in place
        // and the option is left on.
        Assert.Equal(!namesThisGame, Preferences.HasKey("DisableCloudSaving"));
        Assert.Equal(!namesThisGame, game.Options.cloudSavingEnabled);
        Assert.Equal(namesThisGame && cloudSavingBuild, game.DialogShown("CloudSavingAutomaticallyDisabledModal"));
    }

    [Fact]
    public void Leaving_a_game_saves_first_then_backs_up_and_keeps_the_game_loaded()
    {
        using var game = GameHarness.Boot();
        var player = game.CreateGame("Leaving", 1, HarnessContent.FirstEmployees, tutorialDone: true);
        game.Seconds(1);
        player.softCash = 777;

        game.Main.ExitGame();
        Assert.True(game.Main.HasExitedGame);
        // Leaving goes on over several frames: both the requested save and the running routines
        // must be finished before the files are judged.
        Assert.True(game.RunUntil(() => !SaveManager.Instance.EndOfFrameSaveRequested && game.Main.Routines.Count == 0, 100));
        Loom.Flush();

        var backup = new SimpleAES().DecryptBytes(File.ReadAllBytes(MetaHelper.BackupPath(game.PathOf(MetaHelper.PlayersFileName))));
        // The backup holding 777 proves the order. A backup taken before the save would have the
        // older amount.
        Assert.Equal(777f, MetaHelper.DecodeContainer<MetaPlayer>(backup).array.Single(p => p.id == player.id).softCash);
        Assert.Equal(player.id, game.Saves.LoadedPid);
        // No other pause request is left behind, though the game itself stays loaded.
        Assert.Equal(new[] { "system" }, game.Main.ActivePauseRequests);
    }

    [Fact]
    public void Quitting_saves_every_dirty_store_and_waits_for_the_writes()
    {
        using var game = GameHarness.Boot();
        var player = game.CreateGame("Quitter", 1, HarnessContent.FirstEmployees, tutorialDone: true);
        player.softCash = 4321;
        MetaRecipeManager.Instance.Get(HarnessContent.PaleRecipe).favorited = true;
        MetaRecipeManager.Instance.Dirty = true;
        // A slow disk: the players file's writes wait behind a job that takes a while.
        Loom.RunAsync(game.PathOf(MetaHelper.PlayersFileName), () => Thread.Sleep(300));

        game.Quit();
        // The slow job was queued first on the players file's path, so a quit that did not wait
        // would leave work outstanding here.
        Assert.Equal(0, Loom.Outstanding);
        // Read directly and not through PlayersOnDisk, whose flush would hide a quit that returned
        // before its writes were done.
        var plain = new SimpleAES().DecryptBytes(File.ReadAllBytes(game.PathOf(MetaHelper.PlayersFileName)));
        Assert.Equal(4321f, MetaHelper.DecodeContainer<MetaPlayer>(plain).array.Single(p => p.id == player.id).softCash);
        var recipes = new SimpleAES().DecryptBytes(File.ReadAllBytes(game.SlotFile(player.id, "metaRecipes")));
        Assert.True(MetaHelper.DecodeContainer<MetaRecipe>(recipes).array.Single(r => r.id == HarnessContent.PaleRecipe).favorited);
    }

    [Fact]
    public void Going_to_the_background_saves_every_dirty_store_within_the_frame()
    {
        using var game = GameHarness.Boot();
        var player = game.CreateGame("Backgrounded", 1, HarnessContent.FirstEmployees, tutorialDone: true);
        player.softCash = 999;
        game.Minimise();
        // The helper flushes first, so this checks that minimising asked for the save with no
        // further frame run by the test.
        Assert.Equal(999f, PlayersOnDisk(game).Single(p => p.id == player.id).softCash);
    }

    [Fact]
    public void A_won_career_reaches_the_files_before_saving_is_switched_off()
    {
        var first = GameHarness.Boot();
        var player = first.CreateGame("Finale", 1, HarnessContent.FirstEmployees, tutorialDone: true);
        var final = MetaEventManager.Instance.Get(MetaEventManager.kAllGrownVadedEventId);
        final.successMessages = new[] { "The judges rise to their feet." };
        // Builds a stored batch by hand whose quality is enough to win, so that a single Enter
        // finishes the career.
        var batch = MetaBeerBatchManager.Instance.AddNewPlayerItem();
        batch.Name = "001-A";
        batch.metaRecipeId = HarnessContent.PaleRecipe;
        batch.state = EBatchState.InStorage;
        batch.quality = 120;
        batch.units = batch.unitsRemaining = 10f;

        final.Enter(batch);

        Assert.True(player.careerComplete);
        // Saving is off once Enter returns, so whatever the next boot finds was written before
        // that moment.
        Assert.False(first.Saves.SaveEnabled);
        // The credits would run now; the player quits during them and the quit save is refused.
        using var game = first.Reboot();
        var stored = MetaPlayerManager.Instance.Get(player.id);
        Assert.True(stored.careerComplete);
        Assert.True(game.LoadGame(player.id));
        // The batch's own store must have been saved too, not just the player's flag.
        Assert.Equal(EBatchState.EnteredInEvent, MetaBeerBatchManager.Instance.Get(batch.id).state);
        Assert.True(MetaEventManager.Instance.Get(MetaEventManager.kAllGrownVadedEventId).WinsMaxed());
    }

    [Theory]
    [InlineData(1, "1")]
    [InlineData(2, "II")]
    [InlineData(4, "IV")]
    [InlineData(9, "IX")]
    [InlineData(10, "X")]
    [InlineData(11, "11")]
    public void Playthroughs_are_numbered_in_roman_numerals_up_to_ten(int playthru, string suffix)
    {
        // Numerals cover 2 to 10. The first playthrough and those from 11 on come out as plain
        // digits.
        Assert.Equal(suffix, VornMain.GetNameSuffix(playthru));
    }

    /// <summary>The tips the rules would show, noted instead.</summary>
    sealed class TipsNoted : Vorn.Tests.Support.RulesRelay
    {
        /// <summary>
        /// The list belongs to the test, so it outlives a reboot and can collect from more than one
        /// relay.
        /// </summary>
        readonly List<string> _keys;

        public TipsNoted(List<string> keys) => _keys = keys;

        public override void ShowTipModal(MetaTip tip) => _keys.Add(tip.key);
    }
}
