using System.Globalization;
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

/// <summary>
/// The terms of sale: how many units of the chosen batch go on the marketplace's shelf and at what price each, with
/// the cost per unit, the markup and the potential profit, and the button that starts the sale. It slides in over the
/// marketplaces screen and is not part of the screen history. It shows the batch chosen for sale
/// (<see cref="TermsOfSale.Batch"/>, kept with the rules). The step buttons repeat while held, faster and faster.
/// One instance for the process.
/// </summary>
// The fields show their numbers on the labels the template gives them.
[Template("Prefabs/Menus/" + kPrefabName), Clip("Wrapper", kAnimationName)]
[Expects("Wrapper/AmountInput/Label", typeof(Label)), Expects("Wrapper/PriceInput/Label", typeof(Label))]
public sealed partial class TermsOfSaleMenu : MenuBaseSingleton<TermsOfSaleMenu>
{
    public const string kPrefabName = "TermsOfSaleMenu";
    public const string kAnimationName = "TermsOfSaleIn";
    public const float kAnimationDuration = 0.2f;
    /// <summary>The panel's depth: in front of the marketplaces screen, behind the top bar.</summary>
    public const float kRootZ = -20f;

    public const string kToughMarketTip = "toughMarket";
    public const string kSpaceAvailableTip = "spaceavailable";
    public const string kSplitBatchTip = "splitbatch";
    public const string kToughMarketText = "WARNING: Tough Market!";
    public const string kSplitFormat = "[3287dd]Extra units will be kept in storage as batch ID {0}.[-]";
    public const string kEntireBatchText = "You are stocking your entire Batch.";
    // The markup is a ratio of price to cost, so it carries no coin.
    public const string kPriceInfoFormat = "Cost is [ffffff]`[-][3287dd]{0:F2}[-] per unit\nMarkup is [3287dd]{1:F2}[-]\nPotential profit: [ffffff]`[-][3287dd]{2}[-]";
    public const string kStockFeeWaivedName = "StockFeeWaivedModal";
    public const string kStockFeeWaivedTitle = "Can't Afford Stock Fee";
    public const string kStockFeeWaivedText = "\"Looks like you're down on your luck,\" says Dedo.\n\n\"I'll loan you the money for the Stock Fee this time.  I know you're good for it.\"";

    // The hold-to-repeat stepper: the first repeat 0.42 s after the press, then every 0.12 s, 0.02 s quicker after
    // every 7 repeats, never quicker than 0.02 s.
    public const float kHoldStartTime = -0.3f;
    public const float kHoldStartPeriod = 0.12f;
    public const float kHoldPeriodStep = 0.02f;
    public const float kHoldMinPeriod = 0.02f;
    public const int kHoldRepeatsPerSpeedUp = 6;

    static readonly CultureInfo C = CultureInfo.InvariantCulture;

    static MetaBeerBatch Batch
    {
        get => TermsOfSale.Instance.Batch;
        set => TermsOfSale.Instance.Batch = value;
    }

    MetaMarketplace _market;
    bool _showToughMarket;
    bool _hasShownSplitBatchTip, _hasShownSpaceAvailableTip;
    Node _pressedQuantityButton;
    float _quantityButtonPressedTime;
    float _quantityChangeHeldPeriod;
    int _quantityChangesWhileHeld;
    bool _holdSubscribed;
    readonly Action _holdStep;
    DeferredMethod _pendingHide;
    int _stockingBatchId = -1;

    [Bind("Wrapper")] Node _wrapper;
    ClipPlayer _clips;
    [Bind("Wrapper/CancelButton")] Node _cancelButton;
    [Bind("Wrapper/BeginButton")] Node _beginButton;
    [Bind("Wrapper/AmountInput")] QelUIInput _amountInput;
    [Bind("Wrapper/PriceInput")] QelUIInput _priceInput;
    [Bind("Wrapper/AmountInfoLabel")] Label _amountInfoLabel;
    [Bind("Wrapper/PriceInfoLabel")] Label _priceInfoLabel;
    [Bind("Wrapper/ToughMarketLabel")] Label _toughMarketLabel;
    [Bind("Wrapper/UnitsMinusButton")] Node _unitsMinusButton;
    [Bind("Wrapper/UnitsPlusButton")] Node _unitsPlusButton;
    [Bind("Wrapper/PriceMinusButton")] Node _priceMinusButton;
    [Bind("Wrapper/PricePlusButton")] Node _pricePlusButton;

    TermsOfSaleMenu()
    {
        _holdStep = HoldStep;
    }

    public override string PrefabPath => kPrefabName;

