using System.Globalization;
using System.Numerics;
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Text;
using Vorn.Platform.Ui;
using VornData;

/// <summary>
/// The strip above every in-game screen: on the left the back button (or the logo while there is nothing to go back
/// to) and the title, on the right the game date and coins, four dots that fill through the month, the brewing line
/// (what brews, what is queued, what waits in the holding area), the pause button and the main button that opens the
/// navigation list. The frame loop refreshes its texts every frame; while shown, the coin count runs up towards the
/// player's coins whenever the rules say they changed. One instance for the process, in front of the screens and behind the dialogs.
/// </summary>
[Template("Prefabs/Menus/" + kPrefabName), Expects("RightAnchor/PauseButton", typeof(PauseButton))]
public sealed partial class TopBarMenu : MenuBaseSingleton<TopBarMenu>
{
    public const string kPrefabName = "TopBarMenu";
    public const string kDropdownItemPath = "Prefabs/Components/TopBarDropdownItem";
    public const float kRootZ = -90f;
    /// <summary>The grey of the brewing line's captions and of every part that has nothing to show.</summary>
    public const string kInfoGrey = "666666";
    public const string kStatusFormat = "{0}{1} `{2}";
    // The same line with its words in the bar's ink and the coin in its own gold (a coin takes its text's colour).
    const string kStatusMarkedFormat = "[{3}]{0}{1} [-]`[{3}]{2}[-]";
    public const string kInk = "3b2414";
    public const string kPausedPrefix = "(Paused)  ";
    public const string kInfoFormat = "[{3}]Brewing:[-] {0}    [{3}]Queued:[-] {1}    [{3}]Held:[-] {2}";
    public const string kBrewingFormat = "{0} ({1:F0}%)";

    static readonly CultureInfo C = CultureInfo.InvariantCulture;

    /// <summary>The navigation list's entries, in order: caption and icon sprite.</summary>
    public static readonly IReadOnlyList<(string Label, string Icon)> kEntries = new[]
    {
        ("Brew", "brew"), ("Manage", "manage"), ("Batches", "batches"), ("Challenges", "trophy"),
        ("Events", "medal"), ("Options", "cog_etc"), ("Extras", "promo_small"), ("Save & Exit", "exit"),
    };

    int _coinsShown = -1;
    float _coinsTweenedPerSecond;
    // The count runs towards the player's coins from a change of them (or a show) until it has caught up.
    bool _counting;
    bool _shown;
    readonly Action _coinStep;
    readonly List<Node> _entries = new();

    Node _brewButton;
    [Bind("RightAnchor/MainButton")] Node _mainButton;
    [Bind("LeftAnchor/Name")] Label _nameLabel;
    [Bind("RightAnchor/Status")] Label _statusLabel;
    [Bind("RightAnchor/Info")] Label _infoLabel;
    [Bind("RightAnchor/Dots/1")] Sprite _dot1;
    [Bind("RightAnchor/Dots/2")] Sprite _dot2;
    [Bind("RightAnchor/Dots/3")] Sprite _dot3;
    [Bind("RightAnchor/Dots/4")] Sprite _dot4;
    [Bind("RightAnchor")] Node _rightAnchor;
    [Bind("LeftAnchor")] Node _leftAnchor;
    [Bind("RightAnchor/Dropdown")] Table _dropdown;
    Node _dropdownGo;
    [Bind("DropdownBlocker")] Node _dropdownBlocker;
    [Bind("LeftAnchor/BackButton")] Node _backButton;
    [Bind("RightAnchor/PauseButton")] Node _pauseButton;
    [Bind("LeftAnchor/BeerSprite/Sprite (logo_stein)")] Sprite _logo;
    Node _logoSprite;

    // What the status and brewing lines were last built from: a line is rebuilt only when one of these changes,
    // so the refresh of every frame makes no garbage.
    bool _lastPaused;
    int _lastMonth = int.MinValue;
    int _lastCoinsShown = int.MinValue;
    MetaBeerBatch _lastBrewing, _lastQueued, _lastHeld;
    string _lastBrewingName, _lastQueuedName, _lastHeldName;
    int _lastPercent = int.MinValue;
    bool _infoWritten;

