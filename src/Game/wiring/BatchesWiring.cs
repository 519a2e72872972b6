using VornData;

namespace Qel;

/// <summary>
/// Where the batch screens meet the rules: the rules refresh the batch detail dialog's feedback tab.
/// </summary>
public static class BatchesWiring
{
    public static void Wire()
    {
        RulesHooks.UpdateFeedbackViewIfNecessary = (batchId, onlyCounts) =>
            BatchDetailModal.Instance.UpdateFeedbackViewIfNecessary(batchId, onlyCounts);
    }
}
