using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Services;
using Vorn.Platform.Ui;

/// <summary>
/// The feedback form of a running game: free text sent, under a sender name kept in the device preferences, as an
/// analytics event (it leaves the device no other way). The form keeps its text between showings until it is sent
/// or cancelled.
/// </summary>
[Template(FrontEndTemplates.FeedbackModal)]
public sealed partial class FeedbackModal
{
    public const string kDefaultText = "Thoughts about the game? Notice a bug? Send a report to the team here.\n\nPlease be specific, e.g. 'The Art of Beer Event won't Open when it says it will', instead of 'this event is broken'";
    public const string kTesterNameKey = "AndroidTesterName";
    public const float kZ = -250f;
    /// <summary>The name prompt stands in front of the form.</summary>
    public const float kNamePromptZ = -260f;

    public Node PrefabGo;
    [Bind("FeedbackLabel")] Label _feedbackLabel;
    [Bind(".")] QelUIInput _inputComponent;
    [Bind("SendButton")] Node _sendButton;
    [Bind("CancelButton")] Node _cancelButton;

    static FeedbackModal s_instance;

    static FeedbackModal() => FrameworkReset.Register(() => s_instance = null);

    FeedbackModal()
    {
        PrefabGo = Utils.InstantiateObject(FrontEndTemplates.FeedbackModal, UIManager.UICameraNode);
        if (PrefabGo == null)
            return;
        BindParts(PrefabGo);
        if (_inputComponent != null)
            _inputComponent.onFocus = OnFocusChanged;
        if (_sendButton != null)
            UiEvents.Get(_sendButton).Click += _ => SendClicked();
        if (_cancelButton != null)
            UiEvents.Get(_cancelButton).Click += _ => CancelClicked();
        Reset();
        Hide();
    }

    public static FeedbackModal Instance
    {
        get
        {
            if (s_instance == null || s_instance.PrefabGo == null || s_instance.PrefabGo.IsDestroyed)
                s_instance = new FeedbackModal();
            return s_instance;
        }
    }

    /// <summary>The form when it has been made (the back key asks it without making it).</summary>
    public static FeedbackModal Existing => s_instance != null && s_instance.PrefabGo != null && !s_instance.PrefabGo.IsDestroyed ? s_instance : null;

    public bool Visible => PrefabGo != null && !PrefabGo.IsDestroyed && PrefabGo.ActiveSelf;

    public QelUIInput Input => _inputComponent;
    public string LabelText => _feedbackLabel?.Text ?? "";

    /// <summary>What the player wrote (the prompt itself while nothing was written).</summary>
    public string Text => _inputComponent?.text ?? "";

    public void Show()
    {
        if (PrefabGo == null)
            return;
        PrefabGo.SetActive(true);
        PrefabGo.SetLocalPositionZ(kZ);
    }

    public void Hide()
    {
        if (_inputComponent != null)
            _inputComponent.selected = false;
        PrefabGo?.SetActive(false);
    }

    /// <summary>The form starts over with the prompt text.</summary>
    public void Reset() => SetText(kDefaultText);

    public void SetText(string text)
    {
        if (_inputComponent != null)
            _inputComponent.text = text ?? "";
    }

    // The prompt clears when the player starts writing, and comes back when the field is left empty. The field's
    // own text is compared, not its label (which carries the caret and the line breaks of its wrapping).
    void OnFocusChanged(bool focused)
    {
        if (_inputComponent == null)
            return;
        if (focused)
        {
            if (_inputComponent.text.TrimEnd('|') == kDefaultText)
                _inputComponent.text = "";
        }
        else if (string.IsNullOrEmpty(_inputComponent.text))
        {
            _inputComponent.text = kDefaultText;
        }
    }

    public void SendClicked()
    {
        string feedback = Text;
        if (Preferences.HasKey(kTesterNameKey))
        {
            Send(Preferences.GetString(kTesterNameKey, ""), feedback);
            return;
        }
        var prompt = new EnterTextModal();
        prompt.Show("Your name? (So we can respond to you)", "Anonymous", name =>
        {
            Preferences.SetString(kTesterNameKey, name ?? "");
            SaveManager.Instance.SaveAtEndOfFrame();
            Send(name ?? "", feedback);
        });
        prompt.PrefabGo?.SetLocalPositionZ(kNamePromptZ);
    }

    void Send(string name, string feedback)
    {
        Analytics.TrackEvent("Android Feedback", "From " + name, feedback);
        Reset();
        Hide();
        NotificationBanner.Instance.Show("Feedback Sent, thank you.");
    }

    public void CancelClicked()
    {
        Reset();
        Hide();
    }
}

/// <summary>The feedback button a screen's template carries: it opens the feedback form while a game is loaded.</summary>
public sealed class FeedbackButton : Component
{
    protected override void Awake()
    {
        UiEvents.Get(Node).Click += OnClicked;
    }

    public void OnClicked(Node go)
    {
        if (VornData.MetaPlayerManager.User != null)
            FeedbackModal.Instance.Show();
    }
}
