using Qel;
using Vorn.Platform;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Runtime.Tests.Sim;

public sealed class BrewingTests
{
    static string BatchStem => MetaHelper.Stem(MetaBeerBatchManager.Instance.Filename);

    /// <summary>
    /// Reads a batch back from a save file by decrypting and decoding the whole container and
    /// picking the id. The result is null if the file, its array or the id is missing, and
    /// SingleOrDefault throws if an id was stored twice.
    /// </summary>
    static MetaBeerBatch StoredBatch(string file, int id) => !File.Exists(file) ? null
        : MetaHelper.DecodeContainer<MetaBeerBatch>(new SimpleAES().DecryptBytes(File.ReadAllBytes(file))).array?.SingleOrDefault(b => b.id == id);

    [Fact]
    public void A_batch_goes_through_every_stage_by_its_stage_times_and_the_finished_dialog_shows_after_its_save()
    {
        var (game, crew) = SimWorld.Start();
        using var _ = game;
        var brewing = BrewingManager.Instance;
        var staff = game.User.staffIds;
        int pid = game.User.id;
        // Filled in while the dialog is being shown and checked later; null means that the
        // callback has not run or that the batch was not in the save file.
        string storedStateWhenShown = null, backupStateWhenShown = null;
        var screens = Vorn.Tests.Support.GameScreensStandIn.Wire();
        // Looks at the files at the very moment the dialog opens, because reading them after the
        // run could not tell whether the save came before it. A backup without the batch is noted
        // as "none", which keeps it apart from a callback that never ran.
        screens.OnShowBatchComplete = () =>
        {
            var populated = screens.Finished.Last();
            Loom.Flush();
            storedStateWhenShown = StoredBatch(game.SlotFile(pid, BatchStem), populated.id)?.state.ToString();
            backupStateWhenShown = StoredBatch(MetaHelper.BackupPath(game.SlotFile(pid, BatchStem)), populated.id)?.state.ToString() ?? "none";
        };
        int ingredientBefore = MetaItemManager.Instance.Get(10).quantityOwned;
        int errorsBefore = game.Errors.Count;

        brewing.BrewRecipe(SimWorld.Review());
        var batch = brewing.currentBatch;

        Assert.Equal(EBatchState.WaitingToBegin, batch.state);
        Assert.True(batch.PlayerCreated && batch.id < -1);
        Assert.Equal(ingredientBefore - 1, MetaItemManager.Instance.Get(10).quantityOwned);
        // Cleaning, mashing with boiling, fermenting and packaging split the total 1:2:2:1, so a
        // batch of 6 months would take 1, 2, 2 and 1.
        float sixth = batch.totalMonths / 6f;
        Assert.Equal(new[] { sixth, 2 * sixth, 2 * sixth, sixth }, new[] { brewing.cleanTime, brewing.mashBoilTime, brewing.fermentTime, brewing.packageTime });
        Assert.Equal(brewing.fermentTime, RulesHooks.StageTime(EBatchState.Fermenting));
        // Packager first, so an employee in several slots ends up at the earliest station.
        Assert.Equal(new[]
        {
            staff[3] + ": GoToWork Packaging", staff[2] + ": GoToWork Fermenting",
            staff[1] + ": GoToWork Mashing", staff[0] + ": GoToWork Cleaning",
        }, crew.Calls);

        // Notes each state with the months worked when the change is first seen. WaitingToBegin is
        // the starting value of last, so it does not appear in the list.
        var transitions = new List<(EBatchState State, float Worked)>();
        var last = batch.state;
        Assert.True(game.RunUntil(() =>
        {
            if (batch.state != last)
            {
                last = batch.state;
                transitions.Add((last, batch.workedTime));
            }
            return brewing.currentBatch == null;
        }, 5000));

        Assert.Equal(new[] { EBatchState.Cleaning, EBatchState.MashingBoiling, EBatchState.Fermenting, EBatchState.Packaging, EBatchState.PromptForAction },
            transitions.Select(t => t.State));
        // The running sums of the stage times: for 6 months 0, 1, 3, 5 and 6. A stage may begin a
        // little late, as work advances in frame steps, but not early; the small tolerance absorbs
        // float rounding.
        float[] boundaries = { 0f, sixth, 3 * sixth, 5 * sixth, 6 * sixth };
        for (int i = 1; i < transitions.Count; i++)
            Assert.True(transitions[i].Worked >= boundaries[i] - 1e-4f, transitions[i].State + " began at " + transitions[i].Worked + " months of work");
        // Each stage is handed over once, the masher moving from the mash tun to the kettle half way.
        Assert.Equal(1, crew.Calls.Count(c => c == staff[0] + ": FinishWork Cleaning"));
        // IndexOf gives -1 for a missing call. The first check catches a missing mashing call, and
        // the comparison fails if the boiling call is missing.
        int toKettle = crew.Calls.IndexOf(staff[1] + ": FinishWork Mashing");
        Assert.True(toKettle >= 0 && toKettle < crew.Calls.IndexOf(staff[1] + ": FinishWork Boiling"));

        // The batch has left the brewing line but waits in the holding area for the player, with
        // banners held back while the dialog is up.
        Assert.Same(batch, screens.Finished.Single());
        Assert.Equal(EBatchState.PromptForAction, batch.state);
        Assert.Equal(MetaBeerBatch.kStorageSlotHolding, batch.storageSlot);
        Assert.Same(batch, MetaBeerBatchManager.HoldingAreaBatch);
        Assert.True(batch.monthsAtBrewEnd > batch.monthsAtBrewStart);
        Assert.False(brewing.currentWorkerInPlace);
        Assert.False(NotificationBanner.Instance.Enabled);

        // The line can be empty before the dialog has appeared, so frames go on until the callback
        // has found the batch in the save file.
        Assert.True(game.RunUntil(() => storedStateWhenShown != null, 100));
        Assert.Equal("PromptForAction", storedStateWhenShown);
        // When the dialog opens, the finished batch is in the main file but not yet in the backup,
        // which must have it after another second or so and a flush.
        Assert.Equal("none", backupStateWhenShown);
        game.Seconds(1.1f);
        Loom.Flush();
        Assert.Equal(EBatchState.PromptForAction, StoredBatch(MetaHelper.BackupPath(game.SlotFile(pid, BatchStem)), batch.id)?.state);
        Assert.Empty(game.Errors.Skip(errorsBefore));
    }

