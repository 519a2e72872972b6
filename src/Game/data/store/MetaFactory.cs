using System.Collections;

namespace VornData;

/// <summary>The stores loaded so far, in the order they first loaded; finds a store by its class or row class.</summary>
public sealed class MetaFactory : IEnumerable<IMetaManager>
{
    static MetaFactory _instance;
    public static MetaFactory Instance => _instance ??= new MetaFactory();

    readonly List<IMetaManager> _managers = new();

    public int Count => _managers.Count;

    /// <summary>Registers a store once.</summary>
    public void Add(IMetaManager store)
    {
        if (store != null && !_managers.Contains(store))
            _managers.Add(store);
    }

    /// <summary>Forgets every registered store.</summary>
    public void Clear() => _managers.Clear();

    /// <summary>The first registered store whose own class is <paramref name="storeType"/>.</summary>
    public IMetaManager Get(Type storeType) => _managers.FirstOrDefault(m => m.GetType() == storeType);

    /// <summary>The first registered store whose row class is <paramref name="rowType"/>.</summary>
    public IMetaManager GetFromMetaType(Type rowType) => _managers.FirstOrDefault(m => m.MetaType == rowType);

    /// <summary>Loads every registered store and runs the post-load step of each that has rows; true when all succeeded.</summary>
    public bool Load()
    {
        bool ok = true;
        foreach (var m in _managers)
            if (m is ISaveable s)
                ok &= s.Load();
        foreach (var m in _managers)
            if (m.Valid)
                ok &= m.PostLoad();
        return ok;
    }

    /// <summary>Saves the registered stores in order until one fails; true when all succeeded.</summary>
    public bool Save()
    {
        foreach (var m in _managers)
            if (m is ISaveable s && !s.Save())
                return false;
        return true;
    }

    public IEnumerator<IMetaManager> GetEnumerator() => _managers.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
