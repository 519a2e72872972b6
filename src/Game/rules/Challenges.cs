namespace VornData;

/// <summary>
/// Challenge evaluation: whenever what a kind of challenge tests has changed, every challenge of that kind
/// is tested; one whose condition holds often enough is completed, announced, rewarded and passes its
/// recommendation on along its chain.
/// </summary>
public partial class MetaChallengeManager
{
    public const int kAllGrownVadedEventId = MetaEventManager.kAllGrownVadedEventId;
    public const int kMarketplaceGroupAId = 32, kMarketplaceGroupBId = 48;

    static readonly object[] _noContext = new object[0];
    // A purchase evaluates the coin challenges: the one-object context and the pass's snapshot of the rows are
    // reused, so a sale allocates nothing. Only the outermost evaluation uses them (a nested request is deferred
    // with an array of its own).
    static readonly object[] _oneContext = new object[1];
    readonly List<MetaChallenge> _passRows = new();

    internal static void ResetEvaluationState()
    {
        _evaluatingType = null;
        _atLeastOneChallengeCompletedDuringEvaluation = false;
    }

    /// <summary>Evaluates the challenges of a kind given by its class, with one context object or none.</summary>
    public static void EvaluateChallengesOfKind(Type kind, object context)
    {
        var store = Instance;
        bool shared = context != null && _evaluatingType == null && _oneContext[0] == null;
        object[] list;
        if (context == null)
            list = _noContext;
        else if (shared)
        {
            _oneContext[0] = context;
            list = _oneContext;
        }
        else
            list = new[] { context };
        try
        {
            EvaluateKind(store, kind, list);
        }
        finally
        {
            if (shared)
                _oneContext[0] = null;
        }
    }

    static void EvaluateKind(MetaChallengeManager store, Type kind, object[] list)
    {
        if (kind == typeof(MetaChallengeBeerBatch)) store.EvaluateChallenges<MetaChallengeBeerBatch>(list);
        else if (kind == typeof(MetaChallengeCompletion)) store.EvaluateChallenges<MetaChallengeCompletion>(list);
        else if (kind == typeof(MetaChallengeCurrency)) store.EvaluateChallenges<MetaChallengeCurrency>(list);
        else if (kind == typeof(MetaChallengeEmployee)) store.EvaluateChallenges<MetaChallengeEmployee>(list);
        else if (kind == typeof(MetaChallengeMarketplace)) store.EvaluateChallenges<MetaChallengeMarketplace>(list);
        else if (kind == typeof(MetaChallengeMisc)) store.EvaluateChallenges<MetaChallengeMisc>(list);
        else if (kind == typeof(MetaChallengeRecipe)) store.EvaluateChallenges<MetaChallengeRecipe>(list);
        else if (kind == typeof(MetaChallengeSale)) store.EvaluateChallenges<MetaChallengeSale>(list);
        else Qel.Log.Error("Cannot evaluate challenges of kind " + kind?.FullName);
    }

    /// <summary>
    /// Evaluates every challenge whose kind is exactly <typeparamref name="T"/>. Not re-entered: while one
    /// kind is being evaluated, a request for another kind waits for the next pass of the deferred calls
    /// and a request for the same kind is dropped. A pass that completed something is followed by the
    /// completion challenges.
    /// </summary>
    public void EvaluateChallenges<T>(IReadOnlyList<object> context) where T : MetaChallenge =>
        EvaluateChallenges<T>(context?.ToArray());

    /// <inheritdoc cref="EvaluateChallenges{T}(IReadOnlyList{object})"/>
    public void EvaluateChallenges<T>(params object[] context) where T : MetaChallenge
    {
        context ??= _noContext;
        if (_evaluatingType != null)
        {
            if (_evaluatingType != typeof(T))
                EvaluateLater<T>(context);
            return;
        }

        bool unlocked = RunPass<T>(context);
        if (!_atLeastOneChallengeCompletedDuringEvaluation)
            return;
        if (typeof(T) == typeof(MetaChallengeCompletion) && !unlocked)
            return;
        // A completed challenge may be what a completion challenge waits for; each completion may be
        // waited for in turn. A pass that unlocked nothing (repeatable completions that were unlocked
        // already) changes no condition, so the cascade ends there.
        do
        {
            unlocked = RunPass<MetaChallengeCompletion>(_noContext);
        }
        while (unlocked);
    }

