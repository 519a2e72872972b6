using System.Numerics;
using Qel;
using Vorn.Platform.Scene;
using VornData;

/// <summary>
/// Walks a character over its scene's path nodes along paths found with A*, speeding up and braking, lets idle
/// characters drift back to the idle spot, and runs the work cycle: a worker who arrives at its station starts work,
/// and when the brewing runtime says the stage is done it hands over, carries the goods to the next station and asks
/// for the next batch state.
/// </summary>
public sealed class CharacterAnimationController : Component
{
    /// <summary>Squared distance that counts as arrived.</summary>
    public const float kDistanceThresholdSq = 2f;
    /// <summary>Squared distance to the last node below which the character brakes (40 units).</summary>
    public const float kDeaccelerationDistanceSq = 1600f;
    /// <summary>The month length at which characters walk at their own speed; shorter months make them quicker.</summary>
    public const float kNormalMonthInSeconds = 40f;

    CharacterBase _character;
    float _maxSpeed = 5f;
    float _currentSpeed;
    float _acceleration;

    public Vector3 targetPos;
    public bool inPlace = true;
    public bool wanderEnabled;
    public float wanderChancePerSecond = 0.05f;
    float _wanderAccumulation;
    /// <summary>Walks while the game is paused (the intro, the credits).</summary>
    public bool allowMovementWhenPaused;
    /// <summary>Turns the sprite towards the walking direction (the mice).</summary>
    public bool rotateTowardMovementDirection;

    CharacterSpriteAnimation _anim;
    Action _onArrivalOneShot;
    bool _specialShown;
    bool _hasTarget;
    readonly List<CharacterPathNode> _nodePath = new();
    readonly List<CharacterPathNode> _aStarOpenSet = new();
    readonly List<CharacterPathNode> _aStarClosedSet = new();
    CharacterPathNode _occupiedNode;
    // The arrivals a hand-over sends the character off with, made once per character rather than at every hand-over.
    Action _doWork, _handOverArrival;

    /// <summary>Starts the work at the station (what a walk to the station ends with).</summary>
    public Action DoWorkOnArrival => _doWork ??= DoWork;

    // At the next station with the goods: on to where the employee works next, and the batch to its next state.
    Action HandOverArrival => _handOverArrival ??= () =>
    {
        MoveToNextStation();
        Brewing.BeginNextState();
    };

    static readonly Comparison<CharacterPathNode> ByFCost = (a, b) => a.FCost.CompareTo(b.FCost);

    public CharacterSpriteAnimation SpriteAnimation => _anim;
    public CharacterBase Character => _character;
    public float MaxSpeed => _maxSpeed;
    public float Acceleration => _acceleration;
    public float CurrentSpeed => _currentSpeed;
    public CharacterPathNode OccupiedNode => _occupiedNode;
    /// <summary>The nodes still to walk, the next one first.</summary>
    public IReadOnlyList<CharacterPathNode> NodePath => _nodePath;
    public bool SpecialShown => _specialShown;

    // ---------------------------------------------------------------- set-up

    public void Init(CharacterBase c, float speed)
    {
        _character = c;
        _maxSpeed = speed;
        _anim = Node.Add<CharacterSpriteAnimation>();
        _anim.PopulateCharacter(c);
        _anim.animateDuringPause = false;
    }

    public void SetMovementCapabilities(float maxSpeed, float acceleration)
    {
        _maxSpeed = maxSpeed;
        _acceleration = acceleration;
    }

    // ---------------------------------------------------------------- placing

    public void AlignTo(Node t)
    {
        if (t != null)
            AlignTo(t.LocalPosition);
    }

    public void AlignTo(Vector3 position)
    {
        if (Node != null && !Node.IsDestroyed)
            Node.LocalPosition = position;
    }

    /// <summary>Places the character so the middle of its sprite is on the spot.</summary>
    public void CenterTo(Node t)
    {
        if (t != null)
            CenterTo(t.LocalPosition);
    }

