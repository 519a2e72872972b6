using Vorn.Platform.Assets;
using Vorn.Tests.Support;
using VornData;

namespace Vorn.Data.Tests.Store;

/// <summary>
/// A temp storage folder, in-memory content resources (served through the platform's resource store) and the stores'
/// seams wired to stand-ins that point at them, for one test.
/// Every store is emptied before and after, so tests see no rows of another test.
/// </summary>
public sealed class StoreFixture : IDisposable
{
    public readonly string Dir = Directory.CreateTempSubdirectory("vorn-store-").FullName;
    public readonly Dictionary<string, byte[]> Content = new();
    /// <summary>The stand-ins the stores' seams are wired to for this test.</summary>
    public readonly DataStandIns StandIns;
    readonly int _savedMax = Loom.maxThreads;

    public StoreFixture(int maxThreads = 2)
    {
        ResetStores();
        Loom.maxThreads = maxThreads;
        Vorn.Platform.Platform.Reset();
        Resources.AddProvider(new ContentProvider(Content));
        StandIns = DataStandIns.Wire();
        StandIns.Host.Folder = Dir;
    }

    /// <summary>The id of the loaded game (-1: none).</summary>
    public int Pid
    {
        get => StandIns.Host.Pid;
        set => StandIns.Host.Pid = value;
    }

    /// <summary>Whether device reads take the backup files.</summary>
    public bool FromBackup
    {
        get => StandIns.Host.FromBackup;
        set => StandIns.Host.FromBackup = value;
    }

    /// <summary>The content of the test, as the resource store finds it.</summary>
    sealed class ContentProvider : IResourceProvider
    {
        readonly Dictionary<string, byte[]> _content;

        public ContentProvider(Dictionary<string, byte[]> content) => _content = content;

        public byte[] Read(string path, IReadOnlyList<string> extensions) => _content.TryGetValue(path, out var b) ? b : null;
    }

    public static void ResetStores() => DataReset.ResetAll();

    public string PathOf(string name) => Path.Combine(Dir, name);

    public string SlotPath<T>(MetaManager<T> store, int pid) where T : Meta, new() => PathOf(store.GetProtoFileName(pid));

    public static byte[] Seal<T>(int version, int nextId, IEnumerable<T> rows) where T : Meta =>
        new SimpleAES().EncryptBytes(MetaHelper.EncodeContainer(new DOMetaManager<T>
        {
            versionNumber = version,
            nextUniqueId = nextId,
            array = rows?.ToList(),
        }));

    public static DOMetaManager<T> Open<T>(byte[] stored) where T : Meta =>
        MetaHelper.DecodeContainer<T>(new SimpleAES().DecryptBytes(stored));

    /// <summary>Ships content rows for a store.</summary>
    public void SetContent<T>(MetaManager<T> store, int version, params T[] rows) where T : Meta, new() =>
        Content[MetaHelper.ContentResourcePath(MetaHelper.Stem(store.Filename))] = Seal(version, 0, rows);

    /// <summary>Writes a game's slot file for a store as a save would.</summary>
    public void WriteSlot<T>(MetaManager<T> store, int pid, int version, params T[] rows) where T : Meta, new() =>
        File.WriteAllBytes(SlotPath(store, pid), Seal(version, 0, rows));

    public DOMetaManager<T> ReadSlot<T>(MetaManager<T> store, int pid) where T : Meta, new()
    {
        Loom.Flush();
        return Open<T>(File.ReadAllBytes(SlotPath(store, pid)));
    }

    /// <summary>Loads a store for game <paramref name="pid"/> and gives the game-loaded notice.</summary>
    public bool Load(ISaveable store, int pid)
    {
        Pid = pid;
        bool ok = store.Load();
        StandIns.Host.GiveLoadedNotice();
        return ok;
    }

    public void Dispose()
    {
        ResetStores();
        StandIns.Host.ClearLoadedNotice();
        Loom.maxThreads = _savedMax;
        StandIns.Host.Pid = -1;
        StandIns.Host.FromBackup = false;
        Vorn.Platform.Platform.Reset();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
