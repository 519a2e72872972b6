using Qel;
using Vorn.Platform.Input;
using Vorn.Platform;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

/// <summary>
/// The brewing wizard's recipe page ("Select Recipe"): the three-by-three recipe grid, filled by dragging ingredients
/// from the ingredient list or from a recipe of the recipe list; which recipe the grid shows or makes, discovering a
/// recipe by matching the grid, the details of the recipe, the player's modified copy, and how many of each item the
/// grid holds. Its two lists are in the other half of the class.
/// </summary>
[Template(BrewMenu.kTemplate), Makes(kNewIconPath)]
public sealed partial class BrewRecipePage
{
    public const string kStyleUnknown = "Style Unknown";
    public const string kInvalidCombination = "Invalid Combination";
    public const string kDetailsEmptyText =
        "Load a recipe or try to discover your own by dragging ingredients to the grid above.\n\nIf the combination is correct, a recipe will appear.";
    public const string kDiscoveredBannerFormat = "New Recipe: {0} Discovered!";
    public const string kNewIconPath = "Prefabs/Components/NewIcon";
    const float kNewIconZ = -100f;

    // The details beside the grid, and the grid's three layers: the squares, the placed items and the viewed recipe's items.
    [Bind("EffectsScrollview")] ScrollPanel _effectsScrollview;
    [Bind("EffectsScrollview/UITable")] Table _effectsTable;
    [Bind("RecipeGrid")] Node _recipeGrid;
    [Bind("RecipeIconsGrid")] Node _recipeIconsGrid;
    [Bind("RecipeTemplateIconsGrid")] Node _recipeTemplateIconsGrid;
    [Bind("StyleLabel")] Label _styleLabel;
    [Bind("RecipeDetailsEmptyLabel")] Label _recipeDetailsEmptyLabel;
    [Bind("NameLabel")] Label _nameLabel;
    [Bind("RecipeGrid/{0}/square", Count = BrewMenu.kGridSlots)] Sprite[] _squares = new Sprite[BrewMenu.kGridSlots];
    [Bind("RecipeGrid/{0}/glow", Count = BrewMenu.kGridSlots)] Sprite[] _glows = new Sprite[BrewMenu.kGridSlots];
    [Bind("RecipeTemplateIconsGrid/{0}", Count = BrewMenu.kGridSlots)] Sprite[] _templates = new Sprite[BrewMenu.kGridSlots];
    [Bind("RecipeIconsGrid/{0}/label", Count = BrewMenu.kGridSlots)] Label[] _slotLabels = new Label[BrewMenu.kGridSlots];
    [Bind("RecipeIconsGrid/{0}/{0}", Count = BrewMenu.kGridSlots)] Sprite[] _chosen = new Sprite[BrewMenu.kGridSlots];

    readonly BrewMenu _menu;
    readonly List<IngredientDragIconDropZone> _dropZones = new();
    readonly IngredientDragIcon _dragIcon;

    MetaRecipe _recipe;
    bool _recipeIsModified;
    bool _canPlayRecipeFillSfx = true;
    readonly Dictionary<int, int> _numItemsInGridByItemId = new();

    /// <summary>Binds the page in the wizard's object, makes its drag icon and its grid's drop zones, and wires its buttons.</summary>
    public BrewRecipePage(Node root, BrewMenu menu)
    {
        _menu = menu;
        BindParts(root);
        BindLists();
        _dragIcon = new IngredientDragIcon(root);
        BuildGridSlots();
        WireLists();
    }

    static MetaPlayer User => MetaPlayerManager.User;

    public IngredientDragIcon DragIcon => _dragIcon;
    public IReadOnlyList<IngredientDragIconDropZone> DropZones => _dropZones;
    public Label NameLabel => _nameLabel;
    public Label StyleLabel => _styleLabel;
    public Label RecipeDetailsEmptyLabel => _recipeDetailsEmptyLabel;
    public ScrollPanel EffectsScrollview => _effectsScrollview;
    public Table EffectsTable => _effectsTable;
    public Node RecipeGridNode => _recipeGrid;

