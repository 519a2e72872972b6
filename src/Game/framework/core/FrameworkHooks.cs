namespace Qel;

/// <summary>
/// The few things the framework asks of the game above it: level time, whether analytics is switched
/// on in the loaded game's options, and the pause requests of the root object. The runtime fills these
/// at start-up; until then the defaults keep the framework usable on its own (level time from
/// <see cref="LevelClock"/>, analytics off as in fresh options, pause requests ignored and never paused,
/// the platform's current UI camera).
/// <para><see cref="FrameworkReset.ResetAll"/> puts every hook back to its default, so a host installs its
/// hooks after resetting.</para>
/// </summary>
public static class FrameworkHooks
{
    /// <summary>Seconds of level time now. Read once per pass of the deferred-call pump and by every <c>CallLater</c>.</summary>
    public static Func<float> LevelTime = DefaultLevelTime;

    /// <summary>
    /// The per-game option <c>analyticsEnabled</c> of the loaded game. Read at every analytics call, and
    /// from background-save workers too (a failed write logs an error), so it must be safe to read from
    /// any thread.
    /// </summary>
    public static Func<bool> AnalyticsEnabled = DefaultAnalyticsEnabled;

    /// <summary>Raises (true) or clears (false) the pause request under a text id, as the root object's <c>SetPause</c>.</summary>
    public static Action<string, bool> SetPause = DefaultSetPause;

    /// <summary>True while at least one pause request is active, as the root object's <c>Paused</c>.</summary>
    public static Func<bool> Paused = DefaultPaused;

    /// <summary>
    /// The UI camera's object, under which <c>Utils.InstantiateObject(path)</c> puts new objects; the UI
    /// manager that holds the camera may replace it. Defaults to the platform's current UI camera.
    /// </summary>
    public static Func<Vorn.Platform.Scene.Node> UiCamera = DefaultUiCamera;

    static float DefaultLevelTime() => LevelClock.Now;
    static Vorn.Platform.Scene.Node DefaultUiCamera() => Vorn.Platform.Ui.UiCamera.Current?.Node;
    static bool DefaultAnalyticsEnabled() => false;
    static void DefaultSetPause(string id, bool pause) { }
    static bool DefaultPaused() => false;

    /// <summary>Level time through the hook; a missing hook reads the framework's own clock.</summary>
    internal static float Now => (LevelTime ?? DefaultLevelTime)();

    /// <summary>The analytics switch through the hook; a missing hook means off, as in fresh options.</summary>
    internal static bool IsAnalyticsEnabled => (AnalyticsEnabled ?? DefaultAnalyticsEnabled)();

    internal static void Reset()
    {
        LevelTime = DefaultLevelTime;
        AnalyticsEnabled = DefaultAnalyticsEnabled;
        SetPause = DefaultSetPause;
        Paused = DefaultPaused;
        UiCamera = DefaultUiCamera;
    }
}