    /// <summary>A started game whose own staff characters brew, with short months and coins to spare.</summary>
    static GameHarness RealCrew(string name)
    {
        var game = GameHarness.Boot();
        game.CreateGame(name, 1, HarnessContent.FirstEmployees, tutorialDone: true);
        // Must follow CreateGame, since the month length and the coins are set on the user that
        // call creates.
        game.User.ChangeMonthInSeconds(4f);
        game.User.softCash = 1000000f;
        game.Frame();
        return game;
    }

    [Fact]
    public void The_scene_s_own_characters_carry_a_batch_through_the_brewery_to_the_holding_area()
    {
        using var game = RealCrew("Real Crew");
        Assert.NotNull(game.Main.CurrentScene);
        // Each staff character has to be able to take brewing orders, or the run below could not
        // pass through its stations.
        Assert.All(VornMain.staff, c => Assert.IsAssignableFrom<IBrewingWorker>(c));
        var brewing = BrewingManager.Instance;
        int errorsBefore = game.Errors.Count;

        brewing.BrewRecipe(SimWorld.Review());
        var batch = brewing.currentBatch;
        var states = new List<EBatchState>();
        // The state is noted on the first poll too, so this list begins with WaitingToBegin,
        // unlike one that records changes alone.
        Assert.True(game.RunUntil(() =>
        {
            if (states.Count == 0 || states[^1] != batch.state)
                states.Add(batch.state);
            return brewing.currentBatch == null;
        }, 20000));

        Assert.Equal(new[] { EBatchState.WaitingToBegin, EBatchState.Cleaning, EBatchState.MashingBoiling, EBatchState.Fermenting, EBatchState.Packaging, EBatchState.PromptForAction },
            states);
        // Reaching the last state is not enough: the full months must have been worked, which
        // rules out a brew that skipped to its end.
        Assert.True(batch.workedTime >= batch.totalMonths - 1e-4f);
        Assert.Empty(game.Errors.Skip(errorsBefore));
    }

