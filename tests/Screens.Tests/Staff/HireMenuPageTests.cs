/*
 * Checks what the staff screens show: the hub's tiles, the hire list's order, page turning, the
 * contents of a page and renaming. HireMenu has one page per employee id and serves both staff and
 * candidates, with Populate choosing the mode and the list. Tests open it through StaffWorld, turn
 * pages by call, tap or swipe, then read the labels, bars and buttons. Sounds are compared from a
 * mark taken beforehand, so earlier ones do not count.
 */
using Qel;
using Vorn.Platform.Input;
using VornData;

namespace Vorn.Screens.Tests.Staff;

/// <summary>The staff screen's lists, pages and what a page shows.</summary>
public class HireMenuPageTests
{
    [Fact]
    public void The_hub_has_its_five_tiles_and_the_hire_list_puts_known_employees_first_each_by_sort_order()
    {
        using var world = new StaffWorld();
        var hub = ManageMenu.Instance;
        Assert.Equal(new[] { "View Staff", "Hire Staff", "Marketplaces", "Equipment", "Storage" },
            hub.Tiles.Select(t => t.PrefabGo.Find("label").Get<Vorn.Platform.Ui.Label>().Text));
        // Tiles and icon names are matched by index, so the counts must agree before the loop
        // below can use one index for both.
        Assert.Equal(StaffScreenTemplates.HubIcons.Count, hub.Tiles.Count);
        for (int i = 0; i < hub.Tiles.Count; i++)
            Assert.NotNull(hub.Tiles[i].PrefabGo.Find(StaffScreenTemplates.HubIcons[i] + "/Icon"));
        // The hub's objects exist before it is opened, but they stay inactive until then.
        Assert.False(hub.PrefabGo.ActiveSelf);

        world.Open(hub);
        Assert.Equal("Manage Brewery", world.TopBarTitle);
        // Tiles 2 and 4 are Marketplaces and Storage; the world records the screens they ask for.
        world.Tap(hub.Tiles[2].PrefabGo);
        world.Tap(hub.Tiles[4].PrefabGo);
        Assert.Equal(new[] { "OpenMarketplaces", "OpenStorage" }, world.Calls.Where(c => c.StartsWith("Open")));

        // The content rows 0, 1, 52, 53 were hired as copies and left the list; what is left: the visible ones by sort
        // order (Pricey 5, then the rest at 10 in store order), then the unknown one.
        var list = ManageMenu.HireList();
        Assert.Equal(StaffWorld.Unknown, list.Last());
        Assert.Equal(StaffWorld.Pricey, list.First());
        Assert.DoesNotContain(0, list);
        Assert.Contains(HarnessContentIds.ExtraHire, list);

        world.Tap(hub.Tiles[1].PrefabGo);
        world.Seconds(0.5f);
        Assert.Same(HireMenu.Instance, UIManager.CurrentMenu);
        // Tapping the tile must fill the menu with the same list that HireList returns when called
        // directly.
        Assert.Equal(list, HireMenu.Instance.EmployeeIds);
        Assert.False(HireMenu.Instance.HireOnlyOnce);
    }

    [Fact]
    public void Pages_wrap_at_both_ends_with_their_labels_and_each_turn_plays_the_page_sound_at_its_direction()
    {
        using var world = new StaffWorld();
        var menu = world.OpenStaff();
        Assert.Equal(4, menu.EmployeeIds.Count);
        Assert.True(menu.PrevButton.ActiveSelf);
        Assert.True(menu.NextButton.ActiveSelf);

        // The labels announce the wrap: on the first page the previous button reads LAST, and on
        // the last page the next button reads FIRST. With four employees, going back from page 0
        // leads to page 3.
        void Expect(int page, string prev, string next)
        {
            Assert.Equal(page, menu.CurrentPage);
            Assert.Equal(prev, menu.PrevButtonLabel.Text);
            Assert.Equal(next, menu.NextButtonLabel.Text);
        }
        Expect(0, "LAST", "NEXT");
        menu.ChangePage(-1);
        Expect(3, "PREV", "FIRST");
        // Pitches are rounded, so values near -1 or 1 pass, and Distinct merges several sources
        // playing the same way. A negative pitch marks the turn back.
        Assert.Equal(new[] { -1f }, world.PlayingPitches(HireMenu.kPageSound).Select(p => MathF.Round(p)).Distinct());
        // Lets the first page sound end, so that the next check does not pick up its pitch.
        world.Seconds(1f);
        menu.ChangePage(+1);
        Expect(0, "LAST", "NEXT");
        Assert.Equal(new[] { 1f }, world.PlayingPitches(HireMenu.kPageSound).Select(p => MathF.Round(p)).Distinct());
        world.Tap(menu.NextButton);
        Expect(1, "PREV", "NEXT");
        Assert.Equal("View Employees 2 / 4", world.TopBarTitle);
    }