    public void CenterTo(Vector3 position)
    {
        float half = _character?.sprite?.Node != null ? _character.sprite.Node.LocalScale.Y / 2f : 0f;
        AlignTo(position - new Vector3(0f, half, 0f));
    }

    // ---------------------------------------------------------------- walking

    public void MoveTo(Node t, bool wanderEnabled, Action onArrivalOneShot, bool ignoreOccupiedNodes, bool allowMouseNodes)
    {
        if (t != null)
            MoveTo(t.LocalPosition, wanderEnabled, onArrivalOneShot, ignoreOccupiedNodes, allowMouseNodes);
    }

    public void MoveTo(Vector3 position, bool wanderEnabled, Action onArrivalOneShot, bool ignoreOccupiedNodes, bool allowMouseNodes)
    {
        MoveTo(position, ignoreOccupiedNodes, allowMouseNodes);
        this.wanderEnabled = wanderEnabled;
        _onArrivalOneShot = onArrivalOneShot;
    }

    public void MoveTo(Node t, bool ignoreOccupiedNodes, bool allowMouseNodes)
    {
        if (t != null)
            MoveTo(t.LocalPosition, ignoreOccupiedNodes, allowMouseNodes);
    }

    /// <summary>Walks to the scene's path node nearest to <paramref name="position"/>.</summary>
    public void MoveTo(Vector3 position, bool ignoreOccupiedNodes, bool allowMouseNodes)
    {
        var scene = SceneBase.Current;
        if (scene == null)
            return;
        var goal = scene.GetNearestNode(position, ignoreOccupiedNodes, allowMouseNodes);
        if (goal == null)
        {
            Log.Warning("No path node near " + position + " for " + (_character?.ToString() ?? "a character") + " to walk to.");
            return;
        }
        MoveAlongPathTo(goal);
    }

    /// <summary>
    /// Finds a path from the node nearest the character to <paramref name="endNode"/>; when there is none the old
    /// path stays (with a warning). Either way the character counts as on its way and claims the end node.
    /// </summary>
    public void MoveAlongPathTo(CharacterPathNode endNode)
    {
        var scene = SceneBase.Current;
        if (scene == null || endNode == null || Node == null)
            return;
        bool isMouse = _character?.metaEmployee != null && _character.metaEmployee.id == MetaEmployeeManager.kMouseId;
        var start = scene.GetNearestNode(Node.LocalPosition, false, isMouse);
        if (start == null || !AStar(start, endNode))
        {
            Log.Warning("Could not find path for characterAnimationController from node " + (start?.Node?.Name ?? "(none)")
                + " to node " + endNode.Node?.Name);
        }
        inPlace = false;
        if (_occupiedNode != null)
            _occupiedNode.occupied = false;
        _occupiedNode = endNode;
        endNode.occupied = true;
    }

    /// <summary>Walks to the free node nearest the idle spot.</summary>
    public void MoveToIdleLocation()
    {
        var scene = SceneBase.Current;
        if (scene?.idle01 == null)
            return;
        MoveTo(scene.idle01, true, false);
    }

    /// <summary>
    /// Puts the character at once on the node it has claimed (the end of its walk), standing there with nothing
    /// left to walk; nothing when it has claimed none.
    /// </summary>
    public void StandOnClaimedNode()
    {
        if (_occupiedNode?.Node == null || Node == null)
            return;
        _nodePath.Clear();
        var at = _occupiedNode.Node.LocalPosition;
        AlignTo(at);
        targetPos = at with { Z = Node.LocalPosition.Z };
        _hasTarget = true;
        inPlace = true;
        _currentSpeed = 0f;
    }

    /// <summary>Gives back the node this character has claimed.</summary>
    public void ClearOccupiedNode()
    {
        if (_occupiedNode != null)
            _occupiedNode.occupied = false;
        _occupiedNode = null;
    }

    protected override void Update()
    {
        if (_character == null)
            return;
        if (!allowMovementWhenPaused && VornMain.IsPaused)
            return;
        Walk(Vorn.Platform.Scene.Time.Delta);
    }

