/*
 * Checks what a new game inherits from a finished one, with a process restart between them so that
 * the old game's state has to pass through its save files. CompletedGame sets recognisable values
 * on the player, staff, items and challenges, saves, lets the caller damage a file and reboots.
 * The tests then create a game from the old player record and compare. Expected values such as 42
 * items, level 7 or 3 completions are set in CompletedGame, so both places change together.
 */
using Qel;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Runtime.Tests.NewGamePlus;

/// <summary>
/// A completed game on real files carried into a "New Game +" in a later process: what comes over, what starts
/// again, the brewing legend, and a completed game whose staff file cannot be read.
/// </summary>
public sealed class NewGamePlusTests
{
    /// <summary>
    /// Both are 2 but belong to different stores, each next to the Standard row with id 1.
    /// </summary>
    const int FancyOutfit = 2, CopperKettle = 2;
    /// <summary>
    /// Content defines 11 and 12. The id 99 is added to the completed game's challenges alone, so
    /// the new game's content has no row to match it.
    /// </summary>
    const int StartsOver = 11, Lifetime = 12, OnlyInOldGame = 99;

    static HarnessContent Content()
    {
        var c = HarnessContent.Standard();
        c.Outfits.Add(new MetaOutfit { id = FancyOutfit, Name = "Brew Coat", Visible = true, Locked = false });
        c.Outfits.Add(new MetaOutfit { id = MetaOutfitManager.kCUOutfitId, Name = "Legend's Robe", Visible = true, Locked = false });
        c.Equipment.Add(new MetaEquipment { id = CopperKettle, Name = "Copper Kettle", type = EWorkStation.Boiling, prefabName = "Kettle", Visible = true, Locked = false });
        // The two challenges start out alike, hidden and locked, and differ in resetOnNewGamePlus,
        // so after the carry-over that flag alone accounts for one being fresh and the other kept.
        c.Challenges.Add(new MetaChallengeMisc { id = StartsOver, Name = "Brew Ten", description = "Brew ten batches.", Visible = false, Locked = true, resetOnNewGamePlus = true });
        c.Challenges.Add(new MetaChallengeMisc { id = Lifetime, Name = "Old Hand", description = "Keep brewing.", Visible = false, Locked = true, resetOnNewGamePlus = false });
        return c;
    }

    /// <summary>The completed game: played, its career finished (with the special ending when asked), saved, the process ended.</summary>
    static (GameHarness Next, int OldId, int[] Staff) CompletedGame(bool specialEnding, Action<GameHarness, MetaPlayer> damage = null)
    {
        var first = GameHarness.Boot(new HarnessOptions { Content = Content() });
        var old = first.CreateGame("Champions", 1, HarnessContent.FirstEmployees, tutorialDone: true);
        first.Seconds(1f);

        // These are the values the carry-over test looks for later, with three exceptions that
        // must not come over: the finished career, the se flag and the 99999 coins, in place of
        // which the new game has its own 500.
        old.careerComplete = true;
        old.se = specialEnding;
        old.maxStorageSlots = 9;
        old.storageSlots = 3;
        old.monthInSeconds = 25f;
        old.promoCodesUsed = "BREW1,HOPS2";
        old.hasSameJobsAsLastBatchButton = true;
        old.mouseOutfitId = FancyOutfit;
        old.softCash = 99999f;
        // Both kettles are Boiling equipment, and the test later finds the copper one alone in the
        // equipment list, so using it takes the dented one's place.
        old.UseEquipment(MetaEquipmentManager.Instance.Get(CopperKettle));

        var employees = MetaEmployeeManager.Instance;
        // The first of the staff is the player's own character, which the test later finds again
        // under kFirstPlayerMadeEmployeeId.
        var main = employees.Get(old.staffIds[0]);
        main.Name = "Rowan Custom";
        main.level = 7;
        main.outfitId = FancyOutfit;
        // The inUse flag is separate from the employee's outfitId, so it is set by hand to agree
        // with it. The special ending is expected to clear it again.
        MetaOutfitManager.Instance.Get(FancyOutfit).inUse = true;
        // The second of the staff came from the same content employee as the first.
        employees.Get(old.staffIds[1]).copiedFromId = main.copiedFromId;

        MetaItemManager.Instance.Get(10).quantityOwned = 42;
        var challenges = MetaChallengeManager.Instance;
        Complete(challenges.Get(StartsOver), 3);
        Complete(challenges.Get(Lifetime), 2);
        // This challenge is flagged to start over, but the new game has no content row to start it
        // over from. The test therefore expects a warning and the 5 completions kept as they are.
        var extra = challenges.Add(new MetaChallengeMisc { id = OnlyInOldGame, Name = "Gone Now", resetOnNewGamePlus = true });
        Complete(extra, 5);

        // The rows were changed directly, so their stores are marked dirty by hand to make Save
        // write them.
        foreach (var store in new ISaveable[] { employees, MetaOutfitManager.Instance, MetaItemManager.Instance, challenges, MetaPlayerManager.Instance })
            store.Dirty = true;
        Assert.True(first.Save());
        // The damage is done after the checked save and before the reboot, so this process ends
        // normally and only the next one meets the bad file.
        damage?.Invoke(first, old);
        // Cloned so that the expected ids do not hang on an array that belongs to the game.
        int[] staff = (int[])old.staffIds.Clone();
        return (first.Reboot(), old.id, staff);
    }

