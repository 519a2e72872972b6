using System.Globalization;
using Qel;

namespace VornData;

/// <summary>
/// The competitions from frame to frame: each unpaused frame hidden events whose month has come are revealed,
/// visible events open and close by their calendar through the event rules, and a dynamic event (a template scaled to
/// the player's recent batches) is revealed when no event has opened for a while. The event runtime, the rules'
/// test harness and the career runs all run this one step.
/// </summary>
public sealed class EventCalendar
{
    public const int kMaxDynamicEventPicks = 50;
    public const float kMinPeriodBetweenEventsMonths = 9f;
    public const float kMaxPeriodBetweenEventsMonths = 15f;
    public const float kDefaultDynamicUnits = 80f;
    public const float kDefaultDynamicQuality = 400f;
    public const float kReducedYieldUnitsFactor = 0.65f;
    public const float kDefaultDynamicReward = 1000f;
    public const int kMinDynamicRewardCoins = 1000;

    public static EventCalendar Instance => Singleton<EventCalendar>.Instance;

    EventCalendar() { }

    bool _saveAtEndOfUpdate;
    // The batch history as a dynamic event asks for it, gathered again for each event.
    readonly DynamicEventHistory _history = new();

    // ---------------------------------------------------------------- the calendar

    /// <summary>
    /// Reveals events whose month has come, opens or closes visible events by their calendar, tells
    /// the screens when something changed (<see cref="RulesEvents.EventCalendarChanged"/>),
    /// reveals a dynamic event when none opened for a while, and saves.
    /// </summary>
    public void Update()
    {
        var player = MetaPlayerManager.User;
        if (player == null)
            return;
        float now = player.GetMonths();
        bool changed = false;

        var events = MetaEventManager.Instance.Data;
        // By index: opening an event may grant a reward that changes other rows while the walk goes on.
        for (int i = 0; i < events.Count; i++)
        {
            var ev = events[i];
            if (ev == null)
                continue;
            if (!ev.Visible && ev.visibleAtMonths > 0f && ev.visibleAtMonths <= now)
            {
                ev.Visible = true;
                // Negated, so the reveal happens once.
                ev.visibleAtMonths = -ev.visibleAtMonths;
                changed = true;
            }
            if (!ev.Visible)
                continue;

            bool shouldBeOpen = ev.ShouldBeOpen();
            if (shouldBeOpen != ev.isOpen)
            {
                if (ev.ChangeState(shouldBeOpen))
                    changed = true;
            }
            else if (!ev.isOpen && ev.openAttempted && !ev.TimeIsBetweenOpenAndCloseMonths())
            {
                // The window whose opening draw failed is over: the next window draws again.
                ev.openAttempted = false;
            }
        }

        if (changed)
        {
            _saveAtEndOfUpdate = true;
            RulesEvents.EventCalendarChanged.Fire();
        }

        if (player.dynamicEventsEnabled && now - player.lastEventOpenMonths >= player.maxPeriodBetweenEventsMonths)
        {
            CreateDynamicEvent();
            player.maxPeriodBetweenEventsMonths = Utils.RandomRange(kMinPeriodBetweenEventsMonths, kMaxPeriodBetweenEventsMonths);
            MetaPlayerManager.Instance.Dirty = true;
            _saveAtEndOfUpdate = true;
        }

        if (_saveAtEndOfUpdate)
        {
            _saveAtEndOfUpdate = false;
            MetaEventManager.Instance.Dirty = true;
            Rules.Host.SaveWhenAppropriate();
        }
    }

    /// <summary>Event data changed: the store is marked dirty and saved at the end of the update.</summary>
    public void SaveAtEndOfUpdate() => _saveAtEndOfUpdate = true;

    // ---------------------------------------------------------------- dynamic events

