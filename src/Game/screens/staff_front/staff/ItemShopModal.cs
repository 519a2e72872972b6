using System.Globalization;
using System.Numerics;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

namespace Qel;

/// <summary>
/// The travelling item shop: Z's wares at one visit, drawn afresh from the visible item-shop sets each time, as
/// expandable rows that show the item, its price and how many are left and sell one at a tap. The game is paused
/// while it is open. The game clock's visit draws the stock (<see cref="Populate"/>) and, when anything was drawn,
/// plays Z's arrival, whose end opens the dialog.
/// </summary>
[Template(kContentsPath)]
public sealed partial class ItemShopModal : ModalBase
{
    public const string kContentsPath = "Prefabs/Modals/ItemShopModalContents";
    public const string kPauseId = "itemShopModal";
    public const string kTitle = "Z's Item Shop";
    public const string kKeyColor = "e79e00";
    public const string kEmColor = "175aad";
    const float kMessageFontSize = 23f;
    const int kMessageMaxLines = 4;
    static readonly CultureInfo C = CultureInfo.InvariantCulture;

    Node _subPrefabGo;
    [Bind("DoneButton")] Node _doneButton;
    [Bind("IngredientsScrollview")] ScrollPanel _dragPanel;
    [Bind("IngredientsScrollview/UITable")] Table _itemsTable;
    readonly InstancePool<ItemShopListItem> _itemPool = new();
    readonly List<ItemShopItem> _stock = new();

    public static ItemShopModal Instance => Singleton<ItemShopModal>.Instance;

    ItemShopModal() { }

    // What tests read.
    public Node Contents => _subPrefabGo;
    public Node DoneButton => _doneButton;
    public ScrollPanel DragPanel => _dragPanel;
    public Table ItemsTable => _itemsTable;
    public string TitleText => _title?.Text ?? "";
    public string MessageText => _message?.Text ?? "";
    /// <summary>The offers of this visit, in list order.</summary>
    public IReadOnlyList<ItemShopItem> Stock => _stock;

    /// <summary>The rows in use, in list order.</summary>
    public IReadOnlyList<ItemShopListItem> Rows
    {
        get
        {
            var rows = new List<ItemShopListItem>();
            _itemPool.ForEachUnavailable(rows.Add);
            return rows;
        }
    }

    public override void Init()
    {
        base.Init();
        var go = PrefabGo;
        if (go == null)
            return;
        DestroyOnHide = false;
        DisableGameClockOnShow = true;
        // The contents bring a panel of their own.
        _background?.Node?.Destroy();
        _background = null;
        _title?.Node.SetLocalPositionY(256f);
        if (_message != null)
        {
            _message.Node.SetLocalPositionY(164f);
            _message.Width = 600f;
            // A greeting takes at most the four lines above the list; a longer one is set smaller.
            _message.FontSize = kMessageFontSize;
            _message.MaxLines = kMessageMaxLines;
            _message.Overflow = Vorn.Platform.Text.TextOverflow.ShrinkToFit;
            _message.RecordOriginalFontSize();
        }

        _subPrefabGo = Utils.InstantiateObject(kContentsPath, go);
        if (_subPrefabGo != null)
        {
            BindParts(_subPrefabGo);
            if (_doneButton != null)
                UiEvents.Get(_doneButton).Click += _ => Hide();
        }
        if (_x != null)
            _x.LocalPosition = new Vector3(325f, 258f, _x.LocalPosition.Z);
        go.SetActive(false);
    }

    /// <summary>
    /// Draws this visit's offers from every visible item-shop set, in store order: each offer is taken with its own
    /// chance, offers of the same reward merge into one whose count is the sum, and the last visible set's message
    /// greets the player. False (and nothing else changed) when nothing was drawn.
    /// </summary>
    public bool Populate()
    {
        var offers = new List<ItemShopItem>();
        string message = "";
        foreach (var set in MetaItemShopSetManager.Instance.Data)
        {
            if (!set.Visible)
                continue;
            message = set.message ?? "";
            foreach (var item in set.items ?? Array.Empty<ItemShopItem>())
            {
                if (item == null || Utils.RandomValue > item.chanceToBeIncluded)
                    continue;
                var same = offers.Find(o => o.rewardId == item.rewardId);
                if (same != null)
                    same.quantityAvailable += item.quantityAvailable;
                else
                    offers.Add(new ItemShopItem
                    {
                        chanceToBeIncluded = item.chanceToBeIncluded,
                        rewardId = item.rewardId,
                        quantityAvailable = item.quantityAvailable,
                    });
            }
        }
        if (offers.Count == 0)
            return false;

        _stock.Clear();
        _stock.AddRange(offers);
        SetText(kTitle, message
            .Replace("[key]", string.Format(C, "[{0}]", kKeyColor))
            .Replace("[em]", string.Format(C, "[{0}]", kEmColor)));
        Utils.ShrinkLabelToFit(_message, kMessageMaxLines);

        _itemPool.ReleaseAll();
        foreach (var offer in _stock)
        {
            var row = _itemPool.GetItem();
            if (_itemsTable != null)
            {
                row.Init(_itemsTable.Node, _itemsTable);
                row.ParentTo(_itemsTable.Node, _itemsTable);
            }
            row.Scrollview = _dragPanel;
            var reward = MetaRewardManager.Instance.Get(offer.rewardId);
            int firstItemId = reward?.metaItemIds != null && reward.metaItemIds.Length > 0 ? reward.metaItemIds[0] : -1;
            if (row.go != null)
                row.go.Name = string.Format(C, "ItemShopListItem{0:D4}", firstItemId);
            row.Populate(offer);
        }
        _itemsTable?.Reposition();
        PrefabGo?.SetActive(false);
        return true;
    }

    public override void Show() => Show(EAnimationStyle.None);

    /// <summary>Opens the shop: every row refreshed, the list at its start, the game paused.</summary>
    public override void Show(EAnimationStyle style)
    {
        if (Visible)
            return;
        base.Show(style);
        _itemPool.ForEachUnavailable(r => r.Update());
        _dragPanel?.ResetPosition();
        VornMain.Instance?.SetPause(kPauseId, true);
    }

    public override void Hide() => Hide(EAnimationStyle.None);

    /// <summary>Closes the shop: the visit is over, its rows are released.</summary>
    public override void Hide(EAnimationStyle style)
    {
        if (!Visible)
            return;
        VornMain.Instance?.SetPause(kPauseId, false);
        _itemPool.ReleaseAll();
        base.Hide(style);
    }
}
