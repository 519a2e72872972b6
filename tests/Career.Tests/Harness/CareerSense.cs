using VornData;

namespace Vorn.Career;

/// <summary>
/// What a sensible player works out before acting: how well a team brews at each station, what a recipe is likely to
/// reach with the equipment in use, and what a batch should fetch at a marketplace whose customers and competitors
/// the player has researched. Everything here only reads the game; the rules make the real draws.
/// </summary>
public static class CareerSense
{
    /// <summary>Expected quality a worker adds at a station slot (0 cleaning, 1 mashing and boiling, 2 fermenting, 3 packaging).</summary>
    public static float StationQuality(int slot, EmployeeAttributes a)
    {
        if (a == null)
            return 0f;
        float chance = slot switch
        {
            0 => BatchWorkerHelper.GetChanceToAddQuality(a.patience, 10),
            1 or 2 => BatchWorkerHelper.GetChanceToAddQuality(a.intelligence + a.dexterity, 20),
            _ => BatchWorkerHelper.GetChanceToAddQuality(a.dexterity, 10),
        };
        int power = (int)MathF.Round((a.intelligence + a.dexterity + a.patience) / 3f, MidpointRounding.ToEven);
        float mean = (BatchWorkerHelper.GetQualityAddedLowerBound(power) + BatchWorkerHelper.GetQualityAddedUpperBound(power)) * 0.5f;
        return 25f * chance * mean;
    }

    static readonly int[][] kOrders = Permutations(4);

    /// <summary>The staff's strongest stations: the assignment of the four (employee ids by slot) with the most expected quality.</summary>
    public static (int[] Ids, float Quality) BestJobs(IReadOnlyList<MetaEmployee> staff)
    {
        if (staff.Count == 0)
            return (new[] { -1, -1, -1, -1 }, 0f);
        int[] best = null;
        float bestQ = -1f;
        foreach (var order in kOrders)
        {
            float q = 0f;
            var ids = new int[4];
            for (int slot = 0; slot < 4; slot++)
            {
                var e = staff[order[slot] % staff.Count];
                ids[slot] = e.id;
                q += StationQuality(slot, e.attributes);
            }
            if (q > bestQ)
            {
                bestQ = q;
                best = ids;
            }
        }
        return (best, bestQ);
    }

    static int[][] Permutations(int n)
    {
        var all = new List<int[]>();
        void Walk(List<int> prefix)
        {
            if (prefix.Count == n)
            {
                all.Add(prefix.ToArray());
                return;
            }
            for (int i = 0; i < n; i++)
            {
                if (prefix.Contains(i))
                    continue;
                prefix.Add(i);
                Walk(prefix);
                prefix.RemoveAt(prefix.Count - 1);
            }
        }
        Walk(new List<int>());
        return all.ToArray();
    }

    // ---------------------------------------------------------------- a planned batch

    /// <summary>What the player expects of a batch before brewing it.</summary>
    public sealed class Plan
    {
        public MetaRecipe Recipe;
        public int[] Workers;
        public int CraftQuality, CraftYield, CraftSpeed;
        public float Quality, Cap, Units, ShelfLife, BrewMonths;
        public int[] Flavors = Array.Empty<int>();
        public float LaborCost, SupplyCost;

        /// <summary>A batch record that carries the plan's figures, for the sale estimate (never stored).</summary>
        public MetaBeerBatch AsBatch() => new()
        {
            metaRecipeId = Recipe.id,
            quality = (int)Quality,
            units = MathF.Round(Units),
            unitsRemaining = MathF.Round(Units),
            unitsYield = MathF.Round(Units),
            shelfLifeMonths = ShelfLife,
            flavors = Flavors,
            laborCost = LaborCost,
            supplyCost = (int)SupplyCost,
        };
    }

