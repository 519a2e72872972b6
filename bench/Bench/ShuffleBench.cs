using System.Diagnostics;
using VornData;

namespace Vorn.Bench;

/// <summary>
/// The new game's recipe shuffle over a catalogue of 120 recipes (100 roots, 20 derived): the ordinary
/// case, and the worst case where the malty magnate's grid has no blank to move into its last third, so
/// its second pass runs all 100,000 shuffles (each with a fresh generator and a scan of the catalogue).
/// Measured with the real millisecond tick and with a tick that moves on at every shuffle.
/// <c>dotnet run -c Release --project bench/Bench -- shuffle [iterations]</c>
/// </summary>
public static class ShuffleBench
{
    const int Roots = 100, Derived = 20;

    [Measurement("shuffle")]
    public static int Run(string[] args)
    {
        int iterations = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 20;
        var savedLog = Qel.Log.Sink;
        Qel.Log.Sink = new ErrorsOnlyLog();
        try
        {
            foreach (bool realTick in new[] { true, false })
            {
                int tick = 1;
                RulesClock.MillisecondTicks = realTick ? () => Environment.TickCount : () => tick++;
                string clock = realTick ? "real tick" : "moving tick";
                Report("ordinary catalogue, " + clock, iterations, () => Build(maltyHasBlank: true));
                Report("malty magnate without a blank (100,000 shuffles), " + clock, Math.Max(3, iterations / 4), () => Build(maltyHasBlank: false));
            }
            return 0;
        }
        finally
        {
            Qel.Log.Sink = savedLog;
            RulesReset.ResetAll();
            DataReset.ResetAll();
        }
    }

    static void Report(string name, int iterations, Action build)
    {
        var times = new List<double>();
        for (int it = -2; it < iterations; it++)
        {
            build();
            var sw = Stopwatch.StartNew();
            MetaRecipeManager.Instance.ShuffleRecipes();
            sw.Stop();
            if (it >= 0)
                times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        Console.WriteLine($"{name}: median {times[times.Count / 2]:F2} ms, min {times[0]:F2} ms, max {times[^1]:F2} ms over {times.Count} runs");
    }

    // A catalogue like the game's: nine-slot grids over 40 ingredients with a few blanks, derived recipes with two swaps.
    static void Build(bool maltyHasBlank)
    {
        DataReset.ResetAll();
        var random = new Random(7);
        var recipes = MetaRecipeManager.Instance.Data;
        for (int id = 0; id < Roots; id++)
        {
            var grid = new int[9];
            for (int slot = 0; slot < 9; slot++)
                grid[slot] = random.Next(6) == 0 ? 0 : 1 + random.Next(40);
            if (id == MetaRecipeManager.kMaltyMagnateRecipeId)
            {
                for (int slot = 0; slot < 9; slot++)
                    grid[slot] = 1 + slot;
                if (maltyHasBlank)
                    grid[2] = 0;
            }
            recipes.Add(new MetaRecipe { id = id, Name = "Recipe " + id, requiredIngredients = grid });
        }
        for (int i = 0; i < Derived; i++)
        {
            int parent = 10 + i * 3;
            var p = recipes[parent].requiredIngredients;
            recipes.Add(new MetaRecipe
            {
                id = Roots + i,
                Name = "Variant " + i,
                parentRecipeId = parent,
                ingredientSwaps = new[]
                {
                    new IngredientSwap { toBeReplacedId = p[0], newId = 41 },
                    new IngredientSwap { toBeReplacedId = p[4], newId = 42 },
                },
            });
        }
    }
}
