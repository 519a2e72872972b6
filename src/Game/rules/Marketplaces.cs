namespace VornData;

/// <summary>Opening a marketplace, its competitor beers and stocking a batch there.</summary>
public static partial class MetaMarketplaceExtensions
{
    /// <summary>The style that is never a competitor at marketplace 22 (the style store's "no style").</summary>
    public const int kTwelveBellsExcludedStyleId = MetaStyleManager.kNoneStyleId;

    static readonly MarketplaceCompetitorBatch[] _noCompetitors = new MarketplaceCompetitorBatch[0];

    /// <summary>Opens the marketplace: new competitor beers, an earlier first restock for a fixed all-year or grouped one, an optional banner.</summary>
    public static void Open(this MetaMarketplace m)
    {
        m.isOpen = true;
        m.SpawnCompetitors();
        bool allYear = m.openMonth == 1f && m.closeMonth == 13f;
        if (!m.isRotatingMarketplace && (allYear || m.parentMarketplaceId != -1))
            m.nextCompetitorRestockMonths -= Qel.Utils.RandomRange(0f, 5f);
        MetaMarketplaceManager.Instance.Dirty = true;
        if (m.notifyOnOpen)
        {
            string text = string.Format(Rules.Text, "Marketplace [{0}]{1}[-] is open!", Rules.kHighlight, m.Name);
            Rules.Presenter.ShowBanner(text, IRulesPresenter.kDefaultBannerSeconds, () => Rules.Presenter.OpenMarketplacesScreen(m, MarketplaceTab.None));
        }
    }

    /// <summary>
    /// Replaces the marketplace's competitor beers. Marketplace 22 stocks every style but one drawn key
    /// style (the one that wins there); others draw a count and weighted styles; a marketplace without
    /// competitor styles stocks none and tries again next frame. A researched marketplace has its
    /// competition research redone on the new beers at once.
    /// </summary>
    public static void SpawnCompetitors(this MetaMarketplace m)
    {
        var player = MetaPlayerManager.User;
        if (m.id == MetaMarketplaceManager.kTwelveBellsId)
            StockEveryStyleButTheKey(m, player);
        else if (m.weightedPossibleCompetitionBatches != null && m.weightedPossibleCompetitionBatches.Length > 0 && m.numCompetingBeersMax > 0)
            DrawCompetitors(m, player);
        else
            m.competitiveBatches = _noCompetitors;

        if (m.pendingResearchCustomerNumber > 0)
            m.DoCompetitionResearch();
    }

    // Marketplace 22: one style drawn as the key (the player's way to win there), every other style a
    // competitor at no markup across the whole score range; restocked every month.
    static void StockEveryStyleButTheKey(MetaMarketplace m, MetaPlayer player)
    {
        var candidates = new List<MetaStyle>();
        foreach (var style in MetaStyleManager.Instance.Data)
        {
            if (style.id != kTwelveBellsExcludedStyleId)
                candidates.Add(style);
        }
        var competitors = new List<MarketplaceCompetitorBatch>();
        if (candidates.Count > 0)
        {
            var key = candidates[Qel.Utils.RandomRange(0, candidates.Count - 1)];
            foreach (var style in candidates)
            {
                if (style == key)
                    continue;
                competitors.Add(new MarketplaceCompetitorBatch
                {
                    styleId = style.id,
                    markup = 0f,
                    qualityRangeMin = m.competitionScoreMin,
                    qualityRangeMax = m.competitionScoreMax,
                });
            }
            if (player != null)
                player.twelveBellsKeyStyleId = key.id;
        }
        else
            Qel.Log.Warning("No styles to stock as competitors at " + m.Name);
        m.competitiveBatches = competitors.ToArray();
        m.nextCompetitorRestockMonths += 1f;
        MetaPlayerManager.Instance.Dirty = true;
        MetaMarketplaceManager.Instance.Dirty = true;
        Rules.Host.SaveWhenAppropriate();
    }

