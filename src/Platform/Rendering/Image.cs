namespace Vorn.Platform.Rendering;

/// <summary>An RGBA8 image in memory, rows top to bottom. Atlases, generated art and screenshots use it.</summary>
public sealed class Image
{
    public readonly int Width, Height;
    public readonly byte[] Pixels;

    public Image(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "image sides must be positive");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public Color32 this[int x, int y]
    {
        get { int i = (y * Width + x) * 4; return new Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]); }
        set { int i = (y * Width + x) * 4; Pixels[i] = value.R; Pixels[i + 1] = value.G; Pixels[i + 2] = value.B; Pixels[i + 3] = value.A; }
    }
}

/// <summary>
/// The textures the platform knows, by id. The backend uploads a texture the first time a draw command names it
/// and again whenever its <see cref="Version"/> changes. Id 0 is reserved for the 1x1 white texel.
/// </summary>
public sealed class TextureStore
{
    readonly List<Image> _images = new() { null };
    readonly List<int> _versions = new() { 0 };
    readonly List<bool> _point = new() { false };

    public int Count => _images.Count;

    public int Add(Image image) => Add(image, pointFilter: false);

    /// <summary>Adds a texture; <paramref name="pointFilter"/> asks the backend to sample it without smoothing (pixel art).</summary>
    public int Add(Image image, bool pointFilter)
    {
        _images.Add(image ?? throw new ArgumentNullException(nameof(image)));
        _versions.Add(1);
        _point.Add(pointFilter);
        return _images.Count - 1;
    }

    /// <summary>True when the texture is to be sampled with point (nearest) filtering; false for smooth filtering.</summary>
    public bool IsPointFiltered(int id) => id > 0 && id < _point.Count && _point[id];

    /// <summary>The image of a texture; null for id 0 (the white texel) or an unknown id.</summary>
    public Image Get(int id) => id > 0 && id < _images.Count ? _images[id] : null;

    public int Version(int id) => id > 0 && id < _versions.Count ? _versions[id] : 0;

    /// <summary>Call after changing an image's pixels so the backend uploads it again.</summary>
    public void Touch(int id) { if (id > 0 && id < _versions.Count) _versions[id]++; }
}
