using System.Globalization;
using Qel;
using Vorn.Platform.Input;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Text;
using Vorn.Platform.Ui;
using VornData;

/// <summary>
/// The staff screen: one employee per page, paged with the previous and next buttons or by swiping. It lists the
/// current staff (rename, change outfit, spend level-up points, fire), the employees that can be hired, or, in a new
/// game, the four characters to choose from. The brewery always runs with four employees, so with four on the staff
/// a hire waits for a fire and a fire for a hire: the screen keeps the half-finished pair and installs the other list
/// to finish it (see <see cref="HireEmployee"/> and <see cref="FireEmployee(MetaEmployee, bool)"/>).
/// </summary>
[Template("Prefabs/Menus/" + kPrefabName)]
public sealed partial class HireMenu : MenuBaseSingleton<HireMenu>
{
    public const string kPrefabName = "HireMenu";
    public const string kBackdropColor = "D9CC3C";
    public const string kPageSound = "page_turn_short";
    public const int kStaffSize = 4;
    public const float kPortraitScale = 6f;
    public const float kPortraitMaxHeight = 0.6f;
    public const float kDescriptionYHiring = 145f;
    public const float kDescriptionYViewing = 140f;
    public const string kRangeColor = "ff00ff";
    public const string kIntelligenceColor = "00ADA7";
    public const string kDexterityColor = "A0E0A9";
    public const string kPatienceColor = "FFEB79";
    public const string kIngenuityColor = "C24704";
    public const string kXpColor = "b4ffff";
    public const string kUnknownName = "Unknown";
    public const string kUnknownDescription = "Who could this be?";
    public const string kNoOneToHireText = "There is no one available to hire right now.";
    public const string kNoOneToShowText = "There is no one on the staff who can be shown here right now.";
    static readonly ColorF kSilhouette = new(0f, 0f, 0f, 0.75f);
    static readonly CultureInfo C = CultureInfo.InvariantCulture;

    readonly List<int> _metaEmployeeIds = new();
    int _currentPage = -1;
    bool _hiring;
    bool _pageHasBeenChanged;
    MetaEmployee _pendingFire;
    MetaEmployee _pendingHire;
    float _nameLabelDefaultPositionX;
    CharacterSprite _character;

    [Bind("LevelUpButton")] Node _levelUpButton;
    [Bind("PortraitMarker")] Node _portraitMarker;
    [Bind("Title")] Label _nameLabel;
    [Bind("DescriptionText")] Label _descriptionLabel;
    [Bind("SalaryText")] Label _salaryLabel;
    [Bind("StatBarXp/LevelText")] Label _levelLabel;
    [Bind("SpecialAbilityText")] Label _specialAbilityLabel;
    [Bind("HireButton")] Node _hireButton;
    [Bind("HireButton/Label")] Label _hireButtonLabel;
    [Bind("StatBar{0}", Count = 4)] StaffStatBar[] _stats = new StaffStatBar[4];
    [Bind("StatBarXp")] StaffStatBar _xp;
    readonly Label[] _statNumbers = new Label[4];
    readonly RecipePreviewBar[] _statBars = new RecipePreviewBar[4];
    RecipePreviewBar _xpBar;
    [Bind("PrevItemButton")] Node _prevButton;
    [Bind("NextItemButton")] Node _nextButton;
    [Bind("PrevItemButton/Label")] Label _prevButtonLabel;
    [Bind("NextItemButton/Label")] Label _nextButtonLabel;
    [Bind("PencilButton")] Node _pencilButton;
    [Bind("HangerButton")] Node _hangerButton;
    readonly Action _onLeftSwipe, _onRightSwipe;

    HireMenu()
    {
        _onLeftSwipe = () => ChangePage(+1);
        _onRightSwipe = () => ChangePage(-1);
    }

    public override string PrefabPath => kPrefabName;

    /// <summary>The new game's character choice is running (the hiring rule then shows no "Hired" banner).</summary>
    public bool ChooseCharacter { get; set; }

    /// <summary>Switched on with the character choice and off when the hire list opens; nothing reads it.</summary>
    public bool HireOnlyOnce { get; set; }

