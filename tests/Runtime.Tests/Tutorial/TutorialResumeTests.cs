/*
 * Checks what becomes of the tutorial when a game is saved and loaded, skipped, or left in the
 * middle. Resumed starts a first game, changes its live state, and has Reload save it and start it
 * again; the tests then compare the session's step, the step on disk, the panel and the calls made
 * to the screens. Managers are read through their singletons after the reload, so they show the
 * loaded game. The remaining tests work on a running game and cover the music switch, the return
 * to the title screen, the skip for a New Game + and the batch generator behind it.
 */
using Qel;
using Vorn.Runtime.Tests.Harness;
using VornData;
using static Vorn.Runtime.Tests.Tutorial.TutorialWorld;

namespace Vorn.Runtime.Tests.Tutorial;

/// <summary>A game saved during its tutorial, loaded again in a new process; skipping and ending the tutorial.</summary>
public sealed class TutorialResumeTests
{
    /// <summary>
    /// Differs from "001-A", the name a generated batch gets here, so finding it after a reload
    /// shows the saved batch itself and not a fresh one.
    /// </summary>
    const string kFirstBatch = "007-A";

    /// <summary>A first game saved at <paramref name="step"/> (with its tutorial batch when asked), reloaded and started.</summary>
    static TutorialWorld Resumed(ETutorialStep step, bool withBatch = true)
    {
        var first = Start();
        if (withBatch)
        {
            var batch = Lessons.GenerateBatch(40f, HarnessContent.PaleRecipe, 30, false);
            batch.Name = kFirstBatch;
        }
        // State must be changed before Reload. Nine of item 10 and 12 in cash are marks that
        // differ from a fresh start's 0 and 6000, so a test can tell a kept shop from one started
        // over.
        first.Player.tutorialStep = step;
        MetaItemManager.Instance.Get(10).quantityOwned = 9;
        MetaItemManager.Instance.Dirty = true;
        first.Player.softCash = 12f;
        // The world handed back is the reloaded one, and the caller disposes it.
        return first.Reload();
    }

    /// <summary>
    /// Stored and shown step differ only for SendToMarket, which comes back as the research lesson
    /// that follows it. The last column lists the expected screen calls in order, parted by "|".
    /// </summary>
    public static TheoryData<ETutorialStep, ETutorialStep, string, string> SavePoints => new()
    {
        // stored step, step shown after the start, panel title, what the screens were asked
        { ETutorialStep.ClickMenu, ETutorialStep.ClickMenu, "Welcome to the Garage!", "" },
        { ETutorialStep.WaitForBrewingToFinish, ETutorialStep.WaitForBrewingToFinish, "Brewing", "main button hidden" },
        { ETutorialStep.SendToMarket, ETutorialStep.ClickDoResearchFromMenu, "Marketplaces", "marketplaces opened on None|marketplaces frames research" },
        { ETutorialStep.ClickDoResearchFromMenu, ETutorialStep.ClickDoResearchFromMenu, "Marketplaces", "marketplaces opened on None|marketplaces frames research" },
        { ETutorialStep.ClickSellBatch, ETutorialStep.ClickSellBatch, "Sell Batch", "marketplaces opened on Customers|marketplaces frames sell" },
        { ETutorialStep.ClickBatchDetailX, ETutorialStep.ClickBatchDetailX, "Batch Details", "batch detail on sales of " + kFirstBatch + "|batch detail frames x" },
    };

    [Theory]
    [MemberData(nameof(SavePoints))]
    public void A_game_saved_at_a_save_point_picks_the_lesson_up_again(ETutorialStep stored, ETutorialStep shown, string title, string calls)
    {
        using var world = Resumed(stored);
        var game = world.Game;

        Assert.Equal(shown, Lessons.SessionTutorialStep);
        Assert.True(Lessons.TextVisible);
        Assert.Equal(title, Lessons.TitleText);
        // Removing empty entries turns "" into an empty list, so the first row demands that no
        // screen was called at all.
        Assert.Equal(calls.Split('|', StringSplitOptions.RemoveEmptyEntries), world.Calls);
        Assert.Contains("Resuming Tutorial.", game.Banners);
        Assert.NotNull(Lessons.MusicVolumeButton);
        Assert.DoesNotContain(game.Errors, e => e.Contains("non-save point", StringComparison.Ordinal));
        // The step on disk is the one shown, so a game stored at SendToMarket has moved on to
        // ClickDoResearchFromMenu there as well.
        Assert.Equal(shown, world.StepOnDisk);
        // These lessons lead to the sale, so the terms of sale must already hold the saved batch.
        // The batch detail row has the batch's name in its expected calls instead.
        if (stored is ETutorialStep.SendToMarket or ETutorialStep.ClickDoResearchFromMenu or ETutorialStep.ClickSellBatch)
            Assert.Equal(kFirstBatch, TermsOfSale.Instance.Batch?.Name);

        // Only a first game's first lesson starts its shopping over.
        bool restart = stored == ETutorialStep.ClickMenu;
        Assert.Equal(restart ? 6000f : 12f, MetaPlayerManager.User.softCash);
        Assert.Equal(restart ? 0 : 9, MetaItemManager.Instance.Get(10).quantityOwned);
    }