    public MetaMarketplace Market => _market;
    public bool ShowToughMarket => _showToughMarket;
    public Node Wrapper => _wrapper;
    public Node CancelButton => _cancelButton;
    public Node BeginButton => _beginButton;
    public QelUIInput AmountInput => _amountInput;
    public QelUIInput PriceInput => _priceInput;
    public Label AmountInfoLabel => _amountInfoLabel;
    public Label PriceInfoLabel => _priceInfoLabel;
    public Label ToughMarketLabel => _toughMarketLabel;
    public Node UnitsMinusButton => _unitsMinusButton;
    public Node UnitsPlusButton => _unitsPlusButton;
    public Node PriceMinusButton => _priceMinusButton;
    public Node PricePlusButton => _pricePlusButton;
    /// <summary>The step button held down, or none.</summary>
    public Node PressedQuantityButton => _pressedQuantityButton;
    public float QuantityChangeHeldPeriod => _quantityChangeHeldPeriod;
    /// <summary>The panel is sliding out (it hides when the clip has run).</summary>
    public bool Hiding => _pendingHide != null;

    // ---------------------------------------------------------------- creation

    public override void Init()
    {
        base.Init();
        var go = PrefabGo;
        if (go == null)
            return;
        go.SetLocalPositionZ(kRootZ);
        BindParts(go);
        _clips = _wrapper?.Get<ClipPlayer>();

        if (_cancelButton != null)
            UiEvents.Get(_cancelButton).Click += _ => Hide();
        if (_beginButton != null)
            UiEvents.Get(_beginButton).Click += BeginClicked;
        foreach (var input in new[] { _amountInput, _priceInput })
        {
            if (input == null)
                continue;
            input.validator = InputValidator;
            input.onSubmit = ValidateInput;
        }
        foreach (var button in new[] { _unitsMinusButton, _unitsPlusButton, _priceMinusButton, _pricePlusButton })
        {
            if (button == null)
                continue;
            var events = UiEvents.Get(button);
            events.Click += QuantityButtonClicked;
            events.Press += QuantityButtonPressed;
        }
    }

    /// <summary>Only the digits 0 to 9 can be typed.</summary>
    public static char InputValidator(string text, char ch) => ch >= '0' && ch <= '9' ? ch : '\0';

    // ---------------------------------------------------------------- what the fields hold

    /// <summary>The units field as a number (its caret trimmed); 0 when it holds none.</summary>
    public int Units => Read(_amountInput);

    /// <summary>The price field as a number (its caret trimmed); 0 when it holds none.</summary>
    public int Price => Read(_priceInput);

    static int Read(QelUIInput input) => ParseField(input?.label?.Text);

    /// <summary>A field's text with any caret characters trimmed from both ends, as a decimal number; 0 when it is not one.</summary>
    public static int ParseField(string text)
    {
        if (string.IsNullOrEmpty(text))
            return 0;
        return int.TryParse(text.Trim('|'), NumberStyles.Integer, C, out int value) ? value : 0;
    }

    static void Write(QelUIInput input, int value)
    {
        if (input != null)
            input.text = value.ToString(C);
    }

    // ---------------------------------------------------------------- filling

    /// <summary>
    /// Fills the panel for a marketplace and a batch: as many whole units as both the shelf and the batch allow, and
    /// the price that would just cover the batch's costs, the stock fee and the commission.
    /// </summary>
    public void Populate(MetaMarketplace market, MetaBeerBatch batch)
    {
        _market = market;
        Batch = batch;
        if (market == null || batch == null)
        {
            Log.Warning("TermsOfSaleMenu.Populate needs a marketplace and a batch.");
            return;
        }
        int amount = Math.Min(market.stockSizeAvailable, (int)batch.unitsRemaining);
        int p = amount > 0 ? amount : (int)MathF.Round(batch.unitsRemaining);
        Write(_priceInput, BreakEvenPrice(batch, market, p));
        Write(_amountInput, amount);
        Refresh();

        _showToughMarket = market.id != MetaMarketplaceManager.kTwelveBellsId && market.competitionScoreMin > batch.quality;
        if (_showToughMarket)
            MetaTipManager.Instance.ShowTip(kToughMarketTip);
    }

    /// <summary>
    /// The smallest whole price at which <paramref name="units"/> units pay back their share of the batch's costs and
    /// the stock fee after commission. With nothing to share the costs over (no unit, a batch of no units or a
    /// commission that takes everything) the price starts at 0.
    /// </summary>
    public static int BreakEvenPrice(MetaBeerBatch batch, MetaMarketplace market, int units)
    {
        float keep = 1f - market.commission;
        if (units <= 0 || batch.units <= 0f || keep <= 0f)
            return 0;
        double price = Math.Ceiling((batch.GetTotalCost() / batch.units * units + market.stockFee) / (keep * units));
        if (double.IsNaN(price) || price < 0)
            return 0;
        return price >= int.MaxValue ? int.MaxValue : (int)price;
    }

