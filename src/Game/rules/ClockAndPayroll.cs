namespace VornData;

/// <summary>The game clock, coins, the monthly payroll, equipment in use and the standings text.</summary>
public static partial class MetaPlayerExtensionsClient
{
    public const float kIdleSecondsForPauseTip = 60f;
    public const float kIdleSecondsForHoldingAreaTip = 15f;
    public const float kHoldingAreaTipRearm = -60f;
    public const float kItemShopIntervalMinMonths = 12f, kItemShopIntervalMaxMonths = 16f;

    // ------------------------------------------------------------------ game time

    /// <summary>Whether the whole month count changed in the last unpaused clock step.</summary>
    public static bool MonthChangedThisFrame { get; internal set; }

    /// <summary>The game clock in months: 0 when a game starts, its first month is [0, 1).</summary>
    public static float GetMonths(this MetaPlayer p) =>
        p == null ? 0f : p.gameTimeSecondsAtCurrentMonthInSecondsRate / p.monthInSeconds + p.baseMonth;

    /// <summary>The whole month count: 1 during the first month.</summary>
    public static int GetMonthsAsInt(this MetaPlayer p) => (int)MathF.Floor(p.GetMonths()) + 1;

    /// <summary>The month of the year, from 1 up to (not including) 13; its fraction is how far the month has run.</summary>
    public static float GetCurrentYearMonths(this MetaPlayer p) => p.GetMonths() % 12f + 1f;

    /// <summary>The year as a float; its whole part is the year number.</summary>
    public static float GetYears(this MetaPlayer p) => p.GetMonths() / 12f + 1f;

    public static string GetPrettyDateString(this MetaPlayer p, int month) => Qel.Utils.GetPrettyDateString(month);

    /// <summary>
    /// The clock step of one frame. Play time always grows; unpaused, the idle hints run, game time
    /// advances, the travelling item shop may come, and a month change evaluates the misc challenges and
    /// pays the staff (once, however long the frame).
    /// </summary>
    public static void AddGameTime(this MetaPlayer p, float timeInSeconds, bool paused)
    {
        if (p == null)
            return;
        var players = MetaPlayerManager.Instance;
        players.Dirty = true;
        p.timePlayedSeconds += timeInSeconds;
        if (paused)
            return;

        float months = p.GetMonths();
        if (months > 12f && Rules.Host.SessionTutorialStep == ETutorialStep.DoneNewUserTutorial && BrewingLine.Instance.currentBatch == null)
        {
            players.IdleTimeSecondsForPauseTip += timeInSeconds;
            if (players.IdleTimeSecondsForPauseTip > kIdleSecondsForPauseTip)
            {
                players.IdleTimeSecondsForPauseTip = 0f;
                if (!Rules.Host.OptionAutomaticallyPause)
                    MetaTipManager.Instance.ShowTip("pauseWhenIdle");
            }
        }
        else
            players.IdleTimeSecondsForPauseTip = 0f;

        // Cheap tests first: the holding-area lookup walks the batches.
        if (p.queuedBatch != null && Rules.Presenter.CurrentMenu == RulesMenu.InGameView && MetaBeerBatchManager.HoldingAreaBatch != null)
        {
            players.IdleTimeSecondsForHoldingAreaTip += timeInSeconds;
            if (players.IdleTimeSecondsForHoldingAreaTip > kIdleSecondsForHoldingAreaTip)
            {
                players.IdleTimeSecondsForHoldingAreaTip = kHoldingAreaTipRearm;
                TalkAboutHoldingArea();
            }
        }

        int before = p.GetMonthsAsInt();
        p.gameTimeSecondsAtCurrentMonthInSecondsRate += timeInSeconds;
        int after = p.GetMonthsAsInt();
        MonthChangedThisFrame = before != after;

        months = p.GetMonths();
        if (MetaItemShopSetManager.Instance.IsEnabled() && p.nextItemShopAppearanceMonths < months)
        {
            p.nextItemShopAppearanceMonths = months + Qel.Utils.RandomRange(kItemShopIntervalMinMonths, kItemShopIntervalMaxMonths);
            players.Dirty = true;
            Rules.Host.SaveWhenAppropriate();
            if (Rules.Presenter.ItemShopPopulate())
            {
                var visit = new MetaEvent { Name = "ItemShopAppearance", messageTitle = "Z Appears!" };
                var pages = new[] { "[em]Your mysterious brewer friend Z has arrived, bringing with her various Recipe Modifiers for you to purchase.[-]" };
                Rules.Host.ShowMessages(visit, pages, Rules.Presenter.ShowItemShop);
            }
        }

        if (MonthChangedThisFrame)
        {
            MetaChallengeManager.EvaluateChallengesOfKind(typeof(MetaChallengeMisc), p);
            PayStaff(p);
        }
    }

