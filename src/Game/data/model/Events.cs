namespace VornData;

/// <summary>A record that issues story messages: the message player shows its title over each page.</summary>
public interface IMessageIssuer
{
    string messageTitle { get; }
}

/// <summary>How an event entry is decided.</summary>
public enum EJudgingType
{
    /// <summary>The best judge's score, rounded up, reaches the drawn threshold.</summary>
    BestScore = 0,
    /// <summary>The judges' mean score, rounded up, reaches the drawn threshold.</summary>
    AverageScore = 1,
    /// <summary>Two neighbouring decimal digits of the batch's quality are equal.</summary>
    RepeatingDigits = 2,
    /// <summary>The final contest: the batch's quality exceeds the top winning score.</summary>
    AllGrownVaded = 3,
}

/// <summary>
/// A competition the player enters with a finished batch: shipped events, dynamic-event
/// templates that the events runtime fills in during play, and the player's progress in them.
/// Rules and runtime also build throwaway instances (never stored) just to carry a story message.
/// </summary>
[VornRecord]
public class MetaEvent : RewardableMeta, IMessageIssuer
{
    [VornField(1, Omit = true)] public bool visibleBeforeOpen { get; set; }
    [VornField(2, Omit = true)] public bool visibleAfterClose { get; set; }
    /// <summary>List text before the first "|"; an optional second block after it, with an optional "[url]" link.</summary>
    [VornField(3)] public string description { get; set; }
    /// <summary>First game year in which the event may open; -1 no lower bound.</summary>
    [VornField(4, Omit = -1)] public int validYearBeginInclusive { get; set; }
    /// <summary>Last game year in which the event may open; -1 no upper bound.</summary>
    [VornField(5, Omit = -1)] public int validYearEndInclusive { get; set; }
    /// <summary>Start of the yearly window in month-of-year units; wraps when above <see cref="closeMonth"/>.</summary>
    [VornField(6, Omit = 1f)] public float openMonth { get; set; }
    /// <summary>End of the yearly window; 13 or more is always open.</summary>
    [VornField(7, Omit = 13f)] public float closeMonth { get; set; }
    /// <summary>Probability that the event opens when its window begins (one draw per window).</summary>
    [VornField(8, Omit = 1f)] public float chanceToOpen { get; set; }
    /// <summary>Game time at which a hidden event becomes visible: above 0 pending, negative already revealed, -1 none.</summary>
    [VornField(9, Omit = -1f)] public float visibleAtMonths { get; set; }
    [VornField(10)] public int entryFee { get; set; }
    /// <summary>Units an entry uses; a larger batch is split first.</summary>
    [VornField(11)] public int unitsRequired { get; set; }
    /// <summary>Style the entered batch's recipe must have; -1 any.</summary>
    [VornField(12, Omit = -1)] public int styleRequired { get; set; }
    [VornField(13)] public float scoreToWinMin { get; set; }
    [VornField(14)] public float scoreToWinMax { get; set; }
    /// <summary>Successful entries after which the event can no longer be won; -1 unlimited.</summary>
    [VornField(15, Omit = 1)] public int numTimesWinnable { get; set; }
    /// <summary>Entries allowed in all; -1 unlimited.</summary>
    [VornField(16, Omit = -1)] public int numTimesEnterable { get; set; }
    /// <summary>Times the event may open; 0 or less unlimited.</summary>
    [VornField(17, Omit = -1)] public int numTimesOpenable { get; set; }
    /// <summary>Entries allowed per yearly window; -1 unlimited.</summary>
    [VornField(18, Omit = -1)] public int numTimesEnterablePerCycle { get; set; }
    /// <summary>Taste profiles of the judges.</summary>
    [VornField(19)] public int[] judgesTasteProfileIds { get; set; }
    [VornField(20)] public EJudgingType judgingType { get; set; }
    /// <summary>A template for a dynamic event; false for a fixed event, which needs <see cref="unitsRequired"/> above 0.</summary>
    [VornField(21, Omit = true)] public bool isDynamicEvent { get; set; }
    [VornField(22)] public float dynamicGoldRewardFactor { get; set; }
    [VornField(23)] public float dynamicUnitsRequiredFactor { get; set; }
    [VornField(24)] public float dynamicEntryFeeFactor { get; set; }
    [VornField(25)] public bool dynamicRequireRandomStyle { get; set; }
    /// <summary>Months a dynamic event stays open from its reveal; 12 or more opens it all year.</summary>
    [VornField(26)] public float dynamicOpenDurationMonths { get; set; }
    [VornField(27)] public float dynamicQualityRangeMinFactor { get; set; }
    [VornField(28)] public float dynamicQualityRangeMaxFactor { get; set; }
    /// <summary>True draws one factor between the two and sets both score bounds with it.</summary>
    [VornField(29, Omit = true)] public bool dynamicUseRangeToSetBothLowAndHigh { get; set; }
    /// <summary>Reward granted when the event opens for the first time; -1 none.</summary>
    [VornField(30, Omit = -1)] public int rewardIdToBeGivenOnFirstOpen { get; set; }
    /// <summary>Shown instead of the reward's own description.</summary>
    [VornField(31)] public string overrideRewardDescription { get; set; }
    [VornField(32, Omit = true)] public bool notifyOnOpen { get; set; }
    [VornField(33)] public virtual string messageTitle { get; set; }
    /// <summary>Story pages played when the event first opens.</summary>
    [VornField(34)] public virtual string[] availableMessages { get; set; }
    /// <summary>Pages played after a winning entry.</summary>
    [VornField(35)] public virtual string[] successMessages { get; set; }
    /// <summary>Pages played after a losing entry.</summary>
    [VornField(36)] public virtual string[] failureMessages { get; set; }
    /// <summary>Every entry so far, oldest first.</summary>
    [VornField(37)] public EventEntry[] entries { get; set; }
    [VornField(38)] public bool isOpen { get; set; }
    /// <summary>An opening was tried in the current window.</summary>
    [VornField(39)] public bool openAttempted { get; set; }
    [VornField(40)] public int numTimesOpened { get; set; }

