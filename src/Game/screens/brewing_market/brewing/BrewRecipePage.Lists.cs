using System.Numerics;
using Qel;
using Vorn.Platform;
using Vorn.Platform.Input;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

// The recipe page's two lists beside the grid: recipes (left tab), with the sort button and the favourites view, and
// ingredients (right tab), from which ingredients are dragged into the grid.
public sealed partial class BrewRecipePage
{
    public const string kInactiveTabColor = "b9b9b9";
    public const string kShowingAllRecipes = "Showing all Recipes.";
    public const string kHidingNonFavorites = "Hiding non-favorite recipes.";
    public const float kStarBannerSeconds = 1f;
    static readonly Vector3 kStarScale = new(40f, 40f, 1f);
    /// <summary>Squared movement in pixels within one frame that starts a drag out of the ingredient list (10 pixels).</summary>
    public const float kListDragMoveSq = 100f;
    /// <summary>How much of the frame's movement must point left, towards the grid (normalised x below this).</summary>
    public const float kListDragLeftward = -0.8f;

    static readonly string[] kSortLabels =
    {
        "Name\nA->Z", "Name\nZ->A", "Style\nA->Z", "Style\nZ->A", "Date\nA->Z", "Date\nZ->A",
    };

    [Bind("IngredientsScrollview")] ScrollPanel _ingredientsScrollview;
    [Bind("IngredientsScrollview/UITable")] Table _ingredientsTable;
    [Bind("RecipesScrollview")] ScrollPanel _recipesScrollview;
    [Bind("RecipesScrollview/UITable")] Table _recipesTable;
    [Bind("RecipesScrollview/NoFavoritesLabel")] Label _noFavoritesLabel;
    [Bind("RecipesScrollview/UITable/_ShowingFavoritesIndicator")] Node _showingFavoritesIndicator;
    [Bind("LeftTabLabel")] Label _leftTabLabel;
    [Bind("RightTabLabel")] Label _rightTabLabel;
    [Bind("EditorBackground")] Node _editorBackground;
    [Bind("EditorButtons")] Node _editorButtons;
    [Bind("EditorButtons/NewButton")] Node _newButton;
    [Bind("EditorButtons/StarButton")] Node _starButton;
    [Bind("EditorButtons/StarSprite")] Sprite _starSprite;
    [Bind("EditorButtons/SortButton/bg")] Node _sortButton;
    [Bind("EditorButtons/SortButton/Label")] Label _sortLabel;
    [Bind("EditorBackground/LeftTab")] Sprite _leftTab;
    [Bind("EditorBackground/RightTab")] Sprite _rightTab;
    ColorF _leftTabLabelColor = ColorF.White, _rightTabLabelColor = ColorF.White;

    Node _currentTab;
    bool _forcingTab;
    ERecipeListSort _sort = ERecipeListSort.NameAsc;
    List<MetaRecipe> _recipeList = new();
    bool _recipesInList;
    bool _recipeScrapTipShown;
    bool _blockDraggingIngredientsTip;
    Node _availableRecipeButton;
    readonly InstancePool<RecipeListItem> _recipeListItemPool = new();
    readonly InstancePool<IngredientListItem> _ingredientListItemPool = new();

    public Node NewButton => _newButton;
    public Node StarButton => _starButton;
    public Sprite StarSprite => _starSprite;
    public Node SortButton => _sortButton;
    public Label SortLabel => _sortLabel;
    public Sprite LeftTab => _leftTab;
    public Sprite RightTab => _rightTab;
    public Label LeftTabLabel => _leftTabLabel;
    public Label RightTabLabel => _rightTabLabel;
    public Label NoFavoritesLabel => _noFavoritesLabel;
    public Node ShowingFavoritesIndicator => _showingFavoritesIndicator;
    public ScrollPanel RecipesScrollview => _recipesScrollview;
    public ScrollPanel IngredientsScrollview => _ingredientsScrollview;
    public Node EditorBackground => _editorBackground;
    public Node EditorButtons => _editorButtons;
    public ERecipeListSort Sort => _sort;
    public IReadOnlyList<MetaRecipe> RecipeList => _recipeList;
    public bool RecipesInList => _recipesInList;
    public Node CurrentTab => _currentTab;
    public Node AvailableRecipeButton => _availableRecipeButton;
    public bool IngredientsTabInFront => _currentTab != null && _currentTab == _rightTab?.Node;

    /// <summary>Whether the recipe list is the one shown (rows of the other hide themselves).</summary>
    public bool RecipesPanelActive => _recipesScrollview?.Node != null && _recipesScrollview.Node.ActiveSelf;

    /// <summary>The recipe rows in use, in list order.</summary>
    public IReadOnlyList<RecipeListItem> RecipeRows => InUse(_recipeListItemPool);

