using System.Numerics;
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

/// <summary>
/// The one-line banner that slides in at the bottom (or the top) of the screen, stays a while, may be tapped to
/// open a screen, and makes further banners wait their turn in the order they were asked for.
/// </summary>
[Template(UITemplates.NotificationBanner), Clip("Wrapper", kInAnimationName), Clip("Wrapper", kInAnimationNameTop)]
public partial class NotificationBanner
{
    public const string kInAnimationName = "NotificationBannerIn";
    public const string kInAnimationNameTop = "NotificationBannerInTop";
    public const float kDefaultShowDuration = 2.6f;
    public const float kAnimationDuration = 0.3f;
    /// <summary>With more banners waiting, each stays only this long, so a cascade of news passes quickly.</summary>
    public const float kQueuedShowDuration = 1.6f;
    // In front of every dialog: banners report over whatever is open.
    const float kDepth = -400f;
    // While the tip dialog is open a banner's hide is tried again this often.
    const float kTipRetrySeconds = 1f;

    readonly List<Action> _queue = new();
    Node _prefabGo;
    [Bind("Wrapper")] Node _wrapper;
    ClipPlayer _wrapperClips;
    [Bind("Wrapper/Label")] Label _label;
    [Bind("Wrapper/X")] Node _x;
    [Bind(".")] Anchor _anchor;
    Action _onClick;
    bool _enabled = true;
    bool _skipNextShowAnimation;
    // Counts the banners put on screen, so a banner's timer only ever hides that banner.
    int _showSerial;
    bool _fromQueue;

    public static NotificationBanner Instance => Singleton<NotificationBanner>.Instance;

    NotificationBanner()
    {
        UIComponents.EnsureRegistered();
        _prefabGo = Utils.InstantiateObject(UITemplates.NotificationBanner, UIManager.UICameraNode);
        if (_prefabGo == null)
            return;
        _prefabGo.SetLocalPositionZ(kDepth);
        BindParts(_prefabGo);
        // The banner is placed when it shows (and parked away by CancelShowing), not every frame.
        if (_anchor != null)
            _anchor.Enabled = false;
        _wrapperClips = _wrapper?.Get<ClipPlayer>();
        _label?.RecordOriginalFontSize();
        if (_x != null)
            UiEvents.Get(_x).Click += OnXClicked;
        if (_wrapper != null)
        {
            UiEvents.Get(_wrapper).Click += OnClicked;
            // The banner floats over whatever screen is open: a tap on a control it covers still reaches the control.
            _wrapper.Get<Collider>().YieldsToControls = true;
        }
        Visible = false;
        _prefabGo.SetActiveSelf(false, descendantsToo: true);
        _prefabGo.SetActiveSelf(true);
        UIManager.ModalsChanged += OnModalsChanged;
    }

    // The banner on screen, to put it back at the front of the queue when a dialog opens over it.
    string _currentText;
    float _currentDuration;

    /// <summary>
    /// Banners only report: they wait while a dialog is open (a dialog wants an answer and is never hidden behind
    /// one). A banner on screen when a dialog opens steps back to the front of the queue and shows again, whole,
    /// once the last dialog has closed.
    /// </summary>
    void OnModalsChanged()
    {
        if (UIManager.ReportsWait)
        {
            if (!Visible || _prefabGo == null)
                return;
            string text = _currentText;
            float duration = _currentDuration;
            var onClick = _onClick;
            _queue.Insert(0, () => Show(text, duration, onClick, ""));
            _wrapperClips?.Stop();
            _prefabGo.LocalPosition = new Vector3(-10000f, -10000f, _prefabGo.LocalPosition.Z);
            Visible = false;
            _showSerial++;
        }
        else if (_enabled && !Visible)
            ProcessQueue();
    }

    /// <summary>A banner is on screen (or leaving it).</summary>
    public bool Visible { get; private set; }

    public Node PrefabGo => _prefabGo;

    /// <summary>The text of the banner on screen.</summary>
    public string Text => _label?.Text ?? "";

    /// <summary>Banners waiting their turn.</summary>
    public int QueueCount => _queue.Count;

    /// <summary>The in-clip for the side the option puts banners on (read at each use).</summary>
    public string AnimationName => FrameworkSeams.Ui.Value.NotificationsOnBottom ? kInAnimationName : kInAnimationNameTop;

    public void Show(string text) => Show(text, kDefaultShowDuration, null, "");
    public void Show(string text, Action onClick) => Show(text, kDefaultShowDuration, onClick, "");
    public void Show(string text, Action onClick, string sfx) => Show(text, kDefaultShowDuration, onClick, sfx);
    public void Show(string text, float duration, Action onClick) => Show(text, duration, onClick, "");