    /// <summary>
    /// Two reasons to give up: a step that is no save point, even with a batch at hand, and a
    /// proper save point whose batch is missing. The logged error names the stored step in both
    /// cases.
    /// </summary>
    [Theory]
    [InlineData(ETutorialStep.ClickPurchaseIngredientsBuy, true, "User was saved at a non-save point tutorial step: ClickPurchaseIngredientsBuy.  Skipping tutorial.")]
    [InlineData(ETutorialStep.ClickBeginSale, true, "User was saved at a non-save point tutorial step: ClickBeginSale.  Skipping tutorial.")]
    // The market lessons cannot be finished without the batch they sell: skipped rather than left holding every tap.
    [InlineData(ETutorialStep.SendToMarket, false, "The tutorial was saved at step SendToMarket, but the game has no batch to sell.  Skipping tutorial.")]
    [InlineData(ETutorialStep.ClickBatchDetailX, false, "The tutorial was saved at step ClickBatchDetailX, but the game has no batch to sell.  Skipping tutorial.")]
    public void A_game_that_cannot_resume_its_lesson_skips_the_tutorial(ETutorialStep stored, bool withBatch, string error)
    {
        using var world = Resumed(stored, withBatch);
        var game = world.Game;

        Assert.Contains(error, game.Errors);
        Assert.Equal(ETutorialStep.DoneNewUserTutorial, Lessons.SessionTutorialStep);
        Assert.Equal("Tutorial Skipped", Lessons.TitleText);
        Assert.Equal("Okay", Lessons.ButtonText);
        Assert.Contains("main button shown", world.Calls);
        // The skip is written to disk as well, so the next load finds a finished tutorial and not
        // the same dead end.
        Assert.Equal(ETutorialStep.DoneNewUserTutorial, world.StepOnDisk);
        var batches = MetaBeerBatchManager.Instance.Data;
        if (withBatch)
        {
            // A player who already has a batch keeps just that one; the skip adds none.
            Assert.Equal(new[] { kFirstBatch }, batches.Select(b => b.Name));
        }
        else
        {
            // A player without batches is given one, recycled at once.
            var only = Assert.Single(batches);
            Assert.Equal(("001-A", EBatchState.RemovedByUser, MetaRecipeManager.kTutorialRecipeId), (only.Name, only.state, only.metaRecipeId));
        }
    }

    /// <summary>
    /// The steps at either end of the tutorial: loading must neither begin a lesson that has not
    /// begun nor repeat one that is over, and the stored step stays as it was.
    /// </summary>
    [Theory]
    [InlineData(ETutorialStep.NotBegun)]
    [InlineData(ETutorialStep.DoneNewUserTutorial)]
    public void A_game_before_or_after_its_tutorial_shows_no_lesson(ETutorialStep stored)
    {
        using var world = Resumed(stored);
        Assert.Equal(stored, Lessons.SessionTutorialStep);
        Assert.False(Lessons.TextVisible);
        Assert.False(Spot.IsShown);
        Assert.DoesNotContain("Resuming Tutorial.", world.Game.Banners);
        Assert.Null(Lessons.MusicVolumeButton);
    }

    [Fact]
    public void The_music_switch_left_by_an_abandoned_tutorial_goes_when_a_finished_game_starts()
    {
        using var world = Start();
        // The first Advance enters ClickMenu, and the music switch comes with the lesson.
        Lessons.Advance();
        Assert.NotNull(Lessons.MusicVolumeButton);
        // The step is changed on the live player without a reload, so the switch is still there
        // when ResumeTutorial finds the tutorial finished and has to remove it.
        MetaPlayerManager.User.tutorialStep = ETutorialStep.DoneNewUserTutorial;
        Lessons.ResumeTutorial();
        Assert.Null(Lessons.MusicVolumeButton);
    }

