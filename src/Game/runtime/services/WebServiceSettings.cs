using System.Globalization;
using System.Text.Json;
using VornData;

namespace Qel;

/// <summary>
/// Where the game's two web services live: the start-up message the title screen reads and the promo-code check of
/// the extras screen. Only the paths are the game's own; each host comes from the first of these that names it:
/// the environment variables <see cref="kStartupMessageHostVariable"/> and <see cref="kPromoCodeHostVariable"/>, the
/// settings file <see cref="kDataFolderFileName"/> in the data folder (the folder of the saved games), and the
/// build's own settings (runtime/services/WebServices.json, embedded in the game assembly). So a studio points a
/// build at its own servers without rebuilding it. Naming a host as empty switches that service off; a service
/// whose host is not set has no address, and nothing is sent to it.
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

    /// <summary>The settings file in the data folder, in the form of the build's own.</summary>
    public const string kDataFolderFileName = "webServices.json";
    public const string kStartupMessageHostVariable = "VORN_STARTUP_MESSAGE_HOST";
    public const string kPromoCodeHostVariable = "VORN_PROMO_CODE_HOST";
    const string kStartupMessageKey = "startupMessageHost";
    const string kPromoCodeKey = "promoCodeHost";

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

    /// <summary>The settings of this run, read on first use (after the data folder is known); tests may put others in place.</summary>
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
        StartupMessageBase = Check(kStartupMessageKey, startupMessageHost),
        PromoCodeBase = Check(kPromoCodeKey, promoCodeHost),
    };

    static WebServiceSettings Load() =>
        Load(SerializationUtils.GetInternalStoragePath(true), Environment.GetEnvironmentVariable);

    /// <summary>
    /// The settings in their layers: the build's, then the data folder's file (when <paramref name="dataFolder"/>
    /// holds one), then the environment as <paramref name="environment"/> answers (null for a variable not set).
    /// A damaged file is logged and passed over; every host is checked where it came from.
    /// </summary>
    public static WebServiceSettings Load(string dataFolder, Func<string, string> environment)
    {
        string message = "", promo = "";
        string messageFrom = "the build's settings", promoFrom = messageFrom;

        void Layer(string text, string source)
        {
            if (text == null)
                return;
            try
            {
                using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                {
                    Log.Error("The web-service settings " + source + " are not a JSON object; they are not used.");
                    return;
                }
                if (TryHost(doc.RootElement, kStartupMessageKey, out string m))
                    (message, messageFrom) = (m, source);
                if (TryHost(doc.RootElement, kPromoCodeKey, out string p))
                    (promo, promoFrom) = (p, source);
            }
            catch (JsonException e)
            {
                Log.Error("The web-service settings " + source + " cannot be read (" + e.Message + "); they are not used.");
            }
        }

        Layer(ServiceSettingsFile.ReadText(ResourceName), "of the build");
        if (!string.IsNullOrEmpty(dataFolder))
        {
            string path = Path.Combine(dataFolder, kDataFolderFileName);
            Layer(ReadDataFolderFile(path), "in " + path);
        }
        if (environment?.Invoke(kStartupMessageHostVariable) is { } envMessage)
            (message, messageFrom) = (envMessage, kStartupMessageHostVariable);
        if (environment?.Invoke(kPromoCodeHostVariable) is { } envPromo)
            (promo, promoFrom) = (envPromo, kPromoCodeHostVariable);

        var settings = new WebServiceSettings
        {
            StartupMessageBase = Check(kStartupMessageKey + " (" + messageFrom + ")", message),
            PromoCodeBase = Check(kPromoCodeKey + " (" + promoFrom + ")", promo),
        };
        Log.Info("Web services: start-up message " + (settings.StartupMessageBase ?? "off") + ", promo codes " + (settings.PromoCodeBase ?? "off") + ".");
        return settings;
    }

    static string ReadDataFolderFile(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The web-service settings in " + path + " cannot be read: " + e.Message);
            return null;
        }
    }

    /// <summary>A host member that the layer names (present as a string, even an empty one).</summary>
    static bool TryHost(JsonElement root, string name, out string host)
    {
        host = null;
        if (!root.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.String)
            return false;
        host = v.GetString() ?? "";
        return true;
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