    /// <summary>
    /// Shows a banner for <paramref name="duration"/> seconds (plus the 0.3 s of its slide), or queues it behind
    /// the one on screen, behind those already waiting, or while banners are switched off.
    /// </summary>
    public void Show(string text, float duration, Action onClick, string sfx)
    {
        bool fromQueue = _fromQueue;
        _fromQueue = false;
        if (Visible || !_enabled || (!fromQueue && _queue.Count > 0) || _prefabGo == null || UIManager.ReportsWait)
        {
            // One taken from the front of the queue that still cannot show goes back to the front.
            if (fromQueue)
                _queue.Insert(0, () => Show(text, duration, onClick, sfx));
            else
                _queue.Add(() => Show(text, duration, onClick, sfx));
            HurryWhileOthersWait();
            return;
        }
        _currentText = text;
        _currentDuration = duration;
        _shownAt = Vorn.Platform.Scene.Time.Level;
        if (_anchor != null)
        {
            _anchor.Side = FrameworkSeams.Ui.Value.NotificationsOnBottom ? Pivot.Bottom : Pivot.Top;
            _anchor.Apply();
        }
        _onClick = onClick;
        if (_label != null)
        {
            _label.Text = text ?? "";
            Utils.ShrinkLabelToFit(_label, 1);
        }
        if (!_skipNextShowAnimation)
            _wrapperClips?.Play(AnimationName);
        if (!string.IsNullOrEmpty(sfx))
            Audio.Instance.PlaySfx(sfx);
        _skipNextShowAnimation = false;
        int serial = ++_showSerial;
        Utils.CallLater(() =>
        {
            if (serial == _showSerial)
                HideIfStillActive(text);
        }, duration + kAnimationDuration);
        Visible = true;
        HurryWhileOthersWait();
    }

    float _shownAt;

    /// <summary>
    /// With banners waiting behind it, the one on screen stays only <see cref="kQueuedShowDuration"/>, so a cascade
    /// of news passes quickly instead of holding the edge of the screen for a long while.
    /// </summary>
    void HurryWhileOthersWait()
    {
        if (!Visible || _queue.Count == 0)
            return;
        float left = kQueuedShowDuration + kAnimationDuration - (Vorn.Platform.Scene.Time.Level - _shownAt);
        if (left >= _currentDuration + kAnimationDuration - (Vorn.Platform.Scene.Time.Level - _shownAt))
            return;
        int serial = _showSerial;
        string text = _currentText;
        Utils.CallLater(() =>
        {
            if (serial == _showSerial)
                HideIfStillActive(text);
        }, MathF.Max(0f, left));
    }

    /// <summary>Slides the banner away; the next waiting banner follows 0.3 s later. Waits while the tip dialog is open.</summary>
    public void Hide()
    {
        if (!Visible)
            return;
        if (FrameworkSeams.Shell.Value.TipModalVisible)
        {
            int serial = _showSerial;
            Utils.CallLater(() =>
            {
                if (serial == _showSerial)
                    Hide();
            }, kTipRetrySeconds);
            return;
        }
        _wrapperClips?.Play(AnimationName, reverse: true, deactivateAtEnd: true, activate: false);
        Visible = false;
        if (_enabled)
            Utils.CallLater(ProcessQueueWhenFree, kAnimationDuration);
    }

    void ProcessQueueWhenFree()
    {
        if (_enabled && !Visible)
            ProcessQueue();
    }

    public void HideIfStillActive(string text)
    {
        if (_label != null && _label.Text == (text ?? ""))
            Hide();
    }

    /// <summary>
    /// Switches banners on or off. Switching them on shows the first waiting banner at once when none is on
    /// screen; with one on screen the waiting ones follow it in their turn.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (value && !Visible)
                ProcessQueue();
        }
    }

    /// <summary>Shows the first waiting banner; false when none waits.</summary>
    public bool ProcessQueue()
    {
        if (_queue.Count == 0)
            return false;
        var next = _queue[0];
        _queue.RemoveAt(0);
        _fromQueue = true;
        try
        {
            next();
        }
        finally
        {
            _fromQueue = false;
        }
        return true;
    }

    public void ClearQueue() => _queue.Clear();

    /// <summary>Drops every waiting banner, clears and parks the banner, and switches banners off until the next game starts.</summary>
    public void CancelShowing()
    {
        ClearQueue();
        if (_label != null)
            _label.Text = "";
        if (_prefabGo != null)
            _prefabGo.LocalPosition = new Vector3(-10000f, -10000f, _prefabGo.LocalPosition.Z);
        _enabled = false;
        Visible = false;
        _showSerial++;
    }

    /// <summary>A tap on the banner runs its action (the banner stays).</summary>
    public void OnClicked(Node go)
    {
        if (Visible && _onClick != null)
            _onClick();
    }

    /// <summary>The close button: the next waiting banner takes this one's place at once, or the banner slides away.</summary>
    public void OnXClicked(Node go)
    {
        Visible = false;
        _skipNextShowAnimation = true;
        if (_enabled && ProcessQueue())
            return;
        _skipNextShowAnimation = false;
        Visible = true;
        Hide();
    }
}
