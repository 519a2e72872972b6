using System.Runtime.CompilerServices;
using Vorn.Platform.Assets;
using Vorn.Platform.Scene;
using Vorn.Platform.Services;
using Vorn.Platform.Ui;
using VornData;

namespace Qel;

/// <summary>
/// Plugs the front end into the game at every start of the root object: the splash and the title screen that
/// start-up fills and shows, the flag the game start raises when a game is running, the quit dialog of the back key,
/// the cloud save's calls into the title screen and its download dialog, the screens without a top bar, and the
/// extras screen that a load builds ahead of time.
/// </summary>
public static class FrontEndInstaller
{
#pragma warning disable CA2255 // the game assembly connects its own layers when it loads
    [ModuleInitializer]
    internal static void Register() => RuntimeHooks.AddInstaller(Install);
#pragma warning restore CA2255

    static bool _componentsRegistered;

    /// <summary>The components the front-end templates name (registrations outlive platform resets).</summary>
    public static void EnsureComponentsRegistered()
    {
        if (_componentsRegistered)
            return;
        _componentsRegistered = true;
        TemplateComponents.Register<MusicVolumeButton>();
        TemplateComponents.Register<FeedbackButton>();
    }

    public static void Install()
    {
        EnsureComponentsRegistered();

        RuntimeHooks.PopulateTitleScreen = () => TitleScreenMenu.Instance.Populate();
        RuntimeHooks.ShowSplash = () => SplashScreenMenu.Instance.Show();
        RuntimeHooks.SetLoadGameComplete = () => TitleScreenMenu.Instance.LoadGameComplete = true;
        RuntimeHooks.ShowQuitDialog = () => QuitAppModal.Instance.Show();
        RuntimeHooks.CloseForm = () =>
        {
            var form = FeedbackModal.Existing;
            if (form == null || !form.Visible)
                return false;
            form.CancelClicked();
            return true;
        };
        RuntimeHooks.BackWithoutTopBar = () =>
        {
            if (UIManager.CurrentMenu is CreditsMenu credits && !UIManager.ModalShown)
                credits.Scroller?.EndRoll();
        };
        RuntimeHooks.BuildScreenAtLoadStep(3, () => ExtrasMenu.Instance);

        UIHooks.TitleScreenMenu = () => TitleScreenMenu.Instance;
        var isFrontEnd = UIHooks.IsFrontEndMenu;
        UIHooks.IsFrontEndMenu = menu => menu is TitleScreenMenu or SplashScreenMenu || (isFrontEnd?.Invoke(menu) ?? false);

        SocialHooks.UpdateSocialButtons = () => TitleScreenMenu.Instance.UpdateSocialButtons();
        SocialHooks.SetGameLabel = (slot, name) => TitleScreenMenu.Instance.SetGameLabel(slot, name, false);
        SocialHooks.RebuildGameSlots = () => TitleScreenMenu.Instance.Populate();
        SocialHooks.ShowCloudDownloadDialog = header => CloudDataLoadingModal.Instance.ShowLoading(header);
        SocialHooks.FinishCloudDownloadDialog = () => CloudDataLoadingModal.BuiltInstance?.FinishLoading();
    }
}

/// <summary>
/// What the front-end screens ask of parts of the game built beside them. Settable delegates with defaults that
/// keep the front end working alone; the owner of each part points its member at the real thing from its own
/// installer (<see cref="RuntimeHooks.AddInstaller"/>).
/// </summary>
public static class FrontEndHooks
{
    static FrontEndHooks()
    {
        Reset();
        FrameworkReset.Register(Reset);
    }

    /// <summary>
    /// Ends the tutorial of the loaded game at once and tells the player why, with a title and a message (a
    /// "New Game +" skips the lessons): the tutorial's own skip.
    /// </summary>
    public static Action<string, string> SkipTutorial;

    public static void Reset()
    {
        SkipTutorial = (title, message) => TutorialManager.Instance.SkipTutorial(title, message);
    }
}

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
    public static string SupportEmail => VornMain.Instance?.Settings?.SupportEmail ?? DataHooks.SupportEmail;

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
