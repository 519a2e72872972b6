/*
 * Holds the row ids and tip keys that game code relies on, and verifies that the data supplies
 * them. CodeNamed turns the constants into one sequence of store, id, expected type and role, and
 * CheckCodeNamedRows looks up each entry and then the tip keys. Other checks share these lists:
 * CheckEvents reads CodeNamed, and the employee, item and recipe checks use the volunteer and
 * special item ids. An id changed here therefore alters those rules as well.
 */
using VornData;

namespace Vorn.ContentBuilder;

public sealed partial class ContentValidator
{
    /// <summary>The volunteers who stand in, unpaid, for an employee who quit.</summary>
    internal static readonly int[] VolunteerIds = { -3, -4, -5 };

    /// <summary>
    /// The companions hired with each starting character of a new game, in hiring order (by the chosen id; any
    /// other choice takes the last line).
    /// </summary>
    internal static readonly (int chosen, int[] companions)[] StartingCompanions =
    {
        (1, new[] { 51, 21, 35 }),
        (0, new[] { 50, 35, 21 }),
        (52, new[] { 50, 51, 21 }),
        (53, new[] { 35, 50, 51 }),
    };

    /// <summary>The mouse's special recipe and the reward that unlocks it when a lucky mouse is caught.</summary>
    internal const int MouseRecipeId = 81;
    internal const int MouseRecipeRewardId = 180;

    /// <summary>The special ingredients that only the namesake recipe takes.</summary>
    internal static readonly int[] SpecialItemIds =
    {
        MetaItemManager.kWhiteBeesHoneyId, MetaItemManager.kChunkOfCretaceousAmberId, MetaItemManager.kVadedChampionsPendantId,
        MetaItemManager.kKeyToEddysBodegaId, MetaItemManager.kBansheeTearsId,
    };

    /// <summary>Customer remarks the customer and batch rules add by id.</summary>
    internal const int HighestGossipId = 22;

    /// <summary>What the cheapest instant market research costs (5 customers, customers only, instantly).</summary>
    internal const int TutorialResearchCost = (100 + 200) * 2;

    /// <summary>Every tip key the game asks for.</summary>
    internal static readonly string[] TipKeys =
    {
        "aboutMarkup", "batchDisplayLimit", "batchesMenu", "cannotBrewHolding", "cannotBrewMultiple", "careerComplete",
        "challenges", "draggingIngredients", "events", "extraCraftPointInfo", "feedback", "ingredientsTab", "levelUp",
        "lowFunds", "maltyMagnateGiven", "maltyMagnateViewed", "marketplaceCompetition", "mice", "outfits", "pauseWhenIdle",
        "poorSales", "qualityCap", "recipeScraps", "recipeSorting", "rotatingMarketplaces", "seasonalMarketplaces",
        "spaceavailable", "splitbatch", "storage", "swipingBatches", "toughMarket", "whyHire",
    };

    /// <summary>
    /// Store selects the store to search and Expected is the type the row found there must have.
    /// Role only feeds the error text, where it tells a data author why the row is needed.
    /// </summary>
    sealed record Named(Type Store, int Id, Type Expected, string Role);

