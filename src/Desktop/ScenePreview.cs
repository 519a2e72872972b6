/*
 * Handles a command line that starts with --scene, before the desktop program reads its own
 * options. TryRun parses the arguments and hands them to Run, which opens a window, boots the game
 * on a temporary folder and draws frames until the time is up or the window closes. StartGame
 * prepares the save in between, working through the game's singletons, so it can only follow
 * VornMain.Boot. Nothing advances unless a frame is run, which is why Frames and RunUntil pump the
 * host wherever the set-up has to wait.
 */
using Qel;
using Vorn.Game.Art;
using Vorn.Platform;
using Vorn.Platform.Assets;
using Vorn.Platform.Backend;
using Vorn.Platform.Hosting;
using Vorn.Platform.Raylib;
using VornData;

namespace Vorn.Desktop;

/// <summary>
/// A look at one brewery scene with the shipped content: a throwaway game in a temporary folder with the four
/// starting characters, a batch brewing, and mice running, so the art and the walking can be watched (or written to
/// a PNG unattended).
/// <code>vorn --scene garage|downtown|slick|intro [--tier 1..3] [--seconds S] [--mice N] [--screenshot FILE.png]</code>
/// With --screenshot the program quits after the given seconds (default 6); without, it runs until the window closes.
/// </summary>
public static class ScenePreview
{
    public const string Usage = "usage: vorn --scene garage|downtown|slick|intro [--tier 1..3] [--seconds S] [--mice N] [--screenshot FILE.png]";

    // The equipment put to use for each tier of the preview (cleaning, mashing, boiling, fermenting, packaging, tv).
    static readonly int[][] Tiers =
    {
        new[] { 1, 2, 3, 4, 5, 6 },
        new[] { 7, 8, 9, 10, 11, 12 },
        new[] { 13, 19, 21, 20, 17, 18 },
    };

    /// <summary>Runs the preview when the command line asks for it; false (and nothing done) otherwise.</summary>
    public static bool TryRun(string[] args, out int exitCode)
    {
        exitCode = 0;
        // Only the first argument is looked at: "--debug --scene garage" returns false here, and
        // LaunchOptions then rejects --scene as unknown.
        if (args.Length == 0 || args[0] != "--scene")
            return false;
        if (!TryParse(args, out var scene, out int tier, out float seconds, out int mice, out string shot, out string error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Usage);
            // True with code 2 means the command line was claimed but wrong, so Program exits with
            // it instead of starting the game.
            exitCode = 2;
            return true;
        }
        exitCode = Run(scene, tier, seconds, mice, shot);
        return true;
    }

