using System.Numerics;
using Vorn.Platform.Assets;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

namespace Qel;

/// <summary>Which side a speech bubble opens to; <c>None</c> lets the character's place on the screen decide.</summary>
public enum EForceSpeechDirection
{
    None = 0,
    Left = 1,
    Right = 2,
}

/// <summary>
/// An employee drawn in the brewery scene: a sprite (in a container that can turn to face the way it walks), a
/// shadow, a speech bubble and a movement controller that walks it over the scene's path nodes and runs the work
/// cycle at the stations. Made when an employee is hired or a game loads, destroyed when the employee is fired or
/// the game is unloaded. The mice are characters too (<see cref="CharacterMouse"/>).
/// </summary>
public class CharacterBase : IPoolable, IStaffCharacter, IBrewingWorker
{
    public const string kPathPrefix = "Prefabs/Game/";
    public const string kPrefabName = "CharacterBase";
    /// <summary>From this local x on a speech bubble opens to the left, so it stays on the screen.</summary>
    public const float kMaxSpeechX = 326f;
    /// <summary>A line is shown for 0.15 s per character plus 1 s.</summary>
    public const float kSpeechSecondsPerCharacter = 0.15f;
    public const float kSpeechBaseSeconds = 1f;
    const float kInitialSpeed = 150f;

    public Node go;
    public Sprite sprite;
    public Sprite shadow;
    public Node spriteContainer;
    public Node speechContainer;
    Label _speechLabel;
    Sprite _speechBubble;
    ClipPlayer _speechPop;

    public MetaEmployee metaEmployee { get; private set; }
    public CharacterAnimationController controller;

    bool _visible = true;
    bool _inUse;
    int _depthOffset;

    static int _instanceCount;
    static Node _characterContainer;
    static Panel _characterContainerUIPanel;
    static Node _floatingTextContainer;

    static CharacterBase() => FrameworkReset.Register(ResetStatics);

    static void ResetStatics()
    {
        _instanceCount = 0;
        _characterContainer = null;
        _characterContainerUIPanel = null;
        _floatingTextContainer = null;
    }

    public CharacterBase(int metaEmployeeId)
    {
        var me = MetaEmployeeManager.Instance.Get(metaEmployeeId);
        if (me == null)
            Log.Warning("Could not find employee with id " + metaEmployeeId + " to make a character for.");
        Populate(me);
    }

    public CharacterBase(MetaEmployee me) => Populate(me);

    // ---------------------------------------------------------------- containers

    /// <summary>"CharacterContainer", beside the UI camera: every character and equipment sprite lives under it.</summary>
    public static Node CharacterContainer
    {
        get
        {
            if (_characterContainer == null || _characterContainer.IsDestroyed)
                _characterContainer = Node.FindGlobal(GameSceneLayout.kCharacterContainer);
            return _characterContainer;
        }
    }

    public static Panel CharacterContainerUIPanel
    {
        get
        {
            if (_characterContainerUIPanel == null || _characterContainerUIPanel.IsDestroyed)
                _characterContainerUIPanel = CharacterContainer?.Get<Panel>();
            return _characterContainerUIPanel;
        }
    }

    public static Node FloatingTextContainer
    {
        get
        {
            if (_floatingTextContainer == null || _floatingTextContainer.IsDestroyed)
                _floatingTextContainer = CharacterContainer?.Find(GameSceneLayout.kFloatingTextContainer);
            return _floatingTextContainer;
        }
    }

    // ---------------------------------------------------------------- making