    /// <summary>
    /// The player's estimate of a recipe brewed by these workers with these craft points: the rolls expected at each
    /// station, the sure effects (chance 1) applied in their order for the quality cap, and the chance-weighted ones
    /// for quality, yield, shelf life and brewing time.
    /// </summary>
    public static Plan Estimate(MetaRecipe recipe, int[] workerIds, int craftQuality, int craftYield, MetaPlayer player, int payroll)
    {
        var employees = MetaEmployeeManager.Instance;
        var probe = new MetaBeerBatch { metaRecipeId = recipe.id, craftQuality = craftQuality, craftYield = craftYield, workers = new BatchWorker[4] };
        float rolled = 0f;
        for (int slot = 0; slot < 4; slot++)
        {
            probe.workers[slot] = new BatchWorker();
            BatchWorkerHelper.InitWorker(probe.workers[slot], workerIds[slot]);
            rolled += StationQuality(slot, employees.Get(workerIds[slot])?.attributes);
        }
        probe.equipmentUsed = (int[])player.equipment?.Clone() ?? Array.Empty<int>();
        var effects = probe.GetPossibleEffectsSorted();

        float statFactor = 1f;
        foreach (var e in effects)
        {
            if (!MetaEffectIsNeutral(e.factorEmployeeStats))
                statFactor *= 1f + (e.factorEmployeeStats - 1f) * Chance(e);
        }
        rolled *= statFactor;

        float quality = MathF.Round(rolled + probe.GetCraftAddedQuality());
        float units = probe.GetYield();
        float cap = 0f, shelf = 2f, time = 2f * probe.GetCraftSpeedMultiplier();
        var flavors = new List<int>();
        foreach (var e in effects)
        {
            float p = Chance(e);
            units *= 1f + (e.factorYield - 1f) * p;
            quality = (1f - p) * quality + p * (e.factorQuality * (quality + e.addQuality));
            shelf *= 1f + (e.factorShelfLife - 1f) * p;
            time *= 1f + (e.factorBrewTime - 1f) * p;
            if (p >= 1f)
                cap = (cap + e.addMaxQualityAllowed) * e.factorMaxQualityAllowed;
            if (e.addFlavorId != -1 && p >= 0.5f)
                flavors.Add(e.addFlavorId);
        }
        if (player.reducedYieldEnabled)
            units *= 0.5f;
        float final = MathF.Min(quality, cap);
        if (recipe.id == MetaRecipeManager.kVornRecipeId)
        {
            final = 108f;
            units = 1f;
        }
        return new Plan
        {
            Recipe = recipe,
            Workers = workerIds,
            CraftQuality = craftQuality,
            CraftYield = craftYield,
            Quality = final,
            Cap = cap,
            Units = units,
            ShelfLife = shelf,
            BrewMonths = time,
            Flavors = flavors.ToArray(),
            LaborCost = payroll * time,
            SupplyCost = recipe.GetEstimatedCost(),
        };
    }

    static bool MetaEffectIsNeutral(float factor) => MathF.Abs(factor - 1f) < 1e-4f;

    static float Chance(MetaEffect e) => Math.Clamp(e.chance, 0f, 1f);

    /// <summary>
    /// The craft points shared the way a sensible player shares them, between quality and yield: the share whose
    /// expected quality times bottles (bottles counting a little less) is highest, so points go to quality while the
    /// recipe's cap is out of reach and to yield once it is filled. Speed is left alone.
    /// </summary>
    public static Plan BestCraft(MetaRecipe recipe, int[] workers, int points, MetaPlayer player, int payroll)
    {
        Plan best = null;
        float bestValue = float.MinValue;
        for (int q = 0; q <= points; q++)
        {
            var plan = Estimate(recipe, workers, q, points - q, player, payroll);
            // Quality is what sells and wins; yield multiplies it. Quality counts more than bottles as long as it
            // is below the cap.
            float value = plan.Quality * MathF.Pow(MathF.Max(plan.Units, 1f), 0.6f);
            if (value > bestValue)
            {
                bestValue = value;
                best = plan;
            }
        }
        return best;
    }

    // ---------------------------------------------------------------- a sale

    /// <summary>What a sale is expected to bring: the price, the bottles sold within the shelf life and the coins kept.</summary>
    public readonly record struct SaleGuess(int Price, float Sold, float Coins, float Units, float Months);

    /// <summary>
    /// The best price for a batch at a marketplace, from the terms-of-sale panel's break-even price upwards: for each
    /// candidate price the share of customers who can afford it and prefer the batch over the competitor beers, the
    /// bottles each buys, and the customers the marketplace gets while the batch is on the shelf.
    /// </summary>
    public static SaleGuess BestSale(MetaBeerBatch batch, MetaMarketplace m, float monthsOnShelf, int units, float priceFactor = 1f)
    {
        if (units <= 0 || monthsOnShelf <= 0f || batch.units <= 0f)
            return default;
        int breakEven = TermsOfSaleMenu.BreakEvenPrice(batch, m, units);
        int top = Math.Max(breakEven + 1, m.customerBudgetMax + 100);
        SaleGuess best = default;
        float bestCoins = float.MinValue;
        for (int i = 0; i <= 24; i++)
        {
            float t = i / 24f;
            int price = (int)MathF.Round((breakEven + (top - breakEven) * t * t) * priceFactor);
            price = Math.Max(1, price);
            float perCustomer = UnitsPerCustomer(batch, m, price, units);
            float sold = MathF.Min(units, perCustomer * m.customersPerMonth * monthsOnShelf);
            float coins = sold * price * (1f - m.commission) - m.stockFee;
            if (coins > bestCoins)
            {
                bestCoins = coins;
                best = new SaleGuess(price, sold, coins, units, monthsOnShelf);
            }
        }
        return best;
    }

