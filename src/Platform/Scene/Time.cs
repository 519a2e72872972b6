namespace Vorn.Platform.Scene;

/// <summary>The clocks of the frame. Set by the host at the start of every frame.</summary>
public static class Time
{
    static double _level, _real;

    /// <summary>Seconds of this frame, capped at <see cref="MaxDelta"/> so one long hitch does not leap the game.</summary>
    public static float Delta { get; private set; }

    /// <summary>Seconds of this frame as measured (uncapped).</summary>
    public static float RawDelta { get; private set; }

    /// <summary>The cap of <see cref="Delta"/>.</summary>
    public static float MaxDelta { get; set; } = 1f / 3f;

    /// <summary>Seconds since the scene started, the sum of the capped frame times.</summary>
    public static float Level => (float)_level;

    /// <summary>Seconds since start-up, the sum of the measured frame times (a fixed step headless).</summary>
    public static float Real => (float)_real;

    /// <summary>Frames begun since start-up.</summary>
    public static int FrameCount { get; private set; }

    internal static void Advance(float rawDelta)
    {
        if (float.IsNaN(rawDelta) || rawDelta < 0) rawDelta = 0;
        RawDelta = rawDelta;
        Delta = MathF.Min(rawDelta, MaxDelta);
        _level += Delta;
        _real += rawDelta;
        FrameCount++;
    }

    internal static void Reset()
    {
        _level = _real = 0;
        Delta = RawDelta = 0;
        FrameCount = 0;
        MaxDelta = 1f / 3f;
    }
}
