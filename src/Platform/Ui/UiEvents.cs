using System.Numerics;
using Vorn.Platform.Scene;

namespace Vorn.Platform.Ui;

/// <summary>Pointer events a component receives when its object's <see cref="Collider"/> is the one hit.</summary>
public interface IPointerHandler
{
    void OnPress(bool pressed) { }
    void OnClick() { }
    void OnHover(bool over) { }
}

/// <summary>
/// Drags of a pressed object (after the pointer moved past <see cref="UiInput.DragThreshold"/>). An object with a
/// drag handler gets no click once its press became a drag. Deltas are UI units.
/// </summary>
public interface IDragHandler
{
    void OnDragStart() { }
    void OnDrag(Vector2 delta);
    void OnDragEnd() { }
}

/// <summary>The mouse wheel over the object or one of its children.</summary>
public interface IScrollHandler
{
    void OnScroll(float delta);
}

/// <summary>Focus: the object became (or stopped being) <see cref="UiInput.Selected"/>. Pressing it selects it.</summary>
public interface ISelectHandler
{
    void OnSelect(bool selected);
}

/// <summary>
/// Click, press, hover, drag and selection listeners for game code on an object with a <see cref="Collider"/>:
/// <c>UiEvents.Get(button).Click += OnClicked;</c> Every handler receives the object.
/// </summary>
public sealed class UiEvents : Component, IPointerHandler, ISelectHandler
{
    public event Action<Node> Click;
    public event Action<Node, bool> Press;
    public event Action<Node, bool> Hover;
    public event Action<Node, bool> Select;
    public event Action<Node> DragStart;
    public event Action<Node, Vector2> Drag;
    public event Action<Node> DragEnd;
    /// <summary>Every frame while the object stays pressed (after the press frame), with the seconds held so far.</summary>
    public event Action<Node, float> Hold;

    /// <summary>The listener of an object, added when missing (with a fitted collider when the object has none).</summary>
    public static UiEvents Get(Node node)
    {
        if (node == null || node.IsDestroyed) return null;
        if (node.Get<Collider>() == null) node.Add<Collider>();
        return node.GetOrAdd<UiEvents>();
    }

    public void ClearAll() { Click = null; Press = null; Hover = null; Select = null; DragStart = null; Drag = null; DragEnd = null; Hold = null; }

    internal bool HandlesDrag => Drag != null || DragStart != null || DragEnd != null;

    void IPointerHandler.OnPress(bool pressed) => Press?.Invoke(Node, pressed);
    void IPointerHandler.OnClick() => Click?.Invoke(Node);
    void IPointerHandler.OnHover(bool over) => Hover?.Invoke(Node, over);
    void ISelectHandler.OnSelect(bool selected) => Select?.Invoke(Node, selected);
    internal void RaiseDragStart() => DragStart?.Invoke(Node);
    internal void RaiseDrag(Vector2 d) => Drag?.Invoke(Node, d);
    internal void RaiseDragEnd() => DragEnd?.Invoke(Node);
    internal void RaiseHold(float seconds) => Hold?.Invoke(Node, seconds);
}
