/*
 * Checks the rules that look up and rearrange catalogue data: recipe matching and shuffling,
 * recipes derived from a parent, display texts and prices, and the weighted scrap draw. The tests
 * edit the rows of the loaded stores directly, call one rule, then read back the rows or the log.
 * Because rules search those shared lists, the place where a row is inserted and the order of
 * calls are often part of the case. A zero in a recipe grid is a wildcard slot, and item or recipe
 * ids such as 99 and 404 serve as ids that resolve to nothing.
 */
using Qel;
using Vorn.Simulation;
using VornData;

namespace Vorn.Rules.Tests.Progression;

public class CatalogueTests : ProgressionTestBase
{
    static MetaRecipeManager Recipes => MetaRecipeManager.Instance;

    /// <summary>
    /// Appends to the live store, so the order of calls is the list order the rules see. The name
    /// is built from the id, which is why log texts below read "Recipe Recipe 47". Called without a
    /// grid it passes an empty array, as the derived recipes do before they are rebuilt.
    /// </summary>
    static MetaRecipe AddRecipe(int id, params int[] grid)
    {
        var r = SimContent.Recipe(id, "Recipe " + id, SimContent.PaleStyle, grid);
        Recipes.Data.Add(r);
        return r;
    }

    // ------------------------------------------------------------------ matching

    [Fact]
    public void Matching_PrefersTheMostSpecificRecipeOverListOrder()
    {
        // Three wildcards, listed before the exact recipe.
        var loose = SimContent.Recipe(30, "Loose Pale", SimContent.PaleStyle, 10, 11, 12, 0, 0, 0, 16, 17, 18);
        // At index 0 this recipe would win if the first fit were taken.
        Recipes.Data.Insert(0, loose);

        // This grid fits both recipes, and the one without wildcards must win. The next grid
        // changes only the middle three slots, so just the loose recipe fits. The last one ends in
        // 10 instead of 18, a slot both recipes fix, so nothing fits.
        Assert.Equal(SimContent.PaleRecipe, Recipes.MatchRecipe(new[] { 10, 11, 12, 13, 14, 15, 16, 17, 18 }).id);
        Assert.Same(loose, Recipes.MatchRecipe(new[] { 10, 11, 12, 99, 98, 97, 16, 17, 18 }));
        Assert.Null(Recipes.MatchRecipe(new[] { 10, 11, 12, 13, 14, 15, 16, 17, 10 }));
    }

    [Theory]
    [InlineData(false, 31)]
    [InlineData(true, 32)]
    public void Matching_OnATie_TheEarlierRecipeWins(bool swapOrder, int winner)
    {
        // A fixes the first three slots and B the next three, so each has six wildcards and both
        // fit 20 to 28. Being equally specific, only their list order can decide: with the swap B
        // comes first and 32 wins.
        var a = SimContent.Recipe(31, "A", 1, 20, 21, 22, 0, 0, 0, 0, 0, 0);
        var b = SimContent.Recipe(32, "B", 1, 0, 0, 0, 23, 24, 25, 0, 0, 0);
        Recipes.Data.AddRange(swapOrder ? new[] { b, a } : new[] { a, b });
        Assert.Equal(winner, Recipes.MatchRecipe(new[] { 20, 21, 22, 23, 24, 25, 26, 27, 28 }).id);
    }

