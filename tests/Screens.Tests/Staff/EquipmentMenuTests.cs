/*
 * Checks the equipment list against four pieces in four states: in use, owned, for sale and
 * blocked by a missing requirement. Open puts the bucket to use and shows the menu, and Row finds
 * the list item of a piece by its id. Tests press a row's button, then compare the row's texts
 * with the user's equipment, the coins and the Locked flag of the piece. Locked stands for not yet
 * bought, so buying clears it, while the user's equipment holds what is in use.
 */
using Qel;
using Vorn.Platform.Rendering;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Screens.Tests.Staff;

/// <summary>The equipment list: what each row shows, buying and using.</summary>
public class EquipmentMenuTests
{
    /// <summary>
    /// Single throws when a piece has no row or more than one, so each lookup also guards against
    /// missing and duplicate rows. Looking up afresh keeps the result right after the list has been
    /// refilled.
    /// </summary>
    static EquipmentListItem Row(EquipmentMenu menu, int id) => menu.Rows.Single(r => r.Equipment.id == id);

    /// <summary>
    /// The bucket is put to use before the menu opens, so the rows are first filled with it as the
    /// piece in use.
    /// </summary>
    static EquipmentMenu Open(StaffWorld world)
    {
        world.User.UseEquipment(MetaEquipmentManager.Instance.Get(StaffWorld.Bucket));
        world.Open(EquipmentMenu.Instance);
        return EquipmentMenu.Instance;
    }

    [Fact]
    public void Every_visible_piece_but_the_television_is_listed_by_sort_order_with_its_state()
    {
        using var world = new StaffWorld();
        var menu = Open(world);
        Assert.Equal("Upgrade Equipment", world.TopBarTitle);
        Assert.Equal("", menu.centerLabel.Text);
        var ids = menu.Rows.Select(r => r.Equipment.id).ToList();
        Assert.DoesNotContain(StaffWorld.Tv, ids);
        // OrderBy is stable, so pieces with equal sort orders keep their listed order and cannot
        // fail this comparison.
        Assert.Equal(ids.OrderBy(id => MetaEquipmentManager.Instance.Get(id).sortOrder), ids);
        Assert.Equal(new[] { StaffWorld.Cooler, StaffWorld.Bucket, StaffWorld.Sanitiser, StaffWorld.Rig }, ids.Where(id => id > 30));

        var inUse = Row(menu, StaffWorld.Bucket);
        Assert.Equal("Bucket and Brush", inUse.NameText);
        Assert.Equal("IN USE", inUse.PriceText);
        Assert.Equal("", inUse.StatusText);
        Assert.False(inUse.ButtonShown);
        Assert.False(inUse.LockShown);
        Assert.Equal("Elbow grease.\nShiny: the beer gleams.", inUse.DescriptionText);
        Assert.Equal(ColorF.FromHex("2FCAD8"), inUse.BackgroundColor);
        Assert.NotNull(inUse.iconPrefab);

        var owned = Row(menu, StaffWorld.Cooler);
        Assert.Equal("", owned.PriceText);
        Assert.Equal("USE", owned.ButtonText);
        Assert.True(owned.ButtonShown);
        Assert.Equal(ColorF.FromHex("fff53f"), owned.BackgroundColor);

        var forSale = Row(menu, StaffWorld.Sanitiser);
        Assert.Equal("To Purchase", forSale.StatusText);
        // The back quote prints as the coin sign, and the tags around it colour that sign without
        // touching the number.
        Assert.Equal("[ffffff]`[-]" + StaffWorld.SanitiserPrice, forSale.PriceText);
        Assert.Equal("BUY", forSale.ButtonText);
        Assert.True(forSale.ButtonShown);
        Assert.False(forSale.LockShown);

        // Its required piece is not owned: no button, the lock, and the requirement in place of "To Purchase".
        var blocked = Row(menu, StaffWorld.Rig);
        Assert.Equal("Requires Steam Sanitiser", blocked.StatusText);
        Assert.False(blocked.ButtonShown);
        Assert.True(blocked.LockShown);
        blocked.ButtonClicked(null);
        Assert.True(MetaEquipmentManager.Instance.Get(StaffWorld.Rig).Locked);

        // A tap on a row does not close it; a tap on USE puts the piece to use.
        world.Tap(owned.go);
        Assert.True(owned.ButtonShown);
        world.Tap(owned.Button);
        Assert.Contains(StaffWorld.Cooler, world.User.equipment);
        Assert.Equal("IN USE", owned.PriceText);
        Assert.False(owned.ButtonShown);
    }

