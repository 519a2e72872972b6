using VornData;

namespace Vorn.Simulation;

/// <summary>
/// Small stand-ins for the progression rules (salary, estimated costs, hiring and firing, rewards) so
/// the economy can be simulated on its own. They follow the documented results, not every side effect.
/// </summary>
public static class SimProgression
{
    public static void Install(SimRecorder recorder)
    {
        RulesHooks.GetCurrentSalary = Salary;
        RulesHooks.GetEstimatedCost = EstimatedCost;
        RulesHooks.GetOriginalRecipe = Original;
        RulesHooks.GetPossessivePronoun = e => e?.pronoun switch { "he" => "his", "she" => "her", _ => "their" };
        RulesHooks.GetFirstName = e =>
        {
            string name = e?.Name ?? "";
            int blank = name.IndexOf(' ');
            return blank < 0 ? name : name.Substring(0, blank);
        };
        RulesHooks.GetVolunteerToHire = p =>
        {
            foreach (int id in new[] { -3, -4, -5 })
            {
                if (!p.staffIds.Contains(id))
                    return MetaEmployeeManager.Instance.Get(id);
            }
            return null;
        };
        RulesHooks.FireStaffMember = (p, e, unpaid) =>
        {
            var ids = p.staffIds.ToList();
            ids.Remove(e.id);
            p.staffIds = ids.ToArray();
            e.hireable = true;
            e.isQuittingAfterBrew = false;
        };
        RulesHooks.HireStaffMember = (p, e, count, replacing) =>
        {
            p.staffIds = p.staffIds.Append(e.id).ToArray();
            e.hireable = false;
            if (count && e.id is not (-3 or -4 or -5))
                p.numHires++;
        };
        RulesHooks.GetReward = (reward, onSuccess, onFailure) =>
        {
            if (!recorder.Quiet)
                recorder.Rewards.Add(reward);
            var p = RulesHooks.User();
            if (reward == null || p == null)
                return;
            if (reward.softPrice > p.softCash)
            {
                onFailure?.Invoke();
                return;
            }
            if (reward.softPrice != 0)
                p.AddCoins(-reward.softPrice);
            if (reward.softCash != 0)
                p.AddCoins(reward.softCash);
            for (int i = 0; i < reward.metaItemIds.Length; i++)
            {
                var item = MetaItemManager.Instance.Get(reward.metaItemIds[i]);
                if (item != null)
                    item.quantityOwned += i < reward.metaItemQuantities.Length ? reward.metaItemQuantities[i] : 1;
            }
            onSuccess?.Invoke();
        };
    }

    /// <summary>Base pay raised 7 % per salary level above 1, one float step at a time, truncated.</summary>
    public static int Salary(MetaEmployee e)
    {
        if (e == null)
            return 0;
        float pay = e.monthlySalaryBase;
        for (int level = 1; level < e.salaryLevel; level++)
            pay *= 1.07f;
        return (int)pay;
    }

    /// <summary>The prices of the rewards that sell the recipe's ingredients.</summary>
    public static int EstimatedCost(MetaRecipe recipe)
    {
        int cost = 0;
        if (recipe?.requiredIngredients == null)
            return 0;
        foreach (int id in recipe.requiredIngredients)
        {
            var item = MetaItemManager.Instance.Get(id);
            var reward = item == null ? null : MetaRewardManager.Instance.Get(item.rewardId);
            if (reward != null)
                cost += reward.softPrice;
        }
        return cost;
    }

    static MetaRecipe Original(MetaRecipe recipe)
    {
        var r = recipe;
        for (int guard = 0; r != null && r.copiedFromId != -1 && guard < 100; guard++)
        {
            var from = MetaRecipeManager.Instance.Get(r.copiedFromId);
            if (from == null)
                break;
            r = from;
        }
        return r;
    }
}
