using System.Globalization;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

namespace Qel;

/// <summary>
/// The market research dialog: how many customers to poll, whether to learn about customers, competitor beers or
/// both, and how fast. It prices the chosen combination, takes the coins and writes the order into the marketplace's
/// record; the marketplace rules carry it out when it falls due (at once for instant research at an open marketplace)
/// and the marketplaces screen shows the results. Every showing starts again at 5 customers, customers, over 4 weeks.
/// One instance for the process, kept when hidden.
/// </summary>
[Template(kContentsPath)]
public sealed partial class MarketResearchModal : ModalBase
{
    public const string kContentsPath = "Prefabs/Modals/MarketResearchModalContents";
    public const float kWidth = 900f;
    public const float kHeight = 560f;
    public const float kTitleY = 238f;
    public const string kResearchCaptionFormat = "Research `{0}";
    public const string kNotEnoughCoinsText = "You don't have enough coins to pay the cost for this level of research!  Please research less or try again once you have more funds.";

    static readonly CultureInfo C = CultureInfo.InvariantCulture;

    // The summary's fragments by option: sample sizes, subjects and speeds.
    static readonly string[] kOption1Texts = { "5", "12", "50" };
    static readonly string[] kOption2Texts =
    {
        "customers to learn about their budget, thirst, and preferences.",
        "competitors' beers to learn about their style, quality, and price.",
        "customers and competitors' beers to learn everything there is to know.",
    };
    static readonly string[] kOption3Texts = { "Instantly sample", "Over 2 weeks, sample", "Over 4 weeks, sample" };
    static readonly int[] kCustomerNumbers = { 5, 12, 50 };

    public static MarketResearchModal Instance => Singleton<MarketResearchModal>.Instance;

    MetaMarketplace _market;
    int _option1 = 1;
    int _option2 = 1;
    int _option3 = 3;
    string _option1String = "", _option2String = "", _option3String = "";
    int _researchCost;
    Node _subPrefabGo;
    [Bind("SummaryLabel")] Label _summaryLabel;
    [Bind("ResearchButton/Label")] Label _researchLabel;
    // The boxes of the three radio groups, option 1 to 3 each.
    [Bind("OptionGroup1/{0}", Count = 3)] Checkbox[] _options1 = new Checkbox[3];
    [Bind("OptionGroup2/{0}", Count = 3)] Checkbox[] _options2 = new Checkbox[3];
    [Bind("OptionGroup3/{0}", Count = 3)] Checkbox[] _options3 = new Checkbox[3];
    [Bind("ResearchButton")] Node _researchButton;
    [Bind("CancelButton")] Node _cancelButton;

    MarketResearchModal() { }

    public MetaMarketplace Market => _market;
    public int Option1 => _option1;
    public int Option2 => _option2;
    public int Option3 => _option3;
    public int ResearchCost => _researchCost;
    public Label SummaryLabel => _summaryLabel;
    public Label ResearchLabel => _researchLabel;
    public Node ResearchButton => _researchButton;
    public Node CancelButton => _cancelButton;
    public Node ContentsGo => _subPrefabGo;
    public Label TitleLabel => _title;

    /// <summary>The checkbox of an option (group 1 to 3, option 1 to 3).</summary>
    public Checkbox Box(int group, int option)
    {
        var boxes = group switch { 1 => _options1, 2 => _options2, 3 => _options3, _ => null };
        return boxes != null && option >= 1 && option <= boxes.Length ? boxes[option - 1] : null;
    }

    // ---------------------------------------------------------------- creation

    public override void Init()
    {
        base.Init();
        var go = PrefabGo;
        if (go == null)
            return;
        SetDimensions(kWidth, kHeight);
        _title?.Node.SetLocalPositionY(kTitleY);
        _subPrefabGo = Utils.InstantiateObject(kContentsPath, go);
        if (_subPrefabGo != null)
        {
            var c = _subPrefabGo;
            BindParts(c);
            foreach (var cb in AllBoxes())
            {
                var box = cb;
                box.Changed += _ => OnCbStateChange(box);
            }
            // The template's ticked boxes give the starting texts.
            OnCbStateChange(_options1[0]);
            OnCbStateChange(_options2[0]);
            OnCbStateChange(_options3[2]);
            if (_researchButton != null)
                UiEvents.Get(_researchButton).Click += ResearchClicked;
            if (_cancelButton != null)
                UiEvents.Get(_cancelButton).Click += _ => Hide();
        }
        SetText("", "");
        DestroyOnHide = false;
    }

    IEnumerable<Checkbox> AllBoxes()
    {
        foreach (var cb in _options1.Concat(_options2).Concat(_options3))
        {
            if (cb != null)
                yield return cb;
        }
    }

    // ---------------------------------------------------------------- filling

