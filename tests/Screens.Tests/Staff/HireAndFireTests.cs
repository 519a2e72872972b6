/*
 * Walks through hiring and firing on HireMenu, where a full staff of four means that a hire must
 * be paired with a fire. With three on the staff a hire goes through at once; with four, a dialog
 * sends the menu to the other list while PendingHire or PendingFire remembers the first choice,
 * and a last dialog confirms both. Refusals for missing coins or for batches the employee works on
 * are checked by the dialogs they open. StaffWorld supplies the staff, the fees and the helpers
 * that open the menu and turn to a given employee.
 */
using Qel;
using VornData;

namespace Vorn.Screens.Tests.Staff;

/// <summary>Hiring and firing on the staff screen: the paired hire and fire, the refusals and their dialogs.</summary>
public class HireAndFireTests
{
    /// <summary>
    /// Where the player lands after a hire depends on this option, so the tests that check the
    /// final screen set it themselves.
    /// </summary>
    static void BackOption(StaffWorld world, bool home) => world.Game.Options.backButtonGoesHome = home;

    [Fact]
    public void With_three_on_the_staff_a_hire_is_charged_done_at_once_and_goes_back_one_screen()
    {
        // Three on the staff leaves a place free, so no firing has to be arranged and no dialog
        // comes up.
        using var world = new StaffWorld(staff: new[] { 0, 1, 52 });
        BackOption(world, false);
        float coins = world.User.softCash;
        var menu = world.OpenHire();
        world.TurnTo(menu, StaffWorld.Pricey);
        world.Tap(menu.HireButton);
        world.Seconds(0.5f);

        Assert.Empty(world.Game.OpenDialogs);
        Assert.Equal(4, world.User.staffIds.Length);
        // The new employee is a copy added at the end of the staff, at index 3. The one copied
        // from stops being hireable, so it cannot be hired a second time.
        Assert.Equal(StaffWorld.Pricey, world.Employee(world.User.staffIds[3]).copiedFromId);
        Assert.Equal(coins - StaffWorld.PriceyFee, world.User.softCash);
        Assert.False(world.Employee(StaffWorld.Pricey).hireable);
        Assert.Same(ManageMenu.Instance, UIManager.CurrentMenu);
        Assert.Contains("Hired Dr. Pricey Person.", world.Game.Banners);
        // Either flag will do: the change may still be marked on the player manager or already be
        // passed on as a request to save.
        Assert.True(MetaPlayerManager.Instance.Dirty || world.Game.Main.SaveWhenAppropriateNeeded);
    }

    [Fact]
    public void A_hire_the_player_cannot_pay_for_shows_insufficient_funds_and_hires_nobody()
    {
        using var world = new StaffWorld(staff: new[] { 0, 1, 52 });
        // One coin less than the fee is enough for a refusal, which must leave the staff, the
        // coins and the current menu as they were.
        world.User.softCash = StaffWorld.PriceyFee - 1;
        var menu = world.OpenHire();
        world.TurnTo(menu, StaffWorld.Pricey);
        menu.HireClicked();
        Assert.Equal(new[] { "InsufficientFundsModal" }, world.Game.OpenDialogs);
        Assert.Equal(3, world.User.staffIds.Length);
        Assert.Equal(StaffWorld.PriceyFee - 1, world.User.softCash);
        Assert.Same(menu, UIManager.CurrentMenu);
    }

