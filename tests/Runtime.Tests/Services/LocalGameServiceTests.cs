using Qel;
using Vorn.Platform.Services;

namespace Vorn.Runtime.Tests.Services;

public class LocalGameServiceTests : ServiceTestBase
{
    LocalGameService NewService(Func<string, string> titles = null)
    {
        var service = new LocalGameService(TestSettings(), titles, () => Folder);
        return service;
    }

    LocalGameService SignedInService(Func<string, string> titles = null)
    {
        var service = NewService(titles);
        service.Authenticate(null);
        return service;
    }

    [Fact]
    public void Achievements_and_best_scores_are_there_again_on_the_next_start()
    {
        var first = SignedInService();
        first.RevealAchievement("ach_seven");
        first.UnlockAchievement("ach_eight");
        first.IncrementAchievement("ach_steps", 2);
        first.IncrementAchievement("ach_steps", 3);
        first.SubmitScore(Quality, 300);
        first.SubmitScore(Career, 9000);
        first.Flush();

        var next = NewService();
        Assert.Equal(new LocalGameService.AchievementState { Revealed = true }, next.GetAchievement("ach_seven"));
        Assert.Equal(new LocalGameService.AchievementState { Revealed = true, Unlocked = true }, next.GetAchievement("ach_eight"));
        Assert.Equal(5, next.GetAchievement("ach_steps").Steps);
        Assert.True(next.TryGetBestScore(Quality, out long quality));
        Assert.Equal(300, quality);
        Assert.True(next.TryGetBestScore(Career, out long career));
        Assert.Equal(9000, career);
        Assert.False(next.IsAuthenticated);
    }

    [Theory]
    [InlineData(Quality, new long[] { 300, 250, 410, 400 }, 410)]   // higher is better
    [InlineData(Career, new long[] { 9000, 9500, 8000, 8200 }, 8000)] // a completion time: lower is better
    public void Each_leaderboard_keeps_the_best_score(string leaderboard, long[] scores, long best)
    {
        var service = SignedInService();
        foreach (long score in scores)
            service.SubmitScore(leaderboard, score);
        service.Flush();

        Assert.True(NewService().TryGetBestScore(leaderboard, out long kept));
        Assert.Equal(best, kept);
    }

    [Fact]
    public void Unlocking_stays_unlocked_and_reports_while_signed_out_are_dropped()
    {
        var service = SignedInService();
        service.UnlockAchievement("ach_eight");
        service.RevealAchievement("ach_eight");
        service.SignOut();
        service.UnlockAchievement("ach_seven");
        service.SubmitScore(Quality, 10);
        service.Flush();

        var next = NewService();
        Assert.True(next.GetAchievement("ach_eight").Unlocked);
        Assert.False(next.GetAchievement("ach_seven").Revealed);
        Assert.False(next.TryGetBestScore(Quality, out _));
    }

    [Fact]
    public void Many_reports_in_one_frame_write_the_record_once_in_the_deferred_pass()
    {
        var service = SignedInService();
        string path = Path.Combine(Folder, LocalGameService.kFileName);
        for (int i = 0; i < 30; i++)
            service.UnlockAchievement("ach_" + i);
        Assert.False(File.Exists(path));

        Utils.Update();
        Assert.True(File.Exists(path));
        Assert.True(NewService().GetAchievement("ach_29").Unlocked);
    }

    [Fact]
    public void Quitting_writes_what_is_still_waiting()
    {
        var service = SignedInService();
        service.UnlockAchievement("ach_seven");
        App.Quitting.Fire();
        Assert.True(NewService().GetAchievement("ach_seven").Unlocked);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void A_damaged_record_is_set_aside_and_the_service_starts_empty(string damaged)
    {
        string path = Path.Combine(Folder, LocalGameService.kFileName);
        File.WriteAllText(path, damaged);

        var service = SignedInService();
        Assert.False(service.GetAchievement("ach_seven").Revealed);
        service.UnlockAchievement("ach_seven");
        service.Flush();

        Assert.True(NewService().GetAchievement("ach_seven").Unlocked);
        var aside = Directory.GetFiles(Folder, LocalGameService.kFileName + ".unreadable-*");
        Assert.Single(aside);
        Assert.Equal(damaged, File.ReadAllText(aside[0]));
    }

    [Fact]
    public void Odd_entries_of_a_readable_record_are_skipped()
    {
        File.WriteAllText(Path.Combine(Folder, LocalGameService.kFileName), """
            { "achievements": { "good": { "unlocked": true, "revealed": true }, "odd": 5, "": { "unlocked": true } },
              "leaderboards": { "lb_quality": 12, "lb_profit": "lots", "lb_career": 1.5 } }
            """);
        var service = NewService();
        Assert.True(service.GetAchievement("good").Unlocked);
        Assert.False(service.GetAchievement("odd").Revealed);
        Assert.True(service.TryGetBestScore(Quality, out long q));
        Assert.Equal(12, q);
        Assert.False(service.TryGetBestScore(Profit, out _));
        Assert.False(service.TryGetBestScore(Career, out _));
    }

    [Fact]
    public void Its_screens_list_what_it_holds()
    {
        var shown = new List<(string Title, string Text)>();
        var service = SignedInService(id => id == "ach_eight" ? "Eight [Brew]" : null);
        service.ShowScreen = (title, text) => shown.Add((title, text));
        service.UnlockAchievement("ach_eight");
        service.RevealAchievement("ach_extra");
        service.SubmitScore(Career, 48200);

        service.ShowAchievementsUI();
        service.ShowLeaderboardsUI();

        Assert.Equal("Achievements", shown[0].Title);
        string achievements = shown[0].Text;
        Assert.Contains("1 of 3 unlocked", achievements);
        Assert.Contains("Eight [[]Brew]", achievements);     // names print as they stand
        Assert.Contains("Hidden achievement", achievements);  // ach_seven: never revealed
        Assert.Contains("ach_extra  Locked", achievements);

        Assert.Equal("Leaderboards", shown[1].Title);
        Assert.Contains("Fastest Career[-]  482.00 weeks", shown[1].Text);
        Assert.Contains("no score yet", shown[1].Text);
    }
}
