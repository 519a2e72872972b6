using Qel;

namespace VornData;

/// <summary>
/// What the rules tell the screens has changed. A screen listens while it shows (<c>MenuBase.WhileShown</c>) and
/// refreshes what it draws from the rules' state; nobody listening is fine. Raised on the main thread only.
/// </summary>
public static class RulesEvents
{
    /// <summary>The player's coins changed.</summary>
    public static readonly ActionEventWrapper CoinsChanged = new();

    /// <summary>
    /// A marketplace's competitors or research changed (<see cref="RulesEvent{T}.Subject"/> names it), or the batch
    /// chosen for sale was taken back (no marketplace). A listener refreshes only the marketplace it shows.
    /// </summary>
    public static readonly RulesEvent<MetaMarketplace> MarketplacesChanged = new();

    /// <summary>A marketplace opened or closed: the list of marketplaces is out of date.</summary>
    public static readonly ActionEventWrapper MarketplacesOpenedOrClosed = new();

    /// <summary>An event's entries changed.</summary>
    public static readonly ActionEventWrapper EventsChanged = new();

    /// <summary>Events were revealed, opened or closed by the calendar: the list of events is out of date.</summary>
    public static readonly ActionEventWrapper EventCalendarChanged = new();

    /// <summary>A challenge was completed.</summary>
    public static readonly ActionEventWrapper ChallengesChanged = new();

    /// <summary>
    /// A batch got one more remark: its id, and whether the remark's kind was already among the batch's (so only the
    /// counts changed). A listener showing another batch changes nothing.
    /// </summary>
    public static readonly RulesEvent<(int BatchId, bool OnlyCounts)> BatchFeedbackChanged = new();

    /// <summary>Drops every listener (the screens that listened are gone).</summary>
    public static void ClearAll()
    {
        CoinsChanged.Clear();
        MarketplacesChanged.Clear();
        MarketplacesOpenedOrClosed.Clear();
        EventsChanged.Clear();
        EventCalendarChanged.Clear();
        ChallengesChanged.Clear();
        BatchFeedbackChanged.Clear();
    }
}

/// <summary>A domain event that says what changed: <see cref="Subject"/> holds it while the listeners run.</summary>
public sealed class RulesEvent<T> : ActionEventWrapper
{
    public T Subject { get; private set; }

    public void Raise(T subject)
    {
        var outer = Subject;
        Subject = subject;
        try
        {
            Fire();
        }
        finally
        {
            Subject = outer;
        }
    }
}
