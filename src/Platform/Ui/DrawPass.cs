using System.Numerics;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;

namespace Vorn.Platform.Ui;

/// <summary>
/// Builds the frame's draw list: walks the tree (active objects only), gathers visible widgets with their inherited
/// alpha and intersected clip, sorts them (world z larger first, then depth, then tree order) and lets each emit its
/// quads and glyphs in render pixels. Reuses all its buffers: no allocation in steady state.
/// </summary>
public static class DrawPass
{
    struct Item
    {
        public float Z;
        public int Depth;
        public int Order;
        public int Clip;
        public float Alpha;
        public Widget Widget;
        public Vector3 ParentScale;
    }

    static int Compare(in Item a, in Item b)
    {
        if (a.Z != b.Z) return a.Z > b.Z ? -1 : 1;
        if (a.Depth != b.Depth) return a.Depth < b.Depth ? -1 : 1;
        return a.Order.CompareTo(b.Order);
    }

    static Item[] _scratch = new Item[512];

    /// <summary>
    /// A stable merge sort into a reused buffer: the items arrive in tree order and are mostly in place already,
    /// and the library sorts box a struct comparer (garbage every frame).
    /// </summary>
    static void Sort(int count)
    {
        if (count < 2) return;
        if (_scratch.Length < count) _scratch = new Item[_items.Length];
        // Skip the work when the walk already produced the drawing order (a screen with one z and one depth).
        bool sorted = true;
        for (int i = 1; i < count && sorted; i++) sorted = Compare(_items[i - 1], _items[i]) <= 0;
        if (sorted) return;
        var src = _items; var dst = _scratch;
        for (int width = 1; width < count; width *= 2)
        {
            for (int lo = 0; lo < count; lo += 2 * width)
            {
                int mid = Math.Min(lo + width, count), hi = Math.Min(lo + 2 * width, count);
                int i = lo, j = mid, k = lo;
                if (mid >= hi || Compare(src[mid - 1], src[mid]) <= 0)
                {
                    Array.Copy(src, lo, dst, lo, hi - lo);
                    continue;
                }
                while (i < mid && j < hi) dst[k++] = Compare(src[j], src[i]) < 0 ? src[j++] : src[i++];
                while (i < mid) dst[k++] = src[i++];
                while (j < hi) dst[k++] = src[j++];
            }
            (src, dst) = (dst, src);
        }
        if (src != _items) Array.Copy(src, _items, count);
        Array.Clear(_scratch, 0, count);   // no stale references to widgets that may be destroyed
    }

    static Item[] _items = new Item[512];
    static int _count;
    static RectF[] _clips = new RectF[32];
    static int _clipCount;
    static int _order;
    static float _ppu, _halfW, _halfH;

    /// <summary>Widgets drawn in the last pass.</summary>
    public static int WidgetCount => _count;

    /// <summary>The background colour of the frame.</summary>
    public static ColorF ClearColor { get; set; } = DrawList.DefaultClearColor;

    public static void Build(DrawList list)
    {
        list.Clear();
        list.ClearColor = ClearColor.ToColor32();
        var cam = UiCamera.Current;
        _ppu = cam.PixelsPerUnit;
        _halfW = Screen.Width * 0.5f;
        _halfH = Screen.Height * 0.5f;
        _count = 0;
        _clipCount = 0;
        _order = 0;
        AddClip(DrawList.NoClip);

        var roots = World.Roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], Vector3.Zero, Vector3.One, 0, 1f);

        Sort(_count);

        var ctx = new DrawContext { Ppu = _ppu, HalfW = _halfW, HalfH = _halfH };
        for (int i = 0; i < _count; i++)
        {
            ref var it = ref _items[i];
            var n = it.Widget.Node;
            ctx.Position = n._drawPos;
            ctx.Scale = n._drawScale;
            ctx.ParentScale = it.ParentScale;
            ctx.Alpha = it.Alpha;
            ctx.Clip = _clips[it.Clip];
            it.Widget.Emit(list, ctx);
            it.Widget = null;
        }
    }

    static int AddClip(RectF r)
    {
        if (_clipCount == _clips.Length) Array.Resize(ref _clips, _clips.Length * 2);
        _clips[_clipCount] = r;
        return _clipCount++;
    }

    static void Walk(Node n, Vector3 parentPos, Vector3 parentScale, int clip, float alpha)
    {
        if (!n.ActiveSelf || n.IsDestroyed) return;
        var pos = parentPos + parentScale * n.LocalPosition;
        var scale = parentScale * n.SignedLocalScale;
        n._drawPos = pos;
        n._drawScale = scale;
        int order = _order++;

        var comps = n._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Panel p)
            {
                if (!p.Enabled) return;
                alpha *= p.Alpha;
                if (p.Clipping)
                {
                    var world = p.LocalClipBox.Transform(pos, scale);
                    var r = new RectF(world.MinX * _ppu + _halfW, _halfH - world.MaxY * _ppu, world.Width * _ppu, world.Height * _ppu);
                    r = r.Intersect(_clips[clip]);
                    if (r.IsEmpty) return;
                    clip = AddClip(r);
                }
            }
            else if (c is WidgetGroup g && g.Enabled) alpha *= g.Alpha;
        }
        if (alpha <= 0.0005f) return;

        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Widget w || !w.Enabled || w.IsDestroyed) continue;
            float a = w.Alpha * alpha;
            if (a <= 0.0005f) continue;
            if (_count == _items.Length) { Array.Resize(ref _items, _items.Length * 2); _scratch = new Item[_items.Length]; }
            ref var it = ref _items[_count++];
            it.Z = pos.Z;
            it.Depth = w.Depth;
            it.Order = order;
            it.Clip = clip;
            it.Alpha = alpha;
            it.Widget = w;
            it.ParentScale = parentScale;
        }

        for (int i = 0; i < n.ChildCount; i++) Walk(n.GetChild(i), pos, scale, clip, alpha);
    }

    internal static void Reset()
    {
        Array.Clear(_items);
        _count = 0;
        ClearColor = DrawList.DefaultClearColor;
    }
}
