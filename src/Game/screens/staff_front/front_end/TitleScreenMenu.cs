using System.Globalization;
using System.Numerics;
using Qel;
using Vorn.Platform.Assets;
using Vorn.Platform.Scene;
using Vorn.Platform.Services;
using Vorn.Platform.Text;
using Vorn.Platform.Ui;
using VornData;

/// <summary>
/// The front door of the app. It opens on the titles with a tap-to-begin label; a tap slides the buttons panel
/// over: one button per game slot (three in a column, six in two columns once more than three games are saved),
/// the delete-a-game button with its instructions line, the sign-in and sign-out buttons of the game service, the
/// cloud-save badge with its status line, a one-line message fetched from the web (with an optional link) and the
/// version line. A tap on a slot creates, loads or deletes a game, or handles a game whose data waits in the cloud.
/// </summary>
[Template("Prefabs/Menus/" + kPrefabName)]
public sealed partial class TitleScreenMenu : MenuBaseSingleton<TitleScreenMenu>
{
    public const string kPrefabName = "TitleScreen";
    public const string kBackdropColor = "00d1ff";
    public const string kSlideOverClipName = "SlideOver";
    public const float kTitlesHideDelaySeconds = 0.21f;
    public const string kNewGameLabel = "New Game";
    /// <summary>Where the start-up message starts: beside the delete-a-game button, or in its place when no game exists.</summary>
    public const float kMessageXWithGames = -558f;
    public const float kMessageXWithoutGames = -672f;
    /// <summary>A start-up reply longer than this (link included) is not shown.</summary>
    public const int kMaxMessageLength = 300;
    public const string kUrlMarker = "[url]";

    public const string kButtonsPath = "Panel/Buttons";
    public const string kTitlesPath = "Panel/Titles";

    // The slot buttons, in the one-column layout (games 1 to 3) and in the two-column one (1 to 6).
    [Bind(kButtonsPath + "/Game{0}", Count = 3)] Node[] _slotButtons = new Node[3];
    [Bind(kButtonsPath + "/Game{0}/Label", Count = 3)] Label[] _slotLabels = new Label[3];
    [Bind("Panel/Buttons/TwoColumn" + "/Game{0}", Count = 6)] Node[] _twoColumnSlotButtons = new Node[6];
    [Bind("Panel/Buttons/TwoColumn" + "/Game{0}/Label", Count = 6)] Label[] _twoColumnSlotLabels = new Label[6];
    [Bind(kButtonsPath)] Node _buttons;
    [Bind(kTitlesPath)] Node _titles;
    [Bind("Panel/Titles/TapToBeginLabel")] Node _touchToStartButton;
    [Bind(kButtonsPath + "/SocialSignIn")] Node _socialSignInButton;
    [Bind(kButtonsPath + "/SocialSignOut")] Node _socialSignOutButton;
    [Bind(kButtonsPath + "/InfoLabel")] Label _infoLabel;
    [Bind(kButtonsPath + "/MessageLabel")] Label _messageLabel;
    string _messageUri = "";
    [Bind("Panel/VersionLabel")] Label _versionLabel;
    [Bind(kButtonsPath + "/InstructionsLabel")] Label _instructionsLabel;
    [Bind(kButtonsPath + "/DeleteAGameButton")] Node _deleteAGameButton;
    [Bind(kButtonsPath + "/CloudSaveButton")] Node _cloudSaveButton;
    [Bind(kButtonsPath + "/CloudSaveButton/Label")] Label _cloudSaveButtonLabel;
    bool _savedGamesExist;
    bool _deleteMode;

    [Bind("Panel/Buttons/TwoColumn")] Node _twoColumn;
    [Bind(kButtonsPath + "/DeleteAGameButton/Label")] Label _deleteAGameButtonLabel;
    Vector3 _titlesRestPosition;
    DeferredMethod _hideTitles;

    TitleScreenMenu() { }

    public override string PrefabPath => kPrefabName;

    /// <summary>The buttons panel was revealed since the screen last hid.</summary>
    public bool ButtonsShown { get; private set; }

    /// <summary>A game was created or loaded and has started (the loading screen waits for it).</summary>
    public bool LoadGameComplete { get; set; }

    /// <summary>
    /// Raised when the games of the older storage folder were merged in at start-up; the notice shows once, on the
    /// next reveal of the buttons, and lowers it.
    /// </summary>
    public static bool showLegacyFilesMergedNotification
    {
        get => LegacyStorageMerge.ShowLegacyFilesMergedNotification;
        set => LegacyStorageMerge.ShowLegacyFilesMergedNotification = value;
    }

