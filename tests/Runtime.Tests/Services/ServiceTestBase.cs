using Qel;
using Vorn.Platform.Services;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Runtime.Tests.Services;

/// <summary>
/// A fresh framework, empty stores and rules hooks, and a temporary folder for the device preferences, for tests
/// of the services without a whole game. The game-service link gets test identifiers and a recording service.
/// </summary>
public abstract class ServiceTestBase : IDisposable
{
    protected readonly string Folder;
    protected readonly LogRecorder Log;
    protected readonly RecordingGameService Service = new();
    /// <summary>The game and screens above the rules, standing in quietly (a test may install its own over them).</summary>
    protected readonly Vorn.Tests.Support.RulesStandIn Rules;

    protected ServiceTestBase()
    {
        Vorn.Platform.Platform.Reset();
        FrameworkReset.ResetAll();
        Vorn.Tests.Support.FrameworkStandIns.Wire();
        DataReset.ResetAll();
        RulesReset.ResetAll();
        Rules = Vorn.Tests.Support.RulesStandIn.Wire();
        Folder = GameHarness.NewTempFolder("services");
        AppStorage.Override = Folder;
        // Nothing a test writes may reach the player's own storage folder.
        Vorn.Tests.Support.DataStandIns.Wire().Host.Folder = Folder;
        Log = LogRecorder.Install();
    }

    /// <summary>The link as start-up leaves it: the game service chosen, test identifiers, the recording service.</summary>
    protected SocialManager Social()
    {
        var social = SocialManager.Instance;
        social.Settings = TestSettings();
        social.Service = Service;
        social.UseService(EServiceType.Google);
        return social;
    }

    /// <summary>A signed-in player: the link's own sign-in, answered with success.</summary>
    protected SocialManager SignedIn()
    {
        var social = Social();
        social.SignIn(null);
        Service.Calls.Clear();
        return social;
    }

    public const string Career = "lb_career", Quality = "lb_quality", Profit = "lb_profit";

    public static GameServiceSettings TestSettings() => GameServiceSettings.Parse("""
        {
          "leaderboards": {
            "gameCompletionNormal": "lb_career", "gameCompletionNewGamePlus": "lb_career",
            "highestBatchQuality": "lb_quality", "highestBatchProfit": "lb_profit"
          },
          "leaderboardDisplay": {
            "lb_career": { "title": "Fastest Career", "lowerIsBetter": true, "scale": 100, "format": "{0:F2} weeks" },
            "lb_profit": { "title": "Best Profit", "format": "{0} coins" }
          },
          "achievements": { "7": "ach_seven", "8": "ach_eight" }
        }
        """, out _);

    public virtual void Dispose()
    {
        Log.Dispose();
        Vorn.Platform.Platform.Reset();
        FrameworkReset.ResetAll();
        DataReset.ResetAll();
        RulesReset.ResetAll();
        AppStorage.Override = null;
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