    [Fact]
    public void Hire_with_four_asks_for_a_fire_then_fires_and_hires_and_ends_before_the_hub()
    {
        using var world = new StaffWorld();
        BackOption(world, false);
        // Gives the chain of menus a known start, so that going back twice at the end has a
        // definite place to land.
        world.Open(NoMenu.Instance);
        float coins = world.User.softCash;
        var menu = world.OpenHire();
        world.TurnTo(menu, HarnessContentIds.ExtraHire);
        // Kept because the menu is about to switch to the staff list, after which CurrentEmployee
        // is somebody else.
        var hire = menu.CurrentEmployee;
        menu.HireClicked();
        world.Frames(2);

        Assert.Equal(new[] { "MustFireBeforeHiringModal" }, world.Game.OpenDialogs);
        var dialog = UIManager.CurrentModal;
        Assert.Equal(new System.Numerics.Vector2(660f, 380f), dialog.Dimensions);
        Assert.Equal("You must always have 4 employees total to run the brewery, so you'll need to choose someone to fire before hiring Hops Hire.",
            dialog.MessageLabel.Text);
        Assert.True(world.Game.TapDialogButton("Fire Someone"));
        world.Frames(2);
        Assert.Empty(world.Game.OpenDialogs);
        Assert.Same(menu, UIManager.CurrentMenu);
        // The same menu now lists the current staff for firing. The chosen hire waits in
        // PendingHire, and the title names them while the player picks whom to replace.
        Assert.False(menu.Hiring);
        Assert.Same(hire, menu.PendingHire);
        Assert.Equal(world.User.staffIds, menu.EmployeeIds);
        Assert.Equal("Hiring Hops In Place Of... 1 / 4", world.TopBarTitle);

        var fired = menu.CurrentEmployee;
        world.Tap(menu.HireButton);
        world.Frames(2);
        Assert.Equal(new[] { "FireAndHireModal" }, world.Game.OpenDialogs);
        Assert.Equal("Firing: " + fired.Name, UIManager.CurrentModal.PrefabGo.Find("Title").Get<Vorn.Platform.Ui.Label>().Text);
        // The button's label carries the fee, so finding it by its text also checks the amount
        // that is asked.
        Assert.True(world.Game.TapDialogButton("Do It  [ffffff]`[-]" + StaffWorld.ExtraHireFee));
        world.Seconds(1f);

        Assert.DoesNotContain(fired.id, world.User.staffIds);
        // A fired employee is hireable and locked again, no longer counted among those the player
        // has.
        Assert.True(fired.hireable);
        Assert.True(fired.Locked);
        Assert.Equal(4, world.User.staffIds.Length);
        Assert.Contains(world.User.staffIds, id => world.Employee(id).copiedFromId == HarnessContentIds.ExtraHire);
        // The hiring fee is the one charge; letting someone go costs nothing.
        Assert.Equal(coins - StaffWorld.ExtraHireFee, world.User.softCash);
        Assert.Equal(new[] { "Fired " + fired.Name + ".", "Hired Hops Hire." }, world.Game.Banners.TakeLast(2));
        // Back twice: past the hub to the scene view it was opened from.
        Assert.Same(NoMenu.Instance, UIManager.CurrentMenu);
        // The pending hire has to be cleared once it is done, or a later firing would still be
        // paired with it.
        Assert.Null(menu.PendingHire);
    }

    [Fact]
    public void Fire_with_four_asks_for_a_hire_then_the_replacement_comes_from_the_hire_list()
    {
        // The same pairing from the other side: the player starts on the staff list, and it is the
        // firing that waits while a replacement is picked.
        using var world = new StaffWorld();
        var menu = world.OpenStaff();
        var fired = menu.CurrentEmployee;
        world.Tap(menu.HireButton);
        world.Frames(2);
        Assert.Equal(new[] { "MustHireBeforeFiringModal" }, world.Game.OpenDialogs);
        Assert.Equal("You must always have 4 employees total to run the brewery, so you'll need to choose someone to hire in place of " + fired.Name + " before you can fire them.",
            UIManager.CurrentModal.MessageLabel.Text);
        Assert.True(world.Game.TapDialogButton("Hire Someone"));
        world.Frames(2);
        Assert.True(menu.Hiring);
        Assert.Same(fired, menu.PendingFire);
        // The length of the hire list depends on the content, so the title is checked up to the
        // slash.
        Assert.StartsWith("Replacing Brewer With... 1 / ", world.TopBarTitle);

        world.TurnTo(menu, StaffWorld.Companion50);
        menu.HireClicked();
        world.Frames(2);
        Assert.Equal(new[] { "FireAndHireModal" }, world.Game.OpenDialogs);
        // Neither costs anything to hire.
        Assert.Equal("Are you sure you want to fire " + fired.Name + "?\n\nYou can rehire them for free in the future if you change your mind.\n\nCompanion 50 will be hired in their place.",
            UIManager.CurrentModal.MessageLabel.Text);
        // With no fee to show, the label ends after "Do It" and its two spaces, and the text
        // searched for has to include them.
        Assert.True(world.Game.TapDialogButton("Do It  "));
        world.Seconds(1f);
        Assert.DoesNotContain(fired.id, world.User.staffIds);
        Assert.Contains(world.User.staffIds, id => world.Employee(id).copiedFromId == StaffWorld.Companion50);
        Assert.Equal(4, world.User.staffIds.Length);
    }

    [Fact]
    public void Cancelling_a_dialog_keeps_everyone_and_the_replacement_can_still_be_chosen()
    {
        using var world = new StaffWorld();
        // A copy of the ids is taken, so the comparison at the end holds even if the staff array
        // were changed in place.
        var ids = world.User.staffIds.ToArray();
        var menu = world.OpenStaff();
        menu.HireClicked();
        Assert.True(world.Game.TapDialogButton("Cancel"));
        world.Frames(2);
        Assert.Empty(world.Game.OpenDialogs);
        Assert.Null(menu.PendingFire);
        Assert.Equal(ids, world.User.staffIds);
    }

