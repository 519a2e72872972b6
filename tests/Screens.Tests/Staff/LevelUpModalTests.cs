/*
 * Checks the level-up dialog, mostly through Open, which gives the first employee known numbers
 * and shows the dialog for them. Taps on the four bars only move points between PointsRemaining
 * and Pending. Saving adds the pending points to the attributes, takes them off pointsToSpend,
 * raises salaryLevel by one per point and marks the employee manager Dirty; closing with the X
 * drops them. Indices 0 to 3 stand for intelligence, dexterity, patience and ingenuity in the
 * bars, numbers and pending points alike. The last test reaches the dialog from the staff screen
 * instead.
 */
using Qel;
using VornData;

namespace Vorn.Screens.Tests.Staff;

/// <summary>Spending level-up points: taps on the bars, the texts, the salary preview and saving.</summary>
public class LevelUpModalTests
{
    /// <summary>
    /// The attributes default to 5, 4, 3 and 2, all different, so a mixed-up bar shows in the text.
    /// A base salary of 100 at level 1 gives exactly 100, which keeps the raises easy to follow.
    /// The caller owns the returned world and must dispose it.
    /// </summary>
    static (StaffWorld World, LevelUpModal Modal, MetaEmployee Staff) Open(int points, int intelligence = 5)
    {
        var world = new StaffWorld();
        var staff = world.Employee(world.User.staffIds[0]);
        // The employee is filled in before PopulateAndShow, because the dialog takes its remaining
        // points from there when it opens.
        staff.pointsToSpend = points;
        staff.attributes = new EmployeeAttributes { intelligence = intelligence, dexterity = 4, patience = 3, ingenuity = 2 };
        staff.monthlySalaryBase = 100;
        staff.salaryLevel = 1;
        var modal = LevelUpModal.Instance;
        modal.PopulateAndShow(staff);
        world.Frames(1);
        return (world, modal, staff);
    }

    [Fact]
    public void A_bar_at_nine_takes_one_point_then_gives_it_back_on_the_next_tap()
    {
        var (world, modal, _) = Open(3, intelligence: 9);
        // A tuple deconstruction can't be a using declaration, so this second variable exists only
        // to dispose the world.
        using var _w = world;
        var bar = modal.BarObjects[0];
        Assert.Equal("9", modal.Numbers[0].Text);
        int mark = world.SoundMark;
        world.Tap(bar);
        Assert.Equal("9 + 1", modal.Numbers[0].Text);
        // 9 + 1 reaches the limit of 10, so the bar turns round and its next tap takes the point
        // back.
        Assert.False(modal.Adding[0]);
        // The bar's value is a fraction of the limit, so 10 of 10 is 1.
        Assert.Equal(1f, modal.Bars[0].Value, 3);
        Assert.Equal("You have [ff0000]2[-] points to spend", modal.PointsLabel.Text);
        world.Tap(bar);
        Assert.Equal("9", modal.Numbers[0].Text);
        Assert.True(modal.Adding[0]);
        Assert.Contains("tick", world.SoundsSince(mark));
        Assert.DoesNotContain("cancel", world.SoundsSince(mark));

        // Full at 10 with points left: refused with the cancel sound.
        world.Employee(world.User.staffIds[0]).attributes.dexterity = 10;
        // Lets the dialog take in the changed attribute before the tap.
        modal.Update();
        mark = world.SoundMark;
        modal.OnBarClicked(modal.BarObjects[1]);
        world.Frames(1);
        Assert.Equal("10", modal.Numbers[1].Text);
        // The point placed earlier went back, so all 3 are free: the refusal comes from the full
        // bar and not from a lack of points.
        Assert.Equal(3, modal.PointsRemaining);
        Assert.Contains("cancel", world.SoundsSince(mark));
    }

    [Fact]
    public void Placing_sounds_lower_than_taking_back_and_with_no_points_left_taps_take_back_or_do_nothing()
    {
        var (world, modal, _) = Open(2);
        using var _w = world;
        modal.OnBarClicked(modal.BarObjects[2]);
        // Rounding removes float noise, and Distinct folds several ticks playing at once into one
        // pitch: -0.75 for placing, against -0.5 for taking back.
        Assert.Equal(new[] { -0.75f }, world.PlayingPitches("tick").Select(p => MathF.Round(p, 2)).Distinct());
        modal.OnBarClicked(modal.BarObjects[2]);
        Assert.Equal(0, modal.PointsRemaining);
        Assert.Equal("3 + 2", modal.Numbers[2].Text);
        // No points left: a bar without pending points does nothing, silently...
        world.Seconds(1f);
        int mark = world.SoundMark;
        modal.OnBarClicked(modal.BarObjects[3]);
        world.Frames(1);
        Assert.Equal(new[] { 0, 0, 2, 0 }, modal.Pending);
        Assert.Empty(world.SoundsSince(mark));
        // ...and one with pending points gives one back, then goes on giving back until it has none.
        modal.OnBarClicked(modal.BarObjects[2]);
        // The second that ran above lets the placing ticks end; one still playing would add -0.75
        // to this list.
        Assert.Equal(new[] { -0.5f }, world.PlayingPitches("tick").Select(p => MathF.Round(p, 2)).Distinct());
        Assert.Equal("3 + 1", modal.Numbers[2].Text);
        // A point is free again, yet the bar keeps its direction, so the next tap takes back the
        // second point instead of placing the first anew. It turns to adding only when nothing is
        // pending.
        Assert.False(modal.Adding[2]);
        Assert.Equal(1, modal.PointsRemaining);
        modal.OnBarClicked(modal.BarObjects[2]);
        Assert.Equal("3", modal.Numbers[2].Text);
        Assert.True(modal.Adding[2]);
        Assert.Equal(2, modal.PointsRemaining);
    }

