namespace Qel;

/// <summary>
/// The framework's static helpers: deferred calls and their per-frame pump, random numbers, clamps,
/// approximate comparison, game-date texts, month windows and the weighted random pick.
/// </summary>
public static partial class Utils
{
    // Every scheduled call not yet run or dropped, in the order of scheduling; made by the first CallLater.
    static List<DeferredMethod> _deferredMethods;

    /// <summary>
    /// Schedules <paramref name="act"/> to run <paramref name="time"/> seconds of level time from now;
    /// 0 means the next pass of the pump. Keep the result to cancel the call.
    /// </summary>
    public static DeferredMethod CallLater(Action act, float time)
    {
        var entry = new DeferredMethod(act, FrameworkSeams.Host.Value.LevelTime + time);
        (_deferredMethods ??= new List<DeferredMethod>()).Add(entry);
        return entry;
    }

    /// <summary>Schedules <paramref name="act"/> for the next pass of the pump.</summary>
    public static DeferredMethod CallLater(Action act) => CallLater(act, 0f);

    /// <summary>
    /// The deferred-call pump, run once per frame by the frame loop, paused or not. Walks the calls from
    /// the newest to the oldest and runs every one that is due, so among calls due together the one
    /// scheduled last runs first. A call scheduled from inside a running call lands behind the walk and
    /// waits for a later pass, even with delay 0; a call cancelled earlier in the same pass is dropped
    /// without running.
    /// </summary>
    public static void Update()
    {
        var list = _deferredMethods;
        if (list == null)
            return;
        float now = FrameworkSeams.Host.Value.LevelTime;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            // A running call that pumps again (re-entrantly) can shorten the list under this walk.
            if (i >= list.Count)
                continue;
            var entry = list[i];
            if (now < entry.callTime)
                continue;
            list.RemoveAt(i);
            if (entry.Canceled)
                continue;
            try
            {
                entry.Fire();
            }
            catch (Exception e)
            {
                // One faulty call must not take the frame loop or the other due calls down with it.
                Log.Error("Deferred call failed: " + e);
            }
        }
    }

    /// <summary>Calls scheduled and not yet run or dropped.</summary>
    internal static int DeferredCount => _deferredMethods?.Count ?? 0;

    internal static void ResetDeferred() => _deferredMethods = null;
}
