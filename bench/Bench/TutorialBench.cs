using System.Diagnostics;
using System.Numerics;
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Bench;

/// <summary>
/// The tutorial and "New Game +" on the headless host with the real root object: the frame of a game during a lesson
/// whose spotlight follows its target (against the same game with the lesson hidden), one framing of a control, and
/// the carry-over of a completed game with a given number of challenges and items into a new game (the "New Game +"
/// step alone, and the whole first load step it runs in).
/// <c>dotnet run -c Release --project bench/Bench -- tutorial [rows] [rounds]</c>
/// </summary>
public static class TutorialBench
{
    [Measurement("tutorial")]
    public static int Run(string[] args)
    {
        int rows = args.Length > 0 && int.TryParse(args[0], out int r) ? r : 400;
        int rounds = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 5;
        Console.WriteLine($"completed game with {rows} challenges and {rows} items, {rounds} rounds");

        var lessonFrame = new List<double>();
        var plainFrame = new List<double>();
        var highlight = new List<double>();
        var carry = new List<double>();
        var loadStep = new List<double>();
        var savedSink = Log.Sink;
        try
        {
            Log.Sink = new ErrorsOnlyLog();
            for (int round = 0; round < rounds; round++)
            {
                Lesson(lessonFrame, plainFrame, highlight);
                NewGamePlus(rows, carry, loadStep);
            }
        }
        finally
        {
            Log.Sink = savedSink;
        }

        Report("frame during a lesson with a followed spotlight", lessonFrame);
        Report("frame of the same game, lesson hidden", plainFrame);
        Report("one framing of a control (Highlight)", highlight);
        Report("New Game + carry-over (files read, stores taken over)", carry);
        Report("first load step of the New Game + (stores, set-up, carry-over, characters)", loadStep);
        return 0;
    }

    static void Lesson(List<double> lessonFrame, List<double> plainFrame, List<double> highlight)
    {
        using var game = GameHarness.Boot();
        game.CreateGame("Bench", 1, HarnessContent.FirstEmployees);
        game.Seconds(1f);
        var tutorial = TutorialManager.Instance;
        tutorial.SessionTutorialStep = ETutorialStep.ClickBrewMenuNext;
        tutorial.Advance();
        game.Seconds(1f);

        var sw = new Stopwatch();
        for (int i = 0; i < 300; i++)
        {
            sw.Restart();
            game.Frame();
            sw.Stop();
            lessonFrame.Add(sw.Elapsed.TotalMilliseconds);
        }
        tutorial.HideTextAndSpotlight();
        game.Frames(10);
        for (int i = 0; i < 300; i++)
        {
            sw.Restart();
            game.Frame();
            sw.Stop();
            plainFrame.Add(sw.Elapsed.TotalMilliseconds);
        }

        var target = new Node("Target", game.Host.Camera) { LocalPosition = new Vector3(100f, 50f, 0f), LocalScale = new Vector3(120f, 50f, 1f) };
        target.Add<Sprite>();
        var spot = Spotlight.Instance;
        for (int i = 0; i < 2000; i++)
        {
            sw.Restart();
            spot.Highlight(target, true, false);
            sw.Stop();
            highlight.Add(sw.Elapsed.TotalMilliseconds);
        }
    }

    static void NewGamePlus(int rows, List<double> carry, List<double> loadStep)
    {
        var content = HarnessContent.Standard();
        for (int i = 0; i < rows; i++)
        {
            content.Challenges.Add(new MetaChallengeMisc { id = 1000 + i, Name = "Challenge " + i, Visible = true, Locked = true, resetOnNewGamePlus = i % 2 == 0 });
            content.Items.Add(new MetaItem { id = 1000 + i, Name = "Item " + i, type = EItemType.Grain, quantityOwned = 1, Visible = true, Locked = false });
        }
        var first = GameHarness.Boot(new HarnessOptions { Content = content });
        var old = first.CreateGame("Champions", 1, HarnessContent.FirstEmployees, tutorialDone: true);
        old.careerComplete = true;
        old.se = true;
        foreach (var c in MetaChallengeManager.Instance.Data)
        {
            c.numTimesMet = 2;
            c.Locked = false;
        }
        MetaChallengeManager.Instance.Dirty = true;
        first.Save();
        using var game = first.Reboot();

        var sm = game.Saves;
        sm.SaveEnabled = false;
        sm.Unload();
        var player = game.Main.CreateGame(MetaPlayerManager.Instance.Get(old.id));
        bool? loaded = null;
        var step = Stopwatch.StartNew();
        sm.Load(player.id, ok => loaded = ok);
        step.Stop();
        loadStep.Add(step.Elapsed.TotalMilliseconds);
        game.RunUntil(() => loaded.HasValue);
        if (loaded != true || VornMain.User?.playthru != 2)
            throw new InvalidOperationException("the New Game + did not load");
        // The carry-over on its own: the same set-up once more on the loaded new game (the load ran it once already).
        var sw = Stopwatch.StartNew();
        game.Main.CreateNewGamePlus(MetaPlayerManager.Instance.Get(old.id));
        sw.Stop();
        carry.Add(sw.Elapsed.TotalMilliseconds);
        sm.SaveEnabled = true;
    }

    static void Report(string name, List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        Console.WriteLine($"{name}: median {sorted[sorted.Length / 2]:F3} ms, min {sorted[0]:F3} ms, max {sorted[^1]:F3} ms ({sorted.Length} samples)");
    }
}
