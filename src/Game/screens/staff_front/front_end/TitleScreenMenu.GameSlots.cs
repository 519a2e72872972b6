using System.Globalization;
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Services;
using Vorn.Platform.Text;
using Vorn.Platform.Ui;
using VornData;

// What a tap on a game slot does: a new game (regular or "New Game +") on an empty slot, the game's load (with the
// fall-back to its backup files) on a slot with a game, and in delete mode the delete dialog.
public sealed partial class TitleScreenMenu
{
    public const string kDefaultBreweryName = "Vodizi";
    public const string kCreateGameTask = "Create Game";
    public const string kLoadGameTask = "Load Game";
    public const float kFlowDelaySeconds = 0.05f;
    /// <summary>Dialogs of a failing load stand in front of the loading screen (at -300).</summary>
    public const float kLoadProblemDialogZ = -400f;

    /// <summary>The slot number a slot button stands for: the last character of its name; 0 when it is not a digit.</summary>
    public static int SlotOf(Node go)
    {
        string name = go?.Name;
        if (string.IsNullOrEmpty(name) || !char.IsAsciiDigit(name[^1]))
            return 0;
        return name[^1] - '0';
    }

    /// <summary>The first saved game on a slot, or null.</summary>
    public static MetaPlayer PlayerOnSlot(int slot)
    {
        foreach (var p in MetaPlayerManager.Instance.Data)
        {
            if (p != null && p.gameslot == slot)
                return p;
        }
        return null;
    }

    /// <summary>A tap on a slot button.</summary>
    public void GameButtonClicked(Node go)
    {
        Audio.Instance.PlaySfx("tick");
        int slot = SlotOf(go);
        if (slot == 0)
        {
            Log.Warning("A game slot button without a slot number was tapped: " + (go?.Name ?? "none"));
            return;
        }
        var player = PlayerOnSlot(slot);
        if (player == null)
        {
            if (DeleteMode)
            {
                DeleteMode = false;
                return;
            }
            if (!MetaPlayerManager.APlayerHasCompletedCareer)
            {
                CreateNewGame(go, slot, null);
                return;
            }
            FrontEndDialogs.Show("CreateNewGamePlusPromptModal", "Create New Game",
                "Which type of New Game do you want to create?\n\nNew Game + starts a new game using the Employees, Equipment, and Ingredients of a previously completed game.\n\nRegular starts a new game from scratch.",
                800f, 400f, hideX: false, fitHeightToText: false, z: null,
                new DialogButton("New Game +", m =>
                {
                    m.Hide();
                    var plus = NewGamePlusModal.Instance;
                    plus.Populate(go, slot);
                    plus.Show();
                }),
                new DialogButton("Regular", m =>
                {
                    m.Hide();
                    CreateNewGame(go, slot, null);
                }));
            return;
        }

        if (DeleteMode)
        {
            DeleteGameModal.Instance.PopulateAndShow(slot);
            return;
        }
        if (!player.cloudDataNeedsDownloading)
        {
            LoadLocalGame(player, true);
            return;
        }
        HandleCloudGame(player);
    }

    // ---------------------------------------------------------------- a new game

    /// <summary>
    /// Asks for the brewery's name, then creates the game on the slot (a "New Game +" carrying over
    /// <paramref name="fromOldGame"/> when given), saves it with force, backs it up and starts it.
    /// </summary>
    public void CreateNewGame(Node go, int slotNumber, MetaPlayer fromOldGame)
    {
        var prompt = new EnterTextModal();
        prompt.Show("Name Your Brewery", kDefaultBreweryName, name => OnBreweryNamed(go, slotNumber, fromOldGame, name));
    }

    void OnBreweryNamed(Node go, int slotNumber, MetaPlayer fromOldGame, string name)
    {
        name ??= kDefaultBreweryName;
        var label = SlotLabelOf(go);
        if (label != null)
        {
            label.Text = Markup.Escape(name);
            Utils.ShrinkLabelToFit(label, 2);
        }
        LoadGameComplete = false;
        LoadingScreenMenu.Instance.BeginLoad(kCreateGameTask, () => LoadGameComplete, null);
        _savedGamesExist = true;
        Utils.CallLater(() => CreateGameNow(slotNumber, fromOldGame, name), kFlowDelaySeconds);
    }

