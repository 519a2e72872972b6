using System.Runtime.CompilerServices;
using VornData;

namespace Qel;

/// <summary>
/// Plugs the brewing, marketplace and event runtimes into the root object and into the seams the rules and the
/// stores left for them: the per-frame steps, the rules' brewing line (the batch being brewed and its resume) and
/// its brewing runtime, the batches-for-sale cache, dynamic events after a content patch, the story-message player
/// and event announcements. Runs each time the root object starts, after the spine's defaults were put back.
/// </summary>
static class SimInstaller
{
#pragma warning disable CA2255 // the game assembly connects its own layers when it loads
    [ModuleInitializer]
    internal static void Register() => RuntimeHooks.AddInstaller(Install);
#pragma warning restore CA2255

    internal static void Install()
    {
        RuntimeHooks.UpdateBrewing = () => BrewingManager.Instance.Update();
        RuntimeHooks.UpdateMarketplaces = () => MarketplaceManager.Instance.Update();
        RuntimeHooks.UpdateEvents = () => EventManager.Instance.Update();
        RuntimeHooks.CurrentBatch = () => BrewingLine.Instance.currentBatch;
        RuntimeHooks.ClearCurrentBatch = () => BrewingLine.Instance.ClearCurrentBatch();
        RuntimeHooks.ResumeBrewing = (batch, instantly) => BrewingLine.Instance.ResumeBrewing(batch, instantly);
        RuntimeHooks.OverallBrewProgress = () =>
        {
            var brewing = BrewingLine.Instance;
            return brewing.currentBatch == null ? 0f : brewing.GetOverallProgress(brewing.currentBatch);
        };
        RuntimeHooks.BuildBatchesForSaleCache = () => MarketplaceTrading.Instance.BuildBatchesForSaleCache();
        RuntimeHooks.UpdateDynamicEventAfterPatching = ev => EventCalendar.Instance.UpdateDynamicEventAfterPatching(ev);

        BrewingLine.Runtime.Set(BrewingManager.Instance);

        RulesHooks.ShowMessages = (issuer, pages, onEnd) => EventManager.Instance.ShowMessages(issuer, pages, onEnd);
        RulesHooks.MessageQueueCount = () => EventManager.Instance.QueueCount;
        RulesHooks.AnnounceEvent = ev => EventManager.Instance.ShowMessages(ev);
        RulesHooks.RunEventsUpdate = () => EventManager.Instance.Update();
    }
}
