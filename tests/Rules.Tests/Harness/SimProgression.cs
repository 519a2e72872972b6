using VornData;

namespace Vorn.Simulation;

/// <summary>
/// Stand-ins for the progression rules that act (hiring and firing, volunteers, rewards), so the economy
/// can be simulated without their banners, challenge evaluations and staff characters: each does only what
/// the economy relies on. The queries the economy asks of them (salaries, ingredient costs, a copy's
/// original recipe, pronouns and first names) change nothing, so the game's own answer them.
/// </summary>
public static class SimProgression
{
    public static void Install(SimRecorder recorder)
    {
        RulesHooks.GetVolunteerToHire = p =>
        {
            foreach (int id in MetaPlayerExtensionsClient.kVolunteerIds)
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
            if (count && !MetaPlayerExtensionsClient.IsVolunteerId(e.id))
                p.numHires++;
        };
        RulesHooks.GetReward = (reward, onSuccess, onFailure) =>
        {
            if (!recorder.Quiet)
                recorder.Rewards.Add(reward);
            var p = MetaPlayerManager.User;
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
}