    // The staff point out a queued batch that waits on the holding area; each later line only while it still waits.
    static void TalkAboutHoldingArea()
    {
        Rules.Host.StaffSpeak(0, "Hey, there's a Batch queued... Why aren't we brewing?", 5f);
        Qel.Utils.CallLater(() =>
        {
            if (MetaBeerBatchManager.HoldingAreaBatch != null)
                Rules.Host.StaffSpeak(2, "Because the last one we brewed is still in the Holding Area.", 6f);
        }, 6f);
        Qel.Utils.CallLater(() =>
        {
            var held = MetaBeerBatchManager.HoldingAreaBatch;
            if (held != null)
                Rules.Host.StaffSpeak(1, string.Format(Rules.Text, "Yeah, you can tell because {0} is listed next to 'Held' in the top right corner.", held.Name), 8f);
        }, 13f);
        Qel.Utils.CallLater(() =>
        {
            if (MetaBeerBatchManager.HoldingAreaBatch != null)
                Rules.Host.StaffSpeak(3, "Well, someone go to Menu > Manage > Storage and move it to a Storage Slot, so we can get started!", -1f);
        }, 22f);
    }

    /// <summary>Changes the length of a game month without moving the clock: the months so far fold into the base.</summary>
    public static void ChangeMonthInSeconds(this MetaPlayer p, float newMonthInSeconds)
    {
        if (p == null || !(newMonthInSeconds > 0f))
        {
            Qel.Log.Error("ChangeMonthInSeconds needs a player and a month length above 0.");
            return;
        }
        p.baseMonth = p.GetMonths();
        p.gameTimeSecondsAtCurrentMonthInSecondsRate = 0f;
        p.monthInSeconds = newMonthInSeconds;
        MetaPlayerManager.Instance.Dirty = true;
        Rules.Host.SaveWhenAppropriate();
    }

    // ------------------------------------------------------------------ payroll

