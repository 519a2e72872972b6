using System.Text;
using Qel;
using Vorn.Platform.Backend;
using Vorn.Platform.Input;
using Vorn.Platform.Scene;
using Vorn.Platform.Text;
using Vorn.Platform.Ui;

/// <summary>
/// The game's text field: draws its text (with a caret while focused) on a label, takes typed characters (on
/// phones, an on-screen keyboard's text), with an optional length limit, a per-character validator and callbacks
/// for focus and submit. On the desktop the keyboard stands in for the on-screen one: Enter submits, Backspace
/// deletes. Its settings (label, maxChars, type, isPassword, hideOsInputLine) come from the template.
/// </summary>
public class QelUIInput : Component, ISelectHandler
{
    /// <summary>(current text, next character) → the character to append, or the character 0 to drop it.</summary>
    public delegate char Validator(string text, char nextChar);

    /// <summary>The kind of on-screen keyboard to open (passed to the platform by number).</summary>
    public enum KeyboardType
    {
        Default = 0,
        ASCIICapable = 1,
        NumbersAndPunctuation = 2,
        URL = 3,
        NumberPad = 4,
        PhonePad = 5,
        NamePhonePad = 6,
        EmailAddress = 7,
    }

    /// <summary>An on-screen keyboard opened for a field (phones and tablets).</summary>
    public interface IOnScreenKeyboard
    {
        string text { get; set; }
        bool active { get; set; }
        bool done { get; }
    }

    /// <summary>What a field asks of the platform when it opens an on-screen keyboard.</summary>
    public readonly record struct KeyboardRequest(string Text, KeyboardType Type, bool Secure, bool HideInputLine);

    /// <summary>
    /// Opens the device's on-screen keyboard; none on the desktop, where typed keys go straight into the field.
    /// A device build sets it at start-up.
    /// </summary>
    public static Func<KeyboardRequest, IOnScreenKeyboard> OpenKeyboard;

    /// <summary>The field whose <see cref="onSubmit"/> is running; none at other times.</summary>
    public static QelUIInput current;

    // A quarter of a second between two "full" sounds of one field.
    const float kCancelSfxInterval = 0.25f;
    const char kBackspace = (char)8;
    const char kLineFeed = (char)10;
    const char kReturn = (char)13;

    public Action<string> onSubmit;
    public Action<bool> onFocus;
    public bool doneBecauseLostFocus;
    public bool hideOsInputLine = true;
    public Label label;
    public int maxChars;
    public string caratChar = "|";
    public Validator validator;
    public KeyboardType type = KeyboardType.Default;
    public bool isPassword;

    float _lastCancelSfxPlayedTime;
    string mText = "";
    readonly string mDefaultText = "";
    IOnScreenKeyboard mKeyboard;
    bool _focused;
    // What the field last put on its label: the label shows only the last line of a long one-line text, so a
    // label still showing the field's own text must not be read back as the whole text.
    string _lastShown;

    static QelUIInput() => FrameworkReset.Register(() => { current = null; OpenKeyboard = null; });

    public string text
    {
        get => mText;
        set
        {
            mText = value ?? "";
            if (mKeyboard != null)
                mKeyboard.text = mText;
            if (Label != null)
                ShowOnLabel(mText.Length == 0 ? mDefaultText : mText);
        }
    }

    /// <summary>The field has the focus exactly when it is the UI's selected object.</summary>
    public bool selected
    {
        get => Node != null && UiInput.Selected == Node;
        set
        {
            if (Node == null)
                return;
            if (value)
                UiInput.Selected = Node;
            else if (UiInput.Selected == Node)
                UiInput.Selected = null;
        }
    }

    /// <summary>True while the field has the focus.</summary>
    public bool Focused => _focused;

    // The template's label, else the first label below the field (found also before the field wakes).
    Label Label => label ??= Node?.GetInChildren<Label>(includeInactive: true);

    protected override void Awake()
    {
        if (Label != null)
            label.Markup = false;
    }

    protected override void OnEnable()
    {
        if (selected && !_focused)
            GainFocus();
    }

    protected override void OnDisable()
    {
        if (selected && _focused)
            LoseFocus();
    }

    void ISelectHandler.OnSelect(bool isSelected)
    {
        if (isSelected)
            GainFocus();
        else
            LoseFocus();
    }

    bool CanTakeFocusEvents => Label != null && Enabled && Node != null && Node.ActiveInHierarchy;

    void GainFocus()
    {
        if (!CanTakeFocusEvents || _focused)
            return;
        _focused = true;
        if (label.Text != _lastShown)
            mText = label.Text == mDefaultText ? "" : label.Text;
        if (isPassword)
            label.Password = true;
        if (OpenKeyboard != null)
        {
            string start = mText == mDefaultText ? "" : mText;
            mKeyboard = isPassword && mText.Length == 0
                ? OpenKeyboard(new KeyboardRequest("", KeyboardType.Default, true, hideOsInputLine))
                : OpenKeyboard(new KeyboardRequest(start, type, false, hideOsInputLine));
        }
        UpdateLabel();
        onFocus?.Invoke(true);
        doneBecauseLostFocus = false;
    }

