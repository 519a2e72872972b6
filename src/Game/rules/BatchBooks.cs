namespace VornData;

/// <summary>What a batch is, costs and earns: queries that change nothing.</summary>
public static partial class MetaBeerBatchExtensions
{
    public static MetaRecipe GetRecipe(this MetaBeerBatch batch) =>
        batch == null ? null : MetaRecipeManager.Instance.Get(batch.metaRecipeId);

    public static MetaMarketplace GetMarketplace(this MetaBeerBatch batch) =>
        batch == null ? null : MetaMarketplaceManager.Instance.Get(batch.metaMarketplaceId);

    public static MetaMarketplace GetOriginalMarketplace(this MetaBeerBatch batch) =>
        batch == null ? null : MetaMarketplaceManager.Instance.Get(batch.originalMetaMarketplaceId);

    /// <summary>
    /// Commission and stock fee, plus the brewing costs of the units this batch still counts: a part
    /// split off a batch carries its share of labour and supplies.
    /// </summary>
    public static float GetTotalCost(this MetaBeerBatch batch)
    {
        float brewing = batch.unitsYield > 0f ? (batch.laborCost + batch.supplyCost) * (batch.units / batch.unitsYield) : 0f;
        return batch.comissionCost + batch.stockFeeCost + brewing;
    }

    public static float GetCostPerUnit(this MetaBeerBatch batch) => batch.GetTotalCost() / batch.units;

    public static float GetTotalRevenue(this MetaBeerBatch batch) => batch.salesRevenue + batch.recyclingRevenue + batch.eventRevenue;

    public static float GetProfit(this MetaBeerBatch batch) => batch.GetTotalRevenue() - batch.GetTotalCost();

    /// <summary>The craft points the four workers can spend: the sum of their ingenuity.</summary>
    public static int GetTeamCraftTotal(this MetaBeerBatch batch)
    {
        int total = 0;
        if (batch?.workers == null)
            return 0;
        foreach (var worker in batch.workers)
        {
            if (worker?.attributes != null)
                total += worker.attributes.ingenuity;
        }
        return total;
    }

    public static int GetNumCustomersShopped(this MetaBeerBatch batch) =>
        batch.numTimesLostToCompetitor + batch.numTimesChosenByCustomer + batch.numTimesCouldNotBeAffordedByCustomer + batch.numTimesCustomerBoughtNothing;

    /// <summary>The share, in percent, of decided customers who chose this batch over a competitor; 0 when none decided.</summary>
    public static float GetWinVsCompetition(this MetaBeerBatch batch)
    {
        int decided = batch.numTimesChosenByCustomer + batch.numTimesLostToCompetitor;
        return decided == 0 ? 0f : (float)batch.numTimesChosenByCustomer / decided * 100f;
    }

    /// <summary>Sold out, expired, removed or entered in an event: the batch is done with.</summary>
    public static bool IsDoneForever(this MetaBeerBatch batch) => MetaBeerBatchManager.IsDone(batch.state);

    public static bool IsStaticEligible(this MetaBeerBatch batch) => batch.IsDoneForever();

    public static string GetStateAsString(this MetaBeerBatch batch) => batch.state switch
    {
        EBatchState.AtMarket => "At Market",
        EBatchState.WaitingToBegin => "Waiting to Begin",
        EBatchState.MashingBoiling => "Mashing & Boiling",
        EBatchState.PromptForAction => "In Storage",
        EBatchState.InStorage => "In Storage",
        EBatchState.SoldOut => "Sold Out",
        EBatchState.RemovedByUser => "Removed",
        EBatchState.EnteredInEvent => "Used for Event",
        _ => batch.state.ToString(),
    };
}

/// <summary>What happens to a finished batch: recycling, splitting, customer remarks and state queries.</summary>
public static partial class MetaBeerBatchExtensionsClient
{
    public const int kPositiveTwelveBellsGossipId = 21;
    public const int kNegativeTwelveBellsGossipId = 22;

    // ------------------------------------------------------------------ recycling

    /// <summary>What the unsold units pay back: their share of the supply cost times the player's recycling factor.</summary>
    public static float GetCurrentRecyclingValue(this MetaBeerBatch batch)
    {
        if (batch.unitsYield == 0f)
            return 0f;
        float factor = MetaPlayerManager.User?.recyclingFactor ?? 0f;
        return batch.unitsRemaining * (batch.supplyCost / batch.unitsYield) * factor;
    }