    // In a method of its own: the deferred call's captured context is made only when a request is deferred, not on
    // every evaluation (a sale evaluates the coin challenges).
    void EvaluateLater<T>(object[] context) where T : MetaChallenge =>
        Qel.Utils.CallLater(() => EvaluateChallenges<T>(context), 0f);

    // One pass over the rows of a kind; true when fewer challenges are locked afterwards. A completion
    // condition only waits for challenges to be unlocked (or for event wins, which no evaluation makes),
    // so only a pass that unlocked one, by completing it or through a reward's list, can make another
    // completion pass find something new. Repeatable challenges completing again unlock nothing.
    bool RunPass<T>(object[] context) where T : MetaChallenge
    {
        _evaluatingType = typeof(T);
        _atLeastOneChallengeCompletedDuringEvaluation = false;
        int lockedBefore = CountLocked();
        try
        {
            // Rewards granted along the way never add challenges, but a snapshot keeps the walk safe anyway (passes
            // never overlap: a request made during one waits for the deferred calls).
            _passRows.Clear();
            _passRows.AddRange(_data);
            for (int i = 0; i < _passRows.Count; i++)
            {
                var challenge = _passRows[i];
                if (challenge.GetType() != typeof(T))
                    continue;
                if (Evaluate(challenge, context))
                {
                    _atLeastOneChallengeCompletedDuringEvaluation = true;
                    // Its reward may have changed what the next challenge looks at.
                    _saleFactsCount = -1;
                }
            }
        }
        finally
        {
            _passRows.Clear();
            _evaluatingType = null;
            _saleFactsCount = -1;
        }
        return CountLocked() < lockedBefore;
    }

    int CountLocked()
    {
        int n = 0;
        foreach (var c in _data)
        {
            if (c.Locked)
                n++;
        }
        return n;
    }

    /// <summary>Tests one challenge and completes it when due; true when it completed now.</summary>
    public bool Evaluate(MetaChallenge challenge, IReadOnlyList<object> context)
    {
        if (challenge == null)
            return false;
        if (!challenge.Locked && challenge.numTimesRequired != -1)
            return false;
        if (!IsMet(challenge, context))
            return false;

        // Progress toward the count is saved like any other change of the row.
        challenge.numTimesMet++;
        Dirty = true;
        if (challenge.numTimesRequired != -1 && challenge.numTimesMet < challenge.numTimesRequired)
            return false;

        challenge.Locked = false;
        challenge.secret = false;
        bool wasRecommended = challenge.recommended;
        challenge.recommended = false;
        Rules.Presenter.SetBannersEnabled(false);

        Announce(challenge);

        var reward = MetaRewardManager.Instance.Get(challenge.rewardId);
        if (reward != null)
            MetaRewardManager.GetReward(reward, null, null);

        RulesEvents.ChallengesChanged.Fire();

        if (wasRecommended)
        {
            var next = challenge.GetNext();
            if (next != null)
            {
                next.recommended = true;
                Rules.Presenter.ShowChallengeAlert(next, null);
            }
        }

        Rules.Host.UnlockAchievement(challenge);
        Dirty = true;
        Rules.Host.SaveWhenAppropriate();

        Qel.Analytics.TrackEvent("Gameplay", "Challenge Unlocked", challenge.Name);
        var player = MetaPlayerManager.User;
        Qel.Analytics.TrackEvent("Gameplay Standings", string.Format(Rules.Text, "Challenge Unlocked: {0}", challenge.Name),
            player != null ? player.GetGameplayStandingsString() : "");
        return true;
    }

    // The alert, the success pages, and the banner and alert switched on again when both are done.
    static void Announce(MetaChallenge challenge)
    {
        var pages = challenge.successMessages;
        bool hasPages = pages != null && pages.Length > 0 && !string.IsNullOrEmpty(pages[0]);

        if (challenge.Visible && challenge.showAlertAfterMessages && hasPages)
        {
            Rules.Presenter.SetChallengeAlertEnabled(false);
            Rules.Host.ShowMessages(challenge, pages, () =>
            {
                Instance.EnableNotifications();
                Rules.Presenter.ShowChallengeAlert(challenge, null);
            });
        }
        else if (challenge.Visible)
        {
            Rules.Presenter.ShowChallengeAlert(challenge, () => AfterAlert(challenge, pages, hasPages));
        }
        else
        {
            AfterAlert(challenge, pages, hasPages);
        }
    }

