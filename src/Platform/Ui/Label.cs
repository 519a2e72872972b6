using System.Numerics;
using Vorn.Platform.Assets;
using Vorn.Platform.Rendering;
using Vorn.Platform.Text;

namespace Vorn.Platform.Ui;

/// <summary>
/// A text: colour markup ("[e79e00]key[-]", switchable off), a line width to wrap at, a line limit, overflow
/// (none, shrink to fit, ellipsis), password mode, and the back-quote drawn as the coin sprite. The font size
/// is in UI units (the object's scale multiplies it, as for any widget). The layout is rebuilt only when the text
/// or a setting changes; drawing reuses it.
/// </summary>
public sealed class Label : Widget
{
    // Glyphs that carry no markup colour come out of the layout in this base colour and take the label's
    // colour when drawn, so colour and alpha tweens never rebuild the layout.
    static readonly Color32 Unmarked = new(1, 2, 3);

    /// <summary>The sprite drawn for the coin (the back-quote).</summary>
    public static string CoinSpriteName { get; set; } = DefaultCoinSprite;
    public const string DefaultCoinSprite = "coin";
    internal static void Reset() => CoinSpriteName = DefaultCoinSprite;

    string _text = "";
    // A text set from characters (SetText) lives here until someone asks for it as a string.
    char[] _chars;
    int _charCount;
    bool _inChars;
    readonly TextSettings _settings = new() { Color = Unmarked };
    readonly TextLayout _layout = new();
    FontFace _font;
    bool _dirty = true;
    int _visible = -1;
    bool _coinWarned;

    public Label() => Pivot = Pivot.Center;

    public string Text
    {
        get
        {
            if (_inChars)
            {
                _text = new string(_chars, 0, _charCount);
                _inChars = false;
            }
            return _text;
        }
        set
        {
            value ??= "";
            bool same = _inChars ? value.AsSpan().SequenceEqual(CurrentText) : _text == value;
            _text = value;
            _inChars = false;
            if (!same) _dirty = true;
        }
    }

