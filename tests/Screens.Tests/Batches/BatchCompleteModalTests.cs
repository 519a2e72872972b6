/*
 * Tests the dialog that reports a finished batch: its texts, the worker buttons with their
 * experience bars, and what its market and storage buttons and its closing set off. Each test
 * boots its own BatchWorld, adds a batch and reads the dialog through its singleton. Finish fills
 * and shows the dialog through the screens seam, which the tests of sounds, pausing and closing
 * rely on; tests of contents alone call Populate directly. Game time moves only when a test steps
 * it, so bars, sounds and screen changes are read after Seconds or Frames.
 */
using System.Globalization;
using Qel;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Screens.Tests.Batches;

public class BatchCompleteModalTests
{
    /// <summary>
    /// Hands out the shared record rather than a copy, so what a test sets on it is what the dialog
    /// reads the next time it is filled.
    /// </summary>
    static MetaEmployee Employee(int id) => MetaEmployeeManager.Instance.Get(id);

    /// <summary>
    /// Filling must come first, because showing takes no batch and presents whatever was filled in.
    /// The single frame lets the opening take effect before the caller reads the dialog.
    /// </summary>
    static BatchCompleteModal Finish(BatchWorld world, MetaBeerBatch batch)
    {
        // What the brewing runtime does at the finish: fill the dialog, and show it after the save.
        RuntimeSeams.Screens.Value.PopulateBatchComplete(batch);
        RuntimeSeams.Screens.Value.ShowBatchComplete();
        world.Frames(1);
        return BatchCompleteModal.Instance;
    }

