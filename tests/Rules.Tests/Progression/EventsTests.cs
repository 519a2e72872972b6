/*
 * Checks the rules for contest events: when an event opens and closes, who may enter, how entries
 * are judged and what the descriptive texts say. The constructor marks both events open with their
 * draw already spent, so tests of entering need no calendar work, while tests of opening first
 * reset those flags. SetMonths places the game clock, and UpdateEvents, Open or ChangeState then
 * act on it. Random draws come from a script set through UseRandom, which must be in place before
 * the call that draws. Entry makes the beer batch that Enter judges, and results are read from the
 * event, the batch, the player and the recorders.
 */
using Qel;
using Vorn.Simulation;
using VornData;

namespace Vorn.Rules.Tests.Progression;

public class EventsTests : ProgressionTestBase
{
    /// <summary>
    /// Looked up through Game on each use, so the property follows the career that NewGame last
    /// created instead of holding on to an old object.
    /// </summary>
    MetaEvent Fair => Game.Event(CareerContent.CountyFair);
    MetaEvent Final => Game.Event(CareerContent.FinalContest);

    /// <summary>
    /// xUnit creates a new instance for each test case, and the base constructor has built a new
    /// career before this body runs. Changes to an event therefore do not reach the next case.
    /// </summary>
    public EventsTests()
    {
        // Entries go to open events; an open event draws nothing more in its window.
        foreach (var ev in new[] { Fair, Final })
        {
            ev.isOpen = true;
            ev.openAttempted = true;
            ev.Visible = true;
        }
    }

    /// <summary>
    /// Months are counted as elapsed time from 0, while openMonth and closeMonth count calendar
    /// months from 1. An argument of 2.5 is therefore month 3.5 of year 1, and 14.5 is month 3.5 of
    /// year 2. The base month is zeroed so that the seconds alone decide the time.
    /// </summary>
    void SetMonths(float months)
    {
        Player.baseMonth = 0f;
        Player.gameTimeSecondsAtCurrentMonthInSecondsRate = months * Player.monthInSeconds;
    }

    // ------------------------------------------------------------------ calendar

    [Fact]
    public void AnEventDrawsOncePerWindow_AndAgainInTheNextWindow()
    {
        var ev = Fair;
        // Both flags must be cleared: with openAttempted still set by the constructor, Open would
        // refuse without drawing.
        ev.isOpen = ev.openAttempted = false;
        ev.openMonth = 3f;
        ev.closeMonth = 5f;
        ev.chanceToOpen = 0.5f;
        // -1 means no limit on wins, so leaving the window later is an ordinary close and not a
        // permanent one.
        ev.numTimesWinnable = -1;
        // The chance is 0.5, so 0.9 fails and 0.2 succeeds. Remaining tells how many draws are
        // left, which shows whether an update drew at all.
        var random = UseRandom(new ScriptedRandom(0.9, 0.2));

        SetMonths(1.5f); // month 2 of year 1: before the window
        Game.UpdateEvents();
        Assert.Equal(2, random.Remaining);

        SetMonths(2.5f); // in the window: the draw fails
        Game.UpdateEvents();
        Assert.False(ev.isOpen);
        Assert.True(ev.openAttempted);
        Assert.Equal(1, random.Remaining);

        SetMonths(3.2f); // still in the window: no second draw
        Game.UpdateEvents();
        Game.UpdateEvents();
        Assert.False(ev.isOpen);
        Assert.Equal(1, random.Remaining);

        // Elapsed 4.5 is calendar month 5.5, past closeMonth 5. Clearing openAttempted here is
        // what lets next year's window draw again.
        SetMonths(4.5f); // the window is over: the draw is forgotten
        Game.UpdateEvents();
        Assert.False(ev.openAttempted);

        SetMonths(14.5f); // the next year's window: a new draw opens it
        Game.UpdateEvents();
        Assert.True(ev.isOpen);
        Assert.Equal(1, ev.numTimesOpened);
        // The opening is stamped in total elapsed months, 14.5, and not in the calendar month of
        // its year, 3.5.
        Assert.Equal(14.5f, Player.lastEventOpenMonths, 3);
        Assert.Equal(new[] { ev }, Career.EventsAnnounced);

        // Month 5.5 of year 2 closes the event, but it may still open and be won in later years,
        // so it stays visible and no permanent closing is announced.
        SetMonths(16.5f);
        Game.UpdateEvents();
        Assert.False(ev.isOpen);
        Assert.False(ev.openAttempted);
        Assert.True(ev.Visible);
        Assert.DoesNotContain(Rec.BannerTexts, t => t.Contains("closed permanently"));
    }

