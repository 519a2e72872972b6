using Vorn.Platform.Rendering;

namespace Vorn.Platform.Assets;

/// <summary>The four border widths of a nine-slice sprite, in atlas pixels.</summary>
public readonly record struct Borders(int Left, int Top, int Right, int Bottom)
{
    public static Borders All(int width) => new(width, width, width, width);
    public bool IsZero => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;
}

/// <summary>One named region of an atlas: its pixel rectangle and, for nine-slice panels, its borders.</summary>
public sealed class AtlasSprite
{
    internal AtlasSprite(Atlas atlas, string name, int x, int y, int width, int height, Borders border)
    {
        Atlas = atlas; Name = name; X = x; Y = y; Width = width; Height = height; Border = border;
    }

    public Atlas Atlas { get; }
    public string Name { get; }
    /// <summary>Top-left corner and size in atlas pixels (rows top to bottom).</summary>
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }
    public Borders Border { get; }

    public RectF Source => new(X, Y, Width, Height);
    public override string ToString() => $"{Atlas.Name}:{Name} {Width}x{Height}";
}

/// <summary>
/// One texture with named sprite regions. Generated art builds one with <see cref="AtlasBuilder"/> (or adds regions
/// by hand) and registers it with <see cref="Resources.RegisterAtlas"/>, which uploads the image to the texture store.
/// </summary>
public sealed class Atlas
{
    readonly Dictionary<string, AtlasSprite> _sprites = new();

    /// <param name="pixelSize">UI units per atlas pixel (sprite natural sizes and nine-slice borders use it).</param>
    /// <param name="pointFiltered">Sample without smoothing and snap to whole screen pixels (pixel art).</param>
    public Atlas(string name, Image image, float pixelSize = 1f, bool pointFiltered = false)
    {
        Name = name;
        Image = image ?? throw new ArgumentNullException(nameof(image));
        PixelSize = pixelSize > 0 ? pixelSize : 1f;
        PointFiltered = pointFiltered;
    }

    public string Name { get; }
    public Image Image { get; }
    public float PixelSize { get; }
    public bool PointFiltered { get; }
    /// <summary>Texture id in <see cref="Graphics.Textures"/>, set when registered (0 before).</summary>
    public int Texture { get; internal set; }

    public IReadOnlyCollection<AtlasSprite> Sprites => _sprites.Values;

    /// <summary>Names a region; false (and logged) when it leaves the image or the name is taken.</summary>
    public bool Add(string name, int x, int y, int width, int height, Borders border = default)
    {
        if (string.IsNullOrEmpty(name) || width <= 0 || height <= 0 || x < 0 || y < 0 ||
            x + width > Image.Width || y + height > Image.Height)
        {
            PlatformLog.Warning($"atlas '{Name}': region '{name}' ({x},{y} {width}x{height}) is outside the {Image.Width}x{Image.Height} image");
            return false;
        }
        if (_sprites.ContainsKey(name)) { PlatformLog.Warning($"atlas '{Name}': sprite '{name}' is defined twice"); return false; }
        _sprites[name] = new AtlasSprite(this, name, x, y, width, height, border);
        return true;
    }

    public AtlasSprite Get(string name) => name != null && _sprites.TryGetValue(name, out var s) ? s : null;
}

/// <summary>
/// Packs separate images (generated panels, icons, text-grid art) into one atlas. Each image is framed by a
/// copy of its edge pixels so smooth filtering never bleeds a neighbour in.
/// </summary>
public sealed class AtlasBuilder
{
    readonly string _name;
    readonly float _pixelSize;
    readonly bool _point;
    readonly List<(string Name, Image Image, Borders Border)> _items = new();
    const int Pad = 1;

    public AtlasBuilder(string name, float pixelSize = 1f, bool pointFiltered = false)
    {
        _name = name;
        _pixelSize = pixelSize;
        _point = pointFiltered;
    }

    public AtlasBuilder Add(string name, Image image, Borders border = default)
    {
        if (image != null && !string.IsNullOrEmpty(name)) _items.Add((name, image, border));
        return this;
    }

    public Atlas Build()
    {
        // Shelf packing, tallest first, into the smallest power-of-two width that keeps the sheet roughly square.
        var order = Enumerable.Range(0, _items.Count)
            .OrderByDescending(i => _items[i].Image.Height).ThenByDescending(i => _items[i].Image.Width).ToList();
        long area = 0;
        int widest = 1;
        foreach (var it in _items)
        {
            area += (long)(it.Image.Width + 2 * Pad) * (it.Image.Height + 2 * Pad);
            widest = Math.Max(widest, it.Image.Width + 2 * Pad);
        }
        int width = 64;
        while (width < widest || (long)width * width < area) width *= 2;

        var places = new (int X, int Y)[_items.Count];
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            var img = _items[i].Image;
            int w = img.Width + 2 * Pad, h = img.Height + 2 * Pad;
            if (x + w > width) { x = 0; y += shelf; shelf = 0; }
            places[i] = (x + Pad, y + Pad);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        int height = 1;
        while (height < y + shelf) height *= 2;

        var sheet = new Image(width, Math.Max(height, 1));
        var atlas = new Atlas(_name, sheet, _pixelSize, _point);
        for (int i = 0; i < _items.Count; i++)
        {
            var (name, img, border) = _items[i];
            var (px, py) = places[i];
            for (int sy = -Pad; sy < img.Height + Pad; sy++)
                for (int sx = -Pad; sx < img.Width + Pad; sx++)
                    sheet[px + sx, py + sy] = img[Math.Clamp(sx, 0, img.Width - 1), Math.Clamp(sy, 0, img.Height - 1)];
            atlas.Add(name, px, py, img.Width, img.Height, border);
        }
        return atlas;
    }
}
