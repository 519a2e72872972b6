/*
 * Runs the last page of the brewing wizard, where the team's craft points are divided between
 * quality, speed and yield before the batch is brewed or queued. BindReview finds the controls,
 * WireReview connects them, and EnterReviewPage prepares the shared review batch and draws the
 * page. The shares live in that batch; every stepper change edits them and then calls
 * UpdateReviewPage, which derives the remaining points and decides whether the brew button works.
 * Holding a stepper feeds the same click methods from a per-frame listener. ResetCraftPoints has
 * to set the total before the points can be spent.
 */
using Qel;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

// The review page: the review batch made from the recipe and the jobs, the team's craft points shared out with six
// hold-to-repeat steppers, the possible effects, and brewing (or queueing) the batch.
public sealed partial class BrewMenu
{
    public const string kSpendAllCraftPoints = "Spend all Craft points before brewing.";
    public const string kReviewTitleFormat = "Review: {0} {1}";
    public const string kBatchNameFormat = "{0:D3}-A";
    /// <summary>
    /// From this many batches on, entering the page shows the craft tip, as long as the extra craft
    /// information is switched off.
    /// </summary>
    public const int kBatchesBeforeCraftTip = 7;
    /// <summary>The first repeat of a held stepper waits this long beyond one period.</summary>
    public const float kHoldDelaySeconds = 0.3f;
    /// <summary>
    /// Seconds between repeats of a held stepper. The period starts at 0.12 and loses 0.02 at each
    /// speed-up, so five speed-ups (0.10, 0.08, 0.06, 0.04, 0.02) bring it to the minimum.
    /// </summary>
    public const float kRepeatPeriodSeconds = 0.12f, kRepeatPeriodStep = 0.02f, kRepeatPeriodMin = 0.02f;
    public const int kRepeatsBeforeFaster = 7;
    static readonly ColorF kDisabledBrewColor = new(0.5f, 0.5f, 0.5f, 1f);

    Node _reviewGo;
    Node _craftYieldPlusButton, _craftYieldMinusButton, _craftSpeedPlusButton, _craftSpeedMinusButton;
    Node _craftQualityPlusButton, _craftQualityMinusButton;
    Label _craftYieldAmountLabel, _craftYieldDescLabel, _craftSpeedAmountLabel, _craftSpeedDescLabel;
    Label _craftQualityAmountLabel, _craftQualityDescLabel;
    Label _reviewInstructionsLabel, _reviewCraftPointsRemainingLabel;
    ScrollPanel _reviewEffectsScrollview;
    Table _reviewEffectsTable;
    Node _brewButton;
    Sprite _brewButtonSprite;
    HoverColor _brewButtonUIButtonColor;
    Collider _brewButtonCollider;

    /// <summary>
    /// The remaining points are only a running copy: UpdateReviewPage works them out again from the
    /// total and the three shares.
    /// </summary>
    int _craftPointsTotal, _craftPointsRemaining;
    Node _pressedButton;
    /// <summary>
    /// Time saved up towards the next repeat, not the full length of the press: it starts below
    /// zero and each repeat takes one period off it.
    /// </summary>
    float _pressedButtonHeldTime;
    int _numChangesWhileHeld;
    float _changeWhileHeldPeriod = kRepeatPeriodSeconds;
    /// <summary>
    /// Prevents a second subscription and also gates the listener, which does nothing while this is
    /// false.
    /// </summary>
    bool _pressAndHoldSubscribed;

    public Node BrewButton => _brewButton;
    public Sprite BrewButtonSprite => _brewButtonSprite;
    /// <summary>
    /// The collider's state is the one record of whether brewing is allowed; without a bound button
    /// the answer is false.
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

