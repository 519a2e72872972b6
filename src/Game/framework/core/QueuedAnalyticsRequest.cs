namespace Qel;

/// <summary>An analytics event or screen view made while analytics was switched off, held in memory.</summary>
public class QueuedAnalyticsRequest
{
    public enum ERequestType
    {
        Event = 0,
        View = 1,
    }

    public ERequestType type;

    /// <summary>The category of an event, or the screen name of a view.</summary>
    public string categoryOrScreen;

    /// <summary>The action of an event; null for a view.</summary>
    public string action;

    /// <summary>The label of an event; null for a view.</summary>
    public string label;

    /// <summary>The value of an event; 0 for a view.</summary>
    public int val;

    /// <summary>Whether <see cref="val"/> is part of the event; false for a view.</summary>
    public bool useVal;

    /// <summary>A screen view.</summary>
    public QueuedAnalyticsRequest(string screen)
        : this(ERequestType.View, screen, null, null, 0, false)
    {
    }

    /// <summary>An event.</summary>
    public QueuedAnalyticsRequest(string category, string action, string label, int val, bool useVal)
        : this(ERequestType.Event, category, action, label, val, useVal)
    {
    }

    public QueuedAnalyticsRequest(ERequestType type, string category, string action, string label, int val, bool useVal)
    {
        this.type = type;
        categoryOrScreen = category;
        this.action = action;
        this.label = label;
        this.val = val;
        this.useVal = useVal;
    }

    public override string ToString() =>
        type == ERequestType.View ? "View " + categoryOrScreen : $"Event {categoryOrScreen} / {action} / {label}" + (useVal ? " / " + val : "");
}