    static void AfterAlert(MetaChallenge challenge, string[] pages, bool hasPages)
    {
        if (!hasPages)
        {
            Rules.Presenter.ChallengeAlertAddOnQueueEmpty(Instance.EnableNotifications);
            return;
        }
        Rules.Presenter.SetChallengeAlertEnabled(false);
        Rules.Host.ShowMessages(challenge, pages, Instance.EnableNotifications);
    }

    /// <summary>Enables the challenge alert and then the banner.</summary>
    public void EnableNotifications()
    {
        Rules.Presenter.SetChallengeAlertEnabled(true);
        Rules.Presenter.SetBannersEnabled(true);
    }

    // ------------------------------------------------------------------ conditions

    /// <summary>Whether the challenge's condition holds, by its exact kind.</summary>
    public bool IsMet(MetaChallenge challenge, IReadOnlyList<object> context)
    {
        context ??= _noContext;
        switch (challenge)
        {
            case MetaChallengeBeerBatch c when c.GetType() == typeof(MetaChallengeBeerBatch): return IsBeerBatchChallengeMet(c, context);
            case MetaChallengeCompletion c when c.GetType() == typeof(MetaChallengeCompletion): return IsCompletionChallengeMet(c, context);
            case MetaChallengeCurrency c when c.GetType() == typeof(MetaChallengeCurrency): return IsCurrencyChallengeMet(c, context);
            case MetaChallengeEmployee c when c.GetType() == typeof(MetaChallengeEmployee): return IsEmployeeChallengeMet(c, context);
            case MetaChallengeMarketplace c when c.GetType() == typeof(MetaChallengeMarketplace): return IsMarketplaceChallengeMet(c, context);
            case MetaChallengeMisc c when c.GetType() == typeof(MetaChallengeMisc): return IsMiscChallengeMet(c, context);
            case MetaChallengeRecipe c when c.GetType() == typeof(MetaChallengeRecipe): return IsRecipeChallengeMet(c, context);
            case MetaChallengeSale c when c.GetType() == typeof(MetaChallengeSale): return IsSaleChallengeMet(c, context);
        }
        Qel.Log.Error(string.Format(Rules.Text, "Unknown challenge type {0} (id {1}) can never be met!", challenge.GetType().FullName, challenge.id));
        return false;
    }

    static object First(IReadOnlyList<object> context) => context != null && context.Count > 0 ? context[0] : null;

    public bool IsBeerBatchChallengeMet(MetaChallengeBeerBatch c, IReadOnlyList<object> context)
    {
        if (First(context) is not MetaBeerBatch batch)
            return false;
        if (c.isRecipeId != -1 && batch.metaRecipeId != c.isRecipeId)
            return false;
        if (c.batchQualityGreaterThanOrEqualTo != -1 && batch.quality < c.batchQualityGreaterThanOrEqualTo)
            return false;
        if (c.batchYieldGreaterThanOrEqualTo != -1 && batch.unitsYield < c.batchYieldGreaterThanOrEqualTo)
            return false;
        if (c.totalBatchesBrewedGreaterThanOrEqualTo != -1)
        {
            // Each brewed batch is the "A" of its family; parts split off take later letters.
            int brewed = 0;
            foreach (var b in MetaBeerBatchManager.Instance.Data)
            {
                if (b.Name != null && b.Name.EndsWith('A'))
                    brewed++;
            }
            if (brewed < c.totalBatchesBrewedGreaterThanOrEqualTo)
                return false;
        }
        return true;
    }

    public bool IsCompletionChallengeMet(MetaChallengeCompletion c, IReadOnlyList<object> context)
    {
        if (c.challengesUnlocked != null)
        {
            foreach (int id in c.challengesUnlocked)
            {
                var other = Get(id);
                if (other != null && other.Locked)
                    return false;
            }
        }
        if (c.eventsCompleted != null)
        {
            foreach (int id in c.eventsCompleted)
            {
                var ev = MetaEventManager.Instance.Get(id);
                if (ev != null && !ev.WinsMaxed())
                    return false;
            }
        }
        return true;
    }

    public bool IsCurrencyChallengeMet(MetaChallengeCurrency c, IReadOnlyList<object> context)
    {
        if (First(context) is not MetaPlayer player)
            return false;
        if (c.softCashGreaterThanOrEqualTo != -1 && player.softCash < c.softCashGreaterThanOrEqualTo)
            return false;
        if (c.softCashLessThanOrEqualTo != -1 && player.softCash > c.softCashLessThanOrEqualTo)
            return false;
        return true;
    }

