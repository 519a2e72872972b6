using Qel;
using Vorn.Platform.Services;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Runtime.Tests.Services;

/// <summary>The game-service link in the running game: start-up sign-in, the rules' reports, the resubmission.</summary>
public class SocialWiringTests
{
    const string FirstStepsAchievement = "ach_first_steps", FarAwayAchievement = "ach_far_away", SecretAchievement = "ach_secret";

    // Challenge 10 completes once the tutorial is done; the two others never do in these tests.
    static HarnessContent Content()
    {
        var content = HarnessContent.Standard();
        content.Challenges.Single(c => c.id == HarnessContent.ChallengeFirstSteps).socialIdGoogle = FirstStepsAchievement;
        content.Challenges.Add(new MetaChallengeMisc { id = 11, Name = "Far Away", monthsIsGreaterThan = 5000f, socialIdGoogle = FarAwayAchievement, Visible = true, Locked = true });
        content.Challenges.Add(new MetaChallengeMisc { id = 12, Name = "Secret", monthsIsGreaterThan = 5000f, socialIdGoogle = SecretAchievement, secret = true, Visible = false, Locked = true });
        return content;
    }

    static HarnessOptions Options(RecordingGameService service, bool usedBefore, HarnessContent content = null) => new()
    {
        Content = content ?? Content(),
        BeforeBoot = () =>
        {
            Preferences.SetInt(SocialManager.kSocialUsedKey, usedBefore ? 1 : 0);
            SocialManager.Instance.Settings = ServiceTestBase.TestSettings();
            SocialManager.Instance.Service = service;
        },
    };

    [Theory]
    [InlineData(false, true, 0, false)]
    [InlineData(true, true, 1, false)]
    [InlineData(true, false, 1, true)]
    public void Start_up_signs_in_a_player_who_used_the_service_before(bool usedBefore, bool succeeds, int attempts, bool toldOfFailure)
    {
        var service = new RecordingGameService { SignInSucceeds = succeeds };
        using var game = GameHarness.Boot(Options(service, usedBefore));

        Assert.Equal(attempts, service.Calls.Count(c => c == "authenticate"));
        Assert.Equal(usedBefore && succeeds, SocialManager.Instance.PlayerIsSignedInAchievementsLeaderboards);
        Assert.Equal(toldOfFailure, game.DialogShown("SocialSignInFailedModal"));
        Assert.Equal(EServiceType.Google, SocialManager.Instance.ServiceType);
    }

    [Fact]
    public void A_completed_challenge_unlocks_its_achievement_and_a_finished_batch_reports_its_quality()
    {
        var service = new RecordingGameService();
        using var game = GameHarness.Boot(Options(service, usedBefore: true));
        game.CreateGame("Reporter", 1, HarnessContent.FirstEmployees, tutorialDone: true);
        service.Calls.Clear();

        game.Main.CheckAllChallenges();
        RulesSeams.Host.Value.SubmitHighScoreBatchQuality(321);
        RulesSeams.Host.Value.SubmitHighScoreBatchProfit(45.7f);
        SocialManager.Instance.SubmitHighScoreGameCompletion(false, 10f);

        Assert.Equal(new[] { "unlock:" + FirstStepsAchievement, "score:lb_quality=321", "score:lb_profit=45", "score:lb_career=4000" },
            service.Reports);
    }

    [Fact]
    public void Scores_flagged_while_signed_out_are_all_sent_at_the_next_signed_in_start()
    {
        var service = new RecordingGameService();
        var first = GameHarness.Boot(Options(service, usedBefore: false));
        var player = first.CreateGame("Resubmit", 1, HarnessContent.FirstEmployees, tutorialDone: true);
        // The options screen's submit row, used while signed out.
        SocialManager.Instance.SetPlayerScoresAndAchievementsNeedSubmitting(player.id, true);
        Assert.False(first.Main.ResyncLeaderboardsAndAchievements());
        Assert.True(first.LoadGame(player.id));
        first.Seconds(1);
        Assert.Empty(service.Reports);
        Assert.True(Preferences.HasKey(player.id + "_update_social"));

        var later = new RecordingGameService();
        using var game = first.Reboot(o => o.BeforeBoot = () =>
        {
            Preferences.SetInt(SocialManager.kSocialUsedKey, 1);
            SocialManager.Instance.Settings = ServiceTestBase.TestSettings();
            SocialManager.Instance.Service = later;
        });
        Assert.True(game.LoadGame(player.id));
        later.Calls.Clear();
        game.Seconds(1);

        // Unlocked challenges are unlocked again, locked ones revealed unless secret; the flag goes.
        Assert.Contains("unlock:" + FirstStepsAchievement, later.Reports);
        Assert.Contains("reveal:" + FarAwayAchievement, later.Reports);
        Assert.DoesNotContain(later.Reports, r => r.Contains(SecretAchievement));
        Assert.False(Preferences.HasKey(player.id + "_update_social"));
    }

    [Fact]
    public void On_the_desktop_unlocked_achievements_are_kept_on_this_machine_across_starts()
    {
        var first = GameHarness.Boot(new HarnessOptions
        {
            Content = Content(),
            BeforeBoot = () => SocialManager.Instance.Settings = ServiceTestBase.TestSettings(),
        });
        bool? signedIn = null;
        SocialManager.Instance.SignIn(ok => signedIn = ok);
        Assert.True(signedIn);
        first.CreateGame("Keeper", 1, HarnessContent.FirstEmployees, tutorialDone: true);
        first.Main.CheckAllChallenges();
        first.Frame();
        Assert.True(File.Exists(first.PathOf(LocalGameService.kFileName)));

        using var game = first.Reboot(o => o.BeforeBoot = () => SocialManager.Instance.Settings = ServiceTestBase.TestSettings());
        Assert.True(SocialManager.Instance.PlayerIsSignedInAchievementsLeaderboards);
        var local = Assert.IsType<LocalGameService>(SocialManager.Instance.Service);
        Assert.True(local.GetAchievement(FirstStepsAchievement).Unlocked);

        SocialManager.Instance.ShowAchievements();
        Assert.Contains("ScrollableTextModal", game.OpenDialogs);
    }
}