    TopBarMenu()
    {
        _coinStep = CoinStep;
    }

    public override string PrefabPath => kPrefabName;

    /// <summary>True while the bar is shown.</summary>
    public bool Shown => _shown;

    /// <summary>The coin count the status line shows.</summary>
    public int CoinsShown => _coinsShown;

    public float CoinsTweenedPerSecond => _coinsTweenedPerSecond;

    public Node MainButton => _mainButton;
    public Node BrewButton => _brewButton;
    public Node BackButton => _backButton;
    public Node PauseButtonGo => _pauseButton;
    public Node Logo => _logoSprite;
    public Node Dropdown => _dropdownGo;
    public Node DropdownBlocker => _dropdownBlocker;
    public Node LeftAnchor => _leftAnchor;
    public Node RightAnchor => _rightAnchor;
    public Label NameLabel => _nameLabel;
    public Label StatusLabel => _statusLabel;
    public Label InfoLabel => _infoLabel;
    public IReadOnlyList<Sprite> Dots => new[] { _dot1, _dot2, _dot3, _dot4 };
    /// <summary>The navigation list's entries, in order.</summary>
    public IReadOnlyList<Node> Entries => _entries;

    /// <summary>The navigation list is open.</summary>
    public bool DropdownOpen => _dropdownGo != null && _dropdownGo.ActiveSelf;

    // ---------------------------------------------------------------- creation

    public override void Init()
    {
        base.Init();
        SkipAnalytics = true;
        SkipAutoPause = true;
        var go = PrefabGo;
        if (go == null)
            return;
        go.LocalPosition = new Vector3(0f, 0f, kRootZ);

        BindParts(go);
        _dropdownGo = _dropdown?.Node;
        _logoSprite = _logo?.Node;
        _nameLabel?.RecordOriginalFontSize();

        if (_dropdownBlocker != null)
            UiEvents.Get(_dropdownBlocker).Click += _ => HideDropdown();
        if (_mainButton != null)
            UiEvents.Get(_mainButton).Click += ToggleDropdown;
        // The pause button is the game's own toggle (it registers with the root object when it starts and takes its
        // taps itself); a plain object in its place gets the same toggle here.
        if (_pauseButton != null && _pauseButton.Get<PauseButton>() == null)
            UiEvents.Get(_pauseButton).Click += _ => VornMain.Instance?.PlayerTappedPause();
        if (_backButton != null)
            UiEvents.Get(_backButton).Click += BackClicked;

        WhileShown(RulesEvents.CoinsChanged, ResetCoinsTweenedPerSecond);
        MakeEntries();
        _dropdownBlocker?.SetActive(false);
        _dropdownGo?.SetActive(false);

        // The halves of the bar pin themselves to the screen's sides (and follow a resized window); placing them here
        // too puts them right before the first layout.
        float halfWidth = UiCamera.Current != null ? UiCamera.Current.DesignWidth / 2f : Screen.Width / UIManager.HeightScale / 2f;
        _leftAnchor?.SetLocalPositionX(-halfWidth);
        _rightAnchor?.SetLocalPositionX(halfWidth);

        if (_logoSprite != null)
        {
            // Whole steps of the pixel-art logo for the screen's height.
            float factor = (MathF.Floor(Screen.Height / 500f) + 1f) / UIManager.HeightScale;
            var s = _logoSprite.LocalScale;
            _logoSprite.LocalScale = new Vector3(s.X * factor, s.Y * factor, s.Z);
        }
    }

