/*
 * Keeps three craft shares on the wizard's review batch and lets it brew once they use up the
 * team's total. ResetCraftPoints sets the total and Entered prepares the batch; the wizard's own
 * page state comes through _menu. Clicks and held steppers both end in the plus or minus handler,
 * which changes one share and calls UpdateReviewPage, where the points left, labels and brew
 * button are worked out again from the batch. A hold runs from a frame handler that is subscribed
 * on press and removed on release. BrewClicked then brews or queues that same batch.
 */
using Qel;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

/// <summary>
/// The brewing wizard's review page: the review batch made from the recipe and the jobs, the team's craft points
/// shared out with six hold-to-repeat steppers, the possible effects, and brewing (or queueing) the batch.
/// </summary>
[Template(BrewMenu.kTemplate)]
public sealed partial class BrewReviewPage
{
    public const string kSpendAllCraftPoints = "Spend all Craft points before brewing.";
    public const string kReviewTitleFormat = "Review: {0} {1}";
    /// <summary>
    /// Compared with the batch manager's count on entering the page: from 7 batches on, the tip
    /// shows as long as the extra craft info option is off.
    /// </summary>
    public const int kBatchesBeforeCraftTip = 7;
    /// <summary>The first repeat of a held stepper waits this long beyond one period.</summary>
    public const float kHoldDelaySeconds = 0.3f;
    /// <summary>
    /// Seconds between repeats: the period starts at 0.12 and loses 0.02 at each speed-up, but
    /// never drops below 0.02.
    /// </summary>
    public const float kRepeatPeriodSeconds = 0.12f, kRepeatPeriodStep = 0.02f, kRepeatPeriodMin = 0.02f;
    public const int kRepeatsBeforeFaster = 7;
    static readonly ColorF kDisabledBrewColor = new(0.5f, 0.5f, 0.5f, 1f);

    [Bind("Review")] Node _reviewGo;
    [Bind("Review/CraftItemYield")] CraftStepper _yield;
    [Bind("Review/CraftItemSpeed")] CraftStepper _speed;
    [Bind("Review/CraftItemQuality")] CraftStepper _quality;
    [Bind("Review/HintLabel")] Label _reviewInstructionsLabel;
    [Bind("Review/PointsRemainingLabel")] Label _reviewCraftPointsRemainingLabel;
    [Bind("Review/ReviewEffectsScrollview")] ScrollPanel _reviewEffectsScrollview;
    [Bind("Review/ReviewEffectsScrollview/UITable")] Table _reviewEffectsTable;
    [Bind("Review/BrewButton")] Node _brewButton;
    [Bind("Review/BrewButton/Background")] Sprite _brewButtonSprite;
    [Bind("Review/BrewButton")] HoverColor _brewButtonUIButtonColor;
    /// <summary>
    /// Copied from the three bound CraftStepper rows by the constructor. They stay null when the
    /// Review node or a row is missing, so their users must allow for null.
    /// </summary>
    Node _craftYieldPlusButton, _craftYieldMinusButton, _craftSpeedPlusButton, _craftSpeedMinusButton;
    Node _craftQualityPlusButton, _craftQualityMinusButton;
    Label _craftYieldAmountLabel, _craftYieldDescLabel, _craftSpeedAmountLabel, _craftSpeedDescLabel;
    Label _craftQualityAmountLabel, _craftQualityDescLabel;
    Collider _brewButtonCollider;

    readonly BrewMenu _menu;
    // The wizard's review batch (the wizard's own constructor makes it after the page is bound).
    MetaBeerBatch Batch => _menu.ReviewBatch;
    // The handler is kept, so it joins the frame once and leaves it again.
    readonly Action _pressAndHoldStep;