    /// <summary>
    /// Builds the entries afresh at each enumeration. A row may be yielded more than once under
    /// different roles, in which case a missing one is reported once per role.
    /// </summary>
    static IEnumerable<Named> CodeNamed()
    {
        // Covers the usual case, where the store's row type is also the expected type; an entry
        // that needs a more specific kind is built with Named directly.
        Named R<T>(int id, string role) where T : Meta => new(typeof(T), id, typeof(T), role);

        yield return R<MetaRecipe>(MetaRecipeManager.kLowestCostRecipeId, "the cheapest recipe, gift of the low-funds rescue");
        yield return R<MetaRecipe>(MetaRecipeManager.kMaltyMagnateRecipeId, "the recipe with blank slots");
        yield return R<MetaRecipe>(MetaRecipeManager.kTutorialRecipeId, "the tutorial recipe");
        yield return R<MetaRecipe>(MetaRecipeManager.kVornRecipeId, "the namesake recipe");
        yield return R<MetaRecipe>(MetaRecipeManager.kEddysTerribaleRecipeId, "the recipe customers remark on with their own line");
        yield return R<MetaRecipe>(MouseRecipeId, "the mouse's special recipe");

        yield return R<MetaReward>(MetaRewardManager.kNewPlayerRewardId, "the new-game set-up");
        yield return R<MetaReward>(MetaRewardManager.kTutorialCompleteRewardId, "the end of the tutorial");
        yield return R<MetaReward>(MetaRewardManager.kEdmundsLifeRewardId, "the reward whose revealed equipment is left out of the equipment count");
        yield return R<MetaReward>(MouseRecipeRewardId, "the reward that unlocks the mouse's special recipe");
        yield return R<MetaReward>(223, "the developer menu's screenshot set-up");

        // Listing an event here has a second effect: CheckEvents then insists that it is a fixed
        // event.
        foreach (int id in new[]
                 {
                     MetaEventManager.kGreatWhiteAleId, MetaEventManager.kSissyFussEventId, MetaEventManager.kMaltyMagnateId,
                     MetaEventManager.kEdmundsYouthEventId, 75, MetaEventManager.kEddysBrewdegaEventId, MetaEventManager.kRiddleSoSweetEventId,
                     MetaEventManager.kBlauForBlauEventId, MetaEventManager.kAllGrownVadedEventId,
                 })
            yield return R<MetaEvent>(id, "an event the game names");

        foreach (int id in new[]
                 {
                     21, 50, 52, 53, MetaChallengeManager.kPrideOfTheCityChampionId, MetaChallengeManager.kLegendOfVornId,
                     MetaChallengeManager.kGhostHunterId, MetaChallengeManager.kGhostlyTearsId,
                 })
            yield return R<MetaChallenge>(id, "a challenge the game names");
        // The row sits in the store of all challenges but must be of the MetaChallengeMisc kind,
        // so the two types differ. Going through the helper would accept any kind of challenge.
        yield return new Named(typeof(MetaChallenge), MetaChallengeManager.kBlauMovingUpMonthsGreaterThanId, typeof(MetaChallengeMisc),
            "the challenge whose month a special reward sets");

        foreach (int id in new[]
                 {
                     MetaMarketplaceManager.kDiveBarId, MetaMarketplaceManager.kTwelveBellsId, MetaMarketplaceManager.kEddysBodegaId,
                     MetaMarketplaceManager.kBackersBarId, MetaMarketplaceManager.kYourBodegaID, 32, 48,
                 })
            yield return R<MetaMarketplace>(id, "a marketplace the game names");

        yield return R<MetaItem>(MetaItemManager.kWildcardId, "the grid wildcard");
        // Each special ingredient must exist as an item; CheckItems and CheckRecipes then control
        // how it may be sold and used.
        foreach (int id in SpecialItemIds)
            yield return R<MetaItem>(id, "a special ingredient of the namesake recipe");

        foreach (int id in new[] { MetaItemShopSetManager.kFirstSetId, MetaItemShopSetManager.kCretaceousAmberSetId, MetaItemShopSetManager.kNewSetForCompletedGames })
            yield return R<MetaItemShopSet>(id, "an item-shop set the game names");

        foreach (int id in MetaEmployeeManager.kDefaultEmployeesToChooseFrom)
            yield return R<MetaEmployee>(id, "a starting character of a new game");
        // The companion lists overlap, so their twelve entries come down to four ids (51, 21, 35
        // and 50), and a missing one is reported once in this role.
        foreach (int id in StartingCompanions.SelectMany(c => c.companions).Distinct())
            yield return R<MetaEmployee>(id, "a companion hired with a starting character");
        foreach (int id in VolunteerIds)
            yield return R<MetaEmployee>(id, "a volunteer");
        yield return R<MetaEmployee>(MetaEmployeeManager.kDrBootsId, "an employee the hireable count leaves out");
        yield return R<MetaEmployee>(MetaEmployeeManager.kTapperId, "an employee the hireable count leaves out");
        yield return R<MetaEmployee>(MetaEmployeeManager.kMouseId, "the mouse");

        yield return R<MetaEffect>(MetaEffectManager.kCUEffectId, "the brewing legend's ability");
        yield return R<MetaOutfit>(MetaOutfitManager.kCUOutfitId, "the brewing legend's outfit");
        yield return R<MetaTasteProfile>(4, "the taste profile of a customer whose profile could not be drawn");
        yield return R<MetaTasteProfile>(MetaTasteProfileManager.kWildcardStyleId, "the judge of an event without judges");
        yield return R<MetaStyle>(30, "the style that stands for no style");
        yield return R<MetaFlavor>(39, "the flavour the developer menu adds");
        // The upper end is included, so ids 0 to 22 make 23 remarks that must exist without a gap.
        for (int id = 0; id <= HighestGossipId; id++)
            yield return R<MetaGossip>(id, "a customer remark the rules add");
        foreach (int id in new[] { 2, 6, 7, 13 })
            yield return R<MetaEquipment>(id, "equipment the developer menu puts to use");
    }

    /// <summary>
    /// Looks only for what is missing, withdrawn or of the wrong kind. Rows and tips that code does
    /// not name pass unnoticed.
    /// </summary>
    void CheckCodeNamedRows()
    {
        foreach (var named in CodeNamed())
        {
            var store = _set.Store(StoreCatalog.ByRowType(named.Store).Stem);
            var row = store.Get(named.Id);
            // A withdrawn row is as bad as a missing one here, since code would still ask for it
            // by id. The message tells the two cases apart.
            if (row == null || row.ShouldBeDeleted)
            {
                StoreError("VC210", named.Store, What(named.Store) + " " + N(named.Id) + " (" + named.Role + ") is named by the game but "
                                                 + (row == null ? "does not exist" : "is withdrawn (ShouldBeDeleted)"));
                // Ends the entry here, because a missing row has no type to test below and a
                // withdrawn one has already been reported.
                continue;
            }
            // Subclasses pass, so an entry expecting MetaChallenge accepts any kind of challenge,
            // while the one expecting MetaChallengeMisc rejects, for example, a sale challenge.
            if (!named.Expected.IsInstanceOfType(row))
                Error("VC211", row, "kind", "the game uses this row as a " + named.Expected.Name + " (" + named.Role + "), but it is a " + row.GetType().Name);
        }

        var tips = _set.Rows<MetaTip>().Where(t => !t.ShouldBeDeleted).ToList();
        foreach (string key in TipKeys)
        {
            // The comparison is exact and case-sensitive, so a tip keyed "spaceAvailable" would
            // not satisfy "spaceavailable".
            if (!tips.Any(t => t.key == key))
                StoreError("VC212", typeof(MetaTip), "no tip has the key \"" + key + "\", which the game shows");
        }
    }

    /// <summary>
    /// Makes a readable name from the row type by dropping "Meta" and lowering the case: MetaRecipe
    /// becomes "recipe". The two types listed first have names of several words, which that rule
    /// would run together as "tasteprofile" and "itemshopset".
    /// </summary>
    static string What(Type t) => t == typeof(MetaTasteProfile) ? "taste profile"
        : t == typeof(MetaItemShopSet) ? "item-shop set"
        : t.Name.Replace("Meta", "").ToLowerInvariant();
}
