/*
 * Checks the last page of the brewing wizard, where craft points are shared out and the batch is
 * brewed or queued, together with the save-recipe dialog and the batch summary column. The tests
 * of the page get there through OpenOnReview, which walks the wizard from recipe to staff to
 * review. Those that go on to brew call SpendAll first, because the brew button stays disabled
 * while points remain. Each test builds and disposes its own BrewWorld, and game time is moved on
 * with Frames and Seconds. Options and staff attributes are set before the wizard opens, so that
 * the page is built from them.
 */
using Qel;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Screens.Tests.Brewing;

/// <summary>The review page: the review batch, the craft point steppers with their hold-to-repeat, brewing and queueing.</summary>
public class ReviewPageTests
{
    /// <summary>
    /// Two steps of +1 lead from page 0 to page 2, and the closing assertion stops a test early if
    /// the wizard refused one of them. The recipe has to be chosen before the first step and the
    /// four jobs filled before the second.
    /// </summary>
    static BrewMenu OpenOnReview(BrewWorld world, int recipeId = HarnessContent.PaleRecipe)
    {
        var menu = world.Open();
        menu.ForceViewAndFillOfRecipe(BrewWorld.Recipe(recipeId));
        menu.ChangePage(+1);
        // Employee i takes job i, so the batch's workers come out in the order of the user's
        // staffIds, which the first test relies on.
        for (int i = 0; i < 4; i++)
            menu.EmployeeItems[i].AssignJobFromJobItem(menu.JobItems[i]);
        menu.ChangePage(+1);
        world.Frames(2);
        Assert.Equal(2, menu.CurrentPage);
        return menu;
    }

    /// <summary>
    /// Puts every remaining point into quality, so craftQuality ends equal to CraftPointsTotal if
    /// nothing was spent before. With no points it clicks nothing. The loop ends only because each
    /// click takes a point off CraftPointsRemaining.
    /// </summary>
    static void SpendAll(BrewMenu menu)
    {
        while (menu.CraftPointsRemaining > 0)
            menu.ReviewPlusButtonClicked(menu.CraftQualityPlusButton);
    }

    /// <summary>
    /// The highest number among the stored names is 002, so the new batch becomes 003-A; the letter
    /// starts again at A although 002 already has a B. The brew button is still disabled here
    /// because no point has been spent.
    /// </summary>
    [Fact]
    public void The_review_batch_is_named_after_the_first_batches_and_carries_the_plan()
    {
        using var world = new BrewWorld();
        var store = MetaBeerBatchManager.Instance;
        foreach (var name in new[] { "001-A", "002-A", "002-B" })
            store.AddNewPlayerItem().Name = name;
        var menu = OpenOnReview(world);
        var batch = menu.ReviewBatch;

        Assert.Equal("003-A", batch.Name);
        Assert.Equal("Review: 003-A Porch Pale", menu.TitleLabel.Text);
        Assert.Equal(HarnessContent.PaleRecipe, batch.metaRecipeId);
        Assert.Equal(world.User.staffIds.Take(4), batch.workers.Select(w => w.metaEmployeeId));
        Assert.Equal(world.User.GetTeamCraftTotal(), menu.CraftPointsTotal);
        Assert.NotEmpty(menu.EffectRows);
        Assert.Equal("EffectListItem000", menu.EffectRows[0].go.Name);
        Assert.Equal(BrewReviewPage.kSpendAllCraftPoints, menu.ReviewHintLabel.Text);
        Assert.False(menu.BrewButtonEnabled);
    }