    // Any other marketplace: a drawn number of beers of weighted styles, each with a markup and a quality
    // range from the lower and the upper half of the marketplace's scores; restocked at the player's interval.
    static void DrawCompetitors(MetaMarketplace m, MetaPlayer player)
    {
        int count = Qel.Utils.RandomRange(m.numCompetingBeersMin, m.numCompetingBeersMax);
        var competitors = new List<MarketplaceCompetitorBatch>(Math.Max(count, 0));
        for (int i = 0; i < count; i++)
        {
            var style = Qel.Utils.SelectWeightedItem(m.weightedPossibleCompetitionBatches, static p => p.quantity, static p => MetaStyleManager.Instance.Get(p.Id));
            if (style == null)
            {
                Qel.Log.Error("Could not select competitor at " + m.Name);
                break;
            }
            float markup = Qel.Utils.RandomRange(m.competitionMarkupMin, m.competitionMarkupMax);
            float half = (m.competitionScoreMax - m.competitionScoreMin) * 0.5f;
            float low = Qel.Utils.RandomRange(m.competitionScoreMin, m.competitionScoreMin + half);
            float high = Qel.Utils.RandomRange(m.competitionScoreMin + half, m.competitionScoreMax);
            competitors.Add(new MarketplaceCompetitorBatch
            {
                styleId = style.id,
                markup = markup,
                qualityRangeMin = low,
                qualityRangeMax = high,
                researchMaxQuality = float.MinValue,
                researchAvgQuality = 0f,
                researchMinQuality = float.MaxValue,
            });
        }
        m.competitiveBatches = competitors.ToArray();
        m.nextCompetitorRestockMonths += player?.marketplaceRestockIntervalMonths ?? 9;
    }

    /// <summary>Stocks a batch with both warnings active and no callback.</summary>
    public static bool StockBatch(this MetaMarketplace m, MetaBeerBatch batch, int price, int amount, int pid) =>
        StockBatch(m, batch, price, amount, pid, false, false, null);

    /// <summary>
    /// Puts <paramref name="amount"/> units of the batch on sale here at <paramref name="price"/>, the
    /// player record <paramref name="pid"/> paying the stock fee. Refusals and questions are dialogs; a
    /// question's "Yes" asks again with that question skipped. True when the batch was stocked.
    /// </summary>
    public static bool StockBatch(this MetaMarketplace m, MetaBeerBatch batch, int price, int amount, int pid,
        bool skipMultiBatchWarning, bool skipShelfLifeWarning, Action onStock)
    {
        if (m == null || batch == null)
        {
            Qel.Log.Error("StockBatch needs a marketplace and a batch.");
            return false;
        }
        if (batch.metaRecipeId == MetaRecipeManager.kVornRecipeId)
        {
            ShowCannotStock("CannotStockVornWarningModal",
                "You can't sell this Recipe at any Marketplace!  It should be used for an Event.");
            return false;
        }
        if (!batch.CanBeSold())
        {
            Qel.Log.Warning("StockBatch: batch " + batch.Name + " is not finished and waiting (" + batch.state + ").");
            return false;
        }
        if (!m.isOpen)
        {
            ShowCannotStock("CannotStockMarketplaceClosedModal",
                "This Marketplace closed while you were setting up your sale.  You'll have to wait until it reopens.\n\nTip: You can pause the game by tapping the pause symbol in the lower left corner of the screen to prevent time from passing while you set up sales.");
            return false;
        }
        var payer = MetaPlayerManager.Instance.Get(pid);
        if (payer == null)
        {
            Qel.Log.Error("StockBatch: no player record with id " + pid);
            return false;
        }
        bool feeWaived = false;
        if (payer.softCash < m.stockFee)
        {
            if (m.id != MetaMarketplaceManager.kEddysBodegaId)
            {
                Rules.Presenter.ShowInsufficientFunds("You don't have enough coins to pay the Stock Fee for this Marketplace!  Please try again once you have more funds.", true);
                return false;
            }
            // This one lends the fee: it is charged all the same, so coins may fall below 0.
            feeWaived = true;
        }
        if (!skipMultiBatchWarning && HasLiveBatchAt(m))
        {
            Ask("StockBatchMultiBatchWarningModal", "Multiple Batches for Sale",
                "You already have at least one batch currently for sale here.  If you stock this batch at the same time, you'll be competing with yourself.\n\nDo you still want to stock the batch now?",
                () => StockBatch(m, batch, price, amount, pid, true, skipShelfLifeWarning, onStock));
            return false;
        }
        if (!skipShelfLifeWarning && m.parentMarketplaceId == -1)
        {
            float untilClose = m.GetMonthsUntilClose();
            if (batch.shelfLifeMonths > untilClose)
            {
                string text = string.Format(Rules.Text,
                    "Your sale could be cut short, because this marketplace is closing in {0:F1} months, which is earlier than when this batch expires ({1:F1} months).\n\nWhen the marketplace closes, any unsold units will be discarded.\n\nDo you still want to stock the batch now?",
                    untilClose, batch.shelfLifeMonths);
                Ask("StockBatchShelfLifeWarningModal", "Marketplace Closing Soon", text,
                    () => StockBatch(m, batch, price, amount, pid, skipMultiBatchWarning, true, onStock));
                return false;
            }
        }

        if (feeWaived)
            TermsOfSale.Instance.showStockFeeWaivedModalAfterStocking = true;
        if (batch.units > amount)
        {
            // The units not stocked stay behind as a batch of their own, where this one was.
            batch.Split((int)batch.units - amount);
            MetaBeerBatchManager.Instance.Dirty = true;
        }
        payer.AddCoins(-m.stockFee);
        Rules.Presenter.PlaySfx("box", 1f, 0.2f, false);
        batch.state = EBatchState.AtMarket;
        batch.metaMarketplaceId = m.id;
        batch.originalMetaMarketplaceId = m.id;
        batch.salePrice = price;
        batch.stockFeeCost = m.stockFee;
        batch.storageSlot = MetaBeerBatch.kStorageSlotNotInStorage;
        batch.monthsAtSaleStart = payer.GetMonths();
        m.stockSizeAvailable -= amount;
        MetaBeerBatchManager.Instance.Dirty = true;
        MetaMarketplaceManager.Instance.Dirty = true;
        Rules.Host.SaveWhenAppropriate();
        MarketplaceTrading.Instance.AddBatchForSale(m.id, batch);
        onStock?.Invoke();
        TermsOfSale.Instance.Batch = null;
        BrewingLine.Instance.ProcessBrewQueue();
        return true;
    }