    /// <summary>At least one saved game shows on a slot button.</summary>
    public bool SavedGamesExist => _savedGamesExist;

    public Node ButtonsPanel => _buttons;
    public Node TitlesPanel => _titles;
    public Node TapToBeginLabel => _touchToStartButton;
    public Node TwoColumnPanel => _twoColumn;
    public Node DeleteAGameButton => _deleteAGameButton;
    public Node SocialSignInButton => _socialSignInButton;
    public Node SocialSignOutButton => _socialSignOutButton;
    public Node CloudSaveButton => _cloudSaveButton;
    public Label CloudSaveButtonLabel => _cloudSaveButtonLabel;
    public Label InfoLabel => _infoLabel;
    public Label MessageLabel => _messageLabel;
    public Label VersionLabel => _versionLabel;
    public string MessageUri => _messageUri;
    public string InstructionsText => _instructionsLabel?.Text ?? "";
    public string DeleteAGameButtonText => _deleteAGameButtonLabel?.Text ?? "";

    /// <summary>The button of a slot in the one-column (1 to 3) or the two-column layout (1 to 6); null for any other.</summary>
    public Node SlotButton(int slot, bool twoColumns)
    {
        if (PrefabGo == null || slot < 1 || slot > (twoColumns ? 6 : 3))
            return null;
        return (twoColumns ? _twoColumnSlotButtons : _slotButtons)[slot - 1];
    }

    /// <summary>The text on a slot's button.</summary>
    public string SlotLabelText(int slot, bool twoColumns) => SlotLabel(slot, twoColumns)?.Text ?? "";

    Label SlotLabel(int slot, bool twoColumns)
    {
        if (PrefabGo == null || slot < 1 || slot > (twoColumns ? 6 : 3))
            return null;
        return (twoColumns ? _twoColumnSlotLabels : _slotLabels)[slot - 1];
    }

    /// <summary>The caption of a slot button of either layout; null for any other object.</summary>
    Label SlotLabelOf(Node button)
    {
        if (button == null)
            return null;
        int one = Array.IndexOf(_slotButtons, button);
        if (one >= 0)
            return _slotLabels[one];
        int two = Array.IndexOf(_twoColumnSlotButtons, button);
        return two >= 0 ? _twoColumnSlotLabels[two] : null;
    }

    // ---------------------------------------------------------------- set-up

    public override void Init()
    {
        base.Init();
        var go = PrefabGo;
        if (go == null)
            return;
        BindParts(go);
        if (_titles != null)
            _titlesRestPosition = _titles.LocalPosition;

        // Slot names are shrunk from the size the template gives them; the message from its own.
        for (int slot = 1; slot <= 3; slot++)
        {
            var label = SlotLabel(slot, false);
            label.RecordOriginalFontSize();
            if (label != null)
                label.Text = kNewGameLabel;
        }
        for (int slot = 1; slot <= 6; slot++)
            SlotLabel(slot, true).RecordOriginalFontSize();
        _messageLabel.RecordOriginalFontSize();

        foreach (var button in _slotButtons)
            Listen(button, GameButtonClicked);
        for (int slot = 1; slot <= 6; slot++)
            Listen(SlotButton(slot, true), GameButtonClicked);
        Listen(_touchToStartButton, ShowButtons);
        Listen(_messageLabel?.Node, MessageClicked);
        Listen(_socialSignInButton, SocialSignInClicked);
        Listen(_socialSignOutButton, SocialSignOutClicked);
        Listen(_cloudSaveButton, CloudSaveClicked);
        Listen(_deleteAGameButton, DeleteAGameButtonClicked);

        var clip = Resources.LoadClip(FrontEndTemplates.TitleScreenSlideOverClip);
        if (clip == null)
            Log.Warning("Animation clip not found: " + FrontEndTemplates.TitleScreenSlideOverClip);
        else
            (go.Get<ClipPlayer>() ?? go.Add<ClipPlayer>()).AddClip(clip, kSlideOverClipName);

        Social.RegisterOnCloudSaveHeaderLoaded(_ => UpdateSocialButtons());
        if (_infoLabel != null)
            _infoLabel.Text = "";
    }

    static void Listen(Node node, Action<Node> handler)
    {
        if (node != null)
            UiEvents.Get(node).Click += handler;
    }

    // ---------------------------------------------------------------- showing and hiding