    /// <summary>Bottles an average visitor buys from this batch at this price.</summary>
    public static float UnitsPerCustomer(MetaBeerBatch batch, MetaMarketplace m, int price, int units)
    {
        var profiles = m.weightedCustomerTasteProfiles;
        if (profiles == null || profiles.Length == 0)
            return 0f;
        var recipe = batch.GetRecipe();
        int style = recipe?.styleId ?? -1;
        float k = m.GetBonusCoefficient();
        var f = Qel.FormulaRecords.BatchSale;
        float costPerUnit = (batch.GetTotalCost() + m.stockFee * (batch.units / MathF.Max(1, units))) / batch.units;
        float markup = costPerUnit > 0f ? price / costPerUnit : 10f;
        float sens = (m.customerPriceSensitivityMin + m.customerPriceSensitivityMax) * 0.5f;
        float add = m.markupBonusPivotAddition;
        float myPenalty = k * (Math.Clamp(markup, f.markupMin + add, f.markupMax + add) - f.markupPenaltyPivot + add) * f.markupPenaltyFactor * sens;
        float thirst = (m.customerThirstMin + m.customerThirstMax) * 0.5f;
        float total = 0f, weight = 0f;
        foreach (var pair in profiles)
        {
            var p = MetaTasteProfileManager.Instance.Get(pair.Id);
            weight += pair.quantity;
            if (p == null)
                continue;
            if (Misses(p.requiredFlavors, batch.flavors) || Any(p.forbiddenFlavors, batch.flavors))
                continue;
            bool match = style == p.styleId;
            if (!match && p.requiresStyleToMatch)
                continue;
            float score = batch.quality + (match ? k * f.styleMatchBonusFactor : -0.65f * k)
                + k * f.desiredFlavorBonusFactor * Matches(p.desiredFlavors, batch.flavors)
                - k * f.dislikedFlavorPenaltyFactor * Matches(p.dislikedFlavors, batch.flavors)
                - myPenalty;
            if (m.id == MetaMarketplaceManager.kTwelveBellsId && style == MetaPlayerManager.User?.twelveBellsKeyStyleId)
                score += MetaCustomer.kKeyStyleBonus;
            float win = WinChance(m, p, score, k, f, sens);
            int added = match ? p.addedBudget : 0;
            float afford = Afford(m.customerBudgetMin + added, m.customerBudgetMax + added, price);
            float budget = (m.customerBudgetMin + m.customerBudgetMax) * 0.5f + added;
            float bought = MathF.Min(MathF.Ceiling(thirst / MetaCustomer.kThirstQuenchedPerUnit), MathF.Floor(budget / MathF.Max(1, price)));
            total += pair.quantity * win * afford * MathF.Max(0f, bought);
        }
        return weight > 0f ? total / weight : 0f;
    }

    // The chance that no competitor beer beats the score (each draws its quality in its range for every customer).
    static float WinChance(MetaMarketplace m, MetaTasteProfile p, float score, float k, Qel.DOBatchSaleFormulae f, float sens)
    {
        var rivals = m.competitiveBatches;
        if (rivals == null || rivals.Length == 0)
            return 1f;
        float chance = 1f;
        float add = m.markupBonusPivotAddition;
        foreach (var c in rivals)
        {
            if (c == null)
                continue;
            float style = c.styleId == p.styleId ? k * f.styleMatchBonusFactor : -0.65f * k;
            float markup = Math.Clamp(c.markup + add, f.markupMin + add, f.markupMax + add);
            float penalty = k * (markup - f.markupPenaltyPivot + add) * f.markupPenaltyFactor * sens;
            float lo = c.qualityRangeMin + style - penalty, hi = c.qualityRangeMax + style - penalty;
            float below = hi <= lo ? (score >= lo ? 1f : 0f) : Math.Clamp((score - lo) / (hi - lo), 0f, 1f);
            chance *= below;
        }
        return chance;
    }

    static float Afford(int min, int max, int price) =>
        max <= min ? (min >= price ? 1f : 0f) : Math.Clamp((max - price + 1f) / (max - min + 1f), 0f, 1f);

    static bool Misses(int[] required, int[] have)
    {
        if (required == null || required.Length == 0)
            return false;
        var left = have?.ToList() ?? new List<int>();
        foreach (int id in required)
        {
            if (!left.Remove(id))
                return true;
        }
        return false;
    }

    static bool Any(int[] ids, int[] have) => ids != null && have != null && ids.Any(have.Contains);

    static int Matches(int[] wanted, int[] have)
    {
        if (wanted == null || have == null)
            return 0;
        var left = wanted.ToList();
        int n = 0;
        foreach (int id in have)
        {
            if (left.Remove(id))
                n++;
        }
        return n;
    }

    /// <summary>
    /// The player's guess of the judges' verdict: the judges score a beer by its quality unless one of them turns it
    /// away (style, required or forbidden flavours); the best or the mean counts as the event says.
    /// </summary>
    public static float JudgesGuess(MetaEvent ev, int quality, int style, int[] flavors)
    {
        var judges = ev.judgesTasteProfileIds;
        if (judges == null || judges.Length == 0)
            return quality;
        float best = 0f, sum = 0f;
        foreach (int id in judges)
        {
            var p = MetaTasteProfileManager.Instance.Get(id);
            float s = quality;
            if (p != null && (Misses(p.requiredFlavors, flavors) || Any(p.forbiddenFlavors, flavors) || (p.requiresStyleToMatch && p.styleId != style)))
                s = 0f;
            best = MathF.Max(best, s);
            sum += s;
        }
        return ev.judgingType == EJudgingType.AverageScore ? sum / judges.Length : best;
    }
}
