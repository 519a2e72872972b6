using Qel;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

/// <summary>
/// The backdrop behind every full screen: a tiled pattern that drifts for ever, tinted in the colour of the
/// screen in front of it, fading in over the brewery and away again. In scrim-only mode (an option) a plain scrim
/// takes its place.
/// </summary>
[Template(UITemplates.ScrollingBackground)]
public sealed partial class ScrollingBackgroundMenu : MenuBaseSingleton<ScrollingBackgroundMenu>
{
    public const float kDefaultFadeTime = 1f;

    [Bind("Panel/ActiveSprite")] Sprite _activeSprite;
    [Bind("Panel/BufferSprite")] Sprite _bufferSprite;
    [Bind("Panel")] InfiniteScroll _scrollComponent;
    [Bind("Panel/Scrim")] Sprite _scrim;
    bool _doFade;
    float _fadeTime = 1f;
    ColorF _lastColor;
    bool _scrimOnly;

    ScrollingBackgroundMenu() { }

    public override string PrefabPath => "ScrollingBackground";

    public Sprite ActiveSprite => _activeSprite;
    public Sprite BufferSprite => _bufferSprite;
    public InfiniteScroll ScrollComponent => _scrollComponent;
    public ColorF LastColor => _lastColor;

    public override void Init()
    {
        base.Init();
        SkipAnalytics = true;
        SkipAutoPause = true;
        var go = PrefabGo;
        if (go != null)
        {
            BindParts(go);
        }
        FrameworkSeams.Ui.Value.SubscribeOnUpdate(OnUpdate);
        _scrimOnly = false;
        ApplyMode();
    }

    /// <summary>Scrim-only mode: no pattern and no scrolling, only the scrim.</summary>
    public bool ScrimOnly
    {
        get => _scrimOnly;
        set
        {
            bool wasActive = PrefabGo != null && PrefabGo.ActiveSelf;
            if (_scrimOnly && !value)
            {
                _scrimOnly = false;
                SetTint(_lastColor, 0f);
            }
            // Changing the mode never brings up a hidden backdrop.
            if (!wasActive)
                Hide();
            _scrimOnly = value;
            ApplyMode();
        }
    }

    void ApplyMode()
    {
        if (_activeSprite != null) _activeSprite.Enabled = !_scrimOnly;
        if (_bufferSprite != null) _bufferSprite.Enabled = !_scrimOnly;
        if (_scrollComponent != null) _scrollComponent.Enabled = !_scrimOnly;
        if (_scrim != null) _scrim.Enabled = _scrimOnly;
    }

    public void SetTint(string hex) => SetTint(hex, kDefaultFadeTime);

    public void SetTint(string hex, float time)
    {
        var c = ColorF.FromHex(hex);
        SetTint(new ColorF(c.R, c.G, c.B, 1f), time);
    }

    /// <summary>
    /// Shows the backdrop and takes the pattern to the colour over <paramref name="time"/> seconds (at once for 0).
    /// An opaque backdrop switches the drawing of the staff characters behind it off.
    /// </summary>
    public void SetTint(ColorF color, float time)
    {
        _lastColor = color;
        Show();
        if (_scrimOnly || _activeSprite == null)
            return;
        if (time > 0f)
            TweenColor.Begin(_activeSprite.Node, time, color, FinishTint);
        else
        {
            _activeSprite.Node.Get<TweenColor>()?.Stop();
            _activeSprite.Color = color;
            FinishTint();
        }
    }

    /// <summary>Switches the UI panel that draws the staff characters on or off.</summary>
    public static void SetCharacterPanelEnabled(bool enabled)
    {
        var panel = Node.FindGlobal("CharacterContainer")?.Get<Panel>();
        if (panel != null)
            panel.Enabled = enabled;
    }

    void FinishTint() => SetCharacterPanelEnabled(!Utils.Approx(_activeSprite.Alpha, 1f));

    /// <summary>Fades the backdrop away over <paramref name="time"/> seconds and hides it; in scrim-only mode it hides at once.</summary>
    public void FadeClear(float time)
    {
        if (_scrimOnly || _activeSprite == null)
        {
            Hide();
            return;
        }
        SetCharacterPanelEnabled(true);
        if (_bufferSprite != null)
            _bufferSprite.Alpha = 0f;
        TweenColor.Begin(_activeSprite.Node, time, ColorF.Clear, () => Hide());
    }

    public void SetScrollComponentSpeed(float x, float y)
    {
        if (_scrollComponent != null)
            _scrollComponent.speed = new System.Numerics.Vector2(x, y);
    }

    /// <summary>Both patterns fully transparent at once, without showing or hiding the backdrop.</summary>
    public void SetClear()
    {
        if (_activeSprite != null) _activeSprite.Color = ColorF.Clear;
        if (_bufferSprite != null) _bufferSprite.Color = ColorF.Clear;
    }

    public void SetSprite(string name) => SetSprite(name, kDefaultFadeTime);

    /// <summary>Cross-fades to another pattern: the old one stays behind while the new one fades in.</summary>
    public void SetSprite(string name, float time)
    {
        if (_scrimOnly || _activeSprite == null || _bufferSprite == null)
            return;
        _bufferSprite.SpriteName = _activeSprite.SpriteName;
        _bufferSprite.Color = _activeSprite.Color;
        _bufferSprite.Enabled = true;
        _activeSprite.Color = ColorF.White.WithAlpha(0f);
        _activeSprite.SpriteName = name;
        _fadeTime = time;
        _doFade = true;
    }

    /// <summary>Darkens the pattern to black over <paramref name="time"/>, then runs <paramref name="act"/> and fades clear.</summary>
    public void FadeBlackThenClear(float time, Action act)
    {
        if (_activeSprite != null)
            TweenColor.Begin(_activeSprite.Node, time, ColorF.Black);
        Utils.CallLater(() =>
        {
            act?.Invoke();
            FadeClear(time);
        }, time);
    }

    public override void Hide(EAnimationStyle style)
    {
        base.Hide(style);
        SetCharacterPanelEnabled(true);
    }

    /// <summary>The pattern fade-in of <see cref="SetSprite(string, float)"/>, every frame (also while paused).</summary>
    void OnUpdate()
    {
        if (_scrimOnly || !_doFade || _activeSprite == null)
            return;
        if (_activeSprite.Alpha < 1f)
            _activeSprite.Alpha += Time.Delta / (_fadeTime > 0f ? _fadeTime : 1e-6f);
        if (_activeSprite.Alpha >= 1f)
        {
            _doFade = false;
            _activeSprite.Alpha = 1f;
            if (_bufferSprite != null)
                _bufferSprite.Enabled = false;
        }
    }
}
