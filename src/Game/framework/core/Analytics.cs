namespace Qel;

/// <summary>
/// The analytics facade: gameplay events as category, action, label and an optional value, and shown
/// screens. Nothing leaves the device. While analytics is switched on in the loaded game's options an
/// event only raises the session counter; while it is off the event is kept in an in-memory queue.
/// <para>Safe to call from any thread: the log reports warnings and errors here, and the
/// background-save workers log. The counter and the queue are guarded by one lock.</para>
/// </summary>
public static class Analytics
{
    /// <summary>Kept for the record; nothing limits the number of events.</summary>
    public const int kNumGuaranteedEventsTrackableMax = 2147483647;

    static readonly object _gate = new();
    static List<QueuedAnalyticsRequest> _requestQueue;
    static int _eventsTrackedThisSession;
    static bool _inited;

    /// <summary>Not read by the game: the root object reports the first install itself.</summary>
    public static bool FirstInstall { get; set; }

    /// <summary>The loaded game's option <c>analyticsEnabled</c>, read at every call (off in fresh options).</summary>
    public static bool Enabled
    {
        get
        {
            try
            {
                return FrameworkSeams.Host.Value.AnalyticsEnabled;
            }
            catch (Exception)
            {
                // An options read that fails (no options yet, no host wired) counts as off, so the event is kept rather than lost.
                return false;
            }
        }
    }

    /// <summary>Events and screen views tracked while analytics was on, this session.</summary>
    public static int EventsTrackedThisSession
    {
        get { lock (_gate) return _eventsTrackedThisSession; }
    }

    /// <summary>The requests made while analytics was off, oldest first (a copy, so it can be walked while others append).</summary>
    public static IReadOnlyList<QueuedAnalyticsRequest> RequestQueue
    {
        get
        {
            lock (_gate)
            {
                _requestQueue ??= new List<QueuedAnalyticsRequest>();
                return _requestQueue.ToArray();
            }
        }
    }

    /// <summary>Starts analytics; once per process, later calls do nothing.</summary>
    public static void Init()
    {
        lock (_gate)
        {
            if (_inited)
                return;
            _inited = true;
        }
        Log.Info("Initing Analytics");
        InitializeFirebase();
    }

    // The place where a back end would be connected; this game has none.
    static void InitializeFirebase() => Log.Info("initing Firebase analytics");

    /// <summary>
    /// Raised for every event and screen view as it is reported, on the reporting thread, whether analytics is on
    /// or off (a test harness records them; nothing in the game listens). The request handed over is the one that is
    /// queued while analytics is off: listeners read it and leave it as it is.
    /// </summary>
    public static event Action<QueuedAnalyticsRequest> Reported;

    /// <summary>Reports an event: counted while analytics is on, queued with its values while it is off.</summary>
    public static void TrackEvent(string category, string action, string label, int val, bool useVal) =>
        Report(new QueuedAnalyticsRequest(category, action, label, val, useVal));

    /// <summary>An event without a value.</summary>
    public static void TrackEvent(string category, string action, string label) => TrackEvent(category, action, label, 0, false);

    /// <summary>An event with an empty label and no value.</summary>
    public static void TrackEvent(string category, string action) => TrackEvent(category, action, "", 0, false);

    /// <summary>
    /// Reports a shown screen. While analytics is on it counts as the event "Screen" / "View" (the
    /// screen's name is not kept); while it is off a view request that keeps the name is queued.
    /// </summary>
    public static void TrackView(string screen) => Report(new QueuedAnalyticsRequest(screen));

    /// <summary>Tells the listeners, then counts the request (analytics on) or keeps it in the queue (off).</summary>
    static void Report(QueuedAnalyticsRequest request)
    {
        Reported?.Invoke(request);
        if (Enabled)
            IncrementEventCount();
        else
            Enqueue(request);
    }

    /// <summary>Adds one to the session counter.</summary>
    public static void IncrementEventCount()
    {
        lock (_gate)
            _eventsTrackedThisSession++;
    }

    /// <summary>
    /// Replays every queued request in queue order and empties the queue. The queue is taken out before
    /// the replay, so a replay made while analytics is still off queues each request again, in the same
    /// order, instead of losing it.
    /// </summary>
    public static void ProcessQueue()
    {
        QueuedAnalyticsRequest[] pending;
        lock (_gate)
        {
            if (_requestQueue == null || _requestQueue.Count == 0)
                return;
            pending = _requestQueue.ToArray();
            _requestQueue.Clear();
        }
        foreach (var request in pending)
        {
            if (request.type == QueuedAnalyticsRequest.ERequestType.View)
                TrackView(request.categoryOrScreen);
            else
                TrackEvent(request.categoryOrScreen, request.action, request.label, request.val, request.useVal);
        }
    }

    static void Enqueue(QueuedAnalyticsRequest request)
    {
        lock (_gate)
            (_requestQueue ??= new List<QueuedAnalyticsRequest>()).Add(request);
    }

    internal static void Reset()
    {
        lock (_gate)
        {
            _requestQueue = null;
            _eventsTrackedThisSession = 0;
            _inited = false;
            FirstInstall = false;
        }
        Reported = null;
    }
}