    void CreateGameNow(int slotNumber, MetaPlayer fromOldGame, string name)
    {
        var sm = SaveManager.Instance;
        var main = VornMain.Instance;
        if (main == null)
        {
            Log.Error("A new game cannot be created without the root object.");
            return;
        }
        if (fromOldGame != null)
        {
            // The completed game's files are read once, so that they are current before its carry-over reads them.
            sm.Unload();
            sm.Load(fromOldGame.id, null);
            sm.Unload();
        }
        sm.SwitchSavingOff();
        sm.Unload();

        var game = main.CreateGame(fromOldGame);
        sm.Load(game.id, null);

        game.Name = name;
        game.gameslot = slotNumber;
        MetaPlayerManager.Instance.Dirty = true;
        sm.SaveWhenAppropriate();
        sm.SwitchSavingOn();

        sm.Save(true, ok =>
        {
            // A game whose first save failed does not start; the loading screen's long-load button is the way out.
            if (!ok)
                return;
            sm.Backup();
            if (fromOldGame != null)
            {
                TutorialManager.Instance.SkipTutorial("Welcome to New Game +",
                    "We've skipped the tutorial this time around.  Don't forget about the new [e79e00]Fast Mode[-] in the Options Menu.\n\nHappy brewing!");
            }
            main.StartGame(false);
        });
    }

    // ---------------------------------------------------------------- loading a game

    /// <summary>
    /// Loads and starts a game from the device's files, behind the loading screen when asked; when its files
    /// cannot be read, the game is read from its backup files instead and saved with force before it starts.
    /// </summary>
    public void LoadLocalGame(MetaPlayer player, bool showLoadingScreen)
    {
        if (player == null)
            return;
        if (showLoadingScreen)
        {
            LoadGameComplete = false;
            LoadingScreenMenu.Instance.BeginLoad(kLoadGameTask, () => LoadGameComplete, null);
            Utils.CallLater(() => LoadLocalGame(player, false), kFlowDelaySeconds);
            return;
        }
        var sm = SaveManager.Instance;
        int pid = player.id;
        sm.Unload();
        sm.Load(pid, ok =>
        {
            if (ok)
            {
                VornMain.Instance?.StartGame();
                return;
            }
            LoadFromBackup(pid);
        }, overFrames: true);
    }

    void LoadFromBackup(int pid)
    {
        Log.Warning("Failed to load normally, trying backup.");
        var sm = SaveManager.Instance;
        sm.Unload();
        // The load takes the game's record from its backup too (the one saved with its backup files).
        sm.LoadBackup(pid, overFrames: true, callback: ok =>
        {
            if (ok)
            {
                Utils.CallLater(() => sm.Save(true, _ => VornMain.Instance?.StartGame()));
                FrontEndDialogs.Show("LoadedFromBackupModal", "Problem Loading!",
                    "Your game was unable to be loaded normally.  This can happen if your device loses power while saving, or in other rare circumstances.\n\nWe've loaded the game from its backup file, but you may have lost a minute or two of progress.",
                    600f, 400f, hideX: true, fitHeightToText: false, z: kLoadProblemDialogZ, RuntimeDialogs.Close("Okay"));
                return;
            }
            LoadGameComplete = true;
            string site = FrontEndSettings.SupportSiteUrl;
            FrontEndDialogs.Show("FailedToLoadFromBackupModal", "Cannot Load Game",
                CannotLoadGameText(Social.CloudSavingExists, FrontEndSettings.SupportEmail),
                650f, 450f, hideX: true, fitHeightToText: false, z: kLoadProblemDialogZ,
                RuntimeDialogs.Close("Okay"),
                new DialogButton("Support Site", m =>
                {
                    m.Hide();
                    FrontEndSettings.Open(site);
                }));
        });
    }

    /// <summary>
    /// The text of "Cannot Load Game". Its advice to reload the cloud save (with the badge that only a cloud-saved
    /// game shows) is given only where the build has cloud saving.
    /// </summary>
    public static string CannotLoadGameText(bool cloudSaving, string supportEmail) =>
        "We are unable to load your game, and we are also unable to load its backup file.  This can happen if your device loses power while saving, or in other rare circumstances."
        + (cloudSaving
            ? "\n\nYour progress may have been lost.  If you had this file cloud-saved, please try reloading the cloud save file by tapping the Cloud Save Icon."
            : "\n\nYour progress may have been lost.")
        + "\n\nFor more info, please contact us by emailing " + supportEmail + " or by going to the support site.";

    /// <summary>
    /// The failing game's own record is taken from its backup: the copy kept with its backup files, so that it
    /// matches the files it is about to be loaded from (or, for a game backed up before such copies were kept, its
    /// row of the players backup file). The other games keep their records as they stand: the players backup was
    /// written when any game was last backed up, and taking all of it would set their clocks and coins back (or
    /// bring back a game deleted since).
    /// </summary>
    internal static void ReloadPlayerFromBackup(int pid) => MetaPlayerManager.Instance.RestoreRecordFromBackup(pid);
}
