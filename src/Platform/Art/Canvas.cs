using Vorn.Platform.Rendering;

namespace Vorn.Platform.Art;

/// <summary>
/// A small float RGBA surface for drawing generated art: shapes are given as signed distance functions
/// (negative inside, in pixels) so every edge is antialiased, and paints as functions of the pixel position
/// so gradients and grain come for free. Layers are composited "over" in straight alpha.
/// </summary>
public sealed class Canvas
{
    public readonly int Width, Height;
    readonly float[] _px;

    public delegate float Shape(float x, float y);
    public delegate ColorF Paint(float x, float y);

    public Canvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "canvas sides must be positive");
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public ColorF this[int x, int y]
    {
        get { int i = (y * Width + x) * 4; return new ColorF(_px[i], _px[i + 1], _px[i + 2], _px[i + 3]); }
    }

    /// <summary>Composites <paramref name="c"/> over the pixel with the given coverage (0..1).</summary>
    public void Blend(int x, int y, ColorF c, float coverage = 1f)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        float a = Math.Clamp(c.A * coverage, 0f, 1f);
        if (a <= 0) return;
        int i = (y * Width + x) * 4;
        float da = _px[i + 3];
        float oa = a + da * (1 - a);
        if (oa <= 0) return;
        _px[i] = (c.R * a + _px[i] * da * (1 - a)) / oa;
        _px[i + 1] = (c.G * a + _px[i + 1] * da * (1 - a)) / oa;
        _px[i + 2] = (c.B * a + _px[i + 2] * da * (1 - a)) / oa;
        _px[i + 3] = oa;
    }

    /// <summary>Replaces a pixel outright (text-grid art and erasing).</summary>
    public void Set(int x, int y, ColorF c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        _px[i] = c.R; _px[i + 1] = c.G; _px[i + 2] = c.B; _px[i + 3] = c.A;
    }

    /// <summary>Fills a shape: each pixel centre's distance gives its coverage (one pixel of antialiasing).</summary>
    public void Fill(Shape shape, Paint paint)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float cov = Math.Clamp(0.5f - shape(px, py), 0f, 1f);
                if (cov > 0) Blend(x, y, paint(px, py), cov);
            }
    }

    public void Fill(Shape shape, ColorF color) => Fill(shape, (_, _) => color);

    /// <summary>Draws another canvas on this one with its top-left at (dx, dy).</summary>
    public void Draw(Canvas source, int dx, int dy)
    {
        for (int y = 0; y < source.Height; y++)
            for (int x = 0; x < source.Width; x++)
                Blend(dx + x, dy + y, source[x, y]);
    }

    public Image ToImage()
    {
        var img = new Image(Width, Height);
        for (int i = 0; i < Width * Height; i++)
        {
            img.Pixels[i * 4] = ToByte(_px[i * 4]);
            img.Pixels[i * 4 + 1] = ToByte(_px[i * 4 + 1]);
            img.Pixels[i * 4 + 2] = ToByte(_px[i * 4 + 2]);
            img.Pixels[i * 4 + 3] = ToByte(_px[i * 4 + 3]);
        }
        return img;
    }

    static byte ToByte(float v) => v <= 0 ? (byte)0 : v >= 1 ? (byte)255 : (byte)(v * 255f + 0.5f);
}

/// <summary>Signed distance shapes for <see cref="Canvas.Fill(Canvas.Shape, Canvas.Paint)"/>.</summary>
public static class Shapes
{
    public static Canvas.Shape RoundRect(float x, float y, float w, float h, float r) => (px, py) =>
    {
        float hx = w / 2, hy = h / 2;
        float qx = MathF.Abs(px - (x + hx)) - (hx - r), qy = MathF.Abs(py - (y + hy)) - (hy - r);
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    };

    public static Canvas.Shape Circle(float cx, float cy, float r) => (px, py) =>
        MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - r;

    public static Canvas.Shape Ellipse(float cx, float cy, float rx, float ry) => (px, py) =>
    {
        // A good-enough distance for small art: the circle distance in the squashed space, rescaled.
        float dx = (px - cx) / rx, dy = (py - cy) / ry;
        float k = MathF.Sqrt(dx * dx + dy * dy);
        return (k - 1) * MathF.Min(rx, ry);
    };

    /// <summary>A line from (ax, ay) to (bx, by) with round ends, <paramref name="thickness"/> wide.</summary>
    public static Canvas.Shape Capsule(float ax, float ay, float bx, float by, float thickness) => (px, py) =>
    {
        float vx = bx - ax, vy = by - ay, wx = px - ax, wy = py - ay;
        float t = Math.Clamp((wx * vx + wy * vy) / (vx * vx + vy * vy), 0f, 1f);
        float dx = wx - vx * t, dy = wy - vy * t;
        return MathF.Sqrt(dx * dx + dy * dy) - thickness / 2;
    };

    /// <summary>The band between a shape's edge and <paramref name="width"/> pixels inside it.</summary>
    public static Canvas.Shape Ring(Canvas.Shape shape, float width) => (px, py) =>
    {
        float d = shape(px, py);
        return MathF.Max(d, -d - width);
    };

    public static Canvas.Shape Union(Canvas.Shape a, Canvas.Shape b) => (px, py) => MathF.Min(a(px, py), b(px, py));
    public static Canvas.Shape Subtract(Canvas.Shape a, Canvas.Shape b) => (px, py) => MathF.Max(a(px, py), -b(px, py));
    public static Canvas.Shape Offset(Canvas.Shape a, float dx, float dy) => (px, py) => a(px - dx, py - dy);
}

/// <summary>Paints for <see cref="Canvas.Fill(Canvas.Shape, Canvas.Paint)"/>.</summary>
public static class Paints
{
    public static Canvas.Paint Vertical(float y0, float y1, ColorF top, ColorF bottom) => (_, y) =>
        ColorF.Lerp(top, bottom, Math.Clamp((y - y0) / MathF.Max(1e-3f, y1 - y0), 0f, 1f));

    public static Canvas.Paint Radial(float cx, float cy, float r, ColorF inner, ColorF outer) => (x, y) =>
        ColorF.Lerp(inner, outer, Math.Clamp(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r, 0f, 1f));

    /// <summary>
    /// Wood: grain bands along x that wander a little, with a fine fibre noise; deterministic, and seamless
    /// across x when the art is <paramref name="period"/> pixels wide (for tiles).
    /// </summary>
    public static Canvas.Paint Wood(ColorF dark, ColorF light, float bandHeight, int seed, float period = 128) => (x, y) =>
    {
        float k = MathF.PI * 2 / period;
        float wobble = MathF.Sin(x * k * 3 + seed) * 1.4f + MathF.Sin(x * k + seed * 2.3f) * 2.6f;
        float band = 0.5f + 0.5f * MathF.Sin((y + wobble) / bandHeight * MathF.PI * 2);
        float fibre = Noise((int)(x % period) / 3, (int)y, seed) * 0.25f;
        return ColorF.Lerp(dark, light, Math.Clamp(band * 0.65f + fibre, 0f, 1f));
    };

    /// <summary>A repeatable hash noise in 0..1.</summary>
    public static float Noise(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFF) / 65535f;
    }
}
