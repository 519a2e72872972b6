using System.Numerics;
using Vorn.Platform.Rendering;
using Vorn.Platform.Assets;

namespace Vorn.Platform.Ui;

public enum SpriteType
{
    /// <summary>The picture stretched over the widget.</summary>
    Simple,
    /// <summary>Nine-slice: corners keep their size, edges and centre stretch (a panel of any size).</summary>
    Sliced,
    /// <summary>The picture repeated at its natural size over the widget (a pattern; <see cref="Sprite.TileOffset"/> scrolls it).</summary>
    Tiled,
    /// <summary>Only a part of the picture, <see cref="Sprite.FillAmount"/> of it along <see cref="Sprite.FillDirection"/>.</summary>
    Filled,
}

public enum FillDirection { Horizontal, Vertical }

/// <summary>
/// A sprite from an atlas, drawn over a 1 × 1 box scaled by its object: the object's local scale is the sprite's
/// size in UI units. With no <see cref="SpriteName"/> it draws a plain rectangle of its colour (a scrim, a bar).
/// </summary>
public sealed class Sprite : Widget
{
    string _name;
    AtlasSprite _frame;
    int _resolved = -1;
    bool _warned;
    float _fill = 1;
    const int MaxTiles = 4096;

    /// <summary>The sprite's name in the registered atlases; null or empty draws a plain rectangle.</summary>
    public string SpriteName
    {
        get => _name;
        set { if (_name == value) return; _name = value; _resolved = -1; _warned = false; }
    }

    /// <summary>The atlas region drawn (null for a plain rectangle, or while the name is not found).</summary>
    public AtlasSprite Frame
    {
        get
        {
            if (_resolved != Assets.Resources.SpriteVersion)
            {
                _resolved = Assets.Resources.SpriteVersion;
                _frame = string.IsNullOrEmpty(_name) ? null : Assets.Resources.FindSprite(_name);
                if (_frame == null && !string.IsNullOrEmpty(_name) && !_warned)
                {
                    _warned = true;
                    PlatformLog.Warning($"sprite '{_name}' not found in any atlas (on '{Node?.Path}')");
                }
            }
            return _frame;
        }
        set { _frame = value; _name = value?.Name; _resolved = Assets.Resources.SpriteVersion; }
    }

    public SpriteType Type { get; set; } = SpriteType.Simple;