    void BuildGridSlots()
    {
        for (int n = 1; n <= BrewMenu.kGridSlots; n++)
        {
            var square = _squares[n - 1]?.Node;
            if (square == null)
                continue;
            square.GetOrAdd<TouchButton>();
            var zone = square.GetOrAdd<IngredientDragIconDropZone>();
            zone.glowSprite = _glows[n - 1];
            zone.templateSprite = _templates[n - 1];
            zone.label = _slotLabels[n - 1];
            zone.chosenSprite = _chosen[n - 1];
            zone.gridNumber = n;
            zone.SetDragIcon(_dragIcon);
            UiEvents.Get(square).Click += _ => zone.OnClick();
            _dropZones.Add(zone);
            zone.Init();
        }
    }

    /// <summary>Forgets the finger over every grid slot after a drag has ended.</summary>
    public void ClearGridHovers()
    {
        foreach (var zone in _dropZones)
            zone.ClearHover();
    }

    /// <summary>The page shows (it is the wizard's current page) or not.</summary>
    public void SetShown(bool shown)
    {
        BrewMenu.SetActive(_effectsScrollview?.Node, shown);
        BrewMenu.SetActive(_ingredientsScrollview?.Node, shown);
        BrewMenu.SetActive(_recipesScrollview?.Node, shown);
        BrewMenu.SetActive(_recipeGrid, shown);
        BrewMenu.SetActive(_recipeIconsGrid, shown);
        BrewMenu.SetActive(_recipeTemplateIconsGrid, shown);
        BrewMenu.SetActive(_styleLabel?.Node, shown);
        BrewMenu.SetActive(_leftTabLabel?.Node, shown);
        BrewMenu.SetActive(_rightTabLabel?.Node, shown);
        BrewMenu.SetActive(_editorBackground, shown);
        BrewMenu.SetActive(_editorButtons, shown);
        BrewMenu.SetActive(_recipeDetailsEmptyLabel?.Node, shown);
        BrewMenu.SetActive(_nameLabel?.Node, shown);
    }

    /// <summary>The wizard turns back to this page: the tab in front is rebuilt and the grid matched again.</summary>
    public void Entered()
    {
        ForceTab(_currentTab ?? _leftTab?.Node);
        EvaluateRecipe();
    }

    /// <summary>The wizard closes: nothing stays viewed, the "new" markers go, and the tips may come again.</summary>
    public void Closed()
    {
        ClearRecipeSelection();
        _dragIcon?.StopDrag();
        DestroyNewIcons();
        ViewRecipe(null);
        _recipeScrapTipShown = false;
        _blockDraggingIngredientsTip = false;
    }

    /// <summary>Every list of the page back at its start.</summary>
    public void ResetScrollviewPositions()
    {
        _effectsScrollview?.ResetPosition();
        _ingredientsScrollview?.ResetPosition();
        _recipesScrollview?.ResetPosition();
    }

    /// <summary>The recipe chosen for viewing: its ingredients are the grid's templates. None while nothing is viewed.</summary>
    public MetaRecipe ViewedRecipe;

    /// <summary>The recipe row whose recipe is viewed, and the row whose recipe was filled into the grid.</summary>
    public RecipeListItem RecipeListItemBeingViewed, RecipeListItemFilled;

    /// <summary>The expanded ingredient row.</summary>
    public IngredientListItem ExpandedIngredientItem;

    /// <summary>Declared for a drag that starts from a row; never set.</summary>
    public IngredientListItem IngredientItemBeingDragged;

    /// <summary>The recipe the grid makes now (the player's copy once a modified grid was turned into a recipe), or none.</summary>
    public MetaRecipe Recipe => _recipe;
    public bool RecipeIsModified => _recipeIsModified;

    // ---------------------------------------------------------------- the grid

    /// <summary>The nine item ids of the grid in grid order (0 for an empty slot), as a new list.</summary>
    public List<int> GridItemIds
    {
        get
        {
            var ids = new List<int>(BrewMenu.kGridSlots);
            for (int i = 0; i < BrewMenu.kGridSlots; i++)
                ids.Add(i < _dropZones.Count ? _dropZones[i].Item?.id ?? 0 : 0);
            return ids;
        }
    }

