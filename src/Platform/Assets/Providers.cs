/*
 * Fetches resource bytes from disk and decodes WAV data into float samples. In FolderProvider both
 * Read and TemplatePaths go through Locate, which turns a resource path into a full path under the
 * root or refuses it with null. Resources asks its providers in turn until one returns bytes, and
 * passes those of a sound to WavReader, whose result carries either a clip or an error text.
 * FolderProvider keeps nothing but its root, which Resources.ParseTemplatesAhead relies on when it
 * calls Read from several threads.
 */
namespace Vorn.Platform.Assets;

/// <summary>A place resources are read from by path (no extension: "Prefabs/Menus/ModalBase", "Meta/flavors").</summary>
public interface IResourceProvider
{
    /// <summary>The bytes of the resource at <paramref name="path"/> with the first of <paramref name="extensions"/>
    /// that exists ("" = the path as it is); null when there is none.</summary>
    byte[] Read(string path, IReadOnlyList<string> extensions);
}

/// <summary>
/// Resources from a folder on disk (the repository's assets/ folder, or a shipped copy). Paths that try to leave the
/// folder (rooted, "..") are refused.
/// </summary>
public sealed class FolderProvider : IResourceProvider
{
    /// <summary>
    /// Absolute and ending in a separator; Locate's prefix test and the cutting in TemplatePaths
    /// depend on both.
    /// </summary>
    readonly string _root;

    public FolderProvider(string root)
    {
        _root = Path.GetFullPath(root);
        // Without the separator, a root /data/assets would also match /data/assets2/x.
        if (!_root.EndsWith(Path.DirectorySeparatorChar)) _root += Path.DirectorySeparatorChar;
    }

    public string Root => _root;