    void MakeEntries()
    {
        var actions = new Action[]
        {
            BrewClicked, ManageClicked, BatchesClicked, ChallengesClicked, EventsClicked, OptionsClicked, ExtrasClicked,
            ExitClicked,
        };
        for (int i = 0; i < kEntries.Count; i++)
        {
            var entry = Utils.InstantiateObject(kDropdownItemPath, _dropdownGo);
            if (entry == null)
                continue;
            entry.Name = string.Format(C, "{0:D4}", i);
            var parts = new DropdownEntry(entry);
            var label = parts.Label;
            if (label != null)
                label.Text = kEntries[i].Label;
            var icon = parts.Icon;
            if (icon != null)
            {
                icon.SpriteName = kEntries[i].Icon;
                // The icon at its atlas size, where the icon grids are drawn at twice (and more) their pixels.
                var natural = icon.NaturalSize;
                if (natural != Vector2.Zero)
                    icon.Node.LocalScale = new Vector3(natural.X, natural.Y, 1f);
            }
            var action = actions[i];
            UiEvents.Get(entry).Click += _ =>
            {
                action();
                HideDropdown();
            };
            entry.SetActive(false);
            _entries.Add(entry);
            if (i == 0)
                _brewButton = entry;
        }
        _dropdown?.Reposition();
    }

    /// <summary>The parts of one entry of the navigation list.</summary>
    [Template(kDropdownItemPath)]
    sealed partial class DropdownEntry
    {
        [Bind("Label")] public Label Label;
        [Bind("Icon")] public Sprite Icon;

        public DropdownEntry(Node go) => BindParts(go);
    }

    // ---------------------------------------------------------------- the navigation entries

    void BrewClicked()
    {
        if (TutorialManager.Instance.SessionTutorialStep == ETutorialStep.ClickBrewOption)
            TutorialManager.Instance.Advance();
        UIManager.ChangeMenu(BrewMenu.Instance);
    }

    void ManageClicked() => UIManager.ChangeMenu(ManageMenu.Instance);
    void BatchesClicked() => UIManager.ChangeMenu(BatchesMenu.Instance);
    void ChallengesClicked() => UIManager.ChangeMenu(ChallengesMenu.Instance);
    void EventsClicked() => UIManager.ChangeMenu(EventsMenu.Instance);
    void OptionsClicked() => UIManager.ChangeMenu(OptionsMenu.Instance);
    void ExtrasClicked() => UIManager.ChangeMenu(ExtrasMenu.Instance);
    void ExitClicked() => VornMain.Instance?.ExitGame();

    /// <summary>Changes to the travelling shop's screen (no entry of the list uses it).</summary>
    public void ShopClicked() => UIManager.ChangeMenu(ShopMenu.Instance);

    /// <summary>Changes to the marketplaces screen (no entry of the list uses it).</summary>
    public void MarketplacesClicked() => UIManager.ChangeMenu(MarketplaceMenu.Instance);

    // ---------------------------------------------------------------- showing and hiding

    public override void Show(EAnimationStyle style)
    {
        if (_shown)
            return;
        base.Show(EAnimationStyle.None);
        HideDropdown();
        VornMain.Instance?.pauseButton?.UpdateLabel();
        ScreenFrame.Subscribe(_coinStep);
        // The coins may have changed while the bar was hidden.
        _counting = true;
        _shown = true;
    }

    public override void Hide(EAnimationStyle style)
    {
        if (!_shown)
            return;
        base.Hide(style);
        ScreenFrame.Unsubscribe(_coinStep);
        _shown = false;
    }

    // ---------------------------------------------------------------- title and buttons

    /// <summary>The title; setting it shrinks it to fit one line.</summary>
    public string TitleText
    {
        get => _nameLabel?.Text ?? "";
        set
        {
            if (_nameLabel == null)
                return;
            _nameLabel.Text = value ?? "";
            Utils.ShrinkLabelToFit(_nameLabel, 1);
        }
    }

    public string StatusText
    {
        get => _statusLabel?.Text ?? "";
        set
        {
            if (_statusLabel != null)
                _statusLabel.Text = value ?? "";
        }
    }

    /// <summary>The title becomes the loaded game's name (as the player typed it, shown literally).</summary>
    public void UpdateName()
    {
        var user = MetaPlayerManager.User;
        if (user != null)
            TitleText = Markup.Escape(user.Name ?? "");
    }