    /// <summary>The ingredient rows in use, in list order.</summary>
    public IReadOnlyList<IngredientListItem> IngredientRows => InUse(_ingredientListItemPool);

    static List<T> InUse<T>(InstancePool<T> pool) where T : class, IPoolable, new()
    {
        var rows = new List<T>();
        pool.ForEach(r =>
        {
            if (!r.Available)
                rows.Add(r);
        });
        return rows;
    }

    void BindLists()
    {
        if (_leftTabLabel != null)
            _leftTabLabelColor = _leftTabLabel.Color;
        if (_rightTabLabel != null)
            _rightTabLabelColor = _rightTabLabel.Color;
    }

    void WireLists()
    {
        BrewMenu.Click(_newButton, NewButtonClicked);
        BrewMenu.Click(_starButton, StarButtonClicked);
        BrewMenu.Click(_sortButton, SortButtonClicked);
        BrewMenu.Click(_leftTab?.Node, TabClicked);
        BrewMenu.Click(_rightTab?.Node, TabClicked);
    }

    /// <summary>The tutorial's picks of a game that was left are forgotten.</summary>
    public void ForgetAvailableRecipeButton() => _availableRecipeButton = null;

    /// <summary>The first recipe's button, found in the list when the list made none (the tutorial's failsafe).</summary>
    public Node FindAvailableRecipeButton()
    {
        if (_availableRecipeButton == null)
        {
            var first = _recipeListItemPool.GetItem(r => !r.Available);
            _availableRecipeButton = first?.Button;
            if (_availableRecipeButton != null)
                PlatformLog.Warning("Found Available Recipe Button via failsafe.");
        }
        return _availableRecipeButton;
    }

    // ---------------------------------------------------------------- tabs

    /// <summary>Brings a tab's list to the front (nothing for the tab in front): the recipes on the left, the ingredients on the right.</summary>
    public void TabClicked(Node tab)
    {
        if (tab == _currentTab)
            return;
        Audio.Instance.PlaySfx(BrewMenu.kPageTurnSfx, 0.8f, 0.1f, false);
        var white = ColorF.White;
        var grey = ColorF.FromHex(kInactiveTabColor);
        bool right = tab != null && tab == _rightTab?.Node;
        if (!right)
        {
            SetColor(_leftTab, white);
            SetColor(_rightTab, grey);
            _ingredientsScrollview?.Node.SetActiveSelf(false);
            _recipesScrollview?.Node.SetActiveSelf(true);
            PopulateRecipes();
            UpdateStar();
        }
        else
        {
            SetColor(_leftTab, grey);
            SetColor(_rightTab, white);
            _ingredientsScrollview?.Node.SetActiveSelf(true);
            _recipesScrollview?.Node.SetActiveSelf(false);
            PopulateIngredients();
            _ingredientListItemPool.ForEach(r => r.Update());
            if (!_forcingTab)
                MetaTipManager.Instance.ShowTip("ingredientsTab");
        }
        // Each tab's caption is dimmed with its tab.
        if (_leftTabLabel != null)
            _leftTabLabel.Color = _leftTabLabelColor * (_leftTab?.Color ?? white);
        if (_rightTabLabel != null)
            _rightTabLabel.Color = _rightTabLabelColor * (_rightTab?.Color ?? white);
        _currentTab = right ? tab : _leftTab?.Node;
    }

    static void SetColor(Sprite sprite, ColorF color)
    {
        if (sprite != null)
            sprite.Color = color;
    }

    /// <summary>A tab change that always rebuilds its list, silently and without the tab's tip.</summary>
    public void ForceTab(Node tab)
    {
        var options = OptionsManager.Instance;
        float volume = options.sfxVolume;
        options.sfxVolume = 0f;
        bool right = tab != null && tab == _rightTab?.Node;
        _currentTab = right ? _leftTab?.Node : _rightTab?.Node;
        _forcingTab = true;
        try
        {
            TabClicked(tab);
        }
        finally
        {
            _forcingTab = false;
            options.sfxVolume = volume;
        }
    }

    // ---------------------------------------------------------------- recipes

