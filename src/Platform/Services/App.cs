namespace Vorn.Platform.Services;

/// <summary>
/// The application around the game: quitting, going to the background and back, and opening links in the system
/// browser. The window's close button and minimising reach the game through these signals.
/// </summary>
public static class App
{
    static readonly List<string> _opened = new();

    /// <summary>The app is about to quit (the window was closed, or <see cref="Quit"/> was called): save now.</summary>
    public static Signal Quitting { get; private set; } = new();
    /// <summary>The app went to the background (the window was minimised or lost focus): save now.</summary>
    public static Signal WentToBackground { get; private set; } = new();
    public static Signal CameToForeground { get; private set; } = new();

    /// <summary>True once quitting was asked for; the host ends its loop after the current frame.</summary>
    public static bool QuitRequested { get; private set; }
    public static bool InBackground { get; private set; }

    /// <summary>Ends the app after the current frame (<see cref="Quitting"/> fires first, once).</summary>
    public static void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Quitting.Fire();
    }

    internal static void SetBackground(bool background)
    {
        if (background == InBackground) return;
        InBackground = background;
        if (background) WentToBackground.Fire(); else CameToForeground.Fire();
    }

    /// <summary>
    /// How links reach the browser: the window host points it at its backend; headless it stays null (links are
    /// only recorded). It gets the checked link and a call to make (from any thread) should the system report later
    /// that it could not open it, and answers whether the system took the link.
    /// </summary>
    public static Func<string, Action, bool> UrlOpener { get; set; }

    /// <summary>
    /// Raised on the main thread with the address of a web link the system could not open (no browser, no opener),
    /// at once or when the system reports it later; the game tells the player the address instead.
    /// </summary>
    public static Signal<string> LinkNotOpened { get; private set; } = new();

    static readonly System.Collections.Concurrent.ConcurrentQueue<string> _lateFailures = new();

    /// <summary>Links opened so far (what a headless run records instead of starting a browser).</summary>
    public static IReadOnlyList<string> OpenedUrls => _opened;

    /// <summary>
    /// Opens an http or https link in the system browser. Anything else (files, other schemes, relative or
    /// malformed links) is refused and logged; false then. A web link the system cannot open is logged and
    /// announced on <see cref="LinkNotOpened"/>; false too.
    /// </summary>
    public static bool OpenUrl(string url)
    {
        if (!IsWebLink(url, out var uri))
        {
            PlatformLog.Warning($"refused to open the link '{url}': only http and https links are opened");
            return false;
        }
        string link = uri.AbsoluteUri;
        _opened.Add(link);
        if (UrlOpener == null) return true;
        bool opened;
        try { opened = UrlOpener(link, () => _lateFailures.Enqueue(link)); }
        catch (Exception e)
        {
            PlatformLog.Warning($"could not open the link '{link}': {e.Message}");
            opened = false;
        }
        if (!opened) NotOpened(link);
        return opened;
    }

    static void NotOpened(string link)
    {
        PlatformLog.Warning($"the system could not open the link '{link}'");
        LinkNotOpened.Fire(link);
    }

    /// <summary>Announces the links the system reported it could not open since the last frame (the frame calls it).</summary>
    internal static void DeliverLinkFailures()
    {
        while (_lateFailures.TryDequeue(out var link)) NotOpened(link);
    }

    public static bool IsWebLink(string url, out Uri uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out uri)) return false;
        return (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(uri.Host);
    }

    internal static void Reset()
    {
        Quitting = new(); WentToBackground = new(); CameToForeground = new();
        QuitRequested = false;
        InBackground = false;
        _opened.Clear();
        UrlOpener = null;
        LinkNotOpened = new();
        _lateFailures.Clear();
    }
}

public enum DeviceOrientation { Unknown, Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, FaceUp, FaceDown }

/// <summary>Facts about the machine. Each can be set (tests, a phone build); otherwise the desktop's own answer.</summary>
public static class Device
{
    static int? _processors;
    static string _model;
    static DeviceOrientation? _orientation;

    public static int ProcessorCount { get => _processors ?? Environment.ProcessorCount; set => _processors = value; }
    /// <summary>A model name ("Desktop" on a computer).</summary>
    public static string Model { get => _model ?? "Desktop"; set => _model = value; }
    /// <summary>How the device is held; a desktop is always landscape.</summary>
    public static DeviceOrientation Orientation { get => _orientation ?? DeviceOrientation.LandscapeLeft; set => _orientation = value; }
    /// <summary>The orientation the screen is drawn in (what the game asks for; a desktop window ignores it).</summary>
    public static DeviceOrientation ScreenOrientation { get; set; } = DeviceOrientation.LandscapeLeft;
    /// <summary>Screen size in pixels (the drawing surface).</summary>
    public static int ScreenWidth => Ui.Screen.Width;
    public static int ScreenHeight => Ui.Screen.Height;
    /// <summary>Keep the screen awake (a phone build honours it; a desktop window has no sleep timeout).</summary>
    public static bool NeverSleep { get; set; }

    internal static void Reset()
    {
        _processors = null; _model = null; _orientation = null;
        ScreenOrientation = DeviceOrientation.LandscapeLeft;
        NeverSleep = false;
    }
}

/// <summary>Whether a network is reachable (settable for tests).</summary>
public static class Network
{
    static bool? _override;

    public static bool IsReachable
    {
        get
        {
            if (_override.HasValue) return _override.Value;
            try { return System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable(); }
            catch (Exception) { return false; }
        }
    }

    /// <summary>Fixes the answer (null: ask the system again).</summary>
    public static void Override(bool? reachable) => _override = reachable;

    internal static void Reset() => _override = null;
}