    /// <summary>Builds (or rebuilds) the character's object for an employee.</summary>
    public void Populate(MetaEmployee me)
    {
        BreweryScenes.EnsureComponentsRegistered();
        if (go != null)
        {
            // The claimed node goes with the old object's controller, so it is given back first.
            controller?.ClearOccupiedNode();
            go.Destroy();
        }
        else
        {
            _instanceCount++;
            _depthOffset = 2 - _instanceCount;
        }

        metaEmployee = me;
        go = Utils.InstantiateObject(kPathPrefix + kPrefabName, CharacterContainer) ?? BuildFallbackObject();
        spriteContainer = go.Find("spriteContainer");
        sprite = spriteContainer?.Find("sprite")?.Get<Sprite>();
        shadow = go.Find("shadow")?.Get<Sprite>();
        speechContainer = go.Find("speech");
        if (speechContainer != null)
        {
            _speechLabel = speechContainer.Find("label")?.Get<Label>();
            _speechBubble = speechContainer.Find("bubble")?.Get<Sprite>();
            _speechPop = speechContainer.GetOrAdd<ClipPlayer>();
            if (_speechPop.GetClip(kSpeechPopClip) == null)
                _speechPop.AddClip(SpeechPopClip(), kSpeechPopClip);
            if (_speechBubble != null)
                _speechBubble.Depth = -2;
            if (_speechLabel != null)
                _speechLabel.Depth = -1;
        }

        go.Name = me?.Name ?? "Character";
        if (sprite != null)
        {
            sprite.Depth = _depthOffset;
            go.GetOrAdd<SpriteDepthUpdater>().KeepBaseDepth(sprite);
        }

        Visible = false;
        Visible = true;
        SetSpeechText("");

        controller = go.Add<CharacterAnimationController>();
        controller.Init(this, kInitialSpeed);
        controller.SetMovementCapabilities(Utils.RandomRange(140f, 160f), Utils.RandomRange(80f, 100f));
        _inUse = true;
    }

    // The template's parts made in code, when the template cannot be read: the character still walks and works.
    Node BuildFallbackObject()
    {
        var root = new Node(kPrefabName, CharacterContainer);
        var container = new Node("spriteContainer", root);
        new Node("sprite", container).Add<Sprite>().Pivot = Pivot.Bottom;
        var sh = new Node("shadow", root);
        sh.LocalPosition = new Vector3(0f, 0f, 1f);
        sh.Add<Sprite>().SpriteName = CharacterArtNames.Shadow;
        return root;
    }

    const string kSpeechPopClip = "SpeechPop";

    /// <summary>The bubble pops up to the given scale: from a fifth of it, a little past it, and back.</summary>
    static AnimationClip SpeechPopClip(float scale = 1f) => new AnimationClip(kSpeechPopClip)
        .Scale(null, Vorn.Platform.Ease.EaseOut, (0f, 0.2f * scale, 0.2f * scale, 1f), (0.1f, 1.12f * scale, 1.12f * scale, 1f), (0.18f, scale, scale, 1f));

    // ---------------------------------------------------------------- visibility and pool

    public bool Visible
    {
        get => _visible;
        set
        {
            _visible = value;
            if (go != null && !go.IsDestroyed)
                go.SetActive(value);
        }
    }

    public virtual bool Available => !_inUse;

    public virtual void SetInUse() => _inUse = true;

    public virtual void Release()
    {
        _inUse = false;
        Visible = false;
    }

    // The root object's and the brewing runtime's view of the character.
    void IStaffCharacter.AlignToStationInstantly() => AlignToStation();
    void IStaffCharacter.SetVisible(bool visible) => Visible = visible;
    void IStaffCharacter.Destroy() => Destroy();
    public void FinishWork() => controller?.FinishWork();
    public bool InPlace => controller != null && controller.inPlace;

    /// <summary>Gives back the node it claimed and destroys its object (the employee was fired, the game unloaded).</summary>
    public void Destroy()
    {
        controller?.ClearOccupiedNode();
        if (go != null && !go.IsDestroyed)
            go.Destroy();
        _inUse = false;
    }

    // ---------------------------------------------------------------- speech

    public string SpeechText => _speechLabel != null ? _speechLabel.Text ?? "" : "";

    public void SetSpeechText(string text) => SetSpeechText(text, EForceSpeechDirection.None);

