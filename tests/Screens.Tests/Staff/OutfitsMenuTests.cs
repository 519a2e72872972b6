/*
 * Covers the outfits screen, which OpenFor reaches through the staff screen as a player would. A
 * tap on a free tile changes the employee's outfitId and the outfits' inUse flags at once. The
 * character in the scene and the managers' Dirty flags follow only when the screen is left, and
 * only if the outfit differs from the one worn on opening. Tile colours are worked out from the
 * same data, so the tests read them to see who holds an outfit.
 */
using Qel;
using Vorn.Platform.Rendering;
using VornData;

namespace Vorn.Screens.Tests.Staff;

/// <summary>Dressing a staff member on the outfits screen.</summary>
public class OutfitsMenuTests
{
    /// <summary>
    /// Green marks the outfit this employee wears, red one in use by someone else and white a free
    /// one. The values come from the button's own constants, so a changed shade doesn't break the
    /// tests.
    /// </summary>
    static readonly ColorF Green = ColorF.FromHex(OutfitsSubMenuOptionButton.kSelectedColor);
    static readonly ColorF Red = ColorF.FromHex(OutfitsSubMenuOptionButton.kUnavailableColor);
    static readonly ColorF White = ColorF.FromHex(OutfitsSubMenuOptionButton.kFreeColor);

    static OutfitsMenu OpenFor(StaffWorld world, MetaEmployee employee)
    {
        var menu = world.OpenStaff();
        // The hanger opens the outfits of the employee whose page is showing, so the page has to
        // be turned first.
        world.TurnTo(menu, employee.id);
        world.Tap(menu.HangerButton);
        world.Seconds(0.5f);
        return OutfitsMenu.Instance;
    }

    static IReadOnlyList<int> Ids(OutfitsMenu menu) => menu.Tiles.Select(t => t.Outfit.id).ToList();

    [Fact]
    public void The_own_default_comes_first_then_the_visible_outfits_this_employee_may_wear()
    {
        using var world = new StaffWorld();
        var copyOf1 = world.StaffCopyOf(1);
        var copyOf0 = world.StaffCopyOf(0);
        // Fixes the default of this copy, so Rowan must lead its list although other defaults are
        // left out.
        world.Employee(copyOf1.id).defaultOutfitId = StaffWorld.Rowan;
        // Marks the apron as taken without dressing anyone in it; the flag alone is enough to turn
        // its tile red.
        MetaOutfitManager.Instance.Get(StaffWorld.Apron).inUse = true;

        var menu = OpenFor(world, copyOf1);
        Assert.Same(menu, UIManager.CurrentMenu);
        Assert.Equal("Change Outfit for " + copyOf1.Name, world.TopBarTitle);
        // Other defaults and hidden outfits are never listed; the exclusive one is, for a copy of its employee.
        Assert.Equal(new[] { StaffWorld.Rowan, StaffWorld.Jacket, StaffWorld.Apron, StaffWorld.Exclusive }, Ids(menu));
        Assert.Equal(new[] { Green, White, Red, White }, menu.Tiles.Select(t => t.StatusColor));
        Assert.All(menu.Tiles, t => Assert.Equal("sprite", t.CharSprite.go.Name));

        UIManager.GoBack();
        world.Seconds(0.5f);
        menu = OpenFor(world, copyOf0);
        // The exclusive outfit drops out, as this employee isn't a copy of the one it belongs to.
        Assert.Equal(new[] { StaffWorld.Rowan, StaffWorld.Jacket, StaffWorld.Apron }, Ids(menu));
    }