    [Fact]
    public void A_batch_stored_from_the_holding_area_before_its_finish_is_finished_in_storage_and_frees_the_brewing_line()
    {
        using var game = RealCrew("Quick Hands");
        var brewing = BrewingManager.Instance;
        brewing.BrewRecipe(SimWorld.Review());
        var batch = brewing.currentBatch;
        // Stops as soon as the state changes, without waiting for the line to empty, to catch the
        // short time between the packager's handover and the finishing step.
        Assert.True(game.RunUntil(() => batch.state == EBatchState.PromptForAction, 20000));
        // The packager has handed over: the batch waits in the holding area, not yet finished, and the game is
        // paused before the next frame, so the storage screen can move it into a slot.
        Assert.Same(batch, brewing.currentBatch);
        Assert.Same(batch, MetaBeerBatchManager.HoldingAreaBatch);
        // A yield of zero shows that the finishing step has not run yet.
        Assert.Equal(0f, batch.unitsYield);
        game.Main.SetPause(VornMain.kPausePlayer, true);
        // Does by hand what storing the batch in slot 1 changes, while the pause keeps the
        // finishing step from running.
        batch.storageSlot = 1;
        batch.state = EBatchState.InStorage;
        game.Frames(3);
        // Three paused frames must leave the batch on the line; otherwise the finishing step would
        // have run before the pause ended.
        Assert.Same(batch, brewing.currentBatch);
        game.Main.SetPause(VornMain.kPausePlayer, false);
        game.Frames(3);

        // Once play goes on, the batch gets its yield and end month and frees the line, yet stays
        // in slot 1 as InStorage instead of falling back to the holding area.
        Assert.Null(brewing.currentBatch);
        Assert.Equal(EBatchState.InStorage, batch.state);
        Assert.Equal(1, batch.storageSlot);
        Assert.True(batch.unitsYield > 0f && batch.unitsRemaining > 0f, "the stored batch was never finished");
        Assert.True(batch.monthsAtBrewEnd > batch.monthsAtBrewStart);
        // The next batch can be brewed at once.
        brewing.BrewRecipe(SimWorld.Review());
        Assert.NotNull(brewing.currentBatch);
        Assert.NotSame(batch, brewing.currentBatch);
    }

    /// <summary>
    /// A total of zero or less is replaced by 2 months, and positive totals are kept. For 3.6 the
    /// stages are 0.6, 1.2, 1.2 and 0.6; for 0 they are a third, two thirds, two thirds and a
    /// third.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f)]
    [InlineData(3.6f, 3.6f)]
    [InlineData(0f, 2f)]
    [InlineData(-1f, 2f)]
    public void Stage_times_are_a_sixth_two_sixths_two_sixths_and_a_sixth_of_the_total(float total, float stored)
    {
        FrameworkReset.ResetAll();
        var brewing = BrewingManager.Instance;
        var batch = new MetaBeerBatch { totalMonths = total };

        brewing.SetJobTimes(batch);

        // The corrected total is written back to the batch itself, so later reads of it agree with
        // the stage times.
        Assert.Equal(stored, batch.totalMonths);
        Assert.Equal(stored / 6f, brewing.cleanTime, 5);
        Assert.Equal(stored / 3f, brewing.mashBoilTime, 5);
        Assert.Equal(stored / 3f, brewing.fermentTime, 5);
        Assert.Equal(stored / 6f, brewing.packageTime, 5);
        Assert.Equal(stored, brewing.TotalTime, 5);
    }

