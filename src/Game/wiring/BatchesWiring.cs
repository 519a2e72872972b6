using VornData;

namespace Qel;

/// <summary>
/// Where the batch screens meet the rules: the rules open the batch detail dialog on its sale tab.
/// </summary>
public static class BatchesWiring
{
    public static void Wire()
    {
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