    static bool TryParse(string[] args, out EScene scene, out int tier, out float seconds, out int mice, out string shot, out string error)
    {
        scene = EScene.Garage;
        tier = 1;
        seconds = 6f;
        mice = 2;
        shot = null;
        error = null;
        if (args.Length < 2)
        {
            error = "--scene needs a scene name";
            return false;
        }
        switch (args[1])
        {
            case "garage": scene = EScene.Garage; break;
            case "downtown": scene = EScene.Downtown; break;
            case "slick": scene = EScene.Sleek; break;
            case "intro": scene = EScene.Intro; break;
            default: error = $"unknown scene '{args[1]}'"; return false;
        }
        for (int i = 2; i < args.Length; i++)
        {
            // Null after the last argument, which fails every guard below. A missing or
            // out-of-range value therefore reports the option itself: "--tier 4" gives "bad
            // argument '--tier'".
            string value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--tier" when int.TryParse(value, out tier) && tier is >= 1 and <= 3: i++; break;
                // Invariant culture makes 2.5 read the same on a machine whose decimal separator
                // is a comma.
                case "--seconds" when float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out seconds) && seconds > 0: i++; break;
                case "--mice" when int.TryParse(value, out mice) && mice >= 0: i++; break;
                case "--screenshot" when !string.IsNullOrWhiteSpace(value) && !value.StartsWith("--"): shot = value; i++; break;
                default: error = $"bad argument '{args[i]}'"; return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Returns 0 after a normal end, and 1 when the window does not open, start-up stops, the game
    /// does not load or the PNG cannot be written.
    /// </summary>
    static int Run(EScene scene, int tier, float seconds, int mice, string shot)
    {
        var backend = new RaylibBackend();
        using var host = new WindowHost(backend, new WindowSettings("Vorn Brewery - scene preview", 1136, 640));
        if (!backend.IsOpen)
            return 1;
        string assets = Path.Combine(AppContext.BaseDirectory, "assets");
        Resources.AddFolder(assets);
        ArtRegistration.RegisterAll(assets);

        // The process id keeps two previews running at once out of each other's folder.
        string storage = Path.Combine(Path.GetTempPath(), "vorn-scene-preview-" + Environment.ProcessId);
        Directory.CreateDirectory(storage);
        try
        {
            var main = VornMain.Boot(host.Root, new VornSettings { StorageFolder = storage });
            if (!Frames(host, 2) || main.StartUpStopped)
                return 1;
            if (!StartGame(host, main, scene, tier))
                return 1;
            float elapsed = 0f;
            int sent = 0;
            // Without a screenshot only closing the window ends the loop. With one, closing it
            // early still goes on to the save below.
            while (shot == null || elapsed < seconds)
            {
                if (!host.RunFrame())
                    break;
                elapsed += Vorn.Platform.Scene.Time.Delta;
                // Mice come out one by one during the first seconds.
                if (sent < mice && elapsed > 1.2f + sent * 0.9f)
                {
                    SceneBase.Current?.SpawnMouse();
                    sent++;
                }
            }
            if (shot != null && !host.SaveScreenshot(shot))
                return 1;
            return 0;
        }
        finally
        {
            // Runs on the early returns too. A folder that cannot be deleted stays behind without
            // changing the exit code.
            try { Directory.Delete(storage, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static bool Frames(WindowHost host, int n)
    {
        for (int i = 0; i < n; i++)
            if (!host.RunFrame())
                return false;
        return true;
    }

    /// <summary>
    /// Tests the condition before each frame and once more after the last, so a condition that
    /// already holds costs no frame. False means the window closed or maxFrames ran out, which
    /// keeps a load that never answers from hanging the run.
    /// </summary>
    static bool RunUntil(WindowHost host, Func<bool> done, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && !done(); i++)
            if (!host.RunFrame())
                return false;
        return done();
    }

    // The title screen's new game, the character choice done for the player, and a batch started.
    static bool StartGame(WindowHost host, VornMain main, EScene scene, int tier)
    {
        var sm = SaveManager.Instance;
        // Saving stays off while the old game is unloaded and the new one is loaded and edited,
        // and comes back on just before StartGame.
        sm.SwitchSavingOff();
        sm.Unload();
        var player = main.CreateGame(null);
        // Null until the load calls back, so "no answer yet" stays distinct from "failed".
        bool? loaded = null;
        sm.Load(player.id, ok => loaded = ok);
        if (!RunUntil(host, () => loaded.HasValue) || loaded != true)
        {
            Console.Error.WriteLine("the preview game did not load");
            return false;
        }
        player.Name = "Scene Preview";
        player.tutorialStep = ETutorialStep.DoneNewUserTutorial;
        foreach (int id in MetaEmployeeManager.kDefaultEmployeesToChooseFrom)
        {
            var e = MetaEmployeeManager.Instance.Get(id);
            // Checked again before each hire, so hiring stops once the staff is complete; null
            // staffIds counts as nobody hired.
            if (e != null && (player.staffIds == null || player.staffIds.Length < VornMain.kCompleteStaff))
                player.HireStaffMember(e, false);
        }
        // TryParse has limited tier to 1..3, so the index is in range.
        foreach (int id in Tiers[tier - 1])
        {
            var piece = MetaEquipmentManager.Instance.Get(id);
            if (piece == null)
                continue;
            piece.Locked = false;
            // The required piece is unlocked too, since a higher tier's list does not contain the
            // lower tiers' pieces. Only this one step back is followed.
            var required = MetaEquipmentManager.Instance.Get(piece.requiredEquipmentId);
            if (required != null)
                required.Locked = false;
            player.UseEquipment(piece);
        }
        // The intro is shown by ChangeScene below but is not stored as the main scene; the garage
        // stands in for it.
        player.mainScene = scene == EScene.Intro ? EScene.Garage : scene;
        sm.SwitchSavingOn();
        main.StartGame(false);
        Frames(host, 40);
        main.ChangeScene(scene);
        if (scene != EScene.Intro)
        {
            var review = new MetaBeerBatch { Name = "Preview Pale", metaRecipeId = MetaRecipeManager.kTutorialRecipeId };
            var staff = player.staffIds ?? Array.Empty<int>();
            // Staff repeat when there are more slots than people: two people over three slots give
            // 0, 1, 0. With no staff the loop is skipped, which also avoids a remainder by zero.
            for (int slot = 0; slot < review.workers.Length && staff.Length > 0; slot++)
            {
                review.workers[slot] = new BatchWorker();
                BatchWorkerHelper.InitWorker(review.workers[slot], staff[slot % staff.Length]);
            }
            BrewingLine.Instance.BrewRecipe(review);
        }
        return true;
    }
}
