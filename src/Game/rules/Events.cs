namespace VornData;

/// <summary>What an event's entries say about it; changes nothing.</summary>
public static partial class MetaEventExtensions
{
    /// <summary>The event can be won no more: its successful entries reach its win limit.</summary>
    public static bool WinsMaxed(this MetaEvent ev)
    {
        if (ev.numTimesWinnable == -1)
            return false;
        int wins = 0;
        if (ev.entries != null)
        {
            foreach (var entry in ev.entries)
            {
                if (entry != null && entry.successful)
                    wins++;
            }
        }
        return wins >= ev.numTimesWinnable;
    }

    /// <summary>The event takes no more entries at all.</summary>
    public static bool EntriesMaxed(this MetaEvent ev) =>
        ev.numTimesEnterable != -1 && (ev.entries?.Length ?? 0) >= ev.numTimesEnterable;

    public static float GetLastEntryMonths(this MetaEvent ev)
    {
        var entries = ev.entries;
        if (entries == null || entries.Length == 0 || entries[^1] == null)
            return 0f;
        return entries[^1].monthsAtSubmission;
    }

    public static string GetRewardDescription(this MetaEvent ev)
    {
        if (!string.IsNullOrEmpty(ev.overrideRewardDescription))
            return ev.overrideRewardDescription;
        var reward = MetaRewardManager.Instance.Get(ev.rewardId);
        return reward != null ? reward.GetDescription() : "No Reward";
    }

    public static string GetEntryFeeText(this MetaEvent ev) => Rules.PriceText(ev.entryFee);
}

/// <summary>The event calendar, opening and closing, entering and judging a batch, and the events screen's texts.</summary>
public static partial class MetaEventExtensionsClient
{
    /// <summary>The taste profile that judges an event which names no judges.</summary>
    public const int kDefaultJudgeTasteProfileId = 39;

    static MetaPlayer Player => MetaPlayerManager.User;

    // ------------------------------------------------------------------ calendar

    /// <summary>Inside the event's valid years (compared as the float year) and its month window (which may wrap the year end).</summary>
    public static bool TimeIsBetweenOpenAndCloseMonths(this MetaEvent ev)
    {
        var p = Player;
        float years = p.GetYears();
        if (ev.validYearBeginInclusive != -1 && years < ev.validYearBeginInclusive)
            return false;
        if (ev.validYearEndInclusive != -1 && years > ev.validYearEndInclusive)
            return false;
        return Qel.Utils.MonthsIsWithinMonthsRange(p.GetCurrentYearMonths(), ev.openMonth, ev.closeMonth);
    }

    /// <summary>
    /// This window's entries reach the per-year limit. The window is counted from its opening month; in the
    /// part of a window that runs over the year end, that opening month lies in the previous year.
    /// </summary>
    public static bool AnnualEntriesMaxed(this MetaEvent ev)
    {
        if (ev.numTimesEnterablePerCycle == -1 || ev.entries == null || ev.entries.Length == 0)
            return false;
        var p = Player;
        float yearStart = MathF.Floor(p.GetYears() - 1f) * 12f;
        if (ev.openMonth > ev.closeMonth && p.GetCurrentYearMonths() < ev.openMonth)
            yearStart -= 12f;
        float windowStart = yearStart + ev.openMonth - 1f;
        int count = 0;
        foreach (var entry in ev.entries)
        {
            if (entry != null && entry.monthsAtSubmission >= windowStart)
            {
                count++;
                if (count >= ev.numTimesEnterablePerCycle)
                    return true;
            }
        }
        return false;
    }

    public static bool ShouldBeOpen(this MetaEvent ev) =>
        ev.TimeIsBetweenOpenAndCloseMonths() && !ev.WinsMaxed() && !ev.EntriesMaxed() && !ev.AnnualEntriesMaxed();

    public static bool OpensMaxed(this MetaEvent ev) =>
        ev.numTimesOpenable > 0 && ev.numTimesOpened >= ev.numTimesOpenable;

    public static bool ChangeState(this MetaEvent ev, bool open) => open ? ev.Open() : ev.Close();