    /// <summary>
    /// The monthly payroll. Salaries are paid only in full; the first shortfall is forgiven, each later
    /// one costs a salaried employee (replaced by an unpaid volunteer, or after the batch that brews).
    /// Coins never go below 0 through payroll.
    /// </summary>
    public static void PayStaff(MetaPlayer p)
    {
        var staff = Rules.Host.StaffEmployees();
        int total = 0;
        if (staff != null)
        {
            for (int i = 0; i < staff.Count; i++)
            {
                if (staff[i] != null)
                    total += staff[i].GetCurrentSalary();
            }
        }
        if (total < 1)
            return;
        if (p.softCash >= total)
        {
            p.AddCoins(-total, true);
            return;
        }

        string opening = "It's time to pay your employees' salary of " + Rules.CoinText(total) + ", but you can't afford it!";
        RulesDialog dialog;
        if (p.noFundsWarningCount == 0)
        {
            string text = opening + string.Format(Rules.Text,
                "  Since this is the first time it has happened, your employees are willing to go without pay for a month.\n\n[{0}]If it happens again, your salaried employees will quit and you'll have to bring on volunteers in their stead.[-]\n\nMake sure you have enough funds next month!",
                Rules.kHighlight);
            dialog = OutOfFunds("NoFundsWarningModal", text);
            dialog.Button("Okay");
        }
        else
        {
            var quitter = FindEmployeeWhoQuits(p);
            if (quitter == null)
                return;
            Rules.Presenter.SetBannersEnabled(false);
            string possessive = quitter.GetPossessivePronoun();
            string firstName = quitter.GetFirstName();
            string text;
            if (BrewingLine.Instance.currentBatch != null)
            {
                quitter.isQuittingAfterBrew = true;
                text = opening + string.Format(Rules.Text,
                    "\n\n{0} isn't happy about it and has decided to quit as soon as this batch is done!\n\nA volunteer will work in {1} place for free, and once you can afford it, you can hire {2} back from the [{3}]Hire Staff[-] menu if you want.",
                    quitter.Name, possessive, firstName, Rules.kHighlight);
            }
            else
            {
                p.FireStaffMember(quitter, true);
                var volunteer = p.GetVolunteerToHire();
                if (volunteer != null)
                    p.HireStaffMember(volunteer, false, true);
                else
                    Qel.Log.Error("No volunteer to take the place of " + quitter.Name);
                string volunteerName = volunteer?.Name ?? "Nobody";
                Rules.Presenter.ShowBanner(string.Format(Rules.Text, "{0} quit and {1} took {2} place.", quitter.Name, volunteerName, possessive), IRulesPresenter.kDefaultBannerSeconds, null);
                if (p.queuedBatch != null)
                {
                    string recipeName = p.queuedBatch.GetRecipe()?.Name ?? "";
                    Rules.Presenter.ShowBanner(string.Format(Rules.Text, "Queued Batch of {0} canceled.", recipeName), IRulesPresenter.kDefaultBannerSeconds, null);
                    p.queuedBatch = null;
                }
                text = opening + string.Format(Rules.Text,
                    "\n\n{0} isn't happy about it and has decided to quit!\n\n{1} will work in {2} place for free in the mean time.  Once you can afford it, you can hire {3} back from the [{4}]Hire Staff[-] menu if you want.",
                    quitter.Name, volunteerName, possessive, firstName, Rules.kHighlight);
                if (Rules.Presenter.CurrentMenu == RulesMenu.BrewMenu)
                    Rules.Presenter.GoToInGameView();
            }
            MetaEmployeeManager.Instance.Dirty = true;
            dialog = OutOfFunds("NoFundsFiringModal", text);
            dialog.Button("Okay", () => Rules.Presenter.SetBannersEnabled(true));
        }

        Rules.Presenter.ShowDialog(dialog);
        p.noFundsWarningCount++;
        MetaPlayerManager.Instance.Dirty = true;
        Rules.Host.SaveWhenAppropriate();
    }

    // The first salaried employee in staff order who is not already leaving after the batch that brews:
    // each shortfall costs one more employee, not the same one twice.
    static MetaEmployee FindEmployeeWhoQuits(MetaPlayer p)
    {
        if (p.staffIds == null)
            return null;
        foreach (int id in p.staffIds)
        {
            var e = MetaEmployeeManager.Instance.Get(id);
            if (e != null && !e.isQuittingAfterBrew && e.GetCurrentSalary() >= 1)
                return e;
        }
        return null;
    }

    static RulesDialog OutOfFunds(string name, string text) =>
        new(name, "Out Of Funds!", text, 700f, 460f) { CloseButtonHidden = true };

    // ------------------------------------------------------------------ coins

    /// <summary>Adds (or, negative, takes) coins with the low-funds warning on.</summary>
    public static void AddCoins(this MetaPlayer p, float num) => p.AddCoins(num, false);

    /// <summary>
    /// The one way coins change. No lower bound: callers check affordability first. A spend that leaves
    /// no more than the cheapest recipe's ingredients cost raises the low-funds rescue, unless skipped.
    /// </summary>
    public static void AddCoins(this MetaPlayer p, float num, bool skipLowFundsWarning)
    {
        if (p == null || Qel.Utils.Approx(num, 0f))
            return;
        p.softCash += num;
        RulesEvents.CoinsChanged.Fire();
        MetaPlayerManager.Instance.Dirty = true;
        MetaChallengeManager.EvaluateChallengesOfKind(typeof(MetaChallengeCurrency), p);
        if (num < 0f && !skipLowFundsWarning)
        {
            var cheapest = MetaRecipeManager.Instance.Get(MetaRecipeManager.kLowestCostRecipeId);
            if (cheapest != null && p.softCash <= cheapest.GetEstimatedCost())
                MetaPlayerManager.ShowLowFundsModal();
        }
    }