    public void SetSpeechText(string text, EForceSpeechDirection forceDirection)
    {
        if (_speechLabel == null)
            return;
        // Every character's lines read at one size, however large the character is drawn: the speech takes back
        // the character's own scale (its pop grows it to that size), so text, bubble and the bubble's border are
        // the same on every character.
        float k = 1f / SpeechScale();
        speechContainer.LocalScale = new Vector3(k, k, 1f);
        if (_speechPop != null)
        {
            if (!Utils.Approx(_speechPopScale, k))
            {
                _speechPop.AddClip(SpeechPopClip(k), kSpeechPopClip);
                _speechPopScale = k;
            }
            _speechPop.Play(kSpeechPopClip);
        }
        text ??= "";
        _speechLabel.Text = text;
        if (text.Length == 0)
        {
            if (_speechBubble != null)
                _speechBubble.Enabled = false;
            _speechLabel.Enabled = false;
            return;
        }
        _speechLabel.Enabled = true;
        var printed = _speechLabel.PrintedSize;
        float width = printed.X + kSpeechPadding * 2f;
        if (_speechBubble != null)
        {
            _speechBubble.Enabled = true;
            _speechBubble.Node.LocalScale = new Vector3(width, printed.Y + kSpeechPadding * 2f, 1f);
            _speechBubble.Node.SetLocalPositionY(kBubbleY);
        }
        _speechLabel.Node.SetLocalPositionY(kBubbleY + kSpeechPadding + kSpeechTextRaise);
        // The label lies on the bubble's left edge, so the text stays inside whichever way the bubble opens.
        _speechLabel.Pivot = Pivot.BottomLeft;

        bool left = forceDirection == EForceSpeechDirection.Left
            || (forceDirection != EForceSpeechDirection.Right && go != null && go.LocalPosition.X >= kMaxSpeechX);
        // A bubble that would open past the edge of the screen opens the other way, where there is room.
        if (left && !BubbleFits(true, width, k) && BubbleFits(false, width, k))
            left = false;
        else if (!left && !BubbleFits(false, width, k) && BubbleFits(true, width, k))
            left = true;
        if (left)
        {
            if (_speechBubble != null)
            {
                _speechBubble.Node.FlipX = true;
                _speechBubble.Node.SetLocalPositionX(kLeftBubbleX);
            }
            _speechLabel.Node.SetLocalPositionX(kLeftBubbleX - width + kSpeechPadding);
            speechContainer.SetLocalPositionX(kLeftContainerX);
        }
        else
        {
            if (_speechBubble != null)
            {
                _speechBubble.Node.FlipX = false;
                _speechBubble.Node.SetLocalPositionX(0f);
            }
            _speechLabel.Node.SetLocalPositionX(kSpeechPadding);
            speechContainer.SetLocalPositionX(kRightContainerX);
        }
    }

    // The bubble: 10 units of room around the text (2 more below it, where the tail is), its foot 2 units below the
    // speech point; mirrored, it ends 59 units left of that point.
    const float kSpeechPadding = 10f;
    const float kSpeechTextRaise = 2f;
    const float kBubbleY = -2f;
    const float kLeftBubbleX = -59f;
    // Where the speech point stands beside the character, for a bubble opening to the left and to the right.
    const float kLeftContainerX = 23f;
    const float kRightContainerX = 38f;
    float _speechPopScale = 1f;

    /// <summary>
    /// Whether a bubble of this width (screen units), opened to the left or the right, stays on the screen. A
    /// character that is not on the screen itself (walking in) has nothing to keep to.
    /// </summary>
    bool BubbleFits(bool left, float width, float k)
    {
        var view = UiCamera.Current?.ViewBox;
        if (go == null || go.IsDestroyed || view == null)
            return true;
        var screen = view.Value;
        float x = go.WorldPosition.X, s = 1f / k;
        if (x < screen.MinX || x > screen.MaxX)
            return true;
        return left
            ? x + s * kLeftContainerX + kLeftBubbleX - width >= screen.MinX
            : x + s * kRightContainerX + width <= screen.MaxX;
    }

