using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

namespace Qel;

/// <summary>
/// The dialog the brewing wizard opens when a recipe is filled into the grid but not every ingredient is in stock:
/// it lists the missing ones with the number of units needed and buys them all at once as one bundle, after which
/// the grid is filled again.
/// </summary>
[Template(kContentsPath)]
public sealed partial class PurchaseIngredientsModal : ModalBase
{
    public const string kContentsPath = "Prefabs/Modals/PurchaseIngredientsModalContents";
    public const float kWidth = 454f, kHeight = 600f;
    const float kTitleY = 256f, kMessageY = 164f, kMessageWidth = 424f;
    // Four lines of text between the title and the list.
    const float kMessageFontSize = 22f;
    /// <summary>The bundle is made in memory for one purchase and never stored.</summary>
    public const int kBundleRewardId = -2;

    Node _subPrefabGo;
    [Bind("CancelButton")] Node _cancelButton;
    [Bind("PurchaseButton")] Node _purchaseButton;
    [Bind("PurchaseButton/Label")] Label _buyLabel;
    [Bind("IngredientsScrollview")] ScrollPanel _dragPanel;
    [Bind("IngredientsScrollview/UITable")] Table _ingredientsTable;
    MetaReward _rewardOnPurchase;
    MetaRecipe _recipe;
    readonly InstancePool<PurchaseIngredientListItem> _itemPool = new();

    static PurchaseIngredientsModal s_built;

    static PurchaseIngredientsModal() => FrameworkReset.Register(() => s_built = null);

    PurchaseIngredientsModal() => DestroyOnHide = false;

    public static PurchaseIngredientsModal Instance => Singleton<PurchaseIngredientsModal>.Instance;

    /// <summary>True while the dialog is on screen; never builds it.</summary>
    public static bool IsShowing => s_built != null && s_built.Visible;

    public Node PurchaseButton => _purchaseButton;
    public Node CancelButton => _cancelButton;
    public Label BuyLabel => _buyLabel;
    public MetaReward Bundle => _rewardOnPurchase;
    public MetaRecipe Recipe => _recipe;
    public string TitleText => _title?.Text ?? "";
    public string MessageText => _message?.Text ?? "";

    /// <summary>The rows in use, in list order.</summary>
    public IReadOnlyList<PurchaseIngredientListItem> Rows
    {
        get
        {
            var rows = new List<PurchaseIngredientListItem>();
            _itemPool.ForEach(r =>
            {
                if (!r.Available)
                    rows.Add(r);
            });
            return rows;
        }
    }

    public override void Init()
    {
        base.Init();
        var go = PrefabGo;
        if (go == null)
            return;
        SetDimensions(kWidth, kHeight);
        _title?.Node.SetLocalPositionY(kTitleY);
        _message?.Node.SetLocalPositionY(kMessageY);
        if (_message != null)
        {
            _message.Width = kMessageWidth;
            _message.FontSize = kMessageFontSize;
        }
        _subPrefabGo = Utils.InstantiateObject(kContentsPath, go);
        if (_subPrefabGo != null)
        {
            BindParts(_subPrefabGo);
            if (_purchaseButton != null)
                UiEvents.Get(_purchaseButton).Click += _ => OnPurchaseClicked();
            if (_cancelButton != null)
                UiEvents.Get(_cancelButton).Click += _ => Hide();
        }
        go.SetActive(false);
        s_built = this;
    }

    /// <summary>
    /// Lists the missing items (by kind, then name) with the units each lacks, and makes the bundle that buys them
    /// all: its price is each item's unit price times the units missing.
    /// </summary>
    public void Populate(IReadOnlyList<KeyValuePair<MetaItem, int>> missing, MetaRecipe recipe)
    {
        _recipe = recipe;
        SetText("Fill Recipe", "You don't own all of the required ingredients.\n\nBuy the missing ones?");
        _purchaseButton?.SetVisible(true);
        _dragPanel?.ResetPosition();
        _itemPool.ReleaseAll();

        var list = missing ?? Array.Empty<KeyValuePair<MetaItem, int>>();
        var ordered = list.Where(p => p.Key != null)
            .OrderBy(p => (int)p.Key.type)
            .ThenBy(p => p.Key.Name, StringComparer.CurrentCulture)
            .ToList();
        foreach (var (item, count) in ordered)
        {
            var row = _itemPool.GetItem();
            var tableNode = _ingredientsTable?.Node;
            if (!row.Init(tableNode, _ingredientsTable))
                row.ParentTo(tableNode, _ingredientsTable);
            row.Scrollview = _dragPanel;
            row.Populate(item, count);
            row.Update();
        }
        _ingredientsTable?.Reposition();

        int price = 0;
        var ids = new List<int>();
        var quantities = new List<int>();
        foreach (var (item, count) in list)
        {
            if (item == null)
                continue;
            ids.Add(item.id);
            quantities.Add(count);
            var reward = item.GetReward();
            if (reward != null)
                price += reward.softPrice * count;
        }
        _rewardOnPurchase = new MetaReward
        {
            id = kBundleRewardId,
            Name = "Ingredients " + (recipe?.Name ?? ""),
            metaItemIds = ids.ToArray(),
            metaItemQuantities = quantities.ToArray(),
            softPrice = price,
        };
        if (_buyLabel != null)
            _buyLabel.Text = string.Format("Buy {0}", _rewardOnPurchase.GetPriceString());
    }

    /// <summary>
    /// Buys the bundle. The grid is emptied first, so that every unit already placed counts as available again;
    /// then the recipe is filled again, with what was bought, or (too few coins) with what stock allows, which
    /// fills this dialog anew with what is still missing.
    /// </summary>
    public void OnPurchaseClicked()
    {
        var menu = BrewMenu.Instance;
        var recipe = _recipe;
        var bundle = _rewardOnPurchase;
        menu.FillRecipe(null);
        if (bundle != null)
        {
            MetaRewardManager.Instance.skipLowFundsOnNextGetReward = true;
            MetaRewardManager.GetReward(bundle, () =>
            {
                menu.FillRecipe(recipe);
                Hide();
            }, () => menu.FillRecipe(recipe));
        }
        if (TutorialManager.Instance.SessionTutorialStep == ETutorialStep.ClickPurchaseIngredientsBuy)
            TutorialManager.Instance.Advance();
    }

    public void HighlightPurchaseButton()
    {
        Spotlight.Instance.Highlight(_purchaseButton, true, true);
        // The lesson is about what the ingredients cost: the list with its prices stays in view.
        TutorialManager.Instance.KeepPanelClearOf(_dragPanel?.Node);
    }
}
