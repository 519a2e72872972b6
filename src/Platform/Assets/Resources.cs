using System.Collections.Concurrent;
using System.Text;
using Vorn.Platform.Backend;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;

namespace Vorn.Platform.Assets;

/// <summary>
/// The resource store: object templates, sprites (from atlases), audio clips, animation clips, and text and byte
/// assets, by path without extension ("Prefabs/Menus/ModalBase", "Audio/tick", "Meta/flavors").
/// <para>
/// Lookups try in-memory registrations first (generated art and sounds, tests), then the registered providers in
/// the order they were added. Parsed templates, clips and sounds are cached, so repeated loads are cheap.
/// A missing template is logged and gives null; the other loads give null silently (their callers log).
/// </para>
/// </summary>
public static class Resources
{
    static readonly List<IResourceProvider> _providers = new();
    static readonly Dictionary<string, Template> _templates = new();
    static readonly Dictionary<string, AnimationClip> _clips = new();
    static readonly Dictionary<string, AudioClip> _audio = new();
    static readonly Dictionary<string, string> _texts = new();
    static readonly Dictionary<string, byte[]> _bytes = new();
    static readonly HashSet<string> _missing = new();
    static readonly Dictionary<string, Atlas> _atlases = new();
    static readonly Dictionary<string, AtlasSprite> _sprites = new();

    static readonly string[] TemplateExt = { ".yaml", ".yml" };
    static readonly string[] ClipExt = { ".clip.yaml", ".yaml", ".yml" };
    static readonly string[] AudioExt = { ".wav" };
    static readonly string[] TextExt = { "", ".txt", ".json", ".yaml", ".yml", ".bytes" };
    static readonly string[] BytesExt = { "", ".bytes", ".bin", ".txt", ".json" };

    /// <summary>Rises whenever an atlas is registered, so sprites find their regions again.</summary>
    public static int SpriteVersion { get; private set; }

    // ---------------------------------------------------------------- providers and registrations

    public static void AddProvider(IResourceProvider provider)
    {
        if (provider == null) return;
        _providers.Add(provider);
        _missing.Clear();
    }

    /// <summary>Serves resources from a folder on disk (e.g. the repository's assets/ folder).</summary>
    public static void AddFolder(string root) => AddProvider(new FolderProvider(root));

    /// <summary>Registers a template from YAML text (a test's fixture, a generated layout). False when it does not parse.</summary>
    public static bool RegisterTemplate(string path, string yaml)
    {
        path = Normalize(path);
        var t = TemplateLoader.Parse(path, yaml);
        if (t == null) return false;
        _templates[path] = t;
        _missing.Remove("t:" + path);
        return true;
    }

    public static void RegisterClip(string path, AnimationClip clip)
    {
        path = Normalize(path);
        if (clip == null) return;
        _clips[path] = clip;
        _missing.Remove("c:" + path);
    }

    /// <summary>Registers a sound ("Audio/tick"); its <see cref="AudioClip.Name"/> is filled from the path when empty.</summary>
    public static void RegisterAudio(string path, AudioClip clip)
    {
        path = Normalize(path);
        if (clip?.Samples == null) return;
        _audio[path] = string.IsNullOrEmpty(clip.Name)
            ? new AudioClip { Name = TemplateLoader.LastSegment(path), SampleRate = clip.SampleRate, Channels = clip.Channels, Samples = clip.Samples }
            : clip;
        _missing.Remove("a:" + path);
    }

    public static void RegisterText(string path, string text)
    {
        path = Normalize(path);
        _texts[path] = text ?? "";
        _missing.Remove("x:" + path);
    }

    public static void RegisterBytes(string path, byte[] bytes)
    {
        path = Normalize(path);
        _bytes[path] = bytes ?? Array.Empty<byte>();
        _missing.Remove("b:" + path);
    }

    /// <summary>
    /// Uploads the atlas image to the texture store and makes its sprites findable by name. An atlas of the same
    /// name replaces the earlier one. A sprite name found in two atlases resolves to the later one (logged).
    /// </summary>
    public static Atlas RegisterAtlas(Atlas atlas)
    {
        if (atlas == null) return null;
        // The same atlas registered again in the same world keeps its texture.
        if (_atlases.TryGetValue(atlas.Name, out var same) && same == atlas && Graphics.Textures.Get(atlas.Texture) == atlas.Image) return atlas;
        if (_atlases.TryGetValue(atlas.Name, out var old))
            foreach (var s in old.Sprites) if (_sprites.TryGetValue(s.Name, out var cur) && cur.Atlas == old) _sprites.Remove(s.Name);
        atlas.Texture = Graphics.Textures.Add(atlas.Image, atlas.PointFiltered);
        _atlases[atlas.Name] = atlas;
        foreach (var s in atlas.Sprites)
        {
            if (_sprites.TryGetValue(s.Name, out var other) && other.Atlas != atlas)
                PlatformLog.Warning($"sprite '{s.Name}' of atlas '{atlas.Name}' hides the one of atlas '{other.Atlas.Name}'");
            _sprites[s.Name] = s;
        }
        SpriteVersion++;
        return atlas;
    }

    public static Atlas FindAtlas(string name) => name != null && _atlases.TryGetValue(name, out var a) ? a : null;

    /// <summary>A sprite by name from the registered atlases; null when none has it.</summary>
    public static AtlasSprite FindSprite(string name) => name != null && _sprites.TryGetValue(name, out var s) ? s : null;

    // ---------------------------------------------------------------- loading

