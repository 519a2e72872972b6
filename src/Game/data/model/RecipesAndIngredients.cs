namespace VornData;

/// <summary>Kind of item. Kinds 1 to 5 go into a recipe grid.</summary>
public enum EItemType
{
    Unknown = 0,
    Grain = 1,
    Hop = 2,
    Yeast = 3,
    Water = 4,
    RecipeModifier = 5,
}

/// <summary>
/// A recipe: the three-by-three grid of item ids, its style and effects, and the player's
/// discovery, scraps and star. A variant's grid is its parent's grid with swaps applied.
/// </summary>
[VornRecord]
public class MetaRecipe : RewardableMeta
{
    /// <summary>Sort key of the recipe list: the game month in which the player discovered the recipe.</summary>
    [VornField(1)] public int sortOrderZeroIsFirst { get; set; }
    /// <summary>Item ids of grid slots 0 to 8; 0 is the wildcard that any item matches.</summary>
    [VornField(2)] public int[] requiredIngredients { get; set; }
    [VornField(3)] public int styleId { get; set; }
    /// <summary>Effects every batch of this recipe may fire.</summary>
    [VornField(4)] public int[] inherentEffects { get; set; }
    /// <summary>The recipe this one is a variant of; -1 for a root recipe.</summary>
    [VornField(5, Omit = -1)] public int parentRecipeId { get; set; }
    [VornField(6)] public string overrideDescription { get; set; }
    /// <summary>For a variant: replacements applied in order to a copy of the parent's grid.</summary>
    [VornField(7)] public IngredientSwap[] ingredientSwaps { get; set; }
    /// <summary>The recipe list marks the recipe as new the next time it lists it.</summary>
    [VornField(8, Omit = true)] public bool isNewToUser { get; set; }
    /// <summary>For a player-made copy, the recipe it was copied from; -1 otherwise.</summary>
    [VornField(9, Omit = -1)] public int copiedFromId { get; set; }
    /// <summary>Scraps found; the third completes the recipe.</summary>
    [VornField(10)] public int numScraps { get; set; }
    [VornField(11)] public bool favorited { get; set; }

    public MetaRecipe()
    {
        rewardId = -1;
        requiredIngredients = new int[0];
        inherentEffects = new int[0];
        ingredientSwaps = new IngredientSwap[0];
        parentRecipeId = -1;
        isNewToUser = true;
        copiedFromId = -1;
        numScraps = 0;
    }
}

/// <summary>One replacement that turns a parent recipe's grid into a variant's.</summary>
[VornRecord]
public class IngredientSwap
{
    /// <summary>Item replaced at its first occurrence (lowest slot) in the parent's grid.</summary>
    [VornField(1, Always = true)] public int toBeReplacedId { get; set; }
    [VornField(2, Always = true)] public int newId { get; set; }
}

/// <summary>
/// An ingredient or recipe modifier, with the player's stock of it. The reward sells it; its
/// price is the item's unit price. Row 0 is the grid wildcard.
/// </summary>
[VornRecord]
public class MetaItem : RewardableMeta
{
    public const string kGrainSpriteName = "grain";
    public const string kHopSpriteName = "hop";
    public const string kYeastSpriteName = "yeast";
    public const string kWaterSpriteName = "water";
    public const string kModifierSpriteName = "recipe_modifier";

    [VornField(1)] public EItemType type { get; set; }
    [VornField(2)] public string description { get; set; }
    /// <summary>Units in the player's stock.</summary>
    [VornField(3)] public int quantityOwned { get; set; }
    /// <summary>The brewing wizard's ingredient list sells it.</summary>
    [VornField(4, Omit = true)] public bool canPurchasedFromBrewMenu { get; set; }
    /// <summary>Icon sprite; when empty the icon of its kind.</summary>
    [VornField(5)] public string spriteName { get; set; }
    /// <summary>Label printed on the icon; when empty the id.</summary>
    [VornField(6)] public string overrideIdentifier { get; set; }
    /// <summary>Effects a batch with this item in its grid may fire.</summary>
    [VornField(7)] public int[] effectIds { get; set; }

    public MetaItem()
    {
        rewardId = -1;
        effectIds = new int[0];
        canPurchasedFromBrewMenu = true;
    }

    public override string ToString() => string.Format("{0,-24} {1}", type, Name);
}

/// <summary>
/// A weighted or counted reference to one row of type <typeparamref name="T"/>. Only its closed
/// subclasses exist; each keeps the id itself.
/// </summary>
[VornRecord]
[VornSubtype(100, typeof(MetaRecipeQuantityPair))]
[VornSubtype(101, typeof(MetaStyleQuantityPair))]
[VornSubtype(102, typeof(MetaTasteProfileQuantityPair))]
public abstract class MetaQuantityPair<T> where T : Meta
{
    /// <summary>Id of the referenced row; -1 none.</summary>
    [VornField(1, Omit = -1)] public virtual int Id { get; set; }
    /// <summary>Weight in a weighted random pick, or a tally.</summary>
    [VornField(2)] public float quantity { get; set; }

    protected MetaQuantityPair()
    {
        Id = -1;
        quantity = 0f;
    }
}

/// <summary>A recipe with its weight in a scrap set's pick.</summary>
[VornRecord]
public class MetaRecipeQuantityPair : MetaQuantityPair<MetaRecipe>
{
    private int _id;

    [VornField(1)] public override int Id
    {
        get => _id;
        set => _id = value;
    }
}

/// <summary>A competitor beer style with its weight at a marketplace.</summary>
[VornRecord]
public class MetaStyleQuantityPair : MetaQuantityPair<MetaStyle>
{
    private int _id;

    [VornField(1)] public override int Id
    {
        get => _id;
        set => _id = value;
    }
}

/// <summary>A customer taste profile with its weight at a marketplace, or its tally in market research.</summary>
[VornRecord]
public class MetaTasteProfileQuantityPair : MetaQuantityPair<MetaTasteProfile>
{
    private int _id;

    [VornField(1)] public override int Id
    {
        get => _id;
        set => _id = value;
    }
}
