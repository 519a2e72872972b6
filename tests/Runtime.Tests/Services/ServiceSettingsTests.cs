using Qel;

namespace Vorn.Runtime.Tests.Services;

public class ServiceSettingsTests : ServiceTestBase
{
    [Theory]
    [InlineData("", null, false)]
    [InlineData("   ", null, false)]
    [InlineData("messages.example.org", "https://messages.example.org", false)]
    [InlineData("https://messages.example.org/", "https://messages.example.org", false)]
    [InlineData("https://messages.example.org:8443", "https://messages.example.org:8443", false)]
    [InlineData("http://127.0.0.1:8080", "http://127.0.0.1:8080", false)]
    [InlineData("http://localhost", "http://localhost", false)]
    [InlineData("http://messages.example.org", null, true)]          // the promo form key never travels in the clear
    [InlineData("https://user:secret@example.org", null, true)]
    [InlineData("https://example.org/other/path", null, true)]
    [InlineData("https://example.org?x=1", null, true)]
    [InlineData("ftp://example.org", null, true)]
    [InlineData("not a host", null, true)]
    public void A_service_host_is_a_host_or_an_https_base_address(string setting, string expected, bool refused)
    {
        Assert.Equal(expected, WebServiceSettings.NormalizeHost(setting, out string problem));
        Assert.Equal(refused, problem != null);
    }

    [Fact]
    public void The_service_addresses_are_the_host_and_the_fixed_path()
    {
        var settings = WebServiceSettings.FromHosts("news.example.org", "http://promo.example.org");

        Assert.Equal("https://news.example.org/vorn/php/messageAndroid.php", settings.StartupMessageUrl);
        Assert.False(settings.PromoCodeConfigured);
        Assert.Null(settings.PromoCodeUrl(5));
        Assert.True(Log.Contains(LogLevel.Error, "promoCodeHost is refused"));
        Assert.Equal("https://p.example.org/vorn/php/promo.php?999999", WebServiceSettings.FromHosts("", "p.example.org").PromoCodeUrl(999999));
    }

    static Func<string, string> Environment(params (string Name, string Value)[] set) =>
        name => set.FirstOrDefault(v => v.Name == name).Value;

    void DataFolderFile(string text) => File.WriteAllText(Path.Combine(Folder, WebServiceSettings.kDataFolderFileName), text);

    [Fact]
    public void Hosts_come_from_the_environment_over_the_data_folders_file_over_the_build()
    {
        DataFolderFile("""
            // a studio's own servers
            { "startupMessageHost": "news.studio.example", "promoCodeHost": "promo.studio.example", }
            """);
        var fromFile = WebServiceSettings.Load(Folder, Environment());
        Assert.Equal("https://news.studio.example/vorn/php/messageAndroid.php", fromFile.StartupMessageUrl);
        Assert.Equal("https://promo.studio.example/vorn/php/promo.php?7", fromFile.PromoCodeUrl(7));

        var fromEnvironment = WebServiceSettings.Load(Folder, Environment(("VORN_PROMO_CODE_HOST", "http://127.0.0.1:8123"), ("VORN_STARTUP_MESSAGE_HOST", "")));
        Assert.Equal("http://127.0.0.1:8123/vorn/php/promo.php?7", fromEnvironment.PromoCodeUrl(7));
        Assert.False(fromEnvironment.StartupMessageConfigured);     // named as empty: switched off
        Assert.Empty(Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_refused_or_damaged_setting_is_logged_where_it_came_from_and_switches_only_its_service_off()
    {
        DataFolderFile("""{ "startupMessageHost": "https://user:secret@news.example.org" }""");
        var settings = WebServiceSettings.Load(Folder, Environment(("VORN_PROMO_CODE_HOST", "http://promo.example.org")));
        Assert.False(settings.StartupMessageConfigured);
        Assert.False(settings.PromoCodeConfigured);
        Assert.True(Log.Contains(LogLevel.Error, "startupMessageHost (in " + Path.Combine(Folder, WebServiceSettings.kDataFolderFileName) + ") is refused: it must not carry user credentials"));
        Assert.True(Log.Contains(LogLevel.Error, "promoCodeHost (VORN_PROMO_CODE_HOST) is refused"));
        Assert.DoesNotContain(Log.Messages(LogLevel.Error), m => m.Contains("secret"));

        DataFolderFile("{ not json");
        var past = WebServiceSettings.Load(Folder, Environment(("VORN_STARTUP_MESSAGE_HOST", "news.example.org")));
        Assert.True(Log.Contains(LogLevel.Error, "cannot be read"));
        Assert.Equal("https://news.example.org/vorn/php/messageAndroid.php", past.StartupMessageUrl);
    }

    [Fact]
    public void This_build_configures_no_web_service_so_nothing_is_sent_anywhere()
    {
        var settings = WebServiceSettings.Current;
        Assert.False(settings.StartupMessageConfigured);
        Assert.False(settings.PromoCodeConfigured);
        Assert.Null(settings.StartupMessageUrl);
        Assert.Empty(Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_builds_game_service_settings_name_three_leaderboards_and_distinct_achievements()
    {
        var settings = GameServiceSettings.Load();

        Assert.Empty(Log.Messages(LogLevel.Error));
        Assert.NotEqual("", settings.LeaderboardGameCompletionNormal);
        Assert.Equal(settings.LeaderboardGameCompletionNormal, settings.LeaderboardGameCompletionNewGamePlus);
        var boards = new[] { settings.LeaderboardGameCompletionNormal, settings.LeaderboardHighestBatchQuality, settings.LeaderboardHighestBatchProfit };
        Assert.Equal(3, boards.Distinct().Count(b => b.Length > 0));
        Assert.True(settings.DisplayOf(settings.LeaderboardGameCompletionNormal).LowerIsBetter);
        Assert.False(settings.DisplayOf(settings.LeaderboardHighestBatchQuality).LowerIsBetter);
        Assert.NotEmpty(settings.Achievements);
        Assert.Equal(settings.Achievements.Count, settings.Achievements.Values.Distinct().Count());
    }

    [Fact]
    public void Damaged_game_service_settings_are_refused_and_odd_entries_skipped()
    {
        Assert.Null(GameServiceSettings.Parse("{ broken", out string problem));
        Assert.NotNull(problem);
        Assert.Null(GameServiceSettings.Parse("[]", out _));

        var settings = GameServiceSettings.Parse("""
            { "achievements": { "x": "ach_x", "4": "", "5": 7, "6": " ach_six " },
              "leaderboardDisplay": { "b": { "scale": -3, "format": "{0:F2} {1}" } } }
            """, out _);
        Assert.Equal(new[] { 6 }, settings.Achievements.Keys);
        Assert.Equal("ach_six", settings.AchievementForChallenge(6));
        Assert.Equal("", settings.AchievementForChallenge(4));
        Assert.Equal("", settings.LeaderboardHighestBatchProfit);
        // A bad scale counts as none, and a format the score cannot fill shows the plain number.
        Assert.Equal("12", settings.DisplayOf("b").FormatScore(12));
    }
}
