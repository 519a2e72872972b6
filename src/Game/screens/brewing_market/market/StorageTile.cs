using System.Globalization;
using Qel;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

/// <summary>
/// One tile of the storage screen: the holding area (slot 0), a numbered storage slot, or the tile that sells one
/// more slot. A tile knows only its slot number; the batch it shows is looked up in the batch store each time it is
/// refreshed. A tap opens the tile's batch, moves the batch waiting in the holding area into an empty slot, or buys
/// a slot.
/// </summary>
[Template(kPrefabPath)]
public sealed partial class StorageTile
{
    public const string kPrefabPath = "Prefabs/Components/StorageTile";
    public const int kHoldingAreaSlot = MetaBeerBatch.kStorageSlotHolding;
    public const int kPurchaseSlot = 99999;
    public const float kEmptyBoxAlpha = 0.12f;
    public const string kNotCurrentWarning = "StorageTile OnClicked called when StorageMenu not active menu.  Ignoring.";
    /// <summary>After this much play (30 minutes) a transfer no longer asks first.</summary>
    public const float kConfirmTransferUntilSeconds = 1800f;

    static readonly CultureInfo C = CultureInfo.InvariantCulture;

    /// <summary>The holding area's tile and the purchase tile (set by the screen).</summary>
    public static StorageTile HoldingAreaTile, PurchaseTile;

    /// <summary>A further test every tile must pass to show (the screen's: it is shown).</summary>
    public static Func<bool> additionalVisibleRequirements = () => true;

    static StorageTile() => FrameworkReset.Register(() =>
    {
        HoldingAreaTile = null;
        PurchaseTile = null;
        additionalVisibleRequirements = () => true;
    });

    public Node go;
    /// <summary>The slot shown: 0 the holding area, 1 and up a storage slot, 99999 the purchase tile.</summary>
    public int slot = -1;
    [Bind("Name")] Label _nameLabel;
    [Bind("Date")] Label _dateLabel;
    [Bind("Label")] Label _labelLabel;
    [Bind("box")] Sprite _box;
    [Bind("bg")] Sprite _bg;
    bool _purchasable;
    MetaReward _reward;

    public Sprite Box => _box;
    public Sprite Bg => _bg;
    public StorageMenu Menu { get; }

    public StorageTile(Node parent, StorageMenu menu)
    {
        Menu = menu;
        go = Utils.InstantiateObject(kPrefabPath, parent);
        if (go != null)
        {
            BindParts(go);
            UiEvents.Get(go).Click += _ => OnClicked();
        }
        Update();
    }

    public Label NameLabel => _nameLabel;
    public Label DateLabel => _dateLabel;
    public Label LabelLabel => _labelLabel;
    public bool Purchasable => _purchasable;
    public MetaReward Reward => _reward;

    /// <summary>The tile's own caption ("Holding Area", "Slot 3", "Add Slot").</summary>
    public string LabelText
    {
        get => _labelLabel?.Text ?? "";
        set
        {
            if (_labelLabel != null)
                _labelLabel.Text = value ?? "";
        }
    }

    /// <summary>The first stored batch in this tile's slot, or none.</summary>
    public MetaBeerBatch Batch
    {
        get
        {
            // A tile that shows no slot (not yet numbered, or the purchase tile) holds nothing.
            if (slot < 0 || slot == kPurchaseSlot)
                return null;
            foreach (var b in MetaBeerBatchManager.Instance.Data)
            {
                if (b.storageSlot == slot)
                    return b;
            }
            return null;
        }
    }

    public void SetBgColor(string hex)
    {
        if (Bg != null)
            Bg.Color = ColorF.FromHex(hex);
    }

    /// <summary>Fills the tile from the batch in its slot; it shows only while its slot is owned and the screen shows.</summary>
    public void Update()
    {
        var batch = Batch;
        if (batch != null)
        {
            SetText(_nameLabel, batch.Name + " - " + (batch.GetRecipe()?.Name ?? ""));
            SetText(_dateLabel, string.Format(C, "{0} Units", batch.units));
            if (Box != null)
                Box.Alpha = 1f;
        }
        else
        {
            SetText(_nameLabel, "Vacant");
            string date = this == HoldingAreaTile ? "--"
                : MetaBeerBatchManager.HoldingAreaBatch != null ? "Tap to Transfer"
                : "Empty";
            SetText(_dateLabel, date);
            if (Box != null)
                Box.Alpha = kEmptyBoxAlpha;
        }
        if (go == null)
            return;
        int owned = MetaPlayerManager.User?.storageSlots ?? 0;
        bool active = slot <= owned && (additionalVisibleRequirements?.Invoke() ?? true);
        if (go.ActiveSelf != active)
            go.SetActive(active);
    }

    static void SetText(Label label, string text)
    {
        if (label != null)
            label.Text = text ?? "";
    }

    /// <summary>Makes the tile the one that sells a slot (with the offer shown), or an ordinary one.</summary>
    public void SetPurchasable(bool purchasable, MetaReward reward)
    {
        _purchasable = purchasable;
        _reward = reward;
        if (!purchasable)
            return;
        SetText(_nameLabel, "Purchase");
        SetText(_dateLabel, reward?.GetPriceString() ?? "");
        LabelText = "Add Slot";
        if (Box != null)
            Box.Alpha = 1f;
    }

    /// <summary>
    /// A tap: a batch opens in the batch detail dialog; the purchase tile offers a slot; an empty slot takes the batch
    /// waiting in the holding area (asking first during the first 30 minutes of play).
    /// </summary>
    public void OnClicked()
    {
        if (UIManager.CurrentMenu is not StorageMenu)
        {
            Log.Warning(kNotCurrentWarning);
            return;
        }
        var batch = Batch;
        if (batch != null)
        {
            var detail = BatchDetailModal.Instance;
            detail.Populate(batch);
            detail.Show();
            return;
        }
        var user = MetaPlayerManager.User;
        if (_purchasable)
        {
            if (user != null && user.maxStorageSlots >= user.storageSlots)
                OfferSlot();
            return;
        }
        var held = HoldingAreaTile?.Batch;
        if (held == null || user == null)
            return;
        if (user.timePlayedSeconds > kConfirmTransferUntilSeconds)
        {
            Audio.Instance.PlaySfx("box", 1f, 0.2f, false);
            Menu?.TransferHoldingBatch(this);
            return;
        }
        MarketDialogs.Show("TransferBatchModal", "Transfer Batch",
            string.Format(C, "Transfer batch of {0} from Holding Area to this Storage Slot?", held.GetRecipe()?.Name ?? ""),
            800f, 300f, false, false,
            ("Transfer", 0f, modal =>
            {
                Audio.Instance.PlaySfx("box", 1f, 0.2f, false);
                Menu?.TransferHoldingBatch(this);
                modal.Hide();
            }),
            MarketDialogs.Close("Cancel"));
    }

    void OfferSlot()
    {
        var reward = _reward;
        if (reward == null)
            return;
        MarketDialogs.Show("PurchaseStorageModal", "Purchase Storage Slot", "Purchase another storage slot?",
            800f, 500f, true, false,
            ("Buy " + reward.GetSoftPriceString(), 0f, modal =>
            {
                MetaRewardManager.GetReward(reward, () => Menu?.PurchaseCompleted(), null);
                modal.Hide();
            }),
            MarketDialogs.Close("Cancel"));
    }
}
