using System.Globalization;
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

/// <summary>
/// The storage screen: the holding area, where a finished batch waits (and holds up the next brew) until the player
/// decides, the numbered storage slots the player owns, and a tile to buy one more slot. A tile with a batch opens
/// its details; an empty slot takes the batch from the holding area, which lets a queued batch start; the purchase
/// tile sells a slot, each one twice the price of the last. The slot tiles are made once, when the first game is
/// loaded, and serve every later game: they know only their numbers. One instance for the process.
/// </summary>
[Template("Prefabs/Menus/" + kPrefabName)]
public sealed partial class StorageMenu : MenuBaseSingleton<StorageMenu>
{
    public const string kPrefabName = "StorageMenu";
    public const int kBaseStorageCost = 1000;
    public const int kBaseStorageHardCost = 1;
    public const int kStorageRewardId = -4;
    public const string kBackdropTint = "f6a054";
    public const string kTitle = "Storage";
    public const string kStorageTip = "storage";
    public const string kHoldingTileName = "StorageTile.HoldingAreaTile";
    public const string kPurchaseTileName = "z_PurchaseTile";
    public const string kHoldingTileColor = "f5d159";

    static readonly CultureInfo C = CultureInfo.InvariantCulture;

    [Bind("Grid")] Grid _grid;
    List<StorageTile> _slots = new();

    StorageMenu() { }

    public override string PrefabPath => kPrefabName;

    public Grid Grid => _grid;
    /// <summary>The numbered slot tiles, in the order they were made.</summary>
    public IReadOnlyList<StorageTile> Slots => _slots;
    public StorageTile HoldingAreaTile => StorageTile.HoldingAreaTile;
    public StorageTile PurchaseTile => StorageTile.PurchaseTile;

    // ---------------------------------------------------------------- creation

    public override void Init()
    {
        base.Init();
        var go = PrefabGo;
        if (go == null)
            return;
        BindParts(go);
        var gridGo = _grid?.Node;
        StorageTile.additionalVisibleRequirements = () => Visible;

        var holding = new StorageTile(gridGo, this) { slot = StorageTile.kHoldingAreaSlot };
        if (holding.go != null)
            holding.go.Name = kHoldingTileName;
        holding.LabelText = "Holding Area";
        holding.SetBgColor(kHoldingTileColor);
        StorageTile.HoldingAreaTile = holding;

        var purchase = new StorageTile(gridGo, this) { slot = StorageTile.kPurchaseSlot };
        if (purchase.go != null)
            purchase.go.Name = kPurchaseTileName;
        StorageTile.PurchaseTile = purchase;

        SaveManager.Instance.RegisterOnLoaded(BuildSlots);
        _grid?.RepositionLater();
    }

    /// <summary>One slot tile per slot the player can ever own (the game-loaded listener).</summary>
    void BuildSlots()
    {
        var user = MetaPlayerManager.User;
        if (user == null)
            return;
        _slots = new List<StorageTile>();
        for (int i = 0; i < user.maxStorageSlots; i++)
            AddSlot();
    }

    /// <summary>A slot tile numbered one after the last.</summary>
    public StorageTile AddSlot()
    {
        int n = _slots.Count + 1;
        var tile = new StorageTile(_grid?.Node, this) { slot = n };
        if (tile.go != null)
            tile.go.Name = string.Format(C, "StorageTile{0}", n);
        tile.LabelText = string.Format(C, "Slot {0}", n);
        _slots.Add(tile);
        tile.Update();
        _grid?.RepositionLater();
        return tile;
    }

    /// <summary>
    /// The slot purchase for the number of slots owned (never stored): 1000 coins while at most one is owned, twice
    /// as much for each further one.
    /// </summary>
    public static MetaReward MakeReward(int ownedSlots)
    {
        int doublings = Math.Max(0, ownedSlots - 1);
        int price = kBaseStorageCost << Math.Min(doublings, 20);
        int hard = kBaseStorageHardCost << Math.Min(doublings, 20);
        return new MetaReward
        {
            id = kStorageRewardId,
            Name = string.Format(C, "Storage {0}, {1}", price, hard),
            softPrice = price,
            storageAdded = 1,
        };
    }

