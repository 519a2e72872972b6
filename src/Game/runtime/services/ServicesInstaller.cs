using VornData;

namespace Qel;

/// <summary>
/// Connects the game-service link to the runtime's and the rules' seams each time the root object starts: the
/// start-up sign-in, the sign-in texts, the resubmission flag and the resubmission's reports, the game-completion
/// score, the cloud-save calls of a game's start and exit, and the rules' achievements and batch scores.
/// </summary>
static class ServicesInstaller
{
#pragma warning disable CA2255 // the game assembly connects its own layers when it loads
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register() => RuntimeHooks.AddInstaller(Install);
#pragma warning restore CA2255

    internal static void Install()
    {
        RuntimeHooks.SocialUsePlatformService = () => SocialManager.Instance.UseService(EServiceType.Google);
        RuntimeHooks.PlayerUsesSocial = () => SocialManager.Instance.PlayerUsesSocial;
        RuntimeHooks.SocialSignIn = done => SocialManager.Instance.SignIn(done);
        RuntimeHooks.SocialDisplayName = () => SocialManager.Instance.ServiceName;
        RuntimeHooks.CloudSavingExists = () => SocialManager.Instance.CloudSavingExists;
        RuntimeHooks.SocialSignedIn = () => SocialManager.Instance.PlayerIsSignedInAchievementsLeaderboards;
        RuntimeHooks.PlayerScoresAndAchievementsNeedSubmitting = pid => SocialManager.Instance.PlayerScoresAndAchievementsNeedSubmitting(pid);
        RuntimeHooks.SetPlayerScoresAndAchievementsNeedSubmitting = (pid, needed) => SocialManager.Instance.SetPlayerScoresAndAchievementsNeedSubmitting(pid, needed);
        RuntimeHooks.SubmitGameCompletion = (months, newGamePlus) => SocialManager.Instance.SubmitHighScoreGameCompletion(newGamePlus, months);
        RuntimeHooks.PromptForCloudSaving = () => SocialManager.Instance.PromptForCloudSaving();
        RuntimeHooks.ResetLastCloudSaveSeconds = () => SocialManager.Instance.ResetLastSaveSeconds();
        RuntimeHooks.CloudSaveCurrentUser = immediate => SocialManager.Instance.CloudSaveCurrentUser(immediate);

        RulesHooks.RevealAchievement = challenge => SocialManager.Instance.RevealAchievement(challenge);
        RulesHooks.UnlockAchievement = challenge => SocialManager.Instance.UnlockAchievement(challenge);
        RulesHooks.SubmitHighScoreBatchQuality = quality => SocialManager.Instance.SubmitHighScoreBatchQuality(quality);
        RulesHooks.SubmitHighScoreBatchProfit = profit => SocialManager.Instance.SubmitHighScoreBatchProfit(profit);
    }
}
