using System.Numerics;
using Vorn.Platform.Input;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;

namespace Vorn.Platform.Ui;

/// <summary>
/// A slider: a value from 0 to 1 (in steps when <see cref="Steps"/> is 2 or more), shown by a foreground (a filled
/// sprite's fill, or else its scale across <see cref="FullSize"/>) and an optional thumb. Pressing or dragging on
/// the slider's collider sets the value. <see cref="Changed"/> reports every change, also from code.
/// </summary>
public sealed class Slider : Component, IPointerHandler, IDragHandler
{
    float _value = 1;
    Vector2 _fullSize;
    bool _haveFullSize;

    /// <summary>The object that shows the value.</summary>
    public Node Foreground { get; set; }
    /// <summary>An object moved to the end of the value.</summary>
    public Node Thumb { get; set; }
    public FillDirection Direction { get; set; } = FillDirection.Horizontal;
    /// <summary>Number of distinct values (0 or 1: continuous).</summary>
    public int Steps { get; set; }

    /// <summary>The foreground's size at value 1, in its local units (its scale when the slider woke).</summary>
    public Vector2 FullSize
    {
        get { if (!_haveFullSize && Foreground != null) { _fullSize = new Vector2(Foreground.LocalScale.X, Foreground.LocalScale.Y); _haveFullSize = true; } return _fullSize; }
        set { _fullSize = value; _haveFullSize = true; Refresh(); }
    }

    public event Action<float> Changed;

    public float Value
    {
        get => _value;
        set
        {
            float v = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
            if (Steps >= 2) v = MathF.Round(v * (Steps - 1)) / (Steps - 1);
            if (v == _value) { Refresh(); return; }
            _value = v;
            Refresh();
            Changed?.Invoke(v);
        }
    }

    protected override void Awake() { _ = FullSize; Refresh(); }

    void Refresh()
    {
        if (Foreground == null || Foreground.IsDestroyed) return;
        var full = FullSize;
        var sprite = Foreground.Get<Sprite>();
        if (sprite != null && sprite.Type == SpriteType.Filled) sprite.FillAmount = _value;
        else
        {
            var s = Foreground.LocalScale;
            Foreground.LocalScale = Direction == FillDirection.Horizontal ? s with { X = full.X * _value } : s with { Y = full.Y * _value };
        }
        if (Thumb != null && !Thumb.IsDestroyed)
        {
            var piv = PivotMath.Offset(sprite?.Pivot ?? Pivot.Center);
            var fp = Foreground.LocalPosition;
            var t = Thumb.LocalPosition;
            Thumb.LocalPosition = Direction == FillDirection.Horizontal
                ? t with { X = fp.X - piv.X * full.X + full.X * _value }
                : t with { Y = fp.Y - piv.Y * full.Y + full.Y * _value };
        }
    }

    void SetFromPointer()
    {
        var col = Node.Get<Collider>();
        var box = col != null ? col.WorldBox : WidgetBounds.Calculate(Node).Transform(Node.WorldPosition, Node.WorldScale);
        if (box.IsEmpty) return;
        var p = UiCamera.Current.ScreenToWorld(TouchInput.PointerPosition);
        Value = Direction == FillDirection.Horizontal
            ? (box.Width > 0 ? (p.X - box.MinX) / box.Width : 0)
            : (box.Height > 0 ? (p.Y - box.MinY) / box.Height : 0);
    }

    void IPointerHandler.OnPress(bool pressed) { if (pressed) SetFromPointer(); }
    void IDragHandler.OnDrag(Vector2 delta) => SetFromPointer();
}

/// <summary>
/// A checkbox; in a <see cref="Group"/> other than 0 the boxes are radio buttons (checking one unchecks the
/// others; a checked one stays checked when clicked unless <see cref="OptionCanBeNone"/>). <see cref="Changed"/>
/// reports every change, from clicks and from code, once the checkbox has started (values set before that are
/// applied quietly).
/// </summary>
public sealed class Checkbox : Component, IPointerHandler
{
    static readonly List<Checkbox> _all = new();
    bool _checked, _ready;