    // ------------------------------------------------------------------ equipment

    /// <summary>Puts a piece of equipment to use in place of the one of its kind; refused silently when it (or the piece it needs) is locked.</summary>
    public static void UseEquipment(this MetaPlayer p, MetaEquipment equip)
    {
        if (p == null || equip == null || equip.Locked || !equip.PlayerHasRequiredEquipment())
            return;

        var inUse = new List<int>(p.equipment ?? new int[0]);
        for (int i = 0; i < inUse.Count; i++)
        {
            var e = MetaEquipmentManager.Instance.Get(inUse[i]);
            if (e != null && e.type == equip.type)
            {
                inUse.RemoveAt(i);
                break;
            }
        }
        inUse.Add(equip.id);
        p.equipment = inUse.ToArray();
        MetaPlayerManager.Instance.Dirty = true;
        Rules.Host.SaveWhenAppropriate();
        Rules.Host.UpdateEquipment();
    }

    // ------------------------------------------------------------------ standings

    /// <summary>A one-line summary of the game (play time, clock, coins, profit, best batches) used as an analytics label.</summary>
    public static string GetGameplayStandingsString(this MetaPlayer p)
    {
        float profitSum = 0f;
        MetaBeerBatch bestQuality = null, bestProfit = null;
        float bestProfitValue = 0f;
        foreach (var b in MetaBeerBatchManager.Instance.Data)
        {
            float profit = b.GetProfit();
            profitSum += profit;
            if (b.quality >= 0 && (bestQuality == null || b.quality > bestQuality.quality))
                bestQuality = b;
            if (bestProfit == null || profit > bestProfitValue)
            {
                bestProfit = b;
                bestProfitValue = profit;
            }
        }
        string date = Qel.Utils.GetPrettyDateString(p.GetMonths());
        bool quick = Rules.Host.OptionQuickModeEnabled;
        if (bestQuality != null)
        {
            return string.Format(Rules.Text,
                "Seconds played: {0:F0}, Game time: {1}, Soft cash: {2}, Profit: {3:F0}, HighestQuality: {4} ({5}), HighestProfit: {6} ({7:F0}), QuickMode {8}",
                p.timePlayedSeconds, date, p.softCash, profitSum, bestQuality.Name, bestQuality.quality,
                bestProfit.GetRecipe()?.Name, bestProfitValue, quick);
        }
        return string.Format(Rules.Text,
            "Seconds played: {0:F0}, Game time: {1}, Soft cash: {2}, Profit: {3:F0}, HighestQuality: None, HighestProfit: None, QuickMode: {4}",
            p.timePlayedSeconds, date, p.softCash, profitSum, quick);
    }
}

/// <summary>The low-funds rescue, on the players store (which keeps the clock's idle timers).</summary>
public partial class MetaPlayerManager
{
    /// <summary>True when any stored game has completed its career.</summary>
    public static bool APlayerHasCompletedCareer
    {
        get
        {
            foreach (var p in Instance.Data)
            {
                if (p.careerComplete)
                    return true;
            }
            return false;
        }
    }