    /// <summary>
    /// The total changes only in ResetCraftPoints. The remaining count is derived: UpdateReviewPage
    /// recomputes it from the total and the batch's three shares.
    /// </summary>
    int _craftPointsTotal, _craftPointsRemaining;
    Node _pressedButton;
    /// <summary>
    /// Time gathered towards the next repeat. It starts negative on a press, which is what makes
    /// the first wait longer.
    /// </summary>
    float _pressedButtonHeldTime;
    int _numChangesWhileHeld;
    float _changeWhileHeldPeriod = kRepeatPeriodSeconds;
    bool _pressAndHoldSubscribed;

    public Node BrewButton => _brewButton;
    public Sprite BrewButtonSprite => _brewButtonSprite;
    /// <summary>
    /// The collider's state is the one record of whether brewing is allowed; without a collider the
    /// button counts as disabled and BrewClicked does nothing.
    /// </summary>
    public bool BrewButtonEnabled => _brewButtonCollider != null && _brewButtonCollider.Enabled;
    public Node CraftYieldPlusButton => _craftYieldPlusButton;
    /// <summary>The three craft-point rows and the points remaining.</summary>
    public Node[] CraftRows => new[] { _craftQualityPlusButton?.Parent, _craftSpeedPlusButton?.Parent, _craftYieldPlusButton?.Parent, _reviewCraftPointsRemainingLabel?.Node };
    public Node CraftYieldMinusButton => _craftYieldMinusButton;
    public Node CraftSpeedPlusButton => _craftSpeedPlusButton;
    public Node CraftSpeedMinusButton => _craftSpeedMinusButton;
    public Node CraftQualityPlusButton => _craftQualityPlusButton;
    public Node CraftQualityMinusButton => _craftQualityMinusButton;
    public Label CraftYieldAmountLabel => _craftYieldAmountLabel;
    public Label CraftSpeedAmountLabel => _craftSpeedAmountLabel;
    public Label CraftQualityAmountLabel => _craftQualityAmountLabel;
    public Label CraftYieldDescLabel => _craftYieldDescLabel;
    public Label CraftSpeedDescLabel => _craftSpeedDescLabel;
    public Label CraftQualityDescLabel => _craftQualityDescLabel;
    public Label ReviewHintLabel => _reviewInstructionsLabel;
    public Label PointsRemainingLabel => _reviewCraftPointsRemainingLabel;
    public Table ReviewEffectsTable => _reviewEffectsTable;
    public int CraftPointsTotal => _craftPointsTotal;
    public int CraftPointsRemaining => _craftPointsRemaining;
    public Node PressedButton => _pressedButton;
    public float ChangeWhileHeldPeriod => _changeWhileHeldPeriod;
    public bool PressAndHoldSubscribed => _pressAndHoldSubscribed;

    /// <summary>Binds the page in the wizard's object and wires its steppers and its brew button.</summary>
    public BrewReviewPage(Node root, BrewMenu menu)
    {
        // Both readonly fields are set before the parts are bound and wired, since the handlers
        // wired below rely on them once a button is used.
        _menu = menu;
        _pressAndHoldStep = UpdatePressAndHoldListener;
        BindParts(root);
        if (_reviewGo != null)
        {
            (_craftYieldPlusButton, _craftYieldMinusButton, _craftYieldAmountLabel, _craftYieldDescLabel) = _yield?.Parts ?? default;
            (_craftSpeedPlusButton, _craftSpeedMinusButton, _craftSpeedAmountLabel, _craftSpeedDescLabel) = _speed?.Parts ?? default;
            (_craftQualityPlusButton, _craftQualityMinusButton, _craftQualityAmountLabel, _craftQualityDescLabel) = _quality?.Parts ?? default;
            // The collider is added if the button has none, because SetBrewButtonEnabled and
            // BrewButtonEnabled both work through it.
            _brewButtonCollider = _brewButton?.GetOrAdd<Collider>();
        }
        WireReview();
    }

    static MetaPlayer User => MetaPlayerManager.User;

