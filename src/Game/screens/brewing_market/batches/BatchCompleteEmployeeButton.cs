using System.Globalization;
using System.Numerics;
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Text;
using Vorn.Platform.Ui;
using VornData;

/// <summary>
/// One worker of a finished batch: a tile with the employee's portrait celebrating, the level and an experience bar
/// that fills with what the batch gives. A tap on a worker with points to spend opens the level-up dialog. Pooled by
/// the finished-batch dialog.
/// </summary>
public sealed class BatchCompleteEmployeeButton : SubMenuOptionButton
{
    static readonly Vector3 kPortraitPosition = new(0f, 0f, -1f);
    const float kPortraitScale = 3f;
    const float kPortraitMaxHeight = 0.258f;
    const float kItemY = -80f;
    const float kLabelFontSize = 26f;

    BatchCompleteEmployeeItem _xpBar;

    /// <summary>The worker shown.</summary>
    public MetaEmployee Employee { get; private set; }

    /// <summary>The portrait of the employee (a child named "sprite" of the tile).</summary>
    public CharacterSprite CharSprite { get; private set; }

    public BatchCompleteEmployeeItem XpItem => _xpBar;
    public HoverColor ButtonColor => _buttonColor;

    /// <summary>The worker has attribute points to spend.</summary>
    public bool AbleToLevelUp => Employee != null && Employee.pointsToSpend > 0;

    public override bool Init(Node parent)
    {
        // Set on every use, so a tile taken from the pool is wired again.
        SetOnClicked(OnButtonClicked);
        if (!base.Init(parent))
            return false;
        if (PrefabGo == null)
            return true;

        // The tile shows a portrait and does not change colour when pressed unless the worker can level up.
        CharSprite = new CharacterSprite();
        if (CharSprite.go != null)
        {
            CharSprite.go.Name = "sprite";
            CharSprite.go.SetParent(PrefabGo);
            CharSprite.AlignTo(kPortraitPosition);
        }
        if (_buttonColor != null)
            _buttonColor.Enabled = false;

        _xpBar = new BatchCompleteEmployeeItem(PrefabGo, _label);
        _xpBar.go?.SetLocalPositionY(kItemY);
        if (_label != null)
        {
            _label.FontSize = kLabelFontSize;
            _label.RecordOriginalFontSize();
            _label.Overflow = TextOverflow.ShrinkToFit;
            Utils.ShrinkLabelToFit(_label, 1);
        }
        return true;
    }

    /// <summary>Shows the employee with that id, the experience gain to animate and the delay before it.</summary>
    public void Populate(int employeeId, float xpToGain, float delay)
    {
        _xpBar?.Reset();
        PrefabGo?.SetActive(true);
        Employee = MetaEmployeeManager.Instance.Get(employeeId);
        if (PrefabGo != null)
            PrefabGo.Name = employeeId.ToString("D4", CultureInfo.InvariantCulture);

        if (_buttonColor != null)
            _buttonColor.Enabled = Employee != null
                && MetaEmployeeManager.XpRequiredForLevel(Employee.level + 1) <= Employee.xp + xpToGain;

        if (CharSprite != null)
        {
            CharSprite.Populate(Employee);
            if (Employee != null)
                CharSprite.ScaleAbsolute(kPortraitScale, true, kPortraitMaxHeight);
        }

        _xpBar?.Populate(employeeId, xpToGain, delay);
    }

    /// <summary>Shows the employee's present level and experience again, with no gain to animate.</summary>
    public void Update()
    {
        if (Employee != null)
            _xpBar?.Populate(Employee.id, 0f, 0f);
    }

    public void OnButtonClicked(Node go)
    {
        if (AbleToLevelUp)
            LevelUpModal.Instance.PopulateAndShow(Employee);
    }

    public override void Release()
    {
        _xpBar?.Reset();
        Employee = null;
        base.Release();
    }
}

/// <summary>
/// The experience bar of a finished batch's worker: the level, and a bar that fills over one second from the
/// experience before the batch by the gain the batch gives, then says how much is left to the next level, that the
/// worker can level up, or that the level cap is reached.
/// </summary>
[Template(kPrefabPath)]
public sealed partial class BatchCompleteEmployeeItem
{
    public const string kPrefabPath = "Prefabs/Components/BatchCompleteEmployeeItem";
    public const float kTweenTime = 1.0f;
    const string kRangeColor = "ff00ff";
    const string kLevelUpSound = "notification_6";
    const string kLevelUpTip = "levelUp";

    /// <summary>Whether the level-up sound and tip were already scheduled since the dialog was last filled.</summary>
    public static bool soundPlayed;

    static readonly CultureInfo C = CultureInfo.InvariantCulture;