    [Fact]
    public void Matching_SpecialItemsMakeOnlyTheNamesake_AndTheBlankRecipeNeverMatches()
    {
        // Nine wildcards at the head of the list would fit any grid, so the null results below
        // depend on the blank recipe being passed over.
        Recipes.Data.Insert(0, SimContent.Recipe(MetaRecipeManager.kBlankRecipeId, "Blank", 1, 0, 0, 0, 0, 0, 0, 0, 0, 0));
        AddRecipe(33, 0, 0, 0, 0, 0, 0, 0, 0, 18);
        // Opens the centre slot, so that each special item can sit there and the namesake's grid
        // still fits.
        Recipes.Get(MetaRecipeManager.kVornRecipeId).requiredIngredients[4] = 0;

        foreach (int special in new[] { 53, 54, 55, 56, 57 })
        {
            var grid = new[] { 18, 18, 18, 18, special, 18, 18, 18, 18 };
            Assert.Equal(MetaRecipeManager.kVornRecipeId, Recipes.MatchRecipe(grid).id);
            // Now the first slot no longer fits the namesake. Recipe 33 still would, as it asks
            // only for 18 in the last slot, but a grid holding a special item may not fall back to
            // another recipe.
            grid[0] = 17;
            Assert.Null(Recipes.MatchRecipe(grid));
        }
        // Without a special item recipe 33 matches as usual. The next grid ends in 9, which leaves
        // only the blank recipe to fit, and so gives null.
        Assert.Equal(33, Recipes.MatchRecipe(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 18 }).id);
        Assert.Null(Recipes.MatchRecipe(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }));
    }

    /// <summary>
    /// The same nine-item grid is matched twice and only the player's tutorial step changes between
    /// the calls. A grid of the wrong length gives null and an error in the log, not an exception.
    /// </summary>
    [Fact]
    public void Matching_TheTutorialRecipeOnlyDuringTheTutorial_AndAShortGridIsRefused()
    {
        var grid = Enumerable.Repeat(10, 9).ToArray();
        Player.tutorialStep = ETutorialStep.RecipeFill;
        Assert.Equal(MetaRecipeManager.kTutorialRecipeId, Recipes.MatchRecipe(grid).id);
        Player.tutorialStep = ETutorialStep.DoneNewUserTutorial;
        Assert.Null(Recipes.MatchRecipe(grid));

        Assert.Null(Recipes.MatchRecipe(new[] { 10, 11 }));
        Assert.True(Log.Contains(LogLevel.Error, "MatchRecipe needs the nine item ids of the grid."));
    }

    // ------------------------------------------------------------------ shuffling

    [Fact]
    public void Shuffle_WithinOneTick_MovesEveryGridTheSameWay()
    {
        var a = AddRecipe(40, 1, 2, 3, 4, 5, 6, 7, 8, 9);
        var b = AddRecipe(41, 11, 12, 13, 14, 15, 16, 17, 18, 19);
        // The arrangement follows from the tick, so a frozen clock gives both recipes the same
        // permutation. Since b starts as a plus 10 in each slot, that relation must survive the
        // shuffle.
        RulesClock.MillisecondTicks = () => 123456;

        a.Shuffle();
        b.Shuffle();

        // Sorted, the grid still holds 1 to 9, so nothing was lost or doubled; unsorted it
        // differs, so something moved.
        Assert.Equal(Enumerable.Range(1, 9), a.requiredIngredients.Order());
        Assert.NotEqual(Enumerable.Range(1, 9), a.requiredIngredients);
        Assert.Equal(a.requiredIngredients.Select(x => x + 10), b.requiredIngredients);

        // Another tick, another arrangement.
        var c = AddRecipe(42, 1, 2, 3, 4, 5, 6, 7, 8, 9);
        RulesClock.MillisecondTicks = () => 123457;
        c.Shuffle();
        Assert.NotEqual(a.requiredIngredients, c.requiredIngredients);
    }

    [Fact]
    public void ShuffleRecipes_MakesEveryGridUnique_KeepsTheNamesake_AndRebuildsDerivedRecipes()
    {
        int tick = 1;
        // Each read returns a new tick. With a frozen clock, repeated shuffles would keep applying
        // one and the same permutation.
        RulesClock.MillisecondTicks = () => tick++;
        // Same ingredients as the pale ale, in the same order: the shuffle must tell them apart.
        var twin = AddRecipe(43, 10, 11, 12, 13, 14, 15, 16, 17, 18);
        var derived = AddRecipe(44);
        derived.parentRecipeId = twin.id;
        derived.ingredientSwaps = new[] { new IngredientSwap { toBeReplacedId = 13, newId = 50 } };
        // The blank starts at index 3, outside the last third, so the shuffle has to bring it
        // there.
        var malty = AddRecipe(MetaRecipeManager.kMaltyMagnateRecipeId, 10, 11, 12, 0, 13, 14, 15, 16, 17);
        // Cloned before the shuffle, since comparing with the live array would prove nothing if it
        // were changed in place.
        var namesake = (int[])Recipes.Get(MetaRecipeManager.kVornRecipeId).requiredIngredients.Clone();

        Recipes.ShuffleRecipes();

        // Left out are derived recipes, which follow their parent's grid, and grids of a single
        // repeated item, which no order can set apart.
        foreach (var r in Recipes.Data.Where(r => r.parentRecipeId == -1 && r.requiredIngredients.Distinct().Count() > 1))
            Assert.True(Recipes.IsUnique(r), r.Name);
        Assert.Equal(namesake, Recipes.Get(MetaRecipeManager.kVornRecipeId).requiredIngredients);
        Assert.True(Recipes.HasAtLeastOneBlankIngredientInLastThird(malty));
        // The expected grid starts from the twin as it is after the shuffle, so the derived recipe
        // must be rebuilt once its parent has its final order. The 13 occurs once, so replacing
        // its first occurrence is enough.
        var expected = (int[])twin.requiredIngredients.Clone();
        expected[Array.IndexOf(expected, 13)] = 50;
        Assert.Equal(expected, derived.requiredIngredients);
        Assert.Empty(Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void ShuffleRecipes_WarnsWhenAGridCannotBeMadeUnique_AndRevertsTheMaltyMagnateAfterItsTries()
    {
        int tick = 1;
        RulesClock.MillisecondTicks = () => tick++;
        AddRecipe(45, 10, 10, 10, 10, 10, 10, 10, 10, 11);
        AddRecipe(46, 10, 10, 10, 10, 10, 10, 10, 11, 10);
        // Every arrangement of nine like items is the same list; and it has no blank to move into the last third.
        var malty = AddRecipe(MetaRecipeManager.kMaltyMagnateRecipeId, 12, 12, 12, 12, 12, 12, 12, 12, 13);
        var original = (int[])malty.requiredIngredients.Clone();
        AddRecipe(47, 12, 12, 12, 12, 12, 12, 12, 12, 12);
        AddRecipe(48, 12, 12, 12, 12, 12, 12, 12, 12, 12);

        Recipes.ShuffleRecipes();

        Assert.True(Log.Contains(LogLevel.Warning, "Recipe Recipe 47 could not be made unique, could have the same ingredients as another recipe."));
        // The malty magnate's id is 8, hence this name. Its failed tries must leave the grid as it
        // was before the call, not in the last order tried.
        Assert.True(Log.Contains(LogLevel.Warning, "Recipe Recipe 8 exceeded shuffle tries"));
        Assert.Equal(original, malty.requiredIngredients);
        // The counter starts at 1 and rises by one per read, so passing the limit means the clock
        // was read at least that many times.
        Assert.True(tick > MetaRecipeManager.kMaltyMagnateShuffleTries);
    }

    /// <summary>
    /// Swaps apply in order, and each takes the first match still left. The parent holds 10 at
    /// indexes 0, 2 and 5: the first swap turns index 0 into 20, the second turns index 2 into 21,
    /// and index 5 keeps its 10. The swap for 99 finds nothing and changes nothing.
    /// </summary>
    [Fact]
    public void UpdateToParent_AppliesEachSwapToTheNextOccurrence()
    {
        var parent = AddRecipe(50, 10, 11, 10, 12, 13, 10, 14, 15, 16);
        var child = AddRecipe(51);
        child.parentRecipeId = 50;
        child.ingredientSwaps = new[]
        {
            new IngredientSwap { toBeReplacedId = 10, newId = 20 },
            new IngredientSwap { toBeReplacedId = 10, newId = 21 },
            new IngredientSwap { toBeReplacedId = 99, newId = 22 },
        };

        child.UpdateToParent();

        Assert.Equal(new[] { 20, 11, 21, 12, 13, 10, 14, 15, 16 }, child.requiredIngredients);
        // The child needs its own array, or its swaps would be written into the parent's grid.
        Assert.NotSame(parent.requiredIngredients, child.requiredIngredients);
        // A derived recipe is valid while every swap names an item its grid still holds.
        Assert.False(child.IsValid());
        // Drops the swap from 99 to 22, neither of which is in the grid, and the child becomes
        // valid. A parent id that resolves to nothing makes it invalid again.
        child.ingredientSwaps = child.ingredientSwaps.Take(2).ToArray();
        Assert.True(child.IsValid());
        child.parentRecipeId = 404;
        Assert.False(child.IsValid());
        var orphan = AddRecipe(52, 1, 2, 3);
        orphan.parentRecipeId = 404;
        // With no parent to copy from, the grid is left as it stands.
        orphan.UpdateToParent();
        Assert.Equal(new[] { 1, 2, 3 }, orphan.requiredIngredients);
    }

    [Fact]
    public void UniquenessAndTheLastThird()
    {
        var shortOne = AddRecipe(53, 10, 11, 12);
        Assert.False(Recipes.IsUnique(shortOne)); // the pale ale starts with it
        Assert.True(Recipes.IsUnique(AddRecipe(54)));
        // The check is one-sided: the three-item recipe clashes with the pale ale, yet the pale
        // ale stays unique beside it.
        Assert.True(Recipes.IsUnique(Recipes.Get(SimContent.PaleRecipe)));

        // Indexes 5 and 8 count as the last third but index 6 does not, so it is the right-hand
        // column of a grid of three rows, not the last three entries of the array.
        Assert.False(Recipes.HasAtLeastOneBlankIngredientInLastThird(AddRecipe(55, 1, 1, 1, 1, 1, 1, 0, 1, 1)));
        Assert.True(Recipes.HasAtLeastOneBlankIngredientInLastThird(AddRecipe(56, 1, 1, 1, 1, 1, 0, 1, 1, 1)));
        Assert.True(Recipes.HasAtLeastOneBlankIngredientInLastThird(AddRecipe(57, 1, 1, 1, 1, 1, 1, 1, 1, 0)));
    }

    // ------------------------------------------------------------------ recipe and item queries

    [Fact]
    public void RecipeQueries()
    {
        var pale = Recipes.Get(SimContent.PaleRecipe);
        Assert.Equal(36, pale.GetEstimatedCost());
        var odd = AddRecipe(60, 10, 0, 99, 10, 11, 0, 0, 0, 0);
        MetaItemManager.Instance.Get(11).rewardId = -1;
        // Only the two 10s are priced, at 4 each. The wildcards, the unknown 99 and item 11, whose
        // rewardId is now -1, add nothing, though 11 still appears in the ingredients list below.
        Assert.Equal(8, odd.GetEstimatedCost());
        Assert.Equal(new[] { 10, 10, 11 }, odd.GetIngredientsList().Select(i => i.id));
        Assert.True(odd.SlotIsGlobalWildcard(1));
        Assert.False(odd.SlotIsGlobalWildcard(0));
        Assert.Equal(EItemType.Grain, odd.GetSlotWildcardType(0));
        Assert.Equal(EItemType.Unknown, odd.GetSlotWildcardType(2));
        // An unknown item does not make a nine-slot grid invalid, but having only three slots
        // does.
        Assert.True(odd.IsValid());
        Assert.False(AddRecipe(61, 10, 11, 12).IsValid());

        Assert.Equal("No description.\n[444444]Pale Ale: [-]", pale.GetDescription());
        pale.overrideDescription = "Crisp.";
        Assert.Equal("Crisp.", pale.GetDescriptionWithoutStyle());
        // With a style id that resolves to nothing, the style line is dropped and only the
        // recipe's own text remains.
        pale.styleId = 999;
        Assert.Equal("Crisp.", pale.GetDescription());

        var copy = Recipes.AddNewPlayerItem();
        copy.CopyFrom(pale);
        var copyOfCopy = Recipes.AddNewPlayerItem();
        copyOfCopy.CopyFrom(copy);
        // The walk follows copiedFromId through both copies back to the pale ale.
        Assert.Same(pale, copyOfCopy.GetOriginalRecipe());
        Assert.NotSame(pale.requiredIngredients, copy.requiredIngredients);
        // A copy gets its own grid but shares the swaps array, so editing a swap in place shows in
        // both recipes.
        Assert.Same(pale.ingredientSwaps, copy.ingredientSwaps);
        copy.copiedFromId = copyOfCopy.id; // a loop in the data ends the walk
        Assert.NotNull(copyOfCopy.GetOriginalRecipe());
    }

    /// <summary>
    /// A sprite name that is set wins. A null or empty one falls back to the type's name in lower
    /// snake case, except for Unknown, which gives null.
    /// </summary>
    [Theory]
    [InlineData(EItemType.Grain, null, "grain")]
    [InlineData(EItemType.Hop, "", "hop")]
    [InlineData(EItemType.Yeast, null, "yeast")]
    [InlineData(EItemType.Water, null, "water")]
    [InlineData(EItemType.RecipeModifier, null, "recipe_modifier")]
    [InlineData(EItemType.Unknown, null, null)]
    [InlineData(EItemType.Hop, "cascade", "cascade")]
    public void ItemSpriteNames(EItemType type, string sprite, string expected)
    {
        Assert.Equal(expected, new MetaItem { type = type, spriteName = sprite }.GetAdjustedSpriteName());
    }

    [Fact]
    public void ItemQueries()
    {
        Assert.Equal("42", new MetaItem { id = 42 }.GetIdentifier());
        Assert.Equal("B", new MetaItem { id = 42, overrideIdentifier = "B" }.GetIdentifier());
        // An item that can be bought is shown whatever its type. One that cannot must be owned and
        // have a known type.
        Assert.True(new MetaItem { type = EItemType.Unknown, canPurchasedFromBrewMenu = true }.IsShownInBrewMenuIngredientsList());
        Assert.False(new MetaItem { type = EItemType.Hop, canPurchasedFromBrewMenu = false }.IsShownInBrewMenuIngredientsList());
        Assert.True(new MetaItem { type = EItemType.Hop, canPurchasedFromBrewMenu = false, quantityOwned = 1 }.IsShownInBrewMenuIngredientsList());
        Assert.False(new MetaItem { type = EItemType.Unknown, canPurchasedFromBrewMenu = false, quantityOwned = 1 }.IsShownInBrewMenuIngredientsList());

        Assert.Equal("Pale Ale", MetaTasteProfileManager.Instance.Get(4).GetStyleName());
        Assert.Equal("None", new MetaTasteProfile { styleId = 999 }.GetStyleName());
    }

    [Fact]
    public void RewardTexts()
    {
        var items = MetaItemManager.Instance;
        items.Get(10).description = "Pale malt.";
        var reward = new MetaReward { metaItemIds = new[] { 10, 11 }, recipesUnlocked = new[] { SimContent.StoutRecipe } };
        // With two items the text comes from the unlocked recipe. With exactly one item, as in the
        // next case, the item's own description wins although the recipe is still listed.
        Assert.StartsWith("No description.\n[444444]Stout", reward.GetDescription());
        reward.metaItemIds = new[] { 10 };
        Assert.Equal("Pale malt.", reward.GetDescription());
        // Neither the item id nor a recipe gives a text now, so the fallback appears. An override
        // beats them all.
        reward.metaItemIds = new[] { 404 };
        reward.recipesUnlocked = new int[0];
        Assert.Equal("No description.", reward.GetDescription());
        reward.overrideDescription = "A gift.";
        Assert.Equal("A gift.", reward.GetDescription());

        Assert.Equal("FREE", reward.GetPriceString());
        reward.softPrice = 12;
        Assert.Equal("[ffffff]`[-]12", reward.GetPriceString());
        Assert.Equal("[ffffff]`[-]12", reward.GetSoftPriceString());
    }

    // ------------------------------------------------------------------ scraps

    MetaScrapSet AddSet(int id, bool visible, params (int recipe, float weight)[] pairs)
    {
        var set = new MetaScrapSet
        {
            id = id,
            Visible = visible,
            weightedCollectibleRecipes = pairs.Select(p => new MetaRecipeQuantityPair { Id = p.recipe, quantity = p.weight }).ToArray(),
        };
        MetaScrapSetManager.Instance.Data.Add(set);
        return set;
    }

    [Fact]
    public void ScrapDraws_FollowTheWeightsOfVisibleUnfinishedSets()
    {
        var scraps = MetaScrapSetManager.Instance;
        scraps.UpdateList();
        Assert.Equal(-1, scraps.GetScrap());

        // A hidden set and a finished one, listed first: neither takes part.
        AddSet(2, false, (CareerContent.HarbourPorter, 5f));
        var done = AddSet(3, true, (SimContent.PaleRecipe, 5f));
        done.Locked = true;
        var set = AddSet(1, true, (SimContent.StoutRecipe, 1f), (SimContent.WheatRecipe, 3f));
        set.recipeIdsFinished = new int[0];
        scraps.UpdateList();

        // The values run along the summed weights, 1 for stout and 3 for wheat. Up to and
        // including 1.0 is stout, and from there to 4.0 is wheat. A hidden or finished set taking
        // part would shift these bounds.
        UseRandom(new ScriptedRandom(0.5, 1.0, 1.01, 4.0));
        Assert.Equal(SimContent.StoutRecipe, scraps.GetScrap());
        Assert.Equal(SimContent.StoutRecipe, scraps.GetScrap());
        Assert.Equal(SimContent.WheatRecipe, scraps.GetScrap());
        Assert.Equal(SimContent.WheatRecipe, scraps.GetScrap());

        scraps.MarkFinished(SimContent.StoutRecipe);
        Assert.Equal(new[] { SimContent.StoutRecipe }, set.recipeIdsFinished);
        Assert.False(set.Locked);
        // Zero would pick the first entry, which was stout. Getting wheat shows that a finished
        // recipe leaves the draw at once, without another UpdateList.
        UseRandom(new ScriptedRandom(0.0));
        Assert.Equal(SimContent.WheatRecipe, scraps.GetScrap());

        scraps.MarkFinished(SimContent.WheatRecipe);
        // On a scrap set Locked means finished: completing its last recipe sets it, and the draw
        // then returns -1 both before and after the list is rebuilt.
        Assert.True(set.Locked);
        Assert.True(set.EntireSetIsFinished());
        Assert.Equal(-1, scraps.GetScrap());
        scraps.UpdateList();
        Assert.Equal(-1, scraps.GetScrap());
    }

    [Fact]
    public void JoiningTheDraw_UnlocksTheIngredientsOfTheSetsFirstUnfinishedRecipeOnce()
    {
        var items = MetaItemManager.Instance;
        foreach (var item in items.Data)
            item.Locked = true;
        var set = AddSet(1, true, (SimContent.StoutRecipe, 1f), (SimContent.WheatRecipe, 1f));
        // With the stout finished, the wheat is the first unfinished recipe, so its ingredients
        // are the ones to unlock.
        set.recipeIdsFinished = new[] { SimContent.StoutRecipe };
        // Cleared here so that the Dirty check below reflects the call to UpdateList and not the
        // setup.
        ClearDirty();

        MetaScrapSetManager.Instance.UpdateList();

        // The wheat's grid: 12 three times, then 13 to 18; the stout's own 11 stays locked.
        Assert.True(set.recipeIngredientsHaveBeenUnlocked);
        Assert.All(new[] { 12, 13, 14, 15, 16, 17, 18 }, id => Assert.False(items.Get(id).Locked));
        Assert.True(items.Get(11).Locked);
        Assert.True(MetaScrapSetManager.Instance.Dirty);

        // Locks one ingredient again to show that the second update leaves it alone, as the set
        // already carries its unlocked flag.
        items.Get(12).Locked = true;
        MetaScrapSetManager.Instance.UpdateList();
        Assert.True(items.Get(12).Locked);
    }

    /// <summary>
    /// A recipe without a description gives an empty string, never null, and clearing one that was
    /// not set does no harm. Setting a second text replaces the first.
    /// </summary>
    [Fact]
    public void SessionScrapDescriptions()
    {
        Assert.Equal("", Recipes.GetSessionScrapDescription(3));
        Recipes.ClearSessionScrapDescription(3);
        Assert.Equal("", Recipes.GetSessionScrapDescription(3));
        Recipes.SetSessionScrapDescription(3, "Fi*** W****");
        Recipes.SetSessionScrapDescription(3, "Field W****");
        Assert.Equal("Field W****", Recipes.GetSessionScrapDescription(3));
        Recipes.ClearSessionScrapDescription(3);
        Assert.Equal("", Recipes.GetSessionScrapDescription(3));
    }
}
