using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Vorn.Platform.Assets;
using Vorn.Platform.Backend;
using Vorn.Platform.Rendering;

namespace Vorn.Platform.Art;

/// <summary>
/// The generated art and sounds kept on disk between runs, so a start reads them back instead of drawing and
/// synthesising them again (a few milliseconds against a few hundred). Each set is one file in <see cref="Folder"/>,
/// stamped with the build of the code that draws it (these painters and the game's code that called them) and the
/// text of the grid files it was drawn from: a new build of either or changed grids draw the set again and replace
/// the file. A missing, damaged or stale file is simply drawn again.
/// The file is written in the background, beside its target and moved over it, so a start never waits for it and a
/// run cut short leaves the old file or none. With no folder (the headless host, tests) nothing is read or written.
/// </summary>
public static class ArtCache
{
    const int FormatVersion = 1;
    static readonly byte[] Magic = "VORNART1"u8.ToArray();

    /// <summary>Where the sets live; null caches nothing. The window host sets the app's cache folder.</summary>
    public static string Folder { get; set; }

    static readonly List<Task> _writes = new();

    internal static void Reset()
    {
        WaitForWrites();
        Folder = null;
    }

    /// <summary>Waits until the sets being written have reached their files (tests, and before a folder goes).</summary>
    public static void WaitForWrites()
    {
        Task[] pending;
        lock (_writes)
        {
            pending = _writes.ToArray();
            _writes.Clear();
        }
        try { Task.WaitAll(pending); }
        catch (AggregateException) { }
    }

    /// <summary>The atlases of a set: read from its file when it is current, otherwise drawn by <paramref name="draw"/> and stored.</summary>
    public static IReadOnlyList<Atlas> Atlases(string set, string inputs, Func<IReadOnlyList<Atlas>> draw) =>
        Get(set, inputs, draw, WriteAtlases, ReadAtlases);

    /// <summary>The sounds of a set, in the same way.</summary>
    public static IReadOnlyList<AudioClip> Sounds(string set, string inputs, Func<IReadOnlyList<AudioClip>> synthesise) =>
        Get(set, inputs, synthesise, WriteSounds, ReadSounds);

    static IReadOnlyList<T> Get<T>(string set, string inputs, Func<IReadOnlyList<T>> make,
        Action<BinaryWriter, IReadOnlyList<T>> write, Func<BinaryReader, IReadOnlyList<T>> read)
    {
        string folder = Folder;
        if (string.IsNullOrEmpty(folder))
            return make();
        string path = Path.Combine(folder, set + ".art");
        string stamp = Stamp(make.Method.Module, inputs);
        var cached = TryRead(path, stamp, read);
        if (cached != null)
            return cached;
        var made = make();
        var task = Task.Run(() => TryWrite(folder, path, stamp, made, write));
        lock (_writes)
        {
            _writes.RemoveAll(t => t.IsCompleted);
            _writes.Add(task);
        }
        return made;
    }