    [Fact]
    public void A_list_of_one_hides_the_page_buttons_and_a_swipe_turns_nothing()
    {
        using var world = new StaffWorld();
        var menu = world.OpenStaff();
        menu.Populate(false, new[] { world.User.staffIds[0] });
        Assert.Equal("", menu.PrevButtonLabel.Text);
        Assert.Equal("", menu.NextButtonLabel.Text);
        // The menu is left and opened again before its page buttons are checked, since the list
        // was replaced while it was already showing.
        UIManager.ChangeMenu(ManageMenu.Instance);
        world.Seconds(0.5f);
        UIManager.ChangeMenu(menu);
        world.Seconds(0.5f);
        Assert.False(menu.PrevButton.ActiveSelf);
        Assert.False(menu.NextButton.ActiveSelf);

        // Sounds made while opening the menus lie before this mark and are left out of the check.
        int mark = world.SoundMark;
        WorldTouch.LeftSwipe.Fire();
        WorldTouch.RightSwipe.Fire();
        world.Frames(2);
        Assert.Equal(0, menu.CurrentPage);
        Assert.DoesNotContain(HireMenu.kPageSound, world.SoundsSince(mark));
    }

    [Fact]
    public void Swipes_page_the_screen_only_while_it_shows()
    {
        using var world = new StaffWorld();
        var menu = world.OpenStaff();
        // A left swipe goes forward and a right swipe back, so the pages run 0, 1, 0 and then 3 by
        // wrapping. Once the menu has closed, a further left swipe must leave page 3 alone; if it
        // were still heard, the page would wrap to 0.
        WorldTouch.LeftSwipe.Fire();
        Assert.Equal(1, menu.CurrentPage);
        WorldTouch.RightSwipe.Fire();
        WorldTouch.RightSwipe.Fire();
        Assert.Equal(3, menu.CurrentPage);
        UIManager.GoBack();
        world.Seconds(0.5f);
        WorldTouch.LeftSwipe.Fire();
        Assert.Equal(3, menu.CurrentPage);
    }

    [Fact]
    public void A_staff_page_shows_the_employee_with_rename_outfit_and_fire_for_the_fireable_only()
    {
        using var world = new StaffWorld();
        var staff = world.Employee(world.User.staffIds[1]);
        staff.level = 3;
        // Level 3 runs from 880 to 1530 experience, so this is 1205, the midpoint, and the bar
        // must read 0.5.
        staff.xp = 880 + (1530 - 880) / 2f;
        // Salary level 3 means two raises of 7 percent on the base, with the result cut down to a
        // whole number and not rounded.
        staff.salaryLevel = 3;
        // The bars show these values out of ten, so 7 fills 0.7 of its bar and 10 fills it
        // completely.
        staff.attributes = new EmployeeAttributes { intelligence = 7, dexterity = 4, patience = 2, ingenuity = 10 };
        // Applies to this employee alone: their page has no fire button but keeps rename and
        // outfit, while the next page offers "Fire" again.
        staff.fireable = false;
        var menu = world.OpenStaff();
        menu.ChangePage(+1);

        Assert.Equal(staff.Name, menu.NameLabel.Text);
        Assert.Equal(string.Format("Monthly Salary: ` {0}", (int)(staff.monthlySalaryBase * 1.07f * 1.07f)), menu.SalaryLabel.Text);
        Assert.Equal("Level 3", menu.LevelLabel.Text);
        Assert.Equal(0.5f, menu.XpBar.Value, 3);
        Assert.Equal(new[] { "7", "4", "2", "10" }, menu.StatNumbers.Select(l => l.Text));
        Assert.Equal(new[] { 0.7f, 0.4f, 0.2f, 1f }, menu.StatBars.Select(b => MathF.Round(b.Value, 3)));
        Assert.True(menu.Portrait.go.ActiveSelf);
        Assert.Equal(1f, menu.Portrait.Sprite.Color.A);
        Assert.False(menu.HireButton.ActiveSelf);
        Assert.True(menu.PencilButton.ActiveSelf);
        Assert.True(menu.HangerButton.ActiveSelf);
        Assert.False(menu.LevelUpButton.ActiveSelf);
        Assert.Equal(HireMenu.kDescriptionYViewing, menu.DescriptionLabel.Node.LocalPosition.Y);
        Assert.NotEqual(menu.SalaryLabel.Node.LocalPosition.X, menu.NameLabel.Node.LocalPosition.X);

        menu.ChangePage(+1);
        Assert.True(menu.HireButton.ActiveSelf);
        Assert.Equal("Fire", menu.HireButtonLabel.Text);
        Assert.Equal("View Employees 3 / 4", world.TopBarTitle);
    }

