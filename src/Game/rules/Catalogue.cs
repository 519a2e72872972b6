namespace VornData;

/// <summary>Item queries: what goes into a grid, what the brewing wizard lists, icons and labels.</summary>
public static partial class MetaItemExtensions
{
    public static bool IsRecipeIngredient(this MetaItem item) =>
        item.type is EItemType.Grain or EItemType.Hop or EItemType.Yeast or EItemType.Water or EItemType.RecipeModifier;

    public static bool IsShownInBrewMenuIngredientsList(this MetaItem item) =>
        item.canPurchasedFromBrewMenu || (item.IsRecipeIngredient() && item.quantityOwned > 0);

    public static string GetAdjustedSpriteName(this MetaItem item)
    {
        if (!string.IsNullOrEmpty(item.spriteName))
            return item.spriteName;
        return item.type switch
        {
            EItemType.Grain => MetaItem.kGrainSpriteName,
            EItemType.Hop => MetaItem.kHopSpriteName,
            EItemType.Yeast => MetaItem.kYeastSpriteName,
            EItemType.Water => MetaItem.kWaterSpriteName,
            EItemType.RecipeModifier => MetaItem.kModifierSpriteName,
            _ => item.spriteName,
        };
    }

    public static string GetIdentifier(this MetaItem item) =>
        !string.IsNullOrEmpty(item.overrideIdentifier) ? item.overrideIdentifier : item.id.ToString(Rules.Text);
}

/// <summary>Recipe queries and the changes made to one recipe: texts, costs, grids, derived recipes, copies and shuffles.</summary>
public static partial class MetaRecipeExtensions
{
    public const int kGridSlots = 9;

    /// <summary>The content recipe a copy was made from, following copies of copies; the last one found when a link is broken.</summary>
    public static MetaRecipe GetOriginalRecipe(this MetaRecipe recipe)
    {
        var store = MetaRecipeManager.Instance;
        var current = recipe;
        // A chain can be no longer than the store; a longer walk is a loop in the data.
        for (int steps = 0; current != null && current.copiedFromId != -1 && steps <= store.Count; steps++)
        {
            var source = store.Get(current.copiedFromId);
            if (source == null)
                break;
            current = source;
        }
        return current;
    }

    /// <summary>What the recipe's ingredients cost to buy: the price of each item's reward; unknown items and items without a reward add nothing.</summary>
    public static int GetEstimatedCost(this MetaRecipe recipe)
    {
        int cost = 0;
        if (recipe?.requiredIngredients == null)
            return 0;
        var items = MetaItemManager.Instance;
        var rewards = MetaRewardManager.Instance;
        foreach (int id in recipe.requiredIngredients)
        {
            var item = items.Get(id);
            var reward = item == null ? null : rewards.Get(item.rewardId);
            if (reward != null)
                cost += reward.softPrice;
        }
        return cost;
    }

    public static MetaStyle GetStyle(this MetaRecipe recipe) => MetaStyleManager.Instance.Get(recipe.styleId);

    public static string GetDescriptionWithoutStyle(this MetaRecipe recipe) =>
        string.IsNullOrEmpty(recipe.overrideDescription) ? "No description." : recipe.overrideDescription;

    public static string GetDescription(this MetaRecipe recipe)
    {
        string text = recipe.GetDescriptionWithoutStyle();
        var style = recipe.GetStyle();
        if (style == null)
            return text;
        return string.Format(Rules.Text, "{0}\n[444444]{1}: {2}[-]", text, style.Name, style.description);
    }

    /// <summary>A root recipe fills the whole grid; a derived one has its parent and replaces only items it holds.</summary>
    public static bool IsValid(this MetaRecipe recipe)
    {
        if (recipe.parentRecipeId == -1)
            return recipe.requiredIngredients != null && recipe.requiredIngredients.Length == kGridSlots;
        if (MetaRecipeManager.Instance.Get(recipe.parentRecipeId) == null)
            return false;
        if (recipe.ingredientSwaps != null)
        {
            foreach (var swap in recipe.ingredientSwaps)
            {
                if (swap == null || !Rules.Contains(recipe.requiredIngredients, swap.toBeReplacedId))
                    return false;
            }
        }
        return true;
    }

    /// <summary>The item rows of the grid in slot order; wildcards and unknown ids are left out, an item listed twice comes twice.</summary>
    public static List<MetaItem> GetIngredientsList(this MetaRecipe recipe)
    {
        var list = new List<MetaItem>();
        if (recipe?.requiredIngredients == null)
            return list;
        var items = MetaItemManager.Instance;
        foreach (int id in recipe.requiredIngredients)
        {
            if (id == MetaItemManager.kWildcardId)
                continue;
            var item = items.Get(id);
            if (item != null)
                list.Add(item);
        }
        return list;
    }

