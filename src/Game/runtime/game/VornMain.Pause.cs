using Qel;
using VornData;

// The pause requests: the game is paused while at least one named request is active. The clock adds no game time
// and the runtimes stop; deferred calls, the per-frame listeners and the screens go on.
public sealed partial class VornMain
{
    public const string kPauseSystem = "system";
    public const string kPausePlayer = "player";
    public const string kPauseAuto = "autoPause";

    int _numPauseRequests;
    readonly Dictionary<string, bool> _pauseRequestedById = new();

    /// <summary>Whether screens may raise "autoPause"; the player's toggle switches it off until the scene view is left.</summary>
    public bool autoPauseCurrentlyAllowed = true;

    /// <summary>The on-screen pause button, registered by the button itself; may be missing.</summary>
    public PauseButton pauseButton;

    /// <summary>True while the root object exists and at least one pause request is active.</summary>
    public static bool IsPaused => Instance != null && Instance.Paused;

    /// <summary>True while at least one pause request is active.</summary>
    public bool Paused => _numPauseRequests > 0;

    /// <summary>The number of active requests.</summary>
    public int PauseRequestCount => _numPauseRequests;

    /// <summary>Whether the request with this id is active.</summary>
    public bool IsPauseRequested(string id) => id != null && _pauseRequestedById.TryGetValue(id, out bool on) && on;

    /// <summary>The ids of the active requests (a copy).</summary>
    public IReadOnlyList<string> ActivePauseRequests => _pauseRequestedById.Where(p => p.Value).Select(p => p.Key).ToArray();

    /// <summary>
    /// Raises (true) or clears (false) the request under <paramref name="id"/>. One entry per id: raising an active
    /// request or clearing an inactive one changes nothing. The indicators are refreshed in every case.
    /// </summary>
    public void SetPause(string id, bool pause)
    {
        if (id == null)
            return;
        if (!_pauseRequestedById.TryGetValue(id, out bool current))
        {
            current = false;
            _pauseRequestedById[id] = false;
        }
        if (current != pause)
        {
            _pauseRequestedById[id] = pause;
            _numPauseRequests += pause ? 1 : -1;
        }
        UpdatePauseIndicators();
    }

    /// <summary>
    /// The player's pause toggle (once the tutorial is done): pauses the game when nothing pauses it, otherwise
    /// withdraws the player's request; an automatic pause is cleared too, and automatic pausing waits until the
    /// scene view is left.
    /// </summary>
    public void PlayerTappedPause()
    {
        if (TutorialManager.Instance.SessionTutorialStep != ETutorialStep.DoneNewUserTutorial)
            return;
        SetPause(kPausePlayer, _numPauseRequests <= 0);
        if (IsPauseRequested(kPauseAuto))
        {
            SetPause(kPauseAuto, false);
            autoPauseCurrentlyAllowed = false;
        }
    }

    /// <summary>
    /// The pause indicator shows while paused on the scene view of a game past its tutorial with no dialog open;
    /// the pause button hides while any request other than the player's and the automatic one is active.
    /// </summary>
    public void UpdatePauseIndicators()
    {
        var user = MetaPlayerManager.User;
        bool indicator = _numPauseRequests > 0
            && user != null
            && user.tutorialStep == ETutorialStep.DoneNewUserTutorial
            && UIManager.CurrentMenu is NoMenu
            && !UIManager.ModalShown;
        PauseIndicator.Instance.Visible = indicator;

        var button = pauseButton;
        if (button == null || button.IsDestroyed)
            return;
        bool blocked = false;
        foreach (var request in _pauseRequestedById)
        {
            if (request.Value && request.Key != kPausePlayer && request.Key != kPauseAuto)
            {
                blocked = true;
                break;
            }
        }
        if (blocked)
            button.Visible = false;
        else if (TutorialManager.Instance.SessionTutorialStep == ETutorialStep.DoneNewUserTutorial)
            button.Visible = true;
    }

    /// <summary>Drops every pause request (leaving a game, before it raises "system" again).</summary>
    void ClearAllPauseRequests()
    {
        _pauseRequestedById.Clear();
        _numPauseRequests = 0;
    }
}