    /// <summary>The next-page button (the tutorial frames it during the character choice).</summary>
    public Node NextButton => _nextButton;

    /// <summary>The hire button's verb: "Select" in the character choice, else "Hire" or "Fire".</summary>
    public string HireButtonVerb => ChooseCharacter ? "Select" : _hiring ? "Hire" : "Fire";

    // What tests and the tutorial read.
    public IReadOnlyList<int> EmployeeIds => _metaEmployeeIds;
    public int CurrentPage => _currentPage;
    public bool Hiring => _hiring;
    public bool PageHasBeenChanged => _pageHasBeenChanged;
    public MetaEmployee PendingFire => _pendingFire;
    public MetaEmployee PendingHire => _pendingHire;
    public MetaEmployee CurrentEmployee =>
        _currentPage >= 0 && _currentPage < _metaEmployeeIds.Count ? MetaEmployeeManager.Instance.Get(_metaEmployeeIds[_currentPage]) : null;
    public CharacterSprite Portrait => _character;
    public Label NameLabel => _nameLabel;
    public Label DescriptionLabel => _descriptionLabel;
    public Label SalaryLabel => _salaryLabel;
    public Label LevelLabel => _levelLabel;
    public Label SpecialAbilityLabel => _specialAbilityLabel;
    public Label HireButtonLabel => _hireButtonLabel;
    public Node HireButton => _hireButton;
    public Node PrevButton => _prevButton;
    public Label PrevButtonLabel => _prevButtonLabel;
    public Label NextButtonLabel => _nextButtonLabel;
    public Node PencilButton => _pencilButton;
    public Node HangerButton => _hangerButton;
    public Node LevelUpButton => _levelUpButton;
    public IReadOnlyList<Label> StatNumbers => _statNumbers;
    public IReadOnlyList<RecipePreviewBar> StatBars => _statBars;
    public RecipePreviewBar XpBar => _xpBar;

    // ---------------------------------------------------------------- building

    public override void Init()
    {
        base.Init();
        var go = PrefabGo;
        if (go == null)
            return;
        go.Name = kPrefabName;
        BindParts(go);
        for (int i = 0; i < 4; i++)
        {
            _statNumbers[i] = _stats[i]?.Number;
            _statBars[i] = _stats[i]?.Bar;
            _statBars[i]?.SetRange(0f, 0f, kRangeColor, kRangeColor);
        }
        _xpBar = _xp?.Bar;
        _xpBar?.SetRange(0f, 0f, kRangeColor, kRangeColor);

        _nameLabelDefaultPositionX = _nameLabel?.Node.LocalPosition.X ?? 0f;
        _nameLabel?.RecordOriginalFontSize();
        _descriptionLabel?.RecordOriginalFontSize();
        _specialAbilityLabel?.RecordOriginalFontSize();

        _character = new CharacterSprite();
        if (_character.go != null)
        {
            _character.go.Name = "Portrait";
            _character.go.SetParent(go);
            if (_character.Sprite != null)
                _character.Sprite.Pivot = Pivot.Bottom;
        }

        Click(_prevButton, () => ChangePage(-1));
        Click(_nextButton, () => ChangePage(+1));
        Click(_hireButton, HireClicked);
        Click(_levelUpButton, LevelUpClicked);
        Click(_pencilButton, PencilButtonClicked);
        Click(_hangerButton, HangerButtonClicked);
    }

    static void Click(Node node, Action action)
    {
        if (node != null)
            UiEvents.Get(node).Click += _ => action();
    }

    // ---------------------------------------------------------------- lists and pages

    /// <summary>Installs a list of employees to page through (hiring or viewing staff) and shows its first page.</summary>
    public void Populate(bool hire, IEnumerable<int> ids)
    {
        _hiring = hire;
        _metaEmployeeIds.Clear();
        if (ids != null)
            _metaEmployeeIds.AddRange(ids);
        _currentPage = -1;
        ChangePage(+1);
        _pageHasBeenChanged = false;
    }

