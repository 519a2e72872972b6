using System.Numerics;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

namespace Qel;

/// <summary>
/// A screen of the game: a plain object that owns one scene object made from its template, shown and hidden at
/// once or with a horizontal slide, holding pause requests while shown when asked to, and reporting a screen view.
/// Construction makes the template (through the virtual <see cref="Init"/>) and then lets the screen stretch to a
/// UI taller than 640 units (<see cref="AdjustForVariableHeight"/>).
/// </summary>
public abstract class MenuBase
{
    // Where a sliding screen waits for its clip to bring it in.
    static readonly Vector3 kSlideParking = new(20000f, 20000f, 1f);

    protected Node _prefabGo;
    // A slide clip last placed the object, so its resting place is the clip's end pose (the screen's origin).
    bool _placedBySlide;

    protected MenuBase()
    {
        UIComponents.EnsureRegistered();
        Init();
        AdjustForVariableHeight(UIManager.DesignHeight - 640f);
    }

    /// <summary>
    /// While shown, the screen holds a "system" pause request of its own (the game clock stops). Each screen and
    /// dialog has its own request, so one that closes never lets the clock run under another that is still open, nor
    /// under a pause the tutorial or the game's start holds.
    /// </summary>
    public bool DisableGameClockOnShow { get; set; }

    static int _clockHolders;
    string _clockPauseId;

    /// <summary>The id of this screen's own clock pause ("system:" and its kind and number).</summary>
    public string ClockPauseId => _clockPauseId ??= "system:" + GetType().Name + "#" + ++_clockHolders;
    /// <summary>Showing reports no screen view.</summary>
    public bool SkipAnalytics { get; set; }
    /// <summary>Showing never raises "autoPause".</summary>
    public bool SkipAutoPause { get; set; }
    /// <summary>True between a <see cref="Show()"/> and the next <see cref="Hide()"/>.</summary>
    public bool Visible { get; protected set; }

    /// <summary>The resource folder of the template.</summary>
    public virtual string PathPrefix => "Prefabs/Menus/";

    /// <summary>The screen's object; null when its template is missing (and for the in-game view).</summary>
    public virtual Node PrefabGo => _prefabGo != null && !_prefabGo.IsDestroyed ? _prefabGo : null;

    /// <summary>The template's name within <see cref="PathPrefix"/>.</summary>
    public abstract string PrefabPath { get; }

    /// <summary>Makes the template under the UI camera, inactive, with the four slide clips.</summary>
    public virtual void Init()
    {
        _prefabGo = Utils.InstantiateObject(PathPrefix + PrefabPath, UIManager.UICameraNode);
        if (_prefabGo == null)
            return;
        _prefabGo.SetActive(false);
        UIManager.AddMenuAnimations(_prefabGo);
    }

    /// <summary>Called once after <see cref="Init"/> with how much the UI is taller than 640 units.</summary>
    public virtual void AdjustForVariableHeight(float difference) { }

    public virtual void Show() => Show(EAnimationStyle.None);

    public virtual void Show(EAnimationStyle style)
    {
        if (Visible)
            return;
        var go = PrefabGo;
        if (go == null)
        {
            Log.Warning(GetType().Name + " cannot be shown: its template " + PathPrefix + PrefabPath + " is missing.");
            return;
        }

        var clips = go.Get<ClipPlayer>();
        if (style != EAnimationStyle.None && clips != null)
        {
            go.LocalPosition = kSlideParking;
            Audio.Instance.PlaySfx("woosh", 1f, 0.15f, false);
            go.SetActiveSelf(true);
            clips.Play(style == EAnimationStyle.Left ? UIManager.kSlideInLeft : UIManager.kSlideInRight, activate: false);
            _placedBySlide = true;
        }
        else
        {
            // A screen that last slid out rests where its out-clip left it, off the screen: bring it home.
            clips?.Stop();
            if (_placedBySlide)
            {
                go.LocalPosition = new Vector3(0f, 0f, go.LocalPosition.Z);
                _placedBySlide = false;
            }
            go.SetActiveSelf(true);
        }

        if (DisableGameClockOnShow)
            FrameworkSeams.Host.Value.SetPause(ClockPauseId, true);
        if (!SkipAutoPause && FrameworkSeams.Ui.Value.AutomaticallyPause && !FrameworkSeams.Ui.Value.BatchBrewing && FrameworkSeams.Ui.Value.AutoPauseCurrentlyAllowed)
            FrameworkSeams.Host.Value.SetPause("autoPause", true);
        if (!SkipAnalytics)
            Analytics.TrackView(go.Name);
        Visible = true;
        if (_whileShown != null)
            foreach (var (domainEvent, listener) in _whileShown)
                domainEvent.Add(listener);
    }

    public virtual void Hide() => Hide(EAnimationStyle.None);

    public virtual void Hide(EAnimationStyle style)
    {
        if (!Visible)
            return;
        var go = PrefabGo;
        var clips = go?.Get<ClipPlayer>();
        if (go != null)
        {
            if (style != EAnimationStyle.None && clips != null)
            {
                clips.Play(style == EAnimationStyle.Left ? UIManager.kSlideOutLeft : UIManager.kSlideOutRight,
                    deactivateAtEnd: true, activate: false);
                _placedBySlide = true;
            }
            else
            {
                clips?.Stop();
                go.SetActive(false);
            }
        }
        if (DisableGameClockOnShow || _clockPauseId != null)
            FrameworkSeams.Host.Value.SetPause(ClockPauseId, false);
        if (this is not ModalBase && HandsTitleBackOnHide)
            FrameworkSeams.Shell.Value.UpdateTopBarName();
        Visible = false;
        if (_whileShown != null)
            foreach (var (domainEvent, listener) in _whileShown)
                domainEvent.Remove(listener);
    }

    List<(ActionEventWrapper Event, Action Listener)> _whileShown;

    /// <summary>
    /// Listens to a domain event while the screen shows: the listener is added at every show and removed at every
    /// hide (at once when the screen shows already). A screen so learns of changes only while someone can see them.
    /// </summary>
    protected void WhileShown(ActionEventWrapper domainEvent, Action listener)
    {
        (_whileShown ??= new()).Add((domainEvent, listener));
        if (Visible)
            domainEvent.Add(listener);
    }

    /// <summary>
    /// Whether hiding gives the top bar back the game's name. A panel that only slides in over a screen (and may
    /// finish hiding after the next screen has set its own title) leaves the title alone.
    /// </summary>
    protected virtual bool HandsTitleBackOnHide => true;

    /// <summary>The screen's back action: by default the previous screen of the breadcrumb list.</summary>
    public virtual void GoBack() => UIManager.PreviousMenu();
}

/// <summary>A screen made with its template on first use of <see cref="Instance"/> and kept for the process.</summary>
public abstract class MenuBaseSingleton<T> : MenuBase where T : MenuBaseSingleton<T>
{
    static T s_existing;

    static MenuBaseSingleton() => FrameworkReset.Register(() => s_existing = null);

    public static T Instance => Singleton<T>.Instance;

    /// <summary>
    /// The screen once it has been made (from the start of its building on) and while its object stands; null before
    /// its first use. Never makes it: a refresh reaches only a screen that exists.
    /// </summary>
    public static T Existing => s_existing != null && s_existing.PrefabGo != null ? s_existing : null;

    public override void Init()
    {
        s_existing = (T)this;
        base.Init();
    }
}
