using System.Numerics;
using Vorn.Platform.Scene;

namespace Vorn.Platform.Ui;

public enum ScrollAxis { Vertical, Horizontal, Both }

/// <summary>
/// A clipped panel whose contents scroll: dragged (on its own collider or on children that carry
/// <see cref="DragScrollContents"/>), with the mouse wheel, or from code. Contents may be pulled past their ends
/// while dragged and spring back when let go; a flick carries on and slows down. Disabling the component stops
/// all scrolling. The clip area stays where it is on screen: the panel's object moves and its clip offset
/// moves the other way.
/// </summary>
public sealed class ScrollPanel : Component, IPointerHandler, IDragHandler, IScrollHandler
{
    Panel _panel;
    Vector3 _startPosition;
    Vector2 _startOffset;
    bool _captured, _pressed;
    Vector2 _velocity;
    bool _springing;

    public ScrollAxis Axis { get; set; } = ScrollAxis.Vertical;
    /// <summary>Let contents go past their ends while dragged (halved) and spring back on release.</summary>
    public bool SpringBack { get; set; } = true;
    /// <summary>Keep moving after a flick.</summary>
    public bool Momentum { get; set; } = true;
    /// <summary>UI units per wheel step.</summary>
    public float WheelStep { get; set; } = 48;
    /// <summary>How fast the contents spring back (larger is faster).</summary>
    public float SpringStrength { get; set; } = 13;

    /// <summary>Size of the visible area (the panel's clip size), in local units.</summary>
    public Vector2 ViewSize
    {
        get => EnsurePanel().ClipSize;
        set { var p = EnsurePanel(); p.ClipSize = value; p.Clipping = true; }
    }

    public bool IsDragging => _pressed;

    Panel EnsurePanel()
    {
        if (_panel != null && !_panel.IsDestroyed) return _panel;
        _panel = Node.GetOrAdd<Panel>();
        _panel.Clipping = true;
        return _panel;
    }

    protected override void Awake() => EnsurePanel();

    // The start is taken when the panel first runs or moves, so code may still place it after adding the component.
    protected override void Start() => Capture();

    void Capture()
    {
        if (_captured) return;
        _captured = true;
        _startPosition = Node.LocalPosition;
        _startOffset = _panel.ClipOffset;
    }

    /// <summary>The contents' box (every widget below the panel) in the panel's local space.</summary>
    public Box ContentBox
    {
        get
        {
            var b = Box.Empty;
            for (int i = 0; i < Node.ChildCount; i++)
                b = b.Encapsulate(WidgetBounds.Calculate(Node.GetChild(i), Node));
            return b;
        }
    }

    Vector2 AxisMask => Axis switch { ScrollAxis.Vertical => new(0, 1), ScrollAxis.Horizontal => new(1, 0), _ => Vector2.One };

    /// <summary>How far the contents must move (local units) to sit within their ends.</summary>
    Vector2 Overshoot()
    {
        var content = ContentBox;
        if (content.IsEmpty) return Vector2.Zero;
        var view = EnsurePanel().LocalClipBox;
        float dx = 0, dy = 0;
        // Contents smaller than the view stay at their start: the left edge, the top edge.
        if (content.Width <= view.Width) dx = content.MinX - view.MinX;
        else if (view.MinX < content.MinX) dx = content.MinX - view.MinX;
        else if (view.MaxX > content.MaxX) dx = content.MaxX - view.MaxX;
        if (content.Height <= view.Height) dy = content.MaxY - view.MaxY;
        else if (view.MaxY > content.MaxY) dy = content.MaxY - view.MaxY;
        else if (view.MinY < content.MinY) dy = content.MinY - view.MinY;
        // A view that must move by +d means the contents move by -d.
        return -new Vector2(dx, dy) * AxisMask;
    }