    /// <summary>
    /// Ingenuity is zeroed before the page opens, which leaves the team without craft points.
    /// Nothing is then left to spend, so the button is enabled and the hint empty from the start.
    /// </summary>
    [Fact]
    public void With_no_craft_points_the_brew_button_works_at_once_and_the_steppers_stay_silent()
    {
        using var world = new BrewWorld();
        foreach (int id in world.User.staffIds)
            MetaEmployeeManager.Instance.Get(id).attributes.ingenuity = 0;
        var menu = OpenOnReview(world);
        Assert.True(menu.BrewButtonEnabled);
        Assert.Equal("", menu.ReviewHintLabel.Text);

        // Listening starts after the wizard is open, so sounds made on the way to the page cannot
        // fail the check for silence.
        using var sounds = world.ListenForSounds();
        menu.ReviewPlusButtonClicked(menu.CraftQualityPlusButton);
        menu.ReviewMinusButtonClicked(menu.CraftYieldMinusButton);
        Assert.Empty(sounds.Names);
        Assert.Equal(0, menu.ReviewBatch.craftQuality);
        Assert.Equal(0, menu.ReviewBatch.craftYield);
    }

    /// <summary>
    /// The expected pitch is 0.75 plus 0.25 times the spent share of the points. With a total of
    /// 10, the two plus clicks give 0.775 and 0.8, and the minus click returns to 0.775. The pitch
    /// follows the points spent over the three steppers together, not those of one stepper.
    /// </summary>
    [Fact]
    public void Steppers_share_the_points_out_with_a_rising_chime()
    {
        using var world = new BrewWorld();
        var menu = OpenOnReview(world);
        int total = menu.CraftPointsTotal;
        using var sounds = world.ListenForSounds();
        menu.ReviewPlusButtonClicked(menu.CraftSpeedPlusButton);
        menu.ReviewPlusButtonClicked(menu.CraftYieldPlusButton);
        menu.ReviewMinusButtonClicked(menu.CraftYieldMinusButton);
        sounds.Poll();
        Assert.Equal(new[] { 0.75f + 0.25f / total, 0.75f + 0.5f / total, 0.75f + 0.25f / total }, sounds.Started.Select(s => s.Pitch));
        Assert.Equal(1, menu.ReviewBatch.craftSpeed);
        Assert.Equal(total - 1, menu.CraftPointsRemaining);
        Assert.Equal((total - 1).ToString(), menu.PointsRemainingLabel.Text);
        Assert.Equal("1", menu.CraftSpeedAmountLabel.Text);
    }

    /// <summary>
    /// The first point arrives between 0.40 s and 0.45 s after the press. The next 0.73 s hold six
    /// periods of 0.12 s with a little to spare, which brings the count from 1 to 7. Five more
    /// seconds are enough to use up the points, and the count then stays at the total. Changing the
    /// page is blocked until the button is released.
    /// </summary>
    [Fact]
    public void Holding_a_stepper_repeats_after_a_wait_then_ever_faster_and_stops_with_the_points()
    {
        using var world = new BrewWorld();
        var menu = OpenOnReview(world);
        var plus = menu.CraftQualityPlusButton;

        menu.ReviewButtonPressed(plus, true);
        Assert.False(menu.ChangePageEnabled);
        world.Seconds(0.40f);
        Assert.Equal(0, menu.ReviewBatch.craftQuality);
        world.Seconds(0.05f);
        Assert.Equal(1, menu.ReviewBatch.craftQuality);
        // Seven repeats at 0.12 s, then the period drops to 0.10 s.
        world.Seconds(0.12f * 6 + 0.01f);
        Assert.Equal(7, menu.ReviewBatch.craftQuality);
        Assert.Equal(0.10f, menu.ChangeWhileHeldPeriod, 3);
        world.Seconds(5f);
        Assert.Equal(menu.CraftPointsTotal, menu.ReviewBatch.craftQuality);
        Assert.Equal(0, menu.CraftPointsRemaining);

        menu.ReviewButtonPressed(plus, false);
        Assert.True(menu.ChangePageEnabled);
        Assert.False(menu.PressAndHoldSubscribed);
    }