    public override void Show(EAnimationStyle style)
    {
        bool chrome = !ChooseCharacter;
        TopBarMenu.Instance.BackButtonVisible = chrome;
        TopBarMenu.Instance.MainButtonVisible = chrome;
        base.Show(style);
        bool paging = _metaEmployeeIds.Count > 1;
        _prevButton?.SetActive(paging);
        _nextButton?.SetActive(paging);
        ShowCurrentPage();
        ScrollingBackgroundMenu.Instance.SetTint(kBackdropColor);
        WorldTouch.LeftSwipe.Add(_onLeftSwipe);
        WorldTouch.RightSwipe.Add(_onRightSwipe);
        _pageHasBeenChanged = false;
    }

    public override void Hide(EAnimationStyle style)
    {
        bool wasVisible = Visible;
        base.Hide(style);
        // Swipes page this screen only while it shows; the whole event is emptied, as the other paged screens
        // subscribe again when they show. A hide of the screen already hidden leaves another screen's swipes alone.
        if (wasVisible)
        {
            WorldTouch.LeftSwipe.Clear();
            WorldTouch.RightSwipe.Clear();
        }
        ChooseCharacter = false;
        _pendingFire = null;
        _pendingHire = null;
    }

    /// <summary>Turns one page forwards (+1) or backwards (-1), wrapping at both ends.</summary>
    public void ChangePage(int direction)
    {
        int count = _metaEmployeeIds.Count;
        int page = _currentPage + direction;
        if (page < 0)
            page = count - 1;
        if (page >= count || count == 0)
            page = 0;
        if (page == _currentPage)
            return;
        _currentPage = page;

        if (ChooseCharacter && !_pageHasBeenChanged)
        {
            _pageHasBeenChanged = true;
            TutorialManager.Instance.HideTextAndSpotlight();
        }

        Audio.Instance.PlaySfx(kPageSound, direction, 0.1f, false);
        ShowCurrentPage();

        bool single = count <= 1;
        SetText(_prevButtonLabel, single ? "" : page == 0 ? "LAST" : "PREV");
        SetText(_nextButtonLabel, single ? "" : page == count - 1 ? "FIRST" : "NEXT");
    }

    /// <summary>Shows the current page again (after saving level-up points, after a rename).</summary>
    public void RefreshCurrentlyShownEmployee()
    {
        if (_currentPage >= 0 && _currentPage < _metaEmployeeIds.Count)
            ShowEmployeeDetails(_metaEmployeeIds[_currentPage]);
    }

    void ShowCurrentPage()
    {
        if (_currentPage >= 0 && _currentPage < _metaEmployeeIds.Count)
            ShowEmployeeDetails(_metaEmployeeIds[_currentPage]);
        else
            ShowEmptyPage();
    }

    // ---------------------------------------------------------------- one page