    /// <summary>
    /// The rescue when coins fall too low for a full batch: the player finds the ingredients of the
    /// cheapest recipe and is sent to brew and sell it.
    /// </summary>
    public static void ShowLowFundsModal()
    {
        if (!showLowFundsModalEnabled)
            return;
        showLowFundsModalEnabled = false;

        var cheapest = MetaRecipeManager.Instance.Get(MetaRecipeManager.kLowestCostRecipeId);
        string text = string.Format(Rules.Text,
            "You currently don't have enough coins to buy the ingredients for a full Batch!\n\nShuffling around the store room, you manage to find the ingredients necessary to brew [{0}]{1}.[-]\n\nYou should make that and sell it at [{0}]Dedo's Bodega[-] in order to build your bankroll up.  He may even waive the Stock Fee for you.",
            Rules.kHighlight, cheapest?.Name);
        var dialog = new RulesDialog("LowFundsModal", "Low On Funds!", text, 860f, 460f) { CloseButtonHidden = true };
        bool inWizard = Rules.Presenter.CurrentMenu == RulesMenu.BrewMenu;
        if (!inWizard)
        {
            dialog.Button("Go Now", () =>
            {
                GiveLowFundsRecipeIngredients();
                if (Rules.Presenter.PurchaseIngredientsModalVisible)
                    Rules.Presenter.HidePurchaseIngredientsModal();
                Rules.Presenter.OpenBrewMenu();
                Qel.Utils.CallLater(() => Rules.Presenter.BrewMenuForceViewAndFillOfRecipe(MetaRecipeManager.Instance.Get(MetaRecipeManager.kLowestCostRecipeId)));
            });
        }
        dialog.Button(inWizard ? "Okay" : "Later", () =>
        {
            GiveLowFundsRecipeIngredients();
            if (Rules.Presenter.PurchaseIngredientsModalVisible)
                Rules.Presenter.HidePurchaseIngredientsModal();
            if (Rules.Presenter.CurrentMenu == RulesMenu.BrewMenu)
                Rules.Presenter.BrewMenuForceViewAndFillOfRecipe(MetaRecipeManager.Instance.Get(MetaRecipeManager.kLowestCostRecipeId));
        });
        Rules.Presenter.ShowDialog(dialog);
    }

    /// <summary>
    /// What the cheapest recipe still lacks, granted as a transient reward: of each ingredient as many as its grid
    /// needs beyond what the player owns, so the rescue's promise holds and the recipe can be brewed at once (one of
    /// each left a grid that names an ingredient twice one short, and the player was asked for coins).
    /// </summary>
    public static void GiveLowFundsRecipeIngredients()
    {
        var cheapest = MetaRecipeManager.Instance.Get(MetaRecipeManager.kLowestCostRecipeId);
        if (cheapest?.requiredIngredients == null)
            return;
        var needed = new Dictionary<int, int>();
        var order = new List<int>();
        foreach (int id in cheapest.requiredIngredients)
        {
            // The wildcard slot is no ingredient.
            if (id == MetaItemManager.kWildcardId)
                continue;
            if (!needed.ContainsKey(id))
            {
                needed[id] = 0;
                order.Add(id);
            }
            needed[id]++;
        }
        var ids = new List<int>();
        var quantities = new List<int>();
        foreach (int id in order)
        {
            var item = MetaItemManager.Instance.Get(id);
            if (item == null)
                continue;
            int shortfall = needed[id] - Math.Max(0, item.quantityOwned);
            if (shortfall <= 0)
                continue;
            ids.Add(id);
            quantities.Add(shortfall);
        }
        if (ids.Count == 0)
            return;
        var reward = new MetaReward
        {
            id = kLowFundsRewardId,
            Name = "LowFundsIngredientsReward",
            metaItemIds = ids.ToArray(),
            metaItemQuantities = quantities.ToArray(),
            showNotification = true,
        };
        MetaRewardManager.GetReward(reward, null, null);
    }

    /// <summary>The id of the transient reward of the low-funds rescue; it is never added to the reward store.</summary>
    public const int kLowFundsRewardId = -5;

    internal static void ResetRuleState()
    {
        MetaPlayerExtensionsClient.MonthChangedThisFrame = false;
        showLowFundsModalEnabled = true;
        Instance.IdleTimeSecondsForPauseTip = 0f;
        Instance.IdleTimeSecondsForHoldingAreaTip = 0f;
    }
}

/// <summary>Equipment queries.</summary>
public static partial class MetaEquipmentExtensions
{
    /// <summary>The resource path of the equipment's scene object.</summary>
    public static string GetFullPrefabPath(this MetaEquipment e) => MetaEquipment.kPrefabPrefix + e.prefabName;

    /// <summary>True when the equipment needs no existing piece, or the piece it needs is unlocked.</summary>
    public static bool PlayerHasRequiredEquipment(this MetaEquipment e)
    {
        var required = MetaEquipmentManager.Instance.Get(e.requiredEquipmentId);
        return required == null || !required.Locked;
    }
}
