using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

/// <summary>
/// The on-screen play/pause toggle. When its object starts it registers with the root object, hides itself and moves
/// under the top bar; from then on the root object shows it (game start, pause changes) and the UI manager moves it
/// above open dialogs and back. While it is visible one of its labels shows: "Play" when the game is paused,
/// "Pause" when it runs; a tap toggles the player's pause.
/// </summary>
public sealed class PauseButton : Component
{
    public const string kTemplatePath = "Prefabs/Game/PauseButton";

    public Node playGo;
    public Node pauseGo;
    bool visible = true;
    bool _setUp;

    /// <summary>Shown (true) or hidden with taps ignored (false); writing refreshes the labels.</summary>
    public bool Visible
    {
        get => visible;
        set
        {
            visible = value;
            UpdateLabel();
        }
    }

    protected override void Awake()
    {
        UiEvents.Get(Node).Click += _ => OnClick();
        // No caption shows before the root object shows the button, not even for the frame before it starts.
        playGo = Node.Find("PlayLabel");
        pauseGo = Node.Find("PauseLabel");
        visible = false;
        UpdateLabel();
    }

    protected override void Start() => SetUp();

    void SetUp()
    {
        if (_setUp || IsDestroyed)
            return;
        var main = VornMain.Instance;
        if (main == null)
        {
            // The root object makes itself with the first scene; try again at the next pass of the pump.
            Utils.CallLater(SetUp);
            return;
        }
        _setUp = true;
        main.pauseButton = this;
        var topBar = RuntimeSeams.TopBar.Value.Node;
        if (topBar != null)
            Node.SetParent(topBar);
        // Hidden until the root object shows it; neither caption shows while hidden.
        visible = false;
        UpdateLabel();
    }

    /// <summary>Play shows while visible and paused, Pause while visible and running; neither while hidden.</summary>
    public void UpdateLabel()
    {
        bool paused = VornMain.Instance != null && VornMain.Instance.Paused;
        playGo?.SetActive(visible && paused);
        pauseGo?.SetActive(visible && !paused);
    }

    /// <summary>Moves the button under <paramref name="parent"/> (above the dialogs, or back under the top bar).</summary>
    public void SetParent(Node parent)
    {
        if (parent != null && !parent.IsDestroyed)
            Node.SetParent(parent);
        UpdateLabel();
    }

    public void OnClick()
    {
        if (visible)
            VornMain.Instance?.PlayerTappedPause();
    }

    protected override void OnDestroy()
    {
        var main = VornMain.Instance;
        if (main != null && main.pauseButton == this)
            main.pauseButton = null;
    }
}

/// <summary>
/// The "Paused" tag shown over the brewery scene while the game is paused there (made from its template on first use,
/// hidden at first). A tap on it is the player's pause toggle.
/// </summary>
public sealed class PauseIndicator
{
    public const string kTemplatePath = "Prefabs/Game/PauseIndicator";

    readonly Node _go;

    PauseIndicator()
    {
        _go = Utils.InstantiateObject(kTemplatePath);
        if (_go == null)
            return;
        _go.SetActive(false);
        var target = _go.Find("Panel") ?? _go;
        UiEvents.Get(target).Click += _ => VornMain.Instance?.PlayerTappedPause();
    }

    public static PauseIndicator Instance => Singleton<PauseIndicator>.Instance;

    /// <summary>The indicator's scene object (null when its template is missing).</summary>
    public Node Go => _go != null && !_go.IsDestroyed ? _go : null;

    public bool Visible
    {
        get => Go?.ActiveSelf ?? false;
        set => Go?.SetActive(value);
    }

    public void Show() => Visible = true;

    public void Hide() => Visible = false;
}
