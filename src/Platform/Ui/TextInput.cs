using System.Numerics;
using System.Text;
using Vorn.Platform.Backend;
using Vorn.Platform.Input;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;

namespace Vorn.Platform.Ui;

/// <summary>
/// A one-line (or wrapping) text field drawn on a label: pressing it gives it the focus, then typed characters go in
/// at the caret (each through <see cref="Validator"/> when set), Backspace and Delete remove, Left, Right, Home and End
/// move the caret, Enter submits and gives up the focus. While empty and unfocused it shows
/// <see cref="DefaultText"/> in <see cref="DefaultColor"/>. The label shows the text with markup off.
/// </summary>
public sealed class TextInput : Component, ISelectHandler
{
    readonly StringBuilder _text = new();
    string _cached = "";
    int _caret;
    ColorF _normal;
    bool _haveNormal, _focused;
    Node _caretNode;
    Sprite _caretSprite;
    float _blink;

    /// <summary>The label that shows the text (the first label on or below this object when not set).</summary>
    public Label Label { get; set; }
    string _defaultText = "";
    ColorF _defaultColor = ColorF.Grey;
    bool _password;

    /// <summary>Shown, in <see cref="DefaultColor"/>, while the field is empty and has no focus.</summary>
    public string DefaultText { get => _defaultText; set { _defaultText = value ?? ""; Refresh(); } }
    public ColorF DefaultColor { get => _defaultColor; set { _defaultColor = value; Refresh(); } }
    /// <summary>Greatest number of characters; 0 = no limit.</summary>
    public int MaxChars { get; set; }
    /// <summary>(current text, next character) → the character to insert, or '\0' to drop it.</summary>
    public Func<string, char, char> Validator { get; set; }
    public bool IsPassword { get => _password; set { _password = value; Refresh(); } }
    /// <summary>Let the text wrap over several lines (Enter still submits).</summary>
    public bool Multiline { get; set; }
    public ColorF CaretColor { get; set; } = ColorF.White;

    /// <summary>Enter was pressed: the text, then the field gives up the focus.</summary>
    public event Action<string> Submitted;
    /// <summary>The text changed (typing, deleting or set from code).</summary>
    public event Action<string> Changed;
    /// <summary>The field gained (true) or lost (false) the focus.</summary>
    public event Action<bool> FocusChanged;
    /// <summary>A character was dropped because the field is full.</summary>
    public event Action LimitReached;

    Label L => Label ??= Node?.GetInChildren<Label>(includeInactive: true);

    public string Text
    {
        get => _cached;
        set
        {
            value ??= "";
            if (MaxChars > 0 && value.Length > MaxChars) value = value[..MaxChars];
            if (value == _cached) { Refresh(); return; }
            _text.Clear().Append(value);
            _cached = value;
            _caret = value.Length;
            Refresh();
            Changed?.Invoke(value);
        }
    }

    /// <summary>Caret position (characters before it).</summary>
    public int Caret { get => _caret; set { _caret = Math.Clamp(value, 0, _text.Length); _blink = 0; PlaceCaret(); } }

    /// <summary>Whether the field has the focus; setting it moves the UI focus.</summary>
    public bool Selected
    {
        get => Node != null && UiInput.Selected == Node;
        set
        {
            if (Node == null) return;
            if (value) UiInput.Selected = Node;
            else if (UiInput.Selected == Node) UiInput.Selected = null;
        }
    }

    protected override void Awake()
    {
        var l = L;
        if (l != null) { l.Markup = false; _normal = l.Color; _haveNormal = true; }
        Refresh();
    }

    protected override void OnDisable() { if (Selected) Selected = false; }

    void ISelectHandler.OnSelect(bool selected)
    {
        if (_focused == selected) return;
        _focused = selected;
        _caret = _text.Length;
        _blink = 0;
        Refresh();
        FocusChanged?.Invoke(selected);
    }

    void Refresh()
    {
        var l = L;
        if (l == null) return;
        if (!_haveNormal) { _normal = l.Color; _haveNormal = true; }
        l.Markup = false;
        bool showDefault = _text.Length == 0 && !_focused && !string.IsNullOrEmpty(DefaultText);
        l.Password = IsPassword && !showDefault;
        l.PasswordRevealLast = IsPassword && _focused;
        l.Text = showDefault ? DefaultText : _cached;
        l.Color = showDefault ? DefaultColor.WithAlpha(_normal.A) : _normal;
        if (!Multiline && l.Width > 0) l.MaxLines = 0;
        PlaceCaret();
    }

    /// <summary>The label's colour while it shows the typed text.</summary>
    public ColorF TextColor { get => _normal; set { _normal = value; _haveNormal = true; Refresh(); } }