    void WireReview()
    {
        BrewMenu.Click(_brewButton, _ => BrewClicked());
        // Each stepper gets two handlers: a click changes one point, while press and release start
        // and end the repeating. The node passed to the handler tells which share to change.
        foreach (var plus in new[] { _craftQualityPlusButton, _craftSpeedPlusButton, _craftYieldPlusButton })
        {
            BrewMenu.Click(plus, ReviewPlusButtonClicked);
            if (plus != null)
                UiEvents.Get(plus).Press += ReviewButtonPressed;
        }
        foreach (var minus in new[] { _craftQualityMinusButton, _craftSpeedMinusButton, _craftYieldMinusButton })
        {
            BrewMenu.Click(minus, ReviewMinusButtonClicked);
            if (minus != null)
                UiEvents.Get(minus).Press += ReviewButtonPressed;
        }
    }

    // ---------------------------------------------------------------- craft points

    /// <summary>The team's craft points, none spent yet.</summary>
    public void ResetCraftPoints()
    {
        // Without a user the total is 0, so no plus click can add a point.
        _craftPointsTotal = User?.GetTeamCraftTotal() ?? 0;
        // Only the numbers change here; the labels and brew button follow at the next
        // UpdateReviewPage, which Entered calls last.
        _craftPointsRemaining = _craftPointsTotal;
        Batch.craftSpeed = 0;
        Batch.craftQuality = 0;
        Batch.craftYield = 0;
    }

    /// <summary>
    /// Entering the review page: the review batch is named, given the recipe, the date and the four workers, and set
    /// up by the rules as a preview; its possible effects are listed.
    /// </summary>
    public void Entered()
    {
        var batches = MetaBeerBatchManager.Instance;
        if (batches.Count >= kBatchesBeforeCraftTip && !OptionsManager.Instance.showExtraCraftInfo)
            MetaTipManager.Instance.ShowTip("extraCraftPointInfo");

        // The next number is one more than the count of batches whose name contains "-A": with
        // three such names the new batch gets 4. Unnamed batches are skipped, and the match is
        // case-sensitive.
        int firstBatches = batches.Data.Count(b => b.Name != null && b.Name.Contains("-A"));
        Batch.Name = string.Format(BrewMenu.kBatchNameFormat, firstBatches + 1);
        BrewMenu.SetText(_menu.TitleLabel, string.Format(kReviewTitleFormat, Batch.Name, _menu.Recipe?.Name ?? ""));
        BrewMenu.SetText(_menu.DescriptionLabel, "");

        // -1 stands for no recipe chosen.
        Batch.metaRecipeId = _menu.Recipe?.id ?? -1;
        Batch.monthsAtBrewStart = User?.GetMonths() ?? 0f;
        // The order fixes each worker's place in Batch.workers: cleaner 0, masher and boiler 1,
        // fermenter 2, packager 3. Keep it when adding or moving a job.
        int[] ids = { _menu.CleanerId, _menu.MasherBoilerId, _menu.FermenterId, _menu.PackagerId };
        Batch.workers = new BatchWorker[ids.Length];
        for (int i = 0; i < ids.Length; i++)
        {
            Batch.workers[i] = new BatchWorker();
            BatchWorkerHelper.InitWorker(Batch.workers[i], ids[i]);
        }
        // Runs after the recipe, date and workers are set, and before the possible effects are
        // read for the list below.
        Batch.InitializeBatch(true);

        // The rows of an earlier visit are given back before new ones are filled, and the table is
        // laid out only once its rows are in place.
        _menu.ReleaseEffectRows();
        _menu.FillEffectRows(Batch.GetPossibleEffectsSorted(), _reviewEffectsTable);
        _reviewEffectsTable?.Reposition();
        UpdateReviewPage();
    }

