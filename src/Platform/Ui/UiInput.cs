using System.Numerics;
using Vorn.Platform.Input;
using Vorn.Platform.Scene;

namespace Vorn.Platform.Ui;

/// <summary>
/// Routes the pointer to the UI: finds the nearest collider under it (reverse draw order: smaller z, then larger
/// depth, then later in the tree), sends hover, press, click and drag to that object, moves the focus, presses
/// touch buttons, and hands touches that hit no UI to the <see cref="WorldTouch"/> controller.
/// </summary>
public static class UiInput
{
    struct Hit
    {
        public Node Node;
        public float Z;
        public int Depth;
        public int Order;
    }

    static Hit _top, _yielding, _scrollUnder;
    static ScrollPanel _scrollPanelUnder;
    static readonly List<(TouchButton Button, Hit Key)> _buttons = new();
    static bool _collectButtons;
    static Vector2 _point;
    static int _order;
    static Node _hovered, _pressed, _selected;
    static bool _dragging, _pressedDrags;
    static Vector2 _pressStart;

    /// <summary>UI units the pointer must travel after a press before it counts as a drag.</summary>
    public static float DragThreshold { get; set; } = 10;

    /// <summary>The object under the pointer (with a collider); null when none.</summary>
    public static Node Hovered => _hovered;
    /// <summary>The object the current touch pressed; null when none.</summary>
    public static Node Pressed => _pressed;
    /// <summary>True once the current press moved past the drag threshold.</summary>
    public static bool IsDragging => _dragging;

    /// <summary>Raised with the newly selected object (or null) when the focus moves.</summary>
    public static Signal<Node> SelectionChanged { get; private set; } = new();

    /// <summary>The focused object (a text input); pressing elsewhere clears it. Setting it tells both objects.</summary>
    public static Node Selected
    {
        get => _selected != null && _selected.IsDestroyed ? null : _selected;
        set
        {
            if (value != null && value.IsDestroyed) value = null;
            if (value == Selected) return;
            var old = _selected;
            _selected = value;
            if (old != null && !old.IsDestroyed) SendSelect(old, false);
            if (value != null) SendSelect(value, true);
            SelectionChanged.Fire(value);
        }
    }

    /// <summary>The nearest collider object at a screen point (pixels, y up), as the pointer would hit it now.</summary>
    public static Node HitTest(Vector2 screenPoint)
    {
        Find(screenPoint, collectButtons: false);
        return _top.Node;
    }

