using VornData;

namespace Vorn.Runtime.Tests.Save;

/// <summary>A store that records on which frame each save reached it; its answer to a save can be set.</summary>
public sealed class FakeStore : ISaveable
{
    readonly Func<int> _frame;

    public FakeStore(string name, Func<int> frame)
    {
        Name = name;
        _frame = frame;
    }

    public string Name { get; }
    public bool SaveAnswer = true;
    public readonly List<int> SavedOnFrames = new();

    public string GetKeyName() => Name;

    public bool Save()
    {
        SavedOnFrames.Add(_frame());
        return SaveAnswer;
    }

    public bool Delete() => true;
    public bool Load() { Loaded = true; return true; }
    public bool Unload() { Loaded = false; return true; }
    public bool Dirty { get; set; }
    public bool Loaded { get; private set; }
    public void Backup(int pid) { }
    public byte[] GetBytesForCloudSave(int pid) => null;
    public bool WriteDataToLocalFile(int pid, byte[] data) => true;
}