    /// <summary>Shows or hides the back button (pushed off screen, still active); the logo shows while it is hidden.</summary>
    public bool BackButtonVisible
    {
        set
        {
            if (_backButton != null)
                _backButton.SetVisible(value);
            _logoSprite?.SetActive(!value);
        }
    }

    public bool MainButtonVisible
    {
        set
        {
            if (_mainButton != null)
                _mainButton.SetVisible(value);
        }
    }

    // ---------------------------------------------------------------- status line, brewing line, coins

    /// <summary>A game starts: the coin count starts at the player's coins.</summary>
    public void InitValues()
    {
        var user = MetaPlayerManager.User;
        _coinsShown = user == null ? 0 : (int)MathF.Round(user.softCash);
        _coinsTweenedPerSecond = 0f;
    }

    /// <summary>The coins changed: the next frame works out the counting speed from the new difference.</summary>
    public void ResetCoinsTweenedPerSecond()
    {
        _coinsTweenedPerSecond = 0f;
        _counting = true;
    }

    /// <summary>The week dots fill one after another through the month; the status line shows pause, date and coins.</summary>
    public void UpdateStatusTimeAndMoney()
    {
        var user = MetaPlayerManager.User;
        if (user == null)
            return;
        float m = user.GetMonths();
        float f = 4f * (m - MathF.Floor(m));
        SetFill(_dot1, f);
        SetFill(_dot2, f - 1f);
        SetFill(_dot3, f - 2f);
        SetFill(_dot4, f - 3f);

        bool paused = VornMain.Instance != null && VornMain.Instance.Paused;
        int month = (int)m;
        if (paused == _lastPaused && month == _lastMonth && _coinsShown == _lastCoinsShown && _statusLabel != null && _statusLabel.TextLength > 0)
            return;
        _lastPaused = paused;
        _lastMonth = month;
        _lastCoinsShown = _coinsShown;
        // Written into a buffer, not a new string: while coins count up this changes every frame.
        // The same as kStatusMarkedFormat with the date of Utils.GetPrettyDateString.
        Span<char> text = stackalloc char[128];
        string prefix = paused ? kPausedPrefix : "";
        if (_statusLabel != null && text.TryWrite(C, $"[{kInk}]{prefix}Y{month / 12 + 1} M{month % 12 + 1} [-]`[{kInk}]{_coinsShown}[-]", out int length))
            _statusLabel.SetText(text[..length]);
        else
            StatusText = string.Format(C, kStatusMarkedFormat, prefix, Utils.GetPrettyDateString(m), _coinsShown, kInk);
    }

    static void SetFill(Sprite dot, float amount)
    {
        if (dot != null)
            dot.FillAmount = amount;
    }

    /// <summary>What brews (with its progress), what is queued and what waits in the holding area.</summary>
    public void UpdateBrewingInfo()
    {
        if (_infoLabel == null)
            return;
        var brewing = BrewingLine.Instance.currentBatch;
        var queued = MetaPlayerManager.User?.queuedBatch;
        var held = MetaBeerBatchManager.HoldingAreaBatch;
        string brewingName = brewing?.GetRecipe()?.Name;
        string queuedName = queued?.GetRecipe()?.Name;
        string heldName = held?.Name;
        float progress = brewing == null ? 0f : BrewingLine.Instance.GetOverallProgress(brewing) * 100f;
        // "F0" rounds half to even, as this does: the percent shown changes exactly when this number does.
        int percent = (int)MathF.Round(progress);
        if (_infoWritten && brewing == _lastBrewing && queued == _lastQueued && held == _lastHeld && percent == _lastPercent
            && brewingName == _lastBrewingName && queuedName == _lastQueuedName && heldName == _lastHeldName)
            return;
        _infoWritten = true;
        _lastBrewing = brewing;
        _lastQueued = queued;
        _lastHeld = held;
        _lastPercent = percent;
        _lastBrewingName = brewingName;
        _lastQueuedName = queuedName;
        _lastHeldName = heldName;

        // kInfoFormat with kBrewingFormat for what brews, written into a buffer (the percent changes as it brews). The
        // percent goes in as the whole number worked out above: formatting the float itself makes a string each time.
        const string none = "[" + kInfoGrey + "]None[-]";
        string queuedText = queued == null ? none : queuedName ?? "";
        string heldText = held == null ? none : heldName ?? "";
        Span<char> text = stackalloc char[256];
        int length;
        bool written = brewing == null
            ? text.TryWrite(C, $"[{kInfoGrey}]Brewing:[-] {none}    [{kInfoGrey}]Queued:[-] {queuedText}    [{kInfoGrey}]Held:[-] {heldText}", out length)
            : text.TryWrite(C, $"[{kInfoGrey}]Brewing:[-] {brewingName} ({percent}%)    [{kInfoGrey}]Queued:[-] {queuedText}    [{kInfoGrey}]Held:[-] {heldText}", out length);
        if (written)
            _infoLabel.SetText(text[..length]);
        else
        {
            string brewingText = brewing == null ? none : string.Format(C, kBrewingFormat, brewingName ?? "", progress);
            _infoLabel.Text = string.Format(C, kInfoFormat, brewingText, queuedText, heldText, kInfoGrey);
        }
    }

