namespace Qel;

/// <summary>
/// The platform's game service as the game-service link uses it: the player's sign-in, achievements (revealed,
/// advanced by steps, unlocked) and leaderboard scores, and the service's own achievements and leaderboards
/// screens. The service decides itself how it keeps, queues and sends what it is told; it answers on the main
/// thread. <see cref="SocialManager"/> makes every decision of the game (whether the player uses the service, what
/// is reported, when) and talks to whichever implementation the build puts in place.
/// </summary>
public interface IGameService
{
    /// <summary>
    /// What the player reads where the game's texts name the service ("Unable to sign into {0}."): the platform
    /// service's own name, or what a stand-in is ("this computer" for the desktop's local one).
    /// </summary>
    string DisplayName { get; }

    /// <summary>Whether the service keeps saved games in the cloud; texts about cloud saving appear only then.</summary>
    bool KeepsCloudSaves { get; }

    /// <summary>Whether the player is signed in to the service now.</summary>
    bool IsAuthenticated { get; }

    /// <summary>Makes this the service of the game, with its diagnostic log on or off.</summary>
    void Activate(bool debugLog);

    /// <summary>Signs the player in; the callback gets whether it worked (on the main thread).</summary>
    void Authenticate(Action<bool> onResult);

    void SignOut();

    /// <summary>Shows a hidden achievement to the player without unlocking it.</summary>
    void RevealAchievement(string achievementId);

    /// <summary>Advances an achievement that is earned in steps.</summary>
    void IncrementAchievement(string achievementId, int steps);

    void UnlockAchievement(string achievementId);

    /// <summary>Submits a score; the service keeps the player's best.</summary>
    void SubmitScore(string leaderboardId, long score);

    /// <summary>The service's own achievements screen.</summary>
    void ShowAchievementsUI();

    /// <summary>The service's own screen of all leaderboards.</summary>
    void ShowLeaderboardsUI();
}
