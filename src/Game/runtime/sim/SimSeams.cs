using VornData;

namespace Qel;

/// <summary>A brewery scene as the brewing runtime needs it beyond the progress bar: its mice put away when a batch ends.</summary>
public interface IBrewingScene : IBreweryScene
{
    /// <summary>Every mouse of the scene is released back to its pool.</summary>
    void ReleaseMiceInstances();
}

/// <summary>
/// What the brewing, marketplace and event runtimes ask of screens built on top of them: the finished-batch dialog,
/// the marketplaces screen's list and the events screen's list. Settable delegates with harmless defaults (nothing
/// is shown, nothing is current), so the runtimes work headless and before those screens exist; a screen fills its
/// members from an installer of <see cref="RuntimeHooks"/>.
/// </summary>
public static class SimHooks
{
    static SimHooks()
    {
        Reset();
        FrameworkReset.Register(Reset);
    }

    /// <summary>The finished-batch dialog takes the batch that has just been brewed (before its workers' experience is applied).</summary>
    public static Action<MetaBeerBatch> PopulateBatchCompleteModal;

    /// <summary>
    /// The finished-batch dialog shows (after the save that follows the finish). Its hiding lets the banners and the
    /// challenge alert out again; with no dialog to wait for, the default lets them out at once.
    /// </summary>
    public static Action ShowBatchCompleteModal;

    /// <summary>A marketplace opened or closed: the marketplaces screen rebuilds its list when it next refreshes.</summary>
    public static Action SetMarketplaceListNeedsUpdate;

    /// <summary>Whether the events screen is the current screen.</summary>
    public static Func<bool> EventsMenuIsCurrent;

    /// <summary>The events screen rebuilds its list.</summary>
    public static Action EventsMenuPopulateList;

    public static void Reset()
    {
        PopulateBatchCompleteModal = _ => { };
        ShowBatchCompleteModal = () =>
        {
            RulesHooks.SetBannersEnabled(true);
            RulesHooks.SetChallengeAlertEnabled(true);
        };
        SetMarketplaceListNeedsUpdate = () => { };
        EventsMenuIsCurrent = () => false;
        EventsMenuPopulateList = () => { };
    }
}
