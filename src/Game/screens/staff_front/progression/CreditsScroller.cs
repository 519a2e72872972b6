using System.Numerics;
using Qel;
using Vorn.Platform.Input;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

/// <summary>
/// Rolls the credits upwards while enabled; a finger on them holds them and drags them up or down. Once the end
/// marker ("EndPoint") has passed the top of the screen the roll stops and either the special ending plays (a career
/// that earned it) or the callbacks of whoever started the roll run, once.
/// </summary>
public sealed partial class CreditsScroller : Component, IPointerHandler
{
    /// <summary>The outfit the retiring brewer of the special ending wears.</summary>
    public const int kBrewerOutfitId = 37;

    /// <summary>Scrolling speed in UI units per second (the template sets it).</summary>
    public float rate = 5f;

    /// <summary>Play the special ending after the next roll; set by a career won well enough, cleared when the ending starts.</summary>
    public static bool showSpecialEnding;

    /// <summary>Runs once when the credits (and the special ending) are over, then is emptied.</summary>
    public ActionEventWrapper onFinish = new();

    bool _pressed;
    Node _thisTransform;
    Vector3 _vec;
    [Bind("EndPoint")] Node _endPoint;
    Touch _tw;
    SpecialEnding _ending;

    static CreditsScroller() => FrameworkReset.Register(() => showSpecialEnding = false);

    public Node EndPoint => _endPoint;
    public bool Pressed => _pressed;
    public bool SpecialEndingPlaying => _ending != null && !_ending.Done;

    protected override void Awake()
    {
        _thisTransform = Node;
        BindParts(Node);
    }

    /// <summary>Back to the start of the credits.</summary>
    public void Reset()
    {
        if (_thisTransform != null)
            _thisTransform.LocalPosition = Vector3.Zero;
    }

    /// <summary>A finger goes down on the credits (it holds them) or comes up (they roll on).</summary>
    public void OnPress(bool isPressed)
    {
        _pressed = isPressed;
        _tw = isPressed ? TouchInput.Current : null;
    }

    protected override void Update() => Step(Time.Delta);

    /// <summary>One frame of the roll, <paramref name="dt"/> seconds long.</summary>
    public void Step(float dt)
    {
        if (_thisTransform == null)
            return;
        if (_pressed)
        {
            if (_tw != null && _tw.Active)
            {
                float scale = UIManager.HeightScale;
                float dy = scale > 0f ? _tw.Delta.Y / scale : 0f;
                _thisTransform.LocalPosition += new Vector3(0f, dy, 0f);
            }
            return;
        }
        _vec = new Vector3(0f, rate * dt, 0f);
        _thisTransform.LocalPosition += _vec;
        if (_endPoint != null && _endPoint.WorldPosition.Y > TopOfScreen())
            RollOver();
    }

    /// <summary>The roll ends now, as if the end had passed the top (the back key); nothing unless it is rolling.</summary>
    public void EndRoll()
    {
        if (!Enabled || SpecialEndingPlaying)
            return;
        _pressed = false;
        RollOver();
    }

    void RollOver()
    {
        Enabled = false;
        if (showSpecialEnding)
            StartSpecialEnding();
        else
            Finish();
    }

    static float TopOfScreen()
    {
        var cam = UiCamera.Current;
        return cam != null ? cam.ViewBox.MaxY : UIManager.DesignHeight / 2f;
    }

    void Finish()
    {
        var callbacks = onFinish;
        onFinish = new ActionEventWrapper();
        callbacks.Fire();
    }

    void StartSpecialEnding()
    {
        showSpecialEnding = false;
        _ending = new SpecialEnding(Finish);
        _ending.Start();
    }
}

/// <summary>
/// The short scene after the credits of a career won beyond all measure: a retiring brewer walks into the intro scene,
/// says four lines, changes their mind about retiring and walks off again. Runs while the game is paused.
/// </summary>
sealed class SpecialEnding
{
    const float kWalkInScreenX = 0.6f;
    const float kLongestWalkSeconds = 30f;
    readonly Action _onDone;
    CharacterBase _brewer;

    public SpecialEnding(Action onDone) => _onDone = onDone;

    public bool Done { get; private set; }