    public bool IsEmployeeChallengeMet(MetaChallengeEmployee c, IReadOnlyList<object> context)
    {
        if (First(context) is not MetaPlayer player)
            return false;
        if (c.numHiresIsGreaterThanOrEqualTo != -1 && player.numHires < c.numHiresIsGreaterThanOrEqualTo)
            return false;
        if (c.numEmployeesHireableIsGreaterThanOrEqualTo != -1)
        {
            int known = 0;
            foreach (var e in MetaEmployeeManager.Instance.Data)
            {
                if (e.Visible && e.copiedFromId == -1 && e.id != MetaEmployeeManager.kDrBootsId && e.id != MetaEmployeeManager.kTapperId)
                    known++;
            }
            if (known < c.numEmployeesHireableIsGreaterThanOrEqualTo)
                return false;
        }
        return true;
    }

    public bool IsMarketplaceChallengeMet(MetaChallengeMarketplace c, IReadOnlyList<object> context)
    {
        var markets = MetaMarketplaceManager.Instance;
        if (c.numMarketplacesUnlockedGreaterThanOrEqualTo != -1)
        {
            int count = 0;
            if (markets.Get(kMarketplaceGroupAId) is { Locked: false })
                count++;
            if (markets.Get(kMarketplaceGroupBId) is { Locked: false })
                count++;
            foreach (var m in markets.Data)
            {
                if (!m.Locked && m.parentMarketplaceId == -1 && m.id != MetaMarketplaceManager.kBackersBarId)
                    count++;
            }
            if (count < c.numMarketplacesUnlockedGreaterThanOrEqualTo)
                return false;
        }
        if (c.marketplaceIdIsUnlocked != -1)
        {
            var m = markets.Get(c.marketplaceIdIsUnlocked);
            if (m != null && m.Locked)
                return false;
        }
        return true;
    }

    public bool IsMiscChallengeMet(MetaChallengeMisc c, IReadOnlyList<object> context)
    {
        if (context == null || context.Count != 1)
        {
            Qel.Log.Error("Trying to test IsMet on a MetaChallengeMisc with no arguments passed.");
            return false;
        }
        if (context[0] is not MetaPlayer player)
            return false;
        if (c.numEquipmentUnlockedGreaterThanOrEqualTo != -1)
        {
            var excluded = MetaRewardManager.Instance.Get(MetaRewardManager.kEdmundsLifeRewardId)?.equipmentsVisible;
            int count = 0;
            foreach (var e in MetaEquipmentManager.Instance.Data)
            {
                if (!e.Locked && e.type != EWorkStation.Tv && !Rules.Contains(excluded, e.id))
                    count++;
            }
            if (count < c.numEquipmentUnlockedGreaterThanOrEqualTo)
                return false;
        }
        if (c.tutorialStepEqualTo != ETutorialStep.NotBegun && c.tutorialStepEqualTo != player.tutorialStep)
            return false;
        if (c.monthsIsGreaterThan > 0f && player.GetMonths() < c.monthsIsGreaterThan)
            return false;
        if (c.numStorageSlotsGreaterThanOrEqualTo != -1 && player.storageSlots < c.numStorageSlotsGreaterThanOrEqualTo)
            return false;
        if (c.endGameWithHalfYield)
        {
            var finalContest = MetaEventManager.Instance.Get(kAllGrownVadedEventId);
            if (!player.reducedYieldEnabled || finalContest == null || !finalContest.WinsMaxed())
                return false;
        }
        return true;
    }

    public bool IsRecipeChallengeMet(MetaChallengeRecipe c, IReadOnlyList<object> context)
    {
        if (c.numRecipesUnlockedGreaterThanOrEqualTo == -1)
            return true;
        int count = 0;
        foreach (var r in MetaRecipeManager.Instance.Data)
        {
            if (!r.Locked && !r.PlayerCreated)
                count++;
        }
        return count >= c.numRecipesUnlockedGreaterThanOrEqualTo;
    }

    /// <summary>What a sale challenge asks of one batch, looked up once for a whole pass over the sale challenges.</summary>
    struct SaleFacts
    {
        public MetaRecipe Recipe;
        public int MarketplaceId;
        public int? ParentMarketplaceId;
        public int[] Flavors;
        public int UnitsSold;
        public float Profit;
    }

    // The batches' facts for the pass over the sale challenges that is running (a long career has thousands of
    // batches, and every sale challenge walks them all).
    SaleFacts[] _saleFacts = Array.Empty<SaleFacts>();
    int _saleFactsCount = -1;