    /// <summary>
    /// Without a review node the method stops early and the page's fields keep their old values,
    /// null on a first bind. That is why the code further on checks many of them for null.
    /// </summary>
    void BindReview(Node go)
    {
        _reviewGo = UITemplates.FindNode(go, kReviewPath);
        if (_reviewGo == null)
            return;
        (_craftYieldPlusButton, _craftYieldMinusButton, _craftYieldAmountLabel, _craftYieldDescLabel) = BindCraftItem(_reviewGo, "CraftItemYield");
        (_craftSpeedPlusButton, _craftSpeedMinusButton, _craftSpeedAmountLabel, _craftSpeedDescLabel) = BindCraftItem(_reviewGo, "CraftItemSpeed");
        (_craftQualityPlusButton, _craftQualityMinusButton, _craftQualityAmountLabel, _craftQualityDescLabel) = BindCraftItem(_reviewGo, "CraftItemQuality");
        _reviewInstructionsLabel = UITemplates.Find<Label>(_reviewGo, "HintLabel");
        _reviewCraftPointsRemainingLabel = UITemplates.Find<Label>(_reviewGo, "PointsRemainingLabel");
        _reviewEffectsScrollview = UITemplates.Find<ScrollPanel>(_reviewGo, "ReviewEffectsScrollview");
        _reviewEffectsTable = UITemplates.Find<Table>(_reviewGo, "ReviewEffectsScrollview/UITable");
        _brewButton = UITemplates.FindNode(_reviewGo, "BrewButton");
        _brewButtonSprite = UITemplates.Find<Sprite>(_reviewGo, "BrewButton/Background");
        _brewButtonUIButtonColor = UITemplates.Find<HoverColor>(_reviewGo, "BrewButton");
        // A collider is added if the template has none, because SetBrewButtonEnabled and
        // BrewButtonEnabled both work through it.
        _brewButtonCollider = _brewButton?.GetOrAdd<Collider>();
    }

    /// <summary>
    /// The three rows share one inner layout, so the row name is the only difference:
    /// "CraftItemSpeed" gives "CraftItemSpeed/PlusButton" and so on.
    /// </summary>
    static (Node Plus, Node Minus, Label Amount, Label Desc) BindCraftItem(Node review, string name) => (
        UITemplates.FindNode(review, name + "/PlusButton"), UITemplates.FindNode(review, name + "/MinusButton"),
        UITemplates.Find<Label>(review, name + "/Amount"), UITemplates.Find<Label>(review, name + "/Desc"));

    /// <summary>
    /// Each stepper gets two handlers: the click changes the share by one, while the press only
    /// starts or ends the repeating. A press released before the first repeat is due therefore
    /// changes nothing by itself.
    /// </summary>
    void WireReview()
    {
        Click(_brewButton, _ => BrewClicked());
        foreach (var plus in new[] { _craftQualityPlusButton, _craftSpeedPlusButton, _craftYieldPlusButton })
        {
            Click(plus, ReviewPlusButtonClicked);
            if (plus != null)
                UiEvents.Get(plus).Press += ReviewButtonPressed;
        }
        foreach (var minus in new[] { _craftQualityMinusButton, _craftSpeedMinusButton, _craftYieldMinusButton })
        {
            Click(minus, ReviewMinusButtonClicked);
            if (minus != null)
                UiEvents.Get(minus).Press += ReviewButtonPressed;
        }
    }

    // ---------------------------------------------------------------- craft points

    /// <summary>The team's craft points, none spent yet.</summary>
    public void ResetCraftPoints()
    {
        // Without a user the total is 0. The labels are not touched here, so the page shows the
        // new numbers only after the next UpdateReviewPage.
        _craftPointsTotal = User?.GetTeamCraftTotal() ?? 0;
        _craftPointsRemaining = _craftPointsTotal;
        _reviewBatch.craftSpeed = 0;
        _reviewBatch.craftQuality = 0;
        _reviewBatch.craftYield = 0;
    }

