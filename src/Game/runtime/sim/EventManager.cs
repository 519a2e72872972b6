using Qel;
using VornData;

/// <summary>
/// The event runtime and the story-message player. Once per unpaused frame it runs the rules' event step
/// (<see cref="EventCalendar"/>: reveals, calendars, dynamic events) and has the events screen rebuild its list when
/// the step changed something while that screen is current. Stories are played page by page in the message dialog
/// between the letterbox bars; a story asked for while another is on screen waits in the message queue and starts
/// when the one before it has ended.
/// </summary>
public sealed class EventManager
{
    public const float kFirstPageDelaySeconds = 0.3f;
    public const float kEventTipDelaySeconds = 0.5f;
    public const int kMaltyMagnateEventId = 71;

    public static EventManager Instance => Singleton<EventManager>.Instance;

    EventManager() { }

    IMessageIssuer _issuer;
    string[] _messages;
    int _messageIndex;
    readonly List<Action> _onEndOfMessages = new();
    readonly List<Action> _queue = new();
    // Counts the stories that went on screen, so an ending story can tell whether its end callbacks started another.
    int _sequenceSerial;

    /// <summary>True from the moment a story starts until it ends.</summary>
    public bool ShowingMessages { get; set; }

    /// <summary>Stories waiting behind the one on screen.</summary>
    public int QueueCount => _queue.Count;

    /// <summary>The per-frame step (only while nothing pauses the game; once more right after a batch is entered).</summary>
    public void Update() => EventCalendar.Instance.Update();

    // ---------------------------------------------------------------- stories

    /// <summary>
    /// Plays the pages under the issuer's title, one at a time, and then runs <paramref name="onEndOfMessages"/> (may be
    /// null). While another story is on screen this one waits in the queue. A story without issuer, without pages or
    /// with an empty first page shows nothing and ends at once (its end callback still runs).
    /// </summary>
    public void ShowMessages(IMessageIssuer issuer, string[] list, Action onEndOfMessages)
    {
        if (ShowingMessages)
        {
            _queue.Add(() => ShowMessages(issuer, list, onEndOfMessages));
            return;
        }

        _issuer = issuer;
        _messageIndex = 0;
        _messages = list;
        if (onEndOfMessages != null)
            _onEndOfMessages.Add(onEndOfMessages);

        if (issuer != null && list != null && list.Length > 0 && !string.IsNullOrEmpty(list[0]))
        {
            Letterbox.Instance.Show();
            _sequenceSerial++;
            ShowingMessages = true;
            Utils.CallLater(ShowMessage, kFirstPageDelaySeconds);
        }
        else
        {
            OnEndOfMessages();
        }
    }

    /// <summary>
    /// Announces an event that has just opened: on its first opening its pages play first; then banners come back,
    /// the banner "Event available: {0}" (a tap opens the events screen) and the events tip.
    /// </summary>
    public void ShowMessages(MetaEvent ev)
    {
        if (ev == null)
            return;
        RulesSeams.Presenter.Value.SetBannersEnabled(false);
        if (ev.availableMessages != null && ev.availableMessages.Length > 0 && ev.numTimesOpened < 2)
        {
            ShowMessages(ev, ev.availableMessages, () =>
            {
                RulesSeams.Presenter.Value.SetBannersEnabled(true);
                ShowEventAvailableBanner(ev);
                // One call for both, so the events tip always comes first (the tip queue keeps the order).
                Utils.CallLater(() =>
                {
                    MetaTipManager.Instance.ShowTip("events");
                    if (ev.id == kMaltyMagnateEventId)
                        MetaTipManager.Instance.ShowTip("maltyMagnateGiven");
                }, kEventTipDelaySeconds);
            });
        }
        else
        {
            RulesSeams.Presenter.Value.SetBannersEnabled(true);
            ShowEventAvailableBanner(ev);
            MetaTipManager.Instance.ShowTip("events");
        }
    }

    static void ShowEventAvailableBanner(MetaEvent ev) =>
        RulesSeams.Presenter.Value.ShowBannerWithSfx(string.Format("Event available: {0}", ev.Name), IRulesPresenter.kDefaultBannerSeconds,
            () => RulesSeams.Presenter.Value.OpenEventsScreen(), "notification_5");

    /// <summary>Shows the page at the current index in the message dialog; the button advances.</summary>
    public void ShowMessage()
    {
        if (_messages == null || _messageIndex >= _messages.Length)
        {
            Log.Warning("Trying to show message that is out of range of _messages array.  Returning.");
            return;
        }
        var modal = MessageModal.Instance;
        modal.Show(_issuer?.messageTitle ?? "", _messages[_messageIndex], _messageIndex == _messages.Length - 1, AdvanceMessage);
        if (!modal.PageShown)
        {
            // The dialog refused the page: end the story, so that whoever held banners back for it gets them back.
            Log.Warning("The message dialog could not show a page; ending the story.");
            Letterbox.Instance.Hide();
            OnEndOfMessages();
        }
    }

    /// <summary>The dialog's button: the next page, or after the last one the end of the story.</summary>
    public void AdvanceMessage()
    {
        if (!ShowingMessages)
            return;
        _messageIndex++;
        if (_messages != null && _messageIndex < _messages.Length)
        {
            ShowMessage();
            return;
        }
        Letterbox.Instance.Hide();
        MessageModal.Instance.Hide();
        OnEndOfMessages();
    }

    /// <summary>
    /// Runs the story's end callbacks in the order added, then the next waiting story starts. Callbacks run while the
    /// story still counts as showing, so a story one of them asks for waits behind those already queued.
    /// </summary>
    public void OnEndOfMessages()
    {
        int serial = _sequenceSerial;
        // Taken before they run: a callback that starts a story of its own adds that story's callback afresh.
        var callbacks = _onEndOfMessages.ToArray();
        _onEndOfMessages.Clear();
        foreach (var callback in callbacks)
        {
            try
            {
                callback();
            }
            catch (Exception e) when (Guard.LogsFailures)
            {
                Log.Error("An end-of-story callback failed: " + e);
            }
        }
        // A callback that put a story of its own on screen leaves it showing; that story's end moves the queue on.
        if (serial != _sequenceSerial && ShowingMessages)
            return;
        ShowingMessages = false;
        ProcessQueue();
    }

    /// <summary>Starts the first waiting story.</summary>
    public void ProcessQueue()
    {
        if (_queue.Count == 0)
            return;
        var next = _queue[0];
        _queue.RemoveAt(0);
        next();
    }
}
