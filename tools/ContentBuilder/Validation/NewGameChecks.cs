/*
 * Plays through the set-up of a new game on paper and reports content that would stall the
 * tutorial or leave the player short of coins. CheckNewGame resolves the set-up reward, applies
 * its recipe lists to copies of the row flags and judges the tutorial recipe against the result.
 * FirstListedMarketplace does the same for marketplaces, and its pick, which may be null, goes to
 * CheckStartingStaffAndCoins for the coin sums. The rows are only read, and findings leave through
 * Error, Warning and StoreError.
 */
using System.Globalization;
using VornData;

namespace Vorn.ContentBuilder;

// The first minutes of a new game: what reward 26 sets up, what the tutorial asks the player to pay for, and what the
// first screens list first.
public sealed partial class ContentValidator
{
    /// <summary>The reward a grant ends up applying (a reward may point to another).</summary>
    MetaReward Effective(MetaReward reward)
    {
        // Remembering visited ids ends the walk on a looping chain: where 5 points to 6 and 6 back
        // to 5, the second visit to 5 fails seen.Add and 5 is returned. The result is null when
        // the chain reaches a missing or withdrawn reward.
        var seen = new HashSet<int>();
        while (reward != null && reward.pointsToRewardId != -1 && seen.Add(reward.id))
            reward = Find<MetaReward>(reward.pointsToRewardId);
        return reward;
    }

    /// <summary>
    /// A missing reward, or a chain that ends on one, counts as free. This follows the chain before
    /// reading the price, while EstimatedCost reads softPrice from the item's own reward.
    /// </summary>
    int PriceOf(int rewardId) => Effective(Find<MetaReward>(rewardId))?.softPrice ?? 0;

    /// <summary>What the brewing wizard estimates a recipe's ingredients to cost (the prices of their rewards).</summary>
    int EstimatedCost(MetaRecipe recipe) =>
        (recipe.requiredIngredients ?? Array.Empty<int>()).Sum(id => Find<MetaItem>(id) is { } item && Find<MetaReward>(item.rewardId) is { } r ? r.softPrice : 0);

