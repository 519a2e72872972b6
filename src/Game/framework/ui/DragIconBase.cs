using System.Numerics;
using Qel;
using Vorn.Platform.Input;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

/// <summary>
/// An icon that carries a piece of data while the finger that started the drag stays down, and hands it to the
/// drop zone under the finger when the drag ends. The icon is drawn beside the finger (<see cref="dragOffset"/>),
/// not under it. The screen owns its icons and makes them with the parent the icon lives under.
/// </summary>
[Makes(UITemplates.DragIcon)]
public abstract class DragIconBase
{
    // In front of the screen's widgets.
    const float kIconDepth = -50f;

    public Node go;
    protected DragIconUpdater _updater;
    protected DragIconDropZoneBase _lastDropZone;
    /// <summary>The zone the finger is over (set and cleared by the zones).</summary>
    public DragIconDropZoneBase ActiveDropZone;
    /// <summary>Offset from the finger, in screen pixels, at which the icon shows and the zones test.</summary>
    public Vector2 dragOffset = new(-40f, 40f);

    protected DragIconBase(Node parent) => Init(parent);

    public bool Dragging { get; private set; }

    /// <summary>What is being dragged.</summary>
    public object Data { get; private set; }

    /// <summary>The touch the icon follows; none when not dragging.</summary>
    public Touch TouchWrapper => _updater?.TouchWrapper;

    /// <summary>The zone the drag started from (none when it started elsewhere, from a list for instance).</summary>
    public DragIconDropZoneBase LastDropZone => _lastDropZone;

    protected virtual string PrefabPath => UITemplates.DragIcon;

    /// <summary>Makes the icon's object under <paramref name="parent"/> with its updater, hidden. Subclasses build their look after it.</summary>
    protected virtual void Init(Node parent)
    {
        UIComponents.EnsureRegistered();
        go = Utils.InstantiateObject(PrefabPath, parent);
        if (go == null)
            return;
        go.SetLocalPositionZ(kIconDepth);
        _updater = go.Add<DragIconUpdater>();
        _updater.dragIcon = this;
        StopDrag();
    }

    /// <summary>Starts dragging <paramref name="data"/> with <paramref name="touch"/>; ignored while a drag is under way.</summary>
    public virtual void StartDrag(object data, Touch touch, DragIconDropZoneBase lastDropZone)
    {
        if (Dragging || go == null || touch == null)
            return;
        _lastDropZone = lastDropZone;
        Data = data;
        Dragging = true;
        go.SetActive(true);
        var world = UiCamera.Current.ScreenToWorld(touch.Position + dragOffset, go.WorldPosition.Z);
        go.WorldPosition = world;
        _updater.TouchWrapper = touch;
        _updater.Enabled = true;
    }

    /// <summary>Hands the data over: runs while <see cref="ActiveDropZone"/> and the zone the drag came from are still known.</summary>
    protected abstract void Drop();

    /// <summary>Ends the drag (the finger lifted, or the screen closes): the drop runs first, then the icon hides.</summary>
    public void StopDrag()
    {
        if (Dragging)
            Drop();
        Dragging = false;
        if (_updater != null)
            _updater.TouchWrapper = null;
        go?.SetActive(false);
        _lastDropZone = null;
        ActiveDropZone = null;
    }
}
