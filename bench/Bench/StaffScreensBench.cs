/*
 * Boots a headless game on content enlarged with equipment, outfits and shop sets, then times
 * screen operations on it and prints one line for each. `Run` must add the content before the boot
 * and create the game before it opens a menu, since the menus are singletons that work on that one
 * game. Each operation goes to `Report` as a delegate, which repeats it and prints medians. The
 * measurements share the game's state, so their order is part of the setup.
 */
using System.Diagnostics;
using Qel;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Bench;

/// <summary>
/// The staff screens and shops in the headless game: turning a page of the staff screen (the portrait, bars and
/// texts filled again), rebuilding the equipment list (24 pieces), refilling the outfits grid (12 outfits), and
/// drawing a visit of the item shop (4 sets, 24 offers merged into 12 rows). Prints the median time and the managed
/// bytes allocated per operation.
/// <c>dotnet run -c Release --project bench/Bench -- staff [iterations]</c>
/// </summary>
public static class StaffScreensBench
{
    [Measurement("staff")]
    public static int Run(string[] args)
    {
        int iterations = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 200;

        var content = HarnessContent.Standard();
        // Ids rise from 100 to 123 while `sortOrder` falls from 24 to 1, so a list sorted by it
        // runs against insertion order. Types cycle through 1 to 5, and the even pieces are
        // locked.
        for (int i = 0; i < 24; i++)
        {
            content.Equipment.Add(new MetaEquipment
            {
                id = 100 + i, Name = "Piece " + i, type = (EWorkStation)(1 + i % 5), sortOrder = 24 - i, iconPrefabName = "BucketAndBrush",
                description = "A fine piece of brewing kit.", rewardId = 300, Visible = true, Locked = i % 2 == 0,
            });
        }
        for (int i = 0; i < 11; i++)
            content.Outfits.Add(new MetaOutfit { id = 100 + i, Name = "Look " + i, isDefault = false, Visible = true, Locked = false });
        for (int s = 0; s < 4; s++)
        {
            var items = new ItemShopItem[6];
            // The modulo folds the 24 offers onto nine reward ids, 200 to 208, so sets overlap:
            // set 1 holds 206, 207, 208, 200, 201 and 202.
            for (int i = 0; i < 6; i++)
                items[i] = new ItemShopItem { rewardId = 200 + (s * 6 + i) % 9, chanceToBeIncluded = 1f, quantityAvailable = 2 };
            content.ItemShopSets.Add(new MetaItemShopSet { id = 10 + s, Name = "Set " + s, message = "[em]Z is here.[-] Take a [key]look[-].", items = items, Visible = true, Locked = false });
        }

        using var game = GameHarness.Boot(new HarnessOptions { Content = content });
        game.CreateGame("Bench", 1, HarnessContent.FirstEmployees, tutorialDone: true);
        game.Main.SetPause("bench", true);
        game.User.nextItemShopAppearanceMonths = 1000f;
        Console.WriteLine($"{iterations} iterations per figure (median of 5 runs)");

        UIManager.ChangeMenu(ManageMenu.Instance);
        game.Seconds(0.5f);
        ManageMenu.Instance.ShowViewStaffMenu();
        game.Seconds(0.5f);
        Report("staff screen page turned (4 staff)", iterations, () => HireMenu.Instance.ChangePage(+1));

        UIManager.ChangeMenu(EquipmentMenu.Instance);
        game.Seconds(0.5f);
        Report("equipment list rebuilt (24 rows and icons)", iterations, () => EquipmentMenu.Instance.PopulateList());
        Report("equipment rows refreshed in place", iterations, () => EquipmentMenu.Instance.UpdateListItems());

        var staff = MetaEmployeeManager.Instance.Get(game.User.staffIds[0]);
        Report("outfits grid refilled (12 tiles)", iterations, () => OutfitsMenu.Instance.Populate(staff));

        Report("item shop visit drawn (24 offers, 9 rows)", iterations, () => ItemShopModal.Instance.Populate());
        return 0;
    }

    /// <summary>
    /// Calls `act` 3 + 5 × `iterations` times, 1003 at the default 200, so the action must bear
    /// repeating on the state it leaves behind.
    /// </summary>
    static void Report(string what, int iterations, Action act)
    {
        // Untimed calls keep first-use costs, such as JIT compilation, out of the figures.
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
            // Integer division drops fractions: 1,999 bytes over 200 iterations print as 9. Only
            // this thread's allocations count.
            bytes.Add((GC.GetAllocatedBytesForCurrentThread() - before) / iterations);
            times.Add(sw.Elapsed.TotalMilliseconds * 1000.0 / iterations);
        }
        // Sorted separately, so index 2 is each list's median of five, and the two may come from
        // different runs.
        times.Sort();
        bytes.Sort();
        Console.WriteLine($"{what}: {times[2]:F1} µs, {bytes[2]} B allocated");
    }
}
