using Vorn.Platform.Scene;

namespace Vorn.Platform.Ui;

/// <summary>
/// Reveals a label's text a character at a time (markup is never shown half-typed). Enabled while revealing;
/// when the whole text shows it runs <see cref="Finished"/> and disables itself. Changing the label's text does not
/// restart it: call <see cref="Play"/>.
/// </summary>
public sealed class Typewriter : Component
{
    float _shown;
    bool _playing;

    public float CharsPerSecond { get; set; } = 40;
    /// <summary>The label typed into (the one on this object when not set).</summary>
    public Label Label { get; set; }
    /// <summary>Start typing as soon as the component is enabled (as a template component would).</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Runs each time the whole text has been revealed.</summary>
    public event Action Finished;

    public bool IsPlaying => _playing;
    /// <summary>Characters shown so far.</summary>
    public int Shown => (int)_shown;

    Label Target => Label ??= Node?.Get<Label>();

    /// <summary>Starts again from the first character.</summary>
    public void Play()
    {
        var l = Target;
        if (l == null) return;
        _shown = 0;
        _playing = true;
        l.VisibleCharacters = 0;
        Enabled = true;
    }

    /// <summary>Same as <see cref="Play"/>.</summary>
    public void ResetToBeginning() => Play();

    /// <summary>Shows the whole text now and finishes.</summary>
    public void Finish()
    {
        var l = Target;
        if (l != null) l.VisibleCharacters = -1;
        bool was = _playing;
        _playing = false;
        Enabled = false;
        if (was) Finished?.Invoke();
    }

    protected override void OnEnable()
    {
        if (!_playing && PlayOnEnable) Play();
    }

    protected override void Update()
    {
        if (!_playing) return;
        var l = Target;
        if (l == null) { _playing = false; return; }
        _shown += MathF.Max(1, CharsPerSecond) * Time.Delta;
        int n = (int)_shown;
        if (n >= l.KeptCharCount) { Finish(); return; }
        l.VisibleCharacters = n;
    }
}
