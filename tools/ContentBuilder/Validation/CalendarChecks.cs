/*
 * Checks marketplace, event and challenge rows for values and references the game cannot work
 * with, and reports them through Error and Warning without changing a row. CheckMarketplaces
 * judges single rows first and then the groups they form, using the year samples to find out when
 * something is open. CheckEvents holds dynamic and fixed events to different rules and takes the
 * ids that must be fixed from CodeNamed. CheckChallenges covers links and goals that all kinds
 * share, then the ids particular to a kind. The three do not call each other, so they need no set
 * order.
 */
using VornData;

namespace Vorn.ContentBuilder;

// Marketplaces, events and challenges.
public sealed partial class ContentValidator
{
    /// <summary>Months of the year to test a window at: every hundredth of a month from 1 up to 13.</summary>
    static readonly float[] YearSamples = Enumerable.Range(0, 1200).Select(i => 1f + i / 100f).ToArray();

    /// <summary>
    /// A parent of -1 means no group, the row's own id marks the group's own row, and another id
    /// makes the row a member of that group. A row 7 with parent 7 is therefore a group, and a row
    /// 8 with parent 7 belongs to it.
    /// </summary>
    static bool IsParentOnly(MetaMarketplace m) => m.parentMarketplaceId == m.id;

    /// <summary>A marketplace that opens at some point of the year (group rows that only stand for their group never do).</summary>
    static bool Opens(MetaMarketplace m) => !IsParentOnly(m) && YearSamples.Any(t => m.ShouldBeOpen(t));

