/*
 * Checks rewards and the rows that hand them out or show text: amounts, references, reward chains,
 * shop offers, scrap weights, tips and customer remarks. Validate calls the four methods one after
 * another, and they share no state beyond the content set and the diagnostics. Each walks the rows
 * of its store and reports every problem it meets, so one row can yield several findings.
 * References are resolved through Find, which treats a withdrawn row as missing.
 */
using VornData;

namespace Vorn.ContentBuilder;

// Rewards, the item shop, scrap sets, tips and customer remarks.
public sealed partial class ContentValidator
{
    void CheckRewards()
    {
        // Find returns null for a withdrawn row, so a reward 0 that is marked for deletion passes.
        var zero = Find<MetaReward>(0);
        if (zero != null)
            Error("VC270", zero, "id", "there is no reward 0: employees and marketplaces without a reward read back as reward 0, and a reward chain to 0 reads back as none");
        foreach (var r in _set.Rows<MetaReward>())
        {
            if (r.softPrice < 0)
                Error("VC271", r, "softPrice", "a price cannot be negative");
            if (r.softCash < 0)
                Error("VC271", r, "softCash", "coins given cannot be negative (charge with softPrice instead)");
            if (r.storageAdded < 0)
                Error("VC271", r, "storageAdded", "storage slots added cannot be negative");
            RefList<MetaItem>(r, "metaItemIds", r.metaItemIds);
            // Fewer quantities than items is accepted, and a null array counts as empty: three
            // items with two quantities pass, two items with three do not.
            if ((r.metaItemQuantities?.Length ?? 0) > (r.metaItemIds?.Length ?? 0))
                Error("VC271", r, "metaItemQuantities", "there are more quantities than items");
            var quantities = r.metaItemQuantities ?? Array.Empty<int>();
            for (int i = 0; i < quantities.Length; i++)
                if (quantities[i] < 1)
                    Error("VC271", r, "metaItemQuantities[" + N(i) + "]", "a quantity is at least 1");
            // A null list is skipped. Inside a list -1 has no special meaning and is looked up
            // like any other id, unlike in the single field setMouseOutfitId below, where it means
            // none.
            RefList<MetaEquipment>(r, "equipmentsVisible", r.equipmentsVisible);
            RefList<MetaEquipment>(r, "equipmentsUnlocked", r.equipmentsUnlocked);
            RefList<MetaMarketplace>(r, "marketplacesVisible", r.marketplacesVisible);
            RefList<MetaMarketplace>(r, "marketplacesUnlocked", r.marketplacesUnlocked);
            RefList<MetaMarketplace>(r, "marketplacesNonVisible", r.marketplacesNonVisible);
            RefList<MetaEmployee>(r, "employeesVisible", r.employeesVisible);
            RefList<MetaEmployee>(r, "employeesUnlocked", r.employeesUnlocked);
            RefList<MetaEvent>(r, "eventsVisible", r.eventsVisible);
            RefList<MetaEvent>(r, "eventsNonVisible", r.eventsNonVisible);
            RefList<MetaItem>(r, "itemsVisible", r.itemsVisible);
            RefList<MetaItem>(r, "itemsUnlocked", r.itemsUnlocked);
            RefList<MetaItemShopSet>(r, "itemShopSetsVisible", r.itemShopSetsVisible);
            RefList<MetaScrapSet>(r, "scrapSetsVisible", r.scrapSetsVisible);
            RefList<MetaRecipe>(r, "recipesVisible", r.recipesVisible);
            RefList<MetaRecipe>(r, "recipesUnlocked", r.recipesUnlocked);
            RefList<MetaRecipe>(r, "recipesNonVisible", r.recipesNonVisible);
            RefList<MetaRecipe>(r, "recipesLocked", r.recipesLocked);
            RefList<MetaRecipe>(r, "recipeScrapsGiven", r.recipeScrapsGiven);
            RefList<MetaChallenge>(r, "challengesUnlocked", r.challengesUnlocked);
            RefList<MetaChallenge>(r, "challengesVisible", r.challengesVisible);
            RefList<MetaChallenge>(r, "challengesNotSecret", r.challengesNotSecret);
            RefList<MetaChallenge>(r, "challengesRecommended", r.challengesRecommended);
            RefList<MetaOutfit>(r, "outfitsUnlocked", r.outfitsUnlocked);
            Ref<MetaOutfit>(r, "setMouseOutfitId", r.setMouseOutfitId);
            // These entries carry a delay besides the event id, so RefList cannot take them and
            // the field path is built by hand, as in "eventsVisibleLater[0].eventId".
            var later = r.eventsVisibleLater ?? Array.Empty<TimedEventSetVisible>();
            for (int i = 0; i < later.Length; i++)
            {
                string at = "eventsVisibleLater[" + N(i) + "]";
                if (!Exists<MetaEvent>(later[i].eventId))
                    Error("VC200", r, at + ".eventId", "event " + N(later[i].eventId) + " does not exist");
                if (later[i].inMonthsMin < 0)
                    Error("VC271", r, at + ".inMonthsMin", "a delay cannot be negative");
                // Equal bounds pass. A negative inMonthsMax needs no check of its own: with a
                // minimum of 0 or more it fails here, and a negative minimum is reported above.
                if (later[i].inMonthsMin > later[i].inMonthsMax)
                    Error("VC300", r, at + ".inMonthsMin", "inMonthsMin " + N(later[i].inMonthsMin) + " is above inMonthsMax " + N(later[i].inMonthsMax));
            }

            // The value -1 ends a chain, so only rewards that point onward are followed.
            if (r.pointsToRewardId != -1)
            {
                if (r.pointsToRewardId == r.id)
                    Error("VC272", r, "pointsToRewardId", "a reward cannot point to itself");
                else if (!Exists<MetaReward>(r.pointsToRewardId))
                    Error("VC200", r, "pointsToRewardId", "reward " + N(r.pointsToRewardId) + " does not exist");
                else
                {
                    // Granting follows the chain, so a loop would never end.
                    var seen = new HashSet<int> { r.id };
                    // The walk ends at a reward that points nowhere or at a missing one; a broken
                    // link further along is reported when the row holding it is checked. Where 5
                    // points to 6, 6 to 7 and 7 back to 6, checking 5 meets 6 twice and reports
                    // it, although 5 is outside the loop.
                    for (var next = Find<MetaReward>(r.pointsToRewardId); next != null && next.pointsToRewardId != -1; next = Find<MetaReward>(next.pointsToRewardId))
                    {
                        if (!seen.Add(next.id))
                        {
                            Error("VC272", r, "pointsToRewardId", "the reward chain comes back to reward " + N(next.id) + " and never ends");
                            // Without this exit the walk would circle forever, just as granting
                            // would.
                            break;
                        }
                    }
                }
            }
        }
    }

