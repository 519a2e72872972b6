using System.Numerics;
using Qel;
using Vorn.Platform.Input;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Text;
using Vorn.Platform.Ui;
using VornData;

/// <summary>Texts and colours shared by the ingredient rows of the wizard and of the purchase dialog.</summary>
public static class IngredientRowLook
{
    /// <summary>A price the item's missing reward leaves unknown: "???" after the coin.</summary>
    public const string kUnknownPrice = "[ffffff]`[-]???";
    /// <summary>The price stands in the row's top right corner, clear of the buy button below it.</summary>
    public const float kPriceY = -12f;
    public const float kPriceFontSize = 19f;
    /// <summary>The buy button sits a little lower than a row's usual button, under the price.</summary>
    public const float kBuyButtonY = -47f;
    public const float kIconScale = 2f;

    /// <summary>The background of an ingredient's row by its kind (white for any other).</summary>
    public static string BgColorHex(EItemType type) => type switch
    {
        EItemType.Grain => "f4d055",
        EItemType.Hop => "83e230",
        EItemType.Yeast => "dbd9c1",
        EItemType.Water => "50ccff",
        EItemType.RecipeModifier => "ff7825",
        _ => "",
    };

    /// <summary>What the row says the item costs: its reward's price, "???" without a reward, nothing when the wizard does not sell it.</summary>
    public static string PriceText(MetaItem item)
    {
        if (item == null || !item.canPurchasedFromBrewMenu)
            return "";
        var reward = item.GetReward();
        return reward != null ? reward.GetPriceString() : kUnknownPrice;
    }

    public static void ShowIcon(Sprite icon, Label idLabel, MetaItem item)
    {
        if (icon != null)
        {
            icon.SpriteName = item.GetAdjustedSpriteName();
            BrewArt.SetAbsoluteScale(icon, kIconScale);
        }
        if (idLabel != null)
            idLabel.Text = item.GetIdentifier();
    }

    public static void PlacePrice(Label price)
    {
        if (price == null)
            return;
        price.Node.SetLocalPositionY(kPriceY);
        price.FontSize = kPriceFontSize;
    }

    public static void SetupNameLabel(Label name)
    {
        if (name == null)
            return;
        name.MaxLines = 2;
        name.Height = 34f;
        name.Overflow = TextOverflow.ShrinkToFit;
        name.RecordOriginalFontSize();
    }
}

/// <summary>
/// A row of the brewing wizard's ingredient list: an ingredient with the number available (owned less what the grid
/// holds) and, while expanded, a button that buys one. The row's touch button starts a drag towards the grid.
/// Pooled; free while it has no item.
/// </summary>
public sealed class IngredientListItem : ExpandableListItem, IPoolable
{
    public const string kBuyButtonText = "BUY";

    public MetaItem Item;
    TouchButton _touchButton;

    public TouchButton TouchButton => _touchButton;
    public Node Button => _button;
    public Label NameLabel => _nameLabel;
    public Label StatusLabel => _statusLabel;
    public Label PriceLabel => _priceLabel;
    public Label IdLabel => _idLabel;
    public Sprite Icon => _icon;
    public Sprite Background => _bg;
    public bool ExpandedState => Expanded;

    public bool Available => Item == null;

    public override bool Init(Node parent, Table parentTable)
    {
        if (!base.Init(parent, parentTable))
            return false;
        _touchButton = go.GetOrAdd<TouchButton>();
        if (_button != null)
            UiEvents.Get(_button).Click += _ => ButtonClicked();
        if (_buttonLabel != null)
            _buttonLabel.Text = kBuyButtonText;
        if (_iconBg != null)
            _iconBg.Color = ColorF.White;
        IngredientRowLook.PlacePrice(_priceLabel);
        _button?.SetLocalPositionY(IngredientRowLook.kBuyButtonY);
        IngredientRowLook.SetupNameLabel(_nameLabel);
        return true;
    }

    public void Populate(MetaItem item)
    {
        Item = item;
        if (item == null)
            return;
        SetBgColor(IngredientRowLook.BgColorHex(item.type));
        IngredientRowLook.ShowIcon(_icon, _idLabel, item);
    }

    public override void Update()
    {
        if (go == null)
            return;
        bool show = Item != null;
        if (go.ActiveSelf != show)
            go.SetActive(show);
        if (Item == null)
            return;
        if (_nameLabel != null)
        {
            _nameLabel.Text = Item.Name ?? "";
            Utils.ShrinkLabelToFit(_nameLabel, 2);
        }
        if (_statusLabel != null)
            _statusLabel.Text = Item.Locked ? "Locked" : string.Format("Owned: {0}", BrewMenu.Instance.GetItemNumAvailable(Item.id));
        if (_priceLabel != null)
            _priceLabel.Text = IngredientRowLook.PriceText(Item);
        if (_descriptionLabel != null)
            _descriptionLabel.Text = Item.description ?? "";
        UpdateExpandedVisualState();
    }

