using System.Numerics;
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Text;
using Vorn.Platform.Ui;
using VornData;

/// <summary>
/// The banner that slides down to announce a newly recommended or a completed challenge, one at a time. Alerts that
/// arrive while one is on screen, or while the alert is switched off (a story, the finished-batch dialog, the
/// credits), wait in a queue in the order they came; actions added with <see cref="AddOnQueueEmpty"/> run once that
/// queue has drained.
/// </summary>
[Template(ProgressionTemplates.ChallengeAlert), Clip("Wrapper", kAnimationName), Clip("Wrapper/IconWrapper", kShrinkAnimationName)]
public sealed partial class ChallengeAlert
{
    public const string kAnimationName = "ChallengeAlertIn";
    public const float kAnimationDuration = 0.25f;
    public const string kShrinkAnimationName = "ScaleToZero";
    public const float kShrinkAnimationDuration = 0.2f;

    // In front of the dialogs: an alert reports over whatever is open.
    const float kDepth = -300f;
    const float kRecommendedSeconds = 3.75f;
    const float kLockedSeconds = 0.25f;
    const float kCompletedSeconds = 2.25f;
    const float kCheckDelaySeconds = 0.5f;
    static readonly Vector3 kParked = new(-10000f, -10000f, 0f);

    public Node PrefabGo;
    [Bind("Wrapper")] Node _wrapper;
    ClipPlayer _wrapperClips;
    [Bind("Wrapper/NameLabel")] Label _nameLabel;
    [Bind("Wrapper/DescriptionLabel")] Label _descriptionLabel;
    [Bind("Wrapper/IconWrapper")] Node _iconWrapper;
    ClipPlayer _iconClips;
    [Bind("Wrapper/IconWrapper/icon")] Sprite _icon;
    readonly List<Action> _queue = new();
    Action _onQueueEmpty;
    bool _enabled;
    // Counts the alerts put on screen, so that the timers of an alert that a tap replaced leave its successor alone.
    int _showSerial;
    bool _replacing;
    bool _runningQueued;

    public static ChallengeAlert Instance => Singleton<ChallengeAlert>.Instance;

    ChallengeAlert()
    {
        UIComponents.EnsureRegistered();
        PrefabGo = Utils.InstantiateObject(ProgressionTemplates.ChallengeAlert, UIManager.UICameraNode);
        if (PrefabGo != null)
        {
            PrefabGo.SetLocalPositionZ(kDepth);
            BindParts(PrefabGo);
            _wrapperClips = _wrapper?.Get<ClipPlayer>();
            _iconClips = _iconWrapper?.Get<ClipPlayer>();
            _nameLabel?.RecordOriginalFontSize();
            _descriptionLabel?.RecordOriginalFontSize();
            if (_wrapper != null)
                UiEvents.Get(_wrapper).Click += _ => OnXClicked();
        }
        Enabled = true;
        PrefabGo?.SetActive(false);
        UIManager.ModalsChanged += OnModalsChanged;
    }

    MetaChallenge _current;

    /// <summary>
    /// Alerts only report: they wait while a dialog is open (a story's title, a question, a tip stay in view). An
    /// alert on screen when a dialog opens goes back to the front of the queue and shows again after the last
    /// dialog closed.
    /// </summary>
    void OnModalsChanged()
    {
        if (UIManager.ReportsWait)
        {
            if (!Visible || _current == null)
                return;
            var challenge = _current;
            _queue.Insert(0, () => Show(challenge, null));
            _wrapperClips?.Stop();
            if (_wrapper != null)
                _wrapper.LocalPosition = kParked;
            Visible = false;
            _showSerial++;
        }
        else if (_enabled && !Visible)
            ProcessQueue();
    }

    /// <summary>An alert is on screen.</summary>
    public bool Visible { get; private set; }

    /// <summary>Alerts waiting their turn.</summary>
    public int QueueCount => _queue.Count;

    /// <summary>The name line of the alert on screen (or of the last one shown).</summary>
    public string NameText => _nameLabel?.Text ?? "";

    public string DescriptionText => _descriptionLabel?.Text ?? "";

    public string IconName => _icon?.SpriteName ?? "";