    [Fact]
    public void The_queue_holds_one_copy_and_asks_before_replacing_it()
    {
        var (game, _) = SimWorld.Start();
        using var __ = game;
        var brewing = BrewingManager.Instance;
        var staff = game.User.staffIds;
        var review = SimWorld.Review();
        int firstQueued = 0;

        // With an empty queue the batch is taken without a question and the callback runs once
        // before the call returns.
        brewing.EnqueueBatch(review, () => firstQueued++);

        var queued = game.User.queuedBatch;
        Assert.Equal(1, firstQueued);
        Assert.NotSame(review, queued);
        Assert.Contains("Porch Pale enqueued to brew next.", game.Banners);
        // The wizard goes on editing its review batch; the queued copy keeps what was queued.
        review.metaRecipeId = HarnessContent.StoutRecipe;
        // Changes are made at each depth, in the batch, its worker and the worker's attributes,
        // because a shallow copy would still share the inner objects and pass on the edit.
        review.workers[0].metaEmployeeId = staff[3];
        review.workers[0].attributes.patience = 1;
        Assert.Equal(HarnessContent.PaleRecipe, queued.metaRecipeId);
        Assert.Equal(staff[0], queued.workers[0].metaEmployeeId);
        Assert.Equal(5, queued.workers[0].attributes.patience);

        int secondQueued = 0;
        // The queue is taken now, so this call opens a dialog and changes nothing until a button
        // is tapped. The review is a stout by now, but the text must name the queued Porch Pale.
        brewing.EnqueueBatch(review, () => secondQueued++);
        Assert.Equal(new[] { BrewingManager.kReplaceQueuedBatchModalName }, game.OpenDialogs);
        var modal = UIManager.CurrentModal;
        Assert.Equal("Batch Already Queued", modal.PrefabGo.Find("Title").Get<Vorn.Platform.Ui.Label>().Text);
        Assert.Contains("you already have a batch of Porch Pale queued to brew next.", SimWorld.DialogText(modal));

        // Cancelling keeps the very same queued object and does not run the callback.
        SimWorld.TapDialogButton(game, "Cancel");
        Assert.Empty(game.OpenDialogs);
        Assert.Same(queued, game.User.queuedBatch);
        Assert.Equal(0, secondQueued);

        // Asks again and confirms this time. The counters then show that the new callback ran
        // once, that the cancelled request did not run late, and that the first callback was not
        // repeated.
        brewing.EnqueueBatch(review, () => secondQueued++);
        SimWorld.TapDialogButton(game, "Replace");
        Assert.Empty(game.OpenDialogs);
        Assert.NotSame(queued, game.User.queuedBatch);
        Assert.Equal(HarnessContent.StoutRecipe, game.User.queuedBatch.metaRecipeId);
        Assert.Equal(1, secondQueued);
        Assert.Equal(1, firstQueued);
    }

    [Fact]
    public void The_queued_batch_starts_only_once_the_holding_area_is_free_and_nothing_brews()
    {
        var (game, _) = SimWorld.Start();
        using var __ = game;
        var brewing = BrewingManager.Instance;
        // A finished batch occupies the holding area, so the queued one must stay queued even
        // though nothing is brewing.
        var held = SimWorld.AddFinishedBatch(EBatchState.PromptForAction, 60f);
        brewing.EnqueueBatch(SimWorld.Review(), null);

        brewing.ProcessBrewQueue();
        Assert.Null(brewing.currentBatch);
        Assert.NotNull(game.User.queuedBatch);

        // Freeing the holding area (here by recycling) starts the queued batch.
        held.Recycle(EBatchState.RemovedByUser);
        // The test does not call ProcessBrewQueue again here: recycling the held batch has to
        // start the queued one by itself.
        var started = brewing.currentBatch;
        Assert.NotNull(started);
        Assert.Equal(HarnessContent.PaleRecipe, started.metaRecipeId);
        Assert.Equal(EBatchState.WaitingToBegin, started.state);
        Assert.Null(game.User.queuedBatch);
        Assert.Contains("Brewing queued batch of Porch Pale.", game.Banners);

        // Now the other condition is tested: the holding area is free, but a batch is on the line,
        // so the stout has to stay in the queue.
        brewing.EnqueueBatch(SimWorld.Review(HarnessContent.StoutRecipe), null);
        brewing.ProcessBrewQueue();
        Assert.Same(started, brewing.currentBatch);
        Assert.Equal(HarnessContent.StoutRecipe, game.User.queuedBatch.metaRecipeId);
    }