    /// <summary>The template at a path; null (and logged) when there is none or it cannot be read.</summary>
    public static Template LoadTemplate(string path)
    {
        path = Normalize(path);
        if (path.Length == 0) { PlatformLog.Warning("template path is empty"); return null; }
        if (_templates.TryGetValue(path, out var t)) return t;
        if (_parsedAhead.TryRemove(path, out t)) { _templates[path] = t; return t; }
        if (!_missing.Contains("t:" + path))
        {
            var data = ReadProviders(path, TemplateExt);
            if (data != null)
            {
                t = TemplateLoader.Parse(path, Decode(data));
                // A parse ahead that was too late for this one is not kept twice.
                _parsedAhead.TryRemove(path, out _);
                if (t != null) { _templates[path] = t; return t; }
            }
            _missing.Add("t:" + path);
        }
        PlatformLog.Warning($"template not found: {path}");
        return null;
    }

    // Templates parsed on background threads, waiting to be taken into the cache by the main thread.
    static ConcurrentDictionary<string, Template> _parsedAhead = new(StringComparer.Ordinal);

    /// <summary>
    /// Reads and parses, on background threads, every template the folders hold under <paramref name="folder"/> that
    /// is not parsed yet, so that the screens built next find their templates ready (a big screen's takes longer to
    /// parse than a frame lasts). Each is taken into the cache when it is first asked for. The task ends when all
    /// are parsed; a template that does not parse is left for its first load, which reports it.
    /// </summary>
    public static Task ParseTemplatesAhead(string folder)
    {
        var providers = _providers.ToArray();
        var known = new HashSet<string>(_templates.Keys, StringComparer.Ordinal);
        known.UnionWith(_missing.Where(m => m.StartsWith("t:", StringComparison.Ordinal)).Select(m => m[2..]));
        var into = _parsedAhead;
        return Task.Run(() =>
        {
            var paths = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var provider in providers)
            {
                if (provider is FolderProvider folders)
                    paths.UnionWith(folders.TemplatePaths(folder));
            }
            paths.ExceptWith(known);
            paths.ExceptWith(into.Keys);
            var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };
            Parallel.ForEach(paths, options, path =>
            {
                byte[] data = null;
                foreach (var p in providers)
                {
                    data = p.Read(path, TemplateExt);
                    if (data != null) break;
                }
                var t = data == null ? null : TemplateLoader.Parse(path, Decode(data));
                if (t != null)
                    into.TryAdd(path, t);
            });
        });
    }

    /// <summary>
    /// Makes a fresh instance of the template under <paramref name="parent"/> (or at the top of the scene), named after
    /// the last segment of the path. Null (and logged) when the template is missing.
    /// </summary>
    public static Node Instantiate(string path, Node parent = null)
    {
        var t = LoadTemplate(path);
        if (t == null) return null;
        if (parent != null && parent.IsDestroyed) { PlatformLog.Warning($"cannot make '{path}' under a destroyed object"); return null; }
        return TemplateBuilder.Instantiate(t, parent, TemplateLoader.LastSegment(Normalize(path)));
    }

    public static AnimationClip LoadClip(string path)
    {
        path = Normalize(path);
        if (_clips.TryGetValue(path, out var c)) return c;
        if (_missing.Contains("c:" + path)) return null;
        var data = ReadProviders(path, ClipExt);
        c = data == null ? null : ClipLoader.Parse(TemplateLoader.LastSegment(path), Decode(data), path);
        if (c == null) { _missing.Add("c:" + path); return null; }
        _clips[path] = c;
        return c;
    }

    public static AudioClip LoadAudio(string path)
    {
        path = Normalize(path);
        if (_audio.TryGetValue(path, out var a)) return a;
        if (_missing.Contains("a:" + path)) return null;
        var data = ReadProviders(path, AudioExt);
        if (data != null)
        {
            var r = WavReader.Read(TemplateLoader.LastSegment(path), data);
            if (r.Clip != null) { _audio[path] = r.Clip; return r.Clip; }
            PlatformLog.Warning($"sound '{path}': {r.Error}");
        }
        _missing.Add("a:" + path);
        return null;
    }

    public static string LoadText(string path)
    {
        path = Normalize(path);
        if (_texts.TryGetValue(path, out var s)) return s;
        if (_bytes.TryGetValue(path, out var b)) return Decode(b);
        if (_missing.Contains("x:" + path)) return null;
        var data = ReadProviders(path, TextExt);
        if (data == null) { _missing.Add("x:" + path); return null; }
        return Decode(data);
    }

    /// <summary>The bytes of an asset (a fresh copy each call, so callers may change it).</summary>
    public static byte[] LoadBytes(string path)
    {
        path = Normalize(path);
        if (_bytes.TryGetValue(path, out var b)) return (byte[])b.Clone();
        if (_texts.TryGetValue(path, out var s)) return Encoding.UTF8.GetBytes(s);
        if (_missing.Contains("b:" + path)) return null;
        var data = ReadProviders(path, BytesExt);
        if (data == null) _missing.Add("b:" + path);
        return data;
    }

    static byte[] ReadProviders(string path, IReadOnlyList<string> ext)
    {
        foreach (var p in _providers)
        {
            var d = p.Read(path, ext);
            if (d != null) return d;
        }
        return null;
    }

    static string Decode(byte[] data) => new UTF8Encoding(false).GetString(data).TrimStart('\uFEFF');

    static string Normalize(string path) => (path ?? "").Trim().Replace('\\', '/').Trim('/');

    internal static void Reset()
    {
        _providers.Clear();
        _templates.Clear();
        _clips.Clear();
        _audio.Clear();
        _texts.Clear();
        _bytes.Clear();
        _missing.Clear();
        _atlases.Clear();
        _sprites.Clear();
        // What a parse ahead still running hands over goes to the old set, never to the next world's cache.
        _parsedAhead = new ConcurrentDictionary<string, Template>(StringComparer.Ordinal);
        SpriteVersion++;
    }
}