    /// <summary>
    /// Runs in two passes: the first looks at one row at a time, with stricter rules for rows that
    /// open, and the second looks at the members of a group together, since a gap in the year shows
    /// only across all of them.
    /// </summary>
    void CheckMarketplaces()
    {
        // Withdrawn rows drop out here for both passes, so a withdrawn member cannot fill a gap in
        // its group's year.
        var markets = _set.Rows<MetaMarketplace>().Where(m => !m.ShouldBeDeleted).ToList();
        foreach (var m in markets)
        {
            if (m.id == 0)
                Error("VC240", m, "id", "no marketplace may have id 0: a batch's marketplace 0 is stored as none and comes back as no marketplace");
            // A stored -1 reads back as 0 for marketplaces, and there is no reward 0: every marketplace names a real reward.
            if (!Exists<MetaReward>(m.rewardId))
                Error("VC220", m, "rewardId", "every marketplace needs a reward (its price buys the marketplace; use a free reward for nothing), and reward "
                                              + N(m.rewardId) + " does not exist");
            // Both ends are accepted, so a window may close at exactly 13, the end of month 12.
            // When both months are out of range, one error is raised and it names openMonth.
            if (m.openMonth < 1 || m.openMonth > 13 || m.closeMonth < 1 || m.closeMonth > 13)
                Error("VC241", m, m.openMonth < 1 || m.openMonth > 13 ? "openMonth" : "closeMonth", "months of the year run from 1 up to 13");
            MinMax(m, "customerBudgetMin", m.customerBudgetMin, "customerBudgetMax", m.customerBudgetMax);
            MinMax(m, "customerThirstMin", m.customerThirstMin, "customerThirstMax", m.customerThirstMax);
            MinMax(m, "customerPriceSensitivityMin", m.customerPriceSensitivityMin, "customerPriceSensitivityMax", m.customerPriceSensitivityMax);
            MinMax(m, "numCompetingBeersMin", m.numCompetingBeersMin, "numCompetingBeersMax", m.numCompetingBeersMax);
            MinMax(m, "competitionScoreMin", m.competitionScoreMin, "competitionScoreMax", m.competitionScoreMax);
            MinMax(m, "competitionMarkupMin", m.competitionMarkupMin, "competitionMarkupMax", m.competitionMarkupMax);
            // A commission of 0 passes and 1 does not, because at 1 the whole revenue would be
            // taken.
            if (m.commission < 0 || m.commission >= 1)
                Error("VC241", m, "commission", "the commission is a share of revenue from 0 up to 1");
            // The type argument picks the store in which the ids must exist. A null list stays
            // null through the ?. and is ignored by CheckWeights; whether the list may be missing
            // is decided further down, for marketplaces that open.
            CheckWeights<MetaTasteProfile>(m, "weightedCustomerTasteProfiles", m.weightedCustomerTasteProfiles?.Select(p => (p.Id, p.quantity)));
            CheckWeights<MetaStyle>(m, "weightedPossibleCompetitionBatches", m.weightedPossibleCompetitionBatches?.Select(p => (p.Id, p.quantity)));

            // Rows without a group and group rows have no parent to verify. For a member the
            // parent must exist and be its own parent, which keeps groups one level deep: a member
            // of a member raises VC242.
            if (m.parentMarketplaceId != -1 && !IsParentOnly(m))
            {
                var parent = Find<MetaMarketplace>(m.parentMarketplaceId);
                if (parent == null)
                    Error("VC200", m, "parentMarketplaceId", "marketplace " + N(m.parentMarketplaceId) + " does not exist");
                else if (!IsParentOnly(parent))
                    Error("VC242", m, "parentMarketplaceId", "marketplace " + N(parent.id) + " does not stand for a group (a group's own row has itself as parent)");
            }

            // From here on the rules describe a marketplace that customers visit. Group rows and
            // rows closed at all the year samples skip them, so those may leave customers, stock
            // and lists empty.
            if (!Opens(m))
                continue;
            if (m.customersPerMonth <= 0)
                Error("VC243", m, "customersPerMonth", "a marketplace that opens needs customers");
            if (m.weightedCustomerTasteProfiles == null || m.weightedCustomerTasteProfiles.Length == 0)
                Error("VC243", m, "weightedCustomerTasteProfiles", "a marketplace that opens draws its customers' tastes from this list, which is empty");
            if (m.weightedPossibleCompetitionBatches == null || m.weightedPossibleCompetitionBatches.Length == 0)
                Error("VC243", m, "weightedPossibleCompetitionBatches", "a marketplace that opens needs competitor styles");
            if (m.numCompetingBeersMax <= 0)
                Error("VC243", m, "numCompetingBeersMax", "a marketplace that opens needs a competing-beer count above 0");
            if (m.stockSizeMax <= 0)
                Error("VC243", m, "stockSizeMax", "a marketplace that opens needs shelf space");
            // Both values should match. With 10 spaces in all, 12 free is an error, 4 free is a
            // warning and 10 free passes silently.
            if (m.stockSizeAvailable > m.stockSizeMax)
                Error("VC243", m, "stockSizeAvailable", "more shelf space is free than there is in all");
            else if (m.stockSizeAvailable < m.stockSizeMax)
                Warning("VC243", m, "stockSizeAvailable", "a new game finds only " + N(m.stockSizeAvailable) + " of " + N(m.stockSizeMax)
                                                          + " shelf spaces free until the marketplace first closes (give both the same value)");
            if (m.customerBudgetMax <= 0)
                Error("VC243", m, "customerBudgetMax", "customers with no budget never buy");
            if (m.customerThirstMax <= 0)
                Error("VC243", m, "customerThirstMax", "customers with no thirst never buy");
        }

        // Groups hand their batches on sale to the member open next: between them they must cover the whole year.
        foreach (var group in markets.Where(m => m.parentMarketplaceId != -1 && !IsParentOnly(m)).GroupBy(m => m.parentMarketplaceId))
        {
            // GroupBy yields no empty group, so members[0] exists; it serves as the row on which
            // the findings about the whole group are reported.
            var members = group.ToList();
            // Takes the earliest sample at which no member is open. Samples start at 1, so the
            // fallback of -1 cannot be mistaken for a month: if nobody is open at 6.00, the gap is
            // 6, and if the year is covered it is -1 and no error follows. Later gaps show up once
            // the first is closed.
            var gap = YearSamples.FirstOrDefault(t => !members.Any(m => m.ShouldBeOpen(t)), -1f);
            if (gap >= 0)
                Error("VC244", members[0], "openMonth", "the marketplaces of group " + N(group.Key) + " (" + string.Join(", ", members.Select(m => N(m.id)))
                                                       + ") hand their stock to each other, but none of them is open at month " + N(gap) + " of the year");
            if (members.Count < 2)
                Warning("VC244", members[0], "parentMarketplaceId", "a group of one marketplace has nobody to hand its stock to");
        }
    }