    [Fact]
    public void An_employee_who_quits_after_the_brew_is_replaced_and_cancels_the_queue_with_banners_held_back()
    {
        var (game, crew) = SimWorld.Start();
        using var _ = game;
        var brewing = BrewingManager.Instance;
        Vorn.Tests.Support.GameScreensStandIn.Wire().OnShowBatchComplete = () => { };   // a dialog that stays open
        var quitter = MetaEmployeeManager.Instance.Get(game.User.staffIds[1]);
        quitter.isQuittingAfterBrew = true;
        // The stout is queued before the brew starts, so there is a queued batch to cancel when
        // the employee leaves at the end of the brew.
        brewing.EnqueueBatch(SimWorld.Review(HarnessContent.StoutRecipe), null);
        brewing.BrewRecipe(SimWorld.Review());
        // Counted after both calls, so the banners for queueing and starting are skipped and the
        // comparison below sees just those from the end of the brew.
        int bannersBefore = game.Banners.Count;

        Assert.True(game.RunUntil(() => brewing.currentBatch == null, 5000));

        Assert.DoesNotContain(quitter.id, game.User.staffIds);
        Assert.True(quitter.hireable);
        // Single also proves that exactly one replacement of that name joined; with the quitter
        // gone the staff is still four strong.
        var volunteer = game.User.staffIds.Select(id => MetaEmployeeManager.Instance.Get(id)).Single(e => e.Name == "Volunteer 3");
        Assert.Equal(4, game.User.staffIds.Length);
        // The replacement needs a live character as well as a place on the staff list, or it could
        // take no orders.
        Assert.Contains(crew.Workers, w => w.metaEmployee == volunteer && !w.Destroyed);
        Assert.Null(game.User.queuedBatch);
        // The order counts: the departure is announced before the cancelled queue.
        Assert.Equal(new[] { "Brewer 1 Example quit and Volunteer 3 took their place.", "Queued Batch of Cellar Stout canceled." },
            game.Banners.Skip(bannersBefore));
        // Held back until the finished-batch dialog lets them out.
        Assert.False(NotificationBanner.Instance.Enabled);
        Assert.True(NotificationBanner.Instance.QueueCount >= 2);
    }

    [Fact]
    public void Every_worker_slot_earns_the_batch_experience_so_an_employee_in_two_slots_earns_it_twice()
    {
        var (game, _) = SimWorld.Start();
        using var __ = game;
        var staff = game.User.staffIds.Select(id => MetaEmployeeManager.Instance.Get(id)).ToArray();
        var before = staff.Select(e => e.xp).ToArray();
        // The first employee cleans and mashes, the second ferments, the third packs and the
        // fourth has no slot.
        var batch = SimWorld.Review(HarnessContent.PaleRecipe, staff[0].id, staff[0].id, staff[1].id, staff[2].id);
        batch.xp = 50f;

        BrewingManager.Instance.ApplyXp(batch);

        // With 50 points per slot, the employee in two slots gains 100, the next two gain 50 each
        // and the one without a slot gains nothing.
        Assert.Equal(new[] { before[0] + 100f, before[1] + 50f, before[2] + 50f, before[3] }, staff.Select(e => e.xp));
    }

    [Fact]
    public void The_same_jobs_event_shows_on_the_second_batch_that_repeats_everyone_s_jobs_once_enabled()
    {
        var content = HarnessContent.Standard();
        // The event starts hidden and locked, so its being visible at the end can be put down to
        // the repeated jobs.
        content.Events.Add(new MetaEvent { id = MetaEventManager.kSissyFussEventId, Name = "Same Old", messageTitle = "Same Old", Visible = false, Locked = true });
        var (game, _) = SimWorld.Start(content);
        using var __ = game;
        var brewing = BrewingManager.Instance;
        var ev = MetaEventManager.Instance.Get(MetaEventManager.kSissyFussEventId);
        var staff = game.User.staffIds;

        // The brews follow each other without being run to their end, because it is the assignment
        // at the start of a brew that is compared with the one before.
        brewing.BrewRecipe(SimWorld.Review());             // the first jobs are noted
        brewing.BrewRecipe(SimWorld.Review());             // the same jobs, but the event is not enabled yet
        game.User.sissyFussEventEnabled = true;
        brewing.BrewRecipe(SimWorld.Review());             // the same jobs: the first
        // Three equal assignments count as one repeat: the first has nothing to match, and the
        // second came before the event was enabled.
        Assert.Equal(1, brewing.NumTimesSameJobsAssignedThisSession);
        // Swapping cleaner and masher makes the jobs differ from the last brew. The count stays at
        // 1, neither raised nor reset.
        var swapped = new[] { staff[1], staff[0], staff[2], staff[3] };
        brewing.BrewRecipe(SimWorld.Review(HarnessContent.PaleRecipe, swapped));
        Assert.Equal(1, brewing.NumTimesSameJobsAssignedThisSession);
        Assert.False(ev.Visible);

        // Repeats the swapped jobs, the second repeat since enabling, and that brings up the
        // event.
        brewing.BrewRecipe(SimWorld.Review(HarnessContent.PaleRecipe, swapped));
        Assert.True(ev.Visible);
    }