    /// <summary>One step of walking along the path, <paramref name="dt"/> seconds long.</summary>
    public void Walk(float dt)
    {
        if (_nodePath.Count == 0 || Node == null)
            return;
        bool wasInPlace = inPlace;
        targetPos = _nodePath[0].Node.LocalPosition;
        _hasTarget = true;
        var pos = Node.LocalPosition;
        var d = targetPos - pos;
        d.Z = 0f;

        if (rotateTowardMovementDirection && _character?.spriteContainer != null)
            _character.spriteContainer.FlipX = d.X > 0f;

        float s = SpeedScale();
        float distSq = d.LengthSquared();
        bool snapped = false;
        if (distSq > kDistanceThresholdSq)
        {
            inPlace = false;
            _anim?.ChangeState(EAnimationState.Walking);
            float speed;
            if (distSq <= kDeaccelerationDistanceSq && _nodePath.Count == 1)
            {
                speed = s * (distSq / kDeaccelerationDistanceSq) * 0.8f * _maxSpeed * 1.35f;
                speed = MathF.Max(speed, 0.35f * _maxSpeed);
                speed = MathF.Min(speed, s * _maxSpeed);
            }
            else
            {
                speed = Math.Clamp(_currentSpeed + s * _acceleration * dt, 0f, s * _maxSpeed);
            }
            _currentSpeed = speed;
            float step = speed * dt;
            if (distSq < step * step)
            {
                Node.LocalPosition = targetPos;
                inPlace = true;
                snapped = true;
            }
            else
            {
                Node.LocalPosition = pos + Vector3.Normalize(d) * step;
                return;
            }
        }
        else
        {
            inPlace = true;
        }

        // A character that started the frame in place and has just reached the next node passes it next frame.
        // (Ending every such frame here would leave it standing for good on a node it is already on.)
        if (wasInPlace && snapped)
            return;
        _nodePath.RemoveAt(0);
        if (_nodePath.Count > 0)
            return;

        if (_anim != null && _anim.State == EAnimationState.Walking)
            _anim.ChangeState(EAnimationState.Idle);
        var arrival = _onArrivalOneShot;
        if (arrival != null)
        {
            _onArrivalOneShot = null;
            arrival();
        }
        if (wanderEnabled)
        {
            _wanderAccumulation += dt;
            if (_wanderAccumulation > 1f)
            {
                _wanderAccumulation = 0f;
                if (Utils.RandomValue >= 1f - wanderChancePerSecond)
                    MoveToIdleLocation();
            }
        }
    }

    /// <summary>1 at the normal month length, faster when months are shorter (1.6 for 25 s months).</summary>
    static float SpeedScale()
    {
        var user = MetaPlayerManager.User;
        float month = user?.monthInSeconds ?? kNormalMonthInSeconds;
        return month > 0f ? kNormalMonthInSeconds / month : 1f;
    }

    /// <summary>Whether the character has walked towards any node yet (so <see cref="targetPos"/> means something).</summary>
    public bool HasTarget => _hasTarget;

    // ---------------------------------------------------------------- search

    /// <summary>
    /// A* from <paramref name="start"/> to <paramref name="goal"/> over the nodes' links, costs being straight-line
    /// distances; on success the path (start first) replaces the one being walked.
    /// </summary>
    public bool AStar(CharacterPathNode start, CharacterPathNode goal)
    {
        _aStarOpenSet.Clear();
        _aStarClosedSet.Clear();
        if (start == null || goal == null)
            return false;
        start.gCost = 0f;
        start.hCost = 0f;
        start.parent = null;
        _aStarOpenSet.Add(start);
        while (_aStarOpenSet.Count > 0)
        {
            var current = _aStarOpenSet[0];
            if (current == goal)
            {
                CreatePath(current);
                return true;
            }
            _aStarOpenSet.RemoveAt(0);
            _aStarClosedSet.Add(current);
            var links = current.connectedNodes;
            if (links == null)
                continue;
            foreach (var neighbour in links)
            {
                if (neighbour == null || neighbour.Node == null)
                    continue;
                float cost = current.gCost + Distance(current, neighbour);
                if (_aStarClosedSet.Contains(neighbour) && neighbour.gCost <= cost)
                    continue;
                bool open = _aStarOpenSet.Contains(neighbour);
                if (open && neighbour.gCost <= cost)
                    continue;
                neighbour.parent = current;
                neighbour.gCost = cost;
                neighbour.hCost = AStarHeuristic(neighbour, goal);
                if (!open)
                    _aStarOpenSet.Add(neighbour);
                _aStarOpenSet.Sort(ByFCost);
            }
        }
        return false;
    }

