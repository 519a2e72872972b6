namespace Vorn.Platform.Rendering;

public enum DrawKind : byte
{
    /// <summary>A textured quad: <see cref="DrawCommand.Source"/> of texture <see cref="DrawCommand.Texture"/>
    /// stretched over <see cref="DrawCommand.Dest"/>. Texture 0 is the built-in 1x1 white texel (a solid rectangle).</summary>
    Quad,
    /// <summary>One glyph of font <see cref="DrawCommand.Font"/> with its pen origin (left end of the baseline)
    /// at Dest.X, Dest.Y, drawn at <see cref="DrawCommand.FontSize"/> pixels per em.</summary>
    Glyph,
}

/// <summary>
/// One thing the backend draws. Everything is already in render pixels (origin top-left, y down):
/// the platform has done the transforms, sorting and clip intersection, so the backend only blits.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public int Texture;
    public RectF Source;
    public RectF Dest;
    /// <summary>Clockwise rotation in degrees about the centre of Dest.</summary>
    public float Rotation;
    public Color32 Color;
    public int Font;
    public int Codepoint;
    public float FontSize;
    /// <summary>The clip rectangle in render pixels; <see cref="DrawList.NoClip"/> when unclipped.</summary>
    public RectF Clip;
}

/// <summary>A frame's draw commands in the order they are drawn (back to front). Reused from frame to frame.</summary>
public sealed class DrawList
{
    public static readonly RectF NoClip = new(-1e9f, -1e9f, 2e9f, 2e9f);
    /// <summary>The frame's background until the game sets another: a dark cellar brown.</summary>
    public static readonly Color32 DefaultClearColor = new(24, 20, 28);

    DrawCommand[] _items = new DrawCommand[256];
    public int Count { get; private set; }
    public Color32 ClearColor = DefaultClearColor;

    public ReadOnlySpan<DrawCommand> Items => _items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public ref DrawCommand Add()
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var c = ref _items[Count++];
        c = default;
        c.Clip = NoClip;
        return ref c;
    }

    public void AddQuad(int texture, RectF source, RectF dest, Color32 color, RectF clip, float rotation = 0)
    {
        ref var c = ref Add();
        c.Kind = DrawKind.Quad;
        c.Texture = texture;
        c.Source = source;
        c.Dest = dest;
        c.Color = color;
        c.Clip = clip;
        c.Rotation = rotation;
    }

    public void AddGlyph(int font, int codepoint, float x, float y, float size, Color32 color, RectF clip)
    {
        ref var c = ref Add();
        c.Kind = DrawKind.Glyph;
        c.Font = font;
        c.Codepoint = codepoint;
        c.Dest = new RectF(x, y, 0, 0);
        c.FontSize = size;
        c.Color = color;
        c.Clip = clip;
    }
}
