using System.Collections;
using Qel;
using Vorn.Platform.Services;
using VornData;

// Creating, starting and leaving a game.
public sealed partial class VornMain
{
    /// <summary>Half a second after a game starts, its second half runs (intro or scene view, tutorial, repairs).</summary>
    public const float kWhenReadyDelaySeconds = 0.5f;
    public const int kCompleteStaff = 4;
    public const string kDisableCloudSavingKey = "DisableCloudSaving";

    DeferredMethod _whenReady;

    /// <summary>
    /// Adds the player record of a new game (a "New Game +" from <paramref name="fromOldGame"/> when given) and
    /// arranges its set-up for its first load. The caller loads it, names it, gives it its slot, saves with force and
    /// backs it up.
    /// </summary>
    public MetaPlayer CreateGame(MetaPlayer fromOldGame)
    {
        Analytics.TrackEvent("Gameplay", "Create Game");
        var player = MetaPlayerManager.Instance.AddNewPlayerItem();
        TakeIdWithoutFiles(player);
        player.randomId = Utils.RandomRange(1, 2147483646);
        player.versionMajor = kVersionMajor;
        player.versionMinor = kVersionMinor;
        player.versionRevision = kVersionRevision;
        // No game is loaded now, so this waits for the new game's load and runs before the stores' post-load steps.
        SaveManager.Instance.RegisterOnLoaded(() => InitializeNewGameData(fromOldGame));
        return player;
    }

    /// <summary>
    /// A new game never takes the id of files that lie in the storage folder (a game no list names any more): they
    /// would be read as the new game's own. The next free id without files is taken instead.
    /// </summary>
    static void TakeIdWithoutFiles(MetaPlayer player)
    {
        var players = MetaPlayerManager.Instance;
        int id = player.id;
        while (GameFiles.Exist(id) || players.Data.Any(p => p != player && p != null && p.id == id))
            id--;
        if (id == player.id)
            return;
        Log.Warning(string.Format("Files of game {0} exist although no game has that id; the new game takes id {1}.", player.id, id));
        player.id = id;
    }

    /// <summary>The set-up of a new game's data on its first load.</summary>
    public void InitializeNewGameData(MetaPlayer fromOldGame)
    {
        var user = MetaPlayerManager.User;
        MetaRecipeManager.Instance.ShuffleRecipes();
        MetaRecipeManager.Instance.Dirty = true;
        MetaItemManager.Instance.Dirty = true;

        var reward = MetaRewardManager.Instance.Get(MetaRewardManager.kNewPlayerRewardId);
        if (reward == null)
            Log.Error("Cannot give new player reward!");
        else
            MetaRewardManager.GetReward(reward, null, () => Log.Error("Cannot give new player reward!"));

        if (fromOldGame == null && reward?.equipmentsUnlocked != null && user != null)
        {
            foreach (int id in reward.equipmentsUnlocked)
                user.UseEquipment(MetaEquipmentManager.Instance.Get(id));
        }

        if (user != null)
            user.quickModeOptionEnabled = MetaPlayerManager.APlayerHasCompletedCareer;
        OptionsManager.Instance.analyticsEnabled = true;

        // Refused while the new-game flow has saving switched off; that flow's own forced save writes the game.
        SaveManager.Instance.Save(true, null);

        if (fromOldGame != null)
            CreateNewGamePlus(fromOldGame);
    }

    public void StartGame() => StartGame(true);

    /// <summary>
    /// Enters the loaded game: the top bar, the pause requests cleared, banners and the challenge alert emptied and
    /// on, a batch that was brewing resumed with its characters at their stations, every challenge evaluated
    /// (not for a new game), and half a second later the intro or the scene view.
    /// </summary>
    public void StartGame(bool checkAllChallenges)
    {
        var user = MetaPlayerManager.User;
        if (user == null)
        {
            Log.Warning("StartGame was called with no game loaded.");
            return;
        }
        Analytics.TrackEvent("Gameplay", "Start Game");
        Log.Info("Starting game: " + user.Name);

        RuntimeSeams.TopBar.Value.StartGame(user.Name);

        SetPause(kPauseSystem, false);
        SetPause(kPauseAuto, false);
        if (pauseButton != null && !pauseButton.IsDestroyed)
            pauseButton.Visible = true;

        NotificationBanner.Instance.ClearQueue();
        NotificationBanner.Instance.Enabled = true;
        RuntimeSeams.Screens.Value.ClearChallengeAlertQueue();
        RulesSeams.Presenter.Value.SetChallengeAlertEnabled(true);

        foreach (var batch in MetaBeerBatchManager.Instance.Data)
        {
            if (!batch.IsBrewing())
                continue;
            if (batch.totalMonths <= 0f)
                batch.InitializeBatch(false);
            BrewingLine.Instance.ResumeBrewing(batch, true);
            break;
        }

        _starts++;
        if (checkAllChallenges)
            Routines.Start(CheckAllChallengesOverFrames(user.id, _starts));

        RuntimeSeams.FrontEnd.Value.SetLoadGameComplete();
        _whenReady?.Cancel();
        _whenReady = Utils.CallLater(WhenReady, kWhenReadyDelaySeconds);
    }

