using VornData;

namespace Vorn.Data.Tests.Store;

/// <summary>
/// A temp storage folder, in-memory content resources and the hooks pointed at them, for one test.
/// Every store is emptied before and after, so tests see no rows of another test.
/// </summary>
public sealed class StoreFixture : IDisposable
{
    public readonly string Dir = Directory.CreateTempSubdirectory("vorn-store-").FullName;
    public readonly Dictionary<string, byte[]> Content = new();
    public int Pid = -1;
    public bool FromBackup;
    readonly int _savedMax = Loom.maxThreads;

    public StoreFixture(int maxThreads = 2)
    {
        ResetStores();
        Loom.maxThreads = maxThreads;
        DataHooks.StorageFolder = () => Dir;
        DataHooks.LoadedPid = () => Pid;
        DataHooks.LoadFromBackup = () => FromBackup;
        DataHooks.ReadResource = path => Content.TryGetValue(path, out var b) ? b : null;
        DataHooks.ClearLoadedNotice();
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
        DataHooks.GiveLoadedNotice();
        return ok;
    }

    public void Dispose()
    {
        ResetStores();
        DataHooks.ClearLoadedNotice();
        Loom.maxThreads = _savedMax;
        DataHooks.LoadedPid = () => -1;
        DataHooks.LoadFromBackup = () => false;
        DataHooks.ReadResource = _ => null;
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
