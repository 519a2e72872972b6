using System.Numerics;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

namespace Qel;

/// <summary>
/// A brewery scene: the picture behind the staff characters, made from a template with the spots where workers
/// stand, the idle spot, the equipment places, the television, a progress bar for the batch being brewed and the
/// graph of path nodes the characters walk on. Each kind is built once, the first time the root object switches to
/// it, and then only shown and hidden. It places the player's equipment, keeps the pool of mice and answers the
/// characters' questions about spots and nearest nodes.
/// </summary>
public abstract class SceneBase : IBrewingScene
{
    public const string kPathPrefix = "Prefabs/Scenes/";

    public Node PrefabGo;
    public Node station01, station02;
    public Node cleaningStation, mashingStation, boilingStation, fermentingStation, packagingStation;
    public Node idle01, idle02, idle03, idle04, idle05;
    public Node cleaningEquipmentLocation, mashingEquipmentLocation, boilingEquipmentLocation,
        fermentingEquipmentLocation, packagingEquipmentLocation, tvLocation;

    Sprite _progressBar;
    float _progressMaxScale;
    CharacterPathNode[] _pathNodes = Array.Empty<CharacterPathNode>();
    public SceneInfo info;
    readonly InstancePool<CharacterMouse> _mice;
    Node _tvSpeechBubble;
    DeferredMethod _speechBubbleDm;
    UiEvents _tvBubbleEvents;
    Action<Node> _tvBubbleClicked;

    public static EquipmentSprite cleaningSprite, mashingSprite, boilingSprite, fermentingSprite, packagingSprite, tvSprite;
    static Node _sceneContainer;

    static SceneBase() => FrameworkReset.Register(ResetStatics);

    static void ResetStatics()
    {
        cleaningSprite = mashingSprite = boilingSprite = fermentingSprite = packagingSprite = tvSprite = null;
        _sceneContainer = null;
    }

    protected SceneBase()
    {
        _mice = new InstancePool<CharacterMouse>();
        Init();
    }

    /// <summary>The template's name under "Prefabs/Scenes/".</summary>
    public abstract string PrefabPath { get; }
    /// <summary>The television template that goes with the scene.</summary>
    public abstract string TvPrefabPath { get; }

    /// <summary>The scene the root object shows, or null.</summary>
    public static SceneBase Current => VornMain.Instance?.CurrentScene as SceneBase;

    /// <summary>"SceneContainer", beside the UI camera, behind the characters.</summary>
    public static Node SceneContainer
    {
        get
        {
            if (_sceneContainer == null || _sceneContainer.IsDestroyed)
                _sceneContainer = Node.FindGlobal(GameSceneLayout.kSceneContainer);
            return _sceneContainer;
        }
    }

    public IReadOnlyList<CharacterPathNode> PathNodes => _pathNodes;
    public Sprite ProgressBar => _progressBar;
    public InstancePool<CharacterMouse> Mice => _mice;
    public Node TvSpeechBubble => _tvSpeechBubble;

    // ---------------------------------------------------------------- building

    /// <summary>Builds the scene from its template (once per kind) and leaves it hidden.</summary>
    public virtual void Init()
    {
        BreweryScenes.EnsureComponentsRegistered();
        PrefabGo = Utils.InstantiateObject(kPathPrefix + PrefabPath, SceneContainer);
        if (PrefabGo == null)
        {
            Log.Error("Could not build the scene " + PrefabPath + ": its template is missing.");
            return;
        }
        station01 = Child("station01");
        station02 = Child("station02");
        cleaningStation = Child("station03");
        mashingStation = Child("station04");
        boilingStation = Child("station05");
        fermentingStation = Child("station06");
        packagingStation = Child("station07");
        idle01 = Child("idle01");
        idle02 = Child("idle02");
        idle03 = Child("idle03");
        idle04 = Child("idle04");
        idle05 = Child("idle05");
        cleaningEquipmentLocation = Child("cleaningEquipment");
        mashingEquipmentLocation = Child("mashingEquipment");
        boilingEquipmentLocation = Child("boilingEquipment");
        fermentingEquipmentLocation = Child("fermentingEquipment");
        packagingEquipmentLocation = Child("packagingEquipment");
        tvLocation = Child("tv");
        _progressBar = Child("progressBar")?.Get<Sprite>();
        _progressMaxScale = _progressBar?.Node.LocalScale.X ?? 0f;

        cleaningSprite ??= new EquipmentSprite();
        mashingSprite ??= new EquipmentSprite();
        boilingSprite ??= new EquipmentSprite();
        fermentingSprite ??= new EquipmentSprite();
        packagingSprite ??= new EquipmentSprite();
        tvSprite ??= new EquipmentSprite();

        var nodes = new List<CharacterPathNode>();
        PrefabGo.GetAllInChildren(nodes);
        _pathNodes = nodes.ToArray();
        info = PrefabGo.Get<SceneInfo>();
        Hide();
    }

