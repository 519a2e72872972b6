namespace VornData;

/// <summary>
/// One simulated customer: a taste profile, a budget, a thirst and a price sensitivity. Marketplaces
/// send customers who score every beer on offer and buy from the best one unless a competitor's beer
/// beats it; events use the same scoring to judge entries. Never stored.
/// </summary>
public class MetaCustomer : Meta
{
    /// <summary>Each unit bought lowers thirst by this much.</summary>
    public const int kThirstQuenchedPerUnit = 5;

    /// <summary>What a beer of the marketplace-22 key style gains, so it beats every competitor there.</summary>
    public const float kKeyStyleBonus = 99999.9f;

    /// <summary>The taste profile of a customer whose marketplace's weighted pick gave none.</summary>
    public const int kFallbackTasteProfileId = 4;

    public MetaTasteProfile tasteProfile;
    public int budget;
    public float thirst;
    public float priceSensitivity;

    // Scratch of the last batch scored, read by the competitor comparison that follows. A visit sets
    // it to the batch the customer actually compares with the competitors before that comparison.
    public static MetaBeerBatch playerBestBatch;
    public static float playerBestMarkup;
    public static float playerBestMarkupPenalty;
    public static bool playerMatchedStyle;

    static Qel.DOBatchSaleFormulae Formulae => Qel.FormulaRecords.BatchSale;

    /// <summary>How a scored batch stood with the customer, beyond its score.</summary>
    struct Verdict
    {
        public bool CouldNotAfford;
        public bool RefusedDueToStyle;
        /// <summary>A required flavour is missing or a forbidden one is present.</summary>
        public bool RefusedDueToFlavor;
        public float Markup;
        public float MarkupPenalty;
        public bool MatchedStyle;

        public readonly bool WouldBuy => !CouldNotAfford && !RefusedDueToStyle && !RefusedDueToFlavor;
    }

    // ------------------------------------------------------------------ scoring terms

    public float GetStyleMatchBonus(MetaMarketplace market) =>
        market == null ? 0f : market.GetBonusCoefficient() * Formulae.styleMatchBonusFactor;

    public float GetStyleMismatchPenalty(MetaMarketplace market) =>
        market == null ? 0f : market.GetBonusCoefficient() * 0.65f;

    public float GetFlavorMatchBonus(MetaMarketplace market) =>
        market == null ? 0f : market.GetBonusCoefficient() * Formulae.desiredFlavorBonusFactor;

    public float GetDislikedFlavorMatchPenalty(MetaMarketplace market) =>
        market == null ? 0f : market.GetBonusCoefficient() * Formulae.dislikedFlavorPenaltyFactor;

    /// <summary>
    /// What the price costs in points: the markup is clamped around the marketplace's pivot and written
    /// back; a markup below the pivot gives a negative penalty, a bonus. <paramref name="quality"/> carries
    /// the same markup and is otherwise unused.
    /// </summary>
    public float GetMarkupPenalty(MetaMarketplace market, float quality, ref float markup)
    {
        if (market == null)
            return 0f;
        var f = Formulae;
        float add = market.markupBonusPivotAddition;
        markup = Qel.Utils.Clamp(markup, f.markupMin + add, f.markupMax + add);
        return market.GetBonusCoefficient() * (markup - f.markupPenaltyPivot + add) * f.markupPenaltyFactor * priceSensitivity;
    }

    /// <summary>What quenching thirst adds to a score: thirst limits how much a customer buys, never how a beer scores.</summary>
    public float GetSatisfiedThirstValue(float score) => 0f;

    /// <summary>The budget for this batch: the profile's added budget counts for a beer of its style.</summary>
    public int GetAdjustedBudget(MetaBeerBatch batch)
    {
        if (tasteProfile != null && StyleOf(batch) == tasteProfile.styleId)
            return budget + tasteProfile.addedBudget;
        return budget;
    }