    static bool HasLiveBatchAt(MetaMarketplace m)
    {
        foreach (var b in MetaBeerBatchManager.Instance.Data)
        {
            if (b.metaMarketplaceId == m.id && !b.IsDoneForever())
                return true;
        }
        return false;
    }

    static void ShowCannotStock(string name, string text)
    {
        Rules.Presenter.ShowDialog(new RulesDialog(name, "Cannot Stock Batch", text, 600f, 400f).Button("Okay"));
    }

    static void Ask(string name, string title, string text, Action yes)
    {
        Rules.Presenter.ShowDialog(new RulesDialog(name, title, text, 600f, 400f).Button("Yes", yes).Button("Cancel"));
    }

    /// <summary>The runtime's list of the batches on sale here (an empty list when none).</summary>
    public static List<MetaBeerBatch> GetBatchesForSale(this MetaMarketplace m) => MarketplaceTrading.Instance.GetBatchesForSale(m.id);

    public static string GetCustomersPerMonthString(this MetaMarketplace m) =>
        !string.IsNullOrEmpty(m.customersPerMonthStringOverride) ? m.customersPerMonthStringOverride : m.customersPerMonth.ToString(Rules.Text);

    /// <summary>Open only part of the year, and not a member of a group.</summary>
    public static bool IsSeasonalMarketplace(this MetaMarketplace m) =>
        (m.openMonth != 1f || m.closeMonth != 13f) && m.parentMarketplaceId == -1;

    /// <summary>The row that only stands for its group of marketplaces.</summary>
    public static bool IsParentOnly(this MetaMarketplace m) => m.parentMarketplaceId == m.id;
}