    /// <summary>
    /// The comparison includes equality: a draw of 0.5 against a chance of 0.5 opens, 0.5001 does
    /// not. A chance of 0 can therefore still open on a draw of exactly 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.0, true)]
    [InlineData(0f, 0.0001, false)]
    [InlineData(0.5f, 0.5, true)]
    [InlineData(0.5f, 0.5001, false)]
    [InlineData(1f, 1.0, true)]
    public void Open_OpensWhenTheDrawIsWithinTheChance(float chance, double draw, bool opens)
    {
        Fair.isOpen = Fair.openAttempted = false;
        Fair.chanceToOpen = chance;
        UseRandom(new ScriptedRandom(draw));
        Assert.Equal(opens, Fair.Open());
        Assert.Equal(opens, Fair.isOpen);
        // The attempt counts as used whether the draw succeeded or failed.
        Assert.True(Fair.openAttempted);
        Assert.False(Fair.Open()); // one attempt per window
    }

    /// <summary>
    /// Close resets the attempt, which is why the second Open can succeed without any update in
    /// between. Both draws are 0 and so within the chance; only the limit of two openings stops the
    /// third call.
    /// </summary>
    [Fact]
    public void Open_GrantsTheFirstOpeningRewardOnlyOnce_AndRespectsTheOpeningLimit()
    {
        var ev = Fair;
        ev.isOpen = ev.openAttempted = false;
        ev.rewardIdToBeGivenOnFirstOpen = CareerContent.FirstBatchReward;
        ev.numTimesOpenable = 2;
        float coins = Player.softCash;
        UseRandom(new ScriptedRandom(0, 0));

        Assert.True(ev.Open());
        ev.Close();
        Assert.True(ev.Open());
        ev.Close();

        // Two openings paid 100 coins in total, not 200, because the reward belongs to the first
        // one.
        Assert.Equal(coins + 100f, Player.softCash);
        Assert.Equal(2, ev.numTimesOpened);
        Assert.True(ev.OpensMaxed());
        Assert.False(ev.Open());
        Assert.False(ev.openAttempted); // a refused opening leaves the attempt as it was
        // Its openings used up, the second close was for good.
        Assert.False(ev.Visible);
        Assert.Contains("Event County Fair closed permanently.", Rec.BannerTexts);
    }

    /// <summary>
    /// A permanent close hides the event and shows a banner. When the wins are already used up, the
    /// event closes without either, so a player who has won keeps seeing it.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AnOpenEventPastItsLastValidYear_ClosesForGood_UnlessItsWinsAreMaxed(bool winsMaxed, bool permanent)
    {
        var ev = Fair;
        ev.validYearEndInclusive = 2;
        // One successful entry is enough to reach County Fair's win limit in this content.
        if (winsMaxed)
            ev.entries = new[] { new EventEntry { successful = true } };
        SetMonths(11f);
        ev.isOpen = true;

        // Elapsed 12.01 gives a float year of 1 + 12.01 / 12, about 2.0008, which is just over the
        // last valid year 2.
        SetMonths(12.01f); // the float year passed 2: outside the valid years
        Assert.False(ev.ShouldBeOpen());
        Assert.True(ev.ChangeState(false));

        Assert.False(ev.isOpen);
        Assert.Equal(!permanent, ev.Visible);
        Assert.Equal(permanent, Rec.BannerTexts.Contains("Event County Fair closed permanently."));
    }