    /// <summary>
    /// A worker whose stage is over is left out, and the rest are listed packager first, in the
    /// order they are sent. The two MashingBoiling rows lie on either side of the half-way point,
    /// where the masher moves from Mashing to Boiling.
    /// </summary>
    public static TheoryData<EBatchState, float, string[]> ResumeCases => new()
    {
        // state, progress through the current stage, the stations the workers are sent to (employee slot: station)
        { EBatchState.WaitingToBegin, 0f, new[] { "3: Packaging", "2: Fermenting", "1: Mashing", "0: Cleaning" } },
        { EBatchState.Cleaning, 0.5f, new[] { "3: Packaging", "2: Fermenting", "1: Mashing", "0: Cleaning" } },
        { EBatchState.MashingBoiling, 0.4f, new[] { "3: Packaging", "2: Fermenting", "1: Mashing" } },
        { EBatchState.MashingBoiling, 0.6f, new[] { "3: Packaging", "2: Fermenting", "1: Boiling" } },
        { EBatchState.Fermenting, 0.2f, new[] { "3: Packaging", "2: Fermenting" } },
        { EBatchState.Packaging, 0.9f, new[] { "3: Packaging" } },
    };

    [Theory]
    [MemberData(nameof(ResumeCases))]
    public void A_resumed_batch_sends_only_the_workers_still_needed_straight_to_their_stations(EBatchState state, float stageProgress, string[] expected)
    {
        var (game, crew) = SimWorld.Start();
        using var _ = game;
        var staff = game.User.staffIds;
        var batch = SimWorld.Review();
        batch.state = state;
        batch.totalMonths = 3f;
        // Start and length of each stage for a total of 3 months, where a sixth is 0.5. Index 0
        // stands for WaitingToBegin and shares its values with Cleaning.
        float[] stageStarts = { 0f, 0f, 0.5f, 1.5f, 2.5f };
        float[] stageLengths = { 0.5f, 0.5f, 1f, 1f, 0.5f };
        // Counts on from Cleaning, so this relies on the brewing states having consecutive enum
        // values: Cleaning gives 1 and Packaging 4.
        int stage = state == EBatchState.WaitingToBegin ? 0 : state - EBatchState.Cleaning + 1;
        // For MashingBoiling at 0.6 this is 0.5 + 0.6 * 1 = 1.1 months, past the middle of that
        // stage at 1.0.
        batch.workedTime = stageStarts[stage] + stageProgress * stageLengths[stage];
        // Drops whatever was recorded before, so that the list holds just the orders given by the
        // resume.
        crew.Calls.Clear();

        BrewingManager.Instance.ResumeBrewing(batch, true);

        // Turns a call such as "12: GoToWork Mashing at once" into "1: Mashing" if 12 is the id in
        // staff slot 1, since the cases cannot know the ids. The 9 is the length of "GoToWork ".
        var sent = crew.Calls.Select(c =>
        {
            int id = int.Parse(c.Substring(0, c.IndexOf(':')));
            return Array.IndexOf(staff, id) + ": " + c.Substring(c.IndexOf("GoToWork ", StringComparison.Ordinal) + 9).Replace(" at once", "");
        });
        Assert.Equal(expected, sent);
        // The suffix was cut off for the comparison above, so it is checked here on the raw calls.
        Assert.All(crew.Calls, c => Assert.EndsWith(" at once", c));
        Assert.Same(batch, BrewingManager.Instance.currentBatch);
    }

