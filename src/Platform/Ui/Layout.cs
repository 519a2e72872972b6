using System.Numerics;
using Vorn.Platform.Scene;

namespace Vorn.Platform.Ui;

/// <summary>
/// The layout step of the frame, after the components and routines and before drawing: anchors place their
/// objects, tables and grids that asked for it lay out their children (innermost first), and fitted colliders
/// follow their widgets.
/// </summary>
public static class Layout
{
    static readonly List<Anchor> _anchors = new();
    static readonly List<LayoutGroup> _pending = new();
    static readonly List<Collider> _colliders = new();
    static readonly List<LayoutGroup> _work = new();

    internal static void Register(Anchor a) { if (!_anchors.Contains(a)) _anchors.Add(a); }
    internal static void Unregister(Anchor a) => _anchors.Remove(a);
    internal static void Register(Collider c) { if (!_colliders.Contains(c)) _colliders.Add(c); }
    internal static void Unregister(Collider c) => _colliders.Remove(c);
    internal static void Request(LayoutGroup g) { if (!_pending.Contains(g)) _pending.Add(g); }

    static readonly Comparison<LayoutGroup> _deepestFirst = (a, b) => Depth(b.Node).CompareTo(Depth(a.Node));

    static int Depth(Node n) { int d = 0; for (var p = n?.Parent; p != null; p = p.Parent) d++; return d; }

    /// <summary>Runs the layout step now (the host calls it once per frame).</summary>
    public static void Run()
    {
        for (int i = 0; i < _anchors.Count; i++)
            if (_anchors[i].IsActiveAndEnabled) _anchors[i].Apply();

        // A table's own layout may ask its parent table for another one, so repeat a few times.
        for (int round = 0; round < 4 && _pending.Count > 0; round++)
        {
            _work.Clear();
            _work.AddRange(_pending);
            _pending.Clear();
            if (_work.Count > 1) _work.Sort(_deepestFirst);
            for (int i = 0; i < _work.Count; i++)
            {
                var g = _work[i];
                if (g.IsActiveAndEnabled) g.Reposition();
                else if (!g.IsDestroyed) g._pendingWhileInactive = true;
            }
        }

        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.AutoFit && c.IsActiveAndEnabled) c.Refit(c.SkipTag);
        }
    }

    internal static void Reset()
    {
        _anchors.Clear();
        _pending.Clear();
        _colliders.Clear();
        _work.Clear();
    }
}

/// <summary>The shared part of <see cref="Table"/> and <see cref="Grid"/>: which children, in what order, and when.</summary>
public abstract class LayoutGroup : Component
{
    internal bool _pendingWhileInactive;
    readonly List<Node> _children = new();

    /// <summary>Order children by object name (ordinal) instead of child order.</summary>
    public bool Sorted { get; set; }
    /// <summary>Lay out only active children (inactive ones take no place).</summary>
    public bool HideInactive { get; set; } = true;
    /// <summary>Children on objects with this tag are left where they are.</summary>
    public string SkipTag { get; set; }

    /// <summary>Raised after every layout of the children.</summary>
    public event Action Repositioned;

    /// <summary>Lays the children out at the layout step of this frame.</summary>
    public void RepositionLater() => Layout.Request(this);

    /// <summary>Lays the children out now.</summary>
    public void Reposition()
    {
        if (Node == null || Node.IsDestroyed) return;
        _pendingWhileInactive = false;
        _children.Clear();
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var c = Node.GetChild(i);
            if (HideInactive && !c.ActiveSelf) continue;
            if (SkipTag != null && c.Tag == SkipTag) continue;
            _children.Add(c);
        }
        if (Sorted && _children.Count > 1) _children.Sort(_byName);
        Arrange(_children);
        Repositioned?.Invoke();
    }

    static readonly Comparison<Node> _byName = (a, b) => string.CompareOrdinal(a.Name, b.Name);

    protected abstract void Arrange(List<Node> children);

    protected override void OnEnable()
    {
        if (_pendingWhileInactive) RepositionLater();
    }

    protected override void Start() => RepositionLater();
}