    /// <summary>
    /// Zero is a real limit, unlike -1: with no entries at all, the wins already count as maxed and
    /// the event should not be open.
    /// </summary>
    [Fact]
    public void NoWinsAllowed_KeepsTheEventShut()
    {
        Fair.numTimesWinnable = 0;
        Assert.True(Fair.WinsMaxed());
        Assert.False(Fair.ShouldBeOpen());
    }

    [Theory]
    // A window over the year end (month 11 to month 3), one entry per cycle, the entry made at month 11.5 of year 1.
    [InlineData(10.5f, 13.5f, true)]  // month 2.5 of year 2 belongs to the window that opened in year 1
    [InlineData(10.5f, 11.8f, true)]
    [InlineData(10.5f, 22.5f, false)] // month 11.5 of year 2: a new cycle
    [InlineData(1.5f, 13.5f, false)]  // an entry of the previous cycle's tail does not count
    public void AnnualEntries_CountFromTheWindowsOpening_AlsoOverTheYearEnd(float enteredAt, float now, bool maxed)
    {
        var ev = Fair;
        // Opening above closing means the window wraps round the year end. In elapsed months it
        // opens at 10 and again at 22. At 13.5 the current cycle began at 10, so an entry at 10.5
        // counts and one at 1.5 does not; at 22.5 the cycle began at 22, so 10.5 no longer counts.
        ev.openMonth = 11f;
        ev.closeMonth = 3f;
        ev.numTimesEnterablePerCycle = 1;
        ev.entries = new[] { new EventEntry { monthsAtSubmission = enteredAt } };
        SetMonths(now);
        Assert.Equal(maxed, ev.AnnualEntriesMaxed());
    }

    /// <summary>
    /// The float year is 1 + months / 12: 11.9 gives about 1.99, 12 gives 2, 24 gives exactly 3 and
    /// 24.1 gives about 3.008. The method also checks the months, so the true rows rely on County
    /// Fair's own window covering them.
    /// </summary>
    [Theory]
    // Valid in years 2 to 3: the float year is compared, so the event is out the moment year 3 has begun.
    [InlineData(11.9f, false)]
    [InlineData(12f, true)]
    [InlineData(23.9f, true)]
    [InlineData(24f, true)]
    [InlineData(24.1f, false)]
    public void ValidYears_CompareTheFloatYear(float months, bool inside)
    {
        var ev = Fair;
        ev.validYearBeginInclusive = 2;
        ev.validYearEndInclusive = 3;
        SetMonths(months);
        Assert.Equal(inside, ev.TimeIsBetweenOpenAndCloseMonths());
    }

    // ------------------------------------------------------------------ entering and judging

    MetaBeerBatch Entry(int quality, bool smoke = false, float units = 24f)
    {
        // The default of 24 units is exactly what County Fair takes, so no surplus is split off
        // unless a test asks for more.
        var b = FinishedBatch(quality: quality, units: units);
        if (smoke)
            b.flavors = new[] { SimContent.Smoke };
        return b;
    }

