using System.Numerics;
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Text;
using Vorn.Platform.Ui;
using VornData;

/// <summary>
/// One marketplace in the marketplaces screen's list: its name (with "(Closed)" while a seasonal one is shut), the
/// price of its distribution rights while it is still locked, its description when expanded, and a BUY or SELL button
/// in the expanded part. A tap selects the row (the screen shows that marketplace's facts); only a tap's selection
/// plays the row's expand sound. Pooled: a released row forgets its marketplace and hides.
/// </summary>
public sealed class MarketplaceListItem : ExpandableListItem, IPoolable
{
    public const string kSelectedColor = "fff668";
    public const string kLockedColor = "dddddd";
    public const string kOpenColor = "a7e4bb";
    public const float kNameX = -189f;
    public const float kNameWidthLocked = 256f;
    public const float kNameWidth = 390f;
    /// <summary>The description leaves the right of the expanded part to the BUY or SELL button.</summary>
    public const float kDescriptionWidth = 262f;
    /// <summary>Button captions of at most 3 characters show this big, longer ones smaller (in the ratio 38 : 32).</summary>
    public const float kShortCaptionSize = 22f;
    public const float kLongCaptionSize = kShortCaptionSize * 32f / 38f;
    const float kButtonRight = 52f;
    // The name's place in the collapsed row (74 high, hanging from its top edge): the middle of the row, or, while
    // "To Purchase" stands at the foot of the row, the part above it, where two lines shrink to fit.
    const float kNameY = -38f;
    const float kNameYAboveStatus = -26f;
    const float kNameHeightAboveStatus = 42f;

    // True only while a tap selects a row, so selections made by code stay quiet.
    static bool _sfxEnabled;

    public MarketplaceListItem() { }

    /// <summary>The marketplace shown; none while the row is pooled and free.</summary>
    public MetaMarketplace Marketplace;

    /// <summary>The scroll panel the row lives in.</summary>

    /// <summary>The screen the row belongs to (set by the screen).</summary>
    public MarketplaceMenu Menu;

    public bool Available => Marketplace == null;

    public Label NameLabel => _nameLabel;
    public Label StatusLabel => _statusLabel;
    public Label PriceLabel => _priceLabel;
    public Label DescriptionLabel => _descriptionLabel;
    public Label ButtonLabel => _buttonLabel;
    public Sprite Background => _bg;
    public bool IsButtonEnabled => ButtonEnabled;

    public void Release()
    {
        Marketplace = null;
        Update();
    }

    /// <summary>Makes the row the first time (false later: the row is only moved under <paramref name="table"/>).</summary>
    public bool Init(Table table, ScrollPanel scrollview)
    {
        Scrollview = scrollview;
        bool made = Init(table?.Node, table);
        if (!made)
            ParentTo(table?.Node, table);
        return made;
    }

    public override bool Init(Node parent, Table parentTable)
    {
        if (!base.Init(parent, parentTable))
            return false;
        if (_button != null)
            UiEvents.Get(_button).Click += ButtonClicked;
        SetBgColor(kLockedColor);
        _icon?.Node?.Destroy();
        _iconBg?.Node?.Destroy();
        _icon = null;
        _iconBg = null;
        if (_nameLabel != null)
        {
            _nameLabel.Node.SetLocalPositionX(kNameX);
            _nameLabel.MaxLines = 2;
            _nameLabel.Overflow = TextOverflow.ShrinkToFit;
            _nameLabel.RecordOriginalFontSize();
        }
        if (_statusLabel != null)
            _statusLabel.Node.SetLocalPositionX(kNameX);
        if (_descriptionLabel != null)
        {
            _descriptionLabel.Width = kDescriptionWidth;
            // Just below the collapsed part, so the expanded part (its height plus 6) holds it whole.
            _descriptionLabel.Node.SetLocalPositionY(-Dimensions.Y - 2f);
            _descriptionLabel.MaxLines = 0;
            _descriptionLabel.Overflow = TextOverflow.None;
        }
        return true;
    }

    // ---------------------------------------------------------------- the row's look

    protected override Vector2 Dimensions => base.Dimensions;

    /// <summary>As wide as collapsed; as tall as collapsed plus the description (at least a collapsed row's height while the button shows) and 6.</summary>
    public override Vector2 DimensionsExpanded
    {
        get
        {
            var collapsed = Dimensions;
            float d = _descriptionLabel == null ? 0f : _descriptionLabel.PrintedSize.Y * _descriptionLabel.Node.LocalScale.Y;
            if (ButtonEnabled)
                d = MathF.Max(d, collapsed.Y);
            return new Vector2(collapsed.X, collapsed.Y + d + 6f);
        }
    }

    protected override bool ButtonEnabled => Expanded && Marketplace != null && (Marketplace.Locked || Marketplace.isOpen);