    public MetaReward MakeReward() => MakeReward(MetaPlayerManager.User?.storageSlots ?? 0);

    // ---------------------------------------------------------------- showing

    public override void Show(EAnimationStyle style)
    {
        base.Show(style);
        // Every tile shows again; the refresh then hides the ones not owned.
        PrefabGo?.SetActive(true);
        ScrollingBackgroundMenu.Instance.SetTint(kBackdropTint);
        TopBarMenu.Instance.TitleText = kTitle;
        MetaTipManager.Instance.ShowTip(kStorageTip);
        Refresh();
    }

    /// <summary>Every tile read again from the batch records (nothing while the screen is hidden).</summary>
    public void Refresh()
    {
        if (!Visible)
            return;
        var user = MetaPlayerManager.User;
        if (user != null)
        {
            var waiting = MetaBeerBatchManager.HoldingAreaBatch;
            if (waiting != null)
                waiting.storageSlot = MetaBeerBatch.kStorageSlotHolding;
            StorageTile.HoldingAreaTile?.Update();
            StorageTile.PurchaseTile?.SetPurchasable(true, MakeReward());
        }
        foreach (var tile in _slots)
            tile.Update();
        if (user != null && user.storageSlots == user.maxStorageSlots)
            StorageTile.PurchaseTile?.go?.SetActive(false);
        _grid?.Reposition();
    }

    // ---------------------------------------------------------------- moving and buying

    /// <summary>Moves the holding area's batch into the tile's slot: it is in storage now, and a queued batch may start.</summary>
    public void TransferHoldingBatch(StorageTile tile)
    {
        var batch = StorageTile.HoldingAreaTile?.Batch;
        if (batch == null || tile == null)
            return;
        batch.storageSlot = tile.slot;
        tile.Update();
        StorageTile.HoldingAreaTile.Update();
        batch.state = EBatchState.InStorage;
        BrewingLine.Instance.ProcessBrewQueue();
        MetaBeerBatchManager.Instance.Dirty = true;
        SaveManager.Instance.SaveWhenAppropriate();
    }

    /// <summary>A slot was bought: the offer moves to the next price and one more slot tile is made.</summary>
    public void PurchaseCompleted()
    {
        Audio.Instance.PlaySfx("box", 1f, 0.2f, false);
        var user = MetaPlayerManager.User;
        if (user != null && user.maxStorageSlots >= user.storageSlots)
        {
            StorageTile.PurchaseTile?.SetPurchasable(true, MakeReward());
            AddSlot();
            if (user.storageSlots == user.maxStorageSlots)
                StorageTile.PurchaseTile?.go?.SetActive(false);
        }
        Refresh();
    }

    /// <summary>The new batch takes the tile of the old one (a stored batch split by an event entry).</summary>
    public void RepopulateSlot(MetaBeerBatch oldBatch, MetaBeerBatch newBatch)
    {
        if (oldBatch == null || newBatch == null)
        {
            if (oldBatch == null)
                Log.Error("oldBatch is null");
            if (newBatch == null)
                Log.Error("newBatch is null");
            return;
        }
        StorageTile tile = null;
        if (StorageTile.HoldingAreaTile?.Batch?.id == oldBatch.id)
            tile = StorageTile.HoldingAreaTile;
        else
            tile = _slots.FirstOrDefault(t => t.Batch?.id == oldBatch.id);
        if (tile == null)
        {
            Log.Error("Cannot find storage slot containing batch " + oldBatch.Name);
            return;
        }
        newBatch.storageSlot = tile.slot;
        tile.Update();
    }
}