    static int StyleOf(MetaBeerBatch batch)
    {
        var recipe = batch?.GetRecipe();
        return recipe != null ? recipe.styleId : int.MinValue;
    }

    // ------------------------------------------------------------------ scoring a batch

    /// <summary>
    /// Scores one player batch. A batch the customer cannot afford, or whose flavours the profile refuses,
    /// scores 0; a batch of another style scores 0 plus its flavour and price terms when the profile
    /// requires its style. The two flags are only ever set, never cleared. Without a marketplace (event
    /// judging) every marketplace term counts 0.
    /// </summary>
    public float EvaluateBatch(MetaBeerBatch batch, MetaMarketplace market, ref bool couldNotAfford, ref bool refusedDueToStyle)
    {
        var verdict = new Verdict();
        float score = Evaluate(batch, market, ref verdict);
        if (verdict.CouldNotAfford)
            couldNotAfford = true;
        if (verdict.RefusedDueToStyle)
            refusedDueToStyle = true;
        return score;
    }

    float Evaluate(MetaBeerBatch batch, MetaMarketplace market, ref Verdict verdict)
    {
        playerBestBatch ??= batch;

        int batchStyle = StyleOf(batch);
        bool styleMatches = tasteProfile != null && batchStyle == tasteProfile.styleId;
        verdict.MatchedStyle = styleMatches;

        // The price terms are worked out first, so a refused batch still tells how dear it was.
        float costPerUnit = (batch.GetTotalCost() - batch.comissionCost) / batch.units;
        float markup = batch.salePrice / costPerUnit;
        float penalty = GetMarkupPenalty(market, markup, ref markup);
        verdict.Markup = markup;
        verdict.MarkupPenalty = penalty;

        if (GetAdjustedBudget(batch) < batch.salePrice)
        {
            verdict.CouldNotAfford = true;
            batch.AddGossip(4);
            return 0f;
        }

        var profile = tasteProfile;
        if (profile == null)
            Qel.Log.Error("profile is null for customer shopping for batch " + batch.Name);

        if (profile != null && MissesRequiredFlavor(profile.requiredFlavors, batch.flavors))
        {
            verdict.RefusedDueToFlavor = true;
            batch.AddGossip(5);
            return 0f;
        }
        if (profile != null && HasAny(batch.flavors, profile.forbiddenFlavors))
        {
            verdict.RefusedDueToFlavor = true;
            batch.AddGossip(6);
            return 0f;
        }

        float q = batch.quality;
        if (market != null && q < market.competitionScoreMin)
            batch.AddGossip(7);

        float score;
        if (styleMatches)
            score = q + GetStyleMatchBonus(market);
        else if (profile != null && profile.requiresStyleToMatch)
        {
            verdict.RefusedDueToStyle = true;
            score = 0f;
        }
        else
            score = q - GetStyleMismatchPenalty(market);

        if (profile != null)
        {
            int k = CountMatches(batch.flavors, profile.desiredFlavors);
            if (k > 0)
                score += GetFlavorMatchBonus(market) * k;
            int j = CountMatches(batch.flavors, profile.dislikedFlavors);
            if (j > 0)
                score -= GetDislikedFlavorMatchPenalty(market) * j;
        }

        score -= penalty;

        if (market != null && market.id == MetaMarketplaceManager.kTwelveBellsId)
        {
            var player = MetaPlayerManager.User;
            if (player != null && batchStyle == player.twelveBellsKeyStyleId)
                score += kKeyStyleBonus;
        }

        // Not above the lowest float, or not a number: the lowest score, and nothing more is noted.
        if (!(score > float.MinValue))
            return float.MinValue;

        playerBestBatch = batch;
        playerBestMarkup = markup;
        playerBestMarkupPenalty = penalty;
        playerMatchedStyle = styleMatches;
        return score;
    }