    /// <summary>
    /// One chance draw per window: the event opens when the draw is within its chance, and either way no
    /// other draw is made until the window is over. True when the event is open afterwards.
    /// </summary>
    public static bool Open(this MetaEvent ev)
    {
        if (ev.openAttempted)
            return false;
        if (ev.OpensMaxed())
            return false;
        if (Qel.Utils.RandomValue <= ev.chanceToOpen)
        {
            ev.isOpen = true;
            ev.numTimesOpened++;
            MetaEventManager.Instance.Dirty = true;
            if (ev.notifyOnOpen)
                Rules.Host.AnnounceEvent(ev);
            if (ev.numTimesOpened == 1)
            {
                var reward = MetaRewardManager.Instance.Get(ev.rewardIdToBeGivenOnFirstOpen);
                if (reward != null)
                    MetaRewardManager.GetReward(reward, null, null);
            }
            var p = Player;
            if (p != null)
            {
                p.lastEventOpenMonths = p.GetMonths();
                MetaPlayerManager.Instance.Dirty = true;
            }
        }
        ev.openAttempted = true;
        return ev.isOpen;
    }

    /// <summary>Closes an open event; in its last valid year, or with its openings used up, for good (unless its wins are maxed). True when it was open.</summary>
    public static bool Close(this MetaEvent ev)
    {
        ev.openAttempted = false;
        if (!ev.isOpen)
            return false;
        ev.isOpen = false;
        int year = (int)MathF.Floor(Player.GetYears());
        bool lastYear = year == ev.validYearEndInclusive;
        if ((lastYear || ev.OpensMaxed()) && !ev.WinsMaxed())
        {
            Rules.Presenter.ShowBanner(string.Format(Rules.Text, "Event {0} closed permanently.", ev.Name), IRulesPresenter.kDefaultBannerSeconds, null);
            ev.Visible = false;
            MetaEventManager.Instance.Dirty = true;
        }
        return true;
    }

    // ------------------------------------------------------------------ entering and judging

    public static void Enter(this MetaEvent ev, int batchId) => ev.Enter(MetaBeerBatchManager.Instance.Get(batchId));

