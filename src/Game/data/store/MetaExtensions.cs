namespace VornData;

/// <summary>Row helpers that reach across stores.</summary>
public static class MetaExtensions
{
    /// <summary>The reward row a rewardable row grants, or none.</summary>
    public static MetaReward GetReward(this RewardableMeta row) =>
        row == null ? null : MetaRewardManager.Instance.Get(row.rewardId);

    /// <summary>The row a quantity pair names, from the loaded store of its row class; none when missing.</summary>
    public static T GetMetaItem<T>(this MetaQuantityPair<T> pair) where T : Meta
    {
        if (pair == null)
            return null;
        var store = MetaFactory.Instance.GetFromMetaType(typeof(T));
        if (store == null)
            return null;
        foreach (var row in store.RawData)
            if (row.id == pair.Id)
                return row as T;
        return null;
    }

    /// <summary>Copies a store's numbers and its live row list (not a copy) into a container.</summary>
    public static void AssignFrom<T>(this DOMetaManager<T> container, MetaManager<T> store) where T : Meta, new()
    {
        if (container == null || store == null)
            return;
        container.versionNumber = store.VersionNumber;
        container.nextUniqueId = store.NextUniqueId;
        container.array = store.Data;
    }
}

/// <summary>A reference to a row of <typeparamref name="T"/> by id.</summary>
public class MetaPointer<T> where T : Meta
{
    public int ID { get; set; }

    public MetaPointer() { }

    public MetaPointer(int id) => ID = id;

    public static implicit operator MetaPointer<T>(int id) => new(id);

    public static implicit operator int(MetaPointer<T> pointer) => pointer?.ID ?? -1;
}
