/*
 * Drives the wizard's second page with simulated touches and reads the result from the menu's job
 * and employee squares. A test boots a BrewWorld, sets any last jobs it needs, opens the page
 * through OpenOnJobs, then drags with Assign or DragJob, or uses the same-jobs button. An
 * assignment is held from both sides, AssignedJobItem on the employee's square and
 * EmployeeDoingJob on the job's, so tests that move or free a job check both. Sound probes start
 * after the page is open, so they hear what the jobs cause and not the opening.
 */
using System.Numerics;
using Qel;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Screens.Tests.Brewing;

/// <summary>The job page: jobs dragged onto employees, moved between them, taken back, and the same jobs as last time.</summary>
public class JobPageTests
{
    /// <summary>
    /// Fills the recipe before turning the page, then runs three frames and confirms that page
    /// index 1 was reached. Player flags and last jobs are set before this call so that the page
    /// opens with them in place.
    /// </summary>
    static BrewMenu OpenOnJobs(BrewWorld world)
    {
        var menu = world.Open();
        menu.ForceViewAndFillOfRecipe(BrewWorld.Recipe(HarnessContent.PaleRecipe));
        menu.ChangePage(+1);
        world.Frames(3);
        Assert.Equal(1, menu.CurrentPage);
        return menu;
    }

    static Vector2 PointOf(BrewMenuJobAssignmentItem square) => BrewWorld.PointOf(square.Square.Node);

    /// <summary>A finger on a square moves off it and lets go where the icon (40 right of and above the finger) is over the target.</summary>
    static void DragJob(BrewWorld world, BrewMenuJobAssignmentItem from, Vector2 iconTarget)
    {
        var start = PointOf(from);
        // The icon rides 40 right of and above the finger, so the finger stops short by that much:
        // for a target at (100, 60) it lifts at (60, 20).
        var end = iconTarget - new Vector2(40f, 40f);
        // The first move of 14 is long enough to start a drag, where moves of about 6 are not. The
        // end point is given twice so that a frame runs with the finger at rest before it lifts.
        world.Drag(start, start + new Vector2(0f, 14f), Vector2.Lerp(start, end, 0.5f), end, end);
    }

    /// <summary>
    /// Both numbers are indexes into the menu's lists. Jobs run 0 cleaning, 1 mashing and boiling,
    /// 2 fermenting, 3 packaging.
    /// </summary>
    static void Assign(BrewWorld world, BrewMenu menu, int job, int employee) =>
        DragJob(world, menu.JobItems[job], PointOf(menu.EmployeeItems[employee]));

    [Fact]
    public void Four_jobs_handed_out_one_by_one_chime_higher_each_time_and_open_the_way_on()
    {
        using var world = new BrewWorld();
        var menu = OpenOnJobs(world);
        using var sounds = world.ListenForSounds();
        for (int i = 0; i < 4; i++)
            Assign(world, menu, i, i);

        // Other effects may start during the drags, so the chimes are picked out by name prefix.
        var chimes = sounds.Started.Where(s => s.Name.StartsWith("notification_", StringComparison.Ordinal)).ToList();
        // Pitch rises within a clip before the next clip takes over: clip 1 at 0.75 and 1, then
        // clip 2 at 0.75 and 1.
        Assert.Equal(new[] { ("notification_1", 0.75f), ("notification_1", 1f), ("notification_2", 0.75f), ("notification_2", 1f) },
            chimes.Select(c => (c.Name, c.Pitch)));
        Assert.True(menu.AllJobsAssigned);
        Assert.Equal(BrewMenu.kNextText, menu.NextButtonLabel.Text);
        var staff = world.User.staffIds;
        Assert.Equal(new[] { staff[0], staff[1], staff[2], staff[3] }, new[] { menu.CleanerId, menu.MasherBoilerId, menu.FermenterId, menu.PackagerId });
        Assert.All(menu.JobItems, j => Assert.Equal(BrewMenuJobAssignmentItem.kUnavailableAlpha, j.JobSpriteAlpha));
    }