    /// <summary>Shown (alpha 1) while checked, hidden (alpha 0) while not; an object without a widget is (de)activated.</summary>
    public Node Checkmark { get; set; }
    public int Group { get; set; }
    public bool OptionCanBeNone { get; set; }

    public event Action<bool> Changed;

    public bool Checked
    {
        get => _checked;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the state without reporting it.</summary>
    public void SetQuietly(bool value) => Set(value, notify: false);

    void Set(bool value, bool notify)
    {
        if (value == _checked) { Show(); return; }
        _checked = value;
        if (value && Group != 0)
            foreach (var other in _all.ToArray())
                if (other != this && other.Group == Group && other._checked && !other.IsDestroyed) other.Set(false, notify);
        Show();
        if (notify && _ready) Changed?.Invoke(value);
    }

    void Show()
    {
        if (Checkmark == null || Checkmark.IsDestroyed) return;
        var w = Checkmark.Get<Widget>();
        if (w != null) w.Alpha = _checked ? 1 : 0;
        else Checkmark.SetActiveSelf(_checked);
    }

    protected override void Awake() { _all.Add(this); Show(); }
    protected override void Start() => _ready = true;
    protected override void OnDestroy() => _all.Remove(this);

    void IPointerHandler.OnClick()
    {
        if (Group != 0 && _checked && !OptionCanBeNone) return;
        Checked = !_checked;
    }

    internal static void Reset() => _all.Clear();
}

/// <summary>
/// Tints a widget while the pointer is over its object or presses it: the shown colour is <see cref="BaseColor"/>
/// times <see cref="HoverTint"/> or <see cref="PressedTint"/>, blended over <see cref="Duration"/>.
/// </summary>
public sealed class HoverColor : Component, IPointerHandler
{
    bool _over, _down, _haveBase;
    ColorF _base, _from, _to;
    float _t = 1;

    /// <summary>The widget tinted (the first widget on or below this object when not set).</summary>
    public Widget Target { get; set; }
    public ColorF HoverTint { get; set; } = new(0.88f, 0.88f, 0.88f, 1);
    public ColorF PressedTint { get; set; } = new(0.72f, 0.72f, 0.72f, 1);
    public float Duration { get; set; } = 0.12f;

    Widget T => Target ??= Node?.GetInChildren<Widget>(includeInactive: true);

    /// <summary>The colour when neither hovered nor pressed (taken from the widget when the component wakes).</summary>
    public ColorF BaseColor
    {
        get { if (!_haveBase && T != null) { _base = T.Color; _haveBase = true; } return _base; }
        set { _base = value; _haveBase = true; _t = 1; Apply(RestingOrTintedColor()); }
    }

    /// <summary>The colour to blend towards now: the base colour, tinted while hovered or pressed.</summary>
    ColorF RestingOrTintedColor() => _down ? _base * PressedTint : _over ? _base * HoverTint : _base;

    void Apply(ColorF c) { var w = T; if (w != null) w.Color = c; _to = c; }

    protected override void Awake() { _ = BaseColor; }

    protected override void OnDisable()
    {
        _over = _down = false;
        if (_haveBase && T != null) T.Color = _base;
    }

    void Go()
    {
        var w = T;
        if (w == null) return;
        _ = BaseColor;
        _from = w.Color;
        _to = RestingOrTintedColor();
        _t = Duration <= 0 ? 1 : 0;
        if (_t >= 1) w.Color = _to;
    }

    protected override void Update()
    {
        if (_t >= 1) return;
        _t = MathF.Min(1, _t + Time.Delta / Duration);
        var w = T;
        if (w != null) w.Color = ColorF.Lerp(_from, _to, _t);
    }

    void IPointerHandler.OnHover(bool over) { _over = over; Go(); }
    void IPointerHandler.OnPress(bool pressed) { _down = pressed; Go(); }
}