    /// <summary>
    /// With quality 81 the judges give 81 and 0: the best is 81, the mean 40.5 becomes 41. A draw
    /// equal to the score wins, so 41.0 succeeds and 41.01 fails. Quality 80 has a whole mean of
    /// 40, which rounding leaves alone.
    /// </summary>
    [Theory]
    // One of the two judges refuses a smoky beer: the best score is the quality, the mean half of it, rounded up.
    [InlineData(EJudgingType.BestScore, 81, true, 81.0, true)]
    [InlineData(EJudgingType.BestScore, 81, true, 81.01, false)]
    [InlineData(EJudgingType.AverageScore, 81, true, 41.0, true)]
    [InlineData(EJudgingType.AverageScore, 81, true, 41.01, false)]
    [InlineData(EJudgingType.AverageScore, 81, false, 81.0, true)]
    [InlineData(EJudgingType.AverageScore, 80, true, 40.0, true)]
    public void BestAndAverageJudging_RoundTheScoreUpAgainstTheDraw(EJudgingType type, int quality, bool smoke, double draw, bool success)
    {
        var ev = Fair;
        ev.judgingType = type;
        ev.scoreToWinMin = 0f;
        ev.scoreToWinMax = 200f;
        var batch = Entry(quality, smoke);
        float coins = Player.softCash;
        UseRandom(new ScriptedRandom(draw));

        ev.Enter(batch);

        Assert.Single(ev.entries);
        Assert.Equal(success, ev.entries[0].successful);
        Assert.Equal(batch.id, ev.entries[0].batchId);
        Assert.Equal(EBatchState.EnteredInEvent, batch.state);
        Assert.Equal(success ? 400f : 0f, batch.eventRevenue);
        // The entry fee of 20 is paid whether the beer wins or not; the 400 prize comes on top, a
        // net gain of 380 for a winner.
        Assert.Equal(coins - 20f + (success ? 400f : 0f), Player.softCash);
        Assert.Equal(success, !MetaRecipeManager.Instance.Get(CareerContent.HarbourPorter).Locked);
        Assert.Equal(success ? "The judges loved it." : "Better luck next year.", Rec.Stories[^1].Pages[0]);
        // Banners are switched off and then on again during the entry, on losing as well as on
        // winning.
        Assert.Equal(new[] { false, true }, Rec.BannersEnabled.TakeLast(2));
    }

    /// <summary>
    /// The default judge's id is written into the event itself, so later entries find a judge
    /// there. The draw of 20 is below what this beer of quality 30 scores, so the entry wins.
    /// </summary>
    [Fact]
    public void AnEventWithoutJudges_IsJudgedByTheDefaultJudge_AndKeepsHim()
    {
        Fair.judgesTasteProfileIds = new int[0];
        UseRandom(new ScriptedRandom(20.0));
        Fair.Enter(Entry(30));
        Assert.Equal(new[] { MetaEventExtensionsClient.kDefaultJudgeTasteProfileId }, Fair.judgesTasteProfileIds);
        Assert.True(Fair.entries[0].successful);
    }

    /// <summary>
    /// Two equal digits must stand next to each other: 1223 wins by its 22, while 121 has two ones
    /// apart and loses. A single digit has no neighbour and loses too.
    /// </summary>
    [Theory]
    [InlineData(100, true)]
    [InlineData(77, true)]
    [InlineData(1223, true)]
    [InlineData(121, false)]
    [InlineData(7, false)]
    public void RepeatingDigits(int quality, bool success)
    {
        Fair.judgingType = EJudgingType.RepeatingDigits;
        Fair.Enter(Entry(quality));
        Assert.Equal(success, Fair.entries[0].successful);
    }

    /// <summary>
    /// The fair takes 24 of the 30 units. The entered batch is cut to 24, is used up and leaves its
    /// tile, and the other 6 become a new batch that takes over slot 3.
    /// </summary>
    [Fact]
    public void Entering_SplitsOffTheSurplusIntoTheSameStorageTile()
    {
        var batch = Entry(90, units: 30f);
        batch.state = EBatchState.InStorage;
        batch.storageSlot = 3;
        UseRandom(new ScriptedRandom(25.0));

        Fair.Enter(batch);

        Assert.Equal(0f, batch.unitsRemaining);
        Assert.Equal(24f, batch.units);
        Assert.Equal(EBatchState.EnteredInEvent, batch.state);
        Assert.Equal(-1, batch.storageSlot);
        // The surplus is found by the first three letters of the name. Single also fails if the
        // split made more than one such batch.
        var surplus = MetaBeerBatchManager.Instance.Data.Single(b => b != batch && b.Name.StartsWith(batch.Name.Substring(0, 3)));
        Assert.Equal(6f, surplus.unitsRemaining);
        Assert.Equal(3, surplus.storageSlot);
        Assert.Equal(EBatchState.InStorage, surplus.state);
    }