    /// <summary>Moves the contents by a local delta (the clip area stays put on screen).</summary>
    public void MoveContents(Vector2 delta)
    {
        if (Node == null) return;
        EnsurePanel();
        Capture();
        delta *= AxisMask;
        if (delta == Vector2.Zero) return;
        var s = Node.LocalScale;
        Node.LocalPosition += new Vector3(delta.X * s.X, delta.Y * s.Y, 0);
        _panel.ClipOffset -= delta;
    }

    /// <summary>Moves the contents by the amount needed to sit within their ends, at once or springing.</summary>
    public void RestrictWithinBounds(bool instant = true)
    {
        var d = Overshoot();
        if (d == Vector2.Zero) return;
        if (instant) MoveContents(d);
        else _springing = true;
    }

    /// <summary>Back to where the panel started (the top / left of its contents as the template placed them).</summary>
    public void ResetPosition()
    {
        if (Node == null) return;
        EnsurePanel();
        Capture();
        _velocity = Vector2.Zero;
        _springing = false;
        Node.LocalPosition = _startPosition;
        _panel.ClipOffset = _startOffset;
    }

    /// <summary>
    /// Scrolls to a relative position of the scrollable range: x 0 = left end, 1 = right end; y 0 = top, 1 = bottom.
    /// Values are kept within 0..1; axes that do not scroll are ignored.
    /// </summary>
    public void SetDragAmount(float x, float y)
    {
        var content = ContentBox;
        if (content.IsEmpty) return;
        x = Math.Clamp(x, 0, 1); y = Math.Clamp(y, 0, 1);
        var view = EnsurePanel().LocalClipBox;
        float rangeX = MathF.Max(0, content.Width - view.Width), rangeY = MathF.Max(0, content.Height - view.Height);
        float wantMinX = content.MinX + rangeX * x, wantMaxY = content.MaxY - rangeY * y;
        _velocity = Vector2.Zero;
        _springing = false;
        MoveContents(new Vector2(view.MinX - wantMinX, view.MaxY - wantMaxY));
    }

    /// <summary>The current relative position (see <see cref="SetDragAmount"/>).</summary>
    public Vector2 DragAmount
    {
        get
        {
            var content = ContentBox;
            if (content.IsEmpty) return Vector2.Zero;
            var view = EnsurePanel().LocalClipBox;
            float rangeX = content.Width - view.Width, rangeY = content.Height - view.Height;
            return new Vector2(rangeX > 0 ? Math.Clamp((view.MinX - content.MinX) / rangeX, 0, 1) : 0,
                               rangeY > 0 ? Math.Clamp((content.MaxY - view.MaxY) / rangeY, 0, 1) : 0);
        }
    }

    /// <summary>
    /// Scrolls just enough for a child to be in view. With <paramref name="height"/> above 0 the child's row is taken
    /// as that tall from the top of its widgets; otherwise its widget bounds are used.
    /// </summary>
    public void ScrollIntoView(Node child, float height = 0)
    {
        if (child == null || Node == null || !child.IsChildOf(Node)) return;
        var b = WidgetBounds.Calculate(child, Node);
        if (b.IsEmpty)
        {
            var p = Node.InverseTransformPoint(child.WorldPosition);
            b = new Box(p.X, p.Y, p.X, p.Y);
        }
        if (height > 0) b = b with { MinY = b.MaxY - height };
        var view = EnsurePanel().LocalClipBox;
        float dx = 0, dy = 0;
        if (b.MaxY > view.MaxY) dy = view.MaxY - b.MaxY;
        else if (b.MinY < view.MinY) dy = view.MinY - b.MinY;
        if (b.MinX < view.MinX) dx = view.MinX - b.MinX;
        else if (b.MaxX > view.MaxX) dx = view.MaxX - b.MaxX;
        _velocity = Vector2.Zero;
        _springing = false;
        MoveContents(new Vector2(dx, dy));
        RestrictWithinBounds();
    }

    // ---------------------------------------------------------------- input

    /// <summary>A press on the panel or on contents that forward to it.</summary>
    public void Press(bool pressed)
    {
        if (!IsActiveAndEnabled) { _pressed = false; return; }
        _pressed = pressed;
        if (pressed) { _velocity = Vector2.Zero; _springing = false; }
        else if (!Momentum || _velocity.LengthSquared() < 1) RestrictWithinBounds(instant: !SpringBack);
    }