    /// <summary>Fills the dialog for a marketplace (always right after showing it): the default options and the title.</summary>
    public void Populate(MetaMarketplace market)
    {
        _market = market;
        // Every option can be chosen again (the marketplace where customers cannot be polled hides two of them).
        foreach (var cb in AllBoxes())
            cb.Node.SetActive(true);
        Select(_options1[0]);
        Select(_options2[0]);
        Select(_options3[2]);
        SetText(market == null ? "" : string.Format(C, "Research {0}", market.Name), "", false);
        if (market != null && market.id == MetaMarketplaceManager.kTwelveBellsId)
        {
            Select(_options2[1]);
            _options2[0]?.Node.SetActive(false);
            _options2[2]?.Node.SetActive(false);
        }
    }

    /// <summary>Ticks a box so that its change is taken even when it was ticked already.</summary>
    void Select(Checkbox cb)
    {
        if (cb == null)
            return;
        cb.Checked = false;
        cb.Checked = true;
        // A box that has not started yet (the dialog was only just shown) does not report its change: take it here.
        OnCbStateChange(cb);
    }

    /// <summary>A box became ticked: its option and its text are taken and the price and summary worked out again.</summary>
    public void OnCbStateChange(Checkbox cb)
    {
        if (cb == null || !cb.Checked)
            return;
        if (cb == _options1[0]) SetOption1(1);
        else if (cb == _options1[1]) SetOption1(2);
        else if (cb == _options1[2]) SetOption1(3);
        else if (cb == _options2[0]) SetOption2(1);
        else if (cb == _options2[1]) SetOption2(2);
        else if (cb == _options2[2]) SetOption2(3);
        else if (cb == _options3[0])
        {
            SetOption3(1);
            if (TutorialManager.Instance.SessionTutorialStep == ETutorialStep.ClickInstantOption)
                TutorialManager.Instance.Advance();
        }
        else if (cb == _options3[1]) SetOption3(2);
        else if (cb == _options3[2]) SetOption3(3);
        else
            return;
        UpdateSummary();
    }

    void SetOption1(int value)
    {
        _option1 = value;
        _option1String = kOption1Texts[value - 1];
    }

    void SetOption2(int value)
    {
        _option2 = value;
        _option2String = kOption2Texts[value - 1];
    }

    void SetOption3(int value)
    {
        _option3 = value;
        _option3String = kOption3Texts[value - 1];
    }

    /// <summary>The price of the chosen combination in coins.</summary>
    public static int Cost(int option1, int option2, int option3)
    {
        float cost = option1 switch { 1 => 100f, 2 => 300f, 3 => 600f, _ => 0f };
        cost += option2 switch { 1 => 200f, 2 => 500f, 3 => 700f, _ => 0f };
        cost *= option3 switch { 1 => 2f, 3 => 0.5f, _ => 1f };
        return (int)MathF.Round(cost);
    }

    /// <summary>The price, the one-sentence summary and the research button's caption.</summary>
    public void UpdateSummary()
    {
        _researchCost = Cost(_option1, _option2, _option3);
        if (_summaryLabel != null)
            _summaryLabel.Text = string.Format(C, "{0} {1} {2}", _option3String, _option1String, _option2String);
        if (_researchLabel != null)
            _researchLabel.Text = string.Format(C, kResearchCaptionFormat, _researchCost);
    }

    // ---------------------------------------------------------------- ordering

    /// <summary>
    /// Research: pays and places the order (a pending order in the marketplace's record); instant research is due at
    /// once and the marketplace runtime runs once, so an open marketplace has its results before the next frame.
    /// </summary>
    public void ResearchClicked(Node go)
    {
        if (TutorialManager.Instance.SessionTutorialStep == ETutorialStep.ClickDoResearchFromModal)
            TutorialManager.Instance.Advance();
        var user = MetaPlayerManager.User;
        var market = _market;
        if (user == null || market == null)
            return;
        if (user.softCash < _researchCost)
        {
            RulesSeams.Presenter.Value.ShowInsufficientFunds(kNotEnoughCoinsText, true);
            return;
        }
        Audio.Instance.PlaySfx("coins", 1f, 0f, false);
        user.AddCoins(-_researchCost);
        market.pendingResearchCustomerNumber = kCustomerNumbers[Math.Clamp(_option1, 1, 3) - 1];
        market.pendingResearchLevel = market.id == MetaMarketplaceManager.kTwelveBellsId ? 2 : _option2;
        if (market.id == MetaMarketplaceManager.kTwelveBellsId)
            _option2 = 2;
        market.pendingResearchCompletionMonths = user.GetMonths() + (_option3 - 1) * 0.5f;
        Hide();
        if (_option3 == 1)
        {
            market.pendingResearchCompletionMonths -= 1f;
            MarketplaceManager.Instance.Update();
        }
        MarketplaceMenu.Existing?.UpdateButtons();
        MetaMarketplaceManager.Instance.Dirty = true;
        SaveManager.Instance.SaveWhenAppropriate();
    }

    // ---------------------------------------------------------------- the tutorial

    /// <summary>The tutorial's spotlight on the instant option (blocking other taps, following it).</summary>
    public void HighlightInstantOption() => Spotlight.Instance.Highlight(_options3[0]?.Node, true, true);

    /// <summary>The tutorial's spotlight on the research button (blocking other taps).</summary>
    public void HighlightResearchButton() => Spotlight.Instance.Highlight(_researchButton, true, false);
}