    // The build of the drawing code and what it drew from. The set's own drawing lives where its draw function was
    // written (the game's art), the painters it draws with live here: a new build of either draws the set again.
    static string Stamp(Module drawnBy, string inputs)
    {
        var painters = typeof(ArtCache).Assembly.ManifestModule.ModuleVersionId;
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(painters.ToString("N") + "\n" + drawnBy.ModuleVersionId.ToString("N")
            + "\n" + (inputs ?? "")));
        return Convert.ToHexString(hash);
    }

    static IReadOnlyList<T> TryRead<T>(string path, string stamp, Func<BinaryReader, IReadOnlyList<T>> read)
    {
        try
        {
            if (!File.Exists(path))
                return null;
            using var r = new BinaryReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16), Encoding.UTF8);
            if (!r.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic) || r.ReadInt32() != FormatVersion || r.ReadString() != stamp)
                return null;
            return read(r);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException or FormatException or ArgumentException or OverflowException)
        {
            PlatformLog.Info($"art cache: '{path}' cannot be read ({e.Message}); drawing it again");
            return null;
        }
    }

    static void TryWrite<T>(string folder, string path, string stamp, IReadOnlyList<T> items, Action<BinaryWriter, IReadOnlyList<T>> write)
    {
        string temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            using (var w = new BinaryWriter(new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16), Encoding.UTF8))
            {
                w.Write(Magic);
                w.Write(FormatVersion);
                w.Write(stamp);
                write(w, items);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Info($"art cache: '{path}' cannot be written ({e.Message}); the next start draws it again");
            try { if (File.Exists(temp)) File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    // ---------------------------------------------------------------- atlases

    static void WriteAtlases(BinaryWriter w, IReadOnlyList<Atlas> atlases)
    {
        w.Write(atlases.Count);
        foreach (var a in atlases)
        {
            w.Write(a.Name);
            w.Write(a.PixelSize);
            w.Write(a.PointFiltered);
            w.Write(a.Image.Width);
            w.Write(a.Image.Height);
            w.Write(a.Image.Pixels);
            w.Write(a.Sprites.Count);
            foreach (var s in a.Sprites)
            {
                w.Write(s.Name);
                w.Write(s.X);
                w.Write(s.Y);
                w.Write(s.Width);
                w.Write(s.Height);
                w.Write(s.Border.Left);
                w.Write(s.Border.Top);
                w.Write(s.Border.Right);
                w.Write(s.Border.Bottom);
            }
        }
    }

    static IReadOnlyList<Atlas> ReadAtlases(BinaryReader r)
    {
        int count = r.ReadInt32();
        if (count < 0 || count > 256)
            throw new FormatException("bad atlas count");
        var atlases = new Atlas[count];
        for (int i = 0; i < count; i++)
        {
            string name = r.ReadString();
            float pixelSize = r.ReadSingle();
            bool point = r.ReadBoolean();
            int width = r.ReadInt32(), height = r.ReadInt32();
            if (width <= 0 || height <= 0 || width > 16384 || height > 16384)
                throw new FormatException("bad atlas size");
            var image = new Image(width, height);
            r.BaseStream.ReadExactly(image.Pixels);
            var atlas = new Atlas(name, image, pixelSize, point);
            int sprites = r.ReadInt32();
            if (sprites < 0)
                throw new FormatException("bad sprite count");
            for (int s = 0; s < sprites; s++)
            {
                string sprite = r.ReadString();
                int x = r.ReadInt32(), y = r.ReadInt32(), sw = r.ReadInt32(), sh = r.ReadInt32();
                var border = new Borders(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
                if (!atlas.Add(sprite, x, y, sw, sh, border))
                    throw new FormatException("bad sprite " + sprite);
            }
            atlases[i] = atlas;
        }
        return atlases;
    }

    // ---------------------------------------------------------------- sounds

    static void WriteSounds(BinaryWriter w, IReadOnlyList<AudioClip> clips)
    {
        w.Write(clips.Count);
        foreach (var c in clips)
        {
            w.Write(c.Name ?? "");
            w.Write(c.SampleRate);
            w.Write(c.Channels);
            w.Write(c.Samples.Length);
            w.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(c.Samples.AsSpan()));
        }
    }

    static IReadOnlyList<AudioClip> ReadSounds(BinaryReader r)
    {
        int count = r.ReadInt32();
        if (count < 0 || count > 4096)
            throw new FormatException("bad sound count");
        var clips = new AudioClip[count];
        for (int i = 0; i < count; i++)
        {
            string name = r.ReadString();
            int rate = r.ReadInt32(), channels = r.ReadInt32(), length = r.ReadInt32();
            if (rate <= 0 || channels <= 0 || length < 0 || length > 64 * 1024 * 1024)
                throw new FormatException("bad sound " + name);
            var samples = new float[length];
            r.BaseStream.ReadExactly(System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples.AsSpan()));
            clips[i] = new AudioClip { Name = name, SampleRate = rate, Channels = channels, Samples = samples };
        }
        return clips;
    }
}