    /// <summary>
    /// Recycles the batch's unsold units for coins and ends it in <paramref name="newState"/>; it leaves
    /// storage and its marketplace, and a queued batch starts when this one freed the holding area.
    /// The namesake recipe can never be recycled.
    /// </summary>
    public static void Recycle(this MetaBeerBatch batch, EBatchState newState)
    {
        if (batch == null)
            return;
        if (batch.metaRecipeId == MetaRecipeManager.kVornRecipeId)
        {
            Qel.Log.Error("Attempting to recycle Vorn!");
            return;
        }
        var holding = MetaBeerBatchManager.HoldingAreaBatch;
        var player = MetaPlayerManager.User;

        batch.recyclingRevenue = batch.GetCurrentRecyclingValue();
        if (player != null)
            player.AddCoins(batch.recyclingRevenue);
        batch.state = newState;
        MetaBeerBatchManager.Instance.Dirty = true;
        MetaPlayerManager.Instance.Dirty = true;

        if (holding == batch)
            BrewingLine.Instance.ProcessBrewQueue();

        batch.storageSlot = MetaBeerBatch.kStorageSlotNotInStorage;
        if (batch.metaMarketplaceId != -1)
            MarketplaceTrading.Instance.RemoveBatchForSale(batch.metaMarketplaceId, batch);

        Rules.Host.SaveWhenAppropriate();

        var terms = TermsOfSale.Instance;
        if (terms.Batch == batch)
        {
            terms.Batch = null;
            RulesEvents.MarketplacesChanged.Raise(null);
        }
    }

    // ------------------------------------------------------------------ splitting

    /// <summary>
    /// Copies a batch's game fields into another (arrays and worker records are shared, not duplicated).
    /// Left out: total brewing time, event revenue, roll count, archive mark, remarks, id and visibility.
    /// </summary>
    public static void CopyFrom(this MetaBeerBatch target, MetaBeerBatch source)
    {
        target.metaRecipeId = source.metaRecipeId;
        target.unitsYield = source.unitsYield;
        target.units = source.units;
        target.unitsRemaining = source.unitsRemaining;
        target.state = source.state;
        target.metaMarketplaceId = source.metaMarketplaceId;
        target.originalMetaMarketplaceId = source.originalMetaMarketplaceId;
        target.salePrice = source.salePrice;
        target.salesRevenue = source.salesRevenue;
        target.recyclingRevenue = source.recyclingRevenue;
        target.comissionCost = source.comissionCost;
        target.laborCost = source.laborCost;
        target.supplyCost = source.supplyCost;
        target.stockFeeCost = source.stockFeeCost;
        target.workedTime = source.workedTime;
        target.monthsAtBrewStart = source.monthsAtBrewStart;
        target.monthsAtBrewEnd = source.monthsAtBrewEnd;
        target.monthsAtSaleStart = source.monthsAtSaleStart;
        target.monthsAtSaleEnd = source.monthsAtSaleEnd;
        target.workers = source.workers;
        target.quality = source.quality;
        target.shelfLifeMonths = source.shelfLifeMonths;
        target.triggeredEffectIds = source.triggeredEffectIds;
        target.equipmentUsed = source.equipmentUsed;
        target.numTimesLostToCompetitor = source.numTimesLostToCompetitor;
        target.numTimesChosenByCustomer = source.numTimesChosenByCustomer;
        target.numTimesCouldNotBeAffordedByCustomer = source.numTimesCouldNotBeAffordedByCustomer;
        target.numTimesCustomerBoughtNothing = source.numTimesCustomerBoughtNothing;
        target.qualityTimeAccumulation = source.qualityTimeAccumulation;
        target.xp = source.xp;
        target.storageSlot = source.storageSlot;
        target.craftQuality = source.craftQuality;
        target.craftSpeed = source.craftSpeed;
        target.craftYield = source.craftYield;
        target.chanceToSpawnMice = source.chanceToSpawnMice;
        target.flavors = source.flavors;
        target.PlayerCreated = source.PlayerCreated;
        target.Name = source.Name;
    }

    /// <summary>
    /// Splits <paramref name="quantity"/> units off into a new batch of the store, named with the next
    /// letter of the family. The caller sets the new batch's state and marks the store dirty.
    /// </summary>
    public static MetaBeerBatch Split(this MetaBeerBatch batch, int quantity)
    {
        var part = MetaBeerBatchManager.Instance.AddNewPlayerItem();
        part.CopyFrom(batch);
        // The new row still bears the old name here, so it takes part in the search harmlessly.
        part.Name = batch.GetSplitName();
        part.units = quantity;
        part.unitsRemaining = quantity;
        batch.units -= quantity;
        batch.unitsRemaining -= quantity;
        return part;
    }

    /// <summary>
    /// The name the next part split off this batch gets: its number and the letter after the highest
    /// one its family uses ("001-A" gives "001-B"); after "Z" every part is named "-Z+".
    /// </summary>
    public static string GetSplitName(this MetaBeerBatch batch)
    {
        string name = batch.Name ?? "";
        int dash = name.IndexOf('-');
        string prefix = dash >= 0 ? name.Substring(0, dash) : name;

        char highest = (char)0;
        bool found = false;
        foreach (var b in MetaBeerBatchManager.Instance.Data)
        {
            if (!b.PlayerCreated || string.IsNullOrEmpty(b.Name) || !b.Name.Contains(prefix, StringComparison.Ordinal))
                continue;
            found = true;
            char last = b.Name[b.Name.Length - 1];
            if (last > highest)
                highest = last;
        }
        if (!found)
        {
            Qel.Log.Error("Cannot find a batch with name beginning with " + prefix);
            // A batch outside the store (the queued one) continues from its own letter.
            highest = name.Length > dash + 1 && dash >= 0 ? name[name.Length - 1] : 'A';
        }
        if (highest == 'Z')
            return prefix + "-Z+";
        return prefix + "-" + (char)(highest + 1);
    }