    /// <summary>
    /// The expected number is formatted here from the same value, so what the cases pin is the
    /// word. 1.4 reads Unit, while 0.5 and 1.5, the edges of the range around one, already read
    /// Units.
    /// </summary>
    [Theory]
    [InlineData(1.4f, "Unit")]
    [InlineData(0f, "Units")]
    [InlineData(0.5f, "Units")]
    [InlineData(1.5f, "Units")]
    public void The_yield_reads_unit_only_for_about_one(float yield, string word)
    {
        using var world = new BatchWorld();
        var b = world.AddBatch("004-A");
        b.unitsYield = yield;
        var modal = Finish(world, b);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, "Yield: {0:F0} ", yield) + word, modal.YieldLabel.Text);
    }

    [Fact]
    public void The_dialog_announces_the_batch_and_pauses_the_clock_while_open()
    {
        using var world = new BatchWorld();
        // Releases the pause the world holds under its own id, so the game clock can run until the
        // dialog asks for a pause of its own.
        world.Game.Main.SetPause(BatchWorld.kTestPause, false);
        var b = world.AddBatch("004-A", quality: 66);
        b.xp = 12.5f;
        // Marked before the dialog opens, so that the opening sounds fall inside the compared
        // stretch.
        int mark = world.SoundMark;
        var modal = Finish(world, b);

        Assert.True(modal.Visible);
        Assert.Equal("Batch 004-A Complete!", modal.TitleLabel.Text);
        Assert.Equal("Porch Pale", modal.BatchNameLabel.Text);
        Assert.Equal("Quality: 66", modal.QualityLabel.Text);
        Assert.Equal("XP: 12.5", modal.XpLabel.Text);
        Assert.True(world.Game.Main.IsPauseRequested(modal.ClockPauseId));
        // The wait gives both opening sounds time to come. Other sounds are filtered out below,
        // and comparing with an array also fixes the order of the two.
        world.Game.Seconds(0.6f);
        Assert.Equal(new[] { "notification_3", "cap_pop_off" },
            world.SoundsSince(mark).Where(s => s is "notification_3" or "cap_pop_off"));

        world.Tap(modal.CloseButton);
        Assert.False(modal.Visible);
        Assert.False(world.Game.Main.IsPauseRequested(modal.ClockPauseId));
    }

    [Fact]
    public void Only_the_first_batch_of_the_best_quality_is_a_new_record()
    {
        using var world = new BatchWorld();
        // The first two tie at 80, so a comparison by quality alone could not tell them apart; the
        // earlier batch keeps the record. The tied later one is filled in first, which also shows
        // that its missing text does not stick.
        var first = world.AddBatch("001-A", quality: 80);
        var second = world.AddBatch("002-A", quality: 80);
        world.AddBatch("003-A", quality: 20);

        var modal = BatchCompleteModal.Instance;
        modal.Populate(second);
        Assert.Equal("", modal.NewRecordLabel.Text);
        modal.Populate(first);
        Assert.Equal(BatchCompleteModal.kNewRecordText, modal.NewRecordLabel.Text);
    }

    [Fact]
    public void Worker_buttons_stand_by_employee_id_from_highest_with_hired_staff_last()
    {
        using var world = new BatchWorld();
        int hired = world.User.staffIds[0];
        Assert.True(hired < 0);
        var b = world.AddBatch();
        // Given out of order on purpose. Hired staff have negative ids, so sorting from the
        // highest down gives 53, 52, 0 and then the hired worker, without a separate rule for
        // hired staff.
        int[] ids = { hired, 0, 53, 52 };
        for (int i = 0; i < 4; i++)
            b.workers[i].metaEmployeeId = ids[i];

        var modal = BatchCompleteModal.Instance;
        modal.Populate(b);

        var buttons = modal.EmployeeButtons;
        Assert.Equal(new[] { 53, 52, 0, hired }, buttons.Select(x => x.Employee.id));
        // The buttons stand 228 apart, starting at 114: 114 + 3 * 228 = 798 for the fourth.
        Assert.Equal(new[] { 114f, 342f, 570f, 798f }, buttons.Select(x => x.PrefabGo.LocalPosition.X));
        Assert.Equal("0053", buttons[0].PrefabGo.Name);
        Assert.All(buttons, x => Assert.True(x.CharSprite.go.ActiveSelf));

        // A worker whose record is missing leads, with a bare tile.
        b.workers[1].metaEmployeeId = 999;
        // The id 999 replaces employee 0 and is now the highest of the four, so the descending
        // order puts it first. The dialog must still make four buttons, and leave out the portrait
        // and experience parts that need a record.
        modal.Populate(b);
        var bare = modal.EmployeeButtons[0];
        Assert.Null(bare.Employee);
        Assert.False(bare.XpItem.go.ActiveSelf);
        Assert.False(bare.CharSprite.go.ActiveSelf);
        Assert.False(bare.ButtonColor.Enabled);
        Assert.Equal(4, modal.EmployeeButtons.Count);
    }

    [Fact]
    public void The_experience_bar_fills_by_a_quarter_of_the_batch_experience_per_station()
    {
        using var world = new BatchWorld();
        var e = Employee(0);
        e.level = 1;
        e.xp = 0f;
        e.pointsToSpend = 0;
        var b = world.AddBatch();
        // A quarter of 400 is 100 for this worker's station. With 370 needed at level 1 and none
        // earned yet, the label goes from 370 to 370 - 100 = 270 left.
        b.xp = 400f;
        var modal = BatchCompleteModal.Instance;
        modal.Populate(b);
        var button = modal.EmployeeButtons.Single(x => x.Employee == e);

        // Filled, the bar starts from the experience before the batch; it then fills over a second.
        Assert.Equal("370 XP to Level", button.Label.Text);
        Assert.Equal("Level 1", button.XpItem.LevelLabel.Text);
        Assert.True(button.XpItem.Tweening);
        world.Game.Seconds(0.5f);
        // Halfway through, an even fill would stand near 0.135, half of 100 / 370. The wide range
        // leaves room for easing and frame steps, yet excludes both the empty start and the final
        // 0.27.
        Assert.InRange(button.XpItem.Bar.Value, 0.05f, 0.25f);
        world.Game.Seconds(0.7f);

        Assert.False(button.XpItem.Tweening);
        Assert.Equal("270 XP to Level", button.Label.Text);
        Assert.Equal(100f / 370f, button.XpItem.Bar.Value, 3);
    }

    [Fact]
    public void Workers_with_points_to_spend_can_level_up_and_the_sound_and_tip_come_once()
    {
        using var world = new BatchWorld();
        // Two workers have points, so a tip or sound given once per button would come twice and
        // fail the Single checks below.
        Employee(0).pointsToSpend = 2;
        Employee(1).pointsToSpend = 1;
        int mark = world.SoundMark;
        var modal = Finish(world, world.AddBatch());

        var button = modal.EmployeeButtons.Single(x => x.Employee.id == 0);
        Assert.Equal("Tap to Level Up", button.Label.Text);
        Assert.Equal("LVL UP!", button.XpItem.LevelLabel.Text);
        Assert.Equal(1f, button.XpItem.Bar.Value);
        // Longer than the one-second fill, so anything the bars set off at their end has happened
        // before the tips and sounds are counted.
        world.Game.Seconds(1.2f);
        Assert.Single(world.Tips, t => t == "levelUp");
        Assert.Single(world.SoundsSince(mark), s => s == "notification_6");

        world.Tap(button.PrefabGo);
        var levelUp = LevelUpModal.Instance;
        Assert.True(levelUp.Visible);
        Assert.Same(Employee(0), levelUp.Employee);
        levelUp.Hide();
        world.Frames(2);
        // Employee 52 was given no points here, so the tap must not bring the level-up dialog
        // back.
        world.Tap(modal.EmployeeButtons.Single(x => x.Employee.id == 52).PrefabGo);
        Assert.False(levelUp.Visible);
    }

    [Fact]
    public void A_worker_at_the_level_cap_reads_maxed_with_a_full_bar()
    {
        using var world = new BatchWorld();
        var e = Employee(0);
        // The cap rises by ten levels with each playthrough, so the level is worked out from the
        // user instead of being fixed.
        e.level = world.User.playthru * 10;
        e.xp = 9000f;
        // Points to spend would make the button offer a level-up, so they are cleared to bring out
        // the cap text.
        e.pointsToSpend = 0;
        var modal = Finish(world, world.AddBatch());
        var button = modal.EmployeeButtons.Single(x => x.Employee == e);

        Assert.Equal("Level Cap Reached", button.Label.Text);
        Assert.Equal("MAXED", button.XpItem.LevelLabel.Text);
        Assert.Equal(1f, button.XpItem.Bar.Value);
    }

    [Fact]
    public void Refreshing_after_a_level_up_shows_the_present_level_without_a_new_gain()
    {
        using var world = new BatchWorld();
        var e = Employee(0);
        e.pointsToSpend = 1;
        var b = world.AddBatch();
        b.xp = 400f;
        var modal = Finish(world, b);
        world.Game.Seconds(1.2f);

        // Stands in for what spending the point in the level-up dialog leaves behind;
        // UpdateEmployees then reads the changed record.
        e.pointsToSpend = 0;
        e.level = 2;
        e.xp = 500f;
        modal.UpdateEmployees();
        world.Game.Seconds(1.2f);

        var button = modal.EmployeeButtons.Single(x => x.Employee == e);
        Assert.Equal("Level 2", button.XpItem.LevelLabel.Text);
        // 380 is what 500 XP leaves of the 880 needed at level 2. Had the refresh added the
        // batch's quarter of 100 again, the label would read 280.
        Assert.Equal("380 XP to Level", button.Label.Text);
    }

    [Theory]
    // templates of dynamic events in the content, events made, "no events left" banners
    [InlineData(2, 2, 0)]
    [InlineData(1, 1, 1)]
    [InlineData(0, 0, 1)]
    public void Closing_creates_the_dynamic_events_the_effects_asked_for(int templates, int made, int banners)
    {
        // The templates go into the content before the game boots. They are kept invisible, which
        // lets the count below tell an event made from a template apart from the template itself.
        using var world = new BatchWorld(c =>
        {
            for (int i = 0; i < templates; i++)
                c.Events.Add(new MetaEvent { id = 600 + i, Name = "Pop-up " + i, messageTitle = "Pop-up", isDynamicEvent = true, Visible = false,
                    availableMessages = new[] { "A pop-up contest." }, dynamicUnitsRequiredFactor = 1f });
        });
        var modal = Finish(world, world.AddBatch());
        // The finishing rules asked for two.
        BrewingLine.Instance.numDynamicEventsToSpawnAfterHide = 2;

        // The request count is set after Finish and read on closing, so it has to be in place
        // before this call.
        modal.Hide();

        Assert.Equal(made, MetaEventManager.Instance.Data.Count(e => e.isDynamicEvent && e.Visible));
        // One banner covers the whole shortfall: with no template both requests go unmet, yet a
        // single banner appears.
        Assert.Equal(banners, world.Game.Banners.Count(t => t == BatchCompleteModal.kNoEventsLeftText));
        // The count is cleared even when too few templates were left, so the next closing does not
        // repeat the request.
        Assert.Equal(0, BrewingLine.Instance.numDynamicEventsToSpawnAfterHide);
    }

    [Fact]
    public void The_market_button_only_refreshes_the_marketplaces_when_they_are_open()
    {
        using var world = new BatchWorld();
        world.User.tutorialStep = ETutorialStep.SendToMarket;
        TutorialManager.Instance.SessionTutorialStep = ETutorialStep.SendToMarket;
        var market = MarketplaceMenu.Instance;
        UIManager.ChangeMenu(market);
        world.Game.Seconds(0.5f);
        // Tells the rules which screen is open. The tap's outcome depends on it: with the
        // marketplaces open the screen is refreshed, and no opening call is recorded.
        world.CurrentMenu = RulesMenu.Marketplaces;
        var b = world.AddBatch(state: EBatchState.PromptForAction, storageSlot: 0);
        var modal = Finish(world, b);
        // Checked before the tap, so that the panel seen afterwards is known to come from the
        // choice of batch.
        Assert.False(market.BatchInfo.ActiveSelf);

        world.Tap(modal.MarketButton);

        Assert.False(modal.Visible);
        Assert.Same(b, TermsOfSale.Instance.Batch);
        Assert.Equal(ETutorialStep.SendToMarket + 1, TutorialManager.Instance.SessionTutorialStep);
        // The open screen shows the batch chosen for sale; nothing opens.
        Assert.True(market.BatchInfo.ActiveSelf);
        Assert.StartsWith(b.Name + " ", market.BatchNameLabel.Text);
        Assert.Empty(world.Calls);
        // The batch itself stays in the holding area until it is stocked.
        Assert.Equal(EBatchState.PromptForAction, b.state);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_storage_button_opens_or_refreshes_the_storage_screen(bool storageOpen)
    {
        using var world = new BatchWorld();
        if (storageOpen)
        {
            UIManager.ChangeMenu(StorageMenu.Instance);
            world.Game.Seconds(0.5f);
        }
        // Counted after the storage screen may have been opened, so a further crumb can only come
        // from the button.
        int crumbs = UIManager.BreadCrumbs.Count;
        // A batch waiting for action in slot 0 is the one the holding tile shows, which makes that
        // tile proof that the screen was read again.
        var b = world.AddBatch(state: EBatchState.PromptForAction, storageSlot: 0);
        var modal = Finish(world, b);

        world.Tap(modal.StorageButton);
        world.Frames(1);

        Assert.False(modal.Visible);
        Assert.IsType<StorageMenu>(UIManager.CurrentMenu);
        // Open already, the screen is only read again: its holding tile shows the batch; closed, it opens.
        Assert.Equal(storageOpen ? crumbs : crumbs + 1, UIManager.BreadCrumbs.Count);
        Assert.Same(b, StorageMenu.Instance.HoldingAreaTile.Batch);
        Assert.Empty(world.Calls);
    }

    [Fact]
    public void Showing_at_the_waiting_step_moves_the_tutorial_on()
    {
        using var world = new BatchWorld();
        // Only the session's step is set, since showing the dialog is what must advance it. The
        // step after the waiting one is expected by its enum value plus one, so inserting a step
        // between them keeps this test valid.
        TutorialManager.Instance.SessionTutorialStep = ETutorialStep.WaitForBrewingToFinish;
        Finish(world, world.AddBatch());
        Assert.Equal(ETutorialStep.WaitForBrewingToFinish + 1, TutorialManager.Instance.SessionTutorialStep);
    }
}
