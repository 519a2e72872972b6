using Vorn.Platform.Scene;
using VornData;

namespace Qel;

/// <summary>
/// Where the rules meet the runtime: the root object (the player, frame time, staff, options, saving, characters,
/// scene, banners, dialogs, sounds, which screen is current), the scenes (mice, equipment, the staff's lines and
/// floating texts), the game service (achievements, scores) and the brewing, marketplace and event runtimes answer the
/// rules' hooks. What the rules ask of a particular screen is wired with that screen's area.
/// </summary>
public static class RulesWiring
{
    public static void Wire()
    {
        // ------------------------------------------------------------ the root object
        RulesHooks.User = () => VornMain.User;
        RulesHooks.FrameTime = () => Time.Delta;
        RulesHooks.StaffEmployees = VornMain.StaffEmployees;
        RulesHooks.SessionTutorialStep = () => TutorialManager.Instance.SessionTutorialStep;
        RulesHooks.OptionAutomaticallyPause = () => OptionsManager.Instance.automaticallyPause;
        RulesHooks.OptionQuickModeEnabled = () => OptionsManager.Instance.quickModeEnabled;
        RulesHooks.SaveWhenAppropriate = () => SaveManager.Instance.SaveWhenAppropriate();

        RulesHooks.ShowBanner = (text, seconds, onTap) => NotificationBanner.Instance.Show(text, seconds, onTap);
        // A banner's sound plays when that banner shows, not when it joins the queue.
        RulesHooks.ShowBannerWithSfx = (text, seconds, onTap, sfx) => NotificationBanner.Instance.Show(text, seconds, onTap, sfx);
        RulesHooks.SetBannersEnabled = on => NotificationBanner.Instance.Enabled = on;
        RulesHooks.ShowDialog = RuntimeDialogs.ShowRulesDialog;
        RulesHooks.PlaySfx = (name, pitch, variation, loop) => Audio.Instance.PlaySfx(name, pitch, variation, loop);
        RulesHooks.GoToInGameView = () => UIManager.GoToHomeScreen();
        // The screens the rules tell apart: the brewery view, the brewing wizard, the marketplaces.
        RulesHooks.CurrentMenu = () => UIManager.CurrentMenu switch
        {
            NoMenu => RulesMenu.InGameView,
            BrewMenu => RulesMenu.BrewMenu,
            MarketplaceMenu => RulesMenu.Marketplaces,
            _ => RulesMenu.Other,
        };

        RulesHooks.AddStaffCharacter = e => VornMain.Instance?.AddStaffCharacter(e);
        RulesHooks.RemoveStaffCharacter = id => VornMain.Instance != null && VornMain.Instance.RemoveStaffCharacter(id);
        RulesHooks.StaffCharacterEmployeeIds = VornMain.StaffCharacterEmployeeIds;
        RulesHooks.ChangeScene = scene => VornMain.Instance?.ChangeScene(scene);

        RulesHooks.SaveDirtyStores = () => SaveManager.Instance.Save();
        RulesHooks.SaveAllStoresNow = () => VornMain.Instance?.SaveAllStoresNow();
        RulesHooks.SaveEnabled = () => SaveManager.Instance.SaveEnabled;
        RulesHooks.SetSaveEnabled = on => SaveManager.Instance.SaveEnabled = on;

        RulesHooks.OptionSlowMice = () => OptionsManager.Instance.slowMice;
        RulesHooks.SetOptionSlowMice = on =>
        {
            OptionsManager.Instance.slowMice = on;
            OptionsManager.Instance.Dirty = true;
        };

        // ------------------------------------------------------------ the scenes and their characters
        RulesHooks.SpawnMouse = () => SceneBase.Current?.SpawnMouse();
        RulesHooks.UpdateEquipment = () => SceneBase.Current?.UpdateEquipment();
        RulesHooks.StaffSpeak = BreweryScenes.StaffSpeak;
        RulesHooks.ShowStaffFloatingText = BreweryScenes.ShowStaffFloatingText;

        // ------------------------------------------------------------ the game service
        RulesHooks.RevealAchievement = challenge => SocialManager.Instance.RevealAchievement(challenge);
        RulesHooks.UnlockAchievement = challenge => SocialManager.Instance.UnlockAchievement(challenge);
        RulesHooks.SubmitHighScoreBatchQuality = quality => SocialManager.Instance.SubmitHighScoreBatchQuality(quality);
        RulesHooks.SubmitHighScoreBatchProfit = profit => SocialManager.Instance.SubmitHighScoreBatchProfit(profit);

        // ------------------------------------------------------------ the brewing, marketplace and event runtimes
        RulesHooks.SetJobTimes = batch => BrewingManager.Instance.SetJobTimes(batch);
        RulesHooks.StageTime = state => BrewingManager.Instance.GetStageTime(state);
        RulesHooks.CurrentBrewingBatch = () => BrewingManager.Instance.currentBatch;
        RulesHooks.MiceTipShownThisBatch = () => BrewingManager.Instance.miceTipShownThisBatch;
        RulesHooks.SetMiceTipShownThisBatch = shown => BrewingManager.Instance.miceTipShownThisBatch = shown;
        RulesHooks.ProcessBrewQueue = () => BrewingManager.Instance.ProcessBrewQueue();

        RulesHooks.GetBatchesForSale = id => MarketplaceManager.Instance.GetBatchesForSale(id);
        RulesHooks.AddBatchForSale = (id, batch) => MarketplaceManager.Instance.AddBatchForSale(id, batch);
        RulesHooks.RemoveBatchForSale = (id, batch) => MarketplaceManager.Instance.RemoveBatchForSale(id, batch);
        RulesHooks.SaveMarketplacesAtEndOfUpdate = () => MarketplaceManager.Instance.SaveAtEndOfUpdate();

        RulesHooks.ShowMessages = (issuer, pages, onEnd) => EventManager.Instance.ShowMessages(issuer, pages, onEnd);
        RulesHooks.MessageQueueCount = () => EventManager.Instance.QueueCount;
        RulesHooks.AnnounceEvent = ev => EventManager.Instance.ShowMessages(ev);
        RulesHooks.RunEventsUpdate = () => EventManager.Instance.Update();
        RulesHooks.CreateDynamicEvent = () => EventManager.Instance.CreateDynamicEvent();
    }
}