    /// <summary>
    /// Enters a batch: the fee is paid, surplus units are split off, the batch is judged, the entry recorded
    /// and the reward paid on success. Winning the final contest completes the career.
    /// </summary>
    public static void Enter(this MetaEvent ev, MetaBeerBatch batch)
    {
        if (ev == null)
            return;
        bool finalContest = ev.judgingType == EJudgingType.AllGrownVaded;
        if (finalContest)
            Rules.Host.SaveDirtyStores();

        if (batch == null)
        {
            Qel.Log.Warning(string.Format(Rules.Text, "Attempting to enter Event {0} {1} with null batch.", ev.id, ev.Name));
            return;
        }
        if (batch.unitsRemaining < ev.unitsRequired)
        {
            Qel.Log.Warning(string.Format(Rules.Text, "Attempting to enter Event {0} {1} with batch {2} that lacks enough units (has {3}, needs {4}).",
                ev.id, ev.Name, batch.Name, batch.unitsRemaining, ev.unitsRequired));
            return;
        }
        var player = Player;
        if (player == null)
        {
            Qel.Log.Warning(string.Format(Rules.Text, "Attempting to enter Event {0} {1} with no game loaded.", ev.id, ev.Name));
            return;
        }
        if (ev.entryFee > 0 && player.softCash < ev.entryFee)
        {
            Rules.Presenter.ShowInsufficientFunds("You don't have enough coins to pay the entry fee for this event!  Please try again once you have more funds.", false);
            return;
        }

        var terms = TermsOfSale.Instance;
        if (terms.Batch == batch)
            terms.Batch = null;

        player.AddCoins(-ev.entryFee, false);

        if (batch.unitsRemaining > ev.unitsRequired)
        {
            var surplus = batch.Split((int)batch.unitsRemaining - ev.unitsRequired);
            // The surplus takes the stored batch's tile; a batch that stood in no tile leaves none to take.
            if (batch.storageSlot >= MetaBeerBatch.kStorageSlotHolding)
                Rules.Presenter.StorageRepopulateSlot(batch, surplus);
        }

        batch.unitsRemaining = 0f;
        batch.state = EBatchState.EnteredInEvent;
        batch.storageSlot = MetaBeerBatch.kStorageSlotNotInStorage;
        Qel.Analytics.TrackEvent("Gameplay", "Event Enter", ev.Name);

        bool successful = Judge(ev, batch, player, out bool careerEnds);

        if (!successful)
        {
            Qel.Analytics.TrackEvent("Gameplay", "Event Failure", ev.Name);
            if (HasPages(ev.failureMessages))
            {
                Rules.Presenter.SetBannersEnabled(false);
                Rules.Presenter.SetChallengeAlertEnabled(false);
                Rules.Host.ShowMessages(ev, ev.failureMessages, () =>
                {
                    Rules.Presenter.SetBannersEnabled(true);
                    Rules.Presenter.SetChallengeAlertEnabled(true);
                });
            }
            else
            {
                Rules.Presenter.ShowBanner(string.Format(Rules.Text, "Event {0} failed.", ev.Name), IRulesPresenter.kDefaultBannerSeconds, null);
            }
        }
        else
        {
            Qel.Analytics.TrackEvent("Gameplay", "Event Success", ev.Name);
            if (HasPages(ev.successMessages))
            {
                Rules.Presenter.SetBannersEnabled(false);
                Rules.Presenter.SetChallengeAlertEnabled(false);
                PayOut(ev, batch, player);
                Rules.Host.ShowMessages(ev, ev.successMessages, () =>
                {
                    if (finalContest && Player?.careerComplete == true)
                    {
                        Rules.Presenter.SetChallengeAlertEnabled(true);
                        Rules.Presenter.SetBannersEnabled(true);
                        Rules.Presenter.ShowCareerEnd();
                    }
                    else if (Rules.Host.MessageQueueCount == 0)
                    {
                        Rules.Presenter.SetChallengeAlertEnabled(true);
                        Rules.Presenter.SetBannersEnabled(true);
                    }
                });
            }
            else
            {
                // Without pages nothing leads to the credits, which are what switch saving back on: a
                // career won here stays saved as usual.
                careerEnds = false;
                Rules.Presenter.ShowBanner(string.Format(Rules.Text, "Event {0} successful.", ev.Name), IRulesPresenter.kDefaultBannerSeconds, null);
                PayOut(ev, batch, player);
            }
        }

        ev.entries = Rules.Append(ev.entries, new EventEntry { batchId = batch.id, successful = successful, monthsAtSubmission = player.GetMonths() });

        if (successful && finalContest)
            MetaChallengeManager.Instance.EvaluateChallenges<MetaChallengeMisc>(player);

        BrewingLine.Instance.ProcessBrewQueue();
        MetaEventManager.Instance.Dirty = true;
        MetaBeerBatchManager.Instance.Dirty = true;
        Rules.Host.SaveWhenAppropriate();
        Rules.Host.RunEventsUpdate();
        RulesEvents.EventsChanged.Fire();

        if (successful)
            MetaChallengeManager.Instance.EvaluateChallenges<MetaChallengeCompletion>();

        if (careerEnds)
        {
            // The win, its entry, its reward and the career flags are all recorded now: hand every store to
            // the files before saving goes off for the credits, so quitting during them loses nothing.
            MetaPlayerManager.Instance.Dirty = true;
            Rules.Host.SaveAllStoresNow();
            Rules.Host.SetSaveEnabled(false);
        }
    }

    /// <summary>
    /// Judges an entered batch. The final contest compares the quality with the top winning score (twice
    /// that earns the special ending); the others compare the judges' rounded-up score with a draw between
    /// the winning scores, or look for two equal neighbouring digits.
    /// </summary>
    static bool Judge(MetaEvent ev, MetaBeerBatch batch, MetaPlayer player, out bool careerEnds)
    {
        careerEnds = false;
        switch (ev.judgingType)
        {
            case EJudgingType.AllGrownVaded:
            {
                float max = ev.scoreToWinMax;
                if (batch.quality > 2f * max)
                {
                    player.careerComplete = true;
                    player.se = true;
                    Rules.Presenter.SetShowSpecialEnding(true);
                }
                else if (batch.quality > max)
                {
                    player.careerComplete = true;
                }
                else
                {
                    return false;
                }
                MetaPlayerManager.Instance.Dirty = true;
                careerEnds = true;
                return true;
            }
            case EJudgingType.RepeatingDigits:
                return HasRepeatingDigits(batch.quality);
            default:
            {
                float score = JudgesScore(ev, batch);
                float toBeat = Qel.Utils.RandomRange(ev.scoreToWinMin, ev.scoreToWinMax);
                return MathF.Ceiling(score) >= toBeat;
            }
        }
    }

