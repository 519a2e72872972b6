using System.Numerics;
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

// The intro that greets a game without a complete staff, and the character choice it leads to.
public sealed partial class VornMain
{
    IntroSequence _intro;

    /// <summary>The intro now running, or null.</summary>
    public IntroSequence Intro => _intro != null && _intro.Running ? _intro : null;

    /// <summary>
    /// Plays the intro: the intro scene, the host walking in and introducing himself, walking off, and then the
    /// garage and the character choice. Called by the second half of a game's start for a game with fewer than
    /// four staff; the "system" pause is up while it runs, so everything in it runs on deferred calls and walks
    /// and animates while paused.
    /// </summary>
    public void ShowIntro()
    {
        _intro?.Abandon();
        _intro = new IntroSequence(this);
        _intro.Begin();
    }

    /// <summary>Opens the hire screen as the character choice of a new game, offering the four first employees.</summary>
    public void ChooseCharacter()
    {
        RuntimeSeams.Screens.Value.ShowCharacterChoice((int[])MetaEmployeeManager.kDefaultEmployeesToChooseFrom.Clone());
    }
}

/// <summary>
/// One run of the intro: the host character (made for an employee record that no store holds) and the timed
/// lines, walks and scene changes around him. Every step is a deferred call or an arrival, and each checks that
/// this run is still the one that counts (the same game, not abandoned), so a run that outlives its game does
/// nothing.
/// </summary>
public sealed class IntroSequence
{
    public const string kIntroSound = "notification_3";
    public const float kIntroSoundPitch = 0.25f;
    public const float kBackdropFadeSeconds = 2f;
    public const float kGreetingDelaySeconds = 4f;
    public const string kEndTint = "D9CC3C";
    public const float kEndTintDelaySeconds = 2.08f;
    public const float kEndTintSeconds = 2.7f;
    public const float kHostScale = 1.5f;
    /// <summary>How far in front of the scene's own pictures the host stands.</summary>
    public const float kHostZ = -19f;
    /// <summary>The host's speech bubble stands in front of the host.</summary>
    public const float kSpeechZ = -30f;

    public const string kGreeting = "Greetings!";
    public const string kIntroduction = "My name is Zeriv Vaded.";
    public const string kFarewell = "Have fun!";

    /// <summary>The lines after the host's arrival: seconds after arriving, the animation (none: unchanged), the text.</summary>
    public static readonly IReadOnlyList<(float Seconds, EAnimationState? Animation, string Text)> kLines = new (float, EAnimationState?, string)[]
    {
        (4f, EAnimationState.Working, "I'm well known in this area as a brewer and host of notable brewing events."),
        (10f, EAnimationState.Celebrate, "I also help out new brewers such as yourself, but we'll get more acquainted later."),
        (16f, EAnimationState.Idle, "For now it's time to get started in your own brewery!  First choose your Character, then we'll go over the basics."),
        (22.5f, null, kFarewell),
    };

    readonly VornMain _main;
    readonly int _pid;
    readonly List<DeferredMethod> _calls = new();
    CharacterBase _host;
    bool _abandoned;
    bool _finished;

    public IntroSequence(VornMain main)
    {
        _main = main;
        _pid = SaveManager.Instance.LoadedPid;
    }

    /// <summary>The host, while he is on the scene.</summary>
    public CharacterBase Host => _host;

    /// <summary>True from the start until the character choice opens (or the run is abandoned).</summary>
    public bool Running => !_abandoned && !_finished;

    bool StillCounts => Running && SaveManager.Instance.LoadedPid == _pid && _main != null && !_main.IsDestroyed;

    public void Begin()
    {
        _main.ChangeScene(EScene.Intro);
        ScrollingBackgroundMenu.Instance.FadeClear(kBackdropFadeSeconds);
        Audio.Instance.PlaySfx(kIntroSound, kIntroSoundPitch, 0f, false);

        _host = BuildHost();
        CharacterBase.CharacterContainer?.SetActive(false);

        Later(() =>
        {
            _host?.Speak(kGreeting, EForceSpeechDirection.Right);
            Walk(Vector3.Zero, allowMouseNodes: false, Arrived);
        }, kGreetingDelaySeconds);
    }