    /// <summary>
    /// Reveals one dynamic event: a hidden template with openings and pages left, whose required style the player
    /// can brew, given a window from now, units and winning scores from the player's recent batches, a coin prize from
    /// their recent profits, and its texts filled in. False (and the waiting period restarts) when none could be made.
    /// The event is not opened here: the next update finds it visible and draws for its opening.
    /// </summary>
    public bool CreateDynamicEvent()
    {
        var player = MetaPlayerManager.User;
        if (player == null)
        {
            Log.Warning("A dynamic event was asked for with no game loaded.");
            return false;
        }
        var events = MetaEventManager.Instance;

        var candidates = new List<MetaEvent>();
        foreach (var ev in events.Data)
        {
            if (ev != null && !ev.Visible && ev.isDynamicEvent
                && (ev.numTimesOpenable <= 0 || ev.numTimesOpened < ev.numTimesOpenable)
                && ev.availableMessages != null && ev.availableMessages.Length > 0)
                candidates.Add(ev);
        }
        if (candidates.Count == 0)
        {
            Log.Warning("No more dynamic events to choose from.");
            RestartEventPeriod(player);
            return false;
        }

        MetaEvent chosen = null;
        for (int pick = 0; pick < kMaxDynamicEventPicks; pick++)
        {
            var ev = candidates[Utils.RandomRange(0, candidates.Count - 1)];
            if (ev.styleRequired == -1 || ev.dynamicRequireRandomStyle || AVisibleRecipeHasStyle(ev.styleRequired))
            {
                chosen = ev;
                break;
            }
        }
        if (chosen == null)
        {
            Log.Warning("Failed to find a valid dynamic event due to style requirements.");
            RestartEventPeriod(player);
            return false;
        }

        chosen.Visible = true;
        events.Dirty = true;

        if (chosen.dynamicOpenDurationMonths >= 12f)
        {
            chosen.openMonth = 1f;
            chosen.closeMonth = 13f;
        }
        else
        {
            chosen.openMonth = player.GetCurrentYearMonths();
            chosen.closeMonth = (chosen.openMonth + chosen.dynamicOpenDurationMonths) % 12f;
            if (chosen.closeMonth < 1f)
                chosen.closeMonth = 1f;
        }

        bool needsReward = MetaRewardManager.Instance.Get(chosen.rewardId) == null;
        var history = _history;
        history.Gather(withPrize: needsReward && !Utils.Approx(chosen.dynamicGoldRewardFactor, 0f));

        float units = history.TypicalUnits(kDefaultDynamicUnits);
        float unitsRequired = units * chosen.dynamicUnitsRequiredFactor;
        if (player.reducedYieldEnabled)
            unitsRequired *= kReducedYieldUnitsFactor;
        chosen.unitsRequired = (int)MathF.Round(unitsRequired, MidpointRounding.ToEven);

        float quality = history.TypicalQuality(kDefaultDynamicQuality);
        if (chosen.dynamicUseRangeToSetBothLowAndHigh)
        {
            float factor = Utils.RandomRange(chosen.dynamicQualityRangeMinFactor, chosen.dynamicQualityRangeMaxFactor);
            chosen.scoreToWinMin = quality * factor;
            chosen.scoreToWinMax = quality * factor;
        }
        else
        {
            chosen.scoreToWinMin = quality * chosen.dynamicQualityRangeMinFactor;
            chosen.scoreToWinMax = quality * chosen.dynamicQualityRangeMaxFactor;
        }

        if (chosen.dynamicRequireRandomStyle)
            chosen.styleRequired = RandomVisibleRecipeStyle();

        if (needsReward)
            GiveDynamicReward(chosen, history);

        FillPlaceholders(chosen);
        events.Dirty = true;
        Rules.Host.SaveWhenAppropriate();
        return true;
    }

    // The next attempt waits a whole period from now.
    static void RestartEventPeriod(MetaPlayer player)
    {
        player.lastEventOpenMonths = player.GetMonths();
        MetaPlayerManager.Instance.Dirty = true;
        Rules.Host.SaveWhenAppropriate();
    }

    static bool AVisibleRecipeHasStyle(int styleId)
    {
        foreach (var r in MetaRecipeManager.Instance.Data)
        {
            if (r != null && r.Visible && r.styleId == styleId)
                return true;
        }
        return false;
    }