    /// <summary>
    /// Fills the recipe list: the recipes the player can see (in the favourites view only favourites, locked ones
    /// and those still being pieced together), unlocked first, then those being pieced together, then by the sort.
    /// The tutorial's recipe is brewed only in the tutorial: once it is over (or skipped) the grid never makes it
    /// again, so it is not offered (its ingredients would be bought for nothing).
    /// </summary>
    public void PopulateRecipes()
    {
        _recipeListItemPool.ReleaseAll();
        _recipesInList = false;
        var store = MetaRecipeManager.Instance;
        IEnumerable<MetaRecipe> source = store.VisibleData;
        if (User?.tutorialStep == ETutorialStep.DoneNewUserTutorial)
            source = source.Where(r => r.id != MetaRecipeManager.kTutorialRecipeId);
        if (User?.brewMenuRecipeView == EBrewMenuRecipeView.Favorites)
            source = source.Where(r => r.favorited || r.Locked || (r.numScraps > 0 && !r.Visible));
        _recipeList = source.ToList();
        SortRecipeList();

        var tableNode = _recipesTable?.Node;
        for (int i = 0; i < _recipeList.Count; i++)
        {
            var recipe = _recipeList[i];
            if (recipe.numScraps > 0 && !_recipeScrapTipShown)
            {
                MetaTipManager.Instance.ShowTip("recipeScraps");
                _recipeScrapTipShown = true;
            }
            var row = _recipeListItemPool.GetItem();
            if (!row.Init(tableNode, _recipesTable) && row.go != null && row.go.Parent != tableNode)
                row.ParentTo(tableNode, _recipesTable);
            row.Scrollview = _recipesScrollview;
            row.Populate(recipe);
            row.Update();
            if (row.go != null)
                row.go.Name = string.Format("RecipeListItem{0:D3}", i);
            if (RecipeListItem.ExpandedItem == null)
            {
                row.SetExpanded(true);
                RecipeListItem.ExpandedItem = row;
            }
            if (recipe.isNewToUser)
            {
                AddNewIcon(row);
                recipe.isNewToUser = false;
                store.Dirty = true;
                SaveManager.Instance.SaveWhenAppropriate();
            }
            if (_availableRecipeButton == null)
                _availableRecipeButton = row.Button;
            _recipesInList = true;
        }
        ReattachNewIcons();
        _recipesTable?.Reposition();
    }

    /// <summary>Unlocked before locked, recipes being pieced together before discovered ones, then by the chosen sort.</summary>
    public void SortRecipeList() => _recipeList.Sort(CompareRecipes);

    int CompareRecipes(MetaRecipe x, MetaRecipe y)
    {
        int c = x.Locked.CompareTo(y.Locked);
        if (c != 0)
            return c;
        c = x.Visible.CompareTo(y.Visible);
        if (c != 0)
            return c;
        return _sort switch
        {
            ERecipeListSort.NameAsc => CompareText(x.Name, y.Name),
            ERecipeListSort.NameDesc => CompareText(y.Name, x.Name),
            ERecipeListSort.StyleAsc => CompareText(x.GetStyle()?.Name, y.GetStyle()?.Name),
            ERecipeListSort.StyleDesc => CompareText(y.GetStyle()?.Name, x.GetStyle()?.Name),
            ERecipeListSort.DateAsc => x.sortOrderZeroIsFirst.CompareTo(y.sortOrderZeroIsFirst),
            _ => y.sortOrderZeroIsFirst.CompareTo(x.sortOrderZeroIsFirst),
        };
    }

    static int CompareText(string a, string b) => string.Compare(a, b, StringComparison.CurrentCulture);

    /// <summary>The next order of the cycle name, style, date (each A to Z, then Z to A).</summary>
    public void SortButtonClicked(Node go)
    {
        Audio.Instance.PlaySfx("tick");
        _sort = (ERecipeListSort)(((int)_sort + 1) % kSortLabels.Length);
        if (_sortLabel != null)
            _sortLabel.Text = kSortLabels[(int)_sort];
        PopulateRecipes();
        _recipesScrollview?.ResetPosition();
    }

    /// <summary>Switches between all recipes and the favourites view (kept with the game).</summary>
    public void StarButtonClicked(Node go)
    {
        Audio.Instance.PlaySfx("tick");
        var player = User;
        if (player != null)
        {
            bool wasFavorites = player.brewMenuRecipeView == EBrewMenuRecipeView.Favorites;
            player.brewMenuRecipeView = wasFavorites ? EBrewMenuRecipeView.Default : EBrewMenuRecipeView.Favorites;
            RulesSeams.Presenter.Value.ShowBanner(wasFavorites ? kShowingAllRecipes : kHidingNonFavorites, kStarBannerSeconds, null);
            MetaPlayerManager.Instance.Dirty = true;
        }
        if (!IngredientsTabInFront)
        {
            PopulateRecipes();
            UpdateStar();
        }
        _recipesScrollview?.ResetPosition();
    }

    /// <summary>The star of the favourites view, the empty-list text and the favourites mark of the list.</summary>
    public void UpdateStar()
    {
        bool favorites = User?.brewMenuRecipeView == EBrewMenuRecipeView.Favorites;
        if (_starSprite != null)
        {
            _starSprite.SpriteName = favorites ? RecipeListItem.kStarFilled : RecipeListItem.kStarBlank;
            _starSprite.Node.LocalScale = kStarScale;
        }
        _noFavoritesLabel?.Node.SetActive(!_recipesInList);
        _showingFavoritesIndicator?.SetActive(favorites);
    }

