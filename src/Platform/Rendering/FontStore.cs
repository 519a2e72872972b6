namespace Vorn.Platform.Rendering;

/// <summary>A font the backend rasterises: the TTF file and the codepoints the game's texts need.</summary>
public sealed class FontFace
{
    public int Id { get; internal set; }
    /// <summary>Full path of the TTF file; null means the backend's built-in font.</summary>
    public string Path { get; init; }
    /// <summary>Glyph metrics read from the same file, used to lay out text; null means the fallback metrics.</summary>
    public Text.FontMetrics Metrics { get; init; }
    readonly HashSet<int> _codepoints = new();
    /// <summary>Rises whenever a codepoint is added, so the backend knows to rebuild its glyph atlas.</summary>
    public int Version { get; private set; }

    public IReadOnlyCollection<int> Codepoints => _codepoints;

    /// <summary>Marks a codepoint as needed; true when it was new.</summary>
    public bool Require(int codepoint)
    {
        if (!_codepoints.Add(codepoint)) return false;
        Version++;
        return true;
    }
}

public sealed class FontStore
{
    readonly List<FontFace> _faces = new();
    public IReadOnlyList<FontFace> Faces => _faces;

    public FontFace Add(FontFace face)
    {
        face.Id = _faces.Count;
        _faces.Add(face);
        return face;
    }

    public FontFace Get(int id) => id >= 0 && id < _faces.Count ? _faces[id] : null;
}
