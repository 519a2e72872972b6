using System.Text.Json;

namespace Vorn.Platform.Services;

/// <summary>
/// The app's storage directory: the platform's per-user data folder ($XDG_DATA_HOME or ~/.local/share on Linux,
/// %APPDATA% on Windows, ~/Library/Application Support on macOS) plus "vorn-brewery". The environment variable
/// VORN_DATA_DIR, or <see cref="Override"/>, replaces it (tests use temp folders).
/// </summary>
public static class AppStorage
{
    public const string FolderName = "vorn-brewery";
    public const string EnvironmentVariable = "VORN_DATA_DIR";

    /// <summary>A folder to use instead (null: the environment variable, then the platform's folder).</summary>
    public static string Override { get; set; }

    /// <summary>The storage directory, created when missing.</summary>
    public static string DataDirectory
    {
        get
        {
            var dir = Resolve();
            try { Directory.CreateDirectory(dir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                PlatformLog.Error($"cannot create the storage directory '{dir}': {e.Message}");
            }
            return dir;
        }
    }

    /// <summary>Where the storage directory is, without creating it (for lookups that must not touch the disk).</summary>
    internal static string ResolvedDirectory => Resolve();

    static string Resolve()
    {
        if (!string.IsNullOrWhiteSpace(Override)) return Path.GetFullPath(Override);
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        string baseDir;
        if (OperatingSystem.IsWindows())
            baseDir = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        else if (OperatingSystem.IsMacOS())
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support");
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.GetTempPath();
        return Path.Combine(baseDir, FolderName);
    }

    /// <summary>
    /// Where the app keeps what it can make again (the generated art): the platform's per-user cache folder
    /// ($XDG_CACHE_HOME or ~/.cache on Linux, %LOCALAPPDATA% on Windows, ~/Library/Caches on macOS) plus
    /// "vorn-brewery"; "cache" in the storage directory while VORN_DATA_DIR or <see cref="Override"/> moves it, so
    /// a run on a folder of its own leaves the user's folders alone. Not created here.
    /// </summary>
    public static string CacheDirectory
    {
        get
        {
            if (!string.IsNullOrWhiteSpace(Override) || !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(EnvironmentVariable)))
                return Path.Combine(Resolve(), "cache");
            string baseDir;
            if (OperatingSystem.IsWindows())
                baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            else if (OperatingSystem.IsMacOS())
                baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Caches");
            else
            {
                var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
                baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                    ? xdg
                    : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
            }
            if (string.IsNullOrEmpty(baseDir)) baseDir = Path.GetTempPath();
            return Path.Combine(baseDir, FolderName);
        }
    }

    internal static void Reset() => Override = null;
}

/// <summary>
/// Device-wide preferences: integer and text values by key, kept in "preferences.json" in the storage directory.
/// Loaded on first use; <see cref="Save"/> writes them (also done when the app quits or goes to the background).
/// A damaged file is set aside as "preferences.damaged.json" and the preferences start empty (logged).
/// A key holds one value: setting an int replaces a text and the other way round.
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";
    const string DamagedName = "preferences.damaged.json";

    static Dictionary<string, JsonElement> _values;
    static string _loadedFrom;
    static bool _dirty;

    static Dictionary<string, JsonElement> Values
    {
        get
        {
            // Every read checks where the file is (the storage folder may be changed, as tests do), but only the
            // path: the folder itself is made when the file is written, not on every read.
            var path = Path.Combine(AppStorage.ResolvedDirectory, FileName);
            if (_values == null || _loadedFrom != path) Load(path);
            return _values;
        }
    }

    public static string FilePath => Path.Combine(AppStorage.DataDirectory, FileName);

    public static bool HasKey(string key) => key != null && Values.ContainsKey(key);

    public static int GetInt(string key, int defaultValue = 0) =>
        key != null && Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        key != null && Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : defaultValue;

    public static void SetInt(string key, int value)
    {
        if (key == null) return;
        Values[key] = Element(w => w.WriteNumberValue(value));
        _dirty = true;
    }

    public static void SetString(string key, string value)
    {
        if (key == null) return;
        Values[key] = Element(w => w.WriteStringValue(value ?? ""));
        _dirty = true;
    }

    // A value written by the plain writer: the serializer's first use costs a frame's time building its metadata,
    // and setting a preference happens in the middle of play (the last game loaded is remembered at each load).
    static JsonElement Element(Action<Utf8JsonWriter> write)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(64);
        using (var writer = new Utf8JsonWriter(buffer))
            write(writer);
        using var doc = JsonDocument.Parse(buffer.WrittenMemory);
        return doc.RootElement.Clone();
    }

    public static void DeleteKey(string key)
    {
        if (key != null && Values.Remove(key)) _dirty = true;
    }

    public static void DeleteAll()
    {
        Values.Clear();
        _dirty = true;
    }

    public static bool IsDirty => _dirty;

    /// <summary>Writes the file (through a temporary file, so a crash mid-write keeps the old one). False when it cannot.</summary>
    public static bool Save()
    {
        var path = FilePath;
        var values = Values;
        var tmp = path + ".tmp";
        try
        {
            // An indented object with its keys in order, written by the plain writer (see Element).
            var buffer = new System.Buffers.ArrayBufferWriter<byte>(1024);
            using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                foreach (var pair in new SortedDictionary<string, JsonElement>(values, StringComparer.Ordinal))
                {
                    writer.WritePropertyName(pair.Key);
                    pair.Value.WriteTo(writer);
                }
                writer.WriteEndObject();
            }
            File.WriteAllBytes(tmp, buffer.WrittenSpan.ToArray());
            File.Move(tmp, path, overwrite: true);
            _dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Error($"cannot write the preferences to '{path}': {e.Message}");
            try { File.Delete(tmp); } catch (Exception) { }
            return false;
        }
    }

    /// <summary>Saves only when something changed since the last save.</summary>
    public static void SaveIfChanged() { if (_dirty) Save(); }

    static void Load(string path)
    {
        _loadedFrom = path;
        _dirty = false;
        _values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        if (!File.Exists(path)) return;
        try
        {
            var text = File.ReadAllText(path);
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file is not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind is JsonValueKind.Number or JsonValueKind.String)
                    _values[p.Name] = p.Value.Clone();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            var aside = Path.Combine(Path.GetDirectoryName(path) ?? ".", DamagedName);
            try { File.Copy(path, aside, overwrite: true); } catch (Exception) { }
            PlatformLog.Warning($"the preferences file '{path}' is damaged ({e.Message}); starting with empty preferences (the old file is kept as {DamagedName})");
        }
    }

    internal static void Reset()
    {
        _values = null;
        _loadedFrom = null;
        _dirty = false;
    }
}
