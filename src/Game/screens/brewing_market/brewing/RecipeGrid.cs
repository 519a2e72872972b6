using System.Numerics;
using Qel;
using Vorn.Platform.Input;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

/// <summary>The picture of an ingredient as the drag icon shows it: the item's icon on a square, its identifier in the corner.</summary>
[Template(IngredientDragIcon.kPrefabPath)]
public sealed partial class IngredientIcon
{
    public readonly Node Go;
    [Bind("sprite")] Sprite _sprite;
    [Bind("background")] Sprite _bgSprite;
    [Bind("label")] Label _label;

    public IngredientIcon(Node go)
    {
        Go = go;
        BindParts(go);
        if (_sprite == null || _bgSprite == null || _label == null)
            Log.Error("Could not create ingredient icon from GO with name " + (go?.Name ?? "null"));
    }

    public Sprite Sprite => _sprite;
    public Label Label => _label;

    public void Populate(MetaItem item)
    {
        if (item == null)
            return;
        var bgScale = _bgSprite?.Node.LocalScale ?? new Vector3(64f, 64f, 1f);
        if (_sprite != null)
        {
            _sprite.SpriteName = item.GetAdjustedSpriteName();
            BrewArt.SetAbsoluteScale(_sprite, bgScale.X / 32f);
        }
        if (_label != null)
        {
            _label.Text = item.GetIdentifier();
            _label.Node.SetLocalPositionX(0.45f * bgScale.X);
            _label.Node.SetLocalPositionY(-0.45f * bgScale.Y);
        }
    }
}

/// <summary>
/// The icon of an ingredient being dragged onto the recipe grid, out of it or between its slots: it carries the
/// item and is drawn 40 pixels left of and above the finger, whose point decides the slot under it.
/// </summary>
public sealed class IngredientDragIcon : DragIconBase
{
    public const string kPrefabPath = "Prefabs/Components/IngredientDragIcon";

    IngredientIcon _icon;

    public IngredientDragIcon(Node parent) : base(parent) { }

    protected override string PrefabPath => kPrefabPath;

    public IngredientIcon Icon => _icon;

    protected override void Init(Node parent)
    {
        base.Init(parent);
        _icon = new IngredientIcon(go);
    }

    public override void StartDrag(object data, Touch touch, DragIconDropZoneBase lastDropZone)
    {
        if (Dragging)
            return;
        base.StartDrag(data, touch, lastDropZone);
        if (Dragging)
            _icon?.Populate(data as MetaItem);
    }

    /// <summary>
    /// Over a slot the item goes there and what the slot held goes back to the slot the drag came from (a swap), or
    /// leaves the grid when the drag came from the list. Released elsewhere, an item taken from a slot has left the
    /// grid. Either way the grid is matched again, and the list scrolls again.
    /// </summary>
    protected override void Drop()
    {
        var menu = BrewMenu.Instance;
        var target = ActiveDropZone as IngredientDragIconDropZone;
        var origin = LastDropZone as IngredientDragIconDropZone;
        if (target != null)
        {
            var held = target.Item;
            target.SetItem(null);
            if (origin != null && origin != target)
                origin.SetItem(held);
            target.GlowVisible = false;
            target.OnDragIconDrop(Data);
        }
        if (target != null || origin != null)
            menu.EvaluateRecipe();
        menu.SetIngredientsDraggablePanelEnabled(true);
        menu.ClearGridHovers();
    }
}

/// <summary>
/// One slot of the recipe grid: the ingredient placed in it, the viewed recipe's ingredient for it shown faintly as
/// a template (a question mark while that part of a recipe is still unknown), and its glow while an ingredient
/// hovers over it. A tap names what is there; holding it drags the ingredient out.
/// </summary>
public sealed class IngredientDragIconDropZone : DragIconDropZoneBase
{
    /// <summary>Templates are drawn black at 40 % opacity.</summary>
    public static ColorF defaultTemplateIconColor = new(0f, 0f, 0f, 0.4f);

    /// <summary>The drag out of a slot starts after this long a hold, or sooner once the finger has moved.</summary>
    public const float kHoldSecondsBeforeDrag = 0.3f;
    /// <summary>Squared distance in pixels the finger moves before a drag starts without waiting (10 pixels).</summary>
    public const float kMoveBeforeDragSq = 100f;
    public const string kQuestionMarkSprite = "questionmark";
    public const string kWhiteDotSprite = "whitedot";
    public const string kTapForHint = "Tap\nfor Hint";
    const float kQuestionMarkScale = 1.25f;
    const float kItemScale = 2f;
    const float kTemplateLabelAlpha = 0.7f;

    public MetaItem Item;
    MetaItem _templateItem;
    bool _templateItemLocked;
    public int gridNumber;
    public Sprite templateSprite;
    public Sprite chosenSprite;
    public Label label;
    bool _inited;
    // A drag out of the slot began during the present touch: its release is no tap.
    bool _dragStartedThisTouch;

