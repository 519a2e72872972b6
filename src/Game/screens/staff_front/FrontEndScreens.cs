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

/// <summary>
/// The root object's per-frame hook for the front-end screens: listeners join <c>VornMain.onUpdate</c> while a
/// screen shows and leave it again. Without a root object (the gallery, bare test worlds) they run from a small
/// component of their own, so a screen behaves the same wherever it is shown.
/// </summary>
public static class FrontEndFrame
{
    static Listeners _fallback;

    public static void Subscribe(Action listener)
    {
        if (listener == null)
            return;
        var main = VornMain.Instance;
        if (main != null && !main.IsDestroyed)
        {
            main.onUpdate += listener;
            return;
        }
        if (_fallback == null || _fallback.IsDestroyed)
            _fallback = new Node("FrontEndListeners").Add<Listeners>();
        _fallback.Add(listener);
    }

    public static void Unsubscribe(Action listener)
    {
        if (listener == null)
            return;
        var main = VornMain.Instance;
        if (main != null && !main.IsDestroyed)
            main.onUpdate -= listener;
        if (_fallback != null && !_fallback.IsDestroyed)
            _fallback.Remove(listener);
    }

    sealed class Listeners : Component
    {
        readonly List<Action> _listeners = new();
        readonly List<Action> _running = new();

        public void Add(Action listener)
        {
            if (!_listeners.Contains(listener))
                _listeners.Add(listener);
        }

        public void Remove(Action listener) => _listeners.Remove(listener);

        protected override void Update()
        {
            _running.Clear();
            _running.AddRange(_listeners);
            foreach (var listener in _running)
                listener();
        }
    }
}

/// <summary>
/// The templates of the front-end screens with the parts each class binds, in the form of <see cref="UITemplates"/>,
/// so a test walks them all and a renamed node fails a test instead of leaving a player with a broken screen.
/// </summary>
public static class FrontEndTemplates
{
    public const string SplashScreenMenu = "Prefabs/Menus/SplashScreenMenu";
    public const string TitleScreen = "Prefabs/Menus/TitleScreen";
    public const string LoadingScreenMenu = "Prefabs/Menus/LoadingScreenMenu";
    public const string OptionsMenu = "Prefabs/Menus/OptionsMenu";
    public const string ExtrasMenuContent = "Prefabs/Menus/ExtrasMenuContent";
    public const string NewGamePlusModalContents = "Prefabs/Modals/NewGamePlusModalContents";
    public const string FeedbackModal = "Prefabs/Modals/FeedbackModal";
    public const string OptionsLineItem = "Prefabs/Components/OptionsLineItem";
    public const string MusicVolumeButton = "Prefabs/Components/MusicVolumeButton";
    public const string TitleScreenSlideOverClip = "Animations/TitleScreenSlideOver";

    /// <summary>The icons of the extras tiles, under "Prefabs/Icons/".</summary>
    public static readonly IReadOnlyList<string> ExtrasIcons = new[] { "Stats", "Help", "PromoCode", "Credits", "Leaderboard", "Twitter", "FB" };

    static UITemplates.Part P<T>(string path) => new(path, typeof(T));
    static UITemplates.Part N(string path) => new(path);

    static IEnumerable<UITemplates.Part> SlotButton(string path) => new[] { N(path), P<Label>(path + "/Label") };

    public static readonly IReadOnlyList<UITemplates.Binding> All = new[]
    {
        new UITemplates.Binding(SplashScreenMenu, new[] { P<Sprite>("sprite") }),
        new UITemplates.Binding(TitleScreen, SlotButton("Panel/Buttons/Game1")
            .Concat(SlotButton("Panel/Buttons/Game2")).Concat(SlotButton("Panel/Buttons/Game3"))
            .Concat(Enumerable.Range(1, 6).SelectMany(i => SlotButton("Panel/Buttons/TwoColumn/Game" + i)))
            .Concat(new[]
            {
                N("Panel/Buttons"), N("Panel/Buttons/TwoColumn"), N("Panel/Titles"), N("Panel/Titles/TapToBeginLabel"),
                N("Panel/Buttons/SocialSignIn"), N("Panel/Buttons/SocialSignOut"),
                P<Label>("Panel/Buttons/InfoLabel"), P<Label>("Panel/Buttons/MessageLabel"), P<Label>("Panel/VersionLabel"),
                P<Label>("Panel/Buttons/InstructionsLabel"), N("Panel/Buttons/DeleteAGameButton"),
                P<Label>("Panel/Buttons/DeleteAGameButton/Label"), N("Panel/Buttons/CloudSaveButton"),
                P<Label>("Panel/Buttons/CloudSaveButton/Label"),
            }).ToArray()),
        new UITemplates.Binding(LoadingScreenMenu, new[]
        {
            P<Label>("Label"), N("LongLoad"), N("LongLoad/Button"), P<Label>("LongLoad/Label"),
        }),
        new UITemplates.Binding(OptionsMenu, new[] { P<ScrollPanel>("Scrollview"), P<Table>("Scrollview/UITable") }),
        new UITemplates.Binding(OptionsLineItem, new[]
        {
            P<Label>("NameLabel"), P<Sprite>("bg"), P<Checkbox>("Checkbox"), P<Slider>("Slider"), N("Button"),
            P<Label>("Button/Label"), P<DragScrollContents>("."),
        }),
        new UITemplates.Binding(ExtrasMenuContent, new[] { N("FeedbackButton"), P<FeedbackButton>("FeedbackButton") }),
        new UITemplates.Binding(NewGamePlusModalContents, new[]
        {
            P<Table>("UITable"),
            N("UITable/NewGamePlusItem1"), P<Label>("UITable/NewGamePlusItem1/NameLabel"), P<Label>("UITable/NewGamePlusItem1/AmountLabel"),
            N("UITable/NewGamePlusItem2"), P<Label>("UITable/NewGamePlusItem2/NameLabel"), P<Label>("UITable/NewGamePlusItem2/AmountLabel"),
        }),
        new UITemplates.Binding(FeedbackModal, new[]
        {
            P<QelUIInput>("."), P<Label>("FeedbackLabel"), N("SendButton"), N("CancelButton"),
        }),
        new UITemplates.Binding(MusicVolumeButton, new[] { P<global::MusicVolumeButton>("."), P<Sprite>("Note"), P<Sprite>("Anti") }),
    };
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