    [Fact]
    public void A_batch_saved_while_fermenting_resumes_after_a_restart_and_finishes()
    {
        var (game, _) = SimWorld.Start();
        var brewing = BrewingManager.Instance;
        var staff = game.User.staffIds;
        int pid = game.User.id;
        brewing.BrewRecipe(SimWorld.Review());
        int batchId = brewing.currentBatch.id;
        // Stops in the middle of the brew, so the save holds a batch whose cleaner and masher are
        // already done.
        Assert.True(game.RunUntil(() => brewing.currentBatch.state == EBatchState.Fermenting, 5000));
        float worked = brewing.currentBatch.workedTime;
        Assert.True(game.Save());

        using var again = game.Reboot();
        // The crew has to be in place before the game is loaded, because loading is what sends the
        // workers back to their stations.
        var crew = TestCrew.Install(again);
        Assert.True(again.LoadGame(pid));

        // Fetched again, as the variable still holds the manager from before the reboot.
        brewing = BrewingManager.Instance;
        var batch = brewing.currentBatch;
        Assert.NotNull(batch);
        Assert.Equal(batchId, batch.id);
        Assert.Equal(EBatchState.Fermenting, batch.state);
        // Loading must not lose progress; a little more work than was saved is accepted.
        Assert.True(batch.workedTime >= worked);
        // The first two orders go to the packager and the fermenter, so neither the cleaner nor
        // the masher was sent ahead of them.
        Assert.Equal(new[] { staff[3] + ": GoToWork Packaging at once", staff[2] + ": GoToWork Fermenting at once" },
            crew.Calls.Where(c => c.Contains("GoToWork")).Take(2));
        Assert.True(again.RunUntil(() => brewing.currentBatch == null, 5000));
        Assert.Equal(EBatchState.PromptForAction, MetaBeerBatchManager.Instance.Get(batchId).state);
    }

    [Fact]
    public void A_resumed_stage_waits_for_its_worker_to_start_work_whatever_the_last_batch_left_behind()
    {
        var (game, crew) = SimWorld.Start();
        using var _ = game;
        var brewing = BrewingManager.Instance;
        var fermenter = game.User.staffIds[2];
        var batch = SimWorld.Review();
        batch.state = EBatchState.Fermenting;
        batch.totalMonths = 3f;
        // In a batch of 3 months fermenting ends at five sixths, which is 2.5, so the time alone
        // would already let the stage end.
        batch.workedTime = 2.5f;                  // fermenting is worked off already
        brewing.currentWorkerInPlace = true;      // as the packager of a batch of another game left it
        crew.Calls.Clear();

        brewing.ResumeBrewing(batch, false);
        Assert.True(game.RunUntil(() => crew.Calls.Contains(fermenter + ": FinishWork Fermenting"), 100));

        // If the stale flag were believed, the stage would finish at once without a DoWork call.
        // That call must exist and come before FinishWork.
        Assert.True(crew.Calls.IndexOf(fermenter + ": DoWork Fermenting") >= 0);
        Assert.True(crew.Calls.IndexOf(fermenter + ": DoWork Fermenting") < crew.Calls.IndexOf(fermenter + ": FinishWork Fermenting"));
    }

    [Fact]
    public void A_stage_whose_worker_has_no_character_ends_by_its_time_alone()
    {
        var (game, crew) = SimWorld.Start();
        using var _ = game;
        var brewing = BrewingManager.Instance;
        var staff = game.User.staffIds;
        // The fermenter is an employee of the content who is not on the staff, so no character works for it.
        brewing.BrewRecipe(SimWorld.Review(HarnessContent.PaleRecipe, staff[0], staff[1], HarnessContent.ExtraHire, staff[3]));
        // The extra hire sits in the fermenter's slot, while the other three slots have characters
        // as usual.
        var batch = brewing.currentBatch;

        Assert.True(game.RunUntil(() => batch.state == EBatchState.Packaging, 5000));
        // Packaging must not begin before the three earlier stage times are worked off: a missing
        // fermenter neither blocks the brew nor cuts the stage short.
        Assert.True(batch.workedTime >= brewing.cleanTime + brewing.mashBoilTime + brewing.fermentTime - 1e-4f);
        Assert.True(game.RunUntil(() => brewing.currentBatch == null, 5000));
        Assert.Equal(EBatchState.PromptForAction, batch.state);
    }

