namespace Qel;

/// <summary>
/// Seconds of level time for a framework run without the game's root object: a host that has no frame clock of
/// its own answers <see cref="IFrameworkHost.LevelTime"/> from it (the rules' and the framework's test worlds),
/// and drives it with <see cref="Advance"/>.
/// </summary>
public static class LevelClock
{
    // Kept in double so hours of play do not eat the precision of small frame steps.
    static double _seconds;

    /// <summary>Seconds since the clock started (or was last reset).</summary>
    public static float Now => (float)_seconds;

    /// <summary>Moves the clock forward by one frame's time; negative or non-finite steps are ignored.</summary>
    public static void Advance(float seconds)
    {
        if (seconds > 0f && float.IsFinite(seconds))
            _seconds += seconds;
    }

    /// <summary>Puts the clock at an exact reading (a test that needs a particular moment).</summary>
    public static void Set(float seconds) => _seconds = float.IsFinite(seconds) ? seconds : 0.0;

    internal static void Reset() => _seconds = 0.0;
}
