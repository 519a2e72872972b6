using Vorn.Platform.Scene;
using VornData;

namespace Qel;

/// <summary>
/// A brewery scene as the root object drives it: shown, hidden, its walking graph freed, its progress bar set.
/// The scenes implement it; the root object keeps the current one in <c>VornMain.CurrentScene</c>.
/// </summary>
public interface IBreweryScene
{
    void Show();
    void Hide();
    /// <summary>Frees every path node the scene's characters had claimed.</summary>
    void FreeAllPathNodes();
    /// <summary>The progress bar shows the overall progress (0..1) of the batch being brewed.</summary>
    void SetProgress(float progress);
}

/// <summary>
/// A staff character as the root object and the save manager handle it: which employee it shows, placed at its
/// station at once, shown or hidden, destroyed with its scene object. The scene characters implement it.
/// </summary>
public interface IStaffCharacter
{
    MetaEmployee metaEmployee { get; }
    /// <summary>Puts the character at its station (or idle spot) without walking.</summary>
    void AlignToStationInstantly();
    void SetVisible(bool visible);
    /// <summary>Releases the node it occupies and destroys its scene object.</summary>
    void Destroy();
}

/// <summary>
/// The character of an employee while no brewery scene exists (headless runs, tests): it knows its employee and
/// whether it is shown, and has no scene object.
/// </summary>
public sealed class StaffCharacterStandIn : IStaffCharacter
{
    public StaffCharacterStandIn(MetaEmployee employee) => metaEmployee = employee;

    public MetaEmployee metaEmployee { get; }
    public bool Visible { get; private set; } = true;
    public bool Destroyed { get; private set; }
    public int TimesAligned { get; private set; }

    public void AlignToStationInstantly() => TimesAligned++;
    public void SetVisible(bool visible) => Visible = visible;
    public void Destroy() => Destroyed = true;
}

/// <summary>
/// The runtime's ways up to the screens built on it, one per party that answers. The game's wiring sets each once at
/// start-up; none has a default, so a runtime part that asks before the wiring ran fails with the seam's name.
/// <c>FrameworkReset.ResetAll</c> empties them.
/// </summary>
public static class RuntimeSeams
{
    /// <summary>The top bar, as the frame loop and a game's start drive it.</summary>
    public static readonly Seam<ITopBar> TopBar = new("top bar");

    /// <summary>The title screen, the splash and the front end's dialogs, as start-up, the keys and the cloud save reach them.</summary>
    public static readonly Seam<IFrontEnd> FrontEnd = new("front end");

    /// <summary>The game's screens, as the runtimes and the save manager show, refresh and build them.</summary>
    public static readonly Seam<IGameScreens> Screens = new("game screens");

    /// <summary>The controls the tutorial frames and the highlights the screens draw for it.</summary>
    public static readonly Seam<ITutorialTargets> Tutorial = new("tutorial targets");
}

/// <summary>The top bar as the root object drives it.</summary>
public interface ITopBar
{
    /// <summary>Whether the top bar is shown.</summary>
    bool Visible { get; }
    /// <summary>A game starts: the top bar takes its initial values and the game's name as title, and refreshes its date and money.</summary>
    void StartGame(string gameName);
    /// <summary>The frame loop's refresh: date and money, then the brewing line.</summary>
    void Refresh();
    /// <summary>The top bar's back action (the back key on a screen).</summary>
    void Back();
    /// <summary>Opens or closes the top bar's navigation list (the menu key).</summary>
    void ToggleNavigation();
    /// <summary>The top bar's scene object, under which the pause button sits while no dialog is open; null while there is none.</summary>
    Node Node { get; }
}

/// <summary>The front end as start-up, the keys and the game-service link reach it.</summary>
public interface IFrontEnd
{
    /// <summary>The title screen fills its game slots.</summary>
    void PopulateTitleScreen();
    /// <summary>The splash screen shows (it hands over to the title screen).</summary>
    void ShowSplash();
    /// <summary>A game has started: the title screen's <c>LoadGameComplete</c>.</summary>
    void SetLoadGameComplete();
    /// <summary>The quit dialog (the back key on the title screen).</summary>
    void ShowQuitDialog();
    /// <summary>The back key closes a form that stands over the screens without being a dialog (the feedback form); whether it did.</summary>
    bool CloseForm();
    /// <summary>The back key on a screen shown without the top bar (the credits roll); nothing where it has no use.</summary>
    void BackWithoutTopBar();
    /// <summary>Whether the title screen is the current screen.</summary>
    bool TitleScreenIsCurrent { get; }
    /// <summary>The title screen refreshes its sign-in buttons, its cloud-save badge and its status line.</summary>
    void UpdateSocialButtons();
    /// <summary>The title screen writes a name on the button of a game slot.</summary>
    void SetGameLabel(int slot, string name);
    /// <summary>The title screen builds its game slots again (a game record was added).</summary>
    void RebuildGameSlots();
    /// <summary>The cloud-download dialog shows for the cloud game's header.</summary>
    void ShowCloudDownloadDialog(VornCloudSaveHeader header);
    /// <summary>The cloud-download dialog closes (the download ended, either way).</summary>
    void FinishCloudDownloadDialog();
}