    [Fact]
    public void Leaving_a_game_during_its_tutorial_takes_the_music_switch_and_the_lesson_off_the_title_screen()
    {
        using var world = Start();
        var game = world.Game;
        Lessons.Advance();
        Assert.NotNull(Lessons.MusicVolumeButton);
        Assert.True(Lessons.TextVisible);

        game.Main.ExitGame();
        // Leaving takes some time, so the title screen is looked for only after a second and a
        // half.
        game.Seconds(1.5f);
        Assert.True(UIManager.CurrentMenu is TitleScreenMenu);
        Assert.Null(Lessons.MusicVolumeButton);
        Assert.False(Lessons.TextVisible);
        Assert.False(Spot.IsShown);
        // The lesson's later showing-again does not bring it back over the title screen.
        game.Seconds(11f);
        // Eleven seconds outlast the ten after which a step that is still current would be shown
        // again.
        Assert.False(Lessons.TextVisible);
        Assert.False(Spot.IsShown);
    }

    [Fact]
    public void A_new_game_plus_skips_the_tutorial_with_its_own_words_and_the_Okay_ends_it()
    {
        var set = HarnessContent.Standard();
        using var game = GameHarness.Boot(new HarnessOptions { Content = set });
        // Two staff only: the batch the skip makes still gets a worker per station (none for the missing two).
        var player = game.CreateGame("Again", 1, new[] { 0, 1 });
        game.Seconds(1f);

        // The caller chooses title and text, while the button's "Okay" comes from the skip itself.
        Lessons.SkipTutorial("Welcome to New Game +", "We've skipped the tutorial this time around.");
        Assert.Equal(("Welcome to New Game +", "Okay"), (Lessons.TitleText, Lessons.ButtonText));
        var batch = Assert.Single(MetaBeerBatchManager.Instance.Data);
        // The batch is already removed and has cost nothing, so it gives the new game neither
        // stock nor a bill.
        Assert.Equal(("001-A", EBatchState.RemovedByUser, 0), (batch.Name, batch.state, batch.supplyCost));
        // Four stations and two staff: the first two get the staff in order, and -1 marks a
        // station without a worker.
        Assert.Equal(new[] { player.staffIds[0], player.staffIds[1], -1, -1 }, batch.workers.Select(w => w.metaEmployeeId));
        // The skip alone leaves the first challenge locked. Unlocking it and setting the options
        // hang on the tap on "Okay" below.
        Assert.True(MetaChallengeManager.Instance.Get(HarnessContent.ChallengeFirstSteps).Locked);

        game.Seconds(0.3f);
        game.Tap(Lessons.ButtonGo);
        game.Frames(2);
        Assert.False(Lessons.TextVisible);
        Assert.False(MetaChallengeManager.Instance.Get(HarnessContent.ChallengeFirstSteps).Locked);
        Assert.True(game.Options.automaticallyPause);
        Assert.True(game.Options.analyticsEnabled);
        Assert.Equal(ETutorialStep.DoneNewUserTutorial, MetaPlayerManager.User.tutorialStep);
    }

    /// <summary>
    /// Both rows expect the same workers, units and name; only the storage slot tells a finalised
    /// batch from one that is not.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_generated_batch_is_counted_as_rolled_and_finalised_when_asked(bool finalise)
    {
        using var world = Start();
        var batch = Lessons.GenerateBatch(80f, HarnessContent.PaleRecipe, 50, finalise);
        Assert.Equal(MetaPlayerManager.User.staffIds, batch.workers.Select(w => w.metaEmployeeId));
        // The quality asked for is shared out evenly: 80 over four workers gives 20 each.
        Assert.All(batch.workers, w => Assert.Equal(20f, w.quality));
        // The count stands at its limit, so the batch has used up its quality rolls.
        Assert.Equal(MetaBeerBatch.kNumQualityRollsAllowed, batch.numTimesRolledForQuality);
        // The units asked for stand, whatever the finishing worked out.
        Assert.Equal((50f, 50f, 50f, "001-A"), (batch.units, batch.unitsYield, batch.unitsRemaining, batch.Name));
        // Finalising puts the batch into the holding slot; otherwise it has no place in storage
        // yet.
        Assert.Equal(finalise ? MetaBeerBatch.kStorageSlotHolding : MetaBeerBatch.kStorageSlotNotInStorage, batch.storageSlot);
        Assert.True(batch.PlayerCreated);
        Assert.True(MetaBeerBatchManager.Instance.Dirty);
        Assert.Contains(batch, MetaBeerBatchManager.Instance.Data);
    }
}
