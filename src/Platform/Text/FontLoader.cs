using Vorn.Platform.Rendering;

namespace Vorn.Platform.Text;

/// <summary>Adds fonts to a <see cref="FontStore"/> with their metrics, falling back to the backend's built-in font.</summary>
public static class FontLoader
{
    /// <summary>
    /// Reads the TTF at <paramref name="path"/> and adds a face for it. When the file is missing or damaged the
    /// reason is logged and a face for the backend's built-in font is added instead (Path null, fallback metrics),
    /// so callers always get a usable face.
    /// </summary>
    public static FontFace Load(FontStore store, string path)
    {
        ArgumentNullException.ThrowIfNull(store);
        var metrics = TtfReader.Load(path, out string error);
        if (metrics == null)
        {
            TextLog.Warn("Using the built-in font: " + error);
            return store.Add(new FontFace { Path = null, Metrics = FontMetrics.Fallback });
        }
        return store.Add(new FontFace { Path = path, Metrics = metrics });
    }

    /// <summary>The default font (<see cref="FontLocator.FindDefault"/>), or the built-in font when none is found.</summary>
    public static FontFace LoadDefault(FontStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        string path = FontLocator.FindDefault();
        if (path == null)
        {
            TextLog.Warn("No default font file found; using the built-in font.");
            return store.Add(new FontFace { Path = null, Metrics = FontMetrics.Fallback });
        }
        return Load(store, path);
    }
}