    // Every required entry needs a flavour occurrence of its own (two required 3s need two 3s).
    static bool MissesRequiredFlavor(int[] required, int[] flavors)
    {
        if (required == null || required.Length == 0)
            return false;
        for (int i = 0; i < required.Length; i++)
        {
            int rank = 0;
            for (int k = 0; k <= i; k++)
            {
                if (required[k] == required[i])
                    rank++;
            }
            if (Rules.Count(flavors, required[i]) < rank)
                return true;
        }
        return false;
    }

    static bool HasAny(int[] flavors, int[] listed)
    {
        if (flavors == null || listed == null)
            return false;
        foreach (int f in flavors)
        {
            if (Rules.Contains(listed, f))
                return true;
        }
        return false;
    }

    // The batch's flavour occurrences that the list matches, each list entry matching at most one.
    static int CountMatches(int[] flavors, int[] listed)
    {
        if (flavors == null || listed == null || listed.Length == 0)
            return 0;
        int matches = 0;
        for (int i = 0; i < flavors.Length; i++)
        {
            int rank = 0;
            for (int k = 0; k <= i; k++)
            {
                if (flavors[k] == flavors[i])
                    rank++;
            }
            if (Rules.Count(listed, flavors[i]) >= rank)
                matches++;
        }
        return matches;
    }

    // ------------------------------------------------------------------ one visit

    /// <summary>
    /// One visit: every batch on sale with units left is scored, the best one is compared with the
    /// competitor beers and, when none beats it, the customer buys from it. A batch the customer would
    /// buy always ranks above one they would not (too dear or refused by the profile); among equals the
    /// higher score wins and a tie keeps the earlier batch. False when no batch had units left, which
    /// tells the marketplace to send no more customers this frame.
    /// </summary>
    public bool Shop(MetaMarketplace market)
    {
        var gossip = MetaGossipManager.Instance;
        gossip.AddGossipEnabled = true;

        MetaBeerBatch best = null;
        float scoreToBeat = float.MinValue;
        var bestVerdict = new Verdict();
        bool anyWithUnits = false;

        var batches = MarketplaceTrading.Instance.GetBatchesForSale(market.id);
        for (int i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            if (batch.unitsRemaining <= 0f)
                continue;
            anyWithUnits = true;
            var verdict = new Verdict();
            float score = Evaluate(batch, market, ref verdict);
            if (verdict.RefusedDueToStyle)
                batch.AddGossip(0);
            if (!(score > float.MinValue))
                continue;
            bool better = best == null
                || (verdict.WouldBuy && !bestVerdict.WouldBuy)
                || (verdict.WouldBuy == bestVerdict.WouldBuy && score > scoreToBeat);
            if (better)
            {
                best = batch;
                scoreToBeat = score;
                bestVerdict = verdict;
            }
        }

        var batchStore = MetaBeerBatchManager.Instance;
        if (best != null)
        {
            for (int i = 0; i < batches.Count; i++)
            {
                var other = batches[i];
                if (other.id == best.id)
                    continue;
                other.numTimesLostToCompetitor++;
                other.AddGossip(1);
            }
            batchStore.Dirty = true;
        }

        if (!anyWithUnits)
            return false;

        if (best != null && bestVerdict.CouldNotAfford)
        {
            best.numTimesCouldNotBeAffordedByCustomer++;
            batchStore.Dirty = true;
            gossip.AddGossipEnabled = false;
        }

        // The competitor comparison speaks about the batch this customer compared, nothing else.
        playerBestBatch = best;
        playerBestMarkup = bestVerdict.Markup;
        playerBestMarkupPenalty = bestVerdict.MarkupPenalty;
        playerMatchedStyle = bestVerdict.MatchedStyle;

        if (EvaluateCompetitors(market, scoreToBeat) != null)
        {
            if (best != null && !bestVerdict.CouldNotAfford)
                best.numTimesLostToCompetitor++;
            batchStore.Dirty = true;
            return true;
        }

        if (best == null || bestVerdict.CouldNotAfford)
            return true;
        if (bestVerdict.RefusedDueToStyle || bestVerdict.RefusedDueToFlavor || GetUnitsToBuy(best) == 0)
        {
            best.numTimesCustomerBoughtNothing++;
            batchStore.Dirty = true;
            return true;
        }

        best.AddGossip(best.metaRecipeId == MetaRecipeManager.kEddysTerribaleRecipeId ? 2 : 3);
        best.numTimesChosenByCustomer++;
        Purchase(best, scoreToBeat, market);
        batchStore.Dirty = true;
        return true;
    }