    // Spots may sit anywhere under the scene object; the first one of a name wins.
    Node Child(string name) => FindByName(PrefabGo, name);

    static Node FindByName(Node root, string name)
    {
        if (root == null)
            return null;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (child.Name == name)
                return child;
        }
        for (int i = 0; i < root.ChildCount; i++)
        {
            var found = FindByName(root.GetChild(i), name);
            if (found != null)
                return found;
        }
        return null;
    }

    // ---------------------------------------------------------------- showing

    /// <summary>Mice put away, the characters and the scene hidden.</summary>
    public void Hide()
    {
        ReleaseMiceInstances();
        CharacterBase.CharacterContainer?.SetActive(false);
        PrefabGo?.SetActive(false);
    }

    /// <summary>The scene and the characters shown, the equipment in use placed.</summary>
    public void Show()
    {
        PrefabGo?.SetActive(true);
        CharacterBase.CharacterContainer?.SetActive(true);
        UpdateEquipment();
    }

    /// <summary>Every path node becomes free (the root object leaves the scene).</summary>
    public void VacateAllNodes()
    {
        foreach (var n in _pathNodes)
        {
            if (n != null)
                n.occupied = false;
        }
    }

    void IBreweryScene.FreeAllPathNodes() => VacateAllNodes();

    /// <summary>The bar shows <paramref name="val"/> (0..1) of its length; it hides at 0 and while the scene is hidden.</summary>
    public void SetProgress(float val)
    {
        if (_progressBar?.Node == null)
            return;
        bool show = PrefabGo != null && PrefabGo.ActiveInHierarchy && !Utils.Approx(val, 0f);
        _progressBar.Node.SetActiveSelf(show);
        _progressBar.Node.SetLocalScaleX(Math.Clamp(val, 0f, 1f) * _progressMaxScale);
    }

    // ---------------------------------------------------------------- spots and nodes

    /// <summary>Where an equipment piece of a station stands (the first station spot for the idle station and anything else).</summary>
    public Vector3 GetPosition(EWorkStation station)
    {
        Node spot = station switch
        {
            EWorkStation.Cleaning => cleaningEquipmentLocation,
            EWorkStation.Mashing => mashingEquipmentLocation,
            EWorkStation.Boiling => boilingEquipmentLocation,
            EWorkStation.Fermenting => fermentingEquipmentLocation,
            EWorkStation.Packaging => packagingEquipmentLocation,
            _ => station01,
        };
        spot ??= station01;
        return spot?.LocalPosition ?? Vector3.Zero;
    }

    /// <summary>The spot where a worker of the station stands; null for stations nobody works at.</summary>
    public Node StationSpot(EWorkStation station) => station switch
    {
        EWorkStation.Cleaning => cleaningStation,
        EWorkStation.Mashing => mashingStation,
        EWorkStation.Boiling => boilingStation,
        EWorkStation.Fermenting => fermentingStation,
        EWorkStation.Packaging => packagingStation,
        _ => null,
    };

    public CharacterPathNode GetNodeByName(string name)
    {
        foreach (var n in _pathNodes)
        {
            if (n?.Node != null && n.Node.Name == name)
                return n;
        }
        return null;
    }

    /// <summary>
    /// The path node nearest to <paramref name="pos"/> (the earlier on a tie), skipping claimed nodes when asked and
    /// the mouse holes unless mice may use them; null when every node is skipped.
    /// </summary>
    public CharacterPathNode GetNearestNode(Vector3 pos, bool ignoreOccupiedNodes, bool allowMouseNodes)
    {
        CharacterPathNode best = null;
        float bestSq = float.MaxValue;
        var holes = info?.mouseSpawnLocationNodes;
        foreach (var n in _pathNodes)
        {
            if (n?.Node == null)
                continue;
            if (ignoreOccupiedNodes && n.occupied)
                continue;
            if (!allowMouseNodes && holes != null && Array.IndexOf(holes, n) >= 0)
                continue;
            float sq = Vector3.DistanceSquared(n.Node.LocalPosition, pos);
            if (sq < bestSq)
            {
                bestSq = sq;
                best = n;
            }
        }
        return best;
    }

    // ---------------------------------------------------------------- equipment

    /// <summary>Shows each piece of equipment the player uses at its place.</summary>
    public void UpdateEquipment()
    {
        var user = MetaPlayerManager.User;
        if (user?.equipment == null)
            return;
        foreach (int id in user.equipment)
        {
            var piece = MetaEquipmentManager.Instance.Get(id);
            if (piece == null)
                continue;
            switch (piece.type)
            {
                case EWorkStation.Cleaning:
                    Place(cleaningSprite, piece, cleaningEquipmentLocation);
                    break;
                case EWorkStation.Mashing:
                    Place(mashingSprite, piece, mashingEquipmentLocation);
                    break;
                case EWorkStation.Boiling:
                    Place(boilingSprite, piece, boilingEquipmentLocation);
                    break;
                case EWorkStation.Fermenting:
                    Place(fermentingSprite, piece, fermentingEquipmentLocation);
                    break;
                case EWorkStation.Packaging:
                    Place(packagingSprite, piece, packagingEquipmentLocation);
                    break;
                case EWorkStation.Tv:
                    Place(tvSprite, piece, tvLocation);
                    BindTvSpeechBubble();
                    break;
            }
        }
    }

    static void Place(EquipmentSprite sprite, MetaEquipment piece, Node location)
    {
        if (sprite == null)
            return;
        sprite.Populate(piece);
        sprite.AlignTo(location);
    }

    void BindTvSpeechBubble()
    {
        if (_tvBubbleEvents != null && _tvBubbleClicked != null)
            _tvBubbleEvents.Click -= _tvBubbleClicked;
        _tvBubbleEvents = null;
        _tvSpeechBubble = tvSprite?.go?.Find("speech");
        if (_tvSpeechBubble == null)
            return;
        _tvSpeechBubble.SetActive(false);
        _tvBubbleClicked ??= TvSpeechBubbleClicked;
        _tvBubbleEvents = UiEvents.Get(_tvSpeechBubble);
        _tvBubbleEvents.Click -= _tvBubbleClicked;
        _tvBubbleEvents.Click += _tvBubbleClicked;
    }

    /// <summary>The television says something for <paramref name="duration"/> seconds (a tap closes it early).</summary>
    public void ShowTVSpeechBubble(float duration)
    {
        if (_tvSpeechBubble == null || _tvSpeechBubble.IsDestroyed)
            return;
        _tvSpeechBubble.SetActive(true);
        var clips = _tvSpeechBubble.Get<ClipPlayer>();
        if (clips?.DefaultClip != null)
            clips.Play(clips.DefaultClip);
        _speechBubbleDm?.Cancel();
        _speechBubbleDm = Utils.CallLater(() =>
        {
            _speechBubbleDm = null;
            if (_tvSpeechBubble != null && !_tvSpeechBubble.IsDestroyed)
                _tvSpeechBubble.SetActive(false);
        }, duration);
    }

    public void TvSpeechBubbleClicked(Node go)
    {
        _speechBubbleDm?.Cancel();
        _speechBubbleDm = null;
        if (_tvSpeechBubble != null && !_tvSpeechBubble.IsDestroyed)
            _tvSpeechBubble.SetActive(false);
    }

    // ---------------------------------------------------------------- mice

    /// <summary>Sends one mouse from one mouse hole to another; it vanishes when it gets there.</summary>
    public void SpawnMouse()
    {
        var holes = info?.mouseSpawnLocationNodes;
        if (holes == null || holes.Length < 2)
        {
            Log.Warning("The scene " + PrefabPath + " has fewer than two mouse spawn nodes; no mouse comes out.");
            return;
        }
        if (MetaEmployeeManager.Instance.Get(MetaEmployeeManager.kMouseId) == null)
        {
            Log.Warning("There is no mouse employee (id " + MetaEmployeeManager.kMouseId + "); no mouse comes out.");
            return;
        }
        var mouse = _mice.GetItem();
        var user = MetaPlayerManager.User;
        if (user != null && user.mouseOutfitId != -1)
            mouse.controller?.SpriteAnimation?.SetOutfit(user.mouseOutfitId);

        int start = Utils.RandomRange(0, holes.Length - 1);
        int end = start;
        while (end == start)
            end = Utils.RandomRange(0, holes.Length - 1);

        mouse.Visible = true;
        mouse.SetInUse();
        var c = mouse.controller;
        if (c == null)
            return;
        if (OptionsManager.Instance.slowMice)
            c.SetMovementCapabilities(Utils.RandomRange(120f, 350f), 3000f);
        else
            c.SetMovementCapabilities(Utils.RandomRange(350f, 500f), 5000f);
        c.AlignTo(holes[start].Node);
        c.MoveTo(holes[end].Node, false, mouse.Release, false, true);
    }

    /// <summary>Every mouse of the scene goes back to the pool.</summary>
    public void ReleaseMiceInstances() => _mice.ReleaseAll();

    /// <summary>The mouse hole that no later one beats on both x and y.</summary>
    public CharacterPathNode TopRightmostMouseSpawnLocation
    {
        get
        {
            var holes = info?.mouseSpawnLocationNodes;
            if (holes == null || holes.Length == 0)
                return null;
            var pick = holes[0];
            foreach (var n in holes)
            {
                if (n?.Node == null || pick?.Node == null)
                    continue;
                var p = n.Node.LocalPosition;
                var q = pick.Node.LocalPosition;
                if (p.X > q.X && p.Y > q.Y)
                    pick = n;
            }
            return pick;
        }
    }
}