    /// <summary>The points left, the three shares, the brew button (usable once every point is spent) and the estimates.</summary>
    public void UpdateReviewPage()
    {
        // Recomputed from the shares, so this result replaces the count a plus click has just
        // lowered. With 10 points and shares of 3, 4 and 1, 2 remain.
        _craftPointsRemaining = _craftPointsTotal - (Batch.craftSpeed + Batch.craftQuality + Batch.craftYield);
        // A team with 0 points in total passes the second test at once, so only the jobs then
        // decide whether the button works.
        if (_menu.AllJobsAssigned && _craftPointsRemaining == 0)
        {
            SetBrewButtonEnabled(true);
            BrewMenu.SetText(_reviewInstructionsLabel, "");
            // Refreshes are frequent, so the tutorial advances only when it is at this very step.
            if (TutorialManager.Instance.SessionTutorialStep == ETutorialStep.SpendCraftPoints)
                TutorialManager.Instance.Advance();
        }
        else
        {
            SetBrewButtonEnabled(false);
            BrewMenu.SetText(_reviewInstructionsLabel, kSpendAllCraftPoints);
        }
        BrewMenu.SetText(_reviewCraftPointsRemainingLabel, _craftPointsRemaining.ToString());
        BrewMenu.SetText(_craftQualityAmountLabel, Batch.craftQuality.ToString());
        BrewMenu.SetText(_craftSpeedAmountLabel, Batch.craftSpeed.ToString());
        BrewMenu.SetText(_craftYieldAmountLabel, Batch.craftYield.ToString());

        if (OptionsManager.Instance.showExtraCraftInfo)
        {
            float yieldFactor = 1f, timeFactor = 1f;
            // Only effects certain to happen (chance of 1 or more) count in the estimates, and
            // their factors multiply. Two certain yield factors of 1.2 and 0.5 give 0.6; one with
            // a chance of 0.9 is left out.
            foreach (var effect in Batch.GetPossibleEffectsSorted())
            {
                if (effect.chance < 1f)
                    continue;
                yieldFactor *= effect.factorYield;
                timeFactor *= effect.factorBrewTime;
            }
            float yield = Batch.GetYield() * yieldFactor;
            if (User?.reducedYieldEnabled ?? false)
                yield *= 0.5f;
            float months = MetaBeerBatchManager.kDefaultBrewTimeMonths * Batch.GetCraftSpeedMultiplier() * timeFactor;
            BrewMenu.SetText(_craftQualityDescLabel, string.Format("Added Quality Points: {0:F0}", Batch.GetCraftAddedQuality()));
            BrewMenu.SetText(_craftYieldDescLabel, string.Format("Est. Yield: {0:F0}", yield));
            BrewMenu.SetText(_craftSpeedDescLabel, string.Format("Est. Brew Time: {0:F2} Months", months));
        }
        else
        {
            BrewMenu.SetText(_craftQualityDescLabel, "");
            BrewMenu.SetText(_craftYieldDescLabel, "");
            BrewMenu.SetText(_craftSpeedDescLabel, "");
        }
    }

    void SetBrewButtonEnabled(bool enabled)
    {
        // The sprite and the hover component's base colour get the same value, so the two agree on
        // how the button looks at rest.
        var color = enabled ? ColorF.White : kDisabledBrewColor;
        if (_brewButtonSprite != null)
            _brewButtonSprite.Color = color;
        if (_brewButtonCollider != null)
            _brewButtonCollider.Enabled = enabled;
        if (_brewButtonUIButtonColor != null)
        {
            _brewButtonUIButtonColor.BaseColor = color;
            _brewButtonUIButtonColor.Enabled = enabled;
        }
    }

    bool IsPlusStepper(Node go) => go != null && (go == _craftQualityPlusButton || go == _craftSpeedPlusButton || go == _craftYieldPlusButton);

    int SpentPoints => Batch.craftSpeed + Batch.craftQuality + Batch.craftYield;

    /// <summary>
    /// The pitch climbs from 0.75 with nothing spent to 1 with everything spent; 5 of 10 points
    /// give 0.875. The product with 0.25f comes first, so the division is not an integer one, and
    /// Math.Max avoids dividing by 0.
    /// </summary>
    float StepperPitch() => 0.75f + 0.25f * SpentPoints / Math.Max(1, _craftPointsTotal);

