/*
 * Drives the storage screen in a fresh MarketWorld: a test sets up the player and the batches,
 * opens the screen, taps tiles, then reads back label texts and batch state. Batches count slots
 * from 1 in storageSlot while menu.Slots counts from 0, so Slots[1] is slot 2, and a batch in the
 * holding area has storageSlot 0. What a vacant slot offers depends on whether a batch waits in
 * the holding area. The price rule is tested without a world, since MakeReward needs just the
 * number of slots owned.
 */
using Qel;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Screens.Tests.Market;

/// <summary>The storage screen: its tiles, moving the holding area's batch, buying slots and the event split.</summary>
public class StorageMenuTests
{
    /// <summary>
    /// The stored batch sits in slot 2 of the 3 owned, which leaves slots 1 and 3 to show the
    /// vacant texts on either side of it.
    /// </summary>
    [Fact]
    public void The_tiles_show_the_holding_area_the_owned_slots_and_the_purchase_tile_in_order()
    {
        using var world = new MarketWorld();
        world.User.storageSlots = 3;
        // A finished batch is in the holding area when the screen refreshes, even before anything set its slot.
        var waiting = world.AddBatch("010-A", state: EBatchState.PromptForAction, units: 65.5f);
        world.AddBatch("008-A", units: 40f, storageSlot: 2);
        var menu = world.OpenStorage();

        Assert.Equal(0, waiting.storageSlot);
        Assert.Equal(StorageMenu.kHoldingTileName, menu.HoldingAreaTile.go.Name);
        Assert.Equal(new[] { "010-A - Porch Pale", "65.5 Units" }, new[] { menu.HoldingAreaTile.NameLabel.Text, menu.HoldingAreaTile.DateLabel.Text });
        Assert.Equal("Holding Area", menu.HoldingAreaTile.LabelText);
        Assert.Equal(1f, menu.HoldingAreaTile.Box.Alpha);

        Assert.Equal(7, menu.Slots.Count);
        Assert.Equal(new[] { true, true, true, false, false, false, false }, menu.Slots.Select(s => s.go.ActiveSelf));
        Assert.Equal(new[] { "Vacant", "008-A - Porch Pale", "Vacant" }, menu.Slots.Take(3).Select(s => s.NameLabel.Text));
        Assert.Equal(new[] { "Tap to Transfer", "40 Units", "Tap to Transfer" }, menu.Slots.Take(3).Select(s => s.DateLabel.Text));
        Assert.Equal(StorageTile.kEmptyBoxAlpha, menu.Slots[0].Box.Alpha);
        Assert.Equal("Slot 2", menu.Slots[1].LabelText);

        var purchase = menu.PurchaseTile;
        Assert.Equal(new[] { "Purchase", "[ffffff]`[-]4000", "Add Slot" }, new[] { purchase.NameLabel.Text, purchase.DateLabel.Text, purchase.LabelText });
        // The grid orders the tiles by name: holding area, slots, purchase tile.
        var order = menu.Grid.Node.Children.Where(c => c.ActiveSelf).OrderBy(c => c.Name, StringComparer.Ordinal).Select(c => c.Name).ToList();
        Assert.Equal(new[] { StorageMenu.kHoldingTileName, "StorageTile1", "StorageTile2", "StorageTile3", StorageMenu.kPurchaseTileName }, order);
        Assert.Contains(StorageMenu.kStorageTip, world.Tips);

        // With the holding area emptied there is nothing left to transfer, so the same vacant slot
        // must change from Tap to Transfer to Empty once the screen refreshes.
        world.User.queuedBatch = null;
        MetaBeerBatchManager.Instance.Data.Remove(waiting);
        menu.Refresh();
        Assert.Equal("--", menu.HoldingAreaTile.DateLabel.Text);
        Assert.Equal("Empty", menu.Slots[0].DateLabel.Text);
    }

    /// <summary>
    /// The first two slots cost the same and the doubling starts at the third: for n owned, from 1
    /// up, the price is 1000 x 2^(n-1), so 6 owned gives 1000 x 32 = 32000.
    /// </summary>
    [Theory]
    [InlineData(0, 1000)]
    [InlineData(1, 1000)]
    [InlineData(2, 2000)]
    [InlineData(3, 4000)]
    [InlineData(6, 32000)]
    public void A_slot_costs_1000_doubling_with_each_further_slot_owned(int owned, int price)
    {
        var reward = StorageMenu.MakeReward(owned);
        Assert.Equal(price, reward.softPrice);
        Assert.Equal(1, reward.storageAdded);
        Assert.Equal(StorageMenu.kStorageRewardId, reward.id);
        Assert.Equal(string.Format("Storage {0}, {1}", price, price / 1000), reward.Name);
    }

