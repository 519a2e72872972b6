using Qel;

namespace Vorn.Runtime.Tests.Services;

/// <summary>
/// A game service that records what it is told ("unlock:ach_a", "score:lb_quality=512", "signout", ...) and signs
/// in with the answer a test chooses: at once, or held until <see cref="AnswerSignIn"/>.
/// </summary>
public sealed class RecordingGameService : IGameService
{
    public readonly List<string> Calls = new();
    public bool SignInSucceeds = true;
    public bool HoldSignIn;
    public bool DebugLog;
    Action<bool> _heldAnswer;

    public bool IsAuthenticated { get; set; }
    /// <summary>The name of the platform's service this one stands in for.</summary>
    public string DisplayName { get; set; } = "Google";
    public bool KeepsCloudSaves { get; set; }

    /// <summary>The reports only (achievements and scores), without sign-in traffic and screens.</summary>
    public IEnumerable<string> Reports => Calls.Where(c => c.StartsWith("reveal:") || c.StartsWith("unlock:")
        || c.StartsWith("increment:") || c.StartsWith("score:"));

    public void Activate(bool debugLog)
    {
        DebugLog = debugLog;
        Calls.Add("activate");
    }

    public void Authenticate(Action<bool> onResult)
    {
        Calls.Add("authenticate");
        if (HoldSignIn)
        {
            _heldAnswer = onResult;
            return;
        }
        AnswerWith(onResult, SignInSucceeds);
    }

    public void AnswerSignIn(bool success)
    {
        var answer = _heldAnswer;
        _heldAnswer = null;
        AnswerWith(answer, success);
    }

    void AnswerWith(Action<bool> onResult, bool success)
    {
        if (success)
            IsAuthenticated = true;
        onResult?.Invoke(success);
    }

    public void SignOut()
    {
        IsAuthenticated = false;
        Calls.Add("signout");
    }

    public void RevealAchievement(string achievementId) => Calls.Add("reveal:" + achievementId);
    public void IncrementAchievement(string achievementId, int steps) => Calls.Add("increment:" + achievementId + "+" + steps);
    public void UnlockAchievement(string achievementId) => Calls.Add("unlock:" + achievementId);
    public void SubmitScore(string leaderboardId, long score) => Calls.Add("score:" + leaderboardId + "=" + score);
    public void ShowAchievementsUI() => Calls.Add("show:achievements");
    public void ShowLeaderboardsUI() => Calls.Add("show:leaderboards");
}