    public override void Show(EAnimationStyle style)
    {
        base.Show(style);
        var go = PrefabGo;
        if (go == null)
            return;
        // Back to the titles: everything on again, then the buttons panel away until the next tap.
        _hideTitles?.Cancel();
        _hideTitles = null;
        go.SetActive(true);
        if (_titles != null)
            _titles.LocalPosition = _titlesRestPosition;
        _buttons?.SetActive(false);

        var backdrop = ScrollingBackgroundMenu.Instance;
        backdrop.ScrimOnly = false;
        backdrop.SetTint(kBackdropColor, 1f);
        TopBarMenu.Existing?.Hide();

        _deleteAGameButton?.SetActive(_savedGamesExist && ButtonsShown);
        if (_versionLabel != null)
            _versionLabel.Text = "";
        _infoLabel?.Node.SetActive(false);

        if (MetaPlayerManager.Instance.Count > 0)
            LoadMessageFromWeb();
    }

    /// <summary>Slides out to the left whatever slide is asked for; the next showing starts on the titles again.</summary>
    public override void Hide(EAnimationStyle style)
    {
        if (!Visible)
            return;
        _hideTitles?.Cancel();
        _hideTitles = null;
        base.Hide(EAnimationStyle.Left);
        ButtonsShown = false;
        ScrollingBackgroundMenu.Instance.ScrimOnly = !OptionsManager.Instance.useScrollingBackground;
    }

    /// <summary>The tap on the tap-to-begin label: the buttons panel slides over the titles.</summary>
    public void ShowButtons(Node go)
    {
        if (ButtonsShown)
            return;
        _buttons?.SetActive(true);
        _hideTitles?.Cancel();
        _hideTitles = Utils.CallLater(() =>
        {
            _hideTitles = null;
            _titles?.SetActive(false);
        }, kTitlesHideDelaySeconds);
        var clips = PrefabGo?.Get<ClipPlayer>();
        if (clips != null && clips.IsPlaying && Visible)
        {
            // A tap while the screen still slides in: the screen takes its resting place before the panels move.
            clips.Stop();
            PrefabGo.LocalPosition = new Vector3(0f, 0f, PrefabGo.LocalPosition.Z);
        }
        clips?.Play(kSlideOverClipName, activate: false);
        Audio.Instance.PlaySfx("woosh", 0.7f, 0.1f, false);
        ButtonsShown = true;

        _deleteAGameButton?.SetActive(_savedGamesExist);
        PlaceMessageLabel();

        UpdateSocialButtons();

        if (showLegacyFilesMergedNotification)
        {
            FrontEndDialogs.ShowModal("MergedLegacyFilesModal", "Recovered Missing Save Files",
                "Someone tried to hide your save files from us!  Just kidding, it was our bug, but we found your old save data and have recovered it. You can now play your old files (and your new ones too). Sorry for the trouble!\n\n-Quillon team",
                false, "Okay");
            showLegacyFilesMergedNotification = false;
        }

        // Only the layouts' own switches change: the badge and the status line on a slot keep their state.
        bool twoColumns = MetaPlayerManager.Instance.Count >= 4;
        _twoColumn?.SetActiveSelf(twoColumns);
        foreach (var button in _slotButtons)
            button?.SetActiveSelf(!twoColumns);
    }

    void PlaceMessageLabel() =>
        _messageLabel?.Node.SetLocalPositionX(_savedGamesExist ? kMessageXWithGames : kMessageXWithoutGames);

    // ---------------------------------------------------------------- the game slots

