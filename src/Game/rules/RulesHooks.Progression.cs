namespace VornData;

// What the progression rules (staff, events, rewards, challenges, catalogue and tips) need from the
// layers above them, and the connection of the economy's progression hooks to the real rules.
public static partial class RulesHooks
{
    // ----------------------------------------------------------------- challenge and event lists

    /// <summary>Whether the challenges screen is the current screen.</summary>
    public static Func<bool> ChallengesMenuIsCurrent;

    public static Action ChallengesMenuUpdateListItems;

    public static Action EventsMenuUpdateListItems;

    // ----------------------------------------------------------------- clock

    /// <summary>The system's millisecond tick count, which seeds every shuffle of a recipe's grid.</summary>
    public static Func<int> MillisecondTicks;

    // ----------------------------------------------------------------- defaults

#pragma warning disable CA2255 // the game assembly connects its own layers when it loads
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void ConnectProgressionRules()
    {
        ResetExtra += ResetProgression;
        ResetProgression();
    }
#pragma warning restore CA2255

    /// <summary>
    /// Puts the progression hooks back to their defaults and connects the economy's hooks into the
    /// progression rules to the real rules (run by <see cref="ResetAll"/>).
    /// </summary>
    static void ResetProgression()
    {
        ChallengesMenuIsCurrent = () => false;
        ChallengesMenuUpdateListItems = () => { };
        EventsMenuUpdateListItems = () => { };
        MillisecondTicks = () => Environment.TickCount;

        UseProgressionRules();

        MetaChallengeManager.ResetEvaluationState();
        MetaTipManager.Instance._queue.Clear();
        MetaScrapSetManager.Instance._overallListArray = null;
        MetaRecipeManager.Instance._sessionScrapDescriptionsByRecipeId.Clear();
        MetaRewardManager.Instance.skipLowFundsOnNextGetReward = false;
    }

    /// <summary>
    /// Connects the hooks through which the economy reaches the progression rules (challenges, tips,
    /// rewards, salaries, costs, hiring and firing, names) to the real rules; the default after a reset.
    /// </summary>
    public static void UseProgressionRules()
    {
        EvaluateChallenges = MetaChallengeManager.EvaluateChallengesOfKind;
        ShowTip = key => MetaTipManager.Instance.ShowTip(key);
        GetReward = MetaRewardManager.GetReward;
        GetCurrentSalary = e => e == null ? 0 : e.GetCurrentSalary();
        GetEstimatedCost = r => r == null ? 0 : r.GetEstimatedCost();
        GetOriginalRecipe = r => r?.GetOriginalRecipe();
        FireStaffMember = MetaPlayerExtensionsClient.FireStaffMember;
        HireStaffMember = MetaPlayerExtensionsClient.HireStaffMember;
        GetVolunteerToHire = MetaPlayerExtensionsClient.GetVolunteerToHire;
        GetPossessivePronoun = e => e == null ? "their" : e.GetPossessivePronoun();
        GetFirstName = e => e == null ? "" : e.GetFirstName();
    }
}