    /// <summary>True when the grid makes a recipe.</summary>
    public bool EditorRecipeIsFilled
    {
        get
        {
            var recipe = MetaRecipeManager.Instance.MatchRecipe(GridItemIds);
            return recipe != null && recipe.id != 0;
        }
    }

    /// <summary>Units of an item left to place: owned less what the grid holds; 0 for an unknown id.</summary>
    public int GetItemNumAvailable(int itemId)
    {
        var item = MetaItemManager.Instance.Get(itemId);
        return item == null ? 0 : item.quantityOwned - GetItemUseCount(itemId);
    }

    public int GetItemUseCount(int itemId) => _numItemsInGridByItemId.TryGetValue(itemId, out int n) ? n : 0;

    public void IncrementItemUseCount(int itemId) => ChangeItemUseCount(itemId, 1);

    public void DecrementItemUseCount(int itemId) => ChangeItemUseCount(itemId, -1);

    void ChangeItemUseCount(int itemId, int change)
    {
        _numItemsInGridByItemId.TryGetValue(itemId, out int n);
        n += change;
        if (n < 0)
        {
            PlatformLog.Warning(string.Format("An item with id {0} has a negative quantity in the recipe grid num usage dictionary.", itemId));
            n = 0;
        }
        _numItemsInGridByItemId[itemId] = n;
    }

    // ---------------------------------------------------------------- viewing and filling

    /// <summary>Views a recipe: its ingredients become the grid's templates, and the grid is emptied.</summary>
    public void ViewRecipe(MetaRecipe recipe)
    {
        ViewedRecipe = recipe;
        var items = MetaItemManager.Instance;
        for (int i = 0; i < _dropZones.Count; i++)
        {
            int id = RecipeSlotId(recipe, i);
            var template = id == 0 ? null : items.Get(id);
            _dropZones[i].SetTemplateItem(template, recipe?.Locked ?? false);
            _dropZones[i].SetItem(null);
        }
        ShowRecipeDetails(recipe);
    }

    static int RecipeSlotId(MetaRecipe recipe, int index)
    {
        var grid = recipe?.requiredIngredients;
        return grid != null && index < grid.Length ? grid[index] : 0;
    }

    /// <summary>
    /// Fills the grid from a recipe with what is in stock. When something is missing the purchase dialog lists it
    /// and offers to buy it all; otherwise the grid is matched. None simply empties the grid.
    /// </summary>
    public void FillRecipe(MetaRecipe recipe)
    {
        foreach (var zone in _dropZones)
            zone.SetItem(null);
        if (recipe == null)
        {
            EvaluateRecipe();
            return;
        }
        var items = MetaItemManager.Instance;
        var missing = new List<KeyValuePair<MetaItem, int>>();
        for (int i = 0; i < _dropZones.Count; i++)
        {
            int id = RecipeSlotId(recipe, i);
            var item = id == 0 ? null : items.Get(id);
            if (item != null && GetItemNumAvailable(id) <= 0)
            {
                int at = missing.FindIndex(p => p.Key == item);
                if (at < 0)
                    missing.Add(new KeyValuePair<MetaItem, int>(item, 1));
                else
                    missing[at] = new KeyValuePair<MetaItem, int>(item, missing[at].Value + 1);
                continue;
            }
            _dropZones[i].SetItem(item);
        }
        if (missing.Count == 0)
            EvaluateRecipe();
        else
        {
            var modal = PurchaseIngredientsModal.Instance;
            modal.Show();
            modal.Populate(missing, recipe);
        }
    }

    /// <summary>Views a recipe, fills the grid from it and opens its row in the list (the low-funds rescue).</summary>
    public void ForceViewAndFillOfRecipe(MetaRecipe recipe)
    {
        var viewedBefore = RecipeListItemBeingViewed;
        ViewRecipe(recipe);
        FillRecipe(recipe);
        var row = recipe == null ? null : _recipeListItemPool.GetItem(r => r.Recipe == recipe);
        RecipeListItemBeingViewed = row;
        RecipeListItemFilled = row;
        RecipeListItem.ExpandedItem?.SetExpanded(false);
        if (row != null)
        {
            row.SetExpanded(true);
            RecipeListItem.ExpandedItem = row;
            row.Update();
        }
        viewedBefore?.Update();
    }

