using Qel;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

/// <summary>
/// A horizontal stat bar (a value from 0 to 1) with a shadow and two range markers, made around a bar object of a
/// screen's template (the attribute, experience and batch stat bars).
/// </summary>
public partial class RecipePreviewBar
{
    public const float kTweenTime = 0.25f;
    public const string kBarPath = "BarGroup/Bar";
    public const string kForegroundPath = "BarGroup/Bar/Foreground";
    public const string kShadowPath = "BarGroup/Bar/Shadow";
    public const string kRangeSwatchPath = "BarGroup/RangeSwatch";
    public const string kRangeSwatch2Path = "BarGroup/RangeSwatch2";

    readonly Node _go;
    [Bind(kBarPath)] Slider _bar;
    [Bind(kForegroundPath)] Sprite _barSprite;
    [Bind(kShadowPath)] Sprite _barShadow;
    [Bind(kRangeSwatchPath)] Sprite _rangeSwatch;
    [Bind(kRangeSwatch2Path)] Sprite _rangeSwatch2;
    readonly float _maxWidth;

    public RecipePreviewBar(Node go)
    {
        _go = go;
        BindParts(go);
        if (_barSprite != null && _barShadow != null)
            _barSprite.Depth = _barShadow.Depth + 5;
        _maxWidth = _bar?.FullSize.X ?? 0f;
    }

    public Node Go => _go;

    /// <summary>The slider's full width in UI units.</summary>
    public float MaxWidth => _maxWidth;

    /// <summary>The value (0 to 1); setting it also stretches the shadow and shows the bar.</summary>
    public float Value
    {
        get => _bar?.Value ?? 0f;
        set
        {
            float v = Utils.Clamp(value, 0f, 1f);
            if (_bar != null)
                _bar.Value = v;
            _barShadow?.Node.SetLocalScaleX(Utils.Approx(v, 0f) ? 0f : v * _maxWidth + 2f);
            _go.SetVisible(true);
        }
    }

    public bool Active
    {
        set => _go.SetVisible(value);
    }

    /// <summary>Fades the fill to the colour (six hex digits) over 0.25 s.</summary>
    public void SetBarColor(string hex)
    {
        if (_barSprite != null)
            TweenColor.Begin(_barSprite.Node, kTweenTime, ColorF.FromHex(hex));
    }

    public void Set(float val, string hex)
    {
        Value = val;
        SetBarColor(hex);
    }

    /// <summary>Lays both markers over the stretch from <paramref name="minPercent"/> to <paramref name="maxPercent"/> of the bar.</summary>
    public void SetRange(float minPercent, float maxPercent, string color, string color2)
    {
        PlaceSwatch(_rangeSwatch, minPercent, maxPercent, color);
        PlaceSwatch(_rangeSwatch2, minPercent, maxPercent, color2);
    }

    void PlaceSwatch(Sprite swatch, float minPercent, float maxPercent, string hex)
    {
        if (swatch == null)
            return;
        var n = swatch.Node;
        n.SetLocalPositionX(_maxWidth * minPercent + 2f);
        n.SetLocalScaleX((maxPercent - minPercent) * _maxWidth);
        TweenColor.Begin(n, kTweenTime, ColorF.FromHex(hex));
    }
}