    [Fact]
    public void Entering_RefusesABatchWithoutEnoughUnitsOrAFeeThePlayerCannotPay()
    {
        Fair.Enter((MetaBeerBatch)null);
        Assert.True(Log.Contains(LogLevel.Warning, "Attempting to enter Event 1 County Fair with null batch."));

        var small = Entry(90, units: 10f);
        Fair.Enter(small);
        Assert.True(Log.Contains(LogLevel.Warning, "that lacks enough units (has 10, needs 24)"));

        // One coin short of the fee of 20. The refusal must come before anything is changed: no
        // entry is recorded, no coin is taken, and the batch keeps its state and stays selected
        // for sale.
        Player.softCash = 19f;
        var batch = Entry(90);
        TermsOfSale.Instance.Batch = batch;
        Fair.Enter(batch);
        Assert.Equal("You don't have enough coins to pay the entry fee for this event!  Please try again once you have more funds.", Rec.InsufficientFunds.Single().Text);

        Assert.Empty(Fair.entries);
        Assert.Equal(EBatchState.PromptForAction, batch.state);
        Assert.Equal(19f, Player.softCash);
        Assert.Same(batch, TermsOfSale.Instance.Batch);
    }

    // ------------------------------------------------------------------ the final contest

    [Theory]
    [InlineData(81, true, true)]
    [InlineData(80, true, false)]
    [InlineData(41, true, false)]
    [InlineData(40, false, false)]
    public void TheFinalContest_CompletesTheCareerAboveTheTopScore_AndEarnsTheSpecialEndingAboveTwiceIt(int quality, bool career, bool special)
    {
        // The score to beat is 40, and it must be exceeded: 40 fails and 41 wins. The special
        // ending needs more than twice that, so 80 misses it and 81 earns it. This contest accepts
        // the 10 units.
        var batch = Entry(quality, units: 10f);
        bool? completeAtSave = null, enteredAtSave = null, dirtyAtSave = null;
        int entriesAtSave = -1;
        // Runs inside the save, so the values show what would be stored and not what is true after
        // Enter returns. The null and -1 starting values reveal a callback that never ran.
        Career.OnSaveAllStoresNow = () =>
        {
            completeAtSave = Player.careerComplete;
            entriesAtSave = Final.entries.Length;
            enteredAtSave = batch.state == EBatchState.EnteredInEvent;
            // All three stores must be marked dirty by now, since saving is switched off right
            // afterwards and a later change would not be kept.
            dirtyAtSave = MetaEventManager.Instance.Dirty && MetaBeerBatchManager.Instance.Dirty && MetaPlayerManager.Instance.Dirty;
        };

        Final.Enter(batch);

        Assert.Equal(career, Player.careerComplete);
        Assert.Equal(special, Player.se);
        Assert.Equal(special, Career.SpecialEnding);
        Assert.Equal(career, Final.entries.Single().successful);
        Assert.Equal(career ? 1 : 0, Career.CareerEnds);
        if (career)
        {
            // Every dirty store first; after the win is recorded, everything handed over before saving goes off.
            Assert.Equal(new[] { "save", "save all now", "saving off" }, Career.SaveLog);
            Assert.True(completeAtSave);
            Assert.Equal(1, entriesAtSave);
            Assert.True(enteredAtSave);
            Assert.True(dirtyAtSave);
            Assert.False(Career.SaveEnabled);
        }
        else
        {
            Assert.Equal(new[] { "save" }, Career.SaveLog);
            Assert.True(Career.SaveEnabled);
        }
    }

    [Fact]
    public void AFinalContestWonWithoutPages_KeepsSavingOn()
    {
        // Without pages no story is shown, and the career end with its switching off of saves does
        // not happen. The win itself still counts, and a banner reports it.
        Final.successMessages = new string[0];
        Final.Enter(Entry(60, units: 10f));

        Assert.True(Player.careerComplete);
        Assert.True(Career.SaveEnabled);
        Assert.Equal(0, Career.CareerEnds);
        Assert.Contains("Event Grand Finale successful.", Rec.BannerTexts);
    }