/// <summary>A scene kind with one lazily built instance.</summary>
public abstract class SceneBaseSingleton<T> : SceneBase where T : SceneBaseSingleton<T>
{
    public static T Instance => Singleton<T>.Instance;
}

/// <summary>The first brewery: a garage behind the family house.</summary>
public sealed class GarageScene : SceneBaseSingleton<GarageScene>
{
    GarageScene() { }
    public override string PrefabPath => "SceneGarage";
    public override string TvPrefabPath => "Prefabs/Game/Equipment/TV/TV01";
}

/// <summary>The second brewery: a brick workshop downtown.</summary>
public sealed class DowntownScene : SceneBaseSingleton<DowntownScene>
{
    DowntownScene() { }
    public override string PrefabPath => "SceneDowntown";
    public override string TvPrefabPath => "Prefabs/Game/Equipment/TV/TV02";
}

/// <summary>The last brewery: the brewhouse on the hill.</summary>
public sealed class SlickScene : SceneBaseSingleton<SlickScene>
{
    SlickScene() { }
    public override string PrefabPath => "SceneSlick";
    public override string TvPrefabPath => "Prefabs/Game/Equipment/TV/TV03";
}

/// <summary>The scene of the intro: the host greets the new brewer in front of the empty garage.</summary>
public sealed class IntroScene : SceneBaseSingleton<IntroScene>
{
    IntroScene() { }
    public override string PrefabPath => "SceneIntro";
    public override string TvPrefabPath => "Prefabs/Game/Equipment/TV/TV02";
}
