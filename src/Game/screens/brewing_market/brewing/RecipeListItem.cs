using System.Numerics;
using System.Text;
using Qel;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Text;
using Vorn.Platform.Ui;
using VornData;

/// <summary>
/// A row of the brewing wizard's recipe list: a recipe (or one still being pieced together from scraps) with a
/// button that views it in the grid, then fills the grid from stock (or buys a locked recipe), and, while expanded,
/// a star that marks it as a favourite. Pooled; free while it has no recipe.
/// </summary>
public sealed class RecipeListItem : ExpandableListItem, IPoolable
{
    public const string kViewText = "VIEW";
    public const string kFillText = "FILL";
    public const string kBuyText = "BUY";
    public const string kBgColor = "dddddd";
    public const string kUnlockedColor = "a7e4bb";
    public const string kViewedColor = "fff668";
    public const string kStarFilled = "star_filled";
    public const string kStarBlank = "star_blank";
    public const string kScrapsFormat = "{0} of 3 Scraps";
    public const string kMaltyMagnateName = "Raro's Mystery Recipe";
    public const string kScrapDescriptionHeading = "[292929]You can't make out all the words:[-]\n";

    // The star sits in the expanded part of the row, at the right of the description.
    static readonly Vector3 kStarPosition = new(176f, -108f, -4.5f);
    static readonly Vector3 kStarScale = new(40f, 40f, 1f);
    static readonly Vector2 kStarColliderSize = new(1.7f, 1.7f);
    const int kStarDepth = 10;
    const float kDescriptionWidth = 320f;
    const float kShortButtonFontSize = 25f;
    const float kLongButtonFontSize = 21f;
    const float kNameMaxHeight = 34f;
    const int kNameLines = 2;

    /// <summary>The one expanded recipe row, or none.</summary>
    public static RecipeListItem ExpandedItem;

    static RecipeListItem() => FrameworkReset.Register(() => ExpandedItem = null);

    public MetaRecipe Recipe;

    public Node Button => _button;
    public Label ButtonLabel => _buttonLabel;
    public Label NameLabel => _nameLabel;
    public Label StatusLabel => _statusLabel;
    public Label PriceLabel => _priceLabel;
    public Label DescriptionLabel => _descriptionLabel;
    public Sprite Background => _bg;
    /// <summary>The favourite star (the row's icon background).</summary>
    public Sprite Star => _iconBg;

    public bool Available => Recipe == null;

    public override bool Init(Node parent, Table parentTable)
    {
        if (!base.Init(parent, parentTable))
            return false;
        if (_button != null)
        {
            UiEvents.Get(_button).Click += _ => ButtonClicked();
            // The price of a locked recipe stands in the corner above the button.
            _button.SetLocalPositionY(IngredientRowLook.kBuyButtonY);
        }
        IngredientRowLook.PlacePrice(_priceLabel);
        SetBgColor(kBgColor);
        if (_iconBg != null)
        {
            var star = _iconBg.Node;
            star.LocalPosition = kStarPosition;
            star.LocalScale = kStarScale;
            _iconBg.Color = ColorF.White;
            _iconBg.Depth = kStarDepth;
            var collider = star.GetOrAdd<Collider>();
            collider.Size = kStarColliderSize;
            collider.Center = Vector2.Zero;
            UiEvents.Get(star).Click += _ => StarClicked();
        }
        if (_nameLabel != null)
        {
            _nameLabel.MaxLines = kNameLines;
            _nameLabel.Height = kNameMaxHeight;
            _nameLabel.Overflow = TextOverflow.ShrinkToFit;
            _nameLabel.RecordOriginalFontSize();
        }
        if (_descriptionLabel != null)
        {
            _descriptionLabel.Width = kDescriptionWidth;
            _descriptionLabel.MaxLines = 0;
            _descriptionLabel.Overflow = TextOverflow.None;
        }
        return true;
    }

    public void Populate(MetaRecipe recipe) => Recipe = recipe;

