using System.Globalization;
using Vorn.Platform.Services;
using VornData;

namespace Qel;

/// <summary>The game service a build talks to.</summary>
public enum EServiceType
{
    None = 0,
    Google = 1,
    iOS = 2,
    Amazon = 3,
}

/// <summary>The last thing that went wrong with the cloud save, for the title screen's message.</summary>
public enum EErrorType
{
    None = 0,
    HeaderDownloadFailed = 1,
    HeaderDeserializationFailed = 2,
    FileDownloadFailed = 3,
    FileDeserializationFailed = 4,
}

/// <summary>
/// The link to the platform's game service: signing the player in and out (and remembering across starts that the
/// player uses the service), one achievement per challenge, the three leaderboards, the service's own screens, the
/// per-game flag that a game's achievements and best scores must be sent again, and the state of the cloud save.
/// <para>
/// Every report first checks that the player signed in and is still authenticated, and is silently dropped
/// otherwise: nothing waits or retries here, and the resubmission flag is what brings dropped reports back later.
/// What the service does with a report (queueing, sending, its dialogs) is the service's own; the build chooses the
/// service (<see cref="Service"/>): on the desktop a local one that keeps its records on this machine.
/// </para>
/// </summary>
public sealed partial class SocialManager
{
    public const bool kEnabled = true;
    public const string kSocialUsedKey = "vorn_socialUsed";
    /// <summary>Kept for the stored preferences of earlier versions; nothing reads or writes it.</summary>
    public const string kDoNotShowCloudSavingPromptKey = "vorn_dontShowCloudSavingPrompt";
    /// <summary>The per-game resubmission flag's preference key; {0} is the game's player id.</summary>
    public const string kUpdateSocialKeyFormat = "{0}_update_social";

    public static SocialManager Instance => Singleton<SocialManager>.Instance;

    GameServiceSettings _settings;
    IGameService _service;

    SocialManager() { }

    /// <summary>The build's identifiers (read from the settings file on first use).</summary>
    public GameServiceSettings Settings
    {
        get => _settings ??= GameServiceSettings.Load();
        set => _settings = value;
    }

    /// <summary>The game service itself; the local service of the desktop unless the build or a test puts another in place.</summary>
    public IGameService Service
    {
        get => _service ??= new LocalGameService(Settings, AchievementTitle);
        set => _service = value;
    }

    // The identifiers of the three leaderboards (both completion entries name the same leaderboard).
    public string kLeaderboardGameCompletionNormalGoogleId => Settings.LeaderboardGameCompletionNormal;
    public string kLeaderboardGameCompletionNGPlusGoogleId => Settings.LeaderboardGameCompletionNewGamePlus;
    public string kLeaderboardHighestBatchQuality => Settings.LeaderboardHighestBatchQuality;
    public string kLeaderboardHighestBatchProfit => Settings.LeaderboardHighestBatchProfit;

    /// <summary>The service in use; set at start-up.</summary>
    public EServiceType ServiceType { get; private set; }

    /// <summary>The last cloud-save failure.</summary>
    public EErrorType LastError { get; private set; }

    /// <summary>Level time of the last cloud save.</summary>
    public float LastSaveSeconds { get; private set; }

    public bool forceShowArtWarning;

    public void UseService(EServiceType type) => ServiceType = type;

    /// <summary>
    /// The service's name as the sign-in texts use it. The platform's service goes by what the service in place
    /// calls itself, so the desktop's local stand-in says it is this computer rather than borrowing a platform's name.
    /// </summary>
    public string ServiceName => ServiceType switch
    {
        EServiceType.Google => Service.DisplayName is { Length: > 0 } name ? name : "Google",
        EServiceType.iOS => "Game Center",
        EServiceType.Amazon => "GameCircle",
        _ => "Social Features",
    };

    /// <summary>
    /// Whether the game keeps a game in the cloud on this build: only with a service that keeps cloud saves. Texts
    /// that speak of cloud saving (the sign-in failure, the load failure, the disabled notice) leave it out otherwise.
    /// </summary>
    public bool CloudSavingExists => ServiceType == EServiceType.Google && Service.KeepsCloudSaves;

    /// <summary>The text of the "Sign In Failed" dialog; it names cloud saving only where the build has it.</summary>
    public static string SignInFailedText(string serviceName, bool cloudSaving) => string.Format(CultureInfo.InvariantCulture,
        cloudSaving
            ? "Unable to sign into {0}.  Features such as leaderboards, achievements, and cloud saving will temporarily be disabled.\n\nPlease check your internet connection and try again later."
            : "Unable to sign into {0}.  Features such as leaderboards and achievements will temporarily be disabled.\n\nPlease check your internet connection and try again later.",
        serviceName);

    public void ResetLastSaveSeconds() => LastSaveSeconds = Vorn.Platform.Scene.Time.Level;

    // ---------------------------------------------------------------- sign-in

    /// <summary>
    /// Signs the player in. Nothing happens (and the callback is not called) unless the build uses its game
    /// service. A success is remembered ("vorn_socialUsed" = 1), so the next start signs in again; a failure changes
    /// nothing, and the callback gets the result either way.
    /// </summary>
    public void SignIn(Action<bool> onResponse)
    {
        if (ServiceType != EServiceType.Google)
            return;
        var service = Service;
        service.Activate(debugLog: true);
        service.Authenticate(success =>
        {
            if (success)
                Preferences.SetInt(kSocialUsedKey, 1);
            onResponse?.Invoke(success);
        });
    }