/// <summary>The marketplace's season, its per-frame sale step, closing and market research.</summary>
public static partial class MetaMarketplaceExtensionsClient
{
    // Reused by every per-frame step and emptied at its end, so the step allocates nothing.
    static readonly List<MetaBeerBatch> _expiredBatches = new();
    static readonly List<MetaBeerBatch> _soldOutBatches = new();
    static readonly List<MetaBeerBatch> _closing = new();
    static readonly MetaCustomer tempCustomer = new();
    static readonly MetaCustomer _researchCustomer = new();

    /// <summary>
    /// Whether the month of the year (1 up to 13) lies in the marketplace's window. A window across
    /// the year end (open month above close month) excludes its close month; a plain one includes it.
    /// </summary>
    public static bool ShouldBeOpen(this MetaMarketplace m, float currentYearMonths)
    {
        if (m.openMonth > m.closeMonth)
            return currentYearMonths >= m.openMonth || currentYearMonths < m.closeMonth;
        return m.openMonth <= currentYearMonths && currentYearMonths <= m.closeMonth;
    }

    static bool IsOpenAllYear(MetaMarketplace m) => Qel.Utils.Approx(m.openMonth, 1f) && Qel.Utils.Approx(m.closeMonth, 13f);

    /// <summary>Months until the marketplace closes; the largest float for one open all year.</summary>
    public static float GetMonthsUntilClose(this MetaMarketplace m)
    {
        if (IsOpenAllYear(m))
            return float.MaxValue;
        float t = MetaPlayerManager.User.GetCurrentYearMonths();
        return t > m.closeMonth ? 12f - t + m.closeMonth : m.closeMonth - t;
    }

    /// <summary>Months until the marketplace opens; 0 for one open all year.</summary>
    public static float GetMonthsUntilOpen(this MetaMarketplace m)
    {
        if (IsOpenAllYear(m))
            return 0f;
        float t = MetaPlayerManager.User.GetCurrentYearMonths();
        return t > m.openMonth ? 12f - t + m.openMonth : m.openMonth - t;
    }

    /// <summary>
    /// Closes the marketplace. One without a group expires its batches on sale; a group member hands
    /// its batches and any ordered research to the member that is open now. The caller marks the store dirty.
    /// </summary>
    public static void Close(this MetaMarketplace m)
    {
        _closing.Clear();
        _closing.AddRange(MarketplaceTrading.Instance.GetBatchesForSale(m.id));
        int unitsStaying = 0;

        if (m.parentMarketplaceId == -1)
        {
            for (int i = 0; i < _closing.Count; i++)
            {
                var batch = _closing[i];
                if (i == 0)
                    Rules.Presenter.ShowBanner(string.Format(Rules.Text, "Marketplace [{0}]{1}[-] closed, expiring your stock.", Rules.kHighlight, m.Name), IRulesPresenter.kDefaultBannerSeconds, null);
                ShowSaleEndBanner(kExpiredBanner, batch);
            }
            foreach (var batch in _closing)
                m.RemoveBatch(batch, EBatchState.Expired);
        }
        else
        {
            float month = MetaPlayerManager.User.GetCurrentYearMonths();
            MetaMarketplace sibling = null;
            foreach (var other in MetaMarketplaceManager.Instance.Data)
            {
                // Never itself: a marketplace closed inside its own window would otherwise take its own stock.
                if (other != m && other.parentMarketplaceId == m.parentMarketplaceId && !other.IsParentOnly() && other.ShouldBeOpen(month))
                {
                    sibling = other;
                    break;
                }
            }
            if (sibling != null)
            {
                foreach (var batch in _closing)
                {
                    batch.metaMarketplaceId = sibling.id;
                    sibling.stockSizeAvailable -= (int)batch.unitsRemaining;
                    MarketplaceTrading.Instance.AddBatchForSale(sibling.id, batch);
                    MarketplaceTrading.Instance.RemoveBatchForSale(m.id, batch);
                }
                if (m.pendingResearchLevel != 0)
                {
                    sibling.pendingResearchLevel = m.pendingResearchLevel;
                    sibling.pendingResearchCompletionMonths = m.pendingResearchCompletionMonths;
                    sibling.pendingResearchCustomerNumber = m.pendingResearchCustomerNumber;
                }
                MetaBeerBatchManager.Instance.Dirty = true;
            }
            else
            {
                Qel.Log.Warning(string.Format(Rules.Text, "Cannot find an open marketplace to transfer Marketplace (id{0}) {1} to.", m.id, m.Name));
                // The batches stay listed here until it reopens; their units keep the space they hold.
                foreach (var batch in _closing)
                    unitsStaying += (int)batch.unitsRemaining;
            }
        }

        m.pendingResearchLevel = 0;
        m.stockSizeAvailable = m.stockSizeMax - unitsStaying;
        m.isOpen = false;
        _closing.Clear();
    }

