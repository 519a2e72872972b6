using Qel;
using Vorn.Platform.Input;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

/// <summary>
/// A zone of the UI that a drag icon can be dropped on. Each frame of a drag it tests whether the finger (with the
/// icon's offset) is over its touch button's rectangle, lights its glow while it is, and takes the data on the
/// drop. A zone can also start a drag itself (its button held) with its own data.
/// </summary>
public abstract class DragIconDropZoneBase : Component
{
    /// <summary>The highlight shown while the icon is over the zone (set in the template).</summary>
    public Sprite glowSprite;
    protected TouchButton _button;
    bool _isHovering;

    /// <summary>The icon whose drags the zone watches.</summary>
    public DragIconBase AssociatedDragIcon { get; private set; }

    public bool IsHovering => _isHovering;
    public TouchButton Button => _button;

    protected override void Start() => Init();

    public virtual void Init()
    {
        _button = Node.Get<TouchButton>();
        GlowVisible = false;
    }

    public virtual void SetDragIcon(DragIconBase icon) => AssociatedDragIcon = icon;

    /// <summary>Shows or hides the glow by moving it out of view (its object stays active).</summary>
    public virtual bool GlowVisible
    {
        set => glowSprite?.Node.SetVisible(value);
    }

    protected override void Update()
    {
        var icon = AssociatedDragIcon;
        var touch = icon?.TouchWrapper;
        if (touch == null || !touch.Active)
            return;
        bool hovering = _button != null && _button.Contains(touch.Position + icon.dragOffset);
        OnDragHover(hovering);
    }

    /// <summary>
    /// The finger entered (true) or left (false) the zone: entering makes this the icon's active zone and lights
    /// the glow; leaving puts the glow out and clears the active zone when it is still this one. False when nothing
    /// changed; subclasses add their own reaction only when it answers true.
    /// </summary>
    protected virtual bool OnDragHover(bool hovering)
    {
        if (hovering == _isHovering)
            return false;
        _isHovering = hovering;
        var icon = AssociatedDragIcon;
        if (hovering)
        {
            if (icon != null)
                icon.ActiveDropZone = this;
            GlowVisible = true;
        }
        else
        {
            if (icon != null && icon.ActiveDropZone == this)
                icon.ActiveDropZone = null;
            // A zone the finger left never stays lit, whichever zone took over first.
            GlowVisible = false;
        }
        return true;
    }

    /// <summary>What the zone holds now (none when empty).</summary>
    public abstract object GetData();

    /// <summary>Takes the dropped data (none empties the zone).</summary>
    public abstract void OnDragIconDrop(object data);
}