    public static bool SlotIsGlobalWildcard(this MetaRecipe recipe, int index) =>
        recipe.requiredIngredients != null && index >= 0 && index < recipe.requiredIngredients.Length
        && recipe.requiredIngredients[index] == MetaItemManager.kWildcardId;

    public static EItemType GetSlotWildcardType(this MetaRecipe recipe, int index)
    {
        if (recipe.requiredIngredients == null || index < 0 || index >= recipe.requiredIngredients.Length)
            return EItemType.Unknown;
        return MetaItemManager.Instance.Get(recipe.requiredIngredients[index])?.type ?? EItemType.Unknown;
    }

    /// <summary>
    /// Rebuilds a derived recipe's grid from its parent's: a copy of the parent's grid in which each swap,
    /// in order, replaces the first occurrence of its item. Nothing for a root recipe or a missing parent.
    /// </summary>
    public static void UpdateToParent(this MetaRecipe recipe)
    {
        if (recipe == null || recipe.parentRecipeId == -1)
            return;
        var parent = MetaRecipeManager.Instance.Get(recipe.parentRecipeId);
        if (parent == null)
            return;
        var grid = Rules.CopyOf(parent.requiredIngredients);
        if (recipe.ingredientSwaps != null)
        {
            foreach (var swap in recipe.ingredientSwaps)
            {
                if (swap == null)
                    continue;
                int at = Array.IndexOf(grid, swap.toBeReplacedId);
                if (at >= 0)
                    grid[at] = swap.newId;
            }
        }
        recipe.requiredIngredients = grid;
    }

    /// <summary>This recipe becomes a copy of the source (its swaps shared, its lists copied).</summary>
    public static void CopyFrom(this MetaRecipe recipe, MetaRecipe source)
    {
        recipe.Name = source.Name;
        recipe.Visible = source.Visible;
        recipe.Locked = source.Locked;
        recipe.inherentEffects = Rules.CopyOf(source.inherentEffects);
        recipe.requiredIngredients = Rules.CopyOf(source.requiredIngredients);
        recipe.styleId = source.styleId;
        recipe.parentRecipeId = source.parentRecipeId;
        recipe.ingredientSwaps = source.ingredientSwaps;
        recipe.overrideDescription = source.overrideDescription;
        recipe.numScraps = source.numScraps;
        recipe.copiedFromId = source.id;
    }

    /// <summary>
    /// Shuffles the grid (Fisher-Yates) with a new generator seeded from the millisecond tick count, so two
    /// shuffles within the same tick move the slots the same way.
    /// </summary>
    public static void Shuffle(this MetaRecipe recipe)
    {
        var grid = recipe?.requiredIngredients;
        if (grid == null || grid.Length < 2)
            return;
        var random = new Qel.SystemRandom(RulesClock.MillisecondTicks());
        for (int i = grid.Length - 1; i >= 1; i--)
        {
            int j = random.NextInt(0, i);
            (grid[i], grid[j]) = (grid[j], grid[i]);
        }
    }
}

/// <summary>Recipe matching, the new game's shuffle and the per-session scrap descriptions.</summary>
public partial class MetaRecipeManager
{
    public const int kUniqueShuffleTries = 500;
    public const int kMaltyMagnateShuffleTries = 100000;

    /// <summary>
    /// The recipe the nine chosen items make, or null: every fixed slot must hold exactly its item
    /// (wildcard slots take anything); the most specific match wins, the earlier on a tie. The special
    /// items make every recipe but the namesake fail; the tutorial recipe is not made after the tutorial.
    /// </summary>
    public MetaRecipe MatchRecipe(IReadOnlyList<int> itemIds)
    {
        if (itemIds == null || itemIds.Count < MetaRecipeExtensions.kGridSlots)
        {
            Qel.Log.Error("MatchRecipe needs the nine item ids of the grid.");
            return null;
        }
        bool tutorialDone = MetaPlayerManager.User?.tutorialStep == ETutorialStep.DoneNewUserTutorial;
        bool special = false;
        for (int slot = 0; slot < MetaRecipeExtensions.kGridSlots; slot++)
        {
            if (IsSpecialItem(itemIds[slot]))
                special = true;
        }

        MetaRecipe best = null;
        int bestCount = -1;
        foreach (var recipe in _data)
        {
            var grid = recipe.requiredIngredients;
            if (recipe.id == kBlankRecipeId || grid == null || grid.Length != MetaRecipeExtensions.kGridSlots)
                continue;
            if (recipe.id == kTutorialRecipeId && tutorialDone)
                continue;
            if (special && recipe.id != kVornRecipeId)
                continue;
            int count = 0;
            bool fits = true;
            for (int slot = 0; slot < MetaRecipeExtensions.kGridSlots; slot++)
            {
                if (grid[slot] == MetaItemManager.kWildcardId)
                    continue;
                if (grid[slot] != itemIds[slot])
                {
                    fits = false;
                    break;
                }
                count++;
            }
            if (fits && count > bestCount)
            {
                best = recipe;
                bestCount = count;
            }
        }
        return best;
    }