    [Fact]
    public void A_free_outfit_goes_on_at_once_and_leaving_redresses_the_character_and_saves()
    {
        using var world = new StaffWorld();
        var staff = world.StaffCopyOf(0);
        var jacket = MetaOutfitManager.Instance.Get(StaffWorld.Jacket);
        var menu = OpenFor(world, staff);
        // Finds the scene character by reference to the same employee object; Single fails if
        // there is none or more than one.
        var character = VornMain.staff.OfType<CharacterBase>().Single(c => c.metaEmployee == staff);
        Assert.Equal(StaffWorld.Rowan, character.controller.SpriteAnimation.Outfit.id);

        world.Tap(menu.Tiles[1].PrefabGo);
        Assert.Equal(StaffWorld.Jacket, staff.outfitId);
        Assert.True(jacket.inUse);
        // Rowan turns white, not red: the outfit taken off is free again.
        Assert.Equal(new[] { White, Green, White }, menu.Tiles.Select(t => t.StatusColor));
        Assert.Same(menu.Tiles[1], menu.CurrentButton);
        // Nothing reaches the scene or the files until the screen is left.
        Assert.Equal(StaffWorld.Rowan, character.controller.SpriteAnimation.Outfit.id);
        MetaEmployeeManager.Instance.Dirty = false;
        MetaOutfitManager.Instance.Dirty = false;

        // With this option off, going back returns to the staff screen that opened this one.
        world.Game.Options.backButtonGoesHome = false;
        UIManager.GoBack();
        world.Seconds(0.5f);
        Assert.Same(HireMenu.Instance, UIManager.CurrentMenu);
        Assert.Equal(StaffWorld.Jacket, character.controller.SpriteAnimation.Outfit.id);
        Assert.True(MetaEmployeeManager.Instance.Dirty);
        Assert.True(MetaOutfitManager.Instance.Dirty);

        // Worn now by this employee, the jacket shows red to everyone else.
        UIManager.GoBack();
        world.Seconds(0.5f);
        menu = OpenFor(world, world.StaffCopyOf(52));
        Assert.Equal(Red, menu.Tiles.Single(t => t.Outfit.id == StaffWorld.Jacket).StatusColor);
        // A tap on it, or on the outfit worn, does nothing.
        world.Tap(menu.Tiles.Single(t => t.Outfit.id == StaffWorld.Jacket).PrefabGo);
        // The first tile is this employee's own default, which is already worn.
        world.Tap(menu.Tiles[0].PrefabGo);
        Assert.Equal(StaffWorld.Rowan, world.StaffCopyOf(52).outfitId);
        Assert.Equal(StaffWorld.Jacket, staff.outfitId);
    }

    [Fact]
    public void Switching_back_before_leaving_counts_as_no_change_and_saves_nothing()
    {
        using var world = new StaffWorld();
        var staff = world.StaffCopyOf(0);
        var menu = OpenFor(world, staff);
        world.Tap(menu.Tiles[1].PrefabGo);
        world.Tap(menu.Tiles[0].PrefabGo);
        Assert.Equal(StaffWorld.Rowan, staff.outfitId);
        // Changing back must also release the jacket, or it would stay red for everyone else.
        Assert.False(MetaOutfitManager.Instance.Get(StaffWorld.Jacket).inUse);
        MetaEmployeeManager.Instance.Dirty = false;
        MetaOutfitManager.Instance.Dirty = false;
        // Leaving compares the outfit with the one worn on opening. Rowan to jacket to Rowan ends
        // where it began, so neither flag is set.
        menu.Hide();
        Assert.False(MetaEmployeeManager.Instance.Dirty);
        Assert.False(MetaOutfitManager.Instance.Dirty);
    }

    [Fact]
    public void Firing_returns_an_employee_to_the_default_and_frees_the_outfit_for_the_others()
    {
        using var world = new StaffWorld();
        var staff = world.StaffCopyOf(0);
        var menu = OpenFor(world, staff);
        world.Tap(menu.Tiles[1].PrefabGo);
        // The jacket is still worn when the screen closes, so firing has something to give back.
        menu.Hide();
        world.User.FireStaffMember(staff, false);
        Assert.Equal(StaffWorld.Rowan, staff.outfitId);
        // Fills the tiles afresh for another employee; white shows that firing cleared the
        // jacket's inUse flag.
        menu.Populate(world.StaffCopyOf(1));
        Assert.Equal(White, menu.Tiles.Single(t => t.Outfit.id == StaffWorld.Jacket).StatusColor);
    }
}