    /// <summary>Writes the saved games on the slot buttons (three in a column, or six in two once more than three are saved).</summary>
    public void Populate()
    {
        if (PrefabGo == null)
            return;
        _savedGamesExist = false;
        var players = MetaPlayerManager.Instance.Data;
        int n = players.Count;
        bool twoColumns = n > 3;
        _twoColumn?.SetActiveSelf(twoColumns);

        for (int slot = 1; slot <= 3; slot++)
        {
            var button = SlotButton(slot, false);
            button?.SetActiveSelf(n < 4);
            if (n < 4)
                SetSlotText(slot, false, kNewGameLabel);
        }
        int slots = n < 4 ? 3 : 6;
        for (int slot = 1; slot <= slots; slot++)
            SetSlotText(slot, twoColumns, kNewGameLabel);

        foreach (var player in players.ToArray())
        {
            if (player == null)
                continue;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Player id: {0} randomId: {1} slot: {2} name: {3}",
                player.id, player.randomId, player.gameslot, player.Name));
            if (player.gameslot <= 0 || player.gameslot > slots)
            {
                Log.Warning("Player " + player.Name + " has no gameslot set.");
                int free = FirstFreeSlotOfThree(players);
                if (free == 0)
                    continue;
                // Only the record moves; its next save keeps the new slot.
                player.gameslot = free;
            }
            SetGameLabel(player.gameslot, player.Name, twoColumns);
            _savedGamesExist = true;
        }

        _deleteAGameButton?.SetActive(_savedGamesExist && ButtonsShown);
        PlaceMessageLabel();
    }

    static int FirstFreeSlotOfThree(List<MetaPlayer> players)
    {
        for (int slot = 1; slot <= 3; slot++)
        {
            if (!players.Any(p => p != null && p.gameslot == slot))
                return slot;
        }
        return 0;
    }

    void SetSlotText(int slot, bool twoColumns, string text)
    {
        var label = SlotLabel(slot, twoColumns);
        if (label != null)
            label.Text = text;
    }

    /// <summary>
    /// Writes a game's name on a slot button, shrunk to one line (two columns) or two lines (one column). The name
    /// is the player's own text and shows exactly as typed.
    /// </summary>
    public void SetGameLabel(int slot, string name, bool twoColumns)
    {
        var label = SlotLabel(slot, twoColumns);
        if (label == null)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "There is no button for game slot {0}.", slot));
            return;
        }
        label.Text = Markup.Escape(name ?? "");
        Utils.ShrinkLabelToFit(label, twoColumns ? 1 : 2);
    }

    // ---------------------------------------------------------------- delete mode

    /// <summary>While on, a tap on a game's slot offers to delete it.</summary>
    public bool DeleteMode
    {
        get => _deleteMode;
        set
        {
            _deleteMode = value;
            if (_instructionsLabel != null)
                _instructionsLabel.Text = value ? "Select Game to [ff0000]Delete[-]" : "Select Game";
            if (_deleteAGameButtonLabel != null)
                _deleteAGameButtonLabel.Text = value ? "Tap to Cancel" : "Delete a Game";
        }
    }

    public void DeleteAGameButtonClicked(Node go) => DeleteMode = !DeleteMode;

    // ---------------------------------------------------------------- the start-up message

    /// <summary>Asks the maker's message service for the line shown on the title screen (no network: nothing).</summary>
    public void LoadMessageFromWeb()
    {
        if (_messageLabel != null)
            _messageLabel.Text = "";
        if (!Network.IsReachable)
            return;
        string url = WebServiceSettings.Current.StartupMessageUrl;
        if (url == null)
            return;
        WebRequest.Instance.Send(url, OnMessageReceived, null);
    }

    /// <summary>
    /// A reply of the message service: the text before the first "[url]" is shown (shrunk to three lines), the rest
    /// is the link the message opens. A reply longer than 300 characters shows nothing.
    /// </summary>
    public void OnMessageReceived(string s)
    {
        s ??= "";
        string text;
        int marker = s.IndexOf(kUrlMarker, StringComparison.Ordinal);
        if (marker >= 0)
        {
            text = s.Substring(0, marker);
            _messageUri = s.Substring(marker + kUrlMarker.Length).Trim();
        }
        else
        {
            text = s;
            _messageUri = "";
        }
        if (s.Length > kMaxMessageLength)
        {
            text = "";
            _messageUri = "";
        }
        if (_messageLabel == null)
            return;
        _messageLabel.Text = text;
        Utils.ShrinkLabelToFit(_messageLabel, 3);
    }

    public void MessageClicked(Node go)
    {
        if (!string.IsNullOrEmpty(_messageUri))
            App.OpenUrl(_messageUri);
    }

    // ---------------------------------------------------------------- signing in and out

    public void SocialSignInClicked(Node go)
    {
        Social.SignIn(success =>
        {
            UpdateSocialButtons();
            if (success)
                return;
            if (MetaPlayerManager.User != null && TutorialManager.Instance.SessionTutorialStep != ETutorialStep.DoneNewUserTutorial)
                return;
            string text = SocialManager.SignInFailedText(Social.ServiceName, Social.CloudSavingExists);
            FrontEndDialogs.Show("SocialSignInFailedModal", "Sign In Failed", text, 600f, 400f,
                hideX: false, fitHeightToText: true, z: null, RuntimeDialogs.Close("Okay"));
        });
    }

    public void SocialSignOutClicked(Node go)
    {
        Social.SignOut();
        UpdateSocialButtons();
        Social.RegisterOnCloudSaveHeaderLoaded(_ => UpdateSocialButtons());
    }
}