    // ------------------------------------------------------------------ competitors

    /// <summary>
    /// Compares the competitor beers with the score to beat, in order; the first whose score is strictly
    /// higher wins (later ones are not looked at). The remark on why goes to the batch the customer compared.
    /// </summary>
    public MarketplaceCompetitorBatch EvaluateCompetitors(MetaMarketplace market, float scoreToBeat)
    {
        var competitors = market?.competitiveBatches;
        if (competitors == null || competitors.Length == 0)
            return null;

        var compared = playerBestBatch;
        float styleBonus = GetStyleMatchBonus(market);
        float mismatch = GetStyleMismatchPenalty(market);
        float bestScore = float.MinValue;
        float bestPenalty = 0f;
        bool bestMatched = false;

        foreach (var c in competitors)
        {
            if (c == null)
                continue;
            float rolled = Qel.Utils.RandomRange(c.qualityRangeMin, c.qualityRangeMax);
            if (rolled > scoreToBeat && !playerMatchedStyle && rolled < scoreToBeat + styleBonus)
                compared?.AddGossip(8);

            bool matched = tasteProfile != null && c.styleId == tasteProfile.styleId;
            float styleTerm = matched ? styleBonus : -mismatch;
            float markup = c.markup + market.markupBonusPivotAddition;
            float penalty = GetMarkupPenalty(market, markup, ref markup);
            float score = rolled + styleTerm - penalty;
            if (score > bestScore)
            {
                bestScore = score;
                bestPenalty = penalty;
                bestMatched = matched;
            }
            if (score > scoreToBeat)
            {
                compared?.AddGossip(WhyCompetitorWon(score, penalty, markup, rolled, matched, scoreToBeat, styleBonus, compared));
                return c;
            }
        }

        if (compared == null || compared.metaRecipeId == MetaRecipeManager.kEddysTerribaleRecipeId)
            return null;
        if (bestScore + bestPenalty > playerBestMarkupPenalty + scoreToBeat)
        {
            if (playerMatchedStyle == bestMatched)
                compared.AddGossip(18);
        }
        else if (playerMatchedStyle == bestMatched)
            compared.AddGossip(19);
        else if (playerMatchedStyle)
            compared.AddGossip(20);
        return null;
    }

    static int WhyCompetitorWon(float score, float penalty, float markup, float rolled, bool matched, float scoreToBeat, float styleBonus, MetaBeerBatch compared)
    {
        bool behindBeforePenalties = score + penalty < playerBestMarkupPenalty + scoreToBeat;
        if (behindBeforePenalties)
        {
            if (markup > playerBestMarkup)
                return playerMatchedStyle ? 9 : 10;
            if (playerMatchedStyle)
                return 11;
            return score < scoreToBeat + styleBonus ? 12 : 13;
        }
        if (playerMatchedStyle)
            return matched ? 14 : 15;
        if (!matched)
            return 15;
        if (scoreToBeat >= score - styleBonus)
            return 16;
        return rolled > compared.quality ? 17 : 12;
    }

    // ------------------------------------------------------------------ buying

    /// <summary>Units the customer would buy: as many as budget, thirst (5 a unit) and stock allow.</summary>
    public int GetUnitsToBuy(MetaBeerBatch batch)
    {
        int money = budget;
        float left = thirst;
        return Buy(batch, ref money, ref left);
    }