    /// <summary>
    /// Moves four fields away from their content values, so a reset shows in each: 3 completions,
    /// unlocked, visible and recommended must turn back into 0, locked, hidden and not recommended.
    /// </summary>
    static void Complete(MetaChallenge c, int times)
    {
        c.numTimesMet = times;
        c.Locked = false;
        c.Visible = true;
        c.recommended = true;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_completed_game_carries_its_staff_equipment_items_and_lasting_progress_into_the_new_one(bool specialEnding)
    {
        var (next, oldId, staff) = CompletedGame(specialEnding);
        using var game = next;
        // The old record comes from the rebooted process's player store, so it holds what was
        // saved and not the object CompletedGame worked on.
        var oldGame = MetaPlayerManager.Instance.Get(oldId);
        var player = game.CreateGame("Legacy", 2, fromOldGame: oldGame);
        game.Seconds(1f);
        var user = VornMain.User;
        Assert.Same(player, user);

        // The player record.
        Assert.Equal(2, user.playthru);
        Assert.Equal(staff, user.staffIds);
        // The ids must be equal but the array separate, or a change of staff in the new game would
        // alter the completed game's record too.
        Assert.NotSame(oldGame.staffIds, user.staffIds);
        // The new-player reward unlocks the dented kettle, yet the carried copper one has to
        // remain the only entry.
        Assert.Equal(new[] { CopperKettle }, user.equipment);
        Assert.Equal((9, 3, 25f, "BREW1,HOPS2", true, FancyOutfit), (user.maxStorageSlots, user.storageSlots, user.monthInSeconds, user.promoCodesUsed, user.hasSameJobsAsLastBatchButton, user.mouseOutfitId));
        // Coins, the career and the tutorial are the new game's own.
        Assert.Equal(HarnessContent.NewPlayerCoins, (int)user.softCash);
        Assert.False(user.careerComplete);
        Assert.False(user.se);

        // The staff came over, each with its character, so the new game starts on the scene view.
        Assert.Equal(staff, VornMain.staff.Select(c => c.metaEmployee.id));
        Assert.True(UIManager.CurrentMenu is NoMenu);
        var employees = MetaEmployeeManager.Instance;
        // A content employee that a staff member was copied from gets a plus on its name. The
        // first two staff both came from employee 0, which still gets just one plus; the third
        // leads to 52. No one comes from employee 1 any longer, so that name stays plain. Employee
        // 0 is reached through the second member because the legend's copiedFromId is -1.
        int sharedOriginal = employees.Get(staff[2]).copiedFromId;
        var original = employees.Get(employees.Get(staff[1]).copiedFromId);
        Assert.Equal("Brewer 0 Example+", original.Name);
        Assert.True(original.hireable && original.fireable);
        Assert.Equal("Brewer 52 Example+", employees.Get(sharedOriginal).Name);
        Assert.Equal("Brewer 1 Example", employees.Get(1).Name);

        Assert.Equal(42, MetaItemManager.Instance.Get(10).quantityOwned);
        // This market is locked and hidden in the content, so finding it open is the work of the
        // carry-over.
        var bodega = MetaMarketplaceManager.Instance.Get(MetaMarketplaceManager.kYourBodegaID);
        Assert.True(bodega.Visible && !bodega.Locked);

        // A challenge flagged to start over is fresh; the others keep what the player did.
        var challenges = MetaChallengeManager.Instance;
        var fresh = challenges.Get(StartsOver);
        Assert.Equal((0, true, false, false), (fresh.numTimesMet, fresh.Locked, fresh.Visible, fresh.recommended));
        var kept = challenges.Get(Lifetime);
        Assert.Equal((2, false, true), (kept.numTimesMet, kept.Locked, kept.Visible));
        Assert.Contains("Could not find challenge id " + OnlyInOldGame + " in copied challenges list", game.Warnings);
        Assert.Equal(5, challenges.Get(OnlyInOldGame).numTimesMet);

        var first = employees.Get(VornMain.kFirstPlayerMadeEmployeeId);
        // With the special ending the legend takes over the first member's id, with level 999 and
        // 10 in each attribute, and the coat is free again. Otherwise the character keeps its
        // name, level 7 and coat.
        if (specialEnding)
        {
            Assert.Equal((VornMain.kLegendName, 999, MetaOutfitManager.kCUOutfitId, MetaOutfitManager.kCUOutfitId, MetaEffectManager.kCUEffectId),
                (first.Name, first.level, first.outfitId, first.defaultOutfitId, first.effectId));
            Assert.Equal((10, 10, 10, 10), (first.attributes.dexterity, first.attributes.ingenuity, first.attributes.intelligence, first.attributes.patience));
            Assert.Equal((-1, 0f, 0, "he"), (first.copiedFromId, first.xp, first.pointsToSpend, first.pronoun));
            Assert.Equal(VornMain.kLegendDescription, first.description);
            Assert.False(MetaOutfitManager.Instance.Get(FancyOutfit).inUse);
        }
        else
        {
            Assert.Equal(("Rowan Custom", 7, FancyOutfit), (first.Name, first.level, first.outfitId));
            Assert.True(MetaOutfitManager.Instance.Get(FancyOutfit).inUse);
        }

        // All of it reached the new game's files; the completed game's files are as it left them.
        Assert.True(game.Save());
        // After another reboot these values can come only from the files. The old game is loaded
        // last: its 3 completions, the name without a plus and a playthru of 1 show that the
        // carry-over wrote nothing back into it.
        using var later = game.Reboot();
        Assert.True(later.LoadGame(player.id, start: false));
        Assert.Equal((2, 42), (VornMain.User.playthru, MetaItemManager.Instance.Get(10).quantityOwned));
        Assert.Equal(specialEnding ? VornMain.kLegendName : "Rowan Custom", MetaEmployeeManager.Instance.Get(VornMain.kFirstPlayerMadeEmployeeId).Name);
        Assert.Equal(0, MetaChallengeManager.Instance.Get(StartsOver).numTimesMet);
        Assert.True(later.LoadGame(oldId, start: false));
        Assert.Equal(3, MetaChallengeManager.Instance.Get(StartsOver).numTimesMet);
        Assert.Equal("Brewer 0 Example", MetaEmployeeManager.Instance.Get(0).Name);
        Assert.Equal(1, VornMain.User.playthru);
    }

    [Fact]
    public void A_completed_game_whose_staff_file_cannot_be_read_still_gives_a_playable_new_game()
    {
        var (next, oldId, _) = CompletedGame(true, (g, old) =>
        {
            // Pending work is flushed first, because a save that landed later would replace these
            // five bytes with a readable file.
            Loom.Flush();
            File.WriteAllBytes(g.SlotFile(old.id, "metaEmployees"), new byte[] { 1, 2, 3, 4, 5 });
        });
        using var game = next;
        Vorn.Tests.Support.GameScreensStandIn.Wire();   // the character choice is not shown

        var player = game.CreateGame("Fresh Start", 2, fromOldGame: MetaPlayerManager.Instance.Get(oldId));
        game.Seconds(1f);

        // The staff could not come over: the game loads without them and starts with the intro.
        Assert.Same(player, VornMain.User);
        Assert.Empty(player.staffIds);
        Assert.Contains(game.Warnings, w => w.StartsWith("New Game + could not carry staff member", StringComparison.Ordinal));
        Assert.Equal(EScene.Intro, game.Main.SceneType);
        Assert.NotNull(game.Main.Intro);
        // What could be read came over all the same; the employees are the new game's own.
        Assert.Equal((2, 42), (player.playthru, MetaItemManager.Instance.Get(10).quantityOwned));
        // Employee 0 has no plus because no staff member was carried over from it. The special
        // ending was set, yet no legend appears either, as there is no first member to turn into
        // one.
        Assert.Equal("Brewer 0 Example", MetaEmployeeManager.Instance.Get(0).Name);
        Assert.Null(MetaEmployeeManager.Instance.Get(VornMain.kFirstPlayerMadeEmployeeId));
    }
}
