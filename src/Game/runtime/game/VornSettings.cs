namespace Qel;

/// <summary>
/// The settings of a build that the root object needs before its first frame: where games are stored, the older
/// private folder of earlier versions, the support addresses the recovery dialogs name, and whether the developer
/// menu may be opened.
/// </summary>
public sealed class VornSettings
{
    /// <summary>The storage directory of the game's files; null for the platform's per-user data folder.</summary>
    public string StorageFolder;

    /// <summary>
    /// The older private folder where earlier versions kept games; null for none (a desktop build has none, so no
    /// merge ever runs).
    /// </summary>
    public string LegacyFolder;

    /// <summary>The support site, opened in the system browser from the recovery dialogs.</summary>
    public string SupportSiteUrl = "https://vorn.games/support";

    /// <summary>The support e-mail address named in the recovery dialogs.</summary>
    public string SupportEmail = kDefaultSupportEmail;

    public const string kDefaultSupportEmail = "support@vorn.games";

    /// <summary>
    /// The developer menu opens and closes with <see cref="DebugMenuKey"/> while a game is loaded; off unless a
    /// developer asks for it (the desktop program's "--debug"), so players never meet it.
    /// </summary>
    public bool DebugMenuEnabled;

    /// <summary>The key that opens and closes the developer menu when it is enabled.</summary>
    public const Vorn.Platform.Backend.Key DebugMenuKey = Vorn.Platform.Backend.Key.F12;
}
