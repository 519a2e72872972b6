using System.Runtime.CompilerServices;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

namespace Qel;

/// <summary>
/// Plugs the batch screens into the game: the tutorial goes on through the finished-batch and batch detail dialogs,
/// the brewing runtime fills and shows the finished-batch dialog, the finishing rules count the dynamic events it
/// creates when it closes, the rules refresh the batch detail dialog's feedback tab and open it on its sale tab, the
/// game load builds the three screens ahead of time and scrolls the batches list back to its top. Runs each time the
/// root object starts, after the spine's defaults were put back.
/// </summary>
public static class BatchScreensInstaller
{
#pragma warning disable CA2255 // the game assembly connects its own layers when it loads
    [ModuleInitializer]
    internal static void Register() => RuntimeHooks.AddInstaller(Install);
#pragma warning restore CA2255

    public static void Install()
    {
        // The lessons that run through the finished-batch and batch detail dialogs: the dialogs move the tutorial on
        // and frame their controls with its spotlight.
        BatchScreenHooks.TutorialAdvance = () => TutorialManager.Instance.Advance();
        BatchScreenHooks.TutorialHighlight = (target, blockInput, track) => Spotlight.Instance.Highlight(target, blockInput, track);
        TutorialHooks.HighlightBatchCompleteMarketButton = () => BatchCompleteModal.Instance.HighlightMarketButton();
        TutorialHooks.HighlightBatchDetailX = () => BatchDetailModal.Instance.HighlightX();

        SimHooks.PopulateBatchCompleteModal = batch => BatchCompleteModal.Instance.Populate(batch);
        SimHooks.ShowBatchCompleteModal = () => BatchCompleteModal.Instance.Show();
        RulesHooks.AddDynamicEventToSpawnAfterBatchComplete = () => BatchCompleteModal.Instance.numDynamicEventsToSpawnAfterHide++;
        RulesHooks.UpdateFeedbackViewIfNecessary = (batchId, onlyCounts) =>
            BatchDetailModal.Instance.UpdateFeedbackViewIfNecessary(batchId, onlyCounts);
        RulesHooks.ShowBatchSalesInfo = batch =>
        {
            if (batch == null)
                return;
            var modal = BatchDetailModal.Instance;
            modal.Populate(batch);
            modal.ShowSalesInfo();
        };

        RuntimeHooks.BuildScreenAtLoadStep(2, () => BatchCompleteModal.Instance);
        RuntimeHooks.BuildScreenAtLoadStep(2, () => BatchDetailModal.Instance);
        RuntimeHooks.BuildScreenAtLoadStep(3, () => BatchesMenu.Instance);
        var resetOthers = RuntimeHooks.ResetScrollPositions;
        RuntimeHooks.ResetScrollPositions = () =>
        {
            resetOthers?.Invoke();
            BatchesMenu.Instance.ResetScrollviewPositions();
        };
    }
}

/// <summary>The names of the pictures the batch screens show by name (a test checks the atlases draw them all).</summary>
public static class BatchScreenTemplates
{
    /// <summary>The names of the sprites the batch screens show by name.</summary>
    public static readonly IReadOnlyList<string> Sprites = new[]
    {
        "sil_01", "sil_02", "sil_03", "sil_04", "sil_05", "sil_06",
        "jobs_cleaning", "jobs_mashingboiling", "jobs_fermenting", "jobs_packaging",
        "sort_up", "sort_down",
    };
}