    [Fact]
    public void Without_a_masher_character_the_brew_skips_to_its_end_and_says_so_once()
    {
        var errors = new List<string>();
        // The log sink is static and outlives the test, so it is kept here and put back in the
        // finally block even if an assertion fails.
        var sink = PlatformLog.Sink;
        try
        {
            // No test crew: the staff are the spine's stand-ins, which work no station.
            using var game = GameHarness.Boot();
            // Set after the boot, so errors logged while booting are not collected.
            PlatformLog.Sink = (level, message) =>
            {
                if (level == Vorn.Platform.LogLevel.Error)
                    errors.Add(message);
            };
            // Has to be set before CreateGame, which creates the staff characters.
            game.Main.MakeStaffCharacter = e => new StaffCharacterStandIn(e);
            game.CreateGame("Stand-ins", 1, HarnessContent.FirstEmployees, tutorialDone: true);
            var brewing = BrewingManager.Instance;
            brewing.BrewRecipe(SimWorld.Review());
            var batch = brewing.currentBatch;

            // The low limit is part of the test: a brew worked through stage by stage is allowed
            // thousands of steps elsewhere, this one has to jump to its end.
            Assert.True(game.RunUntil(() => brewing.currentBatch == null, 30));
            Assert.Equal(EBatchState.PromptForAction, batch.state);
            Assert.Equal(BrewingManager.kSkipToEndWorkedTime, batch.workedTime);
            // Comparing the whole list shows both that the message was logged and that it was not
            // repeated on later frames.
            Assert.Equal(new[] { "masherBoiler CharacterBase is null for this batch!  Skipping to the end of the brew." }, errors);
        }
        finally
        {
            PlatformLog.Sink = sink;
        }
    }

    /// <summary>
    /// Each row is an employee, the station just left and the station expected next. An employee
    /// whose job is still to come goes to it, and the masher goes from Mashing on to Boiling. One
    /// with nothing left goes to the Tv during the brew, and to Idle after Packaging or when coming
    /// from Idle or the Tv.
    /// </summary>
    public static TheoryData<int, EWorkStation, EWorkStation> NextStationCases => new()
    {
        // slots: cleaner 10, masher 11, fermenter 12, packager 13; employee 10 also packs in the second batch row below
        { 11, EWorkStation.Cleaning, EWorkStation.Mashing },
        { 12, EWorkStation.Cleaning, EWorkStation.Fermenting },
        { 13, EWorkStation.Cleaning, EWorkStation.Packaging },
        { 10, EWorkStation.Cleaning, EWorkStation.Tv },
        { 11, EWorkStation.Mashing, EWorkStation.Boiling },
        { 12, EWorkStation.Boiling, EWorkStation.Fermenting },
        { 13, EWorkStation.Boiling, EWorkStation.Packaging },
        { 11, EWorkStation.Boiling, EWorkStation.Tv },
        { 13, EWorkStation.Fermenting, EWorkStation.Packaging },
        { 12, EWorkStation.Fermenting, EWorkStation.Tv },
        { 13, EWorkStation.Packaging, EWorkStation.Idle },
        { 13, EWorkStation.Idle, EWorkStation.Idle },
        { 13, EWorkStation.Tv, EWorkStation.Idle },
    };

    [Theory]
    [MemberData(nameof(NextStationCases))]
    public void After_a_station_the_employee_walks_to_their_next_one_or_to_the_idle_spot(int employee, EWorkStation after, EWorkStation expected)
    {
        FrameworkReset.ResetAll();
        var brewing = BrewingManager.Instance;
        brewing.currentBatch = new MetaBeerBatch();
        // The slots run cleaner, masher, fermenter, packager, so employees 10 to 13 have one job
        // each.
        for (int slot = 0; slot < 4; slot++)
            brewing.currentBatch.workers[slot] = new BatchWorker { metaEmployeeId = 10 + slot };

        Assert.Equal(expected, brewing.GetNextStation(employee, after));

        // Without a batch there are no slots to search, so the answer depends on the station
        // alone.
        brewing.currentBatch = null;
        // Employee 12 leaving Cleaning went to Fermenting before and now goes to the Tv. After
        // Mashing the answer is still Boiling, and after Packaging, Idle or Tv it is still Idle,
        // so those rows keep their expected value.
        var withoutBatch = after is EWorkStation.Cleaning or EWorkStation.Boiling or EWorkStation.Fermenting ? EWorkStation.Tv : expected;
        Assert.Equal(withoutBatch, brewing.GetNextStation(employee, after));
    }
}