    /// <summary>While false nothing shows and every alert waits; switching it on shows the first waiting one.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (value)
                ProcessQueue();
        }
    }

    /// <summary>
    /// Shows the alert for a challenge, or queues it while one is on screen or the alert is switched off.
    /// <paramref name="onFinish"/> (may be null) runs once no alert waits behind this one.
    /// </summary>
    public void Show(MetaChallenge challenge, Action onFinish)
    {
        if (PrefabGo == null || challenge == null)
        {
            onFinish?.Invoke();
            return;
        }
        PrefabGo.SetActive(true);
        if (Visible || !_enabled || UIManager.ReportsWait)
        {
            // An alert taken from the front of the queue that cannot show yet goes back to the front, not behind
            // the ones that came after it.
            if (_runningQueued)
                _queue.Insert(0, () => Show(challenge, onFinish));
            else
                _queue.Add(() => Show(challenge, onFinish));
            return;
        }

        int serial = ++_showSerial;
        _current = challenge;
        _iconWrapper?.SetLocalScaleX(0f);
        _iconWrapper?.SetLocalScaleY(0f);
        Visible = true;
        AddOnQueueEmpty(onFinish);

        bool replacing = _replacing;
        _replacing = false;
        _wrapper?.SetActive(true);
        if (replacing)
        {
            // A tap put this alert in the place of the one on screen: no second slide.
            _wrapperClips?.SampleAt(kAnimationName, kAnimationDuration);
        }
        else
        {
            _wrapperClips?.Play(kAnimationName);
            Audio.Instance.PlaySfx("woosh_2", 1f, 0.1f, false, 0.8f * OptionsManager.Instance.sfxVolume);
        }

        bool locked = challenge.Locked;
        string name;
        if (challenge.secret)
            name = "Secret Challenge";
        else
            name = locked ? ProgressionText.Format("Challenge: {0}", challenge.Name) : challenge.Name;
        if (_nameLabel != null)
        {
            _nameLabel.Text = name ?? "";
            Utils.ShrinkLabelToFit(_nameLabel, 1);
        }
        if (_descriptionLabel != null)
        {
            _descriptionLabel.Text = ProgressionText.Format("{0} {1}",
                challenge.recommended ? "[e79e00]Recommended:[-]" : "[e79e00]Completed:[-]", challenge.GetDescription());
            Utils.ShrinkLabelToFit(_descriptionLabel, 2);
        }

        if (_icon != null)
        {
            _icon.SpriteName = ProgressionArt.CategoryIcon(challenge.category);
            ProgressionArt.SetAbsoluteScale(_icon, 2f);
        }
        if (_iconWrapper != null)
            _iconWrapper.LocalScale = Vector3.One;

        float seconds;
        if (locked)
            seconds = challenge.recommended ? kRecommendedSeconds : kLockedSeconds;
        else
        {
            seconds = kCompletedSeconds;
            Utils.CallLater(() =>
            {
                if (serial != _showSerial || !Visible)
                    return;
                Audio.Instance.PlaySfx("notification_6", 1f, 0f, false, 0.6f * OptionsManager.Instance.sfxVolume);
                ChangeIconToCheck();
            }, kCheckDelaySeconds);
        }

        string shown = _nameLabel?.Text ?? "";
        Utils.CallLater(() =>
        {
            if (serial == _showSerial)
                HideIfStillActive(shown);
        }, seconds);
    }

    /// <summary>Slides the alert out; the next waiting alert slides in a quarter of a second later.</summary>
    public void Hide()
    {
        if (!Visible)
            return;
        _wrapperClips?.Play(kAnimationName, reverse: true, deactivateAtEnd: true, activate: false);
        if (_queue.Count == 0)
            Audio.Instance.PlaySfx("woosh_2", -1f, 0.1f, false, 0.4f * OptionsManager.Instance.sfxVolume);
        Visible = false;
        if (_enabled)
            Utils.CallLater(() => ProcessQueue(), kAnimationDuration);
    }

    /// <summary>Runs the action once no alert waits (at once when none does). A null action is ignored.</summary>
    public void AddOnQueueEmpty(Action action)
    {
        if (action == null)
            return;
        if (_queue.Count == 0)
        {
            action();
            return;
        }
        _onQueueEmpty += action;
    }

    /// <summary>
    /// Shows the first waiting alert (true); with none waiting, runs the actions kept for an empty queue (false).
    /// Nothing while the alert is switched off.
    /// </summary>
    public bool ProcessQueue()
    {
        if (!_enabled)
            return false;
        if (_queue.Count > 0)
        {
            var next = _queue[0];
            _queue.RemoveAt(0);
            _runningQueued = true;
            try
            {
                next();
            }
            finally
            {
                _runningQueued = false;
            }
            return true;
        }
        if (_onQueueEmpty != null)
        {
            var actions = _onQueueEmpty;
            _onQueueEmpty = null;
            actions();
        }
        return false;
    }

    /// <summary>Drops every waiting alert (the one on screen stays, as do the actions for an empty queue).</summary>
    public void ClearQueue() => _queue.Clear();

    /// <summary>Drops every waiting alert, parks the alert off screen and switches it off until something switches it on.</summary>
    public void CancelShowing()
    {
        ClearQueue();
        if (_nameLabel != null)
            _nameLabel.Text = "";
        _wrapperClips?.Stop();
        if (_wrapper != null)
            _wrapper.LocalPosition = kParked;
        Visible = false;
        _enabled = false;
        _showSerial++;
    }

    /// <summary>A tap on the alert: the next waiting alert takes its place at once, or it slides out.</summary>
    public void OnXClicked()
    {
        if (!Visible)
            return;
        Visible = false;
        _replacing = true;
        bool next = ProcessQueue();
        _replacing = false;
        if (next && Visible)
            return;
        Visible = true;
        Hide();
    }

    /// <summary>Hides the alert only when it still shows this name (a timer of an alert that was replaced does nothing).</summary>
    public void HideIfStillActive(string text)
    {
        if (_nameLabel != null && _nameLabel.Text == (text ?? ""))
            Hide();
    }

    /// <summary>The category icon shrinks away and comes back as a check mark.</summary>
    public void ChangeIconToCheck()
    {
        _iconClips?.Play(kShrinkAnimationName, activate: false);
        int serial = _showSerial;
        Utils.CallLater(() =>
        {
            if (serial != _showSerial)
                return;
            if (_icon != null)
            {
                _icon.SpriteName = "check";
                ProgressionArt.SetAbsoluteScale(_icon, 2f);
            }
            _iconClips?.Play(kShrinkAnimationName, reverse: true, activate: false);
        }, kShrinkAnimationDuration);
    }
}