    const string kExpiredBanner = "Batch {0} expired! Profit: [ffffff]`[-]{1:F0}";
    const string kSoldOutBanner = "Batch {0} sold out! Profit: [ffffff]`[-]{1:F0}";

    // A batch leaves the shelf for good: booked, announced, and its profit sent as a score.
    static void EndSale(MetaMarketplace m, MetaBeerBatch batch, EBatchState state, string banner)
    {
        m.RemoveBatch(batch, state);
        ShowSaleEndBanner(banner, batch);
        Rules.Host.SubmitHighScoreBatchProfit(batch.GetProfit());
    }

    static void ShowSaleEndBanner(string format, MetaBeerBatch batch)
    {
        string text = string.Format(Rules.Text, format, batch.Name, batch.GetProfit());
        Rules.Presenter.ShowBanner(text, IRulesPresenter.kDefaultBannerSeconds, () => batch.ShowSalesInfo());
    }

    /// <summary>
    /// The per-frame step of an open marketplace: restock due competitors, deliver due research, take
    /// sold-out and expired batches off sale with their profit booked, and send customers while a live
    /// batch is on sale (on average <c>customersPerMonth</c> a game month, several in a long frame).
    /// </summary>
    public static void UpdateClient(this MetaMarketplace m)
    {
        var player = MetaPlayerManager.User;
        if (player == null)
            return;
        float now = player.GetMonths();

        if (m.nextCompetitorRestockMonths <= now)
        {
            m.SpawnCompetitors();
            MetaMarketplaceManager.Instance.Dirty = true;
            Rules.Host.SaveWhenAppropriate();
            RulesEvents.MarketplacesChanged.Raise(m);
        }

        if (m.pendingResearchLevel != 0 && m.pendingResearchCompletionMonths <= now)
            m.DoPendingResearch();

        bool live = false;
        var batches = MarketplaceTrading.Instance.GetBatchesForSale(m.id);
        for (int i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            if (batch.unitsRemaining <= 0f)
                _soldOutBatches.Add(batch);
            else if (batch.shelfLifeMonths <= now - batch.monthsAtSaleStart)
                _expiredBatches.Add(batch);
            else
                live = true;
        }

        if (_expiredBatches.Count > 0 || _soldOutBatches.Count > 0)
        {
            foreach (var batch in _expiredBatches)
                EndSale(m, batch, EBatchState.Expired, kExpiredBanner);
            foreach (var batch in _soldOutBatches)
                EndSale(m, batch, EBatchState.SoldOut, kSoldOutBanner);
            MetaChallengeManager.EvaluateChallengesOfKind(typeof(MetaChallengeSale), null);
            _expiredBatches.Clear();
            _soldOutBatches.Clear();
        }

        // No customers at a marketplace that sends none (a count of 0 or less).
        if (!live || m.customersPerMonth <= 0)
            return;
        m.accumulatedTime += Rules.Host.FrameTime;
        float perCustomer = player.monthInSeconds / m.customersPerMonth;
        if (!(perCustomer > 0f))
            return;
        while (m.accumulatedTime >= perCustomer)
        {
            m.accumulatedTime -= perCustomer;
            m.PopulateCustomerData(tempCustomer);
            if (!tempCustomer.Shop(m))
                break;
        }
    }