    public void Start()
    {
        Audio.Instance.PlaySfx("notification_3", 0.25f, 0f, false);
        Audio.Instance.UpdateVolume(OptionsManager.Instance.sfxVolume, 0f);
        VornMain.Instance?.ChangeScene(EScene.Intro);
        ScrollingBackgroundMenu.Instance.FadeClear(2f);
        PauseIndicator.Instance.Hide();

        var employee = new MetaEmployee { defaultOutfitId = CreditsScroller.kBrewerOutfitId, outfitId = CreditsScroller.kBrewerOutfitId };
        _brewer = new CharacterBase(employee);
        var go = _brewer.go;
        var scene = SceneBase.Current;
        var container = SceneBase.SceneContainer;
        if (go != null && container != null)
        {
            go.SetParent(container);
            go.GetOrAdd<Panel>();
        }
        var cam = UiCamera.Current;
        float width = cam?.DesignWidth ?? UIManager.DesignHeight * 1.5f;
        var start = scene?.GetNearestNode(new Vector3(width * kWalkInScreenX, 0f, 0f), false, true);
        if (start != null)
            _brewer.controller?.AlignTo(start.Node);
        if (go != null)
        {
            // In front of the scene (a smaller z is nearer), the speech bubble nearer still.
            go.SetLocalPositionZ(-19f);
            _brewer.speechContainer?.SetLocalPositionZ(-30f);
            var depth = go.Get<SpriteDepthUpdater>();
            if (depth != null)
                depth.Enabled = false;
            if (_brewer.sprite != null)
                _brewer.sprite.Depth = -1;
            go.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        }
        if (_brewer.controller != null)
        {
            _brewer.controller.allowMovementWhenPaused = true;
            if (_brewer.controller.SpriteAnimation != null)
                _brewer.controller.SpriteAnimation.animateDuringPause = true;
        }
        CharacterBase.CharacterContainer?.SetActive(false);

        WalkTo(Vector3.Zero, false, OnArrived);
    }

    // Walks to the scene's path node nearest the spot; without a scene or a node there the brewer is already there.
    // A walk that never ends (no path between the nodes) must not leave the player on the credits for good: after a
    // while the script goes on as if the brewer had arrived.
    void WalkTo(Vector3 spot, bool allowMouseNodes, Action onArrival)
    {
        bool arrived = false;
        void Arrive()
        {
            if (arrived)
                return;
            arrived = true;
            onArrival();
        }

        var scene = SceneBase.Current;
        var controller = _brewer?.controller;
        if (scene == null || controller == null || scene.GetNearestNode(spot, false, allowMouseNodes) == null)
        {
            Log.Warning("The special ending has no path node near " + spot + "; the brewer skips the walk.");
            Arrive();
            return;
        }
        controller.MoveTo(spot, false, Arrive, false, allowMouseNodes);
        Utils.CallLater(() =>
        {
            if (!arrived)
                Log.Warning("The special ending's brewer did not arrive at " + spot + "; the script goes on.");
            Arrive();
        }, kLongestWalkSeconds);
    }

    void OnArrived()
    {
        Say("Hmm... that beer you created...");
        Utils.CallLater(() =>
        {
            Animate(EAnimationState.Working);
            Say("Its a higher Quality than even I can manage!");
        }, 4f);
        Utils.CallLater(() =>
        {
            Animate(EAnimationState.Celebrate);
            Say("On second thought, I'm not going to retire...");
        }, 9f);
        Utils.CallLater(() =>
        {
            Animate(EAnimationState.Working);
            Say("I can learn from you instead!");
            Audio.Instance.PlaySfx("notification_6", 0.25f, 0f, false);
        }, 13f);
        Utils.CallLater(() =>
        {
            var cam = UiCamera.Current;
            float height = cam?.DesignHeight ?? UIManager.DesignHeight;
            WalkTo(new Vector3(-3000f, height * 0.5f, 100f), true, OnLeft);
        }, 15f);
        Utils.CallLater(() => ScrollingBackgroundMenu.Instance.SetTint("00d1ff", 2f), 17.5f);
    }

    void OnLeft()
    {
        _brewer?.Destroy();
        _brewer = null;
        CharacterBase.CharacterContainer?.SetActive(true);
        Audio.Instance.UpdateVolume(OptionsManager.Instance.sfxVolume, OptionsManager.Instance.musicVolume);
        Done = true;
        _onDone?.Invoke();
    }

    void Say(string line) => _brewer?.Speak(line);

    void Animate(EAnimationState state) => _brewer?.controller?.SpriteAnimation?.ChangeState(state);
}