    /// <summary>Buys what budget, thirst and stock allow and books it on the batch; nothing is booked for no units.</summary>
    public void Purchase(MetaBeerBatch metaBatch, float score, MetaMarketplace market)
    {
        int money = budget;
        float left = thirst;
        int units = Buy(metaBatch, ref money, ref left);
        budget = money;
        thirst = left;
        if (units > 0)
            MetaBeerBatchExtensions.Purchase(metaBatch, units);
    }

    // One unit at a time while stock and thirst last and the (adjusted) budget covers the price;
    // the last unit is bought while any thirst is left.
    int Buy(MetaBeerBatch batch, ref int money, ref float left)
    {
        int extra = GetAdjustedBudget(batch) - budget;
        int n = (int)batch.unitsRemaining;
        int units = 0;
        while (n >= 1 && left > 0f)
        {
            if (money + extra < batch.salePrice)
                break;
            money -= batch.salePrice;
            left -= kThirstQuenchedPerUnit;
            units++;
            n--;
        }
        return units;
    }

    internal static void ResetScratch()
    {
        playerBestBatch = null;
        playerBestMarkup = 0f;
        playerBestMarkupPenalty = 0f;
        playerMatchedStyle = false;
    }
}

public static partial class MetaBeerBatchExtensions
{
    /// <summary>
    /// Books a sale: the revenue (nothing at the special marketplace 22) less the marketplace's
    /// commission goes to the player, and the units leave the batch and free shelf space.
    /// </summary>
    public static void Purchase(this MetaBeerBatch b, int quantity)
    {
        if (quantity < 0)
        {
            Qel.Log.Error("trying to purchase negative amount!");
            quantity = 0;
        }
        if (quantity == 0)
            Qel.Log.Warning("buying 0 quantity");

        var market = b.GetMarketplace();
        float revenue = market != null && market.id == MetaMarketplaceManager.kTwelveBellsId ? 0f : quantity * b.salePrice;
        float commission = market?.commission ?? 0f;
        b.salesRevenue += revenue;
        b.comissionCost += revenue * commission;
        b.unitsRemaining -= quantity;
        if (b.unitsRemaining < 0f)
            Qel.Log.Error("purchased greater quantity than we have of " + b.Name);
        if (market != null)
            market.stockSizeAvailable += quantity;

        var player = MetaPlayerManager.User;
        if (player != null)
            player.AddCoins(revenue - revenue * commission);
        MetaBeerBatchManager.Instance.Dirty = true;
        MetaMarketplaceManager.Instance.Dirty = true;
    }
}

public static partial class MetaMarketplaceExtensions
{
    /// <summary>The marketplace's override when 0 or more, else the span of its competitors' scores.</summary>
    public static float GetBonusCoefficient(this MetaMarketplace m) =>
        m.bonusCoefficientOverride >= 0f ? m.bonusCoefficientOverride : m.competitionScoreMax - m.competitionScoreMin;

    /// <summary>Fills a customer from the marketplace's ranges: budget, thirst, price sensitivity, then a weighted taste profile.</summary>
    public static void PopulateCustomerData(this MetaMarketplace m, MetaCustomer customer)
    {
        customer.budget = Qel.Utils.RandomRange(m.customerBudgetMin, m.customerBudgetMax);
        customer.thirst = Qel.Utils.RandomRange(m.customerThirstMin, m.customerThirstMax);
        customer.priceSensitivity = Qel.Utils.RandomRange(m.customerPriceSensitivityMin, m.customerPriceSensitivityMax);
        var profile = Qel.Utils.SelectWeightedItem(m.weightedCustomerTasteProfiles, static p => p.quantity, static p => MetaTasteProfileManager.Instance.Get(p.Id));
        if (profile == null)
        {
            Qel.Log.Warning("TasteProfile is null for customer at market " + m.Name);
            profile = MetaTasteProfileManager.Instance.Get(MetaCustomer.kFallbackTasteProfileId);
        }
        customer.tasteProfile = profile;
    }
}