    public MetaEvent()
    {
        rewardId = -1;
        visibleBeforeOpen = true;
        visibleAfterClose = true;
        validYearBeginInclusive = -1;
        validYearEndInclusive = -1;
        openMonth = 1f;
        closeMonth = 13f;
        chanceToOpen = 1f;
        visibleAtMonths = -1f;
        styleRequired = -1;
        numTimesWinnable = 1;
        numTimesEnterable = -1;
        numTimesOpenable = -1;
        numTimesEnterablePerCycle = -1;
        judgesTasteProfileIds = new int[0];
        judgingType = EJudgingType.BestScore;
        isDynamicEvent = true;
        dynamicUseRangeToSetBothLowAndHigh = true;
        rewardIdToBeGivenOnFirstOpen = -1;
        notifyOnOpen = true;
        availableMessages = new string[0];
        successMessages = new string[0];
        failureMessages = new string[0];
        entries = new EventEntry[0];
        numTimesOpened = 0;
    }
}

/// <summary>One entry of a batch into an event.</summary>
[VornRecord]
public class EventEntry
{
    [VornField(1, Always = true)] public int batchId { get; set; }
    [VornField(2, Always = true)] public float monthsAtSubmission { get; set; }
    [VornField(3, Always = true)] public bool successful { get; set; }
}

/// <summary>An order, held by a reward, to reveal an event after a random delay.</summary>
[VornRecord]
public class TimedEventSetVisible
{
    [VornField(1, Always = true)] public int eventId { get; set; }
    /// <summary>Shortest delay in game months.</summary>
    [VornField(2, Always = true)] public float inMonthsMin { get; set; }
    /// <summary>Longest delay in game months.</summary>
    [VornField(3, Always = true)] public float inMonthsMax { get; set; }
}