    void CheckNewGame()
    {
        var startReward = Find<MetaReward>(MetaRewardManager.kNewPlayerRewardId);
        var start = Effective(startReward);
        // Without a set-up reward there is no starting state to compare with, so none of the
        // checks below can run.
        if (start == null)
            return;
        if (start.softPrice != 0)
            Error("VC320", start, "softPrice", "a new game is set up with this reward, which must be free");

        // Recipes after the set-up.
        var recipes = _set.Rows<MetaRecipe>().Where(r => !r.ShouldBeDeleted).ToList();
        // Copies keyed by id let the set-up be applied without changing the rows. Their keys also
        // filter out ids that name no live recipe, which CheckRewards reports through RefList.
        var visible = recipes.ToDictionary(r => r.id, r => r.Visible);
        var locked = recipes.ToDictionary(r => r.id, r => r.Locked);
        var scraps = recipes.ToDictionary(r => r.id, r => r.numScraps);
        // The lists are applied in this order and the later one wins: a recipe in both
        // recipesUnlocked and recipesLocked ends up locked, and one in both recipesVisible and
        // recipesNonVisible ends up hidden.
        foreach (int id in start.recipesUnlocked.Where(visible.ContainsKey)) { locked[id] = false; visible[id] = true; }
        foreach (int id in start.recipesVisible.Where(visible.ContainsKey)) visible[id] = true;
        foreach (int id in start.recipesNonVisible.Where(visible.ContainsKey)) visible[id] = false;
        foreach (int id in start.recipesLocked.Where(visible.ContainsKey)) locked[id] = true;
        // Only the step onto exactly 3 opens a recipe: with numScraps 1 and two entries here it
        // counts 2, 3 and opens, while one already at 3 goes to 4 and keeps its flags. Running
        // last, this overrides the hiding and locking above.
        foreach (int id in start.recipeScrapsGiven.Where(visible.ContainsKey))
            if (++scraps[id] == 3) { visible[id] = true; locked[id] = false; }

        var tutorial = Find<MetaRecipe>(MetaRecipeManager.kTutorialRecipeId);
        if (tutorial != null)
        {
            if (locked[tutorial.id] || !visible[tutorial.id])
                Error("VC321", tutorial, "Locked", "the tutorial brews this recipe, so a new game must start with it visible and unlocked (unlock it with reward "
                                                   + N(startReward.id) + ")");
            // The recipe list: unlocked first, then recipes still being collected (not visible) before discovered
            // ones, then by name; the tutorial points at the first row.
            var listed = recipes.Where(r => visible[r.id] || scraps[r.id] > 0).ToList();
            // The tutorial recipe must come first under both comparisons, because they can
            // disagree: ordinal puts "Banana" before "apple", as capitals have lower codes, while
            // cultures commonly put "apple" first.
            foreach (var comparison in new[] { StringComparison.Ordinal, StringComparison.CurrentCulture })
            {
                // False sorts before true, which is what puts unlocked and not yet visible recipes
                // ahead.
                var firsts = listed.OrderBy(r => locked[r.id]).ThenBy(r => visible[r.id])
                    .ThenBy(r => r.Name ?? "", StringComparer.FromComparison(comparison)).ToList();
                if (firsts.Count == 0)
                    continue;
                var head = firsts[0];
                // A tie is reported even when the tutorial recipe is on top, since the sort is
                // stable and only the row order put it there.
                bool tie = firsts.Count > 1 && locked[firsts[1].id] == locked[head.id] && visible[firsts[1].id] == visible[head.id]
                           && string.Equals(firsts[1].Name, head.Name, comparison);
                if (head.id != tutorial.id || tie)
                {
                    Error("VC322", tutorial, "Name", "the tutorial points at the first recipe of the list, which at the start of a game is recipe "
                                                     + N(head.id) + " \"" + head.Name + "\"" + (tie ? " (with the same name as another)" : "")
                                                     + ": name the tutorial recipe to sort first among the recipes a new game starts with");
                    break;
                }
            }
            // An item hidden by its own flag still counts as shown if the reward reveals, unlocks
            // or gives it, or if the reward unlocks the tutorial recipe that uses it.
            var startItems = new HashSet<int>(start.itemsVisible.Concat(start.itemsUnlocked).Concat(start.metaItemIds));
            if (start.recipesUnlocked.Contains(tutorial.id))
                startItems.UnionWith(tutorial.requiredIngredients ?? Array.Empty<int>());
            var grid = tutorial.requiredIngredients ?? Array.Empty<int>();
            for (int i = 0; i < grid.Length; i++)
            {
                if (Find<MetaItem>(grid[i]) is not { } item || item.id == MetaItemManager.kWildcardId)
                    continue;
                if (!item.Visible && !startItems.Contains(item.id))
                    Error("VC323", tutorial, "requiredIngredients[" + N(i) + "]", "the tutorial buys this ingredient, but item " + N(item.id) + " is hidden at the start");
                if (!item.canPurchasedFromBrewMenu || Find<MetaReward>(item.rewardId) == null)
                    Error("VC323", tutorial, "requiredIngredients[" + N(i) + "]", "the tutorial buys this ingredient, but item " + N(item.id) + " cannot be bought in the brewing wizard");
            }
        }

        var first = FirstListedMarketplace(start);
        CheckStartingStaffAndCoins(startReward, start, tutorial, first);
    }