    [Fact]
    public void Buying_a_slot_charges_its_price_adds_a_slot_and_the_last_one_removes_the_offer()
    {
        using var world = new MarketWorld();
        // With six of the seven slots owned this purchase is the last one: 40000 - 32000 leaves
        // 8000 coins and nothing more to offer.
        world.User.storageSlots = 6;
        world.User.softCash = 40000f;
        var menu = world.OpenStorage();
        world.Tap(menu.PurchaseTile.go);
        Assert.Equal("PurchaseStorageModal", world.Game.OpenDialogs.Last());
        Assert.Equal("Purchase another storage slot?", UIManager.CurrentModal.MessageLabel.Text);
        Assert.True(world.Game.TapDialogButton("Buy [ffffff]`[-]32000"));

        Assert.Equal(7, world.User.storageSlots);
        Assert.Equal(8000f, world.User.softCash);
        Assert.Empty(world.Game.OpenDialogs);
        Assert.True(menu.Slots[6].go.ActiveSelf);
        Assert.False(menu.PurchaseTile.go.ActiveSelf);

        // Back at 2 slots the offer must return, so the screen is left and opened again. 10 coins
        // against a price of 2000 must then bring the funds dialog and leave the slot count alone.
        world.User.storageSlots = 2;
        world.User.softCash = 10f;
        UIManager.GoToHomeScreen();
        world.Game.Seconds(0.5f);
        menu = world.OpenStorage();
        Assert.True(menu.PurchaseTile.go.ActiveSelf);
        world.Tap(menu.PurchaseTile.go);
        world.Game.TapDialogButton("Buy [ffffff]`[-]2000");
        Assert.Equal(2, world.User.storageSlots);
        Assert.Equal("InsufficientFundsModal", world.Game.OpenDialogs.Last());
    }

    [Fact]
    public void In_the_first_half_hour_a_transfer_asks_first_afterwards_a_tap_moves_the_batch_and_starts_the_queue()
    {
        using var world = new MarketWorld();
        world.User.storageSlots = 3;
        var waiting = world.AddBatch("010-A", state: EBatchState.PromptForAction);
        var queued = new MetaBeerBatch { Name = "011-A", metaRecipeId = HarnessContent.StoutRecipe };
        for (int i = 0; i < 4; i++)
        {
            queued.workers[i] = new BatchWorker();
            BatchWorkerHelper.InitWorker(queued.workers[i], HarnessContent.FirstEmployees[i]);
        }
        world.User.queuedBatch = queued;
        var menu = world.OpenStorage();
        // 100 s lies inside the first 1800 s, so the tap asks and Cancel must leave the batch
        // where it is. The 1801 s set further down is just past the limit, where the same tap acts
        // without a dialog.
        world.User.timePlayedSeconds = 100f;

        world.Tap(menu.Slots[1].go);
        Assert.Equal("TransferBatchModal", world.Game.OpenDialogs.Last());
        Assert.Equal("Transfer batch of Porch Pale from Holding Area to this Storage Slot?", UIManager.CurrentModal.MessageLabel.Text);
        world.Game.TapDialogButton("Cancel");
        Assert.Equal(0, waiting.storageSlot);

        world.User.timePlayedSeconds = 1801f;
        int mark = world.SoundMark;
        world.Tap(menu.Slots[1].go);
        Assert.Empty(world.Game.OpenDialogs);
        Assert.Equal(2, waiting.storageSlot);
        Assert.Equal(EBatchState.InStorage, waiting.state);
        Assert.Contains("box", world.SoundsSince(mark));
        Assert.Equal("010-A - Porch Pale", menu.Slots[1].NameLabel.Text);
        Assert.Equal("Vacant", menu.HoldingAreaTile.NameLabel.Text);
        // The holding area is free: the queued batch starts.
        Assert.Null(world.User.queuedBatch);
        Assert.NotNull(BrewingLine.Instance.currentBatch);
        Assert.True(MetaBeerBatchManager.Instance.Dirty);
    }

    [Fact]
    public void Taps_do_nothing_on_an_empty_slot_with_an_empty_holding_area_or_while_another_screen_is_current()
    {
        using var world = new MarketWorld();
        world.User.storageSlots = 2;
        var menu = world.OpenStorage();
        world.Tap(menu.Slots[0].go);
        Assert.Empty(world.Game.OpenDialogs);

        var stored = world.AddBatch(storageSlot: 1);
        world.Tap(menu.Slots[0].go);
        Assert.True(BatchDetailModal.Instance.Visible);
        Assert.Same(stored, BatchDetailModal.Instance.Batch);
        BatchDetailModal.Instance.Hide();

        UIManager.GoToHomeScreen();
        // The click handler is called directly to reach the tile's own check: a click that arrives
        // after the screen has changed must warn and open nothing. The detail was hidden
        // beforehand, so a reopened one would be noticed.
        menu.Slots[0].OnClicked();
        Assert.Contains(world.Game.Warnings, w => w == StorageTile.kNotCurrentWarning);
        Assert.False(BatchDetailModal.Instance.Visible);
    }

    [Fact]
    public void A_stored_batch_split_by_an_event_entry_leaves_its_rest_in_the_same_tile()
    {
        using var world = new MarketWorld();
        world.User.storageSlots = 3;
        var menu = world.OpenStorage();
        var old = world.AddBatch("005-A", storageSlot: 3);
        var rest = world.AddBatch("005-B");
        // The call goes through the presenter seam and not the menu, so the link between the two
        // is covered as well: the rest must take over slot 3 from the old batch.
        RulesSeams.Presenter.Value.StorageRepopulateSlot(old, rest);
        Assert.Equal(3, rest.storageSlot);

        // This batch was given no slot, so no tile can be handed over, and the call logs an error
        // instead of throwing.
        var lost = world.AddBatch("006-A");
        menu.RepopulateSlot(lost, world.AddBatch("006-B"));
        Assert.Contains(world.Game.Errors, e => e == "Cannot find storage slot containing batch 006-A");
        // A single call must report both nulls, so the check of the first argument may not end the
        // method before the second is checked.
        menu.RepopulateSlot(null, null);
        Assert.Contains(world.Game.Errors, e => e == "oldBatch is null");
        Assert.Contains(world.Game.Errors, e => e == "newBatch is null");
    }
}