    /// <summary>
    /// The coin count's step (every frame while shown): an increase counts up over about two thirds of a second, by
    /// at least one coin a frame; a decrease shows at once. Still while a story message is on screen, and idle from
    /// the moment the count has caught up until the coins change again.
    /// </summary>
    void CoinStep()
    {
        if (!_counting)
            return;
        var modal = MessageModal.Instance;
        if (modal != null && modal.Visible)
            return;
        var user = MetaPlayerManager.User;
        if (user == null)
            return;
        float coins = user.softCash;
        if (Utils.Approx(_coinsTweenedPerSecond, 0f))
        {
            _coinsTweenedPerSecond = MathF.Ceiling(coins - _coinsShown) * 1.5f;
            if (Utils.Approx(_coinsTweenedPerSecond, 0f))
            {
                _counting = false;
                return;
            }
        }
        int step = Math.Max(1, (int)MathF.Floor(Time.Delta * _coinsTweenedPerSecond));
        if (coins <= _coinsShown + (float)step)
        {
            _coinsShown = (int)MathF.Round(coins);
            _coinsTweenedPerSecond = 0f;
            _counting = false;
        }
        else
            _coinsShown += step;
    }

    // ---------------------------------------------------------------- back and the navigation list

    /// <summary>The back button and the device's back key: forgets the batch chosen for sale on the marketplaces screen, then goes back.</summary>
    public void BackClicked(Node go)
    {
        if (UIManager.CurrentMenu is MarketplaceMenu)
            TermsOfSale.Instance.Batch = null;
        Audio.Instance.PlaySfx("woosh", 0.7f, 0.1f, false);
        HideDropdown();
        UIManager.GoBack();
    }

    /// <summary>The main button and the device's menu key: opens or closes the navigation list.</summary>
    public void ToggleDropdown(Node go)
    {
        if (DropdownOpen)
        {
            HideDropdown();
            return;
        }
        _dropdownGo?.SetActive(true);
        _dropdown?.RepositionLater();
        _dropdownBlocker?.SetActive(true);
        if (TutorialManager.Instance.SessionTutorialStep == ETutorialStep.ClickMenu)
        {
            // The lesson's frame does not follow the entry: the list is laid out first, so the frame is where Brew shows.
            _dropdown?.Reposition();
            Spotlight.Instance.Highlight(_brewButton, true, false);
            TutorialManager.Instance.Advance();
        }
    }

    /// <summary>Closes the navigation list, except while the tutorial waits for its Brew entry.</summary>
    public void HideDropdown()
    {
        if (TutorialManager.Instance.SessionTutorialStep == ETutorialStep.ClickBrewOption)
            return;
        _dropdownGo?.SetActive(false);
        _dropdownBlocker?.SetActive(false);
    }
}