    /// <summary>How much larger than the other characters this one is drawn.</summary>
    float SpeechScale()
    {
        if (go == null || go.IsDestroyed)
            return 1f;
        float own = MathF.Abs(go.WorldScale.Y);
        var container = CharacterContainer;
        float reference = container != null && !container.IsDestroyed ? MathF.Abs(container.WorldScale.Y) : 1f;
        float s = reference > 0f ? own / reference : own;
        return s > 0.01f ? s : 1f;
    }

    public void Speak(string text) => Speak(text, EForceSpeechDirection.None);

    public void Speak(string text, EForceSpeechDirection direction) =>
        Speak(text, DefaultSpeechSeconds(text), direction);

    /// <summary>Shows the line for <paramref name="duration"/> seconds; a later line is not cleared by this one's timer.</summary>
    public void Speak(string text, float duration, EForceSpeechDirection direction)
    {
        SetSpeechText(text, direction);
        if (string.IsNullOrEmpty(text))
            return;
        Utils.CallLater(() =>
        {
            if (go != null && !go.IsDestroyed && SpeechText == text)
                SetSpeechText("");
        }, duration);
    }

    public static float DefaultSpeechSeconds(string text) => (text?.Length ?? 0) * kSpeechSecondsPerCharacter + kSpeechBaseSeconds;

    /// <summary>Removes the speech bubble for good.</summary>
    public void DestroySpeech()
    {
        speechContainer?.Destroy();
        speechContainer = null;
        _speechLabel = null;
        _speechBubble = null;
        _speechPop = null;
    }

    // ---------------------------------------------------------------- stations

    /// <summary>
    /// Sends the character to a station's spot (walking, or put there at once); on arrival it starts work. The
    /// station is stored with the employee.
    /// </summary>
    public void GoToWork(EWorkStation station, bool instantly)
    {
        var scene = SceneBase.Current;
        if (scene == null || metaEmployee == null || controller == null)
            return;
        metaEmployee.station = station;
        MetaEmployeeManager.Instance.Dirty = true;
        var spot = scene.StationSpot(station);
        if (spot == null)
            return;
        if (instantly)
            controller.AlignTo(spot);
        controller.MoveTo(spot, false, controller.DoWorkOnArrival, false, false);
    }

    /// <summary>Puts the character where its station says at once (after a scene change): at its station, or at the idle spot.</summary>
    public void AlignToStation()
    {
        var scene = SceneBase.Current;
        if (scene == null || metaEmployee == null || controller == null)
            return;
        // The station an employee last worked at stays on their record after the batch; only a worker of the batch
        // now brewing belongs at a station. Anyone else is placed as the idle staff are (a game loaded after its
        // batch finished: otherwise each walked back from the door the way they first came in).
        var station = WorksOnCurrentBatch() ? metaEmployee.station : EWorkStation.Idle;
        switch (station)
        {
            case EWorkStation.Idle:
                controller.AlignTo(scene.station01);
                controller.wanderEnabled = true;
                controller.MoveToIdleLocation();
                // Straight onto the free node it was given near the idle spot: idle staff placed together (a scene
                // change, a game's load) each stand on a spot of their own instead of in one heap.
                controller.StandOnClaimedNode();
                break;
            case EWorkStation.Cleaning:
            case EWorkStation.Mashing:
            case EWorkStation.Boiling:
            case EWorkStation.Fermenting:
            case EWorkStation.Packaging:
                controller.AlignTo(scene.StationSpot(metaEmployee.station));
                break;
        }
    }

    bool WorksOnCurrentBatch()
    {
        var batch = BrewingLine.Instance.currentBatch;
        if (batch?.workers == null)
            return false;
        foreach (var worker in batch.workers)
            if (worker != null && worker.metaEmployeeId == metaEmployee.id)
                return true;
        return false;
    }

    public override string ToString() => go?.Name ?? "Character";
}

/// <summary>Sprite names of the character art the code refers to.</summary>
public static class CharacterArtNames
{
    public const string Shadow = Vorn.Game.Art.CharacterArt.ShadowSprite;
}