    /// <summary>
    /// Entering the review page: the review batch is named, given the recipe, the date and the four workers, and set
    /// up by the rules as a preview; its possible effects are listed.
    /// </summary>
    void EnterReviewPage()
    {
        var batches = MetaBeerBatchManager.Instance;
        if (batches.Count >= kBatchesBeforeCraftTip && !OptionsManager.Instance.showExtraCraftInfo)
            RulesHooks.ShowTip("extraCraftPointInfo");

        // The number in the name is one more than the count of batches whose name contains "-A":
        // with four of them the review batch becomes "005-A". Unnamed batches are passed over.
        int firstBatches = batches.Data.Count(b => b.Name != null && b.Name.Contains("-A"));
        _reviewBatch.Name = string.Format(kBatchNameFormat, firstBatches + 1);
        SetText(_titleLabel, string.Format(kReviewTitleFormat, _reviewBatch.Name, _recipe?.Name ?? ""));
        SetText(_descriptionLabel, "");

        // -1 stands for no recipe chosen.
        _reviewBatch.metaRecipeId = _recipe?.id ?? -1;
        _reviewBatch.monthsAtBrewStart = User?.GetMonths() ?? 0f;
        // The workers array follows this order: cleaner, masher and boiler, fermenter, packager.
        // Keep it when editing, since the position is all that tells the four jobs apart here.
        int[] ids = { CleanerId, MasherBoilerId, FermenterId, PackagerId };
        _reviewBatch.workers = new BatchWorker[ids.Length];
        for (int i = 0; i < ids.Length; i++)
        {
            _reviewBatch.workers[i] = new BatchWorker();
            BatchWorkerHelper.InitWorker(_reviewBatch.workers[i], ids[i]);
        }
        // Comes after the recipe, start month and workers are filled in, and before the possible
        // effects are read from the batch.
        _reviewBatch.InitializeBatch(true);

        // Rows handed out earlier go back to the pool first, so that entering the page again does
        // not pile new rows on top of old ones.
        _effectListItemPool.ReleaseAll();
        FillEffectRows(_reviewBatch.GetPossibleEffectsSorted(), _reviewEffectsTable);
        _reviewEffectsTable?.Reposition();
        UpdateReviewPage();
    }

    /// <summary>The points left, the three shares, the brew button (usable once every point is spent) and the estimates.</summary>
    public void UpdateReviewPage()
    {
        // Always derived from the shares, so it cannot drift from them: a total of 10 with shares
        // of 2, 3 and 4 leaves 1.
        _craftPointsRemaining = _craftPointsTotal - (_reviewBatch.craftSpeed + _reviewBatch.craftQuality + _reviewBatch.craftYield);
        // Exactly 0 is required, so a negative remainder also blocks brewing, for example if the
        // total were lower than the shares already set. A team with no points at all passes at
        // once, provided that every job is assigned.
        if (AllJobsAssigned && _craftPointsRemaining == 0)
        {
            SetBrewButtonEnabled(true);
            SetText(_reviewInstructionsLabel, "");
            // This method runs on entry and after every stepper click, so the step is checked
            // first; otherwise each refresh with no points left would move the tutorial on.
            if (TutorialManager.Instance.SessionTutorialStep == ETutorialStep.SpendCraftPoints)
                TutorialManager.Instance.Advance();
        }
        else
        {
            SetBrewButtonEnabled(false);
            SetText(_reviewInstructionsLabel, kSpendAllCraftPoints);
        }
        SetText(_reviewCraftPointsRemainingLabel, _craftPointsRemaining.ToString());
        SetText(_craftQualityAmountLabel, _reviewBatch.craftQuality.ToString());
        SetText(_craftSpeedAmountLabel, _reviewBatch.craftSpeed.ToString());
        SetText(_craftYieldAmountLabel, _reviewBatch.craftYield.ToString());

        if (OptionsManager.Instance.showExtraCraftInfo)
        {
            float yieldFactor = 1f, timeFactor = 1f;
            // Only certain effects, with a chance of 1 or more, enter the estimates. Their factors
            // multiply, so yields of 1.2 and 0.5 together give 0.6.
            foreach (var effect in _reviewBatch.GetPossibleEffectsSorted())
            {
                if (effect.chance < 1f)
                    continue;
                yieldFactor *= effect.factorYield;
                timeFactor *= effect.factorBrewTime;
            }
            float yield = _reviewBatch.GetYield() * yieldFactor;
            // The user's reduced yield halves the estimate on top of the effects; without a user
            // it does not apply.
            if (User?.reducedYieldEnabled ?? false)
                yield *= 0.5f;
            float months = MetaBeerBatchManager.kDefaultBrewTimeMonths * _reviewBatch.GetCraftSpeedMultiplier() * timeFactor;
            SetText(_craftQualityDescLabel, string.Format("Added Quality Points: {0:F0}", _reviewBatch.GetCraftAddedQuality()));
            SetText(_craftYieldDescLabel, string.Format("Est. Yield: {0:F0}", yield));
            SetText(_craftSpeedDescLabel, string.Format("Est. Brew Time: {0:F2} Months", months));
        }
        else
        {
            SetText(_craftQualityDescLabel, "");
            SetText(_craftYieldDescLabel, "");
            SetText(_craftSpeedDescLabel, "");
        }
    }