    static bool IsSpecialItem(int id) =>
        id is MetaItemManager.kWhiteBeesHoneyId or MetaItemManager.kChunkOfCretaceousAmberId or MetaItemManager.kVadedChampionsPendantId
            or MetaItemManager.kKeyToEddysBodegaId or MetaItemManager.kBansheeTearsId;

    /// <summary>
    /// Shuffles every root recipe's grid for a new game until no other recipe starts with the same items in
    /// the same order; the malty magnate's grid must also keep a blank slot in its last third. Derived
    /// recipes then follow their shuffled parents.
    /// </summary>
    public void ShuffleRecipes()
    {
        int[] maltyOriginal = null;
        MetaRecipe malty = null;
        foreach (var recipe in _data.ToArray())
        {
            if (recipe.parentRecipeId != -1 || recipe.id == kVornRecipeId)
                continue;
            bool isMalty = recipe.id == kMaltyMagnateRecipeId;
            if (isMalty)
            {
                malty = recipe;
                maltyOriginal = (int[])recipe.requiredIngredients?.Clone();
            }
            int tries = 0;
            bool unique;
            do
            {
                recipe.Shuffle();
                tries++;
                unique = IsUnique(recipe);
            }
            while (!unique && tries < kUniqueShuffleTries);
            if (!unique && !isMalty)
                Qel.Log.Warning(string.Format(Rules.Text, "Recipe {0} could not be made unique, could have the same ingredients as another recipe.", recipe.Name));
        }

        if (malty != null)
        {
            int tries = 0;
            while (true)
            {
                malty.Shuffle();
                tries++;
                if (tries >= kMaltyMagnateShuffleTries)
                {
                    malty.requiredIngredients = maltyOriginal ?? new int[0];
                    Qel.Log.Warning(string.Format(Rules.Text,
                        "Recipe {0} exceeded shuffle tries, either could not satisfy HasAtLeastOneBlankIngredientInLastThird(), or could have the same ingredients as another recipe. Reverting to original required ingredient list.",
                        malty.Name));
                    break;
                }
                if (IsUnique(malty) && HasAtLeastOneBlankIngredientInLastThird(malty))
                    break;
            }
        }

        foreach (var recipe in DerivedRecipesInIdOrder())
            recipe.UpdateToParent();
        Dirty = true;
    }

    /// <summary>False when another recipe's grid starts with this recipe's whole grid, in order; true for an empty grid.</summary>
    public bool IsUnique(MetaRecipe recipe)
    {
        var grid = recipe?.requiredIngredients;
        if (grid == null || grid.Length == 0)
            return true;
        foreach (var other in _data)
        {
            if (other.id == recipe.id)
                continue;
            var o = other.requiredIngredients;
            if (o == null || o.Length < grid.Length)
                continue;
            bool same = true;
            for (int i = 0; i < grid.Length; i++)
            {
                if (o[i] != grid[i])
                {
                    same = false;
                    break;
                }
            }
            if (same)
                return false;
        }
        return true;
    }

    /// <summary>Slot 5, 7 or 8 is blank.</summary>
    public bool HasAtLeastOneBlankIngredientInLastThird(MetaRecipe recipe)
    {
        var grid = recipe?.requiredIngredients;
        if (grid == null || grid.Length < MetaRecipeExtensions.kGridSlots)
            return false;
        return grid[5] == MetaItemManager.kWildcardId || grid[7] == MetaItemManager.kWildcardId || grid[8] == MetaItemManager.kWildcardId;
    }

    public string GetSessionScrapDescription(int recipeId) =>
        _sessionScrapDescriptionsByRecipeId.TryGetValue(recipeId, out var text) ? text ?? "" : "";

    public void SetSessionScrapDescription(int recipeId, string text) => _sessionScrapDescriptionsByRecipeId[recipeId] = text;

    /// <summary>Empties a stored description so that the recipe list builds a new one.</summary>
    public void ClearSessionScrapDescription(int recipeId)
    {
        if (_sessionScrapDescriptionsByRecipeId.ContainsKey(recipeId))
            _sessionScrapDescriptionsByRecipeId[recipeId] = "";
    }
}