    /// <summary>
    /// No release is sent here: closing the wizard has to clear the pressed button and end the
    /// subscription by itself. The second that follows is longer than the wait before the first
    /// repeat, so a hold that was still running would show up as yield.
    /// </summary>
    [Fact]
    public void A_held_stepper_stops_when_the_wizard_closes()
    {
        using var world = new BrewWorld();
        var menu = OpenOnReview(world);
        menu.ReviewButtonPressed(menu.CraftYieldPlusButton, true);
        UIManager.GoBack();
        world.Seconds(1f);
        Assert.Equal(0, menu.ReviewBatch.craftYield);
        Assert.Null(menu.PressedButton);
        Assert.False(menu.PressAndHoldSubscribed);
    }

    /// <summary>
    /// The brewery must receive a separate batch, because the page's own batch can still change
    /// afterwards. Setting the review batch's quality to 0 and reading the brewing one again proves
    /// that the two share no value.
    /// </summary>
    [Fact]
    public void Brewing_in_a_free_brewery_starts_a_copy_and_closes_the_wizard()
    {
        using var world = new BrewWorld();
        var menu = OpenOnReview(world);
        SpendAll(menu);
        world.Tap(menu.BrewButton);
        world.Seconds(0.5f);

        var brewing = BrewingLine.Instance.currentBatch;
        Assert.NotNull(brewing);
        Assert.NotSame(menu.ReviewBatch, brewing);
        Assert.Equal("001-A", brewing.Name);
        Assert.Equal(menu.CraftPointsTotal, brewing.craftQuality);
        Assert.False(menu.Visible);
        menu.ReviewBatch.craftQuality = 0;
        Assert.Equal(menu.CraftPointsTotal, brewing.craftQuality);
        // The grid's ingredients were used.
        Assert.Equal(4, BrewWorld.Item(10).quantityOwned);
    }

    /// <summary>
    /// A batch in the PromptForAction state keeps the new one from starting, even though nothing is
    /// brewing. The clock is paused under the dialog's own id while the question is open. Accepting
    /// fills queuedBatch, leaves currentBatch null and ends on the storage screen.
    /// </summary>
    [Fact]
    public void Brewing_while_a_batch_waits_asks_to_queue_and_then_shows_the_storage_screen()
    {
        using var world = new BrewWorld();
        MetaBeerBatchManager.Instance.AddNewPlayerItem().state = EBatchState.PromptForAction;
        var menu = OpenOnReview(world);
        SpendAll(menu);
        menu.BrewClicked();
        world.Frames(2);

        var modal = EnqueueBatchModal.Instance;
        Assert.True(modal.Visible);
        Assert.Equal(EnqueueBatchModal.kHoldingAreaText, modal.MessageText);
        Assert.True(world.Game.Main.IsPauseRequested(modal.ClockPauseId));
        world.Game.TapDialogButton("Enqueue");
        world.Seconds(0.5f);

        Assert.False(modal.Visible);
        Assert.False(menu.Visible);
        Assert.Equal("001-A", world.User.queuedBatch?.Name);
        Assert.IsType<StorageMenu>(UIManager.CurrentMenu);
        Assert.Null(BrewingLine.Instance.currentBatch);
    }

    /// <summary>
    /// The first brew finds the brewery free and starts within BrewClicked, with no frame run in
    /// between. The second finds it busy and goes straight into the queue, leaving the first in
    /// place. Unlike the case of a waiting batch, the storage screen does not open.
    /// </summary>
    [Fact]
    public void With_the_question_switched_off_brewing_during_a_brew_queues_at_once()
    {
        using var world = new BrewWorld();
        OptionsManager.Instance.skipEnqueueBatchPrompt = true;
        var menu = OpenOnReview(world);
        SpendAll(menu);
        menu.BrewClicked();
        var first = BrewingLine.Instance.currentBatch;
        Assert.NotNull(first);

        // The returned menu is dropped because the wizard is a single instance: the variable from
        // the first opening shows the second recipe too.
        OpenOnReview(world, HarnessContent.StoutRecipe);
        SpendAll(menu);
        menu.BrewClicked();
        world.Seconds(0.5f);
        Assert.False(EnqueueBatchModal.Instance.Visible);
        Assert.False(menu.Visible);
        Assert.Equal(HarnessContent.StoutRecipe, world.User.queuedBatch.metaRecipeId);
        Assert.Same(first, BrewingLine.Instance.currentBatch);
        Assert.IsNotType<StorageMenu>(UIManager.CurrentMenu);
    }