    [Fact]
    public void A_job_dragged_onto_an_employee_with_a_job_frees_that_job()
    {
        using var world = new BrewWorld();
        var menu = OpenOnJobs(world);
        // All four jobs are given out first, so freeing one has to take the page from complete
        // back to incomplete.
        for (int i = 0; i < 4; i++)
            Assign(world, menu, i, i);
        var first = menu.EmployeeItems[0];
        var second = menu.EmployeeItems[1];
        // Both jobs are noted before the drag, because afterwards the squares no longer lead to
        // them.
        var cleaning = first.AssignedJobItem;
        var mashing = second.AssignedJobItem;

        DragJob(world, first, PointOf(second));
        // The jobs are not swapped: the first employee ends with none and the displaced job
        // returns to the pool at full alpha.
        Assert.Null(first.AssignedJobItem);
        Assert.Same(cleaning, second.AssignedJobItem);
        Assert.Same(second.Employee, cleaning.EmployeeDoingJob);
        Assert.Null(mashing.EmployeeDoingJob);
        Assert.Equal(1f, mashing.JobSpriteAlpha);
        Assert.Equal(BrewMenu.kAssignAllJobsToContinue, menu.NextButtonLabel.Text);
        Assert.False(menu.AllJobsAssigned);
    }

    [Fact]
    public void A_job_let_go_away_from_every_employee_is_free_again()
    {
        using var world = new BrewWorld();
        var menu = OpenOnJobs(world);
        Assign(world, menu, 2, 0);
        // The icon is let go at (300, -150), clear of the employee squares, with the finger at
        // (260, -190).
        DragJob(world, menu.EmployeeItems[0], new Vector2(300f, -150f));
        Assert.Null(menu.EmployeeItems[0].AssignedJobItem);
        Assert.Null(menu.JobItems[2].EmployeeDoingJob);
        Assert.Equal(1f, menu.JobItems[2].JobSpriteAlpha);
        Assert.False(menu.JobDragIconInstance.Dragging);
    }

    [Theory]
    [InlineData(4, "notification_2", 1f, true)]
    [InlineData(2, "notification_1", 0.75f, false)]
    [InlineData(0, null, 0f, false)]
    public void Same_jobs_as_last_time_gives_everyone_with_a_last_job_that_job(int withLastJob, string sound, float pitch, bool complete)
    {
        using var world = new BrewWorld();
        world.User.hasSameJobsAsLastBatchButton = true;
        // This order differs from the page's job order at all four places, so handing jobs out by
        // index would fail: employee 0 last did packaging, while job 0 is cleaning.
        var jobs = new[] { EBatchState.Packaging, EBatchState.Fermenting, EBatchState.Cleaning, EBatchState.MashingBoiling };
        var staff = world.User.staffIds;
        for (int i = 0; i < 4; i++)
            MetaEmployeeManager.Instance.Get(staff[i]).lastJob = i < withLastJob ? jobs[i] : EBatchState.Unknown;
        var menu = OpenOnJobs(world);
        Assert.True(menu.SameJobsButton.ActiveSelf);

        using var sounds = world.ListenForSounds();
        world.Tap(menu.SameJobsButton);
        var chimes = sounds.Started.Where(s => s.Name.StartsWith("notification_", StringComparison.Ordinal)).ToList();
        if (sound == null)
            Assert.Empty(chimes);
        else
            Assert.Equal((sound, pitch), chimes.Select(c => (c.Name, c.Pitch)).Single());
        for (int i = 0; i < 4; i++)
            Assert.Equal(i < withLastJob ? jobs[i] : (EBatchState?)null, menu.EmployeeItems[i].AssignedJobItem?.JobType);
        Assert.Equal(complete, menu.AllJobsAssigned);
    }