    /// <summary>Starts a new recipe: nothing viewed, an empty grid.</summary>
    public void NewButtonClicked(Node go)
    {
        Audio.Instance.PlaySfx("tick");
        ClearRecipeSelection();
    }

    // ---------------------------------------------------------------- ingredients

    /// <summary>
    /// Fills the ingredient list: what the wizard sells and the ingredients owned, by kind (grains, hops, yeasts,
    /// waters, modifiers), by name within a kind (modifiers by id). The first row opens.
    /// </summary>
    public void PopulateIngredients()
    {
        _ingredientListItemPool.ReleaseAll();
        var items = MetaItemManager.Instance.VisibleData.Where(i => i.IsShownInBrewMenuIngredientsList()).ToList();
        items.Sort(CompareItems);

        var tableNode = _ingredientsTable?.Node;
        for (int i = 0; i < items.Count; i++)
        {
            var row = _ingredientListItemPool.GetItem();
            if (!row.Init(tableNode, _ingredientsTable) && row.go != null && row.go.Parent != tableNode)
                row.ParentTo(tableNode, _ingredientsTable);
            row.Scrollview = _ingredientsScrollview;
            row.Populate(items[i]);
            row.Update();
            if (row.go != null)
                row.go.Name = string.Format("IngredientListItem{0:D3}", i);
            if (i == 0)
            {
                if (ExpandedIngredientItem != null && ExpandedIngredientItem != row)
                    ExpandedIngredientItem.SetExpanded(false);
                row.SetExpanded(true);
                ExpandedIngredientItem = row;
            }
            var button = row.TouchButton;
            if (button != null)
            {
                button.StayPressedOutside = true;
                button.ClearHandlers();
                button.Held += OnVCButtonHold;
                button.Released += OnVCButtonRelease;
                button.Data = items[i];
            }
        }
        // Rows let go hide themselves.
        _ingredientListItemPool.ForEach(r =>
        {
            if (r.Available)
                r.Update();
        });
        _ingredientsTable?.Reposition();
    }

    static int CompareItems(MetaItem a, MetaItem b)
    {
        int c = ((int)a.type).CompareTo((int)b.type);
        if (c != 0)
            return c;
        if (a.type == EItemType.RecipeModifier)
            return a.id.CompareTo(b.id);
        return CompareText(a.Name, b.Name);
    }

    /// <summary>The ingredient list is built again when it is the one shown.</summary>
    public void RefreshIngredientsIfTabIsOpen()
    {
        if (IngredientsTabInFront)
            PopulateIngredients();
    }

    /// <summary>The row of one item shows its new count, when the ingredient list is the one shown.</summary>
    public void UpdateIngredientListItemWithMetaId(int id)
    {
        if (!IngredientsTabInFront)
            return;
        _ingredientListItemPool.GetItem(r => r.Item != null && r.Item.id == id)?.Update();
    }

    /// <summary>The ingredient list scrolls, or stands still while an ingredient is dragged out of it.</summary>
    public void SetIngredientsDraggablePanelEnabled(bool enabled)
    {
        if (_ingredientsScrollview != null)
            _ingredientsScrollview.Enabled = enabled;
    }

    /// <summary>
    /// An ingredient row is held: a quick stroke to the left, towards the grid, starts dragging its ingredient,
    /// from the end of the tutorial on. Without a unit left to place, the player is told why (once per touch).
    /// </summary>
    public void OnVCButtonHold(TouchButton button)
    {
        if (_dragIcon == null || _dragIcon.Dragging || TutorialManager.Instance.SessionTutorialStep != ETutorialStep.DoneNewUserTutorial)
            return;
        var touch = button?.Touch;
        if (touch == null)
            return;
        var d = touch.Delta;
        if (d.LengthSquared() <= kListDragMoveSq || Vector2.Normalize(d).X >= kListDragLeftward)
            return;
        if (button.Data is not MetaItem item)
            return;
        if (GetItemNumAvailable(item.id) > 0)
        {
            SetIngredientsDraggablePanelEnabled(false);
            _dragIcon.StartDrag(item, touch, null);
        }
        else if (!_blockDraggingIngredientsTip)
        {
            _blockDraggingIngredientsTip = true;
            MetaTipManager.Instance.ShowTip("draggingIngredients");
        }
    }

    /// <summary>The finger lifted from a row or a square: the next touch may ask for the dragging tip again.</summary>
    public void OnVCButtonRelease(TouchButton button) => _blockDraggingIngredientsTip = false;
}