    /// <summary>Nothing is viewed any more: the grid is emptied and its templates cleared.</summary>
    public void ClearRecipeSelection()
    {
        var viewedBefore = RecipeListItemBeingViewed;
        RecipeListItemBeingViewed = null;
        RecipeListItemFilled = null;
        viewedBefore?.Update();
        ViewRecipe(null);
    }

    // ---------------------------------------------------------------- matching

    /// <summary>
    /// Matches the grid against every recipe. A locked recipe made this way is discovered. When another recipe is
    /// being viewed than the one the grid makes, the grid switches to the one it makes.
    /// </summary>
    public void EvaluateRecipe()
    {
        _recipeIsModified = false;
        var store = MetaRecipeManager.Instance;
        var recipe = store.MatchRecipe(GridItemIds);
        if (recipe != null && recipe.Locked && !recipe.PlayerCreated)
        {
            recipe.Visible = true;
            recipe.Locked = false;
            recipe.sortOrderZeroIsFirst = (int)MathF.Round(User?.GetMonths() ?? 0f, MidpointRounding.ToEven);
            recipe.isNewToUser = true;
            store.Dirty = true;
            SaveManager.Instance.SaveWhenAppropriate();
            PopulateRecipes();
            RulesSeams.Presenter.Value.ShowBanner(string.Format(kDiscoveredBannerFormat, recipe.Name), IRulesPresenter.kDefaultBannerSeconds, null);
            MetaChallengeManager.EvaluateChallengesOfKind(typeof(MetaChallengeRecipe), null);
        }
        ShowRecipeDetails(recipe);
        if (recipe != null && recipe.copiedFromId == -1 && ViewedRecipe != null && ViewedRecipe.id != recipe.id)
            ForceViewAndFillOfRecipe(recipe);
    }

    /// <summary>The details panel: the recipe's name, style and possible effects (the grid's ingredients' included).</summary>
    public void ShowRecipeDetails(MetaRecipe recipe)
    {
        _menu.ReleaseEffectRows();
        if (recipe != _recipe && !IsSourceOrCopy(recipe, _recipe))
            _canPlayRecipeFillSfx = true;
        _recipe = recipe;
        _menu.UpdateNextButtonState();
        if (_canPlayRecipeFillSfx && EditorRecipeIsFilled)
        {
            Audio.Instance.PlaySfx("notification_2", 1f, 0f, false);
            _canPlayRecipeFillSfx = false;
        }

        if (recipe != null)
        {
            BrewMenu.SetText(_styleLabel, recipe.Visible || recipe.copiedFromId != -1 ? recipe.GetStyle()?.Name ?? "" : kStyleUnknown);
            BrewMenu.SetText(_recipeDetailsEmptyLabel, "");
            var ids = new List<int>(recipe.inherentEffects ?? Array.Empty<int>());
            var grid = recipe.requiredIngredients ?? Array.Empty<int>();
            for (int i = 0; i < _dropZones.Count; i++)
            {
                var placed = _dropZones[i].Item;
                if (placed == null)
                    continue;
                if (recipe.GetSlotWildcardType(i) == EItemType.Unknown && !recipe.SlotIsGlobalWildcard(i))
                    continue;
                if (placed.effectIds != null)
                    ids.AddRange(placed.effectIds);
                if (i >= grid.Length || placed.id != grid[i])
                    _recipeIsModified = true;
            }
            var effects = MetaEffectManager.Instance;
            var list = ids.Select(id => effects.Get(id)).Where(e => e != null).OrderBy(e => e.sortOrderZeroIsFirst).ToList();
            _menu.FillEffectRows(list, _effectsTable);
        }
        else
        {
            BrewMenu.SetText(_styleLabel, kInvalidCombination);
            BrewMenu.SetText(_recipeDetailsEmptyLabel, kDetailsEmptyText);
        }

        BrewMenu.SetText(_nameLabel, GetRecipeTitle());
        _effectsTable?.Reposition();
        _effectsScrollview?.ResetPosition();
        _menu.UpdateTopBarTitleText();
    }