    /// <summary>
    /// Takes a batch off sale in its final state: its unsold units free their shelf space, an expired or
    /// removed batch is recycled, and the profit goes to analytics.
    /// </summary>
    public static void RemoveBatch(this MetaMarketplace m, MetaBeerBatch batch, EBatchState newState)
    {
        batch.state = newState;
        batch.monthsAtSaleEnd = Rules.Now;
        m.stockSizeAvailable += Rules.Round(batch.unitsRemaining);
        MetaMarketplaceManager.Instance.Dirty = true;
        Rules.Host.SaveWhenAppropriate();

        if (newState == EBatchState.Expired || newState == EBatchState.RemovedByUser)
        {
            if (m.id == MetaMarketplaceManager.kTwelveBellsId && GhostlyTearsStillLocked() && AnotherBatchFirstStockedAt(m, batch))
                Qel.Utils.CallLater(ShowGhostlyTearsHint, 3f);
            batch.Recycle(newState);
        }
        else
            MarketplaceTrading.Instance.RemoveBatchForSale(m.id, batch);

        var recipe = batch.GetRecipe();
        var original = recipe != null ? recipe.GetOriginalRecipe() : null;
        string action = string.Format(Rules.Text, "{0}:{1}:p{2}", m.Name, original?.Name ?? recipe?.Name ?? "", batch.salePrice);
        string label = string.Format(Rules.Text, "Quality Tier {0}", Rules.Round(batch.quality / 50f) * 50);
        Qel.Analytics.TrackEvent("Batch Profit", action, label, Rules.Round(batch.GetProfit()), true);
    }

    static bool GhostlyTearsStillLocked()
    {
        var challenge = MetaChallengeManager.Instance.Get(MetaChallengeManager.kGhostlyTearsId);
        return challenge != null && challenge.Locked;
    }

    static bool AnotherBatchFirstStockedAt(MetaMarketplace m, MetaBeerBatch batch)
    {
        foreach (var b in MetaBeerBatchManager.Instance.Data)
        {
            if (b != batch && b.originalMetaMarketplaceId == m.id)
                return true;
        }
        return false;
    }

    static void ShowGhostlyTearsHint()
    {
        var dialog = new RulesDialog("ShowGhostlyTearsHintModal", "A Haunted Hint...",
            "That Batch didn't end the banshee's anguish.  Would you like to view the story message for the Ghostly Tears Challenge again?",
            700f, 360f) { PausesClock = false };
        dialog.Button("Yes", () =>
        {
            var story = MetaChallengeManager.Instance.Get(MetaChallengeManager.kGhostHunterId);
            if (story == null)
                return;
            Rules.Presenter.SetBannersEnabled(false);
            Rules.Host.ShowMessages(story, story.successMessages, () => Rules.Presenter.SetBannersEnabled(true));
        });
        dialog.Button("No Thanks");
        Rules.Presenter.ShowDialog(dialog);
    }

    // ------------------------------------------------------------------ research

    /// <summary>Delivers the market research ordered here: customers, competition or both.</summary>
    public static void DoPendingResearch(this MetaMarketplace m)
    {
        if (m.pendingResearchLevel == 0)
        {
            Qel.Log.Warning("Attempting research on a marketplace with no pending research data!");
            return;
        }
        bool customers = m.pendingResearchLevel != 2;
        bool competition = m.pendingResearchLevel != 1;
        if (customers)
            m.DoCustomerResearch();
        if (competition)
            m.DoCompetitionResearch();
        m.pendingResearchLevel = 0;
        MetaMarketplaceManager.Instance.Dirty = true;
        Rules.Host.SaveWhenAppropriate();

        var tab = customers ? MarketplaceTab.Customers : MarketplaceTab.Competition;
        RulesEvents.MarketplacesChanged.Raise(m);
        if (Rules.Presenter.CurrentMenu == RulesMenu.Marketplaces)
            Rules.Presenter.MarketplaceMenuGoToTab(tab);
        float seconds = Rules.Host.SessionTutorialStep == ETutorialStep.DoneNewUserTutorial ? IRulesPresenter.kDefaultBannerSeconds : 1.04f;
        string text = string.Format(Rules.Text, "Marketing research for [{0}]{1}[-] has completed!", Rules.kHighlight, m.Name);
        Rules.Presenter.ShowBanner(text, seconds, () => Rules.Presenter.OpenMarketplacesScreen(m, tab));
        MarketplaceTrading.Instance.SaveAtEndOfUpdate();
    }