    public MetaItem TemplateItem => _templateItem;
    public bool TemplateItemLocked => _templateItemLocked;

    /// <summary>Set up once, by the wizard as soon as it has bound the slot (a later start changes nothing).</summary>
    public override void Init()
    {
        if (_inited)
            return;
        _inited = true;
        base.Init();
        defaultTemplateIconColor = new ColorF(0f, 0f, 0f, 0.4f);
        SetItem(null);
        SetTemplateItem(null, false);
        if (_button != null)
        {
            _button.Held += OnHold;
            _button.Pressed += _ => _dragStartedThisTouch = false;
        }
    }

    public static bool IsSpecialIngredient(MetaItem item) => item != null && IsSpecialIngredient(item.id);

    public static bool IsSpecialIngredient(int id) =>
        id is MetaItemManager.kWhiteBeesHoneyId or MetaItemManager.kChunkOfCretaceousAmberId or MetaItemManager.kVadedChampionsPendantId
            or MetaItemManager.kKeyToEddysBodegaId or MetaItemManager.kBansheeTearsId;

    /// <summary>The name a special ingredient goes by while it is only a template.</summary>
    public static string HintName(int id) => id switch
    {
        MetaItemManager.kWhiteBeesHoneyId => "White Bees' Honey",
        MetaItemManager.kChunkOfCretaceousAmberId => "Prehistoric Yeast",
        MetaItemManager.kVadedChampionsPendantId => "Symbol of Pride",
        MetaItemManager.kKeyToEddysBodegaId => "Key to Friendship",
        MetaItemManager.kBansheeTearsId => "Banshee's Tears",
        _ => "",
    };

    /// <summary>The glow's colour for an ingredient of each kind.</summary>
    public static string GlowColorHex(EItemType type) => type switch
    {
        EItemType.Grain => "ffff00",
        EItemType.Hop => "4bff00",
        EItemType.Yeast => "ffffff",
        EItemType.Water => "009fff",
        EItemType.RecipeModifier => "ff7825",
        _ => "ff00ff",
    };

    /// <summary>
    /// Places an item (or empties the slot with none). The special ingredients go only into the namesake recipe's
    /// grid: anywhere else the slot stays as it is and the player is told why. The grid use counts follow.
    /// </summary>
    public void SetItem(MetaItem item)
    {
        var menu = BrewMenu.Instance;
        if (IsSpecialIngredient(item) && menu.ViewedRecipe?.id != MetaRecipeManager.kVornRecipeId)
        {
            ShowSpecialIngredientRefusal(item);
            return;
        }

        if (item == null)
        {
            if (chosenSprite != null)
                chosenSprite.Enabled = false;
            if (label != null)
            {
                string text;
                if (_templateItem == null)
                    text = "";
                else if (IsSpecialIngredient(_templateItem))
                    text = kTapForHint;
                else if (_templateItemLocked && !IngredientCanBeSeen(menu.ViewedRecipe))
                    text = "";
                else
                    text = _templateItem.GetIdentifier();
                label.Text = text;
                label.Alpha = kTemplateLabelAlpha;
            }
        }
        else
        {
            if (item.quantityOwned <= 0)
                Log.Warning("Setting item user doesn't own: " + item.Name);
            string sprite = item.GetAdjustedSpriteName();
            if (!string.IsNullOrEmpty(sprite) && chosenSprite != null)
            {
                chosenSprite.Enabled = true;
                chosenSprite.SpriteName = sprite;
                BrewArt.SetAbsoluteScale(chosenSprite, kItemScale);
            }
            if (label != null)
            {
                label.Text = item.GetIdentifier();
                label.Alpha = 1f;
            }
        }

        if (templateSprite != null)
            templateSprite.Enabled = !(item != null && IsSpecialIngredient(_templateItem));

        var leaving = Item;
        if (leaving != null)
        {
            menu.DecrementItemUseCount(leaving.id);
            MetaItemManager.Instance.Dirty = true;
            menu.UpdateIngredientListItemWithMetaId(leaving.id);
            if (!leaving.canPurchasedFromBrewMenu && menu.GetItemNumAvailable(leaving.id) == 1)
                menu.RefreshIngredientsIfTabIsOpen();
        }

        Item = item;
        if (_button != null)
            _button.Data = item;
        if (item != null)
        {
            menu.IncrementItemUseCount(item.id);
            MetaItemManager.Instance.Dirty = true;
            menu.UpdateIngredientListItemWithMetaId(item.id);
        }
    }

    static void ShowSpecialIngredientRefusal(MetaItem item)
    {
        bool notYet = MetaChallengeManager.Instance.Get(MetaChallengeManager.kLegendOfVornId)?.Locked ?? true;
        string name = notYet ? "CantUseVornIngredientOnOtherRecipeModal-notyetdiscovered" : "CantUseVornIngredientOnOtherRecipeModal";
        string text = notYet
            ? string.Format("You can't use {0} in a Recipe yet.  Please try later.", item.Name)
            : string.Format("You can only use {0} with the Vorn Recipe.\n\nFirst View the Recipe from the Recipes tab.", item.Name);
        BrewDialogs.ShowOneOff(name, "Invalid", text, 780f, 360f, "Okay");
    }