/// <summary>Reward texts.</summary>
public static partial class MetaRewardExtensions
{
    /// <summary>The override text; else the description of its one item, else of its one unlocked recipe; else "No description.".</summary>
    public static string GetDescription(this MetaReward reward)
    {
        if (!string.IsNullOrEmpty(reward.overrideDescription))
            return reward.overrideDescription;
        if (reward.metaItemIds != null && reward.metaItemIds.Length == 1)
        {
            var item = MetaItemManager.Instance.Get(reward.metaItemIds[0]);
            if (item != null)
                return item.description;
        }
        if (reward.recipesUnlocked != null && reward.recipesUnlocked.Length == 1)
        {
            var recipe = MetaRecipeManager.Instance.Get(reward.recipesUnlocked[0]);
            if (recipe != null)
                return recipe.GetDescription();
        }
        return "No description.";
    }

    public static string GetSoftPriceString(this MetaReward reward) => Rules.CoinText(reward.softPrice);

    public static string GetPriceString(this MetaReward reward) => Rules.PriceText(reward.softPrice);
}

/// <summary>Scrap-set queries and finishing a recipe in a set.</summary>
public static partial class MetaScrapSetExtensions
{
    /// <summary>Every recipe of the set is finished (true for an empty set).</summary>
    public static bool PlayerIsFinishedCollecting(this MetaScrapSet set)
    {
        if (set.weightedCollectibleRecipes == null)
            return true;
        foreach (var pair in set.weightedCollectibleRecipes)
        {
            if (pair != null && !Rules.Contains(set.recipeIdsFinished, pair.Id))
                return false;
        }
        return true;
    }

    public static bool EntireSetIsFinished(this MetaScrapSet set) => set.Locked;

    /// <summary>Marks a recipe of the set finished; the set itself once all are. Returns whether the set is finished.</summary>
    public static bool MarkFinished(this MetaScrapSet set, int recipeId)
    {
        bool inSet = set.weightedCollectibleRecipes != null && set.weightedCollectibleRecipes.Any(p => p != null && p.Id == recipeId);
        if (inSet && !Rules.Contains(set.recipeIdsFinished, recipeId))
        {
            set.recipeIdsFinished = Rules.Append(set.recipeIdsFinished, recipeId);
            if (set.PlayerIsFinishedCollecting())
                set.Locked = true;
            MetaScrapSetManager.Instance.Dirty = true;
            Rules.Host.SaveWhenAppropriate();
        }
        return set.Locked;
    }
}

/// <summary>The weighted list recipe scraps are drawn from.</summary>
public partial class MetaScrapSetManager
{
    /// <summary>Scraps that complete a recipe.</summary>
    public const int kScrapsPerRecipe = 3;

    /// <summary>Finishes a recipe in every unfinished set and takes it out of the scrap draw.</summary>
    public void MarkFinished(int recipeId)
    {
        foreach (var set in _data.ToArray())
        {
            if (!set.Locked)
                set.MarkFinished(recipeId);
        }
        if (_overallListArray != null)
            _overallListArray = _overallListArray.Where(p => p != null && p.Id != recipeId).ToArray();
    }

    /// <summary>
    /// Rebuilds the draw from every visible unfinished set, in store order, leaving out finished recipes.
    /// When a set first joins the draw, the ingredients of its first unfinished recipe are unlocked, once.
    /// </summary>
    public void UpdateList()
    {
        var list = new List<MetaRecipeQuantityPair>();
        foreach (var set in _data)
        {
            if (!set.Visible || set.Locked)
                continue;
            foreach (var pair in set.weightedCollectibleRecipes ?? Array.Empty<MetaRecipeQuantityPair>())
            {
                if (pair == null || Rules.Contains(set.recipeIdsFinished, pair.Id))
                    continue;
                list.Add(pair);
                if (!set.recipeIngredientsHaveBeenUnlocked)
                    UnlockIngredientsOf(set, pair.Id);
            }
            Rules.Host.SaveWhenAppropriate();
        }
        _overallListArray = list.ToArray();
    }

    // Unlocks the recipe's ingredients and marks the set, so it happens once per set.
    void UnlockIngredientsOf(MetaScrapSet set, int recipeId)
    {
        var recipe = MetaRecipeManager.Instance.Get(recipeId);
        if (recipe != null)
        {
            foreach (var item in recipe.GetIngredientsList())
                MetaRewardManager.UnlockMetaItem(item);
        }
        MetaItemManager.Instance.Dirty = true;
        set.recipeIngredientsHaveBeenUnlocked = true;
        Dirty = true;
    }

    /// <summary>A recipe id drawn from the scrap list by weight; -1 when the list is empty.</summary>
    public int GetScrap()
    {
        var list = _overallListArray;
        if (list == null || list.Length == 0)
            return -1;
        var pair = Qel.Utils.SelectWeightedItem(list, static p => p.quantity, static p => p);
        return pair?.Id ?? -1;
    }
}

/// <summary>Taste-profile texts.</summary>
public static partial class MetaTasteProfileExtensions
{
    public static string GetStyleName(this MetaTasteProfile profile) =>
        MetaStyleManager.Instance.Get(profile.styleId)?.Name ?? "None";
}