    /// <summary>One more point for the stepper's share, while points remain.</summary>
    public void ReviewPlusButtonClicked(Node go)
    {
        // Also stops a held plus stepper from overspending: its repeats go on, but change nothing
        // and play no sound.
        if (_craftPointsRemaining <= 0)
            return;
        _craftPointsRemaining--;
        // Any node that is neither the quality nor the speed stepper counts as yield, so a new
        // stepper needs its own branch here and in the minus handler.
        if (go == _craftQualityPlusButton)
            Batch.craftQuality++;
        else if (go == _craftSpeedPlusButton)
            Batch.craftSpeed++;
        else
            Batch.craftYield++;
        Audio.Instance.PlaySfx("notification_2", StepperPitch(), 0f, false);
        UpdateReviewPage();
    }

    /// <summary>One point less for the stepper's share; a share at 0 stays there, silently.</summary>
    public void ReviewMinusButtonClicked(Node go)
    {
        // Noted before the share is lowered, because afterwards a share of 0 could equally have
        // come from 1.
        bool wasZero;
        if (go == _craftQualityMinusButton)
        {
            wasZero = Batch.craftQuality <= 0;
            Batch.craftQuality = Math.Max(0, Batch.craftQuality - 1);
        }
        else if (go == _craftSpeedMinusButton)
        {
            wasZero = Batch.craftSpeed <= 0;
            Batch.craftSpeed = Math.Max(0, Batch.craftSpeed - 1);
        }
        else
        {
            wasZero = Batch.craftYield <= 0;
            Batch.craftYield = Math.Max(0, Batch.craftYield - 1);
        }
        if (!wasZero)
            Audio.Instance.PlaySfx("notification_2", StepperPitch(), 0f, false);
        UpdateReviewPage();
    }

    public void ReviewButtonClicked(Node go)
    {
        // Every node that is not a plus stepper, null included, goes to the minus handler.
        if (IsPlusStepper(go))
            ReviewPlusButtonClicked(go);
        else
            ReviewMinusButtonClicked(go);
    }

    /// <summary>A stepper held down repeats: the first repeat after 0.42 s, then faster every seven repeats.</summary>
    public void ReviewButtonPressed(Node go, bool pressed)
    {
        if (pressed)
        {
            _pressedButton = go;
            // Starting at -0.3, the time must pass 0.12 for the first repeat, hence 0.42 s in all.
            // Count and period restart too, so no press inherits the speed of the last one.
            _pressedButtonHeldTime = -kHoldDelaySeconds;
            _numChangesWhileHeld = 0;
            _changeWhileHeldPeriod = kRepeatPeriodSeconds;
            SubscribePressAndHold();
            // The wizard's page changing is off during a hold; the release branch must turn it on
            // again.
            _menu.ChangePageEnabled = false;
        }
        else
        {
            // A release ends the current hold whichever node it names.
            _pressedButton = null;
            UnsubscribePressAndHold();
            _menu.ChangePageEnabled = true;
        }
    }

    public void UpdatePressAndHold()
    {
        if (_pressedButton == null)
            return;
        _pressedButtonHeldTime += Vorn.Platform.Scene.Time.Delta;
        // One long frame can owe several repeats. Taking off one period at a time keeps the
        // leftover: 0.30 s at a period of 0.12 gives two repeats and carries 0.06 over.
        while (_pressedButtonHeldTime > _changeWhileHeldPeriod)
        {
            _pressedButtonHeldTime -= _changeWhileHeldPeriod;
            _numChangesWhileHeld++;
            ReviewButtonClicked(_pressedButton);
        }
        // Checked after the loop, so the period shortens at most once a frame, and repeats beyond
        // seven are not carried over. It goes 0.12, 0.10, 0.08 and so on, reaching about 0.02
        // after five speed-ups, or 35 repeats at seven each.
        if (_numChangesWhileHeld >= kRepeatsBeforeFaster)
        {
            _numChangesWhileHeld = 0;
            _changeWhileHeldPeriod = Math.Clamp(_changeWhileHeldPeriod - kRepeatPeriodStep, kRepeatPeriodMin, kRepeatPeriodSeconds);
        }
    }