    /// <summary>Fills the page for one employee; nothing for an id that names no employee.</summary>
    public void ShowEmployeeDetails(int id)
    {
        var e = MetaEmployeeManager.Instance.Get(id);
        if (e == null)
            return;
        var user = MetaPlayerManager.User;
        string salary = string.Format(C, "Monthly Salary: ` {0}", e.GetCurrentSalary());
        var a = e.attributes ?? new EmployeeAttributes();

        if (e.Visible)
        {
            SetText(_nameLabel, Markup.Escape(e.Name ?? ""));
            SetText(_descriptionLabel, e.description ?? "");
            SetText(_salaryLabel, salary);

            float range = MetaEmployeeManager.StatRange;
            SetBar(0, a.intelligence / range, kIntelligenceColor);
            SetBar(1, a.dexterity / range, kDexterityColor);
            SetBar(2, a.patience / range, kPatienceColor);
            SetBar(3, a.ingenuity / range, kIngenuityColor);
            int cap = (user?.playthru ?? 1) * 10;
            if (e.level < cap)
            {
                float from = MetaEmployeeManager.XpRequiredForLevel(e.level);
                float to = MetaEmployeeManager.XpRequiredForLevel(e.level + 1);
                _xpBar?.Set(to > from ? (e.xp - from) / (to - from) : 1f, kXpColor);
                SetText(_levelLabel, string.Format(C, "Level {0}", e.level));
            }
            else
            {
                _xpBar?.Set(1f, kXpColor);
                SetText(_levelLabel, "Level MAX");
            }
            SetText(_statNumbers[0], a.intelligence.ToString(C));
            SetText(_statNumbers[1], a.dexterity.ToString(C));
            SetText(_statNumbers[2], a.patience.ToString(C));
            SetText(_statNumbers[3], a.ingenuity.ToString(C));

            ShowPortrait(e, ColorF.White);

            string label = HireButtonVerb;
            string fee = e.GetHiringFeeString();
            if (_hiring && fee.Length > 0)
                label += " " + fee;
            SetText(_hireButtonLabel, label);
            _hireButton?.SetActive(_hiring || e.fireable);
            _pencilButton?.SetActive(!_hiring);
            _hangerButton?.SetActive(!_hiring);

            _descriptionLabel?.Node.SetLocalPositionY(_hiring ? kDescriptionYHiring : kDescriptionYViewing);
            _nameLabel?.Node.SetLocalPositionX(_hiring ? SalaryX : _nameLabelDefaultPositionX);

            TopBarMenu.Instance.TitleText = Title(true, FirstNameUpToBlank);
        }
        else
        {
            SetText(_nameLabel, kUnknownName);
            SetText(_descriptionLabel, string.IsNullOrEmpty(e.nonVisibleDescription) ? kUnknownDescription : e.nonVisibleDescription);
            SetText(_levelLabel, "Level 1");
            SetText(_salaryLabel, salary);
            for (int i = 0; i < 4; i++)
            {
                SetBar(i, 1f, BarColor(i));
                SetText(_statNumbers[i], "?");
            }
            _xpBar?.Set(0f, kXpColor);

            ShowPortrait(e, kSilhouette);

            _hireButton?.SetActive(false);
            _pencilButton?.SetActive(false);
            _hangerButton?.SetActive(false);
            _nameLabel?.Node.SetLocalPositionX(SalaryX);

            TopBarMenu.Instance.TitleText = Title(false, p => p == null ? "" : p.GetFirstName());
        }

        _levelUpButton?.SetActive(e.pointsToSpend > 0);
        var effect = MetaEffectManager.Instance.Get(e.effectId);
        SetText(_specialAbilityLabel, effect?.description ?? "");
        Utils.ShrinkLabelToFit(_nameLabel, 1);
        Utils.ShrinkLabelToFit(_descriptionLabel, 4);
        Utils.ShrinkLabelToFit(_specialAbilityLabel, 1);
    }

    /// <summary>
    /// An empty list (nobody left to hire, nobody who can be let go): the page says so and offers no action; paging
    /// and the title still work.
    /// </summary>
    void ShowEmptyPage()
    {
        SetText(_nameLabel, "");
        SetText(_descriptionLabel, _hiring ? kNoOneToHireText : kNoOneToShowText);
        SetText(_salaryLabel, "");
        SetText(_levelLabel, "");
        SetText(_specialAbilityLabel, "");
        for (int i = 0; i < 4; i++)
        {
            SetBar(i, 0f, BarColor(i));
            SetText(_statNumbers[i], "");
        }
        _xpBar?.Set(0f, kXpColor);
        _character.Visible = false;
        _hireButton?.SetActive(false);
        _pencilButton?.SetActive(false);
        _hangerButton?.SetActive(false);
        _levelUpButton?.SetActive(false);
        TopBarMenu.Instance.TitleText = Title(false, p => p == null ? "" : p.GetFirstName());
    }

    float SalaryX => _salaryLabel?.Node.LocalPosition.X ?? _nameLabelDefaultPositionX;

    static string BarColor(int i) => i switch
    {
        0 => kIntelligenceColor,
        1 => kDexterityColor,
        2 => kPatienceColor,
        _ => kIngenuityColor,
    };

    void SetBar(int i, float value, string color) => _statBars[i]?.Set(value, color);

    void ShowPortrait(MetaEmployee e, ColorF tint)
    {
        if (_character == null)
            return;
        _character.Populate(e);
        _character.AlignTo(_portraitMarker);
        _character.ScaleAbsolute(kPortraitScale, true, kPortraitMaxHeight);
        if (_character.Sprite != null)
            _character.Sprite.Color = tint;
    }

