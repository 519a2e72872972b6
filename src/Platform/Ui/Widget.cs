using System.Numerics;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;

namespace Vorn.Platform.Ui;

/// <summary>What a widget needs to turn itself into draw commands.</summary>
internal struct DrawContext
{
    public Vector3 Position;   // world position of the widget's object
    public Vector3 Scale;      // world scale (signed: negative x is mirrored)
    public Vector3 ParentScale;// world scale of the parent (nine-slice borders and tiles keep this size)
    public float Alpha;        // inherited alpha of groups and panels
    public RectF Clip;         // render pixels
    public float Ppu, HalfW, HalfH;

    public readonly float ToRenderX(float wx) => wx * Ppu + HalfW;
    public readonly float ToRenderY(float wy) => HalfH - wy * Ppu;
}

/// <summary>
/// Something drawn: a sprite or a label. Colour and alpha are floats; the drawn alpha also multiplies the
/// alpha of every <see cref="WidgetGroup"/> and <see cref="Panel"/> above. Draw order: world z (larger first,
/// smaller z is nearer), then <see cref="Depth"/> (larger in front), then tree order.
/// </summary>
public abstract class Widget : Component
{
    ColorF _color = ColorF.White;

    public ColorF Color { get => _color; set => _color = value; }

    public float Alpha
    {
        get => _color.A;
        set => _color = _color.WithAlpha(value < 0 ? 0 : value > 1 ? 1 : value);
    }

    /// <summary>Order among widgets at the same z: larger is drawn in front.</summary>
    public int Depth { get; set; }

    /// <summary>Which point of the widget sits on the object's position.</summary>
    public virtual Pivot Pivot { get; set; } = Pivot.Center;

    /// <summary>The widget's box in its object's local space, before the object's own scale.</summary>
    public abstract Box LocalBox { get; }

    /// <summary>The widget's box in world units (live: computed from the current transforms).</summary>
    public Box WorldBox => Node == null ? Box.Empty : LocalBox.Transform(Node.WorldPosition, Node.WorldScale);

    /// <summary>The alpha drawn: own alpha times every group and panel alpha above.</summary>
    public float FinalAlpha
    {
        get
        {
            float a = Alpha;
            for (var n = Node; n != null; n = n.Parent)
                for (int i = 0; i < n.Components.Count; i++)
                {
                    var c = n.Components[i];
                    if (c is Panel p && p.Enabled) a *= p.Alpha;
                    else if (c is WidgetGroup g && g.Enabled) a *= g.Alpha;
                }
            return a;
        }
    }

    internal abstract void Emit(DrawList list, in DrawContext ctx);

    internal static Color32 Final(ColorF c, float alpha) => new ColorF(c.R, c.G, c.B, c.A * alpha).ToColor32();
}

/// <summary>Multiplies the alpha of every widget below it (fades a whole dialog or row).</summary>
public sealed class WidgetGroup : Component
{
    float _alpha = 1;
    public float Alpha { get => _alpha; set => _alpha = value < 0 ? 0 : value > 1 ? 1 : value; }
}

/// <summary>
/// A panel: an alpha for everything below it and, optionally, a clip rectangle (nested panels intersect theirs).
/// A disabled panel hides, and takes out of hit testing, everything below it.
/// </summary>
public sealed class Panel : Component
{
    float _alpha = 1;
    public float Alpha { get => _alpha; set => _alpha = value < 0 ? 0 : value > 1 ? 1 : value; }

    /// <summary>Clip what lies below to <see cref="ClipSize"/> around <see cref="ClipOffset"/>.</summary>
    public bool Clipping { get; set; }
    /// <summary>Size of the clip area in the object's local units.</summary>
    public Vector2 ClipSize { get; set; } = new(100, 100);
    /// <summary>Centre of the clip area in the object's local units (scroll panels move it against their content).</summary>
    public Vector2 ClipOffset { get; set; }

    public Box LocalClipBox => Box.FromCenter(ClipOffset, ClipSize);
    public Box WorldClipBox => Node == null ? Box.Empty : LocalClipBox.Transform(Node.WorldPosition, Node.WorldScale);
}

/// <summary>Boxes of widgets of a subtree, for tables, colliders, anchors and layout code.</summary>
public static class WidgetBounds
{
    /// <summary>
    /// The box around every enabled widget at or below <paramref name="root"/> (active objects only), in the local
    /// space of <paramref name="relativeTo"/> (the root when null), leaving out widgets on objects tagged
    /// <paramref name="skipTag"/>. <see cref="Box.Empty"/> when there are none.
    /// </summary>
    public static Box Calculate(Node root, Node relativeTo = null, string skipTag = null)
    {
        if (root == null || root.IsDestroyed) return Box.Empty;
        relativeTo ??= root;
        var box = Box.Empty;
        Walk(root, root.WorldPosition, root.WorldScale, skipTag, ref box, isRoot: true);
        if (box.IsEmpty) return box;
        var a = relativeTo.InverseTransformPoint(new Vector3(box.MinX, box.MinY, 0));
        var b = relativeTo.InverseTransformPoint(new Vector3(box.MaxX, box.MaxY, 0));
        return new Box(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    static void Walk(Node n, Vector3 pos, Vector3 scale, string skipTag, ref Box box, bool isRoot = false)
    {
        if (!isRoot && !n.ActiveSelf) return;
        if (skipTag == null || n.Tag != skipTag)
            for (int i = 0; i < n.Components.Count; i++)
                if (n.Components[i] is Widget w && w.Enabled)
                    box = box.Encapsulate(w.LocalBox.Transform(pos, scale));
        for (int i = 0; i < n.ChildCount; i++)
        {
            var c = n.GetChild(i);
            Walk(c, pos + scale * c.LocalPosition, scale * c.SignedLocalScale, skipTag, ref box);
        }
    }
}