    /// <summary>The second half of a game's start: the intro (fewer than four staff) or the scene view, the tutorial, repairs.</summary>
    public void WhenReady()
    {
        _whenReady = null;
        var user = MetaPlayerManager.User;
        if (user == null)
            return;

        if ((user.staffIds?.Length ?? 0) < kCompleteStaff)
        {
            FrameworkSeams.Shell.Value.TitleScreenMenu?.Hide(EAnimationStyle.Left);
            ShowIntro();
            SetPause(kPauseSystem, true);
        }
        else
        {
            UIManager.ChangeMenu(NoMenu.Instance);
        }

        TutorialManager.Instance.ResumeTutorial();
        Audio.Instance.PlaySfx("cap_pop_off", 1f, 0.05f, false, 1f);

        if (user.careerComplete)
        {
            MetaTipManager.Instance.ShowTip("careerComplete");
        }
        else if (MetaEventManager.Instance.Get(MetaEventManager.kAllGrownVadedEventId)?.WinsMaxed() == true)
        {
            // The final contest was won but the completed career never reached the files: finish the job.
            user.careerComplete = true;
            RuntimeDialogs.Show("careerCompleteBugModal", "Career Complete Fixed",
                "Looks like you finished the game, but an error prevented your game file from saving properly.  New Game + should now be accessible from the Title Screen when you select a New Game file, as long as you don't delete this save file.",
                700f, 400f, hideX: false, fitHeightToText: false, z: null, RuntimeDialogs.Close("Okay"));
            MetaPlayerManager.Instance.Dirty = true;
            SaveManager.Instance.SaveAtEndOfFrame();
        }

        if (TutorialManager.Instance.SessionTutorialStep == ETutorialStep.DoneNewUserTutorial)
        {
            SocialManager.Instance.PromptForCloudSaving();
            ResyncLeaderboardsAndAchievements();
        }

        if (Preferences.HasKey(kDisableCloudSavingKey) && DisableCloudSavingNames(user.id))
        {
            Preferences.DeleteKey(kDisableCloudSavingKey);
            OptionsManager.Instance.cloudSavingEnabled = false;
            OptionsManager.Instance.Dirty = true;
            // The notice sends the player to the options' cloud saving, which only a build with cloud saving has.
            if (SocialManager.Instance.CloudSavingExists)
                UIManager.ShowModal("CloudSavingAutomaticallyDisabledModal", "Cloud Saving Disabled",
                    string.Format("Cloud saving for this save file has been disabled because it was enabled for another file, and only one file at a time may be cloud-saved.\n\nYou can enable cloud saving for this file again via [{0}]Menu > Options.[-]", "e79e00"),
                    false, "Okay");
        }

        SocialManager.Instance.ResetLastSaveSeconds();
    }

    // The preference holds a game id, as a number or as its text.
    static bool DisableCloudSavingNames(int pid)
    {
        if (Preferences.GetInt(kDisableCloudSavingKey, int.MinValue) == pid)
            return true;
        return int.TryParse(Preferences.GetString(kDisableCloudSavingKey, ""), System.Globalization.NumberStyles.Integer,
            System.Globalization.CultureInfo.InvariantCulture, out int named) && named == pid;
    }

    /// <summary>Evaluates every kind of challenge once (completion, currency, employee, marketplace, misc, recipe, sale, best batch).</summary>
    public void CheckAllChallenges()
    {
        for (int kind = 0; kind < kChallengeKinds; kind++)
            CheckChallenges(kind);
    }

    const int kChallengeKinds = 8;
    int _starts;

    /// <summary>
    /// A started game's check of every challenge: the kinds in the same order, one a frame (the first within the
    /// call), so that a long career's thousands of batches never weigh on one frame; given up when the game is left.
    /// </summary>
    IEnumerator CheckAllChallengesOverFrames(int pid, int start)
    {
        for (int kind = 0; kind < kChallengeKinds; kind++)
        {
            if (MetaPlayerManager.User?.id != pid || start != _starts || HasExitedGameSince(start))
                yield break;
            CheckChallenges(kind);
            yield return null;
        }
    }

    bool HasExitedGameSince(int start) => _exitedAtStart == start;

