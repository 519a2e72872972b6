using System.Globalization;
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

/// <summary>
/// The "Working..." cover while named load tasks are pending (creating or loading a game, a promo code's reply):
/// the first task shows it, the last one done hides it. Each task's duration goes to analytics; a cover still up
/// after 20 seconds names what it waits for and offers a button that ends every task.
/// </summary>
[Template("Prefabs/Menus/LoadingScreenMenu")]
public sealed partial class LoadingScreenMenu : MenuBaseSingleton<LoadingScreenMenu>
{
    public const string kBackdropColor = "00d1ff";
    public const float kLongLoadSeconds = 20f;
    /// <summary>In front of the screens and the ordinary dialogs (which start at -150).</summary>
    public const float kZ = -300f;
    public const string kWorkingText = "Working...";

    [Bind("Label")] Label _label;
    [Bind("LongLoad")] Node _longLoadWarning;
    [Bind("LongLoad/Button")] Node _longLoadButton;
    [Bind("LongLoad/Label")] Label _longLoadLabel;
    List<LoadTask> _tasks;
    readonly List<LoadTask> _done = new();
    bool _longLoadWarningVisible;
    bool _forcedLoadToEnd;
    float _accumulation;
    Action _step;

    LoadingScreenMenu() { }

    public override string PrefabPath => "LoadingScreenMenu";

    /// <summary>The pending tasks, in the order they began (read only).</summary>
    public IReadOnlyList<LoadTask> Tasks => _tasks;

    public string LabelText => _label?.Text ?? "";
    public string LongLoadText => _longLoadLabel?.Text ?? "";
    public Node LongLoadButton => _longLoadButton;

    /// <summary>Seconds since the screen was shown.</summary>
    public float Accumulation => _accumulation;

    /// <summary>The long-load warning shows (moved on or off the screen with it).</summary>
    public bool LongLoadWarningVisible
    {
        get => _longLoadWarningVisible;
        set
        {
            if (_longLoadWarning != null && value != _longLoadWarningVisible)
                _longLoadWarning.SetVisible(value);
            _longLoadWarningVisible = value;
        }
    }

    public override void Init()
    {
        base.Init();
        SkipAutoPause = true;
        _tasks = new List<LoadTask>();
        var go = PrefabGo;
        if (go == null)
            return;
        BindParts(go);
        if (_longLoadButton != null)
            UiEvents.Get(_longLoadButton).Click += LongLoadButtonClicked;
        // The warning's object stays active and is moved off the screen while hidden.
        _longLoadWarningVisible = true;
        LongLoadWarningVisible = false;
    }

    /// <summary>Adds a task (done when <paramref name="isComplete"/> answers true, or without one when finished by name).</summary>
    public void BeginLoad(string name, Func<bool> isComplete, Action onComplete)
    {
        foreach (var task in _tasks)
        {
            if (!task.completed && task.name == name)
            {
                Log.Warning("Already loading a task named " + name);
                return;
            }
        }
        if (_tasks.Count == 0)
            Show();
        _tasks.Add(new LoadTask(name, isComplete, onComplete));
    }

    /// <summary>Marks the first task of that name completed.</summary>
    public void FinishLoad(string name)
    {
        foreach (var task in _tasks)
        {
            if (task.name == name)
            {
                task.completed = true;
                return;
            }
        }
        Log.Warning("Cannot find load task named " + name);
    }

    /// <summary>The long-load button: every pending task ends now (their durations are not reported).</summary>
    public void LongLoadButtonClicked(Node go)
    {
        foreach (var task in _tasks)
        {
            task.isComplete = null;
            task.completed = true;
        }
        _forcedLoadToEnd = true;
    }

    public override void Show(EAnimationStyle style)
    {
        if (Visible)
            return;
        base.Show(style);
        // Nothing that only reports stands on the cover: banners and alerts wait until it is gone.
        UIManager.CoverShown = true;
        ScrollingBackgroundMenu.Instance.SetTint(kBackdropColor, 0.2f);
        _step ??= Step;
        ScreenFrame.Subscribe(_step);
        PrefabGo?.SetLocalPositionZ(kZ);
    }

    public override void Hide(EAnimationStyle style)
    {
        if (!Visible)
            return;
        base.Hide(style);
        UIManager.CoverShown = false;
        if (_step != null)
            ScreenFrame.Unsubscribe(_step);
        _accumulation = 0f;
        if (_label != null)
            _label.Text = kWorkingText;
        LongLoadWarningVisible = false;
        _forcedLoadToEnd = false;
    }

    /// <summary>Once a frame while shown, paused or not.</summary>
    void Step()
    {
        float dt = Time.Delta;
        _accumulation += dt;

        if (!_longLoadWarningVisible && _accumulation > kLongLoadSeconds)
        {
            string names = string.Join(", ", _tasks.Select(t => t.name));
            if (_longLoadLabel != null)
            {
                _longLoadLabel.Text = string.Format(CultureInfo.InvariantCulture,
                    "It's taking longer than expected to load:\n[ffffff]{0}[-]\nVorn may have encountered an error.\nIf problems persist, please try restarting the app.",
                    names);
            }
            LongLoadWarningVisible = true;
            Analytics.TrackEvent("Internal", "Load Failed", names);
        }

        if (_label != null)
            _label.Text = WorkingText(_accumulation);

        _done.Clear();
        for (int i = 0; i < _tasks.Count; i++)
        {
            var task = _tasks[i];
            task.time += dt;
            if (!task.IsDone)
                continue;
            task.completed = true;
            _done.Add(task);
            if (!_forcedLoadToEnd)
                Analytics.TrackEvent("Internal", "Load Finished (ms)", task.name, (int)MathF.Round(task.time * 1000f), true);
            if (task.onComplete != null)
                Utils.CallLater(task.onComplete);
        }

        if (_done.Count == 0)
            return;
        _tasks.RemoveAll(_done.Contains);
        _done.Clear();
        if (_tasks.Count == 0)
            Hide();
    }

    /// <summary>The animated label at a time since the screen showed: two, three, then one dot, a third of a second each.</summary>
    public static string WorkingText(float seconds)
    {
        float f = seconds - MathF.Floor(seconds);
        if (f < 0.3333f)
            return "Working..";
        if (f < 0.6666f)
            return "Working...";
        return "Working.";
    }
}