    // ------------------------------------------------------------------ customer remarks

    /// <summary>
    /// Records a customer's remark on the batch, while remarks are enabled: at the special marketplace
    /// every remark folds into one positive or negative remark, kept once; elsewhere only a share of
    /// remarks (the player's gossip chance) is kept.
    /// </summary>
    public static void AddGossip(this MetaBeerBatch batch, int gossipId)
    {
        if (batch == null || !MetaGossipManager.Instance.AddGossipEnabled)
            return;
        if (batch.originalMetaMarketplaceId == MetaMarketplaceManager.kTwelveBellsId)
        {
            var row = MetaGossipManager.Instance.Get(gossipId);
            gossipId = row != null && row.positive ? kPositiveTwelveBellsGossipId : kNegativeTwelveBellsGossipId;
            if (batch.gossipCountsByGossipId != null && batch.gossipCountsByGossipId.ContainsKey(gossipId))
                return;
        }
        else
        {
            float chance = MetaPlayerManager.User?.gossipChance ?? 0f;
            if (Qel.Utils.RandomValue > chance)
                return;
        }

        var counts = batch.gossipCountsByGossipId ??= new Dictionary<int, int>();
        bool known = counts.TryGetValue(gossipId, out int count);
        counts[gossipId] = count + 1;
        MetaBeerBatchManager.Instance.Dirty = true;
        RulesEvents.BatchFeedbackChanged.Raise((batch.id, known));
    }

    /// <summary>Fills the batch detail dialog with the batch and opens its sales page.</summary>
    public static void ShowSalesInfo(this MetaBeerBatch batch) => Rules.Presenter.ShowBatchSalesInfo(batch);

    // ------------------------------------------------------------------ state queries

    /// <summary>Waiting to begin or in one of the four brewing stages.</summary>
    public static bool IsBrewing(this MetaBeerBatch batch) => MetaBeerBatchManager.IsBrewing(batch.state);

    public static bool ShouldAddTime(this MetaBeerBatch batch) =>
        batch.state >= EBatchState.Cleaning && batch.state <= EBatchState.Packaging;

    /// <summary>Finished and waiting (holding area or storage), and not the namesake recipe.</summary>
    public static bool CanBeSold(this MetaBeerBatch batch) =>
        IsWaiting(batch) && batch.metaRecipeId != MetaRecipeManager.kVornRecipeId;

    // Finished and not yet sold, entered or recycled: in the holding area or a storage slot. The batch the brewing line
    // has just packaged sits in the holding area for a frame before it is finished (its units counted): not yet.
    static bool IsWaiting(MetaBeerBatch batch) =>
        batch.state is EBatchState.PromptForAction or EBatchState.InStorage && batch != BrewingLine.Instance.currentBatch;

    /// <summary>
    /// The batch may be entered in the event: the style it asks for, enough units, finished and waiting;
    /// the namesake recipe only in its two own events.
    /// </summary>
    public static bool CanBeUsedInEvent(this MetaBeerBatch batch, MetaEvent ev)
    {
        if (batch == null || ev == null)
            return false;
        if (batch.metaRecipeId == MetaRecipeManager.kVornRecipeId
            && ev.id != MetaEventManager.kEdmundsYouthEventId && ev.id != MetaEventManager.kBlauForBlauEventId)
            return false;
        if (ev.styleRequired != -1)
        {
            var recipe = batch.GetRecipe();
            if (recipe == null || recipe.styleId != ev.styleRequired)
                return false;
        }
        return batch.unitsRemaining >= ev.unitsRequired && IsWaiting(batch);
    }

    /// <summary>A quarter of the batch's experience for each station the employee worked.</summary>
    public static float GetXpForCharacter(this MetaBeerBatch batch, int employeeId)
    {
        float xp = 0f;
        if (batch?.workers == null)
            return 0f;
        foreach (var worker in batch.workers)
        {
            if (worker != null && worker.metaEmployeeId == employeeId)
                xp += batch.xp * 0.25f;
        }
        return xp;
    }

    public static float GetBrewTimeMonths(this MetaBeerBatch batch) =>
        batch.IsBrewing() ? Rules.Now - batch.monthsAtBrewStart : batch.monthsAtBrewEnd - batch.monthsAtBrewStart;

    public static float GetSaleTimeMonths(this MetaBeerBatch batch) =>
        batch.IsDoneForever() ? batch.monthsAtSaleEnd - batch.monthsAtSaleStart : Rules.Now - batch.monthsAtSaleStart;

    public static int GetUnitsSold(this MetaBeerBatch batch) => (int)batch.units - (int)batch.unitsRemaining;
}