    static void Find(Vector2 screen, bool collectButtons)
    {
        _top = default;
        _yielding = default;
        _scrollUnder = default;
        _scrollPanelUnder = null;
        _buttons.Clear();
        _collectButtons = collectButtons;
        var w = UiCamera.Current.ScreenToWorld(screen);
        _point = new Vector2(w.X, w.Y);
        _order = 0;
        var clip = new Box(float.MinValue, float.MinValue, float.MaxValue, float.MaxValue);
        var roots = World.Roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], Vector3.Zero, Vector3.One, clip);
        // An overlay that yields takes the touch only where nothing else would.
        if (_top.Node == null) _top = _yielding;
        if (_buttons.Count > 0 && _top.Node != null)
            _buttons.RemoveAll(static b => Nearer(_top, b.Key) && !(_top.Node == b.Button.Node || _top.Node.IsChildOf(b.Button.Node)));
    }

    static bool Nearer(in Hit a, in Hit b)
    {
        if (a.Z != b.Z) return a.Z < b.Z;
        if (a.Depth != b.Depth) return a.Depth > b.Depth;
        return a.Order > b.Order;
    }

    /// <summary>
    /// Returns the smallest widget depth in the subtree (int.MaxValue when it has none). A collider on an object
    /// without a widget of its own takes that smallest depth, so a collider further down the same subtree (a button
    /// inside a row) is never hidden by its ancestor's.
    /// </summary>
    static int Walk(Node n, Vector3 parentPos, Vector3 parentScale, Box clip)
    {
        if (!n.ActiveSelf || n.IsDestroyed) return int.MaxValue;
        var pos = parentPos + parentScale * n.LocalPosition;
        var scale = parentScale * n.SignedLocalScale;
        int order = _order++;
        int own = int.MaxValue;
        bool hasOwn = false;
        Collider col = null;
        TouchButton btn = null;
        ScrollPanel scroll = null;
        var comps = n._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Panel p)
            {
                if (!p.Enabled) return int.MaxValue;
                if (p.Clipping)
                {
                    var w = p.LocalClipBox.Transform(pos, scale);
                    clip = new Box(MathF.Max(clip.MinX, w.MinX), MathF.Max(clip.MinY, w.MinY), MathF.Min(clip.MaxX, w.MaxX), MathF.Min(clip.MaxY, w.MaxY));
                }
            }
            else if (c is Widget wd && wd.Enabled) { if (!hasOwn || wd.Depth > own) own = wd.Depth; hasOwn = true; }
            else if (c is Collider cc && cc.Enabled) col = cc;
            else if (c is TouchButton tb && tb.Enabled) btn = tb;
            if (c is ScrollPanel sp && sp.Enabled) scroll = sp;
        }
        int sub = own;
        for (int i = 0; i < n.ChildCount; i++) sub = Math.Min(sub, Walk(n.GetChild(i), pos, scale, clip));
        int depth = hasOwn ? own : sub == int.MaxValue ? 0 : sub;
        bool inClip = clip.Contains(_point);
        if (scroll != null && inClip)
        {
            var h = new Hit { Node = n, Z = pos.Z, Depth = depth, Order = order };
            if (_scrollPanelUnder == null || Nearer(h, _scrollUnder)) { _scrollUnder = h; _scrollPanelUnder = scroll; }
        }
        if (col != null && inClip)
        {
            if (col.AutoFit && !col._fitted) col.Refit(col.SkipTag);
            if (col.LocalBox.Transform(pos, scale).Contains(_point))
            {
                var h = new Hit { Node = n, Z = pos.Z, Depth = col.Depth ?? depth, Order = order };
                if (col.YieldsToControls) { if (_yielding.Node == null || Nearer(h, _yielding)) _yielding = h; }
                else if (_top.Node == null || Nearer(h, _top)) _top = h;
            }
        }
        if (btn != null && _collectButtons && inClip && btn.Contains(UiCamera.Current.WorldToScreen(new Vector3(_point, 0))))
            _buttons.Add((btn, new Hit { Node = n, Z = pos.Z, Depth = depth, Order = order }));
        return sub;
    }

    // ---------------------------------------------------------------- the frame's input step

    internal static void Process()
    {
        var began = TouchInput.Began;
        var ended = TouchInput.Ended;
        var current = TouchInput.Current;
        // Every frame: what lies under a still pointer changes as screens slide and dialogs open.
        Find(TouchInput.PointerPosition, collectButtons: began != null);
        var top = TouchInput.PointerInside || current != null || ended != null ? _top.Node : null;

        // Hover follows the pointer while nothing is pressed.
        if (current == null && ended == null && top != _hovered)
        {
            var old = _hovered;
            _hovered = top;
            if (old != null && !old.IsDestroyed) Send(old, Event.HoverOff);
            if (top != null) Send(top, Event.HoverOn);
        }

        // Buttons pressed earlier are held (or let go) first, so a press frame itself is not a hold.
        TouchButtons.Update(ended, Time.Delta);

        if (began != null)
        {
            _pressed = top;
            _dragging = false;
            _pressStart = began.Position;
            began.OnWorld = top == null;
            _pressedDrags = top != null && HasDragHandler(top);
            Selected = top != null && IsSelectable(top) ? top : null;
            if (top != null) Send(top, Event.PressOn);
            foreach (var (b, _) in _buttons) TouchButtons.Press(b, began);
            WorldTouch.Began(began);
        }
        else if (current != null && _pressed != null && !_pressed.IsDestroyed)
        {
            float ppu = UiCamera.Current.PixelsPerUnit;
            if (!_dragging && Vector2.Distance(current.Position, _pressStart) / ppu > DragThreshold)
            {
                _dragging = true;
                if (_pressedDrags) current.Dragged = true;
                Send(_pressed, Event.DragStart);
            }
            if (_dragging && current.Delta != Vector2.Zero) SendDrag(_pressed, current.Delta / ppu);
            if (!_pressed.IsDestroyed) SendHold(_pressed, current.Duration);
        }

        if (ended != null)
        {
            var pressed = _pressed;
            _pressed = null;
            if (pressed != null && !pressed.IsDestroyed)
            {
                if (_dragging) Send(pressed, Event.DragEnd);
                Send(pressed, Event.PressOff);
                bool click = top == pressed && !(_dragging && _pressedDrags) && pressed.ActiveInHierarchy;
                if (click) Send(pressed, Event.Click);
            }
            _dragging = false;
            WorldTouch.Ended(ended);
            // Hover is taken again from the release point on the next frame.
            if (_hovered != top)
            {
                var old = _hovered;
                _hovered = TouchInput.PointerInside ? top : null;
                if (old != null && !old.IsDestroyed) Send(old, Event.HoverOff);
                if (_hovered != null) Send(_hovered, Event.HoverOn);
            }
        }

        if (TouchInput.Wheel != 0 && TouchInput.PointerInside)
        {
            bool scrolled = false;
            for (var n = top; n != null && !scrolled; n = n.Parent)
            {
                var h = n.Get<IScrollHandler>();
                if (h is Component c && c.IsActiveAndEnabled) { h.OnScroll(TouchInput.Wheel); scrolled = true; }
            }
            // Over a list but between its rows, where only something behind the list answers the pointer (a
            // dialog's scrim) or nothing does: the list scrolls all the same. A list behind a dialog does not.
            if (!scrolled && _scrollPanelUnder != null && _scrollPanelUnder.IsActiveAndEnabled && (top == null || Nearer(_scrollUnder, _top)))
                ((IScrollHandler)_scrollPanelUnder).OnScroll(TouchInput.Wheel);
        }
    }

    static bool IsSelectable(Node n)
    {
        var comps = n._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ISelectHandler && comps[i] is not UiEvents && comps[i].IsActiveAndEnabled) return true;
        return false;
    }

    static bool HasDragHandler(Node n)
    {
        var comps = n._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IDragHandler && comps[i].IsActiveAndEnabled) return true;
            if (comps[i] is UiEvents ue && ue.HandlesDrag) return true;
        }
        return false;
    }

    enum Event { HoverOn, HoverOff, PressOn, PressOff, Click, DragStart, DragEnd }

    static void Send(Node n, Event e)
    {
        var comps = n._components;
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (e)
                {
                    case Event.HoverOn: (c as IPointerHandler)?.OnHover(true); break;
                    case Event.HoverOff: (c as IPointerHandler)?.OnHover(false); break;
                    case Event.PressOn: (c as IPointerHandler)?.OnPress(true); break;
                    case Event.PressOff: (c as IPointerHandler)?.OnPress(false); break;
                    case Event.Click: (c as IPointerHandler)?.OnClick(); break;
                    case Event.DragStart: (c as IDragHandler)?.OnDragStart(); (c as UiEvents)?.RaiseDragStart(); break;
                    case Event.DragEnd: (c as IDragHandler)?.OnDragEnd(); (c as UiEvents)?.RaiseDragEnd(); break;
                }
            }
            catch (Exception ex) when (World.Exceptions == ExceptionPolicy.Log) { World.Report(ex, c, e.ToString()); }
            if (n.IsDestroyed) return;
        }
    }

    static void SendDrag(Node n, Vector2 d)
    {
        var comps = n._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                (c as IDragHandler)?.OnDrag(d);
                (c as UiEvents)?.RaiseDrag(d);
            }
            catch (Exception ex) when (World.Exceptions == ExceptionPolicy.Log) { World.Report(ex, c, "OnDrag"); }
            if (n.IsDestroyed) return;
        }
    }

    static void SendHold(Node n, float seconds)
    {
        var comps = n._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiEvents ue || !ue.IsActiveAndEnabled) continue;
            try { ue.RaiseHold(seconds); }
            catch (Exception ex) when (World.Exceptions == ExceptionPolicy.Log) { World.Report(ex, ue, "Hold"); }
            if (n.IsDestroyed) return;
        }
    }

    static void SendSelect(Node n, bool on)
    {
        var comps = n._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ISelectHandler h || comps[i].IsDestroyed) continue;
            try { h.OnSelect(on); }
            catch (Exception ex) when (World.Exceptions == ExceptionPolicy.Log) { World.Report(ex, comps[i], "OnSelect"); }
        }
    }

    internal static void Reset()
    {
        _top = _yielding = default;
        _buttons.Clear();
        _hovered = _pressed = _selected = null;
        _dragging = _pressedDrags = false;
        DragThreshold = 10;
        SelectionChanged = new();
    }
}
