using System.Globalization;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

namespace Qel;

/// <summary>
/// Spends an employee's level-up points: taps on the four attribute bars place pending points on them (and take
/// them back once a bar is full or no points are left), the salary the employee would then earn is previewed, and
/// saving applies them. Each point raises one attribute and the salary level by one. Closing it any other way
/// discards the pending points. Opened from the staff screen and from the finished-batch dialog.
/// </summary>
[Template(kContentsPath)]
public sealed partial class LevelUpModal : ModalBase
{
    public const string kContentsPath = "Prefabs/Modals/LevelUpModalContents";
    public const float kWidth = 820f;
    public const float kHeight = 540f;
    public const float kPortraitScale = 6f;
    public const float kPortraitMaxHeight = 0.6f;
    const string kRangeColor = "ff00ff";
    static readonly CultureInfo C = CultureInfo.InvariantCulture;

    /// <summary>The four attributes in bar order: intelligence, dexterity, patience, ingenuity.</summary>
    enum Stat { Intelligence, Dexterity, Patience, Ingenuity }

    static readonly string[] kBarColors = { "00ADA7", "A0E0A9", "FFEB79", "C24704" };

    public MetaEmployee Employee;

    int _addToInt, _addToDex, _addToPat, _addToIng;
    int _pointsRemaining;
    bool _intAdding = true, _dexAdding = true, _patAdding = true, _ingAdding = true;

    Node _contents;
    [Bind("PointsLabel")] Label _pointsLabel;
    [Bind("SalaryLabel")] Label _salaryLabel;
    [Bind("SaveButton")] Node _saveButton;
    [Bind("CharacterMarker")] Node _characterMarker;
    [Bind("StatBar{0}", Count = 4)] StaffStatBar[] _stats = new StaffStatBar[4];
    Node _intBarGo, _dexBarGo, _patBarGo, _ingBarGo;
    readonly Label[] _numbers = new Label[4];
    readonly RecipePreviewBar[] _bars = new RecipePreviewBar[4];
    CharacterSprite _character;

    public static LevelUpModal Instance => Singleton<LevelUpModal>.Instance;

    LevelUpModal() { }

    // What tests read.
    public Node Contents => _contents;
    public Label PointsLabel => _pointsLabel;
    public Label SalaryLabel => _salaryLabel;
    public Node SaveButton => _saveButton;
    public IReadOnlyList<Node> BarObjects => new[] { _intBarGo, _dexBarGo, _patBarGo, _ingBarGo };
    public IReadOnlyList<Label> Numbers => _numbers;
    public IReadOnlyList<RecipePreviewBar> Bars => _bars;
    public CharacterSprite Portrait => _character;
    public int PointsRemaining => _pointsRemaining;
    /// <summary>Pending points in bar order.</summary>
    public IReadOnlyList<int> Pending => new[] { _addToInt, _addToDex, _addToPat, _addToIng };
    /// <summary>Whether a tap on each bar adds (true) or takes back (false), in bar order.</summary>
    public IReadOnlyList<bool> Adding => new[] { _intAdding, _dexAdding, _patAdding, _ingAdding };

    public override void Init()
    {
        base.Init();
        var go = PrefabGo;
        if (go == null)
            return;
        SetDimensions(kWidth, kHeight);

        _contents = Utils.InstantiateObject(kContentsPath, go);
        if (_contents != null)
        {
            // In front of the dialog's panel, which stands at -1.
            _contents.SetLocalPositionZ(-2f);
            BindParts(_contents);
            (_intBarGo, _dexBarGo, _patBarGo, _ingBarGo) = (_stats[0]?.Node, _stats[1]?.Node, _stats[2]?.Node, _stats[3]?.Node);
            var bars = new[] { _intBarGo, _dexBarGo, _patBarGo, _ingBarGo };
            for (int i = 0; i < 4; i++)
            {
                if (bars[i] == null)
                    continue;
                _numbers[i] = _stats[i].Number;
                _bars[i] = _stats[i].Bar;
                _bars[i]?.SetRange(0f, 0f, kRangeColor, kRangeColor);
                var bar = bars[i];
                UiEvents.Get(bar).Click += _ => OnBarClicked(bar);
            }
            if (_saveButton != null)
                UiEvents.Get(_saveButton).Click += _ => SaveClicked();

            _character = new CharacterSprite();
            if (_character.go != null)
            {
                _character.go.Name = "Portrait";
                _character.go.SetParent(_contents);
                if (_character.Sprite != null)
                    _character.Sprite.Pivot = Pivot.Bottom;
            }
        }
        SetText("", "");
        // The panel goes in front of the dialog's own depth; the contents and the close button stand in front of it.
        _background?.Node.SetLocalPositionZ(-1f);
        _x?.SetLocalPositionZ(-3f);
    }

    /// <summary>Shows the dialog and fills it for the employee.</summary>
    public void PopulateAndShow(MetaEmployee employee)
    {
        Show();
        Populate(employee);
    }

    /// <summary>A fresh placement of the employee's stored points: nothing pending, every bar adding.</summary>
    public void Populate(MetaEmployee employee)
    {
        Employee = employee;
        _addToInt = _addToDex = _addToPat = _addToIng = 0;
        _pointsRemaining = employee?.pointsToSpend ?? 0;
        _intAdding = _dexAdding = _patAdding = _ingAdding = true;
        if (_character != null)
        {
            _character.Populate(employee);
            if (_characterMarker != null)
                _character.AlignTo(new System.Numerics.Vector3(_characterMarker.LocalPosition.X, _characterMarker.LocalPosition.Y, -1f));
            _character.ScaleAbsolute(kPortraitScale, true, kPortraitMaxHeight);
        }
        Update();
    }

