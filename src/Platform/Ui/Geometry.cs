using System.Numerics;
using Vorn.Platform.Scene;

namespace Vorn.Platform.Ui;

/// <summary>An axis-aligned box in a y-up space (UI units): min and max corners.</summary>
public readonly record struct Box(float MinX, float MinY, float MaxX, float MaxY)
{
    public static readonly Box Empty = new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
    public float Width => MaxX - MinX;
    public float Height => MaxY - MinY;
    public Vector2 Center => new((MinX + MaxX) * 0.5f, (MinY + MaxY) * 0.5f);
    public Vector2 Size => new(Width, Height);
    public bool IsEmpty => MaxX < MinX || MaxY < MinY;
    public bool Contains(Vector2 p) => p.X >= MinX && p.X <= MaxX && p.Y >= MinY && p.Y <= MaxY;
    public Box Encapsulate(Box o) => IsEmpty ? o : o.IsEmpty ? this :
        new(MathF.Min(MinX, o.MinX), MathF.Min(MinY, o.MinY), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxY, o.MaxY));
    public static Box FromCenter(Vector2 center, Vector2 size) =>
        new(center.X - size.X * 0.5f, center.Y - size.Y * 0.5f, center.X + size.X * 0.5f, center.Y + size.Y * 0.5f);
    /// <summary>The box mapped through a position and a (possibly negative) scale.</summary>
    public Box Transform(Vector3 position, Vector3 scale)
    {
        float x0 = position.X + MinX * scale.X, x1 = position.X + MaxX * scale.X;
        float y0 = position.Y + MinY * scale.Y, y1 = position.Y + MaxY * scale.Y;
        return new(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Max(x0, x1), MathF.Max(y0, y1));
    }
    public override string ToString() => $"[{MinX:0.##}, {MinY:0.##} .. {MaxX:0.##}, {MaxY:0.##}]";
}

/// <summary>Which point of a widget sits on its object's position.</summary>
public enum Pivot { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

public static class PivotMath
{
    /// <summary>The pivot as fractions of the size from the bottom-left corner (0..1 on each axis).</summary>
    public static Vector2 Offset(Pivot p) => p switch
    {
        Pivot.TopLeft => new(0, 1), Pivot.Top => new(0.5f, 1), Pivot.TopRight => new(1, 1),
        Pivot.Left => new(0, 0.5f), Pivot.Center => new(0.5f, 0.5f), Pivot.Right => new(1, 0.5f),
        Pivot.BottomLeft => new(0, 0), Pivot.Bottom => new(0.5f, 0), _ => new(1, 0),
    };

    /// <summary>A box of the given size placed by its pivot on the origin.</summary>
    public static Box BoxAt(Pivot p, Vector2 size)
    {
        var o = Offset(p);
        float x0 = -o.X * size.X, y0 = -o.Y * size.Y;
        return new(x0, y0, x0 + size.X, y0 + size.Y);
    }
}

/// <summary>The drawing surface in render pixels (set by the host every frame).</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 960;
    public static int Height { get; internal set; } = 640;

    internal static void Set(int w, int h)
    {
        Width = Math.Max(1, w);
        Height = Math.Max(1, h);
    }

    internal static void Reset() { Width = 960; Height = 640; }
}

/// <summary>
/// The UI root: everything under it is in UI units. Its height on screen is the design height: 640 units, taller
/// on screens narrower than 1.5 : 1 (then 1.5 / aspect × 640, rounded), so a layout made for 640 always fits across.
/// A resized window keeps the design height and scales.
/// </summary>
public sealed class UiRoot : Component
{
    public const float StandardHeight = 640;
    public const float StandardAspect = 1.5f;

    /// <summary>The height the layouts are made for.</summary>
    public float BaseHeight { get; set; } = StandardHeight;
    /// <summary>Screens narrower than this aspect get a taller design height.</summary>
    public float MinAspect { get; set; } = StandardAspect;

    public static UiRoot Current { get; private set; }

    /// <summary>The UI height in units for the current screen.</summary>
    public float DesignHeight => ComputeDesignHeight(Screen.Width, Screen.Height, BaseHeight, MinAspect);

    public static float ComputeDesignHeight(int width, int height, float baseHeight = StandardHeight, float minAspect = StandardAspect)
    {
        if (width <= 0 || height <= 0) return baseHeight;
        float aspect = (float)width / height;
        return aspect < minAspect ? MathF.Round(minAspect / aspect * baseHeight) : baseHeight;
    }

    protected override void Awake() => Current ??= this;
    protected override void OnEnable() => Current = this;
    protected override void OnDestroy() { if (Current == this) Current = null; }

    internal static void Reset() => Current = null;
}

/// <summary>
/// The UI camera: looks at the UI root with the origin at the screen centre and y up. Converts between screen pixels
/// (render pixels, origin bottom-left, y up: the touch convention) and world (UI) units.
/// </summary>
public sealed class UiCamera : Component
{
    static UiCamera _current;
    static readonly UiCamera _fallback = new();

    /// <summary>The camera in use; a detached default one (640-unit design height) when the scene has none.</summary>
    public static UiCamera Current => _current ?? _fallback;

    public float DesignHeight => (UiRoot.Current?.DesignHeight) ?? UiRoot.ComputeDesignHeight(Screen.Width, Screen.Height);
    public float DesignWidth => Screen.Width / PixelsPerUnit;
    /// <summary>Render pixels per UI unit (screen height over design height).</summary>
    public float PixelsPerUnit => Screen.Height / DesignHeight;

    /// <summary>The visible area in world units.</summary>
    public Box ViewBox { get { float hw = DesignWidth * 0.5f, hh = DesignHeight * 0.5f; return new(-hw, -hh, hw, hh); } }

    public Vector3 ScreenToWorld(Vector2 screen, float z = 0)
    {
        float ppu = PixelsPerUnit;
        return new Vector3((screen.X - Screen.Width * 0.5f) / ppu, (screen.Y - Screen.Height * 0.5f) / ppu, z);
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        float ppu = PixelsPerUnit;
        return new Vector2(world.X * ppu + Screen.Width * 0.5f, world.Y * ppu + Screen.Height * 0.5f);
    }

    /// <summary>A world box in render pixels as the draw list uses them (origin top-left, y down).</summary>
    public Rendering.RectF WorldToRender(Box b)
    {
        float ppu = PixelsPerUnit, hw = Screen.Width * 0.5f, hh = Screen.Height * 0.5f;
        return new Rendering.RectF(b.MinX * ppu + hw, hh - b.MaxY * ppu, b.Width * ppu, b.Height * ppu);
    }

    protected override void Awake() => _current ??= this;
    protected override void OnEnable() => _current = this;
    protected override void OnDestroy() { if (_current == this) _current = null; }

    internal static void Reset() => _current = null;
}
