using System.Diagnostics;
using Qel;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Bench;

/// <summary>
/// The brewing wizard on the headless host with the real root object, in a catalogue the size of a full career
/// (60 recipes, 50 ingredients): the main-thread time of opening it (staff, jobs and the recipe list), of one
/// ingredient placed in the grid (use counts, matching against every recipe, the details panel), of a recipe filled
/// from its row, of the ingredient tab's list, and of a frame with the wizard open on the recipe page and on the
/// review page with a stepper held; each with the bytes allocated.
/// <c>dotnet run -c Release --project bench/Bench -- brew-wizard [rounds]</c>
/// </summary>
public static class BrewWizardBench
{
    const int kRecipes = 60, kItems = 50;

    [Measurement("brew-wizard")]
    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) ? r : 5;
        Console.WriteLine($"{kRecipes} recipes, {kItems} ingredients, {rounds} rounds");
        var open = new List<double>();
        var openBytes = new List<double>();
        var drop = new List<double>();
        var dropBytes = new List<double>();
        var fill = new List<double>();
        var ingredients = new List<double>();
        var frame0 = new List<double>();
        var frame0Bytes = new List<double>();
        var frame2 = new List<double>();
        var frame2Bytes = new List<double>();
        var bare = new List<double>();
        var bareBytes = new List<double>();

        for (int round = 0; round < rounds; round++)
        {
            var content = HarnessContent.Standard();
            Enlarge(content);
            using var game = GameHarness.Boot(new HarnessOptions { Content = content });
            game.CreateGame("Bench", 1, HarnessContent.FirstEmployees, tutorialDone: true);
            game.Main.SetPause("bench", true);
            NotificationBanner.Instance.ClearQueue();
            NotificationBanner.Instance.CancelShowing();
            foreach (var item in MetaItemManager.Instance.Data)
                item.quantityOwned = 1000;
            // Tips would open their dialog over the wizard: the measurement is of the wizard alone.
            foreach (var tip in MetaTipManager.Instance.Data)
                tip.Visible = false;
            game.Seconds(1f);
            var sw = new Stopwatch();
            for (int i = 0; i < 120; i++)
            {
                bare.Add(Time(game.Frame, sw, out long bytes));
                bareBytes.Add(bytes);
            }
            var menu = BrewMenu.Instance;

            for (int i = 0; i < 20; i++)
            {
                UIManager.ChangeMenu(menu);
                game.Seconds(0.5f);
                // The second showing on is a rebuild of rows the pool already has.
                menu.Hide();
                UIManager.GoToHomeScreen();
                game.Frames(2);
                open.Add(Time(() => menu.Show(), sw, out long bytes));
                openBytes.Add(bytes);
                menu.Hide();
                game.Frames(2);
            }
            UIManager.ChangeMenu(menu);
            game.Seconds(0.5f);

            var items = MetaItemManager.Instance.Data.Where(it => it.id > 0).ToList();
            for (int i = 0; i < 200; i++)
            {
                var zone = menu.DropZones[i % 9];
                var item = items[i % items.Count];
                drop.Add(Time(() =>
                {
                    zone.SetItem(item);
                    menu.EvaluateRecipe();
                }, sw, out long bytes));
                dropBytes.Add(bytes);
            }
            var recipes = MetaRecipeManager.Instance.Data.Where(x => x.id >= 100).ToList();
            for (int i = 0; i < 40; i++)
            {
                var recipe = recipes[i % recipes.Count];
                fill.Add(Time(() => menu.ForceViewAndFillOfRecipe(recipe), sw, out _));
            }
            for (int i = 0; i < 20; i++)
                ingredients.Add(Time(() => menu.ForceTab(menu.RightTab.Node), sw, out _));
            menu.ForceTab(menu.LeftTab.Node);
            game.Frames(10);
            for (int i = 0; i < 120; i++)
            {
                frame0.Add(Time(game.Frame, sw, out long bytes));
                frame0Bytes.Add(bytes);
            }

            menu.ForceViewAndFillOfRecipe(recipes[0]);
            menu.ChangePage(+1);
            for (int i = 0; i < 4; i++)
                menu.EmployeeItems[i].AssignJobFromJobItem(menu.JobItems[i]);
            menu.ChangePage(+1);
            menu.ReviewButtonPressed(menu.CraftYieldMinusButton, true);
            game.Frames(40);
            for (int i = 0; i < 120; i++)
            {
                frame2.Add(Time(game.Frame, sw, out long bytes));
                frame2Bytes.Add(bytes);
            }
            menu.ReviewButtonPressed(menu.CraftYieldMinusButton, false);
        }

        Report("frame, no wizard (ms)", bare);
        Report("frame, no wizard, bytes", bareBytes);
        Report("open the wizard (ms)", open);
        Report("open the wizard, bytes", openBytes);
        Report("place an ingredient and match the grid (ms)", drop);
        Report("place an ingredient and match the grid, bytes", dropBytes);
        Report("fill the grid from a recipe (ms)", fill);
        Report("fill the ingredient list (ms)", ingredients);
        Report("frame, recipe page (ms)", frame0);
        Report("frame, recipe page, bytes", frame0Bytes);
        Report("frame, review page with a stepper held (ms)", frame2);
        Report("frame, review page with a stepper held, bytes", frame2Bytes);
        return 0;
    }

    /// <summary>More ingredients and recipes, as many as a full career's catalogue, each recipe's grid its own.</summary>
    static void Enlarge(HarnessContent c)
    {
        var random = new Random(7);
        for (int id = 20; id < 20 + kItems - 9; id++)
        {
            c.Rewards.Add(new MetaReward { id = 1000 + id, Name = "Buy item " + id, softPrice = 5, metaItemIds = new[] { id }, Visible = true, Locked = false });
            c.Items.Add(new MetaItem { id = id, Name = "Ingredient " + id, type = (EItemType)(1 + id % 5), rewardId = 1000 + id, effectIds = new[] { HarnessContent.CapEffect }, Visible = true, Locked = false });
        }
        var ids = Enumerable.Range(10, 9).Concat(Enumerable.Range(20, kItems - 9)).ToArray();
        for (int id = 100; id < 100 + kRecipes - 5; id++)
        {
            var grid = Enumerable.Range(0, 9).Select(_ => random.Next(6) == 0 ? 0 : ids[random.Next(ids.Length)]).ToArray();
            c.Recipes.Add(HarnessContent.Recipe(id, "Recipe " + id, HarnessContent.PaleStyle, grid));
        }
    }

    static double Time(Action act, Stopwatch sw, out long bytes)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        act();
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return sw.Elapsed.TotalMilliseconds;
    }

    static void Report(string what, List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        double median = sorted[sorted.Count / 2];
        double p95 = sorted[(int)(sorted.Count * 0.95)];
        Console.WriteLine($"{what,-50} median {median,10:0.###}  p95 {p95,10:0.###}  max {sorted[^1],10:0.###}");
    }
}