    public float AStarHeuristic(CharacterPathNode start, CharacterPathNode goal) => Distance(start, goal);

    static float Distance(CharacterPathNode a, CharacterPathNode b) =>
        Vector3.Distance(a.Node.LocalPosition, b.Node.LocalPosition);

    /// <summary>The chain of back-links from <paramref name="current"/> to the start, start first, becomes the path.</summary>
    public void CreatePath(CharacterPathNode current)
    {
        _nodePath.Clear();
        // Back-links are set by this search and cannot loop; the bound only guards against damaged scene data.
        int guard = 0;
        for (var n = current; n != null && guard < 100000; n = n.parent, guard++)
            _nodePath.Add(n);
        _nodePath.Reverse();
    }

    // ---------------------------------------------------------------- the work cycle

    static BrewingLine Brewing => BrewingLine.Instance;

    /// <summary>
    /// The arrival at a station: the worker starts work when the batch is in the stage this station belongs to
    /// (otherwise it just stands there until its own stage sends it again).
    /// </summary>
    public void DoWork()
    {
        var batch = Brewing.currentBatch;
        if (batch == null)
        {
            Log.Warning("Trying to DoWork() with no currentBatch.");
            return;
        }
        var employee = _character?.metaEmployee;
        if (employee == null)
            return;
        bool special = true;
        switch (employee.station)
        {
            case EWorkStation.Cleaning when batch.state is EBatchState.WaitingToBegin or EBatchState.Cleaning:
                _character.Speak("Time to clean!");
                PlaySfx("cleaning");
                var user = MetaPlayerManager.User;
                if (user != null)
                    batch.monthsAtBrewStart = user.GetMonths();
                MetaBeerBatchManager.Instance.Dirty = true;
                SaveManager.Instance.SaveWhenAppropriate();
                break;
            case EWorkStation.Mashing when batch.state == EBatchState.MashingBoiling:
                _character.Speak("Into the mash tun!");
                PlaySfx("mashing");
                break;
            case EWorkStation.Boiling when batch.state == EBatchState.MashingBoiling:
                _character.Speak("Hot hot hot!");
                PlaySfx("boil");
                special = false;
                break;
            case EWorkStation.Fermenting when batch.state == EBatchState.Fermenting:
                _character.Speak("Dance, little yeasties!");
                PlaySfx("fermenting");
                break;
            case EWorkStation.Packaging when batch.state == EBatchState.Packaging:
                _character.Speak("Packing this stuff up...",
                    VornMain.Instance != null && VornMain.Instance.SceneType == EScene.Sleek ? EForceSpeechDirection.Left : EForceSpeechDirection.None);
                PlaySfx("packaging");
                break;
            default:
                return;
        }
        Brewing.currentWorkerInPlace = true;
        _anim?.ChangeState(EAnimationState.Working);
        if (special)
            Utils.CallLater(() => ShowSpecialText(Brewing.currentBatch), 1f);
    }

    static void PlaySfx(string name) => Audio.Instance.PlaySfx(name, 1f, 0.1f, false);

