using Qel;
using Vorn.Platform.Assets;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

/// <summary>
/// The one UI manager: the breadcrumb list of screens (its last entry is the current screen), the list of open
/// dialogs (its last entry is the top dialog), menu changes with slides, the back action, one-off dialogs and the
/// depths dialogs open at. It lives on a scene object of its own; the first use makes one when the scene has none.
/// </summary>
public sealed class UIManager : Component
{
    public const float kModalStartingZ = -150f;
    // Each further dialog opens this much nearer the camera than the last one still open.
    const float kModalDepthStep = 10f;

    public const string kSlideInLeft = "SlideInLeft";
    public const string kSlideOutLeft = "SlideOutLeft";
    public const string kSlideInRight = "SlideInRight";
    public const string kSlideOutRight = "SlideOutRight";

    static UIManager _instance;

    static UIManager() => FrameworkReset.Register(() =>
    {
        ModalsChanged = null;
        _coverShown = false;
    });

    /// <summary>The manager; set when its object wakes.</summary>
    public static UIManager Instance => _instance != null && !_instance.IsDestroyed ? _instance : null;

    public UiCamera UICameraComponent;
    public AnimationClip SlideInLeft, SlideOutLeft, SlideInRight, SlideOutRight;

    readonly List<MenuBase> _breadCrumbs = new();
    readonly List<ModalBase> _modals = new();
    bool _backButtonGoesToPreviousMenu;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
            Log.Warning("A second UIManager woke; the first one stays in charge.");
        else
            _instance = this;
        UICameraComponent = Node.FindGlobal("UICamera")?.Get<UiCamera>() ?? UiCamera.Current;
        SlideInLeft = LoadClip("Animations/" + kSlideInLeft);
        SlideOutLeft = LoadClip("Animations/" + kSlideOutLeft);
        SlideInRight = LoadClip("Animations/" + kSlideInRight);
        SlideOutRight = LoadClip("Animations/" + kSlideOutRight);
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
            _instance = null;
    }

    static AnimationClip LoadClip(string path)
    {
        var clip = Resources.LoadClip(path);
        if (clip == null)
            Log.Warning("Animation clip not found: " + path);
        return clip;
    }

    /// <summary>The manager, made on a top-level object of its own when the scene has none yet.</summary>
    static UIManager I
    {
        get
        {
            var m = Instance;
            if (m != null)
                return m;
            UIComponents.EnsureRegistered();
            var node = new Node("UIManager", UiRoot.Current?.Node);
            return node.Add<UIManager>();
        }
    }

    /// <summary>Makes sure a manager exists (the root object's start-up, tests, the gallery).</summary>
    public static UIManager Create() => I;

    /// <summary>The object every screen's template is made under: the UI camera's.</summary>
    public static Node UICameraNode
    {
        get
        {
            var cam = Instance?.UICameraComponent;
            if (cam != null && !cam.IsDestroyed && cam.Node != null)
                return cam.Node;
            return Vorn.Platform.Ui.UiCamera.Current?.Node ?? Node.FindGlobal("UICamera");
        }
    }

    /// <summary>The UI's design height in units (640, taller on screens narrower than 1.5 : 1).</summary>
    public static float DesignHeight => UiRoot.Current?.DesignHeight ?? UiRoot.ComputeDesignHeight(Screen.Width, Screen.Height);

    /// <summary>Set by a menu change that asks the back action to return to the previous screen once.</summary>
    public static bool BackButtonGoesToPreviousMenu
    {
        get => I._backButtonGoesToPreviousMenu;
        set => I._backButtonGoesToPreviousMenu = value;
    }

    public static MenuBase CurrentMenu
    {
        get
        {
            var list = I._breadCrumbs;
            return list.Count == 0 ? null : list[^1];
        }
    }

    public static ModalBase CurrentModal
    {
        get
        {
            var list = I._modals;
            return list.Count == 0 ? null : list[^1];
        }
    }

    public static bool ModalShown => I._modals.Count > 0;

    /// <summary>The breadcrumb list, oldest first (read only).</summary>
    public static IReadOnlyList<MenuBase> BreadCrumbs => I._breadCrumbs;

    /// <summary>The open dialogs, in the order they were shown (read only).</summary>
    public static IReadOnlyList<ModalBase> Modals => I._modals;

    /// <summary>The depth the next dialog opens at: -150 for the first, 10 nearer than the last one still open.</summary>
    public static float NextModalDepth
    {
        get
        {
            var list = I._modals;
            if (list.Count == 0)
                return kModalStartingZ;
            var go = list[^1].PrefabGo;
            return go != null ? go.LocalPosition.Z - kModalDepthStep : kModalStartingZ - kModalDepthStep * list.Count;
        }
    }

    /// <summary>Screen pixels per UI unit (turns finger movement into UI units).</summary>
    public static float HeightScale => Screen.Height / DesignHeight;

    public static void ChangeMenu(MenuBase menu) =>
        ChangeMenu(menu, EAnimationStyle.Right, EAnimationStyle.Left, false);

    public static void ChangeMenu(MenuBase menu, bool backButtonGoesToPreviousMenu) =>
        ChangeMenu(menu, EAnimationStyle.Right, EAnimationStyle.Left, backButtonGoesToPreviousMenu);

    /// <summary>
    /// Hides the current screen and shows <paramref name="menu"/>, shows the top bar (not for the front-end screens),
    /// moves the screen to the end of the breadcrumb list and remembers whether the back action returns here.
    /// Changing to the current screen changes nothing.
    /// </summary>
    public static void ChangeMenu(MenuBase menu, EAnimationStyle newMenuInStyle, EAnimationStyle oldMenuOutStyle, bool backButtonGoesToPreviousMenu)
    {
        if (menu == null)
        {
            Log.Warning("ChangeMenu was asked to change to no menu.");
            return;
        }
        var current = CurrentMenu;
        if (menu == current)
            return;
        current?.Hide(oldMenuOutStyle);
        menu.Show(newMenuInStyle);
        if (!FrameworkSeams.Shell.Value.IsFrontEndMenu(menu))
            FrameworkSeams.Shell.Value.ShowTopBar();
        AddBreadcrumb(menu);
        BackButtonGoesToPreviousMenu = backButtonGoesToPreviousMenu;
        FrameworkSeams.Ui.Value.MenuChanged();
    }

    /// <summary>Appends the screen to the breadcrumb list, taking it out of its earlier place first.</summary>
    public static void AddBreadcrumb(MenuBase menu)
    {
        if (menu == null)
            return;
        var list = I._breadCrumbs;
        list.Remove(menu);
        list.Add(menu);
    }

    public static void ResetBreadCrumbs() => I._breadCrumbs.Clear();

    /// <summary>Back one screen: the current one slides out, the one before it slides in.</summary>
    public static void PreviousMenu()
    {
        var list = I._breadCrumbs;
        if (list.Count < 2)
        {
            Log.Warning("PreviousMenu with " + list.Count + " breadcrumb(s): there is no previous menu.");
            return;
        }
        list[^1].Hide(EAnimationStyle.Left);
        list.RemoveAt(list.Count - 1);
        list[^1].Show(EAnimationStyle.Right);
        FrameworkSeams.Ui.Value.MenuChanged();
    }

    /// <summary>
    /// The back action (the top bar's back button and the back key): the current screen's own back action, or,
    /// with the option that sends the back key home, the brewery view, unless the last menu change asked to come
    /// back to the previous screen (once).
    /// </summary>
    public static void GoBack()
    {
        if (!FrameworkSeams.Ui.Value.BackButtonGoesHome || BackButtonGoesToPreviousMenu)
            CurrentMenu?.GoBack();
        else
            GoToHomeScreen();
        BackButtonGoesToPreviousMenu = false;
    }

    /// <summary>The brewery view, alone in the breadcrumb list.</summary>
    public static void GoToHomeScreen()
    {
        ChangeMenu(NoMenu.Instance, EAnimationStyle.Right, EAnimationStyle.Left, false);
        OnlyBreadcrumb(NoMenu.Instance);
    }

    /// <summary>The breadcrumb list becomes this one screen (going home, or to the title screen).</summary>
    static void OnlyBreadcrumb(MenuBase menu)
    {
        var list = I._breadCrumbs;
        list.Clear();
        list.Add(menu);
    }

    /// <summary>The title screen, alone in the breadcrumb list; from the brewery view the backdrop first tints over 0.5 s.</summary>
    public static void GoToTitleScreenMenu()
    {
        if (CurrentMenu is NoMenu)
        {
            ScrollingBackgroundMenu.Instance.SetTint("00d1ff", 0.5f);
            Utils.CallLater(ShowTitleScreen, 0.5f);
        }
        else
            ShowTitleScreen();
    }

    static void ShowTitleScreen()
    {
        FrameworkSeams.Shell.Value.HideTopBar();
        var title = FrameworkSeams.Shell.Value.TitleScreenMenu;
        if (title == null)
        {
            Log.Warning("GoToTitleScreenMenu: there is no title screen.");
            return;
        }
        ChangeMenu(title, EAnimationStyle.Right, EAnimationStyle.Left, false);
        FrameworkSeams.Ui.Value.ChangeSceneToNone();
        OnlyBreadcrumb(title);
    }

    /// <summary>Hides the screen and drops it from the breadcrumb list.</summary>
    public static void RemoveMenu(MenuBase menu)
    {
        if (menu == null)
            return;
        menu.Hide();
        I._breadCrumbs.RemoveAll(m => m == menu);
    }

    /// <summary>
    /// Raised after a dialog joined or left the list. The overlays that only report (banners, the challenge alert)
    /// listen, so they never stand in front of a dialog that waits for an answer.
    /// </summary>
    public static event Action ModalsChanged;

    static bool _coverShown;

    /// <summary>
    /// A cover over the whole screen is up (the "Working..." screen while a game is made or loaded): the overlays
    /// that only report wait behind it as they wait for dialogs. Changing it raises <see cref="ModalsChanged"/>.
    /// </summary>
    public static bool CoverShown
    {
        get => _coverShown;
        set
        {
            if (_coverShown == value)
                return;
            _coverShown = value;
            ModalsChanged?.Invoke();
        }
    }

    /// <summary>A dialog or the cover is up: banners and alerts wait.</summary>
    public static bool ReportsWait => ModalShown || _coverShown;

    /// <summary>A dialog opened: it joins the list, and the pause button moves above the dialogs.</summary>
    public static void AddModal(ModalBase m)
    {
        if (m == null)
            return;
        I._modals.Add(m);
        FrameworkSeams.Ui.Value.PauseButtonToTutorialContainer();
        ModalsChanged?.Invoke();
    }

    /// <summary>A dialog closed: it leaves the list; with the last one gone the pause button goes back to the top bar.</summary>
    public static void RemoveModal(ModalBase m)
    {
        var list = I._modals;
        if (m == null || !list.Remove(m))
            Log.Warning(string.Format("Could not find modal {0} in modal queue!", m?.PrefabGo?.Name ?? m?.GetType().Name ?? "null"));
        if (list.Count == 0)
            FrameworkSeams.Ui.Value.PauseButtonToTopBar();
        ModalsChanged?.Invoke();
    }

    /// <summary>Hides the top dialog when it may be closed (its close button is showing).</summary>
    public static void HideTopModal()
    {
        var top = CurrentModal;
        if (top != null && top.CanBeHidden)
            top.Hide();
    }

    public static ModalBase ShowModal(string name, string header, string text, bool HideX, string hideButtonText) =>
        ShowModal(name, header, text, HideX, hideButtonText, null, null);

    /// <summary>
    /// A one-off dialog of 740 × 500 named <paramref name="name"/>: the action button (when given) hides it and then
    /// runs the action, the hide button hides it; it is destroyed when hidden.
    /// </summary>
    public static ModalBase ShowModal(string name, string header, string text, bool HideX, string hideButtonText, string actionButtonText, Action action)
    {
        var modal = new ModalBase();
        if (modal.PrefabGo != null)
            modal.PrefabGo.Name = name;
        modal.SetDimensions(740f, 500f);
        modal.SetText(header, text);
        if (!string.IsNullOrEmpty(actionButtonText) && action != null)
            modal.AddButton(actionButtonText, _ =>
            {
                modal.Hide();
                action();
            });
        if (!string.IsNullOrEmpty(hideButtonText))
            modal.AddButton(hideButtonText, _ => modal.Hide());
        modal.DestroyOnHide = true;
        modal.Show();
        if (HideX)
            modal.HideX();
        return modal;
    }

    /// <summary>Gives the object a clip player (not playing by itself) with the four slide clips.</summary>
    public static void AddMenuAnimations(Node go)
    {
        if (go == null)
            return;
        var player = go.Get<ClipPlayer>() ?? go.Add<ClipPlayer>();
        player.PlayAutomatically = false;
        var m = I;
        if (m.SlideInLeft != null) player.AddClip(m.SlideInLeft, kSlideInLeft);
        if (m.SlideOutLeft != null) player.AddClip(m.SlideOutLeft, kSlideOutLeft);
        if (m.SlideInRight != null) player.AddClip(m.SlideInRight, kSlideInRight);
        if (m.SlideOutRight != null) player.AddClip(m.SlideOutRight, kSlideOutRight);
    }

    /// <summary>Moves the object to the target's place over 2 s, easing out.</summary>
    public static void TweenToTransform(Node go, Node target)
    {
        if (go == null || target == null || go.IsDestroyed || target.IsDestroyed)
            return;
        var to = go.Parent != null ? go.Parent.InverseTransformPoint(target.WorldPosition) : target.WorldPosition;
        TweenPosition.Begin(go, 2f, to, null, Vorn.Platform.Ease.EaseOut);
    }
}
