using Vorn.Platform.Scene;
using Vorn.Platform.Text;
using VornData;

namespace Qel;

/// <summary>The top bar as the root object drives it: shown or not, started with a game, refreshed each frame, its back and menu keys.</summary>
public sealed class ScreenTopBar : ITopBar
{
    public bool Visible => TopBarMenu.Existing?.Shown ?? false;

    public void StartGame(string gameName)
    {
        var bar = TopBarMenu.Instance;
        bar.InitValues();
        bar.TitleText = Markup.Escape(gameName ?? "");
        bar.UpdateStatusTimeAndMoney();
    }

    public void Refresh()
    {
        var bar = TopBarMenu.Existing;
        if (bar == null)
            return;
        bar.UpdateStatusTimeAndMoney();
        bar.UpdateBrewingInfo();
    }

    public void Back() => TopBarMenu.Instance.BackClicked(null);
    public void ToggleNavigation() => TopBarMenu.Instance.ToggleDropdown(null);
    public Node Node => TopBarMenu.Existing?.PrefabGo;
}

/// <summary>
/// The front end as start-up, the keys and the game-service link reach it: the title screen and its game slots, the
/// splash, the quit dialog, the feedback form, the credits roll and the cloud-download dialog.
/// </summary>
public sealed class ScreenFrontEnd : IFrontEnd
{
    public void PopulateTitleScreen() => global::TitleScreenMenu.Instance.Populate();
    public void ShowSplash() => SplashScreenMenu.Instance.Show();
    public void SetLoadGameComplete() => global::TitleScreenMenu.Instance.LoadGameComplete = true;
    public void ShowQuitDialog() => QuitAppModal.Instance.Show();

    public bool CloseForm()
    {
        var form = FeedbackModal.Existing;
        if (form == null || !form.Visible)
            return false;
        form.CancelClicked();
        return true;
    }

    public void BackWithoutTopBar()
    {
        if (UIManager.CurrentMenu is global::CreditsMenu credits && !UIManager.ModalShown)
            credits.Scroller?.EndRoll();
    }

    public bool TitleScreenIsCurrent
    {
        get
        {
            var title = global::TitleScreenMenu.Instance;
            return title != null && UIManager.CurrentMenu == title;
        }
    }

    public void UpdateSocialButtons() => global::TitleScreenMenu.Instance.UpdateSocialButtons();
    public void SetGameLabel(int slot, string name) => global::TitleScreenMenu.Instance.SetGameLabel(slot, name, false);
    public void RebuildGameSlots() => global::TitleScreenMenu.Instance.Populate();
    public void ShowCloudDownloadDialog(VornCloudSaveHeader header) => CloudDataLoadingModal.Instance.ShowLoading(header);
    public void FinishCloudDownloadDialog() => CloudDataLoadingModal.BuiltInstance?.FinishLoading();
}

/// <summary>
/// The game's screens as the runtimes, the intro and the save manager reach them: the finished-batch dialog, the
/// marketplaces and events lists, the challenge alert, the brewing wizard's tutorial state, the scroll positions a
/// new game starts from, the screens a load builds ahead of time, the developer menu and the character choice.
/// </summary>
public sealed class GameScreens : IGameScreens
{
    public void PopulateBatchComplete(MetaBeerBatch batch) => BatchCompleteModal.Instance.Populate(batch);
    public void ShowBatchComplete() => BatchCompleteModal.Instance.Show();

    public void ClearChallengeAlertQueue() => global::ChallengeAlert.Instance.ClearQueue();
    public void CancelChallengeAlert() => global::ChallengeAlert.Instance.CancelShowing();
    public void ResetBrewMenuForTutorial() => BrewMenu.ResetForTutorial();

    public void ResetScrollPositions()
    {
        BatchesMenu.Instance.ResetScrollviewPositions();
        BrewMenu.Existing?.ResetScrollviewPositions();
        MarketplaceMenu.Existing?.ResetScrollviewPositions();
        EquipmentMenu.Existing?.ResetScrollviewPositions();
        global::ChallengesMenu.Existing?.ResetScrollviewPositions();
        EventsMenu.Existing?.ResetScrollviewPositions();
    }

    public IEnumerable<MenuBase> BuildAtLoadStep(int step)
    {
        switch (step)
        {
            case 1:
                yield return MessageModal.Instance;
                yield return TopBarMenu.Instance;
                yield return MarketplaceMenu.Instance;
                yield return HireMenu.Instance;
                break;
            case 2:
                yield return BatchCompleteModal.Instance;
                yield return BatchDetailModal.Instance;
                yield return TermsOfSaleMenu.Instance;
                break;
            case 3:
                yield return BatchesMenu.Instance;
                yield return BrewMenu.Instance;
                yield return global::ChallengesMenu.Instance;
                yield return EventsMenu.Instance;
                yield return ExtrasMenu.Instance;
                break;
        }
    }

    public void ToggleDebugMenu() => DebugMenu.Toggle();
    public void ShowCharacterChoice(int[] employeeIds) => HireMenu.ChooseCharacterForNewGame(employeeIds);
}

/// <summary>The controls the tutorial frames on the top bar, the brewing wizard, the batch and market screens, and the highlights they draw.</summary>
public sealed class TutorialTargets : ITutorialTargets
{
    public Node TopBarMainButton => TopBarMenu.Instance.MainButton;
    public void SetTopBarMainButtonVisible(bool visible) => TopBarMenu.Instance.MainButtonVisible = visible;
    public void HighlightBrewMenuNextButton() => BrewMenu.Instance.HighlightNextButton();
    public void SetBrewMenuJobsGridHighlightVisible(bool visible) => BrewMenu.Instance.JobsGridHighlightVisible = visible;
    public void SetBrewMenuStatsTableHighlightVisible(bool visible) => BrewMenu.Instance.StatsTableHighlightVisible = visible;
    public Node BrewMenuCleaningJobItem => BrewMenu.Instance.CleaningJobItem?.Square?.Node;
    public Node BrewMenuBackground => BrewMenu.Instance.Bg;
    public Node BrewMenuEmployeeSquares => BrewMenu.Instance.EmployeesGrid;
    public Node BrewMenuJobSquares => BrewMenu.Instance.JobsGrid;
    public Node BrewMenuStatsTable => BrewMenu.Instance.StatsTable;
    public Node[] BrewMenuCraftRows => BrewMenu.Instance.CraftRows;
    public Node BrewMenuCraftYieldPlusButton => BrewMenu.Instance.CraftYieldPlusButton;
    public Node BrewMenuBrewButton => BrewMenu.Instance.BrewButton;
    public void HighlightPurchaseButton() => PurchaseIngredientsModal.Instance.HighlightPurchaseButton();
    public void HighlightBatchCompleteMarketButton() => BatchCompleteModal.Instance.HighlightMarketButton();
    public void HighlightMarketplaceResearchButton() => MarketplaceMenu.Instance.HighlightResearchButton();
    public void HighlightMarketplaceSellButton() => MarketplaceMenu.Instance.HighlightSellButton();
    public void HighlightResearchInstantOption() => MarketResearchModal.Instance.HighlightInstantOption();
    public void HighlightResearchButton() => MarketResearchModal.Instance.HighlightResearchButton();
    public void HighlightTermsOfSaleBeginButton() => TermsOfSaleMenu.Instance.HighlightBeginButton();
    public void HighlightBatchDetailX() => BatchDetailModal.Instance.HighlightX();
}