    /// <summary>Buys one unit through the item's reward (which charges for it).</summary>
    public void ButtonClicked()
    {
        if (Item == null)
            return;
        var reward = Item.GetReward();
        if (reward == null)
        {
            Log.Warning("Cannot buy, Item " + Item.Name + " has no reward.");
            return;
        }
        if (Item.Locked)
        {
            Log.Warning("Cannot buy, Item " + Item.Name + " is locked.");
            return;
        }
        MetaRewardManager.GetReward(reward, null, null);
        Update();
    }

    protected override void OnClicked(Node clicked)
    {
        base.OnClicked(clicked);
        var menu = BrewMenu.Instance;
        if (Expanded)
        {
            if (menu.ExpandedIngredientItem != null && menu.ExpandedIngredientItem != this)
                menu.ExpandedIngredientItem.SetExpanded(false);
            menu.ExpandedIngredientItem = this;
            if (Scrollview != null && go != null)
                Scrollview.ScrollIntoView(go, DimensionsExpanded.Y + (_parentTable?.Padding.Y ?? 0f));
        }
        else if (menu.ExpandedIngredientItem == this)
            menu.ExpandedIngredientItem = null;
    }

    public override Vector2 DimensionsExpanded
    {
        get
        {
            var d = Dimensions;
            return new Vector2(d.X, d.Y + MathF.Max(d.Y, ListRowGeometry.DescriptionHeight(_descriptionLabel, d.Y)) + 6f);
        }
    }

    protected override bool ButtonEnabled => Item != null && Expanded && !Item.Locked && Item.canPurchasedFromBrewMenu;

    protected override bool LockVisible => false;

    protected override void UpdateCollider() => ListRowGeometry.Fit(go, _parentTable);

    public void Release() => Item = null;
}

/// <summary>A row of the ingredient purchase dialog: a missing ingredient with the number of units needed. It has no button.</summary>
public sealed class PurchaseIngredientListItem : ExpandableListItem, IPoolable
{
    /// <summary>The one expanded row of the purchase dialog, or none.</summary>
    public static PurchaseIngredientListItem ExpandedItem;

    // The description runs across the row, short of its right edge.
    const float kDescriptionWidth = 372f;

    static PurchaseIngredientListItem() => FrameworkReset.Register(() => ExpandedItem = null);

    public MetaItem Item;
    public int Quantity;

    public Label NameLabel => _nameLabel;
    public Label StatusLabel => _statusLabel;
    public Label PriceLabel => _priceLabel;
    public bool Available => Item == null;

    public override bool Init(Node parent, Table parentTable)
    {
        if (!base.Init(parent, parentTable))
            return false;
        if (_iconBg != null)
            _iconBg.Color = ColorF.White;
        IngredientRowLook.PlacePrice(_priceLabel);
        if (_descriptionLabel != null)
            _descriptionLabel.Width = kDescriptionWidth;
        IngredientRowLook.SetupNameLabel(_nameLabel);
        return true;
    }

    public void Populate(MetaItem item, int quantity)
    {
        Item = item;
        if (go != null && go.ActiveSelf != (item != null))
            go.SetActive(item != null);
        if (item == null)
        {
            if (ExpandedItem == this)
                ExpandedItem = null;
            SetExpanded(false);
            return;
        }
        SetBgColor(IngredientRowLook.BgColorHex(item.type));
        IngredientRowLook.ShowIcon(_icon, _idLabel, item);
        Quantity = quantity;
    }

    public override void Update()
    {
        if (go == null || Item == null)
            return;
        if (_nameLabel != null)
        {
            _nameLabel.Text = string.Format("{0}", Item.Name);
            Utils.ShrinkLabelToFit(_nameLabel, 2);
        }
        if (_statusLabel != null)
            _statusLabel.Text = string.Format("Needed: {0}", Quantity);
        if (_priceLabel != null)
            _priceLabel.Text = IngredientRowLook.PriceText(Item);
        if (_descriptionLabel != null)
            _descriptionLabel.Text = Item.description ?? "";
        UpdateExpandedVisualState();
    }

    protected override void OnClicked(Node clicked)
    {
        base.OnClicked(clicked);
        if (Expanded)
        {
            if (ExpandedItem != null && ExpandedItem != this)
                ExpandedItem.SetExpanded(false);
            ExpandedItem = this;
            if (Scrollview != null && go != null)
                Scrollview.ScrollIntoView(go, DimensionsExpanded.Y + (_parentTable?.Padding.Y ?? 0f));
        }
        else if (ExpandedItem == this)
            ExpandedItem = null;
    }

    public override Vector2 DimensionsExpanded
    {
        get
        {
            var d = Dimensions;
            return new Vector2(d.X, d.Y + MathF.Max(d.Y, ListRowGeometry.DescriptionHeight(_descriptionLabel, d.Y)) + 6f);
        }
    }

    protected override bool ButtonEnabled => false;

    protected override bool LockVisible => false;

    /// <summary>Leaves the table (the dialog moves the row back when it reuses it) and forgets its item.</summary>
    public void Release()
    {
        go?.SetParent(null);
        Populate(null, 0);
    }
}
