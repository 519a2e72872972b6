using Vorn.Platform.Scene;
using Vorn.Platform.Text;
using Vorn.Platform.Ui;

namespace Qel;

/// <summary>
/// The story message box: one page of a story at a time, typed out, with Next or Done. Placeholders in the text
/// are filled from the loaded game, a page can stop for a heads-or-tails toss, the pause request "messageModal"
/// is held while a page shows, and a save that was waiting runs when the typing ends. The event runtime drives it
/// page by page.
/// </summary>
[Template(UITemplates.MessageModal), Clip(kWrapperPath, kAnimationName)]
public partial class MessageModal : ModalBase
{
    public const string kAnimationName = "MessageModalIn";
    public const float kAnimationDuration = 0.26f;
    public const string kWrapperPath = "Wrapper";

    // Highlight colours of the "[key]" and "[em]" markers.
    const string kKeyColor = "e79e00";
    const string kEmphasisColor = "175aad";
    // A tap on the panel while typing finishes the reveal at this speed.
    const float kSkipCharsPerSecond = 500f;
    const float kTypingPitch = 1.2f;
    const float kSkipTypingPitch = 4f;

    [Bind(kWrapperPath)] Node _wrapper;
    // The dialog's frame sits inside the wrapper here: bound to these, then handed to the dialog's own.
    [Bind("Wrapper/Background")] Sprite _panel;
    [Bind("Wrapper/ButtonContainer")] Table _buttonRow;
    [Bind("Wrapper/Title")] Label _titleLabel;
    [Bind("Wrapper/Message")] Label _messageLabel;
    ClipPlayer _wrapperClips;
    Node _button;
    Label _buttonLabel;
    [Bind("Wrapper/Message")] Typewriter _typewriter;
    float _typingSpeed = 40f;
    AudioSourceWrapper _typingSound;
    Action _onClickedAction;
    bool _visible;
    bool _tossCoin;
    string _coinTossResult = "";
    // Counts the pages shown, so that the delayed hide of one page leaves a page shown after it alone.
    int _pageSerial;

    public static MessageModal Instance => Singleton<MessageModal>.Instance;

    MessageModal() { }

    public override string PrefabPath => "MessageModal";

    /// <summary>"Heads" or "Tails" after a toss on the current story, empty otherwise.</summary>
    public string CoinTossResult => _coinTossResult;

    /// <summary>True while a page is on screen.</summary>
    public bool PageShown => _visible;

    /// <summary>True while the button (Next or Done) shows, that is once the typing has finished.</summary>
    public bool ButtonShown => _button != null && _button.ActiveSelf;

    public Node Button => _button;

    public override void Init()
    {
        base.Init();
        var go = PrefabGo;
        if (go == null)
            return;
        BindParts(go);
        _wrapperClips = _wrapper?.Get<ClipPlayer>();
        (_background, _buttonContainer, _title, _message) = (_panel, _buttonRow, _titleLabel, _messageLabel);
        _button = AddButton("Next", 0f, OnButtonClicked, out _buttonLabel);
        SetDimensions(800f, 440f);
        if (_typewriter != null)
        {
            _typingSpeed = _typewriter.CharsPerSecond;
            _typewriter.PlayOnEnable = false;
            _typewriter.Finished += () => OnTypingFinished(_typewriter);
        }
        if (_background != null)
            UiEvents.Get(_background.Node).Click += BackgroundClicked;
        DestroyOnHide = false;
        DisableGameClockOnShow = true;
    }

    // The message dialog's own layout (it has no close button): the message at y 13, the button 40 above the bottom.
    protected override float MessageY => 13f;
    protected override float ButtonRowAboveBottom => 40f;

    /// <summary>
    /// Shows one page: placeholders filled, the title set, the button reading "Done" on the last page, the text
    /// typed out (the button appears when it is done). A following page reuses the open dialog.
    /// </summary>
    public void Show(string title, string message, bool lastMessage, Action onClick)
    {
        if (PrefabGo == null)
        {
            Log.Warning("MessageModal cannot show a page: its template is missing.");
            return;
        }
        message = FillPlaceholders(message ?? "");
        if (message.Contains("[cointoss]"))
        {
            message = message.Replace("[cointoss]", "");
            _tossCoin = true;
        }
        SetText(title, "");
        _onClickedAction = onClick;
        if (_buttonLabel != null)
            _buttonLabel.Text = lastMessage ? "Done" : "Next";
        if (!_visible)
            _wrapperClips?.Play(kAnimationName);

        base.Show(EAnimationStyle.None);
        Letterbox.Instance.SetDepth(PrefabGo.LocalPosition.Z + 1f);

        if (_message != null)
            _message.Text = message;
        StopTypingSound();
        if (_typewriter != null)
        {
            _typewriter.CharsPerSecond = _typingSpeed;
            _typewriter.Play();
            _typingSound = Audio.Instance.PlaySfx("typing", kTypingPitch, 0f, true);
        }
        _button?.SetActive(false);

        _visible = true;
        _pageSerial++;
        FrameworkSeams.Host.Value.SetPause("messageModal", true);
        // A text with nothing to type has finished at once.
        if (_typewriter == null)
            OnTypingFinished(null);
    }