    [Fact]
    public void Buying_unlocks_the_piece_puts_it_in_the_place_of_its_kind_and_opens_the_next_one()
    {
        using var world = new StaffWorld();
        var menu = Open(world);
        float coins = world.User.softCash;
        // The counter is installed before the purchase, because a redraw asked for earlier would
        // be missed.
        var redraws = new EquipmentRedraws();
        redraws.Install();
        Row(menu, StaffWorld.Sanitiser).ButtonClicked(null);

        var sanitiser = MetaEquipmentManager.Instance.Get(StaffWorld.Sanitiser);
        Assert.False(sanitiser.Locked);
        Assert.Contains(StaffWorld.Sanitiser, world.User.equipment);
        // The sanitiser takes the bucket's place in the user's equipment. The bucket itself stays
        // unlocked, which is why its row offers USE further down and not BUY.
        Assert.DoesNotContain(StaffWorld.Bucket, world.User.equipment);
        // The purchase also checks the miscellaneous challenges: the finished lessons' challenge pays its prize.
        Assert.False(MetaChallengeManager.Instance.Get(HarnessContent.ChallengeFirstSteps).Locked);
        // The prize of 25 comes back in the same step, so the balance falls by the price less 25.
        Assert.Equal(coins - StaffWorld.SanitiserPrice + 25, world.User.softCash);
        Assert.True(redraws.Count > 0);
        Assert.Equal("IN USE", Row(menu, StaffWorld.Sanitiser).PriceText);
        Assert.False(Row(menu, StaffWorld.Sanitiser).ButtonShown);
        Assert.Equal("USE", Row(menu, StaffWorld.Bucket).ButtonText);
        // Owning the sanitiser meets the rig's requirement, so its row changes from "Requires
        // Steam Sanitiser" to being for sale.
        Assert.Equal("To Purchase", Row(menu, StaffWorld.Rig).StatusText);
        Assert.True(Row(menu, StaffWorld.Rig).ButtonShown);

        // The piece used before stays owned and can be used again.
        Row(menu, StaffWorld.Bucket).ButtonClicked(null);
        Assert.Contains(StaffWorld.Bucket, world.User.equipment);
        Assert.DoesNotContain(StaffWorld.Sanitiser, world.User.equipment);
        Assert.Equal("USE", Row(menu, StaffWorld.Sanitiser).ButtonText);
    }

    [Fact]
    public void A_piece_the_player_cannot_pay_for_shows_insufficient_funds_and_changes_nothing()
    {
        using var world = new StaffWorld();
        var menu = Open(world);
        // One coin short is the closest failing case: the purchase must be refused, with the
        // sanitiser still locked and the bucket still in use.
        world.User.softCash = StaffWorld.SanitiserPrice - 1;
        Row(menu, StaffWorld.Sanitiser).ButtonClicked(null);
        Assert.Equal(new[] { "InsufficientFundsModal" }, world.Game.OpenDialogs);
        Assert.True(MetaEquipmentManager.Instance.Get(StaffWorld.Sanitiser).Locked);
        Assert.Contains(StaffWorld.Bucket, world.User.equipment);
        Assert.Equal("BUY", Row(menu, StaffWorld.Sanitiser).ButtonText);
    }

    [Fact]
    public void A_refill_reuses_the_rows_and_a_row_whose_piece_is_hidden_goes_away()
    {
        using var world = new StaffWorld();
        var menu = Open(world);
        int rows = menu.Rows.Count;
        MetaEquipmentManager.Instance.Get(StaffWorld.Cooler).Visible = false;
        menu.PopulateList();
        Assert.Equal(rows - 1, menu.Rows.Count);
        // The menu shows one row fewer, yet the pool still holds as many items as before: the
        // spare row is kept for reuse and not destroyed.
        int pooled = 0;
        menu.itemPool.ForEach(_ => pooled++);
        Assert.Equal(rows, pooled);
    }

    /// <summary>Counts the rules' requests to redraw the scene's equipment.</summary>
    sealed class EquipmentRedraws : Vorn.Tests.Support.RulesRelay
    {
        public int Count;

        /// <summary>
        /// Counts the calls without passing them on, so the tests can tell that a redraw was asked
        /// for, but nothing is drawn here.
        /// </summary>
        public override void UpdateEquipment() => Count++;
    }
}