    public override void Update()
    {
        if (go == null)
            return;
        var menu = BrewMenu.Instance;
        bool show = Recipe != null && menu.RecipesPanelActive;
        if (go.ActiveSelf != show)
            go.SetActive(show);
        if (Recipe == null)
            return;

        var r = Recipe;
        if (r.Visible)
        {
            SetText(_nameLabel, r.Name);
            var reward = r.GetReward();
            SetText(_priceLabel, r.Locked && reward != null ? reward.GetPriceString() : "");
            SetText(_descriptionLabel, r.GetDescription());
            SetText(_statusLabel, r.Locked && r.numScraps > 0
                ? string.Format(kScrapsFormat, r.numScraps)
                : r.GetStyle()?.Name ?? "");
        }
        else
        {
            SetText(_nameLabel, UnseenRecipeName(r));
            SetText(_statusLabel, string.Format(kScrapsFormat, r.numScraps));
            SetText(_priceLabel, "");
            SetText(_descriptionLabel, ScrapDescription(r));
        }
        if (_nameLabel != null)
            Utils.ShrinkLabelToFit(_nameLabel, kNameLines);

        string buttonText;
        if (menu.RecipeListItemBeingViewed == this)
        {
            buttonText = r.Locked && menu.RecipeListItemFilled != this ? (r.Visible ? kBuyText : kViewText) : kFillText;
            SetBgColor(kViewedColor);
        }
        else
        {
            buttonText = kViewText;
            SetBgColor(r.Locked ? kBgColor : kUnlockedColor);
        }
        if (_buttonLabel != null)
        {
            _buttonLabel.Text = buttonText;
            _buttonLabel.FontSize = buttonText.Length <= 3 ? kShortButtonFontSize : kLongButtonFontSize;
        }

        UpdateStar();
        UpdateExpandedVisualState();
    }

    /// <summary>The name of a recipe known only by its scraps.</summary>
    public static string UnseenRecipeName(MetaRecipe r) =>
        r.id == MetaRecipeManager.kMaltyMagnateRecipeId ? kMaltyMagnateName : string.Format("Recipe #{0}", r.id);

    /// <summary>
    /// The description of a recipe still being pieced together: the words that the scraps found so far make out,
    /// the others dashed. Made once per process (until a new scrap clears it), so it reads the same every time.
    /// </summary>
    public static string ScrapDescription(MetaRecipe r)
    {
        var store = MetaRecipeManager.Instance;
        string text = store.GetSessionScrapDescription(r.id);
        if (!string.IsNullOrEmpty(text))
            return text;
        var sb = new StringBuilder(kScrapDescriptionHeading);
        string[] words = r.GetDescriptionWithoutStyle().Split(' ');
        for (int i = 0; i < words.Length; i++)
        {
            if (i > 0)
                sb.Append(' ');
            if (Utils.RandomRange(0, 2) < r.numScraps)
                sb.Append(words[i]);
            else
                sb.Append('-', words[i].Length);
        }
        text = sb.ToString();
        store.SetSessionScrapDescription(r.id, text);
        return text;
    }

    static void SetText(Label label, string text)
    {
        if (label != null)
            label.Text = text ?? "";
    }

    // ---------------------------------------------------------------- the button

    /// <summary>
    /// The first tap views the recipe in the grid; the next fills the grid from stock (the namesake recipe is
    /// placed by hand), or buys a locked recipe.
    /// </summary>
    public void ButtonClicked()
    {
        if (Recipe == null)
            return;
        var menu = BrewMenu.Instance;
        if (ExpandedItem != this)
            OnClicked(go);

        var r = Recipe;
        if (menu.RecipeListItemBeingViewed != this || !r.Visible)
        {
            menu.ViewRecipe(r);
            if (r.id == MetaRecipeManager.kMaltyMagnateRecipeId && !r.Visible)
                MetaTipManager.Instance.ShowTip("maltyMagnateViewed");
            MakeViewed(menu);
        }
        else if (!r.Locked)
        {
            if (r.id == MetaRecipeManager.kVornRecipeId)
            {
                BrewDialogs.ShowOneOff("CantFillVornModal", "Cannot Fill",
                    "You must manually place ingredients for Vorn.\n\nPlease drag and drop items from the Ingredients tab to fill the Recipe.",
                    780f, 320f, "Okay");
            }
            else
            {
                menu.FillRecipe(r);
                menu.RecipeListItemFilled = this;
            }
        }
        else
        {
            var reward = r.GetReward();
            if (reward != null)
            {
                MetaRewardManager.GetReward(reward, () =>
                {
                    Update();
                    menu.ViewRecipe(r);
                    MakeViewed(menu);
                }, null);
            }
        }

        Update();
        var step = TutorialManager.Instance.SessionTutorialStep;
        if (step is ETutorialStep.RecipeView or ETutorialStep.RecipeFill)
            TutorialManager.Instance.Advance();
    }