    void CheckItemShopSets()
    {
        foreach (var set in _set.Rows<MetaItemShopSet>())
        {
            var items = set.items ?? Array.Empty<ItemShopItem>();
            for (int i = 0; i < items.Length; i++)
            {
                string at = "items[" + N(i) + "]";
                var offer = items[i];
                // One lookup serves both checks: a null result is a broken reference, and
                // otherwise the reward's own item list is examined, because the shop takes its
                // picture of the offer from there.
                var reward = Find<MetaReward>(offer.rewardId);
                if (reward == null)
                    Error("VC200", set, at + ".rewardId", "reward " + N(offer.rewardId) + " does not exist");
                else if (reward.metaItemIds == null || reward.metaItemIds.Length == 0)
                    Error("VC280", set, at + ".rewardId", "the shop shows the first item of the offer's reward, but reward " + N(reward.id) + " holds no item");
                // Exactly 1 passes and 0 fails, so an offer that could never appear is reported.
                if (offer.chanceToBeIncluded <= 0 || offer.chanceToBeIncluded > 1)
                    Error("VC280", set, at + ".chanceToBeIncluded", "a chance runs from above 0 up to 1");
                if (offer.quantityAvailable < 1)
                    Error("VC280", set, at + ".quantityAvailable", "an offer has at least 1 unit");
            }
            // This is only a warning because the text matters just when this set is the last
            // visible one.
            if (string.IsNullOrWhiteSpace(set.message))
                Warning("VC280", set, "message", "the shop shows the message of the last visible set, and this one is empty");
        }
    }

    void CheckScrapSets()
    {
        foreach (var set in _set.Rows<MetaScrapSet>())
        {
            var pairs = set.weightedCollectibleRecipes ?? Array.Empty<MetaRecipeQuantityPair>();
            // A null list is treated as empty, so it gives this one finding and the loop below
            // does nothing.
            if (pairs.Length == 0)
                Error("VC281", set, "weightedCollectibleRecipes", "a scrap set yields the scraps of its recipes, and it has none");
            for (int i = 0; i < pairs.Length; i++)
            {
                string at = "weightedCollectibleRecipes[" + N(i) + "]";
                // Locked is read from the row as written. What the new-game reward locks or
                // unlocks is not taken into account here.
                var recipe = Find<MetaRecipe>(pairs[i].Id);
                if (recipe == null)
                    Error("VC200", set, at + ".Id", "recipe " + N(pairs[i].Id) + " does not exist");
                else if (!recipe.Locked)
                    Warning("VC281", set, at + ".Id", "recipe " + N(recipe.id) + " is unlocked from the start, so its scraps find nothing new");
                // A weight of 0 is reported as well as a negative one, since neither gives the
                // recipe a share in the pick.
                if (pairs[i].quantity <= 0)
                    Error("VC245", set, at + ".quantity", "a weight in a random pick must be above 0");
            }
            RefList<MetaRecipe>(set, "recipeIdsFinished", set.recipeIdsFinished);
        }
    }

    void CheckTipsAndGossip()
    {
        // Maps each key to the first tip that uses it, in row order. Ordinal comparison keeps
        // "Intro" and "intro" apart.
        var keys = new Dictionary<string, MetaTip>(StringComparer.Ordinal);
        foreach (var tip in _set.Rows<MetaTip>())
        {
            if (string.IsNullOrEmpty(tip.key))
            {
                Error("VC290", tip, "key", "a tip is shown by its key, and this one has none");
                // A tip without a key cannot be shown, so its text and visibility are not checked,
                // and it must not enter the dictionary, where a null key would throw.
                continue;
            }
            // The first tip stays in the dictionary, so with three tips on one key the second and
            // the third are each reported against the first.
            if (keys.TryGetValue(tip.key, out var first))
                Warning("VC290", tip, "key", "tip " + N(first.id) + " has the same key and is the one shown");
            else
                keys[tip.key] = tip;
            if (string.IsNullOrWhiteSpace(tip.description))
                Error("VC290", tip, "description", "the tip has no text");
            // Hiding a tip may be intended, so this does not fail as an error, unlike a missing
            // key or text.
            if (!tip.Visible)
                Warning("VC290", tip, "Visible", "an invisible tip is never shown");
        }
        // Remarks have no key to compare, so two with the same text pass.
        foreach (var g in _set.Rows<MetaGossip>())
            if (string.IsNullOrWhiteSpace(g.message))
                Error("VC291", g, "message", "a customer remark needs its text");
    }
}