    /// <summary>The best or the mean score of the event's judges (the default judge when it names none).</summary>
    public static float JudgesScore(MetaEvent ev, MetaBeerBatch batch)
    {
        if (ev.judgesTasteProfileIds == null || ev.judgesTasteProfileIds.Length == 0)
        {
            ev.judgesTasteProfileIds = new[] { kDefaultJudgeTasteProfileId };
            MetaEventManager.Instance.Dirty = true;
        }
        float best = 0f, sum = 0f;
        foreach (int profileId in ev.judgesTasteProfileIds)
        {
            var judge = new MetaCustomer { budget = 0, tasteProfile = MetaTasteProfileManager.Instance.Get(profileId) };
            bool couldNotAfford = false, refusedDueToStyle = false;
            float score = judge.EvaluateBatch(batch, null, ref couldNotAfford, ref refusedDueToStyle);
            if (score > best)
                best = score;
            sum += score;
        }
        return ev.judgingType == EJudgingType.AverageScore ? sum / ev.judgesTasteProfileIds.Length : best;
    }

    static bool HasRepeatingDigits(int quality)
    {
        string digits = quality.ToString(Rules.Text);
        for (int i = 1; i < digits.Length; i++)
        {
            if (digits[i] == digits[i - 1] && char.IsDigit(digits[i]))
                return true;
        }
        return false;
    }

    static void PayOut(MetaEvent ev, MetaBeerBatch batch, MetaPlayer player)
    {
        var reward = MetaRewardManager.Instance.Get(ev.rewardId);
        batch.eventRevenue = reward?.softCash ?? 0;
        MetaRewardManager.GetReward(reward, null, null);
        Qel.Analytics.TrackEvent("Gameplay Standings", string.Format(Rules.Text, "Event Success: {0}", ev.Name), player.GetGameplayStandingsString());
    }

    static bool HasPages(string[] pages) => pages != null && pages.Length > 0;

    // ------------------------------------------------------------------ texts

    static string Week(float month)
    {
        float fraction = month - MathF.Floor(month);
        if (fraction < 0.25f)
            return "W1";
        if (fraction < 0.5f)
            return "W2";
        if (fraction < 0.75f)
            return "W3";
        return "W4";
    }

    public static string GetCloseMonthString(this MetaEvent ev) =>
        string.Format(Rules.Text, "M{0} {1}", (int)MathF.Floor(ev.closeMonth), Week(ev.closeMonth));

    public static string GetOpenMonthString(this MetaEvent ev)
    {
        int month = (int)MathF.Floor(ev.openMonth);
        int year = (int)MathF.Floor(Player.GetYears());
        if (ev.validYearBeginInclusive != -1 && year < ev.validYearBeginInclusive)
            return string.Format(Rules.Text, "Y{0} M{1} {2}", ev.validYearBeginInclusive, month, Week(ev.openMonth));
        return string.Format(Rules.Text, "M{0} {1}", month, Week(ev.openMonth));
    }

    public static string GetNumTimesEnterableString(this MetaEvent ev)
    {
        int perYear = ev.numTimesEnterablePerCycle;
        string times = perYear == 1 ? "time" : "times";
        switch (ev.numTimesEnterable)
        {
            case 1:
                return "only once";
            case -1:
                return perYear == -1
                    ? "unlimited times"
                    : string.Format(Rules.Text, "unlimited times overall, but only {0} {1} per year", perYear, times);
            default:
                return perYear == -1
                    ? string.Format(Rules.Text, "{0} times", ev.numTimesEnterable)
                    : string.Format(Rules.Text, "{0} times overall, but only {1} {2} per year", ev.numTimesEnterable, perYear, times);
        }
    }

    public static string GetNumTimesWinnableString(this MetaEvent ev) => ev.numTimesWinnable switch
    {
        1 => "once",
        -1 => "unlimited times",
        _ => string.Format(Rules.Text, "{0} times", ev.numTimesWinnable),
    };
}