    /// <summary>A drag of world units over the panel or its contents.</summary>
    public void Drag(Vector2 worldDelta)
    {
        if (!IsActiveAndEnabled) return;
        var s = Node.Parent?.WorldScale ?? Vector3.One;
        var ls = Node.LocalScale;
        var d = new Vector2(s.X * ls.X != 0 ? worldDelta.X / (s.X * ls.X) : 0, s.Y * ls.Y != 0 ? worldDelta.Y / (s.Y * ls.Y) : 0) * AxisMask;
        if (SpringBack)
        {
            var over = Overshoot();
            // Pulling further past an end moves half as far.
            if (over.X != 0 && MathF.Sign(d.X) == -MathF.Sign(over.X)) d.X *= 0.5f;
            if (over.Y != 0 && MathF.Sign(d.Y) == -MathF.Sign(over.Y)) d.Y *= 0.5f;
            MoveContents(d);
        }
        else
        {
            MoveContents(d);
            RestrictWithinBounds();
        }
        float dt = MathF.Max(Time.Delta, 1e-4f);
        _velocity = Vector2.Lerp(_velocity, d / dt, 0.5f);
    }

    /// <summary>Scrolls by wheel steps: positive (the wheel turned away from the user) moves the contents down,
    /// towards their start; negative shows what lies further down.</summary>
    public void Scroll(float steps)
    {
        if (!IsActiveAndEnabled || steps == 0) return;
        _velocity = Vector2.Zero;
        _springing = false;
        var d = Axis == ScrollAxis.Horizontal ? new Vector2(steps * WheelStep, 0) : new Vector2(0, -steps * WheelStep);
        MoveContents(d);
        RestrictWithinBounds();
    }

    void IPointerHandler.OnPress(bool pressed) => Press(pressed);
    void IDragHandler.OnDrag(Vector2 delta) => Drag(delta);
    void IScrollHandler.OnScroll(float delta) => Scroll(delta);

    protected override void OnDisable()
    {
        _pressed = false;
        _velocity = Vector2.Zero;
    }

    protected override void Update()
    {
        if (_pressed) return;
        float dt = Time.Delta;
        if (dt <= 0) return;
        if (_velocity != Vector2.Zero)
        {
            var over = Overshoot();
            MoveContents(_velocity * dt);
            float decay = over == Vector2.Zero ? 6f : 24f;
            _velocity *= MathF.Exp(-decay * dt);
            if (_velocity.LengthSquared() < 4) { _velocity = Vector2.Zero; _springing = true; }
            if (!SpringBack) RestrictWithinBounds();
        }
        else if (_springing)
        {
            var over = Overshoot();
            if (!SpringBack || over.LengthSquared() < 0.01f) { MoveContents(over); _springing = false; return; }
            MoveContents(over * (1 - MathF.Exp(-SpringStrength * dt)));
        }
    }
}

/// <summary>On a child of a scroll panel (a list row): presses, drags and the wheel on it scroll the panel.</summary>
public sealed class DragScrollContents : Component, IPointerHandler, IDragHandler, IScrollHandler
{
    ScrollPanel _target;

    /// <summary>The scroll panel driven; the nearest one above when not set.</summary>
    public ScrollPanel Target
    {
        get => _target != null && !_target.IsDestroyed ? _target : _target = Node?.Parent?.GetInParent<ScrollPanel>();
        set => _target = value;
    }

    /// <summary>Finds the scroll panel above again (after the row moved to another list).</summary>
    public void FindTarget() => _target = Node?.Parent?.GetInParent<ScrollPanel>();

    void IPointerHandler.OnPress(bool pressed) => Target?.Press(pressed);
    void IDragHandler.OnDrag(Vector2 delta) => Target?.Drag(delta);
    void IScrollHandler.OnScroll(float delta) => Target?.Scroll(delta);
}