    /// <summary>
    /// Sets the text from characters without making a string of them (a text that changes every frame, such as a
    /// count running up): the label keeps them in a buffer of its own, and makes the string only when
    /// <see cref="Text"/> is read. The same text as now changes nothing.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(CurrentText)) return;
        if (_chars == null || _chars.Length < value.Length)
            _chars = new char[Math.Max(value.Length, Math.Max(32, 2 * (_chars?.Length ?? 0)))];
        value.CopyTo(_chars);
        _charCount = value.Length;
        _inChars = true;
        _dirty = true;
    }

    /// <summary>The number of characters of the text (markup included), without making it a string.</summary>
    public int TextLength => _inChars ? _charCount : _text.Length;

    ReadOnlySpan<char> CurrentText => _inChars ? _chars.AsSpan(0, _charCount) : _text.AsSpan();

    /// <summary>The font (the default font when not set).</summary>
    public FontFace Font
    {
        get => _font ??= Graphics.DefaultFont;
        set { if (_font == value) return; _font = value; _dirty = true; }
    }

    /// <summary>Em size in UI units.</summary>
    public float FontSize { get => _settings.FontSize; set => SetF(ref _settings.FontSize, value); }
    /// <summary>Line width in UI units: longer lines wrap. 0 = no wrapping.</summary>
    public float Width { get => _settings.MaxWidth; set => SetF(ref _settings.MaxWidth, MathF.Max(0, value)); }
    /// <summary>Height limit for shrink-to-fit and ellipsis; 0 = none.</summary>
    public float Height { get => _settings.MaxHeight; set => SetF(ref _settings.MaxHeight, MathF.Max(0, value)); }
    /// <summary>Greatest number of lines; 0 = unlimited.</summary>
    public int MaxLines { get => _settings.MaxLines; set { value = Math.Max(0, value); if (_settings.MaxLines != value) { _settings.MaxLines = value; _dirty = true; } } }
    public TextOverflow Overflow { get => _settings.Overflow; set { if (_settings.Overflow != value) { _settings.Overflow = value; _dirty = true; } } }
    /// <summary>The smallest size shrink-to-fit goes down to.</summary>
    public float MinFontSize { get => _settings.MinFontSize; set => SetF(ref _settings.MinFontSize, value); }
    public TextAlign Alignment { get => _settings.Align; set { if (_settings.Align != value) { _settings.Align = value; _dirty = true; } } }
    public float LineSpacing { get => _settings.LineSpacing; set => SetF(ref _settings.LineSpacing, value); }
    public float CharSpacing { get => _settings.CharSpacing; set => SetF(ref _settings.CharSpacing, value); }
    /// <summary>Read colour markup; off prints brackets literally.</summary>
    public bool Markup { get => _settings.Markup; set { if (_settings.Markup != value) { _settings.Markup = value; _dirty = true; } } }
    /// <summary>Draw the back-quote as the coin.</summary>
    public bool Coins { get => _settings.Coins; set { if (_settings.Coins != value) { _settings.Coins = value; _dirty = true; } } }
    /// <summary>Show every character as '*'.</summary>
    public bool Password { get => _settings.Password; set { if (_settings.Password != value) { _settings.Password = value; _dirty = true; } } }
    /// <summary>In password mode, show the last character as typed.</summary>
    public bool PasswordRevealLast { get => _settings.PasswordRevealLast; set { if (_settings.PasswordRevealLast != value) { _settings.PasswordRevealLast = value; _dirty = true; } } }

    /// <summary>Only the first n printable characters are drawn (a typewriter); negative = all.</summary>
    public int VisibleCharacters { get => _visible; set => _visible = value; }

    void SetF(ref float field, float value)
    {
        if (field == value) return;
        field = value;
        _dirty = true;
    }

    /// <summary>The laid-out text (rebuilt first when something changed).</summary>
    public TextLayout Layout
    {
        get
        {
            if (_dirty)
            {
                _dirty = false;
                _settings.Face = Font;
                _settings.Font = Font.Metrics;
                _layout.Build(CurrentText, _settings);
            }
            return _layout;
        }
    }

    /// <summary>Forces a new layout (after the font file changed, for instance).</summary>
    public void MarkChanged() => _dirty = true;

    /// <summary>Printed size in UI units (before the object's scale).</summary>
    public Vector2 PrintedSize { get { var l = Layout; return new Vector2(l.Width, l.Height); } }
    /// <summary>Printed height in lines.</summary>
    public int PrintedLines => Layout.LineCount;
    /// <summary>Printed size in ems across and lines down.</summary>
    public Vector2 RelativeSize { get { var l = Layout; return new Vector2(l.FontSize > 0 ? l.Width / l.FontSize : 0, l.LineCount); } }
    /// <summary>The size drawn after shrink-to-fit.</summary>
    public float FinalFontSize => Layout.FontSize;
    public bool IsTruncated => Layout.Truncated;
    /// <summary>Printable characters of the text, and of the part that is shown.</summary>
    public int CharCount => Layout.CharCount;
    public int KeptCharCount => Layout.KeptCharCount;

    /// <summary>Measures another text with this label's settings; <paramref name="wrap"/> false ignores the line width.</summary>
    public TextSize Measure(string text, bool wrap = true)
    {
        var s = DetachedSettings();
        if (!wrap) s.MaxWidth = 0;
        return TextLayout.Measure(s.Font, text, s);
    }

    /// <summary>The text with line breaks where this label wraps it.</summary>
    public string WrapText(string text) => new TextLayout().Wrap(text, DetachedSettings());

    /// <summary>A copy of this label's settings that lays out other texts without touching its face's glyph set.</summary>
    TextSettings DetachedSettings()
    {
        var s = _settings.Clone();
        s.Face = null;
        s.Font = Font.Metrics;
        return s;
    }

    /// <summary>The text box: the line width across (the printed width without one), the printed height down.</summary>
    public override Box LocalBox
    {
        get
        {
            var l = Layout;
            float w = _settings.MaxWidth > 0 ? _settings.MaxWidth : l.Width;
            return PivotMath.BoxAt(Pivot, new Vector2(w, l.Height));
        }
    }

    internal override void Emit(DrawList list, in DrawContext ctx)
    {
        var l = Layout;
        if (l.Glyphs.Length == 0) return;
        var box = LocalBox;
        float sx = MathF.Abs(ctx.Scale.X), sy = MathF.Abs(ctx.Scale.Y);
        float pxSize = sy * ctx.Ppu;
        var own = Color;
        int fontId = Font.Id;
        var glyphs = l.Glyphs;
        int limit = _visible;
        var clip = ctx.Clip;
        for (int i = 0; i < glyphs.Length; i++)
        {
            ref readonly var g = ref glyphs[i];
            if (limit >= 0 && (g.CharIndex >= limit || (g.CharIndex < 0 && limit < l.KeptCharCount))) continue;
            var c = g.Color;
            var color = c.R == Unmarked.R && c.G == Unmarked.G && c.B == Unmarked.B
                ? Final(own, ctx.Alpha)
                : Final(new ColorF(c.R / 255f, c.G / 255f, c.B / 255f, own.A), ctx.Alpha);
            if (color.A == 0) continue;
            if (g.IsCoin)
            {
                float x0 = ctx.Position.X + (box.MinX + g.Box.X) * sx;
                float y1 = ctx.Position.Y + (box.MaxY - g.Box.Y) * sy;
                float x1 = x0 + g.Box.Width * sx, y0 = y1 - g.Box.Height * sy;
                EmitCoin(list, ctx, x0, y0, x1, y1, color);
                continue;
            }
            float wx = ctx.Position.X + (box.MinX + g.X) * sx;
            float wy = ctx.Position.Y + (box.MaxY - g.Y) * sy;
            float rx = MathF.Round(ctx.ToRenderX(wx)), ry = MathF.Round(ctx.ToRenderY(wy));
            float size = g.Size * pxSize;
            if (rx > clip.Right || ry - size > clip.Bottom || rx + size < clip.X || ry + size < clip.Y) continue;
            list.AddGlyph(fontId, g.Codepoint, rx, ry, size, color, clip);
        }
    }

    void EmitCoin(DrawList list, in DrawContext ctx, float x0, float y0, float x1, float y1, Color32 color)
    {
        var coin = Resources.FindSprite(CoinSpriteName);
        if (coin == null)
        {
            if (!_coinWarned) { _coinWarned = true; PlatformLog.Warning($"no '{CoinSpriteName}' sprite for the coin in '{Node?.Path}'"); }
            // A gold square keeps the amount readable until the art is there.
            Sprite.Quad(list, ctx, 0, x0, y0, x1, y1, new RectF(0, 0, 1, 1), new Color32(235, 185, 40, color.A), false, false, 0);
            return;
        }
        Sprite.Quad(list, ctx, coin.Atlas.Texture, x0, y0, x1, y1, coin.Source, color, coin.Atlas.PointFiltered, false, 0);
    }
}