    void LoseFocus()
    {
        if (!_focused)
            return;
        _focused = false;
        if (Label == null)
            return;
        onFocus?.Invoke(false);
        if (mKeyboard != null)
        {
            mKeyboard.active = false;
            doneBecauseLostFocus = true;
        }
        if (mText.Length > 0)
            ShowOnLabel(mText);
        else if (isPassword)
            label.Password = false;
        label.PasswordRevealLast = false;
    }

    protected override void Update()
    {
        if (mKeyboard != null)
        {
            KeyboardStep();
            return;
        }
        if (!_focused || OpenKeyboard != null)
            return;
        var typed = Keys.Typed;
        var pressed = Keys.Pressed;
        if (typed.Count == 0 && pressed.Count == 0)
            return;
        bool changed = false;
        for (int i = 0; i < typed.Count; i++)
        {
            if (Type(typed[i], ref changed))
                return;
        }
        // The window reports Backspace and Enter as keys rather than as typed characters.
        for (int i = 0; i < pressed.Count; i++)
        {
            if (pressed[i] == Key.Backspace && Type(kBackspace, ref changed))
                return;
            if (pressed[i] == Key.Enter && Type(kReturn, ref changed))
                return;
        }
        if (changed)
            UpdateLabel();
    }

    /// <summary>One typed character; true when it submitted the field (the rest of the frame's typing is dropped).</summary>
    bool Type(int ch, ref bool changed)
    {
        if (ch == kBackspace)
        {
            if (mText.Length > 0)
            {
                int n = mText.Length >= 2 && char.IsSurrogatePair(mText[^2], mText[^1]) ? 2 : 1;
                mText = mText[..^n];
            }
            changed = true;
            return false;
        }
        if (ch == kLineFeed || ch == kReturn)
        {
            Submit();
            return true;
        }
        if (ch < 32)
            return false;
        string s = ch > 0xFFFF ? char.ConvertFromUtf32(ch) : ((char)ch).ToString();
        if (validator != null)
        {
            // A validator judges one character; characters beyond it are dropped when one is set.
            if (s.Length != 1)
                return false;
            char v = validator(mText, s[0]);
            if (v == '\0')
                return false;
            s = v.ToString();
        }
        mText += s;
        changed = true;
        return false;
    }

    void Submit()
    {
        current = this;
        try
        {
            onSubmit?.Invoke(mText);
        }
        finally
        {
            current = null;
        }
        selected = false;
        // The selection may already have moved on (the submit closed the dialog): let go of the focus all the same.
        LoseFocus();
    }

    /// <summary>The on-screen keyboard's step: its text goes through the validator, and its done key submits.</summary>
    void KeyboardStep()
    {
        var kb = mKeyboard;
        if (kb.text != mText)
        {
            var rebuilt = new StringBuilder();
            foreach (char c in kb.text ?? "")
            {
                if (validator == null)
                {
                    rebuilt.Append(c);
                    continue;
                }
                char v = validator(rebuilt.ToString(), c);
                if (v != '\0')
                    rebuilt.Append(v);
            }
            mText = rebuilt.ToString();
            if (mText != kb.text)
                kb.text = mText;
            UpdateLabel();
        }
        if (kb.done && !doneBecauseLostFocus)
        {
            mKeyboard = null;
            Submit();
        }
    }

    /// <summary>Cuts the text to the length limit (with the "full" sound), then shows it with the caret while focused.</summary>
    void UpdateLabel()
    {
        if (maxChars > 0 && mText.Length > maxChars)
        {
            mText = mText[..maxChars];
            if (mKeyboard != null)
                mKeyboard.text = mText;
            float now = Time.Level;
            if (now - _lastCancelSfxPlayedTime > kCancelSfxInterval)
            {
                Audio.Instance.PlaySfx("cancel");
                _lastCancelSfxPlayedTime = now;
            }
        }
        if (Label == null)
            return;
        ShowOnLabel(mText);
    }

    void ShowOnLabel(string shown)
    {
        if (_focused)
            shown += caratChar;
        label.Markup = false;
        if (label.Width > 0f)
        {
            string wrapped = Wrap(label, shown);
            if (label.MaxLines == 1)
            {
                int cut = wrapped.LastIndexOf('\n');
                if (cut >= 0)
                    wrapped = wrapped[(cut + 1)..];
            }
            shown = wrapped;
        }
        label.Text = shown;
        label.PasswordRevealLast = _focused;
        _lastShown = shown;
    }

    /// <summary>The text with line breaks where the label's width wraps it (every line kept).</summary>
    static string Wrap(Label l, string text) => new TextLayout().Wrap(text, l.LayoutSettings(markup: false));
}