/// <summary>What the runtimes, the intro and the save manager ask of the game's screens.</summary>
public interface IGameScreens
{
    /// <summary>The finished-batch dialog takes the batch that has just been brewed (before its workers' experience is applied).</summary>
    void PopulateBatchComplete(MetaBeerBatch batch);
    /// <summary>The finished-batch dialog shows (after the save that follows the finish); its hiding lets the banners and the challenge alert out again.</summary>
    void ShowBatchComplete();
    /// <summary>The challenge alert empties its queue.</summary>
    void ClearChallengeAlertQueue();
    /// <summary>The challenge alert stops showing what it shows.</summary>
    void CancelChallengeAlert();
    /// <summary>The brewing wizard forgets its tutorial state (a game is left).</summary>
    void ResetBrewMenuForTutorial();
    /// <summary>The screens whose scroll positions go back to the top when a game is loaded after another was left.</summary>
    void ResetScrollPositions();
    /// <summary>
    /// The screens a load builds ahead of time in its step 1, 2 or 3 (each built by reading its <c>Instance</c>), so
    /// that their first showing does not stall a frame.
    /// </summary>
    IEnumerable<MenuBase> BuildAtLoadStep(int step);
    /// <summary>Opens the developer menu, or leaves it when it is the current screen (its key, when enabled).</summary>
    void ToggleDebugMenu();
    /// <summary>
    /// The hire screen, set to hire only once and to character-choice mode, filled for hiring with these employee ids,
    /// becomes the current screen (the end of the intro).
    /// </summary>
    void ShowCharacterChoice(int[] employeeIds);
}

/// <summary>
/// What the tutorial asks of the screens it walks the player through: the controls it frames and the highlights
/// those screens draw themselves. A control that is missing is null, and the tutorial then frames nothing.
/// </summary>
public interface ITutorialTargets
{
    /// <summary>The top bar's main button (the one that opens the navigation list), or null.</summary>
    Node TopBarMainButton { get; }
    /// <summary>Shows or hides the top bar's main button.</summary>
    void SetTopBarMainButtonVisible(bool visible);
    /// <summary>The wizard frames its NEXT button (blocking, not following).</summary>
    void HighlightBrewMenuNextButton();
    /// <summary>Shows or hides the wizard's highlight around its jobs grid.</summary>
    void SetBrewMenuJobsGridHighlightVisible(bool visible);
    /// <summary>Shows or hides the wizard's highlight around its stats table.</summary>
    void SetBrewMenuStatsTableHighlightVisible(bool visible);
    /// <summary>The wizard's cleaning job square (the first job), or null.</summary>
    Node BrewMenuCleaningJobItem { get; }
    /// <summary>The wizard's background object, or null.</summary>
    Node BrewMenuBackground { get; }
    /// <summary>The wizard's employee squares (where jobs are dropped), or null.</summary>
    Node BrewMenuEmployeeSquares { get; }
    /// <summary>The wizard's job squares, or null.</summary>
    Node BrewMenuJobSquares { get; }
    /// <summary>The wizard's stats table, or null.</summary>
    Node BrewMenuStatsTable { get; }
    /// <summary>The review page's craft-point rows and the points remaining (what the craft lessons talk about).</summary>
    Node[] BrewMenuCraftRows { get; }
    /// <summary>The review page's craft-yield plus button, or null.</summary>
    Node BrewMenuCraftYieldPlusButton { get; }
    /// <summary>The review page's brew button, or null.</summary>
    Node BrewMenuBrewButton { get; }
    /// <summary>The purchase-ingredients dialog frames its purchase button.</summary>
    void HighlightPurchaseButton();
    /// <summary>The finished-batch dialog frames its market button.</summary>
    void HighlightBatchCompleteMarketButton();
    /// <summary>The marketplaces screen frames its research button.</summary>
    void HighlightMarketplaceResearchButton();
    /// <summary>The marketplaces screen frames the sell button of its first row.</summary>
    void HighlightMarketplaceSellButton();
    /// <summary>The market research dialog frames its instant option.</summary>
    void HighlightResearchInstantOption();
    /// <summary>The market research dialog frames its research button.</summary>
    void HighlightResearchButton();
    /// <summary>The terms-of-sale panel frames its Begin button.</summary>
    void HighlightTermsOfSaleBeginButton();
    /// <summary>The batch detail dialog frames its close button.</summary>
    void HighlightBatchDetailX();
}