    /// <summary>
    /// Checks the id and the weight of a pair independently, so one entry can raise both errors. A
    /// null list raises nothing here. T names the store the ids point into, while row is the row
    /// that holds the list and receives the error.
    /// </summary>
    void CheckWeights<T>(Meta row, string field, IEnumerable<(int id, float weight)> pairs) where T : Meta
    {
        if (pairs == null)
            return;
        int i = 0;
        foreach (var (id, weight) in pairs)
        {
            if (!Exists<T>(id))
                Error("VC200", row, field + "[" + N(i) + "].Id", What<T>() + " " + N(id) + " does not exist");
            if (weight <= 0)
                Error("VC245", row, field + "[" + N(i) + "].quantity", "a weight in a random pick must be above 0");
            // Counts good and bad entries alike, so the index in the field name matches the
            // entry's position in the data.
            i++;
        }
    }

    // ------------------------------------------------------------------ events

    static bool LooksFixed(MetaEvent e) =>
        e.dynamicUnitsRequiredFactor == 0 && e.dynamicQualityRangeMinFactor == 0 && e.dynamicQualityRangeMaxFactor == 0
        && e.dynamicOpenDurationMonths == 0 && e.dynamicGoldRewardFactor == 0;

    /// <summary>
    /// Applies the rules common to all events first, then splits on isDynamicEvent, and last looks
    /// at the final contest, which needs a view over the whole store.
    /// </summary>
    void CheckEvents()
    {
        // Collects the event ids that code refers to. An id added to the event list in CodeNamed
        // is thereby also forbidden to be dynamic.
        var named = new HashSet<int>(CodeNamed().Where(n => n.Store == typeof(MetaEvent)).Select(n => n.Id));
        foreach (var e in _set.Rows<MetaEvent>())
        {
            Ref<MetaReward>(e, "rewardId", e.rewardId);
            Ref<MetaReward>(e, "rewardIdToBeGivenOnFirstOpen", e.rewardIdToBeGivenOnFirstOpen);
            Ref<MetaStyle>(e, "styleRequired", e.styleRequired);
            RefList<MetaTasteProfile>(e, "judgesTasteProfileIds", e.judgesTasteProfileIds);
            if (e.openMonth < 1 || e.openMonth > 13 || e.closeMonth < 1 || e.closeMonth > 13)
                Error("VC250", e, e.openMonth < 1 || e.openMonth > 13 ? "openMonth" : "closeMonth", "months of the year run from 1 up to 13");
            // A -1 in either bound is not a year, so the order is compared only when both are set;
            // otherwise a begin of 3 with an end of -1 would count as a reversed range.
            if (e.validYearBeginInclusive != -1 && e.validYearEndInclusive != -1)
                MinMax(e, "validYearBeginInclusive", e.validYearBeginInclusive, "validYearEndInclusive", e.validYearEndInclusive);
            // The lower end is excluded, as an event with chance 0 would not open, while 1 is a
            // valid chance.
            if (e.chanceToOpen <= 0 || e.chanceToOpen > 1)
                Error("VC250", e, "chanceToOpen", "the chance to open runs from above 0 up to 1");
            MinMax(e, "scoreToWinMin", e.scoreToWinMin, "scoreToWinMax", e.scoreToWinMax);
            if (e.entryFee < 0)
                Error("VC250", e, "entryFee", "an entry fee cannot be negative");

            if (e.isDynamicEvent)
            {
                // At most one of these two errors appears, and being named by code goes first. The
                // factor rules below still run, so an event with all factors at 0 also raises
                // VC252 errors; setting isDynamicEvent to false moves it to the other branch and
                // clears them together.
                if (named.Contains(e.id))
                    Error("VC251", e, "isDynamicEvent", "the game names this event, so it is a fixed event: set isDynamicEvent: false (its default is true)");
                else if (LooksFixed(e))
                    Error("VC251", e, "isDynamicEvent", "the event has no dynamic factors, so it reads as a fixed event: set isDynamicEvent: false (its default is true)");
                // Only the first page counts: a list whose first entry is empty fails even if
                // later entries hold text.
                if (e.availableMessages == null || e.availableMessages.Length == 0 || string.IsNullOrEmpty(e.availableMessages[0]))
                    Error("VC252", e, "availableMessages", "a dynamic event template is only ever chosen when it has at least one available page");
                if (e.dynamicUnitsRequiredFactor <= 0)
                    Error("VC252", e, "dynamicUnitsRequiredFactor", "a dynamic event's required units come from this factor, which must be above 0");
                if (e.dynamicQualityRangeMinFactor <= 0)
                    Error("VC252", e, "dynamicQualityRangeMinFactor", "a dynamic event's winning score comes from these factors, which must be above 0");
                MinMax(e, "dynamicQualityRangeMinFactor", e.dynamicQualityRangeMinFactor, "dynamicQualityRangeMaxFactor", e.dynamicQualityRangeMaxFactor);
                if (e.dynamicOpenDurationMonths <= 0)
                    Error("VC252", e, "dynamicOpenDurationMonths", "a dynamic event must stay open for some time");
            }
            else
            {
                if (e.unitsRequired <= 0)
                    Error("VC253", e, "unitsRequired", "a fixed event needs units required above 0 (the event store refuses to load otherwise)");
                // The final contest is exempt from this warning, since a win there ends the career
                // and needs no reward.
                if (e.rewardId == -1 && e.judgingType != EJudgingType.AllGrownVaded)
                    Warning("VC253", e, "rewardId", "a winning entry earns nothing");
                // The "or" belongs to the pattern, so the score condition applies to both judging
                // types and not just to AverageScore.
                if (e.judgingType is EJudgingType.BestScore or EJudgingType.AverageScore && e.scoreToWinMax <= 0)
                    Warning("VC253", e, "scoreToWinMax", "every judged entry wins (the winning score is 0)");
            }
        }

        // A missing final contest is passed over here because CheckCodeNamedRows reports it: its
        // id is among the events CodeNamed lists.
        var final = Find<MetaEvent>(MetaEventManager.kAllGrownVadedEventId);
        if (final != null)
        {
            if (final.judgingType != EJudgingType.AllGrownVaded)
                Error("VC254", final, "judgingType", "the final contest is judged as AllGrownVaded");
            if (final.scoreToWinMax <= 0)
                Error("VC254", final, "scoreToWinMax", "the final contest's quality to beat must be above 0");
        }
        // The counterpart of the check above: the final contest must have this judging type, and
        // no other event may have it.
        foreach (var e in _set.Rows<MetaEvent>())
            if (e.judgingType == EJudgingType.AllGrownVaded && e.id != MetaEventManager.kAllGrownVadedEventId)
                Error("VC254", e, "judgingType", "only the final contest ends the career");
    }