    [Fact]
    public void AnEventWonWithoutPages_ShowsABannerAndPays()
    {
        Fair.successMessages = new string[0];
        UseRandom(new ScriptedRandom(20.0));
        var batch = Entry(60);
        float coins = Player.softCash;
        Fair.Enter(batch);
        Assert.Contains("Event County Fair successful.", Rec.BannerTexts);
        Assert.Empty(Rec.Stories);
        Assert.Equal(400f, batch.eventRevenue);
        Assert.Equal(coins - 20f + 400f, Player.softCash);
        // One entry refreshes the event's runtime and the event list once each, also on the path
        // without a story.
        Assert.Equal(1, Career.EventRuntimeUpdates);
        Assert.Equal(1, Career.EventListRefreshes);
    }

    // ------------------------------------------------------------------ texts

    [Theory]
    [InlineData(1, -1, "only once")]
    [InlineData(-1, -1, "unlimited times")]
    [InlineData(-1, 2, "unlimited times overall, but only 2 times per year")]
    [InlineData(-1, 1, "unlimited times overall, but only 1 time per year")]
    [InlineData(3, -1, "3 times")]
    [InlineData(3, 1, "3 times overall, but only 1 time per year")]
    public void NumTimesEnterableString(int enterable, int perYear, string expected)
    {
        // -1 means unlimited in either field. The yearly limit is added only when it is set, and 1
        // reads as "1 time" there but as "only once" for the overall limit.
        Fair.numTimesEnterable = enterable;
        Fair.numTimesEnterablePerCycle = perYear;
        Assert.Equal(expected, Fair.GetNumTimesEnterableString());
    }

    [Theory]
    [InlineData(1, "once")]
    [InlineData(-1, "unlimited times")]
    [InlineData(4, "4 times")]
    public void NumTimesWinnableString(int winnable, string expected)
    {
        Fair.numTimesWinnable = winnable;
        Assert.Equal(expected, Fair.GetNumTimesWinnableString());
    }

    /// <summary>
    /// The week is the month's fraction in quarters, counted from 1: 3.5 gives 0.5 * 4 + 1 = 3, and
    /// 6.99 gives 3.96 cut to 3, plus 1, so week 4. The opening text names the first valid year
    /// only while it lies ahead: at 0 months year 3 is still to come, at 24 it has begun.
    /// </summary>
    [Theory]
    [InlineData(3.5f, 6.99f, -1, 0f, "M3 W3", "M6 W4")]
    [InlineData(1f, 13f, -1, 0f, "M1 W1", "M13 W1")]
    [InlineData(2.25f, 4.74f, 3, 0f, "Y3 M2 W2", "M4 W3")]
    [InlineData(2.25f, 4.74f, 3, 24f, "M2 W2", "M4 W3")]
    public void MonthStrings(float open, float close, int beginYear, float months, string openText, string closeText)
    {
        Fair.openMonth = open;
        Fair.closeMonth = close;
        Fair.validYearBeginInclusive = beginYear;
        SetMonths(months);
        Assert.Equal(openText, Fair.GetOpenMonthString());
        Assert.Equal(closeText, Fair.GetCloseMonthString());
    }

    [Fact]
    public void FeeAndRewardTexts()
    {
        Assert.Equal("[ffffff]`[-]20", Fair.GetEntryFeeText());
        Fair.entryFee = 0;
        Assert.Equal("FREE", Fair.GetEntryFeeText());

        // The event's own description goes before the reward's description, so this one is checked
        // before the event's is set. An event without a reward says so in words.
        MetaRewardManager.Instance.Get(CareerContent.FairPrize).overrideDescription = "A ribbon.";
        Assert.Equal("A ribbon.", Fair.GetRewardDescription());
        Fair.overrideRewardDescription = "Glory.";
        Assert.Equal("Glory.", Fair.GetRewardDescription());
        Assert.Equal("No Reward", Final.GetRewardDescription());
        // An event never entered reports 0 months for its last entry.
        Assert.Equal(0f, Final.GetLastEntryMonths());
    }
}