    /// <summary>Signs out: the next start does not sign in, and the cloud-save header is forgotten.</summary>
    public void SignOut()
    {
        Preferences.SetInt(kSocialUsedKey, 0);
        Service.SignOut();
        ForgetCloudSaveHeader();
    }

    /// <summary>The player signed in before and has not signed out since.</summary>
    public bool PlayerUsesSocial => Preferences.HasKey(kSocialUsedKey) && Preferences.GetInt(kSocialUsedKey, 0) != 0;

    /// <summary>The player uses the service and the service reports them signed in.</summary>
    public bool PlayerIsSignedInAchievementsLeaderboards => PlayerUsesSocial && Service.IsAuthenticated;

    // ---------------------------------------------------------------- achievements

    /// <summary>Shows the challenge's achievement to the player (progress 0).</summary>
    public void RevealAchievement(MetaChallenge challenge)
    {
        string id = AchievementIdOf(challenge);
        if (id.Length == 0 || ServiceType != EServiceType.Google || !PlayerIsSignedInAchievementsLeaderboards)
            return;
        Service.RevealAchievement(id);
    }

    /// <summary>Unlocks the challenge's achievement (progress 100).</summary>
    public void UnlockAchievement(MetaChallenge challenge)
    {
        string id = AchievementIdOf(challenge);
        if (id.Length == 0 || ServiceType != EServiceType.Google || !PlayerIsSignedInAchievementsLeaderboards)
            return;
        Service.UnlockAchievement(id);
    }

    /// <summary>
    /// The achievement of a challenge: the identifier its row carries, else the one the build's settings give its id;
    /// empty when it has none (nothing is reported for it).
    /// </summary>
    public string AchievementIdOf(MetaChallenge challenge)
    {
        if (challenge == null)
            return "";
        string own = challenge.socialIdGoogle?.Trim();
        return string.IsNullOrEmpty(own) ? Settings.AchievementForChallenge(challenge.id) : own;
    }

    // The name a local service shows for an achievement: the challenge it belongs to, while the challenges are loaded.
    string AchievementTitle(string achievementId)
    {
        var challenges = MetaChallengeManager.Instance;
        if (!challenges.Loaded)
            return null;
        foreach (var challenge in challenges.Data)
        {
            if (challenge != null && AchievementIdOf(challenge) == achievementId)
                return challenge.Name;
        }
        return null;
    }

    // ---------------------------------------------------------------- leaderboards

    /// <summary>
    /// The career's completion time in hundredths of game weeks (months × 4 × 100, truncated); a "New Game +" career
    /// reports to the same leaderboard.
    /// </summary>
    public void SubmitHighScoreGameCompletion(bool isNewGamePlus, float months)
    {
        string id = isNewGamePlus ? kLeaderboardGameCompletionNGPlusGoogleId : kLeaderboardGameCompletionNormalGoogleId;
        float score = months * 4f * 100f;
        if (CanSubmit(id) && TruncatedScore(score, "completion time", out long value))
            Service.SubmitScore(id, value);
    }

    public void SubmitHighScoreBatchQuality(int quality)
    {
        if (CanSubmit(kLeaderboardHighestBatchQuality))
            Service.SubmitScore(kLeaderboardHighestBatchQuality, quality);
    }

    /// <summary>A batch's profit, truncated to whole coins.</summary>
    public void SubmitHighScoreBatchProfit(float profit)
    {
        if (CanSubmit(kLeaderboardHighestBatchProfit) && TruncatedScore(profit, "batch profit", out long value))
            Service.SubmitScore(kLeaderboardHighestBatchProfit, value);
    }

    bool CanSubmit(string leaderboardId) =>
        !string.IsNullOrEmpty(leaderboardId) && ServiceType == EServiceType.Google && PlayerIsSignedInAchievementsLeaderboards;

    // A broken number (not finite, beyond a 64-bit score) would reach the leaderboard as an arbitrary score.
    static bool TruncatedScore(float score, string what, out long value)
    {
        value = 0;
        if (!float.IsFinite(score) || score >= 9.2e18f || score <= -9.2e18f)
        {
            Log.Warning("Not submitting " + what + " " + score.ToString(CultureInfo.InvariantCulture) + ": not a score.");
            return false;
        }
        value = (long)score;
        return true;
    }

    // ---------------------------------------------------------------- the service's screens

    /// <summary>The service's screen of all leaderboards (callers offer it only while signed in).</summary>
    public void ShowLeaderboards()
    {
        if (PlayerIsSignedInAchievementsLeaderboards)
            Service.ShowLeaderboardsUI();
    }

    /// <summary>The service's achievements screen (callers offer it only while signed in).</summary>
    public void ShowAchievements()
    {
        if (PlayerIsSignedInAchievementsLeaderboards)
            Service.ShowAchievementsUI();
    }

    // ---------------------------------------------------------------- resubmission flag

    /// <summary>Raises ("{0}_update_social" = 1) or removes the flag that a game's achievements and best scores must be sent again.</summary>
    public void SetPlayerScoresAndAchievementsNeedSubmitting(int pid, bool val)
    {
        string key = string.Format(CultureInfo.InvariantCulture, kUpdateSocialKeyFormat, pid);
        if (val)
            Preferences.SetInt(key, 1);
        else
            Preferences.DeleteKey(key);
    }

    public bool PlayerScoresAndAchievementsNeedSubmitting(int pid) =>
        Preferences.HasKey(string.Format(CultureInfo.InvariantCulture, kUpdateSocialKeyFormat, pid));
}