    // ------------------------------------------------------------------ challenges

    /// <summary>Whether any condition of the challenge is set (-1, an empty list and "not begun" state none).</summary>
    static bool StatesACondition(MetaChallenge c) => c switch
    {
        MetaChallengeBeerBatch b => b.batchQualityGreaterThanOrEqualTo != -1 || b.batchYieldGreaterThanOrEqualTo != -1 || b.isRecipeId != -1
                                    || b.totalBatchesBrewedGreaterThanOrEqualTo != -1,
        MetaChallengeCurrency m => m.softCashGreaterThanOrEqualTo != -1 || m.softCashLessThanOrEqualTo != -1,
        MetaChallengeMarketplace m => m.numMarketplacesUnlockedGreaterThanOrEqualTo != -1 || m.marketplaceIdIsUnlocked != -1,
        MetaChallengeMisc m => m.tutorialStepEqualTo != ETutorialStep.NotBegun || m.numEquipmentUnlockedGreaterThanOrEqualTo != -1
                               || m.monthsIsGreaterThan > 0 || m.numStorageSlotsGreaterThanOrEqualTo != -1 || m.endGameWithHalfYield,
        MetaChallengeRecipe r => r.numRecipesUnlockedGreaterThanOrEqualTo != -1,
        MetaChallengeSale s => s.sumUnitsSoldInAllBatchesIsGreaterThanOrEqualTo != -1 || s.sumProfitInAllBatchesIsGreaterThanOrEqualTo != -1
                               || s.batchStyleIsEqualTo != -1 || s.batchRecipeIdIsEqualTo != -1 || s.batchContainsFlavorIdEqualTo != -1
                               || s.atSpecificMarketplaceId != -1,
        MetaChallengeEmployee e => e.numHiresIsGreaterThanOrEqualTo != -1 || e.numEmployeesHireableIsGreaterThanOrEqualTo != -1,
        MetaChallengeCompletion done => (done.challengesUnlocked?.Length ?? 0) + (done.eventsCompleted?.Length ?? 0) > 0,
        _ => false,
    };

