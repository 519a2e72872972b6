using System.Collections;

namespace VornData;

/// <summary>Raised after every assignment of a store's dirty flag.</summary>
public delegate void ChangedEventHandler();

/// <summary>What the save manager drives in every store (and in the options store).</summary>
public interface ISaveable
{
    string GetKeyName();
    bool Save();
    bool Delete();
    bool Load();
    bool Unload();
    bool Dirty { get; set; }
    bool Loaded { get; }
    void Backup(int pid);
    byte[] GetBytesForCloudSave(int pid);
    bool WriteDataToLocalFile(int pid, byte[] data);
}

/// <summary>
/// A store that can read the loaded game's files on a worker ahead of its <see cref="ISaveable.Load"/>, which then
/// takes what was read instead of reading on the main thread.
/// </summary>
public interface IReadsAhead
{
    /// <summary>Starts the read; the writes queued for the game's files have landed.</summary>
    void BeginReadAhead();

    /// <summary>True once the read has finished (or none was started).</summary>
    bool ReadAheadDone { get; }

    /// <summary>Forgets what was read (the load was given up).</summary>
    void DropReadAhead();
}

/// <summary>A store seen without its row class: what the factory and the row helpers use.</summary>
public interface IMetaManager : IEnumerable
{
    event ChangedEventHandler Changed;
    bool Valid { get; }
    int Count { get; }
    string TypeName { get; }
    Type MetaType { get; }
    string MetaTypeName { get; }
    Meta[] RawData { get; }
    string Filename { get; }
    Meta AddNewItem();
    Meta AddBase(Meta item);
    void Remove(Meta item);
    Meta GetAt(int index);
    Meta GetGeneric(int id);
    bool Load(string filename);
    bool LoadFromFileAndDeviceMerged();
    bool PostLoad();
    int GetUniqueId();
}
