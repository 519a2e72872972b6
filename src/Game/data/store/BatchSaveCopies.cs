using System.Runtime.CompilerServices;

namespace VornData;

/// <summary>
/// What a save of the batch store hands to its background write: for each batch, a copy of everything it stores,
/// made only when the batch changed since the copy the last save (or the load) made. The copies are never changed
/// after they are made, so a write can encode them on a worker while the game goes on changing the batches; a long
/// career's thousands of untouched batches cost the save a comparison each, and the write reuses their encoded
/// records.
/// <para>The comparison and the copy run over every batch in play at each save, a few thousand calls every few
/// seconds: too few for the runtime to optimise them soon, so they are compiled optimised from the start, ahead
/// of the first save (<see cref="PrepareSaveCode"/>).</para>
/// </summary>
public partial class MetaBeerBatch
{
    /// <summary>Compiles the save's comparison and copy now (a worker calls this while a game is read).</summary>
    internal static void PrepareSaveCode()
    {
        const System.Reflection.BindingFlags kAll = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static
            | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        foreach (var type in new[] { typeof(MetaBeerBatch), typeof(BatchWorker), typeof(MetaBeerBatchManager) })
        {
            foreach (var method in type.GetMethods(kAll))
            {
                if ((method.MethodImplementationFlags & System.Reflection.MethodImplAttributes.AggressiveOptimization) != 0 && !method.ContainsGenericParameters)
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
        }
    }

    // The copy the last save wrote or the load read; shared with the writes in flight, never changed.
    MetaBeerBatch _saved;

    // On a copy only: its record as the file stores it, encoded by the first write that needed it.
    internal byte[] _encodedRecord;

    /// <summary>
    /// The copy of this batch to write: the previous one while nothing stored has changed, else a new one. Main
    /// thread (or the worker that read the batch, before anyone else sees it).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal MetaBeerBatch SavedCopy()
    {
        var saved = _saved;
        if (saved == null || !StoresTheSameAs(saved))
            _saved = saved = CopyStored(saved);
        return saved;
    }

    /// <summary>
    /// A batch just read from a file: it stands as the file holds it, so the copy made now is what the first save
    /// finds unchanged (made by the thread that read it, before the batch is handed to the game).
    /// </summary>
    internal void RememberAsRead() => _saved = CopyStored(null);

    /// <summary>Whether a copy from the last save or the load is kept.</summary>
    internal bool HasSavedCopy => _saved != null;

    /// <summary>A copy of everything the batch stores.</summary>
    internal MetaBeerBatch CopyStored() => CopyStored(null);

    // What the batch holds by reference is copied in depth, since the game changes those in place, except what
    // still holds what the previous copy holds: that part of the previous copy (never changed) is shared.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    MetaBeerBatch CopyStored(MetaBeerBatch previous)
    {
        // The flat members come with the object's own copy.
        var copy = (MetaBeerBatch)MemberwiseClone();
        copy._saved = null;
        copy._encodedRecord = null;
        copy.equipmentUsed = previous != null && Same(equipmentUsed, previous.equipmentUsed) ? previous.equipmentUsed : CopyOf(equipmentUsed);
        copy.flavors = previous != null && Same(flavors, previous.flavors) ? previous.flavors : CopyOf(flavors);
        copy.triggeredEffectIds = previous != null && Same(triggeredEffectIds, previous.triggeredEffectIds)
            ? previous.triggeredEffectIds : CopyOf(triggeredEffectIds);
        if (previous != null && Same(workers, previous.workers))
        {
            copy.workers = previous.workers;
        }
        else if (workers != null)
        {
            var w = new BatchWorker[workers.Length];
            for (int i = 0; i < w.Length; i++)
                w[i] = workers[i]?.CopyStored();
            copy.workers = w;
        }
        if (previous != null && Same(gossipCountsByGossipId, previous.gossipCountsByGossipId))
            copy.gossipCountsByGossipId = previous.gossipCountsByGossipId;
        else if (gossipCountsByGossipId != null)
            copy.gossipCountsByGossipId = new Dictionary<int, int>(gossipCountsByGossipId);
        return copy;
    }

    static int[] CopyOf(int[] a) => a == null ? null : a.Length == 0 ? Array.Empty<int>() : (int[])a.Clone();

    /// <summary>Whether every stored member holds what <paramref name="other"/> holds, so both are written as the same bytes.</summary>
    /// <remarks>
    /// What a batch on sale changes with every customer comes first: most batches that changed since the last save
    /// are told apart there, before the comparison reaches the workers and the lists held by reference.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal bool StoresTheSameAs(MetaBeerBatch other) =>
        numTimesCustomerBoughtNothing == other.numTimesCustomerBoughtNothing && numTimesChosenByCustomer == other.numTimesChosenByCustomer
        && numTimesLostToCompetitor == other.numTimesLostToCompetitor
        && numTimesCouldNotBeAffordedByCustomer == other.numTimesCouldNotBeAffordedByCustomer
        && Same(unitsRemaining, other.unitsRemaining) && Same(salesRevenue, other.salesRevenue) && _state == other._state
        && Same(workedTime, other.workedTime) && Same(qualityTimeAccumulation, other.qualityTimeAccumulation)
        && id == other.id && string.Equals(Name, other.Name, StringComparison.Ordinal) && PlayerCreated == other.PlayerCreated
        && Visible == other.Visible && Locked == other.Locked && ShouldBeDeleted == other.ShouldBeDeleted
        && metaRecipeId == other.metaRecipeId && Same(unitsYield, other.unitsYield) && Same(units, other.units)
        && Same(chanceToSpawnMice, other.chanceToSpawnMice)
        && originalMetaMarketplaceId == other.originalMetaMarketplaceId
        && metaMarketplaceId == other.metaMarketplaceId && salePrice == other.salePrice && isMarkedStatic == other.isMarkedStatic
        && Same(eventRevenue, other.eventRevenue) && Same(recyclingRevenue, other.recyclingRevenue)
        && Same(comissionCost, other.comissionCost) && Same(laborCost, other.laborCost) && supplyCost == other.supplyCost
        && stockFeeCost == other.stockFeeCost && Same(totalMonths, other.totalMonths)
        && Same(monthsAtBrewStart, other.monthsAtBrewStart) && Same(monthsAtBrewEnd, other.monthsAtBrewEnd)
        && Same(monthsAtSaleStart, other.monthsAtSaleStart) && Same(monthsAtSaleEnd, other.monthsAtSaleEnd)
        && Same(shelfLifeMonths, other.shelfLifeMonths) && Same(xp, other.xp) && quality == other.quality
        && Same(equipmentUsed, other.equipmentUsed) && Same(flavors, other.flavors) && Same(triggeredEffectIds, other.triggeredEffectIds)
        && numTimesRolledForQuality == other.numTimesRolledForQuality && craftSpeed == other.craftSpeed
        && craftYield == other.craftYield && craftQuality == other.craftQuality
        && storageSlot == other.storageSlot
        && Same(workers, other.workers) && Same(gossipCountsByGossipId, other.gossipCountsByGossipId);

    // Bit for bit: -0 and 0 (or two NaNs) are written differently, or alike.
    static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    static bool Same(int[] a, int[] b) => a == null ? b == null : b != null && a.AsSpan().SequenceEqual(b);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static bool Same(BatchWorker[] a, BatchWorker[] b)
    {
        if (a == null || b == null)
            return a == b;
        if (a.Length != b.Length)
            return false;
        for (int i = 0; i < a.Length; i++)
        {
            if (a[i] == null || b[i] == null)
            {
                if (a[i] != b[i])
                    return false;
            }
            else if (!a[i].StoresTheSameAs(b[i]))
            {
                return false;
            }
        }
        return true;
    }

    // In order: the file lists the remarks as the dictionary gives them.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static bool Same(Dictionary<int, int> a, Dictionary<int, int> b)
    {
        if (a == null || b == null)
            return a == b;
        if (a.Count != b.Count)
            return false;
        using var x = a.GetEnumerator();
        using var y = b.GetEnumerator();
        while (x.MoveNext())
        {
            if (!y.MoveNext() || x.Current.Key != y.Current.Key || x.Current.Value != y.Current.Value)
                return false;
        }
        return true;
    }
}

public partial class BatchWorker
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal BatchWorker CopyStored()
    {
        var copy = (BatchWorker)MemberwiseClone();
        if (attributes != null)
            copy.attributes = attributes.CopyStored();
        return copy;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal bool StoresTheSameAs(BatchWorker other) =>
        metaEmployeeId == other.metaEmployeeId
        && BitConverter.SingleToInt32Bits(quality) == BitConverter.SingleToInt32Bits(other.quality)
        && (attributes == null
            ? other.attributes == null
            : other.attributes != null && attributes.patience == other.attributes.patience
                && attributes.intelligence == other.attributes.intelligence && attributes.dexterity == other.attributes.dexterity
                && attributes.ingenuity == other.attributes.ingenuity);
}

public partial class EmployeeAttributes
{
    internal EmployeeAttributes CopyStored() => (EmployeeAttributes)MemberwiseClone();
}