    // ---------------------------------------------------------------- refreshing and bounds

    /// <summary>Rewrites both fields and the two info texts; shows the space and split tips once per showing.</summary>
    public void Refresh()
    {
        int units = Units;
        int price = Price;
        Write(_priceInput, price);
        Write(_amountInput, units);
        var batch = Batch;
        var market = _market;
        if (batch == null || market == null)
            return;

        if (batch.units > units)
        {
            if (batch.units > market.stockSizeAvailable)
            {
                if (!_hasShownSpaceAvailableTip)
                {
                    _hasShownSpaceAvailableTip = true;
                    MetaTipManager.Instance.ShowTip(kSpaceAvailableTip);
                }
            }
            else if (!_hasShownSplitBatchTip)
            {
                _hasShownSplitBatchTip = true;
                MetaTipManager.Instance.ShowTip(kSplitBatchTip);
            }
        }

        if (_amountInfoLabel != null)
            _amountInfoLabel.Text = batch.units > units ? string.Format(C, kSplitFormat, batch.GetSplitName()) : kEntireBatchText;

        if (_priceInfoLabel != null)
            _priceInfoLabel.Text = PriceInfo(batch, market, units, price);
    }

    /// <summary>
    /// The price text: cost per unit, markup and potential profit of <paramref name="units"/> units at
    /// <paramref name="price"/>. Without a unit to divide by, cost per unit and markup read 0.
    /// </summary>
    public static string PriceInfo(MetaBeerBatch batch, MetaMarketplace market, int units, int price)
    {
        float batchCostPerUnit = batch.units > 0f ? batch.GetTotalCost() / batch.units : 0f;
        float cost = batchCostPerUnit * units + market.stockFee;
        float costPerUnit = units > 0 ? cost / units : 0f;
        float markup = costPerUnit > 0f ? price / costPerUnit : 0f;
        long revenue = (long)price * units;
        float profit = MathF.Round((1f - market.commission) * revenue - cost);
        return string.Format(C, kPriceInfoFormat, costPerUnit, markup, (long)profit);
    }

    /// <summary>The player submitted a field: both fields into range, then the texts again.</summary>
    public void ValidateInput(string submitted)
    {
        BringIntoRange();
        Refresh();
    }

    // Units: no more than the shelf space or the whole units left, at least 1; price at least 0.
    void BringIntoRange()
    {
        int limit = _market != null && Batch != null
            ? Math.Min(_market.stockSizeAvailable, (int)Batch.unitsRemaining)
            : int.MaxValue;
        if (Units > limit)
            Write(_amountInput, limit);
        if (Units <= 0)
            Write(_amountInput, 1);
        if (Price < 0)
            Write(_priceInput, 0);
    }

    // ---------------------------------------------------------------- the step buttons

    /// <summary>One step of a field by its button: -1 or +1, with a tick.</summary>
    public void QuantityButtonClicked(Node button)
    {
        if (button == null)
            return;
        QelUIInput input;
        int delta;
        if (button == _unitsMinusButton) { input = _amountInput; delta = -1; }
        else if (button == _unitsPlusButton) { input = _amountInput; delta = 1; }
        else if (button == _priceMinusButton) { input = _priceInput; delta = -1; }
        else if (button == _pricePlusButton) { input = _priceInput; delta = 1; }
        else
            return;
        int value = Read(input);
        Write(input, value + delta);
        Audio.Instance.PlaySfx("tick");
        ValidateInput(null);
        Refresh();
    }

    /// <summary>A step button pressed (the hold starts) or let go (it stops).</summary>
    public void QuantityButtonPressed(Node button, bool pressed)
    {
        if (pressed)
        {
            _pressedQuantityButton = button;
            _quantityButtonPressedTime = kHoldStartTime;
            _quantityChangesWhileHeld = 0;
            _quantityChangeHeldPeriod = kHoldStartPeriod;
            if (!_holdSubscribed)
            {
                ScreenFrame.Subscribe(_holdStep);
                _holdSubscribed = true;
            }
            return;
        }
        _pressedQuantityButton = null;
        ScreenFrame.Unsubscribe(_holdStep);
        _holdSubscribed = false;
    }

    void HoldStep() => AdvanceHold(Time.Delta);