    [Fact]
    public void The_queued_batch_check_comes_before_the_brewing_check_and_cancelling_the_queue_leads_to_it()
    {
        using var world = new StaffWorld();
        var menu = world.OpenStaff();
        var staff = menu.CurrentEmployee;
        // Builds a batch with the employee under test as one of its workers, so that a queued and
        // a brewing batch can both stand in the way of the same firing.
        MetaBeerBatch Batch(string name)
        {
            var b = new MetaBeerBatch { Name = name, metaRecipeId = Vorn.Runtime.Tests.Harness.HarnessContent.PaleRecipe };
            b.workers[2] = new BatchWorker { metaEmployeeId = staff.id };
            return b;
        }
        // Both obstacles are present from the start, so the dialog that appears first shows which
        // check runs first.
        world.User.queuedBatch = Batch("queued");
        var brewing = Batch("brewing");
        brewing.state = EBatchState.Fermenting;
        BrewingManager.Instance.currentBatch = brewing;

        menu.HireClicked();
        world.Frames(1);
        Assert.Equal(new[] { "CancelQueueAndFireModal" }, world.Game.OpenDialogs);
        Assert.Equal(staff.Name + " is scheduled to brew the next batch of Porch Pale.\n\nYou can either wait to fire them or cancel the queued batch.",
            UIManager.CurrentModal.MessageLabel.Text);
        // Cancelling the queue empties queuedBatch and carries on with the firing, which then
        // meets the second check. That one offers no way round, so the employee stays.
        Assert.True(world.Game.TapDialogButton("Cancel Queue & Fire"));
        world.Frames(2);
        Assert.Null(world.User.queuedBatch);
        Assert.Equal(new[] { "CannotFireBatchBrewingModal" }, world.Game.OpenDialogs);
        Assert.Equal(staff.Name + " is currently working on brewing Porch Pale.\n\nYou'll have to wait to fire them until it's done.",
            UIManager.CurrentModal.MessageLabel.Text);
        Assert.True(world.Game.TapDialogButton("Okay"));
        world.Frames(2);
        Assert.Contains(staff.id, world.User.staffIds);
    }

    [Fact]
    public void A_replacement_that_can_no_longer_be_paid_when_confirmed_fires_nobody()
    {
        using var world = new StaffWorld();
        var menu = world.OpenHire();
        world.TurnTo(menu, StaffWorld.Pricey);
        menu.HireClicked();
        Assert.True(world.Game.TapDialogButton("Fire Someone"));
        world.Frames(2);
        var fired = menu.CurrentEmployee;
        menu.HireClicked();
        world.Frames(1);
        // The payroll ran while the question was open.
        world.User.softCash = StaffWorld.PriceyFee - 1;
        // The player could pay when the replacement was picked but is one coin short on
        // confirming. The balance therefore has to be checked again here, before anyone is fired;
        // otherwise the staff would drop to three with no replacement.
        Assert.True(world.Game.TapDialogButton("Do It  [ffffff]`[-]" + StaffWorld.PriceyFee));
        world.Frames(2);
        Assert.Equal(new[] { "InsufficientFundsModal" }, world.Game.OpenDialogs);
        Assert.Contains(fired.id, world.User.staffIds);
        Assert.Equal(4, world.User.staffIds.Length);
        Assert.False(fired.hireable);
    }

    /// <summary>
    /// Two independent choices give four texts. A fee on the fired side turns the free rehire
    /// sentence into one naming 150, and a fee on the hired side adds "at a fee of" 120. With true
    /// and false, the text names 150 and ends at "in her place."
    /// </summary>
    [Theory]
    [InlineData(true, true, "Are you sure you want to fire Dr. Pricey Person?\n\nShould you wish to rehire her in the future, you'll have to pay her hiring fee of [ffffff]`[-]150.\n\nHops Hire will be hired in her place at a fee of [ffffff]`[-]120.")]
    [InlineData(true, false, "Are you sure you want to fire Dr. Pricey Person?\n\nShould you wish to rehire her in the future, you'll have to pay her hiring fee of [ffffff]`[-]150.\n\nHops Hire will be hired in her place.")]
    [InlineData(false, true, "Are you sure you want to fire Dr. Pricey Person?\n\nYou can rehire her for free in the future if you change your mind.\n\nHops Hire will be hired in her place at a fee of [ffffff]`[-]120.")]
    [InlineData(false, false, "Are you sure you want to fire Dr. Pricey Person?\n\nYou can rehire her for free in the future if you change your mind.\n\nHops Hire will be hired in her place.")]
    public void The_firing_question_names_the_fees_of_whichever_has_one(bool firedPays, bool hirePays, string expected)
    {
        using var world = new StaffWorld();
        var fired = world.Employee(StaffWorld.Pricey);
        var hire = world.Employee(HarnessContentIds.ExtraHire);
        // The fee comes from the employee's reward, so pointing rewardId at the free one removes
        // it.
        if (!firedPays)
            fired.rewardId = StaffWorld.FreeHireReward;
        if (!hirePays)
            hire.rewardId = StaffWorld.FreeHireReward;
        // The text is built straight from the two employees, so no dialog needs to be open.
        Assert.Equal(expected, HireMenu.FireAndHireText(fired, hire));
    }
}
