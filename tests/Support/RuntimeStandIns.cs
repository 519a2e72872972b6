using Qel;
using Vorn.Platform.Scene;
using VornData;

namespace Vorn.Tests.Support;

/// <summary>
/// The top bar as a test world stands it in: over the real one when there is one (every call goes through), with
/// whether it is shown answered by the test when <see cref="Shown"/> is given; without one, a bar that is not shown.
/// </summary>
public sealed class TopBarStandIn : ITopBar
{
    readonly ITopBar _inner;

    public TopBarStandIn(ITopBar inner = null) => _inner = inner;

    /// <summary>Whether the bar is shown, in place of the real bar's answer (null: the real answer).</summary>
    public bool? Shown;

    /// <summary>Sets the top bar's seam to a new stand-in over the bar wired now.</summary>
    public static TopBarStandIn Wire()
    {
        var s = new TopBarStandIn(RuntimeSeams.TopBar.IsSet ? RuntimeSeams.TopBar.Value : null);
        RuntimeSeams.TopBar.Set(s);
        return s;
    }

    public bool Visible => Shown ?? _inner?.Visible ?? false;
    public void StartGame(string gameName) => _inner?.StartGame(gameName);
    public void Refresh() => _inner?.Refresh();
    public void Back() => _inner?.Back();
    public void ToggleNavigation() => _inner?.ToggleNavigation();
    public Node Node => _inner?.Node;
}

/// <summary>
/// The front end as a test world without its screens stands it in: every call recorded ("buttons", "label:slot:name",
/// "slots", "download:name", "finish", ...), the title screen current only when the test says so.
/// </summary>
public sealed class FrontEndStandIn : IFrontEnd
{
    public readonly List<string> Calls = new();
    public bool TitleCurrent;

    /// <summary>Sets the front end's seam to a new stand-in.</summary>
    public static FrontEndStandIn Wire()
    {
        var s = new FrontEndStandIn();
        RuntimeSeams.FrontEnd.Set(s);
        return s;
    }

    public void PopulateTitleScreen() => Calls.Add("populate");
    public void ShowSplash() => Calls.Add("splash");
    public void SetLoadGameComplete() => Calls.Add("loaded");
    public void ShowQuitDialog() => Calls.Add("quit");
    public bool CloseForm() => false;
    public void BackWithoutTopBar() => Calls.Add("back");
    public bool TitleScreenIsCurrent => TitleCurrent;
    public void UpdateSocialButtons() => Calls.Add("buttons");
    public void SetGameLabel(int slot, string name) => Calls.Add("label:" + slot + ":" + name);
    public void RebuildGameSlots() => Calls.Add("slots");
    public void ShowCloudDownloadDialog(VornCloudSaveHeader header) => Calls.Add("download:" + header?.player?.Name);
    public void FinishCloudDownloadDialog() => Calls.Add("finish");
}

/// <summary>
/// The game's screens as a runtime test world stands them in, over the real ones: the finished batches, the
/// marketplace and events refreshes and the character choices are recorded, and each of the calls a test wants to
/// answer itself goes to its <c>On...</c> action instead of the real screens when one is given.
/// </summary>
public sealed class GameScreensStandIn : IGameScreens
{
    readonly IGameScreens _inner;

    public GameScreensStandIn(IGameScreens inner = null) => _inner = inner;

    /// <summary>Sets the game screens' seam to a new stand-in over the screens wired now.</summary>
    public static GameScreensStandIn Wire()
    {
        var s = new GameScreensStandIn(RuntimeSeams.Screens.IsSet ? RuntimeSeams.Screens.Value : null);
        RuntimeSeams.Screens.Set(s);
        // The marketplace and events lists hear of the rules' changes as the screens do.
        RulesEvents.MarketplacesOpenedOrClosed.Add(() => s.MarketplaceChanges++);
        RulesEvents.EventCalendarChanged.Add(() =>
        {
            if (s.EventsCurrent ?? true)
                s.EventsListRebuilds++;
        });
        return s;
    }

    public readonly List<MetaBeerBatch> Finished = new();
    public readonly List<int[]> CharacterChoices = new();
    public int BatchCompleteShows, MarketplaceChanges, EventsListRebuilds;