    /// <summary>
    /// The stage is done (or, at the mash tun, half done): the worker says so and hands over, walking the goods to
    /// the next station unless the quick mode skips the walk.
    /// </summary>
    public void FinishWork()
    {
        _specialShown = false;
        var employee = _character?.metaEmployee;
        if (employee == null)
            return;
        var scene = SceneBase.Current;
        bool quick = OptionsManager.Instance.quickModeEnabled;
        switch (employee.station)
        {
            case EWorkStation.Cleaning:
                _character.Speak("Whew!  All Done.", EForceSpeechDirection.Left);
                Brewing.currentWorkerInPlace = false;
                if (quick)
                {
                    Brewing.BeginNextState();
                    MoveToNextStation();
                }
                else
                {
                    HandOverWalk(scene?.mashingStation, HandOverArrival);
                }
                break;
            case EWorkStation.Mashing:
                _character.Speak("Time to boil...");
                _character.GoToWork(EWorkStation.Boiling, false);
                Brewing.currentWorkerInPlace = false;
                break;
            case EWorkStation.Boiling:
                _character.Speak("Finished!", EForceSpeechDirection.Left);
                Brewing.currentWorkerInPlace = false;
                HandOver(quick, scene?.fermentingStation);
                break;
            case EWorkStation.Fermenting:
                _character.Speak("Finally!");
                Brewing.currentWorkerInPlace = false;
                HandOver(quick, scene?.packagingStation);
                break;
            case EWorkStation.Packaging:
                _character.Speak("LET'S TASTE SOME!");
                MoveToNextStation();
                Brewing.BeginNextState();
                break;
        }
    }

    // Boiling and fermenting hand over the same way: to the next station, then the next state.
    void HandOver(bool quick, Node carryTo)
    {
        if (quick)
        {
            MoveToNextStation();
            Brewing.BeginNextState();
            return;
        }
        HandOverWalk(carryTo, HandOverArrival);
    }

    void HandOverWalk(Node carryTo, Action onArrival)
    {
        if (carryTo == null)
        {
            // A scene without the spot: the goods are handed over where the worker stands.
            onArrival();
            return;
        }
        MoveTo(carryTo, false, onArrival, false, false);
    }

    /// <summary>Walks to where the employee works next in this batch, or back to the idle spot.</summary>
    public void MoveToNextStation()
    {
        var employee = _character?.metaEmployee;
        if (employee == null)
            return;
        var next = Brewing.GetNextStation(employee.id, employee.station);
        if (next is EWorkStation.Tv or EWorkStation.Idle)
        {
            MoveToIdleLocation();
            return;
        }
        var scene = SceneBase.Current;
        if (scene == null)
            return;
        MoveTo(scene.GetPosition(next), false, false);
        wanderEnabled = false;
        _onArrivalOneShot = null;
    }

    /// <summary>
    /// When the batch fired the employee's own special ability, a text floats up from the character (once per stage).
    /// </summary>
    public void ShowSpecialText(MetaBeerBatch batch)
    {
        // Scheduled a second ahead: the character may have been fired meanwhile.
        if (batch == null || _specialShown || IsDestroyed)
            return;
        var employee = _character?.metaEmployee;
        if (employee != null && batch.triggeredEffectIds != null && Array.IndexOf(batch.triggeredEffectIds, employee.effectId) >= 0)
        {
            var effect = MetaEffectManager.Instance.Get(employee.effectId);
            var main = VornMain.Instance;
            if (main != null && Node != null)
            {
                var text = main.floatingTextPool.GetItem();
                text.Set(2.5f, new Vector3(0f, kSpecialTextRisePerSecond, 0f));
                Audio.Instance.PlaySfx(effect != null && effect.chance >= 1f ? "notification_2" : "notification_3", 0.5f, 0f, false);
                string line = effect == null || string.IsNullOrEmpty(effect.floatingText)
                    ? "Special Ability Triggered!"
                    : string.Format("[{0}]{1}[-]", "fff668", effect.floatingText);
                text.Go(line, Node.LocalPosition + new Vector3(0f, 30f, 0f), 0f, 20f, 34f);
            }
        }
        _specialShown = true;
    }

    /// <summary>How fast the special-ability text rises, in UI units per second.</summary>
    public const float kSpecialTextRisePerSecond = 19f;
}