public enum TableDirection { Down, Up }

/// <summary>
/// Lays out children in rows and columns sized by their widget bounds. <see cref="Columns"/> 0 puts every child
/// in one row (a button row); 1 makes a list. Children are placed from the table's origin to the right and downwards.
/// </summary>
public sealed class Table : LayoutGroup
{
    public int Columns { get; set; }
    /// <summary>Space around every cell: x on both sides horizontally, y above and below.</summary>
    public Vector2 Padding { get; set; }
    public TableDirection Direction { get; set; } = TableDirection.Down;

    readonly List<Box> _bounds = new();
    readonly List<float> _widths = new(), _heights = new();

    protected override void Arrange(List<Node> children)
    {
        _bounds.Clear(); _widths.Clear(); _heights.Clear();
        int cols = Columns <= 0 ? Math.Max(1, children.Count) : Columns;
        for (int i = 0; i < children.Count; i++)
        {
            var b = WidgetBounds.Calculate(children[i], children[i], SkipTag);
            if (b.IsEmpty) b = new Box(0, 0, 0, 0);
            var s = children[i].LocalScale;
            b = new Box(b.MinX * s.X, b.MinY * s.Y, b.MaxX * s.X, b.MaxY * s.Y);
            _bounds.Add(b);
            int col = i % cols, row = i / cols;
            while (_widths.Count <= col) _widths.Add(0);
            while (_heights.Count <= row) _heights.Add(0);
            _widths[col] = MathF.Max(_widths[col], b.Width);
            _heights[row] = MathF.Max(_heights[row], b.Height);
        }
        float y = 0;
        for (int row = 0; row * cols < children.Count; row++)
        {
            float x = 0;
            for (int col = 0; col < cols; col++)
            {
                int i = row * cols + col;
                if (i >= children.Count) break;
                var b = _bounds[i];
                var p = children[i].LocalPosition;
                float px = x + Padding.X - b.MinX;
                float py = Direction == TableDirection.Down ? -y - Padding.Y - b.MaxY : y + Padding.Y - b.MinY;
                children[i].LocalPosition = new Vector3(px, py, p.Z);
                x += _widths[col] + Padding.X * 2;
            }
            y += _heights[row] + Padding.Y * 2;
        }
    }
}

public enum GridArrangement { Horizontal, Vertical }

/// <summary>
/// Lays out children on fixed cells: cell (c, r) sits at (c × width, -r × height) from the grid's origin, filling
/// <see cref="MaxPerLine"/> cells along the arrangement before starting the next line (0: one line).
/// </summary>
public sealed class Grid : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public int MaxPerLine { get; set; }
    public GridArrangement Arrangement { get; set; } = GridArrangement.Horizontal;

    protected override void Arrange(List<Node> children)
    {
        int per = MaxPerLine <= 0 ? int.MaxValue : MaxPerLine;
        for (int i = 0; i < children.Count; i++)
        {
            int along = i % per, across = i / per;
            int col = Arrangement == GridArrangement.Horizontal ? along : across;
            int row = Arrangement == GridArrangement.Horizontal ? across : along;
            var p = children[i].LocalPosition;
            children[i].LocalPosition = new Vector3(col * CellSize.X, -row * CellSize.Y, p.Z);
        }
    }
}

/// <summary>Pins its object to a side or corner of the screen, with an offset in UI units (screen resizes included).</summary>
public sealed class Anchor : Component
{
    public Pivot Side { get; set; } = Pivot.Center;
    public Vector2 Offset { get; set; }

    /// <summary>Places the object now.</summary>
    public void Apply()
    {
        if (Node == null) return;
        var view = UiCamera.Current.ViewBox;
        var o = PivotMath.Offset(Side);
        float x = view.MinX + view.Width * o.X + Offset.X, y = view.MinY + view.Height * o.Y + Offset.Y;
        var world = Node.WorldPosition;
        Node.WorldPosition = new Vector3(x, y, world.Z);
    }

    protected override void OnEnable() { Layout.Register(this); Apply(); }
    protected override void OnDisable() => Layout.Unregister(this);
}