    /// <summary>The hold's step for a frame of <paramref name="seconds"/>: as many repeats as the period fits.</summary>
    public void AdvanceHold(float seconds)
    {
        if (_pressedQuantityButton == null)
            return;
        _quantityButtonPressedTime += seconds;
        while (_pressedQuantityButton != null && _quantityButtonPressedTime > _quantityChangeHeldPeriod)
        {
            _quantityButtonPressedTime -= _quantityChangeHeldPeriod;
            _quantityChangesWhileHeld++;
            QuantityButtonClicked(_pressedQuantityButton);
        }
        if (_quantityChangesWhileHeld > kHoldRepeatsPerSpeedUp)
        {
            _quantityChangesWhileHeld = 0;
            _quantityChangeHeldPeriod = Math.Clamp(_quantityChangeHeldPeriod - kHoldPeriodStep, kHoldMinPeriod, kHoldStartPeriod);
        }
    }

    // ---------------------------------------------------------------- showing and hiding

    public override void Show(EAnimationStyle style)
    {
        if (_pendingHide != null)
        {
            // Asked back while sliding out: it stays.
            _pendingHide.Cancel();
            _pendingHide = null;
        }
        else
            base.Show(EAnimationStyle.None);
        if (!Visible)
            return;
        // Everything in the panel shows, whatever an earlier showing left hidden.
        PrefabGo?.SetActive(true);
        if (_toughMarketLabel != null)
            _toughMarketLabel.Text = _showToughMarket ? kToughMarketText : "";
        _clips?.Play(kAnimationName, reverse: false, deactivateAtEnd: false, activate: true);
    }

    // The panel lies over the marketplaces screen and finishes hiding a moment after it was asked to, when the
    // screen the player went on to may already have set its own title: its hide leaves the title alone.
    protected override bool HandsTitleBackOnHide => false;

    public override void Hide(EAnimationStyle style)
    {
        if (!Visible || _pendingHide != null)
            return;
        _clips?.Play(kAnimationName, reverse: true, deactivateAtEnd: false, activate: false);
        _pendingHide = Utils.CallLater(HideDefault, kAnimationDuration);
        _hasShownSplitBatchTip = false;
        _hasShownSpaceAvailableTip = false;
        if (_pressedQuantityButton != null)
            QuantityButtonPressed(_pressedQuantityButton, false);
    }

    /// <summary>The hide itself, once the slide-out has run.</summary>
    public void HideDefault()
    {
        _pendingHide = null;
        base.Hide(EAnimationStyle.None);
    }

    // ---------------------------------------------------------------- the sale

    /// <summary>Begin Sale: both fields into range, then the stocking rule, whose warnings may come first.</summary>
    public void BeginClicked(Node go)
    {
        var batch = Batch;
        var menu = MarketplaceMenu.Existing;
        // The sale goes where its terms were worked out, even if the list has moved its selection since.
        var market = _market ?? menu?.SelectedItem?.Marketplace;
        if (batch == null || market == null)
            return;
        _stockingBatchId = batch.id;
        BringIntoRange();
        market.StockBatch(batch, Price, Units, SaveManager.Instance.LoadedPid, false, false, AfterStock);
    }

    /// <summary>
    /// The batch is on sale: back to the screen before the marketplaces, the batch's sales shown, the loan notice
    /// when the fee was lent, and the tutorial's next step.
    /// </summary>
    void AfterStock()
    {
        Hide();
        UIManager.PreviousMenu();
        var stocked = MetaBeerBatchManager.Instance.Get(_stockingBatchId);
        if (stocked != null)
        {
            var detail = BatchDetailModal.Instance;
            detail.Populate(stocked);
            detail.ShowSalesInfo();
        }
        var terms = TermsOfSale.Instance;
        if (terms.showStockFeeWaivedModalAfterStocking)
        {
            MarketDialogs.Show(kStockFeeWaivedName, kStockFeeWaivedTitle, kStockFeeWaivedText, 600f, 400f, true, true,
                MarketDialogs.Close("Okay"));
            terms.showStockFeeWaivedModalAfterStocking = false;
        }
        if (TutorialManager.Instance.SessionTutorialStep == ETutorialStep.ClickBeginSale)
            TutorialManager.Instance.Advance();
    }

    /// <summary>The tutorial's spotlight on Begin Sale (blocking other taps, following the button).</summary>
    public void HighlightBeginButton()
    {
        Spotlight.Instance.Highlight(_beginButton, true, true);
        // The lesson talks about the price: the price field stays in view beside the framed button.
        TutorialManager.Instance.KeepPanelClearOf(_priceInput?.Node);
    }
}