    protected override bool LockVisible => false;

    protected override bool SfxEnabled => _sfxEnabled;

    /// <summary>Fills the row from its marketplace; the row shows only with one and while its list does.</summary>
    public override void Update()
    {
        if (go == null)
            return;
        var m = Marketplace;
        bool active = m != null && Scrollview?.Node != null && Scrollview.Node.ActiveInHierarchy;
        if (!active)
        {
            if (go.ActiveSelf)
                go.SetActive(false);
            return;
        }
        if (!go.ActiveSelf)
            go.SetActive(true);

        if (_nameLabel != null)
        {
            _nameLabel.Text = m.isOpen ? m.Name ?? "" : string.Format("{0}: (Closed)", m.Name);
            _nameLabel.Node.LocalPosition = new Vector3(kNameX, m.Locked ? kNameYAboveStatus : kNameY, _nameLabel.Node.LocalPosition.Z);
            _nameLabel.Width = m.Locked ? kNameWidthLocked : kNameWidth;
            _nameLabel.Height = m.Locked ? kNameHeightAboveStatus : 0f;
            Utils.ShrinkLabelToFit(_nameLabel, 2);
        }
        if (_descriptionLabel != null)
            _descriptionLabel.Text = string.IsNullOrEmpty(m.description) ? "No description." : m.description;
        if (_statusLabel != null)
            _statusLabel.Text = m.Locked ? "To Purchase" : "";
        if (_priceLabel != null)
        {
            var reward = m.GetReward();
            _priceLabel.Text = reward != null && m.Locked ? reward.GetPriceString() : "";
        }
        SetBgColor(Menu != null && Menu.SelectedItem == this ? kSelectedColor : kLockedColor);
        if (_buttonLabel != null)
        {
            string caption = m.Locked ? "BUY" : "SELL";
            _buttonLabel.Text = caption;
            _buttonLabel.FontSize = caption.Length <= 3 ? kShortCaptionSize : kLongCaptionSize;
        }
        UpdateExpandedVisualState();
    }

    protected override void UpdateExpandedVisualState()
    {
        base.UpdateExpandedVisualState();
        // The button stands in the expanded part, below the name, at the right.
        if (_button != null)
        {
            var size = Dimensions;
            float expandedTop = -size.Y;
            float expandedHeight = DimensionsExpanded.Y - size.Y;
            _button.LocalPosition = new Vector3(size.X / 2f - kButtonRight - 8f, expandedTop - expandedHeight / 2f, _button.LocalPosition.Z);
        }
        if (Expanded)
            SetBgColor(kSelectedColor);
        else if (Marketplace != null && Marketplace.Locked)
            SetBgColor(kLockedColor);
        else
            SetBgColor(kOpenColor);
    }

    /// <summary>The collider fits the row's widgets (what the table skips left out) and is 6 taller.</summary>
    protected override void UpdateCollider()
    {
        if (go == null)
            return;
        var col = go.Get<Collider>() ?? go.Add<Collider>();
        col.FitToWidgets(_parentTable?.SkipTag);
        col.Size = new Vector2(col.Size.X, col.Size.Y + 6f);
    }

    // ---------------------------------------------------------------- taps

    /// <summary>A tap on a collapsed row: scroll it into view and select it (with the expand sound).</summary>
    protected override void OnClicked(Node clicked)
    {
        if (Expanded)
            return;
        float padding = _parentTable != null ? _parentTable.Padding.Y : 0f;
        Scrollview?.ScrollIntoView(go, DimensionsExpanded.Y + padding);
        _sfxEnabled = true;
        try
        {
            Menu?.SelectItem(this);
        }
        finally
        {
            _sfxEnabled = false;
        }
    }

    /// <summary>BUY buys the distribution rights; SELL starts the sell flow.</summary>
    public void ButtonClicked(Node clicked)
    {
        if (Marketplace == null)
            return;
        if (Marketplace.Locked)
            PurchaseMarketplace();
        else
            Menu?.SellButtonClicked();
    }

    /// <summary>
    /// Buys a locked marketplace through its reward. On success the row is refreshed; a rotating marketplace first
    /// lets the marketplace runtime run once (it opens the marketplace in its window) and has the list rebuilt.
    /// </summary>
    public void PurchaseMarketplace()
    {
        var m = Marketplace;
        if (m == null || !m.Locked)
            return;
        var reward = m.GetReward();
        if (reward == null)
        {
            Log.Warning("Marketplace " + m.Name + " has no reward to buy it with.");
            return;
        }
        MetaRewardManager.GetReward(reward, () =>
        {
            if (!m.isRotatingMarketplace)
            {
                Update();
                return;
            }
            MarketplaceManager.Instance.Update();
            if (Menu != null)
                Menu.updateList = true;
        }, null);
    }
}