    void CheckChallenges()
    {
        foreach (var c in _set.Rows<MetaChallenge>())
        {
            Ref<MetaReward>(c, "rewardId", c.rewardId);
            Ref<MetaChallenge>(c, "nextChallengeId", c.nextChallengeId);
            Ref<MetaChallenge>(c, "prevChallengeId", c.prevChallengeId);
            if (c.nextChallengeId == c.id)
                Error("VC260", c, "nextChallengeId", "a challenge cannot follow itself");
            // Leaves -1 and the numbers from 1 up. Zero would ask for no completion at all, and -2
            // or lower has no meaning.
            if (c.numTimesRequired == 0 || c.numTimesRequired < -1)
                Error("VC260", c, "numTimesRequired", "a challenge is met once or more (or every time, -1)");
            // Follows the link forward and expects it to point back. If challenge 5 names 6 as
            // next, 6 must name 5 as previous. A next challenge that is not found is skipped,
            // because there is nothing to compare.
            if (c.nextChallengeId != -1 && Find<MetaChallenge>(c.nextChallengeId) is { } next && next.prevChallengeId != c.id)
                Warning("VC261", c, "nextChallengeId", "challenge " + N(next.id) + " follows this one, but its prevChallengeId is " + N(next.prevChallengeId));
            if (string.IsNullOrWhiteSpace(c.description))
                Warning("VC262", c, "description", "the challenges screen shows \"Challenge description.\" instead");

            // A kind that StatesACondition does not know yields false and lands here too, so a new
            // challenge class needs its own arm there or its rows will draw this warning.
            if (!StatesACondition(c))
                Warning("VC264", c, "kind", "the challenge states no condition, so it completes at the first evaluation of its kind");

            // Only kinds whose conditions hold ids of other rows appear. The conditions of the
            // remaining kinds are amounts, counts, flags or a tutorial step, with nothing to look
            // up.
            switch (c)
            {
                case MetaChallengeBeerBatch b:
                    Ref<MetaRecipe>(c, "isRecipeId", b.isRecipeId);
                    break;
                case MetaChallengeMarketplace m:
                    Ref<MetaMarketplace>(c, "marketplaceIdIsUnlocked", m.marketplaceIdIsUnlocked);
                    break;
                case MetaChallengeSale s:
                    Ref<MetaStyle>(c, "batchStyleIsEqualTo", s.batchStyleIsEqualTo);
                    Ref<MetaRecipe>(c, "batchRecipeIdIsEqualTo", s.batchRecipeIdIsEqualTo);
                    Ref<MetaFlavor>(c, "batchContainsFlavorIdEqualTo", s.batchContainsFlavorIdEqualTo);
                    Ref<MetaMarketplace>(c, "atSpecificMarketplaceId", s.atSpecificMarketplaceId);
                    // Stricter than the general condition test: a sale challenge that sets only a
                    // style states a condition, yet has no goal to add up to. One with nothing set
                    // draws both warnings.
                    if (s.sumUnitsSoldInAllBatchesIsGreaterThanOrEqualTo == -1 && s.sumProfitInAllBatchesIsGreaterThanOrEqualTo == -1)
                        Warning("VC263", c, "sumUnitsSoldInAllBatchesIsGreaterThanOrEqualTo", "without a units or profit goal the challenge is met at the first sale");
                    break;
                case MetaChallengeCompletion done:
                    RefList<MetaChallenge>(c, "challengesUnlocked", done.challengesUnlocked);
                    RefList<MetaEvent>(c, "eventsCompleted", done.eventsCompleted);
                    if ((done.challengesUnlocked ?? Array.Empty<int>()).Contains(c.id))
                        Error("VC260", c, "challengesUnlocked", "a challenge cannot wait for itself");
                    break;
            }
        }
    }
}