    /// <summary>
    /// Sprite and hover component get the same colour, so the hover component's base does not
    /// differ from what the sprite shows. The collider switch is the part that BrewClicked relies
    /// on.
    /// </summary>
    void SetBrewButtonEnabled(bool enabled)
    {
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

    int SpentPoints => _reviewBatch.craftSpeed + _reviewBatch.craftQuality + _reviewBatch.craftYield;

    /// <summary>
    /// The click sound rises from 0.75 with nothing spent to 1.0 with everything spent; 5 of 10
    /// points give 0.875. The divisor is at least 1, so a team without points causes no division by
    /// zero.
    /// </summary>
    float StepperPitch() => 0.75f + 0.25f * SpentPoints / Math.Max(1, _craftPointsTotal);

    /// <summary>One more point for the stepper's share, while points remain.</summary>
    public void ReviewPlusButtonClicked(Node go)
    {
        // Also stops a held stepper from overspending, since its repeats come through here.
        if (_craftPointsRemaining <= 0)
            return;
        _craftPointsRemaining--;
        if (go == _craftQualityPlusButton)
            _reviewBatch.craftQuality++;
        else if (go == _craftSpeedPlusButton)
            _reviewBatch.craftSpeed++;
        else
            _reviewBatch.craftYield++;
        // Played after the share has changed, so the pitch already counts the new point.
        Audio.Instance.PlaySfx("notification_2", StepperPitch(), 0f, false);
        UpdateReviewPage();
    }

    /// <summary>One point less for the stepper's share; a share at 0 stays there, silently.</summary>
    public void ReviewMinusButtonClicked(Node go)
    {
        // Noted before the subtraction, because afterwards a share that was 1 and one that was 0
        // both read 0, and only the first should sound.
        bool wasZero;
        if (go == _craftQualityMinusButton)
        {
            wasZero = _reviewBatch.craftQuality <= 0;
            _reviewBatch.craftQuality = Math.Max(0, _reviewBatch.craftQuality - 1);
        }
        else if (go == _craftSpeedMinusButton)
        {
            wasZero = _reviewBatch.craftSpeed <= 0;
            _reviewBatch.craftSpeed = Math.Max(0, _reviewBatch.craftSpeed - 1);
        }
        else
        {
            wasZero = _reviewBatch.craftYield <= 0;
            _reviewBatch.craftYield = Math.Max(0, _reviewBatch.craftYield - 1);
        }
        if (!wasZero)
            Audio.Instance.PlaySfx("notification_2", StepperPitch(), 0f, false);
        UpdateReviewPage();
    }

    /// <summary>
    /// Entry point for the repeats. Any node that is not one of the three plus steppers is treated
    /// as a minus stepper.
    /// </summary>
    public void ReviewButtonClicked(Node go)
    {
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
            // Starting at -0.3 makes the first repeat wait for the delay plus one period without a
            // separate timer.
            _pressedButtonHeldTime = -kHoldDelaySeconds;
            _numChangesWhileHeld = 0;
            _changeWhileHeldPeriod = kRepeatPeriodSeconds;
            SubscribePressAndHold();
            // Held false for the length of the press and set back on release, so every press has
            // to be ended, either by the release event or by EndStepperPress.
            _changePageEnabled = false;
        }
        else
        {
            _pressedButton = null;
            UnsubscribePressAndHold();
            _changePageEnabled = true;
        }
    }