    /// <summary>
    /// Fills the story placeholders: the highlight colours, the game's name, the best batch's recipe, the staff's
    /// first names and pronouns, and the coin toss result. The names come from the player (the brewery's name,
    /// recipe names), so they are escaped: a bracket the player typed never opens a colour.
    /// </summary>
    public string FillPlaceholders(string message)
    {
        if (string.IsNullOrEmpty(message))
            return message ?? "";
        string name = FrameworkSeams.Story.Value.GameName ?? "";
        return message
            .Replace("[key]", string.Format("[{0}]", kKeyColor))
            .Replace("[em]", string.Format("[{0}]", kEmphasisColor))
            .Replace("[name]", Markup.Escape(name))
            .Replace("[nameupr]", Markup.Escape(name.ToUpperInvariant()))
            .Replace("[topbrew]", Markup.Escape(FrameworkSeams.Story.Value.TopBrewName ?? ""))
            .Replace("[player]", Markup.Escape(FrameworkSeams.Story.Value.StaffFirstName(0) ?? ""))
            .Replace("[emp1]", Markup.Escape(FrameworkSeams.Story.Value.StaffFirstName(1) ?? ""))
            .Replace("[emp1pp]", Markup.Escape(FrameworkSeams.Story.Value.StaffPossessivePronoun(1) ?? ""))
            .Replace("[emp2]", Markup.Escape(FrameworkSeams.Story.Value.StaffFirstName(2) ?? ""))
            .Replace("[emp2dp]", Markup.Escape(FrameworkSeams.Story.Value.StaffDirectPronoun(2) ?? ""))
            .Replace("[emp3]", Markup.Escape(FrameworkSeams.Story.Value.StaffFirstName(3) ?? ""))
            .Replace("[coinresult]", _coinTossResult);
    }

    /// <summary>A tap on the panel while the text is being revealed runs the rest out quickly.</summary>
    public void BackgroundClicked(Node go)
    {
        if (_typewriter == null || !_typewriter.IsPlaying)
            return;
        _typewriter.CharsPerSecond = kSkipCharsPerSecond;
        if (_typingSound?.AudioSrc != null && _typingSound.AudioSrc.IsPlaying)
            _typingSound.Play("typing", FrameworkSeams.Ui.Value.SfxVolume, kSkipTypingPitch, true, false);
    }

    /// <summary>The whole text shows: a waiting save runs (and a backup after it), and the button appears.</summary>
    public void OnTypingFinished(Typewriter effect)
    {
        StopTypingSound();
        if (FrameworkSeams.Ui.Value.SaveWhenAppropriateNeeded)
            FrameworkSeams.Ui.Value.SaveAtEndOfFrameThenBackup();
        _button?.SetActive(true);
        // The row left the hidden button out of its last layout: lay it out again with the button in it.
        RepositionTable();
    }

    /// <summary>The button: a page that asks for a coin toss first asks heads or tails; otherwise the page's action runs.</summary>
    public void OnButtonClicked(Node go)
    {
        if (_tossCoin)
        {
            var toss = new ModalBase();
            if (toss.PrefabGo != null)
                toss.PrefabGo.Name = "CoinTossModal";
            toss.AddButton("Heads", _ => ChooseSide(toss, "Heads", go));
            toss.AddButton("Tails", _ => ChooseSide(toss, "Tails", go));
            toss.SetDimensions(600f, 280f);
            toss.SetText("Coin Flip", "Heads or tails?");
            toss.DestroyOnHide = true;
            toss.Show();
            toss.HideX();
            _button?.SetActive(false);
            return;
        }
        _onClickedAction?.Invoke();
    }

    void ChooseSide(ModalBase toss, string side, Node go)
    {
        _coinTossResult = side;
        toss.Hide();
        Analytics.TrackEvent("Gameplay", "Pride of the City Coin Toss", side);
        _tossCoin = false;
        OnButtonClicked(go);
    }

    /// <summary>
    /// Closes the story: "messageModal" is withdrawn at once, the panel slides away and the dialog itself closes
    /// 0.26 s later, unless a new page was shown in the meantime (that page keeps the dialog open).
    /// </summary>
    public override void Hide(EAnimationStyle style)
    {
        FrameworkSeams.Host.Value.SetPause("messageModal", false);
        StopTypingSound();
        if (_visible)
        {
            _wrapperClips?.Play(kAnimationName, reverse: true, deactivateAtEnd: true, activate: false);
            int serial = _pageSerial;
            Utils.CallLater(() =>
            {
                if (_visible || serial != _pageSerial)
                    return;
                base.Hide(EAnimationStyle.None);
            }, kAnimationDuration);
        }
        _tossCoin = false;
        _visible = false;
        _coinTossResult = "";
    }

    void StopTypingSound()
    {
        _typingSound?.Stop();
        _typingSound = null;
    }
}
