using System.Numerics;
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

/// <summary>
/// The end of a career, over the credits screen: a first part with the game's figures, a second with a farewell;
/// its last button rolls the credits, after which saving comes back on and the game is left for the title screen.
/// </summary>
[Template("Prefabs/Modals/GameOverModal"), Clip(".", kAnimationName)]
public sealed partial class GameOverModal : ModalBase
{
    public const string kAnimationName = "TutorialTextIn";
    public const string kGameOverPause = "gameOver";
    const float kCloseDelaySeconds = 0.25f;

    [Bind("Part1")] Node _part1;
    [Bind("Part2")] Node _part2;
    [Bind("Part1/amountsLabel")] Label _statAmountLabel;
    [Bind("Button")] Node _button;
    [Bind("Button/Label")] Label _buttonLabel;
    bool _part1Active = true;
    bool _closing;

    GameOverModal() { }

    public static GameOverModal Instance => Singleton<GameOverModal>.Instance;

    public override string PathPrefix => "Prefabs/Modals/";
    public override string PrefabPath => "GameOverModal";

    public bool Part1Active => _part1Active;
    public Node Part1 => _part1;
    public Node Part2 => _part2;
    public Node Button => _button;
    public string ButtonText => _buttonLabel?.Text ?? "";
    public string StatsText => _statAmountLabel?.Text ?? "";

    public override void Init()
    {
        base.Init();
        var go = PrefabGo;
        if (go == null)
            return;
        BindParts(go);
        if (_button != null)
            UiEvents.Get(_button).Click += _ => ButtonClicked();
    }

    public override void Show(EAnimationStyle style)
    {
        if (Visible || PrefabGo == null)
            return;
        base.Show(style);
        _closing = false;
        ShowAnimation();

        var user = MetaPlayerManager.User;
        float months = user?.GetMonths() ?? 0f;
        var social = SocialManager.Instance;
        if (social.PlayerIsSignedInAchievementsLeaderboards)
            social.SubmitHighScoreGameCompletion(user != null && user.playthru != 1, months);
        if (user != null)
            user.monthsAtCompletion = months;

        VornMain.Instance?.SetPause(kGameOverPause, true);

        if (_statAmountLabel != null)
        {
            _statAmountLabel.Text = ProgressionText.Format("{0}\n{1}\n{2}\n{3}\n{4}\n{5}",
                StatsMenu.GetPlayedTime(), Utils.GetPrettyDateString(months), StatsMenu.GetTotalProfit(),
                StatsMenu.GetNumUnitsSold(), StatsMenu.GetHighestQuality(), StatsMenu.GetNumBatchesBrewed());
        }

        Utils.CallLater(() => Audio.Instance.PlaySfx("notification_2", 0.5f, 0f, false), 0f);
        Utils.CallLater(() => Audio.Instance.PlaySfx("notification_2", 0.75f, 0f, false), 0.25f);
        Utils.CallLater(() => Audio.Instance.PlaySfx("notification_2", 1f, 0f, false), 0.45f);
        Utils.CallLater(() => Audio.Instance.PlaySfx("notification_2", 1.5f, 0f, false), 0.6f);

        ScrollingBackgroundMenu.Instance.SetScrollComponentSpeed(0f, 64f);
    }

    // The part on show grows in from nothing.
    void ShowAnimation()
    {
        _part1?.SetActive(_part1Active);
        _part2?.SetActive(!_part1Active);
        if (_buttonLabel != null)
            _buttonLabel.Text = _part1Active ? "Next" : "Okay";
        var go = PrefabGo;
        if (go == null)
            return;
        go.LocalScale = new Vector3(0f, 0f, 1f);
        go.Get<ClipPlayer>()?.Play(kAnimationName, activate: false);
    }

    /// <summary>"Next" turns to the second part; "Okay" closes the dialog and rolls the credits, after which the game is left.</summary>
    public void ButtonClicked()
    {
        if (!Visible || _closing)
            return;
        if (_part1Active)
        {
            _part1Active = false;
            ShowAnimation();
            return;
        }
        // A second tap while the dialog shrinks away must not start the credits (and the exit) twice.
        _closing = true;
        PrefabGo?.Get<ClipPlayer>()?.Play(kAnimationName, reverse: true, activate: false);
        Utils.CallLater(() => Hide(), kCloseDelaySeconds);
        var credits = CreditsMenu.Instance;
        credits.Begin();
        var scroller = credits.Scroller;
        if (scroller == null)
        {
            Log.Warning("The credits cannot roll; the game is left at once.");
            LeaveCompletedGame();
            return;
        }
        scroller.onFinish += LeaveCompletedGame;
    }

    // Saving was switched off when the career was won; it comes back on for the save that leaving makes.
    static void LeaveCompletedGame()
    {
        SaveManager.Instance.SwitchSavingOn();
        MetaPlayerManager.Instance.Dirty = true;
        VornMain.Instance?.SetPause(kGameOverPause, false);
        VornMain.Instance?.ExitGame();
    }

    public override void Hide(EAnimationStyle style)
    {
        if (!Visible)
            return;
        base.Hide(style);
        _part1Active = true;
        _closing = false;
        if (PrefabGo != null)
            PrefabGo.LocalScale = Vector3.One;
    }
}
