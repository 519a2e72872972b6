using VornData;

namespace Qel;

/// <summary>
/// Where the batch screens meet the rules: the finishing rules count the dynamic events the finished-batch dialog
/// creates when it closes, and the rules refresh the batch detail dialog's feedback tab and open it on its sale tab.
/// </summary>
public static class BatchesWiring
{
    public static void Wire()
    {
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
    }
}