    void MakeViewed(BrewMenu menu)
    {
        var before = menu.RecipeListItemBeingViewed;
        menu.RecipeListItemBeingViewed = this;
        if (before != null && before != this)
            before.Update();
    }

    // ---------------------------------------------------------------- expanding and the star

    protected override void OnClicked(Node clicked)
    {
        base.OnClicked(clicked);
        if (Expanded)
        {
            if (ExpandedItem != null && ExpandedItem != this)
                ExpandedItem.SetExpanded(false);
            ExpandedItem = this;
            ScrollIntoView();
        }
        else if (ExpandedItem == this)
            ExpandedItem = null;
        UpdateStar();
    }

    /// <summary>Expands or collapses the row; the star follows.</summary>
    public override bool SetExpanded(bool expanded)
    {
        bool changed = base.SetExpanded(expanded);
        UpdateStar();
        return changed;
    }

    void ScrollIntoView()
    {
        if (Scrollview == null || go == null)
            return;
        float padding = _parentTable?.Padding.Y ?? 0f;
        Scrollview.ScrollIntoView(go, DimensionsExpanded.Y + padding);
    }

    /// <summary>The star shows on the expanded row of an unlocked recipe.</summary>
    public bool StarVisible => Expanded && Recipe != null && !Recipe.Locked;

    public void UpdateStar()
    {
        if (_iconBg == null)
            return;
        bool visible = StarVisible;
        _iconBg.Node.SetActive(visible);
        if (!visible)
            return;
        _iconBg.SpriteName = Recipe.favorited ? kStarFilled : kStarBlank;
        _iconBg.Node.LocalScale = kStarScale;
    }

    public void StarClicked()
    {
        if (Recipe == null)
            return;
        Recipe.favorited = !Recipe.favorited;
        MetaRecipeManager.Instance.Dirty = true;
        UpdateStar();
        Audio.Instance.PlaySfx("tick", Recipe.favorited ? -0.75f : -0.5f, 0f, false);
    }

    // ---------------------------------------------------------------- the base's look

    public override Vector2 DimensionsExpanded
    {
        get
        {
            var d = Dimensions;
            return new Vector2(d.X, d.Y + MathF.Max(d.Y, ListRowGeometry.DescriptionHeight(_descriptionLabel, d.Y)) + 6f);
        }
    }

    protected override bool ButtonEnabled => Expanded;

    protected override bool LockVisible => false;

    protected override void UpdateExpandedVisualState()
    {
        base.UpdateExpandedVisualState();
        UpdateStar();
    }

    protected override void UpdateCollider() => ListRowGeometry.Fit(go, _parentTable);

    public void Release()
    {
        Recipe = null;
        Update();
    }
}

/// <summary>The geometry shared by the recipe and ingredient rows.</summary>
static class ListRowGeometry
{
    const float kExtraHeight = 6f;

    /// <summary>
    /// The height the expanded part needs for the description: its printed height and the gap between the collapsed
    /// row's bottom edge and the description's top.
    /// </summary>
    public static float DescriptionHeight(Label description, float collapsedHeight)
    {
        if (description == null)
            return 0f;
        var node = description.Node;
        float gap = MathF.Max(0f, -node.LocalPosition.Y - collapsedHeight);
        return description.PrintedSize.Y * node.LocalScale.Y + gap;
    }

    /// <summary>The collider of a recipe or ingredient row: fitted to its widgets, a little taller so the rows leave no gap between them.</summary>
    public static void Fit(Node go, Table table)
    {
        if (go == null)
            return;
        var collider = go.Get<Collider>() ?? go.Add<Collider>();
        collider.FitToWidgets(table?.SkipTag);
        var size = collider.Size;
        var center = collider.Center;
        collider.Size = new Vector2(size.X, size.Y + kExtraHeight);
        collider.Center = center;
    }
}