    [Theory]
    [InlineData(0, "You have [ff0000]0[-] points to spend")]
    [InlineData(1, "You have [ff0000]1[-] point to spend")]
    [InlineData(2, "You have [ff0000]2[-] points to spend")]
    public void One_point_is_a_point(int points, string expected)
    {
        // Only exactly 1 takes the singular; 0 reads as a plural.
        var (world, modal, _) = Open(points);
        using var _w = world;
        Assert.Equal(expected, modal.PointsLabel.Text);
    }

    [Fact]
    public void The_salary_preview_compounds_per_placed_point_and_saving_applies_everything()
    {
        var (world, modal, staff) = Open(3);
        using var _w = world;
        // With nothing pending, both sides show the current salary.
        Assert.Equal("Monthly Salary:\n`100 => `100", modal.SalaryLabel.Text);
        modal.OnBarClicked(modal.BarObjects[0]);
        modal.OnBarClicked(modal.BarObjects[0]);
        modal.OnBarClicked(modal.BarObjects[3]);
        // 100 × 1.07³ = 122.5..., truncated.
        Assert.Equal("Monthly Salary:\n`100 => `122", modal.SalaryLabel.Text);

        // Cleared first, so a true value afterwards can only come from the save.
        MetaEmployeeManager.Instance.Dirty = false;
        world.Tap(modal.SaveButton);
        Assert.False(modal.Visible);
        Assert.Equal(7, staff.attributes.intelligence);
        Assert.Equal(3, staff.attributes.ingenuity);
        Assert.Equal(0, staff.pointsToSpend);
        // Level 1 plus three placed points, whichever bars they went to. The salary computed from
        // level 4 must then equal the 122 that was previewed.
        Assert.Equal(4, staff.salaryLevel);
        Assert.Equal(122, staff.GetCurrentSalary());
        Assert.True(MetaEmployeeManager.Instance.Dirty);
    }

    [Fact]
    public void Saving_nothing_changes_nothing_but_still_saves_and_closing_otherwise_discards_the_points()
    {
        var (world, modal, staff) = Open(2);
        using var _w = world;
        MetaEmployeeManager.Instance.Dirty = false;
        // With nothing pending the points, attributes and level stay as they were, but the manager
        // is still marked for saving.
        modal.SaveClicked();
        Assert.Equal(5, staff.attributes.intelligence);
        Assert.Equal(2, staff.pointsToSpend);
        Assert.Equal(1, staff.salaryLevel);
        Assert.True(MetaEmployeeManager.Instance.Dirty);

        modal.PopulateAndShow(staff);
        modal.OnBarClicked(modal.BarObjects[0]);
        // Closes with one point pending, which must not reach the employee.
        modal.XClicked(null);
        Assert.Equal(5, staff.attributes.intelligence);
        Assert.Equal(2, staff.pointsToSpend);
        // A later visit starts afresh from the stored points.
        modal.PopulateAndShow(staff);
        Assert.Equal(2, modal.PointsRemaining);
        Assert.Equal(new[] { 0, 0, 0, 0 }, modal.Pending);
    }

    [Fact]
    public void Spending_more_than_the_employee_has_is_refused_with_the_logged_error()
    {
        var (world, modal, staff) = Open(2);
        using var _w = world;
        modal.OnBarClicked(modal.BarObjects[0]);
        modal.OnBarClicked(modal.BarObjects[1]);
        // Lowers the stored points after two were placed, so the save finds 2 pending against 1
        // available.
        staff.pointsToSpend = 1;
        modal.SaveClicked();
        Assert.False(modal.Visible);
        Assert.Contains("Trying to spend more points than possible on " + staff.Name, world.Game.Errors);
        // The save is refused as a whole: not even the one affordable point is applied, though the
        // dialog closes.
        Assert.Equal(5, staff.attributes.intelligence);
        Assert.Equal(1, staff.pointsToSpend);
        Assert.Equal(1, staff.salaryLevel);
    }

    [Fact]
    public void Saving_from_the_staff_screen_shows_the_page_again_without_the_level_up_button()
    {
        using var world = new StaffWorld();
        var staff = world.Employee(world.User.staffIds[0]);
        // Set before the staff screen opens, since its level-up button shows only for an employee
        // with points to spend.
        staff.pointsToSpend = 1;
        var menu = world.OpenStaff();
        Assert.True(menu.LevelUpButton.ActiveSelf);
        world.Tap(menu.LevelUpButton);
        var modal = LevelUpModal.Instance;
        Assert.True(modal.Visible);
        Assert.Same(staff, modal.Employee);
        modal.OnBarClicked(modal.BarObjects[3]);
        modal.SaveClicked();
        // The only point is spent, so the redrawn page drops the button and shows the new
        // ingenuity. It is compared with the employee because this test doesn't set the starting
        // value.
        Assert.False(menu.LevelUpButton.ActiveSelf);
        Assert.Equal((staff.attributes.ingenuity).ToString(), menu.StatNumbers[3].Text);
    }
}