    public void UpdatePressAndHold()
    {
        if (_pressedButton == null)
            return;
        _pressedButtonHeldTime += Vorn.Platform.Scene.Time.Delta;
        // A long frame makes up for the repeats it missed: with 0.30 s saved up and a period of
        // 0.12 s, two changes are made and 0.06 s carries over.
        while (_pressedButtonHeldTime > _changeWhileHeldPeriod)
        {
            _pressedButtonHeldTime -= _changeWhileHeldPeriod;
            _numChangesWhileHeld++;
            ReviewButtonClicked(_pressedButton);
        }
        // Checked once per frame, after the loop, so even a frame with more than seven repeats
        // shortens the period by one step, and the surplus is dropped with the reset.
        if (_numChangesWhileHeld >= kRepeatsBeforeFaster)
        {
            _numChangesWhileHeld = 0;
            // The lower bound matters to the loop above: with a period of 0 it would subtract
            // nothing and never end.
            _changeWhileHeldPeriod = Math.Clamp(_changeWhileHeldPeriod - kRepeatPeriodStep, kRepeatPeriodMin, kRepeatPeriodSeconds);
        }
    }

    void SubscribePressAndHold()
    {
        if (_pressAndHoldSubscribed)
            return;
        // The root object's update event drives the repeats when there is one; otherwise the UI
        // host's per-frame listeners do.
        var main = VornMain.Instance;
        if (main != null && !main.IsDestroyed)
            main.onUpdate += UpdatePressAndHoldListener;
        else
            FrameworkSeams.Ui.Value.SubscribeOnUpdate(UpdatePressAndHoldListener);
        _pressAndHoldSubscribed = true;
    }

    void UnsubscribePressAndHold()
    {
        var main = VornMain.Instance;
        if (main != null && !main.IsDestroyed)
            main.onUpdate -= UpdatePressAndHoldListener;
        // Cleared whether or not a root object was there, because the flag alone silences the
        // listener in the other case.
        _pressAndHoldSubscribed = false;
    }

    // Without a root object the listener cannot be taken off the UI host's per-frame listeners; it then does
    // nothing once unsubscribed.
    void UpdatePressAndHoldListener()
    {
        if (_pressAndHoldSubscribed)
            UpdatePressAndHold();
    }

    /// <summary>
    /// Ends a press that has not seen its release, which stops the repeats and allows page changes
    /// again. With no press under way it does nothing, so it can be called at any time.
    /// </summary>
    void EndStepperPress()
    {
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
        // Repeats the button's own condition, so a call made from code cannot brew while points
        // are unspent or the wizard is hidden.
        if (!Visible || !BrewButtonEnabled)
            return;
        var brewing = BrewingLine.Instance;
        if (MetaBeerBatchManager.HoldingAreaBatch != null || brewing.currentBatch != null)
        {
            if (OptionsManager.Instance.skipEnqueueBatchPrompt)
                brewing.EnqueueBatch(_reviewBatch, UIManager.PreviousMenu);
            else
            {
                var modal = EnqueueBatchModal.Instance;
                // The dialog needs its batch before it is shown; whether the batch is queued is
                // then settled there and not in this method.
                modal.BatchToEnqueue = _reviewBatch;
                modal.Show();
            }
            return;
        }
        // In this branch the line is free. The wizard goes back first and the same review batch
        // object is then handed over to be brewed.
        Done();
        brewing.BrewRecipe(_reviewBatch);
        if (TutorialManager.Instance.SessionTutorialStep == ETutorialStep.ClickToStartBrewing)
        {
            // At this tutorial step the system pause is lifted before the tutorial moves on;
            // outside this step the pause is left as it is.
            VornMain.Instance?.SetPause(VornMain.kPauseSystem, false);
            TutorialManager.Instance.Advance();
        }
    }

    /// <summary>The wizard closes through the back action.</summary>
    public void Done() => UIManager.GoBack();
}
