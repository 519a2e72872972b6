using System.Globalization;
using System.Text.Json;

namespace Qel;

/// <summary>
/// Where the game's two web services live: the start-up message the title screen reads and the promo-code check of
/// the extras screen. The hosts are settings of the build (runtime/services/WebServices.json, embedded in the game
/// assembly); only the paths are the game's own. A service whose host is not set has no address, so nothing is
/// sent to it.
/// <para>
/// A host is a bare host name (https is used) or an https base address with an optional port. Plain http is only
/// accepted for the loopback host, for testing on one machine: the promo-code form carries the game's form key,
/// which must never cross a network in the clear. Anything else (a path, a query, user credentials) is refused
/// and logged, and the service counts as not configured.
/// </para>
/// </summary>
public sealed class WebServiceSettings
{
    internal const string ResourceName = "Vorn.services.WebServices.json";

    /// <summary>The start-up message script on its host.</summary>
    public const string kStartupMessagePath = "/vorn/php/messageAndroid.php";
    /// <summary>The promo-code script on its host; {0} is a random number that keeps caches from answering.</summary>
    public const string kPromoCodePathFormat = "/vorn/php/promo.php?{0}";

    static WebServiceSettings s_current;

    static WebServiceSettings() => FrameworkReset.Register(() => s_current = null);

    /// <summary>The base address ("https://host[:port]") of the start-up message service, or null when not set.</summary>
    public string StartupMessageBase { get; private set; }

    /// <summary>The base address of the promo-code service, or null when not set.</summary>
    public string PromoCodeBase { get; private set; }

    /// <summary>The build's settings, read on first use; tests may put others in place.</summary>
    public static WebServiceSettings Current
    {
        get => s_current ??= Load();
        set => s_current = value;
    }

    public bool StartupMessageConfigured => StartupMessageBase != null;
    public bool PromoCodeConfigured => PromoCodeBase != null;

    /// <summary>The start-up message address, or null when its host is not set.</summary>
    public string StartupMessageUrl => StartupMessageBase == null ? null : StartupMessageBase + kStartupMessagePath;

    /// <summary>The promo-code address with the given cache-busting number, or null when its host is not set.</summary>
    public string PromoCodeUrl(int cacheBuster) => PromoCodeBase == null
        ? null
        : PromoCodeBase + string.Format(CultureInfo.InvariantCulture, kPromoCodePathFormat, cacheBuster);

    /// <summary>Settings with these hosts (each checked as the settings file's are; a refused one is logged and left unset).</summary>
    public static WebServiceSettings FromHosts(string startupMessageHost, string promoCodeHost) => new()
    {
        StartupMessageBase = Check("startupMessageHost", startupMessageHost),
        PromoCodeBase = Check("promoCodeHost", promoCodeHost),
    };

    static WebServiceSettings Load()
    {
        string text = ServiceSettingsFile.ReadText(ResourceName);
        if (text == null)
            return new WebServiceSettings();
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return FromHosts(ServiceSettingsFile.String(doc.RootElement, "startupMessageHost"),
                ServiceSettingsFile.String(doc.RootElement, "promoCodeHost"));
        }
        catch (JsonException e)
        {
            Log.Error("The web-service settings cannot be read (" + e.Message + "); no web service is used.");
            return new WebServiceSettings();
        }
    }

    static string Check(string name, string host)
    {
        string baseAddress = NormalizeHost(host, out string problem);
        if (problem != null)
            Log.Error("Web-service setting " + name + " is refused: " + problem + "; that service is not used.");
        return baseAddress;
    }

    /// <summary>
    /// The base address ("scheme://host[:port]") of a host setting; null for an empty setting (no problem) and for a
    /// refused one (with the reason).
    /// </summary>
    public static string NormalizeHost(string host, out string problem)
    {
        problem = null;
        host = host?.Trim();
        if (string.IsNullOrEmpty(host))
            return null;
        string text = host.Contains("://", StringComparison.Ordinal) ? host : "https://" + host;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.Host))
        {
            problem = "it is not a host name or address";
            return null;
        }
        bool https = uri.Scheme == Uri.UriSchemeHttps;
        bool loopbackHttp = uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback;
        if (!https && !loopbackHttp)
        {
            problem = "only https is used (plain http only on the loopback host)";
            return null;
        }
        if (!string.IsNullOrEmpty(uri.UserInfo))
        {
            problem = "it must not carry user credentials";
            return null;
        }
        if ((uri.AbsolutePath != "/" && uri.AbsolutePath.Length > 0) || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            problem = "it must name a host only (the game adds the path)";
            return null;
        }
        return uri.GetLeftPart(UriPartial.Authority);
    }
}