    static int RandomVisibleRecipeStyle()
    {
        var visible = MetaRecipeManager.Instance.Data.Where(r => r != null && r.Visible).ToList();
        return visible.Count == 0 ? -1 : visible[Utils.RandomRange(0, visible.Count - 1)].styleId;
    }

    static void GiveDynamicReward(MetaEvent ev, DynamicEventHistory history)
    {
        var rewards = MetaRewardManager.Instance;
        var reward = rewards.AddNewPlayerItem();
        reward.Name = string.Format("Dynamic Event: {0}", ev.Name);
        reward.showNotification = true;
        ev.rewardId = reward.id;
        rewards.Dirty = true;
        MetaEventManager.Instance.Dirty = true;

        float prize = DynamicRewardBase(ev.dynamicGoldRewardFactor, history);
        reward.softCash = (int)MathF.Round(prize, MidpointRounding.ToEven);
        ev.entryFee = (int)MathF.Round(prize * ev.dynamicEntryFeeFactor, MidpointRounding.ToEven);
        if (reward.softCash <= kMinDynamicRewardCoins - 1)
            reward.softCash = kMinDynamicRewardCoins;
        if (string.IsNullOrEmpty(reward.overrideDescription))
            reward.overrideDescription = string.Format(CultureInfo.InvariantCulture, "[ffffff]`[-]{0}", reward.softCash);
    }

    // The prize before its floor: from what the player's recent profitable batches earned.
    static float DynamicRewardBase(float factor, DynamicEventHistory history)
    {
        if (Utils.Approx(factor, 0f))
            return 0f;
        float prize = history.PrizeBase(kDefaultDynamicReward, out bool none);
        return none ? prize : prize * factor;
    }

    /// <summary>Fills the placeholders of a dynamic event's texts again after the content patch restored its template texts.</summary>
    public void UpdateDynamicEventAfterPatching(MetaEvent ev)
    {
        if (ev != null)
            FillPlaceholders(ev);
    }

    void FillPlaceholders(MetaEvent ev)
    {
        ev.availableMessages = PopulateStrings(ev.availableMessages, ev);
        ev.successMessages = PopulateStrings(ev.successMessages, ev);
        ev.failureMessages = PopulateStrings(ev.failureMessages, ev);
        ev.description = PopulateString(ev.description, ev);
        ev.Name = PopulateString(ev.Name, ev);
        ev.messageTitle = PopulateString(ev.messageTitle, ev);
    }

    public string[] PopulateStrings(string[] strings, MetaEvent ev)
    {
        if (strings == null)
            return Array.Empty<string>();
        var filled = new string[strings.Length];
        for (int i = 0; i < strings.Length; i++)
            filled[i] = PopulateString(strings[i], ev);
        return filled;
    }

    /// <summary>
    /// "[stylereq]" the required style's name ("any" without one), "[unitsreq]" the units, "[closemonth]" the close
    /// month, "[reward]" the prize's description (left as it is without one), "[qualityreqlow]" and
    /// "[qualityreqhigh]" the winning scores without decimals.
    /// </summary>
    public string PopulateString(string s, MetaEvent ev)
    {
        if (string.IsNullOrEmpty(s))
            return "";
        var style = MetaStyleManager.Instance.Get(ev.styleRequired);
        s = s.Replace("[stylereq]", style != null ? style.Name : "any");
        s = s.Replace("[unitsreq]", ev.unitsRequired.ToString(CultureInfo.InvariantCulture));
        s = s.Replace("[closemonth]", ev.GetCloseMonthString());
        var reward = MetaRewardManager.Instance.Get(ev.rewardId);
        if (reward != null)
        {
            string description = reward.GetDescription();
            if (!string.IsNullOrEmpty(description))
                s = s.Replace("[reward]", description);
        }
        s = s.Replace("[qualityreqlow]", string.Format(CultureInfo.InvariantCulture, "{0:F0}", ev.scoreToWinMin));
        s = s.Replace("[qualityreqhigh]", string.Format(CultureInfo.InvariantCulture, "{0:F0}", ev.scoreToWinMax));
        return s;
    }
}