    ReadOnlySpan<SaleFacts> SaleFactsOfBatches()
    {
        if (_evaluatingType == typeof(MetaChallengeSale) && _saleFactsCount >= 0)
            return _saleFacts.AsSpan(0, _saleFactsCount);
        var batches = MetaBeerBatchManager.Instance.Data;
        if (_saleFacts.Length < batches.Count)
            _saleFacts = new SaleFacts[batches.Count];
        // The first row of an id, as the stores' own lookups find it.
        var recipes = new Dictionary<int, MetaRecipe>();
        foreach (var r in MetaRecipeManager.Instance.Data)
            recipes.TryAdd(r.id, r);
        var markets = new Dictionary<int, MetaMarketplace>();
        foreach (var m in MetaMarketplaceManager.Instance.Data)
            markets.TryAdd(m.id, m);
        for (int i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            _saleFacts[i] = new SaleFacts
            {
                Recipe = recipes.GetValueOrDefault(batch.metaRecipeId),
                MarketplaceId = batch.metaMarketplaceId,
                ParentMarketplaceId = markets.GetValueOrDefault(batch.metaMarketplaceId)?.parentMarketplaceId,
                Flavors = batch.flavors,
                UnitsSold = batch.GetUnitsSold(),
                Profit = batch.GetProfit(),
            };
        }
        // Kept only for the rest of a pass over the sale challenges.
        _saleFactsCount = _evaluatingType == typeof(MetaChallengeSale) ? batches.Count : -1;
        return _saleFacts.AsSpan(0, batches.Count);
    }

    public bool IsSaleChallengeMet(MetaChallengeSale c, IReadOnlyList<object> context)
    {
        int units = 0;
        float profit = 0f;
        foreach (ref readonly var batch in SaleFactsOfBatches())
        {
            var recipe = batch.Recipe;
            if (c.batchStyleIsEqualTo != -1 && (recipe == null || recipe.styleId != c.batchStyleIsEqualTo))
                continue;
            if (c.batchRecipeIdIsEqualTo != -1 && (recipe == null || (recipe.id != c.batchRecipeIdIsEqualTo && recipe.copiedFromId != c.batchRecipeIdIsEqualTo)))
                continue;
            if (c.atSpecificMarketplaceId != -1 && batch.MarketplaceId != c.atSpecificMarketplaceId
                && batch.ParentMarketplaceId != c.atSpecificMarketplaceId)
                continue;
            if (c.batchContainsFlavorIdEqualTo != -1 && !Rules.Contains(batch.Flavors, c.batchContainsFlavorIdEqualTo))
                continue;
            units += batch.UnitsSold;
            profit += batch.Profit;
        }
        if (c.sumUnitsSoldInAllBatchesIsGreaterThanOrEqualTo != -1 && units < c.sumUnitsSoldInAllBatchesIsGreaterThanOrEqualTo)
            return false;
        if (c.sumProfitInAllBatchesIsGreaterThanOrEqualTo != -1 && profit < c.sumProfitInAllBatchesIsGreaterThanOrEqualTo)
            return false;
        return true;
    }
}

/// <summary>A challenge's chain neighbours and texts.</summary>
public static partial class MetaChallengeExtensions
{
    public static MetaChallenge GetNext(this MetaChallenge c) => MetaChallengeManager.Instance.Get(c.nextChallengeId);

    public static MetaChallenge GetPrev(this MetaChallenge c) => MetaChallengeManager.Instance.Get(c.prevChallengeId);

    public static string GetDescription(this MetaChallenge c)
    {
        string text = c.secret ? c.secretDescription : c.description;
        if (string.IsNullOrEmpty(text))
            return c.secret ? "Secret challenge." : "Challenge description.";
        return text;
    }

    public static string GetRewardDescription(this MetaChallenge c)
    {
        if (c.secret && !string.IsNullOrEmpty(c.secretRewardDescription))
            return c.secretRewardDescription;
        if (!string.IsNullOrEmpty(c.overrideRewardDescription))
            return c.overrideRewardDescription;
        var reward = MetaRewardManager.Instance.Get(c.rewardId);
        return reward != null ? reward.GetDescription() : "";
    }

    public static string GetRewardDescriptionWhenNotSecret(this MetaChallenge c)
    {
        if (!string.IsNullOrEmpty(c.overrideRewardDescription))
            return c.overrideRewardDescription;
        var reward = MetaRewardManager.Instance.Get(c.rewardId);
        return reward != null ? reward.GetDescription() : "No Decription";
    }
}
