namespace Qel;

/// <summary>
/// Puts every piece of the framework's static state back as it is at start-up: scheduled calls,
/// analytics counter and queue, singletons, the random source, the level clock, the log's sink and every
/// seam. Tests call it between cases and the headless game harness before each run; a host wires its
/// seams after the reset.
/// </summary>
public static class FrameworkReset
{
    static readonly List<Action> _extra = new();

    /// <summary>
    /// Lets another part of the game put its own static state back in the same reset (for example a
    /// cache of its own). Registered once, kept across resets.
    /// </summary>
    public static void Register(Action reset)
    {
        if (reset == null)
            return;
        lock (_extra)
        {
            if (!_extra.Contains(reset))
                _extra.Add(reset);
        }
    }

    public static void ResetAll()
    {
        Action[] extra;
        lock (_extra)
            extra = _extra.ToArray();
        foreach (var reset in extra)
            reset();

        Utils.ResetDeferred();
        SingletonRegistry.ForgetAll();
        Analytics.Reset();
        RandomSource.Reset();
        LevelClock.Reset();
        Seams.ClearAll();
        Log.Reset();
    }
}