    [Fact]
    public void In_the_first_job_step_of_the_tutorial_only_cleaning_can_be_dragged_and_a_short_touch_never_drags()
    {
        using var world = new BrewWorld();
        var menu = OpenOnJobs(world);
        world.Step = ETutorialStep.AssignJob;

        // Job 1 is mashing, which this tutorial step refuses, so the full drag leaves the employee
        // empty.
        Assign(world, menu, 1, 0);
        Assert.Null(menu.EmployeeItems[0].AssignedJobItem);
        var start = PointOf(menu.JobItems[0]);
        // The finger strays at most about 6 from its start, too little to pick the job up.
        world.Drag(start, start + new Vector2(4f, 4f), start + new Vector2(6f, 2f));
        Assert.False(menu.JobDragIconInstance.Dragging);
        Assert.Null(menu.EmployeeItems[0].AssignedJobItem);

        // Picked up, the cleaning job frames the first employee's square with the outline sized to it.
        start = PointOf(menu.JobItems[0]);
        var end = PointOf(menu.EmployeeItems[0]) - new Vector2(40f, 40f);
        // The drag is played by hand instead of through DragJob, because the spotlight has to be
        // read while the finger is still down.
        world.Game.Host.Input.Press(start);
        world.Frame();
        world.Game.Host.Input.MoveTo(start + new Vector2(0f, 14f));
        world.Frame();
        var spot = Spotlight.Instance;
        Assert.Same(menu.EmployeeItems[0].GlowGo, spot.Target);
        Assert.Equal((118f, 118f), (spot.Outline.Node.LocalScale.X, spot.Outline.Node.LocalScale.Y));
        foreach (var p in new[] { Vector2.Lerp(start, end, 0.5f), end, end })
        {
            world.Game.Host.Input.MoveTo(p);
            world.Frame();
        }
        world.Game.Host.Input.Release();
        world.Frame();
        Assert.Same(menu.JobItems[0], menu.EmployeeItems[0].AssignedJobItem);
        // The drop itself moves the tutorial on; the test set just the earlier step.
        Assert.Equal(ETutorialStep.AssignAllJobs, world.Step);
    }

    [Fact]
    public void Pressing_an_employee_with_a_job_also_selects_that_job()
    {
        using var world = new BrewWorld();
        var menu = OpenOnJobs(world);
        Assign(world, menu, 3, 1);
        // A press and release without a move counts as a tap, so the job is selected and stays
        // where it is.
        world.Tap(menu.EmployeeItems[1].Square.Node);
        Assert.True(menu.EmployeeItems[1].Selected);
        Assert.Same(menu.JobItems[3], menu.SelectedJobItem);
        Assert.Equal("Packaging", menu.JobsNameLabel.Text);
        Assert.Equal(BrewJobsPage.kJobDescriptionPackaging, menu.JobsDescriptionLabel.Text);
        Assert.Equal(menu.EmployeeItems[1].Employee.Name, menu.EmployeesNameLabel.Text);
        // Packaging needs dexterity: its bar stands out, the other two are covered.
        Assert.False(menu.StatBarCoverDexterity.Node.ActiveSelf);
        Assert.True(menu.StatBarCoverIntelligence.Node.ActiveSelf);
        Assert.True(menu.StatBarCoverPatience.Node.ActiveSelf);
    }

    [Fact]
    public void Two_employees_with_the_same_last_job_never_hold_it_both()
    {
        using var world = new BrewWorld();
        world.User.hasSameJobsAsLastBatchButton = true;
        var staff = world.User.staffIds;
        foreach (int i in new[] { 0, 1 })
            MetaEmployeeManager.Instance.Get(staff[i]).lastJob = EBatchState.Cleaning;
        var menu = OpenOnJobs(world);
        // The handler is called directly, without a touch. Both employees claim cleaning, and the
        // later one in the list keeps it while the earlier one is left empty, so one assignment is
        // counted.
        menu.SameJobsButtonClicked(null);
        Assert.Null(menu.EmployeeItems[0].AssignedJobItem);
        Assert.Same(menu.JobItems[0], menu.EmployeeItems[1].AssignedJobItem);
        Assert.Same(menu.EmployeeItems[1].Employee, menu.JobItems[0].EmployeeDoingJob);
        Assert.Equal(1, menu.NumEmployeeItemsAssigned);
    }
}