    /// <summary>Refreshes the texts and the bars after a change.</summary>
    public void Update()
    {
        var e = Employee;
        if (e == null)
            return;
        var a = e.attributes ?? new EmployeeAttributes();
        if (_pointsLabel != null)
            _pointsLabel.Text = string.Format(C, "You have [ff0000]{0}[-] {1} to spend", _pointsRemaining, _pointsRemaining == 1 ? "point" : "points");
        float range = MetaEmployeeManager.StatRange;
        for (int i = 0; i < 4; i++)
        {
            int value = Attribute(a, (Stat)i);
            int pending = PendingOf((Stat)i);
            _bars[i]?.Set((value + pending) / range, kBarColors[i]);
            if (_numbers[i] != null)
                _numbers[i].Text = pending == 0 ? string.Format(C, "{0}", value) : string.Format(C, "{0} + {1}", value, pending);
        }
        int sum = _addToInt + _addToDex + _addToPat + _addToIng;
        if (_salaryLabel != null)
            _salaryLabel.Text = string.Format(C, "Monthly Salary:\n`{0} => `{1}", e.GetCurrentSalary(),
                MetaEmployeeManager.GetSalary(e.monthlySalaryBase, e.salaryLevel + sum));
    }

    /// <summary>
    /// One tap on a bar: places a point while points remain and the attribute is below 10 (at 10 with points left the
    /// bar refuses), otherwise takes one back; a bar full with its pending points, or with none left to place, turns
    /// to taking back, and adds again once it has nothing pending.
    /// </summary>
    public void OnBarClicked(Node bar)
    {
        var e = Employee;
        if (e == null || bar == null)
            return;
        Stat stat;
        if (bar == _intBarGo) stat = Stat.Intelligence;
        else if (bar == _dexBarGo) stat = Stat.Dexterity;
        else if (bar == _patBarGo) stat = Stat.Patience;
        else if (bar == _ingBarGo) stat = Stat.Ingenuity;
        else return;

        var a = e.attributes ?? new EmployeeAttributes();
        int value = Attribute(a, stat);
        int pending = PendingOf(stat);
        bool adding = AddingOf(stat);
        int before = _pointsRemaining;
        int range = MetaEmployeeManager.StatRange;

        if (adding && _pointsRemaining > 0)
        {
            if (value + pending < range)
            {
                pending++;
                _pointsRemaining--;
                if (value + pending >= range)
                    adding = false;
            }
            else
                Audio.Instance.PlaySfx("cancel", 1f, 0f, false);
        }
        else if (pending > 0)
        {
            pending--;
            _pointsRemaining++;
            adding = pending == 0;
        }

        SetPending(stat, pending);
        SetAdding(stat, adding);
        if (_pointsRemaining != before)
            Audio.Instance.PlaySfx("tick", _pointsRemaining < before ? -0.75f : -0.5f, 0f, false);
        Update();
    }

    /// <summary>Applies the pending points to the employee and closes; more points than the employee has are refused.</summary>
    public void SaveClicked()
    {
        var e = Employee;
        if (e == null)
        {
            Hide();
            return;
        }
        int sum = _addToInt + _addToDex + _addToPat + _addToIng;
        if (e.pointsToSpend < sum)
        {
            Hide();
            Log.Error("Trying to spend more points than possible on " + e.Name);
            return;
        }
        e.attributes ??= new EmployeeAttributes();
        e.attributes.intelligence += Math.Max(0, _addToInt);
        e.attributes.dexterity += Math.Max(0, _addToDex);
        e.attributes.patience += Math.Max(0, _addToPat);
        e.attributes.ingenuity += Math.Max(0, _addToIng);
        e.pointsToSpend -= sum;
        e.salaryLevel += sum;
        MetaEmployeeManager.Instance.Dirty = true;
        SaveManager.Instance.SaveWhenAppropriate();
        _addToInt = _addToDex = _addToPat = _addToIng = 0;
        Hide();
        var hire = HireMenu.Existing;
        if (hire != null && hire.Visible)
            hire.RefreshCurrentlyShownEmployee();
    }

    public override void Show(EAnimationStyle style) => base.Show(style);

    public override void Hide(EAnimationStyle style)
    {
        if (!Visible)
            return;
        var batchComplete = BatchCompleteModal.Instance;
        if (batchComplete.PrefabGo != null && batchComplete.PrefabGo.ActiveSelf)
            batchComplete.UpdateEmployees();
        base.Hide(style);
    }

    static int Attribute(EmployeeAttributes a, Stat s) => s switch
    {
        Stat.Intelligence => a.intelligence,
        Stat.Dexterity => a.dexterity,
        Stat.Patience => a.patience,
        _ => a.ingenuity,
    };

    int PendingOf(Stat s) => s switch
    {
        Stat.Intelligence => _addToInt,
        Stat.Dexterity => _addToDex,
        Stat.Patience => _addToPat,
        _ => _addToIng,
    };

    void SetPending(Stat s, int v)
    {
        switch (s)
        {
            case Stat.Intelligence: _addToInt = v; break;
            case Stat.Dexterity: _addToDex = v; break;
            case Stat.Patience: _addToPat = v; break;
            default: _addToIng = v; break;
        }
    }

    bool AddingOf(Stat s) => s switch
    {
        Stat.Intelligence => _intAdding,
        Stat.Dexterity => _dexAdding,
        Stat.Patience => _patAdding,
        _ => _ingAdding,
    };

    void SetAdding(Stat s, bool v)
    {
        switch (s)
        {
            case Stat.Intelligence: _intAdding = v; break;
            case Stat.Dexterity: _dexAdding = v; break;
            case Stat.Patience: _patAdding = v; break;
            default: _ingAdding = v; break;
        }
    }
}