    /// <summary>Runs in place of the finished-batch dialog's showing (null: the real dialog shows).</summary>
    public Action OnShowBatchComplete;
    /// <summary>Whether the events screen is shown, so that it listens to the calendar (null: as if it were).</summary>
    public bool? EventsCurrent;
    /// <summary>Whether the character choice goes on to the real hire screen.</summary>
    public bool ChooseCharactersForReal;

    public void PopulateBatchComplete(MetaBeerBatch batch)
    {
        Finished.Add(batch);
        _inner?.PopulateBatchComplete(batch);
    }

    public void ShowBatchComplete()
    {
        BatchCompleteShows++;
        if (OnShowBatchComplete != null)
            OnShowBatchComplete();
        else
            _inner?.ShowBatchComplete();
    }

    public void ClearChallengeAlertQueue() => _inner?.ClearChallengeAlertQueue();
    public void CancelChallengeAlert() => _inner?.CancelChallengeAlert();
    public void ResetBrewMenuForTutorial() => _inner?.ResetBrewMenuForTutorial();
    public void ResetScrollPositions() => _inner?.ResetScrollPositions();
    public IEnumerable<MenuBase> BuildAtLoadStep(int step) => _inner?.BuildAtLoadStep(step) ?? Array.Empty<MenuBase>();
    public void ToggleDebugMenu() => _inner?.ToggleDebugMenu();

    public void ShowCharacterChoice(int[] employeeIds)
    {
        CharacterChoices.Add(employeeIds);
        if (ChooseCharactersForReal)
            _inner?.ShowCharacterChoice(employeeIds);
    }
}

/// <summary>
/// The screens' controls as a tutorial test world stands them in: each control the tutorial frames is the node the
/// test gives (none until then), and each highlight or switch a screen would draw is written to <see cref="Calls"/>.
/// </summary>
public sealed class TutorialTargetsStandIn : ITutorialTargets
{
    public readonly List<string> Calls;
    public Node MainButton, CleaningJob, Background, EmployeeSquares, JobSquares, StatsTable, CraftYieldPlus, BrewButton;
    public Node[] CraftRows = Array.Empty<Node>();

    public TutorialTargetsStandIn(List<string> calls = null) => Calls = calls ?? new List<string>();

    /// <summary>Sets the tutorial's seam to a new stand-in that writes to <paramref name="calls"/>.</summary>
    public static TutorialTargetsStandIn Wire(List<string> calls = null)
    {
        var s = new TutorialTargetsStandIn(calls);
        RuntimeSeams.Tutorial.Set(s);
        return s;
    }

    static string Shown(bool on) => on ? "shown" : "hidden";

    public Node TopBarMainButton => MainButton;
    public void SetTopBarMainButtonVisible(bool visible) => Calls.Add("main button " + Shown(visible));
    public void HighlightBrewMenuNextButton() => Calls.Add("wizard frames next");
    public void SetBrewMenuJobsGridHighlightVisible(bool visible) => Calls.Add("jobs grid " + Shown(visible));
    public void SetBrewMenuStatsTableHighlightVisible(bool visible) => Calls.Add("stats table " + Shown(visible));
    public Node BrewMenuCleaningJobItem => CleaningJob;
    public Node BrewMenuBackground => Background;
    public Node BrewMenuEmployeeSquares => EmployeeSquares;
    public Node BrewMenuJobSquares => JobSquares;
    public Node BrewMenuStatsTable => StatsTable;
    public Node[] BrewMenuCraftRows => CraftRows;
    public Node BrewMenuCraftYieldPlusButton => CraftYieldPlus;
    public Node BrewMenuBrewButton => BrewButton;
    public void HighlightPurchaseButton() => Calls.Add("purchase frames buy");
    public void HighlightBatchCompleteMarketButton() => Calls.Add("batch complete frames market");
    public void HighlightMarketplaceResearchButton() => Calls.Add("marketplaces frames research");
    public void HighlightMarketplaceSellButton() => Calls.Add("marketplaces frames sell");
    public void HighlightResearchInstantOption() => Calls.Add("research frames instant");
    public void HighlightResearchButton() => Calls.Add("research frames research");
    public void HighlightTermsOfSaleBeginButton() => Calls.Add("terms of sale frames begin");
    public void HighlightBatchDetailX() => Calls.Add("batch detail frames x");
}