    public readonly Node go;
    [Bind("StatBarXp/LevelText")] Label _levelLabel;
    readonly Label _xpLabel;
    [Bind("StatBarXp")] RecipePreviewBar _xpBar;
    readonly Action _tween;
    bool _tweening;

    int _startLevel;
    float _startXp;
    float _xpToAdd;
    float _tweenTimeAccumulated, _delayTimeAccumulated, _delayTime;

    /// <summary>The worker, or null while reset.</summary>
    public MetaEmployee Employee { get; private set; }

    public Label LevelLabel => _levelLabel;
    public Label XpLabel => _xpLabel;
    public RecipePreviewBar Bar => _xpBar;
    public bool Tweening => _tweening;

    public BatchCompleteEmployeeItem(Node parent, Label xpLabel)
    {
        _tween = Tween;
        _xpLabel = xpLabel;
        go = Utils.InstantiateObject(kPrefabPath, parent);
        if (go == null)
            return;
        BindParts(go);
        _levelLabel?.RecordOriginalFontSize();
        _xpBar?.SetRange(0f, 0f, kRangeColor, kRangeColor);
    }

    /// <summary>No worker: the item hides and its animation stops.</summary>
    public void Reset()
    {
        Employee = null;
        go?.SetActive(false);
        StopTween();
    }

    public void Populate(int employeeId, float xpToGain, float delay)
    {
        Employee = MetaEmployeeManager.Instance.Get(employeeId);
        go?.SetActive(Employee != null);
        if (Employee == null)
        {
            StopTween();
            return;
        }
        if (_levelLabel != null)
            _levelLabel.Text = string.Format(C, "Level {0}", Employee.level);
        _startXp = Employee.xp;
        _startLevel = Employee.level;
        _xpToAdd = xpToGain;
        _tweenTimeAccumulated = 0f;
        _delayTimeAccumulated = 0f;
        _delayTime = delay;
        if (!_tweening)
        {
            ScreenFrame.Subscribe(_tween);
            _tweening = true;
        }
        SetXp(_startXp);
    }

    /// <summary>One frame of the bar's animation (a per-frame listener, which also runs while the game is paused).</summary>
    public void Tween()
    {
        float dt = Time.Delta;
        _delayTimeAccumulated += dt;
        if (_delayTimeAccumulated < _delayTime)
            return;
        _tweenTimeAccumulated += dt;
        if (_tweenTimeAccumulated >= kTweenTime)
        {
            _tweenTimeAccumulated = kTweenTime;
            StopTween();
        }
        SetXp(_startXp + _tweenTimeAccumulated / kTweenTime * _xpToAdd);
    }

    void StopTween()
    {
        if (!_tweening)
            return;
        ScreenFrame.Unsubscribe(_tween);
        _tweening = false;
    }

    /// <summary>Shows <paramref name="value"/> experience on the bar of the level the item started at.</summary>
    public void SetXp(float value)
    {
        var employee = Employee;
        if (employee == null)
            return;
        float next = MetaEmployeeManager.XpRequiredForLevel(_startLevel + 1);
        float current = MetaEmployeeManager.XpRequiredForLevel(_startLevel);
        float remaining = next - value;
        if (_xpBar != null)
            _xpBar.Value = next > current ? 1f - remaining / (next - current) : 1f;

        if (remaining > 0f && employee.pointsToSpend <= 0)
        {
            int cap = (MetaPlayerManager.User?.playthru ?? 1) * 10;
            if (employee.level < cap)
            {
                SetLabel(_xpLabel, string.Format(C, "{0:F0} XP to Level", remaining));
                SetLabel(_levelLabel, string.Format(C, "Level {0}", employee.level));
            }
            else
            {
                if (_xpBar != null)
                    _xpBar.Value = 1f;
                SetLabel(_xpLabel, "Level Cap Reached");
                SetLabel(_levelLabel, "MAXED");
            }
            return;
        }

        if (_xpBar != null)
            _xpBar.Value = 1f;
        SetLabel(_xpLabel, "Tap to Level Up");
        SetLabel(_levelLabel, "LVL UP!");
        if (!soundPlayed)
        {
            soundPlayed = true;
            Utils.CallLater(() => Audio.Instance.PlaySfx(kLevelUpSound, 1f, 0f, false, 0.8f * OptionsManager.Instance.sfxVolume), 0.5f);
            Utils.CallLater(() => MetaTipManager.Instance.ShowTip(kLevelUpTip), 1f);
        }
    }

    static void SetLabel(Label label, string text)
    {
        if (label != null && label.Text != text)
        {
            label.Text = text;
            Utils.ShrinkLabelToFit(label, 1);
        }
    }
}