    [Fact]
    public void A_hire_page_shows_the_fee_on_the_button_and_an_unknown_employee_as_a_silhouette()
    {
        using var world = new StaffWorld();
        var menu = world.OpenHire();
        world.TurnTo(menu, StaffWorld.Pricey);
        Assert.Equal("Hire [ffffff]`[-]" + StaffWorld.PriceyFee, menu.HireButtonLabel.Text);
        Assert.False(menu.PencilButton.ActiveSelf);
        Assert.False(menu.HangerButton.ActiveSelf);
        Assert.Equal(HireMenu.kDescriptionYHiring, menu.DescriptionLabel.Node.LocalPosition.Y);
        // On a hire page the name lines up with the salary label; on a staff page, where the
        // rename button shows, it sits elsewhere.
        Assert.Equal(menu.SalaryLabel.Node.LocalPosition.X, menu.NameLabel.Node.LocalPosition.X);

        world.TurnTo(menu, HarnessContentIds.ExtraHire);
        world.TurnTo(menu, StaffWorld.Companion50);
        Assert.Equal("Hire", menu.HireButtonLabel.Text);

        // For an unknown employee the numbers turn to question marks and the stat bars stand full,
        // so neither gives away real values. The portrait is darkened and slightly transparent,
        // and there is no hire button.
        world.TurnTo(menu, StaffWorld.Unknown);
        Assert.Equal("Unknown", menu.NameLabel.Text);
        Assert.Equal("Who could this be?", menu.DescriptionLabel.Text);
        Assert.Equal("Level 1", menu.LevelLabel.Text);
        Assert.All(menu.StatNumbers, l => Assert.Equal("?", l.Text));
        Assert.All(menu.StatBars, b => Assert.Equal(1f, b.Value));
        Assert.Equal(0f, menu.XpBar.Value);
        Assert.Equal(0f, menu.Portrait.Sprite.Color.R);
        Assert.Equal(0.75f, menu.Portrait.Sprite.Color.A, 3);
        Assert.False(menu.HireButton.ActiveSelf);
        // The unknown employee comes last in the hire list, so the page number equals the count.
        Assert.Equal(string.Format("Hire Employees {0} / {0}", menu.EmployeeIds.Count), world.TopBarTitle);

        // An id that names nobody: the hire button does nothing and the page stays as it was.
        menu.Populate(true, new[] { 9999 });
        menu.HireClicked();
        Assert.Empty(world.Game.OpenDialogs);
    }