    /// <summary>The marketplace the marketplaces screen lists first in a new game (checked to be usable at once).</summary>
    MetaMarketplace FirstListedMarketplace(MetaReward start)
    {
        var markets = _set.Rows<MetaMarketplace>().Where(m => !m.ShouldBeDeleted).ToList();
        var visible = markets.ToDictionary(m => m.id, m => m.Visible);
        var locked = markets.ToDictionary(m => m.id, m => m.Locked);
        var order = markets.ToDictionary(m => m.id, m => m.sortOrderZeroIsFirst);
        // The reward's order replaces the rows' own: marketplacesUnlocked of 7, 3 gives 7 place 0
        // and 3 place 1. Another unlocked marketplace whose sortOrderZeroIsFirst is 0 then ties
        // with 7.
        int n = 0;
        // Unlocking gives the play time in whole seconds plus a running count as the sort order: 0, 1, ... at the start.
        foreach (int id in start.marketplacesUnlocked.Where(visible.ContainsKey)) { locked[id] = false; visible[id] = true; order[id] = n++; }
        foreach (int id in start.marketplacesVisible.Where(visible.ContainsKey)) visible[id] = true;
        foreach (int id in start.marketplacesNonVisible.Where(visible.ContainsKey)) visible[id] = false;

        // Such a marketplace is listed while closed, so it can take first place and then fail the
        // opening check below.
        bool Seasonal(MetaMarketplace m) => !(m.openMonth == 1f && m.closeMonth == 13f) && m.parentMarketplaceId == -1;
        var listed = markets.Where(m => visible[m.id] && (m.ShouldBeOpen(1f) || Seasonal(m)))
            .OrderBy(m => locked[m.id]).ThenBy(m => order[m.id]).ToList();
        if (listed.Count == 0)
        {
            StoreError("VC324", typeof(MetaMarketplace), "a new game lists no marketplace: reveal and unlock one with reward " + N(MetaRewardManager.kNewPlayerRewardId));
            return null;
        }
        var head = listed[0];
        // The head matches itself, so a real tie has at least two entries. Each tied marketplace
        // is checked below, because any of them may be the one the tutorial uses.
        var tied = listed.Where(m => locked[m.id] == locked[head.id] && order[m.id] == order[head.id]).ToList();
        if (tied.Count > 1)
            Warning("VC324", head, "sortOrderZeroIsFirst", "marketplaces " + string.Join(", ", tied.Select(m => N(m.id))) + " share the first place of the list at the start; either may come first");
        foreach (var m in tied)
        {
            if (locked[m.id])
                Error("VC324", m, "Locked", "the tutorial sells at the first marketplace of the list, which must be unlocked in a new game");
            // The default of -1 means open at every sampled month; otherwise the earliest closed
            // sample is the one reported.
            var closedAt = new[] { 1f, 1.25f, 1.5f, 1.75f, 2f, 2.5f, 3f, 3.5f, 4f }.FirstOrDefault(t => !m.ShouldBeOpen(t), -1f);
            if (closedAt >= 0)
                Error("VC324", m, "openMonth", "the tutorial sells at the first marketplace of the list, which must be open in the first months (it is closed at month " + N(closedAt) + ")");
        }
        return head;
    }

    void CheckStartingStaffAndCoins(MetaReward startReward, MetaReward start, MetaRecipe tutorial, MetaMarketplace firstMarket)
    {
        int coins = start.softCash;
        // A missing tutorial recipe or marketplace adds nothing to the costs, so the remaining
        // sums still run.
        int ingredients = tutorial == null ? 0 : EstimatedCost(tutorial);
        int fee = firstMarket?.stockFee ?? 0;
        var shownAtStart = new HashSet<int>(start.employeesVisible.Concat(start.employeesUnlocked));
        foreach (int id in MetaEmployeeManager.kDefaultEmployeesToChooseFrom)
        {
            var starter = Find<MetaEmployee>(id);
            if (starter == null)
                continue;
            if (!starter.Visible && !shownAtStart.Contains(id))
                Error("VC325", starter, "Visible", "the character choice shows a hidden employee as \"Unknown\" and cannot select it: a starting character is visible");
            int price = PriceOf(starter.rewardId);
            // With 1000 coins, a hiring fee of 300 and 200 for ingredients, research and stock fee
            // together, 500 are left. Exactly 0 left still passes.
            int left = coins - price - ingredients - TutorialResearchCost - fee;
            if (left < 0)
            {
                Error("VC326", startReward, "softCash", string.Format(CultureInfo.InvariantCulture,
                    "choosing {0} \"{1}\" (hiring fee {2}) leaves {3} coins, less than the tutorial asks for: the tutorial recipe's ingredients ({4}), "
                    + "instant market research ({5}) and the stock fee of {6} ({7})",
                    id, starter.Name, price, coins - price, ingredients, TutorialResearchCost, firstMarket?.Name ?? "the first marketplace", fee));
                // The payroll warning would add nothing once the tutorial itself cannot be paid
                // for.
                continue;
            }
            // A starter without an entry of its own gets the companions of the last entry. A
            // companion with no live row adds no salary. With a payroll of 300, the warning comes
            // below 600 coins left, not at 600.
            var companions = StartingCompanions.FirstOrDefault(c => c.chosen == id).companions ?? StartingCompanions[^1].companions;
            int payroll = starter.monthlySalaryBase + companions.Sum(c => Find<MetaEmployee>(c)?.monthlySalaryBase ?? 0);
            if (left < 2 * payroll)
                Warning("VC326", startReward, "softCash", string.Format(CultureInfo.InvariantCulture,
                    "after the tutorial, choosing {0} \"{1}\" leaves {2} coins, less than the first two months' payroll ({3} a month), which fall before the first batch sells",
                    id, starter.Name, left, payroll));
        }
    }
}
