using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Text;
using Vorn.Platform.Ui;

/// <summary>
/// Types a label's text out a character at a time with a looping typing sound, pausing longer after line ends and
/// punctuation; colour tags appear whole. A template component types its label's own text from its first frame.
/// </summary>
public class TypewriterText : Component
{
    const float kTypingPitch = 1.2f;
    const float kSkipTypingPitch = 4f;
    const int kSkipCharsPerSecond = 5000;
    const int kSkipIncrement = 8;

    public int charsPerSecond = 40;
    int _originalCharsPerSecond;
    Label _label;
    string _text;
    int _offset;
    float _timeUntilNextChar;
    int _offsetIncrement = 1;
    AudioSourceWrapper _typingAudio;
    public Action onFinish;

    /// <summary>The label typed into (the one on this object when not set).</summary>
    public Label label
    {
        get => _label;
        set => _label = value;
    }

    /// <summary>Characters of the text shown so far.</summary>
    public int Offset => _offset;
    public string FullText => _text;
    public AudioSourceWrapper TypingAudio => _typingAudio;

    protected override void Awake() => _originalCharsPerSecond = charsPerSecond;

    /// <summary>Starts typing <paramref name="text"/> (the label's own text, wrapped as it shows, when empty).</summary>
    public void Play(string text)
    {
        _label ??= Node?.Get<Label>();
        charsPerSecond = _originalCharsPerSecond;
        _offset = 0;
        _timeUntilNextChar = 0f;
        if (string.IsNullOrEmpty(text))
            text = _label != null ? Wrap(_label) : "";
        _text = text;
        Enabled = true;
        _offsetIncrement = 1;
        // One typing loop at a time: a restarted text must not leave the previous loop playing.
        StopTypingAudio();
        _typingAudio = Audio.Instance.PlaySfx("typing", kTypingPitch, 0f, true);
    }

    /// <summary>Runs the rest of the text out at eight characters a frame, the typing sound sped up.</summary>
    public void Skip()
    {
        charsPerSecond = kSkipCharsPerSecond;
        _timeUntilNextChar = 0f;
        _offsetIncrement = kSkipIncrement;
        if (_typingAudio?.AudioSrc != null && _typingAudio.AudioSrc.IsPlaying)
            _typingAudio.Play("typing", FrameworkSeams.Ui.Value.SfxVolume, kSkipTypingPitch, true, false);
    }

    protected override void Update()
    {
        if (_label == null)
            Play("");
        _text ??= "";
        if (_offset >= _text.Length)
        {
            onFinish?.Invoke();
            Enabled = false;
            StopTypingAudio();
            return;
        }
        float now = Time.Level;
        if (now < _timeUntilNextChar)
            return;
        int cps = Math.Max(1, charsPerSecond);
        float d = 1f / cps;
        _timeUntilNextChar = now + DelayAfter(_text, _offset, d);
        _offset += MarkupSkip(_text, _offset);
        _offset += _offsetIncrement;
        if (_label != null)
            _label.Text = _text.Substring(0, Math.Min(_offset, _text.Length));
    }

    /// <summary>The pause after the character at <paramref name="i"/>: ten steps after a line end, "!", "?" or a full stop (one before a closing quote), six after a comma.</summary>
    internal static float DelayAfter(string text, int i, float d)
    {
        char c = text[i];
        switch (c)
        {
            case '\n':
            case '!':
            case '?':
                return 10f * d;
            case ',':
                return 6f * d;
            case '.':
                return i + 1 < text.Length && text[i + 1] == '"' ? d : 10f * d;
            default:
                return d;
        }
    }

    /// <summary>
    /// How far to jump at <paramref name="i"/> so markup appears whole: a colour tag with the character after it,
    /// the closing tag with the two after it, a backslash with the next character. An escaped bracket or
    /// back-quote (in a name the player typed) is one printed character, so it goes as one step too.
    /// </summary>
    internal static int MarkupSkip(string text, int i)
    {
        char c = text[i];
        if (c == '\\')
            return 1;
        if (c != '[')
            return 0;
        if (i + 1 < text.Length && text[i + 1] == '-')
            return 4;
        if (i + 2 < text.Length && text[i + 2] == ']' && (text[i + 1] == '[' || text[i + 1] == Markup.Coin))
            return 2;
        return 8;
    }

    protected override void OnDisable()
    {
        // A text hidden half-typed must not leave its typing loop playing behind the screen.
        StopTypingAudio();
    }

    void StopTypingAudio()
    {
        _typingAudio?.Stop();
        _typingAudio = null;
    }

    static string Wrap(Label l) => new TextLayout().Wrap(l.Text, l.LayoutSettings(markup: true, l.MaxLines));
}