    /// <summary>
    /// The tick box counts whichever button closes the dialog, while Cancel still drops the batch
    /// and leaves the wizard open.
    /// </summary>
    [Fact]
    public void Cancelling_with_the_box_ticked_still_switches_the_question_off()
    {
        using var world = new BrewWorld();
        MetaBeerBatchManager.Instance.AddNewPlayerItem().state = EBatchState.PromptForAction;
        var menu = OpenOnReview(world);
        SpendAll(menu);
        menu.BrewClicked();
        var modal = EnqueueBatchModal.Instance;
        Assert.Equal(EnqueueBatchModal.kHoldingAreaText, modal.MessageText);
        modal.Checkbox.Checked = true;
        // Cleared after the box is ticked, so that a true value further down can only come from
        // closing the dialog.
        OptionsManager.Instance.Dirty = false;
        world.Game.TapDialogButton("Cancel");
        world.Frames(2);
        Assert.True(OptionsManager.Instance.skipEnqueueBatchPrompt);
        Assert.True(OptionsManager.Instance.Dirty);
        Assert.Null(modal.BatchToEnqueue);
        Assert.True(menu.Visible);
        Assert.Null(world.User.queuedBatch);

        // Cancelling has set the batch to null, so showing the dialog again only logs a warning
        // and it stays hidden.
        modal.Show();
        Assert.False(modal.Visible);
        Assert.Contains("Trying to Show EnqueueBatchModal but _batchToEnqueue is null.", world.Game.Warnings);
    }

    /// <summary>
    /// The tutorial step and the system pause are set once the page is open, so only what follows
    /// can lift the pause. Brewing must do both: release the clock and advance the step.
    /// </summary>
    [Fact]
    public void In_the_brewing_step_of_the_tutorial_brew_releases_the_clock_and_moves_on()
    {
        using var world = new BrewWorld();
        var menu = OpenOnReview(world);
        world.Step = ETutorialStep.ClickToStartBrewing;
        world.Game.Main.SetPause(VornMain.kPauseSystem, true);
        SpendAll(menu);
        menu.BrewClicked();
        Assert.False(world.Game.Main.IsPauseRequested(VornMain.kPauseSystem));
        Assert.Equal(ETutorialStep.WaitForBrewingToFinish, world.Step);
    }

    /// <summary>
    /// Brew time is two months times the speed multiplier, so a multiplier of 0.9 would read 1.80.
    /// The single point goes into yield, which is why added quality stays at 0. The reduced yield
    /// halves the estimate, but the label changes only once UpdateReviewPage writes it again.
    /// </summary>
    [Fact]
    public void The_extra_craft_figures_estimate_the_batch_when_the_option_is_on()
    {
        using var world = new BrewWorld();
        OptionsManager.Instance.showExtraCraftInfo = true;
        var menu = OpenOnReview(world);
        menu.ReviewPlusButtonClicked(menu.CraftYieldPlusButton);
        var batch = menu.ReviewBatch;
        Assert.Equal(string.Format("Est. Yield: {0:F0}", batch.GetYield()), menu.CraftYieldDescLabel.Text);
        Assert.Equal(string.Format("Est. Brew Time: {0:F2} Months", 2f * batch.GetCraftSpeedMultiplier()), menu.CraftSpeedDescLabel.Text);
        Assert.Equal("Added Quality Points: 0", menu.CraftQualityDescLabel.Text);
        world.User.reducedYieldEnabled = true;
        menu.UpdateReviewPage();
        Assert.Equal(string.Format("Est. Yield: {0:F0}", batch.GetYield() * 0.5f), menu.CraftYieldDescLabel.Text);
    }

