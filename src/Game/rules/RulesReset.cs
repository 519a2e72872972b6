namespace VornData;

/// <summary>
/// The rules' own state that lives between calls (the last customer's scratch, idle timers, the challenge and tip
/// queues, the session's scrap texts, ...) and the screens listening to the rules: forgotten between games of one
/// process and between test worlds.
/// </summary>
public static class RulesReset
{
    public static void ResetAll()
    {
        MetaCustomer.ResetScratch();
        MetaPlayerManager.ResetRuleState();
        // Switched on by every customer visit and left as the visit ended: not carried into another game.
        MetaGossipManager.Instance.AddGossipEnabled = false;

        MetaChallengeManager.ResetEvaluationState();
        MetaTipManager.Instance._queue.Clear();
        MetaScrapSetManager.Instance._overallListArray = null;
        MetaRecipeManager.Instance._sessionScrapDescriptionsByRecipeId.Clear();
        MetaRewardManager.Instance.skipLowFundsOnNextGetReward = false;
        RulesEvents.ClearAll();
        RulesClock.Reset();
    }
}
