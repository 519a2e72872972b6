using System.Globalization;
using System.Numerics;
using Qel;
using Vorn.Platform.Assets;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Text;
using Vorn.Platform.Ui;
using VornData;

/// <summary>
/// One offer of the travelling item shop: the item's icon and identifier, the reward's name, price and how many are
/// left; opened, its description and the buy button. One row is open at a time.
/// </summary>
public sealed class ItemShopListItem : ExpandableListItem, IPoolable
{
    public const float kWidth = 660f;
    /// <summary>Shown when an item names a picture the atlases do not have.</summary>
    public const string kFallbackSprite = "shop_item";
    const float kBackgroundCenterX = 130f;
    const float kIconAbsoluteScale = 2f;
    static readonly CultureInfo C = CultureInfo.InvariantCulture;

    /// <summary>The one open row, or none.</summary>
    public static ItemShopListItem ExpandedItem;

    public ItemShopItem ItemShopItem;
    Vector2 _collapsed;

    static ItemShopListItem() => FrameworkReset.Register(() => ExpandedItem = null);

    public ItemShopListItem() { }

    public MetaReward Reward => ItemShopItem == null ? null : MetaRewardManager.Instance.Get(ItemShopItem.rewardId);

    public MetaItem ItemFromReward
    {
        get
        {
            var ids = Reward?.metaItemIds;
            return ids != null && ids.Length > 0 ? MetaItemManager.Instance.Get(ids[0]) : null;
        }
    }

    // What tests read.
    public string IdText => _idLabel?.Text ?? "";
    public string NameText => _nameLabel?.Text ?? "";
    public string StatusText => _statusLabel?.Text ?? "";
    public string PriceText => _priceLabel?.Text ?? "";
    public string DescriptionText => _descriptionLabel?.Text ?? "";
    public string IconName => _icon?.SpriteName ?? "";
    public ColorF BackgroundColor => _bg?.Color ?? default;
    public bool ButtonShown => _button != null && _button.ActiveSelf;
    public Node Button => _button;
    public bool Available => ItemShopItem == null;

    public override bool Init(Node parent, Table table)
    {
        if (!base.Init(parent, table))
            return false;
        if (_iconBg != null)
            _iconBg.Color = ColorF.White;
        if (_bg?.Node != null)
        {
            _bg.Node.SetLocalPositionX(kBackgroundCenterX);
            _bg.Node.SetLocalScaleX(kWidth);
        }
        if (_bg2?.Node != null)
            _bg2.Node.SetLocalPositionX(kBackgroundCenterX);
        if (_priceLabel != null)
        {
            _priceLabel.Node.LocalPosition = new Vector3(448f, -27.5f, _priceLabel.Node.LocalPosition.Z);
            _priceLabel.Pivot = Pivot.Right;
        }
        if (_statusLabel != null)
        {
            _statusLabel.Node.LocalPosition = new Vector3(448f, -54f, _statusLabel.Node.LocalPosition.Z);
            _statusLabel.Pivot = Pivot.Right;
            _statusLabel.Alignment = TextAlign.Right;
            _statusLabel.Width = 0f;
        }
        if (_nameLabel != null)
            _nameLabel.Width = 456f;
        if (_descriptionLabel != null)
        {
            _descriptionLabel.Width = 550f;
            _descriptionLabel.MaxLines = 0;
            _descriptionLabel.Overflow = TextOverflow.None;
        }
        if (_button != null)
        {
            _button.LocalPosition = new Vector3(414f, -110f, _button.LocalPosition.Z);
            var buttonBg = _buttonBg;
            if (buttonBg != null)
                buttonBg.LocalScale = new Vector3(88f, 46f, 1f);
            if (_buttonLabel != null)
            {
                _buttonLabel.Width = 80f;
                _buttonLabel.Text = "BUY";
            }
            UiEvents.Get(_button).Click += ButtonClicked;
        }
        return true;
    }

    protected override Vector2 Dimensions
    {
        get
        {
            if (_collapsed == Vector2.Zero)
                _collapsed = new Vector2(kWidth, _bgTransform?.LocalScale.Y ?? 74f);
            _dimensions = _collapsed;
            return _collapsed;
        }
    }

    public override Vector2 DimensionsExpanded
    {
        get
        {
            var d = Dimensions;
            float text = _descriptionLabel != null ? _descriptionLabel.PrintedSize.Y * (_descriptionLabelTransform?.LocalScale.Y ?? 1f) : 0f;
            return new Vector2(d.X, d.Y + MathF.Max(text, d.Y) + 6f);
        }
    }

