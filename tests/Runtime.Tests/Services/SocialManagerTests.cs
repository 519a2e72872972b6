using Qel;
using Vorn.Platform.Services;
using VornData;

namespace Vorn.Runtime.Tests.Services;

public class SocialManagerTests : ServiceTestBase
{
    static MetaChallenge Challenge(int id, string socialId = null) =>
        new MetaChallengeMisc { id = id, Name = "Challenge " + id, socialIdGoogle = socialId };

    void ReportEverything(SocialManager social)
    {
        social.RevealAchievement(Challenge(7));
        social.UnlockAchievement(Challenge(8));
        social.SubmitHighScoreGameCompletion(false, 10f);
        social.SubmitHighScoreBatchQuality(300);
        social.SubmitHighScoreBatchProfit(99f);
    }

    [Fact]
    public void A_player_who_never_signed_in_reports_nothing_even_when_the_service_says_authenticated()
    {
        var social = Social();
        Service.IsAuthenticated = true;

        ReportEverything(social);

        Assert.False(social.PlayerUsesSocial);
        Assert.False(social.PlayerIsSignedInAchievementsLeaderboards);
        Assert.Empty(Service.Reports);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, null)]
    public void Signing_in_remembers_only_a_success(bool succeeds, int? stored)
    {
        var social = Social();
        Service.SignInSucceeds = succeeds;
        var answers = new List<bool>();

        social.SignIn(answers.Add);

        Assert.Equal(new[] { succeeds }, answers);
        Assert.Equal(new[] { "activate", "authenticate" }, Service.Calls);
        Assert.True(Service.DebugLog);
        Assert.Equal(stored.HasValue, Preferences.HasKey("vorn_socialUsed"));
        if (stored.HasValue)
            Assert.Equal(stored.Value, Preferences.GetInt("vorn_socialUsed", -1));
        Assert.Equal(succeeds, social.PlayerIsSignedInAchievementsLeaderboards);
    }

    [Fact]
    public void The_preference_waits_for_the_services_answer_and_no_other_service_signs_in()
    {
        var social = Social();
        Service.HoldSignIn = true;
        bool? answer = null;
        social.SignIn(ok => answer = ok);
        Assert.Null(answer);
        Assert.False(Preferences.HasKey("vorn_socialUsed"));
        Service.AnswerSignIn(true);
        Assert.True(answer);
        Assert.True(social.PlayerUsesSocial);

        // A build on another service never signs in and never answers.
        Service.Calls.Clear();
        social.UseService(EServiceType.None);
        bool called = false;
        social.SignIn(_ => called = true);
        Assert.False(called);
        Assert.Empty(Service.Calls);
    }

    [Fact]
    public void Signing_out_stops_every_report_and_the_next_start_signs_in_no_more()
    {
        var social = SignedIn();
        ReportEverything(social);
        Assert.Equal(5, Service.Reports.Count());
        Service.Calls.Clear();

        social.SignOut();
        ReportEverything(social);

        Assert.Equal(new[] { "signout" }, Service.Calls);
        Assert.Equal(0, Preferences.GetInt("vorn_socialUsed", -1));
        Assert.False(social.PlayerUsesSocial);
        Assert.Equal(0, social.CloudSavedRandomId);
    }

    [Theory]
    [InlineData(7, null, "ach_seven")]       // from the build's settings
    [InlineData(7, "own_id", "own_id")]      // the row's own identifier wins
    [InlineData(99, null, null)]             // no achievement: nothing is reported
    [InlineData(99, "  ", null)]
    public void Each_challenge_reports_its_own_achievement(int challengeId, string socialId, string reported)
    {
        var social = SignedIn();
        var challenge = Challenge(challengeId, socialId);

        social.RevealAchievement(challenge);
        social.UnlockAchievement(challenge);

        var expected = reported == null ? Array.Empty<string>() : new[] { "reveal:" + reported, "unlock:" + reported };
        Assert.Equal(expected, Service.Reports);
    }

    [Theory]
    [InlineData(false, 120.5f, "score:lb_career=48200")]
    [InlineData(true, 120.5f, "score:lb_career=48200")]     // New Game + reports to the same leaderboard
    [InlineData(false, 0.1f, "score:lb_career=40")]
    [InlineData(false, float.NaN, null)]
    [InlineData(false, float.PositiveInfinity, null)]
    public void The_completion_time_goes_in_hundredths_of_weeks(bool newGamePlus, float months, string reported)
    {
        var social = SignedIn();
        social.SubmitHighScoreGameCompletion(newGamePlus, months);
        Assert.Equal(reported == null ? Array.Empty<string>() : new[] { reported }, Service.Reports);
    }

    [Fact]
    public void Batch_scores_go_to_their_leaderboards_truncated()
    {
        var social = SignedIn();
        social.SubmitHighScoreBatchQuality(512);
        social.SubmitHighScoreBatchProfit(1234.99f);
        social.SubmitHighScoreBatchProfit(-5.5f);
        social.SubmitHighScoreBatchProfit(float.NaN);

        Assert.Equal(new[] { "score:lb_quality=512", "score:lb_profit=1234", "score:lb_profit=-5" }, Service.Reports);
    }

    [Fact]
    public void The_service_screens_open_only_while_signed_in()
    {
        var social = Social();
        social.ShowAchievements();
        social.ShowLeaderboards();
        Assert.Empty(Service.Calls);

        social = SignedIn();
        social.ShowAchievements();
        social.ShowLeaderboards();
        Assert.Equal(new[] { "show:achievements", "show:leaderboards" }, Service.Calls);
    }

    [Fact]
    public void The_resubmission_flag_is_one_preference_per_game()
    {
        var social = Social();
        social.SetPlayerScoresAndAchievementsNeedSubmitting(-3, true);

        Assert.Equal(1, Preferences.GetInt("-3_update_social", 0));
        Assert.True(social.PlayerScoresAndAchievementsNeedSubmitting(-3));
        Assert.False(social.PlayerScoresAndAchievementsNeedSubmitting(-4));

        social.SetPlayerScoresAndAchievementsNeedSubmitting(-3, false);
        Assert.False(Preferences.HasKey("-3_update_social"));
    }

    [Theory]
    [InlineData(EServiceType.Google, "Google")]
    [InlineData(EServiceType.iOS, "Game Center")]
    [InlineData(EServiceType.Amazon, "GameCircle")]
    [InlineData(EServiceType.None, "Social Features")]
    public void The_service_name_follows_the_service(EServiceType type, string name)
    {
        var social = Social();
        social.UseService(type);
        Assert.Equal(name, social.ServiceName);
    }

    [Fact]
    public void The_desktops_local_service_is_named_for_what_it_is_and_keeps_nothing_in_the_cloud()
    {
        var social = Social();
        social.Service = new LocalGameService(TestSettings(), folder: () => Folder);
        Assert.Equal("this computer", social.ServiceName);
        Assert.False(social.CloudSavingExists);
        Assert.Equal("Unable to sign into this computer.  Features such as leaderboards and achievements will temporarily be disabled.\n\nPlease check your internet connection and try again later.",
            SocialManager.SignInFailedText(social.ServiceName, social.CloudSavingExists));

        // A platform service that keeps cloud saves gets the design's full wording.
        Service.KeepsCloudSaves = true;
        social.Service = Service;
        Assert.True(social.CloudSavingExists);
        Assert.Contains("leaderboards, achievements, and cloud saving will", SocialManager.SignInFailedText(social.ServiceName, social.CloudSavingExists));
    }
}