    int _exitedAtStart = -1;

    void CheckChallenges(int kind)
    {
        var user = MetaPlayerManager.User;
        var challenges = MetaChallengeManager.Instance;
        switch (kind)
        {
            case 0: challenges.EvaluateChallenges<MetaChallengeCompletion>(); break;
            case 1: challenges.EvaluateChallenges<MetaChallengeCurrency>(user); break;
            case 2: challenges.EvaluateChallenges<MetaChallengeEmployee>(user); break;
            case 3: challenges.EvaluateChallenges<MetaChallengeMarketplace>(); break;
            case 4: challenges.EvaluateChallenges<MetaChallengeMisc>(user); break;
            case 5: challenges.EvaluateChallenges<MetaChallengeRecipe>(); break;
            case 6: challenges.EvaluateChallenges<MetaChallengeSale>(); break;
            case 7:
                var best = MetaBeerBatchManager.Instance.HighestQualityBatch;
                if (best != null)
                    challenges.EvaluateChallenges<MetaChallengeBeerBatch>(best);
                break;
        }
    }

    /// <summary>
    /// Submits the loaded game's achievements and best scores when they are due and the game service is signed in;
    /// false when nothing was submitted.
    /// </summary>
    public bool ResyncLeaderboardsAndAchievements()
    {
        var user = MetaPlayerManager.User;
        if (user == null || !SocialManager.Instance.PlayerIsSignedInAchievementsLeaderboards || !SocialManager.Instance.PlayerScoresAndAchievementsNeedSubmitting(user.id))
            return false;
        foreach (var challenge in MetaChallengeManager.Instance.Data)
        {
            if (!challenge.Locked)
                SocialManager.Instance.UnlockAchievement(challenge);
            else if (!challenge.secret)
                SocialManager.Instance.RevealAchievement(challenge);
        }
        var batches = MetaBeerBatchManager.Instance;
        var bestProfit = batches.HighestProfitBatch;
        if (bestProfit != null)
            SocialManager.Instance.SubmitHighScoreBatchProfit(bestProfit.GetProfit());
        var bestQuality = batches.HighestQualityBatch;
        if (bestQuality != null)
            SocialManager.Instance.SubmitHighScoreBatchQuality(bestQuality.quality);
        SocialManager.Instance.SetPlayerScoresAndAchievementsNeedSubmitting(user.id, false);
        if (user.careerComplete)
            SocialManager.Instance.SubmitHighScoreGameCompletion(user.playthru != 1, user.monthsAtCompletion);
        return true;
    }

    /// <summary>
    /// Leaves the loaded game for the title screen: an end-of-frame save followed by a backup, every pause request
    /// dropped and "system" raised, the brewing batch forgotten, banners and the challenge alert cancelled, floating
    /// texts put away. The game stays loaded until another is loaded or created, or a game is deleted.
    /// </summary>
    public void ExitGame()
    {
        HasExitedGame = true;
        _exitedAtStart = _starts;
        _whenReady?.Cancel();
        _whenReady = null;
        SaveManager.Instance.SaveAtEndOfFrame(() =>
        {
            SaveManager.Instance.Backup();
            if (OptionsManager.Instance.cloudSavingEnabled)
                SocialManager.Instance.CloudSaveCurrentUser(true);
        });
        MetaPlayerManager.Instance.IdleTimeSecondsForHoldingAreaTip = 0f;
        ClearAllPauseRequests();
        SetPause(kPauseSystem, true);
        PauseIndicator.Instance.Hide();
        UIManager.GoToTitleScreenMenu();
        BrewingLine.Instance.ClearCurrentBatch();
        MetaPlayerManager.Instance.HoldingAreaTipShownThisSession = false;
        RuntimeSeams.Screens.Value.ResetBrewMenuForTutorial();
        TutorialManager.Instance.LeaveGame();
        NotificationBanner.Instance.CancelShowing();
        RuntimeSeams.Screens.Value.CancelChallengeAlert();
        Vorn.Platform.Scene.Node.FindGlobal(GameSceneLayout.kFloatingTextContainer)?.SetActive(false);
        floatingTextPool.ReleaseAll();
    }

    /// <summary>"II" to "X" for playthroughs 2 to 10, otherwise the number.</summary>
    public static string GetNameSuffix(int playthru) => playthru switch
    {
        2 => "II",
        3 => "III",
        4 => "IV",
        5 => "V",
        6 => "VI",
        7 => "VII",
        8 => "VIII",
        9 => "IX",
        10 => "X",
        _ => playthru.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    public static void SetUnlockedAndVisible(Meta item)
    {
        if (item == null)
            return;
        item.Locked = false;
        item.Visible = true;
    }
}
