/*
 * Checks how the save manager loads, unloads and deletes a saved game on a booted harness whose
 * frames are run by the test itself. Most tests make and save a game, unload it, load it again,
 * and then look at the callback's answer, the loaded pid, the staff and the stores. Two forms of
 * load are covered: one that does its work over three frames, and one with overFrames set that
 * reads while frames go on. The unload matters, because a load is refused while a game counts as
 * loaded, and even a failed load leaves one counted. Writes to disk are queued, so tests flush
 * them before looking at files.
 */
using Vorn.Platform.Services;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Runtime.Tests.Save;

/// <summary>The three-frame load: its refusals, its failures, the version stamp and the repairs of old games.</summary>
public sealed class LoadTests
{
    /// <summary>
    /// The new game is saved but stays loaded, so a caller that wants to load it must unload first.
    /// </summary>
    static MetaPlayer SavedGame(GameHarness game)
    {
        var player = game.CreateGame("Load Test", 1, HarnessContent.FirstEmployees);
        Assert.True(game.Save());
        return player;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Loading_while_a_game_is_loaded_is_refused_at_once(bool overFrames)
    {
        using var game = GameHarness.Boot();
        var player = SavedGame(game);
        var answers = new List<bool>();

        // The first call asks for the loaded game itself and the second for another pid; each is
        // refused with its own warning. No frame is run before the answers are checked, so both
        // callbacks must have come within the calls.
        game.Saves.Load(player.id, answers.Add, overFrames);
        game.Saves.Load(player.id - 1, answers.Add, overFrames);

        Assert.Equal(new[] { false, false }, answers);
        Assert.Contains($"Trying to load pid {player.id}, but it is already loaded!  Not Loading.", game.Warnings);
        Assert.Contains($"Trying to load pid {player.id - 1}, but pid {player.id} is currently loaded!  Not Loading.", game.Warnings);
        Assert.Equal(player.id, game.Saves.LoadedPid);
    }

    [Fact]
    public void A_load_takes_three_frames_then_stamps_the_version_saves_and_remembers_the_game()
    {
        using var game = GameHarness.Boot();
        Assert.Equal(-1, game.Saves.LastPlayerId);
        var player = SavedGame(game);
        game.Saves.Unload();
        // With the key gone, the id checked at the end can only have been put back by this load.
        Preferences.DeleteKey(Qel.SaveManager.kLastPlayerIdKey);
        // The player's record outlives the unload, and the load works on this same object, so the
        // old minor version set here is what the load finds and later stamps over.
        player.versionMinor = 2;

        bool? loaded = null;
        game.Log.Clear();
        game.Saves.Load(player.id, ok => loaded = ok);
        // The call itself is the first of the three steps: the pid, the staff and the message
        // prefab are there when it returns, but the answer is not.
        Assert.Null(loaded);
        Assert.Equal(player.id, game.Saves.LoadedPid);
        Assert.Equal(4, VornMain.staff.Count);
        Assert.Contains("Prefabs/Menus/MessageModal", game.Log.Messages(Qel.LogLevel.Info));
        game.Frame();
        Assert.Null(loaded);
        // After the second step the old version still stands; stamping belongs to the last step,
        // once the rest has succeeded.
        Assert.Equal(2, player.versionMinor);
        game.Frame();

        Assert.True(loaded);
        Assert.Equal("1.3.1", $"{player.versionMajor}.{player.versionMinor}.{player.versionRevision}");
        Assert.Equal(player.id, game.Saves.LastPlayerId);
        // The ordinary save that ends the load handed the players store over first, within the call.
        Loom.Flush();
        // Reads the file back from disk instead of asking the store, so a 3 here proves the stamp
        // was saved and not only set in memory.
        var stored = MetaPlayerManager.Instance.GetDOMetaManagerFromProto(false, game.PathOf(MetaHelper.PlayersFileName));
        Assert.Equal(3, stored.array.Single(p => p.id == player.id).versionMinor);
    }

    /// <summary>What the loaded game's stores hold, by store: each row's id, name and flags; the batches in full.</summary>
    static Dictionary<string, string> Stores(int pid)
    {
        var all = new Dictionary<string, string>();
        foreach (var store in Qel.SaveManager.Instance.Saveables.OfType<IMetaManager>())
        {
            // The players store holds the records of all games, so only the one of this pid is
            // taken; the other stores hold just the loaded game's rows.
            var rows = store is MetaPlayerManager players ? new Meta[] { players.Get(pid) } : store.RawData;
            all[store.TypeName] = string.Join("|", rows.Select(r => r.id + ":" + r.Name + ":" + r.Visible + ":" + r.Locked));
        }
        all["batches"] = string.Join("|", MetaBeerBatchManager.Instance.Data.Select(b => b.id + ":" + b.state + ":" + b.isMarkedStatic + ":" + b.units));
        return all;
    }

    [Fact]
    public void A_load_behind_the_loading_screen_reads_while_frames_go_on_and_gives_the_game_the_three_frame_load_gives()
    {
        using var game = GameHarness.Boot();
        var player = SavedGame(game);
        for (int i = 0; i < 40; i++)
        {
            var batch = MetaBeerBatchManager.Instance.AddNewPlayerItem();
            batch.Name = i.ToString("000") + "-A";
            // Of the forty batches, 14 (0, 3, 6 up to 39) stay in storage and 26 are sold out, so
            // both the live file and the archive have rows to compare. The units differ from batch
            // to batch, which would show up a mixed-up row.
            batch.state = i % 3 == 0 ? EBatchState.InStorage : EBatchState.SoldOut;
            batch.units = i;
        }
        Assert.True(game.Save());
        // The first load moves the done batches to the archive; the second one finds the files as they stay.
        for (int round = 0; round < 2; round++)
        {
            game.Saves.Unload();
            Assert.True(game.LoadOnce(player.id));
        }
        var threeFrame = Stores(player.id);
        float playTime = player.timePlayedSeconds;
        game.Saves.Unload();
        // Writes still queued would hold the next load back, so they are finished first.
        Loom.Flush();

        bool? loaded = null;
        game.Log.Clear();
        game.Saves.Load(player.id, ok => loaded = ok, overFrames: true);
        // Within the call: the game is the loaded one, but nothing is read on the main thread yet.
        Assert.Equal(player.id, game.Saves.LoadedPid);
        Assert.False(MetaBeerBatchManager.Instance.Loaded);
        Assert.Empty(VornMain.staff);
        Assert.True(game.Saves.LoadingOverFrames);
        int frames = 0;
        // The limit makes a load that never ends fail the check below instead of hanging the run.
        // When the answer comes in time, the counter equals the number of frames run.
        while (loaded == null && frames++ < 200)
            game.Frame();

        Assert.True(loaded);
        Assert.True(frames > 3);
        Assert.False(game.Saves.LoadingOverFrames);
        Assert.Equal(4, VornMain.staff.Count);
        Assert.Contains("Prefabs/Menus/MessageModal", game.Log.Messages(Qel.LogLevel.Info));
        Assert.Equal(threeFrame, Stores(player.id));
        // Not in play while it loaded: its clock ran only in the frame the load ended.
        Assert.InRange(MetaPlayerManager.User.timePlayedSeconds - playTime, 0f, 1.5f / 60f);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_load_behind_the_loading_screen_waits_for_the_writes_queued_for_the_files_it_reads()
    {
        using var game = GameHarness.Boot();
        var player = SavedGame(game);
        using var hold = new ManualResetEventSlim();
        // Blocks the lane that file writes go through until hold is set, so the write made by the
        // unload below has to queue behind it.
        Loom.RunAsync(MetaHelper.WriteLane, () => hold.Wait()); // the disk is slow
        MetaItemManager.Instance.Get(10).quantityOwned = 77;
        MetaItemManager.Instance.Dirty = true;
        game.Saves.Unload(); // writes the change (behind the slow write)

        bool? loaded = null;
        game.Saves.Load(player.id, ok => loaded = ok, overFrames: true);
        // Five frames would be more than enough for the three-frame load, so an answer still
        // missing here means the load is waiting.
        game.Frames(5);
        Assert.Null(loaded);
        Assert.False(MetaItemManager.Instance.Loaded);
        hold.Set();
        // The workers read in real time while the frames run as fast as they can: a busy machine needs more of them.
        Assert.True(game.RunUntil(() => loaded.HasValue));
        Assert.True(loaded);
        // The value 77 exists on disk only after the held-back write, so a load that had read too
        // early would show the old quantity.
        Assert.Equal(77, MetaItemManager.Instance.Get(10).quantityOwned);
    }

    [Fact]
    public void A_load_behind_the_loading_screen_given_up_by_an_unload_reports_failure_and_leaves_nothing_loaded()
    {
        using var game = GameHarness.Boot();
        var player = SavedGame(game);
        game.Saves.Unload();
        Loom.Flush();
        var answers = new List<bool>();
        game.Saves.Load(player.id, answers.Add, overFrames: true);
        game.Frame();
        Assert.True(game.Saves.Unload());
        // Runs well past the unload, so that a late second answer or a store filled afterwards by
        // the abandoned load would be caught below.
        game.Frames(30);

        Assert.Equal(new[] { false }, answers);
        Assert.Contains($"The load of pid {player.id} was interrupted before it finished.", game.Warnings);
        Assert.False(MetaBeerBatchManager.Instance.Loaded);
        Assert.Empty(VornMain.staff);
        Assert.False(game.Saves.LoadingOverFrames);
        Assert.True(game.LoadOnce(player.id));
        Assert.Equal(4, VornMain.staff.Count);
    }

    [Fact]
    public void A_staff_id_without_employee_fails_the_load_and_leaves_the_game_counted_as_loaded()
    {
        using var game = GameHarness.Boot();
        var player = SavedGame(game);
        // The unknown id comes after the good ones, yet the staff must end up empty: one missing
        // employee fails the whole list.
        player.staffIds = player.staffIds.Append(77).ToArray();
        Assert.True(game.Save());
        game.Saves.Unload();

        Assert.False(game.LoadOnce(player.id));
        Assert.Contains("Could not find employee with id 77", game.Errors);
        Assert.Equal(player.id, game.Saves.LoadedPid);
        Assert.Empty(VornMain.staff);
        // The failed load still holds the pid, so it takes an unload before another game can be
        // loaded.
        Assert.True(game.Saves.Unload());
    }

    [Fact]
    public void A_game_that_is_not_in_the_players_file_fails_to_load_with_a_clear_error()
    {
        using var game = GameHarness.Boot();
        Assert.False(game.LoadOnce(-40));
        Assert.Contains("There is no game with pid -40 in the players file.", game.Errors);
        Assert.True(game.Saves.Unload());
    }

    /// <summary>
    /// The test saves an employee with dexterity 13, patience 11 and no points. Versions 1.0.0 and
    /// 1.0.1 bring both attributes to 10 and give 3 + 1 = 4 points back; 1.0.2 and 1.1.0 leave them
    /// alone. The shop set appears for the completed career saved by 1.0.0, but not for the one
    /// saved by 1.1.0.
    /// </summary>
    public static TheoryData<int, int, int, bool, int, int, int, bool> Versions => new()
    {
        // saved version, career complete, then dexterity, patience, points to spend and the completed-games shop set after loading
        { 1, 0, 1, false, 10, 10, 4, false },
        { 1, 0, 0, true, 10, 10, 4, true },
        { 1, 0, 2, false, 13, 11, 0, false },
        { 1, 1, 0, true, 13, 11, 0, false },
    };

    [Theory]
    [MemberData(nameof(Versions))]
    public void Games_of_the_first_versions_are_brought_up_to_date(int major, int minor, int revision, bool careerComplete,
        int dexterity, int patience, int points, bool shopSetVisible)
    {
        using var game = GameHarness.Boot();
        var player = SavedGame(game);
        var employee = MetaEmployeeManager.Instance.Get(player.staffIds[0]);
        employee.attributes.dexterity = 13;
        employee.attributes.patience = 11;
        employee.pointsToSpend = 0;
        player.versionMajor = major;
        player.versionMinor = minor;
        player.versionRevision = revision;
        player.careerComplete = careerComplete;
        // The fields above were changed without marking their stores dirty, hence the forced save.
        Assert.True(game.Save(force: true));
        game.Saves.Unload();

        Assert.True(game.LoadOnce(player.id));

        // The employees were unloaded and read again, so the row is looked up anew instead of
        // trusting the earlier reference.
        employee = MetaEmployeeManager.Instance.Get(player.staffIds[0]);
        Assert.Equal(dexterity, employee.attributes.dexterity);
        Assert.Equal(patience, employee.attributes.patience);
        Assert.Equal(points, employee.pointsToSpend);
        Assert.Equal(shopSetVisible, MetaItemShopSetManager.Instance.Get(MetaItemShopSetManager.kNewSetForCompletedGames).Visible);
        // Points above zero mark the rows whose employee was repaired, and those are the ones
        // whose scores must be submitted again.
        Assert.Equal(points > 0, Qel.SocialManager.Instance.PlayerScoresAndAchievementsNeedSubmitting(player.id));
        Assert.Equal((1, 3, 1), (player.versionMajor, player.versionMinor, player.versionRevision));
    }

    [Fact]
    public void A_failed_load_writes_nothing_over_the_files_of_the_game_when_it_is_unloaded()
    {
        var first = GameHarness.Boot();
        var player = SavedGame(first);
        string recipes = first.SlotFile(player.id, "metaRecipes");
        string employees = first.SlotFile(player.id, "metaEmployees");

        // Newer content (the recipes load patched, so their store is dirty) and a damaged employees file.
        var newer = HarnessContent.Standard();
        newer.Version = 2;
        newer.Recipes[0].Name = "Porch Pale Deluxe";
        using var game = first.Reboot(o =>
        {
            o.Content = newer;
            o.BeforeBoot = () => File.WriteAllBytes(employees, new byte[] { 1, 2, 3, 4, 5 });
        });
        // Taken after the reboot and before the load, so any later difference comes from the load
        // or the unload.
        byte[] before = File.ReadAllBytes(recipes);

        Assert.False(game.LoadOnce(player.id));
        // Shows that the unload has a changed store it could write; without this the comparison of
        // the bytes would prove nothing.
        Assert.True(MetaRecipeManager.Instance.Dirty);
        Assert.True(game.Saves.Unload());
        // A wrongly queued write must reach the disk before the bytes are compared, or it would go
        // unnoticed.
        Vorn.Runtime.Tests.Save.LoadTests.Flush();

        Assert.Equal(before, File.ReadAllBytes(recipes));
        // The unreadable file was kept aside for recovery; its backup still loads the game.
        Assert.Contains(game.StorageFiles(), n => n.StartsWith(Path.GetFileName(employees) + MetaHelper.UnreadableMarker, StringComparison.Ordinal));
        Assert.True(game.LoadGame(player.id));
        Assert.Equal(4, VornMain.staff.Count);
    }

    internal static void Flush() => Loom.Flush();

    [Fact]
    public void Deleting_is_refused_for_the_loaded_game_and_keeps_a_loaded_game_loaded()
    {
        using var game = GameHarness.Boot();
        var first = SavedGame(game);
        // Unloading the first game makes room for the second, which is then the loaded one that
        // may not be deleted.
        game.Saves.Unload();
        var second = game.CreateGame("Second", 2, HarnessContent.FirstEmployees);
        Assert.True(game.Save());

        Assert.False(game.Saves.Delete(second.id));
        Assert.Contains("Can't delete a game while it's loaded.", game.Errors);

        Assert.True(game.Saves.Delete(first.id));
        Assert.Equal(second.id, game.Saves.LoadedPid);
        Assert.Null(MetaPlayerManager.Instance.Get(first.id));
        Loom.Flush();
        // The dash ends the id in a file name, so id 1 does not also match the files of id 12.
        Assert.DoesNotContain(game.StorageFiles(), n => n.StartsWith(first.id + "-", StringComparison.Ordinal));
    }
}
