using Vorn.Platform.Assets;
using Vorn.Platform.Scene;
using Vorn.Platform.Services;
using Vorn.Platform.Ui;
using VornData;

namespace Qel;

/// <summary>
/// The addresses of the build that the front end opens in the system browser: the support site (shared with the
/// runtime's recovery dialogs), the maker's two social pages and the wiki. Settings of the build; a build for
/// another storefront or studio sets its own before the game starts.
/// </summary>
public static class FrontEndSettings
{
    public const string kDefaultTwitterUrl = "https://vorn.games/social/twitter";
    public const string kDefaultFacebookUrl = "https://vorn.games/social/facebook";
    public const string kDefaultWikiUrl = "https://vorn.games/wiki";

    public static string TwitterUrl = kDefaultTwitterUrl;
    public static string FacebookUrl = kDefaultFacebookUrl;
    public static string WikiUrl = kDefaultWikiUrl;

    /// <summary>The support site of the running game's settings.</summary>
    public static string SupportSiteUrl => VornMain.Instance?.Settings?.SupportSiteUrl ?? new VornSettings().SupportSiteUrl;

    /// <summary>The support e-mail address of the running game's settings.</summary>
    public static string SupportEmail => VornMain.Instance?.Settings?.SupportEmail ?? VornSettings.kDefaultSupportEmail;

    /// <summary>Opens a link of the build in the system browser (the platform refuses anything but http and https).</summary>
    public static void Open(string url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            Log.Warning("No address is set for this link.");
            return;
        }
        App.OpenUrl(url.Trim());
    }
}

/// <summary>The templates and the clip the front-end screens make by name, and the icons of the extras tiles.</summary>
public static class FrontEndTemplates
{
    public const string ExtrasMenuContent = "Prefabs/Menus/ExtrasMenuContent";
    public const string NewGamePlusModalContents = "Prefabs/Modals/NewGamePlusModalContents";
    public const string FeedbackModal = "Prefabs/Modals/FeedbackModal";
    public const string OptionsLineItem = "Prefabs/Components/OptionsLineItem";
    public const string MusicVolumeButton = "Prefabs/Components/MusicVolumeButton";
    public const string TitleScreenSlideOverClip = "Animations/TitleScreenSlideOver";

    /// <summary>The icons of the extras tiles, under "Prefabs/Icons/".</summary>
    public static readonly IReadOnlyList<string> ExtrasIcons = new[] { "Stats", "Help", "PromoCode", "Credits", "Leaderboard", "Twitter", "FB" };
}

/// <summary>
/// The front end's one-off dialogs: the runtime's and the UI manager's, with a message that always stands clear of
/// the title and the buttons. A long text in a dialog of fixed size is set in a smaller type (never below 14)
/// rather than running over the buttons or out of the panel.
/// </summary>
public static class FrontEndDialogs
{
    public const float kMinMessageFontSize = RuntimeDialogs.kMinMessageFontSize;

    public static ModalBase Show(string name, string title, string text, float width, float height,
        bool hideX, bool fitHeightToText, float? z, params DialogButton[] buttons) =>
        RuntimeDialogs.Show(name, title, text, width, height, hideX, fitHeightToText, z, buttons);

    public static ModalBase ShowModal(string name, string header, string text, bool hideX, string hideButtonText,
        string actionButtonText = null, Action action = null)
    {
        var modal = UIManager.ShowModal(name, header, text, hideX, hideButtonText, actionButtonText, action);
        FitMessage(modal);
        return modal;
    }

    /// <summary>Lowers the message's type size until it fits between the title and the button row of its dialog.</summary>
    public static void FitMessage(ModalBase modal) => RuntimeDialogs.FitMessage(modal);
}
