using System.Numerics;
using Vorn.Platform.Scene;

namespace Vorn.Platform.Ui;

/// <summary>
/// Makes its object receive pointer events (press, click, hover, drag, wheel). The pointer goes to the nearest
/// collider under it only, in the same order as drawing (reversed): so a dialog's scrim stops what lies behind it.
/// <para>
/// By default the box is fitted to the widgets of the object's subtree and follows them each frame
/// (<see cref="AutoFit"/>); setting <see cref="Size"/> or <see cref="Center"/> fixes it instead. Size and centre are
/// local units of the object, multiplied by its scale like everything else.
/// </para>
/// </summary>
public sealed class Collider : Component
{
    Vector2 _size, _center;
    bool _autoFit = true;
    internal bool _fitted;

    /// <summary>Keep the box fitted to the subtree's widgets (leaving out those tagged <see cref="SkipTag"/>).</summary>
    public bool AutoFit
    {
        get => _autoFit;
        set { _autoFit = value; if (value) _fitted = false; }
    }

    public string SkipTag { get; set; }

    public Vector2 Size { get => _size; set { _size = value; _autoFit = false; } }
    public Vector2 Center { get => _center; set { _center = value; _autoFit = false; } }

    /// <summary>Depth used for hit order; null: the object's widget's depth, or without one the smallest depth below it.</summary>
    public int? Depth { get; set; }

    /// <summary>
    /// Takes a touch only where no other collider lies beneath it: an overlay that floats over the screen (a
    /// banner) answers taps on itself without swallowing those meant for the controls it happens to cover.
    /// </summary>
    public bool YieldsToControls { get; set; }

    public Box LocalBox => Box.FromCenter(_center, _size);
    public Box WorldBox => Node == null ? Box.Empty : LocalBox.Transform(Node.WorldPosition, Node.WorldScale);

    /// <summary>Fits the box once to the widgets of the subtree (it then stays, unless <see cref="AutoFit"/> is on).</summary>
    public void FitToWidgets(string skipTag = null)
    {
        if (Node == null) return;
        Refit(skipTag ?? SkipTag);
    }

    internal void Refit(string skipTag)
    {
        var b = WidgetBounds.Calculate(Node, Node, skipTag);
        if (b.IsEmpty) { _size = Vector2.Zero; _center = Vector2.Zero; }
        else { _size = b.Size; _center = b.Center; }
        _fitted = true;
    }

    protected override void OnEnable() => Layout.Register(this);
    protected override void OnDisable() => Layout.Unregister(this);
}