    /// <summary>How much of a filled sprite shows, kept within 0..1.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0 : value < 0 ? 0 : value > 1 ? 1 : value;
    }

    public FillDirection FillDirection { get; set; } = FillDirection.Horizontal;
    /// <summary>Fill from the right (horizontal) or the top (vertical) instead.</summary>
    public bool FillInvert { get; set; }

    /// <summary>Shifts the pattern of a tiled sprite, in UI units (move it every frame for a drifting pattern).</summary>
    public Vector2 TileOffset { get; set; }

    public override Box LocalBox => PivotMath.BoxAt(Pivot, Vector2.One);

    /// <summary>The sprite's own size in UI units (atlas pixels times the atlas pixel size); (1, 1) for a plain rectangle.</summary>
    public Vector2 NaturalSize
    {
        get
        {
            var f = Frame;
            return f == null ? Vector2.One : new Vector2(f.Width * f.Atlas.PixelSize, f.Height * f.Atlas.PixelSize);
        }
    }

    /// <summary>Sets the object's scale to the sprite's natural size.</summary>
    public void MakePixelPerfect()
    {
        if (Node == null || Frame == null) return;
        var n = NaturalSize;
        Node.LocalScale = new Vector3(n.X, n.Y, Node.LocalScale.Z);
    }

    /// <summary>
    /// Sizes the sprite to <paramref name="value"/> times its natural size and answers the factor applied. With
    /// <paramref name="adjustForPointFiltering"/> on a point-filtered atlas the factor becomes a whole number k of screen
    /// pixels per sprite pixel: from <paramref name="value"/> it grows while (k + 1) × height / screen height stays below
    /// <paramref name="maximumHeightPercentage"/>, or shrinks (never below 1) until it fits under that cap; the answer is
    /// then k × design height / screen height. The scale is rounded to whole units (halves to even).
    /// </summary>
    public float SetAbsoluteScale(float value, bool adjustForPointFiltering, float maximumHeightPercentage)
    {
        var f = Frame;
        if (f == null || Node == null) return value;
        float u = value;
        float px = f.Atlas.PixelSize;
        if (adjustForPointFiltering && f.Atlas.PointFiltered)
        {
            float h = f.Height * px, H = Screen.Height, cap = maximumHeightPercentage;
            float k = value;
            if (k * h / H <= cap)
            {
                while ((k + 1) * h / H < cap) k += 1;
            }
            else if (cap > 0 && value > 1)
            {
                while (k > 1 && k * h / H > cap) k -= 1;
            }
            u = k * (UiCamera.Current.DesignHeight / H);
        }
        Node.LocalScale = new Vector3(MathF.Round(px * f.Width * u), MathF.Round(px * f.Height * u), 1);
        return u;
    }

    internal override void Emit(DrawList list, in DrawContext ctx)
    {
        var frame = Frame;
        if (frame == null && !string.IsNullOrEmpty(_name)) return;
        var box = LocalBox.Transform(ctx.Position, ctx.Scale);
        if (box.Width <= 0 || box.Height <= 0) return;
        var color = Final(Color, ctx.Alpha);
        if (color.A == 0) return;
        int tex = frame?.Atlas.Texture ?? 0;
        var src = frame?.Source ?? new RectF(0, 0, 1, 1);
        bool snap = frame != null && frame.Atlas.PointFiltered;
        bool flip = ctx.Scale.X < 0;
        float mid = box.MinX + box.MaxX;

        switch (Type)
        {
            case SpriteType.Sliced when frame != null && !frame.Border.IsZero:
                EmitSliced(list, ctx, frame, box, color, tex, snap, flip, mid);
                break;
            case SpriteType.Tiled when frame != null:
                EmitTiled(list, ctx, frame, box, color, tex, snap, flip, mid);
                break;
            case SpriteType.Filled:
            {
                float x0 = box.MinX, x1 = box.MaxX, y0 = box.MinY, y1 = box.MaxY, f = _fill;
                if (f <= 0) return;
                if (FillDirection == FillDirection.Horizontal)
                {
                    float w = (x1 - x0) * f;
                    if (FillInvert) { x0 = x1 - w; src = new RectF(src.X + src.Width * (1 - f), src.Y, src.Width * f, src.Height); }
                    else { x1 = x0 + w; src = src with { Width = src.Width * f }; }
                }
                else
                {
                    float h = (y1 - y0) * f;
                    if (FillInvert) { y0 = y1 - h; src = src with { Height = src.Height * f }; }
                    else { y1 = y0 + h; src = new RectF(src.X, src.Y + src.Height * (1 - f), src.Width, src.Height * f); }
                }
                Quad(list, ctx, tex, x0, y0, x1, y1, src, color, snap, flip, mid);
                break;
            }
            default:
                Quad(list, ctx, tex, box.MinX, box.MinY, box.MaxX, box.MaxY, src, color, snap, flip, mid);
                break;
        }
    }

    static void EmitSliced(DrawList list, in DrawContext ctx, AtlasSprite f, Box box, Color32 color, int tex, bool snap, bool flip, float mid)
    {
        float px = f.Atlas.PixelSize, sx = MathF.Abs(ctx.ParentScale.X), sy = MathF.Abs(ctx.ParentScale.Y);
        var b = f.Border;
        float bl = b.Left * px * sx, br = b.Right * px * sx, bt = b.Top * px * sy, bb = b.Bottom * px * sy;
        float w = box.Width, h = box.Height;
        if (bl + br > w && bl + br > 0) { float k = w / (bl + br); bl *= k; br *= k; }
        if (bt + bb > h && bt + bb > 0) { float k = h / (bt + bb); bt *= k; bb *= k; }
        Span<float> xs = stackalloc float[] { box.MinX, box.MinX + bl, box.MaxX - br, box.MaxX };
        Span<float> ys = stackalloc float[] { box.MaxY, box.MaxY - bt, box.MinY + bb, box.MinY }; // top to bottom
        Span<float> us = stackalloc float[] { f.X, f.X + b.Left, f.X + f.Width - b.Right, f.X + f.Width };
        Span<float> vs = stackalloc float[] { f.Y, f.Y + b.Top, f.Y + f.Height - b.Bottom, f.Y + f.Height };
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
            {
                float x0 = xs[c], x1 = xs[c + 1], yTop = ys[r], yBottom = ys[r + 1];
                if (x1 - x0 <= 0 || yTop - yBottom <= 0) continue;
                var src = new RectF(us[c], vs[r], us[c + 1] - us[c], vs[r + 1] - vs[r]);
                if (src.Width <= 0 || src.Height <= 0) continue;
                Quad(list, ctx, tex, x0, yBottom, x1, yTop, src, color, snap, flip, mid);
            }
    }

    void EmitTiled(DrawList list, in DrawContext ctx, AtlasSprite f, Box box, Color32 color, int tex, bool snap, bool flip, float mid)
    {
        float px = f.Atlas.PixelSize;
        float tw = f.Width * px * MathF.Abs(ctx.ParentScale.X), th = f.Height * px * MathF.Abs(ctx.ParentScale.Y);
        if (tw <= 0.01f || th <= 0.01f) return;
        float ox = PosMod(TileOffset.X, tw), oy = PosMod(TileOffset.Y, th);
        int drawn = 0;
        for (float ty1 = box.MaxY + oy; ty1 > box.MinY; ty1 -= th)
        {
            float ty0 = ty1 - th;
            for (float tx0 = box.MinX - ox; tx0 < box.MaxX; tx0 += tw)
            {
                float tx1 = tx0 + tw;
                float cx0 = MathF.Max(tx0, box.MinX), cx1 = MathF.Min(tx1, box.MaxX);
                float cy0 = MathF.Max(ty0, box.MinY), cy1 = MathF.Min(ty1, box.MaxY);
                if (cx1 <= cx0 || cy1 <= cy0) continue;
                var src = new RectF(f.X + (cx0 - tx0) / tw * f.Width, f.Y + (ty1 - cy1) / th * f.Height,
                    (cx1 - cx0) / tw * f.Width, (cy1 - cy0) / th * f.Height);
                Quad(list, ctx, tex, cx0, cy0, cx1, cy1, src, color, snap, flip, mid);
                if (++drawn >= MaxTiles) return;
            }
        }
    }

    static float PosMod(float v, float m) { float r = v % m; return r < 0 ? r + m : r; }

    /// <summary>One quad from a world box (y up) to render pixels, mirrored about <paramref name="mid"/> when flipped.</summary>
    internal static void Quad(DrawList list, in DrawContext ctx, int tex, float x0, float y0, float x1, float y1, RectF src,
        Color32 color, bool snap, bool flip, float mid)
    {
        if (flip) { float a = mid - x1, b = mid - x0; x0 = a; x1 = b; src = src with { Width = -src.Width }; }
        float rx0 = ctx.ToRenderX(x0), rx1 = ctx.ToRenderX(x1), ry0 = ctx.ToRenderY(y1), ry1 = ctx.ToRenderY(y0);
        float w = rx1 - rx0, h = ry1 - ry0;
        if (snap) { rx0 = MathF.Round(rx0); ry0 = MathF.Round(ry0); w = MathF.Round(w); h = MathF.Round(h); }
        if (w <= 0 || h <= 0) return;
        var clip = ctx.Clip;
        if (rx0 >= clip.Right || ry0 >= clip.Bottom || rx0 + w <= clip.X || ry0 + h <= clip.Y) return;
        list.AddQuad(tex, src, new RectF(rx0, ry0, w, h), color, clip);
    }
}