    /// <summary>Polls the ordered number of customers: budgets, thirst and taste profiles (most common first).</summary>
    public static void DoCustomerResearch(this MetaMarketplace m)
    {
        var r = m.researchData ??= new MarketplaceResearchData();
        r.budgetMax = int.MinValue;
        r.budgetMin = int.MaxValue;
        r.budgetAvg = 0;
        r.thirstMax = float.MinValue;
        r.thirstMin = float.MaxValue;
        r.thirstAvg = 0f;
        int number = ResearchSize(m, "Customer");
        r.numCustomersPolled = number;
        r.monthCustomersPolled = MetaPlayerManager.User.GetMonthsAsInt();
        r.tasteProfiles = new List<MetaTasteProfileQuantityPair>();

        long budgetSum = 0;
        float thirstSum = 0f;
        var c = _researchCustomer;
        for (int i = 0; i < number; i++)
        {
            m.PopulateCustomerData(c);
            if (c.budget > r.budgetMax)
                r.budgetMax = c.budget;
            if (c.budget < r.budgetMin)
                r.budgetMin = c.budget;
            budgetSum += c.budget;
            if (c.thirst > r.thirstMax)
                r.thirstMax = c.thirst;
            if (c.thirst < r.thirstMin)
                r.thirstMin = c.thirst;
            thirstSum += c.thirst;
            if (c.tasteProfile != null)
            {
                var entry = r.tasteProfiles.Find(p => p.Id == c.tasteProfile.id);
                if (entry == null)
                {
                    entry = new MetaTasteProfileQuantityPair { Id = c.tasteProfile.id, quantity = 0f };
                    r.tasteProfiles.Add(entry);
                }
                entry.quantity += 1f;
            }
        }
        // Most common first; a stable sort keeps the order they were met among equals.
        r.tasteProfiles = r.tasteProfiles.OrderByDescending(p => p.quantity).ToList();
        r.budgetAvg = (int)(budgetSum / number);
        r.thirstAvg = thirstSum / number;
    }

    /// <summary>Samples every competitor beer's quality: the ordered number spread over the beers, rounded up.</summary>
    public static void DoCompetitionResearch(this MetaMarketplace m)
    {
        var r = m.researchData ??= new MarketplaceResearchData();
        int number = ResearchSize(m, "Competitor");
        r.numCompetitorsPolled = number;
        r.monthCompetitorsPolled = MetaPlayerManager.User.GetMonthsAsInt();

        var competitors = m.competitiveBatches;
        int count = competitors?.Length ?? 0;
        int divisor = count == 0 ? 1 : count;
        int samples = (number + divisor - 1) / divisor;
        if (competitors == null)
            return;
        foreach (var c in competitors)
        {
            if (c == null)
                continue;
            c.researchMaxQuality = float.MinValue;
            c.researchMinQuality = float.MaxValue;
            float sum = 0f;
            for (int i = 0; i < samples; i++)
            {
                float q = Qel.Utils.RandomRange(c.qualityRangeMin, c.qualityRangeMax);
                if (q > c.researchMaxQuality)
                    c.researchMaxQuality = q;
                if (q < c.researchMinQuality)
                    c.researchMinQuality = q;
                sum += q;
            }
            c.researchAvgQuality = sum / samples;
        }
    }

    // How many the ordered research polls: research that falls due without a size polls as many as the
    // smallest order, and the log says so.
    static int ResearchSize(MetaMarketplace m, string kind)
    {
        int number = m.pendingResearchCustomerNumber;
        if (number >= 1)
            return number;
        Qel.Log.Warning(string.Format(Rules.Text,
            "Trying to do {0} Research at {1} with pendingResearchCustomerNumber set to 0!  TutorialStep is {2}.  Changing to 5...",
            kind, m.Name, Rules.Host.SessionTutorialStep));
        return 5;
    }

    /// <summary>A new customer of this marketplace.</summary>
    public static MetaCustomer SpawnCustomer(this MetaMarketplace m)
    {
        var customer = new MetaCustomer();
        m.PopulateCustomerData(customer);
        return customer;
    }
}