    protected override void Update()
    {
        if (!_focused) { if (_caretNode != null) _caretNode.SetActiveSelf(false); return; }
        bool changed = false;
        var typed = Keys.Typed;
        for (int i = 0; i < typed.Count; i++)
        {
            int ch = typed[i];
            if (ch == 8) { changed |= Backspace(); continue; }
            if (ch == 10 || ch == 13) { Submit(); return; }
            if (ch == 127) { changed |= Delete(); continue; }
            if (ch < 32) continue;
            changed |= Insert(ch);
        }
        var keys = Keys.Pressed;
        for (int i = 0; i < keys.Count; i++)
        {
            switch (keys[i])
            {
                case Key.Backspace: changed |= Backspace(); break;
                case Key.Delete: changed |= Delete(); break;
                case Key.Left: if (_caret > 0) { _caret--; _blink = 0; } break;
                case Key.Right: if (_caret < _text.Length) { _caret++; _blink = 0; } break;
                case Key.Home: _caret = 0; _blink = 0; break;
                case Key.End: _caret = _text.Length; _blink = 0; break;
                case Key.Enter: Submit(); return;
            }
        }
        if (changed)
        {
            _cached = _text.ToString();
            Refresh();
            Changed?.Invoke(_cached);
        }
        else PlaceCaret();
        _blink += Time.Delta;
    }

    bool Insert(int codepoint)
    {
        if (MaxChars > 0 && _text.Length >= MaxChars) { LimitReached?.Invoke(); return false; }
        string s = char.ConvertFromUtf32(codepoint);
        if (Validator != null)
        {
            if (s.Length != 1) return false;
            char c = Validator(_text.ToString(), s[0]);
            if (c == '\0') return false;
            s = c.ToString();
        }
        if (MaxChars > 0 && _text.Length + s.Length > MaxChars) { LimitReached?.Invoke(); return false; }
        _text.Insert(_caret, s);
        _caret += s.Length;
        _blink = 0;
        return true;
    }

    bool Backspace()
    {
        if (_caret == 0) return false;
        int n = _caret >= 2 && char.IsSurrogatePair(_text[_caret - 2], _text[_caret - 1]) ? 2 : 1;
        _text.Remove(_caret - n, n);
        _caret -= n;
        _blink = 0;
        return true;
    }

    bool Delete()
    {
        if (_caret >= _text.Length) return false;
        int n = _caret + 1 < _text.Length && char.IsSurrogatePair(_text[_caret], _text[_caret + 1]) ? 2 : 1;
        _text.Remove(_caret, n);
        _blink = 0;
        return true;
    }

    void Submit()
    {
        var text = _cached = _text.ToString();
        Submitted?.Invoke(text);
        Selected = false;
    }

    /// <summary>Places the blinking caret (a thin bar on the label's object) after the character before it.</summary>
    void PlaceCaret()
    {
        var l = L;
        if (l == null || l.Node == null) return;
        if (_caretNode == null || _caretNode.IsDestroyed)
        {
            _caretNode = new Node("Caret", l.Node);
            _caretSprite = _caretNode.Add<Sprite>();
            _caretSprite.Pivot = Pivot.Bottom;
        }
        bool show = _focused && ((int)(_blink * 2) % 2 == 0);
        _caretNode.SetActiveSelf(show);
        if (!_focused) return;
        var layout = l.Layout;
        var box = l.LocalBox;
        float x = 0, top = 0;
        float lineHeight = layout.LineHeight > 0 ? layout.LineHeight : l.FontSize * 1.2f;
        var glyphs = layout.Glyphs;
        var lines = layout.Lines;
        int best = -1;
        for (int i = 0; i < glyphs.Length; i++)
            if (glyphs[i].SourceIndex >= 0 && glyphs[i].SourceIndex < _caret && (best < 0 || glyphs[i].SourceIndex > glyphs[best].SourceIndex)) best = i;
        float space = l.Font.Metrics?.Advance(' ', layout.FontSize) ?? layout.FontSize * 0.3f;
        if (best >= 0)
        {
            var g = glyphs[best];
            x = g.Box.Right;
            top = g.Box.Y;
            for (int i = g.SourceIndex + 1; i < _caret && i < _text.Length; i++) if (_text[i] == ' ') x += space;
        }
        else
        {
            if (lines.Length > 0) { x = lines[0].X; top = lines[0].Y; }
            for (int i = 0; i < _caret && i < _text.Length; i++) if (_text[i] == ' ') x += space;
        }
        _caretSprite.Color = CaretColor.WithAlpha(l.Color.A);
        _caretSprite.Depth = l.Depth + 1;
        _caretNode.LocalPosition = new Vector3(box.MinX + x, box.MaxY - top - lineHeight, 0);
        _caretNode.LocalScale = new Vector3(MathF.Max(1.5f, l.FontSize * 0.08f), lineHeight, 1);
    }
}