    void SubscribePressAndHold()
    {
        // Without this test a second press before a release would add the handler twice.
        if (_pressAndHoldSubscribed)
            return;
        ScreenFrame.Subscribe(_pressAndHoldStep);
        _pressAndHoldSubscribed = true;
    }

    /// <summary>The held stepper stops repeating (the page is left).</summary>
    public void UnsubscribePressAndHold()
    {
        // Stops the repeats only. The pressed button and the wizard's page changing stay as they
        // are; EndStepperPress resets those as well.
        ScreenFrame.Unsubscribe(_pressAndHoldStep);
        _pressAndHoldSubscribed = false;
    }

    void UpdatePressAndHoldListener()
    {
        // A frame call that still arrives after unsubscribing does nothing.
        if (_pressAndHoldSubscribed)
            UpdatePressAndHold();
    }

    /// <summary>A stepper held while the wizard closes would otherwise go on repeating behind it.</summary>
    public void EndStepperPress()
    {
        // Goes through the normal release, so page changing is turned on again too. With no hold
        // under way it leaves everything alone.
        if (_pressedButton != null || _pressAndHoldSubscribed)
            ReviewButtonPressed(_pressedButton, false);
    }

    // ---------------------------------------------------------------- brewing

    /// <summary>
    /// Brews the review batch when the brewery is free (the wizard closes first); while a batch brews or waits in
    /// the holding area it is queued instead, after asking unless the player switched the question off.
    /// </summary>
    public void BrewClicked()
    {
        if (!_menu.Visible || !BrewButtonEnabled)
            return;
        var brewing = BrewingLine.Instance;
        if (MetaBeerBatchManager.HoldingAreaBatch != null || brewing.currentBatch != null)
        {
            // PreviousMenu is handed over as a callback, not called here.
            if (OptionsManager.Instance.skipEnqueueBatchPrompt)
                brewing.EnqueueBatch(Batch, UIManager.PreviousMenu);
            else
            {
                var modal = EnqueueBatchModal.Instance;
                // The batch must be set before Show, which only logs a warning and returns when it
                // has none.
                modal.BatchToEnqueue = Batch;
                modal.Show();
            }
            return;
        }
        _menu.Done();
        brewing.BrewRecipe(Batch);
        // Only at this tutorial step is the system pause lifted, after the brew has been started.
        if (TutorialManager.Instance.SessionTutorialStep == ETutorialStep.ClickToStartBrewing)
        {
            VornMain.Instance?.SetPause(VornMain.kPauseSystem, false);
            TutorialManager.Instance.Advance();
        }
    }

    /// <summary>The page shows (it is the wizard's current page) or not.</summary>
    public void SetShown(bool shown) => BrewMenu.SetActive(_reviewGo, shown);

    /// <summary>The page's list back at its top.</summary>
    public void ResetScrollviewPosition() => _reviewEffectsScrollview?.ResetPosition();
}

/// <summary>One craft-point row of the review page: plus and minus, the points given and what they buy.</summary>
public sealed partial class CraftStepper
{
    /// <summary>
    /// The paths are relative to the row's own node, so one class serves the yield, speed and
    /// quality rows.
    /// </summary>
    [Bind("PlusButton")] Node _plus;
    [Bind("MinusButton")] Node _minus;
    [Bind("Amount")] Label _amount;
    [Bind("Desc")] Label _desc;

    public CraftStepper(Node go) => BindParts(go);

    /// <summary>
    /// The review page unpacks this tuple by position. Plus and minus share a type, as do the two
    /// labels, so a changed order would still compile but swap them.
    /// </summary>
    public (Node Plus, Node Minus, Label Amount, Label Desc) Parts => (_plus, _minus, _amount, _desc);
}