    /// <summary>Either recipe was copied from the other.</summary>
    static bool IsSourceOrCopy(MetaRecipe a, MetaRecipe b)
    {
        if (a == null || b == null)
            return false;
        return a.copiedFromId == b.id || b.copiedFromId == a.id;
    }

    /// <summary>
    /// Leaving the recipe page with a grid that makes a recipe with other ingredients in its open slots: the grid
    /// becomes a recipe of the player's own (never listed), which matches the same grid from now on.
    /// </summary>
    public void PromptToSaveCurrentRecipeIfNeeded(Action then)
    {
        if (_recipeIsModified && _recipe != null)
        {
            var store = MetaRecipeManager.Instance;
            var copy = store.AddNewPlayerItem();
            copy.CopyFrom(_recipe);
            copy.PlayerCreated = true;
            copy.requiredIngredients = GridItemIds.ToArray();
            _recipe = copy;
            copy.Visible = false;
            store.Dirty = true;
            _recipeIsModified = false;
        }
        then?.Invoke();
    }

    /// <summary>A save-as of the recipe the grid makes (no screen offers it): an empty name hides it, any other names it.</summary>
    public void SaveCurrentRecipeAs(string name)
    {
        if (_recipe == null)
            return;
        if (string.IsNullOrEmpty(name))
            _recipe.Visible = false;
        else
        {
            _recipe.Name = name;
            _recipe.Visible = true;
        }
        MetaRecipeManager.Instance.Dirty = true;
        SaveManager.Instance.SaveWhenAppropriate();
    }

    /// <summary>The recipe's name as the player knows it.</summary>
    public string GetRecipeTitle()
    {
        var r = _recipe;
        if (r == null)
            return BrewMenu.kIncompleteRecipe;
        if (r.Visible || r.copiedFromId != -1)
            return r.Name;
        if (r.id == MetaRecipeManager.kMaltyMagnateRecipeId)
            return RecipeListItem.kMaltyMagnateName;
        return string.Format("Recipe #{0}", r.id);
    }

    // ---------------------------------------------------------------- "new" markers

    readonly List<Node> _newIcons = new();
    readonly List<MetaRecipe> _newIconRecipes = new();

    /// <summary>The "new" markers on the rows, in the order they were added.</summary>
    public IReadOnlyList<Node> NewIcons => _newIcons;

    void AddNewIcon(RecipeListItem row)
    {
        if (row?.go == null)
            return;
        var icon = Utils.InstantiateObject(kNewIconPath, row.go);
        if (icon == null)
            return;
        PlaceNewIcon(icon, row);
        _newIcons.Add(icon);
        _newIconRecipes.Add(row.Recipe);
    }

    static void PlaceNewIcon(Node icon, RecipeListItem row)
    {
        var at = row.IconTransform?.LocalPosition ?? System.Numerics.Vector3.Zero;
        icon.LocalPosition = new System.Numerics.Vector3(at.X, at.Y, kNewIconZ);
        icon.SetActive(row.go.ActiveSelf);
    }

    /// <summary>
    /// After the list was filled again (sorted, filtered) a marker moves with its recipe to the row that shows it
    /// now, and hides while no row does.
    /// </summary>
    void ReattachNewIcons()
    {
        for (int i = 0; i < _newIcons.Count; i++)
        {
            var icon = _newIcons[i];
            if (icon == null || icon.IsDestroyed)
                continue;
            var recipe = _newIconRecipes[i];
            var row = _recipeListItemPool.GetItem(r => r.Recipe == recipe);
            if (row?.go == null)
            {
                icon.SetActive(false);
                continue;
            }
            if (icon.Parent != row.go)
                icon.SetParent(row.go);
            PlaceNewIcon(icon, row);
        }
    }

    void DestroyNewIcons()
    {
        foreach (var icon in _newIcons)
            icon?.Destroy();
        _newIcons.Clear();
        _newIconRecipes.Clear();
    }
}