    /// <summary>Stops this run where it stands: no further line, walk or scene change; the host goes.</summary>
    public void Abandon()
    {
        if (!Running)
            return;
        _abandoned = true;
        foreach (var call in _calls)
            call.Cancel();
        _calls.Clear();
        RemoveHost();
    }

    CharacterBase BuildHost()
    {
        var record = new MetaEmployee
        {
            Name = VornMain.kLegendName,
            pronoun = "he",
            defaultOutfitId = MetaOutfitManager.kCUOutfitId,
            outfitId = MetaOutfitManager.kCUOutfitId,
        };
        var host = new CharacterBase(record);
        var go = host.go;
        if (go == null)
            return host;

        // A drawing panel of its own, under the scene's container: the staff's container is hidden meanwhile.
        go.GetOrAdd<Panel>();
        var container = SceneBase.SceneContainer;
        if (container != null)
            go.SetParent(container);

        var c = host.controller;
        var scene = SceneBase.Current;
        var start = scene?.GetNearestNode(new Vector3(ScreenWidth * 0.6f, 0f, 0f), false, true);
        if (c != null && start != null)
            c.AlignTo(start.Node);
        go.SetLocalPositionZ(kHostZ);
        host.speechContainer?.SetLocalPositionZ(kSpeechZ);

        var depth = go.Get<SpriteDepthUpdater>();
        if (depth != null)
            depth.Enabled = false;
        if (host.sprite != null)
            host.sprite.Depth = -1;

        if (c != null)
        {
            c.allowMovementWhenPaused = true;
            if (c.SpriteAnimation != null)
                c.SpriteAnimation.animateDuringPause = true;
        }
        go.LocalScale = new Vector3(kHostScale, kHostScale, 1f);
        return host;
    }

    void Arrived()
    {
        if (LeaveIfOutlived())
            return;
        _host?.Speak(kIntroduction);
        foreach (var (seconds, animation, text) in kLines)
        {
            Later(() =>
            {
                if (animation.HasValue)
                    _host?.controller?.SpriteAnimation?.ChangeState(animation.Value);
                _host?.Speak(text);
                if (text == kFarewell)
                    Leave();
            }, seconds);
        }
    }

    void Leave()
    {
        Later(() => ScrollingBackgroundMenu.Instance.SetTint(kEndTint, kEndTintSeconds), kEndTintDelaySeconds);
        Walk(new Vector3(-3000f, ScreenHeight * 0.5f, 100f), allowMouseNodes: true, Gone);
    }

    void Gone()
    {
        if (LeaveIfOutlived())
            return;
        _finished = true;
        RemoveHost();
        CharacterBase.CharacterContainer?.SetActive(true);
        _main.ChangeScene(EScene.Garage);
        _main.ChooseCharacter();
    }

    /// <summary>
    /// Sends the host towards the scene node nearest <paramref name="target"/> (no wandering, claimed nodes left
    /// alone). When no walk could start (no scene, no node, no path) the arrival follows at the next pass of the
    /// deferred calls, so the intro never waits for a walk that will not end.
    /// </summary>
    void Walk(Vector3 target, bool allowMouseNodes, Action onArrival)
    {
        var c = _host?.controller;
        if (c != null)
        {
            c.MoveTo(target, false, onArrival, true, allowMouseNodes);
            if (c.NodePath.Count > 0)
                return;
        }
        Later(onArrival, 0f);
    }

    void Later(Action action, float seconds)
    {
        DeferredMethod entry = null;
        entry = Utils.CallLater(() =>
        {
            _calls.Remove(entry);
            if (LeaveIfOutlived())
                return;
            action();
        }, seconds);
        _calls.Add(entry);
    }

    /// <summary>True when this run no longer counts; a run that outlived its game takes its host away.</summary>
    bool LeaveIfOutlived()
    {
        if (StillCounts)
            return false;
        Abandon();
        return true;
    }

    void RemoveHost()
    {
        _host?.Destroy();
        _host = null;
    }

    static float ScreenWidth => UiCamera.Current.DesignWidth;
    static float ScreenHeight => UiCamera.Current.DesignHeight;
}
