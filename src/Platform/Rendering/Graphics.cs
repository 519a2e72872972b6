using Vorn.Platform.Text;

namespace Vorn.Platform.Rendering;

/// <summary>The textures and fonts of the running game, handed to the backend with every frame.</summary>
public static class Graphics
{
    static FontFace _default;
    // The default font file is looked up and read once per process; each reset makes a new face in the new store.
    static FontMetrics _defaultMetrics;
    static string _defaultPath;
    static bool _located;
    static readonly object _lock = new();

    public static TextureStore Textures { get; private set; } = new();
    public static FontStore Fonts { get; private set; } = new();

    /// <summary>The font labels use unless told otherwise (DejaVu Sans where found, else the backend's built-in font).</summary>
    public static FontFace DefaultFont
    {
        get
        {
            if (_default != null) return _default;
            lock (_lock)
            {
                if (!_located)
                {
                    _located = true;
                    var probe = FontLoader.LoadDefault(new FontStore());
                    _defaultPath = probe.Path;
                    _defaultMetrics = probe.Metrics ?? FontMetrics.Fallback;
                }
            }
            _default = Fonts.Add(new FontFace { Path = _defaultPath, Metrics = _defaultMetrics });
            return _default;
        }
        set => _default = value;
    }

    /// <summary>Adds a font from a TTF file (the built-in font, logged, when it cannot be read).</summary>
    public static FontFace LoadFont(string path) => FontLoader.Load(Fonts, path);

    internal static void Reset()
    {
        Textures = new TextureStore();
        Fonts = new FontStore();
        _default = null;
        TextLog.Warning = PlatformLog.Warning;
    }
}