    /// <summary>Shows the viewed recipe's ingredient for this slot as a faint template (none clears it).</summary>
    public void SetTemplateItem(MetaItem item, bool locked)
    {
        _templateItem = item;
        _templateItemLocked = locked;
        if (templateSprite == null)
            return;
        if (item == null)
        {
            templateSprite.Color = ColorF.White;
            templateSprite.SpriteName = kWhiteDotSprite;
            templateSprite.MakePixelPerfect();
            if (label != null)
            {
                label.Text = "";
                label.Alpha = kTemplateLabelAlpha;
            }
            return;
        }
        templateSprite.Color = defaultTemplateIconColor;
        if (IsSpecialIngredient(item) || !IngredientCanBeSeen(BrewMenu.Instance.ViewedRecipe))
        {
            templateSprite.SpriteName = kQuestionMarkSprite;
            BrewArt.SetAbsoluteScale(templateSprite, kQuestionMarkScale);
            if (label != null)
                label.Text = "";
            return;
        }
        string sprite = item.GetAdjustedSpriteName();
        if (string.IsNullOrEmpty(sprite))
            return;
        templateSprite.SpriteName = sprite;
        BrewArt.SetAbsoluteScale(templateSprite, kItemScale);
        if (label != null)
            label.Text = item.GetIdentifier();
    }

    /// <summary>
    /// Whether this slot of a recipe still being pieced together from scraps is known yet: the first scrap shows
    /// the top-left corner (slots 1, 2, 4), the second the diagonal (3, 5, 7), the third the rest (6, 8, 9).
    /// </summary>
    public bool IngredientCanBeSeen(MetaRecipe recipe) => IngredientCanBeSeen(recipe, gridNumber);

    public static bool IngredientCanBeSeen(MetaRecipe recipe, int gridNumber)
    {
        if (recipe == null || !recipe.Locked)
            return true;
        int needed = gridNumber switch
        {
            1 or 2 or 4 => 1,
            3 or 5 or 7 => 2,
            _ => 3,
        };
        return recipe.numScraps >= needed;
    }

    /// <summary>A tap on the slot: a bubble names what is in it (or what belongs there).</summary>
    public void OnClick()
    {
        if (_dragStartedThisTouch)
        {
            _dragStartedThisTouch = false;
            return;
        }
        string text;
        if (Item != null)
            text = Item.Name;
        else if (_templateItem != null)
            text = IsSpecialIngredient(_templateItem) ? HintName(_templateItem.id) : _templateItem.Name;
        else
            text = "";
        if (!IngredientCanBeSeen(BrewMenu.Instance.ViewedRecipe))
        {
            if (_templateItem != null && templateSprite != null)
            {
                templateSprite.SpriteName = kQuestionMarkSprite;
                BrewArt.SetAbsoluteScale(templateSprite, kQuestionMarkScale);
                if (label != null)
                    label.Text = "";
            }
            text = _templateItem != null ? "Unknown" : "Empty";
        }
        Tooltip.Instance.Show(text, Node, 0f, 36f);
    }

    protected override bool OnDragHover(bool hovering)
    {
        bool changed = base.OnDragHover(hovering);
        if (changed && hovering)
        {
            var item = AssociatedDragIcon?.Data as MetaItem;
            if (glowSprite != null)
                glowSprite.Color = ColorF.FromHex(GlowColorHex(item?.type ?? EItemType.Unknown));
        }
        else if (!changed && !hovering)
            GlowVisible = false;
        return false;
    }

    /// <summary>Forgets the finger after a drag has ended, so that a drag starting over this slot counts it as entered.</summary>
    public void ClearHover()
    {
        if (IsHovering)
            base.OnDragHover(false);
    }

    public override object GetData() => Item;

    public override void OnDragIconDrop(object data) => SetItem(data as MetaItem);

    /// <summary>
    /// Holding the slot drags its ingredient out once the hold lasts 0.3 s or the finger moves 10 pixels, from the
    /// end of the tutorial on.
    /// </summary>
    void OnHold(TouchButton button)
    {
        var menu = BrewMenu.Instance;
        var icon = menu.IngredientDragIconInstance;
        if (icon == null || icon.Dragging || Item == null || TutorialManager.Instance.SessionTutorialStep != ETutorialStep.DoneNewUserTutorial)
            return;
        var touch = button.Touch;
        if (touch == null)
            return;
        bool heldLongEnough = button.TimeHeld > kHoldSecondsBeforeDrag;
        bool moved = Vector2.DistanceSquared(touch.Position, touch.StartPosition) > kMoveBeforeDragSq;
        if (!heldLongEnough && !moved)
            return;
        icon.StartDrag(Item, touch, this);
        if (!icon.Dragging)
            return;
        _dragStartedThisTouch = true;
        SetItem(null);
    }
}
