namespace VornData;

/// <summary>One set of offers of the travelling item shop; its offers are on sale while it is visible.</summary>
[VornRecord]
public class MetaItemShopSet : Meta
{
    /// <summary>The set's offers.</summary>
    [VornField(1)] public ItemShopItem[] items { get; set; }
    /// <summary>Text of the shop dialog ("[key]" and "[em]" open highlight colours).</summary>
    [VornField(2)] public string message { get; set; }

    public MetaItemShopSet()
    {
        items = new ItemShopItem[0];
    }
}

/// <summary>One offer of the item shop: a reward sold at a visit.</summary>
[VornRecord]
public class ItemShopItem
{
    /// <summary>Probability (0 to 1) that the offer is on sale at a visit.</summary>
    [VornField(1, Always = true)] public float chanceToBeIncluded { get; set; }
    /// <summary>The reward sold: its name, price and first item make the offer.</summary>
    [VornField(2, Always = true)] public int rewardId { get; set; }
    /// <summary>Units on sale at a visit.</summary>
    [VornField(3, Always = true)] public int quantityAvailable { get; set; }
}

/// <summary>
/// A set of recipes whose scraps the player can find; three scraps of a recipe unlock it.
/// Unlike other rows a new set starts unlocked: here <see cref="Locked"/> means the set is
/// finished (every recipe in it complete) and takes no more part in scrap finds.
/// </summary>
[VornRecord]
public class MetaScrapSet : Meta
{
    /// <summary>The recipes whose scraps the set yields, each with its pick weight.</summary>
    [VornField(1)] public MetaRecipeQuantityPair[] weightedCollectibleRecipes { get; set; }
    /// <summary>Recipes of the set whose scraps are complete; they leave the pick.</summary>
    [VornField(2)] public int[] recipeIdsFinished { get; set; }
    /// <summary>The ingredients of the first unfinished recipe were unlocked when the set first joined the pick.</summary>
    [VornField(3)] public bool recipeIngredientsHaveBeenUnlocked { get; set; }

    // The same flag as the row's own; the set's record carries it again so that a set
    // written by itself still says whether it is finished.
    [VornField(4)] public override bool Locked
    {
        get => base.Locked;
        set => base.Locked = value;
    }

    public MetaScrapSet()
    {
        weightedCollectibleRecipes = new MetaRecipeQuantityPair[0];
        recipeIdsFinished = new int[0];
        Locked = false;
    }
}