    /// <summary>Buy: open, and at least one left.</summary>
    protected override bool ButtonEnabled => Expanded && ItemShopItem != null && ItemShopItem.quantityAvailable >= 1;

    protected override bool LockVisible => false;

    /// <summary>Remembers the offer and dresses the row for its item; a row without one is put away, closed.</summary>
    public void Populate(ItemShopItem item)
    {
        ItemShopItem = item;
        go?.SetActive(item != null);
        if (item != null)
        {
            SetIcon(MetaItem.kModifierSpriteName);
            SetBgColor("ff7825");
            if (_idLabel != null)
                _idLabel.Text = "";
            PopulateWithMetaItem(ItemFromReward);
            return;
        }
        if (ExpandedItem == this)
            ExpandedItem = null;
        SetExpanded(false);
    }

    /// <summary>The item's picture, colour by type and identifier.</summary>
    public void PopulateWithMetaItem(MetaItem item)
    {
        if (item == null)
            return;
        SetIcon(item.GetAdjustedSpriteName());
        SetBgColor(item.type switch
        {
            EItemType.Grain => "f4d055",
            EItemType.Hop => "83e230",
            EItemType.Yeast => "dbd9c1",
            EItemType.Water => "50ccff",
            _ => "ff7825",
        });
        if (_idLabel != null)
            _idLabel.Text = Markup.Escape(item.GetIdentifier());
        _bgTransform?.SetLocalPositionY(-1f);
    }

    void SetIcon(string spriteName)
    {
        if (_icon == null)
            return;
        // Items may name pictures of their own; one the atlases lack shows the shop's own parcel instead of a blank.
        _icon.SpriteName = !string.IsNullOrEmpty(spriteName) && Resources.FindSprite(spriteName) != null ? spriteName : kFallbackSprite;
        ProgressionArt.SetAbsoluteScale(_icon, kIconAbsoluteScale);
    }

    /// <summary>Fills the row from its offer; a row whose reward gives no item is hidden.</summary>
    public override void Update()
    {
        if (go == null)
            return;
        var reward = Reward;
        var item = ItemFromReward;
        go.SetActive(ItemShopItem != null && item != null);
        if (ItemShopItem == null)
            return;
        if (_nameLabel != null)
            _nameLabel.Text = reward?.Name ?? "???";
        if (_statusLabel != null)
            _statusLabel.Text = string.Format(C, "Available: {0}", ItemShopItem.quantityAvailable);
        if (_priceLabel != null)
            _priceLabel.Text = reward != null ? reward.GetPriceString() : "`???";
        if (_descriptionLabel != null)
            _descriptionLabel.Text = (ItemShopItem.quantityAvailable <= 0 ? "[2f2f2f]Sold Out.[-]\n" : "") + (item?.description ?? "");
        UpdateExpandedVisualState();
    }

    /// <summary>Opens or closes the row; opening closes the one open before and scrolls this one into view.</summary>
    protected override void OnClicked(Node clicked)
    {
        base.OnClicked(clicked);
        if (Expanded)
        {
            if (ExpandedItem != null && ExpandedItem != this)
                ExpandedItem.SetExpanded(false);
            ExpandedItem = this;
            float height = DimensionsExpanded.Y + (_parentTable?.Padding.Y ?? 0f);
            Utils.CallLater(() =>
            {
                if (go != null && !go.IsDestroyed && go.ActiveInHierarchy)
                    Scrollview?.ScrollIntoView(go, height);
            });
        }
        else if (ExpandedItem == this)
            ExpandedItem = null;
    }

    /// <summary>A tap on the row, as the player's finger gives it.</summary>
    public void Tap() => OnClicked(go);

    /// <summary>Buys one: the reward rules charge the price and give the items; the count falls on success only.</summary>
    public void ButtonClicked(Node clicked)
    {
        var offer = ItemShopItem;
        if (offer == null || offer.quantityAvailable < 1)
            return;
        MetaRewardManager.GetReward(MetaRewardManager.Instance.Get(offer.rewardId), () =>
        {
            offer.quantityAvailable--;
            if (ItemShopItem == offer)
                Update();
        }, null);
    }

    /// <summary>The row leaves its table and is put away.</summary>
    public void Release()
    {
        go?.SetParent(null);
        Populate(null);
    }
}