    [Fact]
    public void An_empty_list_shows_an_empty_page_that_offers_nothing_and_does_not_turn()
    {
        using var world = new StaffWorld();
        // With nobody fireable, the list offered for replacement is empty, because it leaves out
        // those who cannot be fired.
        foreach (int id in world.User.staffIds)
            world.Employee(id).fireable = false;
        var menu = world.OpenHire();
        world.TurnTo(menu, StaffWorld.Pricey);
        menu.HireClicked();
        Assert.True(world.Game.TapDialogButton("Fire Someone"));
        world.Frames(2);
        Assert.Empty(menu.EmployeeIds);
        Assert.Equal(HireMenu.kNoOneToShowText, menu.DescriptionLabel.Text);
        Assert.False(menu.HireButton.ActiveSelf);
        Assert.False(menu.Portrait.go.ActiveSelf);
        Assert.Equal("Hiring Dr. Pricey Person In Place Of... 0 / 0", world.TopBarTitle);
        world.Frames(1);
        // With zero pages there is nothing to wrap around to, so turning either way must leave
        // page 0 and make no sound, and the hire click must open no dialog.
        int mark = world.SoundMark;
        menu.ChangePage(-1);
        menu.ChangePage(+1);
        menu.HireClicked();
        world.Frames(1);
        Assert.Equal(0, menu.CurrentPage);
        Assert.DoesNotContain(HireMenu.kPageSound, world.SoundsSince(mark));
        Assert.Empty(world.Game.OpenDialogs);
    }

    /// <summary>
    /// The cap is ten times the playthrough number: level 10 reads MAX in the first playthrough but
    /// "Level 10" in the second, where MAX comes at 20.
    /// </summary>
    [Theory]
    [InlineData(1, 9, "Level 9")]
    [InlineData(1, 10, "Level MAX")]
    [InlineData(2, 10, "Level 10")]
    [InlineData(2, 20, "Level MAX")]
    public void The_level_reads_MAX_from_the_cap_of_ten_levels_per_playthrough(int playthru, int level, string expected)
    {
        using var world = new StaffWorld();
        world.User.playthru = playthru;
        var staff = world.Employee(world.User.staffIds[0]);
        staff.level = level;
        // The experience is exactly what the level requires, so the bar is empty below the cap. At
        // the cap it must be full, although the experience is set in the same way.
        staff.xp = MetaEmployeeManager.XpRequiredForLevel(level);
        var menu = world.OpenStaff();
        Assert.Equal(expected, menu.LevelLabel.Text);
        Assert.Equal(expected == "Level MAX" ? 1f : 0f, menu.XpBar.Value, 3);
    }

    [Fact]
    public void Renaming_takes_the_typed_name_shows_it_as_typed_and_keeps_the_old_one_for_a_blank()
    {
        using var world = new StaffWorld();
        var menu = world.OpenStaff();
        var staff = menu.CurrentEmployee;
        string before = staff.Name;
        menu.PencilButtonClicked();
        world.Frames(1);
        var dialog = UIManager.Modals.OfType<EnterTextModal>().Single();
        Assert.Equal("Rename Employee", dialog.PrefabGo.Find("Title").Get<Vorn.Platform.Ui.Label>().Text);
        Assert.Equal(before, dialog.Input.text);
        // Reset here so that a true value afterwards can only come from the rename.
        MetaEmployeeManager.Instance.Dirty = false;
        dialog.Finish("[ff0000]Red `Rex");
        world.Frames(1);
        // The stored name keeps the characters as typed, and escaping happens when the label is
        // filled: an opening bracket becomes [[] and a back quote becomes [`], while a closing
        // bracket stays as it is.
        Assert.Equal("[ff0000]Red `Rex", staff.Name);
        Assert.True(MetaEmployeeManager.Instance.Dirty);
        // Typed brackets and back quotes print as typed, never as colours or coins.
        Assert.Equal("[[]ff0000]Red [`]Rex", menu.NameLabel.Text);

        // A name of spaces alone is refused, so the name set a moment ago stays.
        menu.Rename(staff, "   ");
        Assert.Equal("[ff0000]Red `Rex", staff.Name);
    }
}

/// <summary>The harness content's ids the staff tests use.</summary>
static class HarnessContentIds
{
    /// <summary>
    /// Refers to the harness constant and does not repeat its number, so the id is kept in one
    /// place.
    /// </summary>
    public const int ExtraHire = Vorn.Runtime.Tests.Harness.HarnessContent.ExtraHire;
}