    /// <summary>
    /// Yes does not deliver the name itself: it opens a text entry, and finishing that calls the
    /// first callback. The final count of 1 also shows that answering Yes on the first dialog did
    /// not run the No callback.
    /// </summary>
    [Fact]
    public void The_save_as_dialog_asks_for_a_name_and_hands_it_over()
    {
        using var world = new BrewWorld();
        string named = null;
        int noes = 0;
        var modal = new SaveRecipeModal("My Pale", n => named = n, () => noes++, null);
        modal.Show();
        world.Frames(2);
        Assert.Equal("SaveRecipeModal", modal.PrefabGo.Name);
        Assert.Equal("Would you like to save this modified recipe?", modal.MessageLabel.Text);
        world.Game.TapDialogButton("Yes");
        world.Frames(2);
        var entry = Assert.IsType<EnterTextModal>(UIManager.CurrentModal);
        entry.Finish("Porch Pale Plus");
        world.Frames(2);
        Assert.Equal("Porch Pale Plus", named);
        Assert.False(modal.Visible);
        Assert.True(modal.PrefabGo == null);

        var second = new SaveRecipeModal("x", null, () => noes++, null);
        second.Show();
        world.Frames(2);
        world.Game.TapDialogButton("No");
        Assert.Equal(1, noes);
    }

    /// <summary>
    /// The three flags tell which attributes the job needs, and an attribute that is not needed
    /// must have the grey colour. Ingenuity has no flag, so only its text is checked.
    /// </summary>
    [Theory]
    [InlineData(EBatchState.Cleaning, "Cleaning", false, false, true)]
    [InlineData(EBatchState.MashingBoiling, "Mashing / Boiling", true, true, false)]
    [InlineData(EBatchState.Fermenting, "Fermenting", true, false, true)]
    [InlineData(EBatchState.Packaging, "Packaging", false, true, false)]
    public void A_summary_column_greys_the_attributes_its_job_does_not_need(EBatchState job, string name, bool intelligence, bool dexterity, bool patience)
    {
        using var world = new BrewWorld();
        var column = new BrewSummaryColumn(null);
        var worker = new BatchWorker { metaEmployeeId = world.User.staffIds[0], quality = 12.4f };
        worker.attributes = new EmployeeAttributes { intelligence = 3, dexterity = 4, patience = 5, ingenuity = 6 };
        column.Populate(job, 0f, 0f, worker);
        Assert.Equal(name, column.JobLabel.Text);
        Assert.Equal(new[] { "3", "4", "5", "6" }, new[] { column.IntelligenceLabel, column.DexterityLabel, column.PatienceLabel, column.IngenuityLabel }.Select(l => l.Text));
        Assert.Equal("12", column.QualityLabel.Text);
        var grey = Vorn.Platform.Rendering.ColorF.FromHex("9a8f80");
        Assert.Equal(!intelligence, column.IntelligenceLabel.Color.Equals(grey));
        Assert.Equal(!dexterity, column.DexterityLabel.Color.Equals(grey));
        Assert.Equal(!patience, column.PatienceLabel.Color.Equals(grey));

        // In review mode a worker id of -1 stands for nobody: the figures turn into question marks
        // and the quality stays empty.
        column.DisplayForBrewMenuReview();
        column.Populate(job, 0f, 0f, new BatchWorker { metaEmployeeId = -1 });
        Assert.Equal("?", column.IngenuityLabel.Text);
        Assert.Equal("", column.QualityLabel.Text);
        Assert.True(column.QuestionMark.Node.ActiveSelf);
    }
}