    public byte[] Read(string path, IReadOnlyList<string> extensions)
    {
        var baseFile = Locate(path);
        if (baseFile == null) return null;
        // The order of the extensions decides which file wins when several exist.
        foreach (var ext in extensions)
        {
            var file = baseFile + ext;
            try
            {
                if (File.Exists(file)) return File.ReadAllBytes(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A file that exists but cannot be read ends the search here; later extensions are
                // not tried.
                PlatformLog.Warning($"cannot read resource '{file}': {e.Message}");
                return null;
            }
        }
        return null;
    }

    /// <summary>The template paths (as resources name them, without extension) of the YAML files under <paramref name="folder"/>.</summary>
    public IEnumerable<string> TemplatePaths(string folder)
    {
        // As an iterator, this runs only once the result is enumerated. An empty folder name is
        // refused by Locate and so yields nothing.
        var dir = Locate(folder);
        if (dir == null || !Directory.Exists(dir)) yield break;
        foreach (var file in Directory.EnumerateFiles(dir, "*.*", SearchOption.AllDirectories))
        {
            string ext = file.EndsWith(".yaml", StringComparison.Ordinal) ? ".yaml" : file.EndsWith(".yml", StringComparison.Ordinal) ? ".yml" : null;
            // Animation clips are YAML too, but not templates.
            if (ext == null || file.EndsWith(".clip" + ext, StringComparison.Ordinal)) continue;
            // Cuts off root and extension to give the key LoadTemplate uses: with root
            // /data/assets/ (13 characters), /data/assets/Prefabs/Menu.yaml (30) leaves 30 - 13 -
            // 5 = 12, Prefabs/Menu. A .yaml and a .yml of the same name give the same path twice.
            yield return file.Substring(_root.Length, file.Length - _root.Length - ext.Length).Replace(Path.DirectorySeparatorChar, '/');
        }
    }

    string Locate(string path)
    {
        // Path.Combine would drop the root for a rooted path, and GetFullPath throws on a null
        // character.
        if (string.IsNullOrEmpty(path) || path.Contains('\0') || Path.IsPathRooted(path)) return null;
        // Only a whole ".." segment is refused; a name like "a..b" passes.
        foreach (var part in path.Split('/', '\\'))
            if (part == "..") return null;
        var full = Path.GetFullPath(Path.Combine(_root, path.Replace('/', Path.DirectorySeparatorChar)));
        return full.StartsWith(_root, StringComparison.Ordinal) ? full : null;
    }
}

/// <summary>Reads PCM WAV files (8/16/24/32-bit integer or 32-bit float) into clips.</summary>
public static class WavReader
{
    /// <summary>
    /// Walks the chunks until the first data chunk and decodes that one; later chunks are ignored.
    /// </summary>
    public static AudioClipResult Read(string name, byte[] data)
    {
        try
        {
            if (data == null || data.Length < 12 || !Tag(data, 0, "RIFF") || !Tag(data, 8, "WAVE")) return AudioClipResult.Fail("not a WAV file");
            int pos = 12, channels = 0, rate = 0, bits = 0, format = 0;
            while (pos + 8 <= data.Length)
            {
                int size = BitConverter.ToInt32(data, pos + 4);
                int body = pos + 8;
                // A size that is negative or runs past the end is cut to the bytes left, so a
                // truncated file yields the sound it still has.
                if (size < 0 || body + size > data.Length) size = data.Length - body;
                if (Tag(data, pos, "fmt ") && size >= 16)
                {
                    format = BitConverter.ToUInt16(data, body);
                    channels = BitConverter.ToUInt16(data, body + 2);
                    rate = BitConverter.ToInt32(data, body + 4);
                    bits = BitConverter.ToUInt16(data, body + 14);
                    // In the extensible format the real format code is the first two bytes of the
                    // sub-format, at offset 24, hence the 26 bytes needed.
                    if (format == 0xFFFE && size >= 26) format = BitConverter.ToUInt16(data, body + 24);
                }
                else if (Tag(data, pos, "data"))
                {
                    // Channels is still 0 when data comes before the format chunk, so such a file
                    // fails here.
                    if (channels < 1 || channels > 8 || rate <= 0 || (format != 1 && format != 3)) return AudioClipResult.Fail("unsupported WAV format");
                    int bytesPer = bits / 8;
                    if (bytesPer < 1 || bytesPer > 4 || (format == 3 && bits != 32)) return AudioClipResult.Fail("unsupported WAV sample size");
                    // Keeps whole frames only: 10 bytes of 16-bit stereo give 10 / 2 / 2 * 2 = 4
                    // samples, and the last 2 bytes are dropped.
                    int count = size / bytesPer / channels * channels;
                    var samples = new float[count];
                    for (int i = 0; i < count; i++)
                    {
                        int o = body + i * bytesPer;
                        // Integers are divided by half their range, giving -1 up to just below 1;
                        // 8-bit data is unsigned, with silence at 128. The top byte of a 24-bit
                        // sample is read as signed to carry the sign: 00 00 80 gives -8388608, so
                        // -1. Floats are taken unchanged.
                        samples[i] = format == 3 ? BitConverter.ToSingle(data, o) : bytesPer switch
                        {
                            1 => (data[o] - 128) / 128f,
                            2 => BitConverter.ToInt16(data, o) / 32768f,
                            3 => ((data[o] | (data[o + 1] << 8) | ((sbyte)data[o + 2] << 16))) / 8388608f,
                            _ => BitConverter.ToInt32(data, o) / 2147483648f,
                        };
                    }
                    return AudioClipResult.Ok(new Backend.AudioClip { Name = name, SampleRate = rate, Channels = channels, Samples = samples });
                }
                // Chunks are padded to even length, so a size of 5 moves on by 6.
                pos = body + size + (size & 1);
            }
            return AudioClipResult.Fail("no sound data in WAV file");
        }
        catch (ArgumentException) { return AudioClipResult.Fail("damaged WAV file"); }
    }

    static bool Tag(byte[] d, int at, string tag) =>
        at + 4 <= d.Length && d[at] == tag[0] && d[at + 1] == tag[1] && d[at + 2] == tag[2] && d[at + 3] == tag[3];
}

/// <summary>
/// Ok leaves Error null and Fail leaves Clip null; LoadAudio tests Clip to tell them apart.
/// </summary>
public readonly record struct AudioClipResult(Backend.AudioClip Clip, string Error)
{
    public static AudioClipResult Ok(Backend.AudioClip c) => new(c, null);
    public static AudioClipResult Fail(string e) => new(null, e);
}