    /// <summary>The name up to its first blank (the whole name without one).</summary>
    static string FirstNameUpToBlank(MetaEmployee e)
    {
        string name = e?.Name ?? "";
        int blank = name.IndexOf(' ');
        return blank < 0 ? name : name.Substring(0, blank);
    }

    /// <summary>The top bar's title for the page: the character choice, a replacement half done, or the plain list.</summary>
    string Title(bool characterChoiceForm, Func<MetaEmployee, string> firstName)
    {
        int page = Math.Max(0, _currentPage) + (_metaEmployeeIds.Count == 0 ? 0 : 1);
        int count = _metaEmployeeIds.Count;
        if (characterChoiceForm && ChooseCharacter)
            return string.Format(C, "Choose Your Character {0} / {1}", page, count);
        if (_pendingFire != null)
            return string.Format(C, "Replacing {0} With... {1} / {2}", Markup.Escape(firstName(_pendingFire)), page, count);
        if (_pendingHire != null)
            return string.Format(C, "Hiring {0} In Place Of... {1} / {2}", Markup.Escape(firstName(_pendingHire)), page, count);
        return string.Format(C, "{0} Employees {1} / {2}", _hiring ? "Hire" : "View", page, count);
    }

    static void SetText(Label label, string text)
    {
        if (label != null)
            label.Text = text ?? "";
    }

    /// <summary>The employee's hiring fee: the price of the reward that hires them (0 without one).</summary>
    public static int HiringPrice(MetaEmployee e) => MetaRewardManager.Instance.Get(e?.rewardId ?? -1)?.softPrice ?? 0;

    // ---------------------------------------------------------------- buttons

    /// <summary>The hire button: hires (or selects) the employee of the page, or fires them on the staff list.</summary>
    public void HireClicked()
    {
        var e = CurrentEmployee;
        if (e == null)
            return;
        if (_hiring)
            HireEmployee(e);
        else
            FireEmployee(e, true);
    }

    /// <summary>Leaves the screen (the back action), shows the top bar's main button and starts the tutorial of a new game.</summary>
    public void Done()
    {
        UIManager.GoBack();
        TopBarMenu.Instance.MainButtonVisible = true;
        if (TutorialManager.Instance.SessionTutorialStep == ETutorialStep.NotBegun)
            TutorialManager.Instance.Advance();
    }

    public void PencilButtonClicked()
    {
        var e = CurrentEmployee;
        if (e == null)
            return;
        var modal = new EnterTextModal();
        modal.Show("Rename Employee", e.Name ?? "", text => Rename(e, text));
    }

    /// <summary>
    /// The employee takes the typed name. A name left blank keeps the one they had: an empty name would leave the
    /// page, the titles and the story texts with nothing to show.
    /// </summary>
    public void Rename(MetaEmployee e, string text)
    {
        if (e == null)
            return;
        string name = text?.Trim();
        if (string.IsNullOrEmpty(name))
            return;
        e.Name = name;
        MetaEmployeeManager.Instance.Dirty = true;
        SaveManager.Instance.SaveWhenAppropriate();
        RefreshCurrentlyShownEmployee();
    }

    public void HangerButtonClicked()
    {
        var e = CurrentEmployee;
        if (e == null)
            return;
        OutfitsMenu.Instance.Populate(e);
        UIManager.ChangeMenu(OutfitsMenu.Instance, true);
    }

    public void LevelUpClicked()
    {
        var e = CurrentEmployee;
        if (e != null)
            LevelUpModal.Instance.PopulateAndShow(e);
    }
}

/// <summary>One attribute bar of the staff screens: the bar and its number on the right (its caption is the screen's own).</summary>
[Template("Prefabs/Components/StaffStatBar")]
public sealed partial class StaffStatBar
{
    [Bind(".")] RecipePreviewBar _bar;
    [Bind("StatNumber")] Label _number;

    public StaffStatBar(Node go)
    {
        Node = go;
        BindParts(go);
    }

    /// <summary>The object the bar is made around.</summary>
    public Node Node { get; }
    public RecipePreviewBar Bar => _bar;
    public Label Number => _number;
}
