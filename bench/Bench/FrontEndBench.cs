using System.Diagnostics;
using Qel;
using Vorn.Platform.Services;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Bench;

/// <summary>
/// The front-end screens in the headless game: building the title screen from its template (a start-up cost),
/// filling its six game slots, refreshing its cloud badge, showing and hiding the options screen with its eleven
/// rows, a frame of the game under the loading screen with three tasks pending, and reading a promo-code reward
/// reply. Prints the median time and the managed bytes allocated per operation.
/// <c>dotnet run -c Release --project bench/Bench -- frontend [iterations]</c>
/// </summary>
public static class FrontEndBench
{
    [Measurement("frontend")]
    public static int Run(string[] args)
    {
        int iterations = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 200;
        using var game = GameHarness.Boot(new HarnessOptions { BeforeBoot = () => Network.Override(false) });
        game.Seconds(2f);
        var players = MetaPlayerManager.Instance;
        for (int slot = 1; slot <= 6; slot++)
        {
            var p = players.AddNewPlayerItem();
            p.Name = "Bench Brewery " + slot;
            p.gameslot = slot;
            p.randomId = 100 + slot;
        }
        var title = TitleScreenMenu.Instance;
        Console.WriteLine($"{iterations} iterations per figure (median of 5 runs)");

        Report("title screen built from its template", Math.Max(1, iterations / 10), () =>
        {
            var built = (TitleScreenMenu)Activator.CreateInstance(typeof(TitleScreenMenu), nonPublic: true);
            built.PrefabGo?.Destroy();
        });
        Report("game slots filled (6 games, two columns)", iterations, () => title.Populate());
        Report("sign-in buttons and cloud badge refreshed", iterations, () => title.UpdateSocialButtons());

        players.Data.RemoveRange(3, 3);
        var user = game.CreateGame("Options Bench", slot: 1, staff: HarnessContent.FirstEmployees, tutorialDone: true);
        game.Main.SetPause("bench", true);
        UIManager.ChangeMenu(OptionsMenu.Instance);
        game.Seconds(0.5f);
        var options = OptionsMenu.Instance;
        Report("options screen shown and hidden (11 rows)", iterations, () =>
        {
            options.Hide();
            options.Show();
        });

        var loading = LoadingScreenMenu.Instance;
        loading.BeginLoad("Bench A", () => false, null);
        loading.BeginLoad("Bench B", () => false, null);
        loading.BeginLoad("Bench C", null, null);
        Report("a frame under the loading screen (3 tasks pending)", iterations, () => game.Frame());
        loading.LongLoadButtonClicked(null);
        game.Frames(2);

        var reward = new MetaReward { id = -2, Name = "Bench Reward", softCash = 10, pointsToRewardId = -1, metaItemIds = new[] { 10, 11 }, metaItemQuantities = new[] { 1, 2 } };
        var aes = new SimpleAES();
        string reply = aes.ByteArrToString(aes.EncryptBytes(MetaHelper.PFSerializer.Serialize(reward)));
        Report($"promo reward reply read ({reply.Length} characters)", iterations, () => ExtrasMenu.ReadReward(reply));
        return 0;
    }

    static void Report(string what, int iterations, Action act)
    {
        for (int i = 0; i < 3; i++)
            act();
        var times = new List<double>();
        var bytes = new List<long>();
        for (int run = 0; run < 5; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < iterations; i++)
                act();
            sw.Stop();
            bytes.Add((GC.GetAllocatedBytesForCurrentThread() - before) / iterations);
            times.Add(sw.Elapsed.TotalMilliseconds * 1000.0 / iterations);
        }
        times.Sort();
        bytes.Sort();
        Console.WriteLine($"{what}: {times[2]:F1} µs, {bytes[2]} B allocated");
    }
}
